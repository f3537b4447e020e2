using System.Text.Json.Serialization;

namespace Zorv.Data.SaveFile;

/// <summary>A save entity; <see cref="Version"/> is stamped by the save-file service from the "SveFileVersion" table.</summary>
public abstract class SaveFileEntityBase
{
    [JsonPropertyOrder(-1)]
    public int Version { get; set; }
}

/// <summary>The application state flags, saved as "ApplicationState".</summary>
public sealed class ApplicationStateSaveData : SaveFileEntityBase
{
    public bool IsAllDownloadSuccessOnce { get; set; }
}

/// <summary>The asset version last brought up to date, saved as "DownloadAssetVersion".</summary>
public sealed class DownloadAssetVersionSaveData : SaveFileEntityBase
{
    public string? DownloadAssetVersion { get; set; }
}

public static class ZorvComSaveFileName
{
    public const string DownloadAssetVersion = "DownloadAssetVersion";
    public const string ApplicationState = "ApplicationState";
}
