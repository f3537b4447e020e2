namespace Platform.Engine.Graphics.Text;

/// <summary>
/// Where a line may break: after spaces, and between characters of Japanese (or other CJK) text, except before
/// closing punctuation and small kana and after opening brackets.
/// </summary>
internal static class LineBreaking
{
    private const string NoLineStart = "、。，．・：；？！ヽヾゝゞ々ー）］｝」』】〕〉》’”ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ!),.:;?]}…‥〜～";
    private const string NoLineEnd = "（［｛「『【〔〈《‘“([{";

    public static bool IsSpace(int codepoint) => codepoint is ' ' or '\t' or 0x3000;

    public static bool IsWide(int codepoint) =>
        codepoint is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000;

    /// <summary>True when a line may start at <paramref name="current"/> right after <paramref name="previous"/>.</summary>
    public static bool CanBreakBetween(int previous, int current)
    {
        if (IsSpace(current)) return false;
        if (IsSpace(previous)) return true;
        if (!IsWide(previous) && !IsWide(current)) return false;
        return !Contains(NoLineStart, current) && !Contains(NoLineEnd, previous);
    }

    private static bool Contains(string set, int codepoint) => codepoint <= 0xFFFF && set.Contains((char)codepoint);
}
