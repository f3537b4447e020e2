using System.Diagnostics;
using System.Net;
using PuppeteerSharp;

namespace Platform.WebView.Browser;

/// <summary>
/// The web view on headless chromium. Page events come from DevTools protocol events, read on the protocol's
/// thread and handed to <see cref="Update"/>; a navigation to a registered scheme is seen in
/// "Page.frameRequestedNavigation" and never leaves the page. Page timers run on the browser's wall clock.
/// </summary>
public sealed class BrowserWebView : IWebView, IProtocolEventSink
{

    private const string EvaluateWrapper =
        "t => { try { return ['0', String((0, eval)(t))]; } catch (e) { return ['1', String(e)]; } }";

    private readonly WebViewSettings settings;
    private readonly DirectoryInfo profile;
    private readonly MainThreadInbox inbox = new();
    private readonly HashSet<string> schemes = new(StringComparer.OrdinalIgnoreCase);
    private readonly Task<IPage> ready;
    private IBrowser? browser;
    private Task chain = Task.CompletedTask;
    private readonly ProtocolEventReader reader;

    /// <summary>Starts chromium in the background; throws <see cref="BrowserNotFoundException"/> when there is none.</summary>
    public BrowserWebView(WebViewSettings settings)
    {
        this.settings = settings;
        reader = new ProtocolEventReader(this, IsRegistered);
        var executable = BrowserLocator.Find(settings.BrowserPath);
        profile = Directory.CreateTempSubdirectory("webview-profile-");
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
        ready = StartAsync(executable);
    }

    /// <summary>The browser's process, once it runs.</summary>
    internal Process? BrowserProcess => browser?.Process;

    internal string ProfilePath => profile.FullName;

    /// <summary>Completes when the browser start ends, however it ends.</summary>
    internal Task BrowserStart => ready;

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
        reader.BeginLoad(url);
        Send(page => page.Client.SendAsync("Page.navigate", new { url }),
            error => { if (reader.RequestedUrl == url) FailLoad(error); });
    }

    public void EvaluateJavaScript(string script, Action<string, string>? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(script);
        if (IsClosed) return;
        Send(async page =>
            {
                var result = await page.EvaluateFunctionAsync<string[]>(EvaluateWrapper, script).ConfigureAwait(false);
                inbox.Post(() => onComplete?.Invoke(result[0], result[1]));
            },
            error => onComplete?.Invoke("1", error.Message));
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
        Send(page => page.Client.SendAsync("Network.clearBrowserCache"), _ => { });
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
        RunNow(page => page.SetCookieAsync(parameters));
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
        Send(async page =>
            {
                var html = await page.GetContentAsync().ConfigureAwait(false);
                inbox.Post(() => onResult(html));
            },
            _ => onResult(""));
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

    private async Task<IPage> StartAsync(string executable)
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
        if (IsClosed)
        {
            // Disposed while it started: Dispose did not wait for it, so end it here.
            KillBrowser();
            DeleteProfile();
            throw new ObjectDisposedException(nameof(BrowserWebView));
        }
        var page = (await browser.PagesAsync().ConfigureAwait(false)).FirstOrDefault()
            ?? await browser.NewPageAsync().ConfigureAwait(false);
        reader.MainFrameId = page.MainFrame.Id;
        page.Client.MessageReceived += OnProtocolMessage;
        await page.Client.SendAsync("Runtime.addBinding", new { name = ProtocolEventReader.CloseBinding }).ConfigureAwait(false);
        await page.EvaluateExpressionOnNewDocumentAsync(
            $"window.close = function () {{ {ProtocolEventReader.CloseBinding}(''); }};").ConfigureAwait(false);
        return page;
    }

    /// <summary>
    /// Starts an operation on the page after the ones started before it, so commands reach the browser in
    /// call order. Failures (including a browser that never started) go to <paramref name="onFailure"/> on the owner's thread.
    /// </summary>
    private void Send(Func<IPage, Task> operation, Action<Exception> onFailure)
    {
        chain = RunAfter(chain, operation, onFailure);
    }

    private async Task RunAfter(Task previous, Func<IPage, Task> operation, Action<Exception> onFailure)
    {
        await previous.ConfigureAwait(false);
        Task work;
        try
        {
            work = operation(await ready.ConfigureAwait(false));
        }
        catch (Exception e)
        {
            inbox.Post(() => onFailure(Unavailable(e)));
            return;
        }
        _ = ObserveAsync(work, onFailure);
    }

    private async Task ObserveAsync(Task work, Action<Exception> onFailure)
    {
        try { await work.ConfigureAwait(false); }
        catch (Exception e) { inbox.Post(() => onFailure(e)); }
    }

    /// <summary>Runs a browser call to its end, for the synchronous cookie members.</summary>
    private T RunNow<T>(Func<IPage, Task<T>> operation)
    {
        try
        {
            return Task.Run(async () => await operation(await ready.ConfigureAwait(false)).ConfigureAwait(false))
                .WaitAsync(settings.BrowserStartTimeout).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not ArgumentException)
        {
            throw new InvalidOperationException("the web view browser did not answer: " + Unavailable(e).Message, e);
        }
    }

    private void RunNow(Func<IPage, Task> operation) => RunNow(async page => { await operation(page).ConfigureAwait(false); return true; });

    private Exception Unavailable(Exception e) =>
        ready.IsFaulted || ready.IsCanceled ? new InvalidOperationException("the browser did not start: " + e.Message, e) : e;

    private void FailLoad(Exception error)
    {
        var code = ready.IsCompletedSuccessfully ? WebViewErrorCodes.BadUrl : WebViewErrorCodes.BrowserUnavailable;
        PageError?.Invoke(code, error.Message);
    }

    // Protocol thread: keep what matters, in arrival order, for the owner's thread.
    private void OnProtocolMessage(object? sender, MessageEventArgs e)
    {
        if (IsClosed || !ProtocolEventReader.Watches(e.MessageID)) return;
        var method = e.MessageID;
        var data = e.MessageData.Clone();
        inbox.Post(() => reader.Handle(method, data));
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
            if (!ready.IsCompletedSuccessfully) return;
            var page = await ready.ConfigureAwait(false);
            page.Client.MessageReceived -= OnProtocolMessage;
            if (browser is not null) await browser.CloseAsync().WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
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
