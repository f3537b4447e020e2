/*
 * Stands in for a real backend by checking arguments and frame order, then appending a record of
 * the call to a list instead of drawing. BeginFrame empties the list and selects the screen; until
 * EndFrame, each state change updates the current target, viewport or scissor, and clears and
 * draws copy the values they need into their records. Textures live outside the frame cycle: their
 * bytes sit in a dictionary keyed by id from creation until release. Invalid calls throw before
 * anything is recorded.
 */
using System.Numerics;

namespace Platform.Engine.Graphics;

/// <summary>
/// Headless backend: keeps textures' pixels in memory and records each frame's state changes and draws
/// in <see cref="Commands"/> (cleared at <see cref="BeginFrame"/>), so that renderers can be tested without a window.
/// It rasterises nothing, so <see cref="ReadPixels"/> and <see cref="SaveScreenshot"/> are not supported.
/// </summary>
public sealed class NullGraphicsBackend : IGraphicsBackend
{
    private readonly List<GraphicsCommand> _commands = [];
    /// <summary>
    /// Holds an entry for each live texture, render textures included, so its count serves as
    /// LiveTextureCount and a lookup is valid once CheckAlive has passed.
    /// </summary>
    private readonly Dictionary<int, byte[]> _pixels = [];
    private readonly Dictionary<BuiltInShader, Shader> _builtIns = [];
    /// <summary>
    /// One counter serves textures and shaders and only goes up, so a released id is not handed out
    /// again and recorded ids stay unambiguous.
    /// </summary>
    private int _nextId = 1;
    private bool _inFrame;
    /// <summary>
    /// Target-wide after SelectTarget, then whatever SetViewport was given; it is stored as passed,
    /// without a bounds check.
    /// </summary>
    private PixelRect _viewport;
    private PixelRect? _scissor;

    /// <summary>
    /// Creates the built-in shaders up front, so they take the first ids and GetBuiltInShader is a
    /// plain lookup returning the same instance each time.
    /// </summary>
    public NullGraphicsBackend(int screenWidth = 1280, int screenHeight = 720)
    {
        Resize(screenWidth, screenHeight);
        foreach (var kind in Enum.GetValues<BuiltInShader>())
            _builtIns[kind] = new Shader(_nextId++, kind.ToString(), kind);
    }

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    public RenderTexture? RenderTarget { get; private set; }

    /// <summary>Calls of the current frame, in order.</summary>
    public IReadOnlyList<GraphicsCommand> Commands => _commands;
    /// <summary>Frames ended so far.</summary>
    public int FrameCount { get; private set; }
    public int LiveTextureCount => _pixels.Count;
    public IEnumerable<DrawTrianglesCommand> Draws => _commands.OfType<DrawTrianglesCommand>();

    /// <summary>Simulates a window resize.</summary>
    public void Resize(int width, int height)
    {
        // Only the size changes here: a viewport already selected keeps its old extent until the
        // screen is selected again.
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"screen size {width}x{height} is not positive");
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <summary>A copy of a texture's current pixels (render textures read as transparent, nothing is drawn into them).</summary>
    public PixelImage GetTexturePixels(Texture texture)
    {
        GraphicsValidation.CheckAlive(texture);
        // Cloned because UpdateTexture writes into the stored array in place, which would
        // otherwise alter an image handed out earlier.
        return new PixelImage(texture.Width, texture.Height, (byte[])_pixels[texture.Id].Clone());
    }

    public void BeginFrame()
    {
        if (_inFrame) throw new InvalidOperationException("BeginFrame called twice without EndFrame");
        _inFrame = true;
        _commands.Clear();
        // Goes through SelectTarget rather than SetRenderTarget, so the frame starts with an empty
        // command list.
        SelectTarget(null);
    }

    public void EndFrame()
    {
        // The target and the recorded commands are left in place, so a test can inspect the frame
        // until the next BeginFrame.
        RequireFrame();
        _inFrame = false;
        FrameCount++;
    }

    public void SetRenderTarget(RenderTexture? target)
    {
        RequireFrame();
        // Checked before selecting, so a released target leaves the current one unchanged.
        if (target is not null) GraphicsValidation.CheckAlive(target.Texture);
        SelectTarget(target);
        _commands.Add(new SetRenderTargetCommand(target?.Id));
    }

    public void SetViewport(PixelRect viewport)
    {
        RequireFrame();
        _viewport = viewport;
        _commands.Add(new SetViewportCommand(RenderTarget?.Id, viewport));
    }

    public void SetScissor(PixelRect? rect)
    {
        RequireFrame();
        _scissor = rect;
        _commands.Add(new SetScissorCommand(RenderTarget?.Id, rect));
    }

    public void Clear(Color32? colour, bool depth)
    {
        RequireFrame();
        _commands.Add(new ClearCommand(RenderTarget?.Id, _viewport, colour, depth));
    }

    public Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, TextureFilter filter = TextureFilter.Bilinear)
    {
        GraphicsValidation.CheckTextureData(width, height, rgba.Length);
        var texture = new Texture(_nextId++, width, height, filter, isRenderTexture: false);
        // Copied because the span's memory belongs to the caller and may be reused after the call.
        _pixels[texture.Id] = rgba.ToArray();
        return texture;
    }

    public void UpdateTexture(Texture texture, PixelRect region, ReadOnlySpan<byte> rgba)
    {
        GraphicsValidation.CheckRegion(texture, region, rgba.Length);
        var pixels = _pixels[texture.Id];
        var rowBytes = region.Width * 4;
        // Copies row by row, since the source is tightly packed while the texture's rows are
        // wider. With a texture 4 wide and a region at X 1, Y 2, Width 2, the first row's 8 bytes
        // land at (2 * 4 + 1) * 4 = 36 and the next row's at 52.
        for (var row = 0; row < region.Height; row++)
            rgba.Slice(row * rowBytes, rowBytes).CopyTo(pixels.AsSpan(((region.Y + row) * texture.Width + region.X) * 4));
    }

    public void SetTextureFilter(Texture texture, TextureFilter filter)
    {
        GraphicsValidation.CheckAlive(texture);
        texture.Filter = filter;
    }

    public void ReleaseTexture(Texture texture)
    {
        GraphicsValidation.CheckAlive(texture);
        // Releasing only the colour texture would leave its RenderTexture holding a dead one.
        if (texture.IsRenderTexture) throw new ArgumentException("release a render texture's colour through ReleaseRenderTexture", nameof(texture));
        Forget(texture);
    }

    public RenderTexture CreateRenderTexture(int width, int height, TextureFilter filter = TextureFilter.Bilinear)
    {
        // The byte count is computed from the size itself, so this call is here for the check that
        // both sides are positive.
        GraphicsValidation.CheckTextureData(width, height, width * height * 4);
        var texture = new Texture(_nextId++, width, height, filter, isRenderTexture: true);
        _pixels[texture.Id] = new byte[width * height * 4];
        return new RenderTexture(texture);
    }

    public void ReleaseRenderTexture(RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(target);
        GraphicsValidation.CheckAlive(target.Texture);
        // EndFrame does not reset RenderTarget, so the last target selected in a frame is refused
        // even after that frame has ended.
        if (ReferenceEquals(RenderTarget, target)) throw new InvalidOperationException($"{target} is the current render target");
        Forget(target.Texture);
    }

    public Shader LoadShader(string name, string? vertexSource, string fragmentSource)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // The source is not compiled; only a missing or blank fragment stage fails, with the
        // exception type the interface names for compile errors.
        if (string.IsNullOrWhiteSpace(fragmentSource)) throw new InvalidOperationException($"shader '{name}' has no fragment source");
        return new Shader(_nextId++, name, null);
    }

    public Shader GetBuiltInShader(BuiltInShader kind) => _builtIns[kind];

    public void ReleaseShader(Shader shader)
    {
        GraphicsValidation.CheckAlive(shader);
        // Built-ins are shared by all callers through the dictionary, so one release would break
        // every later draw with that shader.
        if (shader.BuiltIn is not null) throw new ArgumentException("built-in shaders are not released", nameof(shader));
        shader.IsReleased = true;
    }

    public void WarmUpShader(Shader shader) => GraphicsValidation.CheckAlive(shader);

    public void DrawTriangles(in DrawCall call, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color32> colours, ReadOnlySpan<int> indices)
    {
        RequireFrame();
        GraphicsValidation.CheckDrawCall(call);
        GraphicsValidation.CheckTriangles(positions, uvs, colours, indices);
        // The null test matters: on the screen RenderTarget?.Texture is null too, and an
        // untextured draw would otherwise count as reading its own target.
        if (call.Texture is not null && ReferenceEquals(call.Texture, RenderTarget?.Texture))
            throw new InvalidOperationException($"{RenderTarget} is drawn into and sampled at once");
        // Spans cannot outlive the call, and callers such as QuadBatcher clear and refill their
        // buffers, so the record takes copies. A null shader is recorded under the default
        // shader's name and null uniforms as an empty list.
        _commands.Add(new DrawTrianglesCommand(
            RenderTarget?.Id, _viewport, _scissor, call.Texture?.Id, call.Blend,
            (call.Shader ?? _builtIns[BuiltInShader.Default]).Name, call.Uniforms?.ToArray() ?? [], call.Transform, call.DepthTest, call.Stencil,
            positions.ToArray(), uvs.ToArray(), colours.ToArray(), indices.ToArray()));
    }

    public PixelImage ReadPixels() => throw new NotSupportedException("the null graphics backend draws no pixels");

    public void SaveScreenshot(string path) => throw new NotSupportedException("the null graphics backend draws no pixels");

    public void Dispose() => _pixels.Clear();

    /// <summary>
    /// Shared by BeginFrame and SetRenderTarget so that both reset the viewport and scissor alike;
    /// it records nothing itself.
    /// </summary>
    private void SelectTarget(RenderTexture? target)
    {
        RenderTarget = target;
        _viewport = new PixelRect(0, 0, target?.Width ?? ScreenWidth, target?.Height ?? ScreenHeight);
        _scissor = null;
    }

    private void Forget(Texture texture)
    {
        // The flag lives on the texture object, so every holder of the reference fails CheckAlive
        // from now on instead of missing the removed pixel entry.
        texture.IsReleased = true;
        _pixels.Remove(texture.Id);
    }

    private void RequireFrame()
    {
        if (!_inFrame) throw new InvalidOperationException("drawing happens between BeginFrame and EndFrame");
    }
}
