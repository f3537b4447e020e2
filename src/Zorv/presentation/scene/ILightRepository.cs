using Zorv.Core.Hash;

namespace Zorv.Presentation.Scene;

/// <summary>The lights: the default light made at start, and lights loaded from templates by address.</summary>
public interface ILightRepository
{
    Handle DefaultLightHandle { get; }

    Handle Add(string address, long lifeTime);

    Handle AddAsync(string address, long lifeTime, Action? addEndCallback);

    ILight? Get(Handle handle);

    void Remove(Handle handle);

    bool IsAddEnd(Handle handle);

    bool IsAddAllEnd();
}
