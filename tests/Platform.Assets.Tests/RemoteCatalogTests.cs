/*
 * Covers the remote catalog from its URL to its saved copy on disk: remote addresses win over
 * built-in ones, concurrent loads share one request, a new version replaces the old, and a later
 * asset system can work from the cache. The tests run against the fixture's content server, whose
 * failure rules and request counts show whether the network was used. Unlike a fixture initialized
 * up front, built-in content is set up only by the test that asks for it, which matters where
 * locators are counted.
 */
using Platform.Assets.Operations;

namespace Platform.Assets.Tests;

public sealed class RemoteCatalogTests : IDisposable
{
    private readonly ContentFixture content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Asks Exists anew on every call, so the answer follows the catalogs loaded at that moment:
    /// the Local/ address at first, the plain one once the remote catalog is in.
    /// </summary>
    private string? MasterAddress() =>
        ContentAddresses.RemoteOrLocal(content.Assets.Exists, "MasterData", "ZorvComMasterDB.bytes");

    [Fact]
    public void The_remote_copy_wins_over_the_built_in_one_and_neither_gives_null()
    {
        using var main = content.Main.Enter();
        content.Main.Complete(content.Assets.InitializeAsync());
        Assert.Equal("Local/MasterData/ZorvComMasterDB.bytes", MasterAddress());

        content.Main.Complete(content.Assets.LoadContentCatalogAsync(content.CatalogUrl()));
        Assert.Equal("MasterData/ZorvComMasterDB.bytes", MasterAddress());
        Assert.Null(ContentAddresses.RemoteOrLocal(content.Assets.Exists, "MasterData", "ProjMasterDB.bytes"));
    }

    [Fact]
    public void The_catalog_url_keeps_the_domain_as_given()
    {
        using var main = content.Main.Enter();
        // The version appears twice, as a folder and in the file name. The domain brings its own
        // trailing slash, which the next assertion checks for the test server as well.
        Assert.Equal("http://h/asset/Android/1.2/catalog_1.2.json", ContentAddresses.RemoteCatalogUrl("http://h/", "1.2"));
        Assert.EndsWith("/", content.Server.Domain);
    }

    [Fact]
    public void A_second_load_while_the_first_runs_returns_the_first_handle_and_fetches_once()
    {
        using var main = content.Main.Enter();
        var session = new RemoteCatalogSession(content.Assets);
        var first = session.Load(content.Server.Domain, ContentFixture.Version);
        var second = session.Load(content.Server.Domain, ContentFixture.Version);
        Assert.Equal(first, second);
        Assert.False(first.IsDone); // nothing finishes before the main thread is pumped

        content.Main.Complete(first);
        Assert.Equal(AssetOperationStatus.Succeeded, first.Status);
        // One request for two Load calls shows that the second joined the running load.
        Assert.Equal(1, content.Server.RequestCount($"/asset/Android/{ContentFixture.Version}/catalog_{ContentFixture.Version}.json"));
        Assert.Equal(content.Remote.Keys, session.Keys);
    }

    [Fact]
    public void A_new_catalog_replaces_the_previous_one()
    {
        using var main = content.Main.Enter();
        var session = new RemoteCatalogSession(content.Assets);
        content.Main.Complete(session.Load(content.Server.Domain, ContentFixture.Version));
        Assert.True(content.Assets.Exists("MasterData/ZorvComMasterDB.bytes"));

        var next = content.Main.Complete(session.Load(content.Server.Domain, "2.0.0"));
        Assert.Equal(AssetOperationStatus.Succeeded, next.Status);
        Assert.False(content.Assets.Exists("MasterData/ZorvComMasterDB.bytes"));
        Assert.True(content.Assets.Exists("V2/only.txt"));
        // Built-in content is not initialized here, so the single locator is the one for 2.0.0; a
        // leftover from the first version would make it two.
        Assert.Single(content.Assets.ResourceLocators);
    }

    [Fact]
    public void A_failed_catalog_load_reports_the_status_and_adds_no_locator()
    {
        using var main = content.Main.Enter();
        // Set before the load starts, and the pattern matches only catalog requests.
        content.Server.Failures.Set("*/catalog_*", ContentServer.FailureRule.Status(500));
        var handle = content.Main.Complete(content.Assets.LoadContentCatalogAsync(content.CatalogUrl()));
        Assert.Equal(AssetOperationStatus.Failed, handle.Status);
        Assert.Contains("500", handle.OperationException!.Message);
        Assert.Empty(content.Assets.ResourceLocators);
    }

    [Fact]
    public void A_fresh_process_reuses_the_last_catalog_only_for_the_recorded_version()
    {
        using var main = content.Main.Enter();
        content.LoadRemoteCatalog();
        // Puts the bundle into the cache while the server still answers; the final load depends on
        // it once each request gets status 500.
        content.Main.Complete(content.Assets.DownloadDependenciesAsync(["MasterData/ZorvComMasterDB.bytes"]));
        content.Server.Failures.Set("*", ContentServer.FailureRule.Status(500)); // no network from here on

        using (var stale = content.NewAssetSystem())
            Assert.Null(stale.LoadCachedContentCatalog("0.9.0"));

        using var fresh = content.NewAssetSystem();
        // A new asset system does not pick up the saved catalog by itself;
        // LoadCachedContentCatalog has to be called with the recorded version, and repeating the
        // call returns the same locator.
        Assert.False(fresh.Exists("MasterData/ZorvComMasterDB.bytes"));
        var locator = fresh.LoadCachedContentCatalog(ContentFixture.Version);
        Assert.NotNull(locator);
        Assert.Same(locator, fresh.LoadCachedContentCatalog(ContentFixture.Version));
        var load = content.Main.Complete(fresh.LoadAssetAsync<byte[]>("MasterData/ZorvComMasterDB.bytes"));
        Assert.Equal(AssetOperationStatus.Succeeded, load.Status);
        // The remote copy has 30,000 bytes and the built-in one 300, so this also shows which of
        // them was read.
        Assert.Equal(ContentFixture.Bytes(2, 30_000), load.Result);
    }

    [Fact]
    public void A_damaged_saved_catalog_is_ignored()
    {
        using var main = content.Main.Enter();
        content.LoadRemoteCatalog();
        // The text is valid JSON, but its catalog holds nothing except a format number, so parsing
        // alone does not reject it. WriteAllText creates no folders, so the remote load above must
        // come first.
        File.WriteAllText(Path.Combine(content.CacheFolder, "catalogs", "last.json"), "{\"url\":\"http://x/\",\"catalog\":{\"format\":1}}");
        using var fresh = content.NewAssetSystem();
        Assert.Null(fresh.LoadCachedContentCatalog(ContentFixture.Version));
    }
}
