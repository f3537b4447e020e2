using System.Numerics;

namespace Platform.Engine.Graphics;

/// <summary>
/// Collects textured quads that share a draw state and submits them as few triangle draws as possible:
/// one per run of quads on the same texture. Reuse one instance; its buffers grow once and stay.
/// </summary>
public sealed class QuadBatcher(IGraphicsBackend backend)
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Color32> _colours = [];
    private readonly List<int> _indices = [];
    private DrawCall _state;
    private bool _hasState;

    /// <summary>Quads submitted since the batcher was created.</summary>
    public int QuadCount { get; private set; }
    /// <summary>Triangle draws submitted since the batcher was created.</summary>
    public int DrawCount { get; private set; }

    /// <summary>
    /// Adds a quad with corners in order top-left, top-right, bottom-right, bottom-left and the UV rectangle
    /// from <paramref name="uvMin"/> (top-left) to <paramref name="uvMax"/> (bottom-right).
    /// <paramref name="state"/>'s texture is ignored; <paramref name="texture"/> is used.
    /// </summary>
    public void Add(in DrawCall state, Texture? texture, Vector3 topLeft, Vector3 topRight, Vector3 bottomRight, Vector3 bottomLeft,
        Vector2 uvMin, Vector2 uvMax, Color32 colour)
    {
        var call = state with { Texture = texture };
        if (_hasState && (!ReferenceEquals(_state.Texture, texture) || !_state.SharesStateWith(call))) Flush();
        _state = call;
        _hasState = true;
        var first = _positions.Count;
        _positions.Add(topLeft);
        _positions.Add(topRight);
        _positions.Add(bottomRight);
        _positions.Add(bottomLeft);
        _uvs.Add(uvMin);
        _uvs.Add(new Vector2(uvMax.X, uvMin.Y));
        _uvs.Add(uvMax);
        _uvs.Add(new Vector2(uvMin.X, uvMax.Y));
        for (var i = 0; i < 4; i++) _colours.Add(colour);
        _indices.Add(first);
        _indices.Add(first + 1);
        _indices.Add(first + 2);
        _indices.Add(first);
        _indices.Add(first + 2);
        _indices.Add(first + 3);
        QuadCount++;
    }

    /// <summary>An axis-aligned quad in 2D at (x, y) with the given size.</summary>
    public void Add(in DrawCall state, Texture? texture, float x, float y, float width, float height, Vector2 uvMin, Vector2 uvMax, Color32 colour) =>
        Add(state, texture, new Vector3(x, y, 0), new Vector3(x + width, y, 0), new Vector3(x + width, y + height, 0), new Vector3(x, y + height, 0), uvMin, uvMax, colour);

    /// <summary>Submits what was collected.</summary>
    public void Flush()
    {
        if (_indices.Count == 0) return;
        backend.DrawTriangles(_state,
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_positions),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_uvs),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_colours),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_indices));
        DrawCount++;
        _positions.Clear();
        _uvs.Clear();
        _colours.Clear();
        _indices.Clear();
    }
}
