/*
 * Checks which shortcut methods ZorvObject and ZorvMonobehaviour declare, and what the HTTP, touch
 * and debug launcher shortcuts pass on to the services behind them. The declaration check works by
 * reflection alone, from a table of names. The behaviour tests register a recording service in
 * ServiceLocator, call a shortcut through NetShortcutObject, and compare the recorder's list of
 * calls with the expected text. The service has to be registered before the shortcut runs. Each
 * test gets its own KernelWorld, which is disposed when the test ends.
 */
using System.Numerics;
using System.Reflection;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Zorv.Core.Hash;
using Zorv.Core.Objects;
using Zorv.Core.Observation;
using Zorv.Core.Services;
using Zorv.Debug;
using Zorv.Presentation.Input;
using Zorv.Presentation.Scene;
using Zorv.Shell.Net;

namespace Zorv.Tests.Core.Shortcuts;

/// <summary>A plain framework object that calls the shortcuts of touches, HTTP and the debug launcher.</summary>
public sealed class NetShortcutObject : ZorvObject
{
    /// <summary>
    /// Like the other wrappers here, this calls the inherited shortcut by its bare name, as any
    /// derived class would, and makes it reachable from the tests.
    /// </summary>
    public static HTTPResponse Get(string url, string json) => HttpGet(url, json, null);

    public static HTTPResponse Get(string url) => HttpGet(url, null);

    public static HTTPResponse Post(string url, string json) => HttpPost(url, json, null);

    public static void DumpLog(string file) => DompHttpResponseLogToFile(true, file);

    /// <summary>
    /// Tuple elements are evaluated left to right, so the call has filled the out variable before
    /// the second element reads it. Swapping the two would not compile, because the variable would
    /// be used before its declaration.
    /// </summary>
    public static (bool, Vector3) OnGround(int finger) => (GetScreenPointToXZPlanePosition(out var at, finger), at);

    public static Vector3 World(int finger) => GetTouchWorldPosition_(finger);

    /// <summary>
    /// The menu action is empty because the test looks only at the registration, never at a
    /// selection. The object passes itself as the owner of the entry.
    /// </summary>
    public void AddLauncher(string name, bool isOpen) => AddDebugLuncher(name, _ => { }, this, 0, isOpen);

    public void RemoveLauncher() => RemoveDebugLuncher();
}

/// <summary>
/// xUnit runs test classes of one collection one after another. That matters here because
/// ServiceLocator is reached through static calls, so parallel tests could replace each other's
/// services.
/// </summary>
[Collection(KernelCollection.Name)]
public sealed class ShortcutMemberTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this field gives each case a
    /// fresh world, and Dispose ends it before the next case in the collection starts.
    /// </summary>
    private readonly KernelWorld _kernel = new();

    public void Dispose() => _kernel.Dispose();

    // Every shortcut and the bases that offer it: "both", "O" (ZorvObject only) or "M" (ZorvMonobehaviour only).
    public static TheoryData<string, string> Members => new()
    {
        { "SL", "both" }, { "H", "both" }, { "CM", "both" }, { "PM", "both" }, { "Const", "both" }, { "DM", "both" },
        { "U", "both" }, { "SetU", "both" }, { "SaveFile", "both" }, { "LoadSaveFile", "both" }, { "DeleteSaveFile", "both" },
        { "Config", "both" }, { "ConfigInt", "both" }, { "ConfigFloat", "both" }, { "ConfigBool", "both" },
        { "OpenAlertDialog", "both" }, { "OpenConfirmDialog", "both" }, { "OpenFatalErrorDialog", "both" },
        { "DisplayNotification", "both" }, { "DisplayBasicLoading", "both" }, { "UnDisplayBasicLoading", "both" },
        { "PauseCurrentLoading", "both" }, { "ResumeCurrentLoading", "both" }, { "UnDisplayBasicLoadingForce", "M" },
        { "FadeIn", "both" }, { "FadeOut", "both" }, { "FadeInForce", "both" }, { "FadeOutForce", "both" }, { "FadeEndForce", "both" },
        { "FadeInCurrent", "both" }, { "FadeOutCurrent", "both" }, { "FadeInCurrentForce", "O" }, { "FadeOutCurrentForce", "O" },
        { "ColorFadeIn", "both" }, { "ColorFadeOut", "both" }, { "ColorFadeInForce", "both" }, { "ColorFadeOutForce", "both" },
        { "ColorFadeOutForceIfFadeIn", "M" }, { "IsFadeEnd", "M" }, { "IsFadeOut", "M" }, { "IsFadeIn", "M" }, { "IsFadeOn", "M" },
        { "SetCurrentFade", "M" }, { "ClearCurrentFade", "M" }, { "GetDefaultCamera", "both" }, { "GetDefaultLight", "both" },
        { "GetUICamera", "both" }, { "GetUILayer", "both" }, { "CreateCharacter", "M" }, { "CreatePlayTimeLinePlayer", "M" },
        { "CreatePrefab", "both" }, { "RemovePrefab", "both" }, { "CreateModal", "both" }, { "RemoveModal", "both" },
        { "GetTouchState", "both" }, { "GetTouchPosition_", "both" }, { "GetTouchWorldPosition_", "both" }, { "GetScreenPointToRay_", "both" },
        { "GetScreenPointToXZPlanePosition", "both" }, { "GetScreenPointToXYPlanePosition", "both" },
        { "ChangeAppScene", "both" }, { "ChangeAppSceneFromNative", "both" }, { "GetCurrentAppSceneParameter", "both" }, { "IsTestAppScene", "both" },
        { "ReloadCurrentAppScene", "M" }, { "ReloadCurrentAppSceneRequest", "M" }, { "SendToNative", "both" }, { "ReturnToNative", "both" },
        { "ReturnToNativeWidthLoadUrl", "both" }, { "ReturnToNativeWithSetNext", "both" }, { "SubscribeNativeCall", "both" },
        { "GetNativeCookie", "both" }, { "GetNativeCookieString", "both" }, { "SetNativeCookie", "both" },
        { "ExecuteMainThread", "both" }, { "ExecuteWorkerThread", "both" }, { "RequestInterval", "O" }, { "ExecApi", "both" },
        { "HttpGet", "both" }, { "HttpPost", "both" }, { "DompHttpResponseLogToFile", "both" }, { "NativeHttpGet", "both" },
        { "LoadWebTexture", "both" }, { "PlayZorvNativeSound", "both" }, { "PlayZorvNativeSE", "both" }, { "PlayZorvNativeBGM", "both" },
        { "PauseZorvNativeBGM", "both" }, { "ResumeZorvNativeBGM", "both" }, { "PlayZorvNativeCV", "both" }, { "PlayZorvNativeCVEX", "both" },
        { "InstantiatePrefab", "both" }, { "InstantiateAddrPrefab", "both" }, { "AddDebugLuncher", "both" }, { "RemoveDebugLuncher", "both" },
        { "OpenDebugLuncher", "both" }, { "CloseDebugLuncher", "both" }, { "EraseDebugLuncher", "both" },
        { "InfoLog", "both" }, { "ErrorLog", "both" }, { "WarningLog", "both" }, { "ColorLog", "both" },
    };

    /// <summary>
    /// DeclaredOnly leaves out inherited members, so a name counts only when the type itself
    /// declares it. GetMember returns one entry per overload and accepts any kind of member, hence
    /// the test for more than zero instead of exactly one. Both binding scopes and both
    /// visibilities are searched because a shortcut may be static or not, public or not.
    /// </summary>
    private static bool Declares(Type type, string name) =>
        type.GetMember(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly).Length > 0;

    [Theory]
    [MemberData(nameof(Members))]
    public void Each_shortcut_is_on_its_bases(string name, string bases)
    {
        // The two lines also prove absence. "both" expects true twice; "O", as for
        // RequestInterval, expects true here and false on ZorvMonobehaviour; "M", as for
        // IsFadeEnd, expects the reverse. Any other text in the table would be treated like
        // "both", so a typing error there is not reported as such.
        Assert.Equal(bases != "M", Declares(typeof(ZorvObject), name));
        Assert.Equal(bases != "O", Declares(typeof(ZorvMonobehaviour), name));
    }

    [Fact]
    public void HTTP_shortcuts_send_a_first_attempt_with_the_method_and_no_cookie()
    {
        // Add hands the service back typed as the interface, so the cast is needed to reach the
        // recorder's Calls list.
        var sender = (RecordingHttpSender)ServiceLocator.Add<IHTTPRequestSender>(new RecordingHttpSender());
        NetShortcutObject.Get("api/a", "{\"x\":1}");
        NetShortcutObject.Get("api/b");
        NetShortcutObject.Post("api/c", "{}");
        NetShortcutObject.DumpLog("log.txt");
        // Each entry is method, path, parameter, cookie and retry flag. The second has two spaces
        // after api/b because its parameter prints as nothing. "-" is how the recorder writes a
        // null cookie, and False marks a first attempt. One list for sends and the dump also fixes
        // their order.
        Assert.Equal(["GET_JSON api/a {\"x\":1} - False", "GET_JSON api/b  - False", "POST_JSON api/c {} - False", "Dump True log.txt"], sender.Calls);
    }

    [Fact]
    public void Touch_shortcuts_go_through_the_default_camera()
    {
        // The object's name is what RecordingTouches writes down, so it shows which camera the
        // shortcut handed over.
        var engineCamera = new EngineObject("Main Camera").AddComponent<Camera>();
        ServiceLocator.Add<ICameraRepository>(new OneCamera(engineCamera));
        var touches = (RecordingTouches)ServiceLocator.Add<ITouchChecker>(new RecordingTouches());
        // Both vectors are fixed answers of RecordingTouches, not the outcome of any geometry. The
        // test proves that the out value, the return value and the finger index travel through
        // unchanged.
        Assert.Equal((true, new Vector3(1, 0, 2)), NetShortcutObject.OnGround(0));
        Assert.Equal(new Vector3(3, 4, 5), NetShortcutObject.World(1));
        Assert.Equal(["XZ Main Camera 0", "World Main Camera 1"], touches.Calls);
    }

    [Fact]
    public void An_object_keeps_one_launcher_entry_until_it_removes_it()
    {
        var launcher = (RecordingLauncher)ServiceLocator.Add<IDebugLauncherWindow>(new RecordingLauncher());
        var owner = new NetShortcutObject();
        owner.AddLauncher("Battle", true);
        // The owner still holds its "Battle" entry, so this call must do nothing at all: no second
        // AddListener, no Close in spite of isOpen being false, and no change of the selected
        // name.
        owner.AddLauncher("Other", false);
        // The entry is kept in a local because the property is null after the removal, while the
        // test still has to ask this observer whether it was destroyed.
        var entry = owner.DebugLauncherObserver!;
        Assert.Equal(["AddListener Battle", "Open"], launcher.Calls);
        // RecordingLauncher never sets CurrentSelectName by itself, so this value can only come
        // from the shortcut.
        Assert.Equal("Battle", launcher.CurrentSelectName);

        owner.RemoveLauncher();
        Assert.True(entry.IsDestory());
        Assert.Null(owner.DebugLauncherObserver);
        // With the old entry gone the same call now registers, and isOpen false leads to Close
        // where true led to Open earlier.
        owner.AddLauncher("Other", false);
        Assert.Equal(["AddListener Battle", "Open", "AddListener Other", "Close"], launcher.Calls);
    }

    /// <summary>
    /// Stands in for the network. It takes Record and Calls from RecordingService; the settable
    /// properties only satisfy the interface and influence nothing here.
    /// </summary>
    private sealed class RecordingHttpSender : RecordingService, IHTTPRequestSender
    {
        public Action? OnMaintenanceAction { get; set; }

        public int RetryCount { get; set; }

        public string? BaseURL { get; set; }

        public int TimeOutSec { get; set; }

        public HTTPResponse SendRequestAsync(HTTPRequest request, bool isRetry)
        {
            // The expected strings in the HTTP test depend on this exact layout, including the "-"
            // for a null cookie. A null parameter is interpolated as empty text.
            Record($"{request.RequestMethod} {request.Path} {request.Parameter} {request.Cookie ?? "-"} {isRetry}");
            // The response is built straight from the request, so the caller gets an object back
            // without anything being sent.
            return new HTTPResponse(request);
        }

        public void DompHttpResponseLogToFile(bool isEnable, string fileName) => Record($"Dump {isEnable} {fileName}");
    }

    /// <summary>
    /// One object plays both the repository and the only camera in it, wrapping the engine camera
    /// it was given. Members the touch shortcuts have no need of throw NotSupportedException, so a
    /// shortcut that starts using one fails its test instead of passing unnoticed.
    /// </summary>
    private sealed class OneCamera(Camera engineCamera) : RecordingService, ICameraRepository, ICamera
    {
        /// <summary>
        /// A new handle is made on each read, so the lookup in Get relies on == comparing handles
        /// by their number. Handle 7 finds this camera and another number, such as 8, gives null.
        /// </summary>
        public Handle DefaultCameraHandle => new(7);

        public ICamera? Get(Handle handle) => handle == DefaultCameraHandle ? this : null;

        public Camera UnityCamera => engineCamera;

        public Handle Handle { get; set; }

        public string Address { get; set; } = "";

        public EngineObject? EngineObject => engineCamera.EngineObject;

        public Action? OnDestroyAction { get; set; }

        public List<DirectingCamera> DirectingCameraList { get; set; } = [];

        public Transform? LookAt { get; set; }

        public Handle Add(string address, long lifeTime) => throw new NotSupportedException();

        public Handle AddAsync(string address, long lifeTime, Action? addEndCallback) => throw new NotSupportedException();

        public void Remove(Handle handle) => throw new NotSupportedException();

        /// <summary>
        /// Reports every handle as finished loading, so code that waits for a camera could go
        /// straight on.
        /// </summary>
        public bool IsAddEnd(Handle handle) => true;

        public bool IsAddAllEnd() => true;

        public void EnableDebugFreeMoveCamera(bool isEnable) => throw new NotSupportedException();

        public void EnableDebugSatelliteCamera(bool isEnable) => throw new NotSupportedException();

        public void EnableDebugLookingDownCamera(bool isEnable) => throw new NotSupportedException();

        public void EnableDebugLookingSideCamera(bool isEnable) => throw new NotSupportedException();

        public void DisableCameraMoveComponent() => throw new NotSupportedException();

        public void SetInitPositionAndRotation() => throw new NotSupportedException();

        public void SetPostProcessEnable(bool isEnable) => throw new NotSupportedException();

        public void SetAspectRate() => throw new NotSupportedException();

        public void InitializeCamera() => throw new NotSupportedException();

        public void TerminateCamera() => throw new NotSupportedException();

        public bool GetScreenPointToXZPlanePosition(out System.Numerics.Vector3 result) => throw new NotSupportedException();

        public bool GetScreenPointToXYPlanePosition(out System.Numerics.Vector3 result) => throw new NotSupportedException();

        public void SetTransparent(bool isEnable) => throw new NotSupportedException();

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>
    /// Only the world position and XZ plane queries are recorded, as those are the ones the test
    /// calls. The rest return neutral answers such as None, zero or false and leave no trace in
    /// Calls.
    /// </summary>
    private sealed class RecordingTouches : RecordingService, ITouchChecker
    {
        public ITouchChecker.ETouchState GetTouch(int fingerIndex) => ITouchChecker.ETouchState.None;

        public Vector2 GetTouchPosition(int fingerIndex) => Vector2.Zero;

        public bool GetTouchPosition(out Vector2 destPos, int fingerIndex)
        {
            destPos = Vector2.Zero;
            return false;
        }

        public int GetToucheCount() => 0;

        public Vector3 GetTouchWorldPosition(Camera camera, int fingerIndex)
        {
            Record($"World {camera.EngineObject.Name} {fingerIndex}");
            return new Vector3(3, 4, 5);
        }

        public Ray GetScreenPointToRay(Camera camera, int fingerIndex) => default;

        public bool GetScreenPointToXZPlanePosition(out Vector3 result, Camera camera, int fingerIndex)
        {
            Record($"XZ {camera.EngineObject.Name} {fingerIndex}");
            result = new Vector3(1, 0, 2);
            return true;
        }

        public bool GetScreenPointToXYPlanePosition(out Vector3 result, Camera camera, int fingerIndex)
        {
            result = Vector3.Zero;
            return false;
        }
    }

    private sealed class RecordingLauncher : RecordingService, IDebugLauncherWindow
    {
        /// <summary>
        /// A real subject backs the menu so that AddListener can return a real observer. The test
        /// needs one, since it checks IsDestory after the launcher entry is removed.
        /// </summary>
        private readonly Subject<int> _menu = new(32);

        public string? CurrentSelectName { get; set; }

        public Observer<int> AddListener(string name, Action<int> action, object owner, int priority)
        {
            Record($"AddListener {name}");
            return _menu.AddObserver(action, owner, priority);
        }

        public void Open() => Record("Open");

        public void Close() => Record("Close");

        public void Erase() => Record("Erase");
    }
}
