using Zorv.Core.Domain;

namespace Zorv.Shell.Download;

/// <summary>The fraction of the running download that the progress modal shows.</summary>
public sealed class DownloadAssetViewModel : ViewModelBase
{
    public float DownloadRate { get; private set; }

    public void UpdateDownloadRate(float downloadRate)
    {
        DownloadRate = downloadRate;
        SetDirty(true);
    }
}
