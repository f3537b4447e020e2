/*
 * Drives the text request sender against an embedded server and checks resends, time-outs,
 * cancelling, the error dialog and the headers. A networked test calls Start, sends, and then
 * works with two clocks: AwaitNetwork lets real replies in without moving frame time, while
 * StepSeconds moves frame time so that intervals and time-outs run out. Callbacks gather in
 * _answers, and Attempts asks the server how many requests arrived, so a resend shows even when no
 * callback has run.
 */
using System.Text.Json;
using ContentServer;
using Zorv.Core.Config;
using Zorv.Presentation.UI;
using Zorv.Shell.Net;
using Zorv.Tests.Core;

namespace Zorv.Tests.Shell.Net;

/// <summary>
/// The services live in the static ServiceLocator, so the worlds of two tests must not overlap;
/// xUnit runs classes of the same collection one after the other.
/// </summary>
[Collection(KernelCollection.Name)]
public sealed class HTTPRequestSenderTests : IDisposable
{
    private const string Echo = "/api/echo";

    private NetWorld _net = null!;
    private readonly List<HTTPResponse> _answers = [];

    /// <summary>
    /// Must come before Send and Attempts, which need the registered services and _net. Settings
    /// given here replace the defaults of NetWorld key by key.
    /// </summary>
    private NetWorld Start(Dictionary<string, string>? settings = null) => _net = new NetWorld(settings);

    public void Dispose() => _net?.Dispose();

    /// <summary>
    /// Returns the response before the network has answered; the same object is later passed to the
    /// callback, so a test can cancel it in flight.
    /// </summary>
    private HTTPResponse Send(string path = Echo, HTTPRequest.Method method = HTTPRequest.Method.GET, string parameter = "", string? cookie = null) =>
        NetWorld.Text.SendRequestAsync(new HTTPRequest(path, parameter, cookie, method, _answers.Add), false);

    private int Attempts => _net.Server.RequestCount(Echo);

    private static JsonElement EchoData(HTTPResponse response) => JsonDocument.Parse(response.GetResponseText()).RootElement.GetProperty("data");

    [Fact]
    public void A_good_reply_calls_back_on_the_main_thread_executer()
    {
        Start();
        var first = Send();
        Assert.Empty(_answers);
        _net.AwaitNetwork(() => _answers.Count == 1);
        Assert.Same(first, _answers[0]);
        Assert.True(first.IsSuccess());
        Assert.Equal("GET", EchoData(first).GetProperty("method").GetString());
        Assert.Empty(_net.Dialogs.Calls);
    }

    /// <summary>
    /// The first value is the server's failure rule, the second the start of the expected error
    /// text; for a dropped connection only the prefix is checked.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "404", "error:HTTP/1.1 404 Not Found" },
        { "500", "error:HTTP/1.1 500 Internal Server Error" },
        { "drop", "error:" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_are_resent_on_frame_time_then_the_dialog_repeats_until_the_user_gives_up(string rule, string error)
    {
        Start();
        _net.Server.Failures.AddFromOption($"{Echo}={rule}");
        var request = new HTTPRequest(Echo, "", null, HTTPRequest.Method.GET, _answers.Add);
        NetWorld.Text.SendRequestAsync(request, false);
        // Each failure is taken in (the resends left counted down) before frame time moves on.
        for (var attempt = 1; attempt <= 2; attempt++)
        {
            // With the default two resends, RetryCount is 1 after the first failure and 0 after
            // the second. The interval is 3 s: 2.9 s is 174 frames and too short, 0.2 s more makes
            // 186, past the 180 needed.
            _net.AwaitNetwork(() => request.RetryCount == 2 - attempt);
            _net.StepSeconds(2.9f);
            Assert.Equal(attempt, Attempts);
            _net.StepSeconds(0.2f);
            _net.AwaitNetwork(() => Attempts == attempt + 1);
        }
        _net.AwaitNetwork(() => _net.Dialogs.Calls.Count == 1);
        Assert.StartsWith($"Open {Zorv.Core.Hash.HashUtils.Create("Confirm")} {Zorv.Core.Hash.HashUtils.Create("NetWorkError")} network error {error}", _net.Dialogs.Calls[0]);
        Assert.Equal(["FadeInCurrentForce"], _net.Fades.Calls);
        Assert.Equal(["Pause"], _net.Loading.Calls);
        Assert.Empty(_answers);

        // Retry: the resends start afresh and the first attempt goes out at once.
        _net.Dialogs.LastCallBack!(UIDialogResult.Decision);
        Assert.Equal(["Pause", "Resume"], _net.Loading.Calls);
        Assert.Equal(["FadeInCurrentForce", "FadeOutCurrentForce"], _net.Fades.Calls);
        // Three attempts came before the dialog, and this fourth one needs no frame time.
        _net.AwaitNetwork(() => Attempts == 4);
        for (var attempt = 4; attempt <= 5; attempt++)
        {
            _net.AwaitNetwork(() => request.RetryCount == 5 - attempt);
            _net.StepSeconds(3.1f);
            _net.AwaitNetwork(() => Attempts == attempt + 1);
        }
        _net.AwaitNetwork(() => _net.Dialogs.Calls.Count == 2);

        _net.Dialogs.LastCallBack!(UIDialogResult.Cancel);
        var answer = Assert.Single(_answers);
        Assert.True(answer.IsCanceled());
        Assert.False(answer.IsSuccess());
        _net.StepSeconds(10);
        Assert.Equal(6, Attempts);
    }

    [Fact]
    public void A_time_out_is_counted_on_the_frame_clock()
    {
        Start(new() { [ConfigKeys.HttpTimeOutSeconds] = "2", [ConfigKeys.HttpRetryCount] = "0" });
        // The server holds the reply for 20 s of real time, so only stepped frames can bring the
        // time-out of 2 s: 114 frames are too few, 126 are enough. With no resends allowed, the
        // dialog opens at the first time-out.
        _net.Server.Failures.Set(Echo, FailureRule.Delay(TimeSpan.FromSeconds(20)));
        Send();
        _net.AwaitNetwork(() => Attempts == 1);
        _net.StepSeconds(1.9f);
        Assert.Empty(_net.Dialogs.Calls);
        _net.StepSeconds(0.2f);
        _net.AwaitNetwork(() => _net.Dialogs.Calls.Count == 1);
        Assert.Equal(NetWorld.NetWorkErrorDialog("network error error:Request timeout"), _net.Dialogs.Calls[0]);

        _net.Dialogs.LastCallBack!(UIDialogResult.Cancel);
        var answer = Assert.Single(_answers);
        Assert.True(answer.IsConnectionError());
        answer.SetFatalError(new InvalidOperationException("boom"));
        Assert.Equal("error:Request timeoutexception:boom", answer.GetErrorMessage());
    }

    [Fact]
    public void Cancel_in_flight_calls_back_cancelled_and_is_never_resent()
    {
        Start();
        _net.Server.Failures.Set(Echo, FailureRule.Delay(TimeSpan.FromSeconds(20)));
        var response = Send();
        _net.AwaitNetwork(() => Attempts == 1);
        response.Cancel();
        _net.AwaitNetwork(() => _answers.Count == 1);
        Assert.True(_answers[0].IsCanceled());
        Assert.True(_answers[0].IsFatalError);
        // Two resends are still allowed and ten seconds pass, so a single attempt shows that a
        // cancelled request is not resent.
        _net.StepSeconds(10);
        Assert.Equal(1, Attempts);
        Assert.Empty(_net.Dialogs.Calls);
    }

    /// <summary>
    /// In the third row the server's own host is not in the list, so both the credentials and the
    /// cookie are held back. GET_JSON sets the content type though it has no body, and POST escapes
    /// the whole parameter, so "a=1&amp;b=2" arrives as a%3D1%26b%3D2.
    /// </summary>
    public static TheoryData<string, HTTPRequest.Method, string?, string, string?, string?, string, string> Headers => new()
    {
        // basic, method, cookie, credential hosts, expected AUTHORIZATION, Cookie, Content-Type, body
        { "false", HTTPRequest.Method.GET, null, "127.0.0.1", null, null, "", "" },
        { "true", HTTPRequest.Method.GET, "s=1", "127.0.0.1", "Basic dXPpcjpwdw==", "s=1", "", "" },
        { "true", HTTPRequest.Method.GET, "s=1", "cdn.example", null, null, "", "" },
        { "false", HTTPRequest.Method.GET_JSON, null, "127.0.0.1", null, null, "application/json", "" },
        { "false", HTTPRequest.Method.POST_JSON, null, "127.0.0.1", null, null, "application/json", "{\"a\":\"é\"}" },
        { "false", HTTPRequest.Method.POST, null, "127.0.0.1", null, null, "application/x-www-form-urlencoded", "a%3D1%26b%3D2" },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void Requests_carry_credentials_only_to_allowed_hosts_and_bodies_only_for_posts(
        string basic, HTTPRequest.Method method, string? cookie, string hosts, string? authorization, string? sentCookie, string contentType, string body)
    {
        Start(new()
        {
            [ConfigKeys.IsBasicEnable] = basic, [ConfigKeys.BasicUserId] = "usér", [ConfigKeys.BasicPassword] = "pw", [ConfigKeys.CredentialHosts] = hosts,
        });
        // The methods without a body still get a parameter, so the empty body expected for them
        // proves it was left out.
        var parameter = method switch { HTTPRequest.Method.POST => "a=1&b=2", HTTPRequest.Method.POST_JSON => "{\"a\":\"é\"}", _ => "ignored" };
        Send(method: method, parameter: parameter, cookie: cookie);
        _net.AwaitNetwork(() => _answers.Count == 1);
        var data = EchoData(_answers[0]);
        var headers = data.GetProperty("headers");
        // Names are compared without case. When none matches, FirstOrDefault gives a default
        // property whose value kind is Undefined, so the pattern fails and the result is null.
        string? Header(string name) => headers.EnumerateObject().FirstOrDefault(p => p.NameEquals(name) || string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)).Value is { ValueKind: JsonValueKind.String } v ? v.GetString() : null;
        Assert.Equal(authorization, Header("Authorization"));
        Assert.Equal(sentCookie, Header("Cookie"));
        Assert.Equal(contentType, Header("Content-Type") ?? "");
        Assert.Equal(body, data.GetProperty("body").GetString());
    }

    [Fact]
    public void A_redirect_is_followed_without_the_credentials_when_it_leaves_the_allowed_hosts()
    {
        Start(new() { [ConfigKeys.IsBasicEnable] = "true", [ConfigKeys.BasicUserId] = "u", [ConfigKeys.BasicPassword] = "p" });
        // localhost reaches the same server under a name that is not in the allowed list, which
        // holds only 127.0.0.1. The rule applies once, so the redirected request is echoed
        // normally, and both hops count under the same path.
        var other = $"http://localhost:{_net.Server.BaseUri.Port}{Echo}";
        _net.Server.Failures.Set(Echo, [FailureRule.Redirect(other)], times: 1);
        Send(cookie: "session=secret");
        _net.AwaitNetwork(() => _answers.Count == 1);
        Assert.True(_answers[0].IsSuccess());
        var names = EchoData(_answers[0]).GetProperty("headers").EnumerateObject().ToDictionary(p => p.Name.ToLowerInvariant(), p => p.Value.GetString());
        Assert.StartsWith("localhost:", names["host"]);
        Assert.DoesNotContain("cookie", names.Keys);
        Assert.DoesNotContain("authorization", names.Keys);
        Assert.Equal(2, Attempts);
    }

    [Fact]
    public void The_basic_header_is_the_latin1_base64_of_user_and_password()
    {
        // In Latin-1 é is one byte, where UTF-8 would need two and give another text. Nulls count
        // as empty, leaving only the colon to encode.
        Assert.Equal("Basic dXPpcjpwdw==", HttpUtil.CreateAuthenticateHeader("usér", "pw"));
        Assert.Equal("Basic Og==", HttpUtil.CreateAuthenticateHeader(null, null));
    }
}
