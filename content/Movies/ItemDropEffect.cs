/*
 * Animates a treasure drop in two phases split at the landing frame. Before it the gem accelerates
 * down from the top; from it on, the gem bounces once while a glow and ring spread from the
 * resting point, and twinkles follow. Rarity picks the light that tints the gem, burst and
 * transparent pixels.
 */
using Platform.Movie;

namespace Content.Movies;

/// <summary>A treasure gem falls, bounces and lands in a burst of its rarity's light, then twinkles.</summary>
internal static class ItemDropEffect
{
    /// <summary>Light of rarities 1 to 5; rarity 5 cycles through hues.</summary>
    public static Rgb RarityColor(int rarity, float cycle) => rarity switch
    {
        1 => new Rgb(0.8f, 0.5f, 0.3f),
        2 => new Rgb(0.78f, 0.84f, 0.92f),
        3 => new Rgb(1f, 0.8f, 0.2f),
        4 => new Rgb(0.7f, 0.4f, 1f),
        _ => Hue(cycle),
    };

    public static MovieFrame[] Draw(int size, int frames, int rarity)
    {
        var result = new MovieFrame[frames];
        // For 20 frames the gem lands at frame 8, leaving 12 for the burst. At least 3 frames are
        // needed for the fall to have any length.
        var land = frames * 2 / 5;
        var rest = size * 0.62f;
        for (var f = 0; f < frames; f++)
        {
            var canvas = new EffectCanvas(size, size);
            // Dividing by frames, not frames - 1, stops one step short of a full hue cycle, so the
            // first hue is not repeated at the end.
            var light = RarityColor(rarity, f / (float)frames);
            var fall = MathF.Pow(Ease.Span(f, 0, land), 2);
            // Half a sine wave over four frames: zero at landing, highest two frames later (12.8
            // pixels at size 128), then zero for the rest.
            var bounce = MathF.Sin(MathF.PI * Ease.Span(f, land, land + 4)) * size * 0.1f;
            var w = size * 0.12f;
            var h = size * 0.16f;
            // Falling in from the top edge, under gravity.
            var y = -h * 0.3f + (rest + h * 0.3f) * fall - bounce;
            var cx = size / 2f;

            if (f >= land)
            {
                var t = Ease.Span(f, land, frames - 1);
                // The constant 0.25 keeps the gem softly lit after the burst, while the ring below
                // fades out completely.
                canvas.Glow(cx, rest, size * (0.12f + 0.25f * Ease.Out(t)), light, 0.9f * (1 - t) + 0.25f);
                canvas.Ring(cx, rest, size * (0.1f + 0.35f * Ease.Out(t)), size * 0.04f, light, 1 - t);
            }
            // The whole gem goes down first in a darker tone, then the lighter upper facet covers
            // its top. Corners run clockwise on screen, as ConvexCoverage needs to tell inside
            // from outside.
            canvas.Polygon([(cx, y - h), (cx + w, y - h * 0.25f), (cx, y + h), (cx - w, y - h * 0.25f)], light * 0.75f, 1);
            canvas.Polygon([(cx, y - h), (cx + w, y - h * 0.25f), (cx, y - h * 0.05f), (cx - w, y - h * 0.25f)], Rgb.Lerp(light, Rgb.White, 0.6f), 1);
            for (var s = 0; s < 4 && f > land; s++)
            {
                // The sine repeats every 12 frames and its negative half is cut to zero, so a
                // twinkle is lit for about 6 frames and dark for 6. The hash staggers the four.
                var twinkle = MathF.Max(0, MathF.Sin(MathF.PI * ((f - land) / 6f + EffectCanvas.Hash(s, rarity))));
                var (sx, sy) = (cx + (EffectCanvas.Hash(s, 31) - 0.5f) * size * 0.7f, rest + (EffectCanvas.Hash(s, 32) - 0.7f) * size * 0.6f);
                var arm = size * 0.06f * twinkle;
                canvas.Streak(sx - arm, sy, sx + arm, sy, size * 0.02f, Rgb.White, twinkle, taper: false);
                canvas.Streak(sx, sy - arm, sx, sy + arm, size * 0.02f, Rgb.White, twinkle, taper: false);
            }
            result[f] = canvas.ToFrame(light);
        }
        return result;
    }

    /// <summary>
    /// Three cosines a third of a cycle apart keep the channels within 0.1 to 1. Hue 0 gives about
    /// (1, 0.33, 0.33), and hue 1 gives the same colour.
    /// </summary>
    private static Rgb Hue(float h)
    {
        static float Channel(float h, float offset) => 0.55f + 0.45f * MathF.Cos(MathF.Tau * (h + offset));
        return new Rgb(Channel(h, 0), Channel(h, 1 / 3f), Channel(h, 2 / 3f));
    }
}
