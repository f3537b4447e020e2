/*
 * Runs the same checks on the world and the UI skeleton renderer through their common interface.
 * NewComponent builds either kind, assigns the asset and initialises it, and the tests then drive
 * it directly or by stepping the world. Expected positions follow from the fixture's "move"
 * animation, which shifts the arm from x 10 to x 20 in one second.
 */
using Platform.Engine.Objects;
using Platform.Engine.UI;

namespace Platform.SkeletalEngine.Tests;

/// <summary>What the world and the UI skeleton components share: on-demand updates, time scale and re-initialisation.</summary>
public sealed class SkeletonComponentTests : PresentationWorld
{
    private static ISkeletonComponent NewComponent(string kind, SkeletonDataAsset asset)
    {
        ISkeletonComponent component;
        if (kind == "world")
        {
            component = new EngineObject("Skeleton").AddComponent<WorldSkeletonRenderer>();
        }
        else
        {
            var canvas = new EngineObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
            var o = new EngineObject("Skeleton", typeof(RectTransform));
            // The UI kind needs a canvas above it; false keeps the local placement instead of the
            // world one.
            o.Transform.SetParent(canvas.Transform, false);
            component = o.AddComponent<UISkeletonRenderer>();
        }
        component.SkeletonDataAsset = asset;
        component.Initialize(false);
        return component;
    }

    [Theory]
    [InlineData("world")]
    [InlineData("ui")]
    public void Update_zero_poses_without_moving_time_and_updates_follow_the_time_scale(string kind)
    {
        var component = NewComponent(kind, SkeletonFixtures.Asset());
        var arm = component.Skeleton!.FindBone("arm")!;
        // A deliberately wrong value: reading 10 after Update(0) proves that the pose was applied
        // although no time passed.
        arm.X = 99;
        var entry = component.AnimationState!.SetAnimation(0, "move", false);

        component.Update(0);
        Assert.Equal(10f, arm.WorldX, 3);
        Assert.Equal(0f, entry.TrackTime);

        component.TimeScale = 2;
        // 0.25 s at time scale 2 is 0.5 s of track time, so the arm is at 10 + 5 = 15.
        component.Update(0.25f);
        Assert.Equal(15f, arm.WorldX, 3);

        // The world's own step updates the component as well: 0.1 s doubled brings the track to
        // 0.7 s and the arm to 17.
        World.Step(0.1f);
        Assert.Equal(0.7f, entry.TrackTime, 4);
        Assert.Equal(17f, arm.WorldX, 3);
    }

    [Theory]
    [InlineData("world")]
    [InlineData("ui")]
    public void Initialize_replaces_the_skeleton_and_state_only_when_asked_or_when_the_asset_changed(string kind)
    {
        var component = NewComponent(kind, SkeletonFixtures.Asset());
        var (skeleton, state) = (component.Skeleton, component.AnimationState!);
        var oldStarts = 0;
        state.Start += _ => oldStarts++;

        component.Initialize(false);
        Assert.Same(skeleton, component.Skeleton);

        component.Initialize(true);
        Assert.NotSame(skeleton, component.Skeleton);
        Assert.NotSame(state, component.AnimationState);
        // Handlers stay with the replaced state, so starting an animation on the new one must not
        // raise the old counter.
        component.AnimationState!.SetAnimation(0, "move", true);
        World.Step(0.1f);
        Assert.Equal(0, oldStarts);

        // A new asset: Initialize(false) takes it up at once; a plain assignment is taken up by the next update.
        var other = SkeletonFixtures.Asset(name: "other.skeleton", json: """{ "bones": [ { "name": "solo" } ] }""");
        component.SkeletonDataAsset = other;
        World.Step(0.1f);
        Assert.NotNull(component.Skeleton!.FindBone("solo"));

        // Clearing the asset also takes effect at the next update, which drops the skeleton and
        // leaves nothing to draw.
        component.SkeletonDataAsset = null;
        World.Step(0.1f);
        Assert.False(component.IsValid);
        Assert.Null(component.Skeleton);
        Assert.Empty(Graphics.Draws);
    }
}
