/*
 * Covers the path from a skeleton asset to a drawable mesh: the asset parses its JSON on demand
 * and looks up atlases, and the animated skeleton advances its state, poses the bones and builds
 * the mesh. Bone rotation and the measured sides of one quad stand in for the whole pose.
 */
using System.Numerics;

namespace Platform.Skeletal.Tests;

public class AnimatedSkeletonTests
{
    [Fact]
    public void An_asset_reads_its_data_once_and_finds_the_atlas_of_a_region()
    {
        var main = Fixtures.Atlas();
        var spare = Atlas.Parse("spare.png\nsize: 8,8\nbody\n  bounds: 0,0,2,2\nhat\n  bounds: 2,2,2,2\n", "spare.atlas");
        var asset = new SkeletonAsset("enemy/1.json", Fixtures.SkeletonJson, [main, spare], 0.01f) { DefaultMix = 0.2f };

        Assert.Same(asset.GetSkeletonData(), asset.GetSkeletonData());
        Assert.Equal(0.01f, asset.GetSkeletonData().ImportScale);
        Assert.Equal(0.2f, asset.GetAnimationStateData().DefaultMix);
        // Both atlases hold a "body" region; the one earlier in the list wins.
        Assert.Same(main, asset.FindAtlasWithRegion("body"));
        Assert.Same(spare, asset.FindAtlasWithRegion("hat"));
        Assert.Null(asset.FindAtlasWithRegion("cape"));
    }

    [Fact]
    public void A_broken_asset_names_itself_when_first_used()
    {
        // Construction accepts the broken text; parsing, and so the error, waits for
        // GetSkeletonData.
        var asset = new SkeletonAsset("enemy/2.json", "{ \"bones\": 5 }", []);
        var e = Assert.Throws<SkeletalDataException>(asset.GetSkeletonData);
        Assert.Equal("enemy/2.json: bones: an array expected, found the number 5", e.Message);
    }

    [Fact]
    public void Update_poses_and_Update_zero_shows_a_new_skin_at_once()
    {
        var animated = new AnimatedSkeleton(new SkeletonAsset("rig", Fixtures.SkeletonJson, [Fixtures.Atlas()]));
        animated.State.SetAnimation(0, "loop", true);

        animated.Update(0.5f);
        Assert.Equal(90 + 45, animated.Skeleton.FindBone("a")!.Rotation, 3);
        // The head quad (vertices 4 to 7) hangs from bone c, whose X axis is stretched twice: the 8x4 head spans 16x4.
        Assert.Equal((16f, 4f), QuadSides(animated.BuildMesh()));

        // The order matters: the skin is chosen, the slots take their attachments from it, and a
        // zero update poses again without moving the track time from 0.5.
        animated.Skeleton.SetSkin("red");
        animated.Skeleton.SetSlotsToSetupPose();
        animated.Update(0);

        Assert.Equal(0.5f, animated.State.GetCurrent(0)!.TrackTime);
        Assert.Equal((32f, 8f), QuadSides(animated.BuildMesh()));
    }

    /// <summary>
    /// Measures edge lengths between neighbouring corners, which do not change when the quad turns
    /// or moves. Rounding to three decimals lets the tuples be compared exactly.
    /// </summary>
    private static (float Width, float Height) QuadSides(SkeletonMesh mesh) =>
        (MathF.Round(Vector2.Distance(mesh.Positions[4], mesh.Positions[5]), 3), MathF.Round(Vector2.Distance(mesh.Positions[5], mesh.Positions[6]), 3));
}
