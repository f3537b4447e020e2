/*
 * Pins the rules of the catalog and bundle formats: how keys resolve, which catalogs and bundle
 * manifests are refused, and that equal input gives equal bytes. Bad catalogs come from
 * CatalogJson with one part spoiled, while bundles and content sets are written to temporary files
 * that the tests delete. Unsafe entry names are tested against the catalog parser, the bundle
 * reader and the bundle writer separately.
 */
using System.IO.Compression;
using System.Text;
using Platform.Assets.Bundles;
using Platform.Assets.Catalog;

namespace Platform.Assets.Tests;

public class CatalogFormatTests
{
    /// <summary>
    /// Has the 64 hex digits of a SHA-256, so it passes the format check without being the hash of
    /// real content.
    /// </summary>
    private static readonly string Sha = new('a', 64);

    /// <summary>
    /// Gives a valid catalog when called without arguments, so a row that changes one of them has
    /// one known fault. A default argument must be a constant, which Sha is not, so an omitted hash
    /// is filled in inside.
    /// </summary>
    private static string CatalogJson(string bundleFile = "b.bundle", string entry = "A/x.txt", string sha = "", string address = "A/x.txt", string labels = "[\"preload\"]") =>
        $$"""
        {"format":1,"version":"1.0.0",
         "bundles":[{"name":"b","file":"{{bundleFile}}","size":10,"sha256":"{{(sha == "" ? Sha : sha)}}"}],
         "entries":[{"address":"{{address}}","type":"text","bundle":"b","entry":"{{entry}}","labels":{{labels}}}]}
        """;

    [Fact]
    public void Keys_are_every_address_then_every_label_and_labels_resolve_to_their_entries()
    {
        var catalog = new ContentCatalog("1.0.0",
            [new CatalogBundle("b", "b.bundle", 1, Sha)],
            [
                new CatalogEntry("A/1", "text", "b", "A/1", ["preload", "x"]),
                new CatalogEntry("A/2", "text", "b", "A/2", ["preload"]),
            ]);
        // The label preload is on both entries but appears once among the keys.
        Assert.Equal(["A/1", "A/2", "preload", "x"], catalog.Keys);
        Assert.Equal(["A/1", "A/2"], catalog.Resolve("preload").Select(e => e.Address));
        Assert.Empty(catalog.Resolve("nothing"));
        var again = ContentCatalog.Parse(catalog.ToJson());
        Assert.Equal(catalog.ToJson(), again.ToJson());
    }

    /// <summary>
    /// A row pairs a catalog with a part of the expected message. Backslashes are unescaped twice,
    /// by C# and by JSON, so the four in the source reach the name check as one. The address
    /// preload collides with the default label of the same entry.
    /// </summary>
    public static TheoryData<string, string> BadCatalogs => new()
    {
        { CatalogJson(entry: "../secret"), "unsafe entry name" },
        { CatalogJson(entry: "A/../../x"), "unsafe entry name" },
        { CatalogJson(entry: "/etc/passwd"), "unsafe entry name" },
        { CatalogJson(entry: "A\\\\x.txt"), "unsafe entry name" },
        { CatalogJson(entry: "C:/x"), "unsafe entry name" },
        { CatalogJson(bundleFile: "../b.bundle"), "not a safe file name" },
        { CatalogJson(bundleFile: "sub/b.bundle"), "not a safe file name" },
        { CatalogJson(sha: "XYZ"), "no valid sha256" },
        { CatalogJson(address: ""), "no address" },
        { CatalogJson(address: "preload"), "both an address and a label" },
        { CatalogJson().Replace("\"bundle\":\"b\"", "\"bundle\":\"zz\""), "unknown bundle" },
        { CatalogJson().Replace("\"format\":1", "\"format\":7"), "format 7" },
        { "{not json", "not valid JSON" },
        { "null", "empty" },
    };

    [Theory]
    [MemberData(nameof(BadCatalogs))]
    public void A_bad_catalog_is_rejected_as_a_whole(string json, string reason)
    {
        var error = Assert.Throws<CatalogFormatException>(() => ContentCatalog.Parse(Encoding.UTF8.GetBytes(json)));
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void The_same_assets_give_the_same_bundle_and_catalog_bytes()
    {
        var root = Directory.CreateTempSubdirectory("assets-det-").FullName;
        try
        {
            ContentAsset[] assets =
            [
                new("B/2.txt", "text", "two", "2"u8.ToArray(), ["l"]),
                new("A/1.txt", "text", "one", "1"u8.ToArray(), ["l", "k", "l"]),
                new("A/0.txt", "text", "one", "0"u8.ToArray(), []),
            ];
            var first = ContentSetWriter.Write(Path.Combine(root, "a"), "catalog.json", "v1", assets);
            // The reversed input must not show in the output, so the writer has to put the assets
            // in order itself.
            var second = ContentSetWriter.Write(Path.Combine(root, "b"), "catalog.json", "v1", assets.Reverse());
            Assert.Equal(first.ToJson(), second.ToJson());
            foreach (var file in Directory.GetFiles(Path.Combine(root, "a")))
                Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(root, "b", Path.GetFileName(file))));
            // Labels given as l, k, l come back as k, l: sorted, with the duplicate dropped.
            Assert.Equal(["k", "l"], first.Resolve("A/1.txt").Single().Labels);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("/rooted.txt")]
    [InlineData("dir\\evil.txt")]
    public void A_bundle_whose_manifest_names_an_unsafe_entry_does_not_open(string entryName)
    {
        var path = Path.GetTempFileName();
        try
        {
            // The zip is put together by hand because BundleWriter refuses such names.
            using (var zip = new ZipArchive(File.Create(path), ZipArchiveMode.Create))
            {
                // The manifest stream must be closed before the next entry is created: a
                // ZipArchive in Create mode allows one open entry at a time.
                using (var manifest = new StreamWriter(zip.CreateEntry(BundleReader.ManifestName).Open()))
                    manifest.Write($$"""{"format":1,"entries":[{"name":{{System.Text.Json.JsonSerializer.Serialize(entryName)}},"size":1,"sha256":"{{Sha}}"}]}""");
                using var entry = zip.CreateEntry(entryName).Open();
                entry.WriteByte(1);
            }
            var error = Assert.Throws<CatalogFormatException>(() => BundleReader.Open(path));
            Assert.Contains("unsafe entry name", error.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void The_bundle_writer_refuses_unsafe_entry_names()
    {
        // The first name is refused for its .. segment, although it would resolve to a place
        // inside the folder; the second would clash with the bundle's own manifest.
        Assert.Throws<ArgumentException>(() => BundleWriter.Write([KeyValuePair.Create("a/../b", new byte[1])]));
        Assert.Throws<ArgumentException>(() => BundleWriter.Write([KeyValuePair.Create(BundleReader.ManifestName, new byte[1])]));
    }
}
