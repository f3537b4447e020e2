using System.Numerics;

namespace Platform.Engine.Graphics;

/// <summary>
/// The drawing surface the renderers, canvas UI and post effects use. All drawing happens between
/// <see cref="BeginFrame"/> and <see cref="EndFrame"/>; resources can be created at any time.
/// Textures are top row first everywhere, render textures included. Not thread-safe: the raylib backend must be used
/// from the thread that opened the window (the GL context belongs to it).
/// </summary>
public interface IGraphicsBackend : IDisposable
{
    /// <summary>Size of the screen (window framebuffer) in pixels.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Starts a frame; the target is the screen with a full viewport and no scissor.</summary>
    void BeginFrame();
    /// <summary>Submits pending draws and presents the frame.</summary>
    void EndFrame();

    /// <summary>The render texture being drawn into, or null for the screen.</summary>
    RenderTexture? RenderTarget { get; }
    /// <summary>Switches target (null = screen); resets the viewport to the whole target and clears the scissor.</summary>
    void SetRenderTarget(RenderTexture? target);
    /// <summary>Limits drawing and <see cref="Projection2D.Pixels"/> space to a part of the current target.</summary>
    void SetViewport(PixelRect viewport);
    /// <summary>Clips drawing to a rectangle of the current target, or stops clipping (null).</summary>
    void SetScissor(PixelRect? rect);
    /// <summary>Clears the current viewport's colour (when given) and/or depth; clearing depth clears the stencil too.</summary>
    void Clear(Color32? colour, bool depth);

    /// <summary>Creates a texture from RGBA bytes, top row first.</summary>
    Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, TextureFilter filter = TextureFilter.Bilinear);
    /// <summary>Replaces a region of a texture with RGBA bytes (region.Width × region.Height × 4).</summary>
    void UpdateTexture(Texture texture, PixelRect region, ReadOnlySpan<byte> rgba);
    void SetTextureFilter(Texture texture, TextureFilter filter);
    void ReleaseTexture(Texture texture);

    RenderTexture CreateRenderTexture(int width, int height, TextureFilter filter = TextureFilter.Bilinear);
    void ReleaseRenderTexture(RenderTexture target);

    /// <summary>Compiles a GLSL 330 shader; a null vertex source uses the default vertex stage
    /// (attributes vertexPosition, vertexTexCoord, vertexColor; uniform mvp; outputs fragTexCoord, fragColor; sampler texture0).
    /// Throws <see cref="InvalidOperationException"/> when it does not compile.</summary>
    Shader LoadShader(string name, string? vertexSource, string fragmentSource);
    Shader GetBuiltInShader(BuiltInShader kind);
    void ReleaseShader(Shader shader);
    /// <summary>Draws one invisible triangle with the shader so that the driver's first-use cost is paid now.</summary>
    void WarmUpShader(Shader shader);

    /// <summary>
    /// Draws indexed, textured, coloured triangles. positions, uvs and colours have one entry per vertex;
    /// indices come in threes. Throws <see cref="ArgumentException"/> on mismatched lengths or indices out of range.
    /// </summary>
    void DrawTriangles(in DrawCall call, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color32> colours, ReadOnlySpan<int> indices);

    /// <summary>Reads back the pixels of the current target (within a frame, before <see cref="EndFrame"/>).</summary>
    PixelImage ReadPixels();
    /// <summary>Writes the screen as it stands in the current frame to a PNG file.</summary>
    void SaveScreenshot(string path);
}
