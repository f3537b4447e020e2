using System.Runtime.CompilerServices;
using Platform.Engine.Logging;

namespace Platform.Engine.Scenes;

/// <summary>
/// A scene load or unload under way. It completes at the start of a frame, on the main thread; await it or watch
/// <see cref="Completed"/>, or finish it at once with <see cref="WaitForCompletion"/>.
/// </summary>
public sealed class SceneOperation
{
    private readonly TaskCompletionSource<Scene> source = new();
    private readonly EngineLog log;
    private Action<SceneOperation>? completed;
    private readonly SceneSystem? scenes;

    internal SceneOperation(string sceneName, EngineLog log, SceneSystem? scenes = null)
    {
        SceneName = sceneName;
        this.log = log;
        this.scenes = scenes;
    }

    public string SceneName { get; }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The loaded (or unloaded) scene once done.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>Why it failed, when it did.</summary>
    public Exception? Error { get; private set; }

    public Task<Scene> Task => source.Task;

    /// <summary>Called once when done; a handler added after that is called at once.</summary>
    public event Action<SceneOperation> Completed
    {
        add
        {
            if (IsDone) Notify(value);
            else completed += value;
        }
        remove => completed -= value;
    }

    public TaskAwaiter<Scene> GetAwaiter() => source.Task.GetAwaiter();

    /// <summary>
    /// The blocking wait: applies this operation now, within the current frame, if it has not been applied yet, and
    /// returns the scene. Operations queued before it stay queued and apply at the start of the next frame, as usual.
    /// Call it on the world's main thread.
    /// </summary>
    /// <exception cref="Exception">The operation's own error (a scene content that does not load, …).</exception>
    public Scene WaitForCompletion()
    {
        if (!IsDone) scenes?.RunNow(this);
        return source.Task.GetAwaiter().GetResult();
    }

    internal void Complete(Scene? scene, Exception? error)
    {
        IsDone = true;
        Scene = scene;
        Error = error;
        if (error is null) source.TrySetResult(scene!);
        else source.TrySetException(error);
        var handlers = completed;
        completed = null;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList()) Notify((Action<SceneOperation>)handler);
    }

    private void Notify(Action<SceneOperation> handler)
    {
        try
        {
            handler(this);
        }
        catch (Exception e)
        {
            log.Exception(e);
        }
    }
}
