/*
 * Checks which HTML colour texts parse and what they yield. Short forms double each digit, so #F80
 * reads as FF8800 and its green is 0x88 = 136. Names match in any case shown, and a missing alpha
 * means opaque.
 */
namespace Platform.Engine.Tests;

public sealed class ColorUtilityTests
{
    [Theory]
    [InlineData("#FF8000", 1, 128 / 255f, 0, 1)]
    [InlineData("#ff800080", 1, 128 / 255f, 0, 128 / 255f)]
    [InlineData("#F80", 1, 136 / 255f, 0, 1)]
    [InlineData("#F808", 1, 136 / 255f, 0, 136 / 255f)]
    [InlineData("red", 1, 0, 0, 1)]
    [InlineData("Navy", 0, 0, 128 / 255f, 1)]
    public void Html_colour_texts_read_as_colours(string text, float r, float g, float b, float a)
    {
        Assert.True(ColorUtility.TryParseHtmlString(text, out var color));
        Assert.Equal(new Color(r, g, b, a), color);
    }

    /// <summary>
    /// "#+12345" has the right length, so it guards against a number parser that would accept the
    /// sign.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("#+12345")]
    [InlineData("FF0000")]
    [InlineData("reddish")]
    public void Other_texts_do_not_read(string? text)
    {
        Assert.False(ColorUtility.TryParseHtmlString(text, out var color));
        // A failed parse must still set the out value, to Color.Clear.
        Assert.Equal(Color.Clear, color);
    }
}
