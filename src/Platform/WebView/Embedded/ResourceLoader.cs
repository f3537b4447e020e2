/*
 * Turns a URL into a FetchedResource, choosing the reader by scheme after a cache lookup. The http
 * path follows redirects itself, one request per hop, reading from and writing to the shared
 * cookie container each time, so a cookie set by a redirect is sent on the next hop if it applies
 * there. The readers translate expected failures into FetchFailedException, which leaves before
 * anything reaches the cache.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Platform.WebView.Embedded;

/// <summary>
/// Fetches documents and scripts over http(s), file and data URLs with the view's cookie store, and keeps
/// successful responses by absolute URL until <see cref="ClearCache"/>.
/// </summary>
internal sealed class ResourceLoader(HttpClient http, CookieContainer cookies)
{
    private const int MaxRedirects = 10;
    private readonly ConcurrentDictionary<string, FetchedResource> cache = new(StringComparer.Ordinal);

    public void ClearCache() => cache.Clear();

    public async Task<FetchedResource> FetchAsync(Uri uri, CancellationToken cancellationToken)
    {
        // The key keeps the fragment, so the same page with #a and #b takes two entries.
        var key = uri.AbsoluteUri;
        if (cache.TryGetValue(key, out var cached)) return cached;
        var (resource, cacheable) = uri.Scheme switch
        {
            "http" or "https" => await FetchHttpAsync(uri, cancellationToken).ConfigureAwait(false),
            "file" => (await ReadFileAsync(uri, cancellationToken).ConfigureAwait(false), true),
            "data" => (ReadData(uri), false),
            _ => throw new FetchFailedException(WebViewErrorCodes.UnsupportedScheme, $"unsupported URL scheme \"{uri.Scheme}\""),
        };
        // Stored under the requested URL, not the one a redirect ended at. A file stays as first
        // read until ClearCache, even if it changes on disk.
        if (cacheable) cache[key] = resource;
        return resource;
    }

    private async Task<(FetchedResource, bool)> FetchHttpAsync(Uri uri, CancellationToken cancellationToken)
    {
        var current = uri;
        // The loop has no end condition: it leaves by return or throw. Hops 0 to 9 may redirect,
        // so ten redirects are followed and an eleventh, seen at hop 10, throws.
        for (var hop = 0; ; hop++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, current);
            var cookieHeader = cookies.GetCookieHeader(current);
            if (cookieHeader.Length > 0) request.Headers.TryAddWithoutValidation("Cookie", cookieHeader);
            HttpResponseMessage response;
            try
            {
                response = await http.SendAsync(request, cancellationToken).ConfigureAwait(false);
            }
            catch (HttpRequestException e)
            {
                throw new FetchFailedException(WebViewErrorCodes.Connect, e.Message);
            }
            catch (TaskCanceledException) when (!cancellationToken.IsCancellationRequested)
            {
                throw new FetchFailedException(WebViewErrorCodes.Timeout, $"timed out loading {current.AbsoluteUri}");
            }
            using (response)
            {
                // Runs before the status is examined, so cookies from redirects and error
                // responses are kept too.
                StoreCookies(response.RequestMessage?.RequestUri ?? current, response);
                var status = (int)response.StatusCode;
                // A 3xx without a Location header falls through and is returned as an ordinary,
                // uncached resource.
                if (status is >= 300 and < 400 && response.Headers.Location is { } location)
                {
                    if (hop >= MaxRedirects) throw new FetchFailedException(WebViewErrorCodes.RedirectLoop, $"too many redirects from {uri.AbsoluteUri}");
                    current = location.IsAbsoluteUri ? location : new Uri(current, location);
                    continue;
                }
                // Here the error code is the HTTP status itself, for example 404.
                if (status >= 400)
                    throw new FetchFailedException(status, $"HTTP {status} {response.ReasonPhrase} for {current.AbsoluteUri}");
                var text = await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
                var final = response.RequestMessage?.RequestUri ?? current;
                // Uri comparison ignores fragments, so the last argument stays false when only the
                // fragment differs.
                var resource = new FetchedResource(final, status, text, final != uri);
                return (resource, status == 200 && IsCacheable(response.Headers.CacheControl));
            }
        }
    }

    private void StoreCookies(Uri uri, HttpResponseMessage response)
    {
        if (!response.Headers.TryGetValues("Set-Cookie", out var values)) return;
        foreach (var value in values)
        {
            // A cookie the container rejects is dropped alone; the remaining values are still
            // stored.
            try { cookies.SetCookies(uri, value); }
            catch (CookieException) { }
        }
    }

    /// <summary>
    /// A response without Cache-Control counts as cacheable.
    /// </summary>
    private static bool IsCacheable(CacheControlHeaderValue? control) => control is null || !(control.NoStore || control.NoCache);

    private static async Task<FetchedResource> ReadFileAsync(Uri uri, CancellationToken cancellationToken)
    {
        try
        {
            var text = await File.ReadAllTextAsync(uri.LocalPath, cancellationToken).ConfigureAwait(false);
            return new FetchedResource(uri, 200, text, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FetchFailedException(WebViewErrorCodes.FileNotFound, $"cannot read {uri.LocalPath}: {e.Message}");
        }
    }

    private static FetchedResource ReadData(Uri uri)
    {
        try
        {
            // Bytes that are not valid UTF-8 become replacement characters instead of raising an
            // error.
            return new FetchedResource(uri, 200, Encoding.UTF8.GetString(DataUrl.Read(uri).Body), false);
        }
        catch (FormatException e)
        {
            throw new FetchFailedException(WebViewErrorCodes.BadUrl, "bad data URL: " + e.Message);
        }
    }
}
