using Platform.Engine.Graphics;

namespace Platform.Engine.Windowing;

/// <summary>The program's window: size, close request, safe area and clipboard. Frame pacing belongs to the engine loop.</summary>
public interface IWindow : IDisposable
{
    /// <summary>True once the user asked to close the window.</summary>
    bool ShouldClose { get; }
    /// <summary>Current client size in pixels; follows resizes.</summary>
    int Width { get; }
    int Height { get; }
    /// <summary>The part of the window safe from notches and rounded corners: the whole window on the desktop.</summary>
    PixelRect SafeArea { get; }
    /// <summary>Clipboard text; empty when the clipboard holds no text.</summary>
    string ClipboardText { get; set; }
}

/// <summary>How to open a window.</summary>
public sealed record WindowOptions(string Title, int Width, int Height, bool Resizable = true);
