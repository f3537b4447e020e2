using Platform.Engine.Objects;
using Platform.Engine.Templates;

namespace Platform.Engine.Rendering;

/// <summary>Makes every renderer below sort as one unit, by this group's layer and order, among the other renderers.</summary>
public sealed class SortingGroup : Behaviour
{
    [field: SerializeField]
    public string SortingLayerName { get; set; } = SortingLayers.Default;
    [field: SerializeField]
    public int SortingOrder { get; set; }
}
