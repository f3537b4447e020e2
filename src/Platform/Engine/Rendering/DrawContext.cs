using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Engine.Graphics;

namespace Platform.Engine.Rendering;

/// <summary>What a world renderer draws with: the backend, quads batched by texture, and the camera's matrices.</summary>
public sealed class DrawContext
{
    // Keyed by the property block when there is one (a renderer's own copy, drawn with one or a few materials), else by the material.
    private readonly ConditionalWeakTable<object, List<MergedUniforms>> _merged = new();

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

    /// <summary>
    /// The draw state for a material (null: the default shader) with a blend mode, in world space: the material's
    /// properties, replaced or added to by <paramref name="overrides"/>; a material's shader also gets the scene lighting.
    /// </summary>
    public DrawCall State(Material? material, BlendMode blend, MaterialPropertyBlock? overrides = null) =>
        new(null, ViewProjection, blend, material?.Shader, Uniforms(material, overrides is { IsEmpty: false } ? overrides : null));

    // The merged list is kept while neither the material, the block nor the lighting changes, so steady frames allocate nothing.
    private IReadOnlyList<ShaderUniform>? Uniforms(Material? material, MaterialPropertyBlock? overrides)
    {
        var lighting = material is null ? [] : Lighting;
        if (overrides is null && lighting.Length == 0) return material?.Uniforms;
        var caches = _merged.GetValue(overrides ?? (object)material!, static _ => []);
        MergedUniforms? cache = null;
        foreach (var c in caches)
            if (ReferenceEquals(c.Material, material))
            {
                cache = c;
                break;
            }
        if (cache is null) caches.Add(cache = new MergedUniforms { Material = material });
        var materialVersion = material?.Version ?? 0;
        var blockVersion = overrides?.Version ?? 0;
        if (cache.Merged is not null && cache.MaterialVersion == materialVersion && cache.BlockVersion == blockVersion && ReferenceEquals(cache.Lighting, lighting))
            return cache.Merged;
        var merged = new List<ShaderUniform>(material?.Uniforms ?? []);
        foreach (var value in overrides?.Uniforms ?? [])
        {
            var at = merged.FindIndex(u => u.Name == value.Name);
            if (at >= 0) merged[at] = value;
            else merged.Add(value);
        }
        merged.AddRange(lighting);
        (cache.MaterialVersion, cache.BlockVersion, cache.Lighting, cache.Merged) = (materialVersion, blockVersion, lighting, [.. merged]);
        return cache.Merged;
    }

    private sealed class MergedUniforms
    {
        public Material? Material;
        public int MaterialVersion;
        public int BlockVersion;
        public ShaderUniform[]? Lighting;
        public ShaderUniform[]? Merged;
    }
}
