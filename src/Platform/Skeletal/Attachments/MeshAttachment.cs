using System.Numerics;

namespace Platform.Skeletal;

/// <summary>
/// A textured triangle mesh. Unweighted vertices are points in the slot's bone space; weighted vertices are
/// sums over several bones. A linked mesh shares its parent's vertices, weights and triangles and has its own region.
/// </summary>
public sealed class MeshAttachment : Attachment, IRegionAttachment
{
    private readonly MeshAttachment? parent;
    private readonly MeshGeometry ownGeometry;
    private Vector2[] uvs = [];
    private AtlasRegion? region;
    private bool dirty = true;

    /// <summary>A mesh with its own geometry.</summary>
    public MeshAttachment(string name, string path, MeshGeometry geometry) : base(name)
    {
        Path = path;
        ownGeometry = geometry;
    }

    private MeshAttachment(string name, string path, MeshAttachment parent) : base(name)
    {
        Path = path;
        this.parent = parent.parent ?? parent;
        ownGeometry = this.parent.ownGeometry;
    }

    public string Path { get; }
    public Color Color { get; set; } = Color.White;
    public AtlasRegion? Region { get => region; set { region = value; dirty = true; } }
    /// <summary>Size of the original image in skeleton units (informative).</summary>
    public float Width { get; set; }
    public float Height { get; set; }
    /// <summary>The mesh whose geometry this linked mesh shares, or none.</summary>
    public MeshAttachment? ParentMesh => parent;
    public MeshGeometry Geometry => ownGeometry;
    public int VertexCount => ownGeometry.VertexCount;
    public ReadOnlySpan<int> Triangles => ownGeometry.Triangles;

    /// <summary>Page UVs, one per vertex.</summary>
    public ReadOnlySpan<Vector2> Uvs
    {
        get
        {
            if (!dirty) return uvs;
            dirty = false;
            var regionUvs = ownGeometry.RegionUvs;
            if (uvs.Length != regionUvs.Length) uvs = new Vector2[regionUvs.Length];
            for (var i = 0; i < regionUvs.Length; i++)
                uvs[i] = region == null ? regionUvs[i] : region.MapOriginal(regionUvs[i].X, regionUvs[i].Y);
            return uvs;
        }
    }

    /// <summary>Writes every vertex in skeleton space.</summary>
    public void ComputeWorldVertices(Slot slot, Span<Vector2> destination) => ownGeometry.ComputeWorldVertices(slot, destination);

    /// <summary>A linked mesh sharing this mesh's geometry (or its parent's), drawing <paramref name="newRegion"/>.</summary>
    public MeshAttachment NewLinkedMesh(string name, AtlasRegion? newRegion) => new(name, Path, this)
    {
        Color = Color, Region = newRegion, Width = Width, Height = Height,
    };

    /// <summary>A copy sharing the same geometry; meshes are copied as linked meshes.</summary>
    public override Attachment Copy() => NewLinkedMesh(Name, region);

    public Attachment WithRegion(AtlasRegion newRegion) => NewLinkedMesh(Name, newRegion);
}

/// <summary>Vertices, optional bone weights, triangles and region UVs of a mesh, immutable once read.</summary>
public sealed class MeshGeometry
{
    private readonly float[] vertices;
    private readonly int[]? bones;

    /// <param name="regionUvs">One point per vertex, fractions of the original image (V downwards).</param>
    /// <param name="triangles">Three vertex indices per triangle.</param>
    /// <param name="vertices">Unweighted: x, y per vertex. Weighted: x, y, weight per bone influence.</param>
    /// <param name="bones">Weighted only: per vertex the influence count then that many bone indices; none when unweighted.</param>
    public MeshGeometry(Vector2[] regionUvs, int[] triangles, float[] vertices, int[]? bones, int hullLength = 0)
    {
        RegionUvs = regionUvs;
        Triangles = triangles;
        this.vertices = vertices;
        this.bones = bones;
        HullLength = hullLength;
    }

    public Vector2[] RegionUvs { get; }
    public int[] Triangles { get; }
    public int VertexCount => RegionUvs.Length;
    public bool IsWeighted => bones != null;
    /// <summary>Number of hull vertices (outline), informative.</summary>
    public int HullLength { get; }

    public void ComputeWorldVertices(Slot slot, Span<Vector2> destination)
    {
        if (bones == null)
        {
            var bone = slot.Bone;
            for (int v = 0, i = 0; v < VertexCount; v++, i += 2)
                destination[v] = bone.LocalToWorld(new Vector2(vertices[i], vertices[i + 1]));
            return;
        }
        var skeletonBones = slot.Skeleton.Bones;
        var b = 0;
        var f = 0;
        for (var v = 0; v < VertexCount; v++)
        {
            var count = bones[b++];
            float wx = 0, wy = 0;
            for (var n = 0; n < count; n++, b++, f += 3)
            {
                var bone = skeletonBones[bones[b]];
                float vx = vertices[f], vy = vertices[f + 1], w = vertices[f + 2];
                wx += (vx * bone.A + vy * bone.B + bone.WorldX) * w;
                wy += (vx * bone.C + vy * bone.D + bone.WorldY) * w;
            }
            destination[v] = new Vector2(wx, wy);
        }
    }
}
