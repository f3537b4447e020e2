/*
 * Builds PNG upload, full-screen passes and blur uniforms out of the calls of IGraphicsBackend,
 * and holds the argument checks a backend runs before it changes its own state. A pass goes
 * through Blit, which selects the target first, sizes a quad to it in pixels and hands that quad
 * to DrawTriangles. The checks return nothing and report by throwing, and CheckRegion and
 * CheckDrawCall are built from the smaller ones.
 */
using System.Numerics;

namespace Platform.Engine.Graphics;

/// <summary>Operations every backend does the same way on top of <see cref="IGraphicsBackend"/>.</summary>
public static class GraphicsBackendExtensions
{
    /// <summary>
    /// Same corner order as the positions in Blit: top-left, top-right, bottom-right, bottom-left.
    /// V is 0 at the top because textures are stored top row first, so reordering one array alone
    /// would flip or twist the image.
    /// </summary>
    private static readonly Vector2[] BlitUvs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
    private static readonly Color32[] BlitColours = [Color32.White, Color32.White, Color32.White, Color32.White];
    /// <summary>
    /// Two triangles that share the diagonal from corner 0 to corner 2.
    /// </summary>
    private static readonly int[] QuadIndices = [0, 1, 2, 0, 2, 3];

    /// <summary>Decodes PNG bytes and uploads them; throws <see cref="InvalidDataException"/> on bad data.</summary>
    public static Texture CreateTextureFromPng(this IGraphicsBackend backend, ReadOnlySpan<byte> png, TextureFilter filter = TextureFilter.Bilinear)
    {
        var image = PixelImage.Decode(png);
        return backend.CreateTexture(image.Width, image.Height, image.Rgba, filter);
    }

    /// <summary>
    /// Full-screen pass: draws <paramref name="source"/> over the whole of <paramref name="destination"/> (null = screen)
    /// through a shader, replacing what was there. Leaves <paramref name="destination"/> as the current target.
    /// </summary>
    public static void Blit(this IGraphicsBackend backend, Texture source, RenderTexture? destination, Shader? shader = null, IReadOnlyList<ShaderUniform>? uniforms = null)
    {
        // Runs before the target is switched, so a refused call leaves the current target as it
        // was. For the screen the left side is null, which no real source equals.
        if (ReferenceEquals(destination?.Texture, source)) throw new ArgumentException("a pass cannot read and write the same render texture", nameof(destination));
        // Has to precede the draw: switching resets the viewport to the whole target and clears
        // the scissor, and without that the quad could be clipped.
        backend.SetRenderTarget(destination);
        var width = destination?.Width ?? backend.ScreenWidth;
        var height = destination?.Height ?? backend.ScreenHeight;
        Span<Vector3> positions = [new(0, 0, 0), new(width, 0, 0), new(width, height, 0), new(0, height, 0)];
        // The projection takes the quad's pixel corners to the edges of clip space: (0, 0) becomes
        // (-1, 1) and (width, height) becomes (1, -1).
        var call = new DrawCall(source, Projection2D.Pixels(width, height), BlendMode.Opaque, shader, uniforms);
        backend.DrawTriangles(call, positions, BlitUvs, BlitColours, QuadIndices);
    }

    /// <summary>The uniforms of one <see cref="BuiltInShader.GaussianBlur"/> pass over a texture in one direction.</summary>
    public static IReadOnlyList<ShaderUniform> GaussianBlurStep(Texture source, bool horizontal, float radiusScale = 1f) =>
        [ShaderUniform.Vec2("texelStep", horizontal ? new Vector2(radiusScale / source.Width, 0) : new Vector2(0, radiusScale / source.Height))];
}

/// <summary>Argument checks both backends share, so that the null backend fails where the real one would.</summary>
internal static class GraphicsValidation
{
    public static void CheckTriangles(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color32> colours, ReadOnlySpan<int> indices)
    {
        if (uvs.Length != positions.Length || colours.Length != positions.Length)
            throw new ArgumentException($"vertex arrays differ in length: {positions.Length} positions, {uvs.Length} UVs, {colours.Length} colours");
        if (indices.Length % 3 != 0) throw new ArgumentException($"index count {indices.Length} is not a multiple of 3", nameof(indices));
        // The cast to uint turns a negative index into a huge one, so a single comparison covers
        // both ends: -1 becomes 4294967295. An empty index list passes.
        foreach (var index in indices)
            if ((uint)index >= (uint)positions.Length)
                throw new ArgumentException($"index {index} is outside the {positions.Length} vertices", nameof(indices));
    }

    public static void CheckTextureData(int width, int height, int byteCount)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is not positive");
        // Four bytes per pixel with no row padding, so 2x3 needs exactly 24.
        if (byteCount != width * height * 4) throw new ArgumentException($"expected {width * height * 4} RGBA bytes for {width}x{height}, got {byteCount}");
    }

    public static void CheckRegion(Texture texture, PixelRect region, int byteCount)
    {
        CheckAlive(texture);
        // Right and Bottom are exclusive, so a region may touch the edge: X 192 with Width 64 fits
        // a texture 256 wide.
        if (region.X < 0 || region.Y < 0 || region.Right > texture.Width || region.Bottom > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(region), $"region {region} is outside {texture}");
        // Also rejects a region of zero or negative size, which the bounds test above can let
        // through.
        CheckTextureData(region.Width, region.Height, byteCount);
    }

    public static void CheckAlive(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.IsReleased) throw new ObjectDisposedException(texture.ToString(), "the texture was released");
    }

    public static void CheckAlive(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        if (shader.IsReleased) throw new ObjectDisposedException(shader.ToString(), "the shader was released");
    }

    /// <summary>
    /// A null texture, shader or uniform list is allowed and skipped; only resources that are
    /// present must still be alive, including textures bound through uniforms.
    /// </summary>
    public static void CheckDrawCall(in DrawCall call)
    {
        if (call.Texture is not null) CheckAlive(call.Texture);
        if (call.Shader is not null) CheckAlive(call.Shader);
        if (call.Uniforms is null) return;
        var uniforms = call.Uniforms;
        for (var i = 0; i < uniforms.Count; i++)
            if (uniforms[i].Texture is { } texture) CheckAlive(texture);
    }
}
