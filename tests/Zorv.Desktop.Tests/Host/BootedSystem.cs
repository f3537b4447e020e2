using System.Text.Json;
using Zorv.Core.Storage;
using Zorv.Desktop.Host;

namespace Zorv.Desktop.Tests.Host;

/// <summary>
/// The system booted in process over the desktop program's content, with the host stand-in and the line protocol
/// on a string writer, driven as standard input drives it: a frame for every yield of a line. Saves and host
/// files go to a fresh data folder.
/// </summary>
public sealed class BootedSystem : IDisposable
{
    private readonly string _previousDataRoot = AppFolders.UserDataRoot;
    private readonly string _dataRoot = Directory.CreateTempSubdirectory("zorv-host-data-").FullName;
    private readonly StringWriter _output = new();
    private int _read;

    /// <param name="gameServer">The stand-in answers by itself against this server; null: the test is the host.</param>
    public BootedSystem(Func<HeadlessPlatform, Uri?>? gameServer = null)
    {
        AppFolders.UserDataRoot = _dataRoot;
        Platform = new HeadlessPlatform();
        var server = gameServer?.Invoke(Platform);
        var services = server is null ? null : HostServices.For(Platform.Platform, Platform.Presentation, HeadlessPlatform.Settings()) with { GameServer = server };
        Host = new HostStandIn(Platform.World, services);
        Protocol = new HostLineProtocol(Platform.World, Host, _output);
        SystemBoot.Start(Platform.World, Platform.Presentation);
    }

    public HeadlessPlatform Platform { get; }

    public HostStandIn Host { get; }

    public HostLineProtocol Protocol { get; }

    public string DataRoot => _dataRoot;

    /// <summary>Runs input lines; gives the output lines they printed, parsed.</summary>
    public List<JsonElement> Run(params string[] lines)
    {
        foreach (var line in lines)
        {
            foreach (var _ in Protocol.Execute(line)) Platform.World.Step(1f / 60);
        }
        var all = _output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var fresh = all[_read..];
        _read = all.Length;
        return [.. fresh.Select(l => JsonDocument.Parse(l).RootElement.Clone())];
    }

    /// <summary>Steps until the stand-in's network replies are queued, then one frame that delivers them.</summary>
    public List<JsonElement> DeliverReplies()
    {
        Assert.True(Host.WhenRepliesSent().Wait(TimeSpan.FromSeconds(30)), "the host's replies did not come");
        return Run(Step(1));
    }

    public static string Step(int frames) => $"{{\"op\":\"step\",\"frames\":{frames}}}";

    public static string Native(string text) => JsonSerializer.Serialize(new { op = "native", text });

    public static string WebView(string text) => JsonSerializer.Serialize(new { op = "webview", text });

    public static string Packed(string json) => "\"" + Convert.ToBase64String(Zorv.Core.Packing.StringEncoder.Compress(json)) + "\"";

    /// <summary>The host lines among output lines, as "frame name(param)".</summary>
    public static List<string> HostCalls(IEnumerable<JsonElement> lines) =>
        [.. lines.Where(l => l.GetProperty("op").GetString() == "host")
            .Select(l => $"{l.GetProperty("frame").GetInt32()} {l.GetProperty("name").GetString()}({l.GetProperty("param").GetString()})")];

    public void Dispose()
    {
        SystemBoot.Stop();
        Protocol.Dispose();
        Host.Dispose();
        Platform.Dispose();
        AppFolders.UserDataRoot = _previousDataRoot;
        Directory.Delete(_dataRoot, recursive: true);
    }
}
