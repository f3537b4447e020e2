using Platform.Engine.Audio;

namespace Zorv.Shell.Net;

/// <summary>One audio-clip request of the media sender.</summary>
public sealed class HTTPMediaRequest(string path, string? cookie, HTTPMediaRequest.Method method, AudioFormat audioType, Action<HTTPMediaResponse>? callBack, bool isFullUrl, bool isDisableError)
    : IHttpRequestRecord<HTTPMediaResponse>
{
    public enum Method
    {
        GET = 0,
    }

    public Method RequestMethod { get; set; } = method;

    public Action<HTTPMediaResponse>? CallBack { get; set; } = callBack;

    /// <summary>The "Cookie" header; null sends none.</summary>
    public string? Cookie { get; set; } = cookie;

    /// <summary>The encoding the clip is decoded as.</summary>
    public AudioFormat AudioType { get; set; } = audioType;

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
