using Platform.Engine.Rendering.Volumes;

namespace Zorv.Presentation.Scene;

/// <summary>The fast blur's volume parameters. Unset, the strength is 0 and the blur does nothing.</summary>
public sealed class FastBlur : VolumeComponent
{
    /// <summary>Blits per frame (1 and 2 make two).</summary>
    public ClampedIntParameter Strength { get; } = new(0, 1, 10);

    /// <summary>Each side of the working pictures is divided by 2 to this power.</summary>
    public ClampedIntParameter Downsample { get; } = new(0, 0, 5);

    public bool IsTileCompatible => false;

    public bool IsActive() => Strength.Value > 0;
}
