using System.Numerics;
using Platform.Engine.Graphics;
using Platform.Engine.Rendering;
using Platform.SkeletalEngine;
using Zorv.Game.Battle.Actor;
using Zorv.Game.Battle.Resource;
using Zorv.Tests.Core;
using Zorv.Tests.Presentation;
using Zorv.Tests.Presentation.UI;

namespace Zorv.Tests.Game.Battle;

/// <summary>A shipped actor and effect drawn in a window and checked at pixels.</summary>
[Collection(KernelCollection.Name)]
public sealed class BattleStageWindowTests(BuiltBattleContent content) : IClassFixture<BuiltBattleContent>
{
    private const int W = TestWindow.Width, H = TestWindow.Height;

    /// <summary>Pixels of the region (screen points, y up) that look like <paramref name="match"/>.</summary>
    private static int Count(PixelImage frame, int x0, int y0, int x1, int y1, Func<Color32, bool> match)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (match(frame.GetPixel(x, H - 1 - y))) count++;
        return count;
    }

    private static bool Purple(Color32 c) => c.R > c.G + 30 && c.B > c.G + 30;

    /// <summary>The slash's pale steel blue, brighter in blue and green than anything of the boss.</summary>
    private static bool SteelBlue(Color32 c) => c.B > 220 && c.G > 190;

    [WindowFact]
    public void The_boss_fades_out_as_it_dies_and_a_slash_shows_only_while_its_movie_plays()
    {
        var window = TestWindow.Shared;
        using var graphics = new RaylibGraphicsBackend();
        using var stage = new StageWorld(presentation: new PresentationOptions { Graphics = graphics, Window = window });
        content.Serve(stage);
        new Platform.Engine.Objects.EngineObject("Camera").AddComponent<Camera>().BackgroundColor = new Platform.Engine.Color(0, 0, 0, 1); // clears each frame
        PixelImage? frame = null;
        PresentationSystem.Of(stage.Kernel.World).Renderer.FrameDrawn += g => frame = g.ReadPixels();
        stage.Canvas.ReferencePixelsPerUnit = 1; // the demo skeletons are authored in pixels
        stage.MotionConfig = BattleResource.LoadMotionConfig()!; // "dead" fades from 0.5 s over 0.2 s
        var effect = stage.AddEffect();
        var boss = stage.AddActor<UIBattleEnemy>(new Vector2(-80, -110), skeleton: BattleResource.LoadEnemySkeleton(3001));
        boss.PlayAnimation("idle", true, null);

        stage.Run(0.1f);
        // The boss's body sits 110 pixels above its root, left of the screen's middle.
        var body = Count(frame!, 50, 90, 110, 150, Purple);
        Assert.True(body > 1500, $"{body} purple pixels where the boss's body is");
        Assert.Equal(0, Count(frame!, 200, 60, 300, 180, SteelBlue));

        effect.PlayEffect(90, 0, UIBattleEffectLayer.Enemy, "eff_slash01");
        stage.Run(0.1f);
        var slash = Count(frame!, 160, 20, 320, 220, SteelBlue);
        Assert.True(slash > 200, $"{slash} steel-blue pixels of the slash");

        boss.PlayAnimation("dead", false, null);
        stage.Run(0.8f);
        Assert.Equal(0, Count(frame!, 0, 0, W / 2, H, Purple));
        Assert.Equal(0, Count(frame!, 160, 20, 320, 220, SteelBlue)); // the 0.4 s movie is over and its player off
    }
}
