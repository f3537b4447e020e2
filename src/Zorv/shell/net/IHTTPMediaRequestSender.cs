namespace Zorv.Shell.Net;

/// <summary>Audio clips by URL, with retries and the network-error dialog unless errors are ignored.</summary>
public interface IHTTPMediaRequestSender
{
    Action? OnMaintenanceAction { get; set; }

    int RetryCount { get; set; }

    /// <summary>The base of relative paths, from "HTTP.BaseCDNURL".</summary>
    string? BaseURL { get; set; }

    int TimeOutSec { get; set; }

    HTTPMediaResponse SendRequestAsync(HTTPMediaRequest request, bool isRetry);

    void DompHttpResponseLogToFile(bool isEnable, string fileName);
}

public static class HTTPMediaRequestSenderFactory
{
    public static IHTTPMediaRequestSender Create() => new HTTPMediaRequestSender();
}
