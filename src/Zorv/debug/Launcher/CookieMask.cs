namespace Zorv.Debug.Launcher;

/// <summary>A cookie text for the screen: the names stay, the values (session keys) do not.</summary>
public static class CookieMask
{
    public const string Hidden = "***";

    public static string Mask(string cookie)
    {
        ArgumentNullException.ThrowIfNull(cookie);
        var parts = cookie.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        return string.Join("; ", parts.Select(static part =>
        {
            var equals = part.IndexOf('=');
            return equals < 0 ? Hidden : part[..(equals + 1)] + Hidden;
        }));
    }
}
