/*
 * Drives the acting character's highlight through one animator bool and two directly played
 * states, doing nothing when no animator is set.
 */
using Platform.Engine.Animations;
using Platform.Engine.Objects;

namespace Zorv.Game.Battle.UI;

/// <summary>The highlight of the character that is acting.</summary>
public class UIBattleCharacterAttackAnimController : Behaviour
{
    public const string IsPlaying = "isPlaying";
    public const string HideState = "attack-anim-hide";

    public Animator? animator;

    public string startStateName = "attack-anim-start-S";

    public void Init()
    {
        if (animator is null) return;
        animator.SetBool(IsPlaying, false);
        animator.Play(HideState, 0, 0f);
    }

    public void CharaAction(bool active)
    {
        if (animator is null) return;
        // Time 0 restarts the highlight even if it is already running; deactivating plays no state
        // and only clears the bool.
        if (active) animator.Play(startStateName, 0, 0f);
        animator.SetBool(IsPlaying, active);
    }
}
