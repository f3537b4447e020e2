/*
 * Casts rays at box colliders and checks which one is hit, where and how far away. Box places a
 * collider on a new object, and raycasts see new, moved and disabled colliders without a frame in
 * between; only destroying an object is followed by one.
 */
using System.Numerics;
using Platform.Engine.Objects;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;

namespace Platform.Engine.Tests.Physics;

public sealed class PhysicsWorldTests : WorldTest
{
    private static BoxCollider Box(string name, Vector3 position, Vector3 size)
    {
        var collider = new EngineObject(name).AddComponent<BoxCollider>();
        collider.Transform.Position = position;
        collider.Size = size;
        return collider;
    }

    [Fact]
    public void A_ray_hits_the_nearest_enabled_collider_in_front_of_it()
    {
        var near = Box("near", new Vector3(0, 0, 5), Vector3.One);
        var far = Box("far", new Vector3(0, 0, 10), Vector3.One);
        Box("behind", new Vector3(0, 0, -5), Vector3.One);
        // The direction has length 2 on purpose: the distance must still come out in world units,
        // 4.5 to the near face of the box centred at 5.
        var ray = new Ray(Vector3.Zero, new Vector3(0, 0, 2));

        Assert.True(PhysicsWorld.Raycast(ray, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);

        near.Enabled = false;
        Assert.True(PhysicsWorld.Raycast(ray, out hit));
        Assert.Same(far, hit.Collider);
        // The far box begins at z = 9.5, just beyond the limit of 9.
        Assert.False(PhysicsWorld.Raycast(ray, out _, maxDistance: 9));

        ObjectBase.Destroy(far.EngineObject);
        Frames(1);
        // Only the box behind the origin is left, and a ray does not reach backwards.
        Assert.False(PhysicsWorld.Raycast(ray, out _));
    }

    [Fact]
    public void Boxes_turn_and_scale_with_their_object_and_a_ray_from_inside_hits_the_far_side()
    {
        // A 1 x 1 x 4 box turned a quarter about y lies along x, scaled twice: it reaches x = 4.
        var box = Box("beam", Vector3.Zero, new Vector3(1, 1, 4));
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        box.Transform.LocalScale = new Vector3(2, 2, 2);

        Assert.True(PhysicsWorld.Raycast(new Ray(new Vector3(10, 0, 0), -Vector3.UnitX), out var hit));
        Assert.Equal(6, hit.Distance, 3);
        Assert.False(PhysicsWorld.Raycast(new Ray(new Vector3(0, 0, 10), -Vector3.UnitX), out _));
        // The ray starts within the box, so the hit is where it leaves, at x = 4.
        Assert.True(PhysicsWorld.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out hit));
        Assert.Equal(4, hit.Distance, 3);
    }
}
