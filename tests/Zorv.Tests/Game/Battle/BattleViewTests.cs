/*
 * Drives the battle HUD from both ends: commands are sent as the battle page would send them, taps
 * are made on the view, and the recorded page calls, host calls, sounds, dialogs and warnings are
 * compared. Most tests begin with StartQuest, which fills both character rows and runs past the
 * tap guard, while the replay test loads viewer data instead. Recordings pile up over a test, so
 * many tests note a count first and compare what was added after it. A kernel step usually comes
 * between an action and the check of its page call.
 */
using Platform.Engine.Logging;
using Zorv.Core.Hash;
using Zorv.Game.Battle;
using Zorv.Game.Battle.View;
using Zorv.Presentation.UI;
using Zorv.Tests.Core;
using static Zorv.Presentation.Sound.NativeSoundTag;
using static Zorv.Tests.Game.Battle.BattleScreenWorld;

namespace Zorv.Tests.Game.Battle;

/// <summary>The shipped battle HUD: its commands, its taps with their guard, and the continue dialogs.</summary>
[Collection(KernelCollection.Name)]
public sealed class BattleViewTests(BuiltBattleContent content) : IClassFixture<BuiltBattleContent>, IDisposable
{
    private BattleScreenWorld? world;

    /// <summary>
    /// Built on first use from the shared built content, so each test gets a fresh screen and pays
    /// for it when it first touches World or Hud.
    /// </summary>
    private BattleScreenWorld World => world ??= new BattleScreenWorld(content);

    private UIBattleView Hud => World.Hud;

    /// <summary>
    /// Goes through the field, because the property would build a world just to dispose it.
    /// </summary>
    public void Dispose() => world?.Dispose();

    /// <summary>A quest with players p1 and p2 (p2 also an enemy key) against e1 and a fallen e2, past the tap guard of the start.</summary>
    private BattleScreenWorld StartQuest()
    {
        // The key "dup" is put in both rows on purpose, for the lookup test, and e2 starts with 0
        // HP so that it counts as fallen.
        var w = World;
        w.Send("LoadQuestData", Characters(Player("p1"), Player("p2", actor: false), Player("dup", actor: false)), Quest, Config());
        w.Send("AdventEnemyList", Characters(Enemy("e1"), Enemy("e2", actor: false, hp: "0"), Enemy("dup", actor: false)));
        // The guard lasts one second, so 1.1 s makes the first tap of a test count.
        w.Run(1.1f);
        return w;
    }

    /// <summary>
    /// Evaluated again on each enumeration, so a count taken before a command and a Skip after it
    /// isolate the warnings that the command added.
    /// </summary>
    private IEnumerable<string> Warnings => World.Stage.Kernel.Log.Where(e => e.Type == LogType.Warning).Select(e => e.Message);

    [Fact]
    public void Either_tap_stamp_guards_every_tap_for_a_second_of_engine_time()
    {
        var w = StartQuest();
        var before = w.PageCalls.Count();

        // The first tap at 0 s passes and blocks the second one and the menu tap, although the
        // menu is another button.
        Hud.OnTapAuto();
        Hud.OnTapAuto();
        Hud.OnTapMenu();
        // At 0.9 s the menu tap is still refused, and at 1.1 s it passes and starts a new second.
        // The panel tap at 2.2 s then passes too, which gives three page calls from six taps.
        w.Run(0.9f);
        Hud.OnTapMenu();
        w.Run(0.2f);
        Hud.OnTapMenu();
        w.Run(1.1f);
        Hud.OnTapCharacterPanel(Hud.GetNullableCharacterPanel("p1")!.panelParams!.CharacterLogData);
        w.Stage.Kernel.Step();

        Assert.Equal(["toggleAutoCpButton()", "openMenuWindow()", "charaToggleCpSettingButton(\"p1\")"], w.PageCalls.Skip(before));
    }

    /// <summary>
    /// The setting answer names a character that has no panel, which shows that the guard is lifted
    /// even when the command finds nobody to update.
    /// </summary>
    [Theory]
    [InlineData("CharaSetCpSetting", "nobody", true)]
    [InlineData("OpenMenuWindow", 3)]
    public void The_page_answer_to_a_menu_or_panel_tap_lifts_the_guard_at_once(string answer, params object[] values)
    {
        var w = StartQuest();
        // No engine time runs between the two menu taps, so the second can pass only because the
        // answer lifted the guard.
        Hud.OnTapMenu();
        w.Send(answer, values);
        Hud.OnTapMenu();
        w.Stage.Kernel.Step();

        Assert.Equal(2, w.PageCalls.Count(c => c == "openMenuWindow()"));
    }

    /// <summary>
    /// A null warning means the command must stay silent. Otherwise the text is the prefix with the
    /// key added to it, and for DamagePlay and CharaAction that prefix does not name the command.
    /// </summary>
    [Theory]
    [InlineData("CharaSetCurrentHp", "CharaSetCurrentHp Character not found key:", "50", false)]
    [InlineData("CharaSetCurrentCp", "CharaSetCurrentCp Character not found key:", 3)]
    [InlineData("CharaSetCpEffect", "CharaSetCpEffect Character not found key:", true)]
    [InlineData("CharaSetCpSetting", "CharaSetCpSetting Character not found key:", true)]
    [InlineData("DamagePlay", "Character not found key:", "10", "normal", false, false, false, false)]
    [InlineData("CharaAction", "Character not found key:", true)]
    [InlineData("CharaSetStatusEffect", null, 3, 1, true)]
    [InlineData("CharaSetCurrentShield", null, "5", "10")]
    public void A_command_for_a_character_without_a_panel_logs_its_warning_or_nothing(string command, string? warning, params object[] rest)
    {
        StartQuest();
        var before = Warnings.Count();

        // The character key is the first argument of each of these commands, so it is placed
        // before the values of the row.
        World.Send(command, ["ghost", .. rest]);

        Assert.Equal(warning is null ? [] : [warning + "ghost"], Warnings.Skip(before));
    }

    [Fact]
    public void Panels_are_found_in_the_player_row_first_then_the_enemy_row()
    {
        StartQuest();
        // "dup" has a panel in each row and the player's one wins, while e1 is found because the
        // search goes on to the enemy row.
        Assert.Same(Hud.PlayerGroupPanel!.characterPanelDictionary["dup"], Hud.GetNullableCharacterPanel("dup"));
        Assert.Same(Hud.EnemyGroupPanel!.characterPanelDictionary["e1"], Hud.GetNullableCharacterPanel("e1"));
        Assert.Null(Hud.GetNullableCharacterPanel("ghost"));
    }

    /// <summary>
    /// The sound depends on the type text of the hit: weak gives "week", critical gives "kyusyo",
    /// and a normal hit plays nothing.
    /// </summary>
    [Theory]
    [InlineData("damage-point-weak_", "week")]
    [InlineData("damage-point-critical_", "kyusyo")]
    [InlineData("damage-point-normal_", null)]
    public void A_hit_plays_the_sound_of_its_type_with_or_without_a_panel(string type, string? sound)
    {
        var w = StartQuest();
        // Sounds from the start of the quest would otherwise be counted as sounds of the hits.
        w.Stage.Sound.Played.Clear();

        w.Send("DamagePlay", "ghost", "10", type, false, false, false, false);
        // The same hit goes once to a key without a panel and once to e1, so a type that has a
        // sound must be heard twice.
        w.Send("DamagePlay", "e1", "10", type, false, false, false, false);

        Assert.Equal(sound is null ? [] : [SE(sound), SE(sound)], w.Stage.Sound.Played);
    }

    [Fact]
    public void An_image_event_under_a_used_id_replaces_the_shown_one_and_hiding_removes_it()
    {
        var w = StartQuest();
        w.Send("ImageEventShow", 7, "ev01", "p1");
        // Kept so that the replaced object can be checked once the dictionary no longer holds it.
        var first = Hud.ImageEvents[7];
        w.Send("ImageEventShow", 7, "ev01", "e1");
        // The replaced object is checked after a step, which gives the engine a frame to finish
        // removing it.
        w.Stage.Kernel.Step();

        // The reference itself is still set. The engine object's own equality reports a destroyed
        // object as null, so the check uses == and not Assert.Null.
        Assert.True(first == null);
        var second = Assert.Single(Hud.ImageEvents).Value;
        Assert.True(second != null);

        w.Send("ImageEventHide", 7);
        // Hiding an id that is not shown must do nothing.
        w.Send("ImageEventHide", 8);
        w.Stage.Kernel.Step();
        Assert.Empty(Hud.ImageEvents);
        Assert.True(second == null);
    }

    /// <summary>
    /// The key is either a side, "1" for the players and "2" for the enemies, or a character key.
    /// Side "2" yields e1 and dup but not e2, which has 0 HP, and an unknown key plays nothing.
    /// </summary>
    [Theory]
    [InlineData("2", new[] { "e1", "dup" })]
    [InlineData("1", new[] { "p1", "p2", "dup" })]
    [InlineData("p2", new[] { "p2" })]
    [InlineData("ghost", new string[0])]
    public void A_skill_effect_plays_on_the_living_panels_of_a_side_or_on_one_character(string key, string[] shown)
    {
        StartQuest();

        World.Send("SkillEffectPlay", key, 4);

        // An effect counts as playing when its movie player's object is active, and both rows are
        // searched so that an effect on the wrong side would show up.
        var playing = Hud.PlayerGroupPanel!.characterPanelDictionary.Concat(Hud.EnemyGroupPanel!.characterPanelDictionary)
            .Where(p => p.Value.skillFxPanel!.h2mdPlayer!.EngineObject.ActiveSelf).Select(p => p.Key);
        Assert.Equal(shown.Order(), playing.Distinct().Order());
        Assert.DoesNotContain(Hud.EnemyGroupPanel.characterPanelDictionary["e2"], Hud.EnemyGroupPanel.characterPanelDictionary.Values.Where(p => p.skillFxPanel!.h2mdPlayer!.EngineObject.ActiveSelf));
    }

    [Fact]
    public void The_message_keeps_its_last_two_lines_and_lays_one_line_out_as_two()
    {
        var w = StartQuest();
        var text = Hud.MessagePanel!.Text!;

        w.Send("MessageAdd", "一行目");
        // A single line is followed by a line break, so the text takes up two lines of height from
        // the start.
        Assert.Equal("一行目\n", text.Value);
        Assert.True(text.EngineObject.ActiveSelf);
        w.Send("MessageAdd", "二行目");
        w.Send("MessageAdd", "三行目");
        Assert.Equal("二行目\n三行目", text.Value);

        // Clearing hides the text and also forgets the old lines, so the next message is laid out
        // as a first line again.
        w.Send("MessageClear");
        Assert.False(text.EngineObject.ActiveSelf);
        w.Send("MessageAdd", "四行目");
        Assert.Equal("四行目\n", text.Value);
    }

    /// <summary>
    /// The dialog recorder writes kind, title, message, decision text and cancel text in one
    /// string, so these two constants enclose the message of each expected confirm dialog.
    /// </summary>
    private static readonly string Confirm = $"Confirm {UIBattleView.DialogTitle}/";
    private static readonly string Yes = $"/{UIBattleView.DecisionText}/{UIBattleView.CancelText}";

    [Fact]
    public void Cancelling_a_reconfirm_dialog_reopens_the_first_and_only_a_reconfirm_decision_reaches_the_page()
    {
        var w = StartQuest();
        var before = w.PageCalls.Count();
        w.Send("OpenContinueWindow", true, "闘石を1個使います");
        // The first dialog asks to continue. Decision opens the reconfirm dialog with the cost
        // text, and Cancel there returns to the first. Cancel on the first opens the retire
        // reconfirm, and cancelling that returns to the first again. That is five dialogs so far
        // and nothing sent to the page.
        w.Dialogs.Answer(UIDialogResult.Decision);
        w.Dialogs.Answer(UIDialogResult.Cancel);
        w.Dialogs.Answer(UIDialogResult.Cancel);
        w.Dialogs.Answer(UIDialogResult.Cancel);
        w.Stage.Kernel.Step();
        Assert.Empty(w.PageCalls.Skip(before));

        // Cancel opens the retire reconfirm a second time, as the sixth dialog, and deciding there
        // sends the one page call.
        w.Dialogs.Answer(UIDialogResult.Cancel);
        w.Dialogs.Answer(UIDialogResult.Decision);
        w.Stage.Kernel.Step();

        Assert.Equal([
            Confirm + UIBattleView.ContinueMessage + Yes, Confirm + "闘石を1個使います" + Yes,
            Confirm + UIBattleView.ContinueMessage + Yes, Confirm + UIBattleView.RetireMessage + Yes,
            Confirm + UIBattleView.ContinueMessage + Yes, Confirm + UIBattleView.RetireMessage + Yes,
        ], w.Dialogs.Calls);
        Assert.Equal(["executeRetire()"], w.PageCalls.Skip(before));
    }

    [Fact]
    public void A_continue_decision_in_the_reconfirm_dialog_asks_the_page_to_continue()
    {
        var w = StartQuest();
        w.Send("OpenContinueWindow", true, "闘石を1個使います");
        w.Dialogs.Answer(UIDialogResult.Decision);
        w.Dialogs.Answer(UIDialogResult.Decision);
        w.Stage.Kernel.Step();

        Assert.Equal("executeContinue()", w.PageCalls.Last());
    }

    /// <summary>
    /// The flag false means the battle cannot continue, both when the window opens and when a
    /// continue attempt completes.
    /// </summary>
    [Theory]
    [InlineData("OpenContinueWindow", false)]
    [InlineData("CompleteContinue", false)]
    public void An_alert_that_cannot_go_on_retires_when_it_closes(string command, bool flag)
    {
        var w = StartQuest();
        w.Send(command, flag, "闘石が足りません");
        // An alert has no cancel button, so its record ends with an empty cancel text after the
        // last slash.
        Assert.Equal([$"Alert {UIBattleView.DialogTitle}/闘石が足りません/{UIBattleView.DecisionText}/"], w.Dialogs.Calls);

        // Closing the alert retires even with a Cancel result, because there is nothing else to
        // choose.
        w.Dialogs.Answer(UIDialogResult.Cancel);
        w.Stage.Kernel.Step();

        Assert.Equal("executeRetire()", w.PageCalls.Last());
    }

    [Fact]
    public void A_successful_continue_opens_no_dialog()
    {
        var w = StartQuest();
        w.Send("CompleteContinue", true, "");
        Assert.Empty(w.Dialogs.Calls);
    }

    [Fact]
    public void The_menu_shows_the_area_and_rewards_and_its_buttons_reach_the_page()
    {
        var w = StartQuest();
        var menu = Hud.MenuPanel!;
        w.Send("OpenMenuWindow", 4);
        Assert.True(menu.EngineObject.ActiveSelf);
        Assert.Equal(("始まりの森", 4), (menu.Params.areaName, menu.Params.acquiredRewardCount));

        // Cancel and retire each send their own page call. The menu is opened again in between, so
        // that retire is pressed on an open menu and must close it too.
        menu.OnTapCancelButton();
        w.Send("OpenMenuWindow", 5);
        menu.OnTapRetireButton();
        w.Stage.Kernel.Step();

        Assert.False(menu.EngineObject.ActiveSelf);
        Assert.Equal(["closeMenuWindow()", "executeRetire()"], w.PageCalls.TakeLast(2));
    }

    [Fact]
    public void In_a_replay_panels_ignore_taps_and_next_or_tap_to_next_end_the_battle_once()
    {
        var w = World;
        w.Send("LoadViewerData", Characters(Player("p1")), Characters(Enemy("e1")), 7, Config());
        w.Run(2);
        // A replay takes no orders, so the menu button and auto panel are hidden and the next
        // panel is shown.
        Assert.Equal((false, false, true), (Hud.MenuButton!.ActiveSelf, Hud.AutoPanel!.EngineObject.ActiveSelf, Hud.NextPanel!.EngineObject.ActiveSelf));
        var before = w.PageCalls.Count();

        // In a quest this tap would send a page call. The empty list of new page calls below shows
        // that a replay ignores it.
        Hud.OnTapCharacterPanel(Hud.GetNullableCharacterPanel("p1")!.panelParams!.CharacterLogData);
        w.Send("EndViewer", 40);
        w.Run(0.5f);
        Assert.True(w.Root.Transform.Find("ViewRoot/BattleView/TapToNextPanel/Touch")!.EngineObject.ActiveSelf);
        // Both ways out are used one after the other, yet the host must see a single scene change
        // and a single return.
        Hud.TapToNextPanel!.OnClickTapToNext();
        Hud.NextPanel.OnClickNextButton();
        w.Stage.Kernel.Step();

        Assert.Empty(w.PageCalls.Skip(before));
        Assert.Equal([$"ChangeAppScene({HashUtils.Create("exsit")},)", "ReturnToNative(Success,)"], w.Host);
    }

    [Fact]
    public void The_auto_indicator_follows_the_page()
    {
        var w = StartQuest();
        w.Send("SetAutoCpButton", true);
        Assert.True(Hud.AutoPanel!.IsOn);
        w.Send("SetAutoCpButton", false);
        Assert.False(Hud.AutoPanel.IsOn);
    }

    [Fact]
    public void A_won_wave_clears_the_enemy_row_and_hides_the_enemy()
    {
        var w = StartQuest();
        w.Send("WinWave");

        // The enemy row's panels are all hidden and the enemy actor with them, while the player's
        // panel stays for the next wave.
        Assert.All(Hud.EnemyGroupPanel!.characterPanels, p => Assert.False(p.EngineObject.ActiveSelf));
        Assert.True(Hud.GetNullableCharacterPanel("p1")!.EngineObject.ActiveSelf);
        Assert.False(w.Screen.BattleEnemy!.EngineObject.ActiveSelf);
    }
}
