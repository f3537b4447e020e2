/*
 * Drives the desktop program as a child process and checks how one movie request, sent as JSON
 * lines, is carried out and answered. Each exchange writes a line and reads replies up to the
 * awaited kind, and the program is advanced by explicit step requests, so the host calls collected
 * from those replies show the order of events.
 */
using System.Text.Json;
using static Zorv.Desktop.Tests.Host.BootedSystem;

namespace Zorv.Desktop.Tests.Host;

/// <summary>The opening movie asked for through the real program's line protocol, with the stand-in as the host.</summary>
public sealed class OpeningMovieHostTests
{
    private const string State = "{\"op\":\"state\"}";

    private static JsonElement StateOf(StdioProgram program) => program.Ask(State, "state")[^1];

    /// <summary>
    /// Tests the condition before stepping, so one that already holds sends no step. Otherwise it
    /// goes ten frames a round, gathers the host calls, and fails after 30,000 frames with those
    /// calls in the message.
    /// </summary>
    private static List<string> StepUntil(StdioProgram program, Func<List<string>, bool> done)
    {
        var calls = new List<string>();
        for (var frames = 0; !done(calls); frames += 10)
        {
            Assert.True(frames < 30_000, "the program did not get there; the host got: " + string.Join(" | ", calls));
            calls.AddRange(HostCalls(program.Ask(Step(10), "stepped")));
        }
        return calls;
    }

    [Fact]
    public void A_request_plays_the_movie_and_is_answered_once_with_its_redirect_after_the_music_resumes()
    {
        using var program = new StdioProgram("--host-auto");
        StepUntil(program, _ => StateOf(program).GetProperty("executing").GetBoolean());
        const string json = "{\"next\":\"http://next/\",\"ignorePause\":0}";
        program.Send(WebView("playOpeningMovie:" + Packed(json)));
        // The same request again before any frame is stepped: the next step must still show one
        // pause and one input call.
        program.Send(WebView("playOpeningMovie:" + Packed(json)));
        var taken = HostCalls(program.Ask(Step(1), "stepped"));
        Assert.Equal(["PauseBGM(" + json + ")", "EnableUnityInput(true)"], taken.Select(c => c[(c.IndexOf(' ') + 1)..]));

        StepUntil(program, _ => StateOf(program).GetProperty("appScene").GetString() == "$/Root/OpeningMovie");
        var calls = StepUntil(program, c => c.Any(l => l.EndsWith(" SuccessRedirect(http://next/)", StringComparison.Ordinal)));
        // Runs on after the answer so that a late second one would land in the list compared
        // below.
        calls.AddRange(HostCalls(program.Ask(Step(120), "stepped")));
        var answers = calls.Where(c => c.Contains("Success", StringComparison.Ordinal) || c.Contains("ResumeBGM", StringComparison.Ordinal))
            .Select(c => c[(c.IndexOf(' ') + 1)..]).ToList();
        Assert.Equal(["ResumeBGM()", "SuccessRedirect(http://next/)"], answers);
        var state = StateOf(program);
        Assert.Equal("$/Root/Blank", state.GetProperty("appScene").GetString());
        Assert.Equal(0, program.Finish("{\"op\":\"quit\"}"));
    }
}
