/*
 * Starts the desktop program with a temporary home and collects what it prints, for tests that
 * judge it by exit code and text. The constructor prepares the environment and starts the process;
 * callbacks then fill two locked buffers, and the line naming the content server completes a task
 * that marks the program as started. A test either runs the program to its end in one call, or
 * waits for the start, signals it and waits for the exit. Disposing kills a process that still
 * runs and deletes the home.
 */
using System.Diagnostics;
using System.Text;
using Zorv.Core.Crypto;

namespace Zorv.Desktop.Tests;

/// <summary>The desktop program as a child process, with a home of its own (key file, cache, preferences) and an ephemeral server port.</summary>
public sealed class ProgramRun : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("zorv-desktop-home-").FullName;
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly StringBuilder _errors = new();
    /// <summary>
    /// Completed from the output callback; continuations run asynchronously so that they do not
    /// hold up the reading of further lines.
    /// </summary>
    private readonly TaskCompletionSource _started = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public ProgramRun(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(HeadlessPlatform.ProgramFolder, "Zorv.Desktop.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["HOME"] = _home;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_home, "data");
        // Drops values inherited from the developer's shell. The caller's entries are applied
        // later, so a test can still set these names itself.
        foreach (var name in new[] { "ZORV_SERVER_URL", "ZORV_FONT", "ZORV_LOG_LEVEL" }) start.Environment.Remove(name);
        // The content was built under this user's key; the temporary home would otherwise make the program a new one.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EncryptionKeySource.KeyVariable))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EncryptionKeySource.KeyFileVariable)))
            start.Environment[EncryptionKeySource.KeyFileVariable] = EncryptionKeySource.DevelopmentKeyFile;
        // Comes last so that the caller's entries win over the values set above. The key file
        // default looks only at the parent's environment, so a child given a key here may receive
        // both variables.
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) =>
        {
            // Null data marks the end of the stream, not an empty line.
            if (e.Data is null) return;
            lock (_output) _output.AppendLine(e.Data);
            if (e.Data.StartsWith("content server ", StringComparison.Ordinal)) _started.TrySetResult();
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (_errors) _errors.AppendLine(e.Data);
        };
        // The handlers are attached before the start and reading begins after it, so early lines
        // are not lost.
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Home => _home;

    public string Output
    {
        get
        {
            lock (_output) return _output.ToString();
        }
    }

    public string Errors
    {
        get
        {
            lock (_errors) return _errors.ToString();
        }
    }

    /// <summary>Runs to the end and gives the exit code.</summary>
    public static (int ExitCode, string Output, string Errors) Complete(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        using var run = new ProgramRun(args, environment);
        var code = run.WaitForExit();
        return (code, run.Output, run.Errors);
    }

    /// <summary>Waits until the program has printed where its content comes from, that is, until its platform runs.</summary>
    public void WaitUntilStarted()
    {
        var exited = _process.WaitForExitAsync();
        // Index 0 means the start line came. An early exit gives 1 and a time-out gives -1, and
        // both fail with the text printed so far.
        if (Task.WaitAny([_started.Task, exited], TimeSpan.FromMinutes(2)) != 0)
            throw new InvalidOperationException($"the program did not start:\n{Output}\n{Errors}");
    }

    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-" + name, _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    public int WaitForExit()
    {
        if (!_process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not end:\n{Output}\n{Errors}");
        }
        // The overload with a time limit can return before the output callbacks are done. This one
        // waits for both streams to end, so the texts read afterwards are complete.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
        Directory.Delete(_home, recursive: true);
    }
}
