using System.Numerics;

namespace Platform.Skeletal;

/// <summary>An 8-bit RGBA vertex colour.</summary>
public readonly record struct Rgba32(byte R, byte G, byte B, byte A)
{
    public static Rgba32 From(Color c, bool premultiply)
    {
        float r = Math.Clamp(c.R, 0, 1), g = Math.Clamp(c.G, 0, 1), b = Math.Clamp(c.B, 0, 1), a = Math.Clamp(c.A, 0, 1);
        if (premultiply) { r *= a; g *= a; b *= a; }
        return new Rgba32(ToByte(r), ToByte(g), ToByte(b), ToByte(a));
    }

    private static byte ToByte(float v) => (byte)MathF.Round(v * 255);
}

/// <summary>
/// A run of triangles drawn with one page texture and one blend mode. Indices are absolute positions in the
/// mesh's vertex arrays; <see cref="VertexStart"/> and <see cref="VertexCount"/> give the vertices it uses.
/// </summary>
public readonly record struct MeshBatch(AtlasPage Page, BlendMode BlendMode, int VertexStart, int VertexCount, int IndexStart, int IndexCount);

/// <summary>
/// Drawable geometry of a skeleton for one frame, in skeleton space (Y up), back to front. UVs have V downwards
/// from the page's top. Colours are premultiplied by alpha when <see cref="PremultipliedAlpha"/> is set.
/// The arrays are reused: read them before the next build.
/// </summary>
public sealed class SkeletonMesh
{
    private Vector2[] positions = new Vector2[256];
    private Vector2[] uvs = new Vector2[256];
    private Rgba32[] colors = new Rgba32[256];
    private int[] indices = new int[384];
    private readonly List<MeshBatch> batches = [];

    internal SkeletonMesh(bool premultipliedAlpha) => PremultipliedAlpha = premultipliedAlpha;

    public bool PremultipliedAlpha { get; }
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public ReadOnlySpan<Vector2> Positions => positions.AsSpan(0, VertexCount);
    public ReadOnlySpan<Vector2> Uvs => uvs.AsSpan(0, VertexCount);
    public ReadOnlySpan<Rgba32> Colors => colors.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);
    public IReadOnlyList<MeshBatch> Batches => batches;

    internal void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        batches.Clear();
    }

    /// <summary>Reserves room for a piece and returns its vertex and index spans; the caller fills them.</summary>
    internal void AddPiece(AtlasPage page, BlendMode blend, int vertexCount, ReadOnlySpan<int> triangles, out Span<Vector2> piecePositions,
        out Span<Vector2> pieceUvs, out Span<Rgba32> pieceColors)
    {
        Grow(ref positions, VertexCount + vertexCount);
        Grow(ref uvs, VertexCount + vertexCount);
        Grow(ref colors, VertexCount + vertexCount);
        Grow(ref indices, IndexCount + triangles.Length);
        var baseVertex = VertexCount;
        for (var i = 0; i < triangles.Length; i++) indices[IndexCount + i] = baseVertex + triangles[i];
        piecePositions = positions.AsSpan(baseVertex, vertexCount);
        pieceUvs = uvs.AsSpan(baseVertex, vertexCount);
        pieceColors = colors.AsSpan(baseVertex, vertexCount);

        if (batches.Count > 0 && batches[^1] is var last && ReferenceEquals(last.Page, page) && last.BlendMode == blend)
            batches[^1] = last with { VertexCount = last.VertexCount + vertexCount, IndexCount = last.IndexCount + triangles.Length };
        else
            batches.Add(new MeshBatch(page, blend, baseVertex, vertexCount, IndexCount, triangles.Length));
        VertexCount += vertexCount;
        IndexCount += triangles.Length;
    }

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size) Array.Resize(ref array, Math.Max(size, array.Length * 2));
    }
}

/// <summary>Builds a <see cref="SkeletonMesh"/> from a posed skeleton; one builder per drawn skeleton.</summary>
public sealed class SkeletonMeshBuilder
{
    private readonly SkeletonMesh mesh;

    /// <param name="premultipliedAlpha">Whether vertex colours are premultiplied; pick it once to match the textures and blend states.</param>
    public SkeletonMeshBuilder(bool premultipliedAlpha) => mesh = new SkeletonMesh(premultipliedAlpha);

    public bool PremultipliedAlpha => mesh.PremultipliedAlpha;

    /// <summary>
    /// Builds the mesh of the skeleton's world pose (call <see cref="Skeleton.UpdateWorldTransform"/> first).
    /// Region and mesh attachments with a region are drawn in draw order; others, and fully transparent ones, are skipped.
    /// Returns the builder's mesh, overwritten by the next call.
    /// </summary>
    public SkeletonMesh Build(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        mesh.Clear();
        foreach (var slot in skeleton.DrawOrder)
        {
            switch (slot.Attachment)
            {
                case RegionAttachment { Region: { } region } r:
                {
                    var color = Rgba32.From(skeleton.Color * slot.Color * r.Color, mesh.PremultipliedAlpha);
                    if (color.A == 0) continue;
                    mesh.AddPiece(region.Page, slot.Data.BlendMode, 4, RegionAttachment.QuadTriangles, out var pos, out var uv, out var col);
                    r.ComputeWorldVertices(slot.Bone, pos);
                    r.Uvs.CopyTo(uv);
                    col.Fill(color);
                    break;
                }
                case MeshAttachment { Region: { } region } m:
                {
                    var color = Rgba32.From(skeleton.Color * slot.Color * m.Color, mesh.PremultipliedAlpha);
                    if (color.A == 0) continue;
                    mesh.AddPiece(region.Page, slot.Data.BlendMode, m.VertexCount, m.Triangles, out var pos, out var uv, out var col);
                    m.ComputeWorldVertices(slot, pos);
                    m.Uvs.CopyTo(uv);
                    col.Fill(color);
                    break;
                }
            }
        }
        return mesh;
    }
}
