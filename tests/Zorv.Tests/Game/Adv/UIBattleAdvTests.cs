/*
 * Checks the scenario player's flow over time: typing, taps, runs of events, fades, skipping and
 * the single end call. Each test writes its commands as JSON, plays them in an AdvWorld and
 * alternates frames with taps. What is visible is compared after chosen frame counts, and Ends
 * shows how often the scenario has ended. Many checks depend on those counts: an event waits one
 * frame before it acts, and a fade takes about half a second each way.
 */
using Platform.Engine.Input;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Platform.Engine.Windowing;
using Zorv.Tests.Core;

namespace Zorv.Tests.Game.Adv;

/// <summary>The player stepped by frames of engine time: typing, taps, event runs, skip and the end.</summary>
[Collection(KernelCollection.Name)]
public sealed class UIBattleAdvTests : IDisposable
{
    private const string Characters = """[[{"id":1,"name":"アリス"},{"id":2,"name":"ボブ"}]]""";

    private readonly AdvWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Puts the commands behind the two shared characters; each argument must be one complete JSON
    /// value.
    /// </summary>
    private static string Scenario(params string[] commands) => $"[{Characters},[{string.Join(",", commands)}]]";

    [Fact]
    public void A_message_types_at_the_window_s_speed_a_tap_shows_it_all_and_the_next_tap_goes_on()
    {
        world.Play(Scenario("""["こんにちは",1,1,""]""", """["二行目",2,1,""]"""));

        Assert.True(world.Window.EngineObject.ActiveSelf);
        Assert.Equal("アリス", world.NameText.Value);
        // 0.05 s a character: after 0.1 s of frames two characters show, and no next icon yet.
        world.Step(8, 1f / 60);
        // Eight frames are about 0.133 s, which lies between the second character at 0.10 s and
        // the third at 0.15 s.
        Assert.Equal("こん", world.MessageText.Value);
        Assert.False(world.NextIcon.ActiveSelf);

        world.TapNext();
        Assert.Equal("こんにちは", world.MessageText.Value);
        world.Step();
        Assert.True(world.NextIcon.ActiveSelf);

        world.TapNext();
        // The next message sets its speaker at once but starts with empty text, so nothing of the
        // old line remains.
        Assert.Equal(("ボブ", ""), (world.NameText.Value, world.MessageText.Value));
        Assert.False(world.NextIcon.ActiveSelf);
        world.Step(30);
        Assert.Equal("二行目", world.MessageText.Value);
        Assert.Equal(0, world.Ends);

        // The line has been typed to its end, so a single tap leaves it, and with no command after
        // it the scenario ends.
        world.TapNext();
        Assert.Equal(1, world.Ends);
    }

    [Fact]
    public void A_run_of_events_starts_together_and_the_next_message_waits_for_the_fade_to_finish()
    {
        // Three events stand between two messages. The fade is white because black is the default
        // colour and would not show that the value is used.
        world.Play(Scenario(
            """["前",1,1,""]""",
            """{"type":101,"color":"#FFFFFF"}""", """{"type":203,"id":5}""", """{"type":204,"voice":"7"}""",
            """["後",2,1,""]"""));
        world.TapNext();
        world.TapNext();

        // Every event of the run waits one frame, then the sounds are done and the fade has begun.
        world.Step();
        // Sound effect 5 becomes number 30005 in the file name and voice 7 is padded to 00007; the
        // calls keep the order of the commands.
        Assert.Equal(["PlaySE se_effect_30005.mp3", "PlayCV 00007"], world.Sound.Calls);
        Assert.True(world.FadeImage.EngineObject.ActiveSelf);
        Assert.Equal((1f, 1f, 1f), (world.FadeImage.Color.R, world.FadeImage.Color.G, world.FadeImage.Color.B));
        world.TapNext(); // ignored while events run
        Assert.Equal("前", world.Window.ShownMessage);

        // Half a second to cover the screen: then the window and portraits are cleared under it.
        world.Step(30);
        Assert.Equal(1f, world.FadeImage.Color.A, 2);
        world.Step();
        Assert.False(world.Window.EngineObject.ActiveSelf);
        // The old text is still there although the window is hidden: the next message has not
        // begun, since the fade is only half done.
        Assert.Equal("前", world.Window.ShownMessage);

        // Uncovering takes another half second; only then does the run count as finished and the
        // second message open.
        world.Step(30);
        Assert.False(world.FadeImage.EngineObject.ActiveSelf);
        Assert.True(world.Window.EngineObject.ActiveSelf);
        Assert.Equal("ボブ", world.NameText.Value);
        Assert.Equal(0, world.Ends);
    }

    [Fact]
    public void An_event_as_the_last_command_ends_the_scenario_once_it_completes_and_later_taps_end_nothing()
    {
        // Type 201 pauses sounds: se stops the effects, and voice stops both normal and extra
        // voices.
        world.Play(Scenario("""["前",1,1,""]""", """{"type":201,"se":"1","voice":"1"}"""));
        world.TapNext();
        world.TapNext();
        // The tap has started the event, but it acts one frame later, so the end must not have
        // been called yet.
        Assert.Equal(0, world.Ends);

        world.Step();
        Assert.Equal(["PauseSE", "PauseCV", "PauseCVEX"], world.Sound.Calls);
        Assert.Equal(1, world.Ends);

        world.TapNext();
        world.TapSkip();
        world.Step(5);
        Assert.Equal(1, world.Ends);
    }

    [Fact]
    public void An_event_of_an_unknown_type_blocks_the_scenario_until_skip_and_skip_ends_it_once()
    {
        // No handler completes type 999, so the player waits on it however long time runs and
        // however often next is tapped.
        world.Play(Scenario("""{"type":999}""", """["後",1,1,""]"""));
        world.Step(120);
        world.TapNext();
        // The first command is the event, so no message has opened the window yet.
        Assert.False(world.Window.EngineObject.ActiveSelf);
        Assert.Equal(0, world.Ends);

        world.TapSkip();
        world.TapSkip();
        Assert.Equal(1, world.Ends);
    }

    [Fact]
    public void Skip_while_a_fade_runs_ends_at_once_and_the_fade_s_completion_does_not_end_it_again()
    {
        world.Play(Scenario("""{"type":101}""", """["後",1,1,""]"""));
        // Ten frames leave the fade about a third of the way to covering the screen.
        world.Step(10);
        world.TapSkip();
        Assert.Equal(1, world.Ends);

        // Ninety frames are more than the whole fade takes, so a completion that still reached the
        // player would have ended it twice or shown the message.
        world.Step(90);
        Assert.Equal(1, world.Ends);
        Assert.False(world.Window.EngineObject.ActiveSelf);
    }

    [Fact]
    public void A_click_on_the_skip_button_goes_through_the_fade_overlay()
    {
        // This test needs real pointer input, because TapSkip calls the button directly and would
        // pass even if the overlay swallowed clicks.
        var input = new ScriptedInputBackend();
        using var clicked = new AdvWorld(new PresentationOptions { Window = new NullWindow(640, 480), Input = input });
        new EngineObject("EventSystem").AddComponent<EventSystem>();
        clicked.Play(Scenario("""{"type":101}""", """["後",1,1,""]"""));
        // Twenty frames keep the overlay active and still covering the screen when the click
        // comes.
        clicked.Step(20);
        Assert.True(clicked.FadeImage.EngineObject.ActiveSelf);

        // The skip button sits 16 reference pixels in from the top-right corner.
        input.MoveMouse(new(550, 44));
        // Press and release fall in separate frames, so that the input system sees both changes
        // and makes a click of them.
        input.SetMouseButton(MouseButton.Left, true);
        clicked.Step();
        input.SetMouseButton(MouseButton.Left, false);
        clicked.Step();

        Assert.Equal(1, clicked.Ends);
    }

    [Fact]
    public void A_second_scenario_on_the_same_player_starts_from_its_own_first_command()
    {
        world.Play(Scenario("""["一",1,1,""]"""));
        // Skipping ends the first scenario, which accounts for the first of the two ends counted
        // below.
        world.TapSkip();
        world.Play(Scenario("""["二",2,1,""]""", """["三",1,1,""]"""));
        world.Step(10);

        Assert.Equal(("ボブ", "二"), (world.NameText.Value, world.MessageText.Value));
        // One character is typed well within ten frames, so one tap is enough to go on.
        world.TapNext();
        Assert.Equal("アリス", world.NameText.Value);
        world.Step(10);
        world.TapNext();
        Assert.Equal(2, world.Ends);
    }
}
