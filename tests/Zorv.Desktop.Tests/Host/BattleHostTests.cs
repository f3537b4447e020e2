/*
 * Starts the desktop program through StdioProgram and talks to it in JSON lines: Send only writes
 * a line, while Ask also returns the output, whose last element is the line asked for. Step ops
 * advance the frames, and HostCalls turns the host lines among the output into "frame
 * name(param)". Tests cut the frame number off where only the calls and their order matter, and
 * end each program with a quit op that must exit with 0.
 */
using System.Text.Json;
using static Zorv.Desktop.Tests.Host.BootedSystem;

namespace Zorv.Desktop.Tests.Host;

/// <summary>The host's battle request through the real program's line protocol, with the stand-in as the host.</summary>
public sealed class BattleHostTests
{
    private static JsonElement StateOf(StdioProgram program) => program.Ask("{\"op\":\"state\"}", "state")[^1];


    /// <summary>
    /// Task.Run moves the request off the calling context, so blocking on the result cannot
    /// deadlock. The text is status and media type without the charset, such as "200 text/html".
    /// </summary>
    private static string Get(string url) => Task.Run(async () =>
    {
        using var http = new HttpClient();
        using var reply = await http.GetAsync(url);
        return $"{(int)reply.StatusCode} {reply.Content.Headers.ContentType?.MediaType}";
    }).GetAwaiter().GetResult();

    [Theory]
    [InlineData("{\"op\":\"battle\"}", "quest")]
    [InlineData("{\"op\":\"battle\",\"mode\":\"replay\"}", "replay")]
    public void The_battle_op_sends_the_packed_request_for_the_served_page(string line, string mode)
    {
        using var program = new StdioProgram("--host-auto");
        program.StepUntilExecuting();

        program.Send(line);
        // Cuts at the first space only, so "12 PauseBGM({...})" loses its frame number while
        // spaces inside the JSON stay.
        var pause = HostCalls(program.Ask(Step(1), "stepped")).Select(c => c[(c.IndexOf(' ') + 1)..]).First(c => c.StartsWith("PauseBGM(", StringComparison.Ordinal));

        // Strips the call's name with its opening parenthesis and the closing one, which leaves
        // the bare JSON.
        using var request = JsonDocument.Parse(pause["PauseBGM(".Length..^1]);
        var root = request.RootElement;
        var next = root.GetProperty("next").GetString()!;
        var page = root.GetProperty("data").GetProperty("battleUrl").GetString()!;
        Assert.Equal(1, root.GetProperty("ignoreChk").GetInt32());
        Assert.False(root.GetProperty("data").GetProperty("isRestart").GetBoolean());
        Assert.EndsWith("/pages/Demo/index.html", next, StringComparison.Ordinal);
        // The battle page is on the same host and port as the next page, whose address is escaped
        // because it travels as a query value.
        Assert.Equal($"{new Uri(new Uri(next), "/pages/Battle/index.html")}?mode={mode}&next={Uri.EscapeDataString(next)}", page);
        Assert.Equal("200 text/html", Get(page));
        Assert.Equal("200 text/javascript", Get(new Uri(new Uri(page), "battle.js").AbsoluteUri));
        Assert.Equal(0, program.Finish("{\"op\":\"quit\"}"));
    }

    [Fact]
    public void A_quest_runs_from_the_request_to_the_redirect_the_host_receives()
    {
        using var program = new StdioProgram("--host-auto");
        program.StepUntilExecuting();
        // The battle request skips the download check, so the assets are brought up to date first, as the title does.
        program.Send(WebView("DownloadAsset:" + Packed("{\"ignorePause\":0}")));
        // The size confirmation waits on the catalog's transfer, which takes wall time, not frames: press it when it shows.
        var downloaded = new List<string>();
        // The leading space and the empty parentheses keep SuccessRedirect and longer names ending
        // in Success from matching. The bound of 36000 frames is ten minutes of engine time, taken
        // in steps of 30.
        for (var frames = 0; !downloaded.Any(c => c.EndsWith(" Success()", StringComparison.Ordinal)); frames += 30)
        {
            Assert.True(frames < 60 * 600, "the download did not end; the host got: " + string.Join(" | ", downloaded));
            downloaded.AddRange(HostCalls(program.Ask(Step(30), "stepped")));
            if (StateOf(program).GetProperty("dialog") is { ValueKind: JsonValueKind.Object } dialog && dialog.GetProperty("ready").GetBoolean())
                program.Ask("{\"op\":\"press\",\"button\":\"Decision\"}", "press");
        }

        program.Send("{\"op\":\"battle\"}");
        var calls = new List<string>();
        var scenes = new List<string?>();
        for (var frames = 0; !calls.Any(c => c.Contains(" SuccessRedirect(", StringComparison.Ordinal)); frames += 30)
        {
            Assert.True(frames < 60 * 600, "the battle did not end; the host got: " + string.Join(" | ", calls) + "\n" + program.Errors);
            calls.AddRange(HostCalls(program.Ask(Step(30), "stepped")));
            // The scene is sampled once per 30 frames, which is enough only because the battle
            // lasts longer than that.
            scenes.Add(StateOf(program).GetProperty("appScene").GetString());
        }
        // Two more seconds let the system return to the blank scene and would reveal a second
        // answer.
        calls.AddRange(HostCalls(program.Ask(Step(120), "stepped")));

        var names = calls.Select(c => c[(c.IndexOf(' ') + 1)..]).ToList();
        // The list was begun after the battle op went out, so its first call has to be that
        // request's PauseBGM.
        using var header = JsonDocument.Parse(names[0]["PauseBGM(".Length..^1]);
        var next = header.RootElement.GetProperty("next").GetString();
        Assert.Contains("$/Root/Battle", scenes);
        Assert.Equal("$/Root/Blank", StateOf(program).GetProperty("appScene").GetString());
        // The page's own sound command reached the host on the way.
        Assert.Contains("PlaySound(SEcheck{1})", names);
        // The filter also lets a plain Success through, so this proves one single answer, given
        // after the music resumed.
        Assert.Equal(["ResumeBGM()", $"SuccessRedirect({next})"],
            names.Where(n => n.StartsWith("ResumeBGM(", StringComparison.Ordinal) || n.StartsWith("Success", StringComparison.Ordinal)));
        Assert.Equal(0, program.Finish("{\"op\":\"quit\"}"));
    }

    [Fact]
    public void A_battle_op_without_a_known_mode_or_server_is_an_error_line()
    {
        using (var program = new StdioProgram("--host-auto"))
        {
            var error = program.Ask("{\"op\":\"battle\",\"mode\":\"arena\"}", "error")[^1];
            Assert.Equal("battle's \"mode\" is one of \"quest\", \"replay\"", error.GetProperty("message").GetString());
            Assert.Equal(0, program.Finish("{\"op\":\"quit\"}"));
        }
        // Without --host-auto the host has no server to build the page address from, so the line
        // valid above is now refused for another reason.
        using (var tool = new StdioProgram())
        {
            var error = tool.Ask("{\"op\":\"battle\"}", "error")[^1];
            Assert.StartsWith("battle: the host knows no content server", error.GetProperty("message").GetString(), StringComparison.Ordinal);
            Assert.Equal(0, tool.Finish("{\"op\":\"quit\"}"));
        }
    }
}
