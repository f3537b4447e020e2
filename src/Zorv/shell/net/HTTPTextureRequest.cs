namespace Zorv.Shell.Net;

/// <summary>One image request of the texture sender.</summary>
public sealed class HTTPTextureRequest(string path, string? cookie, HTTPTextureRequest.Method method, Action<HTTPTextureResponse>? callBack, bool isFullUrl, bool isDisableError)
    : IHttpRequestRecord<HTTPTextureResponse>
{
    public enum Method
    {
        GET = 0,
    }

    public Method RequestMethod { get; set; } = method;

    public Action<HTTPTextureResponse>? CallBack { get; set; } = callBack;

    /// <summary>The "Cookie" header; null sends none.</summary>
    public string? Cookie { get; set; } = cookie;

    public string? BaseURL { get; set; }

    public int TimeOutSec { get; set; }

    public int RetryCount { get; set; }

    /// <summary>The path is the whole URL; the base is not used.</summary>
    public bool IsFullUrl { get; set; } = isFullUrl;

    /// <summary>A final failure is answered as cancelled, without a dialog.</summary>
    public bool IsDisableError { get; set; } = isDisableError;

    public string Path { get; set; } = path;

    public string URL => IsFullUrl ? Path : $"{BaseURL}{Path}";
}
