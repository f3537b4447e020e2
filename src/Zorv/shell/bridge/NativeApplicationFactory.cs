using Platform.Engine.Objects;

namespace Zorv.Shell.Bridge;

public static class NativeApplicationFactory
{
    /// <summary>Adds the bridge component to the system object, where the host's calls are delivered.</summary>
    public static INativeApplication Create(EngineObject systemObject) => systemObject.AddComponent<ZorvNativeApplication>();
}
