/*
 * Tests that a load cleanly replaces the current page, and how loads that bring no page are
 * reported. Two tests leave a page that sends a tick every 5 ms and require that nothing of it
 * arrives after the load; the others cover empty responses and urls that cannot be loaded. They
 * take a view and driver from NewView and compare what the driver recorded, often after extra
 * frames in which a late or doubled event could show up.
 */
using ContentServer;

namespace Platform.WebView.Tests;

/// <summary>What a load does to the page it replaces, on every backend.</summary>
public abstract partial class WebViewContract
{
    /// <summary>
    /// Both this page and next.html define pageName, so a script that reads it tells which page it
    /// ran in. The numbered ticks start only after the load event.
    /// </summary>
    private const string StreamingPage = """
        <!DOCTYPE html><html><head></head><body><script>
        var pageName = "old";
        window.addEventListener("load", () => {
            let n = 0;
            setInterval(() => { location.href = "unity-web-view://tick?page=old&n=" + (n++); }, 5);
        });
        </script></body></html>
        """;

    /// <summary>Marks where it ran, in the page and in a message.</summary>
    private const string LeakingScript =
        "window.leaked = pageName; location.href = 'unity-web-view://evaluated?page=' + pageName; 'ran'";

    [BackendFact]
    public async Task A_load_silences_the_old_page_and_its_pending_evaluation_never_runs_in_the_new_one()
    {
        Site.Write("/streaming.html", StreamingPage);
        Site.Write("/next.html", PageSending("send('ready', { page: pageName });", "<script>var pageName = 'new';</script>"));
        var (view, driver) = NewView();
        view.Load(Site.Url("/streaming.html"));
        await driver.Until(() => driver.Messages.Count >= 5, "the old page's ticks");

        (string Code, string Data)? pending = null;
        // No frame is stepped between these two calls, so the view gets no Update in which to
        // report the evaluation before the load replaces its page.
        view.EvaluateJavaScript(LeakingScript, (code, data) => pending = (code, data));
        view.Load(Site.Url("/next.html"));
        var afterLoad = driver.Messages.Count;
        await driver.Until(() => driver.Messages.Any(m => m.Path == "ready"), "the new page's message");
        await driver.StepFrames(20);

        Assert.Equal(["ready new"], driver.Messages.Skip(afterLoad).Select(m => $"{m.Path} {m.Arguments["page"]}"));
        // The evaluation may be dropped without a callback or end with an error code; only
        // success, code "0", fails the test.
        Assert.True(pending is null || pending.Value.Code != "0", $"the old page's evaluation completed as {pending}");
        // Run in the new page, the script would have set leaked to 'new'; undefined shows it did
        // not.
        Assert.Equal(("0", "undefined"), await driver.Evaluate("typeof leaked"));
        Assert.Empty(driver.Errors);
        Assert.Empty(driver.OutOfUpdate);
    }

    [BackendFact]
    public async Task A_load_from_a_message_handler_drops_the_old_page_s_messages_of_the_same_update()
    {
        Site.Write("/streaming.html", StreamingPage);
        Site.Write("/next.html", PageSending("send('ready', { page: pageName });", "<script>var pageName = 'new';</script>"));
        var (view, driver) = NewView();
        var afterLoad = -1;
        // Subscribed after the driver's own handler, so the tick being handled is already in
        // Messages: with ticks 0 to 3 received, afterLoad becomes 4 and the check below skips
        // those. The guard on afterLoad lets only one tick trigger the load.
        view.MessageReceived += message =>
        {
            if (afterLoad >= 0 || message.Path != "tick" || message.Arguments["n"] != "3") return;
            view.Load(Site.Url("/next.html"));
            afterLoad = driver.Messages.Count;
        };

        view.Load(Site.Url("/streaming.html"));
        await driver.Until(() => driver.Messages.Any(m => m.Path == "ready"), "the new page's message");
        await driver.StepFrames(10);

        Assert.Equal(["ready new"], driver.Messages.Skip(afterLoad).Select(m => $"{m.Path} {m.Arguments["page"]}"));
    }

    [BackendFact]
    public async Task A_response_without_content_is_an_empty_page_that_starts_and_finishes()
    {
        var (view, driver) = NewView();
        foreach (var status in new[] { 204, 205 })
        {
            Site.Server.Failures.Set(TestPages.Path("/empty.html"), FailureRule.Status(status));
            driver.Events.Clear();
            await driver.LoadAndFinish(Site.Url("/empty.html"));
            Assert.Equal([$"started {Site.Url("/empty.html")}", $"finished {status} {Site.Url("/empty.html")}"], driver.Events);
        }
        Assert.Equal(("0", "2"), await driver.Evaluate("1 + 1"));
    }

    [BackendFact]
    public async Task A_url_the_view_cannot_load_is_one_error_and_the_view_goes_on()
    {
        Site.Write("/fine.html", PageSending(""));
        var (view, driver) = NewView();
        (string Url, int Code)[] cases =
        [
            ("not a url", WebViewErrorCodes.BadUrl),
            ("mailto:someone@example.com", WebViewErrorCodes.UnsupportedScheme),
            ("ftp://127.0.0.1/file.txt", WebViewErrorCodes.UnsupportedScheme),
            ("unity-web-view://battle?json=%5B%5D", WebViewErrorCodes.UnsupportedScheme),
        ];

        foreach (var (url, code) in cases)
        {
            view.Load(url);
            await driver.Until(() => driver.Errors.Count > 0, $"the error for {url}");
            await driver.StepFrames(10);
            Assert.Equal([code], driver.Errors.Select(e => e.Code));
            // A leftover error would end the next wait at once and make the final LoadAndFinish
            // fail.
            driver.Errors.Clear();
        }

        // The last case uses the scheme NewView registered: loaded by the owner it is an error,
        // and does not become a message as it would from a page.
        Assert.DoesNotContain(driver.Events, e => e.StartsWith("started", StringComparison.Ordinal) || e.StartsWith("message", StringComparison.Ordinal));
        await driver.LoadAndFinish(Site.Url("/fine.html"));
    }
}
