namespace Zorv.Shell.Download;

public interface IDownloadAssetRepository
{
    /// <summary>Takes the host's "DownloadAsset" request; made again at every start, as the bridge forgets at reboot.</summary>
    void SubscribeNative();
}
