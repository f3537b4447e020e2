using System.Reflection;

namespace Platform.Engine.Rendering.Volumes;

/// <summary>
/// A set of post-processing parameters carried by a <see cref="VolumeProfile"/>. Its parameters are its public
/// read-only properties of a <see cref="VolumeParameter"/> type, in declaration order.
/// </summary>
public abstract class VolumeComponent
{
    private VolumeParameter[]? _parameters;

    /// <summary>An inactive component takes no part in blending.</summary>
    public bool Active { get; set; } = true;

    public IReadOnlyList<VolumeParameter> Parameters => _parameters ??= GetType()
        .GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Where(p => typeof(VolumeParameter).IsAssignableFrom(p.PropertyType))
        .OrderBy(p => p.MetadataToken)
        .Select(p => (VolumeParameter)p.GetValue(this)!)
        .ToArray();

    public void SetAllOverridesTo(bool state)
    {
        foreach (var parameter in Parameters) parameter.OverrideState = state;
    }
}
