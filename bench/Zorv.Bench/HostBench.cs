using System.Diagnostics;

namespace Zorv.Bench;

/// <summary>
/// The host line protocol under load: 1,000 host commands per second of frame time for 60 s of frames (3,600
/// frames), each an unknown name that the system answers "Failed", so every command comes back once. Any lost,
/// repeated, reordered or late answer ends the run with an error.
/// </summary>
public sealed class HostBench : IBenchmark
{
    private const int Frames = 3600;
    private const int CommandsPerSecond = 1000;

    public string Name => "host";

    public string Description => "line protocol: 1,000 host commands per frame-second for 3,600 frames; throughput and frame cost, checked for loss and order";

    public void Run(TextWriter output)
    {
        using var program = new DesktopProgram();
        program.StepUntilExecuting();
        var idle = Drive(program, commands: false, out _);
        var loaded = Drive(program, commands: true, out var sent);
        program.Finish();
        output.WriteLine($"{Frames} frames without commands: {idle.TotalSeconds:F2} s wall, {idle.TotalMilliseconds / Frames:F3} ms a frame");
        output.WriteLine($"{Frames} frames with {sent} commands: {loaded.TotalSeconds:F2} s wall, {loaded.TotalMilliseconds / Frames:F3} ms a frame, " +
            $"{sent / loaded.TotalSeconds:F0} commands/s, {(loaded - idle).TotalMilliseconds / sent * 1000:F1} µs a command over idle frames");
    }

    // Writes every line at once (the pipe keeps them in order) and checks the answers as they come.
    private static TimeSpan Drive(DesktopProgram program, bool commands, out int sent)
    {
        var start = program.Frame();
        var clock = Stopwatch.StartNew();
        var writer = Task.Run(() =>
        {
            var n = 0;
            for (var f = 0; f < Frames; f++)
            {
                var due = commands ? (int)((long)CommandsPerSecond * (f + 1) / 60 - (long)CommandsPerSecond * f / 60) : 0;
                for (var i = 0; i < due; i++) program.Input.WriteLine($"{{\"op\":\"native\",\"text\":\"Bench{n++}:{f}\"}}");
                program.Input.WriteLine("{\"op\":\"step\",\"frames\":1}");
            }
            program.Input.WriteLine("{\"op\":\"state\"}");
            program.Input.Flush();
            return n;
        });
        var expected = 0;
        var stepped = 0;
        while (true)
        {
            var line = program.ReadLine();
            var op = line.GetProperty("op").GetString();
            if (op == "state") break;
            if (op == "stepped")
            {
                stepped++;
                continue;
            }
            if (op != "host") throw new InvalidOperationException($"unexpected line {line}");
            var text = line.GetProperty("param").GetString();
            if (line.GetProperty("name").GetString() != "Failed" || text != $"name: Bench{expected} not found")
                throw new InvalidOperationException($"command Bench{expected} was lost or reordered: got {line}");
            var frame = line.GetProperty("frame").GetInt32();
            if (frame != start + stepped + 1) throw new InvalidOperationException($"command Bench{expected} was answered in frame {frame}, not {start + stepped + 1}");
            expected++;
        }
        clock.Stop();
        sent = writer.GetAwaiter().GetResult();
        if (expected != sent || stepped != Frames) throw new InvalidOperationException($"{sent} commands sent, {expected} answered; {stepped} of {Frames} frames stepped");
        return clock.Elapsed;
    }
}
