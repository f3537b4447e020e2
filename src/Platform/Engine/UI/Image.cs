using Platform.Engine.Rendering;
using Platform.Engine.Templates;
using System.Numerics;

namespace Platform.Engine.UI;

public enum ImageType
{
    Simple,
    /// <summary>Nine-slice: the sprite's border keeps its size, the middle stretches.</summary>
    Sliced,
    /// <summary>Only <see cref="Image.FillAmount"/> of the picture along <see cref="Image.FillMethod"/> is shown.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>A sprite (or a plain colour without one) stretched over the rectangle.</summary>
public sealed class Image : Graphic
{
    [field: SerializeField]
    public Sprite? Sprite { get; set; }
    [field: SerializeField]
    public ImageType Type { get; set; } = ImageType.Simple;
    [field: SerializeField]
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>0 fills from the left (bottom), 1 from the right (top).</summary>
    [field: SerializeField]
    public int FillOrigin { get; set; }
    [field: SerializeField]
    public float FillAmount { get; set; } = 1f;

    /// <summary>Canvas units per sprite pixel.</summary>
    public float PixelsPerUnit => Sprite is null ? 1f : Sprite.PixelsPerUnit / (Canvas?.ReferencePixelsPerUnit ?? 100f);

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        var size = Sprite.Rect.Size / PixelsPerUnit;
        RectTransform.AnchorMax = RectTransform.AnchorMin;
        RectTransform.SizeDelta = size;
    }

    protected override void OnDraw(UIDrawContext context)
    {
        var r = RectTransform.Rect;
        var texture = Sprite?.Texture.Texture;
        var uv0 = Sprite?.UvTopLeft ?? Vector2.Zero;
        var uv1 = Sprite?.UvBottomRight ?? Vector2.One;
        switch (Type)
        {
            case ImageType.Sliced when Sprite is { } sprite && sprite.Border != Vector4.Zero:
                DrawSliced(context, sprite, r);
                break;
            case ImageType.Filled:
                DrawFilled(context, texture, r, uv0, uv1);
                break;
            default:
                AddLocalQuad(context, texture, r.Min, r.Max, uv0, uv1, Color);
                break;
        }
    }

    private void DrawFilled(UIDrawContext context, Graphics.Texture? texture, Rect r, Vector2 uv0, Vector2 uv1)
    {
        var amount = Math.Clamp(FillAmount, 0f, 1f);
        if (amount <= 0) return;
        Vector2 min = r.Min, max = r.Max;
        if (FillMethod == FillMethod.Horizontal)
        {
            var cut = r.Width * amount;
            var uvCut = (uv1.X - uv0.X) * amount;
            if (FillOrigin == 0) (max.X, uv1.X) = (min.X + cut, uv0.X + uvCut);
            else (min.X, uv0.X) = (max.X - cut, uv1.X - uvCut);
        }
        else
        {
            var cut = r.Height * amount;
            // Texture v grows downwards: the bottom of the picture is uv1.Y.
            var uvCut = (uv1.Y - uv0.Y) * amount;
            if (FillOrigin == 0) (max.Y, uv0.Y) = (min.Y + cut, uv1.Y - uvCut);
            else (min.Y, uv1.Y) = (max.Y - cut, uv0.Y + uvCut);
        }
        AddLocalQuad(context, texture, min, max, uv0, uv1, Color);
    }

    private void DrawSliced(UIDrawContext context, Sprite sprite, Rect r)
    {
        // Border: left, bottom, right, top in sprite pixels.
        var b = sprite.Border;
        var ppu = PixelsPerUnit;
        float left = b.X / ppu, bottom = b.Y / ppu, right = b.Z / ppu, top = b.W / ppu;
        var shrink = MathF.Min(1f, MathF.Min(r.Width / MathF.Max(left + right, 1e-5f), r.Height / MathF.Max(bottom + top, 1e-5f)));
        (left, right, bottom, top) = (left * shrink, right * shrink, bottom * shrink, top * shrink);
        float[] xs = [r.X, r.X + left, r.X + r.Width - right, r.X + r.Width];
        float[] ys = [r.Y, r.Y + bottom, r.Y + r.Height - top, r.Y + r.Height];
        var tex = sprite.Texture;
        float[] us = [sprite.Rect.X / tex.Width, (sprite.Rect.X + b.X) / tex.Width, (sprite.Rect.X + sprite.Rect.Width - b.Z) / tex.Width, (sprite.Rect.X + sprite.Rect.Width) / tex.Width];
        // v of the bottom edge, bottom border, top border and top edge (texture v runs downwards).
        float[] vs = [1 - sprite.Rect.Y / tex.Height, 1 - (sprite.Rect.Y + b.Y) / tex.Height, 1 - (sprite.Rect.Y + sprite.Rect.Height - b.W) / tex.Height, 1 - (sprite.Rect.Y + sprite.Rect.Height) / tex.Height];
        for (var ix = 0; ix < 3; ix++)
            for (var iy = 0; iy < 3; iy++)
            {
                if (xs[ix + 1] - xs[ix] <= 0 || ys[iy + 1] - ys[iy] <= 0) continue;
                AddLocalQuad(context, tex.Texture, new Vector2(xs[ix], ys[iy]), new Vector2(xs[ix + 1], ys[iy + 1]),
                    new Vector2(us[ix], vs[iy + 1]), new Vector2(us[ix + 1], vs[iy]), Color);
            }
    }
}
