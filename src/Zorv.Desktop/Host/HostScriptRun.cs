using Platform.Engine;
using Platform.Engine.Rendering;

namespace Zorv.Desktop.Host;

/// <summary>
/// A host script: lines of the line protocol run at the pace of the frame loop (one yield of a line per frame),
/// with the stand-in answering as the host. Blank lines and lines starting with "#" are skipped; "quit" ends the
/// script, not the program. The script's own output (host calls and replies) goes to <paramref name="output"/>.
/// </summary>
public sealed class HostScriptRun : IDisposable
{
    /// <summary>The script that runs when no other host is named, beside the program.</summary>
    public const string DefaultScript = "Host/default-host-script.jsonl";

    private readonly EngineWorld _world;
    private readonly HostLineProtocol _protocol;
    private readonly IReadOnlyList<string> _lines;
    private IEnumerator<bool>? _current;
    private int _next;

    public HostScriptRun(EngineWorld world, HostStandIn host, IReadOnlyList<string> lines, TextWriter output)
    {
        (_world, Host, _lines) = (world, host, lines);
        _protocol = new HostLineProtocol(world, host, output);
        world.FrameStarted += OnFrameStarted;
    }

    public HostStandIn Host { get; }

    public bool IsDone => _current is null && (_next >= _lines.Count || _protocol.QuitRequested);

    /// <summary>Starts the stand-in, answering as the host, with a script read from a file the options named.</summary>
    /// <exception cref="IOException">The script cannot be read.</exception>
    public static HostScriptRun Start(EngineWorld world, PresentationSystem presentation, DesktopPlatform platform, DesktopSettings settings, string scriptPath, TextWriter output)
    {
        var lines = File.ReadAllLines(scriptPath);
        return new HostScriptRun(world, new HostStandIn(world, HostServices.For(platform, presentation, settings)), lines, output);
    }

    /// <summary>The default script's path for a program folder.</summary>
    public static string DefaultScriptPath(string programFolder) => Path.Combine(programFolder, DefaultScript);

    public void Dispose()
    {
        _world.FrameStarted -= OnFrameStarted;
        _current?.Dispose();
        _protocol.Dispose();
        Host.Dispose();
    }

    private void OnFrameStarted()
    {
        if (_current is not null && _current.MoveNext()) return;
        _current?.Dispose();
        _current = null;
        while (_next < _lines.Count && !_protocol.QuitRequested)
        {
            var line = _lines[_next++].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var run = _protocol.Execute(line).GetEnumerator();
            if (run.MoveNext())
            {
                _current = run;
                return;
            }
            run.Dispose();
        }
    }
}
