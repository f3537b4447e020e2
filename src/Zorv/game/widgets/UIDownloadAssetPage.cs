using Zorv.Shell.Download;

namespace Zorv.Game.Widgets;

/// <summary>The game's download page: the progress modal with an animation that follows the download rate.</summary>
public sealed class UIDownloadAssetPage : UIDownloadAsset
{
    public UIDownloadAssetPageAnimation? pageAnimation;

    public override void InitializeUI()
    {
        base.InitializeUI();
        pageAnimation?.animator?.Play(UIDownloadAssetPageAnimation.AnimatorStartState, 0, 0f);
    }

    // Before the base update, which clears the mark.
    protected override void UpdateSystem(float deltaTime)
    {
        if (DownloadAssetViewModel.IsDirty)
            pageAnimation?.animator?.SetFloat(UIDownloadAssetPageAnimation.DownloadProgress, DownloadAssetViewModel.DownloadRate);
        base.UpdateSystem(deltaTime);
    }
}
