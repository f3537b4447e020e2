using Platform.Engine.Animations;
using Platform.Engine.Objects;

namespace Zorv.Game.Widgets;

/// <summary>The download page's animator: started at its first state, driven by the download rate.</summary>
public sealed class UIDownloadAssetPageAnimation : Behaviour
{
    /// <summary>The animator's float parameter that follows the download rate.</summary>
    public const string DownloadProgress = "download_progress";

    public const string AnimatorStartState = "download-asset-anim-0";

    public Animator? animator;
}
