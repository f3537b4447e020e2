using Jint;
using Jint.Native;
using Jint.Native.Function;
using Jint.Native.Object;
using Jint.Native.Promise;
using Jint.Runtime;
using Jint.Runtime.Interop;

namespace Platform.WebView.Embedded;

/// <summary>
/// One page's JavaScript world: a Jint engine with no CLR access, the browser surface, and the page's timers.
/// Everything the page runs goes through <see cref="Turn"/>, which bounds it and runs its promise jobs.
/// </summary>
internal sealed class PageRealm
{
    private static readonly string SurfaceSource = ReadSurface();

    private readonly Engine engine;
    private readonly IPageHost host;
    private readonly Uri pageUri;
    private readonly PageTimers timers = new();
    private readonly ObjectInstance milestones;
    private readonly List<(JsValue Promise, JsValue Reason)> unhandledRejections = new();
    private double nowMs;
    private bool stopped;

    public PageRealm(Uri pageUri, IPageHost host, WebViewSettings settings, DateTimeOffset wallClockAtStart)
    {
        this.pageUri = pageUri;
        this.host = host;
        engine = new Engine(options =>
        {
            options.MaxStatements(settings.MaxStatements);
            options.TimeoutInterval(settings.ScriptTimeLimit);
            options.LimitRecursion(settings.MaxRecursionDepth);
            options.TimeSystem = new FrameTimeSystem(wallClockAtStart, () => nowMs / 1000);
        });
        engine.Advanced.PromiseRejectionTracker += (_, e) =>
        {
            if (e.Operation == PromiseRejectionOperation.Reject) unhandledRejections.Add((e.Promise, e.Value ?? JsValue.Undefined));
            else unhandledRejections.RemoveAll(r => ReferenceEquals(r.Promise, e.Promise));
        };
        var surface = (Function)engine.Evaluate(SurfaceSource, "browser-surface.js");
        milestones = (ObjectInstance)engine.Call(surface, JsValue.Undefined, [BuildHostObject()]);
    }

    /// <summary>Why the last turn ended early, when it did; the page itself goes on.</summary>
    public string? StopReason { get; private set; }

    /// <summary>Runs one script of the page (inline or fetched) as its own turn.</summary>
    public bool RunScript(string source, string name) => Turn(() => engine.Execute(source, name));

    public bool FireContentLoaded() => Turn(() => engine.Call(milestones.Get("contentLoaded"), milestones, []));

    public bool FireLoad() => Turn(() => engine.Call(milestones.Get("loaded"), milestones, []));

    /// <summary>Moves the page clock to <paramref name="elapsedMs"/> and runs the timers and frame callbacks due.</summary>
    public void AdvanceTo(double elapsedMs, Action<bool> afterTurn)
    {
        nowMs = elapsedMs;
        timers.RunDue(nowMs, (callback, arguments) => afterTurn(Turn(() => engine.Call(callback, JsValue.Undefined, arguments))));
        timers.RunFrames(callback => afterTurn(Turn(() => engine.Call(callback, JsValue.Undefined, [nowMs]))));
    }

    /// <summary>Evaluates the caller's text in the global scope: ("0", String(result)) or ("1", error).</summary>
    public (string Code, string Data) Evaluate(string script)
    {
        var result = ("0", "");
        var ok = Turn(() => result = ("0", TypeConverter.ToString(engine.Evaluate(script, "evaluate.js"))),
            error => result = ("1", error));
        return ok ? result : ("1", StopReason ?? result.Item2);
    }

    /// <summary>Ends the page: its timers are dropped and nothing of it runs again.</summary>
    public void Stop()
    {
        stopped = true;
        timers.ClearAll();
    }

    /// <summary>
    /// Runs page code bounded by the run-time and recursion limits. A thrown script error goes to the console
    /// (or to <paramref name="onScriptError"/>); a stopped script sets <see cref="StopReason"/> and returns false.
    /// </summary>
    private bool Turn(Action body, Action<string>? onScriptError = null)
    {
        StopReason = null;
        if (stopped) return true;
        engine.Constraints.Reset();
        try
        {
            try
            {
                body();
            }
            catch (JavaScriptException e)
            {
                Report(onScriptError, e.Error.IsObject() ? SafeToString(e.Error) : e.Message);
            }
            engine.Advanced.ProcessTasks();
            ReportUnhandledRejections();
            return true;
        }
        catch (Exception e) when (e is TimeoutException or StatementsCountOverflowException or RecursionDepthOverflowException or MemoryLimitExceededException)
        {
            engine.Advanced.ResetCallStack();
            StopReason = e switch
            {
                TimeoutException or StatementsCountOverflowException => "script stopped: it ran too long",
                RecursionDepthOverflowException => "script stopped: it recursed too deep",
                _ => "script stopped: " + e.Message,
            };
            return false;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Syntax errors and other failures of the script text, not of the host.
            Report(onScriptError, e.Message);
            return true;
        }
    }

    /// <summary>Rejections still unhandled when a turn's promise jobs are done go to the console, as browsers do.</summary>
    private void ReportUnhandledRejections()
    {
        foreach (var (_, reason) in unhandledRejections)
            host.Console(WebViewConsoleLevel.Error, "Uncaught (in promise) " + SafeToString(reason));
        unhandledRejections.Clear();
    }

    private void Report(Action<string>? onScriptError, string message)
    {
        if (onScriptError is not null) onScriptError(message);
        else host.Console(WebViewConsoleLevel.Error, "Uncaught " + message);
    }

    private static string SafeToString(JsValue value)
    {
        try { return TypeConverter.ToString(value); }
        catch (JavaScriptException) { return "error"; }
    }

    private JsObject BuildHostObject()
    {
        var entry = new JsObject(engine);
        void Add(string name, Func<JsValue[], JsValue> body) =>
            entry.Set(name, new ClrFunction(engine, name, (_, arguments) => body(arguments)));
        string Text(JsValue[] arguments, int index) => index < arguments.Length ? TypeConverter.ToString(arguments[index]) : "";
        double Number(JsValue[] arguments, int index) => index < arguments.Length ? TypeConverter.ToNumber(arguments[index]) : 0;

        Add("navigate", a => { host.Navigate(Resolve(Text(a, 0))); return JsValue.Undefined; });
        Add("frameNavigate", a => { host.FrameNavigate(Resolve(Text(a, 0))); return JsValue.Undefined; });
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
        Add("location", _ => LocationObject());
        return entry;
    }

    private string Resolve(string url) =>
        WebViewMessage.SchemeOf(url) is not null || !Uri.TryCreate(pageUri, url, out var absolute) ? url : absolute.AbsoluteUri;

    private JsObject LocationObject()
    {
        var parts = new JsObject(engine);
        var isFile = pageUri.IsFile;
        var port = pageUri.IsDefaultPort || isFile ? "" : pageUri.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var host = pageUri.Host + (port.Length > 0 ? ":" + port : "");
        parts.Set("href", pageUri.AbsoluteUri);
        parts.Set("protocol", pageUri.Scheme + ":");
        parts.Set("host", host);
        parts.Set("hostname", pageUri.Host);
        parts.Set("port", port);
        parts.Set("pathname", pageUri.AbsolutePath);
        parts.Set("search", pageUri.Query);
        parts.Set("hash", pageUri.Fragment);
        parts.Set("origin", isFile ? "null" : pageUri.Scheme + "://" + host);
        return parts;
    }

    private static string ReadSurface()
    {
        using var stream = typeof(PageRealm).Assembly.GetManifestResourceStream("Platform.WebView.Embedded.BrowserSurface.js")
            ?? throw new InvalidOperationException("the browser surface script is missing from the assembly");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
