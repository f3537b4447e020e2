using System.Diagnostics;
using System.Net;
using System.Text.Json;
using PuppeteerSharp;

namespace Platform.WebView.Browser;

/// <summary>
/// The web view on headless chromium. Page events come from DevTools protocol events, read on the protocol's
/// thread and handed to <see cref="Update"/>; a navigation to a registered scheme is cancelled in the page and
/// reported through a binding (see <see cref="BrowserTab"/>), so it never leaves the page. Page timers run on the
/// browser's wall clock. Every load after the first gets a tab of its own and closes the one before: the old page
/// stops at once, nothing it still does can cancel the new navigation, and its events come from another tab, which
/// is no longer read.
/// </summary>
public sealed class BrowserWebView : IWebView, IProtocolEventSink
{
    private const string EvaluateWrapper =
        "t => { try { return ['0', String((0, eval)(t))]; } catch (e) { return ['1', String(e)]; } }";

    private const string NoPage = "no page is loaded";
    private const string Replaced = "the page was replaced by a newer load before the script ended";

    private readonly WebViewSettings settings;
    private readonly DirectoryInfo profile;
    private readonly MainThreadInbox inbox = new();
    private readonly HashSet<string> schemes = new(StringComparer.OrdinalIgnoreCase);
    private readonly Task<IBrowser> started;
    private readonly ProtocolEventReader reader;
    private IBrowser? browser;
    private ICDPSession? downloadRefusal;
    private Task steps = Task.CompletedTask;

    // Owner's thread only.
    private Task<BrowserTab> tab;
    private bool tabUsed;
    private Task<BrowserTab>? spareTab;
    private BrowserTab? readTab;
    private int loads;

    /// <summary>Starts chromium in the background; throws <see cref="BrowserNotFoundException"/> when there is none.</summary>
    public BrowserWebView(WebViewSettings settings)
    {
        this.settings = settings;
        reader = new ProtocolEventReader(this, IsRegistered);
        var executable = BrowserLocator.Find(settings.BrowserPath);
        profile = Directory.CreateTempSubdirectory("webview-profile-");
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
        started = StartAsync(executable);
        tab = AdoptFirstTabAsync();
    }

    /// <summary>The browser's process, once it runs.</summary>
    internal Process? BrowserProcess => browser?.Process;

    internal string ProfilePath => profile.FullName;

    /// <summary>Completes when the browser start ends, however it ends.</summary>
    internal Task BrowserStart => started;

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
        var load = ++loads;
        readTab = null;
        reader.BeginLoad(url);
        var previous = tabUsed ? tab : null;
        if (previous is not null)
        {
            tab = spareTab ?? OpenTabAsync();
            spareTab = null;
            _ = CloseTabAsync(previous);
        }
        if (Refusal(url) is { } refusal)
        {
            // The old page stops all the same; the fresh tab stays unused for the next load.
            tabUsed = false;
            inbox.Post(() => { if (load == loads) PageError?.Invoke(refusal.Code, refusal.Message); });
            return;
        }
        tabUsed = true;
        var next = tab;
        // The next load's tab opens beside this one, so that load need not wait for it.
        spareTab ??= OpenTabAsync();
        Step(async () =>
            {
                var fresh = await next.ConfigureAwait(false);
                inbox.Post(() =>
                {
                    if (load != loads) return;
                    readTab = fresh;
                    reader.MainFrameId = fresh.FrameId;
                });
                // A tab opened in the background shows only once it is brought forward: hidden pages get no animation frames.
                _ = ObserveAsync(fresh.Page.Client.SendAsync("Page.bringToFront"), _ => { });
                _ = ObserveAsync(fresh.Page.Client.SendAsync("Page.navigate", new { url }), error => FailLoad(load, error));
            },
            error => FailLoad(load, error));
    }

    public void EvaluateJavaScript(string script, Action<string, string>? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(script);
        if (IsClosed) return;
        if (readTab is not { } target || !reader.HasDocument)
        {
            inbox.Post(() => onComplete?.Invoke("1", NoPage));
            return;
        }
        var load = loads;
        Start(async () =>
        {
            var (code, data) = ("1", "");
            try
            {
                var result = await target.Page.EvaluateFunctionAsync<string[]>(EvaluateWrapper, script).ConfigureAwait(false);
                (code, data) = (result[0], result[1]);
            }
            catch (Exception e)
            {
                data = e.Message;
            }
            inbox.Post(() =>
            {
                if (load == loads) onComplete?.Invoke(code, data);
                else onComplete?.Invoke("1", Replaced);
            });
        });
    }

    public void RegisterScheme(string scheme)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(scheme);
        if (IsClosed) return;
        lock (schemes) schemes.Add(scheme);
    }

    public void ClearCache()
    {
        if (IsClosed) return;
        var current = tab;
        // A step of its own: a load asked for after this waits until the cache is empty.
        Step(async () => await (await current.ConfigureAwait(false)).Page.Client.SendAsync("Network.clearBrowserCache").ConfigureAwait(false), _ => { });
    }

    public void SetCookie(string url, string cookie)
    {
        ArgumentNullException.ThrowIfNull(cookie);
        if (IsClosed) return;
        var uri = CookieUri(url);
        var parser = new CookieContainer();
        try { parser.SetCookies(uri, cookie); }
        catch (CookieException e) { throw new ArgumentException($"cookie not accepted for {url}: {e.Message}", nameof(cookie), e); }
        var parameters = parser.GetAllCookies().Select(c => new CookieParam
        {
            Name = c.Name,
            Value = c.Value,
            Url = uri.AbsoluteUri,
            Domain = c.Domain.StartsWith('.') ? c.Domain : null,
            Path = c.Path,
            Secure = c.Secure,
            HttpOnly = c.HttpOnly,
            Expires = c.Expires == DateTime.MinValue ? null : new DateTimeOffset(c.Expires.ToUniversalTime()).ToUnixTimeSeconds(),
        }).ToArray();
        RunNow(async page => { await page.SetCookieAsync(parameters).ConfigureAwait(false); return true; });
    }

    public IReadOnlyDictionary<string, string> GetCookies(string url)
    {
        if (IsClosed) return new Dictionary<string, string>();
        var uri = CookieUri(url);
        var cookies = RunNow(page => page.GetCookiesAsync(uri.AbsoluteUri));
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var cookie in cookies) result.TryAdd(cookie.Name, cookie.Value);
        return result;
    }

    public void GetHtml(Action<string> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        if (IsClosed) return;
        if (readTab is not { } target || !reader.HasDocument)
        {
            inbox.Post(() => onResult(""));
            return;
        }
        var load = loads;
        Start(async () =>
        {
            var html = "";
            try
            {
                html = await target.Page.GetContentAsync().ConfigureAwait(false);
            }
            catch (Exception)
            {
                // The page went away while it was read: there is no HTML to give.
            }
            inbox.Post(() => onResult(load == loads ? html : ""));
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
        inbox.RunPending(() => !IsClosed);
    }

    public Task WaitForWorkAsync(CancellationToken cancellationToken = default) =>
        IsClosed ? Task.CompletedTask : inbox.WaitAsync(alwaysExternal: true, cancellationToken);

    public void Dispose()
    {
        if (IsClosed) return;
        IsClosed = true;
        inbox.Clear();
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        try
        {
            Task.Run(ShutDownAsync).Wait(TimeSpan.FromSeconds(10));
        }
        finally
        {
            KillBrowser();
            DeleteProfile();
        }
    }

    private async Task<IBrowser> StartAsync(string executable)
    {
        var options = new LaunchOptions
        {
            ExecutablePath = executable,
            Headless = true,
            UserDataDir = profile.FullName,
            Args = BrowserLocator.Flags(),
            Timeout = (int)settings.BrowserStartTimeout.TotalMilliseconds,
        };
        browser = await Puppeteer.LaunchAsync(options).ConfigureAwait(false);
        browser.Disconnected += OnBrowserGone;
        if (IsClosed)
        {
            // Disposed while it started: Dispose did not wait for it, so end it here.
            KillBrowser();
            DeleteProfile();
            throw new ObjectDisposedException(nameof(BrowserWebView));
        }
        // A server must not write files to the user's download folder through a hidden view. The refusal holds
        // while the session that set it lives, so the session is kept.
        downloadRefusal = await browser.CreateCDPSessionAsync().ConfigureAwait(false);
        await downloadRefusal.SendAsync("Browser.setDownloadBehavior", new { behavior = "deny" }).ConfigureAwait(false);
        return browser;
    }

    /// <summary>The page the browser starts with: nothing ran in it, so the first load needs no tab of its own.</summary>
    private async Task<BrowserTab> AdoptFirstTabAsync()
    {
        var running = await started.ConfigureAwait(false);
        var page = (await running.PagesAsync().ConfigureAwait(false)).FirstOrDefault()
            ?? await running.NewPageAsync().ConfigureAwait(false);
        return await BrowserTab.AttachAsync(page, OnTabEvent).ConfigureAwait(false);
    }

    /// <summary>
    /// A new tab, opened in the background so that the page on show stays visible, and off the owner's thread (the
    /// protocol client does real work before its first wait).
    /// </summary>
    private Task<BrowserTab> OpenTabAsync() => Task.Run(async () =>
    {
        var running = await started.ConfigureAwait(false);
        var page = await running.NewPageAsync(new CreatePageOptions { Background = true }).ConfigureAwait(false);
        return await BrowserTab.AttachAsync(page, OnTabEvent).ConfigureAwait(false);
    });

    /// <summary>Why <paramref name="url"/> cannot be loaded, or null when it can: only http, https, file and data URLs are.</summary>
    private static (int Code, string Message)? Refusal(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return (WebViewErrorCodes.BadUrl, $"not an absolute URL: \"{Shorten(url)}\"");
        return uri.Scheme is "http" or "https" or "file" or "data"
            ? null
            : (WebViewErrorCodes.UnsupportedScheme, $"unsupported URL scheme \"{uri.Scheme}\"");
    }

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "...";

    private static async Task CloseTabAsync(Task<BrowserTab> closing)
    {
        try
        {
            await (await closing.ConfigureAwait(false)).CloseAsync().ConfigureAwait(false);
        }
        catch (Exception)
        {
            // The tab never opened, or it or the whole browser went away first: nothing is left to close.
        }
    }

    /// <summary>
    /// Runs <paramref name="step"/> after the steps asked for before it have ended, so commands reach the browser in
    /// call order. Failures (including a browser that never started) go to <paramref name="onFailure"/> on the owner's thread.
    /// </summary>
    private void Step(Func<Task> step, Action<Exception> onFailure) => steps = RunStepAsync(steps, step, onFailure);

    /// <summary>Starts <paramref name="work"/> in call order without holding later steps until it ends; it reports its own failures.</summary>
    private void Start(Func<Task> work) => Step(() => { _ = work(); return Task.CompletedTask; }, _ => { });

    private async Task RunStepAsync(Task previous, Func<Task> step, Action<Exception> onFailure)
    {
        await previous.ConfigureAwait(false);
        try
        {
            await step().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            inbox.Post(() => onFailure(Unavailable(e)));
        }
    }

    private async Task ObserveAsync(Task work, Action<Exception> onFailure)
    {
        try { await work.ConfigureAwait(false); }
        catch (Exception e) { inbox.Post(() => onFailure(e)); }
    }

    /// <summary>Runs a browser call to its end on the current tab, for the synchronous cookie members.</summary>
    private T RunNow<T>(Func<IPage, Task<T>> operation)
    {
        var current = tab;
        try
        {
            return Task.Run(async () => await operation((await current.ConfigureAwait(false)).Page).ConfigureAwait(false))
                .WaitAsync(settings.BrowserStartTimeout).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not ArgumentException)
        {
            throw new InvalidOperationException("the web view browser did not answer: " + Unavailable(e).Message, e);
        }
    }

    private Exception Unavailable(Exception e) =>
        started.IsFaulted || started.IsCanceled ? new InvalidOperationException("the browser did not start: " + e.Message, e) : e;

    /// <summary>A load that the browser refused (a protocol error names a bad URL) or could not take, unless a newer load replaced it.</summary>
    private void FailLoad(int load, Exception error)
    {
        if (load != loads) return;
        var code = error is MessageException ? WebViewErrorCodes.BadUrl : WebViewErrorCodes.BrowserUnavailable;
        PageError?.Invoke(code, error.Message);
    }

    private void OnBrowserGone(object? sender, EventArgs e)
    {
        if (!IsClosed) inbox.Post(() => PageError?.Invoke(WebViewErrorCodes.BrowserUnavailable, "the browser went away"));
    }

    // Protocol thread: keep what matters, in arrival order, for the owner's thread, which reads only the current load's tab.
    private void OnTabEvent(BrowserTab source, string method, JsonElement data)
    {
        if (IsClosed) return;
        inbox.Post(() =>
        {
            if (source == readTab) reader.Handle(method, data);
        });
    }

    private bool IsRegistered(string scheme)
    {
        lock (schemes) return schemes.Contains(scheme);
    }

    void IProtocolEventSink.PageStarted(string url) => PageStarted?.Invoke(url);

    void IProtocolEventSink.PageFinished(int status, string url) => PageFinished?.Invoke(status, url);

    void IProtocolEventSink.PageError(int code, string message) => PageError?.Invoke(code, message);

    void IProtocolEventSink.Message(WebViewMessage message) => MessageReceived?.Invoke(message);

    void IProtocolEventSink.Console(WebViewConsoleLevel level, string text) => ConsoleMessage?.Invoke(level, text);

    void IProtocolEventSink.CloseRequested() => AskToClose();

    private void AskToClose()
    {
        if (IsClosed) return;
        if (ShouldClose?.Invoke() ?? true) Dispose();
    }

    private async Task ShutDownAsync()
    {
        try
        {
            if (!started.IsCompletedSuccessfully) return;
            started.Result.Disconnected -= OnBrowserGone;
            await started.Result.CloseAsync().WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Whatever state the browser is in, KillBrowser ends it.
        }
    }

    private void KillBrowser()
    {
        try
        {
            if (browser?.Process is { HasExited: false } process) process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
    }

    private void DeleteProfile()
    {
        try { profile.Delete(recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private void OnProcessExit(object? sender, EventArgs e)
    {
        KillBrowser();
        DeleteProfile();
    }

    private static Uri CookieUri(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"
            ? uri
            : throw new ArgumentException($"cookies need an http(s) URL, not \"{url}\"", nameof(url));
}
