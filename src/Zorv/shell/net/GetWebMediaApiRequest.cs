using Platform.Engine.Audio;

namespace Zorv.Shell.Net;

/// <summary>One audio clip by URL; the arrived clip is kept in <see cref="UnityAudio"/>.</summary>
public sealed class GetWebMediaApiRequest : ApiRequestBase
{
    public string Url { get; set; } = "";

    public string? Cookie { get; set; }

    public bool IsFullUrl { get; set; }

    public bool IsDisableError { get; set; }

    public AudioClip? UnityAudio { get; private set; }

    public IApi CreateApi() => new WebMediaApi(Url, HTTPMediaRequest.Method.GET, clip => UnityAudio = clip, Cookie, IsFullUrl, IsDisableError);
}
