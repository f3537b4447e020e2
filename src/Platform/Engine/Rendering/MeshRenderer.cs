/*
 * Transforms and tints a mesh's vertices on the CPU at each Draw, then issues one draw per
 * sub-mesh that has triangles. The vertices are prepared once, in two scratch arrays that all
 * those draws share, because triangle indices refer to the whole mesh.
 */
using Platform.Engine.Graphics;
using Platform.Engine.Templates;
using System.Numerics;

namespace Platform.Engine.Rendering;

/// <summary>Draws a <see cref="Mesh"/> at its object, one draw per sub-mesh with its texture and blend mode.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>
    /// Kept between draws to avoid reallocating. Both are replaced together, so checking one length
    /// covers both, and they can be longer than the current mesh, hence the slices to count.
    /// </summary>
    private Vector3[] _world = [];
    private Color32[] _tinted = [];

    [field: SerializeField]
    public Mesh? Mesh { get; set; }
    /// <summary>Multiplies every vertex colour.</summary>
    [field: SerializeField]
    public Color Color { get; set; } = Color.White;

    protected internal override void Draw(DrawContext context)
    {
        if (Mesh is not { VertexCount: > 0 } mesh) return;
        var count = mesh.VertexCount;
        if (_world.Length < count)
        {
            _world = new Vector3[count];
            _tinted = new Color32[count];
        }
        var m = Transform.LocalToWorldMatrix;
        var vertices = mesh.Vertices;
        for (var i = 0; i < count; i++) _world[i] = Vector3.Transform(vertices[i], m);
        var colours = mesh.Colours;
        var tint = Color;
        // White leaves colours unchanged, so the conversion to Color and back is skipped.
        var plain = tint == Color.White;
        for (var i = 0; i < count; i++)
            _tinted[i] = plain ? colours[i] : (colours[i].ToColor().Multiply(tint)).ToColor32();
        foreach (var part in mesh.SubMeshes)
        {
            if (part.Triangles.Length == 0) continue;
            var call = DrawState(context, part.Material ?? Material, part.Blend) with { Texture = part.Texture?.Texture };
            context.DrawTriangles(call, _world.AsSpan(0, count), mesh.Uvs, _tinted.AsSpan(0, count), part.Triangles);
        }
    }
}
