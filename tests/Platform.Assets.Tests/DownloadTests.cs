/*
 * Covers size queries, downloads and cache clearing for remote bundles, with real transfers from
 * the embedded server. The constructor loads the remote catalog, so each test starts with known
 * keys and an empty bundle cache. A test enters the main thread, runs operations to their end
 * through SizeOf and Download, then compares the results with bundle sizes from the fixture's
 * catalog and with the files on disk. Failure switches on the server produce the broken transfers.
 */
using ContentServer;
using Platform.Assets.Cache;
using Platform.Assets.Operations;

namespace Platform.Assets.Tests;

public sealed class DownloadTests : IDisposable
{
    private const string Master = "MasterData/ZorvComMasterDB.bytes";
    private readonly ContentFixture content = new();

    public DownloadTests() => content.LoadRemoteCatalog();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Must be called inside a Main.Enter scope. It asserts success itself, so a failed query
    /// cannot pass for a size of zero.
    /// </summary>
    private long SizeOf(params string[] keys)
    {
        var handle = content.Main.Complete(content.Assets.GetDownloadSizeAsync(keys));
        Assert.Equal(AssetOperationStatus.Succeeded, handle.Status);
        return handle.Result;
    }

    /// <summary>
    /// Completes the operation but does not check its status, so that tests of failure can inspect
    /// the handle.
    /// </summary>
    private AssetOperationHandle Download(params string[] keys) => content.Main.Complete(content.Assets.DownloadDependenciesAsync(keys));

    [Fact]
    public void The_size_query_counts_only_missing_remote_bundles()
    {
        using var main = content.Main.Enter();
        var allKeys = content.Remote.Keys.ToArray();
        Assert.Equal(content.RemoteTotal, SizeOf(allKeys));
        // The label and the address lead to the same bundle, whose size is counted once.
        Assert.Equal(content.BundleSize("tutorial"), SizeOf("preload", "Tutorial/voice.bytes"));
        // Built-in content is already on disk, so it adds nothing to the download size.
        Assert.Equal(0, SizeOf("Local/MasterData/ZorvComMasterDB.bytes"));

        Download("preload");
        Assert.Equal(content.RemoteTotal - content.BundleSize("tutorial"), SizeOf(allKeys));
        Assert.Equal(0, SizeOf("preload"));
    }

    [Fact]
    public void A_label_then_all_keys_download_with_progress_reaching_all_bytes()
    {
        using var main = content.Main.Enter();
        var label = content.Assets.DownloadDependenciesAsync(["preload"]);
        var seen = new List<DownloadStatus>();
        // The condition runs on each turn of the pump, so it also records the progress seen along
        // the way, including the final state.
        content.Main.PumpUntil(() =>
        {
            seen.Add(label.GetDownloadStatus());
            return label.IsDone;
        });
        Assert.Equal(AssetOperationStatus.Succeeded, label.Status);
        var done = label.GetDownloadStatus();
        Assert.Equal(content.BundleSize("tutorial"), done.TotalBytes);
        Assert.Equal(done.TotalBytes, done.DownloadedBytes);
        Assert.Equal(1f, label.PercentComplete);
        Assert.All(seen, s => Assert.InRange(s.DownloadedBytes, 0, s.TotalBytes == 0 ? 0 : s.TotalBytes));

        var all = Download(content.Remote.Keys.ToArray());
        Assert.Equal(AssetOperationStatus.Succeeded, all.Status);
        var status = all.GetDownloadStatus();
        // The tutorial bundle is cached by now, so the total covers just the bundles still missing
        // and not everything the keys need.
        Assert.Equal(content.RemoteTotal - content.BundleSize("tutorial"), status.TotalBytes);
        Assert.Equal(status.TotalBytes, status.DownloadedBytes);
        Assert.Equal(1f, status.Percent);
        // The cache holds one file per bundle. CachedFiles includes temporary files, so a leftover
        // would make the counts differ.
        Assert.Equal(content.Remote.Bundles.Count, content.CachedFiles().Length);

        var nothing = Download(content.Remote.Keys.ToArray());
        // With nothing to fetch the totals are 0 of 0, yet the operation reports 1 and not a
        // division by zero.
        Assert.Equal((0L, 0L, 1f), (nothing.GetDownloadStatus().TotalBytes, nothing.GetDownloadStatus().DownloadedBytes, nothing.PercentComplete));
    }

    [Fact]
    public void A_corrupt_bundle_is_rejected_and_not_cached()
    {
        using var main = content.Main.Enter();
        // The switch has no use limit, so it also spoils the transfer that the load further down
        // starts.
        content.Server.Failures.Set("*/master.bundle", FailureRule.Corrupt());
        var failed = Download(Master);
        Assert.Equal(AssetOperationStatus.Failed, failed.Status);
        Assert.IsType<BundleVerificationException>(failed.OperationException);
        Assert.Empty(content.CachedFiles());
        // The full size is still reported as missing, so the rejected data was not recorded as
        // cached.
        Assert.Equal(content.BundleSize("master"), SizeOf(Master));

        var load = content.Main.Complete(content.Assets.LoadAssetAsync<byte[]>(Master));
        Assert.Equal(AssetOperationStatus.Failed, load.Status);
        Assert.Empty(content.CachedFiles());
    }

    [Theory]
    [InlineData("drop")]
    [InlineData("drop:100")]
    [InlineData("500")]
    [InlineData("404")]
    public void A_failed_transfer_leaves_nothing_in_the_cache_and_a_retry_succeeds(string failure)
    {
        using var main = content.Main.Enter();
        // times:1 spoils the first request only, so the retry gets the proper bundle without the
        // switch being cleared.
        content.Server.Failures.AddFromOption($"*/master.bundle={failure},times:1");
        var failed = Download(Master);
        Assert.Equal(AssetOperationStatus.Failed, failed.Status);
        Assert.Equal("master", Assert.IsType<BundleDownloadException>(failed.OperationException).Bundle);
        Assert.Empty(content.CachedFiles());

        var retry = Download(Master);
        Assert.Equal(AssetOperationStatus.Succeeded, retry.Status);
        Assert.Single(content.CachedFiles());
        Assert.Equal(0, SizeOf(Master));
    }

    [Fact]
    public void Keys_that_nothing_resolves_fail_the_size_query_and_the_download()
    {
        using var main = content.Main.Enter();
        // One unknown key fails the whole query even though "preload" resolves, and the exception
        // names the key at fault.
        var size = content.Main.Complete(content.Assets.GetDownloadSizeAsync(["preload", "no/such/key"]));
        Assert.Equal(AssetOperationStatus.Failed, size.Status);
        Assert.Equal("no/such/key", Assert.IsType<InvalidKeyException>(size.OperationException).Key);
        Assert.IsType<InvalidKeyException>(Download("no/such/key").OperationException);
        Assert.Empty(content.CachedFiles());
    }

    [Fact]
    public void Clearing_the_cache_empties_it_and_loaded_assets_stay_usable()
    {
        using var main = content.Main.Enter();
        var load = content.Main.Complete(content.Assets.LoadAssetAsync<byte[]>(Master));
        Download(content.Remote.Keys.ToArray());
        Assert.NotEmpty(content.CachedFiles());

        content.Assets.ClearCache();
        // The folder itself is gone, but the catalog stays loaded in the system: the next query
        // still resolves the remote keys and counts them all as missing.
        Assert.False(Directory.Exists(content.CacheFolder));
        Assert.Equal(content.RemoteTotal, SizeOf(content.Remote.Keys.ToArray()));
        // The loaded array does not depend on the cache file; it still has the 30,000 bytes of the
        // master entry.
        Assert.Equal(30_000, load.Result!.Length);
    }

    [Fact]
    public void Clearing_the_dependency_cache_of_a_label_removes_only_its_bundles()
    {
        using var main = content.Main.Enter();
        Download(content.Remote.Keys.ToArray());
        var cleared = content.Main.Complete(content.Assets.ClearDependencyCacheAsync(["preload"]));
        Assert.True(cleared.Result);
        // Just the tutorial bundle is missing again, so the others were kept.
        Assert.Equal(content.BundleSize("tutorial"), SizeOf(content.Remote.Keys.ToArray()));
    }

    [Fact]
    public void Loading_a_remote_address_downloads_its_bundle_on_demand()
    {
        using var main = content.Main.Enter();
        var load = content.Main.Complete(content.Assets.LoadAssetAsync<byte[]>("Tutorial/voice.bytes"));
        Assert.Equal(ContentFixture.Bytes(4, 20_000), load.Result);
        // The load brought in the whole bundle, so Tutorial/intro.bytes under the same label needs
        // no download either.
        Assert.Equal(0, SizeOf("preload"));
    }
}
