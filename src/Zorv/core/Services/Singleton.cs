using Zorv.Core.Objects;

namespace Zorv.Core.Services;

/// <summary>One lazily created instance per type.</summary>
public abstract class Singleton<T> : ZorvObject where T : class, new()
{
    private static T? _instance;

    /// <summary>The instance, created on first read.</summary>
    public static T Instance => _instance ??= new T();

    /// <summary>Forgets the instance; the next read creates a new one.</summary>
    public static void DeleteInstance() => _instance = null;
}
