using System.Numerics;

namespace Platform.Engine.Rendering;

/// <summary>
/// A region of a texture drawn as one picture. <see cref="Rect"/> is in texture pixels with the origin at the
/// texture's bottom-left (as engines count), <see cref="Pivot"/> is 0..1 within the rect, <see cref="Border"/> is the
/// nine-slice inset (left, bottom, right, top) in pixels, and <see cref="PixelsPerUnit"/> sets its world size.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string name = "")
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.X + rect.Width > texture.Width || rect.Y + rect.Height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"sprite rect must lie inside {texture}");
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "pixels per unit must be > 0");
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = name.Length > 0 ? name : texture.Name;
    }

    /// <summary>The whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public string Name { get; set; }
    public Texture2D Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public Vector4 Border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => Rect.Size / PixelsPerUnit;

    /// <summary>UV of the rect's top-left corner (backend UVs start at the texture's top-left).</summary>
    public Vector2 UvTopLeft => new(Rect.X / Texture.Width, 1f - (Rect.Y + Rect.Height) / Texture.Height);

    public Vector2 UvBottomRight => new((Rect.X + Rect.Width) / Texture.Width, 1f - Rect.Y / Texture.Height);

    public override string ToString() => $"Sprite '{Name}' {Rect}";
}
