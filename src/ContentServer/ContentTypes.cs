/*
 * Picks the Content-Type header for a served file by looking up its extension in a fixed table,
 * ignoring case.
 */
namespace ContentServer;

/// <summary>Content types of the served files by extension.</summary>
internal static class ContentTypes
{
    private static readonly Dictionary<string, string> ByExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".json"] = "application/json",
        [".bundle"] = "application/octet-stream",
        [".png"] = "image/png",
        [".jpg"] = "image/jpeg",
        [".mp3"] = "audio/mpeg",
        [".html"] = "text/html; charset=utf-8",
        [".js"] = "text/javascript; charset=utf-8",
        [".css"] = "text/css; charset=utf-8",
        [".txt"] = "text/plain; charset=utf-8",
    };

    /// <summary>
    /// A path without an extension looks up an empty string, finds no entry and falls back to plain
    /// bytes.
    /// </summary>
    public static string For(string path) => ByExtension.GetValueOrDefault(Path.GetExtension(path), "application/octet-stream");
}
