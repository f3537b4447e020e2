/*
 * Checks the graphics backend that records commands instead of drawing, along with the quad
 * batcher and the blit helper that run on top of it. The tests create resources, issue calls
 * between BeginFrame and EndFrame, and then compare the recorded commands or draws with the
 * expected ones. The recording keeps only the latest frame, and it outlives EndFrame, so it can be
 * read afterwards. Invalid calls throw at once, which lets mistakes in rendering code show up
 * without a graphics device.
 */
using System.Numerics;
using Platform.Engine.Graphics;

namespace Platform.Engine.Tests.Backend;

public sealed class NullGraphicsBackendTests
{
    private static readonly Vector2[] Uvs3 = [default, default, default];
    private static readonly Color32[] White3 = [Color32.White, Color32.White, Color32.White];
    /// <summary>
    /// Three vertices, so 0 to 2 are the valid indices. The texture coordinates above can all be
    /// zero because nothing is sampled.
    /// </summary>
    private static readonly Vector3[] Triangle = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)];

    [Fact]
    public void Records_state_changes_and_draws_of_the_current_frame()
    {
        var g = new NullGraphicsBackend(800, 600);
        var texture = g.CreateTexture(1, 1, [1, 2, 3, 4]);
        var target = g.CreateRenderTexture(64, 32);
        var gray = g.GetBuiltInShader(BuiltInShader.GrayScale);

        g.BeginFrame();
        // This draw belongs to the first frame and must be missing from the commands checked
        // below, while the frame count still reaches 2.
        g.DrawTriangles(new DrawCall(null, Matrix4x4.Identity), Triangle, Uvs3, White3, [0, 1, 2]);
        g.EndFrame();

        g.BeginFrame();
        g.SetRenderTarget(target);
        g.Clear(new Color32(1, 2, 3), depth: true);
        g.SetScissor(new PixelRect(1, 2, 3, 4));
        // Six indices over three vertices make two triangles, so the index count and the vertex
        // count can be told apart in the record.
        g.DrawTriangles(new DrawCall(texture, Projection2D.Pixels(64, 32), BlendMode.Additive, gray, [ShaderUniform.Float("amount", 0.5f)]),
            Triangle, Uvs3, White3, [0, 1, 2, 2, 1, 0]);
        g.SetRenderTarget(null);
        g.Clear(null, depth: true);
        g.EndFrame();

        Assert.Equal(2, g.FrameCount);
        // The list must match in length and order. Each command carries the target it applied to,
        // with null for the screen. The last clear covers the full 800 by 600, so the scissor set
        // for the render target does not carry over, and its null colour means that only depth is
        // cleared.
        Assert.Collection(g.Commands,
            c => Assert.Equal(new SetRenderTargetCommand(target.Id), c),
            c => Assert.Equal(new ClearCommand(target.Id, new PixelRect(0, 0, 64, 32), new Color32(1, 2, 3), true), c),
            c => Assert.Equal(new SetScissorCommand(target.Id, new PixelRect(1, 2, 3, 4)), c),
            c =>
            {
                var draw = Assert.IsType<DrawTrianglesCommand>(c);
                Assert.Equal((target.Id, texture.Id, BlendMode.Additive, "GrayScale"), (draw.TargetId, draw.TextureId, draw.Blend, draw.ShaderName));
                Assert.Equal((3, 6, 2), (draw.VertexCount, draw.IndexCount, draw.TriangleCount));
                Assert.Equal(new PixelRect(1, 2, 3, 4), draw.Scissor);
                Assert.Equal(0.5f, Assert.Single(draw.Uniforms).Vector.X);
            },
            c => Assert.Equal(new SetRenderTargetCommand(null), c),
            c => Assert.Equal(new ClearCommand(null, new PixelRect(0, 0, 800, 600), null, true), c));
    }

    [Fact]
    public void Rejects_what_a_real_backend_could_not_draw()
    {
        var g = new NullGraphicsBackend();
        var target = g.CreateRenderTexture(8, 8);
        var released = g.CreateTexture(1, 1, new byte[4]);
        g.ReleaseTexture(released);
        var call = new DrawCall(null, Matrix4x4.Identity);

        // Still outside a frame, so even a valid draw is refused.
        Assert.Throws<InvalidOperationException>(() => g.DrawTriangles(call, Triangle, Uvs3, White3, [0, 1, 2]));
        g.BeginFrame();
        // Three mistakes, one per call: index 3 with only three vertices, an index count that is
        // not a multiple of three, and one texture coordinate for three vertices.
        Assert.Throws<ArgumentException>(() => g.DrawTriangles(call, Triangle, Uvs3, White3, [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => g.DrawTriangles(call, Triangle, Uvs3, White3, [0, 1]));
        Assert.Throws<ArgumentException>(() => g.DrawTriangles(call, Triangle, [default], White3, [0, 1, 2]));
        Assert.Throws<ObjectDisposedException>(() => g.DrawTriangles(call with { Texture = released }, Triangle, Uvs3, White3, [0, 1, 2]));
        // The target stays bound from here on. The next two checks need that: a bound target can
        // neither be sampled by a draw nor be released.
        g.SetRenderTarget(target);
        Assert.Throws<InvalidOperationException>(() => g.DrawTriangles(call with { Texture = target.Texture }, Triangle, Uvs3, White3, [0, 1, 2]));
        Assert.Throws<InvalidOperationException>(() => g.ReleaseRenderTexture(target));
        // The texture belongs to its render texture and cannot be released on its own.
        Assert.Throws<ArgumentException>(() => g.ReleaseTexture(target.Texture));
        // 2 x 2 pixels of 4 bytes need 16 bytes, one more than given.
        Assert.Throws<ArgumentException>(() => g.CreateTexture(2, 2, new byte[15]));
        // The 8 bytes fit a 2 by 1 region; the region itself is wrong, as x 1 plus width 2 passes
        // the texture's width of 2.
        Assert.Throws<ArgumentOutOfRangeException>(() => g.UpdateTexture(g.CreateTexture(2, 2, new byte[16]), new PixelRect(1, 1, 2, 1), new byte[8]));
        Assert.Throws<InvalidDataException>(() => g.CreateTextureFromPng([1, 2, 3]));
        Assert.Throws<NotSupportedException>(() => g.ReadPixels());
    }

    [Fact]
    public void Keeps_texture_pixels_through_sub_region_updates()
    {
        var g = new NullGraphicsBackend();
        var texture = g.CreateTexture(3, 2, new byte[3 * 2 * 4]);
        // The region covers the last two pixels of the second row. Pixel (1, 0), in the row above,
        // must stay zero, which would catch swapped or shifted rows.
        g.UpdateTexture(texture, new PixelRect(1, 1, 2, 1), [10, 20, 30, 40, 50, 60, 70, 80]);
        var pixels = g.GetTexturePixels(texture);
        Assert.Equal(new Color32(0, 0, 0, 0), pixels.GetPixel(1, 0));
        Assert.Equal(new Color32(10, 20, 30, 40), pixels.GetPixel(1, 1));
        Assert.Equal(new Color32(50, 60, 70, 80), pixels.GetPixel(2, 1));
        g.SetTextureFilter(texture, TextureFilter.Point);
        Assert.Equal(TextureFilter.Point, texture.Filter);
        g.ReleaseTexture(texture);
        Assert.True(texture.IsReleased);
        // The released texture was the only one created, so the live count returns to 0.
        Assert.Equal(0, g.LiveTextureCount);
    }

    [Fact]
    public void Quad_batcher_breaks_batches_only_on_texture_or_state_changes()
    {
        var g = new NullGraphicsBackend();
        var a = g.CreateTexture(1, 1, new byte[4]);
        var b = g.CreateTexture(1, 1, new byte[4]);
        var batcher = new QuadBatcher(g);
        var state = new DrawCall(null, Projection2D.Pixels(100, 100));
        g.BeginFrame();
        // The first two quads share texture and state and become one draw of 8 vertices and 12
        // indices. The third changes the texture and the fourth only the blend mode, and each
        // change starts a new draw.
        batcher.Add(state, a, 0, 0, 10, 10, Vector2.Zero, Vector2.One, Color32.White);
        batcher.Add(state, a, 10, 0, 10, 10, Vector2.Zero, Vector2.One, Color32.White);
        batcher.Add(state, b, 20, 0, 10, 10, Vector2.Zero, Vector2.One, Color32.White);
        batcher.Add(state with { Blend = BlendMode.Additive }, b, 30, 0, 10, 10, new Vector2(0.5f, 0), new Vector2(1, 0.5f), new Color32(1, 2, 3, 4));
        // Sends the last open batch, and has to come before EndFrame because draws are refused
        // outside a frame.
        batcher.Flush();
        g.EndFrame();

        var draws = g.Draws.ToList();
        Assert.Equal([(a.Id, 8, 12, BlendMode.Normal), (b.Id, 4, 6, BlendMode.Normal), (b.Id, 4, 6, BlendMode.Additive)],
            draws.Select(d => (d.TextureId!.Value, d.VertexCount, d.IndexCount, d.Blend)));
        var last = draws[^1];
        // Corners run from (x, y) along the width, then down the height and back. The two
        // triangles share the diagonal from corner 0 to corner 2, and indices start at 0 again in
        // each draw.
        Assert.Equal([new(30, 0, 0), new(40, 0, 0), new(40, 10, 0), new(30, 10, 0)], last.Positions);
        Assert.Equal([new(0.5f, 0), new(1, 0), new(1, 0.5f), new(0.5f, 0.5f)], last.Uvs);
        Assert.Equal([0, 1, 2, 0, 2, 3], last.Indices);
        Assert.Equal((4, 3), (batcher.QuadCount, batcher.DrawCount));
    }

    [Fact]
    public void Blit_covers_the_destination_with_an_opaque_quad_through_the_shader()
    {
        var g = new NullGraphicsBackend(640, 480);
        var source = g.CreateRenderTexture(640, 480);
        var half = g.CreateRenderTexture(320, 240);
        var blur = g.GetBuiltInShader(BuiltInShader.GaussianBlur);
        g.BeginFrame();
        // The vertical step is one texel of the source, 1/480, and not of the half-size
        // destination that is drawn to.
        g.Blit(source.Texture, half, blur, GraphicsBackendExtensions.GaussianBlurStep(source.Texture, horizontal: false));
        // Reading from and writing to the same texture is refused before anything is recorded, so
        // the single draw expected below is the first blit.
        Assert.Throws<ArgumentException>(() => g.Blit(half.Texture, half));
        g.EndFrame();

        var draw = Assert.Single(g.Draws);
        Assert.Equal((half.Id, source.Id, BlendMode.Opaque, "GaussianBlur"), (draw.TargetId, draw.TextureId, draw.Blend, draw.ShaderName));
        // Corner 2 is the one opposite the origin, so it equals the size of the destination.
        Assert.Equal(new Vector3(320, 240, 0), draw.Positions[2]);
        var step = Assert.Single(draw.Uniforms);
        Assert.Equal(("texelStep", new Vector4(0, 1f / 480, 0, 0)), (step.Name, step.Vector));
        // The full-target quad lands on clip-space corners.
        Assert.Equal(new Vector2(1, -1), Vector2.Transform(new Vector2(320, 240), ToMatrix3x2(draw.Transform)));
    }

    /// <summary>
    /// Keeps the x and y parts and the translation, which System.Numerics stores in the fourth row.
    /// Depth and perspective are dropped, so it suits flat 2D projections only.
    /// </summary>
    private static Matrix3x2 ToMatrix3x2(Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
}
