/*
 * Draws an impact in which one progress value drives everything: glow, ring and rays grow with its
 * eased form and dim with its complement. The same seed gives the same rays in each frame, so they
 * travel outwards instead of flickering. The last frame has zero strength throughout and comes out
 * fully transparent.
 */
using Platform.Movie;

namespace Content.Movies;

/// <summary>An impact: a flash at the centre, a shock ring running outwards and rays thrown off, all fading.</summary>
internal static class HitEffect
{
    public static MovieFrame[] Draw(int size, int frames, Rgb color, int rays, int seed)
    {
        var result = new MovieFrame[frames];
        float c = size / 2f;
        for (var f = 0; f < frames; f++)
        {
            var canvas = new EffectCanvas(size, size);
            // Reaches exactly 1 on the last frame; needs at least two frames, since the divisor is
            // frames - 1.
            var t = f / (float)(frames - 1);
            var fade = 1 - t;
            canvas.Glow(c, c, size * (0.1f + 0.2f * Ease.Out(t)), Rgb.Lerp(color, Rgb.White, 0.6f), fade * fade * 1.2f);
            canvas.Ring(c, c, size * (0.05f + 0.42f * Ease.Out(t)), size * (0.02f + 0.08f * fade), color, fade);
            for (var r = 0; r < rays; r++)
            {
                // The random shift is below 0.6 of a ray's slot, so rays keep their order and
                // cannot coincide. The swapped Hash arguments below give the length its own random
                // value.
                var angle = MathF.Tau * (r + EffectCanvas.Hash(seed, r) * 0.6f) / rays;
                var inner = size * (0.06f + 0.3f * Ease.Out(t));
                var outer = inner + size * (0.08f + 0.22f * EffectCanvas.Hash(r, seed)) * fade;
                var (dx, dy) = (MathF.Cos(angle), MathF.Sin(angle));
                canvas.Streak(c + dx * inner, c + dy * inner, c + dx * outer, c + dy * outer, size * 0.045f * fade + 1, Rgb.Lerp(color, Rgb.White, 0.3f), fade);
            }
            result[f] = canvas.ToFrame(color);
        }
        return result;
    }
}
