/*
 * Draws three textured squares in a single frame and reads the screen back to see that a texture
 * change between draws neither drops triangles nor carries over to the next mesh. Textures are
 * created and released through the fixture's Run, because GL calls must stay on the window thread.
 * The reading happens inside DrawFrame, before the frame is presented.
 */
using System.Numerics;
using Platform.Engine.Graphics;

namespace Platform.Engine.Tests.Backend;

/// <summary>Triangle draws that follow each other with different textures, as skeleton meshes and UI batches do.</summary>
[Collection(WindowCollection.Name)]
public sealed class TextureSwitchTests(WindowFixture fixture)
{
    [WindowFact]
    public void Each_of_several_meshes_in_a_row_draws_whole_with_its_own_texture()
    {
        Color32[] colours = [new(255, 0, 0), new(0, 0, 255), new(0, 255, 0)];
        var textures = fixture.Run(() => colours.Select(c => fixture.Graphics.CreateTexture(2, 2, [.. Enumerable.Repeat<byte[]>([c.R, c.G, c.B, 255], 4).SelectMany(p => p)], TextureFilter.Point)).ToArray());
        var call = new DrawCall(null, Projection2D.Pixels(WindowFixture.Width, WindowFixture.Height));
        var pixels = fixture.DrawFrame(g =>
        {
            g.Clear(Color32.Black, depth: true);
            for (var i = 0; i < textures.Length; i++)
            {
                float x = 20 + i * 80, y = 20;
                // Two triangles of a 60-pixel square: top-right half, then bottom-left half.
                g.DrawTriangles(call with { Texture = textures[i] },
                    [new Vector3(x, y, 0), new Vector3(x + 60, y, 0), new Vector3(x + 60, y + 60, 0), new Vector3(x, y + 60, 0)],
                    [new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1)],
                    [Color32.White, Color32.White, Color32.White, Color32.White],
                    [0, 1, 2, 2, 3, 0]);
            }
        });
        for (var i = 0; i < textures.Length; i++)
        {
            // Square i covers x from 20 + 80i to 80 + 80i and y from 20 to 80. Offset (50, 10)
            // lies in the top-right triangle and (10, 50) in the bottom-left one, so a lost
            // triangle shows. Alpha is left out of the comparison.
            Assert.Equal(colours[i], pixels.GetPixel(20 + i * 80 + 50, 30) with { A = 255 });
            Assert.Equal(colours[i], pixels.GetPixel(20 + i * 80 + 10, 70) with { A = 255 });
        }
        fixture.Run(() =>
        {
            foreach (var t in textures) fixture.Graphics.ReleaseTexture(t);
            return 0;
        });
    }
}
