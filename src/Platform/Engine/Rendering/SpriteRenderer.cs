/*
 * Turns a sprite into one textured quad. The corners are laid out around the pivot in local units,
 * carried to world space by the object's matrix and handed to the draw context.
 */
using Platform.Engine.Graphics;
using Platform.Engine.Templates;
using System.Numerics;

namespace Platform.Engine.Rendering;

/// <summary>Draws a sprite at its object, sized by its pixels per unit and placed by its pivot.</summary>
public sealed class SpriteRenderer : Renderer
{
    [field: SerializeField]
    public Sprite? Sprite { get; set; }
    [field: SerializeField]
    public Color Color { get; set; } = Color.White;
    [field: SerializeField]
    public bool FlipX { get; set; }
    [field: SerializeField]
    public bool FlipY { get; set; }
    [field: SerializeField]
    public BlendMode Blend { get; set; } = BlendMode.Normal;

    protected internal override void Draw(DrawContext context)
    {
        if (Sprite is not { } sprite) return;
        var size = sprite.WorldSize;
        // Puts the pivot at the local origin: a 200x100 pixel sprite at 100 pixels per unit with
        // pivot (0.25, 0.5) spans (-0.5, -0.5) to (1.5, 0.5).
        var min = -sprite.Pivot * size;
        var max = min + size;
        var m = Transform.LocalToWorldMatrix;
        var topLeft = Vector3.Transform(new Vector3(min.X, max.Y, 0), m);
        var topRight = Vector3.Transform(new Vector3(max.X, max.Y, 0), m);
        var bottomRight = Vector3.Transform(new Vector3(max.X, min.Y, 0), m);
        var bottomLeft = Vector3.Transform(new Vector3(min.X, min.Y, 0), m);
        var uvMin = sprite.UvTopLeft;
        var uvMax = sprite.UvBottomRight;
        // Flipping swaps UVs only, so the picture mirrors inside the same quad, even with an
        // off-centre pivot.
        if (FlipX) (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X);
        if (FlipY) (uvMin.Y, uvMax.Y) = (uvMax.Y, uvMin.Y);
        context.AddQuad(DrawState(context, Material, Blend), sprite.Texture.Texture, topLeft, topRight, bottomRight, bottomLeft, uvMin, uvMax, Color.ToColor32());
    }
}
