/*
 * Checks the window and input backends: the real window through the shared fixture, and NullWindow
 * on its own without one. Values from the real window are gathered inside fixture.Run and asserted
 * afterwards.
 */
using System.Numerics;
using Platform.Engine.Graphics;
using Platform.Engine.Input;
using Platform.Engine.Windowing;

namespace Platform.Engine.Tests.Backend;

[Collection(WindowCollection.Name)]
public sealed class RaylibWindowTests(WindowFixture fixture)
{
    [WindowFact]
    public void Window_reports_its_size_safe_area_and_round_trips_the_clipboard()
    {
        var (size, safeArea, screen, clipboard) = fixture.Run(() =>
        {
            var window = fixture.Window;
            // Japanese text checks that the clipboard keeps characters outside ASCII.
            window.ClipboardText = "コピー test";
            return ((window.Width, window.Height), window.SafeArea, (fixture.Graphics.ScreenWidth, fixture.Graphics.ScreenHeight), window.ClipboardText);
        });
        Assert.Equal((WindowFixture.Width, WindowFixture.Height), size);
        Assert.Equal(new PixelRect(0, 0, WindowFixture.Width, WindowFixture.Height), safeArea);
        Assert.Equal(size, screen);
        Assert.Equal("コピー test", clipboard);
        // The fixture's window is still open, so opening a second one must throw.
        Assert.Throws<InvalidOperationException>(() => fixture.Run(() => RaylibWindow.Open(new WindowOptions("second", 10, 10))));
    }

    [WindowFact]
    public void Raylib_input_with_no_user_reports_nothing_held()
    {
        var (down, pressed, text, wheel) = fixture.Run(() =>
        {
            var input = new RaylibInputBackend();
            // An empty frame runs before Update, so the input state is read after a complete
            // frame.
            fixture.Graphics.BeginFrame();
            fixture.Graphics.EndFrame();
            input.Update();
            return (input.IsMouseDown(MouseButton.Left) || input.IsKeyDown(Key.Space), input.IsKeyPressed(Key.A), input.TextInput, input.WheelDelta);
        });
        Assert.Equal((false, false, "", Vector2.Zero), (down, pressed, text, wheel));
    }
}

/// <summary>
/// Needs no fixture, so it stays outside the window collection.
/// </summary>
public sealed class NullWindowTests
{
    [Fact]
    public void Null_window_follows_resizes_and_close_requests()
    {
        using var window = new NullWindow(640, 480);
        window.Resize(800, 600);
        window.ClipboardText = "x";
        window.RequestClose();
        // One tuple compares the whole state, including a safe area that follows the new size.
        Assert.Equal((800, 600, new PixelRect(0, 0, 800, 600), "x", true), (window.Width, window.Height, window.SafeArea, window.ClipboardText, window.ShouldClose));
        // A width of zero must be rejected.
        Assert.Throws<ArgumentOutOfRangeException>(() => window.Resize(0, 10));
    }
}
