using System.Reflection;
using Platform.Engine.Logging;

namespace Zorv.Game.Battle;

/// <summary>
/// Dispatches battle commands by name to every registered object with a <see cref="BattleEventAttribute"/>
/// method of that name, in registration order.
/// </summary>
public static class BattleEventSender
{
    private const BindingFlags DeclaredInstanceMethods =
        BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly Dictionary<object, ObjectData> targets = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<string, MethodData> methods = new(StringComparer.Ordinal);

    /// <summary>A registered object and its marked methods by name.</summary>
    private sealed class ObjectData(object target, IReadOnlyDictionary<string, MethodInfo> methods)
    {
        public object Target { get; } = target;

        public IReadOnlyDictionary<string, MethodInfo> Methods { get; } = methods;
    }

    /// <summary>
    /// A known command name: the parameters of the first method registered under it, the one argument array
    /// every call of the name reuses, and the targets in registration order.
    /// </summary>
    private sealed class MethodData
    {
        public MethodData(ParameterInfo[] parameters)
        {
            Parameters = parameters;
            ArgsTemp = new object?[parameters.Length];
            Defaults = Array.ConvertAll(parameters, p => p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null);
        }

        public IReadOnlyList<ParameterInfo> Parameters { get; }

        public object?[] ArgsTemp { get; }

        /// <summary>Each parameter type's default, boxed once, for the slots a call leaves unset.</summary>
        public object?[] Defaults { get; }

        public List<ObjectData> TargetObjectData { get; } = new();
    }

    /// <summary>The command names known so far, registered targets or not.</summary>
    public static IReadOnlyCollection<string> CommandNames => methods.Keys;

    public static bool IsRegistered(object target) => targets.ContainsKey(target);

    /// <summary>
    /// Registers the object once. Its marked instance methods, public or not, along its class chain must have
    /// distinct names; a repeated name fails the registration before anything is stored.
    /// </summary>
    public static void AddObject(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (targets.ContainsKey(target)) return;

        var marked = new Dictionary<string, MethodInfo>(StringComparer.Ordinal);
        for (var type = target.GetType(); type is not null && type != typeof(object); type = type.BaseType)
        {
            foreach (var method in type.GetMethods(DeclaredInstanceMethods))
            {
                if (!method.IsDefined(typeof(BattleEventAttribute), inherit: false)) continue;
                if (!marked.TryAdd(method.Name, method))
                    throw new InvalidOperationException(
                        $"BattleEvent: {target.GetType().Name} marks more than one method named \"{method.Name}\"");
            }
        }

        var data = new ObjectData(target, marked);
        targets.Add(target, data);
        foreach (var (name, method) in marked)
        {
            if (!methods.TryGetValue(name, out var methodData))
            {
                methodData = new MethodData(method.GetParameters());
                methods.Add(name, methodData);
            }
            methodData.TargetObjectData.Add(data);
        }
    }

    /// <summary>Unregisters the object; its command names stay known.</summary>
    public static void RemoveObject(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!targets.Remove(target, out var data)) return;
        foreach (var name in data.Methods.Keys)
        {
            var list = methods[name].TargetObjectData;
            var index = list.FindIndex(d => ReferenceEquals(d.Target, target));
            if (index >= 0) list.RemoveAt(index);
        }
    }

    /// <summary>Forgets every target and command name.</summary>
    public static void Clear()
    {
        foreach (var methodData in methods.Values) methodData.TargetObjectData.Clear();
        methods.Clear();
        targets.Clear();
    }

    /// <summary>
    /// Runs a command from the page: the values, in their order, become the handler's arguments by position,
    /// converted to the parameter types; parameters without a value get their type's default. A value that does
    /// not convert, or more values than parameters, throws.
    /// </summary>
    public static void Call(string name, IReadOnlyDictionary<string, string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!methods.TryGetValue(name, out var methodData))
        {
            LogNotFound(name);
            return;
        }

        var argsTemp = methodData.ArgsTemp;
        var parameters = methodData.Parameters;
        var i = 0;
        foreach (var value in args.Values)
        {
            if (i >= argsTemp.Length)
                throw new ArgumentException($"BattleEvent: [{name}] takes {argsTemp.Length} values, the page sent more");
            argsTemp[i] = BattleUtility.Convert(value, parameters[i].ParameterType);
            i++;
        }
        // The array is shared by every call of the name: a short call must not inherit the last call's values.
        Array.Copy(methodData.Defaults, i, argsTemp, i, argsTemp.Length - i);
        Call(name, argsTemp);
    }

    /// <summary>Invokes the command on every target in registration order; a target's failure is logged and the next one runs.</summary>
    public static void Call(string name, object?[] args)
    {
        if (!methods.TryGetValue(name, out var methodData))
        {
            LogNotFound(name);
            return;
        }

        var list = methodData.TargetObjectData;
        for (var i = 0; i < list.Count; i++)
        {
            var data = list[i];
            try
            {
                data.Methods[name].Invoke(data.Target, args);
            }
            catch (Exception e)
            {
                var error = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
                Log.Error(error.ToString());
            }
        }
    }

    private static void LogNotFound(string name) => Log.Error("BattleEvent: [" + name + "] is not found.");
}
