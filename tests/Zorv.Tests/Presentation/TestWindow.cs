using Platform.Engine.Windowing;

namespace Zorv.Tests.Presentation;

/// <summary>
/// One window for the window tests of this process, opened on first use and kept: raylib holds one window per
/// process, and opening and closing it for every test fails now and then on a busy software renderer.
/// </summary>
public static class TestWindow
{
    public const int Width = 320;
    public const int Height = 240;

    private static readonly Lazy<RaylibWindow> Window = new(() => RaylibWindow.Open(new WindowOptions("window tests", Width, Height, Resizable: false)));

    public static RaylibWindow Shared => Window.Value;
}
