using System.Text;
using Zorv.Core.Config;
using Zorv.Presentation.UI;

namespace Zorv.Shell.Net;

/// <summary>
/// The client's own text requests against "HTTP.BaseURL". Once the resends are used up the user is asked in the
/// "NetWorkError" dialog, again and again, until they give up.
/// </summary>
/// <remarks>
/// POST and POST_JSON are resent like the GETs. That is safe for what posts through here: the echo and sample
/// routes change nothing on the server, and a request that is to change state must carry its own request id.
/// </remarks>
public sealed class HTTPRequestSender : HttpSenderBase<HTTPRequest, HTTPResponse>, IHTTPRequestSender
{
    public const string LogTag = "HTTP";

    protected override string BaseUrlKey => ConfigKeys.BaseURL;

    protected override HTTPResponse CreateResponse(HTTPRequest request)
    {
        var (method, body, contentType) = request.RequestMethod switch
        {
            HTTPRequest.Method.GET or HTTPRequest.Method.GET_NO_RESULT => (HttpMethod.Get, null, null),
            // A content type needs a content: an empty one, so the GET carries no body.
            HTTPRequest.Method.GET_JSON => (HttpMethod.Get, Array.Empty<byte>(), "application/json"),
            HTTPRequest.Method.POST => (HttpMethod.Post, FormBody(request.Parameter), "application/x-www-form-urlencoded"),
            HTTPRequest.Method.POST_JSON => (HttpMethod.Post, Encoding.UTF8.GetBytes(request.Parameter ?? ""), "application/json"),
            _ => throw new ArgumentOutOfRangeException(nameof(request), request.RequestMethod, "unknown request method"),
        };
        return new HTTPResponse(request)
        {
            WebRequest = new WebTransfer(request.URL, method, body, contentType, request.TimeOutSec, Credentials, request.Cookie),
        };
    }

    // The engine's form post escapes the parameter as a whole, not field by field.
    private static byte[] FormBody(string? parameter) => Encoding.UTF8.GetBytes(Uri.EscapeDataString(parameter ?? ""));

    protected override void OnFinalFailure(HTTPRequest request, HTTPResponse response) => ExecuteMainThread(() =>
    {
        WarningLog($"{request.RequestMethod} {request.Path} failed: {response.GetErrorMessage()}", LogTag);
        FadeInCurrentForce();
        PauseCurrentLoading();
        OpenConfirmDialog(H("NetWorkError"), result =>
        {
            ResumeCurrentLoading();
            if (result == UIDialogResult.Decision)
            {
                FadeOutCurrentForce();
                SendRequestAsync(request, false);
                response.Dispose();
                return;
            }
            response.SetForceCancel();
            request.CallBack?.Invoke(response);
        }, $"network error {response.GetErrorMessage()}");
    }, 0);
}
