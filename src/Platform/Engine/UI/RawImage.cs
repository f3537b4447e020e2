/*
 * Submits one quad spanning the rectangle, even when the texture is null, and can size the
 * rectangle to the shown texels.
 */
using Platform.Engine.Rendering;
using Platform.Engine.Templates;
using System.Numerics;

namespace Platform.Engine.UI;

/// <summary>A texture (a render texture's too) over the rectangle; <see cref="UvRect"/> picks the part shown, bottom-left origin.</summary>
public sealed class RawImage : Graphic
{
    [field: SerializeField]
    public Texture2D? Texture { get; set; }
    [field: SerializeField]
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public void SetNativeSize()
    {
        if (Texture is null) return;
        RectTransform.AnchorMax = RectTransform.AnchorMin;
        RectTransform.SizeDelta = new Vector2(Texture.Width * UvRect.Width, Texture.Height * UvRect.Height);
    }

    protected override void OnDraw(UIDrawContext context)
    {
        var r = RectTransform.Rect;
        var uv = UvRect;
        // UvRect measures v upwards but the quad's v runs down, so both edges flip: Y 0.5 with
        // Height 0.5 gives v 0 at the top and 0.5 at the bottom.
        AddLocalQuad(context, Texture?.Texture, r.Min, r.Max, new Vector2(uv.X, 1 - (uv.Y + uv.Height)), new Vector2(uv.X + uv.Width, 1 - uv.Y), Color);
    }
}
