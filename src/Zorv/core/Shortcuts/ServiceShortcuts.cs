/*
 * Holds the multi-step work behind the one-line shortcuts, so that the steps and their order are
 * kept in one place. Each method looks its services up in the ServiceLocator when called and holds
 * no state of its own; the debug launcher pair works on a field that the caller passes by
 * reference. The Create methods add an entry to a repository and then resolve the returned handle
 * to the object. The touch methods take their camera from DefaultEngineCamera.
 */
using System.Numerics;
using Platform.Engine.Rendering;
using Zorv.Core.Observation;
using Zorv.Core.Services;
using Zorv.Debug;
using Zorv.Presentation.Input;
using Zorv.Presentation.Scene;
using Zorv.Presentation.UI;
using Zorv.Shell.App;
using Zorv.Shell.Bridge;
using Zorv.Shell.Download;
using Zorv.Shell.Net;
using Color = Platform.Engine.Color;
using static Zorv.Core.Hash.HashUtils;

namespace Zorv.Core.Shortcuts;

/// <summary>The shortcuts that combine two calls, shared by both framework bases.</summary>
internal static class ServiceShortcuts
{
    /// <summary>
    /// Straight to the path when it is the download scene itself or the stored request header says
    /// ignoreChk = 1; otherwise through the download scene, which enters the path once assets are in place.
    /// </summary>
    public static void ChangeAppSceneFromNative(string statePath, bool isTutorial, object? stateParameter)
    {
        // The application service is required, while a missing native application merely leaves
        // the header null.
        var application = ServiceLocator.Get<IApplication>()!;
        var header = ServiceLocator.Get<INativeApplication>()?.NativeRequestCommonInfo;
        // A null header does not match the pattern, so without a stored request the change takes
        // the download route. Asking for the download scene itself must go straight there, or that
        // scene would be given itself as the path to enter next.
        if (statePath == AppScenePathCommon.AssetDownload || header is { ignoreChk: 1 })
        {
            application.ChangeAppSceneForRequest(statePath, stateParameter);
            return;
        }
        // The real target and its parameter travel inside the download parameter; isTutorial is
        // used on this route only.
        application.ChangeAppSceneForRequest(AppScenePathCommon.AssetDownload,
            new DownloadAssetParameter(UIDonwloadExecType.PreAppScene, statePath, stateParameter, isTutorial));
    }

    /// <summary>
    /// Does nothing unless the repository reports a fade-in. The colour is set after the forced
    /// fade-out has returned the fade, and only when that fade is an IUIColorFade.
    /// </summary>
    public static void ColorFadeOutForceIfFadeIn(Color color)
    {
        var fades = ServiceLocator.Get<IUIFadeRepository>()!;
        if (!fades.IsFadeIn()) return;
        if (fades.FadeOutForce(Create("Color")) is IUIColorFade colorFade) colorFade.SetColor(color.R, color.G, color.B, color.A);
    }

    /// <summary>
    /// The repository gives the default camera's handle, which is then resolved; the result is null
    /// when no camera is found for it.
    /// </summary>
    public static ICamera? GetDefaultCamera()
    {
        var cameras = ServiceLocator.Get<ICameraRepository>()!;
        return cameras.Get(cameras.DefaultCameraHandle);
    }

    /// <summary>The engine camera of the default camera, through which touches meet the world.</summary>
    public static Camera DefaultEngineCamera() => GetDefaultCamera()!.UnityCamera;

    /// <summary>
    /// Throws a null reference when there is no default camera, as do the ray and plane methods
    /// below.
    /// </summary>
    public static Vector3 GetTouchWorldPosition(int fingerIndex) =>
        ServiceLocator.Get<ITouchChecker>()!.GetTouchWorldPosition(DefaultEngineCamera(), fingerIndex);

    public static Ray GetScreenPointToRay(int fingerIndex) =>
        ServiceLocator.Get<ITouchChecker>()!.GetScreenPointToRay(DefaultEngineCamera(), fingerIndex);

    public static bool GetScreenPointToXZPlanePosition(out Vector3 result, int fingerIndex) =>
        ServiceLocator.Get<ITouchChecker>()!.GetScreenPointToXZPlanePosition(out result, DefaultEngineCamera(), fingerIndex);

    public static bool GetScreenPointToXYPlanePosition(out Vector3 result, int fingerIndex) =>
        ServiceLocator.Get<ITouchChecker>()!.GetScreenPointToXYPlanePosition(out result, DefaultEngineCamera(), fingerIndex);

    /// <summary>
    /// Wraps the arguments in a request and returns the sender's response object; callBack is
    /// carried by the request, not by the send call.
    /// </summary>
    public static HTTPResponse HttpSend(string url, string paramJson, HTTPRequest.Method method, Action<HTTPResponse>? callBack) =>
        ServiceLocator.Get<IHTTPRequestSender>()!.SendRequestAsync(new HTTPRequest(url, paramJson, null, method, callBack), false);

    /// <summary>One launcher entry per object: a second add while the first is kept does nothing.</summary>
    public static void AddDebugLuncher(ref Observer<int>? kept, string name, Action<int> action, object owner, int priority, bool isOpen)
    {
        // The caller's field is the guard: while it holds an observer, even the menu selection and
        // the open state stay as they are.
        if (kept is not null) return;
        var launcher = ServiceLocator.Get<IDebugLauncherWindow>()!;
        kept = launcher.AddListener(name, action, owner, priority);
        launcher.CurrentSelectName = name;
        if (isOpen) launcher.Open();
        else launcher.Close();
    }

    public static void RemoveDebugLuncher(ref Observer<int>? kept)
    {
        // Safe to repeat, since a null field is skipped; clearing the field is what lets a later
        // add register again.
        kept?.Destory();
        kept = null;
    }

    public static ILight? GetDefaultLight()
    {
        var lights = ServiceLocator.Get<ILightRepository>()!;
        return lights.Get(lights.DefaultLightHandle);
    }

    /// <summary>
    /// Add returns a handle, not the character, so a second call resolves it; null when the
    /// repository finds none.
    /// </summary>
    public static ICharacter? CreateCharacter(string address)
    {
        var characters = ServiceLocator.Get<ICharacterRepository>()!;
        return characters.Get(characters.Add(address));
    }

    public static ITimeLinePlayer? CreatePlayTimeLinePlayer(string address)
    {
        var players = ServiceLocator.Get<ITimeLinePlayerRepository>()!;
        return players.Get(players.Add(address));
    }

    public static IPrefab? CreatePrefab(string address, long lifeTime)
    {
        var prefabs = ServiceLocator.Get<IPrefabRepository>()!;
        return prefabs.Get(prefabs.Add(address, lifeTime));
    }

    public static T? CreateModal<T>(string address, long lifeTime) where T : class, IUI
    {
        var modals = ServiceLocator.Get<IUIModalRepository>()!;
        return modals.Get<T>(modals.Add(address, lifeTime));
    }

    /// <summary>
    /// The redirect URL must be in the header before ReturnToNative runs. Without a stored header
    /// this throws at that step, and no answer is sent.
    /// </summary>
    public static void ReturnToNativeWithSetNext(string resultCode, string next, string parameter)
    {
        var native = ServiceLocator.Get<INativeApplication>()!;
        native.NativeRequestCommonInfo!.SetRedirectUrl(next);
        native.ReturnToNative(resultCode, parameter);
    }
}
