/*
 * Drives clicks from a scripted mouse through a window, the renderer and the event system, and
 * counts how many reach a button on a full-screen UI. The single test passes through three states
 * in order: the bare screen, the screen under a modal, and the screen under a dialog whose
 * animation is ended by hand. The click count carries over from one state to the next, so the
 * steps cannot be reordered.
 */
using Platform.Engine.Graphics;
using Platform.Engine.Input;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Zorv.Core.Hash;
using Zorv.Core.Lifetime;
using Zorv.Presentation.UI;
using Zorv.Tests.Core;
using static Zorv.Tests.Core.Assets.AssetWorld;

namespace Zorv.Tests.Presentation.UI;

[Collection(KernelCollection.Name)]
/// <summary>Touches through the real window and event system meet the guards.</summary>
public sealed class GuardWindowTests
{
    private const string Screen = "Local/UI/ButtonScreen.prefab";
    private const string Modal = "Local/UI/Modal.prefab";
    private const string Dialog = "Local/UI/ConfirmDialog.prefab";

    /// <summary>
    /// The DefaultDialog row ties the id Confirm to the template's address; the test later looks
    /// the dialog up by the hash of that id.
    /// </summary>
    private const string Rows = """
    { "Config": [ { "Name": "UILayerPath", "Value": "Local/UI/UILayer.prefab" } ],
      "DefaultDialog": [ { "Id": "Confirm", "Address": "Local/UI/ConfirmDialog.prefab" } ] }
    """;

    /// <summary>A full-screen UI with a button in its middle.</summary>
    private const string ButtonScreen = """
    {"objects":[{"name":"ButtonScreen","transform":{"rect":{"anchorMin":[0,0],"anchorMax":[1,1],"sizeDelta":[0,0]}},
      "components":[{"type":"Zorv.Presentation.UI.UIResident"}],
      "children":[{"name":"Button","transform":{"rect":{"sizeDelta":[200,120]}},
        "components":[{"type":"Platform.Engine.UI.Image","fields":{"Color":[0.2,0.6,1,1]}},{"type":"Platform.Engine.UI.Button"}]}]}]}
    """;

    [WindowFact]
    public void Clicks_stop_at_the_modal_guard_and_at_a_dialog_s_upper_guard_while_it_opens()
    {
        var window = TestWindow.Shared;
        using var graphics = new RaylibGraphicsBackend();
        var input = new ScriptedInputBackend();
        // Using locals are disposed in reverse order, so the world goes before the graphics
        // backend it draws with. The shared window has no using and stays open after the test.
        using var world = new UIWorld(
        [
            Template(Screen, ButtonScreen), Template(Modal, UIWorld.UITemplate("Modal", typeof(UIResident))),
            Template(Dialog, UIDialogTests.DialogTemplate(typeof(UIConfirmDialog))),
        ], Rows, new PresentationOptions { Graphics = graphics, Window = window, Input = input });
        // Registered before the dialog repository starts, because the dialog template names
        // FakePlayer by its type name.
        world.World.World.ComponentTypes.Register<FakePlayer>();
        new EngineObject("EventSystem").AddComponent<EventSystem>();
        var uis = world.Start<IUIRepository, UIRepository>(UIRepositoryFactory.Create());
        var modals = world.Start<IUIModalRepository, UIModalRepository>(UIModalRepositoryFactory.Create());
        var dialogs = world.Start<IUIDialogRepository, UIDialogRepository>(UIDialogRepositoryFactory.Create());
        var screen = uis.Get(uis.Add(Screen, SystemLifeTime.AppEnd))!;
        var clicks = 0;
        screen.EngineObject!.GetComponentInChildren<Button>()!.OnClick.AddListener(() => clicks++);

        // Presses and releases over the centre of the window, where the screen's button lies, with
        // a frame between the two so that the event system sees both states.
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
        Assert.Equal(1, clicks);

        modals.Remove(modal);
        world.Step(2);
        Assert.False(world.Layers.GetModalGuard().EngineObject.ActiveSelf);
        Click();
        Assert.Equal(2, clicks);

        // The dialog's upper guard takes the click while "Open" plays; after it the decision button does.
        var confirm = HashUtils.Create("Confirm");
        var dialog = dialogs.Get(confirm)!;
        var results = new List<UIDialogResult>();
        dialogs.Open(confirm, "確認", "本文", "OK", "キャンセル", null, results.Add, null);
        world.Step();
        Click();
        Assert.False(dialog.IsClosing);
        // Ends "Open" by hand; the next step lowers the upper guard, and the same centre click now
        // lands on the decision button. Play sets Time back to 0, so "Close" needs its own Time =
        // 1 further down.
        dialog.GetComponent<FakePlayer>()!.Time = 1;
        world.Step();
        Click();
        Assert.True(dialog.IsClosing);
        dialog.GetComponent<FakePlayer>()!.Time = 1;
        world.Step();
        Assert.Equal([UIDialogResult.Decision], results);
        // Still 2: neither click made over the dialog fell through to the screen's button.
        Assert.Equal(2, clicks);
    }
}
