using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zorv.Desktop.Host;

/// <summary>The host's "Battle" web-view request for the demo battle page that the content server serves.</summary>
public static class BattleRequest
{
    public const string Name = "Battle";

    /// <summary>The page and where a finished quest leads, below the content server's base URL.</summary>
    public const string PagePath = "pages/Battle/index.html";
    public const string NextPath = "pages/Demo/index.html";

    /// <summary>What the page can play: a quest, or a replay of one.</summary>
    public static readonly IReadOnlyList<string> Modes = ["quest", "replay"];

    // The host's log shows the request as sent: "&" in the page URL stays readable.
    private static readonly JsonSerializerOptions WriteOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// The request's JSON. The download check is skipped (the battle's content comes with the asset version),
    /// and the header names the next page so that the end of a quest is answered with a redirect.
    /// </summary>
    public static string Json(Uri server, string mode)
    {
        if (!Modes.Contains(mode)) throw new ArgumentException($"a battle is one of {string.Join(", ", Modes)}, not \"{mode}\"", nameof(mode));
        var next = new Uri(server, NextPath).AbsoluteUri;
        return new JsonObject
        {
            ["next"] = next,
            ["ignoreChk"] = 1,
            ["data"] = new JsonObject
            {
                ["battleUrl"] = new Uri(server, PagePath).AbsoluteUri + "?mode=" + mode + "&next=" + Uri.EscapeDataString(next),
                ["isRestart"] = false,
                ["isTutorialQuest"] = false,
            },
        }.ToJsonString(WriteOptions);
    }
}
