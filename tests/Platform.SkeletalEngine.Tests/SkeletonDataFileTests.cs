/*
 * Checks the skeleton data file, a zip holding a manifest, a skeleton, atlases and page images,
 * from writing through reading to loading. Round trips start from a demo skeleton. Error cases
 * start from a valid set of entries, damage one of them, zip the set again and compare the
 * exception with the expected text. The loader test follows the page textures through creation,
 * unloading and creation again.
 */
using System.IO.Compression;
using System.Text;
using Platform.Assets.Loading;
using Platform.Engine.Graphics;
using Platform.Engine.Rendering;
using Platform.Skeletal;
using Zorv.Content.Skeletal;
using SkeletalPixels = Platform.Skeletal.PixelImage;

namespace Platform.SkeletalEngine.Tests;

public sealed class SkeletonDataFileTests
{
    /// <summary>
    /// Base text for the damaged manifests. The rows edit it with Replace, which changes nothing
    /// when the searched text is absent, so its spacing and the 0.5 must stay in step with them.
    /// </summary>
    private const string Manifest = """{ "format": 1, "skeleton": "fixture.json", "atlases": ["art/fixture.atlas"], "scale": 0.5 }""";

    [Fact]
    public void A_demo_skeleton_survives_writing_and_reading_with_its_pixels_scale_and_mix()
    {
        var demo = DemoSkeletons.All().Single(d => d.Id == "Hero_Normal");
        var file = DemoFiles.Write(demo, scale: 0.01f, defaultMix: 0.2f);
        // Writing the same input twice must give identical bytes, so nothing that varies between
        // runs, such as the current time, may enter the file.
        Assert.Equal(file, DemoFiles.Write(demo, scale: 0.01f, defaultMix: 0.2f));

        var asset = SkeletonDataFile.Read(file, "Battle/Enemy/Hero_Normal/Spine/kez_SkeletonData.asset");

        Assert.Equal("Battle/Enemy/Hero_Normal/Spine/kez_SkeletonData.asset", asset.Name);
        Assert.Equal(0.01f, asset.Scale);
        Assert.Equal(0.2f, asset.GetAnimationStateData().DefaultMix);
        var data = asset.GetSkeletonData();
        Assert.Contains("weapon", data.GetBoneNames());
        Assert.Contains("attack01_high", data.GetAnimationNames());
        var page = asset.Skeleton.Atlases.Single().Pages.Single();
        Assert.Equal(demo.PageName, page.Name);
        Assert.Equal(demo.Page.Rgba, asset.GetPageImage(page).Rgba);
    }

    /// <summary>
    /// Each row holds a label for the failure output, a function that damages the entries, and a
    /// fragment the error message must contain. The bytes 0xC3 0x28 are invalid UTF-8 because the
    /// first announces a continuation byte that the second is not.
    /// </summary>
    public static TheoryData<string, Func<Dictionary<string, byte[]>, Dictionary<string, byte[]>>, string> Malformed => new()
    {
        { "manifest missing", e => Without(e, "asset.json"), "fixture.skeleton: asset.json: missing from the archive" },
        { "manifest not JSON", e => With(e, "asset.json", "{ nope"), "fixture.skeleton: asset.json: not valid JSON" },
        { "another format", e => With(e, "asset.json", Manifest.Replace("\"format\": 1", "\"format\": 2")), "fixture.skeleton: asset.json.format: format 1 was expected" },
        { "no skeleton entry named", e => With(e, "asset.json", """{ "format": 1, "atlases": [] }"""), "fixture.skeleton: asset.json.skeleton:" },
        { "atlas name not a string", e => With(e, "asset.json", """{ "format": 1, "skeleton": "fixture.json", "atlases": [3] }"""), "fixture.skeleton: asset.json.atlases[0]:" },
        { "scale not a number", e => With(e, "asset.json", Manifest.Replace("0.5", "\"big\"")), "fixture.skeleton: asset.json.scale:" },
        { "skeleton entry missing", e => Without(e, "fixture.json"), "fixture.skeleton: fixture.json: missing from the archive" },
        { "page image missing", e => Without(e, "art/p2.png"), "fixture.skeleton: art/p2.png: missing from the archive" },
        { "page image not an image", e => With(e, "art/p2.png", "not a png"), "fixture.skeleton: art/p2.png: image could not be decoded" },
        { "page image of another size", e => With(e, "art/p2.png", Png(4, 4)), "page 'p2.png' is 8x8 but its image is 4x4" },
        { "skeleton not UTF-8", e => With(e, "fixture.json", [0xC3, 0x28]), "fixture.skeleton: fixture.json: not UTF-8 text" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_file_gives_a_clear_error_naming_the_asset_and_the_entry(string row, Func<Dictionary<string, byte[]>, Dictionary<string, byte[]>> damage, string message)
    {
        // FixtureEntries builds a new dictionary per call, so the damage done by one row cannot
        // reach the next.
        var error = Assert.Throws<InvalidDataException>(() => SkeletonDataFile.Read(Zip(damage(FixtureEntries())), "fixture.skeleton"));
        Assert.True(error.Message.Contains(message, StringComparison.Ordinal), $"{row}: {error.Message}");
    }

    [Fact]
    public void Not_a_zip_and_a_malformed_skeleton_are_refused_with_the_asset_name()
    {
        var notZip = Assert.Throws<InvalidDataException>(() => SkeletonDataFile.Read(Encoding.UTF8.GetBytes("hello"), "a.skeleton"));
        Assert.StartsWith("a.skeleton: not a skeleton data file", notZip.Message);

        // The arm is the second bone and the only one with a parent, hence the zero-based location
        // bones[1].parent below.
        var entries = With(FixtureEntries(), "fixture.json", SkeletonFixtures.Json.Replace("\"parent\": \"root\"", "\"parent\": \"nope\""));
        var bad = Assert.Throws<SkeletalDataException>(() => SkeletonDataFile.Read(Zip(entries), "b.skeleton"));
        Assert.Equal("b.skeleton", bad.SourceName);
        Assert.Equal("bones[1].parent", bad.Location);

        // The x in bounds is not a number. The error names the asset followed by the entry path,
        // which tells apart the atlases of one file.
        var atlas = With(FixtureEntries(), "art/fixture.atlas", "p1.png\nsize: 8, 8\nra\n  bounds: x, 0, 4, 4\n");
        Assert.Contains("b.skeleton/art/fixture.atlas", Assert.Throws<SkeletalDataException>(() => SkeletonDataFile.Read(Zip(atlas), "b.skeleton")).Message);
    }

    [Fact]
    public void The_loader_reads_by_address_and_unloading_releases_the_page_textures()
    {
        var registry = new AssetLoaderRegistry();
        SkeletonDataAssetLoader.Register(registry);
        Assert.True(registry.IsRegistered(SkeletonDataAssetLoader.AssetType));

        var loader = new SkeletonDataAssetLoader();
        var asset = loader.Load(new AssetLoadContext("Battle/Enemy/3001/Spine/kez_SkeletonData.asset", SkeletonDataAssetLoader.AssetType, Zip(FixtureEntries()), null!));
        Assert.Equal("Battle/Enemy/3001/Spine/kez_SkeletonData.asset", asset.Name);
        Assert.Equal(0.5f, asset.Scale);

        var graphics = new NullGraphicsBackend();
        asset.EnsureTextures(graphics);
        // The repeated call must not create textures again: two pages give two live textures, not
        // four.
        asset.EnsureTextures(graphics);
        Assert.Equal(2, graphics.LiveTextureCount);
        var page = asset.Skeleton.Atlases[0].Pages[0];
        var texture = Assert.IsType<Texture2D>(page.Texture);
        // The fixture atlas states no filter, and its page texture comes out with Point.
        Assert.Equal(TextureFilter.Point, texture.Texture.Filter);

        loader.Unload(asset);
        Assert.Equal(0, graphics.LiveTextureCount);
        Assert.Null(page.Texture);
        // Unloading releases the textures but leaves the asset usable, so its pixels must still be
        // there to build them again.
        asset.EnsureTextures(graphics);
        Assert.Equal(2, graphics.LiveTextureCount);
    }

    /// <summary>The fixture skeleton with its atlas in a folder, its pages beside it.</summary>
    private static Dictionary<string, byte[]> FixtureEntries()
    {
        var pages = SkeletonFixtures.PageImages();
        // Going through the real writer gives a valid starting file, so a row fails for its own
        // damage and not for a mistake in handwritten entries.
        var written = SkeletonDataFile.Write("fixture.json", SkeletonFixtures.Json, [new AtlasFile("art/fixture.atlas", SkeletonFixtures.AtlasText, pages)], scale: 0.5f);
        using var archive = new ZipArchive(new MemoryStream(written));
        // The bytes are copied out here because the archive is disposed when the method returns.
        return archive.Entries.ToDictionary(e => e.FullName, e =>
        {
            using var s = e.Open();
            using var copy = new MemoryStream();
            s.CopyTo(copy);
            return copy.ToArray();
        });
    }

    private static Dictionary<string, byte[]> Without(Dictionary<string, byte[]> entries, string name)
    {
        // A misspelt name fails here instead of letting an undamaged file through to the check.
        Assert.True(entries.Remove(name), name);
        return entries;
    }

    private static Dictionary<string, byte[]> With(Dictionary<string, byte[]> entries, string name, string text) => With(entries, name, Encoding.UTF8.GetBytes(text));

    private static Dictionary<string, byte[]> With(Dictionary<string, byte[]> entries, string name, byte[] bytes)
    {
        // Replaces the entry or adds it if absent, changing the dictionary that was passed in.
        entries[name] = bytes;
        return entries;
    }

    private static byte[] Png(int width, int height)
    {
        // A real, decodable image, so that reading gets past decoding and reaches the comparison
        // of sizes.
        var image = SkeletonFixtures.Filled(width, height, new Rgba32(1, 2, 3, 255));
        using var png = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(image.Rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }

    private static byte[] Zip(Dictionary<string, byte[]> entries)
    {
        using var output = new MemoryStream();
        // The archive must be disposed before ToArray, since the zip's central directory is only
        // written then.
        using (var archive = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                // A zip being created allows one open entry at a time, so each stream is closed
                // before the next entry starts.
                using var s = archive.CreateEntry(name).Open();
                s.Write(bytes);
            }
        }
        return output.ToArray();
    }
}
