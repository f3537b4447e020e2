namespace Zorv.Shell.Net;

/// <summary>One request of the HTTP sender; base URL, time-out and retry count are copied from the sender when it is first sent.</summary>
public sealed class HTTPRequest(string path, string parameter, string? cookie, HTTPRequest.Method method, Action<HTTPResponse>? callBack) : IHttpRequestRecord<HTTPResponse>
{
    public enum Method
    {
        GET = 0,
        GET_JSON = 1,
        GET_NO_RESULT = 2,
        POST = 3,
        POST_JSON = 4,
    }

    public Method RequestMethod { get; set; } = method;

    /// <summary>The body of POST and POST_JSON; the GET methods ignore it.</summary>
    public string Parameter { get; set; } = parameter;

    public Action<HTTPResponse>? CallBack { get; set; } = callBack;

    /// <summary>The "Cookie" header; null sends none.</summary>
    public string? Cookie { get; set; } = cookie;

    public string? BaseURL { get; set; }

    public int TimeOutSec { get; set; }

    /// <summary>The automatic resends left.</summary>
    public int RetryCount { get; set; }

    /// <summary>The part of the URL after the base.</summary>
    public string Path { get; set; } = path;

    /// <summary>Base and path as they stand, a null base counting as empty.</summary>
    public string URL => $"{BaseURL}{Path}";
}
