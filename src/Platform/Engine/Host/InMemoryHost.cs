namespace Platform.Engine.Host;

/// <summary>A host for tests: records what the system sends and what it was sent.</summary>
public sealed class InMemoryHost : IHostEndpoint
{
    private readonly HostBridge bridge;
    private readonly List<(string Name, string Parameter)> received = [];
    private readonly List<HostMessage> sent = [];

    /// <summary>Connects itself as the bridge's endpoint.</summary>
    public InMemoryHost(HostBridge bridge)
    {
        this.bridge = bridge;
        bridge.Endpoint = this;
    }

    /// <summary>Calls from the system to the host, in order.</summary>
    public IReadOnlyList<(string Name, string Parameter)> Received => received;

    /// <summary>Calls from the host to the system, in order.</summary>
    public IReadOnlyList<HostMessage> Sent => sent;

    public void ReceiveFromUnity(string name, string parameter) => received.Add((name, parameter));

    /// <summary>Calls a host-callable method; delivered at the start of the next frame.</summary>
    public void Send(string objectName, string methodName, string parameter)
    {
        sent.Add(new HostMessage(objectName, methodName, parameter));
        bridge.SendMessage(objectName, methodName, parameter);
    }
}
