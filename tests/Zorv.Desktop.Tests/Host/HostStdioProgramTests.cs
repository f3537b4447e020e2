using System.Text.Json;
using static Zorv.Desktop.Tests.Host.BootedSystem;

namespace Zorv.Desktop.Tests.Host;

/// <summary>The real program driven through its standard input and output.</summary>
public sealed class HostStdioProgramTests
{
    private const string State = "{\"op\":\"state\"}";

    private static JsonElement Last(List<JsonElement> lines) => lines[^1];


    private static List<string> Names(List<string> calls) => [.. calls.Select(c => c[(c.IndexOf(' ') + 1)..])];

    private static void AssertExecutingTitle(JsonElement state)
    {
        Assert.Equal("$/Root/Title", state.GetProperty("appScene").GetString());
        Assert.True(state.GetProperty("executing").GetBoolean());
        Assert.False(state.GetProperty("sceneLoading").GetBoolean());
    }

    [Fact]
    public void A_clean_boot_reaches_the_first_app_scene_a_reboot_comes_back_the_same_way_and_quit_ends_with_0()
    {
        using var program = new StdioProgram();
        Assert.Equal(JsonValueKind.Null, Last(program.Ask(State, "state")).GetProperty("appScene").ValueKind);

        Assert.Equal(["EnableUnityInput(true)", "SyncNativeSetting()"], Names(program.StepUntilExecuting()));
        AssertExecutingTitle(Last(program.Ask(State, "state")));
        var frame = Last(program.Lines).GetProperty("frame").GetInt32();

        (string Line, string[] Calls)[] table =
        [
            (Native("Nope"), ["Failed(name: Nope not found)"]),
            (Native("Nope:a:b"), ["Failed(name: Nope not found)"]),
            (Native(""), ["Failed(name:  not found)"]),
            (Native("Log:x"), []),
            (Native("ChangedViewController"), []),
#if DEVELOPMENT_BUILD
            // The launcher of development builds hides itself and gives the host its input button back.
            (Native("OpenDebugLuncher:false"), ["DisplayUnityInputEnableButton(true)"]),
#else
            (Native("OpenDebugLuncher:false"), []),
#endif
            (WebView("Nope:"), ["Failed(name: Nope not found)"]),
        ];
        foreach (var (line, calls) in table)
        {
            program.Send(line);
            var stepped = program.Ask(Step(1), "stepped");
            frame++;
            Assert.Equal(calls.Select(c => $"{frame} {c}"), HostCalls(stepped));
            Assert.Equal(frame, Last(stepped).GetProperty("frame").GetInt32());
        }

        Assert.Equal("error", Last(program.Ask("not json", "error")).GetProperty("op").GetString());
        program.Send(Native("Reboot"));
        Assert.Equal(["EnableUnityInput(true)", "SyncNativeSetting()"], Names(program.StepUntilExecuting()));
        AssertExecutingTitle(Last(program.Ask(State, "state")));

        Assert.Equal(0, program.Finish("{\"op\":\"quit\"}"));
        Assert.Contains("content server", program.Errors);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void With_host_auto_the_stand_in_answers_the_settings_sync_else_the_sync_waits_out_its_time_out(bool auto, bool syncEndsSoon)
    {
        using var program = new StdioProgram(auto ? ["--host-auto"] : []);
        var calls = new List<string>();
        while (!calls.Any(c => c.EndsWith("SyncNativeSetting()", StringComparison.Ordinal))) calls.AddRange(HostCalls(program.Ask(Step(1), "stepped")));
        // The sync waits 0.5 s of frames for an answer: with the stand-in answering it ends well before.
        bool Syncing() => Last(program.Ask(State, "state")).GetProperty("syncing").GetBoolean();
        for (var frames = 0; frames < 25 && Syncing(); frames++) program.Ask(Step(1), "stepped");
        Assert.Equal(syncEndsSoon, !Syncing());
        program.StepUntilExecuting();
        AssertExecutingTitle(Last(program.Ask(State, "state")));
        Assert.Equal(0, program.Finish());
    }

    [Fact]
    public void A_download_request_with_the_stand_in_as_host_is_taken_confirmed_downloaded_and_answered_with_its_redirect()
    {
        using var program = new StdioProgram("--host-auto");
        program.StepUntilExecuting();
        const string json = "{\"next\":\"http://next/\"}";
        program.Send(WebView("DownloadAsset:" + Packed(json)));
        var taken = HostCalls(program.Ask(Step(1), "stepped"));
        Assert.Equal(["PauseBGM(" + json + ")", "EnableUnityInput(true)"], Names(taken));
        Assert.Single(taken.Select(c => c.Split(' ')[0]).Distinct());

        var calls = new List<string>();
        for (var frames = 0; !calls.Any(c => c.Contains(" SuccessRedirect(", StringComparison.Ordinal)); frames += 10)
        {
            Assert.True(frames < 60_000, "no answer came: " + string.Join(", ", calls));
            calls.AddRange(HostCalls(program.Ask(Step(10), "stepped")));
            if (Last(program.Ask(State, "state")).GetProperty("dialog") is { ValueKind: JsonValueKind.Object } dialog && dialog.GetProperty("ready").GetBoolean())
                Assert.True(Last(program.Ask("{\"op\":\"press\",\"button\":\"Decision\"}", "press")).GetProperty("pressed").GetBoolean());
        }
        var names = Names(calls);
        Assert.Equal(["RequestHttpGet", "GetNativeDownloadSize", "NativeDownload", "ResumeBGM", "SuccessRedirect"],
            names.Select(n => n[..n.IndexOf('(')]).Where(n => n != "SyncNativeSetting"));
        Assert.Contains("SuccessRedirect(http://next/)", names);
        Assert.True(File.Exists(Path.Combine(program.DataDirectory, "HostFiles", "readme.txt")));
        Assert.Equal(0, program.Finish());
    }

    [Fact]
    public void A_signal_ends_a_run_that_waits_for_input_with_the_signal_exit_code()
    {
        using var program = new StdioProgram();
        program.Ask(Step(1), "stepped");
        program.Signal("TERM");
        Assert.Equal(143, program.WaitForExit());
    }

    [Fact]
    public void Host_auto_without_the_line_protocol_is_a_settings_error()
    {
        var (code, _, errors) = ProgramRun.Complete(["--headless", "--host-auto", "--server-port=0"]);
        Assert.Equal(2, code);
        Assert.Contains("--host-auto needs --host-stdio", errors);
    }
}
