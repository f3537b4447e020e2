using Zorv.Core.Config;
using Zorv.Core.Execution;
using Zorv.Core.Hash;
using Zorv.Core.Services;
using Zorv.Data.Model;
using Zorv.Presentation.UI;
using Zorv.Shell.Bridge;

namespace Zorv.Shell.Net;

/// <summary>
/// Has the host perform a GET with its own login state, checks the reply as a server envelope, resends failures
/// a configured number of times and then asks the user. One request at a time: the host's replies carry no id.
/// </summary>
public sealed class NativeHttpSender : ServiceBase, INativeHttpSender
{
    public const string FatalErrorFormat = "api:{0}は、エラーコード:{1}とエラーメッセージ:{2}を返しました";

    /// <summary>The attribute of the events this sender publishes.</summary>
    public static readonly long EventAtt = HashUtils.Create("NativeHttpSender");

    public static readonly long OnMaintenanceEventId = HashUtils.Create("OnMaintenance");

    public Action<string, bool>? ResponseAction { get; private set; }

    public string? Url { get; private set; }

    public INativeHttpSender.Method Method { get; private set; }

    public int RetryMaxCount { get; private set; }

    public int RetryIntvlSec { get; private set; }

    public int RetryCount { get; private set; }

    public override void InitializeService()
    {
        RetryMaxCount = ConfigInt(HashUtils.Create(ConfigKeys.NativeHttpRetryCount), 0);
        RetryIntvlSec = ConfigInt(HashUtils.Create(ConfigKeys.NativeHttpRetryIntvlSeconds), 0);
        SubscribeNativeCall(this, NativeApi.RequestHttpGetSuccess, OnSuccess);
        SubscribeNativeCall(this, NativeApi.RequestHttpGetFailed, OnFailed);
    }

    public override void TerminateService()
    {
    }

    public void Request(string url, INativeHttpSender.Method method, Action<string, bool> responseAction)
    {
        RetryCount = 0;
        Url = url;
        Method = method;
        ResponseAction = responseAction;
        SendToNative(NativeApi.RequestHttpGet, url);
    }

    private void OnSuccess(INativeApplication.PublishParameter reply)
    {
        var text = reply.Parameter ?? "";
        var envelope = ZorvUserDataCommon.Parse<ZorvUserDataCommon>(text);
        if (envelope.IsMaintenance())
        {
            Publish(OnMaintenanceEventId, [EventAtt]);
            SL<INativeApplication>()!.InMaintenance();
            return;
        }
        if (envelope.IsError())
        {
            OpenFatalErrorDialog(HashUtils.Create("FatalError"), string.Format(FatalErrorFormat, Url, envelope.code, envelope.message));
            return;
        }
        ResponseAction?.Invoke(text, false);
    }

    private void OnFailed(INativeApplication.PublishParameter reply)
    {
        var error = reply.Parameter ?? "";
        if (RetryCount < RetryMaxCount)
        {
            RetryLater();
            return;
        }
        PauseCurrentLoading();
        FadeInCurrentForce();
        var addInfo = $"NativeHttpSender error request url:{Url} error:{(error.Length == 0 ? "unknown" : error)}";
        OpenConfirmDialog(HashUtils.Create("NetWorkError"), result =>
        {
            ResumeCurrentLoading();
            if (result == UIDialogResult.Cancel)
            {
                ResponseAction?.Invoke(error, true);
                return;
            }
            RetryCount = 0;
            FadeOutCurrentForce();
            RetryLater();
        }, addInfo);
    }

    // Only a GET is resent: the host performs every request as a GET, so a resent POST would not be one.
    private void RetryLater() => SL<IMainThreadExecuter>()!.Execute(() =>
    {
        RetryCount++;
        if (Method == INativeHttpSender.Method.Get && Url is not null) SendToNative(NativeApi.RequestHttpGet, Url);
    }, (float)RetryIntvlSec);
}
