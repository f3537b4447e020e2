using Platform.Movie;

namespace Content.Movies;

/// <summary>How a shape's colour meets what is already drawn.</summary>
public enum Blend
{
    /// <summary>Paint covers what is below, as an opaque object does.</summary>
    Over,
    /// <summary>Light adds up, as glows and sparks do.</summary>
    Add,
}

/// <summary>
/// A picture drawn from soft shapes, accumulated with premultiplied alpha and handed out as a
/// straight-alpha <see cref="MovieFrame"/>. Every shape is anti-aliased through its coverage function.
/// </summary>
public sealed class EffectCanvas(int width, int height)
{
    private readonly float[] _pixels = new float[width * height * 4];

    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>Shades every pixel centre in the box; <paramref name="shade"/> gives the colour and its alpha there.</summary>
    public void Paint(float minX, float minY, float maxX, float maxY, Blend blend, Func<float, float, (Rgb Color, float Alpha)> shade)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), y0 = Math.Max(0, (int)MathF.Floor(minY));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        for (var y = y0; y <= y1; y++)
        for (var x = x0; x <= x1; x++)
        {
            var (color, alpha) = shade(x + 0.5f, y + 0.5f);
            alpha = Math.Clamp(alpha, 0, 1);
            if (alpha <= 0) continue;
            var i = (y * Width + x) * 4;
            var keep = blend == Blend.Over ? 1 - alpha : 1;
            _pixels[i] = color.R * alpha + _pixels[i] * keep;
            _pixels[i + 1] = color.G * alpha + _pixels[i + 1] * keep;
            _pixels[i + 2] = color.B * alpha + _pixels[i + 2] * keep;
            _pixels[i + 3] = alpha + _pixels[i + 3] * (1 - alpha);
        }
    }

    public void Fill(Func<float, float, (Rgb Color, float Alpha)> shade) => Paint(0, 0, Width, Height, Blend.Over, shade);

    /// <summary>A soft round light fading out over about <paramref name="radius"/>.</summary>
    public void Glow(float cx, float cy, float radius, Rgb color, float strength) =>
        Paint(cx - radius * 2.5f, cy - radius * 2.5f, cx + radius * 2.5f, cy + radius * 2.5f, Blend.Add, (x, y) =>
        {
            var d = Distance(x - cx, y - cy) / radius;
            return (color, strength * MathF.Exp(-d * d));
        });

    public void Ellipse(float cx, float cy, float rx, float ry, Rgb color, float alpha, Blend blend = Blend.Over) =>
        Paint(cx - rx - 1, cy - ry - 1, cx + rx + 1, cy + ry + 1, blend, (x, y) =>
        {
            var d = (Distance((x - cx) / rx, (y - cy) / ry) - 1) * MathF.Min(rx, ry);
            return (color, alpha * Edge(d));
        });

    /// <summary>A luminous ring of the given radius; <paramref name="thickness"/> is its soft width.</summary>
    public void Ring(float cx, float cy, float radius, float thickness, Rgb color, float alpha, Blend blend = Blend.Add) =>
        Arc(cx, cy, radius, thickness, 0, MathF.Tau, color, alpha, taper: false, blend);

    /// <summary>
    /// A stretch of ring from angle <paramref name="from"/> to <paramref name="to"/> (radians, clockwise on
    /// screen); with <paramref name="taper"/> it thins to nothing at both ends, like a blade's trail.
    /// </summary>
    public void Arc(float cx, float cy, float radius, float thickness, float from, float to, Rgb color, float alpha,
        bool taper = true, Blend blend = Blend.Add)
    {
        var reach = radius + thickness * 2;
        var span = to - from;
        Paint(cx - reach, cy - reach, cx + reach, cy + reach, blend, (x, y) =>
        {
            var t = span >= MathF.Tau ? 0.5f : Wrap(MathF.Atan2(y - cy, x - cx) - from) / span;
            if (t > 1) return (color, 0);
            var half = thickness / 2 * (taper ? MathF.Sin(MathF.PI * t) : 1);
            if (half <= 0.01f) return (color, 0);
            var d = (Distance(x - cx, y - cy) - radius) / half;
            return (color, alpha * MathF.Exp(-d * d));
        });
    }

    /// <summary>A line of light from (x0, y0) to (x1, y1); with <paramref name="taper"/> it thins and dims towards its end.</summary>
    public void Streak(float x0, float y0, float x1, float y1, float width, Rgb color, float alpha, bool taper = true, Blend blend = Blend.Add)
    {
        float dx = x1 - x0, dy = y1 - y0, length2 = MathF.Max(dx * dx + dy * dy, 1e-4f);
        Paint(MathF.Min(x0, x1) - width * 2, MathF.Min(y0, y1) - width * 2, MathF.Max(x0, x1) + width * 2, MathF.Max(y0, y1) + width * 2, blend, (x, y) =>
        {
            var t = Math.Clamp(((x - x0) * dx + (y - y0) * dy) / length2, 0, 1);
            var fade = taper ? 1 - t : 1;
            var half = MathF.Max(width / 2 * fade, 0.3f);
            var d = Distance(x - (x0 + dx * t), y - (y0 + dy * t)) / half;
            return (color, alpha * MathF.Exp(-d * d) * (taper ? 1 - t * 0.5f : 1));
        });
    }

    /// <summary>A filled convex polygon, corners in clockwise screen order.</summary>
    public void Polygon(IReadOnlyList<(float X, float Y)> corners, Rgb color, float alpha, Blend blend = Blend.Over) =>
        Paint(corners.Min(c => c.X) - 1, corners.Min(c => c.Y) - 1, corners.Max(c => c.X) + 1, corners.Max(c => c.Y) + 1, blend,
            (x, y) => (color, alpha * ConvexCoverage(corners, x, y)));

    /// <summary>How much of the pixel centred at (x, y) a convex polygon (corners clockwise on screen) covers.</summary>
    public static float ConvexCoverage(IReadOnlyList<(float X, float Y)> corners, float x, float y)
    {
        var inside = float.MaxValue;
        for (var i = 0; i < corners.Count; i++)
        {
            var (ax, ay) = corners[i];
            var (bx, by) = corners[(i + 1) % corners.Count];
            float ex = bx - ax, ey = by - ay;
            inside = MathF.Min(inside, ((y - ay) * ex - (x - ax) * ey) / Distance(ex, ey));
        }
        return Edge(-inside);
    }

    /// <summary>The picture with straight alpha; fully transparent pixels carry <paramref name="clearColor"/> so that filtered edges keep their hue.</summary>
    public MovieFrame ToFrame(Rgb clearColor)
    {
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < bytes.Length; i += 4)
        {
            var alpha = Math.Clamp(_pixels[i + 3], 0, 1);
            var a8 = (byte)MathF.Round(alpha * 255);
            var (r, g, b) = a8 == 0 ? (clearColor.R, clearColor.G, clearColor.B) : (_pixels[i] / alpha, _pixels[i + 1] / alpha, _pixels[i + 2] / alpha);
            bytes[i] = ToByte(r);
            bytes[i + 1] = ToByte(g);
            bytes[i + 2] = ToByte(b);
            bytes[i + 3] = a8;
        }
        return new MovieFrame(Width, Height, bytes);
    }

    /// <summary>A repeatable pseudo-random number in [0, 1) for the pair, so pictures come out the same on every run.</summary>
    public static float Hash(int a, int b)
    {
        var h = (uint)(a * 374761393 + b * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xFFFFFF) / 16777216f;
    }

    private static float Distance(float dx, float dy) => MathF.Sqrt(dx * dx + dy * dy);

    /// <summary>Coverage of a pixel whose centre lies <paramref name="signedDistance"/> outside a shape's edge.</summary>
    private static float Edge(float signedDistance) => Math.Clamp(0.5f - signedDistance, 0, 1);

    private static float Wrap(float angle) => ((angle % MathF.Tau) + MathF.Tau) % MathF.Tau;

    private static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0, 1) * 255);
}
