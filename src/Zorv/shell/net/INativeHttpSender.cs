namespace Zorv.Shell.Net;

/// <summary>HTTP performed by the host for the client.</summary>
public interface INativeHttpSender
{
    public enum Method
    {
        Get = 0,
        Post = 1,
    }

    /// <summary>responseAction(text, false) delivers a good reply; (host error text, true) tells that the user gave up.</summary>
    void Request(string url, Method method, Action<string, bool> responseAction);
}
