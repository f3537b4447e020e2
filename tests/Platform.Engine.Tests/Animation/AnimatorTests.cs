using Platform.Engine.Animations;
using Platform.Engine.Objects;
using Platform.Engine.Tests.Rendering;

namespace Platform.Engine.Tests.Animation;

public sealed class AnimatorTests : PresentationTest
{
    private const float Step = 0.25f;

    private static AnimationClip Hold(string name, float x, float length = 1f, WrapMode wrap = WrapMode.Once) =>
        new AnimationClip(name) { WrapMode = wrap }.SetCurve("", "localPosition.x", AnimationCurve.Linear(0, x, length, x + length));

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
        Frames(1, Step);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("hidden"));
        Assert.False(animator.GetBool("isPlaying"));
        Assert.Equal(1f, animator.GetFloat("speed"));

        animator.SetBool("isPlaying", true);
        Frames(1, Step);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("show"));
        Assert.Equal(10, animator.Transform.LocalPosition.X, 3);
        Frames(3, Step);
        Assert.Equal(0.75f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        Frames(1, Step);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("hide"));

        animator.SetFloat("speed", -1);
        Frames(1, Step);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("hidden"));
    }

    [Fact]
    public void Play_starts_a_state_from_its_start_even_when_it_is_current()
    {
        var animator = NewAnimator();
        animator.Play("hide");
        Frames(2, Step);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        Assert.Equal(20.5f, animator.Transform.LocalPosition.X, 3);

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
        animator.Play("image-event-missing");
        animator.SetBool("nope", true);
        Assert.False(animator.HasState("image-event-missing"));
        Assert.True(animator.HasState("show"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("hidden"));
        Assert.False(animator.GetBool("nope"));
        Assert.Single(Logged, e => e.Message.Contains("image-event-missing"));
        Assert.Single(Logged, e => e.Message.Contains("nope"));
    }
}
