/*
 * Takes a page's request from URL to finished response. SendAsync picks a path by scheme: data
 * URLs go to ReadData, http and https to SendHttpAsync, the rest are refused. SendHttpAsync
 * follows redirects in its own loop, which sees them only if the given HttpClient does not follow
 * them itself. On each hop it compares origins again to choose between cookies and CORS, calling
 * PreflightAsync first where NeedsPreflight says so. The cookie container is read before a
 * same-origin send and written right after it.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Platform.WebView.Embedded.WebApis;

/// <summary>
/// A request of a page (XMLHttpRequest, fetch, an image); <see cref="Url"/> is already absolute. Without
/// <see cref="Cors"/> (images) another origin answers without having to allow the page.
/// </summary>
internal sealed record PageRequest(Uri PageUri, string Method, string Url, IReadOnlyList<(string Name, string Value)> Headers, byte[]? Body, bool Cors = true);

/// <summary>What a page request gave: a response, or a network error (<see cref="Error"/>) that the page sees without detail.</summary>
internal sealed record PageResponse(int Status, string StatusText, string Url, bool Redirected,
    IReadOnlyList<(string Name, string Value)> Headers, byte[] Body, string? Error = null)
{
    public static PageResponse Failed(string error) => new(0, "", "", false, [], [], error);
}

/// <summary>
/// Sends page requests the way a browser does: same-origin requests carry the view's cookies, other origins must
/// allow the page by CORS (with a preflight for what is not a simple request), data URLs are answered here,
/// and local files are never read, whatever the page's own origin.
/// </summary>
internal sealed class PageRequests(HttpClient http, CookieContainer cookies)
{
    /// <summary>
    /// Counts redirects, not requests: hops 0 to 20 send up to 21 requests, and a redirect answered
    /// at hop 20 fails.
    /// </summary>
    private const int MaxRedirects = 20;
    private static readonly HashSet<string> SimpleMethods = new(StringComparer.Ordinal) { "GET", "HEAD", "POST" };
    private static readonly HashSet<string> SafeRequestHeaders = new(StringComparer.OrdinalIgnoreCase) { "accept", "accept-language", "content-language", "content-type" };
    private static readonly HashSet<string> SimpleContentTypes = new(StringComparer.OrdinalIgnoreCase) { "application/x-www-form-urlencoded", "multipart/form-data", "text/plain" };
    private static readonly HashSet<string> SafeResponseHeaders = new(StringComparer.OrdinalIgnoreCase)
        { "cache-control", "content-language", "content-length", "content-type", "expires", "last-modified", "pragma" };

    /// <summary>Never fails: every fault is a <see cref="PageResponse.Failed"/> answer.</summary>
    public async Task<PageResponse> SendAsync(PageRequest request)
    {
        try
        {
            if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var target)) return PageResponse.Failed("bad URL");
            // The await inside the switch keeps faults of the HTTP path within this try; returning
            // the task unawaited would let them pass the catch.
            return target.Scheme switch
            {
                "data" => ReadData(target),
                "http" or "https" => await SendHttpAsync(request, target).ConfigureAwait(false),
                "file" => PageResponse.Failed("pages cannot read local files"),
                _ => PageResponse.Failed($"the URL scheme \"{target.Scheme}\" is not supported"),
            };
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or FormatException or InvalidOperationException or ObjectDisposedException)
        {
            return PageResponse.Failed(e.Message);
        }
    }

    /// <summary>
    /// Port 443 on an https URL is dropped as the default, so the origin is the same with or
    /// without it, while 8443 makes another. Pages of other schemes get "null", which no http
    /// target equals, so their requests count as cross-origin.
    /// </summary>
    private static string OriginOf(Uri uri) =>
        uri.Scheme is "http" or "https" ? uri.GetLeftPart(UriPartial.Authority).ToLowerInvariant() : "null";

    private async Task<PageResponse> SendHttpAsync(PageRequest request, Uri target)
    {
        var pageOrigin = OriginOf(request.PageUri);
        var method = request.Method;
        var body = request.Body;
        var current = target;
        for (var hop = 0; ; hop++)
        {
            var sameOrigin = OriginOf(current) == pageOrigin;
            // Decided anew on each hop, since a redirect may lead to another origin or change the
            // method. A refused preflight ends here, before the real request is sent.
            if (!sameOrigin && request.Cors && NeedsPreflight(method, request.Headers) && !await PreflightAsync(current, pageOrigin, method, request.Headers).ConfigureAwait(false))
                return PageResponse.Failed($"blocked by CORS: the preflight for {current.AbsoluteUri} did not allow the request");

            using var message = new HttpRequestMessage(new HttpMethod(method), current);
            // .NET keeps Content-Type with the content headers, so it is skipped here and set with
            // the body; without a body it is not sent.
            foreach (var (name, value) in request.Headers)
                if (!name.Equals("content-type", StringComparison.OrdinalIgnoreCase)) message.Headers.TryAddWithoutValidation(name, value);
            if (body is not null)
            {
                message.Content = new ByteArrayContent(body);
                var type = request.Headers.FirstOrDefault(h => h.Name.Equals("content-type", StringComparison.OrdinalIgnoreCase)).Value;
                if (type is not null) message.Content.Headers.TryAddWithoutValidation("Content-Type", type);
            }
            if (sameOrigin)
            {
                var cookieHeader = cookies.GetCookieHeader(current);
                if (cookieHeader.Length > 0) message.Headers.TryAddWithoutValidation("Cookie", cookieHeader);
            }
            else if (request.Cors)
            {
                message.Headers.TryAddWithoutValidation("Origin", pageOrigin);
            }

            using var response = await http.SendAsync(message, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
            // Comes before the redirect check, so a cookie set by a redirect answer already goes
            // with the next same-origin hop.
            if (sameOrigin) StoreCookies(current, response);
            var status = (int)response.StatusCode;
            if (status is 301 or 302 or 303 or 307 or 308 && response.Headers.Location is { } location)
            {
                if (hop >= MaxRedirects) return PageResponse.Failed("too many redirects");
                // A relative Location counts from the current hop, not the first URL: at /x/y, "z"
                // leads to /x/z.
                current = location.IsAbsoluteUri ? location : new Uri(current, location);
                // SendAsync checked the scheme of the first URL only, so a redirect to a file or
                // data URL has to be stopped here.
                if (current.Scheme is not ("http" or "https")) return PageResponse.Failed("a redirect left http");
                // 303 turns the request into a GET; 301 and 302 do so just for POST, so a PUT
                // stays a PUT. 307 and 308 keep method and body.
                if (status == 303 || (status is 301 or 302 && method == "POST"))
                {
                    method = "GET";
                    body = null;
                }
                continue;
            }
            if (!sameOrigin && request.Cors && !AllowsOrigin(response.Headers, pageOrigin))
                return PageResponse.Failed($"blocked by CORS: {current.AbsoluteUri} does not allow the origin {pageOrigin}");

            // Null means no filter. From another origin, with or without Cors, a header passes if
            // it is in SafeResponseHeaders or the server names it.
            var exposed = sameOrigin ? null : ExposedHeaders(response.Headers);
            var headers = response.Headers.Concat(response.Content.Headers)
                .Where(h => !h.Key.Equals("set-cookie", StringComparison.OrdinalIgnoreCase) && !h.Key.Equals("set-cookie2", StringComparison.OrdinalIgnoreCase))
                .Where(h => exposed is null || SafeResponseHeaders.Contains(h.Key) || exposed.Contains(h.Key))
                .Select(h => (h.Key.ToLowerInvariant(), string.Join(", ", h.Value)))
                .ToList();
            var bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            return new PageResponse(status, response.ReasonPhrase ?? "", current.AbsoluteUri, hop > 0, headers, bytes);
        }
    }

    /// <summary>
    /// A POST of "text/plain; charset=utf-8" is simple, because the type is cut at the semicolon
    /// before the lookup; "application/json", a custom header or a PUT is not. Methods match by
    /// case, so "get" also needs a preflight.
    /// </summary>
    private static bool NeedsPreflight(string method, IReadOnlyList<(string Name, string Value)> headers) =>
        !SimpleMethods.Contains(method) || headers.Any(h => !SafeRequestHeaders.Contains(h.Name)
            || (h.Name.Equals("content-type", StringComparison.OrdinalIgnoreCase) && !SimpleContentTypes.Contains(h.Value.Split(';')[0].Trim())));

    private async Task<bool> PreflightAsync(Uri target, string pageOrigin, string method, IReadOnlyList<(string Name, string Value)> headers)
    {
        using var message = new HttpRequestMessage(HttpMethod.Options, target);
        message.Headers.TryAddWithoutValidation("Origin", pageOrigin);
        message.Headers.TryAddWithoutValidation("Access-Control-Request-Method", method);
        // Content-Type is announced whenever present, even with a simple value; the other safe
        // headers are left out.
        var names = headers.Select(h => h.Name.ToLowerInvariant()).Where(n => !SafeRequestHeaders.Contains(n) || n == "content-type").Distinct().ToList();
        if (names.Count > 0) message.Headers.TryAddWithoutValidation("Access-Control-Request-Headers", string.Join(",", names));
        using var response = await http.SendAsync(message).ConfigureAwait(false);
        // A redirect answer to the preflight counts as a refusal, as does anything else outside
        // 200 to 299.
        if ((int)response.StatusCode is < 200 or >= 300 || !AllowsOrigin(response.Headers, pageOrigin)) return false;
        var methods = ListHeader(response.Headers, "Access-Control-Allow-Methods");
        var allowed = ListHeader(response.Headers, "Access-Control-Allow-Headers");
        // Simple methods pass unlisted, and so does Content-Type while its value is simple. A PUT
        // of "text/plain" thus needs just PUT allowed, but a PUT of "application/json" needs both
        // PUT and content-type.
        return (SimpleMethods.Contains(method) || methods.Contains(method) || methods.Contains("*"))
            && names.All(n => allowed.Contains(n) || allowed.Contains("*") || (n == "content-type" && SafeRequestHeaders.Contains(n)
                && headers.All(h => !h.Name.Equals("content-type", StringComparison.OrdinalIgnoreCase) || SimpleContentTypes.Contains(h.Value.Split(';')[0].Trim()))));
    }

    /// <summary>
    /// A missing header refuses. More than one value makes SingleOrDefault throw
    /// InvalidOperationException, which SendAsync turns into a failed answer, so that refuses too.
    /// </summary>
    private static bool AllowsOrigin(HttpResponseHeaders headers, string pageOrigin) =>
        headers.TryGetValues("Access-Control-Allow-Origin", out var values)
        && values.Select(v => v.Trim()).SingleOrDefault() is { } allowed
        && (allowed == "*" || string.Equals(allowed, pageOrigin, StringComparison.OrdinalIgnoreCase));

    private static HashSet<string> ExposedHeaders(HttpResponseHeaders headers) => ListHeader(headers, "Access-Control-Expose-Headers");

    /// <summary>
    /// Splits both repeated headers and comma lists, ignoring case and empty entries; a missing
    /// header gives an empty set, so callers need no null check.
    /// </summary>
    private static HashSet<string> ListHeader(HttpResponseHeaders headers, string name) =>
        headers.TryGetValues(name, out var values)
            ? new HashSet<string>(values.SelectMany(v => v.Split(',')).Select(v => v.Trim()).Where(v => v.Length > 0), StringComparer.OrdinalIgnoreCase)
            : new HashSet<string>(StringComparer.OrdinalIgnoreCase);

    private void StoreCookies(Uri uri, HttpResponseMessage response)
    {
        if (!response.Headers.TryGetValues("Set-Cookie", out var values)) return;
        foreach (var value in values)
        {
            // Each value has its own try, so one malformed cookie does not lose those after it.
            try { cookies.SetCookies(uri, value); }
            catch (CookieException) { }
        }
    }

    private static PageResponse ReadData(Uri uri)
    {
        var (type, body) = DataUrl.Read(uri);
        return new PageResponse(200, "OK", uri.OriginalString, false, [("content-type", type)], body);
    }
}
