/*
 * Checks the state machine behind an animator: parameters, transitions, exit times, direct plays,
 * name hashes and the reporting of unknown names. NewAnimator gives each test an object with a
 * freshly built three-state controller, which the tests steer through parameters or Play and
 * advance by frames of a fixed step. States and times are read back from the state info, and the
 * object's x position confirms which clip was applied.
 */
using Platform.Engine.Animations;
using Platform.Engine.Objects;
using Platform.Engine.Tests.Rendering;

namespace Platform.Engine.Tests.Animation;

public sealed class AnimatorTests : PresentationTest
{
    private const float Step = 0.25f;

    /// <summary>
    /// The value starts at x and rises by 1 per second. With starting values of 0, 10 and 20 the
    /// position tells both the state and the time in it: 20.5 means hide, half a second in.
    /// </summary>
    private static AnimationClip Hold(string name, float x, float length = 1f, WrapMode wrap = WrapMode.Once) =>
        new AnimationClip(name) { WrapMode = wrap }.SetCurve("", "localPosition.x", AnimationCurve.Linear(0, x, length, x + length));

    /// <summary>
    /// A new controller on each call, so a test may add layers without touching another animator's.
    /// The first state added, hidden, is where the animator starts. The transition with a null
    /// source can leave whichever state is current, and the speed default of 1 keeps it from firing
    /// until a test sets a negative value.
    /// </summary>
    private static AnimatorController Toast() =>
        new AnimatorController { Name = "Toast" }
            .AddState("hidden", Hold("hidden", 0, wrap: WrapMode.Loop))
            .AddState("show", Hold("show", 10))
            .AddState("hide", Hold("hide", 20))
            .AddParameter(new AnimatorParameter("isPlaying", AnimatorParameterType.Bool))
            .AddParameter(new AnimatorParameter("speed", AnimatorParameterType.Float, DefaultFloat: 1))
            .AddTransition(new AnimatorTransition("hidden", "show", [new AnimatorCondition("isPlaying", ConditionMode.If)]))
            .AddTransition(new AnimatorTransition("show", "hide", [], HasExitTime: true, ExitTime: 1f))
            .AddTransition(new AnimatorTransition(null, "hidden", [new AnimatorCondition("speed", ConditionMode.Less, 0f)]));

    private Animator NewAnimator()
    {
        var animator = new EngineObject("Toast").AddComponent<Animator>();
        animator.Controller = Toast();
        return animator;
    }

    [Fact]
    public void Parameters_drive_transitions_and_exit_time_ends_a_state()
    {
        var animator = NewAnimator();
        // With no parameter set the animator stays in its first state, and the getters return the
        // declared defaults.
        Frames(1, Step);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("hidden"));
        Assert.False(animator.GetBool("isPlaying"));
        Assert.Equal(1f, animator.GetFloat("speed"));

        animator.SetBool("isPlaying", true);
        // The transition is taken in this frame and show begins at its start, so x is 10 and not
        // 10.25. The three frames that follow then reach 0.75.
        Frames(1, Step);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("show"));
        Assert.Equal(10, animator.Transform.LocalPosition.X, 3);
        Frames(3, Step);
        Assert.Equal(0.75f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        // Show reaches 1, its exit time, and leaves without any condition.
        Frames(1, Step);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("hide"));

        // Below the threshold of 0, so the transition without a source state takes over from hide,
        // which has no transition of its own. The bool is still true, but hidden is not left again
        // within the same frame.
        animator.SetFloat("speed", -1);
        Frames(1, Step);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("hidden"));
    }

    [Fact]
    public void Play_starts_a_state_from_its_start_even_when_it_is_current()
    {
        var animator = NewAnimator();
        // Moves straight to hide without a transition. Unlike a state entered through a
        // transition, it gets the whole first frame, so two frames make 0.5.
        animator.Play("hide");
        Frames(2, Step);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        Assert.Equal(20.5f, animator.Transform.LocalPosition.X, 3);

        // The restart applies the pose at once: x is 20 again before another frame has run.
        animator.Play("hide", 0, 0f);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.Equal(20, animator.Transform.LocalPosition.X, 3);
        Assert.Equal(1f, animator.GetCurrentAnimatorStateInfo(0).Length);
    }

    [Fact]
    public void Unknown_states_and_parameters_are_reported_once_and_change_nothing()
    {
        var animator = NewAnimator();
        Frames(1, Step);
        animator.Play("image-event-missing");
        // Repeated on purpose: the log must hold a single entry for the name, so a call made every
        // frame would not flood it.
        animator.Play("image-event-missing");
        animator.SetBool("nope", true);
        Assert.False(animator.HasState("image-event-missing"));
        Assert.True(animator.HasState("show"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("hidden"));
        // Reading an unknown parameter gives false, and the earlier set did not create it. The set
        // and this read together leave one log entry.
        Assert.False(animator.GetBool("nope"));
        Assert.Single(Logged, e => e.Message.Contains("image-event-missing"));
        Assert.Single(Logged, e => e.Message.Contains("nope"));
    }

    [Fact]
    public void State_name_hashes_are_fixed_values_and_tell_the_demo_states_apart()
    {
        // 32-bit FNV-1a of the UTF-8 bytes, worked out apart from this code; the same in every run, unlike string.GetHashCode.
        Assert.Equal(unchecked((int)0x811c9dc5), Animator.StringToHash(""));
        // The constants exceed the range of a positive int, so the cast needs unchecked to compile
        // and yields a negative number.
        Assert.Equal(unchecked((int)0xe40c292c), Animator.StringToHash("a"));
        Assert.Equal(unchecked((int)0xbf9cf968), Animator.StringToHash("foobar"));
        // Characters that take several bytes in UTF-8, so a hash over UTF-16 units would give
        // another value.
        Assert.Equal(unchecked((int)0xd7f7d9ad), Animator.StringToHash("ダイアログ"));

        string[] demoStates = ["Open", "Close", "Toast", "ToastSmall", "ColorCover", "Connect", "Idle", "ImageCover", "Jump", "Spin", "Tap", "Default",
            "hidden", "show", "hide", "Base Layer"];
        // Two names with the same hash would shrink the distinct count, and a play by hash could
        // then start the wrong state.
        Assert.Equal(demoStates.Length, demoStates.Select(Animator.StringToHash).Distinct().Count());
    }

    [Fact]
    public void Play_by_hash_is_play_by_name_in_every_layer()
    {
        Animator WithOverlay()
        {
            var animator = NewAnimator();
            // Weight 0 keeps wave's 50 out of the position, so the two animators can be compared
            // on the base layer's result while the overlay still tracks its state.
            animator.Controller!.Layers.Add(new AnimatorLayer("Overlay") { Weight = 0 }.AddState("wave", Hold("wave", 50)));
            return animator;
        }
        var byName = WithOverlay();
        var byHash = WithOverlay();
        Frames(1, Step);

        // Layer -1 means that the layer is found from the state. One animator gets names and the
        // other the matching hashes, in the same order and frames.
        byName.Play("hide", -1, 0.5f);
        byHash.Play(Animator.StringToHash("hide"), -1, 0.5f);
        // Only the overlay has wave, so this play must reach layer 1 and leave hide running on
        // layer 0.
        byName.Play("wave");
        byHash.Play(Animator.StringToHash("wave"));
        Frames(1, Step);
        for (var layer = 0; layer < 2; layer++)
            Assert.Equal(byName.GetCurrentAnimatorStateInfo(layer), byHash.GetCurrentAnimatorStateInfo(layer));
        Assert.True(byHash.GetCurrentAnimatorStateInfo(1).IsName("wave"));
        // Started at 0.5 and advanced by one step of 0.25.
        Assert.Equal(0.75f, byHash.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        Assert.Equal(byName.Transform.LocalPosition, byHash.Transform.LocalPosition);

        // The layer argument limits the search: 1 finds wave, 0 does not, -1 looks through the
        // layers, and an index beyond the last one gives false rather than an exception.
        Assert.True(byHash.HasState(1, Animator.StringToHash("wave")));
        Assert.False(byHash.HasState(0, Animator.StringToHash("wave")));
        Assert.True(byHash.HasState(-1, Animator.StringToHash("wave")));
        Assert.False(byHash.HasState(2, Animator.StringToHash("wave")));
    }

    [Fact]
    public void An_unknown_state_hash_is_reported_once_and_changes_nothing()
    {
        var animator = NewAnimator();
        Frames(1, Step);
        var unknown = Animator.StringToHash("image-event-missing");
        animator.Play(unknown);
        // A different layer argument but the same hash, so it still must not add a second report.
        animator.Play(unknown, 0);
        Frames(1, Step);
        Assert.False(animator.HasState(-1, unknown));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("hidden"));
        // The message carries the number, since the name cannot be recovered from a hash.
        Assert.Single(Logged, e => e.Message.Contains($"state hash {unknown} not found"));
    }
}
