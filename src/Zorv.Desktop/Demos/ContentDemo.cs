using Platform.Engine;
using Platform.Engine.Rendering;
using Zorv.Core.Assets;

namespace Zorv.Desktop.Demos;

/// <summary>
/// Window demo "--demo content": one scene made only of content (content/Templates/Local/Demo/Content): a dialog whose
/// animator controller opens and closes it, a director blinking a light by a timeline named by address, a nine-slice
/// frame and a masked gray portrait from one sprite sheet, a text in a font asset, and a particle drawn between the
/// back and the front canvas.
/// </summary>
public static class ContentDemo
{
    public const int Width = 960, Height = 600;

    public const string Scene = "Local/Demo/Content/ContentDemo.scene";

    public static void Build(EngineWorld world, PresentationSystem system)
    {
        AddressableUtil.Initialize();
        world.Scenes.LoadSceneAsync(Scene);
    }
}
