namespace Platform.WebView;

/// <summary>A page's navigation to a registered scheme, split into a path and arguments.</summary>
/// <param name="Url">
/// The navigation URL: exactly as the page wrote it on the embedded host, as the browser serialized it on the browser
/// backend, which percent-encodes a few more characters ("'" becomes "%27"). Both stand for the same text, so
/// <paramref name="Path"/> and <paramref name="Arguments"/> are equal on both backends when the page percent-encodes its values.
/// </param>
/// <param name="Scheme">The scheme, as written before "://".</param>
/// <param name="Path">The text between "://" and "?", without a trailing "/", percent-decoded.</param>
/// <param name="Arguments">The query pairs, percent-decoded, in first-occurrence order.</param>
public sealed record WebViewMessage(string Url, string Scheme, string Path, IReadOnlyDictionary<string, string> Arguments)
{
    /// <summary>
    /// Splits <c>scheme://path?k=v&amp;...</c>. A pair without "=" is skipped, a value ends at its next "=",
    /// the values of a repeated key are joined with ",", and "+" stays "+" (percent-decoding only).
    /// Malformed percent escapes are kept as written.
    /// </summary>
    public static WebViewMessage Parse(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var schemeEnd = url.IndexOf("://", StringComparison.Ordinal);
        if (schemeEnd <= 0) throw new FormatException($"not a scheme URL: \"{Shorten(url)}\"");
        var scheme = url[..schemeEnd];
        var rest = url[(schemeEnd + 3)..];

        var queryStart = rest.IndexOf('?');
        var rawPath = queryStart < 0 ? rest : rest[..queryStart];
        if (rawPath.EndsWith('/')) rawPath = rawPath[..^1];

        // Values are gathered per key and joined once, so a key repeated n times costs n, not n squared.
        var values = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        if (queryStart >= 0)
        {
            foreach (var pair in rest[(queryStart + 1)..].Split('&'))
            {
                var parts = pair.Split('=', 3);
                if (parts.Length < 2) continue;
                var key = Uri.UnescapeDataString(parts[0]);
                var value = Uri.UnescapeDataString(parts[1]);
                if (values.TryGetValue(key, out var list)) list.Add(value);
                else values.Add(key, [value]);
            }
        }
        var arguments = new Dictionary<string, string>(values.Count, StringComparer.Ordinal);
        foreach (var (key, list) in values) arguments.Add(key, string.Join(',', list));
        return new WebViewMessage(url, scheme, Uri.UnescapeDataString(rawPath), arguments);
    }

    /// <summary>The scheme of <paramref name="url"/> when it has the form <c>scheme://...</c>.</summary>
    internal static string? SchemeOf(string url)
    {
        var end = url.IndexOf("://", StringComparison.Ordinal);
        return end > 0 ? url[..end] : null;
    }

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "...";
}
