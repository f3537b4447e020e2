using Platform.Engine.Objects;
using Zorv.Core.Assets;
using Zorv.Core.Config;
using Zorv.Core.Events;
using Zorv.Core.Exceptions;
using Zorv.Core.Execution;
using Zorv.Core.Lifetime;
using Zorv.Core.Services;
using Zorv.Core.Update;
using Zorv.Data.Model;
using Zorv.Presentation.Input;
using Zorv.Presentation.Scene;
using Zorv.Presentation.UI;
using Zorv.Shell.Bridge;

namespace Zorv.Desktop.Demos;

/// <summary>
/// The services the UI demos use, registered on the system object in the start-up order and told that all are
/// initialised; the application's own start-up is not run.
/// </summary>
internal static class DemoServices
{
    public static EngineObject Start()
    {
        AddressableUtil.Initialize();
        ServiceLocator.RemoveAll();
        var system = new EngineObject("ZorvSystem");
        ObjectBase.DontDestroyOnLoad(system);
        ServiceLocator.Add(ExceptionHandlerFactory.Create());
        ServiceLocator.Add<IDataModelContainer>(DataModelContainerFactory.Create());
        ServiceLocator.Add(ConfigFactory.Create());
        ServiceLocator.Add(EventDispatcherFactory.Create());
        ServiceLocator.Add(UpdaterFactory.Create(system));
        ServiceLocator.Add(MainThreadExecuterFactory.Create());
        ServiceLocator.Add(WorkerThreadExecuterFactory.Create());
        ServiceLocator.Add(LifeTimeObjectRepositoryFactory.Create());
        ServiceLocator.Add(NativeApplicationFactory.Create(system));
        ServiceLocator.Add(UIRepositoryFactory.Create());
        ServiceLocator.Add(UIDialogRepositoryFactory.Create());
        ServiceLocator.Add(UIModalRepositoryFactory.Create());
        ServiceLocator.Add(UILoadingRepositoryFactory.Create());
        ServiceLocator.Add(UIFadeRepositoryFactory.Create());
        ServiceLocator.Add(UINotificationRepositoryFactory.Create());
        ServiceLocator.Add(UILayerRepositoryFactory.Create(system));
        ServiceLocator.Add(UITapEffectRepositoryFactory.Create());
        ServiceLocator.Add(TouchCheckerFactory.Create());
        ServiceLocator.Add(TimeLinePlayerRepositoryFactory.Create(system));
        ServiceLocator.OnAllServiceInitialized();
        return system;
    }
}
