/*
 * Serves as the owner-thread face of a page that runs elsewhere: calls are checked here and handed
 * to the PageHost, and what the page produces comes back as outputs that Update takes from the
 * host and raises as events. Loads, scripts and HTML requests show results only while the owner
 * keeps calling Update. The cookie container is shared with the host, so cookies set here and by
 * the page meet in one place. Once IsClosed is set, most calls return without doing anything.
 */
using System.Net;

namespace Platform.WebView.Embedded;

/// <summary>
/// The web view without a browser. The page lives on its own thread (<see cref="PageHost"/>): it fetches,
/// parses and runs scripts there, on the frame clock handed over by <see cref="Update"/>, which only passes the
/// elapsed time on and raises, in page order, the events the page has produced so far.
/// </summary>
public sealed class EmbeddedWebView : IWebView, IPageOwner
{
    private readonly HttpClient http;
    private readonly bool ownsHttp;
    private readonly CookieContainer cookies = new();
    private readonly PageHost host;
    private readonly Queue<Action> ownerWork = new();
    private double elapsedSeconds;

    public EmbeddedWebView(WebViewSettings? settings = null)
    {
        settings ??= new WebViewSettings();
        // Only a client created here is disposed with the view; one passed in through the settings
        // stays the caller's.
        ownsHttp = settings.HttpClient is null;
        // Cookies are off in the handler because the shared container is handed to the host
        // instead.
        http = settings.HttpClient ?? new HttpClient(new SocketsHttpHandler
        {
            UseCookies = false,
            AllowAutoRedirect = false,
            ConnectTimeout = TimeSpan.FromSeconds(10),
        }) { Timeout = TimeSpan.FromSeconds(30) };
        host = new PageHost(settings, http, cookies);
    }

    public event Action<string>? PageStarted;
    public event Action<int, string>? PageFinished;
    public event Action<int, string>? PageError;
    public event Action<WebViewMessage>? MessageReceived;
    public event Action<WebViewConsoleLevel, string>? ConsoleMessage;

    public Func<bool>? ShouldClose { get; set; }
    public bool IsClosed { get; private set; }
    public WebViewFrame Frame { get; set; }
    public bool IsVisible { get; set; }

    public void Load(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (IsClosed) return;
        host.Load(url);
    }

    public void EvaluateJavaScript(string script, Action<string, string>? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(script);
        if (IsClosed) return;
        host.Evaluate(script, onComplete);
    }

    public void RegisterScheme(string scheme)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(scheme);
        if (IsClosed) return;
        host.RegisterScheme(scheme);
    }

    public void ClearCache()
    {
        if (IsClosed) return;
        host.ClearCache();
    }

    public void SetCookie(string url, string cookie)
    {
        ArgumentNullException.ThrowIfNull(cookie);
        if (IsClosed) return;
        // A URL that is not http(s) throws from CookieUri and passes this catch, which only
        // rewraps cookies the container rejects.
        try { cookies.SetCookies(CookieUri(url), cookie); }
        catch (CookieException e) { throw new ArgumentException($"cookie not accepted for {url}: {e.Message}", nameof(cookie), e); }
    }

    public IReadOnlyDictionary<string, string> GetCookies(string url)
    {
        if (IsClosed) return new Dictionary<string, string>();
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        // Cookies of the same name can exist for different paths; TryAdd keeps the first one the
        // container returns.
        foreach (Cookie cookie in cookies.GetCookies(CookieUri(url))) result.TryAdd(cookie.Name, cookie.Value);
        return result;
    }

    public void GetHtml(Action<string> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        if (IsClosed) return;
        host.GetHtml(onResult);
    }

    public void RequestClose()
    {
        if (IsClosed) return;
        // Queued rather than run here, so ShouldClose is asked from inside Update and not on the
        // caller's stack.
        ownerWork.Enqueue(AskToClose);
    }

    public void Update(double deltaSeconds)
    {
        if (IsClosed) return;
        // NaN, infinite, zero and negative deltas add nothing, so the page clock cannot run
        // backwards.
        if (double.IsFinite(deltaSeconds) && deltaSeconds > 0) elapsedSeconds += deltaSeconds;
        host.Advance(elapsedSeconds);
        // The count is taken beforehand, so a close requested again by ShouldClose waits for the
        // next Update instead of looping here.
        for (var count = ownerWork.Count; count > 0 && !IsClosed; count--) ownerWork.Dequeue()();
        while (!IsClosed && host.TryTakeOutput(out var output))
        {
            // Compared anew for each output: if a handler for generation 3 calls Load, the current
            // one becomes 4 and the remaining outputs of 3 are dropped.
            if (output.Generation < 0 || output.Generation == host.CurrentGeneration) output.Raise(this);
        }
    }

    /// <summary>
    /// Queued owner work never reaches the page thread, so it has to complete the wait by itself.
    /// </summary>
    public Task WaitForWorkAsync(CancellationToken cancellationToken = default) =>
        IsClosed || ownerWork.Count > 0 ? Task.CompletedTask : host.WaitAsync(cancellationToken);

    public void Dispose()
    {
        if (IsClosed) return;
        // Set first, so a nested Dispose returns and the loops in Update stop when a handler
        // closes the view.
        IsClosed = true;
        host.Dispose();
        ownerWork.Clear();
        if (ownsHttp) http.Dispose();
    }

    void IPageOwner.RaiseStarted(string url) => PageStarted?.Invoke(url);

    void IPageOwner.RaiseFinished(int status, string url) => PageFinished?.Invoke(status, url);

    void IPageOwner.RaiseError(int code, string message) => PageError?.Invoke(code, message);

    void IPageOwner.RaiseMessage(WebViewMessage message) => MessageReceived?.Invoke(message);

    void IPageOwner.RaiseConsole(WebViewConsoleLevel level, string text) => ConsoleMessage?.Invoke(level, text);

    void IPageOwner.AskToClose() => AskToClose();

    private void AskToClose()
    {
        if (IsClosed) return;
        // Without a ShouldClose handler the view closes.
        if (ShouldClose?.Invoke() ?? true) Dispose();
    }

    private static Uri CookieUri(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"
            ? uri
            : throw new ArgumentException($"cookies need an http(s) URL, not \"{Shorten(url)}\"", nameof(url));

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "...";
}
