using Zorv.Core.Hash;

namespace Zorv.Presentation.Scene;

/// <summary>Timeline players made from templates by address, kept by handle under a lifetime, children of the system object.</summary>
public interface ITimeLinePlayerRepository
{
    Handle Add(string address, long lifeTime);

    /// <summary>Under the lifetime "AppStateEnd".</summary>
    Handle Add(string address);

    Handle AddAsync(string address, long lifeTime, Action? addEndCallback);

    /// <summary>Under the lifetime "AppStateEnd".</summary>
    Handle AddAsync(string address, Action? addEndCallback);

    ITimeLinePlayer? Get(Handle handle);

    void Remove(Handle handle);

    bool IsAddEnd(Handle handle);

    bool IsAddAllEnd();
}
