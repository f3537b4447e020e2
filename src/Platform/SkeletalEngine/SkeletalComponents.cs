using Platform.Engine.Templates;

namespace Platform.SkeletalEngine;

/// <summary>The skeleton component types, for templates to create.</summary>
public static class SkeletalComponents
{
    public static IReadOnlyList<Type> Types { get; } = [typeof(WorldSkeletonRenderer), typeof(UISkeletonRenderer)];

    /// <summary>Registers every type under its full name (registering twice is harmless).</summary>
    public static void RegisterAll(ComponentTypeRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach (var type in Types) registry.Register(type, type.FullName!);
    }
}
