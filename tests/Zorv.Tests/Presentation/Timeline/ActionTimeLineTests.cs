/*
 * Tests the action timeline: a player holding states, each with its own clock and clips that run
 * in groups, and events that lead from one state to another. Definitions are built with Clip and
 * State, handed over by PlayDefinition and advanced by Frames in steps of 0.5 s. ProbeClip writes
 * each start and end into a static journal, which Frames cuts into one line per frame. Most
 * expectations are therefore exact traces of what happened in which update and at which clock
 * time.
 */
using Platform.Engine.Objects;
using Zorv.Core.Hash;
using Zorv.Data.Timeline;
using Zorv.Presentation.Timeline;
using Zorv.Tests.Core;
using ActionClip = Zorv.Data.Timeline.ActionTimelineStateDataModel.ActionTimelineStateData.ActionClip;
using EventData = Zorv.Data.Timeline.ActionTimelineStateDataModel.ActionTimelineStateData.EventData;
using StateData = Zorv.Data.Timeline.ActionTimelineStateDataModel.ActionTimelineStateData;

namespace Zorv.Tests.Presentation.Timeline;

/// <summary>A clip kind that writes its start, updates and end into the journal with the state's clock.</summary>
public sealed class ProbeClip(ActionTimeLineState state, ActionClip clipData) : ActionTimeLineClipBase(state, clipData)
{
    public const string Kind = "Probe";

    /// <summary>
    /// Shared by all probe clips of the process, so it is cleared before each test and again before
    /// each frame.
    /// </summary>
    public static List<string> Journal { get; } = [];

    /// <summary>
    /// The first parameter holds the clip's label, so a probe clip without parameters would fail
    /// here.
    /// </summary>
    public override void Initialize() => Journal.Add($"{Owner.StateData.State}.{ClipData.Param![0].Value} start {Owner.CurrentTime}");

    public override void Terminate() => Journal.Add($"{Owner.StateData.State}.{ClipData.Param![0].Value} end {Owner.CurrentTime}");
}

public sealed class TestOwner : IActionTimeLineOwner
{
}

[Collection(KernelCollection.Name)]
public sealed class ActionTimeLineTests : IDisposable
{
    private const float Step = 0.5f;

    private readonly KernelWorld _kernel = new();
    private readonly ActionTimeLinePlayer _player;

    public ActionTimeLineTests()
    {
        // The factory's table is static and outlives a test. Adding the same name again for the
        // next test is fine, because the first creator is kept.
        ActionTimeLineClipFactory.Add(HashUtils.Create(ProbeClip.Kind), static (s, c) => new ProbeClip(s, c));
        ProbeClip.Journal.Clear();
        _player = new EngineObject("Actor").AddComponent<ActionTimeLinePlayer>();
        _kernel.Step();
    }

    public void Dispose() => _kernel.Dispose();

    /// <summary>
    /// The end value goes into Time, which is a point on the state's clock and not a length. A clip
    /// with wait set closes its group: the clips after it belong to the next one.
    /// </summary>
    private static ActionClip Clip(string label, float start, float end, bool wait = false, bool infinite = false, string? endEvent = null, bool endsAll = false) => new()
    {
        Name = ProbeClip.Kind,
        Param = [new() { Name = "label", Value = label }],
        StartTime = start,
        Time = end,
        IsEndWait = wait,
        IsInfinite = infinite,
        ActionEndEvent = endEvent,
        IsCurrentExecAllActionEnd = endsAll,
    };

    private static StateData State(string name, bool init, params ActionClip[] clips) => new() { State = name, IsInitState = init, Action = [.. clips] };

    private void PlayDefinition(params StateData[] states)
    {
        _player.Setup(new TestOwner(), new ActionTimelineStateDataModel { All = [.. states] });
        _player.Play();
    }

    /// <summary>Steps frames of 0.5 s and gives the journal lines of each frame, joined by "; ".</summary>
    private List<string> Frames(int count)
    {
        var frames = new List<string>();
        for (var i = 0; i < count; i++)
        {
            // Cleared before the step, so each entry holds just what that frame wrote, and an
            // empty string means that nothing started or ended.
            ProbeClip.Journal.Clear();
            _kernel.Step(1, Step);
            frames.Add(string.Join("; ", ProbeClip.Journal));
        }
        return frames;
    }

    [Fact]
    public void Clips_run_in_groups_on_the_states_clock_with_start_and_end_as_points_on_it()
    {
        // P forms the first group alone. Q and R start in the update after its end, at 1.5, as
        // their start point 0 has already passed. Starts read the clock before the delta and ends
        // after it: R, due at 2, ends in the update from 2.0 to 2.5, and Q, due at 3, in the one
        // from 3.0 to 3.5.
        PlayDefinition(State("S", true, Clip("P", 0, 1, wait: true), Clip("Q", 0, 3), Clip("R", 0, 2, wait: true)));

        var frames = Frames(8);

        // The times are the clock after each update's delta: an update that starts at 1.0 ends P and reads 1.5.
        Assert.Equal(["S.P start 0", "", "S.P end 1.5", "S.Q start 1.5; S.R start 1.5", "S.R end 2.5", "", "S.Q end 3.5", ""], frames);
        // The state is finished once its last group has ended, but the player goes on playing and
        // keeps it as the current state.
        Assert.False(_player.CurrentState!.IsPlaying);
        Assert.True(_player.IsPlaying);
    }

    [Fact]
    public void A_clip_that_ends_all_ends_an_infinite_clip_of_its_group_in_the_same_update()
    {
        // Loop would never end on its own. Stopper is due at 1 and takes Loop with it, so the
        // group is finished and After can start in the next frame.
        PlayDefinition(State("S", true, Clip("Loop", 0, 0, infinite: true), Clip("Stopper", 0, 1, wait: true, endsAll: true), Clip("After", 0, 5, wait: true)));

        var frames = Frames(4);

        Assert.Equal("S.Stopper end 1.5; S.Loop end 1.5", frames[2]);
        Assert.Equal("S.After start 1.5", frames[3]);
    }

    [Fact]
    public void Of_two_ends_with_transitions_in_one_update_the_first_changes_the_state_at_the_next_update()
    {
        var start = State("Start", true, Clip("A", 0, 1, endEvent: "toX"), Clip("B", 0, 1, endEvent: "toY", wait: true));
        start.Event = [new EventData { Event = "toX", State = "X" }, new EventData { Event = "toY", State = "Y" }];
        PlayDefinition(start, State("X", false, Clip("x", 0, 10)), State("Y", false, Clip("y", 0, 10)));

        var frames = Frames(4);

        // Both ends happen in the third update and both ask for a change. The request for X came
        // first and stands; the one for Y is dropped.
        Assert.Equal("Start.A end 1.5; Start.B end 1.5", frames[2]);
        Assert.Equal("X.x start 0", frames[3]);
        Assert.Equal(HashUtils.Create("X"), HashUtils.Create(_player.CurrentState!.StateData.State!));
    }

    [Fact]
    public void A_state_change_terminates_the_clips_the_old_state_has_running_and_the_all_end_event_leads_on()
    {
        var first = State("First", true, Clip("long", 0, 10, wait: true), Clip("later", 0, 10));
        first.Event = [new EventData { Event = "go", State = "Second" }];
        var second = State("Second", false, Clip("short", 0, 0.5f));
        second.AllActionEndEvent = "done";
        second.Event = [new EventData { Event = "done", State = "First" }];
        PlayDefinition(first, second);

        // Two frames bring First to 1.0, the time at which "long" is later ended.
        Frames(2);
        _player.CurrentState!.ExecEvent(HashUtils.Create("go"));
        // Sending the event a second time before the change is carried out must not cause a second
        // change.
        _player.CurrentState!.ExecEvent(HashUtils.Create("go"));
        var frames = Frames(3);

        // "long" is let go at the change; "later" never started, so there is nothing to end. The finished state
        // then asks for "First", which starts afresh from time 0.
        Assert.Equal("First.long end 1; Second.short start 0", frames[0]);
        // "short" is due at 0.5 and ends in the update from 0.5 to 1.0. That was the state's last
        // clip, so its all-end event "done" is raised and First follows in the next frame.
        Assert.Equal("Second.short end 1", frames[1]);
        Assert.Equal("First.long start 0", frames[2]);
    }

    [Fact]
    public void Changes_to_an_unknown_state_are_ignored_and_stop_holds_the_state()
    {
        PlayDefinition(State("S", true, Clip("P", 0, 10)));
        Frames(1);
        _player.ChangeState(HashUtils.Create("Nowhere"));
        Frames(1);
        Assert.Equal("S", _player.CurrentState!.StateData.State);

        _player.Stop();
        // Taken after Stop, so two further frames must leave the clock exactly here.
        var time = _player.CurrentState.CurrentTime;
        Frames(2);
        Assert.Equal(time, _player.CurrentState.CurrentTime);
    }

    [Fact]
    public void Setup_takes_the_later_initial_state_and_play_before_setup_does_nothing()
    {
        _player.Play();
        Assert.False(_player.IsPlaying);

        PlayDefinition(State("A", true, Clip("a", 0, 1)), State("B", true, Clip("b", 0, 1)), new StateData { State = "G", IsGlobaState = true });

        // A and B are both marked as initial, and the later one wins. The global state G goes into
        // its own list and not into StateMap.
        Assert.Equal("B", _player.CurrentState!.StateData.State);
        Assert.Equal(["A", "B"], _player.StateMap.Values.Select(s => s.StateData.State));
        Assert.Single(_player.GlobalStateList!);
    }

    [Fact]
    public void The_factory_keeps_the_first_creator_of_a_name_and_answers_null_for_an_unknown_kind()
    {
        // The name is already taken by ProbeClip, so this creator is ignored, as the type check
        // below shows.
        ActionTimeLineClipFactory.Add(HashUtils.Create(ProbeClip.Kind), static (s, c) => new NotingAction(s, c));
        var state = new ActionTimeLineState(_player, State("S", false, Clip("p", 0, 1), new ActionClip { Name = "Unknown" }, new ActionClip { Name = NotingAction.Name }));

        Assert.IsType<ProbeClip>(ActionTimeLineClipFactory.Create(state, Clip("p", 0, 1)));
        Assert.Null(ActionTimeLineClipFactory.Create(state, new ActionClip { Name = "Unknown" }));
        // Of the three clips the state was given, the unknown one is left out and logged, while
        // the other two keep their order.
        Assert.Collection(state.ActionTimeLineClipList, c => Assert.IsType<ProbeClip>(c), c => Assert.IsType<NotingAction>(c));
        Assert.Contains(_kernel.Log, e => e.Message.Contains("\"Unknown\""));
    }
}
