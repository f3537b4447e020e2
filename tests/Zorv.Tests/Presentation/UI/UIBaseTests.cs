/*
 * Checks the animation callbacks of a UI and the handles its repository gives out. FakePlayer
 * stands in for a real animation player and reports whatever progress a test sets, while ProbeUI
 * notes its own start and end. Tests add UIs from two templates, one with a player and one
 * without, then step the world so that ended states and removals are noticed.
 */
using Platform.Engine.Objects;
using Zorv.Core.Hash;
using Zorv.Core.Lifetime;
using Zorv.Presentation.UI;
using Zorv.Tests.Core;
using static Zorv.Tests.Core.Assets.AssetWorld;

namespace Zorv.Tests.Presentation.UI;

/// <summary>An animation player whose states end when the test says so.</summary>
public sealed class FakePlayer : Behaviour, IUIAnimationPlayer
{
    public List<string> Played { get; } = [];

    public float Time { get; set; }

    /// <summary>
    /// Time returns to 0 with each new state, so a test must set it to 1 again after every play it
    /// wants to end.
    /// </summary>
    public void Play(string stateName)
    {
        Played.Add(stateName);
        Time = 0;
    }

    /// <summary>
    /// Ignores the state name: the progress set by the test counts for any state asked about.
    /// </summary>
    public float GetNormalizedTime(string stateName) => Time;
}

public sealed class ProbeUI : UIBase
{
    public List<string> Journal { get; } = [];

    public override void InitializeUI() => Journal.Add("init");

    public override void TerminateUI() => Journal.Add("terminate");
}

[Collection(KernelCollection.Name)]
public sealed class UIBaseTests : IDisposable
{
    private const string Animated = "Local/UI/Animated.prefab";
    private const string Still = "Local/UI/Still.prefab";

    private readonly UIWorld _world = new(
    [
        Template(Animated, """{"objects":[{"name":"Animated","components":[{"id":1,"type":"Zorv.Tests.Presentation.UI.FakePlayer"},{"type":"Zorv.Tests.Presentation.UI.ProbeUI","fields":{"animationPlayer":{"ref":1}}}]}]}"""),
        Template(Still, TemplateJson("Still", typeof(ProbeUI))),
    ]);

    private readonly UIRepository _uis;

    public UIBaseTests()
    {
        // Both types are named in the templates, so they are registered before a UI is created
        // from one.
        _world.World.World.ComponentTypes.Register<FakePlayer>();
        _world.World.World.ComponentTypes.Register<ProbeUI>();
        _uis = _world.Start<IUIRepository, UIRepository>(UIRepositoryFactory.Create());
    }

    public void Dispose() => _world.Dispose();

    private ProbeUI AddUI(string address) => (ProbeUI)_uis.Get(_uis.Add(address, SystemLifeTime.AppEnd))!;

    [Fact]
    public void AnimationPlay_calls_back_once_the_state_ends_and_flushes_a_pending_callback_first()
    {
        var ui = AddUI(Animated);
        var player = ui.GetComponent<FakePlayer>()!;
        var calls = new List<string>();

        ui.AnimationPlay("Open", () => calls.Add("open ended"));
        _world.Step();
        Assert.Empty(calls);

        // A second play before the first ends: the first callback runs before the new state starts.
        ui.AnimationPlay("Close", () => calls.Add($"close ended, last played {player.Played[^1]}"));
        Assert.Equal(["open ended"], calls);
        Assert.Equal(["Open", "Close"], player.Played);

        // A play with an empty callback still flushes the pending one, and leaves nothing pending.
        ui.AnimationPlay("Idle", null);
        Assert.Equal(["open ended", "close ended, last played Close"], calls);
        player.Time = 1;
        _world.Step(3);
        Assert.Equal(2, calls.Count);
        Assert.Equal("Idle", ui.CurrentAnimationState);
    }

    [Fact]
    public void A_callback_that_plays_again_keeps_its_new_state_and_never_calls_itself()
    {
        var ui = AddUI(Animated);
        var player = ui.GetComponent<FakePlayer>()!;
        var ends = 0;
        // Plays itself again from inside its own end callback. This only stays finite if the
        // pending callback is cleared before it is called; otherwise the inner play would flush
        // Replay again without end.
        void Replay()
        {
            ends++;
            ui.AnimationPlay("Loop", Replay);
        }

        ui.AnimationPlay("Loop", Replay);
        player.Time = 1;
        _world.Step();
        Assert.Equal(1, ends);
        Assert.NotNull(ui.OnAnimationEnd);
        // The replay put Time back to 0, so this step finds the new state still running and ends
        // stays at 1.
        _world.Step();
        Assert.Equal(1, ends);

        // Flushed by another play: the callback runs once, its own replay is superseded by the outer play.
        ui.AnimationPlay("Other", null);
        Assert.Equal(2, ends);
        Assert.Equal("Other", ui.CurrentAnimationState);
        // Four plays in all: the first "Loop", the replay after it ended, the replay made by the
        // flush, then "Other". The last three are compared.
        Assert.Equal(["Loop", "Loop", "Other"], player.Played[^3..]);
    }

    [Fact]
    public void Without_a_player_the_callback_runs_at_once()
    {
        var ui = AddUI(Still);
        var called = 0;
        ui.AnimationPlay("Open", () => called++);
        // No step is needed: without a player there is no state to wait for, so the callback runs
        // inside AnimationPlay and nothing stays pending.
        Assert.Equal(1, called);
        Assert.Null(ui.AnimationPlayer);
        Assert.Null(ui.OnAnimationEnd);
    }

    [Fact]
    public void UIs_go_on_the_UI_layer_with_handles_that_are_never_reused()
    {
        var first = _uis.Add(Still, SystemLifeTime.AppEnd);
        var second = _uis.Add(Still, SystemLifeTime.AppEnd);
        Assert.Equal((0, 1), (first.Value, second.Value));
        var ui = (ProbeUI)_uis.Get(first)!;
        Assert.Same(_world.Layer.UI, ui.Transform.Parent);
        Assert.Equal(["init"], ui.Journal);
        Assert.True(_uis.IsAddEnd(first) && _uis.IsAddAllEnd());

        _uis.Remove(first);
        _world.Step();
        Assert.Null(_uis.Get(first));
        Assert.Equal(["init", "terminate"], ui.Journal);
        // Handles 0 and 1 were given out and 0 was removed, yet the next is 2. A stale handle
        // therefore never finds a newer UI.
        Assert.Equal(2, _uis.Add(Still, SystemLifeTime.AppEnd).Value);
    }

    [Fact]
    public void Get_is_null_until_an_asynchronous_add_completes_and_a_failed_load_leaves_no_UI()
    {
        var done = false;
        var handle = _uis.AddAsync(Still, SystemLifeTime.AppEnd, () => done = true);
        Assert.Null(_uis.Get(handle));
        Assert.False(_uis.IsAddEnd(handle));
        // Blocks until the completion callback sets done, polled from a pool task, and gives up
        // after twenty seconds.
        Platform.Engine.Async.EngineTask.BlockingWait(Task.Run(async () => { while (!done) await Task.Delay(1); }), TimeSpan.FromSeconds(20));
        Assert.NotNull(_uis.Get(handle));

        var failed = new Handle(Handle.Invalid);
        Assert.Throws<InvalidOperationException>(() => failed = _uis.Add("Local/UI/NoSuchUI.prefab", SystemLifeTime.AppEnd));
        // The failed add threw before returning a handle but still used up a number. If the
        // asynchronous add got 0, the failure took 1 and the next add gets 2.
        Assert.Null(_uis.Get(new Handle(handle.Value + 1)));
        Assert.True(_uis.IsAddAllEnd());
        Assert.Equal(handle.Value + 2, _uis.Add(Still, SystemLifeTime.AppEnd).Value);
    }
}
