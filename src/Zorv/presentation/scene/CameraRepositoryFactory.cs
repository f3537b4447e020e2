/*
 * Makes a camera service; its default camera waits for InitializeService.
 */
using Platform.Engine.Objects;

namespace Zorv.Presentation.Scene;

public static class CameraRepositoryFactory
{
    public static ICameraRepository Create(EngineObject systemObject) => new CameraRepository(systemObject);
}
