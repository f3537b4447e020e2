using System.Numerics;
using Platform.Engine.Graphics;

namespace Platform.Engine.Tests.Backend;

[Collection(WindowCollection.Name)]
public sealed class RaylibGraphicsBackendTests(WindowFixture fixture)
{
    private const int W = WindowFixture.Width, H = WindowFixture.Height;
    private static readonly Vector2 UvMin = Vector2.Zero, UvMax = Vector2.One;

    private static byte[] Solid(int width, int height, Color32 c)
    {
        var bytes = new byte[width * height * 4];
        for (var i = 0; i < bytes.Length; i += 4) (bytes[i], bytes[i + 1], bytes[i + 2], bytes[i + 3]) = (c.R, c.G, c.B, c.A);
        return bytes;
    }

    private static void Quad(IGraphicsBackend g, Texture? texture, PixelRect rect, Color32 colour, BlendMode blend = BlendMode.Normal, Shader? shader = null,
        IReadOnlyList<ShaderUniform>? uniforms = null, int targetWidth = W, int targetHeight = H)
    {
        var batcher = new QuadBatcher(g);
        batcher.Add(new DrawCall(null, Projection2D.Pixels(targetWidth, targetHeight), blend, shader, uniforms), texture,
            rect.X, rect.Y, rect.Width, rect.Height, UvMin, UvMax, colour);
        batcher.Flush();
    }

    private static void AssertNear(Color32 expected, Color32 actual, int tolerance = 3)
    {
        var ok = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(ok, $"expected about {expected}, got {actual}");
    }

    [WindowFact]
    public void Image_with_alpha_blends_over_a_colour()
    {
        var texture = fixture.Run(() => fixture.Graphics.CreateTexture(2, 2, Solid(2, 2, new Color32(0, 0, 255, 128)), TextureFilter.Point));
        var pixels = fixture.DrawFrame(g =>
        {
            g.Clear(new Color32(255, 0, 0), depth: true);
            Quad(g, texture, new PixelRect(40, 30, 100, 80), Color32.White);
        });
        AssertNear(new Color32(127, 0, 128), pixels.GetPixel(90, 70));
        AssertNear(new Color32(255, 0, 0), pixels.GetPixel(10, 10));
        AssertNear(new Color32(255, 0, 0), pixels.GetPixel(141, 70));
        fixture.Run(() => { fixture.Graphics.ReleaseTexture(texture); return 0; });
    }
}
