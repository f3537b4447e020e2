/*
 * Tests the hit display of a battle panel: which digits, description, marker and movie each kind
 * of hit shows, and how the kind follows from the hit's flags. The constructor builds the panel by
 * hand from child objects, gives five kinds a digit table and calls Init last. Tests then pass
 * PanelParams to UpdateDisplay and read the children, using Shown for visibility and NumberText
 * for the digits. Digit sprites carry telling names, so a number shows which kind's table it came
 * from.
 */
using Platform.Engine.Objects;
using Platform.Engine.UI;
using Zorv.Game.Battle.Resource;
using Zorv.Game.Battle.UI;
using Zorv.Game.Movie;
using Zorv.Tests.Core;
using HitType = Zorv.Game.Battle.UI.UIBattleHitPanel.HitType;

namespace Zorv.Tests.Game.Battle;

[Collection(KernelCollection.Name)]
public sealed class HitPanelTests : IDisposable
{
    /// <summary>
    /// Supplies the two movies that the damage kinds play; the handle's load count is checked
    /// against the first path.
    /// </summary>
    private readonly BattlePanelWorld world = new(
    [
        BattlePanelWorld.Movie("Battle/H2MDEffect/Motion/eff_hit_0000010.h2md"),
        BattlePanelWorld.Movie("Battle/H2MDEffect/Motion/eff_hit_0000020.h2md"),
    ]);

    private readonly UIBattleHitPanel panel;

    /// <summary>
    /// The children have to be assigned before Init. Avoid and Recovery2 get no entry in the digit
    /// list, and DamageNormal gets no description sprite, so those cases can be tested.
    /// </summary>
    public HitPanelTests()
    {
        panel = world.Add<UIBattleHitPanel>("Hit");
        var number = world.Add<UINumberMagnitudeImage>("Number", panel.Transform);
        number.imageInstance = world.Add<Image>("Digit", number.Transform);
        number.numberImageParent = number.Transform;
        panel.numberMagnitudeImage = number;
        panel.hitDescriptionImage = world.Add<Image>("Description", panel.Transform);
        panel.hitAvoidGameObject = world.Add<Image>("Avoid", panel.Transform).EngineObject;
        panel.hitPlusWeakGameObject = world.Add<Image>("PlusWeak", panel.Transform).EngineObject;
        panel.nullableH2mdPlayer = world.Add<RawImage>("Movie", panel.Transform).EngineObject.AddComponent<H2MDUIPlayer>();
        // Each kind's digits are told apart by the name of their "1".
        panel.numberImageDataList = new[] { HitType.DamageNormal, HitType.DamageCritical, HitType.DamageCriticalWeak, HitType.DamageWeak, HitType.Recovery }
            .Select(type => new UIBattleHitPanel.HitSpriteData
            {
                hitType = type,
                numberImageData = Table(type.ToString()),
                nullableHitDescriptionSprite = type == HitType.DamageNormal ? null : world.Sprite("about " + type),
            }).ToList();
        panel.Init();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The list index is the digit. Only the sprite for 1 carries the style's name, so 10 in the
    /// Recovery table reads "Recovery0".
    /// </summary>
    private UINumberImageData Table(string style)
    {
        var data = new UINumberImageData();
        data.NumberSprites = Enumerable.Range(0, 10).Select(d => world.Sprite(d == 1 ? style : d.ToString())).ToList();
        return data;
    }

    private static bool Shown(EngineObject? o) => o is not null && o.ActiveSelf;

    /// <summary>
    /// The pool holds the lowest digit first, so the order is reversed to read the number from left
    /// to right. For 10 it holds "0" and then the named 1.
    /// </summary>
    private string NumberText() =>
        string.Concat(panel.numberMagnitudeImage!.PooledImages.ActiveItems.Reverse().Select(i => i.Sprite!.Name));

    /// <summary>
    /// DamageNormal has a movie of its own, the other three damage kinds share the second one, and
    /// Recovery plays none. The extra weak marker belongs to DamageCriticalWeak alone; a plain weak
    /// hit has only its description.
    /// </summary>
    [Theory]
    [InlineData(HitType.DamageNormal, "DamageNormal0", null, false, "eff_hit_0000010")]
    [InlineData(HitType.DamageCritical, "DamageCritical0", "about DamageCritical", false, "eff_hit_0000020")]
    [InlineData(HitType.DamageCriticalWeak, "DamageCriticalWeak0", "about DamageCriticalWeak", true, "eff_hit_0000020")]
    [InlineData(HitType.DamageWeak, "DamageWeak0", "about DamageWeak", false, "eff_hit_0000020")]
    [InlineData(HitType.Recovery, "Recovery0", "about Recovery", false, null)]
    public void Each_kind_of_hit_shows_its_digits_description_marker_and_movie(HitType type, string number, string? description, bool plusWeak, string? movie)
    {
        // hide has to be cleared explicitly, because params built without it leave the panel
        // hidden.
        panel.UpdateDisplay(new UIBattleHitPanel.PanelParams(type, 10) { hide = false });

        Assert.True(panel.EngineObject.ActiveSelf);
        Assert.Equal(number, NumberText());
        Assert.Equal(description, Shown(panel.hitDescriptionImage!.EngineObject) ? panel.hitDescriptionImage.Sprite!.Name : null);
        Assert.Equal((plusWeak, false), (Shown(panel.hitPlusWeakGameObject), Shown(panel.hitAvoidGameObject)));
        var player = panel.nullableH2mdPlayer!;
        // A hidden player reads as null, so a movie left over from an earlier hit wouldn't count
        // as shown.
        Assert.Equal(movie, Shown(player.EngineObject) ? player.H2MDAsset!.Name : null);
        Assert.Equal(movie is not null, player.IsPlaying);
    }

    [Fact]
    public void An_avoided_hit_shows_only_the_avoid_marker()
    {
        // Starts with the kind that shows the most parts, so the avoided hit has to switch off
        // digits, description and weak marker and not merely leave them unset.
        panel.UpdateDisplay(new UIBattleHitPanel.PanelParams(HitType.DamageCriticalWeak, 5) { hide = false });

        panel.UpdateDisplay(new UIBattleHitPanel.PanelParams(HitType.Avoid, 5) { hide = false });

        Assert.True(panel.EngineObject.ActiveSelf);
        Assert.Equal((true, false, false, false),
            (Shown(panel.hitAvoidGameObject), Shown(panel.hitPlusWeakGameObject), Shown(panel.hitDescriptionImage!.EngineObject), Shown(panel.numberMagnitudeImage!.EngineObject)));
    }

    [Fact]
    public void A_hidden_hit_or_a_kind_without_digits_hides_the_display()
    {
        panel.UpdateDisplay(new UIBattleHitPanel.PanelParams(HitType.DamageNormal, 1) { hide = false });
        // Here hide keeps its default, which is true, so the panel shown a moment ago is switched
        // off.
        panel.UpdateDisplay(new UIBattleHitPanel.PanelParams(HitType.DamageNormal, 1));
        Assert.False(panel.EngineObject.ActiveSelf);

        // Recovery2 has no digit table, so the panel stays hidden although hide is false.
        panel.UpdateDisplay(new UIBattleHitPanel.PanelParams(HitType.Recovery2, 1) { hide = false });
        Assert.False(panel.EngineObject.ActiveSelf);
    }

    [Fact]
    public void A_second_hit_plays_the_movie_again_from_its_start_and_it_advances_by_frames()
    {
        panel.UpdateDisplay(new UIBattleHitPanel.PanelParams(HitType.DamageNormal, 3) { hide = false });
        // Lets the first movie get well past its start, so the return to 0 after the second hit
        // means something.
        world.Step(24);
        var player = panel.nullableH2mdPlayer!;
        Assert.True(player.MovieFrame >= 3, $"frame {player.MovieFrame}");

        panel.UpdateDisplay(new UIBattleHitPanel.PanelParams(HitType.DamageNormal, 4) { hide = false });

        Assert.True(player.IsPlaying);
        // Read before any further frame, since a step would move the position on.
        Assert.Equal(0f, player.Current);
        // Two hits with the same movie leave the load count at 1, so the replay uses the movie
        // that is already loaded.
        Assert.Equal(1, BattleResource.GetHandleData("Battle/H2MDEffect/Motion/eff_hit_0000010.h2md")!.LoadCount);
    }

    /// <summary>
    /// Flags are ranked: critical first, then weak, cure and avoid, with DamageNormal when none is
    /// set. Weak also refines critical into DamageCriticalWeak. So weak with cure is DamageWeak,
    /// and cure with avoid is Recovery.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false, HitType.DamageCritical)]
    [InlineData(true, true, true, true, HitType.DamageCriticalWeak)]
    [InlineData(false, true, true, false, HitType.DamageWeak)]
    [InlineData(false, false, true, true, HitType.Recovery)]
    [InlineData(false, false, false, true, HitType.Avoid)]
    [InlineData(false, false, false, false, HitType.DamageNormal)]
    public void The_kind_of_a_hit_comes_from_its_flags(bool critical, bool weak, bool cure, bool avoid, HitType type) =>
        Assert.Equal(type, UIBattleHitPanel.HitTypeOf(critical, weak, cure, avoid));
}
