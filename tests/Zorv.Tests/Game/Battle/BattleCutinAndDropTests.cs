/*
 * Drives skill cut-ins and item drops on a simulated stage, stepping its clock to check what is
 * visible, when callbacks fire and how many loads stay counted. Cut-ins are started directly or by
 * the page command, which goes through the static event sender and answers through the web view.
 * Drops are instantiated from a template per rarity and reused from a pool. Movies, template and
 * missing addresses are chosen so that both the normal path and the failure path run.
 */
using Platform.Engine.Objects;
using Zorv.Game.Battle;
using Zorv.Game.Battle.Actor;
using Zorv.Game.Battle.Effect;
using Zorv.Game.Battle.Resource;
using Zorv.Game.Movie;
using Zorv.Game.WebView;
using Zorv.Tests.Game.WebView;
using Zorv.Tests.Core;
using Zorv.Tests.Core.Assets;
using Zorv.Tests.Game.Movie;
using static Zorv.Game.Battle.Effect.UIBattleSkillCutin;

namespace Zorv.Tests.Game.Battle;

[Collection(KernelCollection.Name)]
public sealed class BattleCutinAndDropTests : IDisposable
{
    /// <summary>
    /// The folder name 12 is the image id that the tests pass to PlaySkillCutin.
    /// </summary>
    private const string Cutin = "Battle/SkillCutin/12/skillcutin.h2md";

    // The drop movie on the root's raw image, the item on a child's.
    private const string DropTemplate = """
        {"objects":[{"id":1,"name":"Drop","transform":{"id":2,"rect":{}},"components":[
          {"id":3,"type":"Zorv.Game.Battle.Effect.UIBattleItemDropEffect",
           "fields":{"H2MDPlayer":{"ref":5},"Image":{"ref":7},"AnimationTarget":{"ref":2},"AnimationX":30,"AnimationDuration":0.5}},
          {"id":4,"type":"Platform.Engine.UI.RawImage"},
          {"id":5,"type":"Zorv.Game.Movie.H2MDUIPlayer","fields":{"playOnLoad":true,"stopOnDisable":true}}],
          "children":[{"name":"Item","transform":{"id":6,"rect":{}},"components":[{"id":7,"type":"Platform.Engine.UI.RawImage"}]}]}]}
        """;

    /// <summary>
    /// Pack(10) lasts 1 s and Pack(5) 0.5 s, which the step lengths in the tests depend on. Only
    /// cut-in 12 and drop rarity 3 have assets here, so id 99 and rarity 6 exercise the missing
    /// case.
    /// </summary>
    private readonly StageWorld stage = new(
    [
        new(Cutin, H2MDAsset.AssetType, "battle", TestMovie.Pack(10), []), // 1 s
        new("Battle/H2MDEffect/ItemDrop/3.h2md", H2MDAsset.AssetType, "battle", TestMovie.Pack(5), []),
        AssetWorld.Template("Battle/Animation/ItemDrop/3/ItemObject.prefab", DropTemplate),
    ]);

    public BattleCutinAndDropTests()
    {
        // The drop template names its components by type string, so these types must be registered
        // before a test instantiates it.
        BattleActorComponents.RegisterAll(stage.Kernel.World.ComponentTypes);
        stage.Kernel.World.ComponentTypes.Register<H2MDUIPlayer>();
    }

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// Builds a cut-in with its movie player and blue effect, both starting switched off. The
    /// cut-in's own object is activated last, after its two references are set, so that anything it
    /// does on activation finds them.
    /// </summary>
    private UIBattleSkillCutin AddCutin(out EngineObject blue)
    {
        var player = stage.NewUI("CutinPlayer");
        player.SetActive(false);
        player.AddComponent<Platform.Engine.UI.RawImage>();
        var movie = player.AddComponent<H2MDUIPlayer>();
        movie.StopOnDisable = true;
        blue = stage.NewUI("Blue");
        blue.SetActive(false);
        var o = stage.NewUI("Cutin");
        o.SetActive(false);
        var cutin = o.AddComponent<UIBattleSkillCutin>();
        (cutin.SkillCutinPlayer, cutin.BlueEffect) = (movie, blue);
        o.SetActive(true);
        return cutin;
    }

    /// <summary>
    /// The movie lasts 1 s, so its last half second starts at 0.5 s. The checks fall at 0.45 s
    /// (still hidden), 0.55 s (shown only for CutinAndAnimation without low quality) and 1.05 s
    /// (finished and hidden again).
    /// </summary>
    [Theory]
    [InlineData(CutinType.CutinAndAnimation, false, true)]
    [InlineData(CutinType.CutinOnly, false, false)]
    [InlineData(CutinType.CutinAndAnimation, true, false)]
    public void The_blue_effect_comes_for_the_last_half_second_of_a_cut_in_before_an_animation(CutinType type, bool lowQuality, bool blueShown)
    {
        stage.IsLowQuality = lowQuality;
        var cutin = AddCutin(out var blue);
        var finished = 0;

        cutin.PlaySkillCutin(type, "12", () => finished++);
        stage.Run(0.45f);
        Assert.False(blue.ActiveSelf);
        stage.Run(0.1f);
        Assert.Equal(blueShown, blue.ActiveSelf);
        // One load is held while the movie plays, whether or not the blue effect shows; it must be
        // back to zero after the end.
        Assert.Equal(1, BattleResource.GetHandleData(Cutin)!.LoadCount);

        stage.Run(0.5f);
        Assert.Equal(1, finished);
        Assert.False(blue.ActiveSelf);
        Assert.Equal(0, BattleResource.GetHandleData(Cutin)!.LoadCount);
    }

    [Fact]
    public void A_missing_cut_in_ends_at_once_and_leaves_nothing_counted()
    {
        var cutin = AddCutin(out _);
        var finished = 0;

        cutin.PlaySkillCutin(CutinType.CutinAndAnimation, "99", () => finished++);

        Assert.Equal(1, finished);
        // The handle entry itself remains after the failed load; only its count has to return to
        // zero.
        Assert.Equal(0, BattleResource.GetHandleData("Battle/SkillCutin/99/skillcutin.h2md")!.LoadCount);
    }

    [Fact]
    public void The_page_command_calls_the_page_back_once_a_missing_cut_in_has_ended()
    {
        var view = new FakeWebView();
        // ViewFactory is static, so the previous one is kept and put back in the finally block, or
        // later tests would receive this fake view.
        var factory = InAppWebView.ViewFactory;
        InAppWebView.ViewFactory = () => view;
        try
        {
            BattleJavaScript.SetWebViewWrapper(WebViewWrapper.Create(null, "http://127.0.0.1:1/", "unity-web-view", false, false, 1, 1, null, 0));
            // The cut-in is not passed to anything: the command below has to find it by its
            // registration.
            AddCutin(out _);

            BattleEventSender.Call("SkillCutInPlay", new Dictionary<string, string> { ["type"] = "101", ["cutinImageId"] = "99" });
            stage.Run(0.02f);

            Assert.Equal(["unityBattleRestart()"], view.Evaluations.Select(e => e.Script));
        }
        finally
        {
            BattleJavaScript.Release();
            InAppWebView.ViewFactory = factory;
        }
    }

    [Fact]
    public void A_drop_shows_the_item_plays_its_movie_drifts_and_goes_back_to_its_rarity_pool()
    {
        var drop = stage.NewUI("ItemDrop").AddComponent<UIBattleItemDrop>();
        var item = BattleResource.LoadScreenEffectTexture("flash");

        // The first drop creates the object from the rarity 3 template.
        drop.PlayEffect(item, 3);
        var shown = Assert.Single(drop.Drops(3));
        Assert.Same(item, shown.Image!.Texture);
        Assert.True(shown.H2MDPlayer!.IsPlaying);
        stage.Run(0.6f); // the 0.5 s movie, then it switches its object off
        // The template sets AnimationX to 30, so the drift may go either way but not beyond 30;
        // the next check requires that it moved at all.
        Assert.InRange(shown.Transform.LocalPosition.X, -30, 30);
        Assert.NotEqual(0, shown.Transform.LocalPosition.X);
        Assert.False(shown.EngineObject.ActiveSelf);

        drop.PlayEffect(null, 3);
        // The finished drop is taken again instead of a second one being made, and the template's
        // load count stays at one.
        Assert.Same(shown, Assert.Single(drop.Drops(3)));
        Assert.Equal(1, BattleResource.GetHandleData(BattleResource.GetItemDropPrefabAddress(3))!.LoadCount);
    }

    [Fact]
    public void A_rarity_without_a_drop_template_is_logged_and_shows_nothing()
    {
        var drop = stage.NewUI("ItemDrop").AddComponent<UIBattleItemDrop>();

        // Rarity 6 has no template on the stage, so the failure must end in a log entry and an
        // empty pool, not an exception.
        drop.PlayEffect(null, 6);

        Assert.Empty(drop.Drops(6));
        Assert.Contains("ItemDrop : [Battle/Animation/ItemDrop/6/ItemObject.prefab] is not found", stage.Errors);
    }
}
