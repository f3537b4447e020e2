namespace Zorv.Shell.App;

/// <summary>State paths of the shared app scenes.</summary>
public static class AppScenePathCommon
{
    public const string Notfound = "$/Root/NotFound";

    public const string AssetDownload = "$/Root/DownloadAsset";

    public const string Blank = "$/Root/Blank";
}
