/*
 * Builds a new SoundRepository around the given system object on each call, caching nothing.
 */
using Platform.Engine.Objects;

namespace Zorv.Presentation.Sound;

public static class SoundRepositoryFactory
{
    public static ISoundRepository Create(EngineObject systemObject) => new SoundRepository(systemObject);
}
