using System.Numerics;

namespace Platform.Skeletal;

/// <summary>
/// A rectangle of a page holding one image, possibly with transparent borders stripped and rotated when packed.
/// Pixel coordinates have their origin at the page's top-left corner; UVs run from 0 to 1 with V downwards.
/// </summary>
public sealed class AtlasRegion
{
    /// <param name="x">Left edge of the packed rectangle in the page.</param>
    /// <param name="y">Top edge of the packed rectangle in the page.</param>
    /// <param name="width">Width of the stored image before rotation (in the page it spans height when rotated by 90 or 270).</param>
    /// <param name="height">Height of the stored image before rotation.</param>
    /// <param name="degrees">Counter-clockwise rotation applied when packing: 0, 90, 180 or 270.</param>
    public AtlasRegion(AtlasPage page, string name, int x, int y, int width, int height, int degrees = 0)
    {
        ArgumentNullException.ThrowIfNull(page);
        ArgumentOutOfRangeException.ThrowIfNegative(x);
        ArgumentOutOfRangeException.ThrowIfNegative(y);
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        if (degrees is not (0 or 90 or 180 or 270)) throw new ArgumentOutOfRangeException(nameof(degrees), degrees, "0, 90, 180 or 270 expected");
        Page = page;
        Name = name;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Degrees = degrees;
        OriginalWidth = width;
        OriginalHeight = height;
    }

    public AtlasPage Page { get; }
    public string Name { get; }
    /// <summary>Frame index for image sequences, -1 when none.</summary>
    public int Index { get; init; } = -1;
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    public int Degrees { get; }
    /// <summary>Transparent pixels stripped on the left of the original image.</summary>
    public int OffsetX { get; init; }
    /// <summary>Transparent pixels stripped at the bottom of the original image.</summary>
    public int OffsetY { get; init; }
    public int OriginalWidth { get; init; }
    public int OriginalHeight { get; init; }

    /// <summary>Width of the rectangle the region occupies in the page.</summary>
    public int PackedWidth => Degrees is 90 or 270 ? Height : Width;
    /// <summary>Height of the rectangle the region occupies in the page.</summary>
    public int PackedHeight => Degrees is 90 or 270 ? Width : Height;

    /// <summary>
    /// Page UV of a point of the stored (stripped, unrotated) image given as fractions s (rightwards) and t (downwards).
    /// </summary>
    public Vector2 MapStored(float s, float t)
    {
        float px, py;
        switch (Degrees)
        {
            case 90: px = X + t * Height; py = Y + (1 - s) * Width; break;
            case 180: px = X + (1 - s) * Width; py = Y + (1 - t) * Height; break;
            case 270: px = X + (1 - t) * Height; py = Y + s * Width; break;
            default: px = X + s * Width; py = Y + t * Height; break;
        }
        return new Vector2(px / Math.Max(1, Page.Width), py / Math.Max(1, Page.Height));
    }

    /// <summary>Page UV of a point of the original image (borders included) given as fractions s and t (downwards).</summary>
    public Vector2 MapOriginal(float s, float t)
    {
        var top = OriginalHeight - Height - OffsetY;
        var ss = Width == 0 ? 0 : (s * OriginalWidth - OffsetX) / Width;
        var tt = Height == 0 ? 0 : (t * OriginalHeight - top) / Height;
        return MapStored(ss, tt);
    }

    public override string ToString() => Name;
}
