/*
 * Holds a scene's roots in order for SceneSystem, which sets IsLoaded and keeps an object's
 * RootScene in step, as the list methods here change only the list.
 */
using Platform.Engine.Objects;

namespace Platform.Engine.Scenes;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<EngineObject> roots = [];

    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }

    /// <summary>Unique per load within a world.</summary>
    public int Handle { get; }

    public bool IsLoaded { get; internal set; }

    public int RootCount => roots.Count;

    public EngineObject[] GetRootObjects() => roots.ToArray();

    internal IReadOnlyList<EngineObject> Roots => roots;

    internal void AddRoot(EngineObject o) => roots.Add(o);

    internal void RemoveRoot(EngineObject o) => roots.Remove(o);

    internal int RootIndexOf(EngineObject o) => roots.IndexOf(o);

    internal void MoveRoot(EngineObject o, int index)
    {
        // Removing first makes the index count among the remaining roots: in A, B, C, moving A to
        // 2 gives B, C, A. An index past the end appends.
        roots.Remove(o);
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    public override string ToString() => $"Scene \"{Name}\" #{Handle}";
}
