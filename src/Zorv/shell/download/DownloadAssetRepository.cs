/*
 * Turns the host's "DownloadAsset" request into a change to the download app scene, asking for the
 * job whose result is answered to the host. SubscribeNative has to run before a request can arrive
 * here.
 */
using Zorv.Core.Domain;
using Zorv.Game;
using Zorv.Shell.App;
using Zorv.Shell.Bridge;

namespace Zorv.Shell.Download;

/// <summary>Opens the download app scene for the host's own "DownloadAsset" request.</summary>
public sealed class DownloadAssetRepository : RepositoryBase<DownloadAssetRepository>, IDownloadAssetRepository
{
    public void SubscribeNative() => SubscribeNativeCall(this, ZorvProjectNativeApi.DownloadAsset, OnGachaEffectNativeRequest);

    private void OnGachaEffectNativeRequest(INativeApplication.PublishParameter parameter)
    {
        // A request already flagged as processing is dropped, with no scene change.
        if (parameter.IsProcessing) return;
        SL<IApplication>()!.ChangeAppSceneForRequest(AppScenePathCommon.AssetDownload, new DownloadAssetParameter(UIDonwloadExecType.All));
    }
}

public static class DownloadAssetRepositoryFactory
{
    public static IDownloadAssetRepository Create() => DownloadAssetRepository.Instance;
}
