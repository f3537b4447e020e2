using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Engine.Graphics;

namespace Platform.Engine.Rendering;

/// <summary>What a world renderer draws with: the backend, quads batched by texture, and the camera's matrices.</summary>
public sealed class DrawContext
{
    private readonly ConditionalWeakTable<Material, LitUniformsCache> _lit = new();

    internal DrawContext(IGraphicsBackend graphics)
    {
        Graphics = graphics;
        Submitter = new DrawSubmitter(graphics);
    }

    public IGraphicsBackend Graphics { get; }
    public Camera Camera { get; internal set; } = null!;
    /// <summary>World to clip space of the camera being drawn.</summary>
    public Matrix4x4 ViewProjection { get; internal set; }

    internal DrawSubmitter Submitter { get; }

    /// <summary>The scene lighting uniforms of this frame (see <see cref="RenderSettings"/>).</summary>
    internal ShaderUniform[] Lighting { get; set; } = [];

    /// <summary>Adds a quad given by world corners (top-left, top-right, bottom-right, bottom-left); quads of one texture and state draw together.</summary>
    public void AddQuad(in DrawCall state, Texture? texture, Vector3 topLeft, Vector3 topRight, Vector3 bottomRight, Vector3 bottomLeft,
        Vector2 uvTopLeft, Vector2 uvBottomRight, Color32 colour) =>
        Submitter.AddQuad(state, texture, topLeft, topRight, bottomRight, bottomLeft, uvTopLeft, uvBottomRight, colour);

    /// <summary>Draws triangles in world space (after the quads added so far).</summary>
    public void DrawTriangles(in DrawCall call, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color32> colours, ReadOnlySpan<int> indices) =>
        Submitter.DrawTriangles(call, positions, uvs, colours, indices);

    /// <summary>The draw state for a material (null: the default shader) with a blend mode, in world space; a material's shader also gets the scene lighting.</summary>
    public DrawCall State(Material? material, BlendMode blend) =>
        new(null, ViewProjection, blend, material?.Shader, material is null ? null : LitUniforms(material));

    // The merged list is kept while neither the material nor the lighting changes, so steady frames allocate nothing.
    private IReadOnlyList<ShaderUniform> LitUniforms(Material material)
    {
        if (Lighting.Length == 0) return material.Uniforms;
        var cache = _lit.GetValue(material, static _ => new LitUniformsCache());
        if (cache.Merged is not null && cache.Version == material.Version && ReferenceEquals(cache.Lighting, Lighting)) return cache.Merged;
        var own = material.Uniforms;
        var merged = new ShaderUniform[own.Count + Lighting.Length];
        for (var i = 0; i < own.Count; i++) merged[i] = own[i];
        Lighting.CopyTo(merged, own.Count);
        (cache.Version, cache.Lighting, cache.Merged) = (material.Version, Lighting, merged);
        return merged;
    }

    private sealed class LitUniformsCache
    {
        public int Version;
        public ShaderUniform[]? Lighting;
        public ShaderUniform[]? Merged;
    }
}
