using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Templates;

namespace Platform.Engine.Rendering;

/// <summary>
/// Draws something in the world. Renderers of a camera draw back to front by sorting layer, then sorting order
/// (a <see cref="SortingGroup"/> above sorts its renderers as one unit), then distance from the camera.
/// </summary>
public abstract class Renderer : Behaviour
{
    // A copy, so that a block changed after it was set changes nothing until it is set again.
    private MaterialPropertyBlock? _properties;

    [field: SerializeField]
    public string SortingLayerName { get; set; } = SortingLayers.Default;
    [field: SerializeField]
    public int SortingOrder { get; set; }
    /// <summary>Null draws with the default shader.</summary>
    [field: SerializeField]
    public Material? Material { get; set; }

    /// <summary>
    /// Replaces the values this renderer draws with over its material's properties of the same names (a copy of
    /// the block's); null or an empty block removes them.
    /// </summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties is null) _properties?.Clear();
        else (_properties ??= new MaterialPropertyBlock()).CopyFrom(properties);
    }

    /// <summary>Fills <paramref name="destination"/> with this renderer's values (empty when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (_properties is null) destination.Clear();
        else destination.CopyFrom(_properties);
    }

    public bool HasPropertyBlock() => _properties is { IsEmpty: false };

    /// <summary>Draws with the camera of <paramref name="context"/>.</summary>
    protected internal abstract void Draw(DrawContext context);

    /// <summary>The draw state for a material of this renderer, with the renderer's property block over it.</summary>
    protected DrawCall DrawState(DrawContext context, Material? material, BlendMode blend) => context.State(material, blend, _properties);

    protected override void OnEnable() => PresentationSystem.Of(World).Register(this);

    protected override void OnDisable() => PresentationSystem.Of(World).Unregister(this);
}
