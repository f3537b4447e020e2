/*
 * Recording fakes of application services, for checking which service operations a piece of code
 * triggers and with what arguments. The services turn operations into lines of text in Calls, in
 * call order, and answer queries with fixed or settable values, without doing the real work. That
 * text is what a test can match, so a change to its wording or spacing changes the expected
 * strings too. Callbacks handed in are mostly not run; saving and loading application data
 * complete at once. The fade and prefab fakes also hand back small objects of their own.
 */
using Zorv.Core.Hash;
using Zorv.Core.Objects;
using Zorv.Core.Services;
using Zorv.Presentation.Scene;
using Zorv.Presentation.UI;
using Zorv.Shell.App;
using Zorv.Shell.Bridge;

namespace Zorv.Tests.Core.Shortcuts;

/// <summary>
/// Base of the recording fakes: a service that writes each call into <see cref="Calls"/>. Not a framework
/// object, so that its operations do not meet the framework bases' shortcuts of the same names.
/// </summary>
public abstract class RecordingService : IService
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// The lifecycle methods leave no record, so Calls holds operations only.
    /// </summary>
    public void InitializeService()
    {
    }

    public void TerminateService()
    {
    }

    public void OnAllServiceInitialized()
    {
    }

    public void OnAllServiceTerminated()
    {
    }

    public void Dispose()
    {
    }

    protected void Record(string call) => Calls.Add(call);
}

public sealed class RecordingDialogs : RecordingService, IUIDialogRepository
{
    /// <summary>Thrown by every open, as when the dialog's instance is missing.</summary>
    public Exception? OpenError { get; set; }

    /// <summary>Run inside every open (to log from there).</summary>
    public Action? DuringOpen { get; set; }

    /// <summary>The result callback of the last open, to answer the dialog as a user would.</summary>
    public Action<UIDialogResult>? LastCallBack { get; private set; }

    /// <summary>
    /// Keeps the callback before recording, so it is available even from DuringOpen or after
    /// OpenError was thrown. The record holds only whether a callback was given, and null values
    /// print as nothing: ids 5 and 7 with the rest null give "Open 5 7  False []", with two spaces.
    /// </summary>
    public void Open(long dialogId, long dialogMessageId, string? addInfo, Action<UIDialogResult>? callBack, string[]? replaceArray)
    {
        LastCallBack = callBack;
        Opened($"Open {dialogId} {dialogMessageId} {addInfo} {callBack is not null} [{string.Join(",", replaceArray ?? [])}]");
    }

    /// <summary>
    /// Shares the recording and failure path with the other overload but leaves LastCallBack as it
    /// was.
    /// </summary>
    public void Open(long dialogId, string title, string description, string decision, string cancel, string? addInfo, Action<UIDialogResult>? callBack, string[]? replaceArray) =>
        Opened($"Open {dialogId} {title}/{description}/{decision}/{cancel} {addInfo} {callBack is not null} [{string.Join(",", replaceArray ?? [])}]");

    /// <summary>
    /// Order matters: the record is written first, then DuringOpen runs, then the error is thrown,
    /// so a failing open is still listed.
    /// </summary>
    private void Opened(string call)
    {
        Record(call);
        DuringOpen?.Invoke();
        if (OpenError is not null) throw OpenError;
    }
}

public sealed class RecordingNative : RecordingService, INativeApplication
{
    public NativeRequestCommonHeaderInfo? NativeRequestCommonInfo { get; set; }

    public bool IsProcessing { get; set; }

    /// <summary>
    /// The word plain or component shows which overload the compiler picked; a ZorvMonobehaviour
    /// argument prefers the more specific one. The action is not kept and so never runs.
    /// </summary>
    public void Subscribe(object owner, string key, Action<INativeApplication.PublishParameter> action) => Record($"Subscribe plain {key}");

    public void Subscribe(ZorvMonobehaviour owner, string key, Action<INativeApplication.PublishParameter> action) => Record($"Subscribe component {key}");

    public void SendToNative(string resultCode, string parameter) => Record($"Send {resultCode} {parameter}");

    /// <summary>
    /// Adds next from the header as it stands at the call, so a test can tell whether it was set
    /// beforehand; without a header the text ends in "next=".
    /// </summary>
    public void ReturnToNative(string resultCode, string parameter) => Record($"Return {resultCode} {parameter} next={NativeRequestCommonInfo?.next}");

    public void ReturnToNativeWidthLoadUrl(string resultCode, string url, string parameter) => Record($"ReturnUrl {resultCode} {url}");

    /// <summary>
    /// Answers the same cookie whatever SetNativeCookieInfo received, and leaves no record.
    /// </summary>
    public bool GetNativeCookie(out string? nativeCookie)
    {
        nativeCookie = "c=1";
        return true;
    }

    public void SetNativeCookieInfo(string nativeCookie) => Record($"Cookie {nativeCookie}");

    public string? GetNativeCookieString() => "c=1";

    public void UnSubscribe(string name) => Record($"UnSubscribe {name}");

    public void ExecTest(string nativeApiName, string nativeParameterJson, bool isDecodeExec) => Record($"ExecTest {nativeApiName}");

    public void InMaintenance() => Record("Maintenance");

    public void RedirectNativeWebview(string url) => Record($"Redirect {url}");
}

public sealed class RecordingApplication : RecordingService, IApplication
{
    public object? CurrentAppSceneParameter { get; set; }

    /// <summary>
    /// The prefix tells the overloads apart: Enter for a scene object, Change event for an id,
    /// Change or Request for a path. Only the path methods store their parameter in
    /// CurrentAppSceneParameter; the id overload drops it.
    /// </summary>
    public void ChangeAppScene(ApplicationScene nextState, bool isForceChange) => Record($"Enter {nextState.Path} {isForceChange}");

    public void ChangeAppScene(long eventId, object? stateParameter) => Record($"Change event {eventId}");

    public void ChangeAppScene(string statePath, object? stateParameter)
    {
        CurrentAppSceneParameter = stateParameter;
        Record($"Change {statePath}");
    }

    public void ChangeAppSceneForRequest(string statePath, object? stateParameter)
    {
        CurrentAppSceneParameter = stateParameter;
        Record($"Request {statePath}");
    }

    public void ReloadCurrentAppScene() => Record("Reload");

    public void ReloadCurrentAppSceneRequest() => Record("ReloadRequest");

    /// <summary>What <see cref="IsTestAppScene"/> answers.</summary>
    public bool TestAppScene { get; set; }

    public bool IsTestAppScene() => TestAppScene;

    public bool IsSceneLoading => false;

    public string CurrentScene => "Root";

    public List<IApplication.LoadedScene> LoadedSceneList { get; } = [];

    public List<IApplication.LoadedUI> LoadedUIList { get; } = [];

    public List<IApplication.LoadedTask> LoadedTaskList { get; } = [];

    public Action? OnSceneLoadingEnd { get; set; }

    public ApplicationScene? CurrentAppScene => null;

    public Platform.Engine.Objects.EngineObject? ZorvSystemGameObject => null;

    public Zorv.Data.SaveFile.ApplicationStateSaveData? SaveData { get; set; }

    public void Run() => Record("Run");

    public void LoadAppSaveFile(Action onEnd) => onEnd();

    public void SaveAppSaveFile(Zorv.Data.SaveFile.ApplicationStateSaveData saveData, Action onEnd)
    {
        // The data is stored and recorded before onEnd, so a callback already sees both.
        SaveData = saveData;
        Record($"SaveApp IsAllDownloadSuccessOnce={saveData.IsAllDownloadSuccessOnce}");
        onEnd();
    }
}

public sealed class RecordingLoading : RecordingService, IUILoadingRepository
{
    public void PauseCurrent() => Record("Pause");

    public void ResumeCurrent() => Record("Resume");

    public void Display(long loadingId) => Record($"Display {loadingId}");

    public void UnDisplay() => Record("UnDisplay");

    public void UnDisplayForce() => Record("UnDisplayForce");
}

public sealed class RecordingFades : RecordingService, IUIFadeRepository
{
    /// <summary>
    /// Set by the test alone: no fade call changes it. IsFadeIn and IsFadeOut are its two opposite
    /// readings.
    /// </summary>
    public bool Uncovered { get; set; } = true;

    public RecordingColorFade ColorFade { get; } = new();

    public bool IsFadeEnd() => true;

    public bool IsFadeOut() => !Uncovered;

    public bool IsFadeIn() => Uncovered;

    /// <summary>
    /// The callback is dropped, so code that waits for it will not go on. Numbers are formatted in
    /// the current culture, so 0.5 may print with a comma.
    /// </summary>
    public IUIFade FadeIn(long fadeId, float startTime, float speed, Action? callback) => Fade($"FadeIn {fadeId} {startTime} {speed}");

    public IUIFade FadeOut(long fadeId, float startTime, float speed, Action? callback) => Fade($"FadeOut {fadeId} {startTime} {speed}");

    public IUIFade FadeInForce(long fadeId) => Fade($"FadeInForce {fadeId}");

    public void FadeInForce() => Record("FadeInForce");

    public void FadeEndForce() => Record("FadeEndForce");

    public IUIFade FadeOutForce(long fadeId) => Fade($"FadeOutForce {fadeId}");

    public void FadeInCurrent(float startTime, float speed, Action? callback) => Record("FadeInCurrent");

    public void FadeInCurrentForce() => Record("FadeInCurrentForce");

    public void FadeOutCurrent(float startTime, float speed, Action? callback) => Record("FadeOutCurrent");

    public void FadeOutCurrentForce() => Record("FadeOutCurrentForce");

    public void PushFadeCamera(Platform.Engine.Rendering.Camera baseCamera) => Record("PushFadeCamera");

    public bool IsDisplay3DFade() => false;

    /// <summary>
    /// Ignores the id: each lookup yields the one ColorFade, as do the fades that return a value.
    /// </summary>
    public IUIFade Get(long fadeId) => ColorFade;

    public void SetCurrentFade(long id) => Record($"SetCurrent {id}");

    public void ClearCurrentFade() => Record("ClearCurrent");

    private IUIFade Fade(string call)
    {
        Record(call);
        return ColorFade;
    }
}

/// <summary>The colour fade handed back by <see cref="RecordingFades"/>; records only its colour.</summary>
public sealed class RecordingColorFade : IUIColorFade
{
    /// <summary>
    /// Null until SetColor is called, which distinguishes an untouched fade from one set to all
    /// zeros.
    /// </summary>
    public (float R, float G, float B, float A)? Color { get; private set; }

    public Handle Handle { get; set; }

    public string Address { get; set; } = "";

    public Platform.Engine.Objects.EngineObject? EngineObject => null;

    public Action? OnDestroyAction { get; set; }

    public void SetColor(float r, float g, float b, float a) => Color = (r, g, b, a);

    /// <summary>
    /// This and the playback members below throw, so using the fade for more than its colour shows
    /// up as an exception.
    /// </summary>
    public void FadeIn(float startTime, float speed, Action? callback) => throw new NotSupportedException();

    public void FadeOut(float startTime, float speed, Action? callback) => throw new NotSupportedException();

    public void FadeInForce() => throw new NotSupportedException();

    public void FadeOutForce() => throw new NotSupportedException();

    public void ClearCallback() => throw new NotSupportedException();

    public bool IsEnd() => throw new NotSupportedException();

    public bool IsFadeIn() => throw new NotSupportedException();

    public bool IsPlaying() => throw new NotSupportedException();

    public bool Is3DFade => false;

    public Platform.Engine.Rendering.Camera? GetUnityCamera => null;

    public void InitializeUI()
    {
    }

    public void TerminateUI()
    {
    }

    public void Dispose()
    {
    }
}

public sealed class RecordingPrefabs : RecordingService, IPrefabRepository
{
    private readonly Dictionary<int, (string Address, long LifeTime)> _made = [];

    public IReadOnlyDictionary<int, (string Address, long LifeTime)> Made => _made;

    public Handle Add(string address, long lifeTime)
    {
        // Entries are never taken out of _made, so its count is an unused key: handles run 0, 1,
        // 2. Removing entries would let a later Add reuse a key that is still held.
        var handle = new Handle(_made.Count);
        _made[handle.Value] = (address, lifeTime);
        return handle;
    }

    public Handle Add(string address) => throw new NotSupportedException();

    public Handle AddAsync(string address, long lifeTime, Action? addEndCallback) => throw new NotSupportedException();

    public Handle AddAsync(string address, Action? addEndCallback) => throw new NotSupportedException();

    /// <summary>
    /// Builds a new Prefab on each call, so results must be compared by Handle and not by
    /// reference; its Address stays empty, and the one passed to Add is in Made. Unknown handles
    /// give null.
    /// </summary>
    public IPrefab? Get(Handle handle) => _made.ContainsKey(handle.Value) ? new Prefab { Handle = handle } : null;

    /// <summary>
    /// Only records the request. The entry stays in _made, so Get and IsAddEnd still find the
    /// handle afterwards.
    /// </summary>
    public void Remove(Handle handle) => Record($"Remove {handle}");

    public bool IsAddEnd(Handle handle) => _made.ContainsKey(handle.Value);

    public bool IsAddAllEnd() => true;

    private sealed class Prefab : IPrefab
    {
        public Handle Handle { get; set; }

        public string Address { get; set; } = "";

        public Platform.Engine.Objects.EngineObject? EngineObject => null;

        public Action? OnDestroyAction { get; set; }

        public void InitializePrefab()
        {
        }

        public void TerminatePrefab()
        {
        }

        public void Dispose()
        {
        }
    }
}
