/*
 * Builds the four corners of a textured quad in bone space together with their page UVs, and moves
 * the corners into skeleton space on request. Setters that affect the geometry only mark the
 * cached corners and UVs stale; the next read of the UVs or world vertices rebuilds both in one
 * pass. The bone is applied on every call and never cached, so one attachment can serve many
 * skeletons.
 */
using System.Numerics;

namespace Platform.Skeletal;

/// <summary>A textured quad placed in its bone's space.</summary>
public sealed class RegionAttachment : Attachment, IRegionAttachment
{
    private readonly Vector2[] offsets = new Vector2[4];
    private readonly Vector2[] uvs = new Vector2[4];
    /// <summary>
    /// Starts true so that the first read fills both arrays.
    /// </summary>
    private bool dirty = true;
    private AtlasRegion? region;
    private float x, y, rotation, scaleX = 1, scaleY = 1, width, height;

    public RegionAttachment(string name, string path) : base(name) => Path = path;

    /// <summary>Corner order of <see cref="ComputeWorldVertices"/> and <see cref="Uvs"/>: bottom-left, bottom-right, top-right, top-left.</summary>
    public static ReadOnlySpan<int> QuadTriangles => [0, 1, 2, 2, 3, 0];

    public string Path { get; }
    public Color Color { get; set; } = Color.White;
    public AtlasRegion? Region { get => region; set { region = value; dirty = true; } }
    public float X { get => x; set { x = value; dirty = true; } }
    public float Y { get => y; set { y = value; dirty = true; } }
    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get => rotation; set { rotation = value; dirty = true; } }
    public float ScaleX { get => scaleX; set { scaleX = value; dirty = true; } }
    public float ScaleY { get => scaleY; set { scaleY = value; dirty = true; } }
    /// <summary>Width of the whole original image in skeleton units.</summary>
    public float Width { get => width; set { width = value; dirty = true; } }
    /// <summary>Height of the whole original image in skeleton units.</summary>
    public float Height { get => height; set { height = value; dirty = true; } }

    /// <summary>Page UVs of the four corners.</summary>
    public ReadOnlySpan<Vector2> Uvs { get { Update(); return uvs; } }

    /// <summary>Writes the four corners in skeleton space.</summary>
    public void ComputeWorldVertices(Bone bone, Span<Vector2> destination)
    {
        // Must run before the offsets are read, as a setter may have left them stale. The
        // destination needs room for four points.
        Update();
        for (var i = 0; i < 4; i++) destination[i] = bone.LocalToWorld(offsets[i]);
    }

    public override Attachment Copy() => CopyAs(Name, region);

    public Attachment WithRegion(AtlasRegion newRegion) => CopyAs(Name, newRegion);

    /// <summary>
    /// The initializer goes through the setters, so the copy has its own stale cache; only the
    /// region object is shared.
    /// </summary>
    internal RegionAttachment CopyAs(string name, AtlasRegion? newRegion) => new(name, Path)
    {
        Color = Color, Region = newRegion, X = x, Y = y, Rotation = rotation, ScaleX = scaleX, ScaleY = scaleY, Width = width, Height = height,
    };

    private void Update()
    {
        if (!dirty) return;
        dirty = false;
        // Without a region the quad spans the whole size; with one, stripped borders shrink it.
        float ow = region?.OriginalWidth ?? 1, oh = region?.OriginalHeight ?? 1;
        float sw = region?.Width ?? 1, sh = region?.Height ?? 1, ox = region?.OffsetX ?? 0, oy = region?.OffsetY ?? 0;
        // Skeleton units per original pixel, scale included; a zero original size gives 0 instead
        // of a division by zero.
        var unitX = ow == 0 ? 0 : width / ow * scaleX;
        var unitY = oh == 0 ? 0 : height / oh * scaleY;
        // The full original image is centred on the origin, so uneven stripping shifts the quad.
        // With width 50, original width 100, offset 10, stored width 60 and scale 1, the unit is
        // 0.5, left is -25 + 5 = -20 and right is -20 + 30 = 10.
        var left = -width / 2 * scaleX + ox * unitX;
        var bottom = -height / 2 * scaleY + oy * unitY;
        var right = left + sw * unitX;
        var top = bottom + sh * unitY;
        var (sin, cos) = MathF.SinCos(rotation * MathF.PI / 180);
        // Rotates about the attachment's own origin first, then translates by x and y.
        Vector2 Place(float px, float py) => new(x + px * cos - py * sin, y + px * sin + py * cos);
        offsets[0] = Place(left, bottom);
        offsets[1] = Place(right, bottom);
        offsets[2] = Place(right, top);
        offsets[3] = Place(left, top);
        if (region == null)
        {
            uvs[0] = new(0, 1); uvs[1] = new(1, 1); uvs[2] = new(1, 0); uvs[3] = new(0, 0);
            return;
        }
        // The corners already exclude the stripped borders, so UVs map the stored image;
        // MapOriginal would count the borders twice.
        uvs[0] = region.MapStored(0, 1);
        uvs[1] = region.MapStored(1, 1);
        uvs[2] = region.MapStored(1, 0);
        uvs[3] = region.MapStored(0, 0);
    }
}
