using Platform.Engine.Animations;
using Platform.Engine.Objects;

namespace Zorv.Game.Battle.UI;

/// <summary>The mark of a character set to use its special blow when its CP is full.</summary>
public class UIBattleCharacterSpecialBlowPanel : Behaviour
{
    public const string IsPlaying = "isPlaying";
    public const string InState = "special-blow-in";
    public const string HideState = "special-blow-hide";

    public Animator? animator;

    public void Init()
    {
        if (animator is null) return;
        animator.SetBool(IsPlaying, false);
        animator.Play(HideState, 0, 0f);
    }

    /// <summary>Enabling shows the mark; enabling it again, like disabling, takes it away.</summary>
    public void CharaSetCpSetting(bool enable)
    {
        if (animator is null) return;
        if (enable && !animator.GetBool(IsPlaying))
        {
            animator.SetBool(IsPlaying, true);
            animator.Play(InState, 0, 0f);
        }
        else
        {
            animator.SetBool(IsPlaying, false);
        }
    }
}
