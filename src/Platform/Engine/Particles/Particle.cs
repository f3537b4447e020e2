using System.Numerics;

namespace Platform.Engine.Particles;

/// <summary>One live particle, in the system's local space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Degrees about the view axis.</summary>
    public float Rotation;

    public float Size;
    public Color StartColor;

    /// <summary>Seconds since birth.</summary>
    public float Age;

    public float Lifetime;

    /// <summary>Age over lifetime, 0 to 1.</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0, 1) : 1;
}
