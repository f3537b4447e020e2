using System.Diagnostics;

namespace Zorv.Bench;

/// <summary>Fetches URLs with one curl process, so that a download can be set beside a plain client on the same files.</summary>
internal static class CurlRunner
{
    /// <summary>The seconds the fetch took, or null with the reason: curl is missing or failed.</summary>
    public static double? Fetch(IEnumerable<string> urls, out string? problem)
    {
        var start = new ProcessStartInfo("curl") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-sS", "--fail" }) start.ArgumentList.Add(arg);
        foreach (var url in urls)
        {
            start.ArgumentList.Add(url);
            start.ArgumentList.Add("-o");
            start.ArgumentList.Add("/dev/null");
        }
        var watch = Stopwatch.StartNew();
        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            process = null;
        }
        if (process is null)
        {
            problem = "not found";
            return null;
        }
        using (process)
        {
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            problem = process.ExitCode == 0 ? null : $"failed ({process.ExitCode}): {errors.Trim()}";
            return problem is null ? watch.Elapsed.TotalSeconds : null;
        }
    }
}
