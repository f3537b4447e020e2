using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.Json;
using PuppeteerSharp;

namespace Platform.WebView.Browser;

/// <summary>
/// The web view on headless chromium. Page events come from DevTools protocol events, read on the protocol's
/// thread and handed to <see cref="Update"/>; a navigation to a registered scheme is seen in
/// "Page.frameRequestedNavigation" and never leaves the page. Page timers run on the browser's wall clock.
/// </summary>
public sealed class BrowserWebView : IWebView
{
    private const string CloseBinding = "__webViewRequestClose";

    private const string EvaluateWrapper =
        "t => { try { return ['0', String((0, eval)(t))]; } catch (e) { return ['1', String(e)]; } }";

    private static readonly HashSet<string> WatchedEvents = new(StringComparer.Ordinal)
    {
        "Page.frameRequestedNavigation", "Page.frameNavigated", "Page.loadEventFired", "Network.requestWillBeSent",
        "Network.responseReceived", "Network.loadingFailed", "Runtime.consoleAPICalled", "Runtime.exceptionThrown",
        "Runtime.bindingCalled",
    };

    private readonly WebViewSettings settings;
    private readonly DirectoryInfo profile;
    private readonly MainThreadInbox inbox = new();
    private readonly HashSet<string> schemes = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> documentRequests = new(StringComparer.Ordinal);
    private readonly Task<IPage> ready;
    private IBrowser? browser;
    private Task chain = Task.CompletedTask;
    private string? mainFrameId;

    // The navigation in progress, as seen from the owner's thread.
    private string? requestedUrl;
    private string reportedUrl = "";
    private int status;
    private bool failed;
    private bool started;

    /// <summary>Starts chromium in the background; throws <see cref="BrowserNotFoundException"/> when there is none.</summary>
    public BrowserWebView(WebViewSettings settings)
    {
        this.settings = settings;
        var executable = BrowserLocator.Find(settings.BrowserPath);
        profile = Directory.CreateTempSubdirectory("webview-profile-");
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
        ready = StartAsync(executable);
    }

    /// <summary>The browser's process, once it runs.</summary>
    internal Process? BrowserProcess => browser?.Process;

    internal string ProfilePath => profile.FullName;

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
        ThrowIfClosed();
        requestedUrl = url;
        reportedUrl = "";
        status = 0;
        failed = false;
        started = false;
        documentRequests.Clear();
        Send(page => page.Client.SendAsync("Page.navigate", new { url }),
            error => { if (requestedUrl == url) FailLoad(error); });
    }

    public void EvaluateJavaScript(string script, Action<string, string>? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(script);
        ThrowIfClosed();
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
        ThrowIfClosed();
        lock (schemes) schemes.Add(scheme);
    }

    public void ClearCache()
    {
        ThrowIfClosed();
        Send(page => page.Client.SendAsync("Network.clearBrowserCache"), _ => { });
    }

    public void SetCookie(string url, string cookie)
    {
        ArgumentNullException.ThrowIfNull(cookie);
        ThrowIfClosed();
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
        ThrowIfClosed();
        var uri = CookieUri(url);
        var cookies = RunNow(page => page.GetCookiesAsync(uri.AbsoluteUri));
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var cookie in cookies) result.TryAdd(cookie.Name, cookie.Value);
        return result;
    }

    public void GetHtml(Action<string> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        ThrowIfClosed();
        Send(async page =>
            {
                var html = await page.GetContentAsync().ConfigureAwait(false);
                inbox.Post(() => onResult(html));
            },
            _ => onResult(""));
    }

    public void RequestClose()
    {
        ThrowIfClosed();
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
        var page = (await browser.PagesAsync().ConfigureAwait(false)).FirstOrDefault()
            ?? await browser.NewPageAsync().ConfigureAwait(false);
        mainFrameId = page.MainFrame.Id;
        page.Client.MessageReceived += OnProtocolMessage;
        await page.Client.SendAsync("Runtime.addBinding", new { name = CloseBinding }).ConfigureAwait(false);
        await page.EvaluateExpressionOnNewDocumentAsync($"window.close = function () {{ {CloseBinding}(''); }};").ConfigureAwait(false);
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
        if (IsClosed || !WatchedEvents.Contains(e.MessageID)) return;
        var method = e.MessageID;
        var data = e.MessageData.Clone();
        inbox.Post(() => OnProtocolEvent(method, data));
    }

    private void OnProtocolEvent(string method, JsonElement data)
    {
        switch (method)
        {
            case "Page.frameRequestedNavigation":
                var target = Text(data, "url");
                bool registered;
                lock (schemes) registered = WebViewMessage.SchemeOf(target) is { } scheme && schemes.Contains(scheme);
                if (registered) MessageReceived?.Invoke(WebViewMessage.Parse(target));
                break;
            case "Network.requestWillBeSent":
                if (requestedUrl is not null && Text(data, "type") == "Document" && Text(data, "frameId") == mainFrameId)
                    documentRequests.Add(Text(data, "requestId"));
                break;
            case "Network.responseReceived":
                if (documentRequests.Contains(Text(data, "requestId")) && data.TryGetProperty("response", out var response))
                    status = response.TryGetProperty("status", out var code) ? code.GetInt32() : 0;
                break;
            case "Network.loadingFailed":
                if (documentRequests.Remove(Text(data, "requestId")) && !(data.TryGetProperty("canceled", out var canceled) && canceled.GetBoolean()))
                {
                    failed = true;
                    var errorText = Text(data, "errorText");
                    PageError?.Invoke(ErrorCode(errorText), errorText);
                }
                break;
            case "Page.frameNavigated":
                OnFrameNavigated(data.GetProperty("frame"));
                break;
            case "Page.loadEventFired":
                if (started && !failed)
                {
                    started = false;
                    PageFinished?.Invoke(status == 0 ? 200 : status, reportedUrl);
                }
                break;
            case "Runtime.consoleAPICalled":
                ConsoleMessage?.Invoke(ConsoleLevel(Text(data, "type")), ConsoleText(data));
                break;
            case "Runtime.exceptionThrown":
                var details = data.GetProperty("exceptionDetails");
                var description = details.TryGetProperty("exception", out var exception) ? Text(exception, "description") : "";
                ConsoleMessage?.Invoke(WebViewConsoleLevel.Error, "Uncaught " + (description.Length > 0 ? description : Text(details, "text")));
                break;
            case "Runtime.bindingCalled":
                if (Text(data, "name") == CloseBinding) AskToClose();
                break;
        }
    }

    private void OnFrameNavigated(JsonElement frame)
    {
        if (requestedUrl is null || frame.TryGetProperty("parentId", out _) || Text(frame, "id") != mainFrameId) return;
        if (frame.TryGetProperty("unreachableUrl", out _)) return; // the browser's own error page
        if (status >= 400)
        {
            failed = true;
            PageError?.Invoke(status, $"HTTP {status} for {Text(frame, "url")}");
            return;
        }
        var url = Text(frame, "url") + Text(frame, "urlFragment");
        reportedUrl = SameUrl(url, requestedUrl) ? requestedUrl : url;
        failed = false;
        started = true;
        PageStarted?.Invoke(reportedUrl);
    }

    private static bool SameUrl(string committed, string requested) =>
        committed == requested || (Uri.TryCreate(requested, UriKind.Absolute, out var a) &&
                                   Uri.TryCreate(committed, UriKind.Absolute, out var b) && a.AbsoluteUri == b.AbsoluteUri);

    private static int ErrorCode(string errorText) => errorText switch
    {
        "net::ERR_FILE_NOT_FOUND" or "net::ERR_ACCESS_DENIED" => WebViewErrorCodes.FileNotFound,
        "net::ERR_TIMED_OUT" or "net::ERR_CONNECTION_TIMED_OUT" => WebViewErrorCodes.Timeout,
        "net::ERR_UNKNOWN_URL_SCHEME" => WebViewErrorCodes.UnsupportedScheme,
        "net::ERR_INVALID_URL" => WebViewErrorCodes.BadUrl,
        "net::ERR_TOO_MANY_REDIRECTS" => WebViewErrorCodes.RedirectLoop,
        _ => WebViewErrorCodes.Connect,
    };

    private static WebViewConsoleLevel ConsoleLevel(string type) => type switch
    {
        "debug" => WebViewConsoleLevel.Debug,
        "warning" => WebViewConsoleLevel.Warning,
        "error" or "assert" => WebViewConsoleLevel.Error,
        _ => WebViewConsoleLevel.Info,
    };

    private static string ConsoleText(JsonElement data)
    {
        if (!data.TryGetProperty("args", out var args)) return "";
        var text = new StringBuilder();
        foreach (var arg in args.EnumerateArray())
        {
            if (text.Length > 0) text.Append(' ');
            if (arg.TryGetProperty("value", out var value))
                text.Append(value.ValueKind == JsonValueKind.String ? value.GetString() : value.GetRawText());
            else if (arg.TryGetProperty("unserializableValue", out var special)) text.Append(special.GetString());
            else if (arg.TryGetProperty("description", out var description)) text.Append(description.GetString());
            else text.Append(Text(arg, "type"));
        }
        return text.ToString();
    }

    private static string Text(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";

    private void AskToClose()
    {
        if (IsClosed) return;
        if (ShouldClose?.Invoke() ?? true) Dispose();
    }

    private async Task ShutDownAsync()
    {
        try
        {
            var page = await ready.WaitAsync(settings.BrowserStartTimeout).ConfigureAwait(false);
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

    private void ThrowIfClosed() => ObjectDisposedException.ThrowIf(IsClosed, this);

    private static Uri CookieUri(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"
            ? uri
            : throw new ArgumentException($"cookies need an http(s) URL, not \"{url}\"", nameof(url));
}
