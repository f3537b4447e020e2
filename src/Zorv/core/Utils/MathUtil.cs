using System.Numerics;

namespace Zorv.Core.Utils;

public static class MathUtil
{
    /// <summary>True when a and b are at most <paramref name="magnitude"/> apart.</summary>
    public static bool InDistance(Vector3 a, Vector3 b, float magnitude) => Vector3.DistanceSquared(a, b) <= magnitude * magnitude;
}
