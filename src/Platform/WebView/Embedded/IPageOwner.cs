namespace Platform.WebView.Embedded;

/// <summary>The view's events, raised on the owner's thread from inside Update with what the page produced.</summary>
internal interface IPageOwner
{
    void RaiseStarted(string url);

    void RaiseFinished(int status, string url);

    void RaiseError(int code, string message);

    void RaiseMessage(WebViewMessage message);

    void RaiseConsole(WebViewConsoleLevel level, string text);

    void AskToClose();
}
