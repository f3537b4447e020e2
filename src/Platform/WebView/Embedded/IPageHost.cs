namespace Platform.WebView.Embedded;

/// <summary>What a page realm needs from the view that hosts it. Every call comes from inside a script turn.</summary>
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
}
