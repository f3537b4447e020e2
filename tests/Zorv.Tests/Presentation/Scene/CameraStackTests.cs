/*
 * Checks the order in which a default camera, its stacked UI camera and a camera of higher depth
 * draw, by reading the clear commands of one frame. It combines the UI world, which supplies the
 * UI camera, with the camera templates and a config row for the default camera. The backend
 * records at 400 by 300, so the expected viewports can be worked out by hand.
 */
using Platform.Engine.Graphics;
using Platform.Engine.Rendering;
using Zorv.Core.Lifetime;
using Zorv.Core.Services;
using Zorv.Presentation.Scene;
using Zorv.Tests.Core;
using Zorv.Tests.Presentation.UI;
using static Zorv.Tests.Core.Assets.AssetWorld;

namespace Zorv.Tests.Presentation.Scene;

[Collection(KernelCollection.Name)]
public sealed class CameraStackTests
{
    [Fact]
    public void The_default_camera_draws_first_with_the_UI_camera_stacked_once_then_a_loaded_camera_of_higher_depth()
    {
        var graphics = new NullGraphicsBackend(400, 300);
        // Puts the default camera's address at the head of the config rows. The searched text must
        // match exactly, since Replace otherwise returns the rows unchanged.
        var rows = UIWorld.Rows.Replace("\"Config\": [", "\"Config\": [ { \"Name\": \"DefaultCamera\", \"Value\": \"" + SceneWorld.DefaultCamera + "\" },");
        using var world = new UIWorld(
            [Template(SceneWorld.DefaultCamera, SceneWorld.CameraJson("DefaultCamera")), Template(SceneWorld.StageCamera, SceneWorld.CameraJson("StageCamera"))],
            rows, new PresentationOptions { Graphics = graphics });
        // The templates name their components by type, so the types are registered before the
        // repository loads its default camera.
        SceneComponents.RegisterAll(world.World.World.ComponentTypes);
        var cameras = ServiceLocator.Add(CameraRepositoryFactory.Create(world.World.SystemObject));
        var main = cameras.Get(cameras.DefaultCameraHandle)!;
        CameraUtil.PushSystemOverrayCamera(main.UnityCamera);
        // The second push must not stack the UI camera again, as the check of the stack below
        // shows.
        CameraUtil.PushSystemOverrayCamera(main.UnityCamera);
        main.SetTransparent(false);
        var stage = cameras.Get(cameras.Add(SceneWorld.StageCamera, SystemLifeTime.AppEnd))!.UnityCamera;
        (stage.Depth, stage.Rect, stage.BackgroundColor) = (1, new Platform.Engine.Rect(0.5f, 0.5f, 0.5f, 0.5f), new Platform.Engine.Color(1, 0, 0, 1));

        Assert.Equal([world.Layers.GetCamera().UICamera!], main.UnityCamera.Stack);
        world.Step();

        // The default camera clears the whole screen to opaque black, its overlay (the UI camera) clears depth only,
        // then the deeper camera clears its own quarter to its colour.
        var clears = graphics.Commands.OfType<ClearCommand>().ToArray();
        Assert.Equal(3, clears.Length);
        Assert.Equal((new Color32(0, 0, 0, 255), new PixelRect(0, 0, 400, 300)), (clears[0].Colour!.Value, clears[0].Viewport));
        Assert.Equal((null, true), (clears[1].Colour, clears[1].Depth));
        // The rect is measured from the bottom left and the viewport from the top. The upper right
        // quarter therefore starts at x = 0.5 * 400 = 200 and y = 0, and measures 200 by 150.
        Assert.Equal((new Color32(255, 0, 0, 255), new PixelRect(200, 0, 200, 150)), (clears[2].Colour!.Value, clears[2].Viewport));
    }
}
