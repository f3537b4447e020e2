/*
 * Checks the embedded view's own guarantees: page time that moves only with updates, limits on
 * runaway scripts, no access to host objects, and the order of messages, errors and navigation.
 * The constructor builds a view and a driver for each test, with a statement limit set. Load and
 * EvaluateNow step with zero elapsed time, so a test can set up a page and read its state while
 * the page's clock stands still, and then move it by exact amounts with driver.Step. Where exact
 * time doesn't matter, tests use the driver's own waiting methods.
 */
using Platform.WebView.Embedded;

namespace Platform.WebView.Tests;

/// <summary>What only the embedded host promises: frame-clock time, bounded scripts, a closed sandbox, its browser surface.</summary>
public sealed class EmbeddedWebViewTests : IDisposable
{
    private readonly TestPages site = new();
    private readonly EmbeddedWebView view;
    private readonly ViewDriver driver;

    public EmbeddedWebViewTests()
    {
        // The limit is far above what the ordinary pages here need. The runaway tests rely on a
        // limit being in force, since their loops have no end of their own.
        view = new EmbeddedWebView(new WebViewSettings { MaxStatements = 200_000 });
        view.RegisterScheme("unity-web-view");
        driver = new ViewDriver(view, TimeSpan.FromSeconds(5));
    }

    public void Dispose()
    {
        view.Dispose();
        site.Dispose();
    }

    /// <summary>Evaluates with updates that do not move the clock: "code:data".</summary>
    private async Task<string> EvaluateNow(string script)
    {
        string? result = null;
        view.EvaluateJavaScript(script, (code, data) => result = code + ":" + data);
        // Each round waits for the page thread to have work ready, then steps so the callback can
        // deliver it. The loop is bounded to 100 rounds and each wait to ten seconds. The result
        // joins code and data, so 1 + 1 gives "0:2" and a failure begins with "1:".
        for (var i = 0; i < 100 && result is null; i++)
        {
            await view.WaitForWorkAsync(new CancellationTokenSource(TimeSpan.FromSeconds(10)).Token);
            driver.Step(0);
        }
        return result ?? throw new InvalidOperationException("no result");
    }

    /// <summary>Loads a page with updates that do not move the clock, so the page's clock starts at 0.</summary>
    private async Task Load(string path, string html)
    {
        site.Write(path, html);
        view.Load(site.Url(path));
        // Accepts a finished event for any URL, so it suits the first load of a test; an entry
        // from an earlier page would end the loop at once.
        for (var i = 0; i < 100 && !driver.Events.Any(e => e.StartsWith("finished", StringComparison.Ordinal)); i++)
        {
            await view.WaitForWorkAsync(new CancellationTokenSource(TimeSpan.FromSeconds(10)).Token);
            driver.Step(0);
        }
        Assert.Contains(driver.Events, e => e.StartsWith("finished", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_result_that_a_load_overtakes_is_a_failure_to_its_caller()
    {
        await Load("/first.html", "<script>var pageName = 'first';</script>");
        string? result = null;
        view.EvaluateJavaScript("pageName", (code, data) => result = code + ":" + data);
        // The script has run on the page's thread; its result waits for the next update.
        await view.WaitForWorkAsync(new CancellationTokenSource(TimeSpan.FromSeconds(10)).Token);
        // The load comes before the step that would have delivered "first", so the stale value
        // must be dropped and the caller told with code 1 rather than left without an answer.
        view.Load(site.Url("/first.html"));
        driver.Step(0);
        Assert.Equal("1:the page was replaced before the script's result arrived", result);
    }

    [Fact]
    public async Task Timers_animation_frames_and_clocks_follow_the_frame_clock_only()
    {
        // Timer ids count up from 1 in creation order: the 500 ms timeout is 1, the interval 2 and
        // the 50 ms timeout 3. clearTimeout(2 + 1) therefore cancels the last one, and "cancelled"
        // must not show up in the log.
        await Load("/time.html", """
            <script>
            var log = [], frames = 0, start = Date.now();
            setTimeout(() => log.push('once@' + performance.now() + '/' + (Date.now() - start)), 500);
            var ticks = 0, interval = setInterval(() => { log.push('tick'); if (++ticks === 3) clearInterval(interval); }, 100);
            setTimeout(() => log.push('cancelled'), 50); clearTimeout(2 + 1);
            requestAnimationFrame(function count() { frames++; requestAnimationFrame(count); });
            </script>
            """);

        // The clock jumps from 0 to 400 ms, past four interval periods, but a late interval fires
        // once per step instead of catching up, so the log holds one tick.
        driver.Step(0.4);
        Assert.Equal("0:tick", await EvaluateNow("log.join()"));
        // At 500 ms both timers are due and the timeout runs first. Both clocks read 500, so
        // performance.now and Date.now advance together.
        driver.Step(0.1);
        Assert.Equal("0:tick,once@500/500,tick", await EvaluateNow("log.join()"));
        // Ten more steps bring the clock to 1500 ms. Only one tick is added, because the third one
        // clears the interval.
        for (var i = 0; i < 10; i++) driver.Step(0.1);
        Assert.Equal("0:tick,once@500/500,tick,tick", await EvaluateNow("log.join()"));

        await EvaluateNow("var stamps = []; requestAnimationFrame(function stamp(t) { stamps.push(t); requestAnimationFrame(stamp); })");
        // Moves the clock from 1500 to 1750 ms, and the latest animation frame must carry exactly
        // that time.
        driver.Step(0.25);
        Assert.Equal("0:1750", await EvaluateNow("Math.round(stamps[stamps.length - 1])"));
    }

    [Fact]
    public async Task Zero_delay_timers_chained_within_a_step_run_in_that_step()
    {
        // Each timer sends its number and then starts the next from a promise callback, so the
        // chain holds only if promise callbacks run between timers. It sends 0 to 31 and stops
        // when n is 32.
        await Load("/chain.html", """
            <script>
            function chain(n) {
                if (n === 32) return;
                setTimeout(() => { location.href = 'unity-web-view://chain?n=' + n; Promise.resolve().then(() => chain(n + 1)); }, 0);
            }
            </script>
            """);

        view.EvaluateJavaScript("chain(0)");
        // The first step sets the chain going and the second delivers what it produced. With just
        // two steps for 32 messages, a host that ran one link per step would fail.
        driver.Step();
        await view.WaitForWorkAsync();
        driver.Step();

        Assert.Equal(Enumerable.Range(0, 32).Select(n => n.ToString()), driver.Messages.Select(m => m.Arguments["n"]));
    }

    [Fact]
    public async Task A_timer_that_rearms_itself_without_delay_neither_stalls_the_step_nor_the_page()
    {
        using var spinning = new EmbeddedWebView(new WebViewSettings { ScriptTimeLimit = TimeSpan.FromMilliseconds(100) });
        var spinDriver = new ViewDriver(spinning, TimeSpan.FromSeconds(5));
        // The timer rearms itself without end, while the animation callback registers once and so
        // can count only to 1.
        site.Write("/spin.html", "<script>var n = 0, frames = 0; (function again() { n++; setTimeout(again, 0); })(); requestAnimationFrame(() => frames++);</script>");
        await spinDriver.LoadAndFinish(site.Url("/spin.html"));

        // More than 100 runs shows the timer repeats many times within a step. That the load and
        // this evaluation finish at all shows that the step still ends.
        var (code, spins) = await spinDriver.Evaluate("n");
        Assert.Equal("0", code);
        Assert.True(int.Parse(spins) > 100, $"only {spins} runs");
        // The animation frame got its turn despite the endless timers.
        Assert.Equal(("0", "1"), await spinDriver.Evaluate("frames"));
    }

    [Fact]
    public async Task A_runaway_script_is_stopped_and_reported_once_and_the_page_goes_on()
    {
        // The first script loops forever and the second recurses without end inside a try block.
        // The stop must not be catchable by the page, or "caught" would appear among the messages.
        // The third shows that later scripts still run.
        site.Write("/runaway.html", """
            <script>while (true) { }</script>
            <script>function deep() { return deep(); } try { deep(); } catch (e) { location.href = 'unity-web-view://caught'; }</script>
            <script>location.href = 'unity-web-view://alive';</script>
            """);
        view.Load(site.Url("/runaway.html"));
        await driver.Until(() => driver.Events.Any(e => e.StartsWith("finished")), "the page to finish");

        Assert.Equal([WebViewErrorCodes.ScriptStopped, WebViewErrorCodes.ScriptStopped], driver.Errors.Select(e => e.Code));
        Assert.Contains("too long", driver.Errors[0].Message);
        Assert.Contains("too deep", driver.Errors[1].Message);
        Assert.Equal(["alive"], driver.Messages.Select(m => m.Path));
        Assert.Contains(driver.Events, e => e.StartsWith("finished 200"));

        // A runaway evaluation is reported to its caller alone, so the error count stays at 2, and
        // the next evaluation works as usual.
        Assert.StartsWith("1:script stopped", await EvaluateNow("for (;;) { }"));
        Assert.Equal(2, driver.Errors.Count);
        Assert.Equal("0:2", await EvaluateNow("1 + 1"));

        // The first timer never returns by itself. Its stop adds the third error, and the second
        // timer must still run and send its message.
        await EvaluateNow("setTimeout(() => { for (;;) { } }, 0); setTimeout(() => { location.href = 'unity-web-view://after-timer'; }, 0)");
        await driver.Until(() => driver.Messages.Count == 2, "the timer after the runaway one");
        Assert.Equal(3, driver.Errors.Count);
        Assert.Contains("too long", driver.Errors[2].Message);
    }

    [Fact]
    public async Task Pages_reach_no_host_objects()
    {
        await Load("/sandbox.html", "<p>nothing</p>");
        // typeof gives "undefined" for a name that doesn't exist instead of throwing, so all five
        // names can be tested in one expression.
        Assert.Equal("0:undefined undefined undefined undefined undefined",
            await EvaluateNow("[typeof host, typeof System, typeof importNamespace, typeof clr, typeof require].join(' ')"));
        // Building a function from text through a function's constructor is another way to reach
        // global names; it must end in a failure, code 1.
        Assert.StartsWith("1:", await EvaluateNow("setTimeout.constructor('return host')()"));
    }

    [Fact]
    public async Task Messages_made_while_loading_follow_the_turn_in_order_and_frames_need_the_document()
    {
        // Covers one script turn: messages asked for directly, from a promise and from a frame,
        // with a log line in between showing that assigning location doesn't stop the script. The
        // onload handler is set before the final throw, so it still runs.
        await Load("/sync.html", """
            <html><body><div id="hud"></div><script>
            document.getElementById('hud').textContent = 'x';
            const frame = document.body.appendChild(document.createElement('iframe'));
            frame.style.display = 'none';
            location.href = 'unity-web-view://first';
            console.log('after first');
            location.assign('unity-web-view://second?state=' + document.readyState);
            Promise.resolve().then(() => location.replace('unity-web-view://promised'));
            Promise.reject(new Error('unhandled'));
            Promise.reject(new Error('handled later')).catch(() => { });
            window.onload = () => { document.createElement('iframe').src = 'unity-web-view://detached'; frame.src = 'unity-web-view://framed'; };
            throw new Error('late');
            </script></body></html>
            """);

        // "detached" is missing because its frame was never added to the document, while the
        // hidden but attached frame does send its message.
        Assert.Equal(["first", "second", "promised", "framed"], driver.Messages.Select(m => m.Path));
        Assert.Equal("loading", driver.Messages[1].Arguments["state"]);
        Assert.Contains((WebViewConsoleLevel.Info, "after first"), driver.Console);
        // Errors thrown by the page go to the console and not to driver.Errors. A rejection is
        // reported only if it is still unhandled when the turn ends, so the one caught in the same
        // statement stays silent.
        Assert.Contains((WebViewConsoleLevel.Error, "Uncaught Error: late"), driver.Console);
        Assert.Contains((WebViewConsoleLevel.Error, "Uncaught (in promise) Error: unhandled"), driver.Console);
        Assert.DoesNotContain(driver.Console, c => c.Text.Contains("handled later"));
        Assert.Empty(driver.Errors);
        Assert.Empty(driver.OutOfUpdate);
    }

    [Fact]
    public async Task The_page_can_navigate_to_another_page_but_not_to_an_unregistered_scheme()
    {
        site.Write("/second.html", "<script>location.href = 'unity-web-view://second?from=' + encodeURIComponent(location.pathname);</script>");
        // The unregistered scheme is tried at 100 ms and the real page at 200 ms, so reaching the
        // second page also shows that the refused navigation left the first one running.
        await Load("/first.html", """
            <script>
            setTimeout(() => { location.href = 'other-scheme://x'; }, 100);
            setTimeout(() => { location.href = 'second.html'; }, 200);
            </script>
            """);

        await driver.Until(() => driver.Messages.Count == 1, "the second page");

        Assert.Equal(TestPages.Path("/second.html"), driver.Messages[0].Arguments["from"]);
        Assert.Contains($"started {site.Url("/second.html")}", driver.Events);
        Assert.Contains(driver.Console, c => c.Level == WebViewConsoleLevel.Warning && c.Text.Contains("other-scheme"));
        Assert.Empty(driver.Errors);
    }

    [Fact]
    public async Task File_and_data_urls_load_and_the_file_query_reaches_the_page()
    {
        var file = Path.Combine(Path.GetTempPath(), $"webview-{Guid.NewGuid():N}.html");
        await File.WriteAllTextAsync(file, "<script>location.href = 'unity-web-view://file?search=' + encodeURIComponent(location.search);</script>");
        try
        {
            // The query isn't part of the file's name, so it must be left out when the file is
            // opened but kept in the started event and in location.search.
            var url = new Uri(file).AbsoluteUri + "?unitybattle=1";
            await driver.LoadAndFinish(url);
            Assert.Equal($"started {url}", driver.Events[0]);
            Assert.Equal("?unitybattle=1", driver.Messages[0].Arguments["search"]);

            await driver.LoadAndFinish("data:text/html,<script>location.href='unity-web-view://data'</script>");
            Assert.Equal("data", driver.Messages[1].Path);

            // No file exists at this path, so the load must end in the error for missing files.
            view.Load(new Uri(file + ".missing").AbsoluteUri);
            await driver.Until(() => driver.Errors.Count == 1, "the missing file");
            Assert.Equal(WebViewErrorCodes.FileNotFound, driver.Errors[0].Code);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
