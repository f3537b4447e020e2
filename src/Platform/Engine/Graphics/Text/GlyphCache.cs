using System.Numerics;

namespace Platform.Engine.Graphics.Text;

/// <summary>A glyph placed in an atlas page. Page is null for glyphs with nothing to draw (spaces).</summary>
public readonly record struct Glyph(int Codepoint, float Advance, Texture? Page, PixelRect Rect, float OffsetX, float OffsetY)
{
    public Vector2 UvMin => Page is null ? default : new((float)Rect.X / Page.Width, (float)Rect.Y / Page.Height);
    public Vector2 UvMax => Page is null ? default : new((float)Rect.Right / Page.Width, (float)Rect.Bottom / Page.Height);
}

/// <summary>
/// Rasterises glyphs on first use into square atlas pages (white, coverage in alpha) and uploads them through the
/// graphics backend, so any text renders without preloading a character set. A new page is added when one fills up.
/// </summary>
public sealed class GlyphCache : IDisposable
{
    public const int MaxPixelSize = 256;
    private const int Padding = 1;

    private readonly IGraphicsBackend _backend;
    private readonly int _pageSize;
    private readonly Dictionary<(int Codepoint, int Size), Glyph> _glyphs = [];
    private readonly Dictionary<int, FontMetrics> _metrics = [];
    private readonly List<Texture> _pages = [];
    private int _cursorX, _cursorY, _shelfHeight;

    public GlyphCache(IGraphicsBackend backend, IFontFace face, int pageSize = 1024)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(face);
        if (pageSize < 64) throw new ArgumentOutOfRangeException(nameof(pageSize), pageSize, "atlas pages are at least 64 pixels");
        _backend = backend;
        Face = face;
        _pageSize = pageSize;
    }

    public IFontFace Face { get; }
    public IReadOnlyList<Texture> Pages => _pages;
    public int GlyphCount => _glyphs.Count;

    /// <summary>Font size in pixels, clamped to 1..<see cref="MaxPixelSize"/>.</summary>
    public static int ClampSize(float size) => Math.Clamp((int)MathF.Round(size), 1, MaxPixelSize);

    public FontMetrics GetMetrics(int pixelSize)
    {
        pixelSize = ClampSize(pixelSize);
        if (!_metrics.TryGetValue(pixelSize, out var metrics)) _metrics[pixelSize] = metrics = Face.GetMetrics(pixelSize);
        return metrics;
    }

    public Glyph GetGlyph(int codepoint, int pixelSize)
    {
        pixelSize = ClampSize(pixelSize);
        if (_glyphs.TryGetValue((codepoint, pixelSize), out var glyph)) return glyph;
        var bitmap = Face.Rasterize(codepoint, pixelSize);
        glyph = bitmap.Width == 0
            ? new Glyph(codepoint, bitmap.Advance, null, default, 0, 0)
            : Place(codepoint, bitmap);
        _glyphs[(codepoint, pixelSize)] = glyph;
        return glyph;
    }

    public void Dispose()
    {
        foreach (var page in _pages)
            if (!page.IsReleased) _backend.ReleaseTexture(page);
        _pages.Clear();
        _glyphs.Clear();
    }

    private Glyph Place(int codepoint, GlyphBitmap bitmap)
    {
        int width = Math.Min(bitmap.Width, _pageSize - Padding), height = Math.Min(bitmap.Height, _pageSize - Padding);
        if (_pages.Count == 0 || !Reserve(width, height))
        {
            _pages.Add(_backend.CreateTexture(_pageSize, _pageSize, new byte[_pageSize * _pageSize * 4]));
            (_cursorX, _cursorY, _shelfHeight) = (Padding, Padding, 0);
            Reserve(width, height);
        }
        var rect = new PixelRect(_cursorX, _cursorY, width, height);
        _cursorX += width + Padding;
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = bitmap.Coverage[y * bitmap.Width + x];
            }
        var page = _pages[^1];
        _backend.UpdateTexture(page, rect, rgba);
        return new Glyph(codepoint, bitmap.Advance, page, rect, bitmap.OffsetX, bitmap.OffsetY);
    }

    /// <summary>Moves the cursor to where a glyph of this size fits on the current page; false when the page is full.</summary>
    private bool Reserve(int width, int height)
    {
        if (_cursorX + width + Padding > _pageSize)
            (_cursorX, _cursorY, _shelfHeight) = (Padding, _cursorY + _shelfHeight + Padding, 0);
        if (_cursorY + height + Padding > _pageSize) return false;
        _shelfHeight = Math.Max(_shelfHeight, height);
        return true;
    }
}
