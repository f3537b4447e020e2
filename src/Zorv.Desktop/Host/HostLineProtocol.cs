/*
 * Turns JSON command lines into actions on the running world and reports back in JSON lines.
 * Execute has the nested Request parse and check a line before the op acts, then switches on the
 * op name; ops that take time yield to the caller and pick up again after its frame. Output has
 * two sources, the replies written by Execute and the host's Called event handled by OnCalled, and
 * both go through Write, which finishes a line in memory before it takes the lock. The sequence is
 * lazy: nothing happens until the caller enumerates it, and an op stays unfinished if the caller
 * stops early.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Platform.Engine;
using Zorv.Core.Services;
using Zorv.Shell.Bridge;

namespace Zorv.Desktop.Host;

/// <summary>
/// The host's line protocol: one JSON object per input line, one per output line (the README lists the ops).
/// <see cref="Execute"/> runs one line as a sequence that yields once for every frame it needs run; whoever drives
/// it runs a frame per yield (at once on standard input, at the window's pace for a script). Every call the system
/// makes to the host is written as a "host" line as it happens, so output follows call order.
/// </summary>
public sealed class HostLineProtocol : IDisposable
{
    /// <summary>Frames a "dialog" op waits for a dialog whose buttons take taps.</summary>
    public const int DialogWaitFrames = 300;

    /// <summary>The most frames one "step" may ask for.</summary>
    public const int MaxStepFrames = 10_000_000;

    // Lines are read by tools, not embedded in pages: Japanese text and quotes stay readable.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly EngineWorld _world;
    private readonly HostStandIn _host;
    private readonly TextWriter _output;
    /// <summary>
    /// Held only while a finished line is written and flushed, so lines from different threads
    /// cannot mix.
    /// </summary>
    private readonly object _writeLock = new();

    public HostLineProtocol(EngineWorld world, HostStandIn host, TextWriter output)
    {
        (_world, _host, _output) = (world, host, output);
        // From here on the host keeps this object reachable and its calls produce output, until
        // Dispose removes the handler. The host and the writer are not disposed here.
        host.Called += OnCalled;
    }

    /// <summary>Set by the "quit" op.</summary>
    public bool QuitRequested { get; private set; }

    private int Frame => _world.Clock.FrameCount;

    public void Dispose() => _host.Called -= OnCalled;

    /// <summary>Runs one input line; each yield asks the driver to run one frame.</summary>
    public IEnumerable<bool> Execute(string line)
    {
        Request request;
        // Only parsing and checking sit inside the try: C# allows no yield return in a try block
        // that has a catch. The check has already read the op's fields, so reading them again
        // below does not raise a FormatException.
        try
        {
            request = Request.Parse(line);
            request.Check();
        }
        catch (FormatException e)
        {
            WriteError(e.Message);
            yield break;
        }
        switch (request.Op)
        {
            case "native":
                // Writes no reply of its own; what the reader sees are the "host" lines of calls
                // made in response.
                _host.SendNative(request.Text("text"));
                break;
            case "webview":
                _host.SendWebView(request.Text("text"));
                break;
            case "battle":
                if (_host.GameServer is null) WriteError("battle: the host knows no content server (run with --host-auto)");
                else _host.SendBattleRequest(request.BattleMode);
                break;
            case "step":
                // With "frames": 3 this yields three times and the reply follows when the caller
                // resumes after the third; "host" lines from those frames therefore come before
                // "stepped". With 0 the reply comes at once.
                for (var i = request.Frames; i > 0; i--) yield return true;
                Write(w => w.WriteNumber("frame", Frame), "stepped");
                break;
            case "return_to_native":
                if (ServiceLocator.Get<INativeApplication>() is not { } native)
                {
                    WriteError("return_to_native: the native bridge is not running");
                    break;
                }
                // A missing or null "param" is passed on as empty text, while "code" is required.
                native.ReturnToNative(request.Text("code"), request.OptionalText("param") ?? "");
                Write(w => w.WriteNumber("frame", Frame), "return_to_native");
                break;
            case "dialog":
                var button = request.Button;
                var pressed = SystemProbe.Press(button);
                // The first press is tried before any frame, then once after each yield. A dialog
                // that takes the press after two frames costs two yields; one that never does
                // costs 300 yields and 301 tries, and is reported as "pressed": false rather than
                // as an error.
                for (var waited = 0; !pressed && waited < DialogWaitFrames; waited++)
                {
                    yield return true;
                    pressed = SystemProbe.Press(button);
                }
                Write(w => Pressed(w, pressed), "dialog");
                break;
            case "press":
                // A single try with no waiting, unlike "dialog".
                var now = SystemProbe.Press(request.Button);
                Write(w => Pressed(w, now), "press");
                break;
            case "state":
                Write(WriteState, "state");
                break;
            case "info":
                Write(WriteInfo, "info");
                break;
            case "quit":
                // Only raises the flag, without a reply; stopping is up to the code that reads it.
                QuitRequested = true;
                break;
            default:
                WriteError($"unknown op \"{request.Op}\"");
                break;
        }
    }

    /// <summary>Ends the run after an error escaped the frame loop.</summary>
    public void WriteDead(Exception error) => Write(w => w.WriteString("message", $"{error.GetType().Name}: {error.Message}"), "dead");

    public void WriteError(string message) => Write(w => w.WriteString("message", message), "error");

    private void OnCalled(HostCall call)
    {
        // The event also reports calls coming from the host, which are left out of the output.
        if (!call.ToHost) return;
        Write(w =>
        {
            w.WriteNumber("frame", call.Frame);
            w.WriteString("name", call.Name);
            w.WriteString("param", call.Parameter);
        }, "host");
    }

    private void Pressed(Utf8JsonWriter w, bool pressed)
    {
        w.WriteNumber("frame", Frame);
        w.WriteBoolean("pressed", pressed);
    }

    /// <summary>
    /// Absent values are written as null instead of being left out, so a reader finds the same keys
    /// in each reply.
    /// </summary>
    private void WriteState(Utf8JsonWriter w)
    {
        w.WriteNumber("frame", Frame);
        if (SystemProbe.AppScene is { } path) w.WriteString("appScene", path);
        else w.WriteNull("appScene");
        w.WriteBoolean("sceneLoading", SystemProbe.SceneLoading);
        w.WriteBoolean("syncing", SystemProbe.Syncing);
        w.WriteBoolean("executing", SystemProbe.Executing);
        if (SystemProbe.TopmostDialog() is { } dialog)
        {
            w.WriteStartObject("dialog");
            w.WriteString("name", SystemProbe.NameOf(dialog));
            w.WriteBoolean("ready", SystemProbe.IsReady(dialog));
            w.WriteEndObject();
        }
        else w.WriteNull("dialog");
    }

    private static void WriteInfo(Utf8JsonWriter w)
    {
        w.WriteString("build", SystemProbe.BuildKind);
        w.WriteStartObject("config");
        foreach (var (name, value) in SystemProbe.ConfigValues())
        {
            if (value is null) w.WriteNull(name);
            else w.WriteString(name, value);
        }
        w.WriteEndObject();
        WriteArray(w, "appScenes", SystemProbe.AppScenePaths());
        WriteArray(w, "fades", SystemProbe.FadeIds().Select(Id));
        WriteArray(w, "dialogs", SystemProbe.DialogIds().Select(Id));
    }

    /// <summary>
    /// Ids go out as text because many JSON readers hold numbers as doubles, which lose digits
    /// above 2^53.
    /// </summary>
    private static string Id(long id) => id.ToString(CultureInfo.InvariantCulture);

    private static void WriteArray(Utf8JsonWriter w, string name, IEnumerable<string> items)
    {
        w.WriteStartArray(name);
        foreach (var item in items) w.WriteStringValue(item);
        w.WriteEndArray();
    }

    /// <summary>
    /// The body adds its properties after "op", inside an object that is already open. If it
    /// throws, nothing reaches the output, because the line is still only in the buffer.
    /// </summary>
    private void Write(Action<Utf8JsonWriter> body, string op)
    {
        using var buffer = new MemoryStream();
        // The inner using must end before the buffer is read, since disposing the writer is what
        // flushes its last bytes.
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("op", op);
            body(w);
            w.WriteEndObject();
        }
        var line = Encoding.UTF8.GetString(buffer.ToArray());
        lock (_writeLock)
        {
            _output.WriteLine(line);
            _output.Flush();
        }
    }

    /// <summary>One input line, read defensively: a bad line is a <see cref="FormatException"/> that names what is wrong.</summary>
    private sealed class Request
    {
        private readonly JsonElement _root;

        private Request(JsonElement root, string op) => (_root, Op) = (root, op);

        public string Op { get; }

        /// <summary>
        /// The kind is tested first because TryGetInt32 throws on a value that is not a number. A
        /// fraction such as 2.5 fails the conversion and gets the same message as a missing field.
        /// </summary>
        public int Frames =>
            _root.TryGetProperty("frames", out var frames) && frames.ValueKind == JsonValueKind.Number && frames.TryGetInt32(out var n) && n is >= 0 and <= MaxStepFrames
                ? n
                : throw new FormatException($"step needs \"frames\", a whole number from 0 to {MaxStepFrames}");

        /// <summary>
        /// The match is case-sensitive: "cancel" is refused.
        /// </summary>
        public string Button => OptionalText("button") is { } b && b is "Decision" or "Cancel"
            ? b
            : throw new FormatException($"{Op} needs \"button\": \"Decision\" or \"Cancel\"");

        /// <summary>
        /// A missing or null mode falls back to the first entry of Modes, "quest".
        /// </summary>
        public string BattleMode => OptionalText("mode") is not { } mode ? BattleRequest.Modes[0]
            : BattleRequest.Modes.Contains(mode) ? mode
            : throw new FormatException($"battle's \"mode\" is one of {string.Join(", ", BattleRequest.Modes.Select(m => $"\"{m}\""))}");

        /// <summary>Reads every field the op needs, so that a bad one is reported before anything runs.</summary>
        public void Check()
        {
            // The getters throw on bad values, so reading and discarding them is the whole check.
            // Ops without fields pass, and so do unknown ones, which Execute reports in its
            // default case. A new op with fields needs a case here too.
            switch (Op)
            {
                case "native" or "webview": _ = Text("text"); break;
                case "step": _ = Frames; break;
                case "return_to_native": _ = Text("code"); _ = OptionalText("param"); break;
                case "dialog" or "press": _ = Button; break;
                case "battle": _ = BattleMode; break;
            }
        }

        public static Request Parse(string line)
        {
            JsonElement root;
            try
            {
                using var document = JsonDocument.Parse(line);
                // The clone outlives the document, which is disposed on leaving the try; without
                // it later field reads would fail.
                root = document.RootElement.Clone();
            }
            catch (JsonException e)
            {
                throw new FormatException($"not a JSON object: {e.Message}");
            }
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            if (!root.TryGetProperty("op", out var op) || op.ValueKind != JsonValueKind.String) throw new FormatException("no \"op\" text");
            return new Request(root, op.GetString()!);
        }

        /// <summary>
        /// Empty text is accepted; only a missing or null field is refused here.
        /// </summary>
        public string Text(string name) =>
            OptionalText(name) ?? throw new FormatException($"{Op} needs \"{name}\" as a text");

        /// <summary>
        /// Missing and null both give null, but a value of another kind, such as a number, throws
        /// instead of being converted.
        /// </summary>
        public string? OptionalText(string name) =>
            !_root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null ? null
            : value.ValueKind == JsonValueKind.String ? value.GetString()
            : throw new FormatException($"\"{name}\" of {Op} must be a text");
    }
}
