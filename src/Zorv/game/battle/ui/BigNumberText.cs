using System.Globalization;
using System.Numerics;
using Platform.Engine.Logging;

namespace Zorv.Game.Battle.UI;

/// <summary>
/// A decimal integer of any size that the battle page sends as text. A text that does not parse (a page that sent a
/// JSON number gives "1E+20") keeps the last good value, so a gauge never drops to zero on bad input; it is logged
/// once, not on every redraw.
/// </summary>
public sealed class BigNumberText(string field)
{
    private string? _loggedText;

    /// <summary>The text last given, parsed or not.</summary>
    public string Text { get; private set; } = "0";

    /// <summary>The last value that parsed; 0 before any did.</summary>
    public BigInteger Value { get; private set; }

    /// <summary>Whether <paramref name="text"/> parsed.</summary>
    public bool Set(string? text)
    {
        Text = text ?? "";
        if (TryParse(text, out var value))
        {
            Value = value;
            return true;
        }
        if (_loggedText != Text)
        {
            _loggedText = Text;
            Log.Warning($"{field}: \"{Text}\" is not a decimal integer; showing {Value}");
        }
        return false;
    }

    public static bool TryParse(string? text, out BigInteger value) =>
        BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
