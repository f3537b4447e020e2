/*
 * Drives a running program over its line protocol through two GachaEffect requests, one refused
 * for its data and one played to its end. After the program reports that it is executing, the test
 * sends a request, then alternates between stepping frames and reading the state, pressing
 * Decision whenever a dialog is ready. The host calls gathered on the way show the order of the
 * answer, and their frame numbers show its timing.
 */
using System.Text.Json;
using static Zorv.Desktop.Tests.Host.BootedSystem;

namespace Zorv.Desktop.Tests.Host;

/// <summary>The "GachaEffect" request through the real program's line protocol, with the stand-in answering the network.</summary>
public sealed class GachaEffectHostTests
{
    private const string State = "{\"op\":\"state\"}";

    private static JsonElement Last(List<JsonElement> lines) => lines[^1];

    /// <summary>
    /// Drops the frame number in front of a host call, so "61 ResumeBGM()" becomes "ResumeBGM()"
    /// and calls compare without their timing.
    /// </summary>
    private static string Name(string call) => call[(call.IndexOf(' ') + 1)..];


    [Fact]
    public void The_host_sends_a_summon_the_download_is_confirmed_the_screen_plays_and_the_host_is_answered_at_its_end()
    {
        using var program = new StdioProgram("--host-auto");
        program.StepUntilExecuting();

        const string bad = "{\"data\":{\"rarities\":[3],\"effects\":[1]}}";
        program.Send(WebView("GachaEffect:" + Packed(bad)));
        var refused = HostCalls(program.Ask(Step(7), "stepped")).Select(Name).ToList();
        Assert.Contains($"Failed(Error: GAchaEffect could not parse unity command json = {bad} error = \"effects\" needs at least 3 entries, it has 1)", refused);

        const string summon = "{\"next\":\"http://page/after\",\"data\":{\"rarities\":[3,5,5,1,2],\"effects\":[1,2,5],\"isTutorial\":false}}";
        program.Send(WebView("GachaEffect:" + Packed(summon)));
        var calls = new List<string>();
        var scenes = new List<string?>();
        var gachaFrame = -1;
        // Only a SuccessRedirect ends the loop. A Failed answer lets it run on to the frame limit,
        // whose message lists the calls received so far.
        for (var frames = 0; !calls.Any(c => c.Contains("SuccessRedirect(", StringComparison.Ordinal)); frames += 10)
        {
            Assert.True(frames < 60_000, "no answer came: " + string.Join(", ", calls));
            calls.AddRange(HostCalls(program.Ask(Step(10), "stepped")).Select(Name));
            var state = Last(program.Ask(State, "state"));
            var scene = state.GetProperty("appScene").GetString();
            if (scenes.Count == 0 || scenes[^1] != scene) scenes.Add(scene);
            // The state is read once per ten frames, so this can be up to nine frames after the
            // scene really appeared; the lower bound of the range below allows for that.
            if (scene == "$/Root/Gacha" && gachaFrame < 0) gachaFrame = state.GetProperty("frame").GetInt32();
            if (state.GetProperty("dialog") is { ValueKind: JsonValueKind.Object } dialog && dialog.GetProperty("ready").GetBoolean())
                Assert.True(Last(program.Ask("{\"op\":\"press\",\"button\":\"Decision\"}", "press")).GetProperty("pressed").GetBoolean());
        }
        var answerFrame = program.Lines.Single(l => l.GetProperty("op").GetString() == "host" && l.GetProperty("name").GetString() == "SuccessRedirect").GetProperty("frame").GetInt32();
        // Sixty more frames give a second answer time to show up and the system time to leave the
        // gacha screen.
        calls.AddRange(HostCalls(program.Ask(Step(60), "stepped")).Select(Name));

        Assert.Equal(["PauseBGM(" + summon + ")", "EnableUnityInput(true)"], calls.Take(2));
        var answer = calls.IndexOf("SuccessRedirect(http://page/after)");
        Assert.Equal("ResumeBGM()", calls[answer - 1]);
        Assert.Single(calls, c => c.StartsWith("Success", StringComparison.Ordinal) || c.StartsWith("Failed", StringComparison.Ordinal));
        Assert.Contains("$/Root/Gacha", scenes);
        // The timeline signals the end at 7.6 s; the fade-out and the answer's six frames follow.
        Assert.InRange(answerFrame - gachaFrame, 456 - 10, 456 + 90);
        Assert.Equal("$/Root/Blank", Last(program.Ask(State, "state")).GetProperty("appScene").GetString());
        Assert.Equal(0, program.Finish());
    }
}
