/*
 * Checks how World.Step turns frame deltas into fixed steps, time values and rendered frames.
 * Probe components count or note what they see while a step runs, and the tests compare that
 * afterwards. Clock settings are made before the steps they should affect, and they apply to the
 * steps that follow.
 */
using Platform.Engine.Loop;
using Platform.Engine.Objects;

namespace Platform.Engine.Tests.Loop;

public sealed class FrameLoopTests : WorldTest
{
    private sealed class FixedCounter : Behaviour
    {
        public int Count;
        public float SeenDelta;

        protected override void FixedUpdate()
        {
            Count++;
            SeenDelta = Time.DeltaTime;
        }
    }

    /// <summary>
    /// Time left over carries into the next frame: with a 0.02 step, the first 0.05 gives 2 steps
    /// and leaves 0.01, and the next makes 0.06, so 3. A one-second frame is cut to 8 steps and its
    /// backlog is dropped, as the following frame runs just 1. The time scale applies first, so
    /// 0.04 at half speed gives one step.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, new[] { 0.02f }, new[] { 1 })]
    [InlineData(0.02f, 1f, new[] { 0.01f, 0.01f, 0.01f }, new[] { 0, 1, 0 })]
    [InlineData(0.02f, 1f, new[] { 0.05f, 0.05f }, new[] { 2, 3 })]
    [InlineData(1f / 60, 1f, new[] { 1f / 60, 1f / 60, 1f / 30 }, new[] { 1, 1, 2 })]
    [InlineData(0.02f, 1f, new[] { 1f, 0.02f }, new[] { 8, 1 })]
    [InlineData(0.02f, 0.5f, new[] { 0.04f, 0.04f }, new[] { 1, 1 })]
    [InlineData(0.02f, 0f, new[] { 0.5f }, new[] { 0 })]
    public void Fixed_steps_per_frame(float fixedDelta, float timeScale, float[] deltas, int[] expectedSteps)
    {
        World.Clock.FixedDeltaTime = fixedDelta;
        World.Clock.TimeScale = timeScale;
        var counter = new EngineObject("F").AddComponent<FixedCounter>();
        for (var i = 0; i < deltas.Length; i++)
        {
            counter.Count = 0;
            World.Step(deltas[i]);
            Assert.Equal(expectedSteps[i], counter.Count);
        }
        // Count holds the last frame's steps only. Within a fixed step, Time.DeltaTime must read
        // as the fixed delta and not the frame's.
        if (counter.Count > 0) Assert.Equal(fixedDelta, counter.SeenDelta);
    }

    [Fact]
    public void Time_values_follow_the_steps_and_the_time_scale()
    {
        World.Step(0.1f);
        World.Clock.TimeScale = 0.5f;
        World.Step(0.2f);
        Assert.Equal(2, Time.FrameCount);
        // The second step is 0.2 at half speed, so its scaled delta is 0.1. Scaled time adds up to
        // 0.1 + 0.1 = 0.2 and unscaled time to 0.1 + 0.2 = 0.3.
        Assert.Equal(0.1f, Time.DeltaTime, 5);
        Assert.Equal(0.2f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(0.2f, Time.TimeSinceStart, 5);
        Assert.Equal(0.3f, Time.UnscaledTime, 5);
    }

    private sealed class CountingRenderer : IFrameRenderer
    {
        public List<int> Frames { get; } = [];

        public void Render(EngineWorld world) => Frames.Add(world.Clock.FrameCount);
    }

    [Fact]
    public void Rendering_runs_on_every_render_interval_frame()
    {
        var renderer = new CountingRenderer();
        World.Renderer = renderer;
        World.RenderFrameInterval = 2;
        Frames(5);
        // Frame counts run from 1 to 5, and with an interval of 2 the multiples of it are
        // rendered.
        Assert.Equal([2, 4], renderer.Frames);
    }

    [Fact]
    public void Step_inside_a_frame_is_refused()
    {
        var probe = new EngineObject("A").AddComponent<Probe>();
        // The inner call throws inside Update, where the loop catches and logs it, so the outer
        // step finishes and the exception is found in the log.
        probe.OnUpdate = _ => World.Step(0.1f);
        World.Step(0.1f);
        Assert.IsType<InvalidOperationException>(Assert.Single(Logged).Exception);
    }
}
