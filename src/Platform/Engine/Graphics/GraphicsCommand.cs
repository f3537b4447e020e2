using System.Numerics;

namespace Platform.Engine.Graphics;

/// <summary>A call recorded by <see cref="NullGraphicsBackend"/>. Target ids are render texture ids; null is the screen.</summary>
public abstract record GraphicsCommand;

public sealed record SetRenderTargetCommand(int? TargetId) : GraphicsCommand;

public sealed record SetViewportCommand(int? TargetId, PixelRect Viewport) : GraphicsCommand;

public sealed record SetScissorCommand(int? TargetId, PixelRect? Rect) : GraphicsCommand;

/// <summary>A clear; <see cref="Depth"/> clears the stencil too.</summary>
public sealed record ClearCommand(int? TargetId, PixelRect Viewport, Color32? Colour, bool Depth) : GraphicsCommand;

/// <summary>A triangle draw with copies of its vertex data.</summary>
public sealed record DrawTrianglesCommand(
    int? TargetId,
    PixelRect Viewport,
    PixelRect? Scissor,
    int? TextureId,
    BlendMode Blend,
    string ShaderName,
    IReadOnlyList<ShaderUniform> Uniforms,
    Matrix4x4 Transform,
    bool DepthTest,
    StencilMode Stencil,
    Vector3[] Positions,
    Vector2[] Uvs,
    Color32[] Colours,
    int[] Indices) : GraphicsCommand
{
    public int VertexCount => Positions.Length;
    public int IndexCount => Indices.Length;
    public int TriangleCount => Indices.Length / 3;
}
