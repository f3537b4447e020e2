/*
 * Fetches audio clips with GET requests, by default against the CDN base URL, and turns the
 * downloaded bytes into a clip in Finish. After a final failure, OnFinalFailure either gives up
 * without a dialog or lets the user choose between resending and giving up.
 */
using Platform.Engine.Rendering;
using Zorv.Core.Config;
using Zorv.Presentation.UI;

namespace Zorv.Shell.Net;

/// <summary>Audio clips by URL; requests run side by side.</summary>
public sealed class HTTPMediaRequestSender : HttpSenderBase<HTTPMediaRequest, HTTPMediaResponse>, IHTTPMediaRequestSender
{
    protected override string BaseUrlKey => ConfigKeys.BaseCDNURL;

    protected override HTTPMediaResponse CreateResponse(HTTPMediaRequest request) => new(request)
    {
        WebRequest = new WebTransfer(request.URL, HttpMethod.Get, null, null, request.TimeOutSec, Credentials, request.Cookie),
    };

    // The sound device is used from the main thread only.
    protected override void Finish(HTTPMediaResponse response)
    {
        var transfer = response.WebRequest;
        try
        {
            transfer.SetDecoded(PresentationSystem.Current.Audio.LoadClip(transfer.Url, transfer.Body, response.RequestParameter.AudioType));
        }
        catch (InvalidDataException e)
        {
            // Bytes that cannot be decoded become an error on the transfer instead of an exception
            // out of Finish.
            transfer.SetDataProcessingError(e.Message);
        }
    }

    protected override void OnFinalFailure(HTTPMediaRequest request, HTTPMediaResponse response) => ExecuteMainThread(() =>
    {
        if (request.IsDisableError)
        {
            GiveUp(request, response);
            return;
        }
        PauseCurrentLoading();
        OpenConfirmDialog(H("NetWorkError"), result =>
        {
            ResumeCurrentLoading();
            if (result == UIDialogResult.Decision)
            {
                // The same request record goes out as a new attempt, so its callback is not run
                // for this failure and just the old response is disposed.
                SendRequestAsync(request, false);
                response.Dispose();
                return;
            }
            GiveUp(request, response);
        }, response.GetErrorMessage());
    }, 0);
}
