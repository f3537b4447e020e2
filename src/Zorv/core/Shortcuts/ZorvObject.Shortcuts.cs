/*
 * Lets classes derived from ZorvObject reach the application's services through short protected
 * calls instead of holding references to them. A call either goes through SL to the ServiceLocator
 * or is passed to a helper: ServiceShortcuts for work of several steps, PrefabInstantiation for
 * templates, FrameworkLog for log lines and WebUtil for web textures. The members are static and
 * keep no state, apart from AddDebugLuncher and RemoveDebugLuncher, which share the instance's
 * _debugLauncherObserver. A service must have been added under exactly the interface named here,
 * and after ServiceLocator.RemoveAll the lookups give null again.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;
using Zorv.Core.Config;
using Zorv.Core.Execution;
using Zorv.Core.Hash;
using Zorv.Core.Interval;
using Zorv.Core.Lifetime;
using Zorv.Core.Services;
using Zorv.Core.Shortcuts;
using Zorv.Core.Observation;
using Zorv.Data.Model;
using Zorv.Debug;
using Zorv.Data.SaveFile;
using Zorv.Presentation.Input;
using Zorv.Presentation.Scene;
using Zorv.Presentation.Sound;
using Zorv.Presentation.UI;
using Zorv.Shell.App;
using Zorv.Shell.Bridge;
using Zorv.Shell.Net;
using CommonDatabase = Zorv.Data.Master.Common.MemoryDatabase;
using Color = Platform.Engine.Color;
using ProjectDatabase = Zorv.Data.Master.Project.MemoryDatabase;

namespace Zorv.Core.Objects;

// Service shortcuts: each fetches one service by its interface at the call and forwards one call.
// Without the service registered they fail with a null reference, except where a summary says otherwise.
public abstract partial class ZorvObject
{
    /// <summary>The service registered under I, or null.</summary>
    protected static I? SL<I>() where I : class => ServiceLocator.Get<I>();

    /// <summary>The name hash of a text.</summary>
    protected static long H(string text) => HashUtils.Create(text);

    /// <summary>The common master database.</summary>
    protected static CommonDatabase CM => SL<IDataModelContainer>()!.CommonMaster;

    /// <summary>The project master database.</summary>
    protected static ProjectDatabase PM => SL<IDataModelContainer>()!.ProjectMaster;

    /// <summary>The constant settings.</summary>
    protected static AppConstSettings? Const => SL<IDataModelContainer>()!.ProjectConst;

    /// <summary>
    /// The container behind CM, PM, Const, U and SetU, for members of it that have no shortcut. It
    /// is looked up on each read, so a container registered later is picked up without further
    /// work.
    /// </summary>
    protected static IDataModelContainer DM => SL<IDataModelContainer>()!;

    /// <summary>The user data of type T.</summary>
    protected static T? U<T>() where T : class, IUserData, new() => SL<IDataModelContainer>()!.GetUserData<T>();

    /// <summary>
    /// The compiler takes T from the argument's declared type; a bare null gives it nothing to go
    /// on, so write the type out, as in SetU&lt;T&gt;(null).
    /// </summary>
    protected static void SetU<T>(T? userdata) where T : class, IUserData, new() => SL<IDataModelContainer>()!.SetUserData(userdata);

    /// <summary>
    /// The callback may be left out. It takes no arguments, so unlike the one of LoadSaveFile it
    /// carries no result.
    /// </summary>
    protected static void SaveFile<T>(string saveName, T saveFileEntity, Action? callback = null) where T : SaveFileEntityBase => SL<ISaveFileSaveLoader>()!.Save(saveName, saveFileEntity, callback);

    /// <summary>
    /// The callback must accept a null entity as well as the flag that comes with it.
    /// </summary>
    protected static void LoadSaveFile<T>(string saveName, Action<T?, bool> callback) where T : SaveFileEntityBase => SL<ISaveFileSaveLoader>()!.Load(saveName, callback);

    /// <summary>
    /// Here the callback has no default and must be passed, unlike in SaveFile.
    /// </summary>
    protected static void DeleteSaveFile(string saveName, Action callback) => SL<ISaveFileSaveLoader>()!.Delete(saveName, callback);

    /// <summary>Configuration values by key hash; def when the key is absent.</summary>
    protected static string? Config(long key, string? def = null) => SL<IConfig>()!.GetStr(key, def);

    /// <summary>
    /// The fallback is mandatory here and in the float and bool forms, whereas Config falls back to
    /// null. A text key has to be hashed first: ConfigInt(H("Retry"), 3) gives 3 when that key is
    /// absent.
    /// </summary>
    protected static int ConfigInt(long key, int def) => SL<IConfig>()!.GetInt(key, def);

    protected static float ConfigFloat(long key, float def) => SL<IConfig>()!.GetFloat(key, def);

    protected static bool ConfigBool(long key, bool def) => SL<IConfig>()!.GetBool(key, def);

    /// <summary>
    /// The dialog is chosen by the hash of "Alert". The null stands in the place of addInfo, so an
    /// alert cannot carry additional text; OpenConfirmDialog can.
    /// </summary>
    protected static void OpenAlertDialog(long dialogMessageId, Action<UIDialogResult>? callBack, string[]? replaceArray = null) => SL<IUIDialogRepository>()!.Open(H("Alert"), dialogMessageId, null, callBack, replaceArray);

    /// <summary>
    /// The third argument is addInfo here but replaceArray in OpenAlertDialog, so name replaceArray
    /// when passing it without addInfo.
    /// </summary>
    protected static void OpenConfirmDialog(long dialogMessageId, Action<UIDialogResult>? callBack, string? addInfo = null, string[]? replaceArray = null) => SL<IUIDialogRepository>()!.Open(H("Confirm"), dialogMessageId, addInfo, callBack, replaceArray);

    /// <summary>
    /// Passes null as the callback, so the caller is not told how the dialog was closed.
    /// </summary>
    protected static void OpenFatalErrorDialog(long dialogMessageId, string? addInfo, string[]? replaceArray = null) => SL<IUIDialogRepository>()!.Open(H("FatalError"), dialogMessageId, addInfo, null, replaceArray);

    /// <summary>
    /// Takes the finished texts instead of a message id; the type of the first argument, string or
    /// long, selects the overload. The four texts share one type, so a mixed-up order still
    /// compiles.
    /// </summary>
    protected static void OpenFatalErrorDialog(string title, string description, string decision, string cancel, string? addInfo, string[]? replaceArray = null) => SL<IUIDialogRepository>()!.Open(H("FatalError"), title, description, decision, cancel, addInfo, null, replaceArray);

    /// <summary>Does nothing without the notification service.</summary>
    protected static void DisplayNotification(string message, bool isPushMessageQeueue) => SL<IUINotificationRepository>()?.Display(message, isPushMessageQeueue);

    /// <summary>
    /// Same as the overload below called with H("Basic").
    /// </summary>
    protected static void DisplayBasicLoading() => SL<IUILoadingRepository>()!.Display(H("Basic"));

    /// <summary>
    /// Despite its name, shows the loading display of whatever id is passed.
    /// </summary>
    protected static void DisplayBasicLoading(long loadingId) => SL<IUILoadingRepository>()!.Display(loadingId);

    /// <summary>Does nothing without the loading service.</summary>
    protected static void UnDisplayBasicLoading() => SL<IUILoadingRepository>()?.UnDisplay();

    /// <summary>
    /// Throws without the loading service, unlike UnDisplayBasicLoading, so it is not suited to
    /// clean-up that may run after the services are gone.
    /// </summary>
    protected static void PauseCurrentLoading() => SL<IUILoadingRepository>()!.PauseCurrent();

    protected static void ResumeCurrentLoading() => SL<IUILoadingRepository>()!.ResumeCurrent();

    /// <summary>
    /// The id is a name hash, such as H("Color"). Both startTime and speed are floats, so swapping
    /// them compiles without a warning.
    /// </summary>
    protected static IUIFade FadeIn(long id, float startTime, float speed, Action? callback) => SL<IUIFadeRepository>()!.FadeIn(id, startTime, speed, callback);

    protected static IUIFade FadeOut(long id, float startTime, float speed, Action? callback) => SL<IUIFadeRepository>()!.FadeOut(id, startTime, speed, callback);

    /// <summary>
    /// Without an id there is no fade to hand back; the overload with an id returns the one it
    /// acted on.
    /// </summary>
    protected static void FadeInForce() => SL<IUIFadeRepository>()!.FadeInForce();

    protected static IUIFade FadeInForce(long id) => SL<IUIFadeRepository>()!.FadeInForce(id);

    protected static IUIFade FadeOutForce(long id) => SL<IUIFadeRepository>()!.FadeOutForce(id);

    protected static void FadeEndForce() => SL<IUIFadeRepository>()!.FadeEndForce();

    /// <summary>
    /// Names no fade and returns none, so a caller that needs the fade object must use FadeIn with
    /// an id.
    /// </summary>
    protected static void FadeInCurrent(float startTime, float speed, Action? callback) => SL<IUIFadeRepository>()!.FadeInCurrent(startTime, speed, callback);

    protected static void FadeOutCurrent(float startTime, float speed, Action? callback) => SL<IUIFadeRepository>()!.FadeOutCurrent(startTime, speed, callback);

    protected static void FadeInCurrentForce() => SL<IUIFadeRepository>()!.FadeInCurrentForce();

    protected static void FadeOutCurrentForce() => SL<IUIFadeRepository>()!.FadeOutCurrentForce();

    /// <summary>
    /// Same as FadeIn with H("Color"), the id that ServiceShortcuts.ColorFadeOutForceIfFadeIn also
    /// uses; both therefore address the same fade.
    /// </summary>
    protected static IUIFade ColorFadeIn(float startTime, float speed, Action? callback) => SL<IUIFadeRepository>()!.FadeIn(H("Color"), startTime, speed, callback);

    protected static IUIFade ColorFadeOut(float startTime, float speed, Action? callback) => SL<IUIFadeRepository>()!.FadeOut(H("Color"), startTime, speed, callback);

    protected static IUIFade ColorFadeInForce() => SL<IUIFadeRepository>()!.FadeInForce(H("Color"));

    /// <summary>
    /// Neither checks for a fade-in nor sets a colour. To set one, test the result for IUIColorFade
    /// first, because the return type is the general IUIFade.
    /// </summary>
    protected static IUIFade ColorFadeOutForce() => SL<IUIFadeRepository>()!.FadeOutForce(H("Color"));

    /// <summary>
    /// Can be null even with the camera repository registered, so test the result. The touch
    /// shortcuts that use this camera make no such test and throw.
    /// </summary>
    protected static ICamera? GetDefaultCamera() => ServiceShortcuts.GetDefaultCamera();

    protected static ILight? GetDefaultLight() => ServiceShortcuts.GetDefaultLight();

    /// <summary>The container of a UI layer.</summary>
    protected static Transform GetUILayer(long layerId) => SL<IUILayerRepository>()!.GetLayer(layerId);

    protected static ITouchChecker.ETouchState GetTouchState(int fingerIndex) => SL<ITouchChecker>()!.GetTouch(fingerIndex);

    /// <summary>
    /// The finger's position as the touch checker reports it, with no camera involved;
    /// GetTouchWorldPosition_ gives the world point instead.
    /// </summary>
    protected static Vector2 GetTouchPosition_(int fingerIndex) => SL<ITouchChecker>()!.GetTouchPosition(fingerIndex);

    /// <summary>Creates an object from the template at the address under the lifetime.</summary>
    protected static IPrefab? CreatePrefab(string address, long lifeTime) => ServiceShortcuts.CreatePrefab(address, lifeTime);

    /// <summary>As CreatePrefab(address, lifeTime) with the lifetime "AppStateEnd".</summary>
    protected static IPrefab? CreatePrefab(string address) => ServiceShortcuts.CreatePrefab(address, SystemLifeTime.AppStateEnd);

    /// <summary>
    /// Removal goes by handle, so the instance must not be null; CreatePrefab can return null, and
    /// its result needs a test before it is passed here.
    /// </summary>
    protected static void RemovePrefab(IPrefab instance) => SL<IPrefabRepository>()!.Remove(instance.Handle);

    /// <summary>
    /// T is the type under which the new modal is looked up by its handle; the result is null when
    /// that lookup gives nothing.
    /// </summary>
    protected static T? CreateModal<T>(string address, long lifeTime) where T : class, IUI => ServiceShortcuts.CreateModal<T>(address, lifeTime);

    /// <summary>
    /// Uses the lifetime AppStateEnd, as CreatePrefab does when called without one.
    /// </summary>
    protected static T? CreateModal<T>(string address) where T : class, IUI => ServiceShortcuts.CreateModal<T>(address, SystemLifeTime.AppStateEnd);

    /// <summary>
    /// Takes any IUI but removes it through the modal repository, so pass one that CreateModal
    /// returned.
    /// </summary>
    protected static void RemoveModal(IUI ui) => SL<IUIModalRepository>()!.Remove(ui.Handle);

    /// <summary>
    /// Goes directly to the scene, without the detour through the asset download that
    /// ChangeAppSceneFromNative may take.
    /// </summary>
    protected static void ChangeAppScene(string statePath, object? stateParameter = null) => SL<IApplication>()!.ChangeAppScene(statePath, stateParameter);

    /// <summary>
    /// A long as first argument is an event id and a string is a path. A path hashed with H would
    /// therefore land here and be taken for an event.
    /// </summary>
    protected static void ChangeAppScene(long eventId, object? stateParameter = null) => SL<IApplication>()!.ChangeAppScene(eventId, stateParameter);

    /// <summary>An app-scene change for a host request: through the asset download first, unless the request says otherwise.</summary>
    protected static void ChangeAppSceneFromNative(string statePath, bool isTutorial, object? stateParameter = null) => ServiceShortcuts.ChangeAppSceneFromNative(statePath, isTutorial, stateParameter);

    /// <summary>
    /// Typed as object because scene parameters have no common type; test for the expected type and
    /// for null before use.
    /// </summary>
    protected static object? GetCurrentAppSceneParameter() => SL<IApplication>()!.CurrentAppSceneParameter;

    protected static bool IsTestAppScene() => SL<IApplication>()!.IsTestAppScene();

    /// <summary>
    /// An omitted parameter is sent as an empty string, not as null; the return shortcuts below do
    /// the same.
    /// </summary>
    protected static void SendToNative(string resultCode, string parameter = "") => SL<INativeApplication>()!.SendToNative(resultCode, parameter);

    protected static void ReturnToNative(string resultCode, string parameter = "") => SL<INativeApplication>()!.ReturnToNative(resultCode, parameter);

    /// <summary>
    /// The URL comes before the parameter, and both are strings, so a swapped pair compiles. Here
    /// the URL is an argument of the call, whereas ReturnToNativeWithSetNext writes it into the
    /// stored header.
    /// </summary>
    protected static void ReturnToNativeWidthLoadUrl(string resultCode, string url, string parameter = "") => SL<INativeApplication>()!.ReturnToNativeWidthLoadUrl(resultCode, url, parameter);

    /// <summary>Sets the stored request header's next URL, then answers; needs a stored header.</summary>
    protected static void ReturnToNativeWithSetNext(string resultCode, string next, string parameter = "") => ServiceShortcuts.ReturnToNativeWithSetNext(resultCode, next, parameter);

    /// <summary>
    /// The overload follows the declared type of owner: a component held in a variable of type
    /// object is subscribed as a plain object, not through the ZorvMonobehaviour form.
    /// </summary>
    protected static void SubscribeNativeCall(object owner, string name, Action<INativeApplication.PublishParameter> action) => SL<INativeApplication>()!.Subscribe(owner, name, action);

    protected static void SubscribeNativeCall(ZorvMonobehaviour owner, string name, Action<INativeApplication.PublishParameter> action) => SL<INativeApplication>()!.Subscribe(owner, name, action);

    /// <summary>
    /// Test the returned flag before using the cookie, which may be null.
    /// </summary>
    protected static bool GetNativeCookie(out string? nativeCookie) => SL<INativeApplication>()!.GetNativeCookie(out nativeCookie);

    protected static string? GetNativeCookieString() => SL<INativeApplication>()!.GetNativeCookieString();

    protected static void SetNativeCookie(string nativeCookie) => SL<INativeApplication>()!.SetNativeCookieInfo(nativeCookie);

    /// <summary>
    /// The number's type decides between count and time: ExecuteMainThread(action, 1) passes a
    /// count of 1 to this overload, while ExecuteMainThread(action, 1f) passes a time of 1 to the
    /// next. Dropping the f changes the meaning without an error.
    /// </summary>
    protected static void ExecuteMainThread(Action action, int delayCount, Func<bool>? checkCallbackFunc = null) => SL<IMainThreadExecuter>()!.Execute(action, delayCount, checkCallbackFunc);

    protected static void ExecuteMainThread(Action action, float delayTime, Func<bool>? checkCallbackFunc = null) => SL<IMainThreadExecuter>()!.Execute(action, delayTime, checkCallbackFunc);

    /// <summary>
    /// Either argument may be null, so work without a follow-up needs no empty callback.
    /// </summary>
    protected static void ExecuteWorkerThread(Action? action, Action? callback) => SL<IWorkerThreadExecuter>()!.Execute(action, callback);

    /// <summary>
    /// The number comes first here, the reverse of ExecuteMainThread. Nothing is returned, so the
    /// caller gets no handle with which to end the request.
    /// </summary>
    protected static void RequestInterval(int frameCount, Action action) => SL<IIntervalRepository>()!.Request(frameCount, action);

    /// <summary>
    /// Returns an IApi, so the caller can keep it while the bool callback is pending.
    /// </summary>
    protected static IApi ExecApi(IApi api, Action<bool> callback) => SL<IApiExecuter>()!.Execute(api, callback);

    /// <summary>
    /// The method is fixed to Get. This goes through the host's sender, not the IHTTPRequestSender
    /// behind HttpGet, and its callback receives a string and a flag instead of an HTTPResponse.
    /// </summary>
    protected static void NativeHttpGet(string url, Action<string, bool> responseAction) => SL<INativeHttpSender>()!.Request(url, INativeHttpSender.Method.Get, responseAction);

    protected static void PlayZorvNativeSound(string soundId) => SL<IZorvNativeSoundRepository>()!.PlaySound(soundId);

    protected static void PlayZorvNativeSE(string seId) => SL<IZorvNativeSoundRepository>()!.PlaySE(seId);

    protected static void PlayZorvNativeBGM(string bgmId) => SL<IZorvNativeSoundRepository>()!.PlayBGM(bgmId);

    /// <summary>
    /// Takes no id, since pausing and resuming apply to the repository's BGM as a whole.
    /// </summary>
    protected static void PauseZorvNativeBGM() => SL<IZorvNativeSoundRepository>()!.PauseBGM();

    protected static void ResumeZorvNativeBGM() => SL<IZorvNativeSoundRepository>()!.ResumeBGM();

    protected static void PlayZorvNativeCV(string voiceId) => SL<IZorvNativeSoundRepository>()!.PlayCV(voiceId);

    protected static void PlayZorvNativeCVEX(string voiceId) => SL<IZorvNativeSoundRepository>()!.PlayCVEX(voiceId);

    /// <summary>Instantiates the template, named without "(Clone)"; its root's component of type T, or null.</summary>
    protected static T? InstantiatePrefab<T>(Template template) where T : class => PrefabInstantiation.InstantiatePrefab<T>(template);

    /// <summary>Loads the template at the address (waiting), instantiates it and releases the load at once.</summary>
    protected static T? InstantiateAddrPrefab<T>(string address) where T : class => PrefabInstantiation.InstantiateAddrPrefab<T>(address);

    /// <summary>
    /// Comes from the same layer repository as GetUILayer and is a different camera from the one
    /// GetDefaultCamera looks up.
    /// </summary>
    protected static UILayerCamera GetUICamera() => SL<IUILayerRepository>()!.GetCamera();

    /// <summary>The finger's world point through the default camera.</summary>
    protected static Vector3 GetTouchWorldPosition_(int fingerIndex) => ServiceShortcuts.GetTouchWorldPosition(fingerIndex);

    /// <summary>
    /// Needs a default camera and throws a null reference without one; the two plane shortcuts
    /// below share this condition.
    /// </summary>
    protected static Ray GetScreenPointToRay_(int fingerIndex) => ServiceShortcuts.GetScreenPointToRay(fingerIndex);

    /// <summary>
    /// Test the returned bool before relying on result.
    /// </summary>
    protected static bool GetScreenPointToXZPlanePosition(out Vector3 result, int fingerIndex) => ServiceShortcuts.GetScreenPointToXZPlanePosition(out result, fingerIndex);

    protected static bool GetScreenPointToXYPlanePosition(out Vector3 result, int fingerIndex) => ServiceShortcuts.GetScreenPointToXYPlanePosition(out result, fingerIndex);

    /// <summary>
    /// The JSON text is passed on even though this is a GET; the method value GET_JSON tells the
    /// request how it is meant.
    /// </summary>
    protected static HTTPResponse HttpGet(string url, string paramJson, Action<HTTPResponse>? callBack) => ServiceShortcuts.HttpSend(url, paramJson, HTTPRequest.Method.GET_JSON, callBack);

    /// <summary>
    /// Same as the overload above with an empty paramJson.
    /// </summary>
    protected static HTTPResponse HttpGet(string url, Action<HTTPResponse>? callBack) => ServiceShortcuts.HttpSend(url, "", HTTPRequest.Method.GET_JSON, callBack);

    /// <summary>
    /// Has no short form, so paramJson must always be given.
    /// </summary>
    protected static HTTPResponse HttpPost(string url, string paramJson, Action<HTTPResponse>? callBack) => ServiceShortcuts.HttpSend(url, paramJson, HTTPRequest.Method.POST_JSON, callBack);

    protected static void DompHttpResponseLogToFile(bool isEnable, string fileName) => SL<IHTTPRequestSender>()!.DompHttpResponseLogToFile(isEnable, fileName);

    /// <summary>
    /// Needs no service lookup here, as WebUtil takes the call. The callback must cope with a null
    /// texture, and the two adjacent flags are best passed by name.
    /// </summary>
    protected static void LoadWebTexture(string url, Action<IWebTexture?> callback, string? cookie, bool isFullUrl, bool isDisableError) => WebUtil.LoadWebTexture(url, callback, cookie, isFullUrl, isDisableError);

    /// <summary>Registers this object's one launcher entry, selects its menu and opens or closes the launcher.</summary>
    protected void AddDebugLuncher(string name, Action<int> action, object owner, int priority, bool isOpen) => ServiceShortcuts.AddDebugLuncher(ref _debugLauncherObserver, name, action, owner, priority, isOpen);

    /// <summary>Ends this object's launcher entry.</summary>
    protected void RemoveDebugLuncher() => ServiceShortcuts.RemoveDebugLuncher(ref _debugLauncherObserver);

    /// <summary>
    /// Opening, closing and erasing leave _debugLauncherObserver untouched, so an entry added by
    /// this object still has to be ended with RemoveDebugLuncher.
    /// </summary>
    protected static void OpenDebugLuncher() => SL<IDebugLauncherWindow>()!.Open();

    protected static void CloseDebugLuncher() => SL<IDebugLauncherWindow>()!.Close();

    protected static void EraseDebugLuncher() => SL<IDebugLauncherWindow>()!.Erase();

    /// <summary>Development-build log lines; nothing in release builds.</summary>
    protected static void InfoLog(string log, string tag = "") => FrameworkLog.Info(log, tag);

    /// <summary>
    /// This wrapper is not conditional itself: only the inner call is left out, so a caller's
    /// interpolated text is still built in every build. Keep costly text out of the arguments.
    /// </summary>
    protected static void ErrorLog(string log, string tag = "") => FrameworkLog.Error(log, tag);

    protected static void WarningLog(string log, string tag = "") => FrameworkLog.Warning(log, tag);

    /// <summary>
    /// The colour is appended as plain text: colour "red", log "done" and tag "Net" give "[Net]
    /// done (red)" at info level.
    /// </summary>
    protected static void ColorLog(string color, string log, string tag = "") => FrameworkLog.Color(color, log, tag);
}
