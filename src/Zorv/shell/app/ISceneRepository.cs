using Platform.Engine.Scenes;
using Zorv.Core.Hash;

namespace Zorv.Shell.App;

/// <summary>Engine scenes by address, as the base scene or additive, each kept under a handle and a lifetime.</summary>
public interface ISceneRepository
{
    /// <summary>A blocking load in single mode, marked as the base scene.</summary>
    Handle Change(string address, long lifeTime);

    /// <summary>An asynchronous load in single mode, marked as the base scene.</summary>
    Handle ChangeAsync(string address, long lifeTime, Action<Handle>? addEndCallback);

    Handle Add(string address, long lifeTime, LoadSceneMode mode);

    /// <summary>Returns at once; the scene is completed one frame after its load, then the callback runs.</summary>
    Handle AddAsync(string address, long lifeTime, Action<Handle>? addEndCallback, LoadSceneMode mode);

    /// <summary>The scene, or null for unknown handles and loads not yet completed into a scene.</summary>
    IScene? Get(Handle handle);

    /// <summary>Unloads the scene and forgets it.</summary>
    void Remove(Handle handle);

    /// <summary>Forgets the scene without unloading it.</summary>
    void UnResister(Handle handle);

    /// <summary>The entry exists and its load has succeeded.</summary>
    bool IsAddEnd(Handle handle);

    /// <summary>Every entry's load has succeeded; true when there is none.</summary>
    bool IsAddAllEnd();

    /// <summary>The entry's load failed; a failed entry is kept so that callers can see it until they remove it.</summary>
    bool IsAddFailed(Handle handle);

    /// <summary>Some entry's load failed.</summary>
    bool IsAnyAddFailed();
}
