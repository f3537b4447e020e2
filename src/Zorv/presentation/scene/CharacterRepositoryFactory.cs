/*
 * Makes a new character service that parents characters to the given object.
 */
using Platform.Engine.Objects;

namespace Zorv.Presentation.Scene;

public static class CharacterRepositoryFactory
{
    public static ICharacterRepository Create(EngineObject systemObject) => new CharacterRepository(systemObject);
}
