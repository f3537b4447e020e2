using System.Text.Json;
using static Zorv.Desktop.Tests.Host.BootedSystem;

namespace Zorv.Desktop.Tests.Host;

/// <summary>The real program driven through its standard input and output.</summary>
public sealed class HostStdioProgramTests
{
    private const string State = "{\"op\":\"state\"}";

    private static JsonElement Last(List<JsonElement> lines) => lines[^1];

    private static void AssertExecutingSplash(JsonElement state)
    {
        Assert.Equal("$/Root/Splash", state.GetProperty("appScene").GetString());
        Assert.True(state.GetProperty("executing").GetBoolean());
        Assert.False(state.GetProperty("sceneLoading").GetBoolean());
    }

    [Fact]
    public void A_clean_boot_reaches_the_first_app_scene_a_reboot_comes_back_the_same_way_and_quit_ends_with_0()
    {
        using var program = new StdioProgram();
        Assert.Equal(JsonValueKind.Null, Last(program.Ask(State, "state")).GetProperty("appScene").ValueKind);

        var boot = program.Ask(Step(60), "stepped");
        Assert.Equal(["1 EnableUnityInput(true)", "11 SyncNativeSetting()"], HostCalls(boot));
        AssertExecutingSplash(Last(program.Ask(State, "state")));

        (string Line, string[] Calls)[] table =
        [
            (Native("Nope"), ["61 Failed(name: Nope not found)"]),
            (Native("Nope:a:b"), ["62 Failed(name: Nope not found)"]),
            (Native(""), ["63 Failed(name:  not found)"]),
            (Native("Log:x"), []),
            (Native("ChangedViewController"), []),
            (Native("OpenDebugLuncher:false"), []),
            (WebView("Battle:"), ["67 Failed(name: Battle not found)"]),
        ];
        foreach (var (line, calls) in table)
        {
            program.Send(line);
            Assert.Equal(calls, HostCalls(program.Ask(Step(1), "stepped")));
        }

        Assert.Equal("error", Last(program.Ask("not json", "error")).GetProperty("op").GetString());
        program.Send(Native("Reboot"));
        var reboot = HostCalls(program.Ask(Step(90), "stepped"));
        Assert.Equal(2, reboot.Count);
        Assert.EndsWith(" EnableUnityInput(true)", reboot[0], StringComparison.Ordinal);
        Assert.EndsWith(" SyncNativeSetting()", reboot[1], StringComparison.Ordinal);
        AssertExecutingSplash(Last(program.Ask(State, "state")));

        Assert.Equal(0, program.Finish("{\"op\":\"quit\"}"));
        Assert.Contains("content server", program.Errors);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void With_host_auto_the_stand_in_answers_the_settings_sync_else_the_sync_waits_out_its_time_out(bool auto, bool executingAt30)
    {
        using var program = new StdioProgram(auto ? ["--host-auto"] : []);
        program.Ask(Step(30), "stepped");
        Assert.Equal(executingAt30, Last(program.Ask(State, "state")).GetProperty("executing").GetBoolean());
        program.Ask(Step(30), "stepped");
        AssertExecutingSplash(Last(program.Ask(State, "state")));
        Assert.Equal(0, program.Finish());
    }

    [Fact]
    public void Host_auto_without_the_line_protocol_is_a_settings_error()
    {
        var (code, _, errors) = ProgramRun.Complete(["--headless", "--host-auto", "--server-port=0"]);
        Assert.Equal(2, code);
        Assert.Contains("--host-auto needs --host-stdio", errors);
    }
}
