using System.Numerics;
using Platform.Engine.Graphics;

namespace Platform.Engine.Rendering;

/// <summary>What a world renderer draws with: the backend, a shared quad batcher and the camera's matrices.</summary>
public sealed class DrawContext
{
    internal DrawContext(IGraphicsBackend graphics)
    {
        Graphics = graphics;
        Batcher = new QuadBatcher(graphics);
    }

    public IGraphicsBackend Graphics { get; }
    public QuadBatcher Batcher { get; }
    public Camera Camera { get; internal set; } = null!;
    /// <summary>World to clip space of the camera being drawn.</summary>
    public Matrix4x4 ViewProjection { get; internal set; }

    /// <summary>The draw state for a material (null: the default shader) with a blend mode, in world space.</summary>
    public DrawCall State(Material? material, BlendMode blend) =>
        new(null, ViewProjection, blend, material?.Shader, material?.Uniforms);
}
