/*
 * Draws a magic circle whose parts share three timelines: an opening scale, a steady turn and a
 * final fade. The scale multiplies the radii, so glow, rings, runes and star grow together from
 * the centre. The star's lines are traced on a timeline of their own, and motes rise in staggered
 * cycles throughout. The last frame has zero fade and is fully transparent.
 */
using Platform.Movie;

namespace Content.Movies;

/// <summary>A magic circle: rings and runes open up and turn, a star is traced inside, motes rise, then all fades.</summary>
internal static class SkillEffect
{
    public static MovieFrame[] Draw(int size, int frames, Rgb color, Rgb accent)
    {
        var result = new MovieFrame[frames];
        float c = size / 2f;
        for (var f = 0; f < frames; f++)
        {
            var canvas = new EffectCanvas(size, size);
            // For 24 frames the circle is fully open at frame 6 and fades from 18 to 23. Fewer
            // than 4 frames would make the opening span zero, which Ease.Span divides by.
            var open = Ease.Out(Ease.Span(f, 0, frames / 4));
            var fade = 1 - Ease.Span(f, frames * 3 / 4, frames - 1);
            var turn = f * 0.07f;
            canvas.Glow(c, c, size * 0.3f * open, color, 0.35f * fade);
            canvas.Ring(c, c, size * 0.42f * open, size * 0.025f, color, fade);
            canvas.Ring(c, c, size * 0.3f * open, size * 0.018f, accent, fade);
            for (var rune = 0; rune < 12; rune++)
            {
                // Runes start 0.52 radians apart and are 0.25 long, so gaps slightly wider than
                // the runes separate them.
                var from = turn + rune * MathF.Tau / 12;
                canvas.Arc(c, c, size * 0.36f * open, size * 0.03f, from, from + 0.25f, accent, 0.9f * fade);
            }
            // For 24 frames the star is traced from frame 4 to 12; at frame 8 all six lines are
            // half drawn.
            var traced = Ease.Span(f, frames / 6, frames / 2);
            for (var edge = 0; edge < 6; edge++)
            {
                // Corner k to corner k + 2 of six: the two triangles of a star.
                float a0 = -turn * 0.5f + MathF.Tau * edge / 6, a1 = a0 + MathF.Tau * 2 / 6;
                var r = size * 0.3f * open;
                var length = traced;
                var (x0, y0) = (c + r * MathF.Cos(a0), c + r * MathF.Sin(a0));
                var (x1, y1) = (c + r * MathF.Cos(a1), c + r * MathF.Sin(a1));
                // A streak of zero length would still draw a dot at its start, so the corners
                // would glow before tracing begins.
                if (length > 0) canvas.Streak(x0, y0, x0 + (x1 - x0) * length, y0 + (y1 - y0) * length, size * 0.012f, Rgb.Lerp(color, Rgb.White, 0.5f), fade, taper: false);
            }
            for (var mote = 0; mote < 24; mote++)
            {
                // The hash starts each mote at its own point in the cycle and % 1 wraps it. The
                // sine below makes the glow dark at both ends of its life, which hides the jump
                // from top back to bottom.
                var life = (f / (float)frames + EffectCanvas.Hash(mote, 3)) % 1;
                var x = c + (EffectCanvas.Hash(mote, 4) - 0.5f) * size * 0.8f * open;
                var y = c + size * 0.3f - life * size * 0.6f;
                canvas.Glow(x, y, size * 0.012f, accent, MathF.Sin(MathF.PI * life) * fade);
            }
            result[f] = canvas.ToFrame(color);
        }
        return result;
    }
}
