/*
 * Tests how a world object with a skeleton turns its pose into a mesh and draws. Each test builds
 * a renderer through NewSkeleton, changes its animation, tint, slots or asset, steps frames, then
 * reads the mesh, the recorded draws or the log. Bones are posed in the update phase and vertices
 * are written after late update, so a change made in between still reaches the same frame's mesh.
 * Errors from listeners and from bad data are looked for in Logged, because they do not come out
 * of the frame step.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Skeletal;
using Color = Platform.Engine.Color;
using EngineBlend = Platform.Engine.Graphics.BlendMode;

namespace Platform.SkeletalEngine.Tests;

public sealed class WorldSkeletonRendererTests : PresentationWorld
{
    public WorldSkeletonRendererTests()
    {
        // xUnit makes a new instance for each test case, so each one starts with its own camera in
        // place before a skeleton exists.
        new EngineObject("Camera").AddComponent<Camera>();
    }

    /// <summary>
    /// Initializing at once makes AnimationState and Skeleton usable before the first frame. With
    /// initialize false the build is left to the frame step, which the malformed-asset test needs
    /// so that the failure happens there.
    /// </summary>
    private static WorldSkeletonRenderer NewSkeleton(SkeletonDataAsset asset, Vector3 position = default, bool initialize = true)
    {
        var o = new EngineObject("Skeleton");
        o.Transform.Position = position;
        var renderer = o.AddComponent<WorldSkeletonRenderer>();
        renderer.SkeletonDataAsset = asset;
        if (initialize) renderer.Initialize(false);
        return renderer;
    }

    [Fact]
    public void A_throwing_animation_listener_goes_to_the_log_and_the_others_still_run()
    {
        var renderer = NewSkeleton(SkeletonFixtures.Asset());
        var heard = new List<string>();
        // The throwing listener is added first on purpose: a plain multicast call would stop at it
        // and the second listener would hear nothing.
        renderer.AnimationState!.Start += _ => throw new InvalidOperationException("listener broke");
        renderer.AnimationState.Start += e => heard.Add(e.ToString());
        var animation = renderer.Skeleton!.Data.Animations[0].Name;
        renderer.AnimationState.SetAnimation(0, animation, true);
        // The second frame shows that Start is raised once for the animation, not once per frame.
        Frames(2);
        Assert.Equal([animation], heard);
        Assert.Contains(Logged, e => e.Message.Contains("listener broke"));
    }

    [Fact]
    public void Mesh_goes_to_the_mesh_renderer_with_one_sub_mesh_per_page_and_blend_and_draws_so()
    {
        var asset = SkeletonFixtures.Asset();
        var renderer = NewSkeleton(asset, new Vector3(5, 0, 0));
        Frames(1);

        var mesh = renderer.MeshRenderer.Mesh!;
        Assert.Same(renderer.Mesh, mesh);
        // Three slots with one region each, at four vertices a region, give 12.
        Assert.Equal(12, mesh.VertexCount);
        var pages = asset.Skeleton.Atlases[0].Pages;
        var p1 = Assert.IsType<Texture2D>(pages[0].Texture);
        var p2 = Assert.IsType<Texture2D>(pages[1].Texture);
        // Slots one and two share a page but still get separate sub-meshes, because their slot
        // blends differ; the third splits off because its page differs.
        Assert.Equal([p1, p1, p2], mesh.SubMeshes.Select(s => s.Texture));
        // Both slot blends go through one engine blend. With premultiplied colours, alpha 0 keeps
        // the whole background and adds the source to it, so additive slots need only their vertex
        // alpha cleared.
        Assert.All(mesh.SubMeshes, s => Assert.Equal(EngineBlend.Premultiplied, s.Blend));

        // Normal slot opaque white; the additive slot adds (alpha cleared); slot "c" is half transparent, premultiplied.
        Assert.Equal(new Color32(255, 255, 255, 255), mesh.Colours[mesh.SubMeshes[0].Triangles[0]]);
        Assert.Equal(new Color32(255, 255, 255, 0), mesh.Colours[mesh.SubMeshes[1].Triangles[0]]);
        Assert.Equal(new Color32(128, 128, 128, 128), mesh.Colours[mesh.SubMeshes[2].Triangles[0]]);

        var draws = Graphics.Draws.ToArray();
        Assert.Equal([p1.Texture.Id, p1.Texture.Id, p2.Texture.Id], draws.Select(d => d.TextureId ?? -1));
        Assert.All(draws, d => Assert.Equal(EngineBlend.Premultiplied, d.Blend));
        // Region "ra" (100 x 100 at the root) around the object at x 5; region "rc" (40 x 40) at bone "arm" (x 10).
        Assert.Equal((-45f, 55f, -50f, 50f), Bounds(draws[0]));
        // The bone's x adds to the object's: 5 + 10 = 15, and half of 40 to each side gives -5 to
        // 35.
        Assert.Equal((-5f, 35f, -20f, 20f), Bounds(draws[2]));

        // The page must reach the graphics device with its colours already multiplied by alpha, to
        // match the premultiplied blend above.
        var pixels = Graphics.GetTexturePixels(p1.Texture);
        var expected = SkeletonFixtures.P1PixelPremultiplied;
        Assert.Equal(new Color32(expected.R, expected.G, expected.B, expected.A), pixels.GetPixel(3, 5));
        // One live texture per atlas page: sub-meshes that share a page do not upload it again.
        Assert.Equal(2, Graphics.LiveTextureCount);
    }

    [Fact]
    public void Bones_are_posed_in_the_update_phase_and_the_mesh_takes_late_update_changes()
    {
        var renderer = NewSkeleton(SkeletonFixtures.Asset());
        renderer.AnimationState!.SetAnimation(0, "move", true);
        var probe = renderer.EngineObject.AddComponent<LateProbe>();
        // The callback runs between posing and mesh writing. It first reads the arm, to prove the
        // pose is already there, and then empties a slot, to prove the mesh is not written yet.
        probe.Late = () =>
        {
            probe.ArmX = renderer.Skeleton!.FindBone("arm")!.WorldX;
            renderer.Skeleton.FindSlot("a")!.Attachment = null;
        };

        World.Step(0.5f);

        // The arm rests at x 10, so 15 after half a second means the animation was applied before
        // late update.
        Assert.Equal(15f, probe.ArmX, 3);
        // Emptying slot "a" takes its four vertices and its sub-mesh away: 12 - 4 = 8, and 3 - 1 =
        // 2.
        Assert.Equal(8, renderer.Mesh.VertexCount);
        Assert.Equal(2, renderer.Mesh.SubMeshes.Count);
    }

    [Fact]
    public void Tint_multiplies_every_vertex_colour_with_its_alpha_on_premultiplied_channels()
    {
        var renderer = NewSkeleton(SkeletonFixtures.Asset());
        // Since colours are premultiplied, the tint's alpha scales red, green and blue too. Green
        // becomes 255 x 0.5 x 0.5 = 63.75, stored as 64, while red becomes 127.5, stored as 128.
        // The additive slot's alpha stays 0 because 0 times any tint is 0.
        renderer.Color = new Color(1, 0.5f, 1, 0.5f);
        Frames(1);

        var mesh = renderer.Mesh;
        Assert.Equal(new Color32(128, 64, 128, 128), mesh.Colours[mesh.SubMeshes[0].Triangles[0]]);
        Assert.Equal(new Color32(128, 64, 128, 0), mesh.Colours[mesh.SubMeshes[1].Triangles[0]]);
        Assert.Equal(new Color32(64, 32, 64, 64), mesh.Colours[mesh.SubMeshes[2].Triangles[0]]);
        // The tint lives in the vertex colours only. If the mesh renderer carried it as well, it
        // would be applied twice.
        Assert.Equal(Color.White, renderer.MeshRenderer.Color);
    }

    [Fact]
    public void A_malformed_skeleton_is_logged_once_naming_the_asset_and_a_good_one_replaces_it()
    {
        // The second bone names a parent that does not exist, hence the path bones[1].parent in
        // the message. Initialization is skipped so the error arises in a frame.
        var renderer = NewSkeleton(SkeletonFixtures.Asset(name: "broken.skeleton", json: """{ "bones": [ { "name": "root" }, { "name": "arm", "parent": "nope" } ] }"""), initialize: false);
        // Three frames with a single logged error show that a failed load is not tried again each
        // frame.
        Frames(3);

        var error = Assert.Single(Logged, e => e.Exception is not null);
        Assert.IsType<SkeletalDataException>(error.Exception);
        Assert.Contains("broken.skeleton", error.Exception!.Message);
        Assert.Contains("bones[1].parent", error.Exception.Message);
        Assert.False(renderer.IsValid);
        Assert.Equal(0, renderer.Mesh.VertexCount);

        // Assigning another asset is enough to recover: the next frame builds it without a call to
        // Initialize.
        renderer.SkeletonDataAsset = SkeletonFixtures.Asset();
        Frames(1);
        Assert.True(renderer.IsValid);
        Assert.Equal(12, renderer.Mesh.VertexCount);
    }

    [Fact]
    public void Demo_skeletons_load_from_their_files_and_animate_cross_fade_and_raise_their_events()
    {
        foreach (var demo in Zorv.Content.Skeletal.DemoSkeletons.All())
        {
            // Writing each demo to disk and reading it back takes the data through the real file
            // reader rather than handing over objects built in memory.
            var file = DemoFiles.Write(demo, scale: 0.01f);
            var asset = SkeletonDataFile.Read(file, $"Demo/{demo.Id}.skeleton");
            var renderer = NewSkeleton(asset);
            var events = new List<string>();
            renderer.AnimationState!.Event += (_, e) => events.Add(e.String);
            renderer.AnimationState.SetAnimation(0, "idle", true);
            Frames(10);
            var attack = asset.GetSkeletonData().FindAnimation("attack01");
            // Not every demo need have this animation, so the attack steps are skipped when the
            // lookup gives null. The attack replaces the looping idle on the same track, with a
            // 0.2 second cross-fade.
            if (attack is not null) renderer.AnimationState.SetAnimation(0, attack, false).MixDuration = 0.2f;
            Frames(60);

            Assert.True(renderer.Mesh.VertexCount > 0, demo.Id);
            Assert.All(renderer.Mesh.SubMeshes, s => Assert.NotNull(s.Texture));
            // The list has been filling since idle began, so equality demands that the attack
            // raises its hit event exactly once and that idle raises none.
            if (attack is not null) Assert.Equal([Zorv.Content.Skeletal.DemoSkeletons.HitEventFile], events);
            // Removes the skeleton before the next demo, so that later frames do not keep
            // animating it.
            ObjectBase.Destroy(renderer.EngineObject);
        }
        Assert.DoesNotContain(Logged, e => e.Exception is not null);
    }

    /// <summary>The bounds of the vertices a draw's triangles use.</summary>
    internal static (float MinX, float MaxX, float MinY, float MaxY) Bounds(DrawTrianglesCommand draw)
    {
        // Goes through the indices because a draw's positions can include vertices its triangles
        // do not use. Rounding to three decimals lets the tuples be compared exactly; a draw
        // without indices would make Min throw.
        var used = draw.Indices.Select(i => draw.Positions[i]).ToArray();
        return (MathF.Round(used.Min(p => p.X), 3), MathF.Round(used.Max(p => p.X), 3), MathF.Round(used.Min(p => p.Y), 3), MathF.Round(used.Max(p => p.Y), 3));
    }
}

/// <summary>Runs a callback in its late update (order 0, before the world skeleton's mesh is written).</summary>
public sealed class LateProbe : Behaviour
{
    /// <summary>
    /// When null, late update does nothing, so the probe can be added first and given its callback
    /// afterwards.
    /// </summary>
    public Action? Late { get; set; }
    public float ArmX { get; set; }

    protected override void LateUpdate() => Late?.Invoke();
}
