using Zorv.Core.Hash;

namespace Zorv.Core.Lifetime;

/// <summary>The lifetime ids of the system.</summary>
public static class SystemLifeTime
{
    /// <summary>Released when an app scene unloads.</summary>
    public static readonly long AppStateEnd = HashUtils.Create("AppStateEnd");

    /// <summary>Never released.</summary>
    public static readonly long AppStateGroupEnd = HashUtils.Create("AppStateGroupEnd");

    /// <summary>Released at reboot, before the services are removed.</summary>
    public static readonly long AppEnd = HashUtils.Create("AppEnd");
}
