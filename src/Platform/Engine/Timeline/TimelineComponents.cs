using Platform.Engine.Templates;

namespace Platform.Engine.Timeline;

/// <summary>The timeline component types, for templates to create.</summary>
public static class TimelineComponents
{
    public static IReadOnlyList<Type> Types { get; } = [typeof(TimelineDirector), typeof(SignalReceiver)];

    /// <summary>Registers every type under its full name (registering twice is harmless).</summary>
    public static void RegisterAll(ComponentTypeRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach (var type in Types) registry.Register(type, type.FullName!);
    }
}
