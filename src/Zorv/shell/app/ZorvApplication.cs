using Platform.Engine;
using Platform.Engine.Logging;
using Platform.Engine.Objects;
using Zorv.Core.Assets;
using Zorv.Core.Config;
using Zorv.Core.Hash;
using Zorv.Core.Services;
using Zorv.Core.StateMachine;
using Zorv.Data.Formats;
using Zorv.Debug;
using Zorv.Debug.Launcher;
using Zorv.Data.SaveFile;
using Zorv.Game;
using Zorv.Presentation.Scene;
using Zorv.Presentation.UI;
using Zorv.Shell.Bridge;
using Zorv.Shell.Download;

namespace Zorv.Shell.App;

/// <summary>
/// The application service. <see cref="Run"/> brings the client up; afterwards it is the entry of every app-scene
/// change and owns what the current app scenes have loaded. The control machine is in its own file.
/// </summary>
public sealed partial class ZorvApplication : ServiceBase, IApplication
{
    public const string SystemObjectName = "ZorvSystem";

    public const string EventSystemObjectName = "EventSystem";

    private readonly IReadOnlyList<ServiceEntry> _services;

    // A change a host request asked for while an app scene was loading; taken when it executes.
    private (string Path, object? Parameter)? _pendingRequestChange;

    /// <param name="services">The services that <see cref="Run"/> registers, in order; all of them by default.</param>
    public ZorvApplication(IReadOnlyList<ServiceEntry>? services = null)
    {
        _services = services ?? ServiceOrder;
    }

    public ApplicationScene? AppSceneStateMachine { get; private set; }

    public ApplicationScene? NextAppScene { get; private set; }

    public ApplicationScene? CurrentAppScene_ { get; private set; }

    public object? CurrentAppSceneParameter { get; private set; }

    public EngineObject? ZorvSystemGameObject { get; private set; }

    public ApplicationStateSaveData? SaveData { get; private set; }

    public string CurrentScene { get; private set; } = "Root";

    public List<IApplication.LoadedScene> LoadedSceneList { get; } = [];

    public List<IApplication.LoadedUI> LoadedUIList { get; } = [];

    public List<IApplication.LoadedTask> LoadedTaskList { get; } = [];

    public bool IsSceneLoading { get; private set; }

    public Action? OnSceneLoadingEnd { get; set; }

    public bool IsForceChange { get; private set; }

    public bool IsReloadCurrentAppSceneRequest { get; private set; }

    public ApplicationScene? CurrentAppScene => AppSceneStateMachine?.Current as ApplicationScene;

    public override void InitializeService()
    {
    }

    /// <summary>Destroys "ZorvSystem", and with it every component service and everything under it.</summary>
    public override void TerminateService()
    {
        if (ZorvSystemGameObject is { } system) ObjectBase.DestroyImmediate(system);
    }

    public void Run()
    {
        MessagePackUtil.Initialize();
        AddressableUtil.Initialize();
        ZorvSystemGameObject = new EngineObject(SystemObjectName);
        ObjectBase.DontDestroyOnLoad(ZorvSystemGameObject);
        EngineObject.Find(EventSystemObjectName)?.Transform.SetParent(ZorvSystemGameObject.Transform, true);
        foreach (var service in _services) service.Add(ZorvSystemGameObject);
#if DEVELOPMENT_BUILD
        ServiceLocator.Add<IDebugLauncherWindow>(ZorvSystemGameObject.AddComponent<DebugLauncherWindow>());
#endif
        ServiceLocator.OnAllServiceInitialized();
        if (DefaultCamera is { } camera) CameraUtil.PushSystemOverrayCamera(camera.UnityCamera);
        BuildAppSceneTree();
        InitApplicationState();
        DefaultCamera?.SetTransparent(false);
        ZorvComDomainInitializer.Initialize();
        ProjectInitializer.InitializeProject();
        var world = EngineWorld.Current;
        world.TargetFrameRate = ConfigInt(HashUtils.Create(ConfigKeys.FrameRate), 0);
        world.RenderFrameInterval = Math.Max(1, ConfigInt(HashUtils.Create(ConfigKeys.RenderingIntvl), 0));
        AddressableUtil.UnloadUnusedAssets();
        LoadAppSaveFile(StartApplication);
    }

    public new void ChangeAppScene(string statePath, object? stateParameter)
    {
        if (AppSceneStateMachine?.Current is null || IsSceneLoading) return;
        AppSceneStateMachine.Current.ChangeState(statePath, false);
        CurrentAppSceneParameter = stateParameter;
    }

    public new void ChangeAppScene(long eventId, object? stateParameter)
    {
        var current = AppSceneStateMachine?.Current;
        if (current is null || IsSceneLoading) return;
        if (current.IsEventExist(eventId))
        {
            current.ExecuteEvent(eventId);
            CurrentAppSceneParameter = stateParameter;
            return;
        }
        ChangeAppScene(AppScenePathCommon.Notfound, null);
        CurrentAppSceneParameter = null;
    }

    public void ChangeAppSceneForRequest(string statePath, object? stateParameter)
    {
        if (AppSceneStateMachine?.GetState(statePath) is null)
        {
            Log.Error($"a host request asked for app scene \"{statePath}\", which does not exist");
            ServiceLocator.Get<INativeApplication>()?.ReturnToNative(NativeApi.Failed, $"app scene {statePath} not found");
            return;
        }
        if (AppSceneStateMachine.Current is not null && !IsSceneLoading)
        {
            ChangeAppScene(statePath, stateParameter);
            return;
        }
        // Loading: the request waits for the execute state instead of being dropped with the bridge left busy.
        _pendingRequestChange = (statePath, stateParameter);
    }

    public void ReloadCurrentAppScene()
    {
        var current = AppSceneStateMachine?.Current;
        current?.ChangeState(current.Path, true);
    }

    public void ReloadCurrentAppSceneRequest() => IsReloadCurrentAppSceneRequest = true;

    public new bool IsTestAppScene()
    {
        var path = CurrentAppScene?.Path ?? "";
        return path.Contains("TestRoot", StringComparison.Ordinal) && !path.Contains("NativeTest", StringComparison.Ordinal);
    }

    public void LoadAppSaveFile(Action onEnd)
    {
        SL<ISaveFileSaveLoader>()!.Load<ApplicationStateSaveData>(ZorvComSaveFileName.ApplicationState, (saveData, _) =>
        {
            SaveData = saveData ?? new ApplicationStateSaveData();
            onEnd();
        });
    }

    public void SaveAppSaveFile(ApplicationStateSaveData saveData, Action onEnd)
    {
        SL<ISaveFileSaveLoader>()!.Save(ZorvComSaveFileName.ApplicationState, saveData, () =>
        {
            SaveData = saveData;
            onEnd();
        });
    }

    protected override void UpdateSystem(float deltaTime)
    {
        if (IsReloadCurrentAppSceneRequest)
        {
            SL<IUIFadeRepository>()?.FadeEndForce();
            ReloadCurrentAppScene();
            IsReloadCurrentAppSceneRequest = false;
            return;
        }
        AppSceneControlStateMachine.Update(deltaTime);
    }

    private static ICamera? DefaultCamera =>
        ServiceLocator.Get<ICameraRepository>() is { } cameras ? cameras.Get(cameras.DefaultCameraHandle) : null;

    private void BuildAppSceneTree()
    {
        var settingPath = Config(HashUtils.Create(ConfigKeys.AppSceneStateMachineSettingPath)) ?? "";
        var root = ApplicationStateMachineDataNode.CreateStateNode(AppSceneSettingsReader.ReadStateList(settingPath));
        if (root is null) return;
        AppSceneStateMachine = ApplicationStateMachineDataNode.CreateStateMachine<ApplicationScene, IApplication>(root, this);
        AppSceneStateMachine.InitializeRecursion(null);
    }

    private void StartApplication()
    {
        var boot = BootStrap.BootParameter;
        var native = SL<INativeApplication>()!;
        switch (boot.StartKind)
        {
            case StartKind.InitState:
                ChangeAppScene(Config(HashUtils.Create(ConfigKeys.InitState)) ?? "", null);
                native.SendToNative(NativeApi.EnableUnityInput, "true");
                break;
            case StartKind.TitleDownload:
                ChangeAppScene(AppScenePathCommon.Blank, null);
                native.SendToNative(NativeApi.ChangeNextViewController, "");
                break;
            case StartKind.PreAllAppSceneState:
                native.NativeRequestCommonInfo = boot.NativeRequestCommonInfo;
                native.IsProcessing = boot.IsNativeAppProcessing;
                ChangeAppScene(boot.InitAppScenePath ?? "", boot.InitAppSceneParameter);
                break;
            case StartKind.DownloadAssetAppSceneStateReboot:
                ChangeAppScene(AppScenePathCommon.Blank, null);
                // The header crosses the reboot too, so the answer runs the usual steps ("ResumeBGM", the redirect).
                native.NativeRequestCommonInfo = boot.NativeRequestCommonInfo;
                native.IsProcessing = boot.IsNativeAppProcessing;
                native.ReturnToNative(NativeApi.Success, "");
                break;
        }
    }

    // Runs as the shown app scene reaches its execute state.
    private void TakePendingRequestChange()
    {
        if (_pendingRequestChange is not { } change) return;
        _pendingRequestChange = null;
        ChangeAppScene(change.Path, change.Parameter);
    }
}
