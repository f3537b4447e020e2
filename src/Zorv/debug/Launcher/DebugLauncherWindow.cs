/*
 * Runs the launcher as a service with a small state machine over IsClose, IsShow and IsErase.
 * InitializeService scales the sizes and picks the first state; OnAllServiceInitialized then
 * connects the host, events, touch guard and development GUI, which need the other services. Open
 * and Close both go through Present, which refreshes the build text and current size and then fits
 * the touch guard to the window. Menus registered through AddListener wait in a queue until
 * UpdateSystem moves them into ListenerTable. UpdateSystem also handles the toggle key.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.DevUI;
using Platform.Engine.Display;
using Platform.Engine.Input;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Zorv.Core.Assets;
using Zorv.Core.Config;
using Zorv.Core.Events;
using Zorv.Core.Hash;
using Zorv.Core.Lifetime;
using Zorv.Core.Observation;
using Zorv.Core.Services;
using Zorv.Core.Update;
using Zorv.Data.Model;
using Zorv.Debug.Logging;
using Zorv.Debug.Settings;
using Zorv.Debug.UI;
using Zorv.Presentation.Input;
using Zorv.Presentation.Scene;
using Zorv.Presentation.UI;
using Zorv.Shell.Bridge;
using Rect = Platform.Engine.Rect;

namespace Zorv.Debug.Launcher;

/// <summary>
/// The development launcher: a window at the top right from which a developer drives the running client, and under
/// which other objects hang their own menus. Closed it shows "Open" and "Hide"; open, the menus and the tools; erased,
/// only the build label; hidden, nothing.
/// </summary>
public sealed partial class DebugLauncherWindow : ServiceMonobehaviourBase, IDebugLauncherWindow, IDevGuiClient
{
    public const string TouchGuardAddress = "ZorvCom/UI/TouchGuard/UITouchGuard.prefab";

    /// <summary>The built-in address of the resource text "BuildInfo".</summary>
    public const string BuildInfoAddress = "Local/Resources/BuildInfo.txt";

    /// <summary>Shows and opens the launcher, or erases it when it is drawn.</summary>
    public const Key ToggleKey = Key.F1;

    /// <summary>The menu the launcher itself offers, so that its version and camera sections can always be reached.</summary>
    public const string SystemMenuName = "System";

    /// <summary>
    /// Passed to each menu's Subject, so it applies per menu name and does not limit the number of
    /// menus.
    /// </summary>
    private const int MenuCapacity = 32;

    /// <summary>
    /// Marks the events this launcher publishes and is also the attribute it subscribes with.
    /// OnEvent therefore has to check the event id, so that its own log events do not trigger
    /// UpdateFlagEffect again.
    /// </summary>
    public static readonly long EventAtt = HashUtils.Create("DebugLauncherWindow");

    private static readonly long EnableLogEvent = HashUtils.Create("EnableLog");
    private static readonly long DisableLogEvent = HashUtils.Create("DisableLog");
    private static readonly long ProjectInitializedEvent = HashUtils.Create("OnProjectInitialized");

    private readonly List<long> _eventAttributes = [EventAtt];
    private Observer<int>? _systemMenu;
    /// <summary>
    /// The GUI this window registered with, or null while unregistered. Keeping it means the window
    /// is removed from the same instance it was added to.
    /// </summary>
    private DevGui? _gui;

    /// <summary>The menus by name, in the order they arrived.</summary>
    public OrderedDictionary<string, Subject<int>> ListenerTable { get; } = new();

    /// <summary>Menus registered since the last update.</summary>
    public List<(string Name, Subject<int> Subject)> AddListenerList { get; } = [];

    /// <summary>
    /// Authored size, multiplied in place by InitializeService, so that method must run once per
    /// instance: at scale 2, 280 becomes 560, and a second run would make it 1120.
    /// </summary>
    public float WindowRectWidth { get; private set; } = 280;
    public float WindowRectHeight { get; private set; } = 280;
    public float WindowPosX { get; private set; }
    public float WindowPosY { get; private set; }
    public Rect WindowRect { get; private set; }

    public int FontSize { get; private set; } = 16;
    public int VScrollBarWidth { get; private set; } = 16;

    public float WindowCloseRectWidth { get; private set; } = 200;
    public float WindowCloseRectHeight { get; private set; } = 58;
    public float WindowClosePosX { get; private set; }
    public float WindowClosePosY { get; private set; }
    public Rect WindowCloseRect { get; private set; }

    public Vector2 WindowScrollViewPosition { get; set; }

    /// <summary>
    /// Size of the state last presented, closed bar or open window; PlaceTouchGuard reads it, so it
    /// must be set before the guard is placed.
    /// </summary>
    public float CurrentWindowRectWidth { get; private set; }
    public float CurrentWindowRectHeight { get; private set; }
    public Rect CurrentWindowRect { get; private set; }

    public bool IsClose { get; private set; } = true;
    public bool IsShow { get; private set; }
    public bool IsErase { get; private set; }
    public bool IsMouseDowned { get; private set; }
    public bool IsUsed { get; private set; }
    /// <summary>
    /// A one-time request: the next Open or Close clears it and erases the launcher instead of
    /// showing it.
    /// </summary>
    public bool IsEraseTrigger { get; private set; }
    public bool IsDebugConsoleSetUp { get; private set; }

    public string? CurrentSelectName { get; set; }

    public UITouchGuard? UITouchGuard { get; private set; }

    public string buildInfo { get; private set; } = "";

    public override void InitializeService()
    {
        // A landscape screen of 1800 by 900 gives 1800 / 900 = 2; a portrait one of 1080 by 1920
        // gives 1920 / 720, about 2.67.
        var scale = LauncherLayout.Scale(Screen.Width, Screen.Height);
        (WindowRectWidth, WindowRectHeight) = (WindowRectWidth * scale, WindowRectHeight * scale);
        (WindowCloseRectWidth, WindowCloseRectHeight) = (WindowCloseRectWidth * scale, WindowCloseRectHeight * scale);
        // The cast drops the fraction: 16 at scale 2.67 is about 42.7 and becomes 42.
        FontSize = (int)(FontSize * scale);
        VScrollBarWidth = (int)(VScrollBarWidth * scale);
        // Close has the last word, so the launcher starts as the visible closed bar. If an erase
        // trigger were pending, Open would use it up and Close would still show the bar.
        Open();
        Close();
        // The existence check comes first because Get keeps a default instance when the resource
        // is missing, and that instance would then be returned from then on.
        if (DevelopUserSetting.IsFileExist() && DevelopUserSetting.Get().IsDebugMenuOpened) Open();
        LoadInputValue(false);
    }

    public override void TerminateService()
    {
        _gui?.Unregister(this);
        _gui = null;
        // The flag is static and outlives this window; left true, it would keep the debug camera
        // movers ignoring input.
        DebugWindowFoucsChecker.IsDebugLancherWindowFoucsOn = false;
    }

    public override void OnAllServiceInitialized()
    {
        SetUpdateEnable(UpdatePriority.Default, 0, true);
        var native = SL<INativeApplication>();
        native?.Subscribe(this, NativeApi.PingToNative, _ => { });
        native?.Subscribe(this, NativeApi.OpenDebugLuncher, OnOpenDebugLuncher);
        // The guard must exist before it is placed. The placement done by Present during
        // InitializeService had no guard yet and returned early.
        AddTouchGuard();
        PlaceTouchGuard();
        // Read again because AppVersion falls back to the application version, which is empty
        // until the data are loaded. Unsaved changes made since the first read are overwritten.
        LoadInputValue(false);
        SL<IEventDispatcher>()?.Subscribe(this, OnEvent, _eventAttributes, EventPrio.Application);
        // The version and camera sections show only under a selected menu.
        _systemMenu ??= AddListener(SystemMenuName, _ => { }, this, 0);
        _gui = PresentationSystem.Current.DevGui;
        _gui.Register(this);
    }

    public override void Dispose()
    {
        // Does nothing after TerminateService, which has already cleared the field, and covers
        // disposal without it.
        _gui?.Unregister(this);
        _gui = null;
        base.Dispose();
    }

    /// <summary>
    /// Returns an observer on the one Subject that belongs to the name, whether it is already
    /// listed, still queued or new. Two calls with "Battle" before the next update share the queued
    /// Subject and so make one menu. New names wait in the queue, so registering while
    /// ListenerTable is being enumerated does not change it. A null name throws.
    /// </summary>
    public Observer<int> AddListener(string name, Action<int> action, object owner, int priority)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (ListenerTable.TryGetValue(name, out var listed)) return listed.AddObserver(action, owner, priority);
        var queued = AddListenerList.FindIndex(entry => entry.Name == name);
        if (queued >= 0) return AddListenerList[queued].Subject.AddObserver(action, owner, priority);
        var subject = new Subject<int>(MenuCapacity);
        AddListenerList.Add((name, subject));
        return subject.AddObserver(action, owner, priority);
    }

    public void Open() => Present(isClose: false);

    public void Close() => Present(isClose: true);

    /// <summary>
    /// Leaves IsClose and IsShow as they are, so the build label can still be drawn, and switches
    /// the guard off so that it no longer covers the screen.
    /// </summary>
    public void Erase()
    {
        IsErase = true;
        SetTouchGuardActive(false);
    }

    /// <summary>
    /// Lasts until Show, or until an Open or Close that is not turned into an erase, sets the flag
    /// again.
    /// </summary>
    public void Hide() => IsShow = false;

    public void Show() => IsShow = true;

    public void SetEraseTrigger() => IsEraseTrigger = true;

    public void SetCurrent(string name) => CurrentSelectName = name;

    /// <summary>Opens the debug console at its console tab and erases the launcher; the launcher opens again when the console closes.</summary>
    public void OpenConsole()
    {
        var console = PresentationSystem.Current.DevConsole;
        // Removing first keeps a single subscription when the console is opened twice; removing a
        // handler that is not attached does nothing.
        console.Hidden -= OnConsoleHidden;
        console.Hidden += OnConsoleHidden;
        console.Show(DevConsole.ConsoleTab);
        Erase();
    }

    /// <summary>
    /// "DisplayUnityInputEnableButton" with "true", or "HiddenUnityInputEnableButton"; then the default camera turns
    /// transparent and the launcher is erased, handing the screen to the host.
    /// </summary>
    public void EnableNativeButton(bool isShow)
    {
        if (isShow) SendToHost(NativeApi.DisplayUnityInputEnableButton, "true");
        else SendToHost(NativeApi.HiddenUnityInputEnableButton, "");
        DefaultCamera?.SetTransparent(true);
        Erase();
    }

    protected override void UpdateSystem(float deltaTime)
    {
        // TryAdd keeps the Subject already listed under a name, where Add would throw; the queue
        // is public, so a duplicate could come from outside AddListener.
        foreach (var (name, subject) in AddListenerList) ListenerTable.TryAdd(name, subject);
        AddListenerList.Clear();
        // Comparing with true also returns when the keyboard service is absent and the result is
        // null.
        if (SL<IKeyBoardChecker>()?.IsDown(ToggleKey) != true) return;
        // The key erases the closed bar as well as the open window. From the closed bar, one press
        // erases it and the next brings up the open window.
        if (IsShow && !IsErase)
        {
            Erase();
            return;
        }
        // Open normally sets IsShow itself, but with an erase trigger pending it only erases; this
        // call makes sure the build label is visible even then.
        Show();
        Open();
    }

    private void Present(bool isClose)
    {
        // Returns before IsClose, the sizes and the build text change, so the previous
        // presentation stays recorded under the erase.
        if (IsEraseTrigger)
        {
            IsEraseTrigger = false;
            Erase();
            return;
        }
        buildInfo = ReadBuildInfo() + ApplicationVersion;
        IsClose = isClose;
        IsShow = true;
        (CurrentWindowRectWidth, CurrentWindowRectHeight) = isClose ? (WindowCloseRectWidth, WindowCloseRectHeight) : (WindowRectWidth, WindowRectHeight);
        CurrentWindowRect = isClose ? WindowCloseRect : WindowRect;
        IsErase = false;
        // Must follow the changes to IsClose and the current size, since the guard's offset and
        // extent are computed from them.
        PlaceTouchGuard();
        SetTouchGuardActive(true);
    }

    /// <summary>The default camera; none while the camera service is absent.</summary>
    private static ICamera? DefaultCamera => SL<ICameraRepository>() is { } cameras ? cameras.Get(cameras.DefaultCameraHandle) : null;

    /// <summary>The version of the constant settings; empty before the data are loaded.</summary>
    private static string ApplicationVersion => SL<IDataModelContainer>()?.ProjectConst?.appVersion ?? "";

    private static string ReadBuildInfo() =>
        AddressableUtil.IsAddressExists(BuildInfoAddress) ? AddressableUtil.LoadAsset<string>(BuildInfoAddress, out _) ?? "" : "";

    /// <summary>
    /// Handles the host's request: exactly "true" brings the launcher back, any other text erases
    /// it. It bypasses Present, so IsClose, IsShow and a pending erase trigger are untouched. The
    /// answer carries the opposite value, "false" after showing and "true" after erasing.
    /// </summary>
    private void OnOpenDebugLuncher(INativeApplication.PublishParameter parameter)
    {
        if (parameter.Parameter == "true")
        {
            SetTouchGuardActive(true);
            IsErase = false;
            PlaceTouchGuard();
            SendToHost(NativeApi.DisplayUnityInputEnableButton, "false");
            return;
        }
        SetTouchGuardActive(false);
        IsErase = true;
        SendToHost(NativeApi.DisplayUnityInputEnableButton, "true");
    }

    /// <summary>
    /// Applies the log flag that the start-up loads read without effect.
    /// </summary>
    private void OnEvent(EventParameter parameter)
    {
        if (parameter.Id == ProjectInitializedEvent) UpdateFlagEffect();
    }

    private void OnConsoleHidden()
    {
        PresentationSystem.Current.DevConsole.Hidden -= OnConsoleHidden;
        Open();
    }

    private void AddTouchGuard()
    {
        if (SL<IUIRepository>() is not { } uis || !AddressableUtil.IsAddressExists(TouchGuardAddress)) return;
        // The cast yields null when the address holds another kind of UI; the launcher then runs
        // without a guard.
        UITouchGuard = uis.Get(uis.Add(TouchGuardAddress, SystemLifeTime.AppEnd)) as UITouchGuard;
        if (UITouchGuard is not null) SL<IUILayerRepository>()?.AddLayer(UILayerID.UILayer_Debug, UITouchGuard);
    }

    private void PlaceTouchGuard()
    {
        if (UITouchGuard?.RectTransform is not { } rect) return;
        var config = SL<IConfig>();
        // Without a configuration or its keys the design size is 0 by 0, which gives the guard a
        // size of zero.
        var design = new Vector2(config?.GetInt(HashUtils.Create(ConfigKeys.DesignWidth), 0) ?? 0, config?.GetInt(HashUtils.Create(ConfigKeys.DesignHeight), 0) ?? 0);
        var offsetX = IsClose ? WindowClosePosX : WindowPosX;
        // For a 1280 by 720 design on an 1800 by 900 screen, the factor is 720 / 900 = 0.8. The
        // closed bar, 400 by 116 after scaling, gets a guard of 320 by 92.8 at x = 1280 - 320 =
        // 960, with offset 0.
        var (position, size) = LauncherLayout.TouchGuard(design, new Vector2(Screen.Width, Screen.Height), Screen.SafeArea.Y,
            CurrentWindowRectWidth, CurrentWindowRectHeight, offsetX);
        // The position is computed from the canvas's top left corner, with y going negative
        // downwards, so anchors and pivot have to sit there too.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }

    private void SetTouchGuardActive(bool isActive)
    {
        // Skips a guard that was never added as well as one whose engine object is no longer
        // alive.
        if (UITouchGuard is { IsAlive: true } guard) guard.EngineObject.SetActive(isActive);
    }

    private static void SendToHost(string command, string parameter) => SL<INativeApplication>()?.SendToNative(command, parameter);
}
