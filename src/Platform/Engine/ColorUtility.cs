/*
 * Turns a colour text into a Color: text without a leading # is looked up by name, the rest is
 * read as one hex number and split into channels.
 */
using System.Globalization;

namespace Platform.Engine;

/// <summary>Colours from HTML colour texts.</summary>
public static class ColorUtility
{
    /// <summary>
    /// Names match in any case, but spaces around them are not trimmed.
    /// </summary>
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(1, 0, 0), ["cyan"] = new(0, 1, 1), ["blue"] = new(0, 0, 1), ["darkblue"] = new(0, 0, 160 / 255f),
        ["lightblue"] = new(173 / 255f, 216 / 255f, 230 / 255f), ["purple"] = new(128 / 255f, 0, 128 / 255f),
        ["yellow"] = new(1, 1, 0), ["lime"] = new(0, 1, 0), ["fuchsia"] = new(1, 0, 1), ["magenta"] = new(1, 0, 1),
        ["white"] = new(1, 1, 1), ["silver"] = new(192 / 255f, 192 / 255f, 192 / 255f), ["grey"] = new(128 / 255f, 128 / 255f, 128 / 255f),
        ["gray"] = new(128 / 255f, 128 / 255f, 128 / 255f), ["black"] = new(0, 0, 0), ["orange"] = new(1, 165 / 255f, 0),
        ["brown"] = new(165 / 255f, 42 / 255f, 42 / 255f), ["maroon"] = new(128 / 255f, 0, 0), ["green"] = new(0, 128 / 255f, 0),
        ["olive"] = new(128 / 255f, 128 / 255f, 0), ["navy"] = new(0, 0, 128 / 255f), ["teal"] = new(0, 128 / 255f, 128 / 255f),
        ["aqua"] = new(0, 1, 1),
    };

    /// <summary>
    /// Reads "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" (alpha 1 when not given) or a colour name such as "red";
    /// false, with <paramref name="color"/> left clear, for anything else.
    /// </summary>
    public static bool TryParseHtmlString(string? text, out Color color)
    {
        color = Color.Clear;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] != '#') return Named.TryGetValue(text, out color);
        var hex = text.AsSpan(1);
        // AllowHexSpecifier alone refuses signs and spaces, and eight digits just fill a uint, so
        // a permitted length cannot overflow.
        if (hex.Length is not (3 or 4 or 6 or 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
            return false;
        var digits = hex.Length is 3 or 4 ? 1 : 2;
        var channels = hex.Length / digits;
        // Starts at 1 so that alpha stays opaque when only three channels are given.
        Span<float> rgba = [1, 1, 1, 1];
        for (var i = 0; i < channels; i++)
        {
            // The first channel sits in the highest bits: for #F80 the shifts are 8, 4 and 0,
            // giving 15, 8 and 0.
            var shift = (channels - 1 - i) * digits * 4;
            var channel = (value >> shift) & (digits == 1 ? 0xFu : 0xFFu);
            // Times 17 doubles a single digit, as F80 stands for FF8800: 15, 8 and 0 become 255,
            // 136 and 0, so F reaches exactly 1.
            rgba[i] = (digits == 1 ? channel * 17 : channel) / 255f;
        }
        color = new Color(rgba[0], rgba[1], rgba[2], rgba[3]);
        return true;
    }
}
