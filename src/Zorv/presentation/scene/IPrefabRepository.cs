using Zorv.Core.Hash;

namespace Zorv.Presentation.Scene;

/// <summary>Objects made from any template by address.</summary>
public interface IPrefabRepository
{
    Handle Add(string address, long lifeTime);

    /// <summary>Under the lifetime "AppStateEnd": the object goes when the current app scene unloads.</summary>
    Handle Add(string address);

    Handle AddAsync(string address, long lifeTime, Action? addEndCallback);

    /// <summary>Under the lifetime "AppStateEnd".</summary>
    Handle AddAsync(string address, Action? addEndCallback);

    IPrefab? Get(Handle handle);

    void Remove(Handle handle);

    bool IsAddEnd(Handle handle);

    bool IsAddAllEnd();
}
