/*
 * Keeps the developer's launcher choices in PlayerPrefs and applies the log switch. LoadInputValue
 * copies the stored values into the properties, and SaveInputValue writes the whole set back, then
 * calls UpdateFlagEffect. Because a save writes every property, load first: a save before that
 * replaces stored choices with the properties' initial values. UpdateFlagEffect turns IsEnableLog
 * into an event, and into either a console set-up or a cleared tag set.
 */
using Platform.Engine.Prefs;
using Zorv.Core.Events;
using Zorv.Core.Services;
using Zorv.Debug.Logging;
using EngineLogging = Platform.Engine.Logging.Log;

namespace Zorv.Debug.Launcher;

public sealed partial class DebugLauncherWindow
{
    public const string DefaultAssetVersion = "1.0.0.0";

    /// <summary>
    /// These keys name the stored values, so renaming one loses the developer's earlier choice and
    /// the next load takes the default instead.
    /// </summary>
    private const string IsUseUnityApiKey = "IsUseUnityApi";
    private const string IsUseInputAssetVersionKey = "IsUseInputAssetVersion";
    private const string IsUseInputAppVersionKey = "IsUseInputAppVersion";
    private const string IsEnableLogKey = "IsEnableLog";
    private const string IsSkipDownloadKey = "IsSkipDownload";
    private const string IsSkipSoundKey = "IsSkipSound";
    private const string IsMaintenanceKey = "IsMaintenance";
    private const string InitAppStateKey = "InitAppState";
    private const string AssetVersionKey = "AssetVersion";
    private const string AppVersionKey = "AppVersion";

    public bool IsUseUnityApi { get; set; }
    public bool IsSkipDownload { get; set; }
    public bool IsSkipSound { get; set; }
    public string? InitAppState { get; set; }
    public string AssetVersion { get; set; } = DefaultAssetVersion;
    public string AppVersion { get; set; } = "";
    public bool IsUseInputAssetVersion { get; set; }
    public bool IsUseInputAppVersion { get; set; }
    public bool IsMaintenance { get; set; }
    public bool IsEnableLog { get; set; }

    /// <summary>Why the last save failed; null after a good one. The window shows it.</summary>
    public string? SaveError { get; private set; }

    public void SetEnableLog(bool isEnable)
    {
        IsEnableLog = isEnable;
        SaveInputValue();
    }

    public void SetSkipDownload()
    {
        IsSkipDownload = true;
        SaveInputValue();
    }

    public void LoadInputValue(bool isUpdate)
    {
        IsUseUnityApi = Flag(IsUseUnityApiKey, 0);
        IsUseInputAssetVersion = Flag(IsUseInputAssetVersionKey, 0);
        IsUseInputAppVersion = Flag(IsUseInputAppVersionKey, 0);
        // The one flag that defaults to 1: with nothing stored, a load turns logging on, although
        // the property itself starts false.
        IsEnableLog = Flag(IsEnableLogKey, 1);
        IsSkipDownload = Flag(IsSkipDownloadKey, 0);
        IsSkipSound = Flag(IsSkipSoundKey, 0);
        IsMaintenance = Flag(IsMaintenanceKey, 0);
        // Null means no state was chosen and is told apart from a stored empty string by the key's
        // presence; SaveInputValue deletes the key for null to keep that distinction.
        InitAppState = PlayerPrefs.HasKey(InitAppStateKey) ? PlayerPrefs.GetString(InitAppStateKey) : null;
        AssetVersion = PlayerPrefs.GetString(AssetVersionKey, DefaultAssetVersion);
        // The application version is only a fallback. Once a save has stored AppVersion, that
        // stored text wins, even after the application version changes.
        AppVersion = PlayerPrefs.GetString(AppVersionKey, ApplicationVersion);
        // With false the flags are read but not acted on; the launcher's start-up loads do this
        // and leave the effect to the project-initialized event.
        if (isUpdate) UpdateFlagEffect();
    }

    /// <summary>Writes every value; a store that cannot save keeps the values in memory and says why, in the log and in the window.</summary>
    public void SaveInputValue()
    {
        SetFlag(IsUseUnityApiKey, IsUseUnityApi);
        SetFlag(IsUseInputAssetVersionKey, IsUseInputAssetVersion);
        SetFlag(IsUseInputAppVersionKey, IsUseInputAppVersion);
        SetFlag(IsEnableLogKey, IsEnableLog);
        SetFlag(IsSkipDownloadKey, IsSkipDownload);
        SetFlag(IsSkipSoundKey, IsSkipSound);
        SetFlag(IsMaintenanceKey, IsMaintenance);
        if (InitAppState is null) PlayerPrefs.DeleteKey(InitAppStateKey);
        else PlayerPrefs.SetString(InitAppStateKey, InitAppState);
        PlayerPrefs.SetString(AssetVersionKey, AssetVersion);
        PlayerPrefs.SetString(AppVersionKey, AppVersion);
        // Only I/O and access failures are absorbed here. Any other exception leaves the method
        // before the flag effect is applied.
        try
        {
            PlayerPrefs.Save();
            SaveError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveError = $"developer settings not saved: {e.Message}";
            EngineLogging.Error(SaveError);
        }
        // Runs after a failed save too, since the new values still hold in memory for this
        // session.
        UpdateFlagEffect();
    }

    private void UpdateFlagEffect()
    {
        var events = SL<IEventDispatcher>();
        if (IsEnableLog)
        {
            events?.Publish(new EventParameter(EnableLogEvent).AddAttribute(EventAtt));
            Platform.Engine.Rendering.PresentationSystem.Current.DevConsole.Setup();
            IsDebugConsoleSetUp = true;
            return;
        }
        // With no tag left, DebugLog still passes its default tag. The console is not taken down,
        // and IsDebugConsoleSetUp keeps its value.
        DebugLog.ClearEnableTag();
        events?.Publish(new EventParameter(DisableLogEvent).AddAttribute(EventAtt));
    }

    /// <summary>
    /// Only a stored 1 counts as true; 0, 2 or -1 all read as false.
    /// </summary>
    private static bool Flag(string key, int defaultValue) => PlayerPrefs.GetInt(key, defaultValue) == 1;

    private static void SetFlag(string key, bool value) => PlayerPrefs.SetInt(key, value ? 1 : 0);
}
