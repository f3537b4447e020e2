/*
 * Supplies the list that Run walks to bring up the services, each entry pairing an interface type
 * with a delegate that builds the implementation and hands it to ServiceLocator. Filling the list
 * creates no service: the factories run only when Run calls Add on an entry with the "ZorvSystem"
 * object, and OnAllServiceInitialized follows once the loop is done. The constructor accepts
 * another list in place of ServiceOrder. Such a list still needs ISaveFileSaveLoader and
 * INativeApplication, because the save-file load and StartApplication use them without a null
 * check, whereas a missing ICameraRepository only skips the camera steps.
 */
using Platform.Engine.Objects;
using Zorv.Core.Config;
using Zorv.Core.Events;
using Zorv.Core.Exceptions;
using Zorv.Core.Execution;
using Zorv.Core.Interval;
using Zorv.Core.KeyValue;
using Zorv.Core.Lifetime;
using Zorv.Core.Services;
using Zorv.Core.Tasks;
using Zorv.Core.Update;
using Zorv.Data.Model;
using Zorv.Data.SaveFile;
using Zorv.Presentation.Input;
using Zorv.Presentation.Scene;
using Zorv.Presentation.Sound;
using Zorv.Presentation.UI;
using Zorv.Shell.Bridge;
using Zorv.Shell.Download;
using Zorv.Shell.Net;

namespace Zorv.Shell.App;

public sealed partial class ZorvApplication
{
    /// <summary>One service of start-up: the interface it is registered under and how it is made.</summary>
    public sealed record ServiceEntry(Type Service, Action<EngineObject> Add);

    /// <summary>
    /// Every service in registration order. The locator initialises each as it is added, so a service may use
    /// only those above it while it initialises.
    /// </summary>
    public static readonly IReadOnlyList<ServiceEntry> ServiceOrder =
    [
        Entry<IKVS>(_ => KVSFactory.Create()),
        Entry<IExceptionHandler>(_ => ExceptionHandlerFactory.Create()),
        Entry<IApiExecuter>(_ => ApiExecuterFactory.Create()),
        Entry<IDataModelContainer>(_ => DataModelContainerFactory.Create()),
        Entry<ISaveFileSaveLoader>(_ => SaveFileSaveLoaderFactory.Create()),
        Entry<IConfig>(_ => ConfigFactory.Create()),
        Entry<IEventDispatcher>(_ => EventDispatcherFactory.Create()),
        Entry<IUpdater>(UpdaterFactory.Create),
        Entry<IMainThreadExecuter>(_ => MainThreadExecuterFactory.Create()),
        Entry<IWorkerThreadExecuter>(_ => WorkerThreadExecuterFactory.Create()),
        Entry<ILifeTimeObjectRepository>(_ => LifeTimeObjectRepositoryFactory.Create()),
        Entry<INativeApplication>(NativeApplicationFactory.Create),
        Entry<IAddressableDownloader>(_ => AddressableDownloaderFactory.Create()),
        Entry<ISceneRepository>(_ => SceneRepositoryFactory.Create()),
        Entry<IUIRepository>(_ => UIRepositoryFactory.Create()),
        Entry<ITaskRepository>(TaskRepositoryFactory.Create),
        Entry<IUIDialogRepository>(_ => UIDialogRepositoryFactory.Create()),
        Entry<IUIModalRepository>(_ => UIModalRepositoryFactory.Create()),
        Entry<IUILoadingRepository>(_ => UILoadingRepositoryFactory.Create()),
        Entry<IUIFadeRepository>(_ => UIFadeRepositoryFactory.Create()),
        Entry<IUINotificationRepository>(_ => UINotificationRepositoryFactory.Create()),
        Entry<IUILayerRepository>(UILayerRepositoryFactory.Create),
        Entry<IUITapEffectRepository>(_ => UITapEffectRepositoryFactory.Create()),
        Entry<IHTTPRequestSender>(_ => HTTPRequestSenderFactory.Create()),
        Entry<IHTTPTextureRequestSender>(_ => HTTPTextureRequestSenderFactory.Create()),
        Entry<IHTTPMediaRequestSender>(_ => HTTPMediaRequestSenderFactory.Create()),
        Entry<ICharacterRepository>(CharacterRepositoryFactory.Create),
        Entry<IPrefabRepository>(PrefabRepositoryFactory.Create),
        Entry<ICameraRepository>(CameraRepositoryFactory.Create),
        Entry<ILightRepository>(LightRepositoryFactory.Create),
        Entry<IPostEffectRepository>(_ => PostEffectRepositoryFactory.Create()),
        Entry<ISkyBoxRepository>(_ => SkyBoxRepositoryFactory.Create()),
        Entry<IKeyBoardChecker>(_ => KeyBoardCheckerFactory.Create()),
        Entry<ISoundRepository>(SoundRepositoryFactory.Create),
        Entry<IZorvNativeSoundRepository>(ZorvNativeSoundRepositoryFactory.Create),
        Entry<IMouseChecker>(_ => MouseCheckerFactory.Create()),
        Entry<ITouchChecker>(_ => TouchCheckerFactory.Create()),
        Entry<ITouchGestureDispatcher>(_ => TouchGestureDispatcherFactory.Create()),
        Entry<ITimeLinePlayerRepository>(TimeLinePlayerRepositoryFactory.Create),
        Entry<INativeHttpSender>(_ => NativeHttpSenderFactory.Create()),
        Entry<INativeSettingRepository>(_ => NativeSettingRepositoryFactory.Create()),
        Entry<IIntervalRepository>(_ => IntervalRepositoryFactory.Create()),
        Entry<IWebTextureRepository>(_ => WebTextureRepositoryFactory.Create()),
    ];

    public static ServiceEntry Entry<I>(Func<EngineObject, I> create) where I : class =>
        new(typeof(I), system => ServiceLocator.Add(create(system)));
}
