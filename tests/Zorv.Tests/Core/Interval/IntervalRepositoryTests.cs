/*
 * Checks in which frame a requested interval callback runs. A request for n frames fires n frames
 * after the one it was made in, whether it came from an update listener or from an executer
 * callback.
 */
using Zorv.Core.Update;

namespace Zorv.Tests.Core.Interval;

[Collection(KernelCollection.Name)]
public sealed class IntervalRepositoryTests : IDisposable
{
    private readonly KernelWorld _world = new();
    private readonly List<string> _ran = new();

    public void Dispose() => _world.Dispose();

    private Action Record(string name) => () => _ran.Add($"{name}@{_world.FrameCount}");

    [Fact]
    public void Requests_run_in_the_executer_phase_n_frames_later()
    {
        KernelWorld.Updater.AddListener(UpdatePriority.AppScene, _ =>
        {
            // The listener runs every frame, so this guard limits the requests to frame 1. They
            // fire in frames 2 and 4, although the executer phase of frame 1 was still to come.
            if (_world.FrameCount != 1) return;
            KernelWorld.Intervals.Request(1, Record("one"));
            KernelWorld.Intervals.Request(3, Record("three"));
        }, this, 0);

        _world.Step(5);

        Assert.Equal(new[] { "one@2", "three@4" }, _ran);
    }

    [Fact]
    public void A_request_made_by_an_executer_callback_is_counted_from_the_same_frame()
    {
        KernelWorld.MainThread.Execute(() => KernelWorld.Intervals.Request(1, Record("from-executer")), 0);

        _world.Step(3);

        Assert.Equal(new[] { "from-executer@2" }, _ran);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_count_that_could_never_fire_is_refused(int frames)
        => Assert.Throws<ArgumentOutOfRangeException>(() => KernelWorld.Intervals.Request(frames, () => { }));
}
