/*
 * Checks the helpers that turn a laid-out UI element into a screen rectangle, test a point against
 * it, and scale a screen point to the 0 to 1 range.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Objects;
using Platform.Engine.UI;
using Zorv.Presentation.Input;
using Zorv.Tests.Core;

namespace Zorv.Tests.Presentation.Input;

[Collection(KernelCollection.Name)]
public sealed class ScreenRectTests : IDisposable
{
    private readonly PresentationWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_rectangle_on_an_overlay_canvas_is_its_screen_rectangle_and_points_hit_it_inside()
    {
        var canvas = new EngineObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var button = new EngineObject("Button", typeof(RectTransform));
        button.Transform.SetParent(canvas.Transform, false);
        (button.RectTransform!.AnchoredPosition, button.RectTransform.SizeDelta) = (new Vector2(100, 50), new Vector2(200, 80));
        _world.Kernel.Step();

        // The canvas fills the 1280 x 720 screen; the button's centre sits 100, 50 from the screen's centre.
        Assert.Equal(new Rect(640, 370, 200, 80), button.RectTransform.GetScreenRect());
        // The rectangle spans x 640 to 840, so 700 is inside and 600 lies left of it.
        Assert.True(button.RectTransform.IsHitScreenRectAndPos(new Vector2(700, 400)));
        Assert.False(button.RectTransform.IsHitScreenRectAndPos(new Vector2(600, 400)));
        // 640 / 1280 and 180 / 720.
        Assert.Equal(new Vector2(0.5f, 0.25f), TouchUtil.ConvertNormalize(new Vector2(640, 180)));
    }
}
