/*
 * Returns a new PrefabRepository over the given system object, typed as its interface.
 */
using Platform.Engine.Objects;

namespace Zorv.Presentation.Scene;

public static class PrefabRepositoryFactory
{
    public static IPrefabRepository Create(EngineObject systemObject) => new PrefabRepository(systemObject);
}
