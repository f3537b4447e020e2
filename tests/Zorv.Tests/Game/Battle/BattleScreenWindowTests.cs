/*
 * Draws the battle screen in the shared test window and judges it by counting black and other
 * pixels. A BattleScreenWorld runs on the real graphics backend while a renderer callback keeps
 * the newest frame. That frame is examined twice: under the loading cover, and again once a quest
 * and an enemy list have been sent and the stage has had time to appear.
 */
using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Zorv.Tests.Core;
using Zorv.Tests.Presentation;
using Zorv.Tests.Presentation.UI;
using static Zorv.Tests.Game.Battle.BattleScreenWorld;

namespace Zorv.Tests.Game.Battle;

/// <summary>The shipped battle screen drawn in a window and checked at pixels.</summary>
[Collection(KernelCollection.Name)]
public sealed class BattleScreenWindowTests(BuiltBattleContent content) : IClassFixture<BuiltBattleContent>
{
    private const int W = TestWindow.Width, H = TestWindow.Height;

    // The development build's debug buttons take the top rows.
    private const int Top = 24;

    /// <summary>
    /// Column x1 is excluded, so a strip from 0 to 80 holds exactly 80 * (H - Top) pixels.
    /// </summary>
    private static int Count(PixelImage frame, int x0, int x1, Func<Color32, bool> match)
    {
        var count = 0;
        for (var y = Top; y < H; y++)
            for (var x = x0; x < x1; x++)
                if (match(frame.GetPixel(x, y))) count++;
        return count;
    }

    private static bool Black(Color32 c) => c.R < 8 && c.G < 8 && c.B < 8;

    [WindowFact]
    public void The_stage_comes_up_from_black_between_the_bars_that_keep_its_aspect()
    {
        var window = TestWindow.Shared;
        using var graphics = new RaylibGraphicsBackend();
        using var w = new BattleScreenWorld(content, presentation: new PresentationOptions { Graphics = graphics, Window = window });
        new EngineObject("Camera").AddComponent<Camera>().BackgroundColor = new Platform.Engine.Color(0, 0, 0, 1);
        PixelImage? frame = null;
        // Each drawn frame replaces the one before, so a check sees the last frame of the
        // preceding Run; before any Run it is still null.
        PresentationSystem.Of(w.Stage.Kernel.World).Renderer.FrameDrawn += g => frame = g.ReadPixels();
        w.Run(0.1f);
        Assert.True(Count(frame!, 0, W, c => !Black(c)) < W * H / 50, "the loading cover is black but for its text");

        w.StartQuest();
        w.Send("AdventEnemyList", Characters(Enemy("e1")));
        w.Run(1.5f);

        // 640 reference units of 1515 across a 320-pixel window: the stage is the middle 135 pixels.
        Assert.Equal((H - Top) * 80, Count(frame!, 0, 80, Black));
        Assert.Equal((H - Top) * 80, Count(frame!, W - 80, W, Black));
        // The stage spans roughly x 92 to 227, so columns 100 to 220 and both 80-pixel strips keep
        // clear of its blended edges.
        Assert.True(Count(frame!, 100, 220, c => !Black(c)) > 120 * (H - Top) * 9 / 10, "the stage fills the middle");
    }
}
