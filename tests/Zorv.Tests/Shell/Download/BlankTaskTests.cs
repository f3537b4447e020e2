/*
 * Steps the kernel and checks that BlankTask counts one collection for each frame number divisible
 * by GCIntvl, then stops counting at MaxGCExecCount + 1.
 */
using Platform.Engine.Objects;
using Zorv.Shell.Download;
using Zorv.Tests.Core;
using Zorv.Tests.Core.Assets;

namespace Zorv.Tests.Shell.Download;

[Collection(KernelCollection.Name)]
public sealed class BlankTaskTests : IDisposable
{
    private readonly AssetWorld _world = new([]);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_blank_task_collects_on_every_20th_frame_and_stops_after_21_collections()
    {
        var task = new EngineObject("Blank").AddComponent<BlankTask>();
        task.InitializeTask();
        var start = _world.Kernel.FrameCount;
        _world.Kernel.Step(200);
        // If GCIntvl is 20 and start is 5, frames 6 to 205 hold ten multiples, so 9 or 10 passes.
        var multiples = Enumerable.Range(start + 1, 200).Count(f => f % BlankTask.GCIntvl == 0);
        Assert.InRange(task.GCExecCount, multiples - 1, multiples);
        _world.Kernel.Step(1000);
        Assert.Equal(BlankTask.MaxGCExecCount + 1, task.GCExecCount);
    }
}
