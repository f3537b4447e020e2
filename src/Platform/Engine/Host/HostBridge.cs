using System.Collections.Concurrent;
using System.Reflection;
using Platform.Engine.Logging;
using Platform.Engine.Objects;

namespace Platform.Engine.Host;

/// <summary>
/// Carries calls between the host application and the engine. Host to engine: <see cref="SendMessage"/> from
/// any thread queues a call that is delivered at the start of the next frame, on the main thread, to every
/// component of the first active object of that name that has a <see cref="HostCallableAttribute"/> method of
/// that name; no other method can be reached. Engine to host: <see cref="CallHost"/> forwards to the endpoint.
/// </summary>
public sealed class HostBridge
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();

    private readonly ConcurrentQueue<HostMessage> inbox = new();
    private readonly EngineWorld world;

    internal HostBridge(EngineWorld world) => this.world = world;

    /// <summary>Where <see cref="CallHost"/> goes; the desktop program plugs its host stand-in in here.</summary>
    public IHostEndpoint? Endpoint { get; set; }

    /// <summary>Queues a host call; safe from any thread.</summary>
    public void SendMessage(string objectName, string methodName, string parameter) =>
        inbox.Enqueue(new HostMessage(objectName, methodName, parameter ?? ""));

    /// <summary>Sends a command to the host (the host's <c>receiveFromUnity(name, parameter)</c>).</summary>
    public void CallHost(string name, string parameter)
    {
        if (Endpoint is null)
        {
            world.Log.Warning($"no host is connected; dropped host call \"{name}\"");
            return;
        }
        Endpoint.ReceiveFromUnity(name, parameter ?? "");
    }

    internal void DeliverPending()
    {
        var count = inbox.Count;
        while (count-- > 0 && inbox.TryDequeue(out var message))
        {
            try
            {
                Deliver(message);
            }
            catch (Exception e)
            {
                world.Log.Exception(e);
            }
        }
    }

    private void Deliver(HostMessage message)
    {
        var target = world.Scenes.FindObject(message.ObjectName);
        if (target is null)
        {
            world.Log.Warning($"host call {message.MethodName}: no active object named \"{message.ObjectName}\"");
            return;
        }
        var delivered = false;
        foreach (var component in target.Components.ToArray())
        {
            var method = FindMethod(component.GetType(), message.MethodName);
            if (method is null || component.IsDestroyed) continue;
            delivered = true;
            try
            {
                method.Invoke(component, [message.Parameter]);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                world.Log.Exception(e.InnerException);
            }
        }
        if (!delivered)
            world.Log.Warning($"host call {message.MethodName}: \"{message.ObjectName}\" has no host-callable method of that name");
    }

    private static MethodInfo? FindMethod(Type type, string name) =>
        MethodCache.GetOrAdd((type, name), static key =>
        {
            for (var t = key.Item1; t is not null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != key.Item2 || m.GetCustomAttribute<HostCallableAttribute>() is null) continue;
                    var parameters = m.GetParameters();
                    if (parameters.Length != 1 || parameters[0].ParameterType != typeof(string))
                        throw new InvalidOperationException($"{t.FullName}.{m.Name} is marked host-callable but does not take one string");
                    return m;
                }
            }
            return null;
        });
}
