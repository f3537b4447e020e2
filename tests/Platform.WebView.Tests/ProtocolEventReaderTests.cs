/*
 * Feeds hand-written browser protocol events to a ProtocolEventReader and checks which callbacks
 * it makes. The test class is itself the reader's sink and turns each callback into a line in one
 * list, so a test compares content, order and number of callbacks with a single assertion. A test
 * usually calls BeginLoad with the requested address, then replays network, navigation and load
 * events in the order a browser sends them through the helpers Document, Committed and Feed.
 * Events that should be ignored are mixed in and must leave no line behind.
 */
using System.Text.Json;
using Platform.WebView.Browser;

namespace Platform.WebView.Tests;

/// <summary>The browser backend's reading of protocol events, fed recorded event shapes (no browser needed).</summary>
public sealed class ProtocolEventReaderTests : IProtocolEventSink
{
    /// <summary>
    /// Some tests write "F1" directly in their JSON, as a frameId or parentId, so a change here
    /// must be made there too.
    /// </summary>
    private const string Frame = "F1";
    /// <summary>
    /// xUnit creates a new instance per test, so list and reader start empty each time.
    /// </summary>
    private readonly List<string> events = new();
    private readonly ProtocolEventReader reader;

    public ProtocolEventReaderTests()
    {
        reader = new ProtocolEventReader(this, scheme => scheme == "unity-web-view") { MainFrameId = Frame };
    }

    void IProtocolEventSink.PageStarted(string url) => events.Add("started " + url);
    void IProtocolEventSink.PageFinished(int status, string url) => events.Add($"finished {status} {url}");
    /// <summary>
    /// Only the code is recorded, which keeps the tests independent of the message wording.
    /// </summary>
    void IProtocolEventSink.PageError(int code, string message) => events.Add($"error {code}");
    void IProtocolEventSink.Message(WebViewMessage message) => events.Add("message " + message.Path);
    void IProtocolEventSink.Console(WebViewConsoleLevel level, string text) => events.Add($"console {level} {text}");
    void IProtocolEventSink.CloseRequested() => events.Add("close");

    private void Feed(string method, string json) => reader.Handle(method, JsonDocument.Parse(json).RootElement);

    /// <summary>
    /// Replays the network events of one document request in browser order. Without a status no
    /// response is sent, and without a failure no loadingFailed; passing both describes a response
    /// that arrived and then failed. The canceled flag has an effect only together with a failure.
    /// </summary>
    private void Document(string id, string url, int? status = null, string? failure = null, bool canceled = false)
    {
        Feed("Network.requestWillBeSent", $$"""{"requestId":"{{id}}","type":"Document","frameId":"{{Frame}}","documentURL":"{{url}}"}""");
        // Three dollar signs make "{{{" the start of an inserted value, because the JSON itself
        // ends in two closing braces, which a literal with two could not contain.
        if (status is { } s) Feed("Network.responseReceived", $$$"""{"requestId":"{{{id}}}","type":"Document","response":{"url":"{{{url}}}","status":{{{s}}}}}""");
        if (failure is not null)
            Feed("Network.loadingFailed", $$"""{"requestId":"{{id}}","type":"Document","errorText":"{{failure}}","canceled":{{(canceled ? "true" : "false")}}}""");
    }

    /// <summary>
    /// The extra text is pasted into the frame object right after the url value, so it must start
    /// with a comma.
    /// </summary>
    private void Committed(string url, string extra = "") =>
        Feed("Page.frameNavigated", $$$"""{"frame":{"id":"{{{Frame}}}","loaderId":"L","url":"{{{url}}}"{{{extra}}}}}""");

    [Fact]
    public void A_load_reports_the_requested_string_and_a_scheme_navigation_only_a_message()
    {
        reader.BeginLoad("HTTP://127.0.0.1:8000/page.html?unitybattle=1");
        Document("R1", "http://127.0.0.1:8000/page.html?unitybattle=1", status: 200);
        Committed("http://127.0.0.1:8000/page.html?unitybattle=1");
        Feed("Page.frameRequestedNavigation", """{"frameId":"F1","url":"unity-web-view://battle?json=%5B%5D"}""");
        Feed("Page.frameRequestedNavigation", """{"frameId":"F1","url":"other://ignored"}""");
        Document("R2", "unity-web-view://battle?json=%5B%5D", failure: "net::ERR_ABORTED", canceled: true);
        Feed("Page.loadEventFired", """{"timestamp":1}""");

        Assert.Equal(["started HTTP://127.0.0.1:8000/page.html?unitybattle=1", "message battle",
            "finished 200 HTTP://127.0.0.1:8000/page.html?unitybattle=1"], events);
    }

    [Fact]
    public void Failed_documents_fire_one_error_and_the_browser_error_page_nothing()
    {
        reader.BeginLoad("http://127.0.0.1:8000/missing.html");
        Document("R1", "http://127.0.0.1:8000/missing.html", status: 404);
        Committed("http://127.0.0.1:8000/missing.html");
        Feed("Page.loadEventFired", "{}");

        reader.BeginLoad("http://127.0.0.1:1/");
        Document("R2", "http://127.0.0.1:1/", failure: "net::ERR_CONNECTION_REFUSED");
        // The space before the closing quotes separates the JSON value's own quote from the end of
        // the literal; JSON ignores it.
        Committed("chrome-error://chromewebdata/", ""","unreachableUrl":"http://127.0.0.1:1/" """);
        Feed("Page.loadEventFired", "{}");

        // An error status with an empty body: the browser fails the load and shows its own page.
        reader.BeginLoad("http://127.0.0.1:8000/empty-500");
        // Status and failure are both present here, and the status wins: the expected line is
        // "error 500" and not a connection code.
        Document("R3", "http://127.0.0.1:8000/empty-500", status: 500, failure: "net::ERR_HTTP_RESPONSE_CODE_FAILURE");
        Committed("chrome-error://chromewebdata/", ""","unreachableUrl":"http://127.0.0.1:8000/empty-500" """);
        Feed("Page.loadEventFired", "{}");

        Assert.Equal(["error 404", $"error {WebViewErrorCodes.Connect}", "error 500"], events);
    }

    [Fact]
    public void Host_calls_of_the_document_script_become_messages_warnings_and_close_requests()
    {
        // The payload is a string that holds JSON, so it is serialized once more to become a
        // quoted and escaped value inside the event.
        void Host(string payload) => Feed("Runtime.bindingCalled",
            $$"""{"name":"{{ProtocolEventReader.HostBinding}}","payload":{{JsonSerializer.Serialize(payload)}},"executionContextId":3}""");

        Host("""{"type":"navigate","url":"unity-web-view://battle?json=%5B%5D"}""");
        Host("""{"type":"navigate","url":"mailto:someone@example.com"}""");
        Host("""{"type":"close"}""");
        // This and the next two payloads are no JSON, no object and an unknown type; they must be
        // dropped without an exception.
        Host("not json");
        Host("""["navigate"]""");
        Host("""{"type":"other"}""");
        // A valid close payload under a different binding name must not close anything.
        Feed("Runtime.bindingCalled", """{"name":"someoneElse","payload":"{\"type\":\"close\"}"}""");

        Assert.Equal(["message battle", "console Warning navigation to \"mailto:someone@example.com\" ignored: the scheme is not loadable", "close"], events);
    }

    /// <summary>
    /// Text and description are joined unless the text already contains the error: "Uncaught" plus
    /// "Error: inline…" keeps the stack, while "Uncaught Error: both" is used as it is and its
    /// description is left out.
    /// </summary>
    [Fact]
    public void An_uncaught_error_is_one_line_prefixed_once()
    {
        // A page script's error carries the exception; evaluated code's error only a text that already says "Uncaught".
        Feed("Runtime.exceptionThrown", """{"exceptionDetails":{"text":"Uncaught","exception":{"className":"Error","description":"Error: inline\n    at page.html:1:15"}}}""");
        Feed("Runtime.exceptionThrown", """{"exceptionDetails":{"text":"Uncaught (in promise)","exception":{"className":"Error","description":"Error: rejected"}}}""");
        Feed("Runtime.exceptionThrown", """{"exceptionDetails":{"text":"Uncaught Error: timer","executionContextId":3}}""");
        Feed("Runtime.exceptionThrown", """{"exceptionDetails":{"text":"Uncaught Error: both","exception":{"description":"Error: both\n    at x"}}}""");

        Assert.Equal(["console Error Uncaught Error: inline\n    at page.html:1:15", "console Error Uncaught (in promise) Error: rejected",
            "console Error Uncaught Error: timer", "console Error Uncaught Error: both"], events);
    }

    /// <summary>
    /// What separates the two cancelled loads is the 204 status: a response did arrive for the
    /// first, so it starts and finishes without any commit or load event.
    /// </summary>
    [Fact]
    public void A_response_without_content_starts_and_finishes_and_a_cancelled_load_reports_nothing()
    {
        reader.BeginLoad("http://127.0.0.1:8000/empty");
        Document("R1", "http://127.0.0.1:8000/empty", status: 204, failure: "net::ERR_ABORTED", canceled: true);
        reader.BeginLoad("http://127.0.0.1:8000/superseded");
        Document("R2", "http://127.0.0.1:8000/superseded", failure: "net::ERR_ABORTED", canceled: true);

        Assert.Equal(["started http://127.0.0.1:8000/empty", "finished 204 http://127.0.0.1:8000/empty"], events);
        Assert.False(reader.HasDocument);
    }

    [Fact]
    public void A_redirect_starts_on_the_final_url_and_odd_events_are_ignored()
    {
        reader.BeginLoad("http://127.0.0.1:8000/old.html");
        Document("R1", "http://127.0.0.1:8000/new.html", status: 200);
        Committed("http://127.0.0.1:8000/new.html");
        // A child frame's navigation must not count as a new page, and the two empty objects after
        // it check that missing properties do not throw.
        Feed("Page.frameNavigated", """{"frame":{"id":"child","parentId":"F1","url":"http://elsewhere/"}}""");
        Feed("Page.frameNavigated", "{}");
        Feed("Runtime.exceptionThrown", "{}");
        // Arguments are joined with spaces, using the value of the string and the number and the
        // description of the object, which has no value: "a 1 Object".
        Feed("Runtime.consoleAPICalled", """{"type":"warning","args":[{"type":"string","value":"a"},{"type":"number","value":1},{"type":"object","description":"Object"}]}""");

        Assert.Equal(["started http://127.0.0.1:8000/new.html", "console Warning a 1 Object"], events);
    }
}
