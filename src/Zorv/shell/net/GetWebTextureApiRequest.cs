using Platform.Engine.Rendering;

namespace Zorv.Shell.Net;

/// <summary>One image by URL; the arrived texture is kept in <see cref="UnityTexture"/>.</summary>
public sealed class GetWebTextureApiRequest : ApiRequestBase
{
    public string Url { get; set; } = "";

    public string? Cookie { get; set; }

    public bool IsFullUrl { get; set; }

    public bool IsDisableError { get; set; }

    public Texture2D? UnityTexture { get; private set; }

    public IApi CreateApi() => new WebTextureApi(Url, HTTPTextureRequest.Method.GET, texture => UnityTexture = texture, Cookie, IsFullUrl, IsDisableError);
}
