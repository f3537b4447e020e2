/*
 * Checks the embedded content server from the client side: its version API, the failure switches
 * that distort replies, its argument parsing and which paths it serves. Most tests add switches to
 * content.Server.Failures and then send HTTP requests with the shared client, comparing the reply
 * with the files the fixture wrote. The tests of switch parsing and chance work on a
 * FailureSwitches object directly, with no request. The path test writes to a raw socket instead
 * of using the client. Each test gets its own fixture and server, so switches and request counts
 * do not carry over.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using ContentServer;

namespace Platform.Assets.Tests;

public sealed class ContentServerTests : IDisposable
{
    private readonly ContentFixture content = new();
    private readonly HttpClient http = new();

    public void Dispose()
    {
        http.Dispose();
        content.Dispose();
    }

    private Uri Url(string path) => new(content.Server.BaseUri, path);

    /// <summary>
    /// Returns error statuses as values, since GetAsync does not throw for them; the shared client
    /// follows redirects.
    /// </summary>
    private (HttpStatusCode Status, string Body) Get(string path)
    {
        using var response = http.GetAsync(Url(path)).GetAwaiter().GetResult();
        return (response.StatusCode, response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    /// <summary>
    /// Unlike Get, this throws on a status outside the success range, so a result also proves that
    /// the request succeeded.
    /// </summary>
    private byte[] GetBytes(string path) => http.GetByteArrayAsync(Url(path)).GetAwaiter().GetResult();

    [Fact]
    public void The_asset_version_api_gives_the_envelope_with_version_and_domain()
    {
        Assert.Equal("127.0.0.1", content.Server.BaseUri.Host);
        var (status, body) = Get("/api/unity/getAssetVersion?type=android&ver=1.2.0");
        Assert.Equal(HttpStatusCode.OK, status);
        using var json = JsonDocument.Parse(body);
        var root = json.RootElement;
        Assert.Equal(0, root.GetProperty("code").GetInt32());
        Assert.Equal("", root.GetProperty("message").GetString());
        Assert.Equal("", root.GetProperty("moreInfo").GetString());
        Assert.Equal(ContentFixture.Version, root.GetProperty("data").GetProperty("version").GetString());
        Assert.Equal(content.Server.Domain, root.GetProperty("data").GetProperty("domain").GetString());
        Assert.EndsWith("/", content.Server.Domain);

        // Without a type parameter the body is still a JSON envelope, and the refusal shows in its
        // non-zero code.
        using var unknown = JsonDocument.Parse(Get("/api/unity/getAssetVersion?ver=1").Body);
        Assert.NotEqual(0, unknown.RootElement.GetProperty("code").GetInt32());
    }

    [Fact]
    public void Failure_switches_apply_per_path_pattern_and_can_be_limited_and_cleared()
    {
        // A semicolon separates two rules, each a path pattern, an equals sign and its switches.
        // With times:1 the first /cdn/ request gets the 404 and the second gets the file.
        content.Server.Failures.AddFromOption("/api/*=maintenance;/cdn/*=404,times:1");
        using (var maintenance = JsonDocument.Parse(Get("/api/unity/getAssetVersion?type=android&ver=1").Body))
        {
            Assert.Equal(110101, maintenance.RootElement.GetProperty("code").GetInt32());
            // Under maintenance the data property is present but null, so a reader must check the
            // code before looking into it.
            Assert.Equal(JsonValueKind.Null, maintenance.RootElement.GetProperty("data").ValueKind);
        }
        Assert.Equal((HttpStatusCode.NotFound, "404 Not Found"), Get("/cdn/image.txt"));
        Assert.Equal((HttpStatusCode.OK, "cdn file"), Get("/cdn/image.txt"));

        // This rule has no limit on its uses, so it stays in force until Clear.
        content.Server.Failures.Set("/cdn/*", FailureRule.Status(500));
        Assert.Equal(HttpStatusCode.InternalServerError, Get("/cdn/image.txt").Status);
        content.Server.Failures.Clear();
        Assert.Equal(HttpStatusCode.OK, Get("/cdn/image.txt").Status);
    }

    [Fact]
    public void Corrupt_and_slow_bodies_keep_their_length()
    {
        var path = $"/asset/Android/{ContentFixture.Version}/master.bundle";
        var original = File.ReadAllBytes(Path.Combine(content.VersionFolder(ContentFixture.Version), "master.bundle"));
        // Both switches act on the same reply. The length must survive, so a client cannot spot
        // the damage by size and has to check the content.
        content.Server.Failures.AddFromOption("*.bundle=corrupt,slow:2000000");
        var corrupt = GetBytes(path);
        Assert.Equal(original.Length, corrupt.Length);
        Assert.NotEqual(original, corrupt);
    }

    [Fact]
    public async Task Redirect_and_cache_switches_shape_the_reply_and_the_latest_request_headers_are_kept()
    {
        content.Server.Failures.AddFromOption("/cdn/old.txt=redirect:/cdn/image.txt;/cdn/image.txt=cache:600");
        // Redirects are not followed, so the 302 itself can be inspected. Cookie handling is off,
        // so the Cookie header added by hand is the one that counts.
        using var noFollow = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false });
        using var request = new HttpRequestMessage(HttpMethod.Get, Url("/cdn/old.txt"));
        request.Headers.Add("Cookie", "a=1");
        using var redirect = await noFollow.SendAsync(request);
        Assert.Equal(HttpStatusCode.Found, redirect.StatusCode);
        Assert.Equal("/cdn/image.txt", redirect.Headers.Location?.OriginalString);
        // The lookup ignores case: the header was sent as "Cookie" and is found as "cookie".
        Assert.Equal("a=1", content.Server.LastRequestHeader("/cdn/old.txt", "cookie"));
        // Null because the redirect was not followed, so the target has not been requested yet.
        Assert.Null(content.Server.LastRequestHeader("/cdn/image.txt", "Cookie"));

        using var followed = await http.GetAsync(Url("/cdn/old.txt"));
        Assert.Equal("cdn file", await followed.Content.ReadAsStringAsync());
        Assert.Equal(TimeSpan.FromSeconds(600), followed.Headers.CacheControl?.MaxAge);
        Assert.Null(redirect.Headers.CacheControl);
        // The old path was asked for by both clients, giving 2; only the following client went on
        // to the image, giving 1.
        Assert.Equal((2, 1), (content.Server.RequestCount("/cdn/old.txt"), content.Server.RequestCount("/cdn/image.txt")));
    }

    /// <summary>
    /// The entries break different parts of the syntax: no equals sign, an empty pattern, an
    /// unknown switch, a missing or non-numeric value, a status of 42 and a chance above 1.
    /// </summary>
    public static TheoryData<string> BadOptions => new()
    {
        "*.bundle", "=404", "*.bundle=teapot", "*.bundle=delay:x", "*.bundle=status:42", "*.html=redirect", "*.html=redirect:", "*.js=cache:x",
        "*.bundle=drop,chance:1.5", "*.bundle=drop,chance:x", "*.bundle=drop,chance:", "*.bundle=drop,seed:x",
    };

    [Fact]
    public void A_chance_fails_about_that_share_of_requests_and_the_same_seed_picks_the_same_ones()
    {
        // Each run starts with fresh switches, so the random draws begin again from the seed.
        // Element i tells whether request i was picked to fail, which makes two runs comparable
        // item by item.
        static bool[] Run(string option)
        {
            var switches = new FailureSwitches();
            switches.AddFromOption(option);
            return [.. Enumerable.Range(0, 1000).Select(i => switches.Take($"/asset/b{i}.bundle").Count > 0)];
        }
        var first = Run("*.bundle=corrupt,chance:0.3,seed:7");
        // A chance of 0.3 over 1000 requests should pick about 300; the range allows 50 either
        // way. The fixed seed keeps the count the same from run to run.
        Assert.InRange(first.Count(f => f), 250, 350);
        Assert.Equal(first, Run("*.bundle=corrupt,chance:0.3,seed:7"));
        Assert.NotEqual(first, Run("*.bundle=corrupt,chance:0.3,seed:8"));
        Assert.DoesNotContain(true, Run("*.bundle=corrupt,chance:0"));
        // Spared requests do not use up a limited switch: exactly the first two drawn ones fail.
        Assert.Equal(2, Run("*.bundle=drop,chance:0.3,seed:7,times:2").Count(f => f));
    }

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void A_bad_failure_option_is_refused(string option) =>
        Assert.Throws<FormatException>(() => new FailureSwitches().AddFromOption(option));

    [Fact]
    public void Program_arguments_give_port_failures_and_version()
    {
        // The unknown "--x" is passed over rather than refused. The value "*=500" contains an
        // equals sign itself, so only the first one in the argument separates name from value.
        var options = ContentServerOptions.FromArguments(["--x", "--server-port=0", "--server-faults=*=500", "--asset-version=2.0.0"], "root");
        Assert.Equal((0, "*=500", "2.0.0", "root"), (options.Port, options.Failures, options.AssetVersion, options.ContentRoot));
        // 99999 is above 65535, the highest TCP port, so parsing refuses it before a server is
        // started.
        Assert.Throws<FormatException>(() => ContentServerOptions.FromArguments(["--server-port=99999"], null));
    }

    [Theory]
    [InlineData("/asset/../secret.txt")]
    [InlineData("/asset/%2e%2e/secret.txt")]
    [InlineData("/asset/..%2fsecret.txt")]
    [InlineData("/secret.txt")]
    [InlineData("/cdn/..\\secret.txt")]
    public void Paths_outside_the_served_folders_are_not_found(string path)
    {
        // The file sits directly in the content root, beside the asset and cdn folders. It does
        // exist, so a missing file cannot explain the refusal.
        File.WriteAllText(Path.Combine(content.ServerFolder, "secret.txt"), "secret");
        // A raw request line, so no client normalises the path first.
        using var client = new TcpClient();
        client.Connect(IPAddress.Loopback, content.Server.BaseUri.Port);
        using var stream = client.GetStream();
        // "Connection: close" makes the server end the connection after its reply; without it
        // ReadToEnd would go on waiting for more data.
        stream.Write(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        var reply = new StreamReader(stream).ReadToEnd();
        // The split at the first blank line separates headers from body, and a reply without a
        // body counts as empty. The status line is checked separately below.
        Assert.DoesNotContain("secret", reply.Split("\r\n\r\n", 2).ElementAtOrDefault(1) ?? "");
        Assert.DoesNotContain(" 200 ", reply.Split("\r\n")[0]);
    }
}
