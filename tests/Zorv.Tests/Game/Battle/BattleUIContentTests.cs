/*
 * Runs the hit display and the character background panel from their real templates, with the
 * movies replaced by generated ones. The manifest's entries and those movies are loaded into a
 * BattlePanelWorld, the component types are registered, and FromTemplate then places a prefab
 * under the world's canvas. Each test initializes its panel, updates it and steps frames, since
 * movie progress shows only after stepping.
 */
using System.Numerics;
using System.Text.Json;
using Platform.Assets.Bundles;
using Platform.Engine.Objects;
using Platform.Engine.Templates;
using Platform.Engine.UI;
using Zorv.Core.Assets;
using Zorv.Game.Battle.UI;
using Zorv.Game.Movie;
using Zorv.Tests.Core;
using HitType = Zorv.Game.Battle.UI.UIBattleHitPanel.HitType;

namespace Zorv.Tests.Game.Battle;

/// <summary>The battle UI content as its manifest ships it: the hit display and the panel background made from their templates and stepped by frames.</summary>
[Collection(KernelCollection.Name)]
public sealed class BattleUIContentTests : IDisposable
{
    /// <summary>
    /// Both hit movies are served, so choosing the wrong one would show up as a wrong asset name
    /// rather than as a failed load.
    /// </summary>
    private readonly BattlePanelWorld world = new(
    [
        .. ManifestAssets(),
        BattlePanelWorld.Movie("Battle/H2MDEffect/Motion/eff_hit_0000010.h2md", frames: 5),
        BattlePanelWorld.Movie("Battle/H2MDEffect/Motion/eff_hit_0000020.h2md", frames: 5),
        BattlePanelWorld.Movie("Battle/Icon/CharaH2MD/1001/battle_chara.h2md"),
    ]);

    /// <summary>
    /// Runs after the world field is built and before any test body, so the types are known by the
    /// time a template is instantiated.
    /// </summary>
    public BattleUIContentTests()
    {
        BattleUIComponents.RegisterAll(world.World.ComponentTypes);
        world.World.ComponentTypes.Register<H2MDUIPlayer>();
    }

    public void Dispose() => world.Dispose();

    /// <summary>Every entry of content/Battle/UI/assets.json, built in.</summary>
    private static IEnumerable<ContentAsset> ManifestAssets()
    {
        var folder = Path.Combine(BattleAssetWorld.ContentRoot(), "Battle", "UI");
        using var manifest = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "assets.json")));
        // ToList reads everything while the manifest document is still open; a lazy sequence would
        // be enumerated after its disposal and throw.
        return manifest.RootElement.GetProperty("assets").EnumerateArray().Select(a => new ContentAsset(
            a.GetProperty("address").GetString()!, a.GetProperty("type").GetString()!, "battle_ui",
            File.ReadAllBytes(Path.Combine(folder, a.GetProperty("file").GetString()!)), [])).ToList();
    }

    /// <summary>
    /// A failed load throws with the address and the loader's own exception, which a plain null
    /// would hide.
    /// </summary>
    private T FromTemplate<T>(string address) where T : class
    {
        var template = AddressableUtil.LoadAsset<Template>(address, out var handle) ?? throw new InvalidOperationException($"{address}: {handle.OperationException}");
        return template.Instantiate(world.Canvas.Transform).GetComponent<T>()!;
    }

    /// <summary>
    /// Lists the sprite names of the active children in child order. Inactive ones are skipped, so
    /// images not in use for the current number do not count.
    /// </summary>
    private static string Drawn(UINumberMagnitudeImage number) =>
        string.Join(" ", number.numberImageParent!.Children.Where(c => c.EngineObject.ActiveSelf).Select(c => c.EngineObject.GetComponent<Image>()!.Sprite!.Name));

    [Fact]
    public void The_hit_display_shows_a_weak_critical_hit_in_units_plays_its_movie_to_the_end_and_then_shows_a_recovery()
    {
        var hit = FromTemplate<UIBattleHitPanel>("Battle/UI/Hit/UIBattleHitPanel.prefab");
        hit.Init();
        var player = hit.nullableH2mdPlayer!;
        // Init leaves the movie player switched off; the update below is what turns it on.
        Assert.False(player.EngineObject.ActiveSelf);

        hit.UpdateDisplay(new UIBattleHitPanel.PanelParams(HitType.DamageCriticalWeak, 123_456_789) { hide = false });

        // 123,456,789 is 1.23456789 units of 100,000,000. The display keeps four decimals and cuts
        // the rest, giving 1.2345, where rounding would have ended in 6.
        Assert.Equal("orange_1 orange_point orange_2 orange_3 orange_4 orange_unit8", Drawn(hit.numberMagnitudeImage!));
        Assert.Equal("critical", hit.hitDescriptionImage!.Sprite!.Name);
        Assert.True(hit.hitPlusWeakGameObject!.ActiveSelf);
        Assert.Equal(("eff_hit_0000020", true), (player.H2MDAsset!.Name, player.IsPlaying));
        // After 15 steps the five-frame movie is under way; the 30 more below carry it past its
        // end, and it must stop rather than loop.
        world.Step(15);
        Assert.True(player.IsPlaying && player.MovieFrame > 0, $"frame {player.MovieFrame}");
        world.Step(30);
        Assert.False(player.IsPlaying);

        hit.UpdateDisplay(new UIBattleHitPanel.PanelParams(HitType.Recovery, 1200) { hide = false });
        world.Step();

        // 1200 is small enough to be written out in full, with a comma and no unit. The same panel
        // is reused, so this also shows that the sixth image, the weak mark and the movie of the
        // earlier hit are gone.
        Assert.Equal("green_1 green_comma green_2 green_0 green_0", Drawn(hit.numberMagnitudeImage!));
        Assert.Equal("recovery", hit.hitDescriptionImage.Sprite!.Name);
        Assert.False(hit.hitPlusWeakGameObject.ActiveSelf);
        Assert.False(player.IsPlaying);
        Assert.Equal(new Vector2(30, 48), hit.numberMagnitudeImage!.numberImageParent!.GetChild(0).EngineObject.RectTransform!.SizeDelta);
    }

    [Fact]
    public void The_panel_background_masks_its_portrait_movie_plays_it_greys_it_and_stops_it_for_the_dead()
    {
        var panel = FromTemplate<UIBattleCharacterBgPanel>("Battle/UI/Panel/UIBattleCharacterBgPanel.prefab");
        var gray = panel.GetComponent<UIImageGrayScaleParent>()!;
        panel.Init(1, isSupport: false);
        // Init alone keeps the panel hidden; it appears with the first UpdateDisplay.
        Assert.False(panel.EngineObject.ActiveSelf);

        panel.UpdateDisplay(ElementType.Technique, "1001", "1001", useSkin: false, isDead: false);
        world.Step(12);

        Assert.True(panel.EngineObject.ActiveSelf);
        Assert.Equal(("frame_green", "highlight"), (panel.image!.Sprite!.Name, panel.highlightImage!.Sprite!.Name));
        var movie = panel.h2mdImage!;
        Assert.Equal("Battle/UI/Panel/Mask.png", movie.nullableMaskTexture!.Name);
        // The movie image draws with a material of its own, separate from the one the grey-scale
        // parent holds, so the mask and the grey level have to be checked on that material.
        Assert.NotSame(gray.Material, movie.image!.Material);
        Assert.Equal(1f, movie.image.Material!.GetFloat(UIImageGrayScale.MaskPowerString));
        Assert.True(panel.h2mdPlayer!.IsPlaying && panel.h2mdPlayer.MovieFrame > 0);
        // The still portrait is off while the movie stands in for it.
        Assert.False(panel.charaRawImage!.EngineObject.ActiveSelf);

        gray.SetGray();
        panel.UpdateDisplay(ElementType.Technique, "1001", "1001", useSkin: false, isDead: true);
        // Read after the update for the dead, so the comparison below proves that 12 more steps do
        // not move the movie on.
        var frame = panel.h2mdPlayer.MovieFrame;
        world.Step(12);

        // The grey set on the parent must reach the movie's separate material, and must survive
        // the update that follows it.
        Assert.Equal(1f, movie.image.Material.GetFloat(UIImageGrayScale.GrayPowerString));
        Assert.Equal((false, frame), (panel.h2mdPlayer.IsPlaying, panel.h2mdPlayer.MovieFrame));

        // Initializing the same panel again as a support swaps both frame and mask; the support
        // frame is used instead of one chosen by element.
        panel.Init(4, isSupport: true);
        panel.UpdateDisplay(ElementType.Power, "1001", "1001", useSkin: false, isDead: false);
        Assert.Equal(("frame_support", "Battle/UI/Panel/SupportMask.png"), (panel.image.Sprite!.Name, movie.nullableMaskTexture!.Name));
    }
}
