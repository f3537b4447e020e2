/*
 * Hands each request that creates, changes, looks up or frees a texture, render texture or shader
 * to an inner null backend, and makes clears, viewports, scissors and triangle submissions empty
 * calls. Code measured on top of it therefore still gets real resource objects, while its draw
 * calls cost next to nothing. The current render target is the only frame state held here.
 */
using System.Numerics;
using Platform.Engine.Graphics;

namespace Zorv.Bench;

/// <summary>
/// The null backend's resources without its recording of every draw, so that a measurement sees the engine's own
/// time and allocations only.
/// </summary>
internal sealed class DiscardingGraphicsBackend(int width, int height) : IGraphicsBackend
{
    /// <summary>
    /// Owned here: Dispose passes on to it, and the screen size is read back from it.
    /// </summary>
    private readonly NullGraphicsBackend _resources = new(width, height);

    public int ScreenWidth => _resources.ScreenWidth;
    public int ScreenHeight => _resources.ScreenHeight;
    /// <summary>
    /// Tracked in this class because the inner backend is not told when the target changes.
    /// </summary>
    public RenderTexture? RenderTarget { get; private set; }

    /// <summary>
    /// Clears a target left over from the frame before, so that a frame starts with null even if
    /// the caller did not restore it.
    /// </summary>
    public void BeginFrame() => RenderTarget = null;
    public void EndFrame() { }
    public void SetRenderTarget(RenderTexture? target) => RenderTarget = target;
    public void SetViewport(PixelRect viewport) { }
    public void SetScissor(PixelRect? rect) { }
    public void Clear(Color32? colour, bool depth) { }
    public Texture CreateTexture(int w, int h, ReadOnlySpan<byte> rgba, TextureFilter filter = TextureFilter.Bilinear) => _resources.CreateTexture(w, h, rgba, filter);
    public void UpdateTexture(Texture texture, PixelRect region, ReadOnlySpan<byte> rgba) => _resources.UpdateTexture(texture, region, rgba);
    public void SetTextureFilter(Texture texture, TextureFilter filter) => _resources.SetTextureFilter(texture, filter);
    public void ReleaseTexture(Texture texture) => _resources.ReleaseTexture(texture);
    public RenderTexture CreateRenderTexture(int w, int h, TextureFilter filter = TextureFilter.Bilinear) => _resources.CreateRenderTexture(w, h, filter);
    public void ReleaseRenderTexture(RenderTexture target) => _resources.ReleaseRenderTexture(target);
    public Shader LoadShader(string name, string? vertexSource, string fragmentSource) => _resources.LoadShader(name, vertexSource, fragmentSource);
    public Shader GetBuiltInShader(BuiltInShader kind) => _resources.GetBuiltInShader(kind);
    public void ReleaseShader(Shader shader) => _resources.ReleaseShader(shader);
    public void WarmUpShader(Shader shader) { }
    public void DrawTriangles(in DrawCall call, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color32> colours, ReadOnlySpan<int> indices) { }
    /// <summary>
    /// Throws instead of returning a blank image, since there are no pixels that a caller could
    /// sensibly use.
    /// </summary>
    public PixelImage ReadPixels() => throw new NotSupportedException("nothing is drawn");
    public void SaveScreenshot(string path) => throw new NotSupportedException("nothing is drawn");
    public void Dispose() => _resources.Dispose();
}
