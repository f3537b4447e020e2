using System.Text;

namespace Zorv.Shell.Net;

/// <summary>One attempt of a text request.</summary>
public sealed class HTTPResponse(HTTPRequest request) : HttpResponseBase
{
    public HTTPRequest RequestParameter { get; } = request;

    public HTTPRequest.Method RequestMethod { get; } = request.RequestMethod;

    /// <summary>The body as UTF-8 text; empty before it arrived.</summary>
    public string GetResponseText() => WebRequest.Body is { } body ? Encoding.UTF8.GetString(body) : "";

    public TextAsset GetResponseTextAsset() => new(GetResponseText());
}
