/*
 * Mixes and scales colours channel by channel without clamping; EffectCanvas limits the channels
 * to 0 to 1 when it writes bytes.
 */
namespace Content.Movies;

/// <summary>A linear colour, channels 0 to 1.</summary>
public readonly record struct Rgb(float R, float G, float B)
{
    public static readonly Rgb White = new(1, 1, 1);

    public static Rgb Lerp(Rgb a, Rgb b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    public static Rgb operator *(Rgb c, float k) => new(c.R * k, c.G * k, c.B * k);
}
