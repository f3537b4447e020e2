namespace Platform.Engine.Host;

/// <summary>The host application's side of the bridge: what the system sends to the host arrives here.</summary>
public interface IHostEndpoint
{
    void ReceiveFromUnity(string name, string parameter);
}
