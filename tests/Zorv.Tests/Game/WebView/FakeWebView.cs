/*
 * Stands in for a web view without loading any page. Methods log what they were asked in Calls, in
 * order, while Start, Finish, Fail and Send raise the page events by hand, so a test plays the
 * page's part itself.
 */
using Platform.WebView;

namespace Zorv.Tests.Game.WebView;

/// <summary>A web view that records what it is asked and raises the page's events when the test says so.</summary>
public sealed class FakeWebView : IWebView
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Callbacks are kept and not run: the test invokes one when the script is meant to complete.
    /// </summary>
    public List<(string Script, Action<string, string>? OnComplete)> Evaluations { get; } = new();

    public event Action<string>? PageStarted;
    public event Action<int, string>? PageFinished;
    public event Action<int, string>? PageError;
    public event Action<WebViewMessage>? MessageReceived;
    /// <summary>
    /// Subscriptions are discarded, so HookedEvents does not count this event.
    /// </summary>
    public event Action<WebViewConsoleLevel, string>? ConsoleMessage { add { } remove { } }

    public Func<bool>? ShouldClose { get; set; }

    public bool IsClosed { get; private set; }

    public WebViewFrame Frame { get; set; }

    public bool IsVisible { get; set; }

    /// <summary>How many page events have a handler: the wrapper must unhook all four when it goes.</summary>
    public int HookedEvents =>
        (PageStarted is null ? 0 : 1) + (PageFinished is null ? 0 : 1) + (PageError is null ? 0 : 1) + (MessageReceived is null ? 0 : 1);

    public void Load(string url) => Calls.Add("load " + url);

    public void EvaluateJavaScript(string script, Action<string, string>? onComplete = null)
    {
        Calls.Add("eval " + script);
        Evaluations.Add((script, onComplete));
    }

    public void RegisterScheme(string scheme) => Calls.Add("scheme " + scheme);

    public void ClearCache() => Calls.Add("clear cache");

    public void SetCookie(string url, string cookie) => Calls.Add("cookie " + url);

    public IReadOnlyDictionary<string, string> GetCookies(string url) => new Dictionary<string, string>();

    /// <summary>
    /// Only logged; the callback is never called.
    /// </summary>
    public void GetHtml(Action<string> onResult) => Calls.Add("html");

    /// <summary>
    /// Leaves IsClosed alone, which only Dispose sets.
    /// </summary>
    public void RequestClose() => Calls.Add("close");

    public void Update(double deltaSeconds)
    {
    }

    public Task WaitForWorkAsync(CancellationToken cancellationToken = default) => Task.CompletedTask;

    public void Dispose()
    {
        IsClosed = true;
        Calls.Add("dispose");
    }

    public void Start(string url) => PageStarted?.Invoke(url);

    /// <summary>
    /// The status is fixed at 200; failures go through Fail.
    /// </summary>
    public void Finish(string url) => PageFinished?.Invoke(200, url);

    public void Fail(int code, string message) => PageError?.Invoke(code, message);

    /// <summary>
    /// Parses the address with the real WebViewMessage, so tests cover its splitting and decoding
    /// too.
    /// </summary>
    public void Send(string url) => MessageReceived?.Invoke(WebViewMessage.Parse(url));
}
