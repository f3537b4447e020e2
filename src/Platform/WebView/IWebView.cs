namespace Platform.WebView;

/// <summary>
/// A hidden in-app web view. Single-threaded by design: the owner calls <see cref="Update"/> once a frame on
/// its main thread, and every event and completion callback is raised from inside that call, in the order the
/// page produced them, after the page's current script turn has ended (never from inside a page script, never
/// from another thread). All other members are called from the same thread.
/// </summary>
public interface IWebView : IDisposable
{
    /// <summary>A main-document load started: the URL exactly as requested, or the final URL after a redirect.</summary>
    event Action<string>? PageStarted;

    /// <summary>The page's scripts ran and its load event fired: (HTTP status, URL).</summary>
    event Action<int, string>? PageFinished;

    /// <summary>The main document failed to load, or a page script was stopped: (code, message). See <see cref="WebViewErrorCodes"/>.</summary>
    event Action<int, string>? PageError;

    /// <summary>The page navigated to a registered scheme; the page stays where it is.</summary>
    event Action<WebViewMessage>? MessageReceived;

    /// <summary>The page wrote to its console.</summary>
    event Action<WebViewConsoleLevel, string>? ConsoleMessage;

    /// <summary>
    /// Asked when the page calls <c>window.close()</c> or the owner calls <see cref="RequestClose"/>.
    /// Answering true (or leaving it unset) closes the view, which then behaves as disposed.
    /// </summary>
    Func<bool>? ShouldClose { get; set; }

    /// <summary>
    /// True once the view was disposed or closed itself. A closed view does nothing: its members return at
    /// once (<see cref="GetCookies"/> with no cookies), and no event or callback is raised any more.
    /// </summary>
    bool IsClosed { get; }

    /// <summary>
    /// Loads an http, https, file or data URL; the current page stops. Events follow from later updates, and none
    /// of the old page (messages, console lines, evaluation results) is reported after this call.
    /// </summary>
    void Load(string url);

    /// <summary>
    /// Evaluates <paramref name="script"/> in the page's global scope. <paramref name="onComplete"/> gets
    /// ("0", String(result)) on success and (a non-zero code, the error message) when the script throws, when no
    /// page is loaded, or when a <see cref="Load"/> replaced the page first: a script issued before a load never runs
    /// in the page that load brings.
    /// </summary>
    void EvaluateJavaScript(string script, Action<string, string>? onComplete = null);

    /// <summary>Navigations from the page to <c>scheme://...</c> become <see cref="MessageReceived"/> events.</summary>
    void RegisterScheme(string scheme);

    /// <summary>Drops cached documents and scripts, so the next load fetches fresh copies.</summary>
    void ClearCache();

    /// <summary>Stores a cookie (a <c>Set-Cookie</c> style text such as "k=v; path=/") for the URL's host.</summary>
    void SetCookie(string url, string cookie);

    /// <summary>The cookies that a request to <paramref name="url"/> would carry, by name.</summary>
    IReadOnlyDictionary<string, string> GetCookies(string url);

    /// <summary>Hands the current page's HTML to <paramref name="onResult"/> from a later <see cref="Update"/>.</summary>
    void GetHtml(Action<string> onResult);

    /// <summary>Where the view would be drawn. Nothing is drawn: the value is kept for the owner.</summary>
    WebViewFrame Frame { get; set; }

    /// <summary>Whether the view is shown. Nothing is drawn: the value is kept for the owner.</summary>
    bool IsVisible { get; set; }

    /// <summary>Asks <see cref="ShouldClose"/> (from the next <see cref="Update"/>) and closes the view when it agrees.</summary>
    void RequestClose();

    /// <summary>Advances the page's clock and raises pending events. Does nothing once closed.</summary>
    void Update(double deltaSeconds);

    /// <summary>
    /// Completes when work that arrived from outside (a fetched document, a browser event) waits for the next
    /// <see cref="Update"/>, or at once when nothing from outside is in flight. For headless runners and tests.
    /// </summary>
    Task WaitForWorkAsync(CancellationToken cancellationToken = default);
}

/// <summary>A view rectangle in screen pixels.</summary>
public readonly record struct WebViewFrame(int X, int Y, int Width, int Height);

/// <summary>Console levels a page can write at.</summary>
public enum WebViewConsoleLevel { Debug, Info, Warning, Error }
