using System.Text.Json;
using Zorv.Core.Services;
using Zorv.Shell.App;
using Zorv.Shell.Bridge;
using Zorv.Shell.Net;
using static Zorv.Desktop.Tests.Host.BootedSystem;

namespace Zorv.Desktop.Tests.Host;

/// <summary>The line protocol in process, over the booted system, with the test as the host.</summary>
[Collection(DesktopPlatformCollection.Name)]
public sealed class HostLineProtocolTests : IDisposable
{
    private readonly BootedSystem _system = new();

    public void Dispose() => _system.Dispose();

    private static string Op(JsonElement line) => line.GetProperty("op").GetString()!;

    private static int FrameOf(JsonElement line) => line.GetProperty("frame").GetInt32();

    private JsonElement State() => _system.Run("{\"op\":\"state\"}").Single();

    [Theory]
    [InlineData(null, false)]
    [InlineData("1,0", true)]
    [InlineData("0,1,9", false)]
    public void Boot_enables_input_then_syncs_the_settings_and_an_unanswered_sync_times_out_after_half_a_second(string? reply, bool music)
    {
        var calls = new List<string>();
        while (!calls.Any(c => c.EndsWith("SyncNativeSetting()", StringComparison.Ordinal))) calls.AddRange(HostCalls(_system.Run(Step(1))));
        Assert.Equal("1 EnableUnityInput(true)", calls[0]);
        var syncFrame = int.Parse(calls[^1].Split(' ')[0]);
        if (reply is not null) _system.Run(Native("SyncNativeSetting:" + reply));

        // Measured at the control machine, not at "executing": the first app scene's load after the sync takes wall time.
        var control = ((ZorvApplication)ServiceLocator.Get<IApplication>()!).AppSceneControlStateMachine;
        var synced = 0;
        while (synced == 0 && FrameOf(State()) < 12_000)
        {
            var frame = FrameOf(_system.Run(Step(1), "{\"op\":\"state\"}")[^1]);
            if (control.Current != ZorvApplication.State_SyncNativeSetting) synced = frame;
        }
        while (!State().GetProperty("executing").GetBoolean() && FrameOf(State()) < 12_000) _system.Run(Step(1));

        Assert.Equal("$/Root/Title", State().GetProperty("appScene").GetString());
        var waited = synced - syncFrame;
        // The wait ends after 0.5 s of frames without a reply, sooner with one.
        if (reply is null) Assert.True(waited >= 30, $"the sync ended {waited} frames after it began");
        else Assert.True(waited < 30, $"the sync ended {waited} frames after it began");
        var settings = ServiceLocator.Get<INativeSettingRepository>()!;
        Assert.True(settings.IsSyncNativeComplete() || reply is null);
        Assert.Equal(music, settings.IsBGMOn);
    }

    [Fact]
    public void Commands_split_at_the_first_colon_and_unknown_names_are_refused()
    {
        _system.Run(Step(60));
        (string Line, string[] Calls)[] table =
        [
            (Native("Nope"), ["61 Failed(name: Nope not found)"]),
            (Native("Nope:a:b"), ["62 Failed(name: Nope not found)"]),
            (Native(""), ["63 Failed(name:  not found)"]),
            (Native("Log:anything"), []),
            (Native("ChangedViewController"), []),
#if DEVELOPMENT_BUILD
            // The launcher of development builds shows itself and hides the host's input button.
            (Native("OpenDebugLuncher:true"), ["66 DisplayUnityInputEnableButton(false)"]),
#else
            (Native("OpenDebugLuncher:true"), []),
#endif
            (WebView("Nope:"), ["67 Failed(name: Nope not found)"]),
        ];
        foreach (var (line, expected) in table) Assert.Equal(expected, HostCalls(_system.Run(line, Step(1))));
    }

    [Fact]
    public void A_taken_request_is_answered_six_frames_after_the_return_and_a_second_answer_is_dropped()
    {
        _system.Run(Step(60));
        var handled = new List<(bool Busy, string? Json)>();
        ServiceLocator.Get<INativeApplication>()!.Subscribe(new object(), "Probe", p => handled.Add((p.IsProcessing, p.Parameter)));
        const string json = "{\"next\":\"http://next/\",\"battle\":1}";

        Assert.Equal([$"61 PauseBGM({json})", "61 EnableUnityInput(true)"], HostCalls(_system.Run(WebView("Probe:" + Packed(json)), Step(1))));
        Assert.Empty(HostCalls(_system.Run(WebView("Probe:"), WebView("Probe:" + Packed("{\"next\":\"http://other/\"}")), Step(1))));
        Assert.Equal([(false, json), (true, null), (true, "{\"next\":\"http://other/\"}")], handled);

        var returned = _system.Run("{\"op\":\"return_to_native\",\"code\":\"Success\",\"param\":\"\"}").Single();
        Assert.Equal(("return_to_native", 62), (Op(returned), FrameOf(returned)));
        Assert.Empty(HostCalls(_system.Run(Step(5))));
        Assert.Equal(["68 ResumeBGM()", "68 SuccessRedirect(http://next/)"], HostCalls(_system.Run(Step(1))));
        Assert.Empty(HostCalls(_system.Run("{\"op\":\"return_to_native\",\"code\":\"Success\"}", Step(6))));

        Assert.Equal(["75 EnableUnityInput(true)"], HostCalls(_system.Run(WebView("Probe:" + Packed("{\"ignorePause\":1,\"next\":\"http://n/\"}")), Step(1))));
        Assert.Equal(["81 Failed(broken)"], HostCalls(_system.Run("{\"op\":\"return_to_native\",\"code\":\"Failed\",\"param\":\"broken\"}", Step(6))));
    }

    [Fact]
    public void A_malformed_packed_parameter_is_refused_and_changes_nothing()
    {
        _system.Run(Step(60));
        var handled = 0;
        var native = ServiceLocator.Get<INativeApplication>()!;
        native.Subscribe(new object(), "Probe", _ => handled++);
        var calls = HostCalls(_system.Run(WebView("Probe:\"not base64!\""), WebView("Probe:" + Packed("[1]")), Step(1)));
        Assert.Empty(calls);
        Assert.Equal(0, handled);
        Assert.False(native.IsProcessing);
    }

    [Theory]
    [InlineData("garbage", "not a JSON object")]
    [InlineData("[1,2]", "not a JSON object")]
    [InlineData("{\"text\":\"Reboot\"}", "no \"op\" text")]
    [InlineData("{\"op\":\"fly\"}", "unknown op \"fly\"")]
    [InlineData("{\"op\":\"step\"}", "step needs \"frames\"")]
    [InlineData("{\"op\":\"step\",\"frames\":-1}", "step needs \"frames\"")]
    [InlineData("{\"op\":\"step\",\"frames\":1.5}", "step needs \"frames\"")]
    [InlineData("{\"op\":\"native\",\"text\":3}", "\"text\" of native must be a text")]
    [InlineData("{\"op\":\"webview\"}", "webview needs \"text\"")]
    [InlineData("{\"op\":\"press\",\"button\":\"OnClickDecision\"}", "press needs \"button\"")]
    [InlineData("{\"op\":\"return_to_native\"}", "return_to_native needs \"code\"")]
    public void A_malformed_line_prints_an_error_and_the_run_goes_on(string line, string message)
    {
        var error = _system.Run(line).Single();
        Assert.Equal("error", Op(error));
        Assert.Contains(message, error.GetProperty("message").GetString());
        Assert.Equal("stepped", Op(_system.Run(Step(1))[^1]));
    }

    [Fact]
    public void Without_a_dialog_press_and_dialog_report_nothing_pressed_and_dialog_waits_its_frames()
    {
        _system.Run(Step(60));
        var press = _system.Run("{\"op\":\"press\",\"button\":\"Decision\"}").Single();
        Assert.Equal((60, false), (FrameOf(press), press.GetProperty("pressed").GetBoolean()));
        var dialog = _system.Run("{\"op\":\"dialog\",\"button\":\"Cancel\"}").Single();
        Assert.Equal((360, false), (FrameOf(dialog), dialog.GetProperty("pressed").GetBoolean()));
        Assert.Equal(JsonValueKind.Null, State().GetProperty("dialog").ValueKind);
    }

    [Fact]
    public void Info_lists_the_config_the_app_scenes_and_the_fade_and_dialog_ids()
    {
        _system.Run(Step(60));
        var info = _system.Run("{\"op\":\"info\"}").Single();
        Assert.Contains(info.GetProperty("build").GetString(), new[] { "development", "release" });
        Assert.Equal("$/Root/Title", info.GetProperty("config").GetProperty("InitState").GetString());
        var scenes = info.GetProperty("appScenes").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Equal("$/Root", scenes[0]);
        Assert.Contains("$/Root/Title", scenes);
        Assert.Contains(Zorv.Core.Hash.HashUtils.Create("Color").ToString(), info.GetProperty("fades").EnumerateArray().Select(e => e.GetString()));
        Assert.Contains(Zorv.Core.Hash.HashUtils.Create("FatalError").ToString(), info.GetProperty("dialogs").EnumerateArray().Select(e => e.GetString()));
    }
}
