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
            Guard(() => method.Invoke(target, null));
        }
        foreach (var listener in _listeners.ToArray()) Guard(listener);
    }

    private static MethodInfo? FindMethod(Type type, string name) => CallableMethods.Find(type, name);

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
