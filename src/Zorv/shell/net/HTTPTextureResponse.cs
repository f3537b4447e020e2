using Platform.Engine.Rendering;

namespace Zorv.Shell.Net;

/// <summary>One attempt of an image request.</summary>
public sealed class HTTPTextureResponse(HTTPTextureRequest request) : HttpResponseBase
{
    public HTTPTextureRequest RequestParameter { get; } = request;

    public HTTPTextureRequest.Method RequestMethod { get; } = request.RequestMethod;

    /// <summary>The decoded image, uploaded on the main thread; null unless the attempt succeeded.</summary>
    public Texture2D? GetResponseTexture() => WebRequest.Decoded as Texture2D;
}
