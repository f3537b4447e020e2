using Platform.Movie;

namespace Content.Movies;

/// <summary>
/// A character portrait on a rounded card: the figure breathes, blinks once and a sheen crosses the card.
/// Every motion is periodic in the frame count, so the last frame runs on into the first.
/// </summary>
internal static class PortraitLoop
{
    public static MovieFrame[] Draw(int size, int frames, Rgb backdrop, Rgb hair)
    {
        var result = new MovieFrame[frames];
        var corner = size * 0.12f;
        var skin = new Rgb(0.98f, 0.85f, 0.74f);
        var coat = new Rgb(0.25f, 0.3f, 0.55f);
        for (var f = 0; f < frames; f++)
        {
            var canvas = new EffectCanvas(size, size);
            var phase = MathF.Tau * f / frames;
            canvas.Fill((x, y) => (Rgb.Lerp(backdrop, backdrop * 0.4f, y / size), RoundedCard(x, y, size, corner)));

            var bob = MathF.Sin(phase) * size * 0.012f;
            canvas.Ellipse(size * 0.5f, size * 1.02f + bob * 0.5f, size * 0.36f, size * 0.3f, coat, 1);
            canvas.Ellipse(size * 0.5f, size * 0.72f + bob, size * 0.07f, size * 0.1f, skin * 0.9f, 1);
            canvas.Ellipse(size * 0.5f, size * 0.47f + bob, size * 0.19f, size * 0.22f, skin, 1);
            canvas.Ellipse(size * 0.5f, size * 0.36f + bob, size * 0.22f, size * 0.14f, hair, 1);
            var blink = f == frames * 5 / 6 || f == frames * 5 / 6 + 1;
            foreach (var side in new[] { -1f, 1f })
                canvas.Ellipse(size * (0.5f + side * 0.075f), size * 0.5f + bob, size * 0.022f, blink ? size * 0.004f : size * 0.03f, new Rgb(0.15f, 0.1f, 0.2f), 1);

            // A sheen band that starts and ends off the card.
            var band = size * 0.25f;
            var at = -band + (size * 2 + band * 2) * f / frames;
            canvas.Paint(0, 0, size, size, Blend.Add, (x, y) =>
            {
                var d = (x + y - at) / band;
                return (Rgb.White, 0.22f * MathF.Exp(-d * d) * RoundedCard(x, y, size, corner));
            });
            result[f] = canvas.ToFrame(backdrop);
        }
        return result;
    }

    /// <summary>Coverage of the card: a square with rounded corners, anti-aliased.</summary>
    private static float RoundedCard(float x, float y, int size, float corner)
    {
        var qx = MathF.Max(MathF.Abs(x - size / 2f) - (size / 2f - corner), 0);
        var qy = MathF.Max(MathF.Abs(y - size / 2f) - (size / 2f - corner), 0);
        return Math.Clamp(corner + 0.5f - MathF.Sqrt(qx * qx + qy * qy), 0, 1);
    }
}
