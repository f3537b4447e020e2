using System.Net;

namespace Zorv.Desktop.Host;

/// <summary>
/// The GETs the host performs for the system ("RequestHttpGet"): relative URLs against the game-server base (the
/// content server), absolute ones only over http(s). No cookies or credentials go with them. The reply comes back
/// on a pool thread as (body, null) for a 2xx answer, else (null, error text).
/// </summary>
public sealed class HostHttp(Uri gameServer) : IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly HttpClient _client = new(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false }) { Timeout = Timeout };

    public Uri GameServer { get; } = gameServer;

    /// <summary>The absolute URL a request names, or null when it names no http(s) resource.</summary>
    public Uri? Resolve(string url) =>
        Uri.TryCreate(GameServer, url, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) ? uri : null;

    public async Task<(string? Body, string? Error)> GetStringAsync(string url)
    {
        if (Resolve(url) is not { } uri) return (null, $"not an http(s) URL: {url}");
        try
        {
            using var response = await _client.GetAsync(uri).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            return response.IsSuccessStatusCode
                ? (body, null)
                : (null, $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return (null, e is TaskCanceledException ? $"timed out after {Timeout.TotalSeconds:0} s" : e.Message);
        }
    }

    public async Task<byte[]> GetBytesAsync(Uri uri)
    {
        using var response = await _client.GetAsync(uri).ConfigureAwait(false);
        if (response.StatusCode != HttpStatusCode.OK) throw new HttpRequestException($"HTTP {(int)response.StatusCode} {response.ReasonPhrase} for {uri}");
        return await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
    }

    public void Dispose() => _client.Dispose();
}
