using Platform.WebView.Embedded.WebApis;

namespace Platform.WebView.Embedded;

/// <summary>What a page realm needs from the page side that hosts it. Every call comes from the page thread.</summary>
internal interface IPageHost
{
    /// <summary>The page asked to go to <paramref name="url"/> (already resolved against the page).</summary>
    void Navigate(string url);

    /// <summary>A hidden frame's source was set; only registered schemes have any effect.</summary>
    void FrameNavigate(string url);

    void Console(WebViewConsoleLevel level, string text);

    string GetCookie();

    void SetCookie(string cookie);

    void RequestClose();

    /// <summary>HTTP and data requests of the page's scripts.</summary>
    PageRequests Requests { get; }

    /// <summary>localStorage and sessionStorage areas by origin.</summary>
    PageStorage Storage { get; }

    /// <summary>A script of the page at <paramref name="source"/>, resolved against the page, or why it could not be had.</summary>
    Task<(string? Text, string? Error)> FetchScriptAsync(Uri pageUri, string source);

    /// <summary>
    /// Runs <paramref name="completion"/> (a script turn; true when it completed) on the page thread once
    /// <paramref name="operation"/> is done, unless the page is gone by then. The operation must not fail.
    /// </summary>
    void Await<T>(Task<T> operation, Func<T, bool> completion);
}
