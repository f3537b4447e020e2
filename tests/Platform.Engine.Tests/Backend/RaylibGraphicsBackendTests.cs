/*
 * Draws small scenes in a real window through the Raylib graphics backend and compares the pixels
 * that come back with colours worked out by hand. Creation and release of GPU objects go through
 * fixture.Run, and drawing goes through fixture.DrawFrame, which returns the finished frame for
 * sampling. Checks on a render texture have to run inside the frame, while that texture is still
 * the current target. Quad sends rectangles through QuadBatcher, while Triangles calls
 * DrawTriangles directly to control the vertex counts. The window and graphics object are shared
 * between tests, so textures and render textures made here are released at the end of the test.
 */
using System.Numerics;
using Platform.Engine.Graphics;
using Platform.Engine.Graphics.Text;

namespace Platform.Engine.Tests.Backend;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// they draw through the same window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibGraphicsBackendTests(WindowFixture fixture)
{
    private const int W = WindowFixture.Width, H = WindowFixture.Height;
    /// <summary>
    /// These corners span the whole texture, so a quad shows its texture exactly once.
    /// </summary>
    private static readonly Vector2 UvMin = Vector2.Zero, UvMax = Vector2.One;

    /// <summary>
    /// Fills a row-major RGBA image, four bytes per pixel, with one colour. A 2 by 2 texture takes
    /// 2 * 2 * 4 = 16 bytes, and the loop steps through them in fours.
    /// </summary>
    private static byte[] Solid(int width, int height, Color32 c)
    {
        var bytes = new byte[width * height * 4];
        for (var i = 0; i < bytes.Length; i += 4) (bytes[i], bytes[i + 1], bytes[i + 2], bytes[i + 3]) = (c.R, c.G, c.B, c.A);
        return bytes;
    }

    /// <summary>
    /// Draws one rectangle through its own batcher and flushes at once, so the draw reaches the
    /// backend before the caller's next state change. The target size must match the current render
    /// target or viewport, because the projection maps that many pixels onto it; with the window's
    /// size on a 64 by 64 target the rectangle would come out in the wrong place and scale.
    /// </summary>
    private static void Quad(IGraphicsBackend g, Texture? texture, PixelRect rect, Color32 colour, BlendMode blend = BlendMode.Normal, Shader? shader = null,
        IReadOnlyList<ShaderUniform>? uniforms = null, int targetWidth = W, int targetHeight = H)
    {
        var batcher = new QuadBatcher(g);
        batcher.Add(new DrawCall(null, Projection2D.Pixels(targetWidth, targetHeight), blend, shader, uniforms), texture,
            rect.X, rect.Y, rect.Width, rect.Height, UvMin, UvMax, colour);
        batcher.Flush();
    }

    /// <summary>
    /// Compares red, green and blue separately and ignores alpha. The tolerance absorbs rounding in
    /// blending and shaders: an expected 127 accepts 124 to 130.
    /// </summary>
    private static void AssertNear(Color32 expected, Color32 actual, int tolerance = 3)
    {
        var ok = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(ok, $"expected about {expected}, got {actual}");
    }

    [WindowFact]
    public void Image_with_alpha_blends_over_a_colour()
    {
        // Alpha 128 is about half, so over red the blend gives blue 255 * 128 / 255 = 128 and
        // leaves red 255 * 127 / 255 = 127.
        var texture = fixture.Run(() => fixture.Graphics.CreateTexture(2, 2, Solid(2, 2, new Color32(0, 0, 255, 128)), TextureFilter.Point));
        var pixels = fixture.DrawFrame(g =>
        {
            g.Clear(new Color32(255, 0, 0), depth: true);
            Quad(g, texture, new PixelRect(40, 30, 100, 80), Color32.White);
        });
        AssertNear(new Color32(127, 0, 128), pixels.GetPixel(90, 70));
        AssertNear(new Color32(255, 0, 0), pixels.GetPixel(10, 10));
        // The quad covers x from 40 up to 140, so 141 lies just past its right edge and must still
        // show the clear colour.
        AssertNear(new Color32(255, 0, 0), pixels.GetPixel(141, 70));
        fixture.Run(() => { fixture.Graphics.ReleaseTexture(texture); return 0; });
    }

    [WindowFact]
    public void Render_texture_through_gray_scale_keeps_its_orientation()
    {
        // Point filtering keeps the red and green halves from mixing when the texture is later
        // drawn at twice its size.
        var target = fixture.Run(() => fixture.Graphics.CreateRenderTexture(64, 64, TextureFilter.Point));
        var pixels = fixture.DrawFrame(g =>
        {
            g.SetRenderTarget(target);
            g.Clear(new Color32(0, 255, 0), depth: true);
            // Only the top half turns red. The two halves differ so that a vertical flip, in the
            // read-back or in the later draw, swaps the colours and fails the test.
            Quad(g, null, new PixelRect(0, 0, 64, 32), new Color32(255, 0, 0), targetWidth: 64, targetHeight: 64);
            // Scissor and viewport count from the top in render textures too.
            g.SetScissor(new PixelRect(0, 40, 16, 8));
            // The quad covers the whole target, so only the scissor keeps blue within x 0 to 16
            // and y 40 to 48. Counted from the bottom, the same rectangle would land at y 16 to 24
            // and the sample at (8, 44) would stay green.
            Quad(g, null, new PixelRect(0, 0, 64, 64), new Color32(0, 0, 255), targetWidth: 64, targetHeight: 64);
            g.SetScissor(null);
            // ReadPixels has to come before the target is reset, since these checks are about the
            // render texture and not the screen.
            var readBack = g.ReadPixels();
            AssertNear(new Color32(255, 0, 0), readBack.GetPixel(10, 5));
            AssertNear(new Color32(0, 255, 0), readBack.GetPixel(10, 60));
            AssertNear(new Color32(0, 0, 255), readBack.GetPixel(8, 44));
            AssertNear(new Color32(0, 255, 0), readBack.GetPixel(20, 44));
            // The screen becomes the target again before the texture is sampled, because OpenGL
            // leaves reading a texture while drawing into it undefined.
            g.SetRenderTarget(null);
            g.Clear(Color32.Black, depth: true);
            var gray = g.GetBuiltInShader(BuiltInShader.GrayScale);
            // At double size, screen pixel (60, 20) shows texel (30, 10), which is red, and (60,
            // 100) shows texel (30, 50), which is green. The blue patch ends at screen x 32 and is
            // not sampled.
            Quad(g, target.Texture, new PixelRect(0, 0, 128, 128), Color32.White, shader: gray);
            // Halfway between red (255, 0, 0) and its gray 76 is (255 + 76) / 2 = 166 for red and
            // 76 / 2 = 38 for the other two channels.
            Quad(g, target.Texture, new PixelRect(140, 0, 64, 64), Color32.White, shader: gray, uniforms: [ShaderUniform.Float("grayAmount", 0.5f)]);
            // This draw follows one that set 0.5 on the same shader, so its pure red result also
            // shows that the new uniform value replaces the earlier one.
            Quad(g, target.Texture, new PixelRect(210, 0, 64, 64), Color32.White, shader: gray, uniforms: [ShaderUniform.Float("grayAmount", 0f)]);
        });
        // Red on top, green below, both as their luminance (blue's is 29).
        AssertNear(new Color32(76, 76, 76), pixels.GetPixel(60, 20));
        // The usual luma weights give green 0.587 * 255 = 150 and red 0.299 * 255 = 76.
        AssertNear(new Color32(150, 150, 150), pixels.GetPixel(60, 100));
        // The last quad ends at x = 274, so this point checks that the screen outside the quads
        // stays black.
        AssertNear(Color32.Black, pixels.GetPixel(300, 20));
        // grayAmount mixes towards gray; without it the default is fully gray.
        AssertNear(new Color32(166, 38, 38), pixels.GetPixel(170, 10));
        AssertNear(new Color32(255, 0, 0), pixels.GetPixel(240, 10));
        fixture.Run(() => { fixture.Graphics.ReleaseRenderTexture(target); return 0; });
    }

    [WindowFact]
    public void Gaussian_blur_pass_spreads_a_hard_edge()
    {
        // The blur runs as two passes and needs a texture between them, since a pass cannot read
        // the texture it is drawing into.
        var (source, across) = fixture.Run(() => (fixture.Graphics.CreateRenderTexture(W, H), fixture.Graphics.CreateRenderTexture(W, H)));
        var pixels = fixture.DrawFrame(g =>
        {
            g.SetRenderTarget(source);
            g.Clear(Color32.Black, depth: false);
            // The left half stays black and the right half turns white, which puts a hard vertical
            // edge at W / 2.
            Quad(g, null, new PixelRect(W / 2, 0, W / 2, H), Color32.White);
            var blur = g.GetBuiltInShader(BuiltInShader.GaussianBlur);
            // The horizontal pass softens the edge. The vertical pass then reads that result and
            // writes it to the screen, which is what the null target stands for.
            g.Blit(source.Texture, across, blur, GraphicsBackendExtensions.GaussianBlurStep(source.Texture, horizontal: true));
            g.Blit(across.Texture, null, blur, GraphicsBackendExtensions.GaussianBlurStep(across.Texture, horizontal: false));
        });
        var far = pixels.GetPixel(W / 4, H / 2).R;
        // The centres of these two pixels lie 1.5 pixels to either side of the edge, so they meet
        // the blur at equal distances.
        var justLeft = pixels.GetPixel(W / 2 - 2, H / 2).R;
        var justRight = pixels.GetPixel(W / 2 + 1, H / 2).R;
        var inside = pixels.GetPixel(3 * W / 4, H / 2).R;
        Assert.True(far < 3, $"far from the edge stays black, got {far}");
        // Without a blur these two would read 0 and 255 and miss both ranges. Keeping one below
        // the middle and the other above it also checks that brightness still rises from left to
        // right.
        Assert.InRange(justLeft, 10, 120);
        Assert.InRange(justRight, 130, 250);
        Assert.True(inside > 250, $"far inside stays white, got {inside}");
        fixture.Run(() => { fixture.Graphics.ReleaseRenderTexture(source); fixture.Graphics.ReleaseRenderTexture(across); return 0; });
    }

    /// <summary>
    /// Each row holds a mode, a source colour and the expected result. For Normal, half of (0, 200,
    /// 0) plus half of the destination gives (50, 125, 100). Premultiplied adds its source
    /// unscaled, so 100 + 25 gives the same 125. Additive scales the source by alpha but keeps the
    /// whole destination: 50 + 100 = 150. Multiply gives 200 * 64 / 255 = 50 for blue, Screen gives
    /// 100 + 128 - 50 = 178 for red, and Opaque ignores its alpha of 40.
    /// </summary>
    public static TheoryData<BlendMode, Color32, Color32> BlendCases => new()
    {
        // destination is (100, 50, 200); source colours are opaque unless stated
        { BlendMode.Normal, new Color32(0, 200, 0, 128), new Color32(50, 125, 100) },
        { BlendMode.Premultiplied, new Color32(0, 100, 0, 128), new Color32(50, 125, 100) },
        { BlendMode.Additive, new Color32(100, 100, 0, 128), new Color32(150, 100, 200) },
        { BlendMode.Multiply, new Color32(128, 255, 64), new Color32(50, 50, 50) },
        { BlendMode.Screen, new Color32(128, 0, 255), new Color32(178, 50, 255) },
        { BlendMode.Opaque, new Color32(10, 20, 30, 40), new Color32(10, 20, 30) },
    };

    [WindowTheory]
    [MemberData(nameof(BlendCases))]
    public void Blend_modes_combine_as_documented(BlendMode mode, Color32 source, Color32 expected)
    {
        var pixels = fixture.DrawFrame(g =>
        {
            // The expected colours in BlendCases are computed against this destination, so the two
            // have to change together.
            g.Clear(new Color32(100, 50, 200), depth: true);
            Quad(g, null, new PixelRect(10, 10, 50, 50), source, mode);
        });
        AssertNear(expected, pixels.GetPixel(30, 30));
    }

    [WindowFact]
    public void Scissor_viewport_and_depth_only_clear_limit_drawing()
    {
        var pixels = fixture.DrawFrame(g =>
        {
            g.Clear(Color32.Black, depth: true);
            // The viewport spans x 100 to 200 and y 50 to 150. The following clear must stay
            // inside it, which the black samples at (50, 100) and (120, 160) check.
            g.SetViewport(new PixelRect(100, 50, 100, 100));
            g.Clear(new Color32(0, 0, 255), depth: false);
            // A null colour clears depth alone, so the blue from the line before has to survive;
            // the sample at (180, 60) checks that.
            g.Clear(null, depth: true);
            // The scissor is given in target pixels and not relative to the viewport: x 100 to 150
            // is the viewport's left half.
            g.SetScissor(new PixelRect(100, 50, 50, 100));
            // Pixel space of the viewport: the whole viewport, clipped to its left half.
            Quad(g, null, new PixelRect(0, 0, 100, 100), new Color32(255, 255, 0), targetWidth: 100, targetHeight: 100);
        });
        AssertNear(Color32.Black, pixels.GetPixel(50, 100));
        AssertNear(new Color32(255, 255, 0), pixels.GetPixel(120, 60));
        // This point is inside the viewport but right of the scissor's edge at 150, so the yellow
        // quad must not reach it.
        AssertNear(new Color32(0, 0, 255), pixels.GetPixel(180, 60));
        AssertNear(Color32.Black, pixels.GetPixel(120, 160));
    }

    [WindowFact]
    public void Perspective_draw_with_depth_test_keeps_the_nearer_triangle()
    {
        var pixels = fixture.DrawFrame(g =>
        {
            g.Clear(Color32.Black, depth: true);
            // The camera sits at z = 5 looking towards the origin, so the square at z = 1 is 4
            // units away and the one at z = -1 is 6 units away.
            var view = Matrix4x4.CreateLookAt(new Vector3(0, 0, 5), Vector3.Zero, Vector3.UnitY);
            var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, (float)W / H, 0.1f, 100f);
            // The depth test is what this test depends on. The nearer square is drawn first, so
            // plain drawing order would let the green one cover it.
            var call = new DrawCall(null, view * projection, BlendMode.Normal, DepthTest: true);
            Vector2[] uvs = [default, default, default, default];
            // Both squares list their corners in a loop, and these indices cut each into two
            // triangles along the diagonal from corner 0 to corner 2.
            int[] indices = [0, 1, 2, 0, 2, 3];
            // Near red square on the left half, drawn first; far green square over the whole middle after it.
            Vector3[] near = [new(-1.5f, 1, 1), new(0, 1, 1), new(0, -1, 1), new(-1.5f, -1, 1)];
            Vector3[] far = [new(-2, 1, -1), new(2, 1, -1), new(2, -1, -1), new(-2, -1, -1)];
            g.DrawTriangles(call, near, uvs, [new(255, 0, 0), new(255, 0, 0), new(255, 0, 0), new(255, 0, 0)], indices);
            g.DrawTriangles(call, far, uvs, [new(0, 255, 0), new(0, 255, 0), new(0, 255, 0), new(0, 255, 0)], indices);
        });
        // Red spans x from -1.5 to 0, so just left of the centre both squares overlap and the
        // nearer must win; to the right of the centre there is only green.
        AssertNear(new Color32(255, 0, 0), pixels.GetPixel(W / 2 - 20, H / 2));
        AssertNear(new Color32(0, 255, 0), pixels.GetPixel(W / 2 + 40, H / 2));
        // +Y is up in the 3D view: the squares span the middle only.
        AssertNear(Color32.Black, pixels.GetPixel(W / 2, 5));
    }

    [WindowFact]
    public void Alpha_mask_shader_hides_outside_the_mask()
    {
        // Four pixels of four bytes each. Only the alpha byte is written, at offset 3 of a pixel:
        // x = 0, y = 1 is pixel 2, so its alpha is byte 11.
        var mask = new byte[4 * 4];
        // Left column pair opaque, right pair transparent.
        for (var y = 0; y < 2; y++)
            for (var x = 0; x < 2; x++)
                mask[(y * 2 + x) * 4 + 3] = x == 0 ? (byte)255 : (byte)0;
        var maskTexture = fixture.Run(() => fixture.Graphics.CreateTexture(2, 2, mask, TextureFilter.Point));
        var pixels = fixture.DrawFrame(g =>
        {
            g.Clear(Color32.Black, depth: true);
            // The mask covers only the left 100 pixels of a 200 pixel wide quad. Its opaque column
            // spans x 0 to 50 and its transparent one 50 to 100.
            Quad(g, null, new PixelRect(0, 0, 200, 100), new Color32(255, 255, 255), shader: g.GetBuiltInShader(BuiltInShader.AlphaMask),
                uniforms: [ShaderUniform.Sampler("maskTexture", maskTexture), ShaderUniform.Vec4("maskRect", new Vector4(0, 0, 100, 100))]);
        });
        AssertNear(Color32.White, pixels.GetPixel(20, 50));
        AssertNear(Color32.Black, pixels.GetPixel(80, 50));
        // This point is inside the quad but outside maskRect, where the shader must hide the quad
        // instead of stretching the mask's edge.
        AssertNear(Color32.Black, pixels.GetPixel(150, 50));

        // Enough quads in one draw to overflow rlgl's batch: the mask must hold for the last ones too.
        var many = fixture.DrawFrame(g =>
        {
            g.Clear(Color32.Black, depth: true);
            var batcher = new QuadBatcher(g);
            var call = new DrawCall(null, Projection2D.Pixels(W, H), BlendMode.Normal, g.GetBuiltInShader(BuiltInShader.AlphaMask),
                [ShaderUniform.Sampler("maskTexture", maskTexture), ShaderUniform.Vec4("maskRect", new Vector4(0, 0, 100, 100))]);
            // The quads lie exactly on top of each other, so a single one drawn without the mask
            // would turn (80, 50) white. 12000 quads make 48000 vertices.
            for (var i = 0; i < 12000; i++) batcher.Add(call, null, 0, 0, 200, 100, UvMin, UvMax, Color32.White);
            batcher.Flush();
        });
        AssertNear(Color32.White, many.GetPixel(20, 50));
        AssertNear(Color32.Black, many.GetPixel(80, 50));
        fixture.Run(() => { fixture.Graphics.ReleaseTexture(maskTexture); return 0; });
    }

    [WindowFact]
    public void Screenshot_is_written_as_png_and_shaders_fail_loudly()
    {
        // The random part of the name keeps test runs that share the temp folder from overwriting
        // each other's file.
        var path = Path.Combine(Path.GetTempPath(), $"backend-shot-{Guid.NewGuid():N}.png");
        try
        {
            fixture.DrawFrame(g =>
            {
                g.Clear(new Color32(10, 200, 30), depth: true);
                // The screenshot is taken inside the frame, after the clear whose colour the
                // decoded file must show.
                g.SaveScreenshot(path);
            });
            // Decoding the file checks its contents as well as its existence: the size must equal
            // the window's and a pixel must have the clear colour.
            var image = PixelImage.Decode(File.ReadAllBytes(path));
            Assert.Equal((W, H), (image.Width, image.Height));
            AssertNear(new Color32(10, 200, 30), image.GetPixel(5, 5));
        }
        finally
        {
            // File.Delete does not throw when the file is missing, so a failed screenshot still
            // reports its own error.
            File.Delete(path);
        }
        // The fragment source is not valid GLSL. The error has to come out through fixture.Run
        // with its type intact and name the shader, so that a caller can tell which one failed.
        var error = Assert.Throws<InvalidOperationException>(() => fixture.Run(() => fixture.Graphics.LoadShader("broken", null, "#version 330\nvoid main() { nonsense }")));
        Assert.Contains("broken", error.Message);
        fixture.Run(() =>
        {
            // A valid fragment shader with no vertex source must load and warm up. There is no
            // assert, because the test fails if either call throws.
            var shader = fixture.Graphics.LoadShader("tint", null, "#version 330\nin vec2 fragTexCoord; in vec4 fragColor; uniform vec4 tint; out vec4 finalColor; void main() { finalColor = tint; }");
            fixture.Graphics.WarmUpShader(shader);
            return 0;
        });
    }

    /// <summary>
    /// Skips QuadBatcher so that a test decides exactly which vertices and indices form one draw.
    /// Texture coordinates are all zero, which is enough for the single-colour textures from Solid,
    /// and each vertex gets the same colour.
    /// </summary>
    private static void Triangles(IGraphicsBackend g, Texture? texture, Color32 colour, Vector3[] positions, int[] indices) =>
        g.DrawTriangles(new DrawCall(texture, Projection2D.Pixels(W, H)), positions, new Vector2[positions.Length].AsSpan(),
            Enumerable.Repeat(colour, positions.Length).ToArray(), indices);

    /// <summary>
    /// Lists the corners from the top left around to the bottom left, the order that the indices 0,
    /// 1, 2, 0, 2, 3 expect.
    /// </summary>
    private static Vector3[] Corners(float x, float y, float size) =>
        [new(x, y, 0), new(x + size, y, 0), new(x + size, y + size, 0), new(x, y + size, 0)];

    [WindowFact]
    public void Consecutive_triangle_draws_on_different_textures_keep_every_triangle()
    {
        var red = new Color32(255, 0, 0);
        var green = new Color32(0, 255, 0);
        var blue = new Color32(0, 0, 255);
        var yellow = new Color32(255, 255, 0);
        // Each texture has its own solid colour and is drawn with white, so a pixel tells which
        // texture its triangle was drawn with.
        var (redTexture, greenTexture, blueTexture) = fixture.Run(() => (
            fixture.Graphics.CreateTexture(2, 2, Solid(2, 2, red), TextureFilter.Point),
            fixture.Graphics.CreateTexture(2, 2, Solid(2, 2, green), TextureFilter.Point),
            fixture.Graphics.CreateTexture(2, 2, Solid(2, 2, blue), TextureFilter.Point)));
        int[] quad = [0, 1, 2, 0, 2, 3];
        var pixels = fixture.DrawFrame(g =>
        {
            g.Clear(Color32.Black, depth: true);
            // Vertex counts of 3, 6 and 9 in a row, on changing textures, all inside one batch.
            Triangles(g, redTexture, Color32.White, [new(10, 10, 0), new(70, 10, 0), new(10, 70, 0)], [0, 1, 2]);
            Triangles(g, greenTexture, Color32.White, Corners(80, 10, 60), quad);
            // Three separate triangles start at x = 150, 180 and 210 and are 25 pixels wide, which
            // makes nine vertices with none shared.
            Vector3[] three = [.. Enumerable.Range(0, 3).SelectMany(k => new Vector3[] { new(150 + k * 30, 10, 0), new(175 + k * 30, 10, 0), new(150 + k * 30, 35, 0) })];
            Triangles(g, blueTexture, Color32.White, three, [0, 1, 2, 3, 4, 5, 6, 7, 8]);
            // A quad as two triangles that share no vertex, then an untextured quad, then one triangle again.
            var c = Corners(10, 100, 60);
            // Corners 0 and 2 are repeated, so this quad has six vertices where an indexed one has
            // four.
            Triangles(g, redTexture, Color32.White, [c[0], c[1], c[2], c[0], c[2], c[3]], [0, 1, 2, 3, 4, 5]);
            Triangles(g, null, yellow, Corners(80, 100, 60), quad);
            Triangles(g, greenTexture, Color32.White, [new(150, 100, 0), new(210, 100, 0), new(150, 160, 0)], [0, 1, 2]);
        });
        (int X, int Y, Color32 Colour)[] expected =
        [
            (20, 20, red), (65, 65, Color32.Black),
            (130, 20, green), (90, 60, green),
            (155, 15, blue), (185, 15, blue), (215, 15, blue), (172, 32, Color32.Black),
            (60, 110, red), (20, 150, red),
            (130, 110, yellow), (90, 150, yellow),
            (160, 110, green), (205, 155, Color32.Black),
            (300, 220, Color32.Black),
        ];
        // Collects every mismatch, so a failure lists all wrong points at once. The quads are
        // sampled in both of their triangles: (130, 20) lies in the first and (90, 60) in the
        // second. The black points lie just past a triangle's slanted side, such as (65, 65),
        // where x + y = 130 is beyond the side at 80.
        var wrong = expected
            .Select(e => (e.X, e.Y, e.Colour, Actual: pixels.GetPixel(e.X, e.Y)))
            .Where(e => Math.Abs(e.Colour.R - e.Actual.R) > 3 || Math.Abs(e.Colour.G - e.Actual.G) > 3 || Math.Abs(e.Colour.B - e.Actual.B) > 3)
            .Select(e => $"({e.X}, {e.Y}) expected {e.Colour}, got {e.Actual}");
        Assert.Empty(wrong);

        // More texture changes than rlgl keeps draws for in one batch: the draw after its mid-batch flush holds too.
        var many = fixture.DrawFrame(g =>
        {
            g.Clear(Color32.Black, depth: true);
            // The texture changes on each of the 300 draws, which prevents merging them. The
            // triangles stay within 4 pixels of the corner, away from the samples.
            for (var i = 0; i < 300; i++)
                Triangles(g, i % 2 == 0 ? redTexture : blueTexture, Color32.White, [new(0, 0, 0), new(4, 0, 0), new(0, 4, 0)], [0, 1, 2]);
            Triangles(g, greenTexture, Color32.White, Corners(80, 10, 60), quad);
        });
        // The two samples lie in different triangles of the last quad, so losing either one fails
        // the test.
        AssertNear(new Color32(0, 255, 0), many.GetPixel(130, 20));
        AssertNear(new Color32(0, 255, 0), many.GetPixel(90, 60));
        fixture.Run(() =>
        {
            foreach (var texture in new[] { redTexture, greenTexture, blueTexture }) fixture.Graphics.ReleaseTexture(texture);
            return 0;
        });
    }

    [WindowFact]
    public void Creating_and_releasing_render_textures_mid_frame_keeps_draws_on_the_current_target()
    {
        // The old target is never drawn to; it exists only to be released in the middle of the
        // frame.
        var (target, old) = fixture.Run(() => (fixture.Graphics.CreateRenderTexture(64, 64, TextureFilter.Point), fixture.Graphics.CreateRenderTexture(8, 8)));
        // Assigned inside the frame and kept out here, so that it can be released once the frame
        // is over.
        RenderTexture? created = null;
        var pixels = fixture.DrawFrame(g =>
        {
            g.Clear(Color32.Black, depth: true);
            g.SetRenderTarget(target);
            g.Clear(new Color32(0, 0, 255), depth: true);
            // Each quad is still queued when the next render texture is created or released.
            Quad(g, null, new PixelRect(0, 0, 16, 64), new Color32(255, 0, 0), targetWidth: 64, targetHeight: 64);
            // Creating or releasing a render texture binds framebuffers. If the current target
            // were not restored, quads still queued or drawn later would land elsewhere.
            created = g.CreateRenderTexture(16, 16);
            Quad(g, null, new PixelRect(16, 0, 16, 64), new Color32(0, 255, 0), targetWidth: 64, targetHeight: 64);
            g.ReleaseRenderTexture(old);
            Quad(g, null, new PixelRect(32, 0, 16, 64), new Color32(255, 255, 0), targetWidth: 64, targetHeight: 64);
            // The three quads fill x 0 to 48 in stripes of 16, and the last stripe must keep the
            // blue clear colour.
            var readBack = g.ReadPixels();
            AssertNear(new Color32(255, 0, 0), readBack.GetPixel(8, 30));
            AssertNear(new Color32(0, 255, 0), readBack.GetPixel(24, 30));
            AssertNear(new Color32(255, 255, 0), readBack.GetPixel(40, 30));
            AssertNear(new Color32(0, 0, 255), readBack.GetPixel(56, 30));
            g.SetRenderTarget(null);
        });
        // Nothing meant for the render texture reached the screen.
        foreach (var x in new[] { 8, 24, 40, 56 }) AssertNear(Color32.Black, pixels.GetPixel(x, 30));
        fixture.Run(() =>
        {
            fixture.Graphics.ReleaseRenderTexture(target);
            fixture.Graphics.ReleaseRenderTexture(created!);
            return 0;
        });
    }

    [WindowFact(NeedsJapaneseFont = true)]
    public void Japanese_text_line_renders_glyph_pixels()
    {
        // The cache creates its textures through the shared graphics object, so it is built and
        // disposed through fixture.Run.
        var cache = fixture.Run(() => new GlyphCache(fixture.Graphics, TestFonts.Japanese));
        // The layout is created inside the frame, so its glyphs are first requested while drawing
        // is already under way.
        var pixels = fixture.DrawFrame(g =>
        {
            // 鬱 and 蒼 are in no preloaded set: nothing is preloaded.
            var layout = TextLayout.Create(cache, "日本語の文章、鬱蒼", new TextStyle(24), W, 40);
            g.Clear(Color32.Black, depth: true);
            var batcher = new QuadBatcher(g);
            layout.AppendTo(batcher, new DrawCall(null, Projection2D.Pixels(W, H)), System.Numerics.Matrix3x2.CreateTranslation(10, 100), Color32.White);
            batcher.Flush();
        });
        fixture.Run(() => { cache.Dispose(); return 0; });
        int lit = 0, litOutside = 0;
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
            {
                // Skips pixels darker than half, so faint antialiased edges count neither as text
                // nor as stray pixels.
                if (pixels.GetPixel(x, y).R < 128) continue;
                // Nine characters of 24 pixels starting at x = 10 end at 226, with 2 pixels of
                // slack.
                if (x >= 10 && x < 10 + 9 * 24 + 2 && y >= 100 && y < 130) lit++;
                else litOutside++;
            }
        // The nine boxes hold 9 * 24 * 24 = 5184 pixels, so 400 is a low bar that real strokes
        // pass and an empty atlas does not.
        Assert.True(lit > 400, $"{lit} bright pixels in the text line");
        Assert.Equal(0, litOutside);
    }
}
