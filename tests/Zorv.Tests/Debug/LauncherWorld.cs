/*
 * Builds everything a launcher test needs and passes the driving on to a LauncherDriver. The
 * constructor sets up the scene and its config, registers the component types, sizes the screen,
 * adds the services and only then creates and initializes the launcher, an order that matters
 * because each step uses the ones before it. One frame is drawn at the end, so Controls is filled
 * when a test begins. Afterwards the test acts through Input, Host, Saves or the click methods and
 * reads the results from Controls, Sent and Launcher.
 */
using System.Numerics;
using Platform.Engine.Graphics;
using Platform.Engine.Host;
using Platform.Engine.Input;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Windowing;
using Zorv.Core.Config;
using Zorv.Core.Services;
using Zorv.Debug;
using Zorv.Debug.Launcher;
using Zorv.Presentation.Input;
using Zorv.Presentation.Scene;
using Zorv.Presentation.UI;
using Zorv.Shell.App;
using Zorv.Shell.Bridge;
using Zorv.Tests.Presentation;
using Zorv.Data.SaveFile;
using Zorv.Tests.Core.Assets;
using Zorv.Tests.Shell.App;
using Zorv.Tests.Presentation.Scene;
using Zorv.Tests.Presentation.UI;
using Rect = Platform.Engine.Rect;

namespace Zorv.Tests.Debug;

/// <summary>
/// The launcher over a booted set of services: the default camera, the UI service with the touch-guard template, the
/// bridge to an in-memory host, the mouse and keyboard read from scripted input, and a 720 x 1280 design canvas.
/// The screen is resized before the launcher starts, since it sizes itself then.
/// </summary>
public sealed class LauncherWorld : IDisposable
{
    /// <summary>
    /// Goes into the config as the base address, so tests can build the full address they expect
    /// the launcher to send, such as the one ending in /debug/menu.
    /// </summary>
    public const string BaseUrl = "https://game.example";

    /// <summary>
    /// Equal minimum and maximum anchors make the rectangle's size delta its actual size, which the
    /// guard tests compare with the window. The image is fully transparent.
    /// </summary>
    private static readonly string GuardTemplate = """
        {"objects":[{"name":"UITouchGuard","transform":{"rect":{"anchorMin":[0,1],"anchorMax":[0,1]}},
          "components":[{"type":"Platform.Engine.UI.Image","fields":{"Color":[0,0,0,0]}},{"type":"Zorv.Debug.UI.UITouchGuard"}]}]}
        """;

    public LauncherWorld(int screenWidth = 720, int screenHeight = 1280, PresentationOptions? presentation = null)
    {
        // The extra config rows start with a comma because they continue a list that already has
        // rows.
        Scene = new SceneWorld(
            [AssetWorld.Template(DebugLauncherWindow.TouchGuardAddress, GuardTemplate), AssetWorld.Template(UIWorld.LayerAddress, UIWorld.LayerTemplate)],
            "," + PresentationWorld.Row(ConfigKeys.UILayerPath, UIWorld.LayerAddress) + "," + PresentationWorld.Row(ConfigKeys.DesignWidth, "720") + "," + PresentationWorld.Row(ConfigKeys.DesignHeight, "1280") + "," + PresentationWorld.Row(ConfigKeys.BaseURL, BaseUrl), presentation);
        // Templates name their components by type name, so the types have to be known before a
        // template is turned into objects.
        UIComponents.RegisterAll(Scene.Kernel.World.ComponentTypes);
        DebugComponents.RegisterAll(Scene.Kernel.World.ComponentTypes);
        var shown = PresentationSystem.Current;
        // Only the null backends can be given a size here. With a real window the size arguments
        // have no effect and the window keeps its own.
        if (shown.Graphics is NullGraphicsBackend graphics && shown.Window is NullWindow window)
        {
            graphics.Resize(screenWidth, screenHeight);
            window.Resize(screenWidth, screenHeight);
        }
        var system = Scene.Kernel.SystemObject;
        Host = new InMemoryHost(Scene.Kernel.World.Host);
        ServiceLocator.Add(NativeApplicationFactory.Create(system));
        ((IService)ServiceLocator.Add(UILayerRepositoryFactory.Create(system))).OnAllServiceInitialized();
        ServiceLocator.Add(UIRepositoryFactory.Create());
        var cameras = ServiceLocator.Add(CameraRepositoryFactory.Create(system));
        Camera = cameras.Get(cameras.DefaultCameraHandle)!;
        ServiceLocator.Add<IKeyBoardChecker>(new KeyBoardChecker(isEditor: true));
        ServiceLocator.Add<IApplication>(new ZorvApplication([]));
        ServiceLocator.Add<ISaveFileSaveLoader>(Saves);
        Launcher = (DebugLauncherWindow)ServiceLocator.Add<IDebugLauncherWindow>(system.AddComponent<DebugLauncherWindow>());
        // Called by hand once the services above are registered, because the launcher looks for
        // them at this point.
        Launcher.OnAllServiceInitialized();
        Driver = new LauncherDriver(Launcher, Input, () => Scene.Kernel.Step());
        Step();
    }

    public SceneWorld Scene { get; }

    /// <summary>
    /// Set by its initializer, before the constructor body runs, so it is ready when it is
    /// registered as a service there.
    /// </summary>
    public AppWorld.MemorySaves Saves { get; } = new();

    public InMemoryHost Host { get; }

    public ICamera Camera { get; }

    public DebugLauncherWindow Launcher { get; }

    public ScriptedInputBackend Input => Scene.Input;

    public IReadOnlyList<(string Text, Rect Rect)> Controls => Driver.Controls;

    public LauncherDriver Driver { get; }

    /// <summary>What the host was sent, as "name(parameter)".</summary>
    public List<string> Sent => [.. Host.Received.Select(r => $"{r.Name}({r.Parameter})")];

    public void Step(int frames = 1) => Driver.Step(frames);

    public bool Shows(string text) => Driver.Shows(text);

    /// <summary>
    /// Takes at least three frames: press, release and the pointer moved away, plus one for each
    /// scroll needed to reach the control. Occurrence counts from zero, so 1 is the second match.
    /// </summary>
    public void Click(string text, int occurrence = 0) => Driver.Click(text, occurrence);

    public Rect Find(string text, int occurrence = 0) => Driver.Find(text, occurrence);

    public void Dispose() => Scene.Dispose();
}
