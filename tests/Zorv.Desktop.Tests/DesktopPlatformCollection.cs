namespace Zorv.Desktop.Tests;

/// <summary>Tests that use the asset access layer, the service locator or the engine's static state run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DesktopPlatformCollection
{
    public const string Name = "DesktopPlatform";
}
