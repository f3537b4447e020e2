using Platform.Engine.Objects;

namespace Platform.Engine.Rendering;

/// <summary>Makes every renderer below sort as one unit, by this group's layer and order, among the other renderers.</summary>
public sealed class SortingGroup : Behaviour
{
    public string SortingLayerName { get; set; } = SortingLayers.Default;
    public int SortingOrder { get; set; }
}
