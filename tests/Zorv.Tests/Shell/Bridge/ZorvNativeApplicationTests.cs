/*
 * Exercises the bridge between the host and the application in both directions, using an in-memory
 * host that records what it receives. Plain commands carry raw text, while web-view requests carry
 * packed JSON whose header is stored until the request is answered. FromHost sends a message and
 * steps the kernel once so that it is delivered, whereas ReturnToNative needs six steps before its
 * answer appears in Sent. IsProcessing links the two: taking a request sets it and answering
 * clears it.
 */
using Platform.Engine.Host;
using Platform.Engine.Logging;
using Zorv.Core.Packing;
using Zorv.Core.Services;
using Zorv.Shell.App;
using Zorv.Shell.Bridge;
using Zorv.Tests.Core;
using Zorv.Tests.Core.Shortcuts;

namespace Zorv.Tests.Shell.Bridge;

[Collection(KernelCollection.Name)]
public sealed class ZorvNativeApplicationTests : IDisposable
{
    private readonly KernelWorld _kernel = new();
    private readonly InMemoryHost _host;
    private readonly ZorvNativeApplication _native;
    /// <summary>
    /// Stores the flag and parameter as values at the moment of the call, so later changes to the
    /// bridge do not alter what was recorded.
    /// </summary>
    private readonly List<(bool IsProcessing, string? Parameter)> _handled = [];
    private readonly object _owner = new();

    public ZorvNativeApplicationTests()
    {
        _host = new InMemoryHost(_kernel.World.Host);
        // The bridge is registered before the first step, and each test starts with that step
        // already taken.
        _native = (ZorvNativeApplication)ServiceLocator.Add(NativeApplicationFactory.Create(_kernel.SystemObject));
        _kernel.Step();
    }

    public void Dispose() => _kernel.Dispose();

    /// <summary>
    /// Rebuilt from the host's record on each read as "name(parameter)", so a stored Count stays a
    /// fixed mark for later comparisons.
    /// </summary>
    private List<string> Sent => _host.Received.Select(r => $"{r.Name}({r.Parameter})").ToList();

    private static string Packed(string json) => "\"" + Convert.ToBase64String(StringEncoder.Compress(json)) + "\"";

    private void Handle(string name) =>
        _native.Subscribe(_owner, name, p => _handled.Add((p.IsProcessing, p.Parameter)));

    /// <summary>
    /// Without the step the message would not yet have been handled when the caller checks its
    /// results.
    /// </summary>
    private void FromHost(string method, string message)
    {
        _host.Send("ZorvSystem", method, message);
        _kernel.Step();
    }

    private void Plain(string message) => FromHost("receiveFromNative", message);

    private void WebView(string message) => FromHost("receiveFromNativeWebView", message);

    /// <summary>
    /// Only the first colon separates, so "A:b:c" yields the parameter "b:c". Nothing after the
    /// colon gives null, not an empty string, so "A:" and "A" parse alike.
    /// </summary>
    [Theory]
    [InlineData("A", "A", null)]
    [InlineData("A:", "A", null)]
    [InlineData("A:b:c", "A", "b:c")]
    [InlineData("", "", null)]
    [InlineData(":x", "", "x")]
    [InlineData("Battle:", "Battle", null)]
    public void Commands_split_at_the_first_colon(string message, string name, string? parameter) =>
        Assert.Equal(new NativeCommand(name, parameter), NativeCommand.Parse(message));

    /// <summary>
    /// An empty expectation means the host receives nothing, since joining no entries gives an
    /// empty string. For the empty message the name is empty too, which explains the two spaces in
    /// the reply.
    /// </summary>
    [Theory]
    [InlineData("Unknown:1", "Failed(name: Unknown not found)")]
    [InlineData("", "Failed(name:  not found)")]
    [InlineData("OpenDebugLuncher:true", "")]
    [InlineData("Log:anything", "")]
    [InlineData("ChangedViewController", "")]
    public void Plain_commands_without_a_handler(string message, string expected)
    {
        Plain(message);
        Assert.Equal(expected, string.Join(" ", Sent));
    }

    [Fact]
    public void A_plain_command_reaches_its_one_handler_with_the_busy_flag()
    {
        Handle("PushBackButton");
        // A name holds one handler. This second subscription is ignored, and it does not take over
        // after UnSubscribe either.
        _native.Subscribe(_owner, "PushBackButton", _ => _handled.Add((false, "second handler")));
        Plain("PushBackButton:x:y");
        // A busy bridge still delivers plain commands; the handler just sees the flag as true.
        _native.IsProcessing = true;
        Plain("PushBackButton");
        Assert.Equal([(false, "x:y"), (true, null)], _handled);
        Assert.Empty(Sent);

        _native.UnSubscribe("PushBackButton");
        Plain("PushBackButton");
        Assert.Equal(["Failed(name: PushBackButton not found)"], Sent);
    }

    [Fact]
    public void Blank_and_the_cookie_go_to_their_services()
    {
        var application = ServiceLocator.Add<IApplication>(new RecordingApplication());
        var cookieEvents = 0;
        KernelWorld.Events.Subscribe(_owner, e => cookieEvents += e.Id == ZorvNativeApplication.UpdateNativeCookieEventId ? 1 : 0, []);

        Assert.False(_native.GetNativeCookie(out var none));
        Assert.Null(none);
        // The value contains a colon of its own, which must survive the split at the first one.
        Plain("SendNativeCookieInfo:sid=1; k=v:w");
        Plain("Blank");

        Assert.True(_native.GetNativeCookie(out var cookie));
        Assert.Equal("sid=1; k=v:w", cookie);
        Assert.Equal(1, cookieEvents);
        Assert.Equal(["Change $/Root/Blank"], ((RecordingApplication)application).Calls);
    }

    [Theory]
    [InlineData("{\"ignorePause\":0,\"battle\":{\"id\":3}}", true)]
    [InlineData("{\"ignorePause\":1}", false)]
    public void Taking_a_request_pauses_music_unless_asked_not_to_and_enables_input(string json, bool pauses)
    {
        Handle("Battle");
        WebView("Battle:" + Packed(json));

        // The handler sees false although IsProcessing is true afterwards: the flag tells whether
        // an earlier request was pending, not this one.
        Assert.Equal([(false, json)], _handled);
        // PauseBGM carries the whole request JSON, and input is enabled in both cases.
        var expected = pauses ? new[] { $"PauseBGM({json})", "EnableUnityInput(true)" } : ["EnableUnityInput(true)"];
        Assert.Equal(expected, Sent);
        Assert.True(_native.IsProcessing);
    }

    [Fact]
    public void A_request_while_one_is_pending_is_flagged_busy_and_leaves_the_pending_header()
    {
        Handle("Battle");
        // The first request is taken and its header stored. The next two reach the handler as
        // busy, send nothing and leave that header alone; the last has no parameter and arrives as
        // null.
        WebView("Battle:" + Packed("{\"next\":\"http://first/\"}"));
        WebView("Battle:" + Packed("{\"next\":\"http://second/\",\"ignorePause\":1}"));
        WebView("Battle:");

        Assert.Equal([false, true, true], _handled.Select(h => h.IsProcessing));
        Assert.Null(_handled[2].Parameter);
        Assert.Equal(2, Sent.Count);
        Assert.Equal("http://first/", _native.NativeRequestCommonInfo!.next);

        _native.ReturnToNative("Success", "");
        _kernel.Step(6);
        // The answer follows the first header: its next address is used, and the second request's
        // ignorePause does not suppress ResumeBGM.
        Assert.Equal(["ResumeBGM()", "SuccessRedirect(http://first/)"], Sent.Skip(2));
    }

    [Fact]
    public void A_request_without_a_handler_is_refused_and_touches_nothing()
    {
        Handle("Battle");
        WebView("Battle:" + Packed("{\"next\":\"http://pending/\"}"));
        // The missing handler is noticed before the header is stored, so the pending Battle
        // request keeps its own.
        WebView("GachaEffect:" + Packed("{\"next\":\"http://other/\"}"));

        Assert.Equal("Failed(name: GachaEffect not found)", Sent[^1]);
        Assert.True(_native.IsProcessing);
        Assert.Equal("http://pending/", _native.NativeRequestCommonInfo!.next);
    }

    /// <summary>
    /// A next address turns Success into SuccessRedirect but does not affect Failed. ResumeBGM is
    /// sent only when a header is stored without ignorePause, so the null row lacks it. An unknown
    /// result code sends nothing.
    /// </summary>
    public static TheoryData<string?, string, string, string[]> Answers => new()
    {
        // header JSON (null: none stored), result code, parameter, what the host receives
        { "{}", "Success", "", ["ResumeBGM()", "Success()"] },
        { "{\"next\":\"http://n/\"}", "Success", "", ["ResumeBGM()", "SuccessRedirect(http://n/)"] },
        { "{\"next\":\"http://n/\",\"ignorePause\":1}", "Success", "", ["SuccessRedirect(http://n/)"] },
        { "{\"next\":\"http://n/\"}", "Failed", "broken", ["ResumeBGM()", "Failed(broken)"] },
        { "{}", "SuccessRedirect", "http://r/", ["ResumeBGM()", "SuccessRedirect(http://r/)"] },
        { null, "Success", "", ["Success()"] },
        { "{}", "Nonsense", "x", [] },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_answer_goes_out_six_executer_updates_later(string? header, string code, string parameter, string[] expected)
    {
        Handle("DownloadAsset");
        WebView(header is null ? "DownloadAsset" : "DownloadAsset:" + Packed(header));
        var before = Sent.Count;

        _native.ReturnToNative(code, parameter);
        // Five steps must leave the host untouched; the sixth delivers the complete answer.
        _kernel.Step(5);
        Assert.Equal(before, Sent.Count);
        _kernel.Step();
        Assert.Equal(expected, Sent.Skip(before));
        Assert.False(_native.IsProcessing);
        // Not checked for the unknown code, which sends nothing. Processing ends in that case as
        // well.
        if (expected.Length > 0) Assert.Null(_native.NativeRequestCommonInfo);

        // A second answer for the same request is dropped.
        _native.ReturnToNative("Success", "again");
        _kernel.Step(6);
        Assert.Equal(expected.Length, Sent.Count - before);
    }

    [Fact]
    public void An_answer_with_a_load_url_redirects_through_the_stored_header()
    {
        Handle("GachaEffect");
        // The header has no next address, so the redirect target can come only from the URL passed
        // with the answer.
        WebView("GachaEffect:" + Packed("{\"ignorePause\":1}"));
        _native.ReturnToNativeWidthLoadUrl("Success", "http://after/", "");
        _kernel.Step(6);
        Assert.Equal("SuccessRedirect(http://after/)", Sent[^1]);
    }

    /// <summary>
    /// The rows fail at different stages: missing quotes, bad Base64, data that does not
    /// decompress, text that is not JSON, JSON that is not an object, a field of the wrong type,
    /// data cut to six bytes, and output one byte over the decompression limit.
    /// </summary>
    public static TheoryData<string> MalformedParameters => new()
    {
        "x",
        "\"not base64!\"",
        "\"" + Convert.ToBase64String("plain text, not deflate"u8.ToArray()) + "\"",
        Packed("not json"),
        Packed("[1,2]"),
        Packed("null"),
        Packed("{\"ignoreChk\":\"one\"}"),
        "\"" + Convert.ToBase64String(StringEncoder.Compress("{\"next\":\"http://n/\"}")[..6]) + "\"",
        "\"" + Convert.ToBase64String(StringEncoder.Compress(new byte[StringEncoder.MaxDecompressedBytes + 1])) + "\"",
    };

    [Theory]
    [MemberData(nameof(MalformedParameters))]
    public void A_malformed_packed_parameter_is_an_error_and_changes_nothing(string parameter)
    {
        Handle("Battle");
        // Preset so the test can show that a failed parse does not overwrite a stored header.
        _native.NativeRequestCommonInfo = new NativeRequestCommonHeaderInfo { next = "http://kept/" };

        WebView("Battle:" + parameter);

        Assert.Empty(_handled);
        // Not even a Failed reply goes out; the error reaches the exception handler only.
        Assert.Empty(Sent);
        Assert.False(_native.IsProcessing);
        Assert.Equal("http://kept/", _native.NativeRequestCommonInfo.next);
        var error = Assert.Single(_kernel.Exceptions);
        Assert.Contains("web-view request \"Battle\"", error.Message);
    }

    [Fact]
    public void ExecTest_notifies_a_subscribed_handler_never_as_busy()
    {
        Handle("Battle");
        _native.IsProcessing = true;
        // ExecTest takes the Base64 text without the surrounding quotes a web-view request needs.
        // The false flag is passed on although the bridge is busy.
        _native.ExecTest("Battle", Convert.ToBase64String(StringEncoder.Compress("{\"a\":1}")), isDecodeExec: true);
        _native.ExecTest("Battle", "{\"b\":2}", isDecodeExec: false);
        _native.ExecTest("Unknown", "{}", isDecodeExec: false);
        Assert.Equal([(false, "{\"a\":1}"), (false, "{\"b\":2}")], _handled);
    }

    [Fact]
    public void Maintenance_and_redirect_are_plain_sends()
    {
        _native.InMaintenance();
        _native.RedirectNativeWebview("http://page/");
        Assert.Equal(["Maintenance()", "RedirectNativeWebView(http://page/)"], Sent);
    }

    [Fact]
    public void A_failing_host_is_logged_once_per_kind()
    {
        // Two kinds of failure are provoked twice each: A and B meet a throwing host, C and D meet
        // none. Only the first of each pair is logged.
        _kernel.World.Host.Endpoint = new ThrowingHost();
        _native.SendToNative("A", "");
        _native.SendToNative("B", "");
        _kernel.World.Host.Endpoint = null;
        _native.SendToNative("C", "");
        _native.SendToNative("D", "");

        var warnings = _kernel.Log.Where(e => e.Type == LogType.Warning).Select(e => e.Message);
        Assert.Equal(
            ["host call \"A\" failed: IOException: pipe closed", "no host is connected; host calls such as \"C\" are dropped"],
            warnings);
    }

    [Fact]
    public void Termination_unsubscribes_every_name()
    {
        Handle("Battle");
        Handle("GachaEffect");
        _native.OnAllServiceTerminated();
        Assert.Empty(_native.SubscribeInfoNameTable);
        // ExecTest looks handlers up in the same table, so after termination it finds none and
        // does nothing.
        _native.ExecTest("Battle", "{}", isDecodeExec: false);
        Assert.Empty(_handled);
    }

    private sealed class ThrowingHost : IHostEndpoint
    {
        public void ReceiveFromUnity(string name, string parameter) => throw new IOException("pipe closed");
    }
}
