using System.Numerics;
using Platform.Engine.Input;
using Platform.Engine.Rendering;
using Zorv.Debug.Launcher;
using Rect = Platform.Engine.Rect;

namespace Zorv.Tests.Debug;

/// <summary>Drives the launcher window as a developer would: by the texts it shows, with scripted mouse input, a frame at a time.</summary>
public sealed class LauncherDriver(DebugLauncherWindow launcher, ScriptedInputBackend input, Action frame)
{
    public IReadOnlyList<(string Text, Rect Rect)> Controls => PresentationSystem.Current.DevGui.Controls;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) frame();
    }

    public bool Shows(string text) => Controls.Any(c => c.Text == text);

    /// <summary>
    /// Presses and releases the left button on the control showing the text, scrolling the window until it shows, then
    /// draws one more frame so that <see cref="Controls"/> shows the result.
    /// </summary>
    /// <param name="occurrence">Which of the controls showing the text, counted from the top.</param>
    public void Click(string text, int occurrence = 0)
    {
        var rect = Find(text, occurrence);
        input.MoveMouse(rect.Center);
        input.SetMouseButton(MouseButton.Left, true);
        Step();
        input.SetMouseButton(MouseButton.Left, false);
        Step();
        input.MoveMouse(new Vector2(-100, -100));
        Step();
    }

    public Rect Find(string text, int occurrence = 0)
    {
        for (var tries = 0; tries < 200; tries++)
        {
            var found = Controls.Where(c => c.Text == text).Select(c => c.Rect).Skip(occurrence).Take(1).ToList();
            var window = launcher.CurrentWindowRect;
            // Below the title bar and inside the scroll view.
            var top = window.Y + PresentationSystem.Current.DevGui.WindowTitleHeight;
            var visible = found.Where(r => r.Y >= top && r.Y + r.Height <= window.Y + window.Height).ToList();
            if (visible.Count > 0) return visible[0];
            if (found.Count > 0 && found[0].Y < top) launcher.WindowScrollViewPosition -= new Vector2(0, 20);
            else launcher.WindowScrollViewPosition += new Vector2(0, 20);
            input.MoveMouse(new Vector2(-100, -100));
            Step();
        }
        throw new Xunit.Sdk.XunitException($"the launcher shows no control \"{text}\"; it shows: {string.Join(", ", Controls.Select(c => c.Text + c.Rect))} in {launcher.CurrentWindowRect} scrolled {launcher.WindowScrollViewPosition}");
    }
}
