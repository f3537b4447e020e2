using System.Text;

namespace Platform.WebView.Embedded;

/// <summary>The media type and bytes of a <c>data:</c> URL.</summary>
internal static class DataUrl
{
    /// <exception cref="FormatException">The URL has no comma or bad base64.</exception>
    public static (string MediaType, byte[] Body) Read(Uri uri)
    {
        var text = uri.OriginalString;
        var comma = text.IndexOf(',');
        if (comma < 0) throw new FormatException("data URL without a comma");
        var header = text[5..comma];
        var payload = Uri.UnescapeDataString(text[(comma + 1)..]);
        var isBase64 = header.EndsWith(";base64", StringComparison.OrdinalIgnoreCase);
        var type = (isBase64 ? header[..^7] : header).Trim();
        var body = isBase64 ? Convert.FromBase64String(payload) : Encoding.UTF8.GetBytes(payload);
        return (type.Length == 0 ? "text/plain;charset=US-ASCII" : type, body);
    }
}
