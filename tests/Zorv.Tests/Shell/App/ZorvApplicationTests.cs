/*
 * Drives the app-scene control through an in-memory world, from boot to the execute state, and
 * checks what reaches the host and which scenes, UIs and tasks end up loaded. World fills the
 * state table and settings, Run boots the application, and Step or StepUntil advance frames. A
 * change started from the execute state goes through the start interval, the SyncNativeSetting
 * exchange, unloading and loading, and then back to execute, so tests answer the sync with
 * AnswerSync or sit out its timeout. The boot parameter is static and is therefore reset around
 * each test.
 */
using Platform.Engine.Logging;
using Zorv.Core.Hash;
using Zorv.Core.Packing;
using Zorv.Core.Services;
using Zorv.Shell.App;
using Zorv.Shell.Bridge;
using Zorv.Tests.Core;
using Zorv.Tests.Core.Tasks;
using static Zorv.Shell.App.ZorvApplication;
using static Zorv.Tests.Shell.App.AppWorld;

namespace Zorv.Tests.Shell.App;

/// <summary>
/// xUnit does not run tests of one collection in parallel. These tests need that, because they
/// share the static boot parameter and the static service locator.
/// </summary>
[Collection(KernelCollection.Name)]
public sealed class ZorvApplicationTests : IDisposable
{
    /// <summary>
    /// Stays null in a test that never calls World, such as the service order check. Only the last
    /// world built is disposed, so call World once per test.
    /// </summary>
    private AppWorld? _world;

    /// <summary>
    /// xUnit creates a new instance per test case, so this runs before each one. A test that needs
    /// another start kind overwrites the value before it builds its world.
    /// </summary>
    public ZorvApplicationTests() => BootStrap.BootParameter = new BootParameter(StartKind.InitState);

    public void Dispose()
    {
        _world?.Dispose();
        // Each_start_kind_opens_its_first_app_scene leaves its own parameter in the static
        // property, and without this reset it would leak into whatever runs next.
        BootStrap.BootParameter = new BootParameter(StartKind.InitState);
    }

    /// <summary>
    /// Keys match the setting names given to the states in World. Battle and Result share the base
    /// scene Field, and Home and Camp share Home, so tests can tell a kept scene from a reloaded
    /// one. Missing.scene and Missing.prefab exist only here, to make loading fail.
    /// </summary>
    private static readonly Dictionary<string, ApplicationSceneSetting> Settings = new()
    {
        ["AppScene/Title.json"] = new() { SceneAddress = "Scenes/Title.scene", TaskAddressList = ["Tasks/Probe.prefab", "Tasks/Missing.prefab"], UIAddressList = ["UI/Title.prefab"] },
        ["AppScene/Home.json"] = new() { SceneAddress = "Scenes/Home.scene", UIAddressList = ["UI/Home.prefab"] },
        ["AppScene/Battle.json"] = new() { SceneAddress = "Scenes/Field.scene", SceneAddressList = ["Scenes/Sky.scene"], UIAddressList = ["UI/Hud.prefab"] },
        ["AppScene/Result.json"] = new() { SceneAddress = "Scenes/Field.scene", UIAddressList = ["UI/Result.prefab"] },
        ["AppScene/Broken.json"] = new() { SceneAddress = "Scenes/Missing.scene" },
        ["AppScene/Camp.json"] = new() { SceneAddress = "Scenes/Home.scene" },
    };

    /// <summary>
    /// The scenes that can be loaded. Scenes/Missing.scene is left out, which is what makes the
    /// Broken state fail.
    /// </summary>
    private static readonly string[] Scenes = ["Scenes/Title.scene", "Scenes/Home.scene", "Scenes/Field.scene", "Scenes/Sky.scene"];

    /// <summary>
    /// Config entries override the defaults, for example InitState, which picks the first app
    /// scene. The world is kept in the field so that Dispose can reach it.
    /// </summary>
    private AppWorld World(Dictionary<string, string>? config = null, params ApplicationStateMachineData[] extra)
    {
        // The slash in a path makes a parent and child: Battle/Result and Battle/Camp are children
        // of Battle. BattleResult only begins with the same letters, which catches a comparison
        // that forgets the separator. The event name "exsit" must keep its spelling, since a test
        // raises it through AppSceneEventCommon.exsit.
        ApplicationStateMachineData[] states =
        [
            State("$/Root"),
            State("$/Root/Blank"),
            State("$/Root/NotFound"),
            State("$/Root/Title", "AppScene/Title.json", events: ("exsit", "$/Root/Home:to the home screen")),
            State("$/Root/Home", "AppScene/Home.json", fadeIn: "Keep", fadeOut: "Out"),
            State("$/Root/Battle", "AppScene/Battle.json"),
            State("$/Root/Battle/Result", "AppScene/Result.json"),
            State("$/Root/Battle/Camp", "AppScene/Camp.json"),
            State("$/Root/BattleResult", "AppScene/Result.json"),
            State("$/Root/Broken", "AppScene/Broken.json"),
            .. extra,
        ];
        _world = new AppWorld(states, Settings, config, Scenes);
        return _world;
    }

    /// <summary>
    /// Builds the form a web-view request carries: the JSON is compressed, encoded as Base64 and
    /// put in double quotes.
    /// </summary>
    private static string Packed(string json) => "\"" + Convert.ToBase64String(StringEncoder.Compress(json)) + "\"";

    [Fact]
    public void Services_are_registered_in_start_up_order()
    {
        string[] expected =
        [
            "IKVS", "IExceptionHandler", "IApiExecuter", "IDataModelContainer", "ISaveFileSaveLoader", "IConfig", "IEventDispatcher", "IUpdater",
            "IMainThreadExecuter", "IWorkerThreadExecuter", "ILifeTimeObjectRepository", "INativeApplication", "IAddressableDownloader", "ISceneRepository",
            "IUIRepository", "ITaskRepository", "IUIDialogRepository", "IUIModalRepository", "IUILoadingRepository", "IUIFadeRepository",
            "IUINotificationRepository", "IUILayerRepository", "IUITapEffectRepository", "IHTTPRequestSender",
            "IHTTPTextureRequestSender", "IHTTPMediaRequestSender", "ICharacterRepository", "IPrefabRepository",
            "ICameraRepository", "ILightRepository", "IPostEffectRepository", "ISkyBoxRepository", "IKeyBoardChecker", "ISoundRepository",
            "IZorvNativeSoundRepository", "IMouseChecker", "ITouchChecker", "ITouchGestureDispatcher", "ITimeLinePlayerRepository",
            "INativeHttpSender", "INativeSettingRepository", "IIntervalRepository", "IWebTextureRepository",
        ];
        // The whole sequence is compared, so adding, removing or moving a service means changing
        // the list above too.
        Assert.Equal(expected, ServiceOrder.Select(s => s.Service.Name));
    }

    [Fact]
    public void The_first_app_scene_follows_the_start_interval_and_the_settings_sync()
    {
        var world = World();
        world.Run();
        Assert.Equal(["EnableUnityInput:true"], world.Sent);
        Assert.True(world.App.IsSceneLoading);
        Assert.Equal("$/Root/Title", world.App.CurrentAppScene!.Path);

        // Nine steps stay inside the start interval; the tenth ends it and sends the sync.
        world.Step(9);
        Assert.DoesNotContain("SyncNativeSetting", world.Sent);
        world.Step();
        Assert.Equal("SyncNativeSetting", world.Sent[^1]);

        // No reply: the sync gives up after half a second of frame time.
        world.Step(29);
        // The two checks bracket the limit: 29 steps after the send the control still waits, and
        // after 31 it has moved on.
        Assert.True(world.App.AppSceneControlStateMachine.CheckState(State_SyncNativeSetting));
        world.Step(2);
        Assert.False(world.App.AppSceneControlStateMachine.CheckState(State_SyncNativeSetting));

        world.StepUntil(() => world.IsExecuting);
        Assert.Equal("Scenes/Title.scene", world.App.CurrentScene);
        // Title lists two task addresses, but only the probe appears: the missing prefab is
        // skipped and does not stop the app scene from being entered.
        Assert.Equal(["$/Root/Title"], world.App.LoadedTaskList.Select(t => t.AppScenePath));
        Assert.Single(ProbeTask.Journal, j => j.StartsWith("init"));
        Assert.Equal(["Add UI/Title.prefab"], world.UIs.Calls);
        Assert.Contains("FadeInForce", world.Fades.Calls);
        Assert.Equal((1f, 1f, 1f, 1f), world.Fades.ColorFade.Color);
        Assert.False(world.Saves.IsFileExist("ApplicationState"));
        Assert.False(world.App.SaveData!.IsAllDownloadSuccessOnce);
    }

    [Fact]
    public void A_change_unloads_what_the_next_app_scene_does_not_keep()
    {
        var world = World();
        world.RunToExecute();

        // Title maps this event to $/Root/Home. The state check right below, with no step between,
        // shows that the change starts inside the call.
        world.App.ChangeAppScene(AppSceneEventCommon.exsit, "to home");
        Assert.True(world.App.AppSceneControlStateMachine.CheckState(State_StartIntvl));
        Assert.Equal("to home", world.App.CurrentAppSceneParameter);
        // The count is two because the sync sent at start-up is still in the list.
        world.StepUntil(() => world.Sent.Count(s => s == "SyncNativeSetting") == 2);
        world.AnswerSync();
        world.StepUntil(() => world.IsExecuting);
        Assert.Equal(["Add UI/Title.prefab", "Remove UI/Title.prefab", "Add UI/Home.prefab"], world.UIs.Calls);
        Assert.Empty(world.App.LoadedTaskList);
        Assert.Single(ProbeTask.Journal, j => j.StartsWith("terminate"));
        // "Keep" leaves the cover up.
        Assert.Single(world.Fades.Calls, "FadeInForce");

        // Home fades out on leaving, which passes the empty fade-out state in the same call.
        world.App.ChangeAppScene("$/Root/Battle", null);
        Assert.True(world.App.AppSceneControlStateMachine.CheckState(State_StartIntvl));
        world.StepUntil(() => world.Sent.Count(s => s == "SyncNativeSetting") == 3);
        world.AnswerSync();
        world.StepUntil(() => world.IsExecuting);
        // Only the additive scene Sky is listed here. The base scene Field is reported by
        // CurrentScene instead.
        Assert.Equal(["$/Root/Battle"], world.App.LoadedSceneList.Select(s => s.AppScenePath));

        // A child keeps its parent's items; a sibling whose name starts alike does not.
        ChangeAndWait(world, "$/Root/Battle/Result");
        // Skip(3) drops the calls checked earlier. Going to Battle swaps Home's UI for the Hud,
        // and going to its child adds Result's UI without removing the Hud.
        Assert.Equal(["Remove UI/Home.prefab", "Add UI/Hud.prefab", "Add UI/Result.prefab"], world.UIs.Calls.Skip(3));
        Assert.Single(world.App.LoadedSceneList);
        ChangeAndWait(world, "$/Root/BattleResult");
        // Both result states use UI/Result.prefab, so it is neither removed nor added again. Only
        // the Hud goes, because BattleResult is not below Battle.
        Assert.Equal(["Remove UI/Hud.prefab"], world.UIs.Calls.Skip(6));
        Assert.Empty(world.App.LoadedSceneList);
        Assert.Equal(["UI/Result.prefab"], world.App.LoadedUIList.Select(u => u.UI.Address));
    }

    /// <summary>
    /// Performs one complete change and returns in the execute state. The world must already be
    /// executing, since ChangeAppScene is ignored while loading. With reload set, the path is not
    /// used.
    /// </summary>
    private static void ChangeAndWait(AppWorld world, string path, bool reload = false)
    {
        // Counted before the change, so that the wait below reacts to the new sync and not to an
        // earlier one.
        var syncs = world.Sent.Count(s => s == "SyncNativeSetting");
        if (reload) world.App.ReloadCurrentAppScene();
        else world.App.ChangeAppScene(path, null);
        world.StepUntil(() => world.Sent.Count(s => s == "SyncNativeSetting") == syncs + 1);
        world.AnswerSync();
        world.StepUntil(() => world.IsExecuting);
    }

    [Fact]
    public void The_same_base_scene_stays_unless_the_change_is_forced()
    {
        var world = World();
        world.RunToExecute();
        ChangeAndWait(world, "$/Root/Battle");
        var field = world.Kernel.World.Scenes.GetSceneByName("Scenes/Field.scene");
        ChangeAndWait(world, "$/Root/Battle/Result");
        // The same object, still loaded, proves the scene was kept; comparing names would also
        // pass after a reload.
        Assert.Same(field, world.Kernel.World.Scenes.GetSceneByName("Scenes/Field.scene"));
        Assert.True(field!.IsLoaded);

        ChangeAndWait(world, "", reload: true);
        // The forced change unloads the old Field object and loads a scene of the same name. The
        // Hud inherited from Battle goes too, leaving what Result itself lists.
        Assert.False(field.IsLoaded);
        Assert.Equal("Scenes/Field.scene", world.App.CurrentScene);
        Assert.DoesNotContain(world.App.LoadedUIList, u => u.UI.Address == "UI/Hud.prefab");
    }

    [Fact]
    public void Additive_scenes_that_are_kept_survive_a_change_of_the_base_scene()
    {
        var world = World();
        world.RunToExecute();
        ChangeAndWait(world, "$/Root/Battle");
        var sky = world.Kernel.World.Scenes.GetSceneByName("Scenes/Sky.scene")!;
        var field = world.Kernel.World.Scenes.GetSceneByName("Scenes/Field.scene")!;

        // Camp is a child of Battle with another base scene, so Sky must stay while Field is
        // replaced by Home.
        ChangeAndWait(world, "$/Root/Battle/Camp");
        // Allows for the old base scene finishing its unload only after the execute state is
        // reached.
        world.StepUntil(() => !field.IsLoaded);
        Assert.True(sky.IsLoaded);
        Assert.Equal(["Scenes/Sky.scene"], world.App.LoadedSceneList.Select(s => s.Scene.Address));
        Assert.Equal("Scenes/Home.scene", world.Kernel.World.Scenes.ActiveScene.Name);
        Assert.Equal("Scenes/Home.scene", world.App.CurrentScene);
        Assert.False(world.Kernel.World.Scenes.GetSceneByName("Scenes/Title.scene")?.IsLoaded ?? false);
    }

    [Fact]
    public void Changes_while_loading_are_ignored_but_a_host_request_waits_for_the_execute_state()
    {
        var world = World();
        world.Run();
        // Three calls during loading: the plain change is dropped, the request for Battle is kept,
        // and the request for an unknown path logs an error without replacing the kept one.
        world.App.ChangeAppScene("$/Root/Home", null);
        world.App.ChangeAppSceneForRequest("$/Root/Battle", "battle");
        world.App.ChangeAppSceneForRequest("$/Root/Nowhere", null);
        world.StepUntil(() => world.Sent.Contains("SyncNativeSetting"));
        world.AnswerSync();
        // CurrentAppScene_ still names Title, the app scene being left, while CurrentAppScene
        // already names the target Battle.
        world.StepUntil(() => world.App.CurrentAppScene_?.Path == "$/Root/Title" && world.App.AppSceneControlStateMachine.CheckState(State_StartIntvl));
        Assert.Equal("$/Root/Battle", world.App.CurrentAppScene!.Path);
        Assert.Equal("battle", world.App.CurrentAppSceneParameter);
        Assert.Contains(world.Kernel.Log, e => e.Type == LogType.Error && e.Message.Contains("\"$/Root/Nowhere\""));
    }

    [Fact]
    public void An_unknown_event_leads_to_not_found_with_no_parameter()
    {
        var world = World();
        world.RunToExecute();
        world.App.ChangeAppScene(HashUtils.Create("nowhere"), "dropped");
        Assert.Equal("$/Root/NotFound", world.App.CurrentAppScene!.Path);
        Assert.Null(world.App.CurrentAppSceneParameter);
    }

    [Fact]
    public void A_reload_request_ends_the_fade_at_once_before_the_app_scene_is_entered_again()
    {
        var world = World();
        world.RunToExecute();
        world.Fades.Calls.Clear();
        world.App.ReloadCurrentAppSceneRequest();
        // The request is carried out during the next update, where the fade is ended first.
        world.Step();
        Assert.Equal("FadeEndForce", world.Fades.Calls[0]);
        Assert.True(world.App.IsSceneLoading);
        Assert.True(world.App.AppSceneControlStateMachine.CheckState(State_StartIntvl));
    }

    [Fact]
    public void Without_a_first_app_scene_the_control_waits_and_says_so_once()
    {
        var world = World(new() { ["InitState"] = "$/Root/Missing" });
        world.Run();
        world.StepUntil(() => world.Sent.Contains("SyncNativeSetting"));
        world.AnswerSync();
        // Enough frames for a message logged per update to show up many times; the check below
        // allows exactly one.
        world.Step(120);
        Assert.True(world.App.AppSceneControlStateMachine.CheckState(State_Scene_Change));
        Assert.Single(world.Kernel.Log, e => e.Message == "the app-scene control waits: no next app scene is set");

        // A change is accepted in this waiting state as well, and it proceeds without another sync
        // reply.
        world.App.ChangeAppScene("$/Root/Home", null);
        world.StepUntil(() => world.IsExecuting);
        Assert.Equal("$/Root/Home", world.App.CurrentAppScene_!.Path);
    }

    [Fact]
    public void A_scene_that_fails_to_load_takes_the_fatal_error_path()
    {
        var world = World(new() { ["InitState"] = "$/Root/Broken" });
        world.Run();
        world.StepUntil(() => world.Sent.Contains("SyncNativeSetting"));
        world.AnswerSync();
        world.StepUntil(() => world.Kernel.Exceptions.Any());
        Assert.Contains("failed to load", world.Kernel.Exceptions.First().Message);
        Assert.Contains(world.Dialogs.Calls, c => c.StartsWith($"Open {HashUtils.Create("FatalError")}"));
        Assert.False(world.IsExecuting);
    }

    /// <summary>
    /// Columns are the start kind, the first app scene and what the host has received right after
    /// Run.
    /// </summary>
    public static TheoryData<int, string, string[]> StartKinds => new()
    {
        { 1, "$/Root/Blank", ["ChangeNextViewController"] },
        { 2, "$/Root/Battle", [] },
        { 3, "$/Root/Blank", [] },
    };

    [Theory]
    [MemberData(nameof(StartKinds))]
    public void Each_start_kind_opens_its_first_app_scene(int kind, string first, string[] sentAtStart)
    {
        var header = new NativeRequestCommonHeaderInfo { next = "http://page/after" };
        // All three kinds get the same carried request, so the differences come from the kind
        // alone: 1 drops the header, 2 opens the carried path with its parameter, and 3 starts on
        // Blank and keeps the header.
        BootStrap.BootParameter = new BootParameter((StartKind)kind, header, "$/Root/Battle", "battle", "", isNativeAppProcessing: true);
        var world = World();
        world.Run();
        Assert.Equal(first, world.App.CurrentAppScene!.Path);
        Assert.Equal(sentAtStart, world.Sent);
        var native = ServiceLocator.Get<INativeApplication>()!;
        if (kind == 1)
        {
            Assert.Null(native.NativeRequestCommonInfo);
            return;
        }
        Assert.Same(header, native.NativeRequestCommonInfo);
        Assert.True(native.IsProcessing);
        if (kind == 2)
        {
            Assert.Equal("battle", world.App.CurrentAppSceneParameter);
            return;
        }
        // The download reboot answers the carried request six frames on, with its usual steps.
        world.Step(5);
        Assert.Empty(world.Sent);
        world.Step();
        // The header does not set ignorePause, so music resumes first, and its next address turns
        // Success into SuccessRedirect.
        Assert.Equal(["ResumeBGM", "SuccessRedirect:http://page/after"], world.Sent);
    }

    [Fact]
    public void A_web_view_request_taken_during_loading_is_not_lost()
    {
        var world = World();
        world.Run();
        var native = ServiceLocator.Get<INativeApplication>()!;
        // The handler acts only when no request is in progress and uses the request variant of the
        // change, because a plain change would be dropped while Title loads.
        native.Subscribe(this, "Probe", p =>
        {
            if (!p.IsProcessing) ServiceLocator.Get<IApplication>()!.ChangeAppSceneForRequest("$/Root/Battle", p.Parameter);
        });
        world.Host.Send("ZorvSystem", "receiveFromNativeWebView", "Probe:" + Packed("{\"ignoreChk\":1}"));
        world.StepUntil(() => world.Sent.Contains("SyncNativeSetting"));
        world.AnswerSync();
        world.StepUntil(() => world.App.CurrentAppScene!.Path == "$/Root/Battle");
        Assert.Equal("{\"ignoreChk\":1}", world.App.CurrentAppSceneParameter);
    }
}
