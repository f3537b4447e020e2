namespace Platform.Assets.Catalog;

/// <summary>
/// Name rules for everything that comes from a catalog or a bundle and ends up in a path or URL.
/// Addresses are never checked here: they are lookup keys and never touch the file system.
/// </summary>
public static class SafeNames
{
    /// <summary>A single file-name segment: letters, digits, '.', '_' and '-', not starting with '.'.</summary>
    public static bool IsSafeSegment(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 200 || name[0] == '.') return false;
        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-')) return false;
        }
        return true;
    }

    /// <summary>
    /// The name of an entry inside a bundle: '/'-separated, relative, without "." or ".." segments,
    /// backslashes, drive letters or control characters.
    /// </summary>
    public static bool IsSafeEntryName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 1000) return false;
        if (name[0] == '/' || name.Contains('\\') || name.Contains(':')) return false;
        foreach (var c in name)
        {
            if (char.IsControl(c)) return false;
        }
        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
        }
        return !Path.IsPathRooted(name);
    }

    /// <summary>Lower-case hexadecimal SHA-256 (64 characters).</summary>
    public static bool IsSha256(string? text) =>
        text is { Length: 64 } && text.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');
}
