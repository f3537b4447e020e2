using Platform.Engine.Objects;
using Platform.Engine.Templates;

namespace Platform.Engine.Rendering;

/// <summary>
/// Draws something in the world. Renderers of a camera draw back to front by sorting layer, then sorting order
/// (a <see cref="SortingGroup"/> above sorts its renderers as one unit), then distance from the camera.
/// </summary>
public abstract class Renderer : Behaviour
{
    [field: SerializeField]
    public string SortingLayerName { get; set; } = SortingLayers.Default;
    [field: SerializeField]
    public int SortingOrder { get; set; }
    /// <summary>Null draws with the default shader.</summary>
    [field: SerializeField]
    public Material? Material { get; set; }

    /// <summary>Draws with the camera of <paramref name="context"/>; quads go through its batcher.</summary>
    protected internal abstract void Draw(DrawContext context);

    protected override void OnEnable() => PresentationSystem.Of(World).Register(this);

    protected override void OnDisable() => PresentationSystem.Of(World).Unregister(this);
}
