using System.Reflection;
using Platform.Engine.Logging;
using Platform.Engine.Objects;

namespace Platform.Engine.UI;

/// <summary>
/// Handlers called in the order added: code listeners and persistent ones (a component and the name of one of its
/// parameterless methods, as templates bind buttons). An exception from one handler is logged and the rest still run.
/// </summary>
public class UIEvent
{
    private readonly List<Action> _listeners = [];
    private readonly List<(Component Target, string Method)> _persistent = [];

    public int PersistentListenerCount => _persistent.Count;

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Binds a method by name; it must be a parameterless instance method of the target's type.</summary>
    public void AddPersistentListener(Component target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (FindMethod(target.GetType(), methodName) is null)
            throw new ArgumentException($"{target.GetType().Name} has no parameterless method '{methodName}'", nameof(methodName));
        _persistent.Add((target, methodName));
    }

    public void Invoke()
    {
        foreach (var (target, method) in _persistent.ToArray())
        {
            if (!target) continue;
            Guard(() => FindMethod(target.GetType(), method)!.Invoke(target, null));
        }
        foreach (var listener in _listeners.ToArray()) Guard(listener);
    }

    private static MethodInfo? FindMethod(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);

    private static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Log.Exception(e.InnerException);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

/// <summary>Handlers that take one argument (a slider's new value).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
