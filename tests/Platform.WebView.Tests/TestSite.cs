/*
 * Answers HTTP requests on a loopback port with canned responses and remembers what was asked for.
 * Constructing the site picks a port, starts the listener and launches ServeAsync, which runs in
 * the background until Dispose closes the listener. Test code registers responses by path while
 * that loop looks them up, so the two sides share concurrent dictionaries. The loop also fills in
 * the hits and cookies by path, for a test to read later.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Platform.WebView.Tests;

/// <summary>A loopback HTTP server for test pages: fixed responses by path, with a hit count and the cookies each request carried.</summary>
public sealed class TestSite : IDisposable
{
    public sealed record Response(string Body, int Status = 200, string ContentType = "text/html; charset=utf-8",
        IReadOnlyDictionary<string, string>? Headers = null);

    private readonly HttpListener listener = new();
    private readonly ConcurrentDictionary<string, Response> responses = new();
    private readonly ConcurrentDictionary<string, int> hits = new();
    private readonly ConcurrentDictionary<string, string> cookiesSeen = new();

    public TestSite()
    {
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        _ = ServeAsync();
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Page(string path, string html, int status = 200, IReadOnlyDictionary<string, string>? headers = null) =>
        responses[path] = new Response(html, status, Headers: headers);

    public void Script(string path, string source) =>
        responses[path] = new Response(source, ContentType: "text/javascript; charset=utf-8");

    public void Redirect(string path, string target) =>
        responses[path] = new Response("", 302, Headers: new Dictionary<string, string> { ["Location"] = target });

    /// <summary>
    /// Paths count without their query, and a request answered with the 404 fallback is a hit too;
    /// a path nobody asked for gives 0.
    /// </summary>
    public int Hits(string path) => hits.GetValueOrDefault(path);

    /// <summary>
    /// Holds the latest Cookie header for the path; a later request without cookies leaves it in
    /// place, and null means none was seen.
    /// </summary>
    public string? CookieHeaderSeen(string path) => cookiesSeen.GetValueOrDefault(path);

    public static int FreePort()
    {
        // Port 0 makes the system pick an unused port; it is read before the socket closes on
        // return, which frees it for the caller to bind.
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    public void Dispose() => listener.Close();

    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            // Closing the listener makes the pending wait throw, which is the loop's normal end.
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { return; }
            var path = context.Request.Url!.AbsolutePath;
            hits.AddOrUpdate(path, 1, (_, n) => n + 1);
            if (context.Request.Headers["Cookie"] is { } cookie) cookiesSeen[path] = cookie;
            var response = responses.GetValueOrDefault(path) ?? new Response("not found", 404, "text/plain");
            try
            {
                context.Response.StatusCode = response.Status;
                context.Response.ContentType = response.ContentType;
                // Set before the loop below, so a response's own Cache-Control header replaces
                // this default.
                context.Response.Headers["Cache-Control"] = "max-age=600";
                foreach (var (name, value) in response.Headers ?? new Dictionary<string, string>())
                    context.Response.Headers[name] = value;
                var body = Encoding.UTF8.GetBytes(response.Body);
                context.Response.ContentLength64 = body.Length;
                await context.Response.OutputStream.WriteAsync(body);
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException) { }
        }
    }
}
