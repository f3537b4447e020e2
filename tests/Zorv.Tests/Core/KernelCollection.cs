namespace Zorv.Tests.Core;

/// <summary>Tests that use the static service locator or the engine's static state run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class KernelCollection
{
    public const string Name = "Kernel";
}
