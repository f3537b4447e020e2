/*
 * Describes one network call per transport as data and holds the completion state the transports
 * share. Each sealed class carries what its sender needs and a typed reply handler. ApiExecuter
 * picks the sender by the object's class and clears both flags at the start. When the reply comes
 * it runs OnResponse unless the call was cancelled, sets the flags and then calls OnEnd.
 */
using Zorv.Core.Objects;

namespace Zorv.Shell.Net;

public abstract class ApiBase : ZorvObject, IApi
{
    public virtual bool IsEnd { get; internal set; }

    /// <summary>
    /// Also set when the transport was cancelled or the reply handler threw, not just by Cancel.
    /// </summary>
    public virtual bool IsCanceld { get; internal set; }

    /// <summary>
    /// Gets true for a cancelled end; it runs before the callback that was given to Execute.
    /// </summary>
    public virtual Action<bool>? OnEnd { get; set; }

    /// <summary>
    /// Raises the flag and nothing more: the transfer goes on, and ApiExecuter skips OnResponse
    /// when the reply comes in.
    /// </summary>
    public virtual void Cancel() => IsCanceld = true;

    public abstract ApiType ApiType { get; }
}

/// <summary>A request through the client's own text sender; the handler gets the reply text.</summary>
public sealed class WebApi(string webApiUrl, HTTPRequest.Method httpMethod, Action<TextAsset>? onResponse, string? cookie = null, string? requestJson = null) : ApiBase
{
    public string WebApiUrl { get; } = webApiUrl;

    public HTTPRequest.Method HttpMethod { get; } = httpMethod;

    public string? RequestJson { get; } = requestJson;

    public string? Cookie { get; } = cookie;

    /// <summary>
    /// May be null: the reply is then ignored and the API still ends as not cancelled.
    /// </summary>
    public Action<TextAsset>? OnResponse { get; } = onResponse;

    public override ApiType ApiType => ApiType.Web;
}

/// <summary>A GET that the host performs with its own login state; the handler gets the reply text.</summary>
public sealed class NativeWebApi(string webApiUrl, INativeHttpSender.Method httpMethod, Action<string>? onResponse, string? requestJson = null) : ApiBase
{
    public string WebApiUrl { get; } = webApiUrl;

    public INativeHttpSender.Method HttpMethod { get; } = httpMethod;

    public string? RequestJson { get; } = requestJson;

    public Action<string>? OnResponse { get; } = onResponse;

    public override ApiType ApiType => ApiType.NativeWeb;
}

/// <summary>An audio clip through the media sender.</summary>
public sealed class WebMediaApi(string webApiUrl, HTTPMediaRequest.Method httpMethod, Action<Platform.Engine.Audio.AudioClip?>? onResponse, string? cookie, bool isFullUrl, bool isDisableError) : ApiBase
{
    public string WebApiUrl { get; } = webApiUrl;

    public HTTPMediaRequest.Method HttpMethod { get; } = httpMethod;

    public string? Cookie { get; } = cookie;

    /// <summary>
    /// True makes WebApiUrl the whole address; false puts the sender's base URL in front of it.
    /// </summary>
    public bool IsFullUrl { get; } = isFullUrl;

    public bool IsDisableError { get; } = isDisableError;

    public Action<Platform.Engine.Audio.AudioClip?>? OnResponse { get; } = onResponse;

    public override ApiType ApiType => ApiType.WebMedia;
}

/// <summary>An image through the texture sender.</summary>
public sealed class WebTextureApi(string webApiUrl, HTTPTextureRequest.Method httpMethod, Action<Platform.Engine.Rendering.Texture2D?>? onResponse, string? cookie, bool isFullUrl, bool isDisableError) : ApiBase
{
    public string WebApiUrl { get; } = webApiUrl;

    public HTTPTextureRequest.Method HttpMethod { get; } = httpMethod;

    public string? Cookie { get; } = cookie;

    public bool IsFullUrl { get; } = isFullUrl;

    public bool IsDisableError { get; } = isDisableError;

    /// <summary>
    /// A handler that returns normally owns the texture from then on; if it throws or is skipped,
    /// ApiExecuter releases the texture.
    /// </summary>
    public Action<Platform.Engine.Rendering.Texture2D?>? OnResponse { get; } = onResponse;

    public override ApiType ApiType => ApiType.WebTexture;
}
