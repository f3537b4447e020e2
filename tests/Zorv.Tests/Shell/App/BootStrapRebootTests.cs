/*
 * Checks how BootStrap restarts the application: what is torn down, in which order, and which boot
 * parameter is left for the next start. BootStrap, the service locator and the lifetimes are
 * static, so the constructor sets up each one it needs and the tests read the results from them. A
 * tracked service, a tracked object and the reboot scene write to one shared list, which gives the
 * order of the teardown. A reboot request is only queued; stepping the kernel carries it out.
 */
using Zorv.Core.Lifetime;
using Zorv.Core.Services;
using Zorv.Shell.App;
using Zorv.Shell.Bridge;
using Zorv.Tests.Core;
using Zorv.Tests.Core.Shortcuts;
using StartKind = Zorv.Shell.App.ZorvApplication.StartKind;

namespace Zorv.Tests.Shell.App;

[Collection(KernelCollection.Name)]
public sealed class BootStrapRebootTests : IDisposable
{
    private readonly KernelWorld _kernel = new();
    private readonly List<string> _order = [];
    private readonly RecordingNative _native;

    public BootStrapRebootTests()
    {
        // The parameter is static and may still hold an earlier test's value; later tests also
        // compare against this InitState.
        BootStrap.BootParameter = new BootParameter(StartKind.InitState);
        _native = (RecordingNative)ServiceLocator.Add<INativeApplication>(new RecordingNative());
        ServiceLocator.Add<ITrackedService>(new TrackedService(_order));
        _kernel.World.Scenes.Registry.Register(BootStrap.RebootSceneName, _ => _order.Add("scene Reboot loaded"));
        // Tied to the application's end, so its entry in the list marks the moment that lifetime
        // is released.
        KernelWorld.Lifetimes.Resister(SystemLifeTime.AppEnd, new TrackedObject(_order));
    }

    public void Dispose() => _kernel.Dispose();

    [Fact]
    public void A_reboot_releases_the_app_lifetime_then_removes_the_services_then_loads_the_reboot_scene()
    {
        BootStrap.ReBootInit();
        // Nothing has been torn down yet: the request waits for the next frames.
        Assert.Empty(_order);
        _kernel.Step(2);

        // Lifetime objects go while the services are still registered, and the scene loads only
        // when every service is gone.
        Assert.Equal(
            ["AppEndObject disposed", "Terminate", "AllTerminated", "Dispose", "scene Reboot loaded"],
            _order);
        Assert.Equal(0, ServiceLocator.Count);
        Assert.Equal(StartKind.InitState, BootStrap.BootParameter.StartKind);
    }

    [Fact]
    public void A_queued_reboot_reads_the_bridge_when_it_runs()
    {
        var parameter = new object();
        BootStrap.ReBootPreAppScene("$/Root/Battle", parameter);
        // The header and the processing flag are set after the request but before the frame, so
        // finding them in the parameter shows they were read when the reboot ran.
        var header = new NativeRequestCommonHeaderInfo { next = "http://n/" };
        _native.NativeRequestCommonInfo = header;
        _native.IsProcessing = true;
        _kernel.Step();

        var boot = BootStrap.BootParameter;
        Assert.Equal(StartKind.PreAllAppSceneState, boot.StartKind);
        Assert.Same(header, boot.NativeRequestCommonInfo);
        Assert.Equal("$/Root/Battle", boot.InitAppScenePath);
        Assert.Same(parameter, boot.InitAppSceneParameter);
        Assert.True(boot.IsNativeAppProcessing);
    }

    [Fact]
    public void Requests_before_the_queued_reboot_runs_merge_into_it_and_the_last_wins()
    {
        _native.IsProcessing = true;
        BootStrap.ReBootInit();
        BootStrap.ReBootDonwloadAsset();
        _kernel.Step(3);

        // Looks for exactly one entry with this text; the teardown entries in the same list do not
        // matter.
        Assert.Single(_order, "scene Reboot loaded");
        Assert.Equal(StartKind.DownloadAssetAppSceneStateReboot, BootStrap.BootParameter.StartKind);
        Assert.True(BootStrap.BootParameter.IsNativeAppProcessing);
    }

    [Fact]
    public void A_reboot_with_the_services_gone_does_nothing()
    {
        ServiceLocator.RemoveAll();
        // RemoveAll itself makes the tracked service write its teardown entries, so the list is
        // emptied before the part under test.
        _order.Clear();
        BootStrap.ReBoot(new BootParameter(StartKind.TitleDownload));
        BootStrap.ReBootInit();
        _kernel.Step(2);
        Assert.Empty(_order);
        // Still the constructor's value: the TitleDownload parameter passed above was not stored.
        Assert.Equal(StartKind.InitState, BootStrap.BootParameter.StartKind);
    }

    [Fact]
    public void Booting_outside_the_root_scene_is_a_rehearsal_that_runs_nothing()
    {
        ServiceLocator.RemoveAll();
        var parameter = new BootParameter(StartKind.TitleDownload);
        // The parameter is kept although no service is started.
        BootStrap.Boot(parameter);
        Assert.True(BootStrap.IsRehearsal);
        Assert.Same(parameter, BootStrap.BootParameter);
        Assert.Equal(0, ServiceLocator.Count);
    }

    [Fact]
    public void The_required_reboot_flag_clears_when_read()
    {
        Assert.False(BootStrap.CheckIsRequiredRebootFlag());
        BootStrap.SetRequiredReboot();
        // This check only looks at the flag. Reading IsRequiredReboot returns it and clears it,
        // which is why the second read below is false.
        Assert.True(BootStrap.CheckIsRequiredRebootFlag());
        Assert.True(BootStrap.IsRequiredReboot);
        Assert.False(BootStrap.IsRequiredReboot);
    }

    private interface ITrackedService;

    private sealed class TrackedService(List<string> order) : IService, ITrackedService
    {
        public void InitializeService()
        {
        }

        public void TerminateService() => order.Add("Terminate");

        public void OnAllServiceInitialized()
        {
        }

        public void OnAllServiceTerminated() => order.Add("AllTerminated");

        public void Dispose() => order.Add("Dispose");
    }

    private sealed class TrackedObject(List<string> order) : Zorv.Core.Objects.ZorvObject
    {
        /// <summary>
        /// Writes its entry before the base class cleans up, so the list shows when disposal began.
        /// </summary>
        public override void Dispose()
        {
            order.Add("AppEndObject disposed");
            base.Dispose();
        }
    }
}
