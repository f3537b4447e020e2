using Platform.Engine.Logging;
using Zorv.Core.Services;
using Zorv.Shell.Bridge;

namespace Zorv.Shell.Net;

/// <summary>Background music and voice on or off, as the host last reported them ("b,v", "1" meaning on).</summary>
public sealed class NativeSettingRepository : ServiceBase, INativeSettingRepository
{
    public bool IsBGMOn { get; private set; }

    public bool IsVoiceOn { get; private set; }

    public bool IsSyncRequestWait { get; private set; }

    public override void InitializeService()
    {
    }

    public override void TerminateService()
    {
    }

    public override void OnAllServiceInitialized() => SubscribeNativeCall(this, NativeApi.SyncNativeSetting, OnSync);

    public void RequestSyncNative()
    {
        IsSyncRequestWait = true;
        SendToNative(NativeApi.SyncNativeSetting, "");
    }

    public bool IsSyncNativeComplete() => !IsSyncRequestWait;

    private void OnSync(INativeApplication.PublishParameter reply)
    {
        var fields = (reply.Parameter ?? "").Split(',');
        // A short reply still answers the request; the flags keep their last good values.
        IsSyncRequestWait = false;
        if (fields.Length < 2)
        {
            Log.Warning($"host settings reply \"{reply.Parameter}\" has fewer than two fields; the sound settings are unchanged");
            return;
        }
        IsBGMOn = fields[0] == "1";
        IsVoiceOn = fields[1] == "1";
    }
}
