namespace Zorv.Fuzz;

/// <summary>Scratch folders for targets whose decoder reads files: one per process and thread, so parallel runs never share one.</summary>
public static class FuzzFiles
{
    public static string Folder(string purpose) =>
        Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "zorv-fuzz", $"{purpose}-{Environment.ProcessId}-{Environment.CurrentManagedThreadId}")).FullName;
}
