using Platform.Engine.Animations;
using Platform.Engine.Objects;

namespace Zorv.Presentation.UI;

/// <summary>The animation components a UI template may name as its player: the clip player, the animator, or a component that is a player itself.</summary>
public static class UIAnimationPlayer
{
    /// <summary>The player of a component, or null when there is none or it cannot play states.</summary>
    public static IUIAnimationPlayer? Of(Component? component) => component switch
    {
        IUIAnimationPlayer player => player,
        Animation animation => new ClipPlayer(animation),
        Animator animator => new AnimatorPlayer(animator),
        _ => null,
    };

    private sealed class ClipPlayer(Animation animation) : IUIAnimationPlayer
    {
        public void Play(string stateName) => animation.Play(stateName);

        public float GetNormalizedTime(string stateName) => animation[stateName]?.NormalizedTime ?? 1f;
    }

    private sealed class AnimatorPlayer(Animator animator) : IUIAnimationPlayer
    {
        public void Play(string stateName) => animator.Play(stateName, 0, 0f);

        public float GetNormalizedTime(string stateName)
        {
            var state = animator.GetCurrentAnimatorStateInfo(0);
            return state.IsName(stateName) ? state.NormalizedTime : 1f;
        }
    }
}
