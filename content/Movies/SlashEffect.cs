/*
 * Draws a sword trail as the arc between two angles: a head that rushes ahead and a tail that
 * follows later. While the gap is wide enough the arc is drawn twice, a broad coloured glow under
 * a thin white core. A glow rides on the head's tip, and sparks fly from that same point with ages
 * of their own.
 */
using Platform.Movie;

namespace Content.Movies;

/// <summary>A blade's crescent trail: it sweeps open, then its tail catches up and the light fades, shedding sparks.</summary>
internal static class SlashEffect
{
    public static MovieFrame[] Draw(int size, int frames, Rgb edge)
    {
        var result = new MovieFrame[frames];
        float cx = size * 0.45f, cy = size * 0.6f, radius = size * 0.38f;
        // Radians, with y pointing down: the sweep runs clockwise from the upper left (-2.2) to
        // slightly below the right (0.4).
        const float start = -2.2f, sweep = 2.6f;
        var sweepFrames = frames / 3;
        for (var f = 0; f < frames; f++)
        {
            var canvas = new EffectCanvas(size, size);
            var head = start + sweep * Ease.Out(Ease.Span(f, 0, sweepFrames));
            // The tail stops at 95% of the sweep, at 0.27 against the head's 0.4, so a sliver
            // remains until the fade dims it.
            var tail = start + sweep * Ease.In(Ease.Span(f, sweepFrames - 1, frames - 1)) * 0.95f;
            var fade = 1 - Ease.Span(f, sweepFrames, frames);
            // On frame 0 head and tail are equal, and Arc divides by their difference.
            if (head - tail > 0.05f)
            {
                canvas.Arc(cx, cy, radius, size * 0.16f, tail, head, edge, 0.55f * fade);
                canvas.Arc(cx, cy, radius, size * 0.05f, tail, head, Rgb.White, fade);
            }
            var (tipX, tipY) = (cx + radius * MathF.Cos(head), cy + radius * MathF.Sin(head));
            canvas.Glow(tipX, tipY, size * 0.06f, Rgb.Lerp(edge, Rgb.White, 0.5f), 0.8f * fade);
            for (var s = 0; s < 7; s++)
            {
                // Integer division staggers the births: sparks 0 to 2 start at frame 1, 3 to 5 at
                // frame 2 and spark 6 at frame 3.
                var age = Ease.Span(f, 1 + s / 3, frames);
                if (age <= 0) continue;
                // Directions spread from 0.9 to 2.5 radians past the head, around the blade's
                // direction of travel at about 1.57.
                var angle = head + 0.9f + EffectCanvas.Hash(s, 11) * 1.6f;
                var travel = size * (0.05f + 0.3f * EffectCanvas.Hash(s, 12)) * age;
                var (sx, sy) = (tipX + MathF.Cos(angle) * travel, tipY + MathF.Sin(angle) * travel);
                // The streak ends on the side towards the blade's tip, so its thinning trail
                // points back along the spark's path.
                canvas.Streak(sx, sy, sx - MathF.Cos(angle) * size * 0.06f, sy - MathF.Sin(angle) * size * 0.06f, size * 0.015f, Rgb.White, 1 - age);
            }
            result[f] = canvas.ToFrame(edge);
        }
        return result;
    }
}
