using Platform.Assets.Operations;
using Platform.Engine;
using Platform.Engine.Async;

namespace Platform.Assets.Engine;

/// <summary>Blocking loads for engine code (template assets, scene contents) that must have the asset now.</summary>
internal static class MainThreadWait
{
    /// <summary>
    /// Loads and waits. On a world's main thread the load is started under the world's own context, whatever
    /// context is current, so its completion lands in the queue that the wait keeps running.
    /// </summary>
    public static AssetOperationHandle<T> Load<T>(AssetSystem assets, string address)
        where T : class
    {
        var world = EngineWorld.CurrentOrNull;
        if (world is null || !world.SynchronizationContext.IsMainThread)
        {
            var handle = assets.LoadAssetAsync<T>(address);
            handle.WaitForCompletion();
            return handle;
        }
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(world.SynchronizationContext);
        try
        {
            var handle = assets.LoadAssetAsync<T>(address);
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            handle.Completed += _ => done.TrySetResult();
            EngineTask.BlockingWait(done.Task);
            return handle;
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
