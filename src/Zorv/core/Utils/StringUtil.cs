namespace Zorv.Core.Utils;

public static class StringUtil
{
    /// <summary>Composite formatting of the texts into "{0}", "{1}", ...</summary>
    public static string Format(string format, params string[] texts) => string.Format(format, texts);
}
