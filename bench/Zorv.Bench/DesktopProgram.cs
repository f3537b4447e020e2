/*
 * Runs the desktop program as a child process and drives it with JSON lines, one command or reply
 * per line. The constructor starts it on a fresh temporary folder, StepUntilExecuting and Frame
 * write commands and read replies, and Finish asks it to quit. Commands go through a buffered
 * writer, so they have to be flushed before a reply is awaited. Finish comes last, since it closes
 * the input; Dispose cleans up whether or not it was called.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Zorv.Bench;

/// <summary>The desktop program in the line-protocol form as a child process, with a fresh data folder.</summary>
public sealed class DesktopProgram : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("zorv-bench-host-").FullName;
    private readonly Process _process;

    public DesktopProgram(params string[] extraArgs)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            StandardOutputEncoding = new UTF8Encoding(false), StandardInputEncoding = new UTF8Encoding(false),
        };
        start.ArgumentList.Add(Path.Combine(Folder, "Zorv.Desktop.dll"));
        foreach (var arg in (string[])["--headless", "--host-stdio", $"--data-dir={_dataDir}", "--server-port=0", .. extraArgs]) start.ArgumentList.Add(arg);
        _process = Process.Start(start)!;
        _process.ErrorDataReceived += (_, _) => { };
        // Error output is read and thrown away. If nobody read it, the child would block once the
        // pipe was full.
        _process.BeginErrorReadLine();
    }

    /// <summary>The desktop program's output folder, where its build put the content.</summary>
    public static string Folder { get; } = typeof(DesktopProgram).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "DesktopProgramFolder").Value!;

    public TextWriter Input => _process.StandardInput;

    /// <summary>
    /// Blocks for the next line and throws when the output has ended. Clone detaches the element
    /// from the JsonDocument that parsed it.
    /// </summary>
    public JsonElement ReadLine() =>
        _process.StandardOutput.ReadLine() is { } line
            ? JsonDocument.Parse(line).RootElement.Clone()
            : throw new InvalidOperationException("the program ended its output early");

    /// <summary>
    /// Drops lines with another op on the way, so replies the caller needs must be read in the
    /// order they arrive.
    /// </summary>
    public JsonElement ReadUntil(string op)
    {
        while (true)
        {
            var line = ReadLine();
            if (line.GetProperty("op").GetString() == op) return line;
        }
    }

    /// <summary>The frames run so far.</summary>
    public int Frame()
    {
        Input.WriteLine("{\"op\":\"state\"}");
        Input.Flush();
        return ReadUntil("state").GetProperty("frame").GetInt32();
    }

    /// <summary>Steps ten frames at a time until the control machine executes; gives the frame.</summary>
    public int StepUntilExecuting(int maxFrames = 6000)
    {
        // Each round sends the step and the state request together, so it waits only once. The
        // default limit allows 600 rounds, and the frame returned is the program's own count, not
        // this counter.
        for (var frames = 0; frames < maxFrames; frames += 10)
        {
            Input.WriteLine("{\"op\":\"step\",\"frames\":10}");
            Input.WriteLine("{\"op\":\"state\"}");
            Input.Flush();
            var state = ReadUntil("state");
            if (state.GetProperty("executing").GetBoolean()) return state.GetProperty("frame").GetInt32();
        }
        throw new InvalidOperationException("the first app scene did not reach its execute state");
    }

    public int Finish()
    {
        Input.WriteLine("{\"op\":\"quit\"}");
        Input.Close();
        // Drains what the child still writes, so that a full pipe can't keep it from exiting while
        // we wait.
        _process.StandardOutput.ReadToEnd();
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        // After Finish the process has already exited. The kill covers a measurement that threw
        // before getting there.
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }
}
