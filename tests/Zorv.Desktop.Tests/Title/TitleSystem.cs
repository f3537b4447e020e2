using Platform.Engine.Host;
using Platform.Engine.Objects;
using Platform.Engine.UI;
using Zorv.Core.Services;
using Zorv.Core.Storage;
using Zorv.Desktop.Host;
using Zorv.Presentation.UI;
using Zorv.Shell.App;
using Zorv.Shell.Bridge;

namespace Zorv.Desktop.Tests.Title;

/// <summary>
/// The system booted headless over the desktop program's content and the embedded content server, with a host that
/// answers as the phone's app would (its settings reply given), in a fresh data folder. Frames are 1/60 s.
/// </summary>
public sealed class TitleSystem : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string _dataDir = Directory.CreateTempSubdirectory("zorv-title-").FullName;
    private readonly string _previousDataRoot = AppFolders.UserDataRoot;

    /// <param name="settingsReply">The host's music and voice settings, as it answers the sync.</param>
    /// <param name="args">Program options, such as the embedded server's failure switches.</param>
    public TitleSystem(string settingsReply = "1,1", params string[] args)
    {
        AppFolders.UserDataRoot = _dataDir;
        BootStrap.BootParameter = new BootParameter(ZorvApplication.StartKind.InitState);
        Platform = new HeadlessPlatform(HeadlessPlatform.Settings(args));
        Host = new AnsweringHost(Platform.World.Host, Platform.Platform.ServerUrl, settingsReply);
        SystemBoot.Start(Platform.World, Platform.Presentation);
    }

    public HeadlessPlatform Platform { get; }

    public AnsweringHost Host { get; }

    public int Frames { get; private set; }

    public static IApplication App => ServiceLocator.Get<IApplication>()!;

    public static ZorvNativeApplication Bridge => (ZorvNativeApplication)ServiceLocator.Get<INativeApplication>()!;

    public static bool IsExecuting(string path) => SystemProbe.AppScene == path && SystemProbe.Executing && !SystemProbe.SceneLoading;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Platform.World.Step(Frame);
            Frames++;
        }
    }

    // Loads and transfers finish off the frame thread while frames step as fast as they can: the bound is generous.
    public int StepUntil(Func<bool> done, int limit = 200_000)
    {
        var start = Frames;
        while (!done())
        {
            Assert.True(Frames - start < limit, "the condition did not hold in time; the host got: " + string.Join(" | ", Host.Received.TakeLast(12)));
            Step();
        }
        return Frames - start;
    }

    public void StepUntilExecuting(string path) => StepUntil(() => IsExecuting(path));

    public static T Single<T>() where T : Component =>
        EngineObject.Find(ZorvApplication.SystemObjectName)!.GetComponentsInChildren<T>(true).Single(c => c.EngineObject.ActiveInHierarchy);

    public static Button ButtonOf(Component ui, string name) =>
        ui.EngineObject.GetComponentsInChildren<Button>(true).Single(b => b.EngineObject.Name == name);

    /// <summary>Steps until the topmost dialog takes taps, then presses one of its buttons.</summary>
    public UIDialogBase Press(string button)
    {
        StepUntil(() => SystemProbe.TopmostDialog() is { } dialog && SystemProbe.IsReady(dialog));
        var shown = SystemProbe.TopmostDialog()!;
        Assert.True(SystemProbe.Press(button));
        return shown;
    }

    public void Dispose()
    {
        SystemBoot.Stop();
        Platform.Dispose();
        AppFolders.UserDataRoot = _previousDataRoot;
        BootStrap.BootParameter = new BootParameter(ZorvApplication.StartKind.InitState);
        Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>A host that answers the settings sync, performs the GETs and has nothing of its own to download.</summary>
    public sealed class AnsweringHost : IHostEndpoint
    {
        private readonly HostBridge _bridge;
        private readonly HttpClient _http;
        private readonly string _settingsReply;

        public AnsweringHost(HostBridge bridge, Uri server, string settingsReply)
        {
            _bridge = bridge;
            _http = new HttpClient { BaseAddress = server };
            _settingsReply = settingsReply;
            bridge.Endpoint = this;
        }

        /// <summary>Everything the system sent, as "name" or "name:parameter".</summary>
        public List<string> Received { get; } = [];

        public void Native(string text) => _bridge.SendMessage(ZorvApplication.SystemObjectName, "receiveFromNative", text);

        public void WebView(string text) => _bridge.SendMessage(ZorvApplication.SystemObjectName, "receiveFromNativeWebView", text);

        public void ReceiveFromUnity(string name, string parameter)
        {
            Received.Add(parameter.Length == 0 ? name : $"{name}:{parameter}");
            var reply = name switch
            {
                NativeApi.SyncNativeSetting => "SyncNativeSetting:" + _settingsReply,
                NativeApi.RequestHttpGet => Get(parameter),
                NativeApi.GetNativeDownloadSize => NativeApi.GetNativeDownloadSizeSuccess + ":0",
                NativeApi.NativeDownload => NativeApi.NativeDownloadSuccess,
                _ => null,
            };
            if (reply is not null) Native(reply);
        }

        private string Get(string url)
        {
            using var response = _http.GetAsync(url.TrimStart('/')).GetAwaiter().GetResult();
            return response.IsSuccessStatusCode
                ? NativeApi.RequestHttpGetSuccess + ":" + response.Content.ReadAsStringAsync().GetAwaiter().GetResult()
                : NativeApi.RequestHttpGetFailed + ":" + (int)response.StatusCode;
        }
    }
}
