using Platform.Assets.Operations;
using Platform.Engine;
using Platform.Engine.Async;

namespace Platform.Assets.Engine;

/// <summary>Blocking waits for engine code: on a world's main thread the world's queue keeps running meanwhile.</summary>
internal static class MainThreadWait
{
    public static void Until(AssetOperationHandle handle)
    {
        if (handle.IsDone) return;
        if (EngineWorld.CurrentOrNull is { } world && SynchronizationContext.Current == world.SynchronizationContext && world.SynchronizationContext.IsMainThread)
        {
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            handle.Completed += _ => done.TrySetResult();
            EngineTask.BlockingWait(done.Task);
            return;
        }
        handle.WaitForCompletion();
    }
}
