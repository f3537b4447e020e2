/*
 * Toggles the host panel by key over a booted system and checks that nothing it draws logs an
 * exception. Visibility is read indirectly, through whether the pointer is over a window, so the
 * mouse is placed first where the panel appears. Each check steps one frame, in which the key
 * state set just before takes effect.
 */
using System.Numerics;
using Platform.Engine.Input;
using Platform.Engine.Logging;
using Zorv.Desktop.Host;
using static Zorv.Desktop.Tests.Host.BootedSystem;

namespace Zorv.Desktop.Tests.Host;

/// <summary>The host panel over the booted system: its key shows and hides it, and it draws the transcript without faults.</summary>
[Collection(DesktopPlatformCollection.Name)]
public sealed class HostPanelTests : IDisposable
{
    private readonly BootedSystem _system = new();
    private readonly List<LogEntry> _exceptions = [];

    public void Dispose() => _system.Dispose();

    [Fact]
    public void Its_key_shows_and_hides_the_panel_over_the_running_system()
    {
        var presentation = _system.Platform.Presentation;
        presentation.World.Log.MessageReceived += e =>
        {
            if (e.Type == LogType.Exception) _exceptions.Add(e);
        };
        var input = (ScriptedInputBackend)presentation.Input;
        using var panel = HostPanel.Attach(presentation, new HostScriptRun(presentation.World, _system.Host, [], TextWriter.Null));
        input.MoveMouse(new Vector2(40, 120));
        // The unknown command produces a refused call, which gives the transcript something to
        // draw.
        _system.Run(Step(30), Native("Nope"));

        bool Shown()
        {
            _system.Run(Step(1));
            return presentation.DevGui.IsPointerOverWindow;
        }

        Assert.False(Shown());
        input.SetKey(HostPanel.ToggleKey, true);
        Assert.True(Shown());
        // Releasing the key must not toggle, but it is needed before the next press can count as a
        // new one.
        input.SetKey(HostPanel.ToggleKey, false);
        Assert.True(Shown());
        input.SetKey(HostPanel.ToggleKey, true);
        Assert.False(Shown());
        Assert.Empty(_exceptions);
    }
}
