using System.Numerics;

namespace Platform.Engine.Rendering;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Where the ray meets a plane (normal, point on it); false when parallel or behind the origin.</summary>
    public bool IntersectPlane(Vector3 planeNormal, Vector3 planePoint, out Vector3 hit)
    {
        var denominator = Vector3.Dot(planeNormal, Direction);
        hit = Vector3.Zero;
        if (MathF.Abs(denominator) < 1e-6f) return false;
        var distance = Vector3.Dot(planePoint - Origin, planeNormal) / denominator;
        if (distance < 0) return false;
        hit = GetPoint(distance);
        return true;
    }
}
