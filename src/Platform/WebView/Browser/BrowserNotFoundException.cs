namespace Platform.WebView.Browser;

/// <summary>The browser backend was chosen but no chromium executable could be found.</summary>
public sealed class BrowserNotFoundException(string message) : Exception(message);
