/*
 * Fetches images through a queue that lets one attempt run at a time. Launch just enqueues an
 * attempt; UpdateSystem starts at most one per update, and only while IsExecHttpSend is false. An
 * answer, a resend and a final failure must each clear that flag, or nothing further leaves the
 * queue.
 */
using Platform.Engine.Async;
using Platform.Engine.Graphics;
using Platform.Engine.Rendering;
using Zorv.Core.Config;
using Zorv.Core.Update;
using Zorv.Presentation.UI;

namespace Zorv.Shell.Net;

/// <summary>
/// Images by URL, one request at a time in queue order: the next one starts only after the previous one has been
/// answered, its resends included, and none starts while the network-error dialog of one is open.
/// </summary>
public sealed class HTTPTextureRequestSender : HttpSenderBase<HTTPTextureRequest, HTTPTextureResponse>, IHTTPTextureRequestSender
{
    /// <summary>
    /// The 8 is the initial capacity, not a limit; the queue grows beyond it.
    /// </summary>
    public Queue<Action> ExecHttpRequestQueue { get; } = new(8);

    /// <summary>True while one request of the queue is in progress.</summary>
    public bool IsExecHttpSend { get; private set; }

    protected override string BaseUrlKey => ConfigKeys.BaseCDNURL;

    public override void InitializeService()
    {
        base.InitializeService();
        // The queue is drained from UpdateSystem, so without updates no request would start.
        SetUpdateEnable(UpdatePriority.Default, 0, true);
    }

    protected override HTTPTextureResponse CreateResponse(HTTPTextureRequest request) => new(request)
    {
        WebRequest = new WebTransfer(request.URL, HttpMethod.Get, null, null, request.TimeOutSec, Credentials, request.Cookie, static bytes => PixelImage.Decode(bytes)),
    };

    /// <summary>
    /// The attempt joins behind those already waiting, and waitSeconds reaches it only once it is
    /// dequeued.
    /// </summary>
    protected override void Launch(HTTPTextureRequest request, HTTPTextureResponse response, int waitSeconds) =>
        ExecHttpRequestQueue.Enqueue(() => RunAttemptAsync(request, response, waitSeconds).Forget());

    protected override void UpdateSystem(float deltaTime)
    {
        if (IsExecHttpSend || !ExecHttpRequestQueue.TryDequeue(out var send)) return;
        // Set before send, because an attempt that ended within the call would clear the flag and
        // a later assignment would block the queue.
        IsExecHttpSend = true;
        send();
    }

    protected override void Finish(HTTPTextureResponse response)
    {
        // The decoder given to WebTransfer yields a PixelImage; it is replaced by the texture made
        // from its pixels.
        var image = (PixelImage)response.WebRequest.Decoded!;
        response.WebRequest.SetDecoded(Texture2D.Create(image.Width, image.Height, image.Rgba, response.WebRequest.Url));
    }

    protected override void OnAnswer(HTTPTextureRequest request, HTTPTextureResponse response) => Answer(request, response, () => IsExecHttpSend = false);

    protected override void OnResend(HTTPTextureRequest request, HTTPTextureResponse response)
    {
        base.OnResend(request, response);
        IsExecHttpSend = false;
    }

    protected override void OnFinalFailure(HTTPTextureRequest request, HTTPTextureResponse response)
    {
        if (request.IsDisableError)
        {
            GiveUp(request, response);
            IsExecHttpSend = false;
            return;
        }
        ExecuteMainThread(() =>
        {
            PauseCurrentLoading();
            OpenConfirmDialog(H("NetWorkError"), result =>
            {
                ResumeCurrentLoading();
                // The flag stayed true while the dialog was open, holding back the queue; it is
                // cleared for both choices, so a resend can be dequeued too.
                IsExecHttpSend = false;
                if (result == UIDialogResult.Decision)
                {
                    SendRequestAsync(request, false);
                    response.Dispose();
                    return;
                }
                GiveUp(request, response);
            }, response.GetErrorMessage());
        }, 0);
    }
}
