using Platform.Engine;
using Platform.Engine.Host;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Zorv.Core.Shortcuts;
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
    /// <summary>Starts the services; what the system sends the host is printed.</summary>
    public static EngineObject Start(EngineWorld world)
    {
        world.Host.Endpoint = new ConsoleHost();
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

    /// <summary>Instantiates a demo template and returns the component T of its first root.</summary>
    public static T Instantiate<T>(string address) where T : class =>
        PrefabInstantiation.InstantiateAddrPrefab<T>(address) ?? throw new InvalidOperationException($"the demo template \"{address}\" did not load");

    /// <summary>Puts a demo screen on the UI layer, as an app scene's UI.</summary>
    public static UIBase AddScreen(string address)
    {
        var uis = ServiceLocator.Get<IUIRepository>()!;
        return (UIBase)uis.Get(uis.Add(address, SystemLifeTime.AppEnd))!;
    }

    /// <summary>The stage of the UI demos: a scene camera under the UI camera, and the event system.</summary>
    public static void AddStage()
    {
        var camera = Instantiate<Camera>("Local/Demo/UIDemoStage.prefab");
        ServiceLocator.Get<IUILayerRepository>()!.PushUICamera(camera);
    }

    private sealed class ConsoleHost : IHostEndpoint
    {
        public void ReceiveFromUnity(string name, string parameter) => Console.WriteLine($"to host: {name} \"{parameter}\"");
    }
}
