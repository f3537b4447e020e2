namespace Zorv.Fuzz.Tests;

/// <summary>The checked-in corpus beside the tests, and the counters a decode is measured by.</summary>
internal static class Corpus
{
    public static string Folder(FuzzTarget target) => Path.Combine(AppContext.BaseDirectory, "corpus", target.Name);

    public static string[] Files(FuzzTarget target) =>
        Directory.Exists(Folder(target)) ? Directory.GetFiles(Folder(target)).Order(StringComparer.Ordinal).ToArray() : [];

    /// <summary>The decode's refusal and the bytes it allocated on this thread.</summary>
    public static (string? Refusal, long Allocated) Measure(FuzzTarget target, byte[] input)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var refusal = target.Decode(input);
        return (refusal, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
