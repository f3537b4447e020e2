using System.Runtime.CompilerServices;
using Platform.Engine.Logging;

namespace Platform.Engine.Scenes;

/// <summary>A scene load or unload under way. It completes at the start of a frame, on the main thread; await it or watch <see cref="Completed"/>.</summary>
public sealed class SceneOperation
{
    private readonly TaskCompletionSource<Scene> source = new();
    private readonly EngineLog log;
    private Action<SceneOperation>? completed;

    internal SceneOperation(string sceneName, EngineLog log)
    {
        SceneName = sceneName;
        this.log = log;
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
