using Platform.Engine.Host;
using Platform.Engine.Objects;
using Zorv.Core.Config;
using Zorv.Core.Hash;
using Zorv.Core.Services;
using Zorv.Data.Model;
using Zorv.Data.SaveFile;
using Zorv.Presentation.UI;
using Zorv.Shell.App;
using Zorv.Shell.Bridge;
using Zorv.Shell.Download;
using Zorv.Shell.Net;
using Zorv.Tests.Core.Assets;
using Zorv.Tests.Core.Shortcuts;
using Zorv.Tests.Shell.App;
using static Zorv.Shell.Download.IAddressableDownloader;

namespace Zorv.Tests.Shell.Download;

/// <summary>
/// The asset downloader over real remote content served from a folder, the real bridge and host HTTP sender,
/// an in-memory host answered by the test, and recording dialogs, loading, fades and saves.
/// </summary>
public sealed class DownloaderWorld : IDisposable
{
    public const string Version = "1.0";

    public DownloaderWorld(int retryCount = 0, int retrySeconds = 1)
    {
        Assets = new AssetWorld([]);
        Host = new InMemoryHost(Assets.Kernel.World.Host);
        ServiceLocator.Add<IConfig>(new AppWorld.FixedConfig(new()
        {
            [ConfigKeys.DownloadRetryCount] = retryCount.ToString(),
            [ConfigKeys.DownloadRetryIntvlSeconds] = retrySeconds.ToString(),
        }));
        ServiceLocator.Add(ApiExecuterFactory.Create());
        ServiceLocator.Add<IDataModelContainer>(Data);
        ServiceLocator.Add<ISaveFileSaveLoader>(Saves);
        ServiceLocator.Add<IApplication>(Application);
        ServiceLocator.Add<IUIDialogRepository>(Dialogs);
        ServiceLocator.Add<IUILoadingRepository>(Loading);
        ServiceLocator.Add<IUIFadeRepository>(Fades);
        ServiceLocator.Add<IUIModalRepository>(Modals);
        ServiceLocator.Add(NativeApplicationFactory.Create(Assets.Kernel.SystemObject));
        ServiceLocator.Add(AddressableDownloaderFactory.Create());
        ServiceLocator.Add(NativeHttpSenderFactory.Create());
        ServiceLocator.OnAllServiceInitialized();
        Step();
    }

    public AssetWorld Assets { get; }

    public InMemoryHost Host { get; }

    public MemoryData Data { get; } = new();

    public AppWorld.MemorySaves Saves { get; } = new();

    public RecordingApplication Application { get; } = new() { SaveData = new ApplicationStateSaveData() };

    public RecordingDialogs Dialogs { get; } = new();

    public RecordingLoading Loading { get; } = new();

    public RecordingFades Fades { get; } = new();

    public ModalMaker Modals { get; } = new();

    public List<ResultCode> Results { get; } = [];

    public static AddressableDownloader Downloader => (AddressableDownloader)ServiceLocator.Get<IAddressableDownloader>()!;

    public UIDownloadAsset Modal => Modals.Made!;

    private int _sentMark;

    /// <summary>What the system sent the host since the last <see cref="ForgetSent"/>.</summary>
    public List<string> Sent => Host.Received.Skip(_sentMark).Select(r => r.Parameter.Length == 0 ? r.Name : $"{r.Name}:{r.Parameter}").ToList();

    public void ForgetSent() => _sentMark = Host.Received.Count;

    public int Frames => Assets.Kernel.FrameCount;

    public static long DialogId(string name) => HashUtils.Create(name);

    /// <summary>The message ids of the dialogs opened so far, as names.</summary>
    public List<string> DialogMessages => Dialogs.Calls.Select(c => c.Split(' ')[2] == DialogId("ConfirmDownloadSize").ToString() ? "ConfirmDownloadSize"
        : c.Split(' ')[2] == DialogId("NetWorkError").ToString() ? "NetWorkError" : c).ToList();

    public Action<ResultCode> Collect => Results.Add;

    public void Step(int frames = 1) => Assets.Kernel.Step(frames);

    /// <summary>
    /// Steps until the condition holds. Transfers finish on the thread pool in wall time while frames step as
    /// fast as they can, so the bound is in frames and generous.
    /// </summary>
    public int StepUntil(Func<bool> done, int limit = 2_000_000)
    {
        var frames = 0;
        while (!done())
        {
            Assert.True(frames++ < limit, "the condition did not hold in time");
            Step();
        }
        return frames;
    }

    public void HostSays(string command)
    {
        Host.Send("ZorvSystem", "receiveFromNative", command);
        Step();
    }

    /// <summary>Answers the asset-version query once the host was asked for it.</summary>
    public void AnswerVersion(string? body = null)
    {
        StepUntil(() => Sent.Any(s => s.StartsWith(NativeApi.RequestHttpGet, StringComparison.Ordinal)));
        HostSays(NativeApi.RequestHttpGetSuccess + ":" + (body ?? $"{{\"code\":0,\"message\":\"\",\"moreInfo\":\"\",\"data\":{{\"version\":\"{Version}\",\"domain\":\"{AssetWorld.Domain}\"}}}}"));
    }

    /// <summary>Answers the host-size request with the reply once it was sent the given number of times.</summary>
    public void AnswerHostSize(string reply, int askedTimes = 1)
    {
        StepUntil(() => Sent.Count(s => s == NativeApi.GetNativeDownloadSize) >= askedTimes);
        HostSays(reply);
    }

    public void Answer(UIDialogResult result) => Dialogs.LastCallBack!(result);

    public void Dispose() => Assets.Dispose();

    /// <summary>Makes the progress modal as a bare object carrying the component.</summary>
    public sealed class ModalMaker : RecordingService, IUIModalRepository
    {
        public UIDownloadAsset? Made { get; private set; }

        public Handle Add(string address, long lifeTime)
        {
            Record($"Add {address}");
            Made = new EngineObject("UIDownloadAsset").AddComponent<UIDownloadAsset>();
            Made.InitializeUI();
            return new Handle(0);
        }

        public Handle AddAsync(string address, long lifeTime, Action? addEndCallback) => throw new NotSupportedException();

        public IUI? Get(Handle handle) => Made;

        public T? Get<T>(Handle handle) where T : class, IUI => Made as T;

        public void Remove(Handle handle) => Record("Remove");
    }

    public sealed class MemoryData : RecordingService, IDataModelContainer
    {
        private readonly Dictionary<Type, object?> _records = [];

        public Zorv.Data.Master.Common.MemoryDatabase CommonMaster => throw new NotSupportedException();

        public Zorv.Data.Master.Project.MemoryDatabase ProjectMaster => throw new NotSupportedException();

        public AppConstSettings? ProjectConst { get; } = new() { appVersion = "1.2.0" };

        public T? GetUserData<T>() where T : class, IUserData, new() => _records.GetValueOrDefault(typeof(T)) as T;

        public void SetUserData<T>(T? userData) where T : class, IUserData, new() => _records[typeof(T)] = userData;
    }
}
