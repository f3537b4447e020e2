/*
 * Drives the tap-to-next overlay through one animator and forwards taps to the callback given to
 * Init. Init comes first and also plays the hide state; Show then brings the overlay in. Without
 * an animator the animation calls do nothing, but taps still reach the callback.
 */
using Platform.Engine.Animations;
using Platform.Engine.Objects;
using Platform.Engine.Templates;

namespace Zorv.Game.Battle.View;

/// <summary>The overlay at a replay's end: a tap anywhere goes on.</summary>
public sealed class UIBattleViewTapToNextPanel : Behaviour
{
    public const string IsPlaying = "isPlaying";
    public const string InState = "tap-to-next-in";
    public const string HideState = "tap-to-next-hide";

    [SerializeField] private Animator? animator = null;

    private Action? _onClickTapToNext;

    public Animator? Animator => animator;

    public void Init(Action? onClickTapToNext)
    {
        _onClickTapToNext = onClickTapToNext;
        Init();
    }

    public void Init() => animator?.Play(HideState, 0, 0);

    public void Show()
    {
        if (animator is null) return;
        animator.Enabled = true;
        animator.SetBool(IsPlaying, true);
        animator.Play(InState, 0, 0);
    }

    /// <summary>
    /// Only clears the flag Show set; unlike Init, it plays no state itself.
    /// </summary>
    public void Hide() => animator?.SetBool(IsPlaying, false);

    [Callable]
    public void OnClickTapToNext() => _onClickTapToNext?.Invoke();
}
