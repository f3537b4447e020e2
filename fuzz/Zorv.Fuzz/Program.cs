/*
 * Matches the arguments against one pattern per mode; a mode that completes returns 0, and
 * anything unmatched, including an unknown target name, falls through to the usage text and exit
 * code 2.
 */
using Zorv.Fuzz;

// Zorv.Fuzz list | seeds CORPUS_ROOT | run TARGET | replay TARGET FILE...
// "run" is the entry point that afl-fuzz starts (scripts/fuzz.sh); it reads one input per iteration.
if (args is ["list"])
{
    foreach (var target in FuzzTargets.All) Console.WriteLine(target.Name);
    return 0;
}
if (args is ["seeds", var root])
{
    foreach (var target in FuzzTargets.All)
    {
        var folder = Directory.CreateDirectory(Path.Combine(root, target.Name));
        foreach (var (name, bytes) in target.Seeds())
        {
            File.WriteAllBytes(Path.Combine(folder.FullName, name), bytes);
            Console.WriteLine($"{target.Name}/{name}: {bytes.Length} bytes");
        }
    }
    return 0;
}
if (args is ["run", var runName] && FuzzTargets.Find(runName) is { } fuzzed)
{
    // The refusal text is ignored here: only an exception that leaves the callback marks the input
    // as a crash.
    SharpFuzz.Fuzzer.Run(stream =>
    {
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        // GetBuffer returns the whole backing array, which can be longer than the input, so the
        // span is cut to Length.
        fuzzed.Decode(copy.GetBuffer().AsSpan(0, (int)copy.Length));
    });
    return 0;
}
if (args is ["replay", var replayName, .. var files] && FuzzTargets.Find(replayName) is { } replayed)
{
    foreach (var file in files)
    {
        // The counter covers this thread only and is read before the file is, so the reported
        // figure includes the file's own bytes.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var refusal = replayed.Decode(File.ReadAllBytes(file));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{file}: {(refusal is null ? "accepted" : "refused: " + refusal)} ({allocated} bytes allocated)");
    }
    return 0;
}
Console.Error.WriteLine("usage: Zorv.Fuzz list | seeds CORPUS_ROOT | run TARGET | replay TARGET FILE...");
return 2;
