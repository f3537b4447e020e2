using System.Numerics;
using Platform.Engine.Rendering.Volumes;

namespace Zorv.Presentation.Scene;

/// <summary>The radial blur's volume parameters. Unset, strength and sample count are 0 and the blur does nothing.</summary>
public sealed class RadialBlur : VolumeComponent
{
    /// <summary>The centre in texture coordinates of the picture (0.5, 0.5 is the middle).</summary>
    public Vector2Parameter Center { get; } = new(Vector2.Zero);

    public ClampedFloatParameter Strength { get; } = new(0, 1, 10);

    public ClampedIntParameter SampleCount { get; } = new(0, 1, 32);

    public bool IsTileCompatible => false;

    public bool IsActive() => Strength.Value > 0 && SampleCount.Value > 0;
}
