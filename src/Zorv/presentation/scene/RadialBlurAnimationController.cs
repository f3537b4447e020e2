/*
 * Pushes the serialized values into the profile's RadialBlur on each Update, so values written to
 * that component elsewhere are overwritten at the next one. The component is looked up until it is
 * found and then kept in a field.
 */
using System.Numerics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering.Volumes;
using Platform.Engine.Templates;

namespace Zorv.Presentation.Scene;

/// <summary>Copies animatable values into the radial blur of a volume's profile every frame, so that clips can drive it.</summary>
public sealed class RadialBlurAnimationController : Behaviour
{
    private RadialBlur? _radialBlur;

    [field: SerializeField]
    public Volume? VolumeComponent { get; set; }

    [field: SerializeField]
    public bool IsBlurActive { get; set; }

    /// <summary>
    /// The defaults of 1 for strength and sample count satisfy RadialBlur.IsActive, which needs
    /// both above 0.
    /// </summary>
    [field: SerializeField]
    public float Strength { get; set; } = 1;

    [field: SerializeField]
    public int SampleCount { get; set; } = 1;

    [field: SerializeField]
    public Vector2 Center { get; set; }

    protected override void Update()
    {
        if (VolumeComponent is null) return;
        // Once found, the component is kept, so a later change of VolumeComponent does not
        // redirect the writes.
        if (_radialBlur is null && VolumeComponent.Profile.TryGet<RadialBlur>(out var found)) _radialBlur = found;
        if (_radialBlur is null) return;
        _radialBlur.Active = IsBlurActive;
        _radialBlur.Strength.Value = Strength;
        _radialBlur.SampleCount.Value = SampleCount;
        _radialBlur.Center.Value = Center;
    }
}
