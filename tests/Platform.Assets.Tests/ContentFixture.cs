/*
 * Builds a temporary folder tree of real bundles and catalogs, serves part of it over HTTP and
 * points an asset system at it, so tests run against actual files and requests. The constructor
 * writes the content first, then starts the server and creates the system, because both are given
 * those folders. Tests call Initialize or LoadRemoteCatalog before asking for assets, and drive
 * operations through the shared Main pump. The BuiltIn and Remote catalogs returned by the writer
 * are the source of expected sizes. Dispose tears things down in reverse and deletes the tree.
 */
using System.IO.Compression;
using ContentServer;
using Platform.Assets.Bundles;
using Platform.Assets.Catalog;

namespace Platform.Assets.Tests;

/// <summary>
/// A small content set on disk (built-in folder, two remote versions), an embedded server over it,
/// a cache folder and an asset system on a test main thread.
/// </summary>
public sealed class ContentFixture : IDisposable
{
    public const string Version = "1.0.0";

    public ContentFixture()
    {
        Root = Directory.CreateTempSubdirectory("assets-test-").FullName;
        BuiltIn = ContentSetWriter.Write(BuiltInFolder, "catalog.json", "builtin",
        [
            new("Local/MasterData/ZorvComMasterDB.bytes", "bytes", "local_master", Bytes(1, 300), []),
            new("Local/Demo/hello.txt", "text", "local_demo", "\uFEFFこんにちは"u8.ToArray(), []),
            new("Local/Demo/config.json", "data:DemoSettings", "local_demo", """{"speed":2.5,"unknown":1}"""u8.ToArray(), []),
        ], CompressionLevel.NoCompression);
        // Both Tutorial entries share one bundle, so the label "preload" or either address leads
        // to the same download. Remote describes this version only; the 2.0.0 set below is left
        // out of its totals.
        Remote = ContentSetWriter.Write(VersionFolder(Version), $"catalog_{Version}.json", Version,
        [
            new("MasterData/ZorvComMasterDB.bytes", "bytes", "master", Bytes(2, 30_000), []),
            new("Tutorial/intro.bytes", "bytes", "tutorial", Bytes(3, 40_000), ["preload"]),
            new("Tutorial/voice.bytes", "bytes", "tutorial", Bytes(4, 20_000), ["preload"]),
            new("Title/call.bytes", "bytes", "title", Bytes(5, 50_000), ["titlecall"]),
        ], CompressionLevel.NoCompression);
        ContentSetWriter.Write(VersionFolder("2.0.0"), "catalog_2.0.0.json", "2.0.0",
        [
            new("V2/only.txt", "text", "v2", "two"u8.ToArray(), []),
        ], CompressionLevel.NoCompression);
        Directory.CreateDirectory(Path.Combine(ServerFolder, "cdn"));
        File.WriteAllText(Path.Combine(ServerFolder, "cdn", "image.txt"), "cdn file");
        // A constructor cannot await, so the start is blocked on here; the server must be up
        // before CatalogUrl can read its domain.
        Server = EmbeddedContentServer.StartAsync(new ContentServerOptions { ContentRoot = ServerFolder, AssetVersion = Version }).GetAwaiter().GetResult();
        Assets = NewAssetSystem();
    }

    public string Root { get; }

    public string BuiltInFolder => Path.Combine(Root, "builtin");

    public string ServerFolder => Path.Combine(Root, "server");

    public string CacheFolder => Path.Combine(Root, "cache");

    public ContentCatalog BuiltIn { get; }

    public ContentCatalog Remote { get; }

    public EmbeddedContentServer Server { get; }

    public TestMainThread Main { get; } = new();

    public AssetSystem Assets { get; }

    public string CatalogUrl(string version = Version) => Platform.Assets.ContentAddresses.RemoteCatalogUrl(Server.Domain, version);

    public string VersionFolder(string version) => Path.Combine(ServerFolder, "asset", "Android", version);

    public long BundleSize(string name) => Remote.GetBundle(name).Size;

    public long RemoteTotal => Remote.Bundles.Sum(b => b.Size);

    /// <summary>
    /// Further systems made here share the cache folder with Assets, and the caller must dispose
    /// them. Main.RunPending lets a blocking wait run work queued for the test main thread.
    /// </summary>
    public AssetSystem NewAssetSystem() => new(new AssetSystemOptions
    {
        CacheRoot = CacheFolder,
        BuiltInContentFolder = BuiltInFolder,
        MainThreadPump = Main.RunPending,
    });

    public void Initialize()
    {
        // The scope lasts until the method returns, so the calling test must enter the main thread
        // again for its own calls.
        using var main = Main.Enter();
        Main.Complete(Assets.InitializeAsync());
    }

    /// <summary>Built-in content plus the remote catalog of <see cref="Version"/>.</summary>
    public void LoadRemoteCatalog()
    {
        using var main = Main.Enter();
        Main.Complete(Assets.InitializeAsync());
        var handle = Main.Complete(Assets.LoadContentCatalogAsync(CatalogUrl()));
        Assert.Equal(Operations.AssetOperationStatus.Succeeded, handle.Status);
    }

    /// <summary>Files in the cache's bundle folder (temporary files included).</summary>
    public string[] CachedFiles() =>
        Directory.Exists(CacheFolder)
            ? Directory.GetFiles(CacheFolder, "*", SearchOption.AllDirectories).Where(f => !f.Contains($"{Path.DirectorySeparatorChar}catalogs{Path.DirectorySeparatorChar}")).ToArray()
            : [];

    /// <summary>
    /// The same seed and length give the same bytes, so a test can recompute the expected content,
    /// such as Bytes(4, 20_000) for Tutorial/voice.bytes.
    /// </summary>
    public static byte[] Bytes(int seed, int length)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    public void Dispose()
    {
        // The asset system goes first, while the server and cache folder it uses still exist; the
        // folder is deleted last.
        Assets.Dispose();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            // An IOException, for example from a file still in use, is ignored so that cleanup
            // does not fail a finished test.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
