using System.Reflection;
using Platform.Engine.Logging;
using Platform.Engine.Objects;
using Platform.Engine.Templates;

namespace Platform.Engine.UI;

/// <summary>A handler bound in data: a component and the name of one of its parameterless methods marked <see cref="CallableAttribute"/>.</summary>
[Serializable]
public sealed class PersistentCall
{
    public Component? Target;
    public string Method = "";
}

/// <summary>
/// Handlers called in the order: persistent calls (bound in templates, as buttons are), then code listeners in the
/// order added. An exception from one handler is logged and the rest still run.
/// </summary>
[Serializable]
public sealed class UIEvent
{
    private readonly List<Action> _listeners = [];

    [field: SerializeField]
    private List<PersistentCall> Calls { get; set; } = [];

    public int PersistentListenerCount => Calls.Count;

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Binds a method by name; it must be a public parameterless method of the target's type marked <see cref="CallableAttribute"/>.</summary>
    public void AddPersistentListener(Component target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (FindMethod(target.GetType(), methodName) is null)
            throw new ArgumentException($"{target.GetType().Name} has no callable parameterless method '{methodName}'", nameof(methodName));
        Calls.Add(new PersistentCall { Target = target, Method = methodName });
    }

    public void Invoke()
    {
        foreach (var call in Calls.ToArray())
        {
            if (call.Target is not { } target || !target) continue;
            if (FindMethod(target.GetType(), call.Method) is not { } method)
            {
                Log.Error($"{target.GetType().Name} on \"{target.Name}\" has no callable parameterless method '{call.Method}' to call");
                continue;
            }
            HandlerGuard.Run(() => method.Invoke(target, null));
        }
        foreach (var listener in _listeners.ToArray()) HandlerGuard.Run(listener);
    }

    private static MethodInfo? FindMethod(Type type, string name) => CallableMethods.Find(type, name);
}

/// <summary>
/// Handlers that take one argument (a slider's value, a dropdown's index): persistent calls first, each to a callable
/// method taking one <typeparamref name="T"/>, then code listeners in the order added. An exception from one handler
/// is logged and the rest still run. Templates carry a closed subclass (generic types are not carried).
/// </summary>
[Serializable]
public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    [field: SerializeField]
    private List<PersistentCall> Calls { get; set; } = [];

    public int PersistentListenerCount => Calls.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Binds a method by name; it must be a public method of the target's type marked <see cref="CallableAttribute"/> taking one <typeparamref name="T"/>.</summary>
    public void AddPersistentListener(Component target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (FindMethod(target.GetType(), methodName) is null)
            throw new ArgumentException($"{target.GetType().Name} has no callable method '{methodName}' taking {typeof(T).Name}", nameof(methodName));
        Calls.Add(new PersistentCall { Target = target, Method = methodName });
    }

    public void Invoke(T value)
    {
        foreach (var call in Calls.ToArray())
        {
            if (call.Target is not { } target || !target) continue;
            if (FindMethod(target.GetType(), call.Method) is not { } method)
            {
                Log.Error($"{target.GetType().Name} on \"{target.Name}\" has no callable method '{call.Method}' taking {typeof(T).Name} to call");
                continue;
            }
            HandlerGuard.Run(() => method.Invoke(target, [value]));
        }
        foreach (var listener in _listeners.ToArray()) HandlerGuard.Run(() => listener(value));
    }

    private static MethodInfo? FindMethod(Type type, string name) =>
        CallableMethods.FindAny(type, name) is { } m && m.GetParameters() is [var p] && p.ParameterType == typeof(T) ? m : null;
}

/// <summary>Runs a handler so that its exception is logged (unwrapped from reflection) and does not stop the next.</summary>
internal static class HandlerGuard
{
    public static void Run(Action action)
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
