namespace Zorv.Shell.Download;

/// <summary>
/// Brings the client's content up to date: asset version, remote catalog, the host's own part and the missing
/// bundles, with one result per started download. A call while a download runs is ignored and gets no result.
/// </summary>
public interface IAddressableDownloader
{
    enum DownlaodType
    {
        All = 0,
        PreDonwloadAsset = 1,
        SpecifyAddress = 2,
    }

    enum ResultCode
    {
        Success = 0,
        RequireReboot = 1,
        Failed = 2,
        Maintenance = 3,
    }

    void Download(DownlaodType type, Action<ResultCode> callBack, bool isSilent, List<string>? addressList);

    void DownloadAll(Action<ResultCode> callBack, bool isSilent);

    void DownloadPreDownloadAsset(Action<ResultCode> callBack, bool isSilent);

    void DownloadSpecifyAddressDownloadAsset(List<string> addressList, Action<ResultCode> callBack, bool isSilent);

    /// <summary>Asks the host for its part's size; the reply (null and MB, or the host's error and -1) goes to the action.</summary>
    void GetNativeDwonalodSize(Action<string?, int> resultAction);

    /// <summary>Asks the host to download its part; the reply (null, or the host's error) goes to the action.</summary>
    void NativeDwonalod(Action<string?> resultAction);
}
