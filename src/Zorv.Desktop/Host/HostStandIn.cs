using Platform.Engine;
using Platform.Engine.Host;
using Zorv.Core.Packing;
using Zorv.Shell.App;
using Zorv.Shell.Bridge;

namespace Zorv.Desktop.Host;

/// <summary>
/// The desktop's stand-in for the host app, plugged in as the engine's host endpoint. It reports every call in
/// both directions (<see cref="Called"/>) and, when <see cref="Answers"/> is on, answers what a host answers: the
/// settings sync, the GETs it performs for the system, the size and download of its own file part, and the sound
/// commands, which it plays. Replies that need the network come back on pool threads; the bridge queues them
/// for the next frame like every host call.
/// </summary>
public sealed class HostStandIn : IHostEndpoint, IDisposable
{
    public const string NativeMethod = "receiveFromNative";
    public const string WebViewMethod = "receiveFromNativeWebView";

    private readonly EngineWorld _world;
    private readonly HostHttp? _http;
    private readonly HostFileSet? _files;
    private readonly HostSoundPlayer? _sound;
    private readonly object _transcriptLock = new();
    private readonly List<HostCall> _transcript = [];
    private readonly List<Task> _replies = [];

    /// <param name="services">The host's own services; null when only a tool at the other end answers.</param>
    public HostStandIn(EngineWorld world, HostServices? services)
    {
        _world = world;
        GameServer = services?.GameServer;
        if (services is not null)
        {
            _http = new HostHttp(services.GameServer);
            _files = new HostFileSet(_http, services.FileFolder);
            _sound = new HostSoundPlayer(services.Audio, services.Sounds);
        }
        world.Host.Endpoint = this;
    }

    /// <summary>The content server the stand-in knows; null when a tool at the other end is the host.</summary>
    public Uri? GameServer { get; }

    /// <summary>True when the stand-in answers the system itself.</summary>
    public bool Answers => _http is not null;

    public HostSettings Settings { get; } = new();

    /// <summary>Every call, in call order; raised on the thread that made it (pool threads for network replies).</summary>
    public event Action<HostCall>? Called;

    /// <summary>The last calls, oldest first.</summary>
    public IReadOnlyList<HostCall> Transcript
    {
        get
        {
            lock (_transcriptLock) return [.. _transcript];
        }
    }

    public const int TranscriptLength = 200;

    /// <summary>Completes once every reply that was under way has been sent (queued for the system's next frame).</summary>
    public Task WhenRepliesSent()
    {
        lock (_replies)
        {
            _replies.RemoveAll(t => t.IsCompleted);
            return Task.WhenAll([.. _replies]);
        }
    }

    public void ReceiveFromUnity(string name, string parameter)
    {
        Report(new HostCall(_world.Clock.FrameCount, null, name, parameter));
        if (Answers) Answer(name, parameter);
    }

    /// <summary>The host calls <c>receiveFromNative(text)</c>.</summary>
    public void SendNative(string text) => Send(NativeMethod, text);

    /// <summary>The host calls <c>receiveFromNativeWebView(text)</c>.</summary>
    public void SendWebView(string text) => Send(WebViewMethod, text);

    /// <summary>A web-view request as the host's page sends it: the JSON packed and framed by one quote on each side.</summary>
    public void SendRequest(string name, string json) =>
        SendWebView(name + ":\"" + Convert.ToBase64String(StringEncoder.Compress(json)) + "\"");

    /// <summary>The "Battle" request for the demo battle page in one of <see cref="BattleRequest.Modes"/>.</summary>
    public void SendBattleRequest(string mode) =>
        SendRequest(BattleRequest.Name, BattleRequest.Json(GameServer ?? throw new InvalidOperationException("the host knows no content server"), mode));

    public void Dispose()
    {
        if (ReferenceEquals(_world.Host.Endpoint, this)) _world.Host.Endpoint = null;
        _sound?.Dispose();
        _http?.Dispose();
    }

    private void Send(string method, string text)
    {
        Report(new HostCall(_world.Clock.FrameCount, method, NativeCommand.Parse(text).Name, text));
        _world.Host.SendMessage(ZorvApplication.SystemObjectName, method, text);
    }

    private void Report(HostCall call)
    {
        lock (_transcriptLock)
        {
            _transcript.Add(call);
            if (_transcript.Count > TranscriptLength) _transcript.RemoveAt(0);
        }
        Called?.Invoke(call);
    }

    private void Answer(string name, string parameter)
    {
        switch (name)
        {
            case NativeApi.SyncNativeSetting:
                SendNative($"{NativeApi.SyncNativeSetting}:{Settings.Reply}");
                return;
            case NativeApi.RequestHttpGet:
                Reply(async () =>
                {
                    var (body, error) = await _http!.GetStringAsync(parameter).ConfigureAwait(false);
                    return body is not null ? $"{NativeApi.RequestHttpGetSuccess}:{body}" : $"{NativeApi.RequestHttpGetFailed}:{error}";
                }, NativeApi.RequestHttpGetFailed);
                return;
            case NativeApi.GetNativeDownloadSize:
                Reply(async () => $"{NativeApi.GetNativeDownloadSizeSuccess}:{await _files!.MissingMegabytesAsync().ConfigureAwait(false)}",
                    NativeApi.GetNativeDownloadSizeFailed);
                return;
            case NativeApi.NativeDownload:
                Reply(async () =>
                {
                    await _files!.DownloadAsync().ConfigureAwait(false);
                    return NativeApi.NativeDownloadSuccess;
                }, NativeApi.NativeDownloadFailed);
                return;
            default:
                _sound!.Handle(name, parameter);
                return;
        }
    }

    // Network work runs off the frame thread; its one reply is a host call like any other.
    private void Reply(Func<Task<string>> work, string failedName)
    {
        var task = Task.Run(async () =>
        {
            string reply;
            try
            {
                reply = await work().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidDataException or UnauthorizedAccessException)
            {
                reply = $"{failedName}:{e.Message}";
            }
            SendNative(reply);
        });
        lock (_replies) _replies.Add(task);
    }
}
