using Platform.Engine.Objects;

namespace Zorv.Presentation.Sound;

public static class ZorvNativeSoundRepositoryFactory
{
    /// <summary>The host plays the sound, so the system object is not needed.</summary>
    public static IZorvNativeSoundRepository Create(EngineObject systemObject) => new ZorvNativeSoundRepository();
}
