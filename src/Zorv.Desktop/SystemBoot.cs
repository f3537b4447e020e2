using Platform.Engine;
using Platform.Engine.Rendering;
using Zorv.Core.Services;
using Zorv.Shell.App;

namespace Zorv.Desktop;

/// <summary>The system's own start on a prepared platform: the scene "Root", whose booter starts the application.</summary>
public static class SystemBoot
{
    /// <summary>A portrait window of the design's shape that fits a 800-pixel-high screen.</summary>
    public const int Width = 450, Height = 800;

    /// <summary>Loads "Root" now, so that its booter starts in the first frame, whatever the machine's load.</summary>
    public static void Start(EngineWorld world, PresentationSystem presentation) =>
        world.Scenes.LoadSceneAsync(BootStrap.RootSceneName).WaitForCompletion();

    /// <summary>Terminates the services before the platform under them goes away.</summary>
    public static void Stop() => ServiceLocator.RemoveAll();
}
