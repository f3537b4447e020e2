using System.Reflection;
using Platform.Assets.Operations;
using Platform.Engine;
using Platform.Engine.Async;

namespace Platform.Assets.Engine;

/// <summary>Blocking loads and waits for code on the main thread (template assets, scene contents) that must have the asset now.</summary>
public static class MainThreadWait
{
    /// <summary>
    /// Loads and waits. On a world's main thread the load is started under the world's own context, whatever
    /// context is current, so its completion lands in the queue that the wait keeps running.
    /// </summary>
    public static AssetOperationHandle<T> Load<T>(AssetSystem assets, string address)
        where T : class => Load<T>(assets, address, dependency: false);

    private static AssetOperationHandle<T> Load<T>(AssetSystem assets, string address, bool dependency)
        where T : class
    {
        var world = EngineWorld.CurrentOrNull;
        var onMainThread = world is not null && world.SynchronizationContext.IsMainThread;
        var previous = SynchronizationContext.Current;
        if (onMainThread) SynchronizationContext.SetSynchronizationContext(world!.SynchronizationContext);
        try
        {
            var handle = assets.LoadAssetAsync<T>(address, dependency);
            Wait(handle);
            return handle;
        }
        finally
        {
            if (onMainThread) SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>
    /// <see cref="Load{T}"/> with the type given at run time (the type of a template field, of a format's reference);
    /// a value type loads as <c>object</c>.
    /// </summary>
    public static AssetOperationHandle Load(AssetSystem assets, string address, Type type) => Load(assets, address, type, dependency: false);

    /// <summary>A blocking load that one asset makes of another it refers to (not counted as a caller's reference).</summary>
    internal static AssetOperationHandle LoadDependency(AssetSystem assets, string address, Type type) => Load(assets, address, type, dependency: true);

    private static AssetOperationHandle Load(AssetSystem assets, string address, Type type, bool dependency)
    {
        var requested = type.IsValueType ? typeof(object) : type;
        try
        {
            return (AssetOperationHandle)LoadAs.MakeGenericMethod(requested).Invoke(null, [assets, address, dependency])!;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
    }

    private static readonly MethodInfo LoadAs = typeof(MainThreadWait).GetMethod(nameof(LoadUntyped), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static AssetOperationHandle LoadUntyped<T>(AssetSystem assets, string address, bool dependency)
        where T : class => Load<T>(assets, address, dependency);

    /// <summary>
    /// Blocks until the operation is done. On a world's main thread the world's queue keeps running meanwhile,
    /// so completions posted to it still arrive; elsewhere it is a plain wait.
    /// </summary>
    public static void Wait(AssetOperationHandle handle)
    {
        if (!handle.IsValid || handle.IsDone) return;
        var world = EngineWorld.CurrentOrNull;
        if (world is null || !world.SynchronizationContext.IsMainThread)
        {
            handle.WaitForCompletion();
            return;
        }
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        handle.Completed += _ => done.TrySetResult();
        EngineTask.BlockingWait(done.Task);
    }
}
