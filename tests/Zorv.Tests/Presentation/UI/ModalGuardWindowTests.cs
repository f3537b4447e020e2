/*
 * Checks with a window of its own that a modal keeps clicks from the button beneath it, and that
 * removing the modal lets them through again. Scripted mouse states go in through the input
 * backend, world steps let the event system handle them, and a listener on the button counts what
 * arrives. The fact attribute declared here skips such tests when there is no display.
 */
using Platform.Engine.Graphics;
using Platform.Engine.Input;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Platform.Engine.Windowing;
using Zorv.Core.Lifetime;
using Zorv.Presentation.UI;
using Zorv.Tests.Core;
using static Zorv.Tests.Core.Assets.AssetWorld;

namespace Zorv.Tests.Presentation.UI;

/// <summary>A test that needs an X display; skipped without one (run under xvfb-run to include it).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>
    /// A reason set explicitly on the attribute wins; otherwise the environment is read whenever
    /// the property is. An unset and an empty DISPLAY both give a skip reason, and null means the
    /// test runs.
    /// </summary>
    public override string? Skip
    {
        get => base.Skip ?? (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "no DISPLAY: run under xvfb-run for window tests" : null);
        set => base.Skip = value;
    }
}

[Collection(KernelCollection.Name)]
public sealed class ModalGuardWindowTests
{
    private const string Screen = "Local/UI/ButtonScreen.prefab";
    private const string Modal = "Local/UI/Modal.prefab";

    /// <summary>A full-screen UI with a button in its middle.</summary>
    private const string ButtonScreen = """
    {"objects":[{"name":"ButtonScreen","transform":{"rect":{"anchorMin":[0,0],"anchorMax":[1,1],"sizeDelta":[0,0]}},
      "components":[{"type":"Zorv.Presentation.UI.UIResident"}],
      "children":[{"name":"Button","transform":{"rect":{"sizeDelta":[200,120]}},
        "components":[{"type":"Platform.Engine.UI.Image","fields":{"Color":[0.2,0.6,1,1]}},{"type":"Platform.Engine.UI.Button"}]}]}]}
    """;

    [WindowFact]
    public void A_click_on_the_guarded_screen_does_not_reach_the_button_under_the_modal()
    {
        // Declared first so that it is disposed last, after the world and the graphics backend
        // that use it.
        using var window = RaylibWindow.Open(new WindowOptions("modal guard", 320, 240, Resizable: false));
        using var graphics = new RaylibGraphicsBackend();
        var input = new ScriptedInputBackend();
        using var world = new UIWorld(
            [Template(Screen, ButtonScreen), Template(Modal, UIWorld.UITemplate("Modal", typeof(UIResident)))],
            presentation: new PresentationOptions { Graphics = graphics, Window = window, Input = input });
        new EngineObject("EventSystem").AddComponent<EventSystem>();
        var uis = world.Start<IUIRepository, UIRepository>(UIRepositoryFactory.Create());
        var modals = world.Start<IUIModalRepository, UIModalRepository>(UIModalRepositoryFactory.Create());
        var screen = uis.Get(uis.Add(Screen, SystemLifeTime.AppEnd))!;
        var clicks = 0;
        screen.EngineObject!.GetComponentInChildren<Button>()!.OnClick.AddListener(() => clicks++);

        // Aims at the window's centre, (160, 120) at this size, where the 200 by 120 button sits.
        // Press and release fall in different frames, as a click needs both.
        void Click()
        {
            input.MoveMouse(new(window.Width / 2f, window.Height / 2f));
            input.SetMouseButton(MouseButton.Left, true);
            world.Step();
            input.SetMouseButton(MouseButton.Left, false);
            world.Step(2);
        }

        world.Step();
        Click();
        Assert.Equal(1, clicks);

        var modal = modals.Add(Modal, SystemLifeTime.AppEnd);
        world.Step();
        Assert.True(world.Layers.GetModalGuard().EngineObject.ActiveSelf);
        Click();
        // The count stays at 1 because the active guard took the click.
        Assert.Equal(1, clicks);

        modals.Remove(modal);
        // The guard is checked only after stepping, since removal is not expected to show at once.
        world.Step(2);
        Assert.False(world.Layers.GetModalGuard().EngineObject.ActiveSelf);
        Click();
        Assert.Equal(2, clicks);
    }
}
