/*
 * Drives DownloadAssetTask with a fake downloader and checks what it does with each download
 * result: answer the host, change the app scene, or reboot. Each test sets the download parameter
 * through StartTask, which steps the kernel until the task has asked for its download, and then
 * ends that download by calling Finish. The outcome is read from the call lists of the recording
 * services, from the reboot scenes loaded and from BootStrap.BootParameter. BootStrap and
 * ServiceLocator are static, so the constructor sets them up again for each case.
 */
using Platform.Engine.Objects;
using Zorv.Core.Services;
using Zorv.Shell.App;
using Zorv.Shell.Bridge;
using Zorv.Shell.Download;
using Zorv.Tests.Core;
using Zorv.Tests.Core.Shortcuts;
using static Zorv.Shell.Download.IAddressableDownloader;
using StartKind = Zorv.Shell.App.ZorvApplication.StartKind;

namespace Zorv.Tests.Shell.Download;

[Collection(KernelCollection.Name)]
public sealed class DownloadAssetTaskTests : IDisposable
{
    private readonly KernelWorld _kernel = new();
    private readonly RecordingNative _native = new();
    private readonly RecordingApplication _application = new();
    private readonly FakeDownloader _downloader = new();
    private readonly List<string> _rebootScenes = [];

    public DownloadAssetTaskTests()
    {
        BootStrap.BootParameter = new BootParameter(StartKind.InitState);
        // The value is discarded, so the read is made only for its effect on the static reboot
        // flag; Dispose repeats it so that a case which raised the flag does not pass it on.
        _ = BootStrap.IsRequiredReboot;
        ServiceLocator.Add<INativeApplication>(_native);
        ServiceLocator.Add<IApplication>(_application);
        ServiceLocator.Add<IAddressableDownloader>(_downloader);
        // Loading the reboot scene only adds an entry here, so a reboot shows up as exactly one
        // "Reboot" in the list.
        _kernel.World.Scenes.Registry.Register(BootStrap.RebootSceneName, _ => _rebootScenes.Add("Reboot"));
    }

    public void Dispose()
    {
        _ = BootStrap.IsRequiredReboot;
        _kernel.Dispose();
    }

    /// <summary>
    /// A bare object equal only to itself, so Assert.Same proves that this very instance was handed
    /// on.
    /// </summary>
    private static readonly object TargetParameter = new();

    private void StartTask(DownloadAssetParameter? parameter)
    {
        // The parameter has to be in place before the component is added, and the two frames let
        // the task start and pass its callback to the downloader, which Finish depends on.
        _application.CurrentAppSceneParameter = parameter;
        new EngineObject("Task").AddComponent<DownloadAssetTask>();
        _kernel.Step(2);
    }

    /// <summary>
    /// The bool in the expected call is isSilent. PreAppScene gives the visible full download
    /// unless the tutorial flag is set; PreAppSceneOnTutorial gives the silent pre-download even
    /// without the flag.
    /// </summary>
    public static TheoryData<UIDonwloadExecType, bool, string> Jobs => new()
    {
        { UIDonwloadExecType.All, false, "DownloadAll False" },
        { UIDonwloadExecType.PreAppScene, false, "DownloadAll False" },
        { UIDonwloadExecType.PreAppSceneOnTutorial, false, "DownloadPreDownloadAsset True" },
        { UIDonwloadExecType.PreAppScene, true, "DownloadPreDownloadAsset True" },
    };

    [Theory]
    [MemberData(nameof(Jobs))]
    public void The_job_follows_the_parameter_and_the_tutorial_flag(UIDonwloadExecType type, bool tutorial, string call)
    {
        StartTask(new DownloadAssetParameter(type, "$/Root/Battle", TargetParameter, tutorial));
        Assert.Equal([call], _downloader.Calls);
    }

    [Fact]
    public void Without_a_download_parameter_nothing_starts()
    {
        StartTask(null);
        Assert.Empty(_downloader.Calls);
    }

    // Result, required-reboot flag → the host calls, the app-scene calls, the start kind of a reboot (or none).
    public static TheoryData<UIDonwloadExecType, ResultCode, bool, string, string, StartKind?> Results => new()
    {
        { UIDonwloadExecType.All, ResultCode.RequireReboot, false, "", "", StartKind.DownloadAssetAppSceneStateReboot },
        { UIDonwloadExecType.All, ResultCode.Failed, false, "Return Failed  next=", "", null },
        { UIDonwloadExecType.All, ResultCode.Failed, true, "Return Failed  next=", "", null },
        { UIDonwloadExecType.All, ResultCode.Success, false, "Return Success  next=", "Change event exsit", null },
        { UIDonwloadExecType.All, ResultCode.Success, true, "", "", StartKind.DownloadAssetAppSceneStateReboot },
        { UIDonwloadExecType.All, ResultCode.Maintenance, false, "Return Success  next=", "Change event exsit", null },
        { UIDonwloadExecType.All, ResultCode.Maintenance, true, "", "", StartKind.DownloadAssetAppSceneStateReboot },
        { UIDonwloadExecType.PreAppScene, ResultCode.RequireReboot, false, "", "", StartKind.PreAllAppSceneState },
        { UIDonwloadExecType.PreAppScene, ResultCode.Maintenance, false, "Return Failed  next=", "", null },
        { UIDonwloadExecType.PreAppScene, ResultCode.Failed, false, "Return Failed  next=", "Change event exsit", null },
        { UIDonwloadExecType.PreAppScene, ResultCode.Success, false, "", "Change $/Root/Battle", null },
        { UIDonwloadExecType.PreAppScene, ResultCode.Success, true, "", "", StartKind.PreAllAppSceneState },
        { UIDonwloadExecType.PreAppSceneOnTutorial, ResultCode.Success, false, "", "Change $/Root/Battle", null },
        { UIDonwloadExecType.PreAppSceneOnTutorial, ResultCode.RequireReboot, false, "", "", StartKind.PreAllAppSceneState },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void Each_result_answers_changes_or_reboots(UIDonwloadExecType type, ResultCode result, bool requiredReboot, string host, string change, StartKind? reboot)
    {
        StartTask(new DownloadAssetParameter(type, "$/Root/Battle", TargetParameter, false));
        // Drops the calls recorded while the task started, so the change column covers only what
        // follows the result. The host calls are not cleared, so that column covers the start as
        // well.
        _application.Calls.Clear();
        // Raised once the download is under way and before its result, so the task has to look at
        // the flag when the result arrives, not when it starts.
        if (requiredReboot) BootStrap.SetRequiredReboot();
        _downloader.Finish(result);
        // Finish runs the callback synchronously, so this proves that the change to the target
        // scene is put off to a later frame and not made inside the callback.
        Assert.DoesNotContain(_application.Calls, c => c.StartsWith("Change $", StringComparison.Ordinal));
        // One frame more than the delayed change needs, so a late second call would also show up
        // in the lists.
        _kernel.Step(DownloadAssetTask.DelayCount + 1);

        Assert.Equal(host, string.Join(";", _native.Calls));
        // The event is recorded as the number its name hashes to; swapping that number back to
        // text lets the table hold readable strings. The spelling must match the one the task
        // hashes.
        var exsit = Zorv.Core.Hash.HashUtils.Create("exsit").ToString();
        Assert.Equal(change, string.Join(";", _application.Calls).Replace(exsit, "exsit"));
        Assert.Equal(reboot is null ? [] : ["Reboot"], _rebootScenes);
        if (reboot is { } kind)
        {
            Assert.Equal(kind, BootStrap.BootParameter.StartKind);
            // Only this kind of reboot is checked for the target path and parameter, which the
            // next start needs to reach the scene the download was a detour to.
            if (kind == StartKind.PreAllAppSceneState)
            {
                Assert.Equal("$/Root/Battle", BootStrap.BootParameter.InitAppScenePath);
                Assert.Same(TargetParameter, BootStrap.BootParameter.InitAppSceneParameter);
            }
        }
        // StartTask had put the download parameter in this property, so finding the target's own
        // parameter shows that it was replaced along with the scene change.
        if (change == "Change $/Root/Battle") Assert.Same(TargetParameter, _application.CurrentAppSceneParameter);
    }

    [Fact]
    public void A_detour_reaches_its_target_two_frames_after_the_result()
    {
        StartTask(new DownloadAssetParameter(UIDonwloadExecType.PreAppScene, "$/Root/Battle", TargetParameter, false));
        _application.Calls.Clear();
        _downloader.Finish(ResultCode.Success);
        // Pins the exact frame: nothing after DelayCount - 1 steps, the change on the next one.
        // With a DelayCount of 2, that is silence after one frame and the change on the second.
        _kernel.Step(DownloadAssetTask.DelayCount - 1);
        Assert.Empty(_application.Calls);
        _kernel.Step();
        Assert.Equal(["Change $/Root/Battle"], _application.Calls);
    }

    /// <summary>
    /// Keeps the callback of the last download instead of running it, so the test picks the moment
    /// and the result. The entry points the task is not expected to use throw instead of being
    /// recorded.
    /// </summary>
    private sealed class FakeDownloader : RecordingService, IAddressableDownloader
    {
        private Action<ResultCode>? _callBack;

        /// <summary>
        /// Needs an earlier DownloadAll or DownloadPreDownloadAsset call; without one the callback
        /// is null and this throws.
        /// </summary>
        public void Finish(ResultCode result) => _callBack!(result);

        public void Download(DownlaodType type, Action<ResultCode> callBack, bool isSilent, List<string>? addressList) => throw new NotSupportedException();

        public void DownloadAll(Action<ResultCode> callBack, bool isSilent)
        {
            _callBack = callBack;
            Record($"DownloadAll {isSilent}");
        }

        public void DownloadPreDownloadAsset(Action<ResultCode> callBack, bool isSilent)
        {
            _callBack = callBack;
            Record($"DownloadPreDownloadAsset {isSilent}");
        }

        public void DownloadSpecifyAddressDownloadAsset(List<string> addressList, Action<ResultCode> callBack, bool isSilent) => throw new NotSupportedException();

        public void GetNativeDwonalodSize(Action<string?, int> resultAction) => throw new NotSupportedException();

        public void NativeDwonalod(Action<string?> resultAction) => throw new NotSupportedException();
    }
}
