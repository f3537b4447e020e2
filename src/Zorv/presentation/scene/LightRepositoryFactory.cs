/*
 * Makes a light service; its default light waits for InitializeService.
 */
using Platform.Engine.Objects;

namespace Zorv.Presentation.Scene;

public static class LightRepositoryFactory
{
    public static ILightRepository Create(EngineObject systemObject) => new LightRepository(systemObject);
}
