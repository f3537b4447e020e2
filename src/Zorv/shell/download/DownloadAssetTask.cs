/*
 * Picks a download job from the app-scene parameter and turns its result into a reboot, a reply to
 * the host or a scene change. Begin keeps the parameter and starts the downloader; OnAllEnd or
 * OnPreAppSceneEnd then runs as its callback. Both look at BootStrap.IsRequiredReboot besides the
 * result code, so even a successful download can end in a reboot.
 */
using Zorv.Core.Tasks;
using Zorv.Shell.App;
using Zorv.Shell.Bridge;
using static Zorv.Shell.Download.IAddressableDownloader;

namespace Zorv.Shell.Download;

/// <summary>The download app scene's task: runs the download its parameter asks for and acts on the result.</summary>
public sealed class DownloadAssetTask : TaskBase
{
    /// <summary>Frames between a download with nothing to fetch and the change to the target app scene.</summary>
    public const int DelayCount = 2;

    public DownloadAssetParameter? Parameter { get; private set; }

    public override void InitializeTask()
    {
    }

    public override void TerminateTask()
    {
    }

    protected override void Begin()
    {
        base.Begin();
        // With another parameter type, or none, no download starts and Parameter is left as it
        // was.
        if (GetCurrentAppSceneParameter() is not DownloadAssetParameter parameter) return;
        Parameter = parameter;
        // The tutorial flag wins over the requested type: PreAppScene with IsTutorial true becomes
        // the silent preload.
        var job = parameter.IsTutorial ? UIDonwloadExecType.PreAppSceneOnTutorial : parameter.DownloadExecType;
        var downloader = SL<IAddressableDownloader>()!;
        switch (job)
        {
            case UIDonwloadExecType.All:
                downloader.DownloadAll(OnAllEnd, false);
                break;
            case UIDonwloadExecType.PreAppScene:
                downloader.DownloadAll(OnPreAppSceneEnd, false);
                break;
            case UIDonwloadExecType.PreAppSceneOnTutorial:
                downloader.DownloadPreDownloadAsset(OnPreAppSceneEnd, true);
                break;
        }
    }

    private static void OnAllEnd(ResultCode result)
    {
        if (result == ResultCode.Failed)
        {
            ReturnToNative(NativeApi.Failed, "");
            return;
        }
        // The reboot test comes before the success reply, so this branch itself tells the host
        // nothing.
        if (result == ResultCode.RequireReboot || BootStrap.IsRequiredReboot)
        {
            BootStrap.ReBootDonwloadAsset();
            return;
        }
        ReturnToNative(NativeApi.Success, "");
        ChangeAppScene(AppSceneEventCommon.exsit, null);
    }

    private void OnPreAppSceneEnd(ResultCode result)
    {
        // Begin sets Parameter before it starts the downloader, so it is present here.
        var target = Parameter!.AppScenePath ?? "";
        switch (result)
        {
            case ResultCode.RequireReboot:
                BootStrap.ReBootPreAppScene(target, Parameter.AppSceneParameter);
                break;
            case ResultCode.Maintenance:
                // The host was told "Maintenance" and the target never opens: the request did not succeed.
                ReturnToNative(NativeApi.Failed, "");
                break;
            case ResultCode.Failed:
                ReturnToNative(NativeApi.Failed, "");
                ChangeAppScene(AppSceneEventCommon.exsit, null);
                break;
            case ResultCode.Success:
                if (BootStrap.IsRequiredReboot)
                {
                    BootStrap.ReBootPreAppScene(target, Parameter.AppSceneParameter);
                    return;
                }
                // Target and parameter are held in locals, so the scene change two frames later
                // does not depend on what Parameter holds by then.
                var parameter = Parameter.AppSceneParameter;
                ExecuteMainThread(() => ChangeAppScene(target, parameter), DelayCount);
                break;
        }
    }
}
