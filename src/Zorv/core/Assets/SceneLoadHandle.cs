using Platform.Assets;
using Platform.Assets.Engine;
using Platform.Assets.Operations;
using Platform.Engine;
using Platform.Engine.Scenes;
using Platform.Engine.Templates;

namespace Zorv.Core.Assets;

/// <summary>
/// A scene load by address: the scene content is loaded as an asset, then the engine loads the scene (named by
/// its address, built by the scene source of the installed engine asset types) at the start of a frame. The
/// handle holds the content asset until it is released; releasing it does not unload the scene.
/// </summary>
public sealed class SceneLoadHandle
{
    private readonly TaskCompletionSource<Scene> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly EngineWorld world;
    private AssetOperationHandle<Template> content;
    private Action<SceneLoadHandle>? completed;
    private SceneOperation? sceneLoad;

    internal SceneLoadHandle(AssetSystem assets, string address, LoadSceneMode mode)
    {
        Address = address;
        Mode = mode;
        world = EngineWorld.Current;
        content = assets.LoadAssetAsync<Template>(address);
        content.Completed += OnContentLoaded;
    }

    public string Address { get; }

    public LoadSceneMode Mode { get; }

    /// <summary>True until released.</summary>
    public bool IsValid { get; private set; } = true;

    public bool IsDone => Status != AssetOperationStatus.None;

    public AssetOperationStatus Status { get; private set; }

    /// <summary>The loaded scene once succeeded.</summary>
    public Scene? Result { get; private set; }

    public Exception? OperationException { get; private set; }

    /// <summary>Completes with the scene, or faults with the load's error.</summary>
    public Task<Scene> Task => completion.Task;

    /// <summary>Called on the main thread when the load ends; a handler added after that is called at once.</summary>
    public event Action<SceneLoadHandle> Completed
    {
        add
        {
            if (IsDone) value(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    /// <summary>
    /// Finishes the load now, on the main thread: waits for the content (the world's queue keeps running) and then
    /// applies the scene within the current frame instead of at the next frame start.
    /// </summary>
    public void WaitForCompletion()
    {
        MainThreadWait.Wait(content);
        if (IsDone || sceneLoad is not { IsDone: false } load) return;
        try
        {
            load.WaitForCompletion();
        }
        catch (Exception)
        {
            // The load's own error already ended the handle as failed.
        }
    }

    /// <summary>Lets go of the scene content asset; false when already released.</summary>
    public bool Release()
    {
        if (!IsValid) return false;
        IsValid = false;
        content.Release();
        return true;
    }

    private void OnContentLoaded(AssetOperationHandle<Template> loaded)
    {
        if (!IsValid) return;
        if (loaded.Status != AssetOperationStatus.Succeeded)
        {
            Finish(null, loaded.OperationException ?? new InvalidOperationException($"scene \"{Address}\" did not load"));
            return;
        }
        try
        {
            sceneLoad = world.Scenes.LoadSceneAsync(Address, Mode);
            sceneLoad.Completed += op => Finish(op.Scene, op.Error);
        }
        catch (Exception e)
        {
            Finish(null, e);
        }
    }

    private void Finish(Scene? scene, Exception? error)
    {
        Result = error is null ? scene : null;
        OperationException = error;
        Status = error is null ? AssetOperationStatus.Succeeded : AssetOperationStatus.Failed;
        if (error is null) completion.TrySetResult(scene!);
        else completion.TrySetException(error);
        var handlers = completed;
        completed = null;
        handlers?.Invoke(this);
    }
}
