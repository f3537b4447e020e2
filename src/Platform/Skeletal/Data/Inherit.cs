namespace Platform.Skeletal;

/// <summary>Which parts of the parent's world transform a bone inherits.</summary>
public enum Inherit
{
    /// <summary>Translation, rotation, scale, shear and reflection.</summary>
    Normal,
    /// <summary>Position only; rotation and scale are the bone's own (times the skeleton's scale).</summary>
    OnlyTranslation,
    /// <summary>Position and the parent's axis lengths; no rotation and no reflection.</summary>
    NoRotationOrReflection,
    /// <summary>Position, rotation and reflection; no scale.</summary>
    NoScale,
    /// <summary>Position and rotation; no scale and no reflection.</summary>
    NoScaleOrReflection,
}
