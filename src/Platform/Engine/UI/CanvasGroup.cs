using Platform.Engine.Objects;
using Platform.Engine.Templates;

namespace Platform.Engine.UI;

/// <summary>Alpha, interactability and raycast blocking for a whole subtree; groups multiply down unless one ignores its parents.</summary>
public sealed class CanvasGroup : Behaviour
{
    [field: SerializeField]
    public float Alpha { get; set; } = 1f;
    [field: SerializeField]
    public bool Interactable { get; set; } = true;
    /// <summary>False makes the graphics below invisible to pointer raycasts.</summary>
    [field: SerializeField]
    public bool BlocksRaycasts { get; set; } = true;
    [field: SerializeField]
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether every enabled group above (and on) an object allows interaction and raycasts.</summary>
    public static (bool Interactable, bool BlocksRaycasts) Resolve(Transform transform)
    {
        bool interactable = true, blocks = true;
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.EngineObject.GetComponent<CanvasGroup>() is not { IsActiveAndEnabled: true } group) continue;
            interactable &= group.Interactable;
            blocks &= group.BlocksRaycasts;
            if (group.IgnoreParentGroups) break;
        }
        return (interactable, blocks);
    }
}
