namespace Zorv.Shell.Net;

/// <summary>The client's own HTTP requests, with retries and the network-error dialog.</summary>
public interface IHTTPRequestSender
{
    /// <summary>Held for callers; the sender never invokes it.</summary>
    Action? OnMaintenanceAction { get; set; }

    int RetryCount { get; set; }

    string? BaseURL { get; set; }

    int TimeOutSec { get; set; }

    /// <summary>Sends at once and returns the response of this attempt; after a resend the callback's response is the one to use.</summary>
    HTTPResponse SendRequestAsync(HTTPRequest request, bool isRetry);

    /// <summary>Stores the two values; no response is written anywhere.</summary>
    void DompHttpResponseLogToFile(bool isEnable, string fileName);
}

public static class HTTPRequestSenderFactory
{
    public static IHTTPRequestSender Create() => new HTTPRequestSender();
}
