/*
 * Fixes the vocabulary of the bridge in both directions: start-up passes these strings to
 * SendToNative and ReturnToNative, and handlers of incoming commands are subscribed by name. The
 * text is the contract with the host, so a constant's value can change only together with the
 * host's side. Being const, the values are also compiled into the assemblies that use them, which
 * must be rebuilt after a change.
 */
namespace Zorv.Shell.Bridge;

/// <summary>Names of the native commands between the client and the host, each equal to its text.</summary>
public static class NativeApi
{
    // Answers of web-view requests.
    public const string Success = "Success";
    public const string SuccessRedirect = "SuccessRedirect";
    /// <summary>
    /// ChangeAppSceneForRequest answers with this when the requested path is not in the app-scene
    /// tree, so the host gets a reply instead of waiting on a change that cannot happen.
    /// </summary>
    public const string Failed = "Failed";

    // Host-played sound.
    public const string PauseBGM = "PauseBGM";
    public const string ResumeBGM = "ResumeBGM";
    public const string PauseSE = "PauseSE";
    public const string ResumeSE = "ResumeSE";
    public const string PauseCV = "PauseCV";
    public const string ResumeCV = "ResumeCV";
    public const string PauseCVEX = "PauseCVEX";
    public const string ResumeCVEX = "ResumeCVEX";
    public const string PlaySound = "PlaySound";

    // View control.
    public const string EnableUnityInput = "EnableUnityInput";
    /// <summary>
    /// StartApplication sends this with an empty parameter for a TitleDownload start, after asking
    /// for the blank app scene.
    /// </summary>
    public const string ChangeNextViewController = "ChangeNextViewController";
    public const string DisplayUnityInputEnableButton = "DisplayUnityInputEnableButton";
    public const string HiddenUnityInputEnableButton = "HiddenUnityInputEnableButton";

    /// <summary>Holds "RemoveUnityView"; the name the host integration has always used for it.</summary>
    public const string DisplayUnityView = "RemoveUnityView";

    public const string FadeInEnd = "FadeInEnd";
    public const string ClearCache = "ClearCache";
    public const string RequestHttpGet = "RequestHttpGet";
    public const string SyncNativeSetting = "SyncNativeSetting";
    public const string GetNativeDownloadSize = "GetNativeDownloadSize";
    public const string NativeDownload = "NativeDownload";
    public const string Maintenance = "Maintenance";
    public const string RedirectNativeWebView = "RedirectNativeWebView";

    // From the host.
    public const string Reboot = "Reboot";
    /// <summary>
    /// A command name, not to be confused with AppScenePathCommon.Blank, which is the app-scene
    /// path that start-up opens.
    /// </summary>
    public const string Blank = "Blank";
    public const string SendNativeCookieInfo = "SendNativeCookieInfo";
    public const string ChangedViewController = "ChangedViewController";
    public const string Log = "Log";
    public const string PingToNative = "PingToNative";
    public const string OpenDebugLuncher = "OpenDebugLuncher";
    public const string PushBackButton = "PushBackButton";
    public const string FadeIn = "FadeIn";
    public const string FadeOut = "FadeOut";
    public const string FadeInCurrent = "FadeInCurrent";
    public const string FadeOutCurrent = "FadeOutCurrent";
    /// <summary>
    /// SendToNative returns nothing, so the outcome of a RequestHttpGet comes back as a separate
    /// command, with one name for success and one for failure.
    /// </summary>
    public const string RequestHttpGetSuccess = "RequestHttpGetSuccess";
    public const string RequestHttpGetFailed = "RequestHttpGetFailed";
    public const string GetNativeDownloadSizeSuccess = "GetNativeDownloadSizeSuccess";
    public const string GetNativeDownloadSizeFailed = "GetNativeDownloadSizeFailed";
    public const string NativeDownloadSuccess = "NativeDownloadSuccess";
    public const string NativeDownloadFailed = "NativeDownloadFailed";

    /// <summary>Kept for the host's table; never sent nor handled.</summary>
    public const string SetCookieString = "SetCookieString";
}
