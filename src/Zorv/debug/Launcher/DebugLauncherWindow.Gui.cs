/*
 * Draws the launcher window in immediate mode: on each pass OnDevGui places the window, draws the
 * build label and, unless the window is erased, has the gui call DrawWindow, which runs the
 * sections from top to bottom. A button call both draws the button and reports its click, so
 * actions run in the middle of drawing. Section methods that return a bool give false to end the
 * pass after an action, and their callers stop on it. The selected menu, the scroll position and
 * the input values carry over between passes. UpdateFocus publishes whether the window holds the
 * pointer, which the camera movers check before they read input.
 */
using System.Globalization;
using System.Numerics;
using Platform.Engine.DevUI;
using Platform.Engine.Display;
using Zorv.Core.Assets;
using Zorv.Core.Config;
using Zorv.Core.Hash;
using Zorv.Core.StateMachine;
using Zorv.Data.Model;
using Zorv.Data.SaveFile;
using Zorv.Presentation.Scene;
using Zorv.Presentation.Sound;
using Zorv.Presentation.UI;
using Zorv.Shell.App;
using Zorv.Shell.Bridge;
using Zorv.Shell.Download;
using Zorv.Shell.Net;
using Rect = Platform.Engine.Rect;

namespace Zorv.Debug.Launcher;

public sealed partial class DebugLauncherWindow
{
    public const string WindowTitle = "LauncherWindow";

    public const string NoServerAssetVersionMessage = "アプリバージョン{0}に対応するアセットはバージョン設定は存在しません。";

    private const float ScrollViewInset = 8;

    /// <summary>
    /// The {0} of each path is filled with the configured base URL when its button is clicked, so
    /// the table itself names no host.
    /// </summary>
    private static readonly (string Label, string Path)[] WebPages =
    [
        ("Zorv Web Tutorial Skip", "{0}/tutorials/completionA"), ("Zorv Web Debug Menu", "{0}/debug/menu"), ("Zorv Web Top", "{0}/top/index"),
    ];

    public void OnDevGui(DevGui gui)
    {
        PlaceWindow();
        if (!IsShow)
        {
            // Cleared on both early exits, because UpdateFocus is not reached there and a flag
            // left on would keep the camera movers blocked by a window that is no longer drawn.
            DebugWindowFoucsChecker.IsDebugLancherWindowFoucsOn = false;
            return;
        }
        // The styles are the launcher's own; other development panels keep theirs.
        var (fontSize, scrollBarWidth) = (gui.FontSize, gui.ScrollBarWidth);
        (gui.FontSize, gui.ScrollBarWidth) = (FontSize, VScrollBarWidth);
        // The finally block restores the other panels' styles even when a button's action throws
        // or the erased state returns early.
        try
        {
            gui.Label(new Rect(4, 4, 400, 400), buildInfo);
            if (IsErase)
            {
                DebugWindowFoucsChecker.IsDebugLancherWindowFoucsOn = false;
                return;
            }
            var rect = CurrentWindowRect;
            // Copied before the window is drawn, because DrawWindow assigns a new scroll position
            // and UpdateFocus needs the old one to detect scrolling.
            var scroll = WindowScrollViewPosition;
            // The returned rectangle only tells whether the title bar was dragged; it is not
            // stored, since PlaceWindow works out the position afresh on the next pass.
            var moved = gui.Window((int)DebugWindowIds.Launcher, rect, WindowTitle, DrawWindow);
            UpdateFocus(gui, rect, moved != rect, scroll);
        }
        finally
        {
            (gui.FontSize, gui.ScrollBarWidth) = (fontSize, scrollBarWidth);
        }
    }

    /// <summary>
    /// Anchors both rectangles to the right edge on every pass, so they follow a change of screen
    /// size. With a screen 1920 wide, a window 400 wide and a margin of 10, X is 1920 - 400 - 10 =
    /// 1510.
    /// </summary>
    private void PlaceWindow()
    {
        var safeY = Screen.SafeArea.Y;
        WindowRect = new Rect(Screen.Width - WindowRectWidth - WindowPosX, WindowPosY + safeY, WindowRectWidth, WindowRectHeight);
        WindowCloseRect = new Rect(Screen.Width - WindowCloseRectWidth - WindowClosePosX, WindowClosePosY + safeY, WindowCloseRectWidth, WindowCloseRectHeight);
        CurrentWindowRect = IsClose ? WindowCloseRect : WindowRect;
    }

    /// <summary>The camera movers keep off the input while the pointer works the window, from press to release.</summary>
    private void UpdateFocus(DevGui gui, Rect rect, bool dragged, Vector2 scrollBefore)
    {
        var over = rect.Contains(gui.PointerPosition);
        // A press over the window stays latched until release, so a drag that leaves the window
        // still belongs to it.
        if (gui.IsPointerPressed && over) IsMouseDowned = true;
        IsUsed = gui.InputUsed && over;
        // Compares squared distance, so 1e-10 stands for a scroll of 0.00001 units; smaller
        // differences count as rounding.
        var scrolled = Vector2.DistanceSquared(scrollBefore, WindowScrollViewPosition) >= 1e-10f;
        DebugWindowFoucsChecker.IsDebugLancherWindowFoucsOn = dragged || scrolled || IsMouseDowned || IsUsed || (over && gui.IsPointerBusy);
        // Reset only after the flag is computed: the pass with the release still counts as the
        // window's, and the camera movers get the pointer back on a later one.
        if (gui.IsPointerReleased) IsMouseDowned = IsUsed = false;
    }

    private void DrawWindow(DevGui gui)
    {
        // Runs before any drawing, so the menu list and the selected menu show only subjects that
        // still have observers.
        PurgeMenus();
        // The title bar is the drag strip; the scroll view takes the rest.
        WindowScrollViewPosition = gui.BeginScrollView(WindowScrollViewPosition, CurrentWindowRectHeight - gui.WindowTitleHeight - ScrollViewInset, CurrentWindowRectWidth - 10);
        // Every BeginScrollView needs its EndScrollView, also when an action inside throws, as the
        // test error button does on purpose.
        try
        {
            DrawContents(gui);
        }
        finally
        {
            gui.EndScrollView();
        }
    }

    private void PurgeMenus()
    {
        // Loops over a copy because entries are removed from the table on the way.
        foreach (var (name, subject) in ListenerTable.ToArray())
        {
            subject.ClearDestroyedObserver();
            if (subject.CountObserver() > 0) continue;
            ListenerTable.Remove(name);
            // Dropping the selection together with its menu brings the menu list back in this same
            // pass.
            if (CurrentSelectName == name) CurrentSelectName = null;
        }
    }

    private void DrawContents(DevGui gui)
    {
        var app = SL<IApplication>();
        // While a scene loads only this label is drawn, so no button can start another change on
        // top of the load.
        if (app?.IsSceneLoading == true)
        {
            gui.Label("Now scene loading...");
            return;
        }
        if (IsClose)
        {
            if (gui.Button("Open")) Open();
            else if (gui.Button("Hide")) Erase();
            return;
        }
        if (SaveError is not null) gui.Label(SaveError);
        if (gui.Button("Close"))
        {
            Close();
            return;
        }
        // Unlike Close, this does not return: the rest of the window is still drawn in this pass,
        // and OnDevGui checks IsErase on the next.
        if (gui.Button("hide debug menu")) Erase();
        if (gui.Button("enable native input"))
        {
            EnableNativeButton(true);
            return;
        }
        if (gui.Button("enable native input hidden button"))
        {
            EnableNativeButton(false);
            return;
        }
        if (!DrawMenus(gui)) return;
        // Without an application its section is skipped, but the status section is still drawn and
        // copes with null.
        if (app is not null && !DrawApplication(gui, app)) return;
        DrawStatus(gui, app);
    }

    /// <summary>The menu list, or the selected menu with the sections shown under it; false when drawing stops.</summary>
    private bool DrawMenus(DevGui gui)
    {
        // A selected name that is not in the table falls back to the list, just as no selection
        // does.
        if (CurrentSelectName is null || !ListenerTable.TryGetValue(CurrentSelectName, out var subject))
        {
            foreach (var name in ListenerTable.Keys.ToArray())
                if (gui.Button(name)) CurrentSelectName = name;
            return true;
        }
        // Back draws neither the menu nor the list in this pass; the list appears on the next one,
        // when the selection is null.
        if (gui.Button("Back"))
        {
            CurrentSelectName = null;
            return true;
        }
        gui.Label($"[ {CurrentSelectName} ]");
        // Runs the actions registered for this menu in the middle of the window's layout, with the
        // launcher's window id as their argument. The version and camera sections below are
        // reached only while a menu is selected.
        subject.Notify((int)DebugWindowIds.Launcher);
        DrawAppVersion(gui);
        DrawAssetVersion(gui);
        DrawCamera(gui);
        return true;
    }

    private void DrawAppVersion(DevGui gui)
    {
        gui.Label("[ App Version ]");
        Toggle(gui, IsUseInputAppVersion, "IsUseInputAppVersion", v => IsUseInputAppVersion = v);
        gui.Label("ApptVersion:");
        // Typing changes only the property here; SaveInputValue is called by the button below and
        // by a changed toggle, not for each keystroke.
        AppVersion = gui.TextField(AppVersion);
        if (gui.Button("Set Current Viersion"))
        {
            AppVersion = ApplicationVersion;
            SaveInputValue();
        }
    }

    private void DrawAssetVersion(DevGui gui)
    {
        gui.Label("[ Download Asset Version ]");
        Toggle(gui, IsUseInputAssetVersion, "IsUseInputAssetVersion", v => IsUseInputAssetVersion = v);
        gui.Label("AssetVersion:");
        AssetVersion = gui.TextField(AssetVersion);
        if (gui.Button("Set Current Viersion")) SetCurrentAssetVersion();
        if (gui.Button("Display Server Asset Viersion")) DisplayServerAssetVersion();
    }

    private static void DrawCamera(DevGui gui)
    {
        gui.Label("[ Camera ]");
        // The buttons are drawn even when there is no default camera, and a click then does
        // nothing.
        var camera = DefaultCamera;
        if (gui.Button("Satellite Camera")) camera?.EnableDebugSatelliteCamera(true);
        if (gui.Button("FreeMove Camera")) camera?.EnableDebugFreeMoveCamera(true);
        if (gui.Button("Looking Down Camera")) camera?.EnableDebugLookingDownCamera(true);
        if (gui.Button("Looking Side Camera")) camera?.EnableDebugLookingSideCamera(true);
        if (gui.Button("Reset Camera")) camera?.SetInitPositionAndRotation();
        if (gui.Button("Disable Camera Move")) camera?.DisableCameraMoveComponent();
    }

    /// <summary>The app-scene tools and the service sections; false when drawing stops.</summary>
    private bool DrawApplication(DevGui gui, IApplication app)
    {
        var current = app.CurrentAppScene;
        gui.Label("[ App Scene State : " + current?.Name + " ]");
        if (current is not null && !DrawAppSceneBlock(gui, app, current)) return false;
        // The order of this chain is the order on screen. The first section to return false keeps
        // the later ones from being drawn and, through DrawContents, the status section too.
        return DrawNative(gui) && DrawAddressableUtil(gui) && DrawDownloader(gui) && DrawNativeDownload(gui) && DrawWebView(gui) && DrawFramework(gui)
            && DrawAppSceneTree(gui, app, current);
    }

    private bool DrawAppSceneBlock(DevGui gui, IApplication app, ApplicationScene current)
    {
        // Each button is drawn only if the ones before it were not clicked. A click on "clear init
        // state path" therefore leaves out the reload and reboot buttons for this pass and returns
        // false, so nothing further is drawn from a scene that the action may have replaced.
        if (gui.Button("copy state path")) Clipboard.Text = current.Path;
        else if (gui.Button("set init state path"))
        {
            InitAppState = current.Path;
            SaveInputValue();
        }
        else if (gui.Button("clear init state path"))
        {
            InitAppState = null;
            SaveInputValue();
        }
        else if (gui.Button("reload current state")) app.ReloadCurrentAppScene();
        else if (gui.Button("reboot application")) BootStrap.ReBootInit();
        else return true;
        return false;
    }

    private bool DrawNative(DevGui gui)
    {
        gui.Label("[ zorv native ]");
        // The clipboard gets the cookie as it is, while the label shows it masked: "a=1; b=2"
        // appears as "a=***; b=***".
        if (SL<INativeApplication>()?.GetNativeCookieString() is { } cookie)
        {
            if (gui.Button("copy cookie info")) Clipboard.Text = cookie;
            gui.Label("cookie = " + CookieMask.Mask(cookie));
        }
        if (gui.Button("transparent camera"))
        {
            DefaultCamera?.SetTransparent(true);
            return false;
        }
        if (gui.Button("opaque camera"))
        {
            DefaultCamera?.SetTransparent(false);
            return false;
        }
        // Throws from inside the drawing code to exercise error handling; the finally blocks above
        // still close the scroll view and restore the styles.
        if (gui.Button("error occurred")) throw new InvalidOperationException("test error");
        // The || chain stops at the first button clicked, so one pass sends at most one of these
        // commands.
        if (Send(gui, "RemoveUnityView true", NativeApi.DisplayUnityView, "true") || Send(gui, "RemoveUnityView false", NativeApi.DisplayUnityView, "false")
            || Send(gui, "Pause BGM", NativeApi.PauseBGM, "") || Send(gui, "Resume BGM", NativeApi.ResumeBGM, ""))
        {
            return false;
        }
        if (gui.Button("WebTexture unload all"))
        {
            SL<IWebTextureRepository>()?.ClearCache();
            return false;
        }
        if (gui.Button("Unload Unused Assets"))
        {
            AddressableUtil.UnloadUnusedAssets();
            return false;
        }
        return true;
    }

    private bool DrawAddressableUtil(DevGui gui)
    {
        gui.Label("[ Addressable Util ]");
        // Picks the action first and runs it afterwards. The conditional stops at the first
        // clicked button, and null means that none was clicked, which lets drawing go on.
        Action? action =
            gui.Button("initialize") ? AddressableUtil.Initialize
            : gui.Button("load remote catalog") ? LoadRemoteCatalog
            : gui.Button("pre download") ? () => AddressableUtil.PreDownLoadAssets()
            : gui.Button("all download") ? () => AddressableUtil.AllDownLoadAssets()
            : gui.Button("unload all") ? AddressableUtil.UnloadAll
            : gui.Button("clear cache") ? AddressableUtil.ClearCache
            : gui.Button("clear dependency cache") ? () => AddressableUtil.ClearDependencyCacheAsync()
            : null;
        action?.Invoke();
        return action is null;
    }

    private bool DrawDownloader(DevGui gui)
    {
        gui.Label("[ Addressable Downloader ]");
        var downloader = SL<IAddressableDownloader>();
        if (gui.Button("All Download")) downloader?.DownloadAll(_ => { }, false);
        else if (gui.Button("Pre Download")) downloader?.DownloadPreDownloadAsset(_ => { }, false);
        else if (gui.Button("Clear All Cache"))
        {
            // The saved asset version goes together with both caches, so it does not go on naming
            // a download whose files have been cleared.
            AddressableUtil.ClearCache();
            SendToHost(NativeApi.ClearCache, "");
            DeleteSaveFile(ZorvComSaveFileName.DownloadAssetVersion, () => { });
        }
        else return true;
        return false;
    }

    /// <summary>
    /// Returns true even after a click, so the sections below are still drawn; the results go to
    /// empty callbacks and are not shown here.
    /// </summary>
    private static bool DrawNativeDownload(DevGui gui)
    {
        gui.Label("[ Native Download ]");
        var downloader = SL<IAddressableDownloader>();
        if (gui.Button("Get Download Size")) downloader?.GetNativeDwonalodSize((_, _) => { });
        else if (gui.Button("Download")) downloader?.NativeDwonalod(_ => { });
        return true;
    }

    private bool DrawWebView(DevGui gui)
    {
        gui.Label("[ Native WebView Control ]");
        foreach (var (label, path) in WebPages)
        {
            if (!gui.Button(label)) continue;
            // The native button is enabled before the host is told to redirect; a base URL of B
            // turns the last entry into "B/top/index".
            EnableNativeButton(true);
            SendToHost(NativeApi.RedirectNativeWebView, string.Format(CultureInfo.InvariantCulture, path, Config(HashUtils.Create(ConfigKeys.BaseURL), "")));
            return false;
        }
        return true;
    }

    private bool DrawFramework(DevGui gui)
    {
        gui.Label("[ zorv framework ]");
        if (gui.Button("UnDisplay Loading Force"))
        {
            SL<IUILoadingRepository>()?.UnDisplayForce();
            return false;
        }
        if (gui.Button("UnDisplay Fade In Force"))
        {
            SL<IUIFadeRepository>()?.FadeInForce();
            return false;
        }
        Toggle(gui, IsUseUnityApi, "IsUseUnityApi", v => IsUseUnityApi = v);
        Toggle(gui, IsEnableLog, "IsEnableLog", v => IsEnableLog = v);
        Toggle(gui, IsSkipDownload, "IsSkipDownload", v => IsSkipDownload = v);
        Toggle(gui, IsSkipSound, "IsSkipSound", v => IsSkipSound = v);
        Toggle(gui, IsMaintenance, "IsMaintenance", v => IsMaintenance = v);
        return true;
    }

    /// <summary>Buttons for the current app scene's events, children, parent and siblings; a change ends this frame's drawing.</summary>
    private bool DrawAppSceneTree(DevGui gui, IApplication app, ApplicationScene? current)
    {
        // With no current scene there is nothing to navigate from, and drawing carries on.
        if (current is null) return true;
        var events = current.EventTable.Values.ToArray();
        if (events.Length > 0) gui.Label("[ event ]");
        foreach (var stateEvent in events)
        {
            if (!gui.Button(stateEvent.Name ?? "")) continue;
            // Events are raised by name hash, while children, parent and siblings are reached by
            // path. Returning at once keeps the loop from drawing buttons of a scene that is being
            // left.
            app.ChangeAppScene(stateEvent.NameHash, null);
            WindowScrollViewPosition = Vector2.Zero;
            return false;
        }
        if (!ChangeButtons(gui, app, "[ child ]", current.StateTable.Values)) return false;
        // A root scene has no parent and so no siblings either.
        if (current.Parent is not { } parent) return true;
        gui.Label("[ parent ]");
        if (gui.Button(parent.Name ?? ""))
        {
            app.ChangeAppScene(parent.Path, null);
            return false;
        }
        // Leaves out the current scene by reference: with children Home, Shop and Battle under the
        // parent and Shop current, the buttons are Home and Battle.
        return ChangeButtons(gui, app, "[ brother ]", parent.StateTable.Values.Where(s => !ReferenceEquals(s, current)));
    }

    private bool ChangeButtons(DevGui gui, IApplication app, string title, IEnumerable<StateMachine<IApplication>> states)
    {
        // Copied once, so the heading's count and the buttons come from the same list; an empty
        // list draws no heading.
        var list = states.ToArray();
        if (list.Length > 0) gui.Label(title);
        foreach (var state in list)
        {
            if (!gui.Button(state.Name ?? "")) continue;
            app.ChangeAppScene(state.Path, null);
            WindowScrollViewPosition = Vector2.Zero;
            return false;
        }
        return true;
    }

    private void DrawStatus(DevGui gui, IApplication? app)
    {
        gui.Label("[ current scene ]");
        if (app is not null) gui.Label(">>" + app.CurrentScene);
        gui.Label("[ load scene ]");
        // Only a handle that exists and is not done reads as loading; a scene without a handle
        // shows its address.
        foreach (var loaded in app?.LoadedSceneList ?? [])
            gui.Label(loaded.Scene.loadHandle is { IsDone: false } ? "loading..." : ">>" + loaded.Scene.Address);
        gui.Label("[ load ui ]");
        foreach (var loaded in app?.LoadedUIList ?? []) gui.Label(">>" + loaded.UI.Address);
        gui.Label("[ load task ]");
        foreach (var loaded in app?.LoadedTaskList ?? []) gui.Label(">>" + loaded.Task.Address);
        gui.Label("[ load flags ]");
        gui.Label($"BootStrap.IsRequiredReboot:{BootStrap.CheckIsRequiredRebootFlag()}");
        gui.Label("Is Test Scene:" + (app?.IsTestAppScene() ?? false));
        gui.Label("[ native setting ]");
        var settings = SL<INativeSettingRepository>();
        gui.Label($"IsBGMOn:{settings?.IsBGMOn ?? false}");
        gui.Label($"IsVoiceOn:{settings?.IsVoiceOn ?? false}");
        gui.Label("[ web texture ]");
        var textures = SL<IWebTextureRepository>();
        gui.Label($"final load:{textures?.FinalLoadedUrl}");
        if (gui.Button("Dump load log"))
        {
            textures?.DumpLoadedTextureUrl();
            OpenConsole();
            // Ends the section here, so the sound and layer rows are missing from the pass in
            // which the log is dumped.
            return;
        }
        if (gui.Button("Copy final loadd clip board")) Clipboard.Text = textures?.FinalLoadedUrl ?? "";
        gui.Label("[ native sound ]");
        gui.Label($"final play:{SL<IZorvNativeSoundRepository>()?.FinalPlayVoice}");
        gui.Label("[ ui layer ]");
        var layers = SL<IUILayerRepository>();
        gui.Label("ModalGuard:" + Activity(layers is null ? null : layers.GetModalGuard().EngineObject.ActiveSelf));
        gui.Label("FadeGuard:" + Activity(layers is null ? null : layers.GetFadeGuard().EngineObject.ActiveSelf));
    }

    /// <summary>
    /// Null, which stands for a missing layer repository, reads as "deactive", because null == true
    /// is false.
    /// </summary>
    private static string Activity(bool? isActive) => isActive == true ? "active" : "deactive";

    private void Toggle(DevGui gui, bool value, string label, Action<bool> set)
    {
        var changed = gui.Toggle(value, label);
        // The gui returns the value after any click, so an unchanged value means no click and
        // nothing is stored.
        if (changed == value) return;
        set(changed);
        // Saved after the setter has run, so that the new value is the one in place when saving
        // starts.
        SaveInputValue();
    }

    /// <summary>
    /// Returns whether the button was clicked, which lets DrawNative join several commands with ||
    /// and end the pass on any of them.
    /// </summary>
    private static bool Send(DevGui gui, string label, string command, string parameter)
    {
        if (!gui.Button(label)) return false;
        SendToHost(command, parameter);
        return true;
    }

    /// <summary>
    /// Takes the version from the download save file; when there is no saved data or it holds no
    /// version, the field gets the default.
    /// </summary>
    private void SetCurrentAssetVersion() =>
        LoadSaveFile<DownloadAssetVersionSaveData>(ZorvComSaveFileName.DownloadAssetVersion, (saved, _) =>
        {
            if (saved?.DownloadAssetVersion is { } version)
            {
                AssetVersion = version;
                SaveInputValue();
                return;
            }
            AssetVersion = DefaultAssetVersion;
        });

    private void DisplayServerAssetVersion()
    {
        // Read once, so the message names the same version that was asked for, whenever the reply
        // arrives.
        var appVersion = ApplicationVersion;
        QueryAssetVersion(appVersion, reply =>
        {
            var notifications = SL<IUINotificationRepository>();
            // A failed query, an error reply and a reply without a version all end in the same "no
            // version" message.
            if (reply?.data?.version is { } version && !reply.IsError()) notifications?.Display(version, false);
            else notifications?.Display(string.Format(CultureInfo.InvariantCulture, NoServerAssetVersionMessage, appVersion), false);
        });
    }

    private void LoadRemoteCatalog() => QueryAssetVersion(null, reply =>
    {
        // The catalog needs both the domain and the version; if either is missing, or the reply
        // reports an error or maintenance, nothing is loaded and no message appears.
        if (reply is { data: { version: { } version, domain: { } domain } } && !reply.IsError() && !reply.IsMaintenance())
            AddressableUtil.LoadContentCatalogAsync(domain, version);
    });

    /// <summary>The asset-version query through the client's own sender; the reply is null when the query failed.</summary>
    private void QueryAssetVersion(string? appVersion, Action<DownloadAssetVersion?> onReply)
    {
        // Empties the stored reply before asking, so a query that brings nothing back cannot hand
        // the previous reply to onReply as if it were new.
        SetU<DownloadAssetVersion>(null);
        var request = new DownloadAssetVersionApiRequest { AppVersion = appVersion };
        request.SetTypeAndroid();
        ExecApi(request.CreateUnityApi(), cancelled => onReply(cancelled ? null : U<DownloadAssetVersion>()));
    }
}
