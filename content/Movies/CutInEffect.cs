/*
 * Renders the cut-in as a row of independent pictures, each computed from its frame number alone.
 * One horizontal offset, eased in and later out, carries the band, speed lines and figure
 * together. Layers are painted from back to front on a new EffectCanvas, and the flash comes last
 * so that it lights them all.
 */
using Platform.Movie;

namespace Content.Movies;

/// <summary>A cut-in: a slanted band slams in with a flash, speed lines race through it behind a figure, then it leaves.</summary>
internal static class CutInEffect
{
    public static MovieFrame[] Draw(int width, int height, int frames, Rgb near, Rgb far)
    {
        var result = new MovieFrame[frames];
        // For 30 frames the band enters over frames 0 to 6 and leaves from 25 to 29. The minimum
        // of 2 keeps both spans from having zero length, which Ease.Span would divide by.
        int enter = Math.Max(2, frames / 5), leave = frames - Math.Max(2, frames / 6);
        float top = height * 0.22f, bottom = height * 0.78f, slant = height * 0.25f;
        for (var f = 0; f < frames; f++)
        {
            var canvas = new EffectCanvas(width, height);
            // The offset is zero between entry and exit. The factor 1.3 clears the slanted ends:
            // at 512 by 256 the offset starts at -665.6, which puts the band's rightmost corner at
            // -89.6.
            var shift = -width * 1.3f * (1 - Ease.Out(Ease.Span(f, 0, enter))) + width * 1.3f * Ease.In(Ease.Span(f, leave, frames - 1));
            (float X, float Y)[] band = [(shift - slant, top), (shift + width + slant, top), (shift + width, bottom), (shift - slant * 2, bottom)];
            canvas.Paint(0, top - 1, width, bottom + 1, Blend.Over, (x, y) =>
                (Rgb.Lerp(near, far, Math.Clamp((x - shift) / width, 0, 1)), 0.92f * EffectCanvas.ConvexCoverage(band, x, y)));
            foreach (var edgeY in new[] { top, bottom })
                canvas.Streak(shift - slant * 2, edgeY, shift + width + slant, edgeY, height * 0.025f, Rgb.White, 0.9f, taper: false);

            for (var line = 0; line < 18; line++)
            {
                var y = top + (bottom - top) * EffectCanvas.Hash(line, 21);
                var length = width * (0.15f + 0.25f * EffectCanvas.Hash(line, 22));
                // Lines run left by 9% of the width per frame and wrap. C# keeps the sign of a
                // negative remainder, so the period is added and the remainder taken again to land
                // in 0 to 1.2 widths.
                var x = shift + ((EffectCanvas.Hash(line, 23) * width * 2 - f * width * 0.09f) % (width * 1.2f) + width * 1.2f) % (width * 1.2f) - width * 0.1f;
                // Coverage is sampled at the line's left end and dims the whole line by that one
                // value.
                canvas.Streak(x, y, x + length, y, height * 0.012f, Rgb.White, 0.6f * EffectCanvas.ConvexCoverage(band, x, y));
            }

            var figure = far * 0.25f;
            canvas.Ellipse(shift + width * 0.72f, height * 0.95f, width * 0.16f, height * 0.3f, figure, 0.95f);
            canvas.Ellipse(shift + width * 0.72f, height * 0.45f, width * 0.075f, height * 0.17f, figure, 0.95f);

            var flash = 1 - Ease.Span(f, enter - 1, enter + 4);
            // Before frame enter - 1 the clamped span is 0 and flash is 1, so without this test
            // the glow would burn through the whole entry.
            if (f >= enter - 1) canvas.Glow(width * 0.5f, height * 0.5f, width * 0.35f, Rgb.White, 0.8f * flash);
            result[f] = canvas.ToFrame(near);
        }
        return result;
    }
}
