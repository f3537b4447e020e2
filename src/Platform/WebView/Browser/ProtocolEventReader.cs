using System.Text;
using System.Text.Json;

namespace Platform.WebView.Browser;

/// <summary>What <see cref="ProtocolEventReader"/> reports, on the owner's thread.</summary>
internal interface IProtocolEventSink
{
    void PageStarted(string url);
    void PageFinished(int status, string url);
    void PageError(int code, string message);
    void Message(WebViewMessage message);
    void Console(WebViewConsoleLevel level, string text);
    void CloseRequested();
}

/// <summary>
/// Turns the page session's DevTools protocol events into web view events: page started when the main
/// frame commits (with the requested URL string when it is the same URL), one error per failed main
/// document, finished at the load event, scheme navigations (reported by the document script through
/// <see cref="HostBinding"/>, or by the browser) as messages, and console lines, uncaught errors and
/// dismissed dialogs as console messages.
/// </summary>
internal sealed class ProtocolEventReader(IProtocolEventSink sink, Func<string, bool> isRegistered)
{
    /// <summary>
    /// The binding through which each document's first script reports <c>window.close()</c> and cancelled scheme
    /// navigations, with a JSON object: {"type":"close"} or {"type":"navigate","url":...}.
    /// </summary>
    public const string HostBinding = "__webViewHost";

    private static readonly HashSet<string> WatchedEvents = new(StringComparer.Ordinal)
    {
        "Page.frameRequestedNavigation", "Page.frameNavigated", "Page.loadEventFired", "Network.requestWillBeSent",
        "Network.responseReceived", "Network.loadingFailed", "Runtime.consoleAPICalled", "Runtime.exceptionThrown",
        "Runtime.bindingCalled", "Page.javascriptDialogOpening", "Page.downloadWillBegin",
    };

    private readonly HashSet<string> documentRequests = new(StringComparer.Ordinal);
    private string reportedUrl = "";
    private string responseUrl = "";
    private int status;
    private bool failed;
    private bool started;

    public string? MainFrameId { get; set; }

    /// <summary>The URL of the last <see cref="BeginLoad"/>; events before the first are ignored.</summary>
    public string? RequestedUrl { get; private set; }

    /// <summary>Whether a document of the current load has started (not an error page): page code can run.</summary>
    public bool HasDocument { get; private set; }

    /// <summary>Whether <paramref name="method"/> is an event this reader uses (checked on the protocol thread).</summary>
    public static bool Watches(string method) => WatchedEvents.Contains(method);

    public void BeginLoad(string url)
    {
        RequestedUrl = url;
        reportedUrl = "";
        responseUrl = "";
        status = 0;
        failed = false;
        started = false;
        HasDocument = false;
        documentRequests.Clear();
    }

    /// <summary>Takes one event; <paramref name="data"/> is its "params" object.</summary>
    public void Handle(string method, JsonElement data)
    {
        switch (method)
        {
            case "Page.frameRequestedNavigation":
                var target = Text(data, "url");
                if (WebViewMessage.SchemeOf(target) is { } scheme && isRegistered(scheme)) sink.Message(WebViewMessage.Parse(target));
                break;
            case "Runtime.bindingCalled":
                if (Text(data, "name") == HostBinding) OnHostCall(Text(data, "payload"));
                break;
            case "Page.downloadWillBegin":
                sink.Console(WebViewConsoleLevel.Warning, $"download of \"{Shorten(Text(data, "url"))}\" refused");
                // The load's own document was the download: the browser keeps a blank page, as for no content.
                if (RequestedUrl is not null && !started && !HasDocument && !failed && Text(data, "frameId") == MainFrameId) OnNoContent();
                break;
            case "Page.javascriptDialogOpening":
                sink.Console(WebViewConsoleLevel.Warning, $"{Text(data, "type")} dismissed: {Text(data, "message")}");
                break;
            case "Network.requestWillBeSent":
                if (RequestedUrl is not null && Text(data, "type") == "Document" && Text(data, "frameId") == MainFrameId)
                    documentRequests.Add(Text(data, "requestId"));
                break;
            case "Network.responseReceived":
                if (documentRequests.Contains(Text(data, "requestId")) && data.TryGetProperty("response", out var response))
                {
                    status = response.TryGetProperty("status", out var code) && code.TryGetInt32(out var value) ? value : 0;
                    responseUrl = Text(response, "url");
                }
                break;
            case "Network.loadingFailed":
                if (!documentRequests.Remove(Text(data, "requestId"))) break;
                if (data.TryGetProperty("canceled", out var canceled) && canceled.ValueKind == JsonValueKind.True)
                {
                    if (status is 204 or 205) OnNoContent();
                }
                else
                {
                    failed = true;
                    HasDocument = false;
                    var errorText = Text(data, "errorText");
                    // An error status with an empty body fails the load instead of committing a page: report the status.
                    if (status >= 400) sink.PageError(status, $"HTTP {status} for {RequestedUrl}");
                    else sink.PageError(ErrorCode(errorText), errorText);
                }
                break;
            case "Page.frameNavigated":
                if (data.TryGetProperty("frame", out var frame)) OnFrameNavigated(frame);
                break;
            case "Page.loadEventFired":
                if (started && !failed)
                {
                    started = false;
                    sink.PageFinished(status == 0 ? 200 : status, reportedUrl);
                }
                break;
            case "Runtime.consoleAPICalled":
                sink.Console(ConsoleLevel(Text(data, "type")), ConsoleText(data));
                break;
            case "Runtime.exceptionThrown":
                if (data.TryGetProperty("exceptionDetails", out var details)) sink.Console(WebViewConsoleLevel.Error, UncaughtText(details));
                break;
        }
    }

    private void OnHostCall(string payload)
    {
        JsonElement call;
        try
        {
            using var document = JsonDocument.Parse(payload);
            call = document.RootElement.Clone();
        }
        catch (JsonException)
        {
            return;
        }
        if (call.ValueKind != JsonValueKind.Object) return;
        switch (Text(call, "type"))
        {
            case "close":
                sink.CloseRequested();
                break;
            case "navigate":
                var url = Text(call, "url");
                if (WebViewMessage.SchemeOf(url) is { } scheme && isRegistered(scheme)) sink.Message(WebViewMessage.Parse(url));
                else sink.Console(WebViewConsoleLevel.Warning, $"navigation to \"{Shorten(url)}\" ignored: the scheme is not loadable");
                break;
        }
    }

    /// <summary>
    /// The browser keeps the page it shows (here a blank one) when the response has no content or is a download;
    /// to the owner that is an empty page that started and finished, as on a host that renders the body.
    /// </summary>
    private void OnNoContent()
    {
        reportedUrl = responseUrl.Length == 0 || SameUrl(responseUrl, RequestedUrl!) ? RequestedUrl! : responseUrl;
        HasDocument = true;
        sink.PageStarted(reportedUrl);
        sink.PageFinished(status == 0 ? 200 : status, reportedUrl);
    }

    private void OnFrameNavigated(JsonElement frame)
    {
        if (RequestedUrl is null || frame.TryGetProperty("parentId", out _) || Text(frame, "id") != MainFrameId) return;
        if (frame.TryGetProperty("unreachableUrl", out _)) return; // the browser's own error page
        if (status >= 400)
        {
            failed = true;
            HasDocument = false;
            sink.PageError(status, $"HTTP {status} for {Text(frame, "url")}");
            return;
        }
        var url = Text(frame, "url") + Text(frame, "urlFragment");
        reportedUrl = SameUrl(url, RequestedUrl) ? RequestedUrl : url;
        failed = false;
        started = true;
        HasDocument = true;
        sink.PageStarted(reportedUrl);
    }

    private static bool SameUrl(string committed, string requested) =>
        committed == requested || (Uri.TryCreate(requested, UriKind.Absolute, out var a) &&
                                   Uri.TryCreate(committed, UriKind.Absolute, out var b) && a.AbsoluteUri == b.AbsoluteUri);

    /// <summary>
    /// The error line as the browser's console shows it: its text ("Uncaught", "Uncaught (in promise)") and the
    /// exception's description. For code that was evaluated the text alone already reads "Uncaught Error: ...".
    /// </summary>
    private static string UncaughtText(JsonElement details)
    {
        var text = Text(details, "text");
        var description = details.TryGetProperty("exception", out var exception) ? Text(exception, "description") : "";
        if (description.Length == 0) return text.Length > 0 ? text : "Uncaught";
        var message = description.Split('\n')[0];
        if (text.Contains(message, StringComparison.Ordinal)) return text;
        return (text.Length > 0 ? text : "Uncaught") + " " + description;
    }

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

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "...";

    private static string Text(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";
}
