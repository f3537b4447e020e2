using Zorv.Core.Objects;

namespace Zorv.Shell.Net;

/// <summary>One attempt of a request.</summary>
public class HTTPResponse(HTTPRequest request) : ZorvObject
{
    public HTTPRequest RequestParameter { get; } = request;

    public CancellationTokenSource CancelObject { get; } = new();

    public bool IsFatalError { get; protected set; }

    public bool IsForceCancel { get; protected set; }

    /// <summary>The error caught while sending.</summary>
    public Exception? FatalErrorException { get; protected set; }

    public HTTPRequest.Method RequestMethod { get; } = request.RequestMethod;
}
