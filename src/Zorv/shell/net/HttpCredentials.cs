namespace Zorv.Shell.Net;

/// <summary>
/// The Basic credentials of the senders and the hosts they may go to. The login cookie and the credentials are
/// sent only to a host on the allow-list: full URLs come from pages and scenario documents, which nobody checks.
/// </summary>
public sealed class HttpCredentials(string? authorization, IReadOnlyCollection<string> allowedHosts)
{
    public static readonly HttpCredentials None = new(null, []);

    /// <summary>The "AUTHORIZATION" value, or null when Basic authentication is off.</summary>
    public string? Authorization { get; } = authorization;

    public IReadOnlyCollection<string> AllowedHosts { get; } = allowedHosts;

    /// <summary>Comma-separated host names, blanks ignored.</summary>
    public static IReadOnlyCollection<string> ParseHosts(string? list) =>
        (list ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet(StringComparer.OrdinalIgnoreCase);

    public bool IsAllowed(Uri url) => AllowedHosts.Contains(url.IdnHost, StringComparer.OrdinalIgnoreCase);

    public void Apply(HttpRequestMessage message, string? cookie)
    {
        if (message.RequestUri is not { } url || !IsAllowed(url)) return;
        if (Authorization is not null) message.Headers.TryAddWithoutValidation("AUTHORIZATION", Authorization);
        if (cookie is not null) message.Headers.TryAddWithoutValidation("Cookie", cookie);
    }
}
