using System.Numerics;

namespace Platform.Engine.Particles;

public enum ParticleShapeKind
{
    /// <summary>From the origin in any direction of the XY plane.</summary>
    Point,
    /// <summary>From anywhere on a disc of <see cref="ParticleShape.Radius"/> in the XY plane, outwards.</summary>
    Circle,
    /// <summary>From a line of <see cref="ParticleShape.Radius"/> either side of the origin on X, up +Y within <see cref="ParticleShape.Angle"/> degrees.</summary>
    Cone,
}

/// <summary>Where particles start and which way they go, in the system's local space.</summary>
[Serializable]
public sealed class ParticleShape
{
    public ParticleShapeKind Kind = ParticleShapeKind.Cone;
    public float Radius = 1;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float Angle = 25;

    internal void Sample(ref ParticleRandom random, out Vector3 position, out Vector3 direction)
    {
        switch (Kind)
        {
            case ParticleShapeKind.Circle:
            {
                var a = random.NextFloat() * MathF.Tau;
                var r = Radius * MathF.Sqrt(random.NextFloat());
                direction = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                position = direction * r;
                break;
            }
            case ParticleShapeKind.Cone:
            {
                position = new Vector3(Radius * (random.NextFloat() * 2 - 1), 0, 0);
                var a = (random.NextFloat() * 2 - 1) * Angle * (MathF.PI / 180);
                direction = new Vector3(MathF.Sin(a), MathF.Cos(a), 0);
                break;
            }
            default:
            {
                var a = random.NextFloat() * MathF.Tau;
                position = Vector3.Zero;
                direction = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                break;
            }
        }
    }
}
