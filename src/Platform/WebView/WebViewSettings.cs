namespace Platform.WebView;

/// <summary>Which implementation backs a web view.</summary>
public enum WebViewBackend
{
    /// <summary>The managed page host: no browser needed, timers on the frame clock.</summary>
    Embedded,
    /// <summary>Headless chromium over the DevTools protocol; page timers run on the wall clock.</summary>
    Browser,
}

/// <summary>How <see cref="WebViewFactory"/> builds a web view.</summary>
public sealed record WebViewSettings
{
    /// <summary>Environment variable naming the backend: "embedded" (the default) or "browser".</summary>
    public const string BackendVariable = "WEBVIEW_BACKEND";

    /// <summary>Environment variable with the chromium executable; without it "chromium" is looked up on PATH.</summary>
    public const string BrowserPathVariable = "WEBVIEW_BROWSER";

    public WebViewBackend Backend { get; init; } = WebViewBackend.Embedded;

    /// <summary>The chromium executable for <see cref="WebViewBackend.Browser"/>; null looks for "chromium" on PATH.</summary>
    public string? BrowserPath { get; init; }

    /// <summary>
    /// The client the embedded host fetches pages with; null makes one of its own. The view keeps cookies
    /// itself, so a given client's handler should neither store cookies nor need to follow redirects.
    /// </summary>
    public HttpClient? HttpClient { get; init; }

    /// <summary>Most statements one run of page script may execute on the embedded host before it is stopped and reported.</summary>
    public int MaxStatements { get; init; } = 10_000_000;

    /// <summary>Longest single run of page script on the embedded host (a backstop for slow built-ins that run few statements).</summary>
    public TimeSpan ScriptTimeLimit { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>Deepest call nesting of page script on the embedded host.</summary>
    public int MaxRecursionDepth { get; init; } = 400;

    /// <summary>
    /// The folder where the embedded host keeps pages' localStorage, one file per origin; null keeps it only for
    /// the view's life. The owner passes its own data folder.
    /// </summary>
    public string? StorageFolder { get; init; }

    /// <summary>Most bytes (keys and values as UTF-16) one origin's localStorage or sessionStorage may hold on the embedded host.</summary>
    public long StorageQuotaBytes { get; init; } = 5 * 1024 * 1024;

    /// <summary>How long the browser may take to start before the view reports it unavailable.</summary>
    public TimeSpan BrowserStartTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>Settings from <see cref="BackendVariable"/> and <see cref="BrowserPathVariable"/>.</summary>
    public static WebViewSettings FromEnvironment()
    {
        var backend = Environment.GetEnvironmentVariable(BackendVariable)?.Trim();
        var path = Environment.GetEnvironmentVariable(BrowserPathVariable)?.Trim();
        return new WebViewSettings
        {
            Backend = string.IsNullOrEmpty(backend) ? WebViewBackend.Embedded
                : Enum.TryParse<WebViewBackend>(backend, ignoreCase: true, out var parsed) ? parsed
                : throw new ArgumentException($"{BackendVariable} must be \"embedded\" or \"browser\", not \"{backend}\""),
            BrowserPath = string.IsNullOrEmpty(path) ? null : path,
        };
    }
}
