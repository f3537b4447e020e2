using System.Diagnostics;
using AngleSharp;
using AngleSharp.Dom;
using AngleSharp.Html.Dom;
using AngleSharp.Html.Parser;
using Acornima.Ast;
using Jint;
using Jint.Constraints;
using Jint.Native;
using Jint.Native.Function;
using Jint.Native.Object;
using Jint.Native.Promise;
using Jint.Runtime;
using Jint.Runtime.Interop;
using Platform.WebView.Embedded.Dom;
using Platform.WebView.Embedded.WebApis;

namespace Platform.WebView.Embedded;

/// <summary>
/// One page's JavaScript world: a Jint engine with no CLR access, the browser surface over the page's
/// AngleSharp document, and the page's timers. Everything the page runs goes through <see cref="Turn"/>, which
/// bounds it, runs its promise jobs and reports what it left uncaught.
/// </summary>
internal sealed class PageRealm
{
    private static readonly string[] SurfaceFiles = ["Events.js", "Dom.js", "WebApis.js", "Window.js"];
    private static readonly Prepared<Script>[] SurfaceScripts = SurfaceFiles.Select(f => Engine.PrepareScript(ReadSurface(f), f)).ToArray();
    private static readonly Lazy<bool> Warm = new(RunWarmUp, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Never cancelled: what the deadline constraint holds outside turns.</summary>
    private static readonly CancellationToken Unbounded = new CancellationTokenSource().Token;

    private readonly Engine engine;
    private readonly IPageHost host;
    private readonly Uri pageUri;
    private readonly WebViewSettings settings;
    private readonly PageTimers timers = new();
    private readonly DomBridge dom;
    private readonly ObjectInstance milestones;
    private readonly JsValue indirectEval;
    private readonly List<(JsValue Promise, JsValue Reason)> unhandledRejections = new();
    private double nowMs;
    private bool stopped;

    public PageRealm(Uri pageUri, IDocument document, IPageHost host, WebViewSettings settings, DateTimeOffset wallClockAtStart)
    {
        this.pageUri = pageUri;
        this.host = host;
        this.settings = settings;
        engine = new Engine(options =>
        {
            options.MaxStatements(settings.MaxStatements);
            // A deadline armed per turn, not one from engine creation: the realm's own set-up runs unbounded.
            options.CancellationToken(Unbounded);
            options.LimitRecursion(settings.MaxRecursionDepth);
            options.TimeSystem = new FrameTimeSystem(wallClockAtStart, () => nowMs / 1000);
        });
        engine.Advanced.PromiseRejectionTracker += (_, e) =>
        {
            if (e.Operation == PromiseRejectionOperation.Reject) unhandledRejections.Add((e.Promise, e.Value ?? JsValue.Undefined));
            else unhandledRejections.RemoveAll(r => ReferenceEquals(r.Promise, e.Promise));
        };
        indirectEval = engine.GetValue("eval");
        dom = new DomBridge(engine, document, pageUri) 
        {
            ScriptConnected = OnScriptConnected,
            FrameNavigated = host.FrameNavigate,
            ImageRequested = OnImageRequested,
        };
        foreach (var script in document.Scripts) dom.MarkStarted(script);
        var api = new JsObject(engine);
        dom.Attach(api);
        var entryPoints = BuildHostObject();
        JsValue returned = JsValue.Undefined;
        foreach (var script in SurfaceScripts)
        {
            var surface = (Function)engine.Evaluate(script);
            returned = engine.Call(surface, JsValue.Undefined, [entryPoints, api]);
        }
        milestones = (ObjectInstance)returned;
    }

    /// <summary>Pays the script engine's and the parser's first-use cost once per process, off the owner's thread.</summary>
    public static void WarmUp() => _ = Warm.Value;

    /// <summary>Why the last turn ended early, when it did; the page itself goes on.</summary>
    public string? StopReason { get; private set; }

    /// <summary>Runs one script of the page (inline or fetched) as its own turn.</summary>
    public bool RunScript(string source, string name, IHtmlScriptElement element) => Turn(() =>
    {
        Milestone("setCurrentScript", dom.Wrap(element));
        try { engine.Execute(source, name); }
        finally { Milestone("setCurrentScript", JsValue.Null); }
    });

    public bool FireContentLoaded() => Turn(() => Milestone("contentLoaded"));

    public bool FireLoad() => Turn(() => Milestone("loaded"));

    /// <summary>
    /// Moves the page clock to <paramref name="elapsedMs"/> and runs every timer due, again and again as turns
    /// make more due, then this step's animation frames and what they made due. A step ends early after
    /// <see cref="WebViewSettings.ScriptTimeLimit"/>; what is still due waits for the next step.
    /// </summary>
    public void RunDue(double elapsedMs, Func<bool, bool> afterTurn)
    {
        nowMs = Math.Max(nowMs, elapsedMs);
        var step = Stopwatch.StartNew();
        bool RunTimers()
        {
            while (!stopped && step.Elapsed < settings.ScriptTimeLimit && timers.TryTakeDue(nowMs, out var callback, out var arguments))
                if (!afterTurn(Turn(() => engine.Call(callback, JsValue.Undefined, arguments)))) return false;
            return !stopped;
        }
        if (!RunTimers()) return;
        foreach (var callback in timers.TakeFrames())
            if (stopped || !afterTurn(Turn(() => engine.Call(callback, JsValue.Undefined, [nowMs])))) return;
        RunTimers();
    }

    /// <summary>Evaluates the caller's text in the global scope: ("0", String(result)) or ("1", error).</summary>
    public (string Code, string Data) Evaluate(string script)
    {
        var result = ("0", "");
        var ok = Turn(() => result = ("0", TypeConverter.ToString(engine.Evaluate(script, "evaluate.js"))),
            error => result = ("1", SafeToString(error)));
        return ok ? result : ("1", StopReason ?? result.Item2);
    }

    /// <summary>The live document as HTML.</summary>
    public string Serialize() => dom.Document.ToHtml();

    /// <summary>Ends the page: its timers are dropped and nothing of it runs again.</summary>
    public void Stop()
    {
        stopped = true;
        timers.ClearAll();
    }

    /// <summary>
    /// Runs page code bounded by the run-time and recursion limits. An uncaught script error goes to the page's
    /// error event and the console (or to <paramref name="onScriptError"/>); a stopped script sets
    /// <see cref="StopReason"/> and returns false.
    /// </summary>
    private bool Turn(Action body, Action<JsValue>? onScriptError = null)
    {
        StopReason = null;
        if (stopped) return true;
        engine.Constraints.Reset();
        using var deadline = new CancellationTokenSource(settings.ScriptTimeLimit);
        engine.Constraints.Find<CancellationConstraint>()!.Reset(deadline.Token);
        try
        {
            try
            {
                body();
            }
            catch (JavaScriptException e)
            {
                ScriptError(onScriptError, e.Error);
            }
            catch (Exception e) when (!IsLimit(e) && e is not OutOfMemoryException)
            {
                // Syntax errors and other faults of the script text, not of the host.
                ScriptError(onScriptError, engine.Construct("SyntaxError", [e.Message]));
            }
            engine.Advanced.ProcessTasks();
            ReportUnhandledRejections();
            return true;
        }
        catch (Exception e) when (IsLimit(e))
        {
            engine.Advanced.ResetCallStack();
            StopReason = e switch
            {
                ExecutionCanceledException or StatementsCountOverflowException => "script stopped: it ran too long",
                RecursionDepthOverflowException => "script stopped: it recursed too deep",
                _ => "script stopped: " + e.Message,
            };
            return false;
        }
    }

    private static bool IsLimit(Exception e) =>
        e is ExecutionCanceledException or StatementsCountOverflowException or RecursionDepthOverflowException or MemoryLimitExceededException;

    private void ScriptError(Action<JsValue>? onScriptError, JsValue error)
    {
        if (onScriptError is not null) onScriptError(error);
        else Milestone("reportError", error);
    }

    /// <summary>Rejections still unhandled when a turn's promise jobs are done raise "unhandledrejection", as browsers do.</summary>
    private void ReportUnhandledRejections()
    {
        while (unhandledRejections.Count > 0)
        {
            var pending = unhandledRejections.ToArray();
            unhandledRejections.Clear();
            foreach (var (promise, reason) in pending) Milestone("unhandledRejection", promise, reason);
            engine.Advanced.ProcessTasks();
        }
    }

    private static string SafeToString(JsValue value)
    {
        try { return TypeConverter.ToString(value); }
        catch (JavaScriptException) { return "error"; }
    }

    private JsValue Milestone(string name, params JsValue[] arguments) => engine.Call(milestones.Get(name), milestones, arguments);

    /// <summary>A script element inserted by the page: inline text runs at once, a source is fetched and run later.</summary>
    private void OnScriptConnected(IHtmlScriptElement script)
    {
        var type = (script.Type ?? "").Trim().ToLowerInvariant();
        if (type is not ("" or "text/javascript" or "application/javascript")) return;
        var source = script.GetAttribute("src");
        var element = dom.Wrap(script);
        if (source is null)
        {
            RunInserted(script.Text, element);
            return;
        }
        host.Await(host.FetchScriptAsync(pageUri, source.Trim()), fetched => Turn(() =>
        {
            if (fetched.Text is null)
            {
                host.Console(WebViewConsoleLevel.Error, $"Failed to load script {source}: {fetched.Error}");
                Milestone("fire", element, "error");
                return;
            }
            RunInserted(fetched.Text, element);
            Milestone("fire", element, "load");
        }));
    }

    /// <summary>Fetches an image without decoding it: "load" for an image answer, "error" for anything else.</summary>
    private void OnImageRequested(IElement image, string url)
    {
        var element = dom.Wrap(image);
        var request = new PageRequest(pageUri, "GET", url, [("accept", "image/*")], null, Cors: false);
        host.Await(host.Requests.SendAsync(request), response => Turn(() =>
        {
            var type = response.Headers.FirstOrDefault(h => h.Name == "content-type").Value ?? "";
            var loaded = response.Error is null && response.Status is >= 200 and < 300 && type.StartsWith("image/", StringComparison.OrdinalIgnoreCase);
            Milestone("fire", element, loaded ? "load" : "error");
        }));
    }

    private void RunInserted(string text, JsValue element)
    {
        Milestone("setCurrentScript", element);
        try { engine.Call(indirectEval, JsValue.Undefined, [text]); }
        catch (JavaScriptException e) { Milestone("reportError", e.Error); }
        finally { Milestone("setCurrentScript", JsValue.Null); }
    }

    private JsObject BuildHostObject()
    {
        var entry = new JsObject(engine);
        void Add(string name, Func<JsValue[], JsValue> body) =>
            entry.Set(name, new ClrFunction(engine, name, (_, arguments) => body(arguments)));
        string Text(JsValue[] arguments, int index) => index < arguments.Length ? TypeConverter.ToString(arguments[index]) : "";
        double Number(JsValue[] arguments, int index) => index < arguments.Length ? TypeConverter.ToNumber(arguments[index]) : 0;

        Add("navigate", a => { host.Navigate(Resolve(Text(a, 0))); return JsValue.Undefined; });
        Add("log", a => { host.Console((WebViewConsoleLevel)Math.Clamp((int)Number(a, 0), 0, 3), Text(a, 1)); return JsValue.Undefined; });
        Add("getCookie", _ => host.GetCookie());
        Add("setCookie", a => { host.SetCookie(Text(a, 0)); return JsValue.Undefined; });
        Add("close", _ => { host.RequestClose(); return JsValue.Undefined; });
        Add("now", _ => nowMs);
        Add("setTimer", a => a.Length > 0 && a[0] is Function
            ? timers.Add(a[0], Number(a, 1), a.Length > 2 && TypeConverter.ToBoolean(a[2]), a.Skip(3).ToArray(), nowMs)
            : 0);
        Add("clearTimer", a => { timers.Clear((int)Number(a, 0)); return JsValue.Undefined; });
        Add("requestFrame", a => a.Length > 0 && a[0] is Function ? timers.AddFrame(a[0]) : 0);
        Add("cancelFrame", a => { timers.ClearFrame((int)Number(a, 0)); return JsValue.Undefined; });
        Add("location", _ => WebApiEntryPoints.UrlParts(engine, pageUri));
        entry.Set("dom", dom.BuildEntryPoints());
        new WebApiEntryPoints(engine, pageUri, host, OnRequestDone).AddTo(entry);
        return entry;
    }

    /// <summary>Runs an asynchronous request's callback as a turn of its own.</summary>
    private bool OnRequestDone(JsValue callback, JsValue answer) => Turn(() => engine.Call(callback, JsValue.Undefined, [answer]));

    private string Resolve(string url) =>
        WebViewMessage.SchemeOf(url) is not null || !Uri.TryCreate(pageUri, url, out var absolute) ? url : absolute.AbsoluteUri;

    private static string ReadSurface(string file)
    {
        using var stream = typeof(PageRealm).Assembly.GetManifestResourceStream("Platform.WebView.Embedded.Surface." + file)
            ?? throw new InvalidOperationException($"the browser surface script {file} is missing from the assembly");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static bool RunWarmUp()
    {
        // The parser warms up beside the script engine, whose first engine costs the most.
        var parsed = Task.Run(() =>
        {
            var document = new HtmlParser().ParseDocument("<!DOCTYPE html><html><head><title>t</title></head><body><p class=a>x</p></body></html>");
            document.Body!.InnerHtml += "<div id=\"d\" data-n=\"1\"><i>y</i></div>";
            _ = document.QuerySelector("#d > i")?.ToHtml();
            return document;
        });
        new Engine().Evaluate("JSON.stringify({ a: [1, 2].map(x => x * 2) })");
        var document = parsed.GetAwaiter().GetResult();
        var uri = new Uri("http://127.0.0.1/warm-up.html");
        var realm = new PageRealm(uri, document, new WarmUpHost(), new WebViewSettings(), DateTimeOffset.UtcNow);
        realm.Evaluate("""
            document.body.innerHTML += '<div id="d" data-n="1" style="color: red"></div>';
            const d = document.getElementById('d'); d.classList.add('x'); d.addEventListener('click', () => {}); d.click();
            JSON.stringify({ t: document.querySelector('.a').textContent, u: new URL('?a=1', location.href).searchParams.get('a'), s: d.style.color });
            setTimeout(() => { }, 0); Promise.resolve(1).then(String);
            """);
        realm.FireContentLoaded();
        realm.FireLoad();
        realm.RunDue(16, _ => true);
        realm.Stop();
        return true;
    }

    /// <summary>The page side of the warm-up page: nothing goes anywhere.</summary>
    private sealed class WarmUpHost : IPageHost
    {
        public PageRequests Requests => throw new NotSupportedException("the warm-up page makes no requests");
        public PageStorage Storage { get; } = new(null, 0);
        public void Navigate(string url) { }
        public void FrameNavigate(string url) { }
        public void Console(WebViewConsoleLevel level, string text) { }
        public string GetCookie() => "";
        public void SetCookie(string cookie) { }
        public void RequestClose() { }
        public Task<(string? Text, string? Error)> FetchScriptAsync(Uri pageUri, string source) => Task.FromResult<(string?, string?)>((null, "no scripts"));
        public void Await<T>(Task<T> operation, Func<T, bool> completion) { }
    }
}
