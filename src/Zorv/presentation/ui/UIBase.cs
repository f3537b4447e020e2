using Platform.Engine.Objects;
using Platform.Engine.Templates;
using Zorv.Core.Hash;
using Zorv.Core.Objects;
using Zorv.Core.Update;

namespace Zorv.Presentation.UI;

/// <summary>
/// Base of every framework UI: its handle and address, the two UI hooks, and <see cref="AnimationPlay"/>, which
/// plays a named state on the template's animation player and calls back once that state has run to its end.
/// </summary>
public abstract class UIBase : ZorvMonobehaviour, IUI
{
    [SerializeField]
    private Behaviour? animationPlayer = null;

    private IUIAnimationPlayer? _player;

    public Handle Handle { get; set; } = new(Handle.Invalid);

    public string Address { get; set; } = "";

    /// <summary>The template's animation player; null when the template names none.</summary>
    public IUIAnimationPlayer? AnimationPlayer => _player ??= UIAnimationPlayer.Of(animationPlayer);

    /// <summary>The end callback of the last <see cref="AnimationPlay"/> that has not run yet.</summary>
    public Action? OnAnimationEnd { get; private set; }

    public string CurrentAnimationState { get; private set; } = "";

    protected override void Initialize()
    {
    }

    protected override void Terminate()
    {
    }

    public abstract void InitializeUI();

    public abstract void TerminateUI();

    /// <summary>
    /// Plays a state; <paramref name="onAnimationEnd"/> runs once it has ended. A callback still pending from an
    /// earlier play runs first, before the new state starts. Without a player the callback runs at once.
    /// </summary>
    public void AnimationPlay(string stateName, Action? onAnimationEnd)
    {
        if (AnimationPlayer is not { } player)
        {
            onAnimationEnd?.Invoke();
            return;
        }
        if (onAnimationEnd is not null) SetUpdateEnable(UpdatePriority.View, 0, true);
        // Cleared before it runs, so a callback that plays again on this UI does not find itself pending.
        if (OnAnimationEnd is { } pending)
        {
            OnAnimationEnd = null;
            pending();
        }
        OnAnimationEnd = onAnimationEnd;
        CurrentAnimationState = stateName;
        player.Play(stateName);
    }

    protected override void UpdateSystem(float deltaTime)
    {
        base.UpdateSystem(deltaTime);
        if (OnAnimationEnd is not { } pending || AnimationPlayer is not { } player) return;
        if (player.GetNormalizedTime(CurrentAnimationState) < 1f) return;
        OnAnimationEnd = null;
        pending();
    }
}
