/*
 * Checks the browser backend against failures of the browser itself and against pages that open
 * dialogs, animate or offer downloads. The first class needs no browser, because its paths point
 * at a missing file and at a program that only exits. The second runs a real one:
 * BackendFactDiscoverer reads its static Unavailable property at discovery, which asks
 * BrowserBackend to locate a browser, and the tests are skipped with the reason when none is
 * found. Tests create a view through WebViewFactory and hand it to a ViewDriver, which steps the
 * updates and gathers the errors, events, messages and console lines they assert on.
 */
using System.Net;
using Platform.WebView.Browser;

namespace Platform.WebView.Tests;

/// <summary>How the browser backend fails when it has no browser: clearly, and without hanging.</summary>
public sealed class BrowserWebViewTests
{
    [Fact]
    public void A_missing_browser_is_one_clear_error_at_creation()
    {
        var settings = new WebViewSettings { Backend = WebViewBackend.Browser, BrowserPath = "/nonexistent/chromium" };

        // The throw must come from Create itself, before any load, and the message must name both
        // the path tried and the variable that can change it.
        var error = Assert.Throws<BrowserNotFoundException>(() => WebViewFactory.Create(settings));

        Assert.Contains("/nonexistent/chromium", error.Message);
        Assert.Contains(WebViewSettings.BrowserPathVariable, error.Message);
    }

    [Fact]
    public async Task A_browser_that_does_not_start_fails_each_load_once_and_each_evaluation()
    {
        // /bin/false exits at once with a failure code, so creation succeeds because the file
        // exists, and the failure shows only when the browser is awaited.
        using var view = WebViewFactory.Create(new WebViewSettings
        {
            Backend = WebViewBackend.Browser,
            BrowserPath = "/bin/false",
            BrowserStartTimeout = TimeSpan.FromSeconds(5),
        });
        var driver = new ViewDriver(view, TimeSpan.FromMilliseconds(50));
        (string Code, string Data)? evaluation = null;

        view.Load("http://127.0.0.1:1/");
        view.EvaluateJavaScript("1", (code, data) => evaluation = (code, data));
        await driver.Until(() => evaluation is not null && driver.Errors.Count > 0, "the failed evaluation and load", maxFrames: 400);
        // The extra frames give a second report of the same failure time to appear; without them
        // the exact count below could pass too early.
        await driver.StepFrames(5);

        // One entry stands for the load alone. The failed evaluation goes to its own callback with
        // code 1 and adds nothing to Errors.
        Assert.Equal([WebViewErrorCodes.BrowserUnavailable], driver.Errors.Select(e => e.Code));
        Assert.Contains("did not start", driver.Errors[0].Message);
        Assert.Equal("1", evaluation!.Value.Code);
    }
}

/// <summary>The browser this machine offers, as the environment settings name it.</summary>
internal static class BrowserBackend
{
    /// <summary>
    /// Keeps what the environment sets, such as the browser path, and overrides only the backend,
    /// so these tests can't end up on another one.
    /// </summary>
    public static WebViewSettings Settings => WebViewSettings.FromEnvironment() with { Backend = WebViewBackend.Browser };

    /// <summary>
    /// Runs the lookup again on each read. Only BrowserNotFoundException becomes a skip reason;
    /// another exception passes through to the caller.
    /// </summary>
    public static string? Unavailable
    {
        get
        {
            try
            {
                BrowserLocator.Find(Settings.BrowserPath);
                return null;
            }
            catch (BrowserNotFoundException e)
            {
                return e.Message;
            }
        }
    }
}

public sealed class BrowserProcessTests : IBackendAvailability
{
    /// <summary>
    /// Must stay a public static property: the discoverer finds it by reflection with just those
    /// flags, and if the lookup gives nothing it treats the backend as available and runs the
    /// tests.
    /// </summary>
    public static string? Unavailable => BrowserBackend.Unavailable;

    [BackendFact]
    public async Task Destroying_the_view_ends_the_browser_and_removes_its_profile()
    {
        var view = (BrowserWebView)WebViewFactory.Create(BrowserBackend.Settings);
        var driver = new ViewDriver(view, TimeSpan.FromMilliseconds(20));
        // A finished load shows the browser is up, so BrowserProcess is set when it is read.
        // Process and profile path are taken before Dispose so they can be checked afterwards.
        await driver.LoadAndFinish("data:text/html,<p>up</p>");
        var process = view.BrowserProcess!;
        var profile = view.ProfilePath;

        view.Dispose();

        // Nothing is awaited after Dispose, so it must have ended the process and deleted the
        // profile folder by the time it returns.
        Assert.True(process.HasExited);
        Assert.False(Directory.Exists(profile));
    }

    [BackendFact]
    public async Task A_browser_that_goes_away_is_one_error_and_later_calls_fail_cleanly()
    {
        using var view = (BrowserWebView)WebViewFactory.Create(BrowserBackend.Settings);
        var driver = new ViewDriver(view, TimeSpan.FromMilliseconds(20));
        await driver.LoadAndFinish("data:text/html,<p>up</p>");

        // Killing the whole tree takes the browser's child processes too. The first error must
        // then arrive with no load under way, and the load that follows adds the second.
        view.BrowserProcess!.Kill(entireProcessTree: true);
        await driver.Until(() => driver.Errors.Count > 0, "the lost browser");
        view.Load("data:text/html,<p>again</p>");
        await driver.Until(() => driver.Errors.Count > 1, "the failed load");
        var (code, _) = await driver.Evaluate("1");

        // Two errors, one for the loss and one for the load: the evaluation reports code 1 to its
        // caller without a third. The view itself stays open.
        Assert.Equal([WebViewErrorCodes.BrowserUnavailable, WebViewErrorCodes.BrowserUnavailable], driver.Errors.Select(e => e.Code));
        Assert.Equal("1", code);
        Assert.False(view.IsClosed);
    }

    [BackendFact]
    public async Task Page_dialogs_are_dismissed_at_once_and_logged()
    {
        using var site = new TestPages();
        // Each dialog blocks the script until it is answered, so the closing message can arrive
        // only once all three are dismissed. A dismissed confirm returns false and a dismissed
        // prompt returns null, which the string concatenation turns into "false" and "null".
        site.Write("/dialogs.html", """
            <script>
            window.addEventListener("load", () => setTimeout(() => {
                alert("hello");
                const confirmed = confirm("sure?"), answer = prompt("name?", "x");
                location.href = "unity-web-view://after?confirmed=" + confirmed + "&answer=" + answer;
            }, 0));
            </script>
            """);
        using var view = WebViewFactory.Create(BrowserBackend.Settings);
        view.RegisterScheme("unity-web-view");
        var driver = new ViewDriver(view, TimeSpan.FromMilliseconds(20));

        await driver.LoadAndFinish(site.Url("/dialogs.html"));
        await driver.Until(() => driver.Messages.Count == 1, "the message after the dialogs");

        Assert.Equal("false", driver.Messages[0].Arguments["confirmed"]);
        Assert.Equal("null", driver.Messages[0].Arguments["answer"]);
        Assert.Equal(["alert dismissed: hello", "confirm dismissed: sure?", "prompt dismissed: name?"],
            driver.Console.Where(c => c.Level == WebViewConsoleLevel.Warning).Select(c => c.Text));
    }

    [BackendFact]
    public async Task The_page_on_show_stays_visible_and_animated_while_the_next_tab_opens()
    {
        using var site = new TestPages();
        site.Write("/animated.html", "<script>var frames = 0; (function count() { frames++; requestAnimationFrame(count); })();</script>");
        using var view = WebViewFactory.Create(BrowserBackend.Settings);
        var driver = new ViewDriver(view, TimeSpan.FromMilliseconds(20));
        async Task<int> AnimationFrames() => int.Parse((await driver.Evaluate("frames")).Data);

        // The query differs per round, so each is a navigation to a new URL. The later rounds
        // check that replacing a page leaves its successor visible.
        foreach (var load in new[] { "first", "second", "third" })
        {
            await driver.LoadAndFinish(site.Url("/animated.html?" + load));
            var first = await AnimationFrames();
            var latest = first;
            // Polls for 20 more frames than the first reading, so a first reading of 5 needs 25.
            // The limit of 300 evaluations turns a stopped animation into a failed assertion
            // instead of an endless loop.
            for (var i = 0; i < 300 && latest < first + 20; i++) latest = await AnimationFrames();

            Assert.True(latest >= first + 20, $"the {load} page's animation stopped at {latest} frames");
            Assert.Equal(("0", "visible"), await driver.Evaluate("document.visibilityState"));
        }
    }

    [BackendFact]
    public async Task A_download_is_refused_and_the_load_ends_on_an_empty_page()
    {
        // A fresh GUID in the name means a file found in Downloads can only come from this run.
        var name = $"webview-download-{Guid.NewGuid():N}.bin";
        var downloads = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Downloads", name);
        using var listener = new HttpListener();
        var port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        // Answers a single request, marking the body as an attachment so that the browser treats
        // the navigation as a download.
        _ = Task.Run(async () =>
        {
            var context = await listener.GetContextAsync();
            context.Response.ContentType = "application/octet-stream";
            context.Response.AddHeader("Content-Disposition", $"attachment; filename={name}");
            await context.Response.OutputStream.WriteAsync(new byte[64]);
            context.Response.Close();
        });
        using var view = WebViewFactory.Create(BrowserBackend.Settings);
        var driver = new ViewDriver(view, TimeSpan.FromMilliseconds(20));
        var url = $"http://127.0.0.1:{port}/file";
        try
        {
            await driver.LoadAndFinish(url);
            // Further frames leave time for a stray event or a written file to show up before the
            // checks.
            await driver.StepFrames(20);

            Assert.Equal([$"started {url}", $"finished 200 {url}"], driver.Events);
            Assert.Contains(driver.Console, c => c.Level == WebViewConsoleLevel.Warning && c.Text.Contains("refused", StringComparison.Ordinal));
            Assert.False(File.Exists(downloads), "the download reached " + downloads);
        }
        finally
        {
            if (File.Exists(downloads)) File.Delete(downloads);
        }
    }

    /// <summary>
    /// Binding to port 0 lets the system pick an unused port. The probe is closed on return so that
    /// the HttpListener, whose prefix needs a definite number, can take it.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    [BackendFact]
    public async Task A_view_destroyed_while_its_browser_starts_ends_the_browser_when_it_is_up()
    {
        var view = (BrowserWebView)WebViewFactory.Create(BrowserBackend.Settings);
        var profile = view.ProfilePath;

        view.Dispose();
        // Awaiting the start task makes the test wait until the interrupted start has wound down;
        // only then can the folder and process be checked.
        await Assert.ThrowsAsync<ObjectDisposedException>(() => view.BrowserStart);

        Assert.False(Directory.Exists(profile));
        // Null covers a dispose that came before the process was launched; otherwise the process
        // must have exited.
        Assert.True(view.BrowserProcess is null or { HasExited: true });
    }
}
