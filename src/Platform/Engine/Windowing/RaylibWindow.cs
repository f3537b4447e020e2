using Platform.Engine.Graphics;
using Raylib_cs;

namespace Platform.Engine.Windowing;

/// <summary>
/// The raylib window. raylib keeps one window per process, so only one can be open at a time.
/// Escape does not close it (the program decides what keys do) and raylib's own frame limiter is off.
/// </summary>
public sealed class RaylibWindow : IWindow
{
    private static int s_open;
    private bool _disposed;

    private RaylibWindow() { }

    /// <summary>Opens the window; throws <see cref="InvalidOperationException"/> when one is open or no display is available.</summary>
    public static RaylibWindow Open(WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Width <= 0 || options.Height <= 0) throw new ArgumentOutOfRangeException(nameof(options), $"window size {options.Width}x{options.Height} is not positive");
        if (Interlocked.Exchange(ref s_open, 1) == 1) throw new InvalidOperationException("a raylib window is already open in this process");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(options.Resizable ? ConfigFlags.ResizableWindow : 0);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            s_open = 0;
            throw new InvalidOperationException("the window could not be opened (is a display available?)");
        }
        Raylib.SetTargetFPS(0);
        Raylib.SetExitKey(KeyboardKey.Null);
        return new RaylibWindow();
    }

    public bool ShouldClose => Raylib.WindowShouldClose();
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public PixelRect SafeArea => new(0, 0, Width, Height);

    public string ClipboardText
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value ?? "");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.CloseWindow();
        s_open = 0;
    }
}
