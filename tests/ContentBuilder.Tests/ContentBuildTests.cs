/*
 * Checks whole builds: a rebuild over earlier output leaves the same bytes, two fresh builds agree
 * except where encryption makes them differ, and the catalogs list the expected addresses and
 * types. The shared BuiltContent fixture built folder A twice and B once, and FirstA holds A's
 * bytes from between its two builds. The tests only read these folders, which other test classes
 * of the collection use too.
 */
using Platform.Assets.Bundles;
using Platform.Assets.Catalog;
using Zorv.Data.Formats;

namespace ContentBuilder.Tests;

[Collection(BuiltContentCollection.Name)]
public sealed class ContentBuildTests(BuiltContent built)
{
    private const string BuiltInCatalog = "BuiltInContent/catalog.json";
    private const string RemoteCatalog = "ServerContent/asset/Android/1.0.0/catalog_1.0.0.json";

    // The encrypted master databases, their bundles and the catalogs that hash those bundles.
    private static readonly string[] VaryWithTheVector =
        [BuiltInCatalog, "BuiltInContent/local_master.bundle", RemoteCatalog, "ServerContent/asset/Android/1.0.0/master.bundle"];

    [Fact]
    public void Rebuilding_unchanged_content_over_its_output_changes_no_byte()
    {
        var again = BuiltContent.Snapshot(built.A);
        // The byte check below walks the first build's files alone, so comparing the key sets is
        // what catches a file added by the rebuild.
        Assert.Equal(built.FirstA.Keys.Order(), again.Keys.Order());
        Assert.All(built.FirstA, file => Assert.True(file.Value.AsSpan().SequenceEqual(again[file.Key]), file.Key));
    }

    [Fact]
    public void Fresh_builds_differ_only_in_the_encryption_vector_of_the_master_databases()
    {
        var a = built.FirstA;
        var b = BuiltContent.Snapshot(built.B);
        Assert.Equal(a.Keys.Order(), b.Keys.Order());
        foreach (var (path, bytes) in a)
        {
            // Checked both ways: a listed file that comes out identical fails too, as it would if
            // both builds used the same encryption vector.
            if (VaryWithTheVector.Contains(path)) Assert.False(bytes.AsSpan().SequenceEqual(b[path]), path);
            else Assert.True(bytes.AsSpan().SequenceEqual(b[path]), path);
        }
        // Encrypted bytes cannot be compared across builds, so the databases are decrypted from
        // both and must match. Each pair holds the folder the bundles lie in and the catalog's
        // path from the build root.
        foreach (var (set, catalog) in new[] { ("BuiltInContent", BuiltInCatalog), ("ServerContent/asset/Android/1.0.0", RemoteCatalog) })
        {
            foreach (var address in MasterAddresses(a[catalog]))
                Assert.Equal(Plain(built.A, set, catalog, address), Plain(built.B, set, catalog, address));
        }
    }

    [Fact]
    public void Every_kind_of_content_is_at_its_address()
    {
        var builtIn = ContentCatalog.Parse(File.ReadAllBytes(Path.Combine(built.A, BuiltInCatalog)));
        var remote = ContentCatalog.Parse(File.ReadAllBytes(Path.Combine(built.A, RemoteCatalog)));
        // An address that resolves to no entry, or to several, fails here before its type is
        // compared.
        string TypeOf(ContentCatalog catalog, string address) => Assert.Single(catalog.Resolve(address)).Type;

        Assert.Equal("bytes", TypeOf(builtIn, "Local/MasterData/ZorvComMasterDB.bytes"));
        Assert.Equal("bytes", TypeOf(builtIn, "Local/MasterData/ProjMasterDB.bytes"));
        Assert.Equal("bytes", TypeOf(remote, "MasterData/ZorvComMasterDB.bytes"));
        Assert.Equal("data:AppConstSettings", TypeOf(builtIn, "Local/Const/AppConstSettings.asset"));
        Assert.Equal("template", TypeOf(builtIn, "Local/Demo/DemoDialog.prefab"));
        Assert.Equal("scene", TypeOf(builtIn, "Local/Demo/DemoScene.scene"));
        Assert.Equal("skeleton", TypeOf(remote, "Battle/Enemy/Hero_Normal/Spine/kez_SkeletonData.asset"));
        Assert.Equal("skeleton", TypeOf(remote, "Battle/Enemy/3001/Spine/kez_SkeletonData.asset"));
        Assert.Equal("sprite", TypeOf(remote, "Battle/Avatar/Player/00005/hair_front.png"));
        Assert.Equal("h2md", TypeOf(remote, "Battle/SkillCutin/12/skillcutin.h2md"));
        // Battle is a label, not an address, so it resolves to several entries and the test looks
        // for two of them.
        Assert.Contains(remote.Resolve("Battle"), e => e.Address == "Battle/H2MDEffect/ItemDrop/3.h2md");
        Assert.Contains(remote.Resolve("Battle"), e => e.Address == "Battle/Enemy/Hero_Low/Spine/kez_SkeletonData.asset");
    }

    private static IEnumerable<string> MasterAddresses(byte[] catalogJson) =>
        ContentCatalog.Parse(catalogJson).Entries.Select(e => e.Address).Where(a => a.EndsWith("MasterDB.bytes", StringComparison.Ordinal));

    /// <summary>
    /// Goes from address to plain bytes: the catalog entry names its bundle, the bundle's record
    /// gives the file inside the set folder, and the entry name picks the content to decrypt.
    /// </summary>
    private static byte[] Plain(string root, string set, string catalogPath, string address)
    {
        var catalog = ContentCatalog.Parse(File.ReadAllBytes(Path.Combine(root, catalogPath)));
        var entry = Assert.Single(catalog.Resolve(address));
        using var reader = BundleReader.Open(Path.Combine(root, set, catalog.GetBundle(entry.Bundle).File));
        return EncryptedDataFile.DecryptRaw(reader.Read(entry.Entry));
    }
}
