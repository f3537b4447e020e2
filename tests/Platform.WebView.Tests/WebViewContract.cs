/*
 * Runs one set of tests against two web view backends and holds the helpers they share. The
 * abstract class writes sender.js to the content server when constructed; a test then adds its
 * pages to Site, calls NewView for a view with the message scheme registered and a driver
 * attached, loads, and steps the driver until the expected result has been recorded. The derived
 * classes at the end supply the view and the idle wait, so a rule tested here binds both. Dispose
 * tears down the views and the server.
 */
using System.Net;
using System.Net.Sockets;
using ContentServer;

namespace Platform.WebView.Tests;

/// <summary>
/// What every web view backend must do, run against each of them. Pages send their messages from timers
/// after the load event, as the battle page does: a real browser stops loading a document that navigates earlier.
/// </summary>
public abstract partial class WebViewContract : IDisposable
{
    /// <summary>
    /// The page scripts spell this scheme out literally, so a change here has to be made in them
    /// too; NewView registers it with the view.
    /// </summary>
    private const string Scheme = "unity-web-view";

    /// <summary>A helper every test page loads: send(path, args) navigates to the scheme, one message per timer turn.</summary>
    private const string SenderScript = """
        const outbox = [];
        let busy = false;
        function send(path, args) { outbox.push([path, args]); pump(); }
        function pump() {
            if (busy || outbox.length === 0) return;
            busy = true;
            const [path, args] = outbox.shift();
            setTimeout(() => {
                location.href = "unity-web-view://" + path + "?" +
                    Object.entries(args).map(([k, v]) => k + "=" + encodeURIComponent(String(v))).join("&");
                busy = false;
                pump();
            }, 0);
        }
        """;

    protected readonly TestPages Site = new();
    private readonly List<IWebView> views = new();

    protected WebViewContract()
    {
        // Pages refer to it by the relative name sender.js, so it has to lie in the same folder as
        // they do.
        Site.Write("/sender.js", SenderScript);
    }

    /// <summary>A fresh view of the backend under test.</summary>
    protected abstract IWebView CreateView();

    /// <summary>How long to wait for outside work between frames before stepping on.</summary>
    protected abstract TimeSpan IdleWait { get; }

    public void Dispose()
    {
        // Views go first, while the server they load from still runs. A test may already have
        // disposed its view, so a second Dispose has to be harmless.
        foreach (var view in views) view.Dispose();
        Site.Dispose();
        GC.SuppressFinalize(this);
    }

    private (IWebView View, ViewDriver Driver) NewView()
    {
        var view = CreateView();
        views.Add(view);
        view.RegisterScheme(Scheme);
        return (view, new ViewDriver(view, IdleWait));
    }

    /// <summary>A loopback port nothing listens on (once the probe is closed).</summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>
    /// The onLoad text is JavaScript run by the load event, often calls to send; head goes in after
    /// sender.js, so scripts there may use send as well. With both empty the page loads and sends
    /// nothing.
    /// </summary>
    private static string PageSending(string onLoad, string head = "") => $$"""
        <!DOCTYPE html><html><head><script src="sender.js"></script>{{head}}</head><body>
        <script>window.addEventListener("load", () => { {{onLoad}} });</script></body></html>
        """;

    [BackendFact]
    public async Task Load_reports_the_exact_url_then_scripts_messages_and_finish_in_order()
    {
        Site.Write("/first.js", "var order = ['src'];");
        // The load handler sends the order in which things ran: external script, inline script,
        // readyState at DOMContentLoaded (interactive), readyState at load (complete).
        Site.Write("/page.html", """
            <!DOCTYPE html><html><head><script src="sender.js"></script><script src="first.js"></script>
            <script>order.push('inline'); document.addEventListener('DOMContentLoaded', () => order.push(document.readyState));</script>
            </head><body><script>
            window.addEventListener('load', () => {
                order.push(document.readyState);
                send('battle/', { order: order.join(','), search: location.search, host: location.host });
            });
            </script></body></html>
            """);
        var (view, driver) = NewView();
        var url = Site.Url("/page.html?unitybattle=1");

        view.Load(url);
        await driver.Until(() => driver.Messages.Count == 1, "the message");
        await driver.Until(() => driver.Events.Any(e => e.StartsWith("finished")), "page finished");

        Assert.Equal($"started {url}", driver.Events[0]);
        Assert.Contains($"finished 200 {url}", driver.Events);
        var message = driver.Messages[0];
        // Sent as 'battle/'; the closing slash is not part of the path.
        Assert.Equal("battle", message.Path);
        Assert.Equal("src,inline,interactive,complete", message.Arguments["order"]);
        Assert.Equal("?unitybattle=1", message.Arguments["search"]);
        Assert.Equal(Site.Server.BaseUri.Authority, message.Arguments["host"]);
        Assert.Empty(driver.OutOfUpdate);
        Assert.Empty(driver.Errors);
    }

    [BackendFact]
    public async Task Messages_sent_back_to_back_arrive_complete_and_in_order_up_to_a_megabyte()
    {
        // All six sends happen in one turn. The outbox in sender.js gives each its own timer turn,
        // as a second assignment to location.href in the same turn could replace the first. The +
        // = & in a1 would break the query if they were not encoded.
        Site.Write("/burst.html", PageSending("""
            for (let i = 0; i < 5; i++) send('battle', { json: JSON.stringify([{ func_name: 'Step', arg_map: { a0: i, a1: 'x+y=z&' } }]), n: i });
            send('big', { json: 'x'.repeat(1024 * 1024), tail: 'end' });
            """));
        var (view, driver) = NewView();

        view.Load(Site.Url("/burst.html"));
        await driver.Until(() => driver.Messages.Count == 6, "six messages");

        for (var i = 0; i < 5; i++)
        {
            Assert.Equal("battle", driver.Messages[i].Path);
            Assert.Equal($$$"""[{"func_name":"Step","arg_map":{"a0":{{{i}}},"a1":"x+y=z&"}}]""", driver.Messages[i].Arguments["json"]);
            Assert.Equal(i.ToString(), driver.Messages[i].Arguments["n"]);
        }
        Assert.Equal(1024 * 1024, driver.Messages[5].Arguments["json"].Length);
        // The tail argument follows the megabyte in the query, so it arrives only if the url was
        // not cut off.
        Assert.Equal("end", driver.Messages[5].Arguments["tail"]);
        Assert.Empty(driver.OutOfUpdate);
    }

    [BackendFact]
    public async Task Evaluation_returns_the_result_or_the_error_and_its_messages_arrive()
    {
        Site.Write("/eval.html", PageSending("", "<script>function add(a, b) { return a + b; }</script>"));
        var (view, driver) = NewView();
        await driver.LoadAndFinish(Site.Url("/eval.html"));

        // Code "0" means success, with the result as text: the number 5 comes back as "5", and no
        // value as "undefined".
        Assert.Equal(("0", "5"), await driver.Evaluate("add(2, 3)"));
        Assert.Equal(("0", "undefined"), await driver.Evaluate("void 0"));
        var (code, data) = await driver.Evaluate("throw new Error('boom')");
        Assert.NotEqual("0", code);
        Assert.Contains("boom", data);

        // Navigating to the scheme must not leave the page: the script goes on to its value, and
        // the message is awaited separately.
        Assert.Equal(("0", "sent"), await driver.Evaluate("location.href = 'unity-web-view://call?x=1'; 'sent'"));
        await driver.Until(() => driver.Messages.Count == 1, "the message from the evaluation");
        Assert.Equal("1", driver.Messages[0].Arguments["x"]);
        Assert.Empty(driver.OutOfUpdate);
    }

    [BackendFact]
    public async Task A_failed_main_document_fires_exactly_one_error_and_a_failed_script_none()
    {
        Site.Write("/failing.html", PageSending("send('loaded', { ok: 1 });"));
        var (view, driver) = NewView();

        // The rule answers for the path in place of the page written above. Twenty more frames
        // give a second error time to appear, and clearing Errors afterwards keeps the next wait
        // from ending on the old one.
        foreach (var status in new[] { 404, 500 })
        {
            Site.Server.Failures.Set(TestPages.Path("/failing.html"), FailureRule.Status(status));
            view.Load(Site.Url("/failing.html"));
            await driver.Until(() => driver.Errors.Count > 0, $"the {status} error");
            await driver.StepFrames(20);
            Assert.Equal([status], driver.Errors.Select(e => e.Code));
            driver.Errors.Clear();
        }

        // Nothing listens on the port, so the failure comes from connecting and has a code of its
        // own instead of an HTTP status.
        view.Load($"http://127.0.0.1:{FreePort()}/refused.html");
        await driver.Until(() => driver.Errors.Count > 0, "the connection error");
        await driver.StepFrames(20);
        Assert.Equal([WebViewErrorCodes.Connect], driver.Errors.Select(e => e.Code));
        // The written page sends 'loaded', so an empty list shows that its script did not run in
        // any of the failed loads.
        Assert.Empty(driver.Messages);
        Assert.DoesNotContain(driver.Events, e => e.StartsWith("started") || e.StartsWith("finished"));

        driver.Errors.Clear();
        // The script nope.js is never written; its absence must neither raise an error nor stop
        // the rest of the page.
        Site.Write("/broken-script.html", PageSending("send('alive', { ok: 1 });", "<script src=\"nope.js\"></script>"));
        await driver.LoadAndFinish(Site.Url("/broken-script.html"));
        await driver.Until(() => driver.Messages.Count == 1, "the page to go on");
        Assert.Empty(driver.Errors);
    }

    [BackendFact]
    public async Task A_second_load_replaces_one_still_in_flight()
    {
        Site.Write("/a.html", PageSending("send('a', { x: 1 });"));
        Site.Write("/b.html", PageSending("send('b', { x: 1 });"));
        var (view, driver) = NewView();

        view.Load(Site.Url("/a.html"));
        view.Load(Site.Url("/b.html"));
        await driver.Until(() => driver.Messages.Count == 1, "the second page's message");
        await driver.StepFrames(10);

        // The full list shows that the first page left no trace. The message comes last because
        // sender.js sends from a timer set in the load handler.
        Assert.Equal([$"started {Site.Url("/b.html")}", $"finished 200 {Site.Url("/b.html")}", "message b"], driver.Events);
    }

    [BackendFact]
    public async Task A_redirect_is_reported_as_a_start_on_the_other_url()
    {
        Site.Write("/new.html", PageSending(""));
        Site.Server.Failures.Set(TestPages.Path("/old.html"), FailureRule.Redirect(TestPages.Path("/new.html")));
        var (view, driver) = NewView();

        await driver.LoadAndFinish(Site.Url("/old.html"));

        Assert.Equal($"started {Site.Url("/new.html")}", driver.Events[0]);
    }

    [BackendFact]
    public async Task Clearing_the_cache_makes_the_next_load_fetch_again()
    {
        Site.Write("/cached.js", "var cached = 1;");
        // The ten-minute lifetime lets the second load reuse the script, so three loads make two
        // requests: one at first, none, then one after ClearCache.
        Site.Server.Failures.Set(TestPages.Path("/cached.js"), FailureRule.Cache(TimeSpan.FromMinutes(10)));
        Site.Write("/cached.html", PageSending("", "<script src=\"cached.js\"></script>"));
        var (view, driver) = NewView();
        var url = Site.Url("/cached.html");

        await driver.LoadAndFinish(url);
        await driver.LoadAndFinish(url);
        Assert.Equal(1, Site.Server.RequestCount(TestPages.Path("/cached.js")));

        view.ClearCache();
        await driver.LoadAndFinish(url);
        Assert.Equal(2, Site.Server.RequestCount(TestPages.Path("/cached.js")));
    }

    [BackendFact]
    public async Task Cookies_round_trip_between_the_owner_the_page_and_the_server()
    {
        // The page sets fromPage only once it has loaded, which is why the request header below
        // holds fromOwner alone.
        Site.Write("/cookies.html", PageSending("""
            document.cookie = "fromPage=2; path=/";
            send('cookies', { seen: document.cookie });
            """));
        var (view, driver) = NewView();
        var url = Site.Url("/cookies.html");

        view.SetCookie(url, "fromOwner=1; path=/");
        await driver.LoadAndFinish(url);
        await driver.Until(() => driver.Messages.Count == 1, "the cookie message");

        Assert.Equal("fromOwner=1", Site.Server.LastRequestHeader(TestPages.Path("/cookies.html"), "Cookie"));
        Assert.Contains("fromOwner=1", driver.Messages[0].Arguments["seen"]);
        Assert.Contains("fromPage=2", driver.Messages[0].Arguments["seen"]);
        var cookies = view.GetCookies(url);
        Assert.Equal("1", cookies["fromOwner"]);
        Assert.Equal("2", cookies["fromPage"]);
        // Both cookies have path=/, so it is the other host name that keeps them out, not the
        // path.
        Assert.Empty(view.GetCookies($"http://localhost:{Site.Server.BaseUri.Port}/"));
    }

    [BackendFact]
    public async Task Console_html_and_close_requests_reach_the_owner()
    {
        Site.Write("/misc.html", PageSending("console.log('ready', 1); console.error('bad');", "<title>marker-title</title>"));
        var (view, driver) = NewView();
        await driver.LoadAndFinish(Site.Url("/misc.html"));
        await driver.Until(() => driver.Console.Any(c => c.Text == "bad"), "the console lines");
        Assert.Contains((WebViewConsoleLevel.Info, "ready 1"), driver.Console);
        Assert.Contains((WebViewConsoleLevel.Error, "bad"), driver.Console);

        string? html = null;
        view.GetHtml(h => html = h);
        await driver.Until(() => html is not null, "the html");
        Assert.Contains("marker-title", html);

        var asked = 0;
        // Refuses the first question (1 > 1 is false) and agrees to the second (2 > 1), so
        // RequestClose is turned down and window.close() succeeds.
        view.ShouldClose = () => ++asked > 1;
        view.RequestClose();
        await driver.Until(() => asked == 1, "the first close question");
        Assert.False(view.IsClosed);
        // Called on the view itself: driver.Evaluate would wait for a result, and the view is
        // about to close.
        view.EvaluateJavaScript("window.close()");
        await driver.Until(() => view.IsClosed, "the page's close request");
    }

    [BackendFact]
    public async Task Destroying_the_view_stops_its_timers_and_messages()
    {
        Site.Write("/ticker.html", PageSending("let n = 0; setInterval(() => { location.href = 'unity-web-view://tick?n=' + (n++); }, 30);"));
        var (view, driver) = NewView();
        view.Load(Site.Url("/ticker.html"));
        await driver.Until(() => driver.Messages.Count >= 2, "two ticks");

        view.Dispose();
        var count = driver.Events.Count;
        var hits = Site.Server.RequestCount(TestPages.Path("/ticker.html"));
        view.Load(Site.Url("/ticker.html"));
        view.EvaluateJavaScript("1", (_, _) => driver.Record("evaluated"));
        // Thirty steps of 0.1 pass three seconds of frame time, room for 100 ticks at 30 ms.
        // Update on a disposed view must do nothing rather than throw.
        for (var i = 0; i < 30; i++) driver.Step(0.1);

        Assert.True(view.IsClosed);
        Assert.Equal(count, driver.Events.Count);
        Assert.Equal(hits, Site.Server.RequestCount(TestPages.Path("/ticker.html")));
        Assert.Empty(view.GetCookies(Site.Server.Domain));
    }
}

public sealed class EmbeddedWebViewContract : WebViewContract
{
    protected override IWebView CreateView() => WebViewFactory.Create(new WebViewSettings { Backend = WebViewBackend.Embedded });

    /// <summary>
    /// An idle wait ends early when work arrives, so five seconds is only the ceiling for a frame
    /// in which nothing happens.
    /// </summary>
    protected override TimeSpan IdleWait => TimeSpan.FromSeconds(5);
}

public sealed class BrowserWebViewContract : WebViewContract, IBackendAvailability
{
    public static string? Unavailable => BrowserBackend.Unavailable;

    protected override IWebView CreateView() => WebViewFactory.Create(BrowserBackend.Settings);

    /// <summary>
    /// Steps on after 20 ms even without reported work; the 3000 frames of Until then allow about
    /// 60 seconds of waiting.
    /// </summary>
    protected override TimeSpan IdleWait => TimeSpan.FromMilliseconds(20);
}
