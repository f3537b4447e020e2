using System.Numerics;
using Platform.Engine;
using Platform.Engine.Graphics;
using Platform.Engine.Rendering;
using Platform.Skeletal;
using EngineBlend = Platform.Engine.Graphics.BlendMode;
using SkeletalBlend = Platform.Skeletal.BlendMode;
using Color = Platform.Engine.Color;

namespace Platform.SkeletalEngine;

/// <summary>One run of a skeleton's triangles with the texture and engine blend state it draws with.</summary>
internal sealed class SkeletonMeshPart
{
    /// <summary>Absolute vertex indices; the array is reused from frame to frame while the count stays the same.</summary>
    public int[] Triangles { get; set; } = [];
    public Texture2D? Texture { get; set; }
    public EngineBlend Blend { get; set; }
}

/// <summary>
/// Turns a skeleton's mesh into engine vertex data: positions scaled into the drawing space, page UVs, 8-bit colours
/// with a whole-skeleton tint, and one part per batch. The arrays are kept and refilled every frame.
/// </summary>
internal sealed class SkeletonMeshWriter
{
    private readonly List<SkeletonMeshPart> parts = [];
    private Vector3[] positions = new Vector3[256];
    private Vector2[] uvs = new Vector2[256];
    private Color32[] colours = new Color32[256];
    private int partCount;

    public int VertexCount { get; private set; }
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, VertexCount);
    public ReadOnlySpan<Vector2> Uvs => uvs.AsSpan(0, VertexCount);
    public ReadOnlySpan<Color32> Colours => colours.AsSpan(0, VertexCount);
    public Span<Vector3> WritablePositions => positions.AsSpan(0, VertexCount);
    public int PartCount => partCount;
    public SkeletonMeshPart Part(int index) => (uint)index < (uint)partCount ? parts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>
    /// The engine blend state for a slot's blend mode. With premultiplied colours an additive slot draws premultiplied
    /// with its vertex alpha cleared (<see cref="Write"/> clears it), which adds the colour without covering.
    /// </summary>
    public static EngineBlend ToEngineBlend(SkeletalBlend blend, bool premultipliedAlpha) => blend switch
    {
        SkeletalBlend.Additive => premultipliedAlpha ? EngineBlend.Premultiplied : EngineBlend.Additive,
        SkeletalBlend.Multiply => EngineBlend.Multiply,
        SkeletalBlend.Screen => EngineBlend.Screen,
        _ => premultipliedAlpha ? EngineBlend.Premultiplied : EngineBlend.Normal,
    };

    public void Clear()
    {
        VertexCount = 0;
        partCount = 0;
    }

    /// <param name="scale">Drawing units per skeleton unit.</param>
    /// <param name="tint">Multiplies every vertex colour, alpha included; with no alpha nothing is written.</param>
    public void Write(SkeletonMesh mesh, float scale, Color tint)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (!(tint.A > 0))
        {
            Clear();
            return;
        }
        var count = mesh.VertexCount;
        if (positions.Length < count)
        {
            var capacity = Math.Max(count, positions.Length * 2);
            positions = new Vector3[capacity];
            uvs = new Vector2[capacity];
            colours = new Color32[capacity];
        }
        VertexCount = count;

        var source = mesh.Positions;
        for (var i = 0; i < count; i++) positions[i] = new Vector3(source[i].X * scale, source[i].Y * scale, 0);
        mesh.Uvs.CopyTo(uvs);

        // A premultiplied colour takes the tint's alpha on every channel.
        var pma = mesh.PremultipliedAlpha;
        var a = Math.Clamp(tint.A, 0, 1);
        var factor = new Vector4(Math.Clamp(tint.R, 0, 1), Math.Clamp(tint.G, 0, 1), Math.Clamp(tint.B, 0, 1), a);
        if (pma) factor *= new Vector4(a, a, a, 1);
        var plain = factor == Vector4.One;
        var sourceColours = mesh.Colors;
        for (var i = 0; i < count; i++)
        {
            var c = sourceColours[i];
            colours[i] = plain
                ? new Color32(c.R, c.G, c.B, c.A)
                : new Color32(Scale(c.R, factor.X), Scale(c.G, factor.Y), Scale(c.B, factor.Z), Scale(c.A, factor.W));
        }

        partCount = 0;
        var indices = mesh.Indices;
        foreach (var batch in mesh.Batches)
        {
            if (batch.IndexCount == 0) continue;
            if (pma && batch.BlendMode == SkeletalBlend.Additive)
                for (var i = batch.VertexStart; i < batch.VertexStart + batch.VertexCount; i++) colours[i] = colours[i] with { A = 0 };
            if (parts.Count == partCount) parts.Add(new SkeletonMeshPart());
            var part = parts[partCount++];
            if (part.Triangles.Length != batch.IndexCount) part.Triangles = new int[batch.IndexCount];
            indices.Slice(batch.IndexStart, batch.IndexCount).CopyTo(part.Triangles);
            part.Texture = batch.Page.Texture as Texture2D;
            part.Blend = ToEngineBlend(batch.BlendMode, pma);
        }
    }

    private static byte Scale(byte value, float factor) => (byte)MathF.Round(value * factor);
}
