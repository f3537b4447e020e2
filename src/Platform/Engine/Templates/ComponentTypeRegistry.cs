using System.Diagnostics.CodeAnalysis;
using Platform.Engine.Objects;

namespace Platform.Engine.Templates;

/// <summary>
/// The component types that templates may name, by name. Nothing else can be created from data: a template
/// never leads to a lookup of an arbitrary type.
/// </summary>
public sealed class ComponentTypeRegistry
{
    private readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> byType = [];

    /// <summary>Registers under the type's full name.</summary>
    public void Register<T>() where T : Component, new() => Register(typeof(T), typeof(T).FullName!);

    public void Register<T>(string name) where T : Component, new() => Register(typeof(T), name);

    public void Register(Type type, string name)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"{type.FullName} is not a concrete component type with a parameterless constructor", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException("transforms are part of every object and are not registered", nameof(type));
        if (byName.TryGetValue(name, out var existing) && existing != type)
            throw new ArgumentException($"component name \"{name}\" is already registered for {existing.FullName}", nameof(name));
        byName[name] = type;
        byType[type] = name;
    }

    public bool TryGetType(string name, [NotNullWhen(true)] out Type? type) => byName.TryGetValue(name, out type);

    public bool TryGetName(Type type, [NotNullWhen(true)] out string? name) => byType.TryGetValue(type, out name);
}
