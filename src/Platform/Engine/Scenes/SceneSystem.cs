using Platform.Engine.Objects;

namespace Platform.Engine.Scenes;

/// <summary>
/// The scenes of a world. Loads and unloads are queued and take effect at the start of the next frame
/// (before its fixed updates), in the order asked; objects of a loaded scene wake at once and start in that
/// frame. A world begins with one empty scene named "". Objects marked to survive live in the scene
/// "DontDestroyOnLoad", which is not among <see cref="LoadedScenes"/>.
/// </summary>
public sealed class SceneSystem
{
    private readonly EngineWorld world;
    private readonly List<Scene> loaded = [];
    private readonly List<(SceneOperation Operation, Action Run)> pending = [];
    private int nextHandle;
    private Scene? building;

    internal SceneSystem(EngineWorld world)
    {
        this.world = world;
        Survivors = new Scene("DontDestroyOnLoad", nextHandle++) { IsLoaded = true };
        ActiveScene = new Scene("", nextHandle++) { IsLoaded = true };
        loaded.Add(ActiveScene);
        Sources = [Registry];
    }

    /// <summary>Scenes registered in code; first of <see cref="Sources"/>.</summary>
    public SceneRegistry Registry { get; } = new();

    /// <summary>Asked in order for a scene by name.</summary>
    public IList<ISceneSource> Sources { get; }

    /// <summary>New objects go here (unless a scene is being built).</summary>
    public Scene ActiveScene { get; private set; }

    public IReadOnlyList<Scene> LoadedScenes => loaded;

    public Scene Survivors { get; }

    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    /// <summary>Previous and new active scene.</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    internal Scene CreationScene => building ?? ActiveScene;

    public Scene? GetSceneByName(string name) => loaded.FirstOrDefault(s => s.Name == name);

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !loaded.Contains(scene)) return false;
        if (ReferenceEquals(scene, ActiveScene)) return true;
        var previous = ActiveScene;
        ActiveScene = scene;
        Raise(ActiveSceneChanged, h => h(previous, scene));
        return true;
    }

    /// <summary>Queues a load; it takes effect at the start of the next frame.</summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => LoadSceneAsync(name, mode);

    /// <exception cref="ArgumentException">No source knows the scene.</exception>
    public SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var build = FindBuilder(name)
            ?? throw new ArgumentException($"scene \"{name}\" is not known to any scene source", nameof(name));
        var operation = new SceneOperation(name, world.Log, this);
        pending.Add((operation, () => Load(operation, name, mode, build)));
        return operation;
    }

    /// <summary>Queues the unload of the first loaded scene of that name.</summary>
    public SceneOperation UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name)
            ?? throw new ArgumentException($"scene \"{name}\" is not loaded", nameof(name));
        return UnloadSceneAsync(scene);
    }

    public SceneOperation UnloadSceneAsync(Scene scene)
    {
        var operation = new SceneOperation(scene.Name, world.Log, this);
        pending.Add((operation, () =>
        {
            if (!loaded.Contains(scene))
                operation.Complete(null, new InvalidOperationException($"{scene} is not loaded"));
            else if (loaded.Count == 1)
                operation.Complete(null, new InvalidOperationException($"{scene} is the only loaded scene and cannot be unloaded"));
            else
            {
                Unload(scene);
                operation.Complete(scene, null);
            }
        }));
        return operation;
    }

    internal void RunPending()
    {
        var count = pending.Count;
        while (count-- > 0 && pending.Count > 0)
        {
            var item = pending[0];
            pending.RemoveAt(0);
            Run(item);
        }
    }

    /// <summary>Applies one queued operation out of turn (a blocking wait on it).</summary>
    internal void RunNow(SceneOperation operation)
    {
        if (!world.SynchronizationContext.IsMainThread) throw new InvalidOperationException("a scene operation is waited for on the world's main thread");
        var index = pending.FindIndex(p => ReferenceEquals(p.Operation, operation));
        if (index < 0) return;
        var item = pending[index];
        pending.RemoveAt(index);
        Run(item);
    }

    private void Run((SceneOperation Operation, Action Run) item)
    {
        try
        {
            item.Run();
        }
        catch (Exception e)
        {
            world.Log.Exception(e);
            if (!item.Operation.IsDone) item.Operation.Complete(null, e);
        }
    }

    internal void MoveToSurvivors(EngineObject root)
    {
        var scene = root.RootScene;
        if (ReferenceEquals(scene, Survivors)) return;
        scene.RemoveRoot(root);
        root.RootScene = Survivors;
        Survivors.AddRoot(root);
    }

    internal EngineObject? FindObject(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.Trim('/').Split('/', 2);
            foreach (var root in AllRoots())
            {
                if (root.Name != parts[0] || !root.ActiveInHierarchy) continue;
                var found = parts.Length == 1 ? root.Transform : root.Transform.Find(parts[1]);
                if (found is not null && found.EngineObject.ActiveInHierarchy) return found.EngineObject;
            }
            return null;
        }
        foreach (var root in AllRoots())
        {
            var found = FindActive(root, nameOrPath);
            if (found is not null) return found;
        }
        return null;
    }

    private IEnumerable<EngineObject> AllRoots() => loaded.Append(Survivors).SelectMany(s => s.Roots.ToArray());

    private static EngineObject? FindActive(EngineObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var child in o.Transform.Children)
        {
            var found = FindActive(child.EngineObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>A failing listener is logged and does not stop the others or the load.</summary>
    private void Raise<T>(T? handlers, Action<T> call) where T : Delegate
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                call((T)handler);
            }
            catch (Exception e)
            {
                world.Log.Exception(e);
            }
        }
    }

    private Action<Scene>? FindBuilder(string name)
    {
        foreach (var source in Sources)
            if (source.TryGetBuilder(name, out var build)) return build;
        return null;
    }

    private void Load(SceneOperation operation, string name, LoadSceneMode mode, Action<Scene> build)
    {
        var scene = new Scene(name, nextHandle++);
        var replaced = mode == LoadSceneMode.Single ? loaded.ToArray() : [];
        loaded.Add(scene);
        scene.IsLoaded = true;
        if (mode == LoadSceneMode.Single) SetActiveScene(scene);
        foreach (var old in replaced) Unload(old);
        Exception? failure = null;
        building = scene;
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            failure = e;
            world.Log.Exception(e);
        }
        finally
        {
            building = null;
        }
        if (failure is null) Raise(SceneLoaded, h => h(scene, mode));
        operation.Complete(scene, failure);
    }

    private void Unload(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray()) world.Destruction.DestroyNow(root);
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (ReferenceEquals(scene, ActiveScene) && loaded.Count > 0) SetActiveScene(loaded[0]);
        Raise(SceneUnloaded, h => h(scene));
    }
}
