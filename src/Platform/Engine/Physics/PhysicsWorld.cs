using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Engine.Rendering;

namespace Platform.Engine.Physics;

/// <summary>What a ray met: the collider, the point and the distance from the ray's origin.</summary>
public readonly record struct RaycastHit(BoxCollider Collider, Vector3 Point, float Distance)
{
    public Objects.Transform Transform => Collider.Transform;
}

/// <summary>The enabled colliders of one engine world, for ray casts.</summary>
public sealed class PhysicsWorld
{
    private static readonly ConditionalWeakTable<EngineWorld, PhysicsWorld> Worlds = new();

    private readonly List<BoxCollider> _colliders = [];

    public static PhysicsWorld Of(EngineWorld world) => Worlds.GetValue(world, static _ => new PhysicsWorld());

    /// <summary>The nearest collider of the current world that the ray meets within the distance.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Of(EngineWorld.Current).Cast(ray, out hit, maxDistance);

    public bool Cast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var found = false;
        var direction = Vector3.Normalize(ray.Direction);
        var unit = ray with { Direction = direction };
        foreach (var collider in _colliders)
        {
            if (!collider.Intersect(unit, out var distance) || distance > maxDistance || (found && distance >= hit.Distance)) continue;
            hit = new RaycastHit(collider, unit.GetPoint(distance), distance);
            found = true;
        }
        return found;
    }

    internal void Add(BoxCollider collider)
    {
        if (!_colliders.Contains(collider)) _colliders.Add(collider);
    }

    internal void Remove(BoxCollider collider) => _colliders.Remove(collider);
}
