/*
 * Packs folders of PNG frames into movies with MovieFramesStep and with the MoviePack command, and
 * checks that both give the same bytes, that unchanged input is reused and that bad input is
 * refused. The tests write their frames with Frames into a temporary content tree under root,
 * which Dispose deletes. A folder's path below Templates becomes the address of its movie.
 */
using ContentBuilder.Steps;
using Platform.Assets.Bundles;
using Platform.Assets.Catalog;
using Platform.Movie;

namespace ContentBuilder.Tests;

public sealed class MovieFramesTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("movie-frames-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Writes frames of 4 by 2 pixels, 32 bytes each, filled with 40 times the index: 0, 40 and 80
    /// for the default three, so no two are alike. Null settings leave out movie.json.
    /// </summary>
    private string Frames(string address, string? settings, int count = 3)
    {
        var folder = Path.Combine(root, "content", "Templates", address);
        Directory.CreateDirectory(folder);
        for (var i = 0; i < count; i++)
            File.WriteAllBytes(Path.Combine(folder, $"frame_{i:000}.png"), Png.Encode(4, 2, Enumerable.Repeat((byte)(40 * i), 4 * 2 * 4).ToArray()));
        if (settings is not null) File.WriteAllText(Path.Combine(folder, "movie.json"), settings);
        return folder;
    }

    [Fact]
    public void A_frames_folder_becomes_the_movie_at_its_address_with_the_bytes_the_command_writes()
    {
        var folder = Frames("Gacha/H2MD/sparkle.h2md", """{ "format": 1, "frameRate": [30000, 1001] }""");
        var output = Path.Combine(root, "out");
        ContentBuild.Run(Path.Combine(root, "content"), output, "1.0.0", [new MovieFramesStep()], TextWriter.Null);

        var versionFolder = Path.Combine(output, ContentBuild.ServerFolder, "asset", ContentBuild.AssetPlatform, "1.0.0");
        var catalog = ContentCatalog.Parse(File.ReadAllBytes(Path.Combine(versionFolder, "catalog_1.0.0.json")));
        var entry = Assert.Single(catalog.Entries);
        // An address outside Local/ lands in the server catalog; its first segment, Gacha, comes
        // back as the label.
        Assert.Equal(("Gacha/H2MD/sparkle.h2md", MovieStep.AssetType, "gacha_movies", "Gacha"), (entry.Address, entry.Type, entry.Bundle, Assert.Single(entry.Labels)));
        using var bundle = BundleReader.Open(Path.Combine(versionFolder, catalog.GetBundle(entry.Bundle).File));
        var built = bundle.Read(entry.Entry);

        var packed = Path.Combine(root, "sparkle.h2md");
        // The command takes the rate as a fraction in text where movie.json has a pair of numbers;
        // the build, the command and a direct MoviePacker call must all give the same bytes.
        Assert.Equal(0, MoviePack.Program.Main([folder, packed, "--fps", "30000/1001"]));
        Assert.Equal(File.ReadAllBytes(packed), built);
        Assert.Equal(MoviePacker.PackPngDirectory(folder, 30000, 1001), built);
    }

    [Fact]
    public void An_unchanged_frames_folder_is_not_packed_again_and_a_changed_one_is()
    {
        var folder = Frames("Local/Demo/blink.h2md", """{ "frameRate": 8 }""");
        var content = Path.Combine(root, "content");
        var output = Path.Combine(root, "out");
        string Build()
        {
            var log = new StringWriter();
            ContentBuild.Run(content, output, "1.0.0", [new MovieFramesStep()], log);
            return log.ToString();
        }
        // The catalog can stand for the whole output because it records the hash of each bundle,
        // so a changed frame shows in its bytes.
        byte[] Catalog() => File.ReadAllBytes(Path.Combine(output, ContentBuild.BuiltInFolder, "catalog.json"));

        Assert.DoesNotContain("reused", Build());
        var first = Catalog();
        Assert.Matches(@"movie frames: 1 built-in, 0 remote, 0 server files \(\d+ ms, inputs unchanged: reused\)", Build());
        Assert.Equal(first, Catalog());

        // Name and pixel size stay the same and only the values go from 40 to 200, so a check of
        // the file list alone would miss the change.
        File.WriteAllBytes(Path.Combine(folder, "frame_001.png"), Png.Encode(4, 2, Enumerable.Repeat((byte)200, 4 * 2 * 4).ToArray()));
        Assert.DoesNotContain("reused", Build());
        Assert.NotEqual(first, Catalog());
    }

    [Theory]
    [InlineData(null, "needs its movie.json")]
    [InlineData("""{ "frameRate": 0 }""", "frameRate: must be a whole number above 0")]
    [InlineData("""{ "frameRate": 30, "loop": true }""", "loop: unknown key")]
    [InlineData("""{ "format": 1 }""", "frameRate: is missing")]
    public void A_bad_frames_folder_fails_the_build_naming_the_file(string? settings, string expected)
    {
        Frames("Local/Demo/bad.h2md", settings);
        var error = Assert.Throws<ContentBuildException>(() =>
            ContentBuild.Run(Path.Combine(root, "content"), Path.Combine(root, "out"), "1.0.0", [new MovieFramesStep()], TextWriter.Null));
        Assert.Contains(Path.Combine("Local", "Demo", "bad.h2md"), error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Theory]
    [InlineData(new[] { "frames" }, 2)]
    [InlineData(new[] { "frames", "out.h2md", "--fps", "0" }, 2)]
    [InlineData(new[] { "missing-folder", "out.h2md" }, 2)]
    public void The_command_refuses_bad_arguments(string[] args, int code)
    {
        Frames("frames", null);
        // Only folder names are moved under the temporary tree; names ending in .h2md, options and
        // arguments starting with a digit pass unchanged. So frames becomes a folder that exists,
        // missing-folder one that does not, and the 0 after --fps stays 0.
        Assert.Equal(code, MoviePack.Program.Main(args.Select(a => a.EndsWith(".h2md") || a.StartsWith("--") || char.IsDigit(a[0]) ? a : Path.Combine(root, "content", "Templates", a)).ToArray()));
    }
}
