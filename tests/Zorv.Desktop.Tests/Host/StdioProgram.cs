using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Zorv.Desktop.Tests.Host;

/// <summary>
/// The desktop program as a child process in the line-protocol form, with a fresh data folder and an ephemeral
/// server port. The real home stays, since the content was built under its development key.
/// </summary>
public sealed class StdioProgram : IDisposable
{
    private static readonly TimeSpan LineTimeout = TimeSpan.FromMinutes(2);

    private readonly string _dataDir = Directory.CreateTempSubdirectory("zorv-stdio-data-").FullName;
    private readonly Process _process;
    private readonly StringBuilder _errors = new();

    public StdioProgram(params string[] extraArgs)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            StandardOutputEncoding = new UTF8Encoding(false), StandardInputEncoding = new UTF8Encoding(false),
        };
        start.ArgumentList.Add(Path.Combine(HeadlessPlatform.ProgramFolder, "Zorv.Desktop.dll"));
        foreach (var arg in (string[])["--headless", "--host-stdio", $"--data-dir={_dataDir}", "--server-port=0", .. extraArgs]) start.ArgumentList.Add(arg);
        start.Environment.Remove("ZORV_SERVER_URL");
        start.Environment.Remove("ZORV_DATA_DIR");
        _process = new Process { StartInfo = start };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (_errors) _errors.AppendLine(e.Data);
        };
        _process.Start();
        _process.BeginErrorReadLine();
    }

    public string Errors
    {
        get
        {
            lock (_errors) return _errors.ToString();
        }
    }

    public string DataDirectory => _dataDir;

    /// <summary>Every output line read so far.</summary>
    public List<JsonElement> Lines { get; } = [];

    public void Send(string line) => _process.StandardInput.WriteLine(line);

    /// <summary>
    /// Steps until the first app scene executes and gives the host calls on the way. Asset releases and scene
    /// loads finish off the frame thread, so the number of frames varies with the machine's load: the bound is loose.
    /// </summary>
    public List<string> StepUntilExecuting()
    {
        var calls = new List<string>();
        for (var frames = 0; frames < 30_000; frames += 10)
        {
            calls.AddRange(BootedSystem.HostCalls(Ask(BootedSystem.Step(10), "stepped")));
            if (Ask("{\"op\":\"state\"}", "state")[^1].GetProperty("executing").GetBoolean()) return calls;
        }
        throw new InvalidOperationException("the first app scene did not reach its execute state");
    }

    /// <summary>Sends a line and reads output up to and including the first line of the given op.</summary>
    public List<JsonElement> Ask(string line, string replyOp)
    {
        Send(line);
        return ReadUntil(replyOp);
    }

    public List<JsonElement> ReadUntil(string op)
    {
        var read = new List<JsonElement>();
        while (true)
        {
            var next = _process.StandardOutput.ReadLineAsync();
            if (!next.Wait(LineTimeout) || next.Result is not { } text)
                throw new InvalidOperationException($"no \"{op}\" line came; standard error:\n{Errors}");
            var line = JsonDocument.Parse(text).RootElement.Clone();
            read.Add(line);
            Lines.Add(line);
            if (line.GetProperty("op").GetString() == op) return read;
        }
    }

    /// <summary>Closes the input or sends the line given and waits for the exit code.</summary>
    public int Finish(string? lastLine = null)
    {
        if (lastLine is not null) Send(lastLine);
        _process.StandardInput.Close();
        var rest = _process.StandardOutput.ReadToEnd();
        foreach (var text in rest.Split('\n', StringSplitOptions.RemoveEmptyEntries)) Lines.Add(JsonDocument.Parse(text).RootElement.Clone());
        if (!_process.WaitForExit(LineTimeout)) throw new TimeoutException($"the program did not end:\n{Errors}");
        return _process.ExitCode;
    }

    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-" + name, _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    public int WaitForExit() =>
        _process.WaitForExit(LineTimeout) ? _process.ExitCode : throw new TimeoutException($"the program did not end:\n{Errors}");

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }
}
