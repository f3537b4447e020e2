namespace Zorv.Shell.Net;

/// <summary>Images by URL, one at a time, with retries and the network-error dialog unless errors are ignored.</summary>
public interface IHTTPTextureRequestSender
{
    Action? OnMaintenanceAction { get; set; }

    int RetryCount { get; set; }

    /// <summary>The base of relative paths, from "HTTP.BaseCDNURL".</summary>
    string? BaseURL { get; set; }

    int TimeOutSec { get; set; }

    /// <summary>Queues the attempt and returns its response at once.</summary>
    HTTPTextureResponse SendRequestAsync(HTTPTextureRequest request, bool isRetry);

    void DompHttpResponseLogToFile(bool isEnable, string fileName);
}

public static class HTTPTextureRequestSenderFactory
{
    public static IHTTPTextureRequestSender Create() => new HTTPTextureRequestSender();
}
