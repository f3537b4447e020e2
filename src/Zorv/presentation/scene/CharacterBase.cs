using Platform.Engine.Animations;
using Platform.Engine.Logging;
using Zorv.Core.Hash;
using Zorv.Core.Objects;
using Zorv.Core.Update;

namespace Zorv.Presentation.Scene;

/// <summary>The component every character template carries; the character service keeps it under a handle.</summary>
public abstract class CharacterBase : ZorvMonobehaviour, ICharacter
{
    /// <summary>The animation-state player, set in authoring data.</summary>
    public Animation? animationPlayer;

    private AnimationState? _playing;

    public Handle Handle { get; set; }

    public string Address { get; set; } = "";

    public Animation? AnimationPlayer => animationPlayer;

    /// <summary>The end callback still waiting for its state to end.</summary>
    public Action? OnAnimationEnd { get; private set; }

    public string? CurrentAnimationState { get; private set; }

    protected sealed override void Initialize()
    {
    }

    protected sealed override void Terminate()
    {
    }

    public abstract void InitializeCharacter();

    public abstract void TerminateCharacter();

    public void AnimationPlay(string stateName, float interp, Action? onAnimationEnd)
    {
        if (AnimationPlayer is not { } player)
        {
            onAnimationEnd?.Invoke();
            return;
        }
        if (onAnimationEnd is not null) SetUpdateEnable(UpdatePriority.View, 0, true);
        // The earlier request's animation no longer plays, so its caller is not kept waiting.
        var replaced = OnAnimationEnd;
        OnAnimationEnd = null;
        replaced?.Invoke();
        OnAnimationEnd = onAnimationEnd;
        var isCurrent = CurrentAnimationState == stateName;
        CurrentAnimationState = stateName;
        // A restart plays on a fresh copy of the state; its time is the one that says when the state ends.
        _playing = isCurrent ? player.CrossFadeQueued(stateName, interp, QueueMode.PlayNow) : player.CrossFade(stateName, interp) ? player[stateName] : null;
        if (_playing is not null) return;
        // A state the player lacks never ends, so its caller is not kept waiting for it.
        Log.Warning($"character \"{Address}\" has no animation state \"{stateName}\"");
        OnAnimationEnd = null;
        onAnimationEnd?.Invoke();
    }

    protected override void UpdateSystem(float deltaTime)
    {
        base.UpdateSystem(deltaTime);
        if (OnAnimationEnd is null || _playing is not { NormalizedTime: >= 1f }) return;
        var callback = OnAnimationEnd;
        OnAnimationEnd = null;
        callback();
    }
}
