/*
 * Tests the atlas text parser and the mapping from image coordinates to texture coordinates. Texts
 * in the newer and the older layout are parsed and their page and region fields compared, then
 * points are mapped through turned and stripped regions. Expected points are written in page
 * pixels and divided by the page size. The last test feeds in malformed text and checks the
 * reported file, line and problem.
 */
using System.Numerics;
using static Platform.Skeletal.Tests.Fixtures;

namespace Platform.Skeletal.Tests;

public class AtlasTests
{
    [Fact]
    public void Pages_and_regions_are_read_with_their_properties()
    {
        var atlas = Fixtures.Atlas();

        Assert.Equal(["rig.png", "extra.png"], atlas.Pages.Select(p => p.Name));
        var rig = atlas.Pages[0];
        Assert.Equal((64, 64, true, "Linear", "Linear"), (rig.Width, rig.Height, rig.PremultipliedAlpha, rig.MinFilter, rig.MagFilter));
        Assert.False(atlas.Pages[1].PremultipliedAlpha);
        var head = atlas.FindRegion("head")!;
        // Width and Height are those of the upright image. Turned by 90 degrees, it takes up 4x8
        // on the page, which is what the packed sizes give.
        Assert.Equal((10, 20, 8, 4, 90, 4, 8), (head.X, head.Y, head.Width, head.Height, head.Degrees, head.PackedWidth, head.PackedHeight));
        Assert.Same(atlas.Pages[1], atlas.FindRegion("glow")!.Page);
        Assert.Null(atlas.FindRegion("nope"));
    }

    [Fact]
    public void Rotated_region_maps_the_image_corners_to_the_turned_rectangle()
    {
        // Stored 90 degrees counter-clockwise: the image's top-left sits at the packed rectangle's bottom-left.
        var head = Fixtures.Atlas().FindRegion("head")!;
        // The first argument runs right and the second down across the upright image. At 90
        // degrees x is 10 + 4t and y is 28 - 8s, so going right in the image means going up on the
        // page.
        AssertNear(new Vector2(10, 28) / 64, head.MapStored(0, 0));
        AssertNear(new Vector2(10, 20) / 64, head.MapStored(1, 0));
        AssertNear(new Vector2(14, 20) / 64, head.MapStored(1, 1));
        AssertNear(new Vector2(14, 28) / 64, head.MapStored(0, 1));
    }

    [Theory]
    [InlineData(180, 0, 0, 18, 24)]
    [InlineData(270, 0, 0, 14, 20)]
    [InlineData(270, 1, 1, 10, 28)]
    public void Other_rotations_map_corners(int degrees, float s, float t, float px, float py)
    {
        var page = new AtlasPage("p.png", 64, 64, false);
        var region = new AtlasRegion(page, "r", 10, 20, 8, 4, degrees);
        AssertNear(new Vector2(px, py) / 64, region.MapStored(s, t));
    }

    [Fact]
    public void Older_layout_and_stripped_borders_are_read()
    {
        var atlas = Platform.Skeletal.Atlas.Parse("""
            old.png
            size: 128,128
            format: RGBA8888
            filter: Nearest,Nearest
            repeat: none
            arm
              rotate: true
              xy: 2, 4
              size: 10, 20
              orig: 14, 26
              offset: 1, 2
              index: -1
            leg
              bounds: 40, 40, 6, 6
              offsets: 1, 1, 8, 8
              split: 1, 1, 1, 1
            """, "old.atlas");

        var arm = atlas.FindRegion("arm")!;
        // "rotate: true" reads as 90 degrees. The separate xy, size, orig and offset lines fill
        // the same fields as bounds and offsets do in the newer layout.
        Assert.Equal((2, 4, 10, 20, 90, 1, 2, 14, 26), (arm.X, arm.Y, arm.Width, arm.Height, arm.Degrees, arm.OffsetX, arm.OffsetY, arm.OriginalWidth, arm.OriginalHeight));
        var leg = atlas.FindRegion("leg")!;
        // Original (0.5, 0.5) is the centre of the 8x8 image, which is the centre of the 6x6 stored image.
        AssertNear(new Vector2(43, 43) / 128, leg.MapOriginal(0.5f, 0.5f));
    }

    [Theory]
    [InlineData("size: 1,1\n", "line 1", "a page image name expected")]
    [InlineData("p.png\nsize: 64, x\n", "line 2", "'x' is not a whole number")]
    [InlineData("p.png\nsize: 64,64\nr\n  rotate: 45\n  bounds: 0,0,1,1\n", "line 4", "rotate")]
    [InlineData("p.png\nsize: 64,64\nr\n  index: 0\n", "line 3", "region 'r' has no bounds")]
    [InlineData("p.png\nsize: 64,64\nr\n  bounds: 60, 0, 8, 8\n", "line 3", "outside its page")]
    [InlineData("p.png\nsize: 64,64\nr\n  bounds: 0, 0, 8\n", "line 4", "4 values expected")]
    [InlineData("p.png\npma: yes\n", "line 2", "true or false")]
    public void Malformed_atlas_gives_an_error_naming_the_file_and_line(string text, string location, string problem)
    {
        var e = Assert.Throws<SkeletalDataException>(() => Platform.Skeletal.Atlas.Parse(text, "bad.atlas"));
        Assert.Equal("bad.atlas", e.SourceName);
        Assert.Equal(location, e.Location);
        Assert.Contains(problem, e.Message);
        // The message starts with the file and the line, so a log entry is enough to find the
        // fault.
        Assert.StartsWith($"bad.atlas: {location}: ", e.Message);
    }
}
