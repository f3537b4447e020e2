/*
 * Drives one battle character panel through a BattleHudWorld and checks what its gauges, icons,
 * texts, hit numbers and animations show. A test takes a panel from world.Panel(), fills it with a
 * record through ShowDisplay, sends commands such as CharaSetCurrentHp or CharaShowHit, and then
 * reads the widgets, the parsed parameters or world.Warnings. Animations and fades move only while
 * world.Step runs frames, so the frame counts between command and check are part of what is
 * tested. Show is the short path for tests that need only the status part after one frame.
 */
using Platform.Engine.Animations;
using Platform.Engine.UI;
using Zorv.Game.Battle.UI;
using Zorv.Tests.Core;
using HitType = Zorv.Game.Battle.UI.UIBattleHitPanel.HitType;

namespace Zorv.Tests.Game.Battle;

/// <summary>A character panel from its template, driven by the battle view's commands and stepped by frames.</summary>
[Collection(KernelCollection.Name)]
public sealed class CharacterPanelTests : IDisposable
{
    /// <summary>
    /// Width of a gauge at ratio 1. Expected widths are a ratio times this, so 19% is 0.19 * 128 =
    /// 24.32.
    /// </summary>
    private const float GaugeWidth = 128;

    /// <summary>
    /// xUnit builds a new instance of the class for each theory row and fact, so warnings and
    /// panels from one case can't reach the next.
    /// </summary>
    private readonly BattleHudWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Takes raw JSON members without the surrounding braces and hands them to
    /// BattleHudWorld.Record. Members left out take the record's defaults, for example HP 100/100
    /// and a full CP of 30.
    /// </summary>
    private UIBattleCharacterStatusPanel Show(string members)
    {
        var panel = world.Panel();
        panel.ShowDisplay(BattleHudWorld.Record(members), null, resetBuffDisplay: false);
        world.Step();
        return panel.statusPanel!;
    }

    private static float Width(Image image) => image.RectTransform.SizeDelta.X;

    /// <summary>
    /// The ratio is cut to whole percents: 1/3 becomes 33%, so the width is 42.24 and not 42.67.
    /// 50% is still middle and 51% is high. HP above the maximum is not clamped, so 150/100 gives a
    /// width of 192. A maximum of 0 gives an empty gauge, but the character lives because its
    /// current HP is 50. The last row has 30 digits, too many for long or decimal, and is exactly
    /// one half.
    /// </summary>
    [Theory]
    [InlineData("19", "100", "gauge_hp_low", 0.19f, false)]
    [InlineData("1", "3", "gauge_hp_middle", 0.33f, false)]
    [InlineData("50", "100", "gauge_hp_middle", 0.5f, false)]
    [InlineData("51", "100", "gauge_hp_high", 0.51f, false)]
    [InlineData("150", "100", "gauge_hp_high", 1.5f, false)]
    [InlineData("0", "100", "gauge_hp_low", 0f, true)]
    [InlineData("-5", "100", "gauge_hp_low", 0f, true)]
    [InlineData("50", "0", "gauge_hp_low", 0f, false)]
    [InlineData("123456789012345678901234567890", "246913578024691357802469135780", "gauge_hp_middle", 0.5f, false)]
    public void The_HP_gauge_takes_its_sprite_and_width_from_whole_percents_and_empty_HP_greys_the_panel(string current, string max, string sprite, float ratio, bool dead)
    {
        // CP is set to its full 30, because an enabled CP gauge short of full greys the portrait
        // by itself and would spoil the 0 expected for living characters.
        var status = Show($"\"_currentHp\":\"{current}\",\"_hp\":\"{max}\",\"_currentCp\":30");
        var gauge = status.hpPanel!.gaugeImage!;

        Assert.Equal(sprite, gauge.Sprite!.Name);
        Assert.Equal(ratio * GaugeWidth, Width(gauge), 3);
        // Death greys the portrait and the gauges fully, while a CP gauge that is not full greys
        // only to 0.6.
        Assert.Equal(dead ? 1f : 0f, status.nullableBackgroundGrayScaleParent!.grayPower);
        Assert.Equal(dead ? 1f : 0f, status.nullableGaugeGrayScaleParent!.grayPower);
        Assert.Equal(!dead, status.panelParams!.isSurvive);
    }

    /// <summary>
    /// The shield counts as up only with a positive value, a positive maximum and HP above 0. The
    /// last row keeps its gauge at half width although HP 0 hides the number and the icon.
    /// </summary>
    [Theory]
    [InlineData("50", "100", "100", true, 0.5f)]
    [InlineData("50", "0", "100", false, 0f)]
    [InlineData("0", "100", "100", false, 0f)]
    [InlineData("50", "100", "0", false, 0.5f)]
    public void A_shield_shows_its_number_and_icon_in_place_of_the_HP_number_while_it_is_up(string current, string max, string hp, bool shown, float ratio)
    {
        var status = Show($"\"_shield\":\"{current}\",\"_maxShield\":\"{max}\",\"_currentHp\":\"{hp}\"");

        Assert.Equal(shown, status.shieldPanel!.shieldNumberImage!.EngineObject.ActiveSelf);
        Assert.Equal(!shown, status.hpPanel!.hpNumberImage!.EngineObject.ActiveSelf);
        Assert.Equal(ratio * GaugeWidth, Width(status.shieldPanel.gaugeImage!), 3);
        // No status effect command was sent, so this entry comes from the shield values alone.
        Assert.Equal(shown ? [ClientBuffIds.Shield] : [], status.buffPanel!.currentBuffDatas.Select(d => d.type));
    }

    /// <summary>
    /// Unlike HP, CP is clamped: 40/30 stops at full width and -5/30 at zero. 29/30 is still gray
    /// at 0.6, since only a full gauge clears it. 0/0 has no width yet counts as full, so it is not
    /// gray. With the gauge disabled, 10/30 greys nothing, and the null ratio means that the CP
    /// panel is inactive.
    /// </summary>
    [Theory]
    [InlineData(true, 30, 30, 1f, 0f)]
    [InlineData(true, 29, 30, 29f / 30, 0.6f)]
    [InlineData(true, 40, 30, 1f, 0f)]
    [InlineData(true, -5, 30, 0f, 0.6f)]
    [InlineData(true, 0, 0, 0f, 0f)]
    [InlineData(false, 10, 30, null, 0f)]
    public void The_CP_gauge_fills_up_to_full_width_and_the_portrait_stays_half_gray_until_it_is_full(bool enabled, long current, long cp, float? ratio, float gray)
    {
        var status = Show($"\"_enableCpGauge\":{(enabled ? "true" : "false")},\"_currentCp\":{current},\"_cp\":{cp}");

        Assert.Equal(ratio is not null, status.cpPanel!.EngineObject.ActiveSelf);
        if (ratio is { } r) Assert.Equal(r * GaugeWidth, Width(status.cpPanel.gaugeImage!), 3);
        Assert.Equal(gray, status.nullableBackgroundGrayScaleParent!.grayPower);
        // The gauge background follows the enable flag and not the amount of CP.
        Assert.Equal(enabled ? "bg_hpcp" : "bg_hp", status.gaugeBgPanel!.image!.Sprite!.Name);
    }

    /// <summary>
    /// Id 1 has a sprite of its own for no element, while the unknown id 9 shows nothing.
    /// </summary>
    [Theory]
    [InlineData(2, "element_power")]
    [InlineData(3, "element_technique")]
    [InlineData(4, "element_heart")]
    [InlineData(1, "element_none")]
    [InlineData(9, null)]
    public void The_element_mark_follows_the_record_s_element(int element, string? sprite)
    {
        var image = Show($"\"_mElementId\":{element}").elementPanel!.image!;

        // An inactive image reads as null here, so a leftover sprite on a hidden image doesn't
        // count as shown.
        Assert.Equal(sprite, image.EngineObject.ActiveSelf ? image.Sprite?.Name : null);
    }

    /// <summary>
    /// Follows unreadable numbers along three paths: a command after a good value, a first record
    /// with no good value before it, and a hit.
    /// </summary>
    [Fact]
    public void HP_texts_that_do_not_parse_keep_the_last_good_value_and_are_logged_once()
    {
        var panel = world.Panel();
        panel.ShowDisplay(BattleHudWorld.Record("\"_currentHp\":\"40\""), null, false);
        var status = panel.statusPanel!;

        // A page that sends a JSON number instead of text gives "1E+20".
        panel.CharaSetCurrentHp("1E+20", false);
        // More commands follow the bad HP text on purpose: if a later update logged it again, the
        // Assert.Single below would fail.
        panel.CharaSetCurrentCp(5);
        panel.CharaSetCurrentShield("x", "100");
        world.Step();

        // The earlier 40 stays in force, so the character lives and the gauge is 0.4 * 128 = 51.2
        // wide.
        Assert.Equal(40, (int)status.panelParams!.CurrentHpValue);
        Assert.True(panel.isSurvive);
        Assert.Equal(0.4f * GaugeWidth, Width(status.hpPanel!.gaugeImage!), 3);
        Assert.Single(world.Warnings, w => w.Contains("\"1E+20\""));
        Assert.Single(world.Warnings, w => w.Contains("CurrentShield: \"x\""));
        // The debug text shows the text as received, even though the parsed value is still 40.
        Assert.Contains("CurrentHp/Hp:1E+20/100", panel.dummyText!.Value);

        // A new panel has no earlier value to fall back on, so the unreadable HP becomes 0 and the
        // character counts as dead.
        var fresh = world.Panel();
        fresh.ShowDisplay(BattleHudWorld.Record("\"_currentHp\":1e20"), null, false);
        Assert.Equal(0, (int)fresh.statusPanel!.panelParams!.CurrentHpValue);
        Assert.False(fresh.isSurvive);

        // A readable "0" is taken as usual after a refused text, so keeping the old value doesn't
        // block a real death.
        panel.CharaSetCurrentHp("0", false);
        Assert.False(panel.isSurvive);
        Assert.Equal(1f, status.nullableGaugeGrayScaleParent!.grayPower);

        // A hit doesn't fall back to an earlier number: an unreadable one is shown as 0 and
        // logged.
        panel.CharaShowHit("1E+20", "", false, false, false, false);
        Assert.Equal(0, (int)panel.panelParams!.hitParams.number);
        Assert.Contains(world.Warnings, w => w.Contains("hit value \"1E+20\""));
    }

    [Fact]
    public void Status_effects_keep_their_order_update_in_place_show_levels_and_arrows_and_go_with_level_0()
    {
        var panel = world.Panel();
        panel.ShowDisplay(BattleHudWorld.Record(), null, false);
        // Describes the active icons in display order, as "sprite" or "sprite(arrow level)". The
        // bracket appears only when the arrow is active.
        string Icons() => string.Join(" ", panel.statusPanel!.buffPanel!.buffIcons.Where(i => i.EngineObject.ActiveSelf).Select(i =>
            i.buffIcon!.Sprite!.Name + (i.arrowIcon!.EngineObject.ActiveSelf ? $"({i.arrowIcon.Sprite!.Name} {i.levelNumber!.showingNumber})" : "")));

        // The sign of the level picks the arrow and the number shows its size up to 99, so -3
        // gives "arrow_down 3" and 150 gives "arrow_up 99". With false as the last argument
        // neither is shown.
        panel.CharaSetStatusEffect(1, -3, true);
        panel.CharaSetStatusEffect(2, 150, true);
        panel.CharaSetStatusEffect(3, 1, false);
        Assert.Equal("buff_attack(arrow_down 3) buff_defense(arrow_up 99) buff_speed", Icons());

        // int.MinValue has no positive counterpart in int, so a plain negation would overflow; 99
        // is expected. Type 1 also has to stay first and not move to the end.
        panel.CharaSetStatusEffect(1, int.MinValue, true);
        panel.CharaSetStatusEffect(77, 2, false);
        Assert.Equal("buff_attack(arrow_down 99) buff_defense(arrow_up 99) buff_speed", Icons());
        Assert.Contains("Unable to load buff icon type:77", world.Warnings);

        // Level 0 removes the effect, and the shield icon joins behind those that remain.
        panel.CharaSetStatusEffect(1, 0, true);
        panel.CharaSetCurrentShield("10", "10");
        Assert.Equal("buff_defense(arrow_up 99) buff_speed buff_shield", Icons());

        // The reset drops effects set by commands. The default record has no shield, so that icon
        // goes too.
        panel.ShowDisplay(BattleHudWorld.Record(), null, resetBuffDisplay: true);
        Assert.Equal("", Icons());
    }

    /// <summary>
    /// Kind and animation are chosen separately. Critical wins over avoid in both, and cure wins
    /// over avoid for the kind, but the row with cure and avoid still plays "hit-avoid". Weakness
    /// changes the kind and not the animation, so a weak hit plays "hit-damage-normal".
    /// </summary>
    [Theory]
    [InlineData(true, true, false, false, HitType.DamageCriticalWeak, "hit-damage-critical")]
    [InlineData(true, false, false, true, HitType.DamageCritical, "hit-damage-critical")]
    [InlineData(false, true, false, false, HitType.DamageWeak, "hit-damage-normal")]
    [InlineData(false, false, true, true, HitType.Recovery, "hit-avoid")]
    [InlineData(false, false, false, true, HitType.Avoid, "hit-avoid")]
    [InlineData(false, false, true, false, HitType.Recovery, "hit-recovery")]
    [InlineData(false, false, false, false, HitType.DamageNormal, "hit-damage-normal")]
    public void A_hit_shows_its_kind_of_number_and_plays_its_animation(bool critical, bool weak, bool cure, bool avoid, HitType type, string state)
    {
        var panel = world.Panel();
        panel.ShowDisplay(BattleHudWorld.Record(), null, false);

        // The second argument is the same in every row, so the differing animation states can come
        // only from the four flags.
        panel.CharaShowHit("1234", "damage-point-critical_", critical, weak, cure, avoid);
        world.Step(3);

        Assert.Equal((type, 1234, false), (panel.panelParams!.hitParams.hitType, (int)panel.panelParams.hitParams.number, panel.panelParams.hitParams.hide));
        Assert.True(panel.hitPanel!.EngineObject.ActiveSelf);
        Assert.Equal(state, panel.hitAnimation!.GetCurrentAnimatorStateInfo().Name);
        Assert.True(panel.hitAnimation.GetComponent<CanvasGroup>()!.Alpha > 0.4f);
        // After 93 frames in all the number has faded out again without any further command.
        world.Step(90);
        Assert.Equal(0f, panel.hitAnimation.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void The_CP_setting_mark_comes_in_and_a_second_enable_takes_it_away_as_disable_does()
    {
        var panel = world.Panel();
        panel.ShowDisplay(BattleHudWorld.Record(), null, false);
        var blow = panel.specialBlowPanel!;
        var image = blow.GetComponent<Image>()!;
        // The mark must stay invisible while frames pass before the first command.
        world.Step(10);
        Assert.Equal(0f, image.Color.A);

        panel.CharaSetCpSetting(true);
        world.Step(20);
        Assert.Equal(("special-blow-in", true, 1f), (blow.animator!.GetCurrentAnimatorStateInfo().Name, blow.animator.GetBool("isPlaying"), image.Color.A));

        // A repeated true works as a toggle, so a caller that sends it twice hides the mark.
        panel.CharaSetCpSetting(true);
        world.Step(20);
        Assert.Equal(("special-blow-hide", false, 0f), (blow.animator.GetCurrentAnimatorStateInfo().Name, blow.animator.GetBool("isPlaying"), image.Color.A));

        // Both commands arrive before any frame runs, and the later one has to win.
        panel.CharaSetCpSetting(true);
        panel.CharaSetCpSetting(false);
        world.Step(20);
        Assert.Equal(0f, image.Color.A);
    }

    [Fact]
    public void The_acting_highlight_pulses_while_the_character_acts_and_the_CP_full_glow_fades_over_a_fifth_of_a_second()
    {
        var panel = world.Panel();
        panel.ShowDisplay(BattleHudWorld.Record("\"_currentCp\":30"), null, false);
        var status = panel.statusPanel!;
        var highlight = status.nullableAttackAnimController!.GetComponent<Image>()!;

        panel.CharaAction(true);
        // ToList runs the 48 steps once. Left lazy, Min and Max would each walk the sequence and
        // step the world again.
        var alphas = Enumerable.Range(0, 48).Select(_ => { world.Step(); return highlight.Color.A; }).ToList();
        Assert.True(alphas.Min() < 0.5f && alphas.Max() > 0.9f, string.Join(",", alphas));
        panel.CharaAction(false);
        world.Step(2);
        Assert.Equal(0f, highlight.Color.A);

        var glow = status.nullableCpMaxH2mdPanel!.h2mdImage!;
        // The gauge object turns on at once, while the glow needs frames: 6 land inside the fade
        // and 12 more take it past the end.
        panel.SetCpGaugeMaxEffect(true);
        Assert.True(status.cpPanel!.maxGaugeGameObject!.ActiveSelf);
        world.Step(6);
        Assert.InRange(glow.Color.A, 0.3f, 0.7f);
        world.Step(12);
        Assert.Equal(1f, glow.Color.A);

        // Death switches the full-gauge object off at once, before the effect itself is told to
        // stop.
        panel.CharaSetCurrentHp("0", false);
        Assert.False(status.cpPanel.maxGaugeGameObject.ActiveSelf);
        panel.SetCpGaugeMaxEffect(false);
        world.Step(15);
        Assert.Equal(0f, glow.Color.A);
    }

    [Fact]
    public void An_image_event_shows_its_image_and_plays_its_clip_and_one_without_a_clip_stands_still()
    {
        var panel = world.Panel();
        panel.ShowDisplay(BattleHudWorld.Record(), null, false);

        var item = panel.ImageEventShow("ev01")!;
        world.Step(30);

        Assert.Equal(("ev01", panel.imageEventPanel!.Transform), (item.EngineObject.Name, item.Transform.Parent));
        Assert.Equal("Battle/ImageEvent/ev01.png", item.rawImage!.Texture!.Name);
        Assert.Equal(new System.Numerics.Vector2(96, 96), item.rawImage.RectTransform.SizeDelta);
        Assert.True(item.animator!.Enabled);
        Assert.Equal("image-event-ev01", item.animator.GetCurrentAnimatorStateInfo().Name);
        // The clip alone moves the image, so a raised position after 30 frames shows that it is
        // playing and not just selected.
        Assert.True(item.rawImage.RectTransform.AnchoredPosition.Y > 0, "the clip moves the image");

        // ev02 still returns an item, but with its animator off, its image hidden and a warning
        // that names it.
        var still = panel.ImageEventShow("ev02")!;
        world.Step();
        Assert.False(still.animator!.Enabled);
        Assert.False(still.rawImage!.EngineObject.ActiveSelf);
        Assert.Contains(world.Warnings, w => w.Contains("ev02"));
    }

    [Fact]
    public void A_skill_effect_plays_from_its_start_every_time_and_a_missing_one_is_logged()
    {
        var panel = world.Panel();
        panel.ShowDisplay(BattleHudWorld.Record(), null, false);
        var player = panel.skillFxPanel!.h2mdPlayer!;
        Assert.False(player.EngineObject.ActiveSelf);

        panel.SkillEffectPlay(4);
        world.Step(20);
        Assert.True(player.MovieFrame > 0);
        // The same effect is started while it is running. The check comes before any step, because
        // a frame would move Current on from 0.
        panel.SkillEffectPlay(4);
        Assert.Equal((0f, true, true), (player.Current, player.IsPlaying, player.EngineObject.ActiveSelf));

        panel.SkillEffectPlay(9);
        Assert.Contains("Unable to show skill effect effectType:9", world.Warnings);
    }

    [Fact]
    public void The_character_s_web_image_shows_when_it_arrives_unless_the_panel_moved_on_to_another_character()
    {
        // Keeps the answer callbacks, so the test decides when and in which order the downloads
        // finish.
        var requests = new List<(string Path, Action<Platform.Engine.Rendering.Texture2D> Answer)>();
        var panel = world.Panel(getWebTexture: (path, answer) => requests.Add((path, answer)));
        var image = panel.statusPanel!.nullableCharacterImage!;
        // 3 * 2 pixels of 4 bytes each make the 24 bytes; the odd size is recognised in SizeDelta
        // below.
        var texture = Platform.Engine.Rendering.Texture2D.Create(3, 2, new byte[24]);

        panel.ShowDisplay(BattleHudWorld.Record("\"_imagePath\":\"http://cdn.test/a.png\""), null, false);
        // An HP update redraws the panel but must not ask for the same image again.
        panel.CharaSetCurrentHp("50", false);
        Assert.Equal(["http://cdn.test/a.png"], requests.Select(r => r.Path));
        panel.ShowDisplay(BattleHudWorld.Record("\"_key\":\"p2\",\"_imagePath\":\"http://cdn.test/b.png\""), null, false);

        // The first answer comes after the panel moved on to p2, so it must be dropped and not
        // shown on the wrong character.
        requests[0].Answer(texture);
        Assert.False(image.EngineObject.ActiveSelf);
        requests[1].Answer(texture);
        Assert.Equal((true, "http://cdn.test/b.png"), (image.EngineObject.ActiveSelf, panel.statusPanel.ShowingCharacterImagePath));
        Assert.Equal(new System.Numerics.Vector2(3, 2), image.RectTransform.SizeDelta);

        // An empty path hides the image. Going back to b.png shows it at once with no third
        // request.
        panel.ShowDisplay(BattleHudWorld.Record("\"_imagePath\":\"\""), null, false);
        Assert.False(image.EngineObject.ActiveSelf);
        panel.ShowDisplay(BattleHudWorld.Record("\"_imagePath\":\"http://cdn.test/b.png\""), null, false);
        Assert.True(image.EngineObject.ActiveSelf);
        Assert.Equal(2, requests.Count);

        // A redraw from stored values keeps the loader.
        panel.OnLateValidate();
        panel.ShowDisplay(BattleHudWorld.Record("\"_imagePath\":\"http://cdn.test/c.png\""), null, false);
        Assert.Equal("http://cdn.test/c.png", requests[^1].Path);
    }

    [Fact]
    public void The_debug_text_lists_the_status_parameters_and_a_tap_hands_the_record_to_the_callback()
    {
        var tapped = new List<string>();
        var panel = world.Panel(onClick: record => tapped.Add(record.Key));
        // A tap before any record has nothing to hand over, so the callback stays silent.
        panel.OnTapPanel();
        Assert.Empty(tapped);

        panel.ShowDisplay(BattleHudWorld.Record("\"_mCharaSkinId\":3,\"_imagePath\":\"u\",\"_currentCp\":7"), "501", false);
        // Goes through the Button and not OnTapPanel, so the click wiring is covered as well.
        panel.GetComponent<Button>()!.OnClick.Invoke();

        Assert.Equal(["p1"], tapped);
        Assert.Equal("key:p1\nCurrentHp/Hp:100/100\nCurrentShield/Shield:0/0\nCurrentCp/Cp:7/30\nLevel:12\nMElementId:2(enum:Power)\n"
            + "ImagePath:u\nImageBase:1001\nuseSkin:True\nH2mdId:501\n", panel.dummyText!.Value);
        // The text follows a command at once, without a frame in between.
        panel.CharaSetCurrentCp(9);
        Assert.Contains("CurrentCp/Cp:9/30\n", panel.dummyText.Value);
    }
}
