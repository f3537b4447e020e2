using Zorv.Core.Services;
using Zorv.Presentation.Scene;
using Zorv.Presentation.UI;
using Zorv.Shell.App;
using Zorv.Shell.Bridge;
using Zorv.Shell.Download;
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
        var application = ServiceLocator.Get<IApplication>()!;
        var header = ServiceLocator.Get<INativeApplication>()?.NativeRequestCommonInfo;
        if (statePath == AppScenePathCommon.AssetDownload || header is { ignoreChk: 1 })
        {
            application.ChangeAppSceneForRequest(statePath, stateParameter);
            return;
        }
        application.ChangeAppSceneForRequest(AppScenePathCommon.AssetDownload,
            new DownloadAssetParameter(UIDonwloadExecType.PreAppScene, statePath, stateParameter, isTutorial));
    }

    public static void ColorFadeOutForceIfFadeIn(Color color)
    {
        var fades = ServiceLocator.Get<IUIFadeRepository>()!;
        if (!fades.IsFadeIn()) return;
        if (fades.FadeOutForce(Create("Color")) is IUIColorFade colorFade) colorFade.SetColor(color.R, color.G, color.B, color.A);
    }

    public static ICamera? GetDefaultCamera()
    {
        var cameras = ServiceLocator.Get<ICameraRepository>()!;
        return cameras.Get(cameras.DefaultCameraHandle);
    }

    public static ILight? GetDefaultLight()
    {
        var lights = ServiceLocator.Get<ILightRepository>()!;
        return lights.Get(lights.DefaultLightHandle);
    }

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

    public static void ReturnToNativeWithSetNext(string resultCode, string next, string parameter)
    {
        var native = ServiceLocator.Get<INativeApplication>()!;
        native.NativeRequestCommonInfo!.SetRedirectUrl(next);
        native.ReturnToNative(resultCode, parameter);
    }
}
