/*
 * Times a web view backend from outside by loading small local pages into it and pumping its
 * Update loop until an expected event or callback arrives. An in-process HTTP server feeds the
 * pages to both backends, which go through the same sequence of measurements one after the other.
 * Page scripts answer through JavaScript completions or custom-scheme messages, and handlers turn
 * those into counters and flags that the pump's conditions test. The pump also records the slowest
 * single Update in a shared static field, so a measurement that reports this figure has to reset
 * it first.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Platform.WebView;
using Platform.WebView.Browser;

namespace Zorv.Bench;

/// <summary>
/// Start-up, page loads, page switches, message throughput and evaluation round trips of both web view backends,
/// with the longest single Update of a cold start and of a 0.5 MB batch (a frame at 60 fps has 16.7 ms in all).
/// </summary>
public sealed class WebViewBench : IBenchmark
{
    private const int Loads = 20;
    private const int Messages = 2000;
    private const int RoundTrips = 300;
    private const int Switches = 10;
    private static readonly TimeSpan SwitchLimit = TimeSpan.FromSeconds(5);
    /// <summary>
    /// With 140 filler characters per command plus the JSON keys and their percent-encoding, 2000
    /// commands come to roughly half a megabyte of URL.
    /// </summary>
    private const int BatchCommands = 2000;

    /// <summary>
    /// The functions do nothing until a measurement calls them by name through EvaluateJavaScript,
    /// so a plain load sends no messages. In burst the payload is encoded once, outside the loop,
    /// and n makes each URL different.
    /// </summary>
    private const string Page = """
        <!DOCTYPE html><html><head><script>
        function ping(n) { location.href = 'unity-web-view://pong?n=' + n; }
        function burst(count, size) {
            const payload = encodeURIComponent(JSON.stringify([{ func_name: 'MessageAdd', arg_map: { a0: 'x'.repeat(size) } }]));
            for (let i = 0; i < count; i++) location.href = 'unity-web-view://battle?json=' + payload + '&n=' + i;
        }
        function work(n) { let x = 0; for (let i = 0; i < n; i++) x += Math.sqrt(i); return x; }
        function busy(n) { return setInterval(() => work(n), 16); }
        function batch(commands) {
            const list = [];
            for (let i = 0; i < commands; i++) list.push({ func_name: 'MessageAdd', arg_map: { a0: 'unit' + i, a1: i, a2: 'x'.repeat(140) } });
            location.href = 'unity-web-view://battle?json=' + encodeURIComponent(JSON.stringify(list));
        }
        </script></head><body></body></html>
        """;

    /// <summary>Sends a message every 5 ms from its load event on, until a load replaces it.</summary>
    private const string StreamingPage = """
        <!DOCTYPE html><html><body><script>
        window.addEventListener('load', () => { let n = 0; setInterval(() => { location.href = 'unity-web-view://tick?n=' + (n++); }, 5); });
        </script></body></html>
        """;

    public string Name => "webview";

    public string Description => "web view start-up, page load, page switch, messages/s and evaluation round trips/s (embedded and browser)";

    /// <summary>
    /// Blocks until every measurement is done. GetAwaiter().GetResult() rethrows the original
    /// exception, where Wait() would wrap it in an AggregateException.
    /// </summary>
    public void Run(TextWriter output) => RunAsync(output).GetAwaiter().GetResult();

    private static async Task RunAsync(TextWriter output)
    {
        using var server = new PageServer(Page, StreamingPage);
        await Measure(output, "embedded", new WebViewSettings { Backend = WebViewBackend.Embedded }, server);
        // Keeps the other settings that FromEnvironment returns and forces the backend, so the
        // environment cannot turn this pass into a second embedded one.
        var browser = WebViewSettings.FromEnvironment() with { Backend = WebViewBackend.Browser };
        try
        {
            await Measure(output, "browser", browser, server);
        }
        catch (BrowserNotFoundException e)
        {
            // A missing browser skips this pass only. Timeouts and failed page loads are other
            // exception types and still end the benchmark.
            output.WriteLine($"browser: skipped ({e.Message})");
        }
    }

    private static async Task Measure(TextWriter output, string label, WebViewSettings settings, PageServer server)
    {
        var url = server.Url;
        // Each view is disposed at the end of its own turn, so the second, warm start never
        // overlaps the first.
        for (var run = 1; run <= 2; run++)
        {
            var clock = Stopwatch.StartNew();
            using var first = WebViewFactory.Create(settings);
            // Reset after Create, so the longest Update covers the load alone while the clock
            // covers creation as well.
            longestUpdate = TimeSpan.Zero;
            await LoadAsync(first, url);
            output.WriteLine($"{label}: start-up (create and first load, {(run == 1 ? "cold" : "warm")}) {clock.Elapsed.TotalMilliseconds:F1} ms, " +
                $"longest Update {longestUpdate.TotalMilliseconds:F2} ms");
        }

        using var view = WebViewFactory.Create(settings);
        view.RegisterScheme("unity-web-view");
        // An untimed load, which keeps the view's first-load cost out of the average below.
        await LoadAsync(view, url);

        var loadClock = Stopwatch.StartNew();
        for (var i = 0; i < Loads; i++)
        {
            // Cleared before every load, not once before the loop, because each load could fill
            // the cache again for the next.
            view.ClearCache();
            await LoadAsync(view, url);
        }
        output.WriteLine($"{label}: page load (cache cleared) {loadClock.Elapsed.TotalMilliseconds / Loads:F2} ms");

        await MeasureSwitches(output, label, view, server);

        var completed = 0;
        var evalClock = Stopwatch.StartNew();
        for (var i = 1; i <= RoundTrips; i++)
        {
            view.EvaluateJavaScript("1 + 1", (_, _) => completed++);
            // A lambda captures the loop variable itself, so the copy pins the count this trip
            // waits for. The next evaluation starts only after that count is reached, which makes
            // the result a latency: 300 trips in 1.5 s print as 200/s and 5.00 ms each.
            var target = i;
            await PumpUntil(view, () => completed >= target);
        }
        var seconds = evalClock.Elapsed.TotalSeconds;
        output.WriteLine($"{label}: evaluations with completion {RoundTrips / seconds:F0}/s, {seconds * 1000 / RoundTrips:F2} ms each");

        var received = 0;
        // Stays subscribed for the rest of the method and counts messages of any kind. Each later
        // measurement that waits on received must therefore set it back to zero before it triggers
        // the page.
        view.MessageReceived += _ => received++;
        var tripClock = Stopwatch.StartNew();
        for (var i = 1; i <= RoundTrips; i++)
        {
            view.EvaluateJavaScript($"ping({i})");
            var target = i;
            await PumpUntil(view, () => received >= target);
        }
        seconds = tripClock.Elapsed.TotalSeconds;
        output.WriteLine($"{label}: evaluation round trips (evaluate, scheme message, event) {RoundTrips / seconds:F0}/s, {seconds * 1000 / RoundTrips:F2} ms each");

        received = 0;
        var burstClock = Stopwatch.StartNew();
        view.EvaluateJavaScript($"burst({Messages}, 1000)");
        await PumpUntil(view, () => received >= Messages);
        seconds = burstClock.Elapsed.TotalSeconds;
        output.WriteLine($"{label}: messages (1 KB batches) {Messages / seconds:F0}/s");

        await MeasureBusyPage(output, label, view);

        received = 0;
        var size = 0;
        // The second handler only notes the URL's length in characters, which the report divides
        // by a million to show as MB.
        view.MessageReceived += message => size = message.Url.Length;
        // Must come after MeasureBusyPage, which leaves its own maximum in the field.
        longestUpdate = TimeSpan.Zero;
        view.EvaluateJavaScript($"batch({BatchCommands})");
        await PumpUntil(view, () => received >= 1);
        output.WriteLine($"{label}: longest Update while the page sends a {size / 1e6:F2} MB batch of {BatchCommands} commands {longestUpdate.TotalMilliseconds:F2} ms");
    }

    /// <summary>Load() of a page while the current one streams messages: time to the new page's start, and old messages reported after Load().</summary>
    private static async Task MeasureSwitches(TextWriter output, string label, IWebView view, PageServer server)
    {
        var ticks = 0;
        // Only the streaming page's ticks count, so messages with another path cannot distort the
        // figures.
        void OnMessage(WebViewMessage message) { if (message.Path == "tick") ticks++; }
        view.MessageReceived += OnMessage;
        var delays = new List<double>();
        var late = 0;
        var lost = 0;
        try
        {
            for (var i = 0; i < Switches; i++)
            {
                await LoadAsync(view, server.StreamingUrl);
                var before = ticks;
                // Five further ticks prove that the stream is running before the switch. If 12
                // have arrived, the wait ends at 17, about 25 ms later at one tick per 5 ms.
                await PumpUntil(view, () => ticks >= before + 5);
                var started = false;
                void OnStarted(string startedUrl) => started = true;
                // Subscribed only once the streaming page is up, so that page's own start is not
                // taken for the start of the next one.
                view.PageStarted += OnStarted;
                try
                {
                    // From here on ticks holds only what the old page still delivers after Load().
                    ticks = 0;
                    var clock = Stopwatch.StartNew();
                    view.Load(server.Url);
                    // The 5 s limit inside the condition ends the wait before PumpUntil's own 60 s
                    // would throw, so a switch that does not start is counted as lost and the run
                    // goes on.
                    await PumpUntil(view, () => started || clock.Elapsed > SwitchLimit);
                    late += ticks;
                    if (started) delays.Add(clock.Elapsed.TotalMilliseconds);
                    else lost++;
                }
                finally
                {
                    view.PageStarted -= OnStarted;
                }
            }
        }
        finally
        {
            view.MessageReceived -= OnMessage;
        }
        // Average and Max throw on an empty list, which is what remains when no switch started in
        // time.
        var timing = delays.Count == 0 ? "never started" : $"start after {delays.Average():F1} ms (longest {delays.Max():F1} ms)";
        output.WriteLine($"{label}: page switch from a page sending every 5 ms: {timing}, {lost} of {Switches} not started within " +
                         $"{SwitchLimit.TotalSeconds:F0} s, {(double)late / Switches:F1} old messages reported after Load()");
    }

    /// <summary>The longest Update over a second of 60 fps frames while a page timer computes about 20 ms each frame.</summary>
    private static async Task MeasureBusyPage(TextWriter output, string label, IWebView view)
    {
        var iterations = 100_000;
        var workMs = 0.0;
        // Scales the iteration count towards 22 ms and accepts 18 to 26 ms. If 100,000 iterations
        // take 2 ms, the factor 11 is capped at 4, giving 400,000; if those take 8 ms, the factor
        // 2.75 gives 1,100,000. The time includes the evaluation's round trip, and the loop gives
        // up adjusting after 12 attempts.
        for (var attempt = 0; attempt < 12; attempt++)
        {
            var done = false;
            var clock = Stopwatch.StartNew();
            view.EvaluateJavaScript($"work({iterations})", (_, _) => done = true);
            await PumpUntil(view, () => done);
            workMs = clock.Elapsed.TotalMilliseconds;
            if (workMs is >= 18 and <= 26) break;
            // The floor of 0.1 ms prevents a division by zero, and the outer bounds keep the
            // result within int range for the cast.
            iterations = (int)Math.Clamp(iterations * Math.Clamp(22 / Math.Max(workMs, 0.1), 0.25, 4), 1000, int.MaxValue / 4);
        }
        string? timer = null;
        // busy returns the interval's id, which arrives here as text and is pasted into the
        // clearInterval call below.
        view.EvaluateJavaScript($"busy({iterations})", (_, id) => timer = id);
        await PumpUntil(view, () => timer is not null);
        longestUpdate = TimeSpan.Zero;
        var frame = Stopwatch.StartNew();
        for (var i = 0; i < 60; i++)
        {
            var update = Stopwatch.StartNew();
            view.Update(1.0 / 60);
            if (update.Elapsed > longestUpdate) longestUpdate = update.Elapsed;
            // Deadlines are counted from the start of the loop, so one slow frame does not shift
            // the later ones. The third frame ends at 50 ms: at 46 ms it waits 4 ms, at 53 ms it
            // does not wait.
            var wait = TimeSpan.FromSeconds((i + 1) / 60.0) - frame.Elapsed;
            if (wait > TimeSpan.Zero) await Task.Delay(wait);
        }
        var cleared = false;
        // The caller goes on using this view, so the timer has to stop before the next
        // measurement.
        view.EvaluateJavaScript($"clearInterval({timer})", (_, _) => cleared = true);
        await PumpUntil(view, () => cleared);
        output.WriteLine($"{label}: longest Update at 60 fps while a page timer computes {workMs:F0} ms a frame {longestUpdate.TotalMilliseconds:F2} ms");
    }

    /// <summary>
    /// Loads a page and returns once the view reports it finished, or throws if the view reports an
    /// error. Both handlers are attached before Load so that neither outcome can be missed.
    /// </summary>
    private static async Task LoadAsync(IWebView view, string url)
    {
        var finished = false;
        string? error = null;
        void OnFinished(int status, string finishedUrl) => finished = true;
        void OnError(int code, string message) => error = $"{code} {message}";
        view.PageFinished += OnFinished;
        view.PageError += OnError;
        try
        {
            view.Load(url);
            await PumpUntil(view, () => finished || error is not null);
            if (error is not null) throw new InvalidOperationException("page load failed: " + error);
        }
        finally
        {
            // The same view is loaded many times, and without this each load would leave another
            // pair of handlers behind.
            view.PageFinished -= OnFinished;
            view.PageError -= OnError;
        }
    }

    /// <summary>
    /// PumpUntil and the frame loop only ever raise this value. It is shared by all measurements,
    /// which works because they run strictly one after another.
    /// </summary>
    private static TimeSpan longestUpdate;

    /// <summary>
    /// Drives the view until done() holds: update, test again, then sleep until the view has work.
    /// Testing right after Update avoids an idle wait once the condition is met. After 60 s without
    /// success it throws, which ends the benchmark.
    /// </summary>
    private static async Task PumpUntil(IWebView view, Func<bool> done)
    {
        var limit = Stopwatch.StartNew();
        while (!done())
        {
            if (limit.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("the web view stopped answering");
            var update = Stopwatch.StartNew();
            view.Update(1.0 / 60);
            if (update.Elapsed > longestUpdate) longestUpdate = update.Elapsed;
            if (done()) return;
            // Caps each sleep at 100 ms so that conditions depending on time, such as the page
            // switch limit, are tested again even when the view has nothing to do. The
            // cancellation caught below is the normal end of such a sleep.
            using var idle = new CancellationTokenSource(TimeSpan.FromMilliseconds(100));
            try { await view.WaitForWorkAsync(idle.Token); }
            catch (OperationCanceledException) { }
        }
    }

    /// <summary>Serves the streaming page at "/stream.html" and the main page at every other path, on loopback.</summary>
    private sealed class PageServer : IDisposable
    {
        private readonly HttpListener listener = new();
        private readonly byte[] body;
        private readonly byte[] streamingBody;

        public PageServer(string html, string streamingHtml)
        {
            body = Encoding.UTF8.GetBytes(html);
            streamingBody = Encoding.UTF8.GetBytes(streamingHtml);
            // Binding to port 0 lets the system choose a free port, which the listener's prefix
            // needs as a concrete number. The probe has to stop before the listener can take that
            // port over.
            using var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Url = $"http://127.0.0.1:{port}/battle.html?unitybattle=1";
            StreamingUrl = $"http://127.0.0.1:{port}/stream.html";
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            listener.Start();
            // Started after listener.Start(), because the serving loop exits at once when the
            // listener is not listening. The task is not awaited and ends through Dispose.
            _ = ServeAsync();
        }

        public string Url { get; }

        public string StreamingUrl { get; }

        public void Dispose() => listener.Close();

        private async Task ServeAsync()
        {
            while (listener.IsListening)
            {
                try
                {
                    var context = await listener.GetContextAsync();
                    // AbsolutePath leaves out the query, so the parameters in Url do not affect
                    // which page is sent.
                    var page = context.Request.Url?.AbsolutePath == "/stream.html" ? streamingBody : body;
                    context.Response.ContentType = "text/html; charset=utf-8";
                    context.Response.ContentLength64 = page.Length;
                    await context.Response.OutputStream.WriteAsync(page);
                    context.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
                {
                    // Closing the listener makes the pending GetContextAsync fail, and this test
                    // then ends the loop. If the listener is still running, for example after a
                    // client dropped its connection, the next request is served.
                    if (!listener.IsListening) return;
                }
            }
        }
    }
}
