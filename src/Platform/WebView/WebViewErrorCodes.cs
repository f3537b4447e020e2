namespace Platform.WebView;

/// <summary>
/// Codes of <see cref="IWebView.PageError"/>. An HTTP error status (400 and above) is reported as the status
/// itself; the negative codes below cover failures without a status.
/// </summary>
public static class WebViewErrorCodes
{
    /// <summary>Connection refused, host not found, TLS failure and other network errors.</summary>
    public const int Connect = -6;
    /// <summary>The request took too long.</summary>
    public const int Timeout = -8;
    /// <summary>A URL scheme that the view cannot load.</summary>
    public const int UnsupportedScheme = -10;
    /// <summary>The URL could not be parsed.</summary>
    public const int BadUrl = -12;
    /// <summary>A file URL that names no readable file.</summary>
    public const int FileNotFound = -14;
    /// <summary>Too many redirects.</summary>
    public const int RedirectLoop = -9;
    /// <summary>A page script ran too long or recursed too deep and was stopped, or the page host failed and dropped the page.</summary>
    public const int ScriptStopped = -100;
    /// <summary>The browser behind the view could not be started or went away.</summary>
    public const int BrowserUnavailable = -101;
}
