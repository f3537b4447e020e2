using Platform.Assets.Operations;
using Platform.Engine.Logging;
using Platform.Engine.Scenes;
using Zorv.Core.Assets;
using Zorv.Core.Execution;
using Zorv.Core.Hash;
using Zorv.Core.Lifetime;
using Zorv.Core.Services;

namespace Zorv.Shell.App;

/// <summary>
/// Loads engine scenes by address through the asset access layer, keeps each under a handle and registers it
/// under a lifetime, which unloads it when released. A failed load stays as a failed entry (logged) until it is
/// removed; removing an entry whose load is still running unloads the scene when it arrives.
/// </summary>
public sealed class SceneRepository : ServiceBase, ISceneRepository
{
    private bool _disposed;

    public Handle HandleSeed { get; private set; } = new(0);

    public Dictionary<Handle, LoadSceneData> SceneMap { get; } = new();

    public override void InitializeService()
    {
    }

    public override void TerminateService()
    {
    }

    public override void Dispose()
    {
        _disposed = true;
        base.Dispose();
    }

    public Handle Change(string address, long lifeTime) => MarkBase(Add(address, lifeTime, LoadSceneMode.Single));

    public Handle ChangeAsync(string address, long lifeTime, Action<Handle>? addEndCallback) =>
        MarkBase(AddAsync(address, lifeTime, addEndCallback, LoadSceneMode.Single));

    public Handle Add(string address, long lifeTime, LoadSceneMode mode)
    {
        var (handle, entry) = Start(address, mode);
        entry.loadHandle.WaitForCompletion();
        if (entry.loadHandle.Status != AssetOperationStatus.Succeeded)
        {
            Fail(handle, entry, entry.loadHandle.OperationException);
            return handle;
        }
        Complete(handle, entry, lifeTime);
        return handle;
    }

    public Handle AddAsync(string address, long lifeTime, Action<Handle>? addEndCallback, LoadSceneMode mode)
    {
        var (handle, entry) = Start(address, mode);
        entry.loadHandle.Completed += load =>
        {
            if (load.Status != AssetOperationStatus.Succeeded)
            {
                Fail(handle, entry, load.OperationException);
                return;
            }
            ServiceLocator.Get<IMainThreadExecuter>()!.Execute(() =>
            {
                if (_disposed) return;
                if (entry.IsCancelled)
                {
                    AddressableUtil.UnLoadSceneAsync(entry.loadHandle);
                    return;
                }
                Complete(handle, entry, lifeTime);
                addEndCallback?.Invoke(handle);
            }, 1);
        };
        return handle;
    }

    public IScene? Get(Handle handle) => SceneMap.TryGetValue(handle, out var entry) ? entry.Scene : null;

    public void Remove(Handle handle)
    {
        if (!SceneMap.TryGetValue(handle, out var entry)) return;
        if (entry.Scene is { } scene)
        {
            scene.Dispose();
            return;
        }
        // Still loading (or failed): forget it now; a load that arrives later is unloaded at once.
        entry.IsCancelled = true;
        SceneMap.Remove(handle);
        if (entry.loadHandle.IsDone) AddressableUtil.UnLoadSceneAsync(entry.loadHandle);
    }

    public void UnResister(Handle handle)
    {
        if (!SceneMap.Remove(handle, out var entry)) return;
        if (entry.Scene is { } scene) ServiceLocator.Get<ILifeTimeObjectRepository>()?.UnResister(scene);
    }

    public bool IsAddEnd(Handle handle) =>
        SceneMap.TryGetValue(handle, out var entry) && entry.loadHandle.Status == AssetOperationStatus.Succeeded;

    public bool IsAddAllEnd() => SceneMap.Values.All(e => e.loadHandle.Status == AssetOperationStatus.Succeeded);

    public bool IsAddFailed(Handle handle) =>
        SceneMap.TryGetValue(handle, out var entry) && entry.loadHandle.Status == AssetOperationStatus.Failed;

    public bool IsAnyAddFailed() => SceneMap.Values.Any(e => e.loadHandle.Status == AssetOperationStatus.Failed);

    private (Handle, LoadSceneData) Start(string address, LoadSceneMode mode)
    {
        var handle = HandleSeed;
        HandleSeed = new Handle(HandleSeed.Value + 1);
        var entry = new LoadSceneData(AddressableUtil.LoadSceneAsync(address, mode));
        SceneMap.Add(handle, entry);
        return (handle, entry);
    }

    private Handle MarkBase(Handle handle)
    {
        if (SceneMap.TryGetValue(handle, out var entry)) entry.IsBaseScene = true;
        return handle;
    }

    private void Complete(Handle handle, LoadSceneData entry, long lifeTime)
    {
        var scene = new Scene { Handle = handle, Address = entry.loadHandle.Address, loadHandle = entry.loadHandle };
        // Disposing waits for the unload, so the scene is gone when Remove returns.
        scene.Unload = () =>
        {
            try
            {
                AddressableUtil.UnLoadSceneAsync(entry.loadHandle)?.WaitForCompletion();
            }
            catch (Exception)
            {
                // The engine has logged the failed unload; the entry is gone either way.
            }
        };
        scene.OnDestroyAction = () => SceneMap.Remove(handle);
        entry.Scene = scene;
        ServiceLocator.Get<ILifeTimeObjectRepository>()!.Resister(lifeTime, scene);
    }

    private static void Fail(Handle handle, LoadSceneData entry, Exception? error)
    {
        if (entry.IsCancelled) return;
        Log.Error($"scene \"{entry.loadHandle.Address}\" (handle {handle.Value}) did not load: {error?.Message ?? "unknown error"}");
    }

    /// <summary>One load: its scene once completed, the load handle, and whether it was made as the base scene.</summary>
    public sealed class LoadSceneData(SceneLoadHandle loadHandle)
    {
        public SceneBase? Scene { get; set; }

        public SceneLoadHandle loadHandle { get; } = loadHandle;

        public bool IsBaseScene { get; set; }

        /// <summary>Removed before its load completed.</summary>
        public bool IsCancelled { get; set; }
    }
}
