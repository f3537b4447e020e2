/*
 * Draws a developer window over a running host and turns its button clicks into host calls. A
 * click only queues an action while the window is drawn; OnFrameStarted runs the queue at the next
 * frame start, so no host call happens in the middle of drawing. The same handler reads the toggle
 * key, and it stays subscribed while the panel is hidden, so the key can bring the window back.
 * Attach hands the script run over to the panel, whose disposal ends both.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.DevUI;
using Platform.Engine.Input;
using Platform.Engine.Rendering;

namespace Zorv.Desktop.Host;

/// <summary>
/// The host panel of the window, shown and hidden with <see cref="ToggleKey"/>: the last calls in both directions
/// and buttons for the common host commands. Buttons act at the start of the next frame, as host calls do.
/// </summary>
public sealed class HostPanel : IDevGuiClient, IDisposable
{
    public const Key ToggleKey = Key.F2;

    private const int ShownCalls = 60;

    /// <summary>
    /// Contents puts the first five entries in one row and the rest in a second, so an entry added
    /// near the front shifts the split. Command goes unchanged to SendNative.
    /// </summary>
    private static readonly (string Label, string Command)[] Commands =
    [
        ("Reboot", "Reboot"), ("Blank", "Blank"), ("Back button", "PushBackButton"),
        ("Fade out", "FadeOutCurrent"), ("Fade in", "FadeInCurrent"),
        ("Colour fade out", "FadeOut:Color"), ("Colour fade in", "FadeIn:Color"),
        ("Image fade out", "FadeOut:ChangeImage"), ("Image fade in", "FadeIn:ChangeImage"), ("Debug launcher", "OpenDebugLuncher:true"),
    ];

    private readonly PresentationSystem _presentation;
    private readonly HostScriptRun _run;
    private readonly Queue<Action> _actions = new();
    private Rect _rect = new(8, 8, 430, 560);
    private Vector2 _scroll;
    private bool _shown;

    private HostPanel(PresentationSystem presentation, HostScriptRun run)
    {
        (_presentation, _run) = (presentation, run);
        presentation.World.FrameStarted += OnFrameStarted;
    }

    /// <summary>Adds the panel (hidden) to a window with a running host; disposing it ends the host too.</summary>
    public static IDisposable Attach(PresentationSystem presentation, HostScriptRun run) => new HostPanel(presentation, run);

    public void OnDevGui(DevGui gui) => _rect = gui.Window(0x4057, _rect, $"Host (F2) — {SystemProbe.AppScene ?? "booting"}", Contents);

    public void Dispose()
    {
        _presentation.World.FrameStarted -= OnFrameStarted;
        _presentation.DevGui.Unregister(this);
        _run.Dispose();
    }

    private void Contents(DevGui gui)
    {
        var host = _run.Host;
        gui.BeginHorizontal();
        for (var i = 0; i < 5; i++) CommandButton(gui, Commands[i]);
        gui.EndHorizontal();
        gui.BeginHorizontal();
        for (var i = 5; i < Commands.Length; i++) CommandButton(gui, Commands[i]);
        gui.EndHorizontal();
        gui.BeginHorizontal();
        if (gui.Button("Download request")) _actions.Enqueue(() => host.SendRequest("DownloadAsset", "{\"ignorePause\":0}"));
        if (gui.Button("Dialog OK")) _actions.Enqueue(() => SystemProbe.Press("Decision"));
        if (gui.Button("Dialog cancel")) _actions.Enqueue(() => SystemProbe.Press("Cancel"));
        // The toggles write the settings at once instead of queueing, and send nothing; the system
        // learns the new value when the host next answers its settings sync.
        host.Settings.IsBGMOn = gui.Toggle(host.Settings.IsBGMOn, "Music");
        host.Settings.IsVoiceOn = gui.Toggle(host.Settings.IsVoiceOn, "Voice");
        gui.EndHorizontal();
        // SendBattleRequest throws without a content server, so these buttons appear only when one
        // is known.
        if (host.GameServer is not null)
        {
            gui.BeginHorizontal();
            foreach (var mode in BattleRequest.Modes)
                if (gui.Button($"Battle ({mode})")) _actions.Enqueue(() => host.SendBattleRequest(mode));
            gui.EndHorizontal();
        }
        gui.Label(SystemProbe.Executing ? "executing" : SystemProbe.SceneLoading ? "loading" : "starting");
        _scroll = gui.BeginScrollView(_scroll, 400);
        // Transcript returns a copy made under its lock, so calls reported from pool threads
        // cannot change the count during the loop. With 200 calls the loop shows indices 140 to
        // 199.
        var calls = host.Transcript;
        for (var i = Math.Max(0, calls.Count - ShownCalls); i < calls.Count; i++) gui.Label(Shorten(calls[i].ToString()));
        gui.EndScrollView();
    }

    private void CommandButton(DevGui gui, (string Label, string Command) command)
    {
        if (gui.Button(command.Label)) _actions.Enqueue(() => _run.Host.SendNative(command.Command));
    }

    /// <summary>
    /// A text of 71 characters becomes 67 plus three dots, so no label exceeds 70.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 70 ? text : text[..67] + "...";

    private void OnFrameStarted()
    {
        if (_presentation.Input.IsKeyPressed(ToggleKey))
        {
            _shown = !_shown;
            if (_shown) _presentation.DevGui.Register(this);
            else _presentation.DevGui.Unregister(this);
        }
        while (_actions.TryDequeue(out var action)) action();
    }
}
