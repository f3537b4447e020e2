/*
 * Tests dressing a skeleton with a new sprite and packing the resulting skin onto one page.
 * AttachmentCloner makes a copy of a template attachment that shows another region, and
 * SkinRepacker copies the image of each region in a skin to a new page and returns attachments
 * with matching texture coordinates. The constructor draws source pages with known pixels, stored
 * by page name, and the repacker fetches them through PagePixels. Tests may replace or edit those
 * pages, but must do so before calling Repack.
 */
using System.Numerics;

namespace Platform.Skeletal.Tests;

public class CloneAndRepackTests
{
    private static readonly Rgba32 Red = new(255, 0, 0, 255), Green = new(0, 255, 0, 255), Blue = new(0, 0, 255, 255);
    private readonly SkeletonData data = Fixtures.Data();
    private readonly AtlasPage spritePage = new("avatar/hair.png", 16, 8, premultipliedAlpha: false);
    private readonly AtlasRegion sprite;
    /// <summary>
    /// Holds the source images by page name. xUnit builds a new instance for each test, so a change
    /// made here by one test does not reach another.
    /// </summary>
    private readonly Dictionary<string, PixelImage> pixels = new();

    public CloneAndRepackTests()
    {
        sprite = new AtlasRegion(spritePage, "hair", 0, 0, 16, 8);

        var rig = new PixelImage(64, 64, premultipliedAlpha: true);
        // A gradient in the top-left 8x4 pixels gives each pixel its own colour, so a shifted or
        // flipped copy would show.
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 8; x++)
                rig.SetPixel(x, y, new Rgba32((byte)(x * 20), (byte)(y * 40), 0, 255));
        // "head" is stored turned 90 degrees counter-clockwise in (10, 20) 4x8.
        for (var y = 20; y < 28; y++)
            for (var x = 10; x < 14; x++)
                rig.SetPixel(x, y, Blue);
        rig.SetPixel(10, 20, Red);   // the image's top-right corner
        rig.SetPixel(10, 27, Green); // the image's top-left corner
        pixels["rig.png"] = rig;
        pixels["extra.png"] = new PixelImage(32, 32, false);
        var hair = new PixelImage(16, 8, premultipliedAlpha: false);
        Array.Fill(hair.Rgba, (byte)255);
        // One half-transparent pixel in a white image shows whether colour is premultiplied on the
        // way: 200 * 128 / 255 rounds to 100, and 100 and 50 become 50 and 25.
        hair.SetPixel(0, 0, new Rgba32(200, 100, 50, 128));
        pixels[spritePage.Name] = hair;
    }

    /// <summary>
    /// Given to Repack as the source of page pixels; a page name missing from the dictionary
    /// throws.
    /// </summary>
    private PixelImage PagePixels(AtlasPage page) => pixels[page.Name];

    private int Slot(string name) => data.FindSlotIndex(name);

    [Theory]
    [InlineData(0.5f, 0.5f, 0, 0)]
    [InlineData(0f, 0f, 8, 4)]
    [InlineData(1f, 0.5f, -8, 0)]
    public void A_region_clone_takes_the_sprite_size_and_puts_its_pivot_at_the_attachment_origin(float pivotX, float pivotY, float x, float y)
    {
        var template = (RegionAttachment)data.DefaultSkin!.GetAttachment(Slot("head"), "head")!;

        var clone = (RegionAttachment)AttachmentCloner.CloneOnto(template, sprite, pivotX, pivotY);

        // The template shows 8x4 pixels as 8x4 units, so the 16x8 sprite becomes 16x8 units.
        Assert.Equal((16f, 8f, x, y, "head"), (clone.Width, clone.Height, clone.X, clone.Y, clone.Name));
        Assert.Same(sprite, clone.Region);
        // Corners run from the image's bottom-left to bottom-right, top-right and top-left, with v
        // growing downwards.
        Assert.Equal([new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0)], clone.Uvs.ToArray());
        // The clone must not resize its template, which still belongs to the default skin.
        Assert.Equal(8f, template.Width);
    }

    [Fact]
    public void A_mesh_clone_is_linked_to_the_template_and_maps_its_uvs_straight_onto_the_sprite()
    {
        var template = (MeshAttachment)data.DefaultSkin!.GetAttachment(Slot("skin"), "skin")!;

        var clone = Assert.IsType<MeshAttachment>(AttachmentCloner.CloneOnto(template, sprite));

        Assert.Same(template, clone.ParentMesh);
        // The clone shares the template's geometry object and has only texture coordinates of its
        // own, so a change to that geometry would show in both.
        Assert.Same(template.Geometry, clone.Geometry);
        Assert.Equal([new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1)], clone.Uvs.ToArray());
        Assert.Equal(new Vector2(8, 0) / 64, template.Uvs[1]);
    }

    [Fact]
    public void Repacking_a_dressed_skin_puts_every_image_on_one_page_with_remapped_uvs()
    {
        var custom = new Skin("CustomSkin");
        custom.AddSkin(data.DefaultSkin!);
        // Replaces the head copied from the default skin. The change is made in the custom skin,
        // so the default skin keeps its own head.
        custom.SetAttachment(Slot("head"), "head", AttachmentCloner.CloneOnto(data.DefaultSkin!.GetAttachment(Slot("head"), "head")!, sprite));
        var repacker = new SkinRepacker();

        var result = repacker.Repack(custom, "Repack", PagePixels, new RepackOptions { MaxSize = 4096, Padding = 1 });

        Assert.Equal(("Repack", custom.Count, true), (result.Skin.Name, result.Skin.Count, result.Page.PremultipliedAlpha));
        Assert.All(result.Skin.Entries, e => Assert.Same(result.Page, ((IRegionAttachment)e.Attachment).Region!.Page));
        // MaxSize is only an upper limit: the page is cut down to what the images need.
        Assert.True(result.Page.Width is 32 && result.Page.Height is 16, $"{result.Page.Width}x{result.Page.Height}");
        Assert.Equal(3, repacker.CachedRegionCount); // body (shared by three attachments), hair, glow

        var hair = (RegionAttachment)result.Skin.GetAttachment(Slot("head"), "head")!;
        var size = new Vector2(result.Page.Width, result.Page.Height);
        // Texture coordinates times the page size give pixels. Corner 3 is the top-left and corner
        // 1 the bottom-right, so together they prove the full 16x8 image is mapped.
        var topLeft = hair.Uvs[3] * size;
        Assert.Equal(new Vector2(hair.Region!.X, hair.Region.Y), topLeft);
        Assert.Equal(new Vector2(hair.Region.X + 16, hair.Region.Y + 8), hair.Uvs[1] * size);
        // Straight source pixels are premultiplied on the way in; the border stays transparent.
        Assert.Equal(new Rgba32(100, 50, 25, 128), result.Image.GetPixel((int)topLeft.X, (int)topLeft.Y));
        Assert.Equal(new Rgba32(255, 255, 255, 255), result.Image.GetPixel((int)topLeft.X + 15, (int)topLeft.Y + 7));
        // The pixel just left of the image lies in the one-pixel padding, which must not pick up
        // colour from the sprite.
        Assert.Equal(default, result.Image.GetPixel((int)topLeft.X - 1, (int)topLeft.Y));

        var body = (RegionAttachment)result.Skin.GetAttachment(Slot("body"), "body")!;
        var mesh = (MeshAttachment)result.Skin.GetAttachment(Slot("skin"), "skin")!;
        // Attachments that used one source region still share one after packing, so the image is
        // not copied to the page twice.
        Assert.Same(body.Region, mesh.Region);
        // The repacked mesh still links to the original template rather than to a copy of it.
        Assert.Same(data.DefaultSkin.GetAttachment(Slot("skin"), "skin"), mesh.ParentMesh);
        Assert.Equal(new Vector2(body.Region!.X, body.Region.Y) / size, mesh.Uvs[0]);
        // The gradient's last pixel, (7, 3), is 7 * 20 = 140 and 3 * 40 = 120. Its source page is
        // already premultiplied, so it must arrive unchanged.
        Assert.Equal(new Rgba32(140, 120, 0, 255), result.Image.GetPixel(body.Region.X + 7, body.Region.Y + 3));

        repacker.ClearCache();
        Assert.Equal(0, repacker.CachedRegionCount);
    }

    [Fact]
    public void Repacking_turns_rotated_regions_upright()
    {
        var result = new SkinRepacker().Repack(data.DefaultSkin!, "upright", PagePixels);

        var head = ((RegionAttachment)result.Skin.GetAttachment(Slot("head"), "head")!).Region!;
        // The source takes up 4x8 pixels turned; the packed copy is 8x4 with no rotation, and the
        // marked corners show which way it was turned back.
        Assert.Equal((0, 8, 4), (head.Degrees, head.Width, head.Height));
        Assert.Equal(Green, result.Image.GetPixel(head.X, head.Y));
        Assert.Equal(Red, result.Image.GetPixel(head.X + 7, head.Y));
        Assert.Equal(Blue, result.Image.GetPixel(head.X + 3, head.Y + 3));
    }

    [Fact]
    public void Repacking_into_straight_alpha_converts_premultiplied_sources()
    {
        // Dividing the alpha out gives 64 * 255 / 128 = 127.5 and 32 * 255 / 128 = 63.75, stored
        // as 128 and 64.
        pixels["rig.png"].SetPixel(0, 0, new Rgba32(64, 32, 0, 128));

        var result = new SkinRepacker().Repack(data.DefaultSkin!, "straight", PagePixels, new RepackOptions { PremultipliedAlpha = false });

        var body = ((RegionAttachment)result.Skin.GetAttachment(Slot("body"), "body")!).Region!;
        Assert.False(result.Page.PremultipliedAlpha);
        Assert.Equal(new Rgba32(128, 64, 0, 128), result.Image.GetPixel(body.X, body.Y));
    }

    [Fact]
    public void Regions_that_do_not_fit_or_pages_that_are_too_small_are_refused()
    {
        var custom = new Skin("big");
        custom.AddSkin(data.DefaultSkin!);
        custom.SetAttachment(Slot("head"), "head", AttachmentCloner.CloneOnto(data.DefaultSkin!.GetAttachment(Slot("head"), "head")!, sprite));
        // The hair is 16 pixels wide and so takes the full width of a 16x16 page before any other
        // image or border is placed.
        var tooBig = Assert.Throws<InvalidOperationException>(() => new SkinRepacker().Repack(custom, "x", PagePixels, new RepackOptions { MaxSize = 16 }));
        Assert.Contains("do not fit in 16x16", tooBig.Message);

        // The atlas declares this page as 64x64, so an 8x8 image cannot supply regions such as the
        // head at (10, 20).
        pixels["rig.png"] = new PixelImage(8, 8, true);
        var small = Assert.Throws<ArgumentException>(() => new SkinRepacker().Repack(data.DefaultSkin, "x", PagePixels));
        Assert.Contains("page image 'rig.png' is 8x8", small.Message);
    }

    [Fact]
    public void Cloning_something_without_an_image_is_refused() =>
        Assert.Throws<ArgumentException>(() => AttachmentCloner.CloneOnto(new PlaceholderAttachment(), sprite));

    /// <summary>
    /// Derives directly from Attachment and carries no region, so the cloner has no image to
    /// replace.
    /// </summary>
    private sealed class PlaceholderAttachment() : Attachment("point")
    {
        public override Attachment Copy() => this;
    }
}
