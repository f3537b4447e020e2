using Platform.Engine.Rendering;
using Zorv.Core.Domain;
using Zorv.Core.Utils;
using Zorv.Game.Battle.Resource;
using Zorv.Game.WebView;
using Zorv.Presentation.UI;
using Zorv.Shell.Bridge;

namespace Zorv.Game.Battle;

/// <summary>
/// Takes the host's "Battle" request to the battle app scene, then owns the hidden web view that runs the
/// battle page while the battle screen lives, and loads the screens' images with the battle's cookie.
/// </summary>
public class BattleRepository : RepositoryBase<BattleRepository>
{
    public const string BattleStatePath = "$/Root/Battle";
    public const string UnityBattleUrlParameter = "unitybattle=1";
    public const string UrlScheme = "unity-web-view";
    public const int LoadUrlDelayFrameCount = 2;

    // Each running battle gets a new number, so that an image of an ended battle never reaches a later one.
    private int battleNumber;

    public bool IsJSBattleStart { get; private set; }

    /// <summary>The battle page URL for the next <see cref="StartJSBattle"/>.</summary>
    public string Url { get; private set; } = "";

    /// <summary>The cookie of the running battle, or null.</summary>
    public string? Cookie { get; private set; }

    public bool IsRestert { get; private set; }

    public WebViewWrapper? WebviewWrapper { get; set; }

    public bool IsEndJSBattle => !IsJSBattleStart;

    public string? BattleCookie => Cookie;

    /// <summary>Makes this repository the one handler of the host's "Battle" request.</summary>
    public void SubscribeNative() => SubscribeNativeCall(this, ZorvProjectNativeApi.Battle, OnBattleNativeRequest);

    /// <summary>
    /// Covers the screen and asks for the battle app scene, through the download scene unless the request
    /// header skips the check. A payload that does not read throws before anything changes.
    /// </summary>
    public void OnBattleNativeRequest(INativeApplication.PublishParameter parameter)
    {
        if (parameter.IsProcessing) return;
        var json = parameter.Parameter ?? "";
        BattleBootJsonData.BattleData data;
        BattleSceneArgs args;
        try
        {
            JsonUtil<BattleBootJsonData>.ReadFromString(out var boot, json);
            data = boot.data ?? throw new FormatException("the request has no \"data\" object");
            var cookie = GetNativeCookieString();
            args = new BattleSceneArgs(string.IsNullOrEmpty(cookie) ? null : cookie, BuildBattleUrl(data.battleUrl), data.isRestart);
        }
        catch (Exception e)
        {
            throw new FormatException("Error: Battle could not parse unity command json = " + json + " error = " + e.Message, e);
        }

        FadeOutForce(H("ChangeImage"));
        ChangeAppSceneFromNative(BattleStatePath, data.isTutorialQuest, args);
    }

    /// <summary>The page URL without its fragment, with "unitybattle=1" added to its query.</summary>
    public static string BuildBattleUrl(string battleUrl)
    {
        var uri = new Uri(battleUrl, UriKind.Absolute);
        // On Unix a bare "/path" reads as a file URI; a relative reference is no battle page on any machine.
        if (!battleUrl.StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase))
            throw new UriFormatException($"\"{battleUrl}\" is not an absolute URL");
        var query = uri.Query.Length == 0 ? "?" : uri.Query + "&";
        return string.Format("{0}{1}{2}", uri.GetLeftPart(UriPartial.Path), query, UnityBattleUrlParameter);
    }

    /// <summary>Keeps what the battle screen got from its app-scene parameter for the coming <see cref="StartJSBattle"/>.</summary>
    public void SetBattleBootData(string? cookie, string url, bool isRestert)
    {
        Cookie = cookie;
        Url = url;
        IsRestert = isRestert;
    }

    /// <summary>Starts the battle page in a hidden web view on the UI layer, loaded two frames later.</summary>
    public void StartJSBattle()
    {
        WebviewWrapper = WebViewWrapper.Create(GetUILayer(UILayerID.UILayer_UI), Url, UrlScheme, false, !IsRestert, 1, 1,
            OnJsMessagereceived, LoadUrlDelayFrameCount);
        battleNumber++;
        IsJSBattleStart = true;
    }

    /// <summary>Removes the battle page, covers the screen and releases the battle's assets.</summary>
    public void EndJsBattle()
    {
        IsJSBattleStart = false;
        if (WebviewWrapper is { } wrapper)
        {
            wrapper.OnMessageReceivedEvent -= OnJsMessagereceived;
            wrapper.CleanCache();
            WebViewWrapper.Delete(wrapper);
            WebviewWrapper = null;
        }
        FadeOutForce(H("ChangeImage"));
        BattleResource.UnloadAll();
    }

    public void OnJsMessagereceived(string path, IReadOnlyDictionary<string, string> args) => BattleCommandBatch.Dispatch(args);

    /// <summary>
    /// Loads an image for the running battle; nothing outside one. Failures never reach <paramref name="onSuccess"/>,
    /// nor does an image that arrives after its battle ended. The cookie goes only to the battle page's own origin.
    /// </summary>
    public void GetWebTexture(string url, Action<Texture2D> onSuccess) => GetWebTexture(url, onSuccess, null);

    /// <summary>As above; a failed load of the running battle reaches <paramref name="onFailure"/>.</summary>
    public void GetWebTexture(string url, Action<Texture2D> onSuccess, Action? onFailure)
    {
        if (!IsJSBattleStart) return;
        var battle = battleNumber;
        LoadWebTexture(url, texture =>
        {
            if (!IsJSBattleStart || battle != battleNumber) return;
            if (texture?.UnityTexture is { } image) onSuccess(image);
            else onFailure?.Invoke();
        }, IsSameOrigin(url, Url) ? Cookie : null, true, true);
    }

    /// <summary>Same scheme, host and port, compared as URLs do.</summary>
    public static bool IsSameOrigin(string url, string pageUrl) =>
        Uri.TryCreate(url, UriKind.Absolute, out var target) && Uri.TryCreate(pageUrl, UriKind.Absolute, out var page) &&
        Uri.Compare(target, page, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) == 0;
}
