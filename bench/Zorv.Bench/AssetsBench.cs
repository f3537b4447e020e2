/*
 * Times the download of large bundles from a content server in the same process, then the loading
 * of many small assets from the local cache. Run writes a generated content set into a temporary
 * folder, serves it, downloads it through one AssetSystem and lets curl fetch the same big files
 * for comparison. A second AssetSystem on the same cache folder then loads the small assets while
 * the server answers with errors. The order matters: the small bundles have to be cached and curl
 * has to be finished before the failure rule is set.
 */
using System.Diagnostics;
using System.IO.Compression;
using ContentServer;
using Platform.Assets;
using Platform.Assets.Bundles;
using Platform.Assets.Operations;

namespace Zorv.Bench;

/// <summary>
/// Bundle download throughput from the embedded server against curl on the same files in the same run,
/// and the time to load 1,000 small assets from the cache.
/// </summary>
public sealed class AssetsBench : IBenchmark
{
    private const int BigBundles = 20;
    private const int BigBundleBytes = 10 * 1024 * 1024;
    private const int SmallAssets = 1000;

    public string Name => "assets";

    public string Description => "download ~200 MB of bundles (vs curl) and load 1,000 small assets from the cache";

    public void Run(TextWriter output)
    {
        // Holds both the server's content and the client cache. The outer finally deletes it only
        // after the inner one has stopped the server that reads from it.
        var root = Directory.CreateTempSubdirectory("assets-bench-").FullName;
        try
        {
            var serverRoot = Path.Combine(root, "server");
            var folder = Path.Combine(serverRoot, "asset", "Android", "1.0.0");
            // The fixed seed gives the same content on each run of the bench.
            var random = new Random(1);
            var assets = new List<ContentAsset>();
            for (var i = 0; i < BigBundles; i++)
            {
                var bytes = new byte[BigBundleBytes];
                random.NextBytes(bytes);
                assets.Add(new ContentAsset($"Big/{i:D2}.bytes", "bytes", $"big{i:D2}", bytes, ["big"]));
            }
            for (var i = 0; i < SmallAssets; i++)
            {
                var bytes = new byte[256];
                random.NextBytes(bytes);
                // The integer division puts a hundred assets under each name: 0 to 99 under
                // small00, and 900 to 999 under small09.
                assets.Add(new ContentAsset($"Small/{i:D4}.bytes", "bytes", $"small{i / 100:D2}", bytes, ["small"]));
            }
            var catalog = ContentSetWriter.Write(folder, "catalog_1.0.0.json", "1.0.0", assets, CompressionLevel.NoCompression);
            // Picks the big bundles by name prefix, so the names given to the assets above must
            // keep starting with "big". Their summed size is the byte count used for both our rate
            // and curl's.
            var bigBundles = catalog.Bundles.Where(b => b.Name.StartsWith("big", StringComparison.Ordinal)).ToList();
            var bigBytes = bigBundles.Sum(b => b.Size);

            var server = EmbeddedContentServer.StartAsync(new ContentServerOptions { ContentRoot = serverRoot }).GetAwaiter().GetResult();
            try
            {
                var catalogUrl = ContentAddresses.RemoteCatalogUrl(server.Domain, "1.0.0");
                var cacheRoot = Path.Combine(root, "cache");
                double ours;
                using (var system = new AssetSystem(new AssetSystemOptions { CacheRoot = cacheRoot }))
                {
                    // The catalog loads before the watch starts, so the rate covers the bundles
                    // alone.
                    Check(system.LoadContentCatalogAsync(catalogUrl));
                    var watch = Stopwatch.StartNew();
                    Check(system.DownloadDependenciesAsync(["big"]));
                    ours = bigBytes / watch.Elapsed.TotalSeconds;
                    output.WriteLine($"asset download: {bigBytes / 1e6:F1} MB in {bigBundles.Count} bundles, {watch.Elapsed.TotalSeconds:F2} s, {ours / 1e6:F1} MB/s (verified and cached)");
                    // Untimed, but needed: the second system below can find the small bundles only
                    // in the cache.
                    Check(system.DownloadDependenciesAsync(["small"]));
                }

                // Bundle files are resolved against the catalog's address, which swaps its last
                // segment for the file name.
                var curlRate = Curl(bigBundles.Select(b => new Uri(new Uri(catalogUrl), b.File).AbsoluteUri).ToList(), bigBytes, output);
                if (curlRate is { } rate) output.WriteLine($"ratio asset download / curl: {ours / rate:F2}");

                // A new system on the old cache folder starts with no handles from the first, so
                // the first pass has to open the bundles from disk.
                using (var fresh = new AssetSystem(new AssetSystemOptions { CacheRoot = cacheRoot }))
                {
                    if (fresh.LoadCachedContentCatalog("1.0.0") is null) throw new InvalidOperationException("the cached catalog did not load");
                    server.Failures.Set("*", FailureRule.Status(500)); // everything must come from the cache
                    var watch = Stopwatch.StartNew();
                    // ToList starts all the loads before the first wait. Left lazy, the query
                    // would start them one at a time, and the release loop would enumerate it
                    // again and start a thousand more.
                    var handles = Enumerable.Range(0, SmallAssets).Select(i => fresh.LoadAssetAsync<byte[]>($"Small/{i:D4}.bytes")).ToList();
                    foreach (var handle in handles) Check(handle);
                    var cold = watch.Elapsed;
                    // The cold time is already taken and the watch restarts afterwards, so
                    // releasing counts in neither figure.
                    foreach (var handle in handles) handle.Release();
                    watch.Restart();
                    handles = Enumerable.Range(0, SmallAssets).Select(i => fresh.LoadAssetAsync<byte[]>($"Small/{i:D4}.bytes")).ToList();
                    foreach (var handle in handles) Check(handle);
                    var resident = watch.Elapsed;
                    output.WriteLine($"load {SmallAssets} small assets from the cache: {cold.TotalMilliseconds:F1} ms ({cold.TotalMilliseconds * 1000 / SmallAssets:F1} us each, bundles opened and verified)");
                    output.WriteLine($"load {SmallAssets} small assets again while resident: {resident.TotalMilliseconds:F1} ms");
                }
            }
            finally
            {
                server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Blocks until the operation ends and turns any status but success into an exception that
    /// carries the operation's own, so a failed load can't pass as a fast one.
    /// </summary>
    private static void Check(AssetOperationHandle handle)
    {
        handle.WaitForCompletion();
        if (handle.Status != AssetOperationStatus.Succeeded) throw new InvalidOperationException($"{handle.DebugName} failed", handle.OperationException);
    }

    /// <summary>
    /// Gives curl's rate in bytes per second, or null after printing why there is none, in which
    /// case the caller leaves out the ratio. The byte count comes from the caller, not from curl.
    /// </summary>
    private static double? Curl(List<string> urls, long bytes, TextWriter output)
    {
        if (CurlRunner.Fetch(urls, out var problem) is not { } seconds)
        {
            output.WriteLine(problem == "not found" ? "curl: not found, the comparison is skipped" : $"curl: {problem}");
            return null;
        }
        var rate = bytes / seconds;
        output.WriteLine($"curl: {bytes / 1e6:F1} MB, {seconds:F2} s, {rate / 1e6:F1} MB/s (one process, same files)");
        return rate;
    }
}
