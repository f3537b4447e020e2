/*
 * Collects a rig as JSON nodes and image-drawing callbacks, then turns them into a skeleton file,
 * an atlas text and one page image. Callers add bones first, parents before children, because
 * slots with meshes and child bones look up the setup positions recorded so far. Regions and grids
 * each add a slot, an attachment in the single default skin and a part to be drawn. Animations are
 * handed out as live objects whose JSON already sits in the builder, so keys chained afterwards
 * still reach the output. Build clones the JSON, draws the parts at the requested scale and packs
 * them.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zorv.Content.Skeletal;

/// <summary>One image of a rig, drawn by code at a given resolution scale.</summary>
internal sealed record DemoPart(string Name, int Width, int Height, Action<DemoCanvas, float> Draw, bool StoreRotated = false);

/// <summary>
/// Writes a demo rig as skeleton JSON plus its atlas and page image. Bones have no setup rotation, so a bone's
/// setup world position is the sum of its offsets; attachments are placed in that frame.
/// </summary>
internal sealed class DemoRigBuilder(string id)
{
    /// <summary>
    /// Empty pixels kept at the page edges and between parts, so that linear filtering does not
    /// blend neighbouring parts.
    /// </summary>
    private const int Padding = 2;
    private readonly JsonArray bones = [];
    private readonly JsonArray slots = [];
    private readonly JsonObject skin = [];
    private readonly JsonObject events = [];
    private readonly JsonObject animations = [];
    /// <summary>
    /// Setup world position of each bone, needed to express mesh vertices relative to the bones
    /// that move them.
    /// </summary>
    private readonly Dictionary<string, (float X, float Y)> boneOrigins = new();
    /// <summary>
    /// Names in the same order as the bones array, because mesh vertices refer to a bone by its
    /// index there.
    /// </summary>
    private readonly List<string> boneNames = [];
    private readonly List<DemoPart> parts = [];

    /// <summary>
    /// The parent must have been added before; otherwise the origin lookup throws. Zero values are
    /// left out of the JSON, where a missing field already means zero.
    /// </summary>
    public void Bone(string name, string? parent, float x, float y, float length = 0)
    {
        var bone = new JsonObject { ["name"] = name };
        if (parent != null) bone["parent"] = parent;
        if (x != 0) bone["x"] = x;
        if (y != 0) bone["y"] = y;
        if (length != 0) bone["length"] = length;
        bones.Add(bone);
        var origin = parent == null ? (0f, 0f) : boneOrigins[parent];
        boneOrigins[name] = (origin.Item1 + x, origin.Item2 + y);
        boneNames.Add(name);
    }

    /// <summary>A slot showing a region centred at (x, y) in the bone's space.</summary>
    public void Region(string slot, string bone, DemoPart part, float x, float y, string? blend = null, string? color = null)
    {
        // Slots are drawn in the order they were added, so the call order of Region and
        // WeightedGrid sets what covers what.
        AddSlot(slot, bone, part.Name, blend, color);
        parts.Add(part);
        // The part's name is the attachment name here and the region name in the atlas, and the
        // two must match for the image to be found.
        skin[slot] = new JsonObject
        {
            [part.Name] = new JsonObject { ["x"] = x, ["y"] = y, ["width"] = part.Width, ["height"] = part.Height },
        };
    }

    /// <summary>
    /// A slot showing a grid mesh over the part, centred at (x, y) in <paramref name="bone"/>'s space, weighted
    /// from <paramref name="topBone"/> at the first row to <paramref name="bottomBone"/> at the last (or from the
    /// first column to the last when <paramref name="acrossColumns"/>).
    /// </summary>
    public void WeightedGrid(string slot, string bone, DemoPart part, float x, float y, string topBone, string bottomBone, bool acrossColumns = false, int columns = 4, int rows = 4)
    {
        AddSlot(slot, bone, part.Name, null, null);
        parts.Add(part);
        var (bx, by) = boneOrigins[bone];
        var uvs = new JsonArray();
        var vertices = new JsonArray();
        var triangles = new JsonArray();
        var top = boneNames.IndexOf(topBone);
        var bottom = boneNames.IndexOf(bottomBone);
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                // Needs at least two columns and two rows, since one would divide zero by zero.
                // Four columns give u = 0, 1/3, 2/3 and 1.
                float u = c / (float)(columns - 1), v = r / (float)(rows - 1);
                uvs.Add(u);
                uvs.Add(v);
                // World position of the vertex in the setup pose (Y up, v runs down the image).
                var wx = bx + x + (u - 0.5f) * part.Width;
                // For a part 70 high centred at 158, the first row lies at 193 and the last at
                // 123.
                var wy = by + y + (0.5f - v) * part.Height;
                var (tx, ty) = boneOrigins[topBone];
                var (sx, sy) = boneOrigins[bottomBone];
                var w = acrossColumns ? u : v;
                // A weighted vertex is a bone count followed by index, x, y and weight for each
                // bone.
                vertices.Add(2);
                // The same point is stored once per bone, relative to that bone's origin. Plain
                // subtraction is enough because no bone is rotated in the setup pose, and both
                // entries then give the same world position. The weights add up to 1.
                vertices.Add(top); vertices.Add(Round(wx - tx)); vertices.Add(Round(wy - ty)); vertices.Add(Round(1 - w));
                vertices.Add(bottom); vertices.Add(Round(wx - sx)); vertices.Add(Round(wy - sy)); vertices.Add(Round(w));
                // The last row and column only close the cells before them and start none of their
                // own.
                if (r < rows - 1 && c < columns - 1)
                {
                    var i = r * columns + c;
                    // Two triangles per cell, sharing a diagonal: with four columns, cell 0 gives
                    // 0, 1, 4 and 1, 5, 4.
                    foreach (var t in new[] { i, i + 1, i + columns, i + 1, i + columns + 1, i + columns }) triangles.Add(t);
                }
            }
        }
        // No x or y is written, since the vertices already contain the offset. The hull is the
        // number of border vertices: 12 of the 16 in a 4 × 4 grid.
        skin[slot] = new JsonObject
        {
            [part.Name] = new JsonObject
            {
                ["type"] = "mesh", ["uvs"] = uvs, ["triangles"] = triangles, ["vertices"] = vertices,
                ["hull"] = 2 * (columns + rows) - 4, ["width"] = part.Width, ["height"] = part.Height,
            },
        };
    }

    public void Event(string name, string stringValue = "", string audio = "")
    {
        var e = new JsonObject();
        if (stringValue.Length > 0) e["string"] = stringValue;
        if (audio.Length > 0) e["audio"] = audio;
        events[name] = e;
    }

    /// <summary>
    /// The builder keeps the same JSON object it hands out, so keys may be added up to the call of
    /// Build. Reusing a name replaces the earlier animation.
    /// </summary>
    public DemoAnimation Animation(string name)
    {
        var animation = new DemoAnimation();
        animations[name] = animation.Json;
        return animation;
    }

    /// <summary>The skeleton file, atlas and page at a resolution scale (1 for normal quality, 0.5 for low).</summary>
    public DemoSkeleton Build(float resolution)
    {
        // A JSON node can have only one parent, so the collected nodes are cloned; this leaves the
        // builder usable for another Build. Coordinates are not scaled: only the images depend on
        // the resolution.
        var json = new JsonObject
        {
            ["skeleton"] = new JsonObject { ["hash"] = id, ["spine"] = "4.1.00", ["images"] = "./images/" },
            ["bones"] = bones.DeepClone(),
            ["slots"] = slots.DeepClone(),
            ["skins"] = new JsonArray(new JsonObject { ["name"] = "default", ["attachments"] = skin.DeepClone() }),
            ["events"] = events.DeepClone(),
            ["animations"] = animations.DeepClone(),
        };
        var pageName = id + ".png";
        var (atlas, page) = Pack(pageName, resolution);
        return new DemoSkeleton(id, json.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), id + ".atlas", atlas, pageName, page);
    }

    private void AddSlot(string slot, string bone, string attachment, string? blend, string? color)
    {
        var s = new JsonObject { ["name"] = slot, ["bone"] = bone, ["attachment"] = attachment };
        if (blend != null) s["blend"] = blend;
        if (color != null) s["color"] = color;
        slots.Add(s);
    }

    private (string Atlas, DemoImage Page) Pack(string pageName, float resolution)
    {
        var images = parts.Select(p =>
        {
            // Rounding up keeps a partly covered last pixel: a width of 25 at scale 0.5 becomes
            // 13.
            var canvas = new DemoCanvas((int)MathF.Ceiling(p.Width * resolution), (int)MathF.Ceiling(p.Height * resolution));
            p.Draw(canvas, resolution);
            return (Part: p, Image: canvas.ToImage());
        }).ToList();

        // Rows by decreasing height in a fixed-width page.
        var width = resolution >= 1 ? 512 : 256;
        var placed = new List<(DemoPart Part, DemoImage Image, int X, int Y)>();
        int x = Padding, y = Padding, rowHeight = 0;
        // Tall parts first, so that parts of similar height share a row and little space is lost.
        // The name settles ties.
        foreach (var (part, image) in images.OrderByDescending(i => PackedSize(i).H).ThenBy(i => i.Part.Name, StringComparer.Ordinal))
        {
            var (w, h) = PackedSize((part, image));
            // In the humanoid at scale 1 the first ten parts in order would end at 514 with
            // padding, so the tenth, the shadow, opens a second row at y = 2 + 74 + 2 = 78.
            if (x + w + Padding > width) { x = Padding; y += rowHeight + Padding; rowHeight = 0; }
            placed.Add((part, image, x, y));
            x += w + Padding;
            rowHeight = Math.Max(rowHeight, h);
        }
        // Doubled until the last row and its padding fit: the humanoid needs 78 + 22 + 2 = 102,
        // which gives 128.
        var height = 16;
        while (height < y + rowHeight + Padding) height *= 2;

        var pixels = new byte[width * height * 4];
        var atlas = new StringBuilder();
        atlas.Append(CultureInfo.InvariantCulture, $"{pageName}\nsize: {width}, {height}\nformat: RGBA8888\nfilter: Linear, Linear\nrepeat: none\npma: false\n");
        foreach (var (part, image, px, py) in placed.OrderBy(p => p.Part.Name, StringComparer.Ordinal))
        {
            for (var v = 0; v < image.Height; v++)
            {
                for (var u = 0; u < image.Width; u++)
                {
                    // Rotated parts are stored turned 90 degrees counter-clockwise.
                    var (tx, ty) = part.StoreRotated ? (px + v, py + image.Width - 1 - u) : (px + u, py + v);
                    // For a rotated image 16 wide, source pixel (0, 0) lands at (px, py + 15) and
                    // (15, 0) at (px, py), so the top row becomes the left column.
                    Array.Copy(image.Rgba, (v * image.Width + u) * 4, pixels, (ty * width + tx) * 4, 4);
                }
            }
            // Bounds give the size before rotation: the weapon is listed as 16 × 100 although it
            // covers 100 × 16 on the page.
            atlas.Append(CultureInfo.InvariantCulture, $"{part.Name}\n  bounds: {px}, {py}, {image.Width}, {image.Height}\n");
            if (part.StoreRotated) atlas.Append("  rotate: 90\n");
        }
        return (atlas.ToString(), new DemoImage(width, height, pixels));
    }

    /// <summary>
    /// Space taken on the page, with the sides swapped for a part stored rotated.
    /// </summary>
    private static (int W, int H) PackedSize((DemoPart Part, DemoImage Image) i) =>
        i.Part.StoreRotated ? (i.Image.Height, i.Image.Width) : (i.Image.Width, i.Image.Height);

    private static float Round(float v) => MathF.Round(v, 2);
}

/// <summary>Keys of one demo animation; every key but the last eases in and out.</summary>
internal sealed class DemoAnimation
{
    public JsonObject Json { get; } = [];

    public DemoAnimation Rotate(string bone, params (float Time, float Value)[] keys) => Bone(bone, "rotate", keys.Select(k => (k.Time, new[] { k.Value })).ToArray(), ["value"]);

    public DemoAnimation Translate(string bone, params (float Time, float X, float Y)[] keys) => Bone(bone, "translate", keys.Select(k => (k.Time, new[] { k.X, k.Y })).ToArray(), ["x", "y"]);

    public DemoAnimation Scale(string bone, params (float Time, float X, float Y)[] keys) => Bone(bone, "scale", keys.Select(k => (k.Time, new[] { k.X, k.Y })).ToArray(), ["x", "y"]);

    /// <summary>Slot colour keys as "RRGGBBAA", changing linearly.</summary>
    public DemoAnimation Color(string slot, params (float Time, string Rgba)[] keys)
    {
        var slots = Section("slots");
        var timelines = (JsonObject)(slots[slot] ??= new JsonObject());
        timelines["rgba"] = new JsonArray(keys.Select(k => (JsonNode)new JsonObject { ["time"] = k.Time, ["color"] = k.Rgba }).ToArray());
        return this;
    }

    /// <summary>An event key whose string value names the event file to run.</summary>
    public DemoAnimation Event(float time, string name, string? stringValue = null)
    {
        // Keys stay in call order, so add them by rising time.
        var list = (JsonArray)(Json["events"] ??= new JsonArray());
        var key = new JsonObject { ["time"] = time, ["name"] = name };
        if (stringValue != null) key["string"] = stringValue;
        list.Add(key);
        return this;
    }

    /// <summary>
    /// Writes one bone timeline, replacing an earlier one of the same kind for that bone. Each key
    /// must hold at least as many values as there are fields.
    /// </summary>
    private DemoAnimation Bone(string bone, string timeline, (float Time, float[] Values)[] keys, string[] fields)
    {
        var section = Section("bones");
        var timelines = (JsonObject)(section[bone] ??= new JsonObject());
        var array = new JsonArray();
        for (var i = 0; i < keys.Length; i++)
        {
            var key = new JsonObject { ["time"] = keys[i].Time };
            for (var c = 0; c < fields.Length; c++) key[fields[c]] = keys[i].Values[c];
            if (i < keys.Length - 1)
            {
                // Control points sit at a third and two thirds of the interval, holding the start
                // and end value, which makes the curve flat at both ends. From (0, 0) to (0.6, 3)
                // they are (0.2, 0) and (0.4, 3).
                float t0 = keys[i].Time, t1 = keys[i + 1].Time, third = (t1 - t0) / 3;
                var curve = new JsonArray();
                for (var c = 0; c < fields.Length; c++)
                {
                    // Four numbers per field, in field order, so a translate key carries eight: x
                    // first, then y.
                    curve.Add(t0 + third); curve.Add(keys[i].Values[c]);
                    curve.Add(t1 - third); curve.Add(keys[i + 1].Values[c]);
                }
                key["curve"] = curve;
            }
            array.Add(key);
        }
        timelines[timeline] = array;
        return this;
    }

    private JsonObject Section(string name) => (JsonObject)(Json[name] ??= new JsonObject());
}
