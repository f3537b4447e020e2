using System.Numerics;
using Platform.Engine.Graphics;
using Platform.Engine.Rendering;

namespace Platform.Engine.Particles;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on its object as quads facing the view axis, each
/// <see cref="Particle.Size"/> world units wide, turned by its rotation, with <see cref="Sprite"/> (plain
/// white without one) tinted by the particle's colour. Sorting and the material are the renderer's.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private ParticleSystem? system;

    public Sprite? Sprite { get; set; }

    public BlendMode Blend { get; set; } = BlendMode.Normal;

    protected internal override void Draw(DrawContext context)
    {
        system ??= GetComponent<ParticleSystem>();
        if (system is null || !system.IsAlive || system.ParticleCount == 0) return;
        var state = DrawState(context, Material, Blend);
        var texture = Sprite?.Texture.Texture;
        var uvMin = Sprite?.UvTopLeft ?? Vector2.Zero;
        var uvMax = Sprite?.UvBottomRight ?? Vector2.One;
        var world = Transform.LocalToWorldMatrix;
        foreach (var p in system.Particles)
        {
            var centre = Vector3.Transform(p.Position, world);
            var half = p.Size * 0.5f;
            var angle = p.Rotation * (MathF.PI / 180);
            var right = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * half;
            var up = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0) * half;
            context.AddQuad(state, texture, centre - right + up, centre + right + up, centre + right - up, centre - right - up,
                uvMin, uvMax, system.ColorOf(p).ToColor32());
        }
    }
}
