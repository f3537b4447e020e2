using Platform.Engine.Objects;
using Platform.Engine.Templates;

namespace Platform.Engine.UI;

/// <summary>A control that can be switched off (<see cref="Interactable"/>) or by a canvas group above it.</summary>
public abstract class Selectable : Behaviour
{
    [field: SerializeField]
    public bool Interactable { get; set; } = true;
    /// <summary>The graphic that shows the control (its raycast target).</summary>
    [field: SerializeField]
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Enabled, interactable, and every canvas group above allows interaction.</summary>
    public bool IsInteractable() => IsActiveAndEnabled && Interactable && CanvasGroup.Resolve(Transform).Interactable;

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();
}
