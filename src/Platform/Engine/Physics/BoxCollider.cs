using System.Numerics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;

namespace Platform.Engine.Physics;

/// <summary>An axis-aligned box in the object's local space that <see cref="PhysicsWorld.Raycast"/> can hit while it is enabled.</summary>
public sealed class BoxCollider : Behaviour
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    protected override void OnEnable() => PhysicsWorld.Of(World).Add(this);

    protected override void OnDisable() => PhysicsWorld.Of(World).Remove(this);

    /// <summary>The distance along the ray to the box, when the ray meets it in front of its origin.</summary>
    internal bool Intersect(Ray ray, out float distance)
    {
        // In local space the box is axis-aligned; the slab test there is exact for rotated and scaled objects.
        var toLocal = Transform.WorldToLocalMatrix;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        var min = Center - Size / 2;
        var max = Center + Size / 2;
        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var (o, d, lo, hi) = (origin[axis], direction[axis], min[axis], max[axis]);
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi)
                {
                    distance = 0;
                    return false;
                }
                continue;
            }
            var t0 = (lo - o) / d;
            var t1 = (hi - o) / d;
            if (t0 > t1) (t0, t1) = (t1, t0);
            near = MathF.Max(near, t0);
            far = MathF.Min(far, t1);
        }
        var t = near >= 0 ? near : far;
        // Local parameters equal world ones: the direction was carried over unnormalised.
        distance = t;
        return near <= far && t >= 0;
    }
}
