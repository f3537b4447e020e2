using System.Numerics;
using Platform.Engine.Graphics;

namespace Platform.Engine.Rendering;

/// <summary>
/// Collects quads into runs of one texture and draw state for the world and UI alike, and keeps direct triangle
/// draws and scissor changes in order with what was collected.
/// </summary>
internal sealed class DrawSubmitter(IGraphicsBackend graphics)
{
    private readonly QuadBatcher _batcher = new(graphics);
    private PixelRect? _scissor;

    public void AddQuad(in DrawCall state, Texture? texture, Vector3 topLeft, Vector3 topRight, Vector3 bottomRight, Vector3 bottomLeft,
        Vector2 uvTopLeft, Vector2 uvBottomRight, Color32 colour) =>
        _batcher.Add(state, texture, topLeft, topRight, bottomRight, bottomLeft, uvTopLeft, uvBottomRight, colour);

    /// <summary>Draws triangles directly, after what was collected.</summary>
    public void DrawTriangles(in DrawCall call, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color32> colours, ReadOnlySpan<int> indices)
    {
        Submit();
        graphics.DrawTriangles(call, positions, uvs, colours, indices);
    }

    public void SetScissor(PixelRect? scissor)
    {
        if (scissor == _scissor) return;
        Submit();
        _scissor = scissor;
        graphics.SetScissor(scissor);
    }

    /// <summary>Submits the open run.</summary>
    public void Submit() => _batcher.Flush();

    /// <summary>Forgets the scissor after the target changed (changing targets clears it).</summary>
    public void ResetTargetState()
    {
        Submit();
        _scissor = null;
    }
}
