using Platform.Engine.Templates;

namespace Platform.Engine.Particles;

/// <summary>The particle component types, for templates to create.</summary>
public static class ParticleComponents
{
    public static IReadOnlyList<Type> Types { get; } = [typeof(ParticleSystem), typeof(ParticleSystemRenderer)];

    /// <summary>Registers every type under its full name (registering twice is harmless).</summary>
    public static void RegisterAll(ComponentTypeRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach (var type in Types) registry.Register(type, type.FullName!);
    }
}
