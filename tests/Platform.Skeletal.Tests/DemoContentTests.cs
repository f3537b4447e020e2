/*
 * Checks the generated demo skeletons end to end, from parsing their JSON and atlas text to
 * building meshes. Tests pick demos from one shared list and turn them into new skeleton data and
 * an atlas through Load, so loaded objects are not shared between tests. Some tests then only look
 * names up in that data, while others pose a skeleton and compare bone values, vertex positions or
 * repacked pixels. Posing keeps an order: choose the animation or skin, update, and only then read
 * world values or build the mesh.
 */
using Zorv.Content.Skeletal;

namespace Platform.Skeletal.Tests;

/// <summary>The generated demo skeletons load, carry the names the battle asks for, animate and can be dressed.</summary>
public class DemoContentTests
{
    private static readonly IReadOnlyList<DemoSkeleton> Demos = DemoSkeletons.All();

    /// <summary>
    /// The atlas is parsed first because the reader resolves attachment regions against it. It is
    /// returned too, since its page objects are the keys under which the repacking test stores
    /// pixels.
    /// </summary>
    private static (SkeletonData Data, Atlas Atlas) Load(DemoSkeleton demo)
    {
        var atlas = Atlas.Parse(demo.Atlas, demo.AtlasName);
        return (SkeletonJsonReader.Read(demo.Json, demo.Id, [atlas]), atlas);
    }

    /// <summary>
    /// Single throws unless exactly one demo has the id, so a duplicate fails just as a missing one
    /// does.
    /// </summary>
    private static DemoSkeleton Demo(string id) => Demos.Single(d => d.Id == id);

    [Fact]
    public void Every_demo_loads_and_its_page_matches_its_atlas()
    {
        Assert.Equal(["Player", "Hero_Normal", "Hero_Low", "3001", "Background"], Demos.Select(d => d.Id));
        foreach (var demo in Demos)
        {
            var (data, atlas) = Load(demo);
            var page = Assert.Single(atlas.Pages);
            Assert.Equal((demo.PageName, demo.Page.Width, demo.Page.Height), (page.Name, page.Width, page.Height));
            // Four bytes a pixel, row by row, alpha last. The check below walks a region with one
            // index: with PackedWidth 8, i = 10 is row 1, column 2 of that region.
            Assert.Equal(demo.Page.Width * demo.Page.Height * 4, demo.Page.Rgba.Length);
            // Every region shows something: some pixel inside it is not transparent.
            foreach (var region in atlas.Regions)
                Assert.True(Enumerable.Range(0, region.PackedWidth * region.PackedHeight)
                    .Any(i => demo.Page.Rgba[((region.Y + i / region.PackedWidth) * demo.Page.Width + region.X + i % region.PackedWidth) * 4 + 3] > 0),
                    $"{demo.Id}: region {region.Name} is empty");
            Assert.NotNull(data.DefaultSkin);
        }
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("Hero_Normal")]
    [InlineData("Hero_Low")]
    [InlineData("3001")]
    public void Characters_have_the_battle_bones_animations_and_hit_events(string id)
    {
        var (data, _) = Load(Demo(id));

        Assert.All(DemoSkeletons.EffectBones, b => Assert.NotNull(data.FindBone(b)));
        // The first argument is the containing set, so a character may have more animations than
        // these eight but may not lack one.
        Assert.Subset(data.GetAnimationNames().ToHashSet(),
            new HashSet<string> { "idle", "start_hp_high", "attack01", "attack01_low", "attack01_medium", "attack01_high", "damage", "dead" });
        // Comparing with a one-element list also demands that each attack fires exactly one event.
        foreach (var name in new[] { "attack01", "attack01_low", "attack01_medium", "attack01_high" })
            Assert.Equal([DemoSkeletons.HitEventFile], data.FindAnimation(name)!.Events!.Events.Select(e => e.String));
    }

    [Fact]
    public void Humanoids_have_every_avatar_slot_and_the_low_quality_one_draws_the_same_size_from_smaller_images()
    {
        var (normal, normalAtlas) = Load(Demo("Hero_Normal"));
        var (low, lowAtlas) = Load(Demo("Hero_Low"));
        Assert.All(DemoSkeletons.AvatarSlots, s => Assert.NotNull(normal.FindSlot(s)));
        Assert.Equal(normal.GetBoneNames(), low.GetBoneNames());
        Assert.True(lowAtlas.Pages[0].Width < normalAtlas.Pages[0].Width);

        // Same animation and same moment for both rigs, so a difference in X could come only from
        // the rigs themselves.
        var normalMesh = Pose(normal, "idle", 0.3f);
        var lowMesh = Pose(low, "idle", 0.3f);
        Assert.Equal(normalMesh.Length, lowMesh.Length);
        for (var i = 0; i < normalMesh.Length; i++) Assert.Equal(normalMesh[i].X, lowMesh[i].X, 3);
    }

    [Fact]
    public void The_background_rig_moves_CenterBoneY_when_it_shakes()
    {
        var (data, _) = Load(Demo("Background"));
        var skeleton = new Skeleton(data);
        var state = new AnimationState(new AnimationStateData(data));
        state.SetAnimation(0, "shake", false);
        // Update advances the track, Apply writes the pose into local bone values, and
        // UpdateWorldTransform derives from them the world values read below.
        state.Update(0.05f);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();

        var bone = skeleton.FindBone("CenterBoneY")!;
        Assert.Equal((8f, -6f), (bone.WorldX, bone.WorldY));
        Assert.Equal(1.04f, bone.WorldScaleX, 4);
        Assert.NotNull(data.FindAnimation("idle"));
    }

    [Fact]
    public void A_humanoid_dressed_with_avatar_parts_draws_them_from_one_repacked_page()
    {
        var demo = Demo("Hero_Normal");
        var (data, atlas) = Load(demo);
        var pixels = new Dictionary<AtlasPage, PixelImage> { [atlas.Pages[0]] = new(demo.Page.Width, demo.Page.Height, false, demo.Page.Rgba) };
        var custom = new Skin("CustomSkin");
        // The default attachments go in first; the avatar parts set in the loop then replace those
        // with the same slot and name.
        custom.AddSkin(data.DefaultSkin!);
        var parts = DemoSkeletons.AvatarParts(5);
        foreach (var (slot, image) in parts)
        {
            var page = new AtlasPage($"Battle/Avatar/Enemy/00005/{slot}.png", image.Width, image.Height, false);
            pixels[page] = new PixelImage(image.Width, image.Height, false, image.Rgba);
            var index = data.FindSlotIndex(slot);
            // Attachment names equal slot names here. The clone keeps the template's placement and
            // gets a region covering the whole avatar image.
            var template = data.DefaultSkin!.GetAttachment(index, slot)!;
            custom.SetAttachment(index, slot, AttachmentCloner.CloneOnto(template, new AtlasRegion(page, slot, 0, 0, image.Width, image.Height)));
        }

        // The callback must know each page the skin uses, the demo's own included, or the
        // dictionary lookup throws.
        var result = new SkinRepacker().Repack(custom, "CustomSkin", p => pixels[p], new RepackOptions { MaxSize = 2048, PremultipliedAlpha = false });
        var animated = new AnimatedSkeleton(data, premultipliedAlpha: false);
        animated.Skeleton.SetSkin(result.Skin);
        animated.Skeleton.SetSlotsToSetupPose();
        animated.Update(0);

        var mesh = animated.BuildMesh();
        Assert.All(mesh.Batches, b => Assert.Same(result.Page, b.Page));
        var body = ((RegionAttachment)result.Skin.GetAttachment(data.FindSlotIndex("body"), "body")!).Region!;
        var avatarBody = parts["body"];
        // Byte offset of the middle pixel: a 4 x 6 image gives (3 * 4 + 2) * 4 = 56. The same
        // middle is then added to the region's corner on the new page.
        var centre = (avatarBody.Height / 2 * avatarBody.Width + avatarBody.Width / 2) * 4;
        Assert.Equal(new Rgba32(avatarBody.Rgba[centre], avatarBody.Rgba[centre + 1], avatarBody.Rgba[centre + 2], avatarBody.Rgba[centre + 3]),
            result.Image.GetPixel(body.X + avatarBody.Width / 2, body.Y + avatarBody.Height / 2));
    }

    /// <summary>
    /// Builds a new skeleton for each call and copies the positions out, so two poses can be
    /// compared side by side.
    /// </summary>
    private static System.Numerics.Vector2[] Pose(SkeletonData data, string animation, float time)
    {
        var animated = new AnimatedSkeleton(data);
        animated.State.SetAnimation(0, animation, true);
        animated.Update(time);
        return animated.BuildMesh().Positions.ToArray();
    }
}
