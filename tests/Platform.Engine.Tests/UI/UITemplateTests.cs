/*
 * Builds a camera, canvas, image, label and button in code, writes the tree to template JSON and
 * creates a second tree from it. The copy must carry the same settings, and its references must
 * point inside the copy, both for the canvas camera and for the button's handler. TitleScreen
 * counts its calls, which shows which of the two trees a click reached. A second test checks that
 * the presentation components are registered by name, which the template round trip relies on.
 */
using System.Numerics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;
using Platform.Engine.Tests.Rendering;
using Platform.Engine.UI;

namespace Platform.Engine.Tests.UI;

public sealed class UITemplateTests : PresentationTest
{
    [Fact]
    public void A_UI_tree_written_as_a_template_comes_back_with_its_settings_and_button_bindings()
    {
        var camera = new EngineObject("UICamera").AddComponent<Camera>();
        (camera.Depth, camera.ClearFlags, camera.RenderType) = (5, CameraClearFlags.DepthOnly, CameraRenderType.Overlay);
        var canvas = NewCanvas("Layer", sortingOrder: 3);
        // The template is taken from the camera object, so the canvas must hang below it to be
        // included. The camera it refers to is then part of the same tree.
        canvas.Transform.SetParent(camera.Transform, false);
        (canvas.RenderMode, canvas.WorldCamera) = (RenderMode.ScreenSpaceCamera, camera);
        var scaler = canvas.EngineObject.AddComponent<CanvasScaler>();
        (scaler.ReferenceResolution, scaler.ScreenMatchMode) = (new Vector2(640, 1136), ScreenMatchMode.Expand);
        // Colour, type and fill amount are set to distinctive values, so that a setting lost on
        // the way shows up in the comparison below.
        var image = NewUI<Image>("Start", canvas.Transform, new Rect(0, -200, 240, 80));
        (image.Color, image.Type, image.FillAmount) = (new Color(1, 0.5f, 0, 0.75f), ImageType.Filled, 0.25f);
        var label = NewUI<Text>("Label", image.Transform, new Rect(0, 0, 240, 80));
        (label.Value, label.FontSize, label.Alignment) = ("スタート", 30, TextAnchor.MiddleCenter);
        var button = image.EngineObject.AddComponent<Button>();
        var title = image.EngineObject.AddComponent<TitleScreen>();
        // The handler is bound by method name, which lets the binding be written as data.
        button.OnClick.AddPersistentListener(title, "OnTouchStartButton");
        // Must come before ToJson and Parse, which are both given this registry and have to deal
        // with the test's own component type.
        World.ComponentTypes.Register<TitleScreen>();

        var json = Template.FromObject(camera.EngineObject).ToJson(World.ComponentTypes);
        var copy = Template.Parse(json, "ui", World.ComponentTypes).Instantiate();

        var copiedCamera = copy.GetComponent<Camera>()!;
        Assert.Equal((5f, CameraClearFlags.DepthOnly, CameraRenderType.Overlay), (copiedCamera.Depth, copiedCamera.ClearFlags, copiedCamera.RenderType));
        var copiedCanvas = copy.GetComponentInChildren<Canvas>()!;
        // Same object, not just equal settings: the reference has to be redirected from the
        // original camera to the copied one.
        Assert.Same(copiedCamera, copiedCanvas.WorldCamera);
        Assert.Equal((RenderMode.ScreenSpaceCamera, 3), (copiedCanvas.RenderMode, copiedCanvas.SortingOrder));
        Assert.Equal(ScreenMatchMode.Expand, copy.GetComponentInChildren<CanvasScaler>()!.ScreenMatchMode);
        var copiedImage = copy.GetComponentInChildren<Image>()!;
        Assert.Equal((new Color(1, 0.5f, 0, 0.75f), ImageType.Filled, 0.25f), (copiedImage.Color, copiedImage.Type, copiedImage.FillAmount));
        Assert.Equal(("スタート", 30, TextAnchor.MiddleCenter), (copy.GetComponentInChildren<Text>()!.Value, copy.GetComponentInChildren<Text>()!.FontSize, copy.GetComponentInChildren<Text>()!.Alignment));

        var copiedTitle = copy.GetComponentInChildren<TitleScreen>()!;
        // Only the copy's button is invoked. A count of 1 on the copy and 0 on the original proves
        // that the binding was redirected too.
        copy.GetComponentInChildren<Button>()!.OnClick.Invoke();
        Assert.Equal(1, copiedTitle.Starts);
        Assert.Equal(0, title.Starts);
    }

    [Fact]
    public void Every_presentation_component_is_registered_when_presentation_is_installed()
    {
        foreach (var type in PresentationComponents.Types)
            Assert.True(World.ComponentTypes.TryGetName(type, out _), type.Name);
        // The registered name is the type's full name with its namespace, and the lookup must work
        // in both directions.
        Assert.True(World.ComponentTypes.TryGetType("Platform.Engine.UI.Button", out var button));
        Assert.Equal(typeof(Button), button);
    }

    public sealed class TitleScreen : Behaviour
    {
        public int Starts { get; private set; }

        [Callable]
        public void OnTouchStartButton() => Starts++;
    }
}
