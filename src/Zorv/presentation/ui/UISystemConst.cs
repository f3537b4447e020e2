namespace Zorv.Presentation.UI;

public static class UISystemConst
{
    /// <summary>The download-progress modal that the asset downloader creates.</summary>
    public const string DonwloadAssetAddress = "UI/DownloadAsset/UIDownloadAsset.prefab";
}
