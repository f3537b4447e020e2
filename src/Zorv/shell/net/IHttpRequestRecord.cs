namespace Zorv.Shell.Net;

/// <summary>What a sender needs of its request records.</summary>
public interface IHttpRequestRecord<TResponse>
{
    Action<TResponse>? CallBack { get; }

    string? Cookie { get; }

    string? BaseURL { get; set; }

    int TimeOutSec { get; set; }

    int RetryCount { get; set; }

    string URL { get; }
}
