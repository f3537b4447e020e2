/*
 * Checks how replies to HTTP GETs travel from a content server through the host to the code that
 * asked. Each test boots the system first, against the platform's server with optional faults or
 * against its own server with one written file. It then sends a request, lets the replies arrive,
 * and looks at three places: the host calls, the requester's callbacks collected in a shared list,
 * and the open dialog. Some failures never reach the requester, so an empty list is often the
 * expected result.
 */
using System.Text.Json;
using ContentServer;
using Zorv.Core.Services;
using Zorv.Shell.Net;
using static Zorv.Desktop.Tests.Host.BootedSystem;

namespace Zorv.Desktop.Tests.Host;

/// <summary>The stand-in as the host: it performs the system's GETs against a content server and answers them.</summary>
[Collection(DesktopPlatformCollection.Name)]
public sealed class HostAnswerTests : IDisposable
{
    private const string VersionQuery = EmbeddedContentServer.AssetVersionPath + "?type=android&ver=1.0.0";

    private readonly List<(string Text, bool Cancelled)> _responses = [];
    private EmbeddedContentServer? _ownServer;
    private string? _ownRoot;
    private BootedSystem? _system;

    /// <summary>
    /// Usable only after one of the boot methods has run. Inside this class the name hides the
    /// System namespace.
    /// </summary>
    private BootedSystem System => _system!;

    /// <summary>
    /// The order matters: the system goes before the server it talks to, and the server before the
    /// folder it serves. Task.Run starts the server's disposal on a pool thread, so its
    /// continuations do not need the thread blocked here.
    /// </summary>
    public void Dispose()
    {
        _system?.Dispose();
        if (_ownServer is not null) Task.Run(() => _ownServer.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        if (_ownRoot is not null) Directory.Delete(_ownRoot, recursive: true);
    }

    private void Boot(string? faults = null)
    {
        _system = new BootedSystem(p =>
        {
            if (faults is not null) p.Platform.Server!.Failures.AddFromOption(faults);
            return p.Platform.ServerUrl;
        });
        System.Run(Step(60));
    }

    private void BootWithServedFile(string path, string body)
    {
        _ownRoot = Directory.CreateTempSubdirectory("zorv-host-server-").FullName;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_ownRoot, path))!);
        File.WriteAllText(Path.Combine(_ownRoot, path), body);
        _ownServer = EmbeddedContentServer.StartAsync(new ContentServerOptions { ContentRoot = _ownRoot }).GetAwaiter().GetResult();
        _system = new BootedSystem(_ => _ownServer.BaseUri);
        System.Run(Step(60));
    }

    /// <summary>
    /// Stepping zero frames brings out the request's host call without advancing the clock, hence
    /// frame 60 after boot; delivering the replies then moves on, and a maintenance reply shows at
    /// frame 61. The result holds the calls of both stages, in order.
    /// </summary>
    private List<string> Request(string url)
    {
        ServiceLocator.Get<INativeHttpSender>()!.Request(url, INativeHttpSender.Method.Get, (text, cancelled) => _responses.Add((text, cancelled)));
        return HostCalls(System.Run(Step(0))).Concat(HostCalls(System.DeliverReplies())).ToList();
    }

    private JsonElement State() => System.Run("{\"op\":\"state\"}").Single();

    [Fact]
    public void A_good_reply_reaches_the_requester()
    {
        Boot();
        var calls = Request(VersionQuery);
        Assert.Equal($"60 RequestHttpGet({VersionQuery})", calls[0]);
        var (text, cancelled) = Assert.Single(_responses);
        Assert.False(cancelled);
        Assert.Equal(0, JsonDocument.Parse(text).RootElement.GetProperty("code").GetInt32());
    }

    [Fact]
    public void A_maintenance_reply_tells_the_host_and_not_the_requester()
    {
        Boot("/api/*=maintenance");
        var calls = Request(VersionQuery);
        Assert.Equal("61 Maintenance()", calls[^1]);
        Assert.Empty(_responses);
    }

    [Fact]
    public void Failures_are_resent_then_the_network_error_dialog_asks_and_cancel_hands_the_error_back()
    {
        Boot("/api/*=500");
        var calls = Request(VersionQuery);
        // The first send happened in Request, so two rounds of waiting and delivering make three
        // sends in total. The 185 frames, a little over three seconds, must outlast the pause
        // before a resend.
        for (var retry = 0; retry < 2; retry++)
        {
            calls.AddRange(HostCalls(System.Run(Step(185))));
            calls.AddRange(HostCalls(System.DeliverReplies()));
        }
        Assert.Equal(3, calls.Count(c => c.EndsWith($"RequestHttpGet({VersionQuery})", StringComparison.Ordinal)));
        Assert.Empty(_responses);
        Assert.Equal("ConfirmDialog", State().GetProperty("dialog").GetProperty("name").GetString());

        var pressed = System.Run("{\"op\":\"dialog\",\"button\":\"Cancel\"}").Single();
        Assert.True(pressed.GetProperty("pressed").GetBoolean());
        System.Run(Step(60));
        var (text, cancelled) = Assert.Single(_responses);
        Assert.True(cancelled);
        Assert.StartsWith("HTTP 500", text, StringComparison.Ordinal);
        Assert.Equal(JsonValueKind.Null, State().GetProperty("dialog").ValueKind);
    }

    [Fact]
    public void An_error_code_opens_the_fatal_dialog_whose_decision_answers_the_host_failed()
    {
        // The GET itself succeeds here; the failure is the nonzero code in the body, so no resend
        // is involved and the fatal dialog opens at once.
        BootWithServedFile("cdn/reply.json", "{\"code\":500001,\"message\":\"broken\",\"moreInfo\":\"\"}");
        Request("cdn/reply.json");
        Assert.Empty(_responses);
        var dialog = State().GetProperty("dialog");
        Assert.Equal("FatalErrorDialog", dialog.GetProperty("name").GetString());

        var lines = System.Run("{\"op\":\"dialog\",\"button\":\"Decision\"}", Step(60));
        Assert.True(lines.First(l => l.GetProperty("op").GetString() == "dialog").GetProperty("pressed").GetBoolean());
        // The leading space ties the match to the start of the call's name, right after the frame
        // number.
        Assert.Single(HostCalls(lines), c => c.Contains(" Failed(", StringComparison.Ordinal));
        Assert.Equal(JsonValueKind.Null, State().GetProperty("dialog").ValueKind);
    }
}
