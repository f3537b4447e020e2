using System.Numerics;
using Platform.Engine.Graphics;

namespace Platform.Engine.Rendering;

/// <summary>What a world renderer draws with: the backend, quads batched by texture, and the camera's matrices.</summary>
public sealed class DrawContext
{
    internal DrawContext(IGraphicsBackend graphics)
    {
        Graphics = graphics;
        Submitter = new DrawSubmitter(graphics);
    }

    public IGraphicsBackend Graphics { get; }
    public Camera Camera { get; internal set; } = null!;
    /// <summary>World to clip space of the camera being drawn.</summary>
    public Matrix4x4 ViewProjection { get; internal set; }

    internal DrawSubmitter Submitter { get; }

    /// <summary>Adds a quad given by world corners (top-left, top-right, bottom-right, bottom-left); quads of one texture and state draw together.</summary>
    public void AddQuad(in DrawCall state, Texture? texture, Vector3 topLeft, Vector3 topRight, Vector3 bottomRight, Vector3 bottomLeft,
        Vector2 uvTopLeft, Vector2 uvBottomRight, Color32 colour) =>
        Submitter.AddQuad(state, texture, topLeft, topRight, bottomRight, bottomLeft, uvTopLeft, uvBottomRight, colour);

    /// <summary>Draws triangles in world space (after the quads added so far).</summary>
    public void DrawTriangles(in DrawCall call, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color32> colours, ReadOnlySpan<int> indices) =>
        Submitter.DrawTriangles(call, positions, uvs, colours, indices);

    /// <summary>The draw state for a material (null: the default shader) with a blend mode, in world space.</summary>
    public DrawCall State(Material? material, BlendMode blend) =>
        new(null, ViewProjection, blend, material?.Shader, material?.Uniforms);
}
