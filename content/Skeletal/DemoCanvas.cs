/*
 * Rasterises simple shapes into a float buffer and converts it to an 8-bit image. Each shape is an
 * inside test passed to one fill routine, which samples it across the canvas and composites the
 * result, so later shapes cover earlier ones. Outlines come from drawing the full shape darker and
 * then a smaller one over it. Colours are packed as 0xRRGGBBAA.
 */
namespace Zorv.Content.Skeletal;

/// <summary>An RGBA image, 4 bytes a pixel, rows from the top, straight (not premultiplied) alpha.</summary>
public sealed record DemoImage(int Width, int Height, byte[] Rgba);

/// <summary>Draws the simple anti-aliased shapes the demo parts are made of.</summary>
internal sealed class DemoCanvas
{
    /// <summary>
    /// Samples per pixel side, so coverage comes in steps of 1/16.
    /// </summary>
    private const int Samples = 4;
    /// <summary>
    /// Premultiplied RGBA, so a channel must be divided by alpha before it is used as a colour.
    /// </summary>
    private readonly float[] pixels;

    public DemoCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        pixels = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>An ellipse centred at (cx, cy) with a darker outline of <paramref name="outline"/> pixels.</summary>
    public void Ellipse(float cx, float cy, float rx, float ry, uint rgba, float outline = 2)
    {
        if (outline > 0) Fill((x, y) => Sq((x - cx) / rx) + Sq((y - cy) / ry) <= 1, Darker(rgba));
        // The floor of 0.5 avoids dividing by zero or a negative radius: rx 2 with outline 2 still
        // leaves a small core.
        float ix = Math.Max(0.5f, rx - outline), iy = Math.Max(0.5f, ry - outline);
        Fill((x, y) => Sq((x - cx) / ix) + Sq((y - cy) / iy) <= 1, rgba);
    }

    /// <summary>A rectangle with rounded corners from (x0, y0) to (x1, y1).</summary>
    public void RoundRect(float x0, float y0, float x1, float y1, float radius, uint rgba, float outline = 2)
    {
        if (outline > 0) Fill((x, y) => InRoundRect(x, y, x0, y0, x1, y1, radius), Darker(rgba));
        // When the outline takes up the full width or more, the inset edges cross and no point
        // passes the test, so just the dark shape remains.
        Fill((x, y) => InRoundRect(x, y, x0 + outline, y0 + outline, x1 - outline, y1 - outline, Math.Max(0, radius - outline)), rgba);
    }

    /// <summary>A filled triangle.</summary>
    public void Triangle(float ax, float ay, float bx, float by, float cx, float cy, uint rgba)
    {
        static float Side(float px, float py, float qx, float qy, float x, float y) => (qx - px) * (y - py) - (qy - py) * (x - px);
        Fill((x, y) =>
        {
            float d1 = Side(ax, ay, bx, by, x, y), d2 = Side(bx, by, cx, cy, x, y), d3 = Side(cx, cy, ax, ay, x, y);
            // Inside means that the three side values do not mix signs, so the corners may be
            // given in either order. Zero, a point exactly on an edge, counts as inside.
            return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
        }, rgba);
    }

    public DemoImage ToImage()
    {
        var bytes = new byte[pixels.Length];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var a = pixels[i + 3];
            // Dividing by alpha undoes the premultiplication: opaque red at half coverage is
            // stored as 0.5 and 0.5, and comes out as red 255, alpha 128. Untouched pixels become
            // transparent black, which avoids dividing by zero.
            for (var c = 0; c < 3; c++) bytes[i + c] = a <= 0 ? (byte)0 : (byte)Math.Clamp(MathF.Round(pixels[i + c] / a * 255), 0, 255);
            bytes[i + 3] = (byte)Math.Clamp(MathF.Round(a * 255), 0, 255);
        }
        return new DemoImage(Width, Height, bytes);
    }

    private static float Sq(float v) => v * v;

    private static bool InRoundRect(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        if (x < x0 || x > x1 || y < y0 || y > y1) return false;
        // Distance past the centre of the nearest corner circle, zero along the straight sides. In
        // a 10 by 10 box with radius 3, point (1, 1) gives 4 + 4 <= 9 and is inside; (0.5, 0.5)
        // gives 12.5 and is outside.
        var dx = Math.Max(Math.Max(x0 + r - x, x - (x1 - r)), 0);
        var dy = Math.Max(Math.Max(y0 + r - y, y - (y1 - r)), 0);
        return dx * dx + dy * dy <= r * r;
    }

    private static uint Darker(uint rgba)
    {
        // Scales the colour channels to 60% in integers, 255 becoming 153, and carries the alpha
        // byte over unchanged.
        uint r = (rgba >> 24) * 6 / 10, g = ((rgba >> 16) & 0xFF) * 6 / 10, b = ((rgba >> 8) & 0xFF) * 6 / 10;
        return (r << 24) | (g << 16) | (b << 8) | (rgba & 0xFF);
    }

    /// <summary>Composites the colour over every pixel by its sampled coverage (kept premultiplied until <see cref="ToImage"/>).</summary>
    private void Fill(Func<float, float, bool> inside, uint rgba)
    {
        float r = (rgba >> 24) / 255f, g = ((rgba >> 16) & 0xFF) / 255f, b = ((rgba >> 8) & 0xFF) / 255f, alpha = (rgba & 0xFF) / 255f;
        // Visits the whole canvas for each shape, so cost grows with canvas size, not shape size,
        // and parts beyond the edges are simply cut off.
        for (var py = 0; py < Height; py++)
        {
            for (var px = 0; px < Width; px++)
            {
                var hits = 0;
                for (var sy = 0; sy < Samples; sy++)
                    for (var sx = 0; sx < Samples; sx++)
                        if (inside(px + (sx + 0.5f) / Samples, py + (sy + 0.5f) / Samples)) hits++;
                if (hits == 0) continue;
                // An opaque colour hitting 8 of 16 samples gets alpha 0.5. Because the buffer is
                // premultiplied, the same blend formula serves colour and alpha below.
                var a = alpha * hits / (Samples * Samples);
                var i = (py * Width + px) * 4;
                pixels[i] = r * a + pixels[i] * (1 - a);
                pixels[i + 1] = g * a + pixels[i + 1] * (1 - a);
                pixels[i + 2] = b * a + pixels[i + 2] * (1 - a);
                pixels[i + 3] = a + pixels[i + 3] * (1 - a);
            }
        }
    }
}
