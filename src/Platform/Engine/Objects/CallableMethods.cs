using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Engine.Objects;

/// <summary>
/// Finds the methods data may call on a component: public instance methods marked <see cref="CallableAttribute"/>,
/// never lifecycle hooks and never non-public members, whatever the data names.
/// </summary>
public static class CallableMethods
{
    private static readonly HashSet<string> LifecycleHooks =
    [
        "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy",
        "OnTransformParentChanged", "OnRectTransformDimensionsChange",
    ];

    private static readonly Type[] ArgumentTypes = [typeof(string), typeof(int), typeof(float), typeof(bool)];

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    /// <summary>The callable method of that name taking no parameter, or null.</summary>
    public static MethodInfo? Find(Type type, string name) =>
        Candidates(type, name).FirstOrDefault(m => m.GetParameters().Length == 0);

    /// <summary>The callable method of that name, the one taking a parameter before a parameterless one, or null.</summary>
    public static MethodInfo? FindAny(Type type, string name) =>
        Candidates(type, name).OrderByDescending(m => m.GetParameters().Length).FirstOrDefault();

    private static MethodInfo[] Candidates(Type type, string name) =>
        Cache.GetOrAdd((type, name), key => LifecycleHooks.Contains(key.Item2)
            ? []
            : key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public)
                .Where(m => m.Name == key.Item2 && m.IsDefined(typeof(CallableAttribute), true) && !m.IsGenericMethodDefinition && m.ReturnType == typeof(void)
                            && m.GetParameters() is var ps && (ps.Length == 0 || (ps.Length == 1 && ArgumentTypes.Contains(ps[0].ParameterType))))
                .ToArray());
}
