using Platform.Engine;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Zorv.Core.Assets;
using Zorv.Core.Config;
using Zorv.Core.Events;
using Zorv.Core.Execution;
using Zorv.Core.Lifetime;
using Zorv.Core.Services;
using Zorv.Core.Update;
using Zorv.Data.Model;
using Zorv.Presentation.Scene;

namespace Zorv.Desktop.Demos;

/// <summary>
/// Window demo "--demo scene": the scene services on the built-in content. The default camera (config
/// "DefaultCamera") looks at a stage made from an object template under a sky box, with a character that jumps
/// between idling and the default light; a loaded camera shows the stage from above in a corner; the post-effect
/// service switches the fast blur and the radial blur on and off every two seconds.
/// </summary>
public static class SceneDemo
{
    public const int Width = 960, Height = 600;

    public const string StageCamera = "Local/Demo/Scene/StageCamera.prefab";
    public const string Stage = "Local/Demo/Scene/Stage.prefab";
    public const string Hero = "Local/Demo/Scene/Hero.prefab";
    public const string Sky = "Local/Demo/Scene/Sky.mat";

    public static void Build(EngineWorld world, PresentationSystem system)
    {
        // As the application's start does: the asset system first, then the services the scene services need.
        AddressableUtil.Initialize();
        var systemObject = new EngineObject("ZorvSystem");
        ServiceLocator.Add(EventDispatcherFactory.Create());
        ServiceLocator.Add(UpdaterFactory.Create(systemObject));
        ServiceLocator.Add(MainThreadExecuterFactory.Create());
        ServiceLocator.Add(LifeTimeObjectRepositoryFactory.Create());
        ServiceLocator.Add<IDataModelContainer>(DataModelContainerFactory.Create());
        ServiceLocator.Add(ConfigFactory.Create());
        var characters = ServiceLocator.Add(CharacterRepositoryFactory.Create(systemObject));
        var prefabs = ServiceLocator.Add(PrefabRepositoryFactory.Create(systemObject));
        var cameras = ServiceLocator.Add(CameraRepositoryFactory.Create(systemObject));
        ServiceLocator.Add(LightRepositoryFactory.Create(systemObject));
        var effects = ServiceLocator.Add(PostEffectRepositoryFactory.Create());
        var skyBoxes = ServiceLocator.Add(SkyBoxRepositoryFactory.Create());
        ServiceLocator.OnAllServiceInitialized();

        var camera = cameras.Get(cameras.DefaultCameraHandle)!;
        camera.SetTransparent(false);
        camera.SetPostProcessEnable(true);
        skyBoxes.SetCurrent(Sky);
        cameras.Add(StageCamera, SystemLifeTime.AppEnd);
        prefabs.Add(Stage, SystemLifeTime.AppEnd);
        var hero = characters.Get(characters.Add(Hero, SystemLifeTime.AppEnd))!;

        var director = systemObject.AddComponent<SceneDemoDirector>();
        (director.Hero, director.FastBlur, director.RadialBlur) = (hero, effects.Add<FastBlur>(), effects.Add<RadialBlur>());
    }
}
