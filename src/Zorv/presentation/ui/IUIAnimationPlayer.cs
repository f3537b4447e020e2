namespace Zorv.Presentation.UI;

/// <summary>What a UI needs of an animation component: play a named state and read how far that state has run.</summary>
public interface IUIAnimationPlayer
{
    void Play(string stateName);

    /// <summary>0 at the state's start, 1 or more from its end; a state that is no longer playing reads as ended.</summary>
    float GetNormalizedTime(string stateName);
}
