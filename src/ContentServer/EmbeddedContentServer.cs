/*
 * Runs a Kestrel server inside the calling process and answers every request through one handler.
 * StartAsync builds the app, binds the port and only then sets BaseUri, which the version reply
 * hands out as the content domain. HandleAsync records the request, takes its failure rules once,
 * and tries the answers in a fixed order: injected replies, the demo API, the version API, then
 * files under the content root. Replies with a body from the last three, and the maintenance
 * reply, go through SendAsync, which applies the body failures. Request records are shared between
 * request threads and callers under one lock.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.DependencyInjection;

namespace ContentServer;

/// <summary>
/// An in-process HTTP server on 127.0.0.1 that plays content server, game server and CDN: the asset-version
/// API, remote catalogs and bundles, CDN files and static pages, with failure switches for tests and demos.
/// </summary>
public sealed class EmbeddedContentServer : IAsyncDisposable
{
    /// <summary>The path of the asset-version API.</summary>
    public const string AssetVersionPath = "/api/unity/getAssetVersion";

    /// <summary>The result code of a maintenance reply.</summary>
    public const int MaintenanceCode = 110101;

    private static readonly string[] ServedFolders = ["asset", "cdn", "pages"];
    private const int ChunkSize = 1 << 16;

    private readonly WebApplication app;
    private readonly string? contentRoot;
    /// <summary>
    /// This dictionary is also the lock object for lastRequestHeaders, so both must be touched only
    /// while it is held.
    /// </summary>
    private readonly Dictionary<string, int> requestCounts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Dictionary<string, string>> lastRequestHeaders = new(StringComparer.Ordinal);
    /// <summary>
    /// Volatile because a caller may set a new version while request threads read it for their
    /// replies.
    /// </summary>
    private volatile string assetVersion;

    private EmbeddedContentServer(WebApplication app, ContentServerOptions options)
    {
        this.app = app;
        // Made absolute so that the prefix check in ResolveFile compares two full paths.
        contentRoot = options.ContentRoot is null ? null : Path.GetFullPath(options.ContentRoot);
        assetVersion = options.AssetVersion ?? ReadVersionFile(contentRoot) ?? "1.0.0";
        // Parsed here, before the port is opened, so a malformed option makes StartAsync fail with
        // no server running.
        if (options.Failures is { Length: > 0 } failures) Failures.AddFromOption(failures);
    }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public Uri BaseUri { get; private set; } = null!;

    /// <summary>The content domain the version API gives: the base URL, ending with "/".</summary>
    public string Domain => BaseUri.AbsoluteUri;

    /// <summary>The version the asset-version API gives.</summary>
    public string AssetVersion
    {
        get => assetVersion;
        set => assetVersion = value;
    }

    public FailureSwitches Failures { get; } = new();

    /// <summary>Starts the server; safe to block on from a thread with a single-threaded synchronization context.</summary>
    public static Task<EmbeddedContentServer> StartAsync(ContentServerOptions options, CancellationToken cancel = default) =>
        Task.Run(() => StartCoreAsync(options, cancel), cancel);

    /// <summary>
    /// Order matters: the handler is an instance method, so the server object must exist before the
    /// app starts, while BaseUri can be filled in only afterwards.
    /// </summary>
    private static async Task<EmbeddedContentServer> StartCoreAsync(ContentServerOptions options, CancellationToken cancel)
    {
        // The empty builder brings no default configuration, logging or web server, so Kestrel has
        // to be added explicitly below.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, options.Port);
            k.Limits.MinResponseDataRate = null; // the slow-transfer switch must not be cut off by the server itself
        });
        var app = builder.Build();
        var server = new EmbeddedContentServer(app, options);
        app.Run(server.HandleAsync);
        await app.StartAsync(cancel).ConfigureAwait(false);
        // With port 0 the real port is known only after the start, so the address is read back
        // from the server instead of from the options.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.BaseUri = new Uri(address.TrimEnd('/') + "/");
        return server;
    }

    /// <summary>Requests received so far whose path matches exactly.</summary>
    public int RequestCount(string path)
    {
        lock (requestCounts) return requestCounts.GetValueOrDefault(path);
    }

    /// <summary>A header of the latest request whose path matches exactly (several values joined with ", "), or null.</summary>
    public string? LastRequestHeader(string path, string name)
    {
        lock (requestCounts) return lastRequestHeaders.GetValueOrDefault(path)?.GetValueOrDefault(name);
    }

    /// <summary>
    /// Runs on a pool thread, so a caller that blocks on it with a single-threaded synchronization
    /// context does not deadlock.
    /// </summary>
    public async ValueTask DisposeAsync() => await Task.Run(async () =>
    {
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }).ConfigureAwait(false);

    private async Task HandleAsync(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "/";
        // Copied into a dictionary of its own because the request's header collection is not valid
        // after the request ends.
        var headers = context.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        // Recorded before any failure is applied, so requests that get an injected failure are
        // counted too.
        lock (requestCounts)
        {
            requestCounts[path] = requestCounts.GetValueOrDefault(path) + 1;
            lastRequestHeaders[path] = headers;
        }
        // Taken exactly once per request, since each call uses up one of a limited switch's times
        // and one random draw; the same list is passed on to SendAsync.
        var rules = Failures.Take(path);
        var cancel = context.RequestAborted;

        if (rules.FirstOrDefault(r => r.Kind == FailureKind.Delay) is { } delay)
            await Task.Delay(TimeSpan.FromMilliseconds(delay.Value), cancel).ConfigureAwait(false);
        // Set before the replies below, so an injected redirect or error carries the cache header
        // as well.
        if (rules.FirstOrDefault(r => r.Kind == FailureKind.Cache) is { } cache)
            context.Response.Headers.CacheControl = $"max-age={cache.Value}";
        if (rules.FirstOrDefault(r => r.Kind == FailureKind.Redirect) is { } redirect)
        {
            context.Response.StatusCode = StatusCodes.Status302Found;
            context.Response.Headers.Location = redirect.Location;
            return;
        }
        // Checked after redirect and before maintenance, so when a path has several of these
        // rules, the earlier one decides the reply.
        if (rules.FirstOrDefault(r => r.Kind == FailureKind.Status) is { } status)
        {
            await ReplyStatusAsync(context, (int)status.Value).ConfigureAwait(false);
            return;
        }
        if (rules.Any(r => r.Kind == FailureKind.Maintenance))
        {
            await SendAsync(context, Envelope(MaintenanceCode, "maintenance", null), "application/json", rules).ConfigureAwait(false);
            return;
        }
        // Comes before the GET and HEAD check because the demo API also takes POST.
        if (DemoApi.Serves(path))
        {
            var reply = await DemoApi.ReplyAsync(context.Request, path, cancel).ConfigureAwait(false);
            // A null reply has two causes, told apart here: a method it does not take gives 405, a
            // bad query or oversized body gives 400.
            if (reply is null) await ReplyStatusAsync(context, DemoApi.IsMethodAllowed(context.Request.Method) ? StatusCodes.Status400BadRequest : StatusCodes.Status405MethodNotAllowed).ConfigureAwait(false);
            else await SendAsync(context, reply.Value.Body, reply.Value.ContentType, rules).ConfigureAwait(false);
            return;
        }
        if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method))
        {
            await ReplyStatusAsync(context, StatusCodes.Status405MethodNotAllowed).ConfigureAwait(false);
            return;
        }
        if (path == AssetVersionPath)
        {
            await SendAsync(context, AssetVersionReply(context.Request.Query["type"]), "application/json", rules).ConfigureAwait(false);
            return;
        }
        var file = ResolveFile(path);
        if (file is null)
        {
            await ReplyStatusAsync(context, StatusCodes.Status404NotFound).ConfigureAwait(false);
            return;
        }
        await using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, ChunkSize, useAsync: true);
        await SendAsync(context, stream, ContentTypes.For(file), rules).ConfigureAwait(false);
    }

    private byte[] AssetVersionReply(string? type)
    {
        // The match is case-sensitive, and a missing type is refused too; the refusal is an
        // envelope with code 1 under HTTP status 200.
        if (type is not ("android" or "ios")) return Envelope(1, "DownloadAssetVersion type not found", null);
        return Envelope(0, "", new JsonObject { ["version"] = AssetVersion, ["domain"] = Domain });
    }

    internal static byte[] Envelope(int code, string message, JsonObject? data)
    {
        var envelope = new JsonObject { ["code"] = code, ["message"] = message, ["moreInfo"] = "", ["data"] = data };
        return JsonSerializer.SerializeToUtf8Bytes(envelope);
    }

    /// <summary>A file under one of the served folders, or null. Only plain path segments are accepted.</summary>
    private string? ResolveFile(string path)
    {
        if (contentRoot is null) return null;
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        // A folder name alone is not a file: "/cdn" gives null, "/cdn/a.png" goes on. Folder names
        // are case-sensitive.
        if (segments.Length < 2 || !ServedFolders.Contains(segments[0])) return null;
        // Backslash and colon are refused because on Windows they can separate folders or name a
        // drive, which would change what Path.Combine builds.
        if (segments.Any(s => s is "." or ".." || s.Contains('\\') || s.Contains(':') || s.Any(char.IsControl))) return null;
        var full = Path.GetFullPath(Path.Combine([contentRoot, .. segments]));
        // The separator is part of the prefix so that a sibling folder such as "content-old" does
        // not pass for "content".
        if (!full.StartsWith(contentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    /// <summary>
    /// A status reply; an error status carries its reason as a short text body, as ordinary servers send,
    /// since browsers treat an empty error reply as a failed connection rather than an HTTP error.
    /// </summary>
    private static Task ReplyStatusAsync(HttpContext context, int status)
    {
        context.Response.StatusCode = status;
        if (status < 400) return Task.CompletedTask;
        // A code without a known reason phrase leaves only the number, and TrimEnd drops the space
        // after it.
        var body = Encoding.UTF8.GetBytes($"{status} {ReasonPhrases.GetReasonPhrase(status)}".TrimEnd());
        context.Response.ContentType = "text/plain; charset=utf-8";
        context.Response.ContentLength = body.Length;
        // A HEAD reply announces the length of the text but must not carry it.
        return HttpMethods.IsHead(context.Request.Method) ? Task.CompletedTask : context.Response.Body.WriteAsync(body, context.RequestAborted).AsTask();
    }

    private static Task SendAsync(HttpContext context, byte[] body, string contentType, IReadOnlyList<FailureRule> rules) =>
        SendAsync(context, new MemoryStream(body, writable: false), contentType, rules);

    /// <summary>Writes the body in chunks, applying the body failures (drop, corrupt, slow).</summary>
    private static async Task SendAsync(HttpContext context, Stream body, string contentType, IReadOnlyList<FailureRule> rules)
    {
        var length = body.Length;
        var response = context.Response;
        response.ContentType = contentType;
        response.ContentLength = length;
        if (HttpMethods.IsHead(context.Request.Method)) return;

        var cancel = context.RequestAborted;
        var drop = rules.FirstOrDefault(r => r.Kind == FailureKind.Drop);
        // For a 1000-byte body, "drop:300" stops after 300 bytes and "drop" after 500; "drop:5000"
        // is capped at 1000, so the whole body is sent and nothing is cut.
        var dropAt = drop is null ? long.MaxValue : drop.Value > 0 ? Math.Min(drop.Value, length) : length / 2;
        // The middle byte's index, or -1, which no chunk's range contains.
        var corruptAt = rules.Any(r => r.Kind == FailureKind.Corrupt) ? length / 2 : -1;
        var slow = rules.FirstOrDefault(r => r.Kind == FailureKind.Slow);
        // About 20 chunks a second: 1000000 bytes a second gives chunks of 50000. The clamp keeps
        // at least one byte, so very low rates still advance.
        var chunk = slow is null ? ChunkSize : (int)Math.Clamp(slow.Value / 20, 1, ChunkSize);
        var started = Environment.TickCount64;
        var buffer = new byte[chunk];
        long sent = 0;
        while (sent < length)
        {
            // Never reads past the drop point; once that is reached the result is 0 and the loop
            // ends.
            var want = (int)Math.Min(chunk, Math.Min(length, dropAt) - sent);
            if (want <= 0) break;
            var read = await body.ReadAsync(buffer.AsMemory(0, want), cancel).ConfigureAwait(false);
            if (read == 0) break;
            // The index counts from the start of the body, so subtracting the bytes already sent
            // finds its place in this chunk.
            if (corruptAt >= sent && corruptAt < sent + read) buffer[corruptAt - sent] ^= 0xFF;
            await response.Body.WriteAsync(buffer.AsMemory(0, read), cancel).ConfigureAwait(false);
            sent += read;
            if (slow is not null)
            {
                // Measured from the start of the transfer, not from the last chunk, so delays do
                // not add up: 100000 bytes at 1000000 a second are due at 100 ms.
                var due = started + sent * 1000 / slow.Value;
                var wait = due - Environment.TickCount64;
                if (wait > 0) await Task.Delay(TimeSpan.FromMilliseconds(wait), cancel).ConfigureAwait(false);
            }
        }
        // Fewer bytes went out than Content-Length promised. The flush pushes out what was written
        // before the abort breaks the connection, so the client sees a partial body.
        if (sent < length)
        {
            await response.Body.FlushAsync(cancel).ConfigureAwait(false);
            context.Abort();
        }
    }

    private static string? ReadVersionFile(string? root)
    {
        var file = root is null ? null : Path.Combine(root, "asset-version.txt");
        if (file is null || !File.Exists(file)) return null;
        // Reads no further than the first line; an empty file or blank first line gives null, so
        // the constructor falls back to "1.0.0".
        var line = File.ReadLines(file).FirstOrDefault()?.Trim();
        return string.IsNullOrEmpty(line) ? null : line;
    }
}
