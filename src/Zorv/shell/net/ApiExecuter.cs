/*
 * Sends each API object through the sender that matches its class and leads the replies into one
 * completion path. Execute resets the object's flags, starts the sender and returns the same
 * object; the outcome arrives through the callbacks. Complete decides between delivered and
 * cancelled, runs the reply handler, then sets the flags and notifies. Its return value tells the
 * texture and media branches whether they must release the decoded resource.
 */
using System.Text.Json;
using Platform.Engine.Logging;
using Platform.Engine.Rendering;
using Zorv.Core.Services;

namespace Zorv.Shell.Net;

/// <summary>
/// Starts API objects on their transports and completes them. Every completion ends the API, so its caller always
/// hears back: a reply that its handler cannot read ends it as cancelled.
/// </summary>
public sealed class ApiExecuter : ServiceBase, IApiExecuter
{
    public override void InitializeService()
    {
    }

    public override void TerminateService()
    {
    }

    public IApi Execute(IApi api, Action<bool>? callback)
    {
        ArgumentNullException.ThrowIfNull(api);
        switch (api)
        {
            case WebApi web:
                Restart(web);
                SL<IHTTPRequestSender>()!.SendRequestAsync(new HTTPRequest(web.WebApiUrl, web.RequestJson ?? "", web.Cookie, web.HttpMethod, response =>
                {
                    // The text is built inside the delegate, so a cancelled reply is not decoded.
                    // Dispose comes after Complete because the handler's text is read from the
                    // response.
                    Complete(web, response.IsCanceled(), () => web.OnResponse?.Invoke(response.GetResponseTextAsset()), callback);
                    response.Dispose();
                }), false);
                break;
            case WebTextureApi texture:
                Restart(texture);
                SL<IHTTPTextureRequestSender>()!.SendRequestAsync(new HTTPTextureRequest(texture.WebApiUrl, texture.Cookie, texture.HttpMethod, response =>
                {
                    var image = response.GetResponseTexture();
                    var delivered = Complete(texture, response.IsCanceled(), () => texture.OnResponse?.Invoke(image), callback);
                    // The handler did not take the texture, so it is released here. Example:
                    // Cancel during the transfer makes Complete return false although the image
                    // has loaded.
                    if (!delivered && image is not null) PresentationSystem.Current.Graphics.ReleaseTexture(image.Texture);
                    response.Dispose();
                }, texture.IsFullUrl, texture.IsDisableError), false);
                break;
            case WebMediaApi media:
                Restart(media);
                SL<IHTTPMediaRequestSender>()!.SendRequestAsync(new HTTPMediaRequest(media.WebApiUrl, media.Cookie, media.HttpMethod, Platform.Engine.Audio.AudioFormat.Mp3, response =>
                {
                    var clip = response.GetResponseMedia();
                    var delivered = Complete(media, response.IsCanceled(), () => media.OnResponse?.Invoke(clip), callback);
                    if (!delivered && clip is not null) PresentationSystem.Current.Audio.ReleaseClip(clip);
                    response.Dispose();
                }, media.IsFullUrl, media.IsDisableError), false);
                break;
            case NativeWebApi native:
                Restart(native);
                // The host hands over the text and the cancel flag directly, so there is no
                // response object to dispose.
                SL<INativeHttpSender>()!.Request(native.WebApiUrl, native.HttpMethod,
                    (text, cancelled) => Complete(native, cancelled, () => native.OnResponse?.Invoke(text), callback));
                break;
        }
        // Any other transport is never started and never ends.
        return api;
    }

    /// <summary>
    /// Lets a finished object be executed again; a Cancel made before Execute is cleared here and
    /// has no effect.
    /// </summary>
    private static void Restart(ApiBase api) => (api.IsEnd, api.IsCanceld) = (false, false);

    /// <summary>Ends the api; true when its handler took the reply.</summary>
    private static bool Complete(ApiBase api, bool transportCancelled, Action deliver, Action<bool>? callback)
    {
        // Either side can cancel: the caller through Cancel, or the sender through its response.
        var cancelled = api.IsCanceld || transportCancelled;
        if (!cancelled)
        {
            try
            {
                // An exception from the handler is logged and becomes a cancelled end, so the
                // notifications below still run.
                deliver();
            }
            catch (JsonException e)
            {
                Log.Error($"the reply of {api.ApiType} API could not be read: {e.Message}");
                cancelled = true;
            }
            catch (Exception e)
            {
                Log.Exception(e);
                cancelled = true;
            }
        }
        // Both flags are set before the notifications, so a listener that inspects the API sees
        // its final state.
        api.IsCanceld = cancelled;
        api.IsEnd = true;
        api.OnEnd?.Invoke(cancelled);
        callback?.Invoke(cancelled);
        return !cancelled;
    }
}
