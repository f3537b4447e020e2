using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Engine.Objects;

/// <summary>
/// Hooks of behaviours with a lower order run first; equal orders run in creation order.
/// Behaviours without the attribute have order 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    private static readonly ConcurrentDictionary<Type, int> Cache = new();

    public int Order { get; } = order;

    internal static int Of(Type type) =>
        Cache.GetOrAdd(type, static t => t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0);
}
