using System.Numerics;
using static Platform.Skeletal.Tests.Fixtures;

namespace Platform.Skeletal.Tests;

public class BoneTransformTests
{
    // Hand-computed: a is at (10, 0) turned 90 degrees; b sits 20 along a's X (so straight up) and doubles its
    // own X axis; c, d and e sit 5 along b's X axis, which points up with length 2.
    [Theory]
    [InlineData("a", 10, 0, 90, 1, 1)]
    [InlineData("b", 10, 20, 90, 2, 1)]
    [InlineData("c", 10, 30, 90, 2, 1)]
    [InlineData("d", 10, 30, 30, 1, 1)]  // only translation: its own 30 degrees, no scale
    [InlineData("e", 10, 30, 90, 1, 1)]  // no scale: b's rotation without b's scale
    [InlineData("f", 10, 30, 10, 2, 1)]  // no rotation: its own 10 degrees, its axes stretched like b's
    public void Chain_world_transforms_match_hand_computed_values(string bone, float x, float y, float rotation, float scaleX, float scaleY)
    {
        var skeleton = new Skeleton(Fixtures.DataWithoutAtlas());
        skeleton.UpdateWorldTransform();
        var b = skeleton.FindBone(bone)!;

        AssertNear(new Vector2(x, y), new Vector2(b.WorldX, b.WorldY));
        AssertNear(rotation, b.WorldRotationX);
        AssertNear(scaleX, b.WorldScaleX);
        AssertNear(scaleY, b.WorldScaleY);
    }

    [Fact]
    public void Points_move_through_the_chain_and_back()
    {
        var skeleton = new Skeleton(Fixtures.DataWithoutAtlas());
        skeleton.UpdateWorldTransform();
        var c = skeleton.FindBone("c")!;

        AssertNear(new Vector2(10, 32), c.LocalToWorld(new Vector2(1, 0)));
        AssertNear(new Vector2(9, 30), c.LocalToWorld(new Vector2(0, 1)));
        AssertNear(new Vector2(1, 1), c.WorldToLocal(c.LocalToWorld(new Vector2(1, 1))));
    }

    [Fact]
    public void Skeleton_position_and_flip_apply_to_every_bone()
    {
        var skeleton = new Skeleton(Fixtures.DataWithoutAtlas()) { X = 100, Y = 50, ScaleX = -1 };
        skeleton.UpdateWorldTransform();

        var c = skeleton.FindBone("c")!;
        AssertNear(new Vector2(90, 80), new Vector2(c.WorldX, c.WorldY));
        AssertNear(150f, skeleton.FindBone("d")!.WorldRotationX); // mirrored 30 degrees
        AssertNear(170f, skeleton.FindBone("f")!.WorldRotationX); // mirrored 10 degrees
    }

    [Fact]
    public void Changing_a_local_pose_moves_the_children()
    {
        var skeleton = new Skeleton(Fixtures.DataWithoutAtlas());
        skeleton.FindBone("a")!.Rotation = 0;
        skeleton.UpdateWorldTransform();

        var c = skeleton.FindBone("c")!;
        AssertNear(new Vector2(10 + 20 + 10, 0), new Vector2(c.WorldX, c.WorldY));
        skeleton.SetBonesToSetupPose();
        skeleton.UpdateWorldTransform();
        AssertNear(new Vector2(10, 30), new Vector2(c.WorldX, c.WorldY));
    }
}
