namespace Zorv.Core.Config;

/// <summary>Every key of the "Config" table that the system reads; hash them with HashUtils.Create where used.</summary>
public static class ConfigKeys
{
    public const string AppSceneStateMachineSettingPath = "AppSceneStateMachineSettingPath";
    public const string InitState = "InitState";
    public const string FrameRate = "FrameRate";
    public const string RenderingIntvl = "RenderingIntvl";
    public const string DesignWidth = "DesignWidth";
    public const string DesignHeight = "DesignHeight";
    public const string DefaultCamera = "DefaultCamera";
    public const string DefaultLight = "DefaultLight";
    public const string DefaultAudioSource = "DefaultAudioSource";
    public const string SoundDirPath = "SoundDirPath";
    public const string UILayerPath = "UILayerPath";
    public const string TapEnableDistance = "TouchInput.TapEnableDistance";
    public const string FlickEnableDistance = "TouchInput.FlickEnableDistance";
    public const string BaseURL = "HTTP.BaseURL";
    public const string BaseCDNURL = "HTTP.BaseCDNURL";
    public const string IsBasicEnable = "HTTP.IsBasicEnable";
    public const string BasicUserId = "HTTP.BasicUserId";
    public const string BasicPassword = "HTTP.BasicPassword";
    public const string HttpRetryCount = "HTTP.RetryCount";
    public const string HttpRetryIntvlSeconds = "HTTP.RetryIntvlSeconds";
    public const string HttpTimeOutSeconds = "HTTP.TimeOutSeconds";

    /// <summary>Comma-separated host names that may receive the Basic credentials and the login cookie.</summary>
    public const string CredentialHosts = "HTTP.CredentialHosts";
    public const string NativeHttpRetryCount = "NativeHTTP.RetryCount";
    public const string NativeHttpRetryIntvlSeconds = "NativeHTTP.RetryIntvlSeconds";
    public const string DownloadRetryCount = "Download.RetryCount";
    public const string DownloadRetryIntvlSeconds = "Download.RetryIntvlSeconds";

    /// <summary>Seconds the app-scene control waits for an app scene's scenes before it takes the fatal-error path.</summary>
    public const string AppSceneLoadTimeOutSeconds = "AppSceneLoadTimeOutSeconds";

    /// <summary>All of them, in the order of the key table.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        AppSceneStateMachineSettingPath, InitState, FrameRate, RenderingIntvl, DesignWidth, DesignHeight, DefaultCamera,
        DefaultLight, DefaultAudioSource, SoundDirPath, UILayerPath, TapEnableDistance, FlickEnableDistance, BaseURL,
        BaseCDNURL, IsBasicEnable, BasicUserId, BasicPassword, HttpRetryCount, HttpRetryIntvlSeconds, HttpTimeOutSeconds,
        CredentialHosts, NativeHttpRetryCount, NativeHttpRetryIntvlSeconds, DownloadRetryCount, DownloadRetryIntvlSeconds,
    ];
}
