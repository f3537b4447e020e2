using System.Net;
using AngleSharp.Html.Parser;

namespace Platform.WebView.Embedded;

/// <summary>
/// The web view without a browser: fetches the page, runs its scripts in document order in a
/// <see cref="PageRealm"/>, and drives its timers from the frame clock given to <see cref="Update"/>.
/// Page script runs only inside <see cref="Update"/>; events it causes are raised after its turn.
/// </summary>
public sealed class EmbeddedWebView : IWebView, IPageHost
{
    private sealed record ScriptSource(string Name, string? Text, string? LoadError);

    private sealed record LoadedPage(Uri Uri, string ReportedUrl, int Status, string Html);

    private readonly WebViewSettings settings;
    private readonly HttpClient http;
    private readonly bool ownsHttp;
    private readonly CookieContainer cookies = new();
    private readonly ResourceLoader loader;
    private readonly MainThreadInbox inbox = new();
    private readonly Queue<Action> events = new();
    private readonly HashSet<string> schemes = new(StringComparer.OrdinalIgnoreCase);
    private readonly CancellationTokenSource closing = new();
    private readonly DateTimeOffset wallClockAtCreation = DateTimeOffset.UtcNow;
    private PageRealm? realm;
    private LoadedPage? page;
    private string? pendingNavigation;
    private double elapsedSeconds;
    private double pageStartSeconds;
    private int generation;

    public EmbeddedWebView(WebViewSettings? settings = null)
    {
        this.settings = settings ?? new WebViewSettings();
        ownsHttp = this.settings.HttpClient is null;
        http = this.settings.HttpClient ?? new HttpClient(new SocketsHttpHandler
        {
            UseCookies = false,
            AllowAutoRedirect = false,
            ConnectTimeout = TimeSpan.FromSeconds(10),
        }) { Timeout = TimeSpan.FromSeconds(30) };
        loader = new ResourceLoader(http, cookies);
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
        StartNavigation(url);
    }

    public void EvaluateJavaScript(string script, Action<string, string>? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(script);
        if (IsClosed) return;
        inbox.Post(() =>
        {
            var (code, data) = ("1", "no page is loaded");
            if (realm is not null)
            {
                (code, data) = realm.Evaluate(script);
                AfterTurn(true);
            }
            if (onComplete is not null) events.Enqueue(() => onComplete(code, data));
        });
    }

    public void RegisterScheme(string scheme)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(scheme);
        if (IsClosed) return;
        schemes.Add(scheme);
    }

    public void ClearCache()
    {
        if (IsClosed) return;
        loader.ClearCache();
    }

    public void SetCookie(string url, string cookie)
    {
        ArgumentNullException.ThrowIfNull(cookie);
        if (IsClosed) return;
        try { cookies.SetCookies(CookieUri(url), cookie); }
        catch (CookieException e) { throw new ArgumentException($"cookie not accepted for {url}: {e.Message}", nameof(cookie), e); }
    }

    public IReadOnlyDictionary<string, string> GetCookies(string url)
    {
        if (IsClosed) return new Dictionary<string, string>();
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (Cookie cookie in cookies.GetCookies(CookieUri(url))) result.TryAdd(cookie.Name, cookie.Value);
        return result;
    }

    public void GetHtml(Action<string> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        if (IsClosed) return;
        inbox.Post(() =>
        {
            var html = page?.Html ?? "";
            events.Enqueue(() => onResult(html));
        });
    }

    public void RequestClose()
    {
        if (IsClosed) return;
        inbox.Post(AskToClose);
    }

    public void Update(double deltaSeconds)
    {
        if (IsClosed) return;
        if (double.IsFinite(deltaSeconds) && deltaSeconds > 0) elapsedSeconds += deltaSeconds;
        inbox.RunPending(() => !IsClosed);
        realm?.AdvanceTo(PageClockMs, completed => AfterTurn(completed));
        while (!IsClosed && events.TryDequeue(out var raise)) raise();
    }

    public Task WaitForWorkAsync(CancellationToken cancellationToken = default) =>
        IsClosed ? Task.CompletedTask : inbox.WaitAsync(alwaysExternal: false, cancellationToken);

    public void Dispose()
    {
        if (IsClosed) return;
        IsClosed = true;
        closing.Cancel();
        StopPage();
        events.Clear();
        inbox.Clear();
        if (ownsHttp) http.Dispose();
    }

    void IPageHost.Navigate(string url)
    {
        if (TryDeliverMessage(url)) return;
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" or "file" or "data")
            pendingNavigation = url;
        else
            ((IPageHost)this).Console(WebViewConsoleLevel.Warning, $"navigation to \"{Shorten(url)}\" ignored: the scheme is not loadable");
    }

    void IPageHost.FrameNavigate(string url) => TryDeliverMessage(url);

    void IPageHost.Console(WebViewConsoleLevel level, string text) => events.Enqueue(() => ConsoleMessage?.Invoke(level, text));

    string IPageHost.GetCookie()
    {
        if (page is not { Uri.Scheme: "http" or "https" }) return "";
        return string.Join("; ", cookies.GetCookies(page.Uri).Where(c => !c.HttpOnly).Select(c => c.Name + "=" + c.Value));
    }

    void IPageHost.SetCookie(string cookie)
    {
        if (page is not { Uri.Scheme: "http" or "https" }) return;
        try { cookies.SetCookies(page.Uri, cookie); }
        catch (CookieException) { }
    }

    void IPageHost.RequestClose() => events.Enqueue(AskToClose);

    private double PageClockMs => (elapsedSeconds - pageStartSeconds) * 1000;

    private bool TryDeliverMessage(string url)
    {
        if (WebViewMessage.SchemeOf(url) is not { } scheme || !schemes.Contains(scheme)) return false;
        var message = WebViewMessage.Parse(url);
        events.Enqueue(() => MessageReceived?.Invoke(message));
        return true;
    }

    private void StartNavigation(string url)
    {
        StopPage();
        var current = ++generation;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            events.Enqueue(() => PageError?.Invoke(WebViewErrorCodes.BadUrl, $"not an absolute URL: \"{Shorten(url)}\""));
            return;
        }
        inbox.BeginExternal();
        _ = FetchDocumentAsync(current, url, uri);
    }

    private async Task FetchDocumentAsync(int forGeneration, string requestedUrl, Uri uri)
    {
        Action completion;
        try
        {
            var document = await loader.FetchAsync(uri, closing.Token).ConfigureAwait(false);
            completion = () => OnDocument(forGeneration, requestedUrl, document);
        }
        catch (FetchFailedException e)
        {
            completion = () => OnLoadFailed(forGeneration, e.Code, e.Message);
        }
        catch (OperationCanceledException)
        {
            completion = () => { };
        }
        catch (Exception e)
        {
            completion = () => OnLoadFailed(forGeneration, WebViewErrorCodes.Connect, e.Message);
        }
        inbox.EndExternal(completion);
    }

    private void OnLoadFailed(int forGeneration, int code, string message)
    {
        if (forGeneration != generation) return;
        events.Enqueue(() => PageError?.Invoke(code, message));
    }

    private void OnDocument(int forGeneration, string requestedUrl, FetchedResource document)
    {
        if (forGeneration != generation) return;
        var reportedUrl = document.Redirected ? document.Uri.AbsoluteUri : requestedUrl;
        events.Enqueue(() => PageStarted?.Invoke(reportedUrl));
        var loadedPage = new LoadedPage(document.Uri, reportedUrl, document.Status, document.Text);
        inbox.BeginExternal();
        _ = FetchScriptsAsync(forGeneration, loadedPage);
    }

    private async Task FetchScriptsAsync(int forGeneration, LoadedPage loadedPage)
    {
        Action completion;
        try
        {
            var pending = FindScripts(loadedPage).ToList();
            var scripts = await Task.WhenAll(pending).ConfigureAwait(false);
            completion = () => RunPage(forGeneration, loadedPage, scripts);
        }
        catch (OperationCanceledException)
        {
            completion = () => { };
        }
        inbox.EndExternal(completion);
    }

    /// <summary>The page's classic scripts in document order; external ones are fetched meanwhile.</summary>
    private IEnumerable<Task<ScriptSource>> FindScripts(LoadedPage loadedPage)
    {
        var document = new HtmlParser().ParseDocument(loadedPage.Html);
        var index = 0;
        foreach (var script in document.Scripts)
        {
            index++;
            var type = (script.Type ?? "").Trim().ToLowerInvariant();
            if (type is not ("" or "text/javascript" or "application/javascript" or "module")) continue;
            if (type == "module")
            {
                yield return Task.FromResult(new ScriptSource($"script {index}", null, "module scripts are not supported"));
                continue;
            }
            var source = script.Source;
            if (string.IsNullOrWhiteSpace(source))
                yield return Task.FromResult(new ScriptSource($"{loadedPage.Uri.AbsoluteUri} (inline script {index})", script.Text, null));
            else
                yield return FetchScriptAsync(loadedPage.Uri, source.Trim());
        }
    }

    private async Task<ScriptSource> FetchScriptAsync(Uri pageUri, string source)
    {
        if (!Uri.TryCreate(pageUri, source, out var uri)) return new ScriptSource(source, null, "bad script URL");
        try
        {
            var fetched = await loader.FetchAsync(uri, closing.Token).ConfigureAwait(false);
            return new ScriptSource(uri.AbsoluteUri, fetched.Text, null);
        }
        catch (FetchFailedException e)
        {
            return new ScriptSource(uri.AbsoluteUri, null, e.Message);
        }
    }

    private void RunPage(int forGeneration, LoadedPage loadedPage, ScriptSource[] scripts)
    {
        if (forGeneration != generation) return;
        page = loadedPage;
        pageStartSeconds = elapsedSeconds;
        realm = new PageRealm(loadedPage.Uri, this, settings, wallClockAtCreation.AddSeconds(elapsedSeconds));
        foreach (var script in scripts)
        {
            if (script.Text is null)
            {
                ((IPageHost)this).Console(WebViewConsoleLevel.Error, $"Failed to load script {script.Name}: {script.LoadError}");
                continue;
            }
            if (!AfterTurn(realm.RunScript(script.Text, script.Name))) return;
        }
        if (!AfterTurn(realm.FireContentLoaded())) return;
        if (!AfterTurn(realm.FireLoad())) return;
        events.Enqueue(() => PageFinished?.Invoke(loadedPage.Status, loadedPage.ReportedUrl));
    }

    /// <summary>Settles what a finished turn left behind; false when the page is gone (it navigated).</summary>
    private bool AfterTurn(bool completed)
    {
        if (!completed && realm?.StopReason is { } reason)
            events.Enqueue(() => PageError?.Invoke(WebViewErrorCodes.ScriptStopped, reason));
        if (pendingNavigation is not { } url) return realm is not null;
        StartNavigation(url);
        return false;
    }

    private void StopPage()
    {
        realm?.Stop();
        realm = null;
        page = null;
        pendingNavigation = null;
    }

    private void AskToClose()
    {
        if (IsClosed) return;
        if (ShouldClose?.Invoke() ?? true) Dispose();
    }

    private static Uri CookieUri(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"
            ? uri
            : throw new ArgumentException($"cookies need an http(s) URL, not \"{Shorten(url)}\"", nameof(url));

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "...";
}
