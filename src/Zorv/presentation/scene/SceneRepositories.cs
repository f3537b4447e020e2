/*
 * Declares the contracts through which scene cameras, lights, characters and prefabs are reached:
 * callers hold a Handle and look the object up with Get, which may return null.
 */
using Zorv.Core.Hash;

namespace Zorv.Presentation.Scene;

public interface ICameraRepository
{
    Handle DefaultCameraHandle { get; }

    ICamera? Get(Handle handle);
}

public interface ILightRepository
{
    Handle DefaultLightHandle { get; }

    ILight? Get(Handle handle);
}

public interface ICharacterRepository
{
    Handle Add(string address);

    ICharacter? Get(Handle handle);
}

public interface IPrefabRepository
{
    Handle Add(string address, long lifeTime);

    IPrefab? Get(Handle handle);

    void Remove(Handle handle);
}
