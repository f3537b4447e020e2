namespace Zorv.Shell.App;

public sealed partial class ZorvApplication
{
    /// <summary>How a start chooses its first app scene.</summary>
    public enum StartKind
    {
        /// <summary>The app scene named by config "InitState", then "EnableUnityInput".</summary>
        InitState = 0,

        /// <summary>"$/Root/Blank", then "ChangeNextViewController".</summary>
        TitleDownload = 1,

        /// <summary>Restores the pending web-view request, then opens the stored app scene.</summary>
        PreAllAppSceneState = 2,

        /// <summary>"$/Root/Blank", restores the busy flag and answers the pending request "Success".</summary>
        DownloadAssetAppSceneStateReboot = 3,
    }
}
