using Platform.Engine.Logging;
using Platform.Engine.Scenes;
using Zorv.Core.Assets;
using Zorv.Core.Events;
using Zorv.Core.Execution;
using Zorv.Core.Lifetime;
using Zorv.Core.Services;
using Zorv.Shell.Bridge;

namespace Zorv.Shell.App;

/// <summary>
/// Start and restart of the client. Its values live for the process: a reboot replaces the boot parameter
/// but resets nothing else.
/// </summary>
public static partial class BootStrap
{
    public const string RebootSceneName = "Reboot";

    private static bool requiredReboot;

    // The parameter of a queued reboot, made when it runs so that it reads the bridge as it stands then.
    private static Func<BootParameter>? pendingReboot;

    // The executer the pending reboot waits on; a queue that went away with its services holds nothing.
    private static IMainThreadExecuter? pendingOn;

    /// <summary>The parameter of the current or next start.</summary>
    public static BootParameter BootParameter { get; set; } = new(ZorvApplication.StartKind.InitState);

    /// <summary>True when the last boot ran outside the scene "Root", so no application runs.</summary>
    public static bool IsRehearsal { get; set; }

    /// <summary>Returns the required-reboot flag and clears it.</summary>
    public static bool IsRequiredReboot
    {
        get
        {
            var value = requiredReboot;
            requiredReboot = false;
            return value;
        }
    }

    public static void SetRequiredReboot() => requiredReboot = true;

    /// <summary>The required-reboot flag, left as it is.</summary>
    public static bool CheckIsRequiredRebootFlag() => requiredReboot;

    /// <summary>A reboot into the initial app scene; a pending web-view request is forgotten.</summary>
    public static void ReBootInit() => QueueReboot(static () => new BootParameter(ZorvApplication.StartKind.InitState));

    /// <summary>A reboot after a full download; the next start answers the pending request with its header restored.</summary>
    public static void ReBootDonwloadAsset() => QueueReboot(static () =>
        new BootParameter(
            ZorvApplication.StartKind.DownloadAssetAppSceneStateReboot,
            Native?.NativeRequestCommonInfo,
            null,
            null,
            "",
            Native?.IsProcessing ?? false));

    public static void ReBootTitleDonwload() => QueueReboot(static () => new BootParameter(ZorvApplication.StartKind.TitleDownload));

    /// <summary>A reboot into the app scene; the pending web-view request and busy flag cross it.</summary>
    public static void ReBootPreAppScene(string appStaePath, object? appStateParameter) => QueueReboot(() =>
        new BootParameter(
            ZorvApplication.StartKind.PreAllAppSceneState,
            Native?.NativeRequestCommonInfo,
            appStaePath,
            appStateParameter,
            "",
            Native?.IsProcessing ?? false));

    public const string RootSceneName = "Root";

    /// <summary>Starts the application with the parameter, only in the scene "Root"; elsewhere nothing runs.</summary>
    public static void Boot(BootParameter bootParameter)
    {
        BootParameter = bootParameter;
        IsRehearsal = SceneManager.ActiveScene.Name != RootSceneName;
        if (IsRehearsal) return;
        ServiceLocator.Add(ApplicationFactory.Create());
        ServiceLocator.Get<IApplication>()!.Run();
    }

    /// <summary>Tears the client down and loads the scene "Reboot", whose <c>Rebooter</c> loads "Root" again.</summary>
    public static void ReBoot(BootParameter bootParameter)
    {
        ArgumentNullException.ThrowIfNull(bootParameter);
        if (ServiceLocator.Count == 0)
        {
            Log.Warning("reboot skipped: the services are already gone");
            return;
        }
        BootParameter = bootParameter;
        ServiceLocator.Get<IEventDispatcher>()?.Publish(
            new EventParameter(SystemLifeTime.AppEnd).AddAttribute(LifeTimeObjectRepository.EventAtt));
        ServiceLocator.RemoveAll();
        AddressableUtil.UnloadAll();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        SceneManager.LoadScene(RebootSceneName, LoadSceneMode.Single);
    }

    private static INativeApplication? Native => ServiceLocator.Get<INativeApplication>();

    // Reboots run from the executer's pass, never inside the caller. Requests made before a queued one runs
    // merge into it, the last one's parameter winning, so one teardown serves them all.
    private static void QueueReboot(Func<BootParameter> makeParameter)
    {
        var executer = ServiceLocator.Get<IMainThreadExecuter>();
        if (executer is null)
        {
            Log.Warning("reboot request ignored: no main-thread executer is registered");
            return;
        }
        var queued = pendingReboot is not null && ReferenceEquals(pendingOn, executer);
        pendingReboot = makeParameter;
        pendingOn = executer;
        if (!queued) executer.Execute(RunPendingReboot, 0);
    }

    private static void RunPendingReboot()
    {
        var makeParameter = pendingReboot;
        pendingReboot = null;
        pendingOn = null;
        if (makeParameter is not null) ReBoot(makeParameter());
    }
}
