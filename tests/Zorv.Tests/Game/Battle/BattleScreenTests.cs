using System.Numerics;
using Platform.Engine.Objects;
using Platform.SkeletalEngine;
using Zorv.Core.Hash;
using Zorv.Game.Adv;
using Zorv.Game.Battle;
using Zorv.Game.Battle.Resource;
using Zorv.Game.Battle.Screen;
using Zorv.Tests.Core;
using static Zorv.Tests.Game.Battle.BattleScreenWorld;

namespace Zorv.Tests.Game.Battle;

/// <summary>The shipped battle screen driven by page commands: what the page is called back with, and the stage.</summary>
[Collection(KernelCollection.Name)]
public sealed class BattleScreenTests(BuiltBattleContent content) : IClassFixture<BuiltBattleContent>, IDisposable
{
    private BattleScreenWorld? world;

    private BattleScreenWorld World => world ??= new BattleScreenWorld(content);

    public void Dispose() => world?.Dispose();

    private static string ExsitEvent => $"ChangeAppScene({HashUtils.Create("exsit")},)";

    [Fact]
    public void The_screen_starts_the_page_behind_its_cover_and_a_quest_calls_the_page_back_once()
    {
        var w = World;
        Assert.Same(w.Screen, UIBattle.Instance);
        Assert.True(w.Screen.LoadingRoot!.ActiveSelf);
        Assert.True(BattleEventSender.IsRegistered(w.Screen));
        Assert.True(BattleEventSender.IsRegistered(w.Hud));
        Assert.Equal((0f, 0f, 0f, 1f), w.Fades.ColorFade.Color);
        w.Run(0.1f);
        Assert.Contains("load " + PageUrl, w.View.Calls);

        w.StartQuest();
        w.Run(1);

        Assert.Equal(1, w.Restarts());
        Assert.True(w.Screen.IsInitialized);
        Assert.False(w.Screen.LoadingRoot.ActiveSelf);
        Assert.Equal(0, w.Screen.GameScreenDim!.Color.A);
        Assert.False(w.Screen.BattleEnemy!.EngineObject.ActiveSelf);
        Assert.NotNull(w.Screen.Background!.Image!.Texture);
        Assert.NotNull(w.Screen.BattlePlayer!.CustomSkin!.RuntimeAtlas);
    }

    [Fact]
    public void A_config_that_does_not_read_leaves_the_cover_up_and_the_page_waiting()
    {
        var w = World;
        w.StartQuest("{\"unityBattleQuality\":0}");
        w.Run(1);

        Assert.Equal(0, w.Restarts());
        Assert.True(w.Screen.LoadingRoot!.ActiveSelf);
        Assert.False(w.Screen.IsInitialized);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_replay_calls_the_page_back_at_its_start_and_when_the_enemy_has_entered(bool actorEnemy)
    {
        var w = World;
        w.Send("LoadViewerData", Characters(Player("p1")), Characters(Enemy("e1", actorEnemy)), 7, Config());
        w.Stage.Kernel.Step(2);
        Assert.Equal(actorEnemy ? 1 : 2, w.Restarts());

        w.Run(2);

        Assert.Equal(2, w.Restarts());
        Assert.Equal(BattleQuestType.Arena, w.Screen.QuestType);
        Assert.Equal(actorEnemy, w.Screen.BattleEnemy!.EngineObject.ActiveSelf);
        Assert.True(w.Hud.IsViewOnly);
    }

    [Fact]
    public void After_a_won_wave_an_enemy_list_without_an_actor_still_lets_the_page_go_on()
    {
        var w = World;
        w.StartQuest();
        w.Send("AdventEnemyList", Characters(Enemy("e1")));
        w.Run(2);
        Assert.Equal(2, w.Restarts());

        w.Send("WinWave");
        w.Send("AdventEnemyList", Characters(Enemy("e2", actor: false)));
        w.Run(1);

        Assert.Equal(3, w.Restarts());
        Assert.False(w.Screen.BattleEnemy!.EngineObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 0, "3001", false)]
    [InlineData(false, 0, "Hero_Normal", true)]
    [InlineData(false, 1, "Hero_Low", true)]
    public void A_boss_gets_its_own_skeleton_and_other_enemies_the_dressed_hero_of_the_quality(bool boss, int quality, string skeleton, bool dressed)
    {
        var w = World;
        w.StartQuest(Config(quality));
        w.Send("AdventEnemyList", Characters(Enemy("x", actor: false, boss: !boss), Enemy("e1", boss: boss), Enemy("e2", boss: !boss)));

        var enemy = w.Screen.BattleEnemy!;
        Assert.True(enemy.EngineObject.ActiveSelf);
        Assert.Same(BattleResource.GetHandleData(BattleResource.GetEnemySkeletonPath(skeleton))?.Asset, enemy.Skeleton.SkeletonDataAsset);
        Assert.Equal(dressed, enemy.CustomSkin!.RuntimeAtlas is not null);
        Assert.Equal(UIBattle.EnemyEntranceAnimation, enemy.CurrentAnimationName);
    }

    [Theory]
    [InlineData(1, "attack01", false, "unityBattleRestart(1)")]
    [InlineData(2, "attack01", false, "unityBattleRestart(2)")]
    [InlineData(1, "idle", true, null)]
    [InlineData(3, "attack01", false, null)]
    public void An_actor_animation_calls_the_page_back_with_its_side_at_its_cancel_point(int side, string animation, bool loop, string? call)
    {
        var w = World;
        w.StartQuest();
        w.Send("AdventEnemyList", Characters(Enemy("e1")));
        w.Run(2);
        var before = w.PageCalls.Count();

        w.Send("CharaSpineSetAnimation", side, animation, loop);
        w.Run(3);

        Assert.Equal(call is null ? [] : [call], w.PageCalls.Skip(before));
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 2f)]
    public void In_repeat_mode_actor_animations_run_at_the_repeat_speed_and_the_entrance_at_one(bool repeat, float speed)
    {
        var w = World;
        w.StartQuest(Config(repeat: repeat));
        w.Send("AdventEnemyList", Characters(Enemy("e1")));
        var battleSpeed = w.Screen.UnityConfig.BattleSpeed;
        Assert.Equal(battleSpeed, w.Screen.BattleEnemy!.Skeleton.AnimationState!.GetCurrent(0)!.TimeScale);

        w.Send("CharaSpineSetAnimation", 1, "attack01", false);

        Assert.Equal(battleSpeed * speed, w.Screen.BattlePlayer!.Skeleton.AnimationState!.GetCurrent(0)!.TimeScale);
    }

    [Fact]
    public void An_animation_while_a_continue_is_open_first_closes_it()
    {
        var w = World;
        w.StartQuest();
        w.Send("OpenContinueWindow", true, "闘石を1個使います");
        w.Run(1);
        Assert.True(w.Screen.IsContinue);
        Assert.Equal(1, w.Screen.GameScreenDim!.Color.A);

        w.Send("CharaSpineSetAnimation", 1, "attack01", false);
        Assert.Equal(w.Screen.MotionConfig.ContinueBGMotion, w.Screen.Background!.CurrentAnimationName);
        w.Run(1);

        Assert.False(w.Screen.IsContinue);
        Assert.Equal(0, w.Screen.GameScreenDim.Color.A);
        Assert.True(w.Screen.Background.KeepLoopMotion);
    }

    [Theory]
    [InlineData(false, "ReturnToNativeWidthLoadUrl(Success,http://game/next,)")]
    [InlineData(true, "ReturnToNative(Success,)")]
    public void Ending_the_battle_leaves_by_exsit_first_then_answers_the_host(bool replay, string answer)
    {
        var w = World;
        if (replay) w.Send("LoadViewerData", Characters(Player("p1")), Characters(Enemy("e1")), 7, Config());
        else w.StartQuest();

        w.Send("EndBattle", "http://game/next", 12);

        Assert.Equal([ExsitEvent, answer], w.Host);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8080/item.png")]
    [InlineData("http://127.0.0.1:8080/missing.png")]
    public void A_treasure_drops_and_the_page_goes_on_after_the_wait_even_without_its_image(string image)
    {
        var w = World;
        w.StartQuest();
        w.Run(0.5f);
        w.Send("TreasurePlay", 3, image);

        var drop = Assert.Single(w.Screen.ItemDrop!.Drops(3));
        Assert.Equal(image.Contains("missing") ? null : "item", drop.Image?.Texture?.Name);
        w.Run(w.Screen.UnityConfig.TreasurePlayWait - 0.1f);
        Assert.Equal(1, w.Restarts());
        w.Run(0.2f);
        Assert.Equal(2, w.Restarts());
    }

    [Fact]
    public void Scenarios_share_one_player_under_the_adv_root_and_name_the_user_safely()
    {
        const string scenario = """[[[{"id":1,"name":"%USERNAME%"}]],[["ようこそ",1,1,""]]]""";
        var w = World;
        w.StartQuest(Config(userName: "a\"b\\c"));

        w.Send("ScenarioPlay", scenario, "http://127.0.0.1:8080/p_:charaId:.png");
        var adv = w.Screen.BattleAdv!;
        Assert.Same(w.Screen.BattleAdv!.Transform.Parent, AdvRoot(w));
        Assert.Equal("a\"b\\c", adv.Model.Character.Get(1).Name);
        adv.OnClickSkipButton();
        w.Run(1);
        Assert.False(adv.EngineObject.ActiveSelf);
        Assert.Equal(2, w.Restarts());

        w.Send("ScenarioPlay", scenario, "");

        Assert.Same(adv, w.Screen.BattleAdv);
        Assert.True(adv.EngineObject.ActiveSelf);
        Assert.Single(AdvRoot(w).Children);
    }

    private static Transform AdvRoot(BattleScreenWorld w) => w.Root.Transform.Find("AdvRoot")!;

    [Fact]
    public void The_end_releases_the_page_the_commands_and_the_host_sounds()
    {
        var w = World;
        w.StartQuest();
        w.Screen.TerminateUI();
        w.Stage.Kernel.Step();

        Assert.Null(UIBattle.Instance);
        Assert.False(BattleEventSender.IsRegistered(w.Screen));
        Assert.True(w.View.IsClosed);
        Assert.Contains($"FadeOutForce {HashUtils.Create("ChangeImage")}", w.Fades.Calls);
        Assert.Null(BattleResource.GetHandleData(BattleResource.UnityConfigAddress));
    }

    [Fact]
    public void Development_builds_offer_the_battle_menu_in_the_launcher_while_the_screen_lives()
    {
        var w = World;
#if !DEVELOPMENT_BUILD
        Assert.Empty(w.Launcher.Entries);
#else
        var (name, entry) = Assert.Single(w.Launcher.Entries);
        Assert.Equal(UIBattle.DebugMenuName, name);
        Assert.Same(w.Screen, entry.Owner.Target);
        Assert.False(entry.IsDestory());

        w.Screen.TerminateUI();
        Assert.True(entry.IsDestory());
#endif
    }

    [Fact]
    public void Ending_a_screen_that_never_began_does_nothing()
    {
        var stage = new StageWorld();
        try
        {
            var o = new EngineObject("Battle");
            o.SetActive(false);
            var screen = o.AddComponent<UIBattle>();
            screen.TerminateUI();
            Assert.Null(UIBattle.Instance);
            Assert.Empty(stage.Kernel.Exceptions);
        }
        finally
        {
            stage.Dispose();
        }
    }

    [Fact]
    public void A_scripted_batch_from_the_page_plays_through_the_dispatcher()
    {
        var w = World;
        var batch = System.Text.Json.JsonSerializer.Serialize(new object[]
        {
            new { func_name = "LoadQuestData", arg_map = new { playerList = Characters(Player("p1")), settingObject = Quest, configObject = Config() } },
            new { func_name = "AdventEnemyList", arg_map = new { enemyList = Characters(Enemy("e1", boss: true)) } },
            new { func_name = "SoundPlay", arg_map = new { command = "se:battle_start" } },
            new { func_name = "MessageAdd", arg_map = new { message = "敵が現れた！" } },
        });

        BattleCommandBatch.Dispatch(new Dictionary<string, string> { ["json"] = batch });
        w.Run(2);

        Assert.Equal(2, w.Restarts());
        Assert.Contains("se:battle_start", w.Stage.Sound.Played);
        Assert.Equal("敵が現れた！\n", w.Hud.MessagePanel!.Text!.Value);
        Assert.Empty(w.Stage.Kernel.Exceptions);
    }

    [Theory]
    [InlineData(1920f, 1080f, 1024f, 768f, 1920f, 180f, 0f, -630f)]
    [InlineData(1920f, 1080f, 2560f, 1080f, 320f, 1080f, -1120f, 0f)]
    [InlineData(640f, 1136f, 1125f, 2436f, 640f, 124.9067f, 0f, -630.4533f)]
    public void Letterbox_bars_fill_what_the_reference_aspect_leaves(float rx, float ry, float w, float h, float width, float height, float x1, float y1)
    {
        var frame = BattleAspectFrame.Measure(new Vector2(rx, ry), w, h)!.Value;

        Near(new Vector2(width, height), frame.Size);
        Near(new Vector2(x1, y1), new Vector2(frame.Position1.X, frame.Position1.Y));
        Near(new Vector2(-x1, -y1), new Vector2(frame.Position2.X, frame.Position2.Y));
        Assert.Equal(0, frame.Position1.Z);
    }

    [Fact]
    public void A_screen_of_the_reference_aspect_gets_no_bars() => Assert.Null(BattleAspectFrame.Measure(new Vector2(640, 1136), 1280, 2272));

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
