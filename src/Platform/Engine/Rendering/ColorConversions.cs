/*
 * Converts colours between float and byte channels and tints them by multiplication.
 */
using Platform.Engine.Graphics;

namespace Platform.Engine.Rendering;

public static class ColorConversions
{
    /// <summary>Rounds and clamps each channel to 0..255.</summary>
    public static Color32 ToColor32(this Color c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Color ToColor(this Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public static Color Multiply(this Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Clamping before the cast stops wraparound: 1.5 gives 382, stored as 255; 0.5 gives 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
