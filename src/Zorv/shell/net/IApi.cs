namespace Zorv.Shell.Net;

public enum ApiType
{
    Web = 0,
    WebTexture = 1,
    WebMedia = 2,
    NativeWeb = 3,
    Addressable = 4,
    File = 5,
}

/// <summary>A server request bound to one transport, started and completed by <see cref="IApiExecuter"/>.</summary>
public interface IApi
{
    ApiType ApiType { get; }

    bool IsEnd { get; }

    /// <summary>Cancelled, given up on, or its reply could not be read.</summary>
    bool IsCanceld { get; }

    /// <summary>Called with the cancelled flag when the API ends.</summary>
    Action<bool>? OnEnd { get; set; }

    /// <summary>The transfer goes on, but its reply is no longer delivered.</summary>
    void Cancel();
}

/// <summary>Marks the builders of API objects.</summary>
public interface IApiRequest
{
}

public interface IApiExecuter
{
    /// <summary>Starts the api on its transport and returns it at once; the callback gets the cancelled flag when it ends.</summary>
    IApi Execute(IApi api, Action<bool>? callback);
}

public static class ApiExecuterFactory
{
    public static IApiExecuter Create() => new ApiExecuter();
}
