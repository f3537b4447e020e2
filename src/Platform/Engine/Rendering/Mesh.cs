using System.Numerics;
using Platform.Engine.Graphics;

namespace Platform.Engine.Rendering;

/// <summary>One part of a mesh drawn with its own texture and blend mode.</summary>
public sealed class SubMesh
{
    public int[] Triangles { get; set; } = [];
    public Texture2D? Texture { get; set; }
    public BlendMode Blend { get; set; } = BlendMode.Normal;
    /// <summary>Overrides the renderer's material for this part.</summary>
    public Material? Material { get; set; }
}

/// <summary>
/// Triangles with per-vertex positions (local space), UVs (top-left origin) and colours, meant to be refilled every
/// frame by whoever animates it. Arrays grow and keep their capacity; <see cref="VertexCount"/> says how much is in use.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector2[] _uvs = [];
    private Color32[] _colours = [];

    public string Name { get; set; } = "";
    public int VertexCount { get; private set; }
    public List<SubMesh> SubMeshes { get; } = [];

    public ReadOnlySpan<Vector3> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<Vector2> Uvs => _uvs.AsSpan(0, VertexCount);
    public ReadOnlySpan<Color32> Colours => _colours.AsSpan(0, VertexCount);

    /// <summary>Replaces the vertex data; the three spans must have the same length.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color32> colours)
    {
        if (uvs.Length != positions.Length || colours.Length != positions.Length)
            throw new ArgumentException($"vertex arrays differ in length: {positions.Length} positions, {uvs.Length} UVs, {colours.Length} colours");
        if (_vertices.Length < positions.Length)
        {
            var capacity = Math.Max(positions.Length, _vertices.Length * 2);
            Array.Resize(ref _vertices, capacity);
            Array.Resize(ref _uvs, capacity);
            Array.Resize(ref _colours, capacity);
        }
        positions.CopyTo(_vertices);
        uvs.CopyTo(_uvs);
        colours.CopyTo(_colours);
        VertexCount = positions.Length;
    }

    /// <summary>Sets the parts; a triangle index outside the vertices throws.</summary>
    public void SetSubMesh(int index, int[] triangles, Texture2D? texture, BlendMode blend = BlendMode.Normal)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) throw new ArgumentException($"triangle index count {triangles.Length} is not a multiple of 3", nameof(triangles));
        foreach (var i in triangles)
            if ((uint)i >= (uint)VertexCount) throw new ArgumentException($"triangle index {i} is outside the {VertexCount} vertices", nameof(triangles));
        while (SubMeshes.Count <= index) SubMeshes.Add(new SubMesh());
        var part = SubMeshes[index];
        part.Triangles = triangles;
        part.Texture = texture;
        part.Blend = blend;
    }

    public void Clear()
    {
        VertexCount = 0;
        SubMeshes.Clear();
    }
}
