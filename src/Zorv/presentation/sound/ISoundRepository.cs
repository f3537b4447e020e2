namespace Zorv.Presentation.Sound;

/// <summary>
/// Audio clips played in the engine, each on its own audio source, by the name hash of the clip's address. Every
/// operation but <see cref="Load"/>, <see cref="Unload"/>, <see cref="UnloadAll"/> and <see cref="IsLoaded"/> raises
/// <see cref="KeyNotFoundException"/> for a clip that is not loaded.
/// </summary>
public interface ISoundRepository
{
    /// <summary>Loads the clip (waiting) onto a new audio source; a loaded address is kept as it is.</summary>
    void Load(string address);

    void SetLoop(long addressHash, bool isLoop);

    void Stop(long addressHash);

    void Unload(long addressHash);

    void UnloadAll();

    bool IsLoaded(long addressHash);

    void Play(long addressHash);
}
