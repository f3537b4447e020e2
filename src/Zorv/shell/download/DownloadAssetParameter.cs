namespace Zorv.Shell.Download;

/// <summary>What the download app scene does.</summary>
public enum UIDonwloadExecType
{
    /// <summary>Full download for the host's "DownloadAsset" request, answered to the host.</summary>
    All = 0,

    /// <summary>Full download before the target app scene.</summary>
    PreAppScene = 1,

    /// <summary>Silent "preload" download before the target app scene, during the tutorial.</summary>
    PreAppSceneOnTutorial = 2,
}

/// <summary>The app-scene parameter of "$/Root/DownloadAsset": what to download and where to go afterwards.</summary>
public sealed class DownloadAssetParameter
{
    public DownloadAssetParameter(UIDonwloadExecType downloadExecType)
    {
        DownloadExecType = downloadExecType;
    }

    public DownloadAssetParameter(UIDonwloadExecType downloadExecType, string appScenePath, object? appSceneParameter, bool isTutorial)
    {
        DownloadExecType = downloadExecType;
        AppScenePath = appScenePath;
        AppSceneParameter = appSceneParameter;
        IsTutorial = isTutorial;
    }

    public UIDonwloadExecType DownloadExecType { get; }

    /// <summary>State path of the target app scene.</summary>
    public string? AppScenePath { get; }

    /// <summary>The target app scene's own parameter.</summary>
    public object? AppSceneParameter { get; }

    public bool IsTutorial { get; }
}
