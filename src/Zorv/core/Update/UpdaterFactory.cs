using Platform.Engine.Objects;

namespace Zorv.Core.Update;

public static class UpdaterFactory
{
    /// <summary>Adds the updater component to the system object.</summary>
    public static IUpdater Create(EngineObject systemObject) => systemObject.AddComponent<Updater>();
}
