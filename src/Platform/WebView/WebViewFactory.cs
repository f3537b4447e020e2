using Platform.WebView.Browser;
using Platform.WebView.Embedded;

namespace Platform.WebView;

/// <summary>Builds the web view that the settings choose.</summary>
public static class WebViewFactory
{
    /// <summary>
    /// A new web view. With the browser backend a missing chromium throws <see cref="BrowserNotFoundException"/>
    /// here; the browser itself starts in the background and a failed start is reported as a page error.
    /// </summary>
    public static IWebView Create(WebViewSettings? settings = null)
    {
        settings ??= new WebViewSettings();
        return settings.Backend switch
        {
            WebViewBackend.Embedded => new EmbeddedWebView(settings),
            WebViewBackend.Browser => new BrowserWebView(settings),
            _ => throw new ArgumentOutOfRangeException(nameof(settings), settings.Backend, "unknown web view backend"),
        };
    }
}
