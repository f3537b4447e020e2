using Platform.Engine.Objects;

namespace Zorv.Game.Battle.UI;

/// <summary>
/// A UI component that redraws itself from its stored values once, in the frame after they were marked changed
/// (<see cref="OnValidate"/>), so several changes in one frame cost one redraw.
/// </summary>
public abstract class UICustomMonoBehaviour : Behaviour
{
    private bool _isDirty;

    /// <summary>Whether a redraw is due at the end of this frame's updates.</summary>
    public bool IsDirty => _isDirty;

    /// <summary>Redraws from the stored values.</summary>
    public virtual void OnLateValidate()
    {
    }

    /// <summary>Marks the stored values changed (what an authoring tool calls after editing them).</summary>
    public void OnValidate() => _isDirty = true;

    protected override void LateUpdate()
    {
        if (!_isDirty) return;
        _isDirty = false;
        OnLateValidate();
    }
}
