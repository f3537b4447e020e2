/*
 * Carries an app-scene change through a ring of states that InitApplicationState sets up.
 * ChangeAppScene records the target in NextAppScene and sends the event that leaves State_Execute;
 * the enter functions do the work, and those that must wait return an update function that sends
 * Next when done. On a change, unloading comes before loading, so the loading states find only
 * kept items in the loaded lists and add the rest. CurrentAppScene_ catches up with NextAppScene
 * in EnterLoad, and IsForceChange stays in force through both unloading and the choice of base
 * scene.
 */
using Platform.Engine.Logging;
using Platform.Engine.Rendering;
using Platform.Engine.Scenes;
using Zorv.Core.Assets;
using Zorv.Core.Config;
using Zorv.Core.Events;
using Zorv.Core.Hash;
using Zorv.Core.Lifetime;
using Zorv.Core.Services;
using Zorv.Core.StateMachine;
using Zorv.Core.Tasks;
using Zorv.Core.Update;
using Zorv.Presentation.Scene;
using Zorv.Presentation.UI;
using static Zorv.Core.StateMachine.FunctionStateUpdateResult;

namespace Zorv.Shell.App;

/// <summary>
/// The app-scene control machine: release memory, sync the host's settings, swap the base scene, add scenes, load
/// tasks and UIs, show, lift the fade, execute until a change, unload what the next app scene does not keep.
/// </summary>
public sealed partial class ZorvApplication
{
    /// <summary>
    /// The base scene for app scenes whose setting names none.
    /// </summary>
    public const string ReturnRootAddress = "ZorvCom/ReturnRoot.unity";

    /// <summary>
    /// Counted in updates, not seconds.
    /// </summary>
    public const int StartIntvleMax = 8;

    /// <summary>
    /// In seconds, taken from the update's delta time.
    /// </summary>
    public const float SyncNativeSettingTimeOutTime = 0.5f;

    /// <summary>Used when config "AppSceneLoadTimeOutSeconds" is absent.</summary>
    public const float DefaultSceneLoadTimeOutSeconds = 30f;

    /// <summary>
    /// State ids are hashes of the field names, so renaming a field changes its id.
    /// </summary>
    public static readonly long State_StartIntvl = HashUtils.Create(nameof(State_StartIntvl));
    public static readonly long State_SyncNativeSetting = HashUtils.Create(nameof(State_SyncNativeSetting));
    public static readonly long State_Scene_Change = HashUtils.Create(nameof(State_Scene_Change));
    public static readonly long State_Scene_Add = HashUtils.Create(nameof(State_Scene_Add));
    public static readonly long State_Load = HashUtils.Create(nameof(State_Load));
    public static readonly long State_Display = HashUtils.Create(nameof(State_Display));
    public static readonly long State_FadeIn = HashUtils.Create(nameof(State_FadeIn));
    public static readonly long State_Execute = HashUtils.Create(nameof(State_Execute));
    public static readonly long State_FadeOut = HashUtils.Create(nameof(State_FadeOut));
    public static readonly long State_Unload = HashUtils.Create(nameof(State_Unload));

    /// <summary>
    /// Every state has an edge for this event; the two skip events are extra edges that jump over a
    /// fade state.
    /// </summary>
    private static readonly long Next = HashUtils.Create("next");
    private static readonly long SkipFadeIn = HashUtils.Create("skip_fadein");
    private static readonly long SkipFadeOut = HashUtils.Create("skip_fadeout");

    /// <summary>
    /// Limits the waiting warning to one per wait instead of one per update.
    /// </summary>
    private bool _waitingForNextLogged;
    /// <summary>
    /// Seconds spent waiting in WaitScenes. BeginSceneChange and EnterSceneAdd both reset it, so
    /// base and additive scenes do not share one time allowance.
    /// </summary>
    private float _sceneLoadTime;

    public FunctionStateMachine AppSceneControlStateMachine { get; } = new();

    public int StartIntvl { get; private set; } = StartIntvleMax;

    public float SyncNativeSettingTimeOut { get; private set; } = SyncNativeSettingTimeOutTime;

    /// <summary>
    /// The base scene last asked for, or -1 for none; the scene service counts its handles up from
    /// 0, so -1 matches no entry.
    /// </summary>
    public Handle ChangeSceneHandle { get; private set; } = new(-1);

    public string GetNextScenePath() => NextAppScene?.Data?.StatePath ?? "next scene not found";

    public void ChangeAppScene(ApplicationScene nextState, bool isForceChange)
    {
        // Once an app scene has been loaded, a change is taken only in State_Execute and is
        // otherwise dropped without notice. Before that, each call simply replaces NextAppScene.
        if (CurrentAppScene_ is not null && !AppSceneControlStateMachine.CheckState(State_Execute)) return;
        NextAppScene = nextState;
        IsForceChange = isForceChange;
        IsSceneLoading = true;
        // For the first app scene no event is needed: the machine runs from its initial state and
        // picks NextAppScene up in State_Scene_Change.
        if (CurrentAppScene_ is null) return;
        // The scene being left decides about the fade-out, whereas EnterFadeIn asks the scene
        // being entered. A scene without data takes the Next edge through State_FadeOut.
        AppSceneControlStateMachine.SendEvent(CurrentAppScene_.Data?.FadeOut == "None" ? SkipFadeOut : Next);
    }

    private void InitApplicationState()
    {
        var m = AppSceneControlStateMachine;
        m.CreateState(State_StartIntvl, EnterStartIntvl).AddEvent(Next, State_SyncNativeSetting);
        m.CreateState(State_SyncNativeSetting, EnterSyncNativeSetting).AddEvent(Next, State_Scene_Change);
        m.CreateState(State_Scene_Change, EnterSceneChange).AddEvent(Next, State_Scene_Add);
        m.CreateState(State_Scene_Add, EnterSceneAdd).AddEvent(Next, State_Load);
        m.CreateState(State_Load, EnterLoad).AddEvent(Next, State_Display);
        m.CreateState(State_Display, SendNext).AddEvent(Next, State_FadeIn).AddEvent(SkipFadeIn, State_Execute);
        m.CreateState(State_FadeIn, EnterFadeIn).AddEvent(Next, State_Execute);
        m.CreateState(State_Execute, EnterExecute).AddEvent(Next, State_FadeOut).AddEvent(SkipFadeOut, State_Unload);
        m.CreateState(State_FadeOut, SendNext).AddEvent(Next, State_Unload);
        m.CreateState(State_Unload, EnterUnload).AddEvent(Next, State_StartIntvl);
        m.SetInitState(State_StartIntvl);
        // Updates are enabled only after all states and the initial state are in place.
        SetUpdateEnable(UpdatePriority.AppScene, 0, true);
        ChangeSceneHandle = new Handle(-1);
    }

    /// <summary>
    /// Enter function for states with no work of their own: it moves on at once and returns null
    /// because there is nothing to update.
    /// </summary>
    private static Func<float, FunctionStateUpdateResult>? SendNext(FunctionStateMachine m, object? _)
    {
        m.SendEvent(Next);
        return null;
    }

    /// <summary>
    /// In the ring this follows State_Unload, so the collections can reclaim what was just removed
    /// before the next app scene takes memory.
    /// </summary>
    private Func<float, FunctionStateUpdateResult>? EnterStartIntvl(FunctionStateMachine m, object? _)
    {
        DisplayBasicLoading();
        StartIntvl = StartIntvleMax;
        GC.Collect();
        AddressableUtil.UnloadUnusedAssets();
        return _ =>
        {
            // From 8, the first eight updates count down to 0 and the ninth collects again and
            // goes on.
            if (StartIntvl > 0)
            {
                StartIntvl--;
                return Continue;
            }
            GC.Collect();
            UnDisplayBasicLoading();
            m.SendEvent(Next);
            return Continue;
        };
    }

    /// <summary>
    /// Gives the host a short time to deliver its settings. Running out of time is no error: the
    /// change goes on with the settings as they are.
    /// </summary>
    private Func<float, FunctionStateUpdateResult>? EnterSyncNativeSetting(FunctionStateMachine m, object? _)
    {
        DisplayBasicLoading();
        var settings = SL<Net.INativeSettingRepository>();
        settings?.RequestSyncNative();
        SyncNativeSettingTimeOut = SyncNativeSettingTimeOutTime;
        return deltaTime =>
        {
            SyncNativeSettingTimeOut -= deltaTime;
            // Without the service the first update goes on. With 0.2 s updates and no answer, the
            // time left runs 0.3, 0.1, -0.1, so the third one does.
            if (settings is not null && !settings.IsSyncNativeComplete() && SyncNativeSettingTimeOut > 0) return Continue;
            UnDisplayBasicLoading();
            m.SendEvent(Next);
            return Continue;
        };
    }

    /// <summary>
    /// With a next app scene already set, the work starts on entry and the updates only poll
    /// WaitScenes.
    /// </summary>
    private Func<float, FunctionStateUpdateResult>? EnterSceneChange(FunctionStateMachine m, object? _)
    {
        DisplayBasicLoading();
        // Without a next app scene (no first change yet, or "InitState" names none) there is nothing to load: wait.
        if (NextAppScene?.Data is null)
        {
            return _ =>
            {
                if (NextAppScene?.Data is null)
                {
                    if (!_waitingForNextLogged) Log.Warning("the app-scene control waits: no next app scene is set");
                    _waitingForNextLogged = true;
                    return Continue;
                }
                _waitingForNextLogged = false;
                BeginSceneChange();
                return WaitScenes(m, 0);
            };
        }
        BeginSceneChange();
        return deltaTime => WaitScenes(m, deltaTime);
    }

    /// <summary>
    /// Applies the next app scene's display and input flags, then starts the base scene load.
    /// NextAppScene and its data must be set, which both callers check; missing cameras, lights or
    /// fades are skipped.
    /// </summary>
    private void BeginSceneChange()
    {
        _sceneLoadTime = 0;
        var data = NextAppScene!.Data!;
        if (SL<IUILayerRepository>()?.GetCamera() is { } uiCamera)
        {
            uiCamera.Reset();
            // Set after Reset, so that the flags hold whatever Reset does to them.
            uiCamera.SetPostProcessEnable(data.IsPostEffectOn);
            uiCamera.SetTransparent(data.IsBGTransparentOn);
        }
        if (DefaultCamera is { } camera)
        {
            // A disabled camera is only deactivated; its reset and flags are left out.
            if (data.IsDisableDefaultCamera) camera.EngineObject?.SetActive(false);
            else
            {
                camera.Reset();
                camera.SetPostProcessEnable(data.IsPostEffectOn);
                camera.SetTransparent(data.IsBGTransparentOn);
            }
        }
        if (ServiceLocator.Get<ILightRepository>() is { } lights && lights.Get(lights.DefaultLightHandle) is { } light)
        {
            if (data.IsDisableDefaultLight) light.EngineObject?.SetActive(false);
            else light.Reset();
        }
        PresentationSystem.Current.Touches.MultiTouchEnabled = data.IsMultiTouchOn;
        if (SL<IUIFadeRepository>()?.Get(HashUtils.Create("Color")) is IUIColorFade colorFade) colorFade.SetColor(1, 1, 1, 1);
        var setting = SceneSetting(NextAppScene);
        // A missing setting gives a null address, which ChangeBaseScene turns into the return-root
        // scene.
        ChangeBaseScene(setting?.SceneAddress);
    }

    /// <summary>
    /// Starts at most one load and returns without waiting; WaitScenes does the polling. When the
    /// base scene may stay, nothing is started.
    /// </summary>
    private void ChangeBaseScene(string? address)
    {
        var scenes = SL<ISceneRepository>()!;
        if (string.IsNullOrEmpty(address))
        {
            // Holds for forced changes too: the return-root scene is not loaded again over itself.
            if (CurrentScene == ReturnRootAddress) return;
            address = ReturnRootAddress;
        }
        else if (address == CurrentScene && !IsForceChange)
        {
            // The same base scene without force stays as it is.
            return;
        }
        // Forgets the old base scene without unloading it, since the callback below unloads it
        // once the new one is there. This must come before ChangeSceneHandle is overwritten, or
        // the old handle would be lost.
        if (ChangeSceneHandle.Value != -1) scenes.UnResister(ChangeSceneHandle);
        // A single-mode load would also unload the additive scenes the next app scene keeps: load the base scene
        // beside them and unload, once it is there, only what was loaded before and is not kept.
        var kept = LoadedSceneList.Select(l => l.Scene.loadHandle?.Result).ToHashSet();
        // The list is built now, before the load starts. Evaluated lazily in the callback, it
        // would include the new base scene and unload it.
        var replaced = Enumerable.Range(0, SceneManager.SceneCount).Select(SceneManager.GetSceneAt).Where(s => !kept.Contains(s)).ToList();
        var target = address;
        ChangeSceneHandle = scenes.AddAsync(target, SystemLifeTime.AppEnd, handle =>
        {
            // Set only when the load has completed, so a failed load never counts as the current
            // base scene.
            CurrentScene = target;
            // The new scene becomes active before the old ones go, so the active scene is not
            // among those being unloaded.
            if (scenes.Get(handle)?.loadHandle?.Result is { } loaded) SceneManager.SetActiveScene(loaded);
            foreach (var scene in replaced.Where(s => s.IsLoaded)) SceneManager.UnloadSceneAsync(scene);
        }, LoadSceneMode.Additive);
    }

    /// <summary>
    /// Shared by the base and additive scene states. It asks about every entry of the scene
    /// service, not just those the state started, and no entries count as done, so a state that
    /// started nothing moves on at its first update.
    /// </summary>
    private FunctionStateUpdateResult WaitScenes(FunctionStateMachine m, float deltaTime)
    {
        var scenes = SL<ISceneRepository>()!;
        if (scenes.IsAddAllEnd())
        {
            UnDisplayBasicLoading();
            m.SendEvent(Next);
            return Continue;
        }
        _sceneLoadTime += deltaTime;
        var failed = scenes.IsAnyAddFailed();
        // Success is tested first, so a load that ends on the last update still passes. With the
        // default 30 s and 0.5 s updates, the 60th reaches exactly 30 and waits on; the 61st gives
        // up.
        if (failed || _sceneLoadTime > ConfigFloat(HashUtils.Create(ConfigKeys.AppSceneLoadTimeOutSeconds), DefaultSceneLoadTimeOutSeconds))
        {
            // The fatal-error path: the exception handler opens its dialog and tells the host.
            Log.Exception(new TimeoutException(failed
                ? $"a scene of app scene \"{GetNextScenePath()}\" failed to load"
                : $"the scenes of app scene \"{GetNextScenePath()}\" did not load in time"));
            // No Next is sent, so the following states are not entered with a scene missing.
            return End;
        }
        return Continue;
    }

    private Func<float, FunctionStateUpdateResult>? EnterSceneAdd(FunctionStateMachine m, object? _)
    {
        DisplayBasicLoading();
        _sceneLoadTime = 0;
        var scenes = SL<ISceneRepository>()!;
        // Captured now because the callbacks run later; the path recorded with each scene decides
        // in EnterUnload whether it is kept.
        var path = NextAppScene!.Data!.StatePath ?? "";
        foreach (var address in SceneSetting(NextAppScene)?.SceneAddressList ?? [])
        {
            // Kept from the previous app scene, so it is not loaded twice; it also retains the
            // path of the app scene that first loaded it.
            if (LoadedSceneList.Any(l => l.Scene.Address == address)) continue;
            scenes.AddAsync(address, SystemLifeTime.AppEnd, handle =>
            {
                if (scenes.Get(handle) is { } scene) LoadedSceneList.Add(new IApplication.LoadedScene(path, scene));
            }, LoadSceneMode.Additive);
        }
        return deltaTime => WaitScenes(m, deltaTime);
    }

    /// <summary>
    /// Works in one go and needs no update function. Tasks are added before UIs.
    /// </summary>
    private Func<float, FunctionStateUpdateResult>? EnterLoad(FunctionStateMachine m, object? _)
    {
        DisplayBasicLoading();
        var setting = SceneSetting(NextAppScene!);
        var path = NextAppScene!.Data!.StatePath ?? "";
        var tasks = SL<ITaskRepository>()!;
        foreach (var address in setting?.TaskAddressList ?? [])
        {
            // Addresses that do not exist are passed over silently, as are tasks that survived the
            // last unload.
            if (!AddressableUtil.IsAddressExists(address) || LoadedTaskList.Any(l => l.Task.Address == address)) continue;
            if (tasks.Get(tasks.Add(address, SystemLifeTime.AppEnd)) is { } task) LoadedTaskList.Add(new IApplication.LoadedTask(path, task));
        }
        var uis = SL<IUIRepository>()!;
        foreach (var address in setting?.UIAddressList ?? [])
        {
            if (!AddressableUtil.IsAddressExists(address) || LoadedUIList.Any(l => l.UI.Address == address)) continue;
            if (uis.Get(uis.Add(address, SystemLifeTime.AppEnd)) is { } ui) LoadedUIList.Add(new IApplication.LoadedUI(path, ui));
        }
        // From here on ChangeAppScene refuses changes until State_Execute is reached.
        CurrentAppScene_ = NextAppScene;
        UnDisplayBasicLoading();
        m.SendEvent(Next);
        return null;
    }

    /// <summary>
    /// Starts the fade and moves on at once, without waiting for it to finish.
    /// </summary>
    private Func<float, FunctionStateUpdateResult>? EnterFadeIn(FunctionStateMachine m, object? _)
    {
        if (NextAppScene?.Data?.FadeIn != "Keep") SL<IUIFadeRepository>()?.FadeInForce();
        m.SendEvent(Next);
        return null;
    }

    /// <summary>
    /// The machine rests here, with no update function, until ChangeAppScene sends an event.
    /// </summary>
    private Func<float, FunctionStateUpdateResult>? EnterExecute(FunctionStateMachine m, object? _)
    {
        IsSceneLoading = false;
        var onEnd = OnSceneLoadingEnd;
        // Cleared before the call, so the callback runs once and may set a new one for the next
        // change without losing it.
        OnSceneLoadingEnd = null;
        onEnd?.Invoke();
        // Comes after the callback, when IsSceneLoading is already false.
        TakePendingRequestChange();
        return null;
    }

    /// <summary>
    /// Marks first, then removes, then drops the entries. Explicit removal is needed because these
    /// items were added under the AppEnd lifetime, which outlasts a single app scene.
    /// </summary>
    private Func<float, FunctionStateUpdateResult>? EnterUnload(FunctionStateMachine m, object? _)
    {
        DisplayBasicLoading();
        var next = NextAppScene!;
        var setting = SceneSetting(next);
        // Also reaches ChangeBaseScene, where it makes a named base scene load again even if the
        // address is unchanged.
        if (next.Data?.IsForceUnloadAll == true) IsForceChange = true;
        var nextPath = next.Data?.StatePath ?? "";
        MarkUnload(LoadedSceneList, l => l.AppScenePath, l => l.Scene.Address, (l, v) => l.IsUnload = v, nextPath, setting?.SceneAddressList);
        MarkUnload(LoadedUIList, l => l.AppScenePath, l => l.UI.Address, (l, v) => l.IsUnload = v, nextPath, setting?.UIAddressList);
        MarkUnload(LoadedTaskList, l => l.AppScenePath, l => l.Task.Address, (l, v) => l.IsUnload = v, nextPath, setting?.TaskAddressList);
        var scenes = SL<ISceneRepository>()!;
        foreach (var l in LoadedSceneList.Where(l => l.IsUnload)) scenes.Remove(l.Scene.Handle);
        var uis = SL<IUIRepository>()!;
        foreach (var l in LoadedUIList.Where(l => l.IsUnload)) uis.Remove(l.UI.Handle);
        var tasks = SL<ITaskRepository>()!;
        foreach (var l in LoadedTaskList.Where(l => l.IsUnload)) tasks.Remove(l.Task.Handle);
        // Entries are dropped only after the loops above, since changing a list while it is
        // enumerated throws.
        LoadedSceneList.RemoveAll(l => l.IsUnload);
        LoadedUIList.RemoveAll(l => l.IsUnload);
        LoadedTaskList.RemoveAll(l => l.IsUnload);
        SL<IEventDispatcher>()?.Publish(new EventParameter(SystemLifeTime.AppStateEnd).AddAttribute(LifeTimeObjectRepository.EventAtt));
        UnDisplayBasicLoading();
        m.SendEvent(Next);
        return null;
    }

    // An item stays when the change is not forced and it belongs to the next app scene or one of its ancestors
    // (whole path segments, so "$/Root/Battle" does not keep "$/Root/BattleResult"), or the next app scene lists it.
    private void MarkUnload<T>(List<T> loaded, Func<T, string> pathOf, Func<T, string?> addressOf, Action<T, bool> mark, string nextPath, List<string>? keepAddresses)
    {
        foreach (var item in loaded)
        {
            // Moving from "$/Root/Battle" to "$/Root/Home" keeps what "$/Root" loaded but drops
            // what "$/Root/Battle" loaded, unless the new scene lists its address. A forced change
            // keeps nothing.
            var keep = !IsForceChange && (IsSameOrAncestor(pathOf(item), nextPath) || (keepAddresses?.Contains(addressOf(item) ?? "") ?? false));
            // Written for kept items too, so no mark from an earlier pass remains.
            mark(item, !keep);
        }
    }

    /// <summary>
    /// Not symmetric: the first argument is the possible ancestor. For "$/Root", six characters
    /// long, "$/Root/Home" has a slash at index 6 and matches, while "$/Rooted" has an "e" there
    /// and does not.
    /// </summary>
    public static bool IsSameOrAncestor(string path, string of) =>
        of == path || (of.StartsWith(path, StringComparison.Ordinal) && of.Length > path.Length && of[path.Length] == '/');

    /// <summary>
    /// Loads the setting on first use and stores it on the scene, so the unloading and loading
    /// states work from the same object. Returns null when the scene has no data or names no
    /// setting; callers then treat it as nothing to load.
    /// </summary>
    private static ApplicationSceneSetting? SceneSetting(ApplicationScene scene)
    {
        if (scene.ApplicationSceneSetting is null && scene.Data?.AppSceneSettingAddressRef is { } address)
            scene.ApplicationSceneSetting = AppSceneSettingsReader.LoadSceneSetting(address);
        return scene.ApplicationSceneSetting;
    }
}
