using System.Numerics;
using Platform.Engine.Graphics;

namespace Platform.Engine.Rendering;

/// <summary>
/// Collects quads into runs of one texture and draw state and submits each run as a draw of its own. The raylib
/// backend's immediate batch misplaces the vertices of triangle draws that follow one another with different textures
/// in one batch, so after every run (and after every direct triangle draw) the backend is made to submit its batch by
/// re-applying the current scissor.
/// </summary>
internal sealed class DrawSubmitter(IGraphicsBackend graphics)
{
    private readonly QuadBatcher _batcher = new(graphics);
    private Texture? _texture;
    private DrawCall _state;
    private bool _open;

    /// <summary>The scissor in force, re-applied on each submission.</summary>
    public PixelRect? Scissor { get; private set; }

    public void AddQuad(in DrawCall state, Texture? texture, Vector3 topLeft, Vector3 topRight, Vector3 bottomRight, Vector3 bottomLeft,
        Vector2 uvTopLeft, Vector2 uvBottomRight, Color32 colour)
    {
        if (_open && (!ReferenceEquals(texture, _texture) || !state.SharesStateWith(_state))) Submit();
        (_texture, _state, _open) = (texture, state, true);
        _batcher.Add(state, texture, topLeft, topRight, bottomRight, bottomLeft, uvTopLeft, uvBottomRight, colour);
    }

    /// <summary>Draws triangles directly, after what was collected.</summary>
    public void DrawTriangles(in DrawCall call, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color32> colours, ReadOnlySpan<int> indices)
    {
        Submit();
        graphics.DrawTriangles(call, positions, uvs, colours, indices);
        graphics.SetScissor(Scissor);
    }

    public void SetScissor(PixelRect? scissor)
    {
        if (scissor == Scissor) return;
        Submit();
        Scissor = scissor;
        graphics.SetScissor(scissor);
    }

    /// <summary>Submits the open run.</summary>
    public void Submit()
    {
        if (!_open) return;
        _open = false;
        _batcher.Flush();
        graphics.SetScissor(Scissor);
    }

    /// <summary>Forgets the scissor after the target changed (changing targets clears it).</summary>
    public void ResetTargetState()
    {
        Submit();
        Scissor = null;
    }
}
