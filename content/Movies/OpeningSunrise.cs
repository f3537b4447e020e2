/*
 * Paints a sunrise in which one smoothed brightness value moves the sky colours, dims the stars,
 * lifts the sun and tints the hills. Each frame is built from back to front: sky, stars, sun,
 * shooting star, hills. That order matters, because the hills must hide the sun until it has
 * climbed above them. The opaque sky covers the canvas, so the frames have no transparent pixels.
 */
using Platform.Movie;

namespace Content.Movies;

/// <summary>
/// The opening movie: a night sky over hills brightens to dawn while a sun rises and a shooting star crosses;
/// it plays once, so it runs from dark to light without looping.
/// </summary>
internal static class OpeningSunrise
{
    public static MovieFrame[] Draw(int width, int height, int frames)
    {
        var result = new MovieFrame[frames];
        var night = (Top: new Rgb(0.02f, 0.03f, 0.12f), Low: new Rgb(0.1f, 0.08f, 0.25f));
        var dawn = (Top: new Rgb(0.25f, 0.45f, 0.85f), Low: new Rgb(1f, 0.62f, 0.35f));
        var sun = new Rgb(1f, 0.85f, 0.45f);
        for (var f = 0; f < frames; f++)
        {
            var t = f / (float)(frames - 1);
            // Smoothstep: slow at both ends and fastest in the middle. A quarter of the way
            // through, light is only about 0.16; halfway it is 0.5.
            var light = t * t * (3 - 2 * t);
            var top = Rgb.Lerp(night.Top, dawn.Top, light);
            var low = Rgb.Lerp(night.Low, dawn.Low, light);
            var canvas = new EffectCanvas(width, height);
            canvas.Fill((x, y) => (Rgb.Lerp(top, low, y / height), 1));
            // Hashing the star's index puts it at the same spot in each frame, so the stars fade
            // without jumping. Their alpha reaches zero when light reaches 1.
            for (var i = 0; i < 40; i++)
            {
                var sx = EffectCanvas.Hash(i, 1) * width;
                var sy = EffectCanvas.Hash(i, 2) * height * 0.6f;
                canvas.Ellipse(sx, sy, 1.2f, 1.2f, Rgb.White, (1 - light) * (0.5f + 0.5f * EffectCanvas.Hash(i, 3)), Blend.Add);
            }
            // The sun's centre climbs from 0.95 to 0.55 of the height. At first its top is at
            // 0.86, below the first hill's edge of 0.81 at mid-width, so it starts hidden.
            var sunY = height * (0.95f - 0.4f * light);
            canvas.Glow(width * 0.5f, sunY, height * 0.35f, sun, 0.6f * light);
            canvas.Ellipse(width * 0.5f, sunY, height * 0.09f, height * 0.09f, sun, 1);
            // With 60 frames this window holds frames 9 to 26. Inside it s runs from 0 to 1, and
            // the sine fades the star in and out so it does not pop at either end.
            if (t is > 0.15f and < 0.45f)
            {
                var s = (t - 0.15f) / 0.3f;
                var x = width * (0.9f - 0.6f * s);
                var y = height * (0.1f + 0.25f * s);
                canvas.Streak(x + width * 0.12f, y - height * 0.05f, x, y, 2.5f, Rgb.White, 0.9f * MathF.Sin(MathF.PI * s));
            }
            var hill = Rgb.Lerp(new Rgb(0.02f, 0.02f, 0.06f), new Rgb(0.12f, 0.22f, 0.18f), light);
            // Both hills are ellipses centred below the bottom edge, so just their upper arcs
            // show.
            canvas.Ellipse(width * 0.2f, height * 1.05f, width * 0.5f, height * 0.3f, hill, 1);
            canvas.Ellipse(width * 0.85f, height * 1.1f, width * 0.55f, height * 0.32f, hill * 0.8f, 1);
            result[f] = canvas.ToFrame(low);
        }
        return result;
    }
}
