using Platform.Engine;
using Platform.Engine.UI;
using Platform.SkeletalEngine;
using Zorv.Game.Battle.Resource;
using Zorv.Tests.Core;

namespace Zorv.Tests.Debug;

/// <summary>The enemy skeleton viewer of the battle debug panel, made from its content and driven by mouse and keyboard.</summary>
[Collection(KernelCollection.Name)]
public sealed class BattleDebugViewTests : IDisposable
{
    private static readonly Color Red = new(1, 0, 0, 1);

    private readonly BattleDebugViewWorld world = new();

    public void Dispose() => world.Dispose();

    private UISkeletonRenderer Renderer => world.Find<UISkeletonRenderer>("DebugCharacter");

    private Text Log => world.Find<Text>("LogMessage");

    private Dropdown Motions => world.Find<Dropdown>("MotionDropdown");

    private string[] Options => Motions.Options.Select(o => o.Text).ToArray();

    private (string? Name, bool Loop) Playing =>
        Renderer.AnimationState?.GetCurrent(0) is { } entry ? (entry.Animation.Name, entry.Loop) : (null, false);

    /// <summary>Opens the menu, types the id into the emptied input and presses the load button.</summary>
    private void Load(string input)
    {
        if (!world.Object("DebugMenu").ActiveSelf) world.Click("ShowDebugMenuButton");
        world.Click("InputAssetId");
        while (world.Find<InputField>("InputAssetId").Value.Length > 0)
        {
            world.Input.SetKey(Platform.Engine.Input.Key.Backspace, true);
            world.Step();
            world.Input.SetKey(Platform.Engine.Input.Key.Backspace, false);
            world.Step();
        }
        world.Type(input);
        world.Click("UpdateAssetButton");
    }

#if DEVELOPMENT_BUILD
    [Fact]
    public void A_good_id_replaces_the_skeleton_lists_its_animations_in_order_and_loops_the_first()
    {
        var expected = BattleDebugViewWorld.AnimationNames("3001");
        Assert.True(expected.Length > 2);
        Assert.Null(Renderer.SkeletonDataAsset);

        Load("3001");

        Assert.Same(BattleResource.LoadEnemySkeleton(3001), Renderer.SkeletonDataAsset);
        Assert.Equal(expected, Options);
        Assert.Equal((expected[0], true), Playing);
        Assert.Equal((expected[0] + "再生された", Color.White), (Log.Value, Log.Color));
        Assert.Equal(expected[0], world.Find<Text>("Label").Value);
        world.Click("ShowDebugPageButton");
        world.Step(30);
        Assert.True(Renderer.AnimationState!.GetCurrent(0)!.TrackTime > 0.4f);

        world.Click("MotionDropdown");
        world.Click(Motions.Template!.GetChild(3).EngineObject);

        Assert.Equal((expected[2], true), Playing);
        Assert.Equal(expected[2] + "再生された", Log.Value);
        Assert.Empty(world.Errors);
    }

    [Theory]
    [InlineData("abc", "Cannot parse assetId to integer.")]
    [InlineData("", "Cannot parse assetId to integer.")]
    [InlineData("12345678901", "Cannot parse assetId to integer.")]
    [InlineData("9999", "Cannot load asset id:9999")]
    [InlineData("-3001", "Cannot load asset id:-3001")]
    public void A_bad_id_is_logged_in_red_and_leaves_the_skeleton_and_its_list_as_they_were(string input, string message)
    {
        Load("3001");
        var asset = Renderer.SkeletonDataAsset;
        var options = Options;

        Load(input);

        Assert.Equal((message, Red), (Log.Value, Log.Color));
        Assert.Same(asset, Renderer.SkeletonDataAsset);
        Assert.Equal(options, Options);
        Assert.Equal((options[0], true), Playing);
    }

    [Fact]
    public void Skeleton_data_without_animations_empties_the_list_and_says_so_instead_of_failing()
    {
        Load("3001");
        Load(BattleDebugViewWorld.WithoutAnimations.ToString());

        Assert.Same(BattleResource.LoadEnemySkeleton(BattleDebugViewWorld.WithoutAnimations), Renderer.SkeletonDataAsset);
        Assert.Empty(Options);
        Assert.Equal(($"No animation in asset id:{BattleDebugViewWorld.WithoutAnimations}", Red), (Log.Value, Log.Color));
        Assert.Empty(world.Errors);
    }

    [Theory]
    [InlineData("ShowDebugPageButton", "SkeletonDebugPage", "Spineデバッグ表示", "Spineデバッグ非表示")]
    [InlineData("ShowDebugMenuButton", "DebugMenu", "パネル表示", "パネル非表示")]
    public void A_toggle_button_flips_its_panel_and_its_text_names_what_the_next_press_does(string button, string panel, string show, string hide)
    {
        world.Step(3);
        Assert.True(world.Root != null);
        var text = world.Find<Text>(button + "Text");
        Assert.Equal((false, show), (world.Object(panel).ActiveSelf, text.Value));

        world.Click(button);
        Assert.Equal((true, hide), (world.Object(panel).ActiveSelf, text.Value));

        world.Click(button);
        Assert.Equal((false, show), (world.Object(panel).ActiveSelf, text.Value));
    }
#else
    [Fact]
    public void A_release_build_destroys_the_panel_when_it_starts()
    {
        world.Step();
        Assert.True(world.Root == null);
    }
#endif
}
