using Platform.Engine.Display;
using Platform.Engine.Input;
using Platform.Engine.Rendering;
using Zorv.Core.Services;
using Zorv.Debug;
using Zorv.Debug.Launcher;
using Zorv.Shell.App;
using Zorv.Tests.Core;
using Zorv.Tests.Shell.App;
using static Zorv.Tests.Shell.App.AppWorld;

namespace Zorv.Tests.Debug;

/// <summary>The launcher that start-up creates in development builds, driving the app-scene tree.</summary>
[Collection(KernelCollection.Name)]
public sealed class LauncherAppSceneTests : IDisposable
{
    private readonly AppWorld _world = new(
    [
        State("$/Root"),
        State("$/Root/Blank"),
        State("$/Root/NotFound"),
        State("$/Root/Title", events: ("exsit", "$/Root/Home")),
        State("$/Root/Home"),
        State("$/Root/Home/Shop"),
    ]);

    private readonly ScriptedInputBackend _input = new();

    public LauncherAppSceneTests() => PresentationSystem.Install(_world.Kernel.World, new PresentationOptions { Input = _input });

    public void Dispose()
    {
        _world.Dispose();
        BootStrap.BootParameter = new BootParameter(ZorvApplication.StartKind.InitState);
    }

    private string? AppScene => _world.App.CurrentAppScene?.Path;

#if DEVELOPMENT_BUILD
    [Fact]
    public void Start_up_creates_the_launcher_closed_and_its_buttons_walk_and_record_the_app_scene_tree()
    {
        _world.RunToExecute();
        var launcher = Assert.IsType<DebugLauncherWindow>(ServiceLocator.Get<IDebugLauncherWindow>());
        Assert.True(launcher.IsShow && launcher.IsClose);
        var driver = new LauncherDriver(launcher, _input, () => _world.Step());

        driver.Click("Open");
        Assert.True(driver.Shows("[ App Scene State : Title ]"));
        driver.Click("copy state path");
        Assert.Equal("$/Root/Title", Clipboard.Text);
        driver.Click("set init state path");
        Assert.Equal("$/Root/Title", launcher.InitAppState);
        Assert.Equal("$/Root/Title", Platform.Engine.Prefs.PlayerPrefs.GetString("InitAppState"));

        driver.Click("exsit");
        _world.StepUntil(() => _world.IsExecuting);
        Assert.Equal("$/Root/Home", AppScene);
        driver.Step();
        Assert.True(driver.Shows("[ child ]") && driver.Shows("[ parent ]") && driver.Shows("[ brother ]"));
        driver.Click("Shop");
        _world.StepUntil(() => _world.IsExecuting);
        Assert.Equal("$/Root/Home/Shop", AppScene);
        driver.Step();
        driver.Click("Home");
        _world.StepUntil(() => _world.IsExecuting);
        Assert.Equal("$/Root/Home", AppScene);
        driver.Step();
        driver.Click("Title");
        _world.StepUntil(() => _world.IsExecuting);
        Assert.Equal("$/Root/Title", AppScene);

        driver.Step();
        driver.Click("clear init state path");
        Assert.Null(launcher.InitAppState);
        Assert.False(Platform.Engine.Prefs.PlayerPrefs.HasKey("InitAppState"));
    }
#else
    [Fact]
    public void A_release_build_has_no_launcher()
    {
        _world.RunToExecute();
        Assert.Null(ServiceLocator.Get<IDebugLauncherWindow>());
    }
#endif
}
