/*
 * Checks how SpineCustomSkin dresses a skeleton by packing part images into one runtime texture
 * and building a custom skin on it. The constructor serves encoded part images from an asset
 * world, puts a demo skeleton on a canvas and adds the skin component with a loader for player
 * parts. Tests then call SetSkin, or AddAttachment followed by Apply, and read the worn skin
 * through Dressed and the packed pixels through Middle. Load and reference counts are checked too,
 * because the part sprites must be given back once dressing ends, whether or not it worked.
 */
using Platform.Assets.Bundles;
using Platform.Assets.Engine;
using Platform.Engine;
using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Platform.Skeletal;
using Platform.SkeletalEngine;
using Zorv.Content.Skeletal;
using Zorv.Game.Battle.Resource;
using Zorv.Game.Battle.Avatar;
using Zorv.Tests.Core;
using Zorv.Tests.Core.Assets;
using SkeletalPixels = Platform.Skeletal.PixelImage;

namespace Zorv.Tests.Game.Battle;

[Collection(KernelCollection.Name)]
public sealed class SpineCustomSkinTests : IDisposable
{
    /// <summary>Image 5 has every part but the face; image 6 only a body; image 7 a body too wide for a low-quality atlas.</summary>
    private static readonly string[] Image5Slots = DemoSkeletons.AvatarSlots.Where(s => s != "face").ToArray();

    private readonly AssetWorld assets;
    private readonly NullGraphicsBackend graphics = new();
    private readonly SpineCustomSkin skin;
    private readonly UISkeletonRenderer renderer;

    public SpineCustomSkinTests()
    {
        // BattleResource is used through static calls, so its state can outlive a test. Clearing
        // it here and in Dispose keeps the load counts checked below from including another test's
        // loads.
        BattleResource.UnloadAll();
        assets = new AssetWorld(
        [
            .. Image5Slots.Select(slot => Part(5, slot, DemoSkeletons.AvatarParts(5)[slot])),
            Part(6, "body", DemoSkeletons.AvatarParts(6)["body"]),
            Part(7, "body", new DemoImage(3000, 8, Enumerable.Repeat((byte)200, 3000 * 8 * 4).ToArray())),
        ], withServices: false);
        // The test keeps this backend so that Middle can read the packed texture's pixels back
        // from it.
        PresentationSystem.Install(assets.Kernel.World, new PresentationOptions { Graphics = graphics });
        var canvas = new EngineObject("Canvas").AddComponent<Canvas>();
        var actor = new EngineObject("Actor");
        actor.Transform.SetParent(canvas.Transform, false);
        renderer = actor.AddComponent<UISkeletonRenderer>();
        renderer.SkeletonDataAsset = HeroNormal();
        // The skeleton has to exist before a test starts, because the helpers read
        // renderer.Skeleton without a null check.
        renderer.Initialize(false);
        skin = actor.AddComponent<SpineCustomSkin>();
        skin.PartLoader = new BattleAvatarPartLoader(BattleCharacterType.Player);
    }

    public void Dispose()
    {
        BattleResource.UnloadAll();
        assets.Dispose();
        graphics.Dispose();
    }

    /// <summary>
    /// Pads the image id to five digits, so image 5 with slot "body" is served at
    /// Battle/Avatar/Player/00005/body.png. This has to match the address the player part loader
    /// asks for; otherwise the slot keeps its default look and the pixel checks fail.
    /// </summary>
    private static ContentAsset Part(int imageId, string slot, DemoImage image) =>
        new($"Battle/Avatar/Player/{imageId:00000}/{slot}.png", EngineAssets.SpriteType, "avatars", ContentBuilder.Png.Encode(image.Width, image.Height, image.Rgba), []);

    /// <summary>
    /// Builds the skeleton from demo data in memory, without BattleResource. The page image is
    /// filed under the demo's page name, which ties the atlas to its pixels.
    /// </summary>
    private static SkeletonDataAsset HeroNormal()
    {
        var demo = DemoSkeletons.All().Single(s => s.Id == "Hero_Normal");
        var page = new SkeletalPixels(demo.Page.Width, demo.Page.Height, false, demo.Page.Rgba);
        return new SkeletonDataAsset(new SkeletonAsset(demo.Id, demo.Json, [Atlas.Parse(demo.Atlas, demo.AtlasName)], 1), new Dictionary<string, SkeletalPixels> { [demo.PageName] = page });
    }

    /// <summary>
    /// Slot names by category. The order of the entries matters, since the queue test expands
    /// category 8 into these slots in this same order.
    /// </summary>
    private static readonly IReadOnlyDictionary<int, IReadOnlyList<string>> Parts = new Dictionary<int, IReadOnlyList<string>>
    {
        [1] = ["hair_back", "hair_front", "face", "head"],
        [2] = ["body", "arm_l", "arm_r"],
        [3] = ["leg_l", "leg_r", "weapon"],
    };

    /// <summary>
    /// Looks in the skin worn now, not in the skeleton's default skin, and uses the slot's name as
    /// the attachment key as well.
    /// </summary>
    private IRegionAttachment Dressed(string slot) =>
        (IRegionAttachment)renderer.Skeleton!.Skin!.GetAttachment(renderer.Skeleton.FindSlotIndex(slot), slot)!;

    /// <summary>The straight colour at the middle of an attachment's region in the dressed texture.</summary>
    private Color32 Middle(string slot)
    {
        var region = Dressed(slot).Region!;
        var pixels = graphics.GetTexturePixels(skin.RuntimeAtlas!.Texture);
        var p = pixels.GetPixel(region.X + region.Width / 2, region.Y + region.Height / 2);
        // The texture is read as premultiplied, so each channel is divided by alpha to compare it
        // with the source image: R 100 at A 128 gives 100 * 255 / 128 = 199. The cap holds back
        // rounding above 255, and the early return avoids dividing by zero.
        return p.A == 0 ? p : new Color32((byte)Math.Min(255, p.R * 255 / p.A), (byte)Math.Min(255, p.G * 255 / p.A), (byte)Math.Min(255, p.B * 255 / p.A), p.A);
    }

    private static Color32 MiddleOf(DemoImage image)
    {
        // Four bytes per pixel, row by row: for 3000 by 8 this is (4 * 3000 + 1500) * 4 = 54000.
        // It halves width and height with the same integer division as Middle, so both sample the
        // same point.
        var i = ((image.Height / 2) * image.Width + image.Width / 2) * 4;
        return new Color32(image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2], image.Rgba[i + 3]);
    }

    /// <summary>
    /// Colour channels may differ by 2, because multiplying by alpha and dividing again loses
    /// precision. Alpha is not changed by that and must match exactly.
    /// </summary>
    private static void Near(Color32 expected, Color32 actual) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= 2 && Math.Abs(expected.G - actual.G) <= 2 && Math.Abs(expected.B - actual.B) <= 2 && expected.A == actual.A,
            $"expected {expected}, got {actual}");

    [Fact]
    public void The_dressing_queue_follows_the_maps_and_category_8_stands_for_every_slot()
    {
        // The queue follows the second map's order, 3, 9, 8, 1, and not the size of the keys.
        // Category 9 has no slots in Parts and adds nothing. The expected order relies on
        // Dictionary enumerating as inserted, which .NET does while nothing has been removed.
        var queue = SpineCustomSkin.DressingSlots(Parts, new Dictionary<int, int> { [3] = 5, [9] = 6, [8] = 7, [1] = 4 }).ToList();

        Assert.Equal(
            [(5, "leg_l"), (5, "leg_r"), (5, "weapon"), .. Parts.Values.SelectMany(v => v).Select(s => (7, s)), (4, "hair_back"), (4, "hair_front"), (4, "face"), (4, "head")],
            queue);
    }

    [Fact]
    public void Dressing_replaces_the_slots_with_images_keeps_the_rest_and_draws_all_from_one_texture()
    {
        var before = renderer.Skeleton!.Skin ?? renderer.Skeleton.Data.DefaultSkin!;
        // Read before dressing, so the size compared below is that of the untouched default face.
        var defaultFace = ((IRegionAttachment)renderer.Skeleton.Data.DefaultSkin!.GetAttachment(renderer.Skeleton.FindSlotIndex("face"), "face")!).Region!;

        skin.SetSkin(Parts, new Dictionary<int, int> { [8] = 5 }, SpineCustomSkin.Quality.Normal);

        var skeleton = renderer.Skeleton;
        Assert.Equal(SpineCustomSkin.CustomSkinName, skeleton.Skin!.Name);
        // The face has no image of its own here, yet its default region must move to the runtime
        // material too; one region left on the old page would break drawing from one texture.
        Assert.All(skeleton.Skin.Entries.Select(e => e.Attachment).OfType<IRegionAttachment>(), a => Assert.Same(skin.RuntimeMaterial, a.Region!.Page));
        Assert.Equal(SpineCustomSkin.RepackName, skin.RuntimeMaterial!.Name);
        foreach (var slot in Image5Slots) Near(MiddleOf(DemoSkeletons.AvatarParts(5)[slot]), Middle(slot));
        Assert.Equal((defaultFace.Width, defaultFace.Height), (Dressed("face").Region!.Width, Dressed("face").Region!.Height));
        Assert.Empty(skin.Attachments);
        // Both levels are checked: the load count that BattleResource keeps for the part, and the
        // reference count in the asset system beneath it. Either one above zero would mean that
        // dressing still holds the source sprite.
        Assert.All(Image5Slots, slot => Assert.Equal(0, BattleResource.GetHandleData($"Battle/Avatar/Player/00005/{slot}.png")!.LoadCount));
        Assert.All(Image5Slots, slot => Assert.Equal(0, assets.Assets.GetReferenceCount($"Battle/Avatar/Player/00005/{slot}.png")));
        // Image 5 has no face asset, and the failed lookup leaves no handle behind.
        Assert.Null(BattleResource.GetHandleData("Battle/Avatar/Player/00005/face.png"));
        Assert.NotSame(before, skeleton.Skin);
    }

    [Fact]
    public void A_slot_queued_twice_wears_the_later_image()
    {
        skin.SetSkin(new Dictionary<int, IReadOnlyList<string>> { [1] = ["body"], [2] = ["body"] }, new Dictionary<int, int> { [1] = 5, [2] = 6 }, SpineCustomSkin.Quality.Normal);

        Near(MiddleOf(DemoSkeletons.AvatarParts(6)["body"]), Middle("body"));
        // Guards the check above: if the two bodies had the same middle colour, it would pass
        // whichever image won.
        Assert.NotEqual(MiddleOf(DemoSkeletons.AvatarParts(5)["body"]), MiddleOf(DemoSkeletons.AvatarParts(6)["body"]));
    }

    [Fact]
    public void Unknown_slots_or_keys_and_images_without_pixels_are_skipped_and_their_slots_keep_the_default_look()
    {
        var defaultWeapon = ((IRegionAttachment)renderer.Skeleton!.Data.DefaultSkin!.GetAttachment(renderer.Skeleton.FindSlotIndex("weapon"), "weapon")!).Region!;
        // Three additions that must be skipped, each for its own reason: an unknown slot, a known
        // slot with an unknown key, and a sprite whose pixels cannot be read. The valid hair_front
        // after them shows that a skipped entry does not stop the rest.
        skin.AddAttachment("no_such_slot", "no_such_slot", Sprite("Battle/Avatar/Player/00005/body.png"));
        skin.AddAttachment("body", "not_a_key", Sprite("Battle/Avatar/Player/00005/body.png"));
        skin.AddAttachment("weapon", "weapon", Platform.Engine.Rendering.Sprite.Create(Texture2D.Solid(3, 3, Color32.White, "made in code")));
        skin.AddAttachment("hair_front", "hair_front", Sprite("Battle/Avatar/Player/00005/hair_front.png"));

        skin.Apply(SpineCustomSkin.Quality.Normal);

        var skeleton = renderer.Skeleton;
        Assert.Equal(SpineCustomSkin.CustomSkinName, skeleton.Skin!.Name);
        // Equal counts show that the skipped entries added nothing to the custom skin.
        Assert.Equal(skeleton.Data.DefaultSkin.Count, skeleton.Skin.Count);
        Assert.Null(skeleton.Skin.GetAttachment(skeleton.FindSlotIndex("body"), "not_a_key"));
        Assert.Equal((defaultWeapon.Width, defaultWeapon.Height), (Dressed("weapon").Region!.Width, Dressed("weapon").Region!.Height));
        Near(MiddleOf(DemoSkeletons.AvatarParts(5)["hair_front"]), Middle("hair_front"));
        Assert.Contains(assets.Kernel.Log, e => e.Message.Contains("pixels of 'made in code' are not at hand"));
        // The body sprite was loaded twice, for two entries that were both skipped, so skipped
        // entries must give their sprites back as well.
        Assert.Equal(0, BattleResource.GetHandleData("Battle/Avatar/Player/00005/body.png")!.LoadCount);
    }

    [Fact]
    public void Dressing_again_releases_the_first_texture_before_the_second_is_made()
    {
        skin.SetSkin(Parts, new Dictionary<int, int> { [8] = 5 }, SpineCustomSkin.Quality.Normal);
        var first = skin.RuntimeAtlas!;

        skin.SetSkin(Parts, new Dictionary<int, int> { [2] = 6 }, SpineCustomSkin.Quality.Low);

        Assert.True(first.Texture.IsReleased);
        Assert.False(skin.RuntimeAtlas!.Texture.IsReleased);
        Assert.NotSame(first, skin.RuntimeAtlas);

        // Destroying the object must also let go of the atlas. The managed component can still be
        // read afterwards, which is how the next line sees the null.
        ObjectBase.DestroyImmediate(skin.EngineObject);
        Assert.Null(skin.RuntimeAtlas);
    }

    [Theory]
    [InlineData(SpineCustomSkin.Quality.Normal, true)]
    [InlineData(SpineCustomSkin.Quality.Low, false)]
    public void A_low_quality_atlas_is_half_as_large_and_a_skin_that_does_not_fit_keeps_the_look_it_had(SpineCustomSkin.Quality quality, bool dressed)
    {
        // Dresses once with a small body first, so there is a look to keep if the second dressing
        // fails.
        skin.SetSkin(Parts, new Dictionary<int, int> { [2] = 6 }, SpineCustomSkin.Quality.Normal);
        var previous = skin.RuntimeAtlas;

        // Image 7's body is 3000 pixels wide, more than the 2048 of the low-quality atlas, while
        // normal quality has room for it.
        skin.SetSkin(Parts, new Dictionary<int, int> { [2] = 7 }, quality);

        Assert.Equal(dressed, Dressed("body").Region!.Width == 3000);
        // When packing fails, the earlier atlas stays in place, so the old one must not be
        // released until the new parts are known to fit.
        Assert.Equal(dressed, !ReferenceEquals(previous, skin.RuntimeAtlas));
        Assert.Equal(dressed ? 0 : 1, assets.Kernel.Log.Count(e => e.Message.Contains("do not fit in 2048x2048")));
        Assert.Empty(skin.Attachments);
        Assert.Equal(0, assets.Assets.GetReferenceCount("Battle/Avatar/Player/00007/body.png"));
    }

    /// <summary>
    /// Loads through BattleResource, so each call takes a load count that the skin has to give
    /// back.
    /// </summary>
    private static Sprite Sprite(string address) => BattleResource.LoadAssetBundle<Sprite>(address)!;
}
