using System.Numerics;

namespace Platform.Engine.Graphics;

/// <summary>
/// Everything about a triangle draw except its vertices. <see cref="Transform"/> maps vertex positions to clip space
/// (row-vector convention of System.Numerics: clip = position · Transform); <see cref="Projection2D.Pixels"/> gives the
/// one for drawing in pixels of the current viewport, top-left origin, y down. The default <see cref="StencilMode"/>
/// leaves the stencil buffer alone.
/// </summary>
public readonly record struct DrawCall(
    Texture? Texture,
    Matrix4x4 Transform,
    BlendMode Blend = BlendMode.Normal,
    Shader? Shader = null,
    IReadOnlyList<ShaderUniform>? Uniforms = null,
    bool DepthTest = false,
    StencilMode Stencil = default)
{
    /// <summary>True when both draws can share one batch (same everything but the texture).</summary>
    public bool SharesStateWith(in DrawCall other) =>
        Transform == other.Transform && Blend == other.Blend && ReferenceEquals(Shader, other.Shader)
        && DepthTest == other.DepthTest && Stencil == other.Stencil && UniformsEqual(Uniforms, other.Uniforms);

    private static bool UniformsEqual(IReadOnlyList<ShaderUniform>? a, IReadOnlyList<ShaderUniform>? b)
    {
        if (ReferenceEquals(a, b)) return true;
        var countA = a?.Count ?? 0;
        if (countA != (b?.Count ?? 0)) return false;
        for (var i = 0; i < countA; i++)
            if (a![i] != b![i]) return false;
        return true;
    }
}

/// <summary>Projection matrices for the common cases.</summary>
public static class Projection2D
{
    /// <summary>Pixels of a viewport of the given size: (0, 0) top-left, (width, height) bottom-right.</summary>
    public static Matrix4x4 Pixels(int width, int height) =>
        Matrix4x4.CreateOrthographicOffCenter(0, width, height, 0, -1, 1);
}
