/*
 * Keeps the window's state in plain properties with no native window behind it; Resize and
 * RequestClose change what readers of IWindow see next.
 */
using Platform.Engine.Graphics;

namespace Platform.Engine.Windowing;

/// <summary>A headless window whose size and close request tests set.</summary>
public sealed class NullWindow(int width = 1280, int height = 720) : IWindow
{
    public bool ShouldClose { get; private set; }
    public int Width { get; private set; } = width > 0 ? width : throw new ArgumentOutOfRangeException(nameof(width));
    public int Height { get; private set; } = height > 0 ? height : throw new ArgumentOutOfRangeException(nameof(height));
    /// <summary>
    /// Built on each read, so after Resize(800, 600) it covers 800x600.
    /// </summary>
    public PixelRect SafeArea => new(0, 0, Width, Height);
    public string ClipboardText { get; set; } = "";

    public void Resize(int newWidth, int newHeight)
    {
        // Both sizes are checked before either is assigned, so a refused 800x0 keeps the old size.
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth), $"window size {newWidth}x{newHeight} is not positive");
        Width = newWidth;
        Height = newHeight;
    }

    /// <summary>
    /// One-way: nothing sets ShouldClose back to false.
    /// </summary>
    public void RequestClose() => ShouldClose = true;

    public void Dispose() { }
}
