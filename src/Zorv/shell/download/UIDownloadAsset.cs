/*
 * Shows download progress by polling a view model instead of being called by the downloader.
 * UpdateDownloadRate on the model stores the rate and marks it dirty; the next UpdateSystem copies
 * it to the controls and clears the mark.
 */
using System.Globalization;
using Platform.Engine.Templates;
using Platform.Engine.UI;
using Zorv.Core.Update;
using Zorv.Presentation.UI;

namespace Zorv.Shell.Download;

/// <summary>The download progress modal: a bar and a whole percentage, refreshed when the rate changed.</summary>
public class UIDownloadAsset : UIBase
{
    [SerializeField]
    private Slider? progressSlider = null;

    [SerializeField]
    private Text? progressText = null;

    public DownloadAssetViewModel DownloadAssetViewModel { get; private set; } = new();

    public override void InitializeUI()
    {
        // Each initialization makes a new model, so a reference taken earlier no longer drives
        // this modal.
        DownloadAssetViewModel = new DownloadAssetViewModel();
        SetUpdateEnable(UpdatePriority.Default, 0, true);
    }

    public override void TerminateUI()
    {
    }

    /// <summary>The percentage text of a rate: truncated, so 0.999 is "99%".</summary>
    public static string FormatRate(float downloadRate) =>
        string.Format(CultureInfo.InvariantCulture, "{0}%", (int)(downloadRate * 100f));

    protected override void UpdateSystem(float deltaTime)
    {
        base.UpdateSystem(deltaTime);
        if (!DownloadAssetViewModel.IsDirty) return;
        // The slider takes the raw fraction and the text the percentage; a control left unassigned
        // is skipped.
        if (progressSlider is not null) progressSlider.Value = DownloadAssetViewModel.DownloadRate;
        if (progressText is not null) progressText.Value = FormatRate(DownloadAssetViewModel.DownloadRate);
        DownloadAssetViewModel.SetDirty(false);
    }
}
