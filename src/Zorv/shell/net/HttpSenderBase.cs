using Platform.Engine.Async;
using Zorv.Core.Config;
using Zorv.Core.Services;

namespace Zorv.Shell.Net;

/// <summary>
/// The scheme the three senders share: settings read once, one response per attempt, automatic resends after a
/// wait on the frame clock, and answers through the main-thread executer. The senders differ in how attempts are
/// launched and in what they do once the resends are used up.
/// </summary>
public abstract class HttpSenderBase<TRequest, TResponse> : ServiceBase
    where TRequest : IHttpRequestRecord<TResponse>
    where TResponse : HttpResponseBase
{
    /// <summary>Main-thread executer updates before a callback runs.</summary>
    public const int CallBackDelayCount = 0;

    /// <summary>Held for callers; the sender never invokes it.</summary>
    public Action? OnMaintenanceAction { get; set; }

    public int RetryCount { get; set; }

    public int RetryIntvlSec { get; private set; }

    public string? BaseURL { get; set; }

    public int TimeOutSec { get; set; }

    public string? UserId { get; private set; }

    public string? Password { get; private set; }

    public bool IsBasicEnable { get; private set; }

    public bool IsDompHttpResponseLogToFile { get; private set; }

    public string? HttpResponseLogFileName { get; private set; }

    /// <summary>Basic credentials and the hosts that may receive them and the request's cookie.</summary>
    public HttpCredentials Credentials { get; private set; } = HttpCredentials.None;

    /// <summary>The config key of the base that relative paths are put after.</summary>
    protected abstract string BaseUrlKey { get; }

    public override void InitializeService()
    {
        RetryCount = ConfigInt(H(ConfigKeys.HttpRetryCount), 0);
        RetryIntvlSec = ConfigInt(H(ConfigKeys.HttpRetryIntvlSeconds), 0);
        TimeOutSec = ConfigInt(H(ConfigKeys.HttpTimeOutSeconds), 0);
        BaseURL = Config(H(BaseUrlKey));
        UserId = Config(H(ConfigKeys.BasicUserId));
        Password = Config(H(ConfigKeys.BasicPassword));
        IsBasicEnable = ConfigBool(H(ConfigKeys.IsBasicEnable), false);
        Credentials = new HttpCredentials(IsBasicEnable ? HttpUtil.CreateAuthenticateHeader(UserId, Password) : null,
            HttpCredentials.ParseHosts(Config(H(ConfigKeys.CredentialHosts))));
    }

    public override void TerminateService()
    {
    }

    /// <summary>Stores the two values; no response is written anywhere.</summary>
    public new void DompHttpResponseLogToFile(bool isEnable, string fileName) => (IsDompHttpResponseLogToFile, HttpResponseLogFileName) = (isEnable, fileName);

    /// <summary>Returns the response of this attempt at once; after a resend the callback's response is the one to use.</summary>
    public TResponse SendRequestAsync(TRequest request, bool isRetry)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!isRetry) (request.RetryCount, request.TimeOutSec, request.BaseURL) = (RetryCount, TimeOutSec, BaseURL);
        var response = CreateResponse(request);
        Launch(request, response, isRetry ? RetryIntvlSec : 0);
        return response;
    }

    /// <summary>The response of a new attempt with its transfer, headers included.</summary>
    protected abstract TResponse CreateResponse(TRequest request);

    /// <summary>Starts the attempt; by default at once.</summary>
    protected virtual void Launch(TRequest request, TResponse response, int waitSeconds) => RunAttemptAsync(request, response, waitSeconds).Forget();

    /// <summary>Main thread: turns the arrived body into what the requester gets.</summary>
    protected virtual void Finish(TResponse response)
    {
    }

    protected async Task RunAttemptAsync(TRequest request, TResponse response, int waitSeconds)
    {
        if (waitSeconds > 0) await EngineTask.Delay(waitSeconds);
        if (IsDisposed)
        {
            response.Dispose();
            return;
        }
        try
        {
            await response.WebRequest.SendAsync(response.CancelObject.Token);
            if (response.WebRequest.State == WebTransfer.Result.Success && !IsDisposed) Finish(response);
        }
        catch (Exception e)
        {
            response.SetFatalError(e);
        }
        OnAttemptEnd(request, response);
    }

    private void OnAttemptEnd(TRequest request, TResponse response)
    {
        // After a reboot nobody is left to answer.
        if (IsDisposed)
        {
            response.Dispose();
            return;
        }
        var failed = !response.IsCanceled() && (response.IsError() || response.IsDataProcessingError());
        if (!failed)
        {
            OnAnswer(request, response);
            return;
        }
        // A body that cannot be decoded would arrive broken again: it is a final failure at once.
        if (!response.IsDataProcessingError() && request.RetryCount > 0)
        {
            request.RetryCount--;
            OnResend(request, response);
            return;
        }
        OnFinalFailure(request, response);
    }

    protected virtual void OnAnswer(TRequest request, TResponse response) => Answer(request, response);

    protected virtual void OnResend(TRequest request, TResponse response)
    {
        SendRequestAsync(request, true);
        response.Dispose();
    }

    protected abstract void OnFinalFailure(TRequest request, TResponse response);

    protected static void Answer(TRequest request, TResponse response, Action? after = null) => ExecuteMainThread(() =>
    {
        request.CallBack?.Invoke(response);
        after?.Invoke();
    }, CallBackDelayCount);

    /// <summary>The requester receives the response marked cancelled, without the error object.</summary>
    protected static void GiveUp(TRequest request, TResponse response)
    {
        response.ClearFatalError();
        response.SetForceCancel();
        request.CallBack?.Invoke(response);
    }
}
