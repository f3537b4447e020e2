using Platform.Engine.Audio;

namespace Zorv.Shell.Net;

/// <summary>One attempt of an audio-clip request.</summary>
public sealed class HTTPMediaResponse(HTTPMediaRequest request) : HttpResponseBase
{
    public HTTPMediaRequest RequestParameter { get; } = request;

    public HTTPMediaRequest.Method RequestMethod { get; } = request.RequestMethod;

    /// <summary>The loaded clip; null unless the attempt succeeded.</summary>
    public AudioClip? GetResponseMedia() => WebRequest.Decoded as AudioClip;
}
