/*
 * Collects garbage and unloads unused assets when the task starts, then repeats the collection
 * from its update at intervals of GCIntvl frames, with GCExecCount limiting how often.
 */
using Platform.Engine;
using Zorv.Core.Assets;
using Zorv.Core.Tasks;
using Zorv.Core.Update;

namespace Zorv.Shell.Download;

/// <summary>The blank app scene's task: frees memory while the host's page is in front.</summary>
public sealed class BlankTask : TaskBase
{
    public const int GCIntvl = 20;

    public const int MaxGCExecCount = 20;

    public int GCExecCount { get; private set; }

    public override void InitializeTask()
    {
        GC.Collect();
        AddressableUtil.UnloadUnusedAssets();
        SetUpdateEnable(UpdatePriority.Default, 0, true);
    }

    public override void TerminateTask()
    {
    }

    protected override void UpdateSystem(float deltaTime)
    {
        base.UpdateSystem(deltaTime);
        // Tests the engine's frame count, not the task's age: frame 40 collects, frame 41 does
        // not.
        if (GCExecCount > MaxGCExecCount || EngineWorld.Current.Clock.FrameCount % GCIntvl != 0) return;
        GC.Collect();
        GCExecCount++;
    }
}
