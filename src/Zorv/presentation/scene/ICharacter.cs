using Zorv.Core.Repository;

namespace Zorv.Presentation.Scene;

/// <summary>A character made by the character service, with a simple animation-state player.</summary>
public interface ICharacter : ISceneObject
{
    void InitializeCharacter();

    void TerminateCharacter();

    /// <summary>
    /// Cross-fades to the state over <paramref name="interp"/> seconds (restarting it when it is already current).
    /// <paramref name="onAnimationEnd"/> runs once: when the state reaches its end, or when a newer request
    /// replaces it; at once when the character has no animation player.
    /// </summary>
    void AnimationPlay(string stateName, float interp, Action? onAnimationEnd);
}
