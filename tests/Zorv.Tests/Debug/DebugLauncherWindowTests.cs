/*
 * Tests the developer launcher window through a LauncherWorld, which boots the services the window
 * needs and drives it by the texts it draws, a frame at a time. A test builds its world on first
 * use of World or Launcher, acts by clicks, scripted input, host messages or direct calls, and
 * then checks the launcher's state, the drawn controls and what reached the host, the preferences
 * or the log. ServiceLocator, PlayerPrefs and DebugLog are reached statically, so the world has to
 * exist before a test uses the services. The small classes ahead of the tests record the calls
 * they receive.
 */
using System.Numerics;
using Platform.Engine.Display;
using Platform.Engine.Input;
using Platform.Engine.Logging;
using Platform.Engine.Prefs;
using Platform.Engine.Rendering;
using Zorv.Core.Events;
using Zorv.Core.Hash;
using Zorv.Core.Objects;
using Zorv.Core.Services;
using Zorv.Debug.Camera;
using Zorv.Debug.Launcher;
using Zorv.Debug.Logging;
using Zorv.Presentation.Input;
using Zorv.Presentation.UI;
using Zorv.Shell.Net;
using Zorv.Shell.Bridge;
using Zorv.Tests.Core;
using Zorv.Presentation.Scene;

namespace Zorv.Tests.Debug;

/// <summary>A component that hangs a menu on the launcher through the framework hook.</summary>
public sealed class MenuOwner : ZorvMonobehaviour
{
    /// <summary>
    /// Gets one entry for each call of the menu callback, name first and then the id passed in:
    /// "Scene:0" for the Scene menu called with 0.
    /// </summary>
    public List<string> Drawn { get; } = [];

    /// <summary>
    /// Passes this component as the owner of the entry, so Drop can take it out later without
    /// giving the name again.
    /// </summary>
    public void Hang(string name, bool isOpen) => AddDebugLuncher(name, id => Drawn.Add($"{name}:{id}"), this, 0, isOpen);

    public void Drop() => RemoveDebugLuncher();

    protected override void Initialize()
    {
    }

    protected override void Terminate()
    {
    }
}

/// <summary>Takes API calls without sending them and ends them as failed.</summary>
public sealed class FailingApis : Zorv.Tests.Core.Shortcuts.RecordingService, IApiExecuter
{
    public List<string> Urls { get; } = [];

    /// <summary>
    /// Runs the callback before returning, so the caller's handling of the failure is over when
    /// Execute comes back; true is the value that reports the failure. The cast limits this to
    /// WebApi calls, and any other kind of IApi throws here.
    /// </summary>
    public IApi Execute(IApi api, Action<bool>? callback)
    {
        Urls.Add(((WebApi)api).WebApiUrl);
        callback?.Invoke(true);
        return api;
    }
}

/// <summary>Keeps the notifications shown.</summary>
public sealed class ShownNotifications : Zorv.Tests.Core.Shortcuts.RecordingService, IUINotificationRepository
{
    public List<(string Message, bool Queued)> Shown { get; } = [];

    public void Display(string message, bool isPushMessageQeueue) => Shown.Add((message, isPushMessageQeueue));
}

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which keeps tests that
/// share the static service, preference and log state from mixing.
/// </summary>
[Collection(KernelCollection.Name)]
public sealed class DebugLauncherWindowTests : IDisposable
{
    /// <summary>
    /// Null until World is first read, so a test that needs another screen size can assign its own
    /// world first. Reading World or Launcher before such an assignment would build a default world
    /// that Dispose no longer reaches.
    /// </summary>
    private LauncherWorld? _world;

    private LauncherWorld World => _world ??= new LauncherWorld();

    private DebugLauncherWindow Launcher => World.Launcher;

    public void Dispose()
    {
        _world?.Dispose();
        // The tag filter is static and outlives the world, so tags enabled by one test would
        // otherwise still pass in the next.
        DebugLog.ClearEnableTag();
    }

    [Theory]
    [InlineData(1920, 1080, 597.33f, 597.33f, 426.67f, 123.73f, 34, 34)]
    [InlineData(1080, 1920, 746.67f, 746.67f, 533.33f, 154.67f, 42, 42)]
    [InlineData(900, 720, 280, 280, 200, 58, 16, 16)]
    public void The_window_scales_with_the_screen(int width, int height, float openWidth, float openHeight, float closedWidth, float closedHeight, int font, int scrollBar)
    {
        _world = new LauncherWorld(width, height);
        // In each row the open window is a square 1.4 times as wide as the closed one, and the
        // closed height is 0.29 of its width: 200 gives 280 and 58, 426.67 gives 597.33 and
        // 123.73. The last argument of Assert.Equal is the number of decimals compared.
        Assert.Equal(openWidth, Launcher.WindowRectWidth, 1);
        Assert.Equal(openHeight, Launcher.WindowRectHeight, 1);
        Assert.Equal(closedWidth, Launcher.WindowCloseRectWidth, 1);
        Assert.Equal(closedHeight, Launcher.WindowCloseRectHeight, 1);
        Assert.Equal((font, scrollBar), (Launcher.FontSize, Launcher.VScrollBarWidth));
        // Closed, at the top right.
        Assert.True(Launcher.IsClose);
        Assert.Equal(width - closedWidth, Launcher.CurrentWindowRect.X, 1);
        // A tuple is compared exactly, without a tolerance, so the height is first rounded to the
        // two decimals that the expected values carry.
        Assert.Equal((0f, closedHeight), (Launcher.CurrentWindowRect.Y, MathF.Round(Launcher.CurrentWindowRect.Height, 2)));
    }

    [Fact]
    public void The_touch_guard_covers_the_window_on_the_design_canvas_and_follows_its_form()
    {
        // 1920 x 1080 landscape with a 1280 x 720 design: k = 2/3.
        var (position, size) = LauncherLayout.TouchGuard(new Vector2(1280, 720), new Vector2(1920, 1080), 0, 597.33f, 597.33f, 0);
        // The window's left edge is at 1920 - 597.33 = 1322.67 screen pixels, which times 2/3 is
        // 881.8 on the canvas. The width scales the same way: 597.33 x 2/3 = 398.2.
        Assert.Equal(881.8f, position.X, 1);
        Assert.Equal(0, position.Y);
        Assert.Equal(398.2f, size.X, 1);

        var guard = Launcher.UITouchGuard!;
        var rect = guard.RectTransform!;
        // With anchor and pivot both at the top left corner, the anchored position is the plain
        // offset from that corner, which is what the position checks below rely on.
        Assert.Equal((new Vector2(0, 1), new Vector2(0, 1)), (rect.AnchorMin, rect.Pivot));
        // Portrait 720 x 1280 on a 720 x 1280 design: k = 1, so the guard is the window itself.
        Assert.Equal(new Vector2(Launcher.WindowCloseRectWidth, Launcher.WindowCloseRectHeight), rect.SizeDelta);
        Assert.Equal(new Vector2(720 - Launcher.WindowCloseRectWidth, 0), rect.AnchoredPosition);
        World.Click("Open");
        Assert.Equal(new Vector2(Launcher.WindowRectWidth, Launcher.WindowRectHeight), rect.SizeDelta);
        Assert.True(guard.EngineObject.ActiveSelf);
        // Touches on the window never reach the game; beside it they do.
        new Platform.Engine.Objects.EngineObject("EventSystem").AddComponent<Platform.Engine.UI.EventSystem>();
        ServiceLocator.Add(TouchCheckerFactory.Create());
        // Four pixels below the window's top edge, above the scroll view with its buttons, so that
        // pressing here tests the guard without also clicking a control.
        var titleBar = new Vector2(Launcher.WindowRect.Center.X, Launcher.WindowRect.Y + 4);
        Assert.Equal([ITouchChecker.ETouchState.None, ITouchChecker.ETouchState.Began], new[] { titleBar, new Vector2(100, 600) }.Select(TouchAt));
        World.Click("hide debug menu");
        Assert.False(guard.EngineObject.ActiveSelf);
        Assert.Equal(ITouchChecker.ETouchState.Began, TouchAt(titleBar));
    }

    /// <summary>
    /// Presses at the point, reads the touch after one frame, and then lets go. The two frames
    /// after the release let the press end, so that the next call reports a new Began and not the
    /// rest of this one.
    /// </summary>
    private ITouchChecker.ETouchState TouchAt(Vector2 point)
    {
        World.Input.MoveMouse(point);
        World.Input.SetMouseButton(MouseButton.Left, true);
        World.Step();
        var state = ServiceLocator.Get<ITouchChecker>()!.GetTouch(0);
        World.Input.SetMouseButton(MouseButton.Left, false);
        World.Step(2);
        return state;
    }

    [Fact]
    public void Forms_change_by_the_buttons_the_erase_trigger_and_the_host_command()
    {
        // A new launcher starts closed, and the closed form offers just the way up to the open
        // window and the way out to the erased form.
        Assert.True(World.Shows("Open") && World.Shows("Hide"));
        World.Click("Open");
        Assert.False(Launcher.IsClose);
        Assert.True(World.Shows("Close") && World.Shows(DebugLauncherWindow.SystemMenuName));
        World.Click("Close");
        Assert.True(Launcher.IsClose);

        World.Click("Hide");
        Assert.True(Launcher.IsErase);
        // Erased: only the build label, no window, and the camera movers get the pointer back.
        Assert.Empty(World.Controls);
        Assert.False(DebugWindowFoucsChecker.IsFoucsOn());

        // The host's text is a command name and its argument split by a colon. The command is not
        // acted on inside Send; frames have to pass before the launcher's form is checked.
        World.Host.Send("ZorvSystem", "receiveFromNative", "OpenDebugLuncher:true");
        World.Step();
        World.Step();
        Assert.False(Launcher.IsErase);
        Assert.True(World.Shows("Open"), string.Join(",", World.Controls.Select(c => c.Text)));
        World.Host.Send("ZorvSystem", "receiveFromNative", "OpenDebugLuncher:false");
        World.Step();
        Assert.True(Launcher.IsErase);
        // Sent goes back to the creation of the world, so these two messages are everything that
        // the clicks and both host commands above sent out.
        Assert.Equal(["DisplayUnityInputEnableButton(false)", "DisplayUnityInputEnableButton(true)"], World.Sent);

        // The trigger uses up the next Open: the first call leaves the launcher erased, and only
        // the second brings it back.
        Launcher.SetEraseTrigger();
        Launcher.Open();
        Assert.True(Launcher.IsErase);
        Launcher.Open();
        Assert.False(Launcher.IsErase);
        // Hiding by method is undone by Show, whereas the "Hide" button above put the launcher
        // into the erased form, which opening undoes.
        Launcher.Hide();
        World.Step();
        Assert.Empty(World.Controls);
        Launcher.Show();
        World.Step();
        Assert.NotEmpty(World.Controls);
    }

    [Fact]
    public void Its_key_opens_the_launcher_and_erases_it_again()
    {
        Launcher.Erase();
        World.Input.SetKey(DebugLauncherWindow.ToggleKey, true);
        World.Step();
        // The key has to be seen up for a frame, or the second press would be the same one still
        // held and would not count as a new toggle.
        World.Input.SetKey(DebugLauncherWindow.ToggleKey, false);
        World.Step();
        Assert.False(Launcher.IsErase || Launcher.IsClose);
        World.Input.SetKey(DebugLauncherWindow.ToggleKey, true);
        World.Step();
        Assert.True(Launcher.IsErase);
    }

    [Fact]
    public void Menus_arrive_at_the_next_update_draw_their_entries_by_priority_and_leave_with_their_last_entry()
    {
        var order = new List<string>();
        var owner = new object();
        Launcher.AddListener("Battle", _ => order.Add("low"), owner, 1);
        Launcher.AddListener("Battle", _ => order.Add("high"), owner, 5);
        // Both calls name the same menu, so they share one pending entry, and the table stays
        // untouched until the next update moves them over as two observers.
        Assert.Single(Launcher.AddListenerList);
        Assert.False(Launcher.ListenerTable.ContainsKey("Battle"));
        World.Step();
        Assert.Empty(Launcher.AddListenerList);
        Assert.Equal(2, Launcher.ListenerTable["Battle"].CountObserver());

        var hooked = new Platform.Engine.Objects.EngineObject("Hooked").AddComponent<MenuOwner>();
        hooked.Hang("Scene", isOpen: true);
        // The hook selects its menu and opens the window; the menu is listed from the next update.
        Assert.Equal("Scene", Launcher.CurrentSelectName);
        World.Step(2);
        Assert.True(World.Shows("[ Scene ]") && World.Shows("[ Camera ]") && World.Shows("[ App Version ]"), string.Join(",", World.Controls.Select(c => c.Text)));
        Assert.Contains("Scene:0", hooked.Drawn);

        World.Click("Back");
        Assert.True(World.Shows("Battle") && World.Shows("Scene") && World.Shows(DebugLauncherWindow.SystemMenuName));
        // Drops whatever was recorded so far, so that the list starts with the frames in which
        // Battle is the selected menu.
        order.Clear();
        World.Click("Battle");
        World.Step();
        // Priority 5 is drawn before priority 1 on each pass. Four entries cover two passes; the
        // rest are ignored because their number depends on how many frames the click and the step
        // take.
        Assert.Equal(["high", "low", "high", "low"], order.Take(4));

        // The menu is selected on purpose before its only entry goes, to show that the selection
        // is cleared along with it and does not keep naming a missing menu.
        Launcher.CurrentSelectName = "Scene";
        hooked.Drop();
        World.Step();
        Assert.Null(Launcher.CurrentSelectName);
        Assert.False(Launcher.ListenerTable.ContainsKey("Scene"));
        Assert.False(World.Shows("Scene"));
    }

    [Fact]
    public void Host_commands_camera_movers_and_framework_tools_run_from_the_window()
    {
        World.Click("Open");
        World.Click("Pause BGM");
        World.Click("Resume BGM");
        World.Click("RemoveUnityView false");
        World.Click("Zorv Web Debug Menu");
        // Four clicks give five messages, because opening the web menu first hands input to the
        // host and then redirects. An erased launcher draws no controls, so the erasing must come
        // with that last click: the earlier ones still found their buttons.
        Assert.Equal(["PauseBGM()", "ResumeBGM()", "RemoveUnityView(false)", "DisplayUnityInputEnableButton(true)", $"RedirectNativeWebView({LauncherWorld.BaseUrl}/debug/menu)"], World.Sent);
        // Handing input to the host erases the launcher and lets the game show through.
        Assert.True(Launcher.IsErase);
        // Zero alpha in the camera's background colour leaves the cleared screen transparent.
        Assert.Equal(0, World.Camera.UnityCamera.BackgroundColor.A);

        Launcher.Open();
        World.Step();
        World.Click(DebugLauncherWindow.SystemMenuName);
        World.Click("Looking Down Camera");
        World.Step();
        // Assert.Single also proves that choosing a mover replaces the one before, since two
        // movers on one camera would both be found here.
        Assert.IsType<DebugLookingDownCamera>(Assert.Single(World.Camera.EngineObject!.GetComponents<CameraComponentBase>()));
        World.Click("Satellite Camera");
        World.Step();
        Assert.IsType<DebugSatelliteCamera>(Assert.Single(World.Camera.EngineObject!.GetComponents<CameraComponentBase>()));
        World.Click("Disable Camera Move");
        World.Step();
        Assert.Empty(World.Camera.EngineObject!.GetComponents<CameraComponentBase>());
    }

    [Fact]
    public void The_asset_version_comes_from_the_saved_download_and_falls_back_unsaved_without_one()
    {
        World.Click("Open");
        World.Click(DebugLauncherWindow.SystemMenuName);
        // Memory and preferences both hold 9.9.9 before the click, so afterwards it can be told
        // which of the two was changed: without a saved download only memory falls back to
        // 1.0.0.0.
        Launcher.AssetVersion = "9.9.9";
        Launcher.SaveInputValue();
        // The second "Set Current Viersion" is the asset version's.
        World.Click("Set Current Viersion", occurrence: 1);
        Assert.Equal("1.0.0.0", Launcher.AssetVersion);
        Assert.Equal("9.9.9", PlayerPrefs.GetString("AssetVersion"));

        World.Saves.Save("DownloadAssetVersion", new Zorv.Data.SaveFile.DownloadAssetVersionSaveData { DownloadAssetVersion = "1.2.3" });
        World.Click("Set Current Viersion", occurrence: 1);
        Assert.Equal(("1.2.3", "1.2.3"), (Launcher.AssetVersion, PlayerPrefs.GetString("AssetVersion")));
    }

    [Fact]
    public void Without_a_server_answer_the_asset_version_query_shows_at_once_that_there_is_none()
    {
        // Reading World boots the services, and the two recorders are registered on top of them,
        // before any click can ask for them.
        var world = World;
        var apis = (FailingApis)ServiceLocator.Add<IApiExecuter>(new FailingApis());
        var notifications = (ShownNotifications)ServiceLocator.Add<IUINotificationRepository>(new ShownNotifications());
        world.Click("Open");
        world.Click(DebugLauncherWindow.SystemMenuName);
        world.Click("Display Server Asset Viersion");
        Assert.Equal(["/api/unity/getAssetVersion?type=android&ver="], apis.Urls);
        // The callback has already run inside the click, so no further frames are needed; false
        // means that the message was shown without being queued.
        Assert.Equal([("アプリバージョンに対応するアセットはバージョン設定は存在しません。", false)], notifications.Shown);
    }

    [Fact]
    public void The_load_log_dump_opens_the_console_in_place_of_the_launcher_and_a_test_error_reaches_the_engine_log()
    {
        // The log flag sets the console up, which from then on keeps the engine log.
        Launcher.SetEnableLog(true);
        World.Click("Open");
        World.Click("error occurred");
        // The exception thrown by the button ends up in the log and does not escape through the
        // click, so the test can go on using the window.
        Assert.Contains(World.Scene.Kernel.Log, e => e.Type == LogType.Exception && e.Message.Contains("test error", StringComparison.Ordinal));

        World.Click("Dump load log");
        var console = PresentationSystem.Current.DevConsole;
        Assert.True(console.IsShown && Launcher.IsErase);
        Assert.Equal(Platform.Engine.DevUI.DevConsole.ConsoleTab, console.Tab);
        Assert.Contains(console.Lines, line => line.Contains("test error", StringComparison.Ordinal));
        console.Hide();
        // Closing the console brings the launcher back in its open form, not the closed one, and
        // does so without waiting for a frame.
        Assert.False(Launcher.IsErase || Launcher.IsClose);
    }

    [Fact]
    public void The_host_cookie_is_shown_masked_and_copied_whole()
    {
        World.Host.Send("ZorvSystem", "receiveFromNative", "SendNativeCookieInfo:sid=S3cr3t; lang=ja");
        World.Step();
        World.Click("Open");
        // Called for its search alone: it scrolls until the button is in view and throws if it
        // never appears.
        World.Find("copy cookie info");
        // Names and separators stay readable and only the values are replaced, so lang=ja is shown
        // as lang=***.
        Assert.True(World.Shows("cookie = sid=***; lang=***"));
        Assert.DoesNotContain(World.Controls, c => c.Text.Contains("S3cr3t", StringComparison.Ordinal));
        World.Click("copy cookie info");
        Assert.Equal("sid=S3cr3t; lang=ja", Clipboard.Text);
    }

    [Fact]
    public void Preferences_default_round_trip_and_a_toggle_saves_at_once()
    {
        Assert.True(Launcher.IsEnableLog);
        Assert.Equal(("1.0.0.0", false, null), (Launcher.AssetVersion, Launcher.IsSkipSound, Launcher.InitAppState));

        // A stored 2 loads as false, so a flag is not simply "anything but zero". The log flag is
        // stored as 0 because its default is true, and a load that did nothing would go unnoticed
        // otherwise.
        PlayerPrefs.SetInt("IsSkipSound", 2);
        PlayerPrefs.SetInt("IsEnableLog", 0);
        Launcher.LoadInputValue(false);
        Assert.False(Launcher.IsSkipSound || Launcher.IsEnableLog);

        World.Click("Open");
        World.Click(DebugLauncherWindow.SystemMenuName);
        World.Click("IsUseInputAppVersion");
        // SaveInputValue has not been called yet, so the toggle itself wrote this 1.
        Assert.Equal(1, PlayerPrefs.GetInt("IsUseInputAppVersion"));
        Launcher.InitAppState = "$/Root/Title";
        Launcher.AssetVersion = "2.0.1";
        Launcher.SaveInputValue();
        // Memory is overwritten between saving and loading; without that the final check would
        // pass even if the load did nothing.
        Launcher.InitAppState = null;
        Launcher.AssetVersion = "";
        Launcher.LoadInputValue(false);
        Assert.Equal(("$/Root/Title", "2.0.1", true), (Launcher.InitAppState, Launcher.AssetVersion, Launcher.IsUseInputAppVersion));
    }

    [Fact]
    public void A_setting_that_cannot_be_saved_says_so_and_stays_in_memory()
    {
        var folder = Directory.CreateTempSubdirectory("launcher-prefs-");
        try
        {
            var blocker = Path.Combine(folder.FullName, "blocker");
            File.WriteAllText(blocker, "");
            // The path runs through "blocker", which is a file and not a folder, so writing there
            // must fail. The preferences are swapped after the world is built, which leaves
            // start-up unaffected.
            World.Scene.Kernel.World.Prefs = new FilePlayerPrefs(Path.Combine(blocker, "prefs.json"));
            World.Click("Open");
            World.Click("IsSkipSound");
            Assert.True(Launcher.IsSkipSound);
            Assert.NotNull(Launcher.SaveError);
            Assert.Contains(World.Scene.Kernel.Log, e => e.Type == LogType.Error && e.Message.StartsWith("developer settings not saved", StringComparison.Ordinal));
            // Find throws when the text is not drawn, so this checks that the message is visible
            // in the window as well as in the log.
            World.Find(Launcher.SaveError!);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_log_flag_publishes_its_event_and_switching_it_off_empties_the_tag_filter()
    {
        var seen = new List<long>();
        // Reading Launcher builds the world, and with it the dispatcher that the next statement
        // asks for.
        var launcher = Launcher;
        ServiceLocator.Get<IEventDispatcher>()!.Subscribe(this, e => seen.Add(e.Id), [DebugLauncherWindow.EventAtt]);
        // Fills the tag filter first, so that finding it empty after the switch-off shows that
        // something was removed.
        DebugLog.SetFrameworkLogEnable();
        launcher.SetEnableLog(false);
        Assert.Empty(DebugLog.EnableTagSet);
        launcher.SetEnableLog(true);
        Assert.Equal([HashUtils.Create("DisableLog"), HashUtils.Create("EnableLog")], seen);
        Assert.True(Launcher.IsDebugConsoleSetUp);
        Assert.Equal(1, PlayerPrefs.GetInt("IsEnableLog"));
    }

    [Fact]
    public void The_window_takes_the_focus_from_press_to_release()
    {
        World.Click("Open");
        var inside = Launcher.CurrentWindowRect.Center;
        World.Input.MoveMouse(inside);
        World.Step();
        // Hovering alone does not take the focus.
        Assert.False(DebugWindowFoucsChecker.IsFoucsOn());
        World.Input.SetMouseButton(MouseButton.Left, true);
        World.Step();
        Assert.True(DebugWindowFoucsChecker.IsFoucsOn());
        // Dragged off the window, the press still belongs to it.
        World.Input.MoveMouse(new Vector2(10, 1000));
        World.Step();
        Assert.True(DebugWindowFoucsChecker.IsFoucsOn());
        World.Input.SetMouseButton(MouseButton.Left, false);
        World.Step();
        World.Step();
        Assert.False(DebugWindowFoucsChecker.IsFoucsOn());
        // The wheel and the move are read in the same frame, so the scroll counts as happening
        // over the window and takes the focus with no button held.
        World.Input.Scroll(new Vector2(0, -1));
        World.Input.MoveMouse(inside);
        World.Step();
        Assert.True(DebugWindowFoucsChecker.IsFoucsOn());

        // Hidden in the middle of a press, it lets go of the pointer.
        World.Input.SetMouseButton(MouseButton.Left, true);
        World.Step();
        Launcher.Hide();
        World.Step();
        Assert.False(DebugWindowFoucsChecker.IsFoucsOn());
    }
}
