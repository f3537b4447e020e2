/*
 * Draws through raylib's rlgl batch, handing callers small handle objects whose ids lead, through
 * dictionaries, to the native textures, render textures and shaders. DrawTriangles validates a
 * call, has Bind apply blending, shader, uniforms, projection, depth and stencil when they differ
 * from the remembered draw, and then feeds the vertices to the batch in chunks. The batch draws
 * its queue later, with whatever GL state holds at that moment, so methods that change state draw
 * the queue first and reset _bound where the remembered draw no longer describes that state.
 * Drawing, clearing and reading back need BeginFrame before them and EndFrame after; creating and
 * releasing resources does not. The nested Gl class calls GL directly for clears, stencil state
 * and depth-stencil buffers.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlBlendMode = Raylib_cs.BlendMode;
using RlShader = Raylib_cs.Shader;
using RlTextureFilter = Raylib_cs.TextureFilter;

namespace Platform.Engine.Graphics;

/// <summary>
/// Draws through raylib's rlgl batch into the open window. Render textures are drawn with a flipped projection,
/// so they are stored top row first like every other texture and sample without special cases.
/// Needs an open raylib window (see Windowing.RaylibWindow).
/// </summary>
public sealed unsafe class RaylibGraphicsBackend : IGraphicsBackend
{
    private const int GlZero = 0, GlOne = 1, GlOneMinusSrcColor = 0x0301, GlSrcAlpha = 0x0302,
        GlOneMinusSrcAlpha = 0x0303, GlDstColor = 0x0306, GlFuncAdd = 0x8006;
    /// <summary>
    /// Clear combines these with a bitwise or, so a single glClear covers every buffer asked for.
    /// </summary>
    private const uint GlColorBufferBit = 0x4000, GlDepthBufferBit = 0x100, GlStencilBufferBit = 0x400;
    // Vertices per rlgl Begin/End, well under the batch's capacity and a multiple of 3.
    private const int ChunkVertices = 3000;
    // Padding rlgl may add before a new draw so quad indices stay aligned.
    private const int MaxVertexAlignment = 4;

    /// <summary>
    /// Keyed by the handle's own id, not the GL id. Render textures live in their own dictionary,
    /// so a lookup must first know which kind it has, as NativeTexture does.
    /// </summary>
    private readonly Dictionary<int, Texture2D> _textures = [];
    private readonly Dictionary<int, RenderTexture2D> _renderTextures = [];
    private readonly Dictionary<int, RlShader> _shaders = [];
    /// <summary>
    /// Locations by shader id, then uniform name. Names the shader lacks are cached too, with their
    /// negative location, so they are looked up once.
    /// </summary>
    private readonly Dictionary<int, Dictionary<string, int>> _uniformLocations = [];
    private readonly Dictionary<BuiltInShader, Shader> _builtIns = [];
    /// <summary>
    /// One counter serves textures, render textures and shaders, so no two handles share an id.
    /// </summary>
    private int _nextId = 1;
    private bool _inFrame;
    /// <summary>
    /// The draw whose state was last applied. Null forces the next Bind to apply everything again.
    /// </summary>
    private DrawCall? _bound;
    /// <summary>
    /// Kept with a top-left origin; GlY converts it only when it is passed to GL. The same holds
    /// for _scissor, where null means no clipping.
    /// </summary>
    private PixelRect _viewport;
    private PixelRect? _scissor;
    /// <summary>
    /// Made by the first warm-up and reused. It sits in _renderTextures like any other, so Dispose
    /// unloads it there.
    /// </summary>
    private RenderTexture? _warmUpTarget;
    private bool _disposed;

    public RaylibGraphicsBackend()
    {
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the raylib graphics backend needs an open window");
        // raylib's own shader is only registered: Compile treats its id as a sign of failure and
        // would throw.
        _builtIns[BuiltInShader.Default] = Register(new RlShader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() }, "Default", BuiltInShader.Default);
        _builtIns[BuiltInShader.GrayScale] = Compile("GrayScale", null, BuiltInShaderSources.GrayScaleFragment, BuiltInShader.GrayScale);
        _builtIns[BuiltInShader.AlphaMask] = Compile("AlphaMask", BuiltInShaderSources.AlphaMaskVertex, BuiltInShaderSources.AlphaMaskFragment, BuiltInShader.AlphaMask);
        _builtIns[BuiltInShader.AlphaClip] = Compile("AlphaClip", null, BuiltInShaderSources.AlphaClipFragment, BuiltInShader.AlphaClip);
        _builtIns[BuiltInShader.GaussianBlur] = Compile("GaussianBlur", null, BuiltInShaderSources.GaussianBlurFragment, BuiltInShader.GaussianBlur);
    }

    public int ScreenWidth => Raylib.GetRenderWidth();
    public int ScreenHeight => Raylib.GetRenderHeight();
    public RenderTexture? RenderTarget { get; private set; }

    public void BeginFrame()
    {
        if (_inFrame) throw new InvalidOperationException("BeginFrame called twice without EndFrame");
        _inFrame = true;
        Raylib.BeginDrawing();
        // Render textures use a projection flipped in y, which reverses the winding of triangles;
        // with culling on, the same quad could show on the screen and vanish in a render texture.
        Rlgl.DisableBackfaceCulling();
        RenderTarget = null;
        ResetTargetState();
    }

    public void EndFrame()
    {
        RequireFrame();
        // The queue is drawn while its target is still bound; after EndTextureMode it would land
        // on the screen.
        Rlgl.DrawRenderBatchActive();
        if (RenderTarget is not null) Raylib.EndTextureMode();
        RenderTarget = null;
        // Scissor, depth and stencil state are switched off so that the last draw's settings do
        // not carry over into EndDrawing or the next frame.
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Gl.ApplyStencil(StencilMode.Off);
        _inFrame = false;
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Null selects the screen. Each call, even with the target already set, resets the viewport to
    /// the full target and drops the scissor, so callers set those two afterwards.
    /// </summary>
    public void SetRenderTarget(RenderTexture? target)
    {
        RequireFrame();
        if (target is not null) GraphicsValidation.CheckAlive(target.Texture);
        // Queued vertices belong to the old target and must be drawn before it is unbound.
        Rlgl.DrawRenderBatchActive();
        if (RenderTarget is not null) Raylib.EndTextureMode();
        RenderTarget = target;
        if (target is not null) Raylib.BeginTextureMode(_renderTextures[target.Id]);
        // Runs after RenderTarget is assigned, because the new viewport's size is read from it.
        ResetTargetState();
    }

    public void SetViewport(PixelRect viewport)
    {
        RequireFrame();
        if (viewport.Width <= 0 || viewport.Height <= 0) throw new ArgumentOutOfRangeException(nameof(viewport), $"viewport {viewport} is empty");
        Rlgl.DrawRenderBatchActive();
        _viewport = viewport;
        // With a screen 600 pixels high, a viewport at Y 20 and height 50 has Bottom 70 and is
        // passed to GL as 530. In a render texture it stays 20.
        Rlgl.Viewport(viewport.X, GlY(viewport), viewport.Width, viewport.Height);
        _bound = null;
    }

    public void SetScissor(PixelRect? rect)
    {
        RequireFrame();
        // Drawn first so that earlier quads are clipped by the old rectangle. _bound stays as it
        // is, since the scissor is not among the things Bind applies.
        Rlgl.DrawRenderBatchActive();
        _scissor = rect;
        ApplyScissor(rect);
    }

    public void Clear(Color32? colour, bool depth)
    {
        RequireFrame();
        if (colour is null && !depth) return;
        // What was queued before the clear must be drawn before it, or it would appear on top of
        // the cleared area.
        Rlgl.DrawRenderBatchActive();
        // A stencil-only draw leaves colour writes off, which glClear obeys; the next draw binds its state afresh.
        Gl.ApplyStencil(StencilMode.Off);
        _bound = null;
        // glClear ignores the viewport, so a partial viewport clears through the scissor.
        var clip = Intersect(_viewport, _scissor);
        // If viewport and scissor do not overlap, this rectangle has zero size and the clear
        // touches no pixel.
        ApplyScissor(clip);
        if (colour is { } c) Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        if (depth)
        {
            // glClear obeys the write masks. The depth mask may be off, and a stencil Test draw
            // leaves the stencil mask at 0, so both are opened before clearing.
            Rlgl.EnableDepthMask();
            Gl.StencilMask(0xFF);
        }
        // Colour alone gives 0x4000, depth alone 0x100 | 0x400 = 0x500, and both 0x4500. Depth and
        // stencil are always cleared together.
        Gl.Clear((colour is null ? 0 : GlColorBufferBit) | (depth ? GlDepthBufferBit | GlStencilBufferBit : 0));
        // Puts the caller's scissor back; the clip used above was never stored in _scissor.
        ApplyScissor(_scissor);
    }

    public Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, TextureFilter filter = TextureFilter.Bilinear)
    {
        GraphicsValidation.CheckTextureData(width, height, rgba.Length);
        uint id;
        // The span is pinned only for the upload, which copies the pixels to the GPU. The texture
        // has a single mipmap level.
        fixed (byte* data = rgba) id = Rlgl.LoadTexture(data, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) throw new InvalidOperationException($"the GPU refused a {width}x{height} texture");
        var native = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureWrap(native, TextureWrap.Clamp);
        Raylib.SetTextureFilter(native, ToRaylib(filter));
        var texture = new Texture(_nextId++, width, height, filter, isRenderTexture: false);
        _textures[texture.Id] = native;
        return texture;
    }

    public void UpdateTexture(Texture texture, PixelRect region, ReadOnlySpan<byte> rgba)
    {
        GraphicsValidation.CheckRegion(texture, region, rgba.Length);
        if (texture.IsRenderTexture) throw new ArgumentException("render textures are drawn into, not uploaded to", nameof(texture));
        // Queued quads may sample this texture and must still see its old pixels.
        Rlgl.DrawRenderBatchActive();
        fixed (byte* data = rgba)
            Rlgl.UpdateTexture(_textures[texture.Id].Id, region.X, region.Y, region.Width, region.Height, PixelFormat.UncompressedR8G8B8A8, data);
    }

    public void SetTextureFilter(Texture texture, TextureFilter filter)
    {
        GraphicsValidation.CheckAlive(texture);
        // The filter belongs to the texture, not to a draw, so quads already queued would
        // otherwise be sampled with the new one.
        Rlgl.DrawRenderBatchActive();
        Raylib.SetTextureFilter(NativeTexture(texture), ToRaylib(filter));
        texture.Filter = filter;
    }

    public void ReleaseTexture(Texture texture)
    {
        GraphicsValidation.CheckAlive(texture);
        if (texture.IsRenderTexture) throw new ArgumentException("release a render texture's colour through ReleaseRenderTexture", nameof(texture));
        // The queue may still refer to this texture's GL id, so it is drawn before the texture is
        // deleted.
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(_textures[texture.Id]);
        _textures.Remove(texture.Id);
        texture.IsReleased = true;
    }

    public RenderTexture CreateRenderTexture(int width, int height, TextureFilter filter = TextureFilter.Bilinear)
    {
        // There is no pixel data here, so the length passed is the one RGBA data of this size
        // would have.
        GraphicsValidation.CheckTextureData(width, height, width * height * 4);
        var native = WithFramebufferKept(() =>
        {
            // When AttachDepthStencil succeeds it has deleted raylib's depth buffer, so the
            // struct's depth id is replaced by the new one before it is stored.
            var made = Raylib.LoadRenderTexture(width, height);
            // raylib gives render textures depth only; masks need a stencil as well.
            if (made.Id != 0 && Gl.AttachDepthStencil(made.Id, made.Depth.Id, width, height) is { } depthStencil) made.Depth.Id = depthStencil;
            return made;
        });
        if (native.Id == 0) throw new InvalidOperationException($"the GPU refused a {width}x{height} render texture");
        Raylib.SetTextureWrap(native.Texture, TextureWrap.Clamp);
        Raylib.SetTextureFilter(native.Texture, ToRaylib(filter));
        // The entry is stored under target.Id but NativeTexture finds it by the colour texture's
        // id, so the two must stay equal.
        var target = new RenderTexture(new Texture(_nextId++, width, height, filter, isRenderTexture: true));
        _renderTextures[target.Id] = native;
        return target;
    }

    public void ReleaseRenderTexture(RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(target);
        GraphicsValidation.CheckAlive(target.Texture);
        // Deleting the bound framebuffer would leave later draws without their target, so callers
        // must switch to another one first.
        if (ReferenceEquals(RenderTarget, target)) throw new InvalidOperationException($"{target} is the current render target");
        var native = _renderTextures[target.Id];
        // The lambda returns 0 only because WithFramebufferKept expects a result.
        WithFramebufferKept(() =>
        {
            Raylib.UnloadRenderTexture(native);
            return 0;
        });
        _renderTextures.Remove(target.Id);
        target.Texture.IsReleased = true;
    }

    /// <summary>
    /// A null vertexSource makes raylib use its default vertex shader. Failure to compile or link
    /// throws in Compile.
    /// </summary>
    public Shader LoadShader(string name, string? vertexSource, string fragmentSource)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (string.IsNullOrWhiteSpace(fragmentSource)) throw new InvalidOperationException($"shader '{name}' has no fragment source");
        return Compile(name, vertexSource, fragmentSource, null);
    }

    public Shader GetBuiltInShader(BuiltInShader kind) => _builtIns[kind];

    public void ReleaseShader(Shader shader)
    {
        GraphicsValidation.CheckAlive(shader);
        if (shader.BuiltIn is not null) throw new ArgumentException("built-in shaders are not released", nameof(shader));
        Rlgl.DrawRenderBatchActive();
        // Forgetting the bound draw makes the next one set a shader that still exists.
        if (ReferenceEquals(_bound?.Shader, shader)) _bound = null;
        Raylib.UnloadShader(_shaders[shader.Id]);
        _shaders.Remove(shader.Id);
        _uniformLocations.Remove(shader.Id);
        shader.IsReleased = true;
    }

    /// <summary>
    /// Draws one small triangle off-screen, so that any work the GL driver puts off until a
    /// shader's first use happens here. Works both inside and outside a frame.
    /// </summary>
    public void WarmUpShader(Shader shader)
    {
        GraphicsValidation.CheckAlive(shader);
        var wasInFrame = _inFrame;
        // Saved before SetRenderTarget below, which resets the viewport and the scissor.
        var (target, viewport, scissor) = (RenderTarget, _viewport, _scissor);
        // Render-texture drawing works outside BeginDrawing, so a warm-up between frames presents nothing.
        _inFrame = true;
        _warmUpTarget ??= CreateRenderTexture(1, 1);
        SetRenderTarget(_warmUpTarget);
        Span<Vector3> positions = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)];
        Span<Vector2> uvs = [default, default, default];
        Span<Color32> colours = [Color32.White, Color32.White, Color32.White];
        DrawTriangles(new DrawCall(null, Projection2D.Pixels(1, 1), BlendMode.Normal, shader), positions, uvs, colours, [0, 1, 2]);
        if (wasInFrame)
        {
            // The target comes first because setting it resets the other two. The viewport is then
            // set only if it was not the full target.
            SetRenderTarget(target);
            if (viewport != _viewport) SetViewport(viewport);
            if (scissor is not null) SetScissor(scissor);
            return;
        }
        // Outside a frame there is no EndFrame to finish the work, so the triangle is drawn and
        // the texture mode closed here, in that order.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        RenderTarget = null;
        _bound = null;
        _inFrame = false;
    }

    public void DrawTriangles(in DrawCall call, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color32> colours, ReadOnlySpan<int> indices)
    {
        RequireFrame();
        GraphicsValidation.CheckDrawCall(call);
        GraphicsValidation.CheckTriangles(positions, uvs, colours, indices);
        // An empty draw returns before Bind, so it neither draws the queue nor changes state.
        if (indices.Length == 0) return;
        if (call.Texture is not null && ReferenceEquals(call.Texture, RenderTarget?.Texture))
            throw new InvalidOperationException($"{RenderTarget} is drawn into and sampled at once");

        var hasSamplers = Bind(call);
        // Without a texture, rlgl's default white pixel is sampled, which leaves the vertex
        // colours unchanged.
        var textureId = call.Texture is null ? Rlgl.GetTextureIdDefault() : NativeTexture(call.Texture).Id;
        // 7002 indices go out as 3000, 3000 and 1002. ChunkVertices must stay a multiple of 3, or
        // a triangle would be split between two Begin/End pairs.
        for (var start = 0; start < indices.Length; start += ChunkVertices)
        {
            var chunk = indices.Slice(start, Math.Min(ChunkVertices, indices.Length - start));
            // A batch flush resets the extra texture slots, so they are set again after one.
            if (Rlgl.CheckRenderBatchLimit(chunk.Length + MaxVertexAlignment) && hasSamplers) ApplyUniforms(call);
            // A texture change opens a new rlgl draw whose mode is left at quads, and Begin on a new mode resets the
            // texture: the texture is set before and after Begin so the draw ends up as triangles on it.
            Rlgl.SetTexture(textureId);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(textureId);
            // Indices are resolved here and each one sends a full vertex, so a quad with 4 corners
            // and 6 indices becomes 6 vertices.
            foreach (var index in chunk)
            {
                var c = colours[index];
                var uv = uvs[index];
                var p = positions[index];
                // Colour and UV go before the position: Vertex3f is what adds the vertex, taking
                // the colour and UV current at that moment.
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(uv.X, uv.Y);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
            Rlgl.End();
        }
        // Extra textures stay in their slots only until the batch is drawn. Drawing now uses them
        // while they are set, and clearing _bound makes the next draw set its own.
        if (hasSamplers)
        {
            Rlgl.DrawRenderBatchActive();
            _bound = null;
        }
    }

    public PixelImage ReadPixels()
    {
        RequireFrame();
        Rlgl.DrawRenderBatchActive();
        var image = RenderTarget is null ? Raylib.LoadImageFromScreen() : Raylib.LoadImageFromTexture(_renderTextures[RenderTarget.Id].Texture);
        try
        {
            // The copy below counts 4 bytes a pixel, so other formats are converted first.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            // The pixels are copied into managed memory because the native image is freed in the
            // finally block.
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new PixelImage(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void SaveScreenshot(string path)
    {
        RequireFrame();
        ArgumentException.ThrowIfNullOrEmpty(path);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // raylib picks the file format from the path's extension and reports failure only by
            // returning false, which is turned into an exception here.
            if (!Raylib.ExportImage(image, path)) throw new IOException($"screenshot could not be written to '{path}'");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Once the window is closed its GL context is gone, and unload calls would have nothing to
        // work on.
        if (!Raylib.IsWindowReady()) return;
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        foreach (var t in _renderTextures.Values) Raylib.UnloadRenderTexture(t);
        // The default shader was only registered here and belongs to raylib, so it is left alone.
        foreach (var (id, s) in _shaders)
            if (id != _builtIns[BuiltInShader.Default].Id) Raylib.UnloadShader(s);
        _textures.Clear();
        _renderTextures.Clear();
        _shaders.Clear();
    }

    /// <summary>Applies everything but the texture when it differs from the last draw; true when the call has extra samplers.</summary>
    private bool Bind(in DrawCall call)
    {
        var hasSamplers = HasSamplers(call.Uniforms);
        // This early return is what lets consecutive draws with equal state share one batch. The
        // texture is left to DrawTriangles, which sets it for every chunk.
        if (_bound is { } bound && bound.SharesStateWith(call)) return hasSamplers;
        // Vertices queued so far need the old state, so they are drawn before any of it changes.
        Rlgl.DrawRenderBatchActive();
        ApplyBlend(call.Blend);
        var shader = _shaders[(call.Shader ?? _builtIns[BuiltInShader.Default]).Id];
        Rlgl.SetShader(shader.Id, shader.Locs);
        ApplyUniforms(call);
        // The scale comes after the transform, so a point that would land at clip y 0.5 lands at
        // -0.5. This flip is what stores render textures top row first.
        var projection = RenderTarget is null ? call.Transform : call.Transform * Matrix4x4.CreateScale(1, -1, 1);
        // System.Numerics keeps translation in the last row and raylib in the last column, hence
        // the transpose. Matrix uniforms need it as well.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        // The call's transform already goes all the way to clip space, so the model-view matrix
        // must add nothing.
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        if (call.DepthTest)
        {
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
        }
        else
        {
            // The depth mask needs no change here, as GL writes no depth while the test is off.
            Rlgl.DisableDepthTest();
        }
        Gl.ApplyStencil(call.Stencil);
        _bound = call;
        return hasSamplers;
    }

    private static bool HasSamplers(IReadOnlyList<ShaderUniform>? uniforms)
    {
        if (uniforms is null) return false;
        for (var i = 0; i < uniforms.Count; i++)
            if (uniforms[i].Kind == ShaderValueKind.Texture) return true;
        return false;
    }

    private void ApplyUniforms(in DrawCall call)
    {
        var shaderHandle = call.Shader ?? _builtIns[BuiltInShader.Default];
        // Uniform values stay in the shader program between draws. Defaults go first to wipe out
        // what an earlier draw set, then the call's own values override them. Shaders without a
        // BuiltIn kind have no defaults, so a uniform left out of a call keeps its last value.
        if (shaderHandle.BuiltIn is { } kind) ApplyUniforms(shaderHandle, BuiltInShaderSources.Defaults(kind));
        if (call.Uniforms is not null) ApplyUniforms(shaderHandle, call.Uniforms);
    }

    private void ApplyUniforms(Shader shaderHandle, IReadOnlyList<ShaderUniform> uniforms)
    {
        if (uniforms.Count == 0) return;
        var shader = _shaders[shaderHandle.Id];
        var locations = _uniformLocations[shaderHandle.Id];
        for (var i = 0; i < uniforms.Count; i++)
        {
            var uniform = uniforms[i];
            if (!locations.TryGetValue(uniform.Name, out var location))
                locations[uniform.Name] = location = Raylib.GetShaderLocation(shader, uniform.Name);
            // A negative location means the shader has no such uniform, or the GLSL compiler
            // dropped it as unused; the value is skipped silently.
            if (location < 0) continue;
            var v = uniform.Vector;
            switch (uniform.Kind)
            {
                // Smaller kinds share the Vector4 field: a float is read from X, a Vector2 from X
                // and Y, a Vector3 from X, Y and Z.
                case ShaderValueKind.Float: Raylib.SetShaderValue(shader, location, v.X, ShaderUniformDataType.Float); break;
                case ShaderValueKind.Vector2: Raylib.SetShaderValue(shader, location, new Vector2(v.X, v.Y), ShaderUniformDataType.Vec2); break;
                case ShaderValueKind.Vector3: Raylib.SetShaderValue(shader, location, new Vector3(v.X, v.Y, v.Z), ShaderUniformDataType.Vec3); break;
                case ShaderValueKind.Vector4: Raylib.SetShaderValue(shader, location, v, ShaderUniformDataType.Vec4); break;
                case ShaderValueKind.Matrix: Raylib.SetShaderValueMatrix(shader, location, Matrix4x4.Transpose(uniform.Matrix)); break;
                case ShaderValueKind.Texture: Raylib.SetShaderValueTexture(shader, location, NativeTexture(uniform.Texture!)); break;
            }
        }
    }

    private static void ApplyBlend(BlendMode blend)
    {
        // The result is source x src + target x dst. Normal with source 1 at alpha 0.5 over 0.2
        // gives 0.5 + 0.1 = 0.6; Multiply with an opaque 0.5 over 0.8 gives 0.4 + 0 = 0.4.
        var (src, dst) = blend switch
        {
            BlendMode.Normal => (GlSrcAlpha, GlOneMinusSrcAlpha),
            BlendMode.Premultiplied => (GlOne, GlOneMinusSrcAlpha),
            BlendMode.Additive => (GlSrcAlpha, GlOne),
            BlendMode.Multiply => (GlDstColor, GlOneMinusSrcAlpha),
            BlendMode.Screen => (GlOne, GlOneMinusSrcColor),
            BlendMode.Opaque => (GlOne, GlZero),
            _ => throw new ArgumentOutOfRangeException(nameof(blend), blend, "unknown blend mode"),
        };
        // Alpha always accumulates coverage ("over"), so render textures composite correctly later.
        var (srcAlpha, dstAlpha) = blend == BlendMode.Opaque ? (GlOne, GlZero) : (GlOne, GlOneMinusSrcAlpha);
        // Alpha 0.5 over alpha 0.5 gives 0.5 + 0.5 x 0.5 = 0.75; Normal's colour factors would
        // give only 0.5. The factors are set before the mode because SetBlendMode is what sends
        // them to GL.
        Rlgl.SetBlendFactorsSeparate(src, dst, srcAlpha, dstAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(RlBlendMode.CustomSeparate);
    }

    /// <summary>
    /// Runs a raylib call that binds framebuffers and leaves the screen's bound: what was queued is drawn first and
    /// the current render target is bound again after.
    /// </summary>
    private T WithFramebufferKept<T>(Func<T> work)
    {
        Rlgl.DrawRenderBatchActive();
        var result = work();
        if (RenderTarget is not null) Rlgl.EnableFramebuffer(_renderTextures[RenderTarget.Id].Id);
        return result;
    }

    private void ResetTargetState()
    {
        // Reads RenderTarget, so callers assign that first. Without one, the screen's size is
        // used.
        _viewport = new PixelRect(0, 0, RenderTarget?.Width ?? ScreenWidth, RenderTarget?.Height ?? ScreenHeight);
        Rlgl.Viewport(0, 0, _viewport.Width, _viewport.Height);
        _scissor = null;
        Rlgl.DisableScissorTest();
        // The projection depends on whether a render texture is the target, so state bound for the
        // previous target cannot be reused.
        _bound = null;
    }

    /// <summary>
    /// Does not touch _scissor, which lets Clear apply a temporary rectangle and restore the
    /// caller's afterwards.
    /// </summary>
    private void ApplyScissor(PixelRect? rect)
    {
        if (rect is not { } r)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        Rlgl.EnableScissorTest();
        // GL rejects negative sizes and would keep the old rectangle, so they are raised to 0,
        // which clips everything.
        Rlgl.Scissor(r.X, GlY(r), Math.Max(0, r.Width), Math.Max(0, r.Height));
    }

    /// <summary>
    /// (0, 0, 100, 100) and (80, 50, 40, 40) give (80, 50, 20, 40). Rectangles that do not meet
    /// give a width or height of 0, never a negative one, and a null b returns a unchanged.
    /// </summary>
    private static PixelRect Intersect(PixelRect a, PixelRect? b)
    {
        if (b is not { } r) return a;
        var x = Math.Max(a.X, r.X);
        var y = Math.Max(a.Y, r.Y);
        return new PixelRect(x, y, Math.Max(0, Math.Min(a.Right, r.Right) - x), Math.Max(0, Math.Min(a.Bottom, r.Bottom) - y));
    }

    // GL counts rows from the bottom of the screen; render textures are drawn flipped, so their rows count from the top.
    private int GlY(PixelRect rect) => RenderTarget is null ? ScreenHeight - rect.Bottom : rect.Y;

    private Texture2D NativeTexture(Texture texture) =>
        texture.IsRenderTexture ? _renderTextures[texture.Id].Texture : _textures[texture.Id];

    private Shader Compile(string name, string? vertexSource, string fragmentSource, BuiltInShader? builtIn)
    {
        RlShader native;
        // The UTF-8 buffers hold native memory that raylib reads during the load, so they must not
        // be disposed before it returns.
        using (var fs = fragmentSource.ToUtf8Buffer())
        {
            if (vertexSource is null)
            {
                native = Raylib.LoadShaderFromMemory(null, fs.AsPointer());
            }
            else
            {
                using var vs = vertexSource.ToUtf8Buffer();
                native = Raylib.LoadShaderFromMemory(vs.AsPointer(), fs.AsPointer());
            }
        }
        // raylib can answer a failed compile with its default shader instead of id 0, so both
        // count as failure.
        if (native.Id == 0 || native.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"shader '{name}' did not compile or link (the GLSL error is in the raylib log)");
        return Register(native, name, builtIn);
    }

    private Shader Register(RlShader native, string name, BuiltInShader? builtIn)
    {
        var shader = new Shader(_nextId++, name, builtIn);
        _shaders[shader.Id] = native;
        // Every registered shader needs this entry, since ApplyUniforms indexes it without a
        // check. Ordinal comparison matches GLSL, where names are case-sensitive.
        _uniformLocations[shader.Id] = new Dictionary<string, int>(StringComparer.Ordinal);
        return shader;
    }

    private static RlTextureFilter ToRaylib(TextureFilter filter) => filter == TextureFilter.Point ? RlTextureFilter.Point : RlTextureFilter.Bilinear;

    private void RequireFrame()
    {
        if (!_inFrame) throw new InvalidOperationException("drawing happens between BeginFrame and EndFrame");
    }

    /// <summary>
    /// The few GL calls rlgl lacks, straight from the GL library: clearing colour, depth and stencil apart, and the
    /// stencil state. Without the library (no GL context) clears fall back to rlgl's and stencil calls do nothing.
    /// </summary>
    private static class Gl
    {
        private const uint StencilTest = 0x0B90, Equal = 0x0202, Keep = 0x1E00, Increment = 0x1E02, Decrement = 0x1E03;

        /// <summary>
        /// Must stay above the function pointers: static fields are initialised in textual order
        /// and Export reads Library.
        /// </summary>
        private static readonly nint Library = Open();
        private static readonly delegate* unmanaged<uint, void> ClearFunction = (delegate* unmanaged<uint, void>)Export("glClear");
        private static readonly delegate* unmanaged<uint, void> EnableFunction = (delegate* unmanaged<uint, void>)Export("glEnable");
        private static readonly delegate* unmanaged<uint, void> DisableFunction = (delegate* unmanaged<uint, void>)Export("glDisable");
        private static readonly delegate* unmanaged<uint, int, uint, void> StencilFuncFunction = (delegate* unmanaged<uint, int, uint, void>)Export("glStencilFunc");
        private static readonly delegate* unmanaged<uint, uint, uint, void> StencilOpFunction = (delegate* unmanaged<uint, uint, uint, void>)Export("glStencilOp");
        private static readonly delegate* unmanaged<uint, void> StencilMaskFunction = (delegate* unmanaged<uint, void>)Export("glStencilMask");
        private static readonly delegate* unmanaged<byte, byte, byte, byte, void> ColorMaskFunction = (delegate* unmanaged<byte, byte, byte, byte, void>)Export("glColorMask");

        public static void Clear(uint mask)
        {
            if (ClearFunction != null) ClearFunction(mask);
            else Rlgl.ClearScreenBuffers();
        }

        public static void StencilMask(uint mask)
        {
            if (StencilMaskFunction != null) StencilMaskFunction(mask);
        }

        public static void ApplyStencil(StencilMode mode)
        {
            if (EnableFunction == null || StencilFuncFunction == null || StencilOpFunction == null || ColorMaskFunction == null) return;
            // The colour mask is set in every mode, Off included, so colour writes return after a
            // stencil-only draw.
            var colour = mode.StencilOnly ? (byte)0 : (byte)1;
            ColorMaskFunction(colour, colour, colour, colour);
            if (mode.Action == StencilAction.Off)
            {
                DisableFunction(StencilTest);
                return;
            }
            EnableFunction(StencilTest);
            // A pixel passes only where its stored stencil value equals Reference, compared over
            // all 8 bits.
            StencilFuncFunction(Equal, mode.Reference, 0xFF);
            var pass = mode.Action switch
            {
                StencilAction.Increment => Increment,
                StencilAction.Decrement => Decrement,
                _ => Keep,
            };
            // Only passing pixels change. Increment with Reference 0 turns covered pixels to 1, a
            // Test with Reference 1 then draws only there, and Decrement with Reference 1 returns
            // them to 0. Overlapping triangles in one Increment draw count once, as the value no
            // longer equals Reference after the first.
            StencilOpFunction(Keep, Keep, pass);
            StencilMask(mode.Action == StencilAction.Test ? 0u : 0xFFu);
        }

        private static readonly delegate* unmanaged<int, uint*, void> GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Export("glGenRenderbuffers");
        private static readonly delegate* unmanaged<int, uint*, void> DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Export("glDeleteRenderbuffers");
        private static readonly delegate* unmanaged<uint, uint, void> BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Export("glBindRenderbuffer");
        private static readonly delegate* unmanaged<uint, uint, int, int, void> RenderbufferStorage = (delegate* unmanaged<uint, uint, int, int, void>)Export("glRenderbufferStorage");
        private static readonly delegate* unmanaged<uint, uint, void> BindFramebuffer = (delegate* unmanaged<uint, uint, void>)Export("glBindFramebuffer");
        private static readonly delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Export("glFramebufferRenderbuffer");

        /// <summary>Replaces a framebuffer's depth renderbuffer by a depth-and-stencil one; its id, or null when GL lacks the calls.</summary>
        public static uint? AttachDepthStencil(uint framebuffer, uint oldDepth, int width, int height)
        {
            const uint Renderbuffer = 0x8D41, Framebuffer = 0x8D40, Depth24Stencil8 = 0x88F0, DepthStencilAttachment = 0x821A;
            // Null tells CreateRenderTexture to keep the depth buffer raylib made; nothing has
            // been changed at this point.
            if (GenRenderbuffers == null || DeleteRenderbuffers == null || BindRenderbuffer == null || RenderbufferStorage == null
                || BindFramebuffer == null || FramebufferRenderbuffer == null) return null;
            uint id;
            GenRenderbuffers(1, &id);
            BindRenderbuffer(Renderbuffer, id);
            RenderbufferStorage(Renderbuffer, Depth24Stencil8, width, height);
            BindRenderbuffer(Renderbuffer, 0);
            BindFramebuffer(Framebuffer, framebuffer);
            FramebufferRenderbuffer(Framebuffer, DepthStencilAttachment, Renderbuffer, id);
            // Leaves framebuffer 0 bound, whatever was bound before, so this must run inside
            // WithFramebufferKept.
            BindFramebuffer(Framebuffer, 0);
            // The old depth buffer is deleted only after the new one has taken its place in the
            // framebuffer.
            if (oldDepth != 0) DeleteRenderbuffers(1, &oldDepth);
            return id;
        }

        private static nint Open()
        {
            // Names are tried in order and the first that loads wins. On Linux the versioned name
            // comes first because the plain one is often installed only with development packages.
            string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
                : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
                : ["libGL.so.1", "libGL.so"];
            foreach (var name in names)
                if (NativeLibrary.TryLoad(name, out var library)) return library;
            return 0;
        }

        /// <summary>
        /// A missing library or function gives 0, which becomes a null function pointer for callers
        /// to test.
        /// </summary>
        private static nint Export(string name) =>
            Library != 0 && NativeLibrary.TryGetExport(Library, name, out var address) ? address : 0;
    }
}
