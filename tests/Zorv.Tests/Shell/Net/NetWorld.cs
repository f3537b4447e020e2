/*
 * Builds one running world for the HTTP tests: the constructor sets up kernel, content server,
 * host and recorders and registers the services, and Dispose takes the kernel and server down.
 * Tests reach the services through static properties that read ServiceLocator, so a world must
 * exist first. AwaitNetwork waits for real replies while StepSeconds advances intervals and
 * time-outs; keeping the two apart makes timing tests repeatable.
 */
using ContentServer;
using Platform.Engine.Graphics;
using Platform.Engine.Host;
using Platform.Engine.Rendering;
using Zorv.Core.Config;
using Zorv.Core.Hash;
using Zorv.Core.Services;
using Zorv.Presentation.UI;
using Zorv.Shell.Bridge;
using Zorv.Shell.Net;
using Zorv.Tests.Core;
using Zorv.Tests.Core.Shortcuts;

namespace Zorv.Tests.Shell.Net;

/// <summary>
/// The kernel with the HTTP services against the embedded content server, recording dialogs, fades and loading
/// indicators, and a host that performs "RequestHttpGet" against the same server. Frame time only moves when a
/// test steps it: network completions are awaited with frames of no time.
/// </summary>
public sealed class NetWorld : IDisposable
{
    /// <summary>
    /// Bounds the wait in frames, not in time, so that a lost reply ends in a failed test instead
    /// of an endless loop.
    /// </summary>
    public const int MaxNetworkFrames = 2_000_000;

    public NetWorld(Dictionary<string, string>? settings = null)
    {
        Kernel = new KernelWorld();
        Presentation = PresentationSystem.Install(Kernel.World);
        // Starting on a pool thread keeps the awaits inside from resuming on the test's context,
        // which this blocking wait holds up.
        Server = Task.Run(() => EmbeddedContentServer.StartAsync(new ContentServerOptions())).GetAwaiter().GetResult();
        Host = new GettingHost(Kernel.World.Host) { ServerUrl = Server.Domain.TrimEnd('/') };
        // The base URL loses its final slash because request paths begin with one ("/api/echo");
        // the CDN base keeps it because texture paths do not ("image?seed=1").
        var values = new Dictionary<string, string>
        {
            [ConfigKeys.BaseURL] = Server.Domain.TrimEnd('/'),
            [ConfigKeys.BaseCDNURL] = Server.Domain + "api/",
            [ConfigKeys.HttpRetryCount] = "2",
            [ConfigKeys.HttpRetryIntvlSeconds] = "3",
            [ConfigKeys.HttpTimeOutSeconds] = "10",
            [ConfigKeys.CredentialHosts] = "127.0.0.1",
            [ConfigKeys.NativeHttpRetryCount] = "0",
        };
        // Given settings overwrite defaults of the same key and add the others; null gives the
        // defaults alone.
        foreach (var (key, value) in settings ?? []) values[key] = value;
        ServiceLocator.Add<IConfig>(new FixedConfig(values));
        ServiceLocator.Add<IUIDialogRepository>(Dialogs);
        ServiceLocator.Add<IUILoadingRepository>(Loading);
        ServiceLocator.Add<IUIFadeRepository>(Fades);
        ServiceLocator.Add(ApiExecuterFactory.Create());
        ServiceLocator.Add(NativeApplicationFactory.Create(Kernel.SystemObject));
        ServiceLocator.Add(HTTPRequestSenderFactory.Create());
        ServiceLocator.Add(HTTPTextureRequestSenderFactory.Create());
        ServiceLocator.Add(HTTPMediaRequestSenderFactory.Create());
        ServiceLocator.Add(NativeHttpSenderFactory.Create());
        ServiceLocator.Add(WebTextureRepositoryFactory.Create());
        // Comes after the last Add, so a service that looks up another at this point finds it.
        ServiceLocator.OnAllServiceInitialized();
        Kernel.Step();
    }

    public KernelWorld Kernel { get; }

    public PresentationSystem Presentation { get; }

    public EmbeddedContentServer Server { get; }

    public GettingHost Host { get; }

    public RecordingDialogs Dialogs { get; } = new();

    public RecordingLoading Loading { get; } = new();

    public RecordingFades Fades { get; } = new();

    /// <summary>
    /// Counts textures still alive, which lets a test find a leak; the cast holds only with the
    /// null backend.
    /// </summary>
    public int LiveTextures => ((NullGraphicsBackend)Presentation.Graphics).LiveTextureCount;

    /// <summary>
    /// Rebuilds the line that RecordingDialogs stores for this dialog. Tests cut the last eight
    /// characters, " True []", to compare a prefix, so a change to this ending affects them too.
    /// </summary>
    public static string NetWorkErrorDialog(string addInfo) => $"Open {HashUtils.Create("Confirm")} {HashUtils.Create("NetWorkError")} {addInfo} True []";

    public static IHTTPRequestSender Text => ServiceLocator.Get<IHTTPRequestSender>()!;

    public static HTTPTextureRequestSender Textures => (HTTPTextureRequestSender)ServiceLocator.Get<IHTTPTextureRequestSender>()!;

    public static IHTTPMediaRequestSender Media => ServiceLocator.Get<IHTTPMediaRequestSender>()!;

    public static IApiExecuter Apis => ServiceLocator.Get<IApiExecuter>()!;

    public static WebTextureRepository WebTextures => (WebTextureRepository)ServiceLocator.Get<IWebTextureRepository>()!;

    public string Url(string path) => Server.Domain + path.TrimStart('/');

    /// <summary>Steps frames of no time until the condition holds; fails when the network never answers.</summary>
    public void AwaitNetwork(Func<bool> done)
    {
        for (var i = 0; i < MaxNetworkFrames; i++)
        {
            // Checked before stepping, so a condition that already holds costs no frame. Frames of
            // 0 s let callbacks run without bringing a resend or time-out nearer, and the yield
            // gives the server's threads a turn.
            if (done()) return;
            Kernel.World.Step(0);
            Thread.Yield();
        }
        Assert.Fail("the network did not answer");
    }

    /// <summary>Steps frame time in frames of 1/60 s.</summary>
    public void StepSeconds(float seconds) => Kernel.Step((int)MathF.Round(seconds * 60));

    public void Dispose()
    {
        // The kernel goes first, so it is gone before the server that its services talk to.
        Kernel.Dispose();
        Task.Run(() => Server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
    }

    /// <summary>A host that answers "RequestHttpGet" with a GET of the server's address followed by the path.</summary>
    public sealed class GettingHost : IHostEndpoint
    {
        private readonly HostBridge _bridge;

        public GettingHost(HostBridge bridge)
        {
            _bridge = bridge;
            bridge.Endpoint = this;
        }

        public List<string> Received { get; } = [];

        public string? ServerUrl { get; set; }

        public void ReceiveFromUnity(string name, string parameter)
        {
            lock (Received) Received.Add($"{name}({parameter})");
            if (name != NativeApi.RequestHttpGet || ServerUrl is null) return;
            // Runs on the pool so that the caller's frame is not held up; the answer comes back
            // later through the bridge.
            Task.Run(async () =>
            {
                using var reply = await HttpTransport.Client.GetAsync(ServerUrl + parameter);
                var text = await reply.Content.ReadAsStringAsync();
                // A failure carries only the status number after the colon, for example 404, and
                // not the body.
                _bridge.SendMessage("ZorvSystem", "receiveFromNative", reply.IsSuccessStatusCode ? $"{NativeApi.RequestHttpGetSuccess}:{text}" : $"{NativeApi.RequestHttpGetFailed}:{(int)reply.StatusCode}");
            });
        }
    }

    private sealed class FixedConfig(Dictionary<string, string> values) : IConfig, IService
    {
        private readonly Dictionary<long, string> _values = values.ToDictionary(kv => HashUtils.Create(kv.Key), kv => kv.Value);

        public bool IsConfigValueEnable(long key) => _values.ContainsKey(key);

        public string? GetStr(long key, string? def) => _values.GetValueOrDefault(key, def!);

        public int GetInt(long key, int def) => _values.TryGetValue(key, out var v) ? int.Parse(v) : def;

        public float GetFloat(long key, float def) => _values.TryGetValue(key, out var v) ? float.Parse(v) : def;

        /// <summary>
        /// Takes "true" or "false" in either case; text such as "1" throws.
        /// </summary>
        public bool GetBool(long key, bool def) => _values.TryGetValue(key, out var v) ? bool.Parse(v) : def;

        public void InitializeService()
        {
        }

        public void TerminateService()
        {
        }

        public void OnAllServiceInitialized()
        {
        }

        public void OnAllServiceTerminated()
        {
        }

        public void Dispose()
        {
        }
    }
}
