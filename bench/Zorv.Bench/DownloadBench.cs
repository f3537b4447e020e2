/*
 * Boots the whole system headless on a temporary data folder, then drives it frame by frame from
 * the title scene through several complete downloads, timing only the phase in which bundles
 * arrive. The same bundles are then fetched by curl from the same embedded server, and the two
 * rates are printed as a ratio. The work is polled: each wait steps the world until a condition
 * holds, and a small host endpoint answers the requests that the system sends to its host. Data
 * root and service locator are process-wide, so the run replaces them first and tears down in a
 * finally block.
 */
using System.Diagnostics;
using System.Reflection;
using Platform.Engine;
using Platform.Engine.Host;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Zorv.Core.Assets;
using Zorv.Core.Services;
using Zorv.Core.Storage;
using Zorv.Desktop;
using Zorv.Presentation.UI;
using Zorv.Shell.App;
using Zorv.Shell.Bridge;
using Zorv.Shell.Download;

namespace Zorv.Bench;

/// <summary>
/// The demo's remote content downloaded through the asset downloader of the booted system (headless, the
/// progress modal shown) from the embedded server, beside curl fetching the same bundles in the same run;
/// and what a frame of the download scene costs while the bytes arrive.
/// </summary>
public sealed class DownloadBench : IBenchmark
{
    /// <summary>
    /// Shared by the downloads, the curl fetches and the curl start-up measurement, so that each
    /// best-of figure comes from equally many tries.
    /// </summary>
    private const int Runs = 5;

    public string Name => "download";

    public string Description => "the demo's remote content through the downloader (vs curl) and the download scene's frame cost";

    public void Run(TextWriter output)
    {
        // The folder is read from metadata stored in this assembly; Single throws if the key is
        // missing or present twice.
        var programFolder = typeof(DownloadBench).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "DesktopProgramFolder").Value!;
        var root = Directory.CreateTempSubdirectory("download-bench-").FullName;
        // Kept so that the finally block can put the process-wide setting back for whatever runs
        // next.
        var previousDataRoot = AppFolders.UserDataRoot;
        AppFolders.UserDataRoot = root;
        ServiceLocator.RemoveAll();
        var world = new EngineWorld();
        var presentation = PresentationSystem.Install(world);
        var platform = DesktopPlatform.Start(presentation, DesktopSettings.FromArguments([], _ => null, programFolder, out _), Path.Combine(root, "cache"));
        try
        {
            // The constructor makes the object the bridge's endpoint, which is why the reference
            // can be dropped. It is attached before the boot so that requests sent while booting
            // already find an answer.
            _ = new AnsweringHost(world.Host, platform.ServerUrl);
            SystemBoot.Start(world, presentation);
            // The path alone is not enough, because the scene can be current while it is still
            // loading. Until the application is registered the comparison is with null, so the
            // second operand is not reached.
            StepUntil(world, () => ServiceLocator.Get<IApplication>()?.CurrentAppScene?.Path == "$/Root/Title" && !ServiceLocator.Get<IApplication>()!.IsSceneLoading);

            var downloader = (AddressableDownloader)ServiceLocator.Get<IAddressableDownloader>()!;
            var seconds = new List<double>();
            var frames = new List<double>();
            long bytes = 0;
            for (var run = 0; run < Runs; run++)
            {
                // Without this, later runs would find the bundles of the first one in the cache
                // and transfer nothing.
                AddressableUtil.ClearCache();
                var done = false;
                downloader.DownloadAll(_ => done = true, false);
                // Waiting for the callback as well covers a download that ends without asking; the
                // loop below is then skipped and the run adds no time.
                StepUntil(world, () => ConfirmDialog() is not null || done);
                ConfirmDialog()?.OnClickDecision();
                var transfer = Stopwatch.StartNew();
                var started = false;
                var frame = new Stopwatch();
                while (!done)
                {
                    frame.Restart();
                    world.Step(1f / 60f);
                    var inBundles = downloader.DonwloadStateValue == AddressableDownloader.DonwloadState.Addressable && downloader.DownloadHandle.IsValid;
                    // The clock restarts on the first frame seen in the bundle phase, so the
                    // confirmation and the steps before the bundles are left out of the transfer
                    // time.
                    if (inBundles && !started)
                    {
                        started = true;
                        transfer.Restart();
                    }
                    if (inBundles) frames.Add(frame.Elapsed.TotalMilliseconds);
                    // The first frame outside the bundle phase ends the measurement; once stopped,
                    // the clock is not read again in this run. The time is thus exact to about one
                    // frame.
                    if (started && !inBundles && transfer.IsRunning)
                    {
                        transfer.Stop();
                        seconds.Add(transfer.Elapsed.TotalSeconds);
                        bytes = downloader.DownloadSize;
                    }
                }
            }
            // Needs at least one run that went through the bundle phase, as Min throws on an empty
            // list.
            var best = seconds.Min();
            var ours = bytes / best;
            output.WriteLine($"downloader: {bytes / 1e6:F2} MB of bundles, best of {Runs} {best * 1000:F0} ms, {ours / 1e6:F1} MB/s (fetched, verified, cached)");
            // Sorted for the percentile: of 150 frames, 150 * 0.95 = 142.5 is cut to index 142,
            // and the last entry is the maximum.
            var sorted = frames.Order().ToList();
            output.WriteLine($"download scene frame while bytes arrive (headless, modal shown): mean {frames.Average():F3} ms, p95 {sorted[(int)(sorted.Count * 0.95)]:F3} ms, max {sorted[^1]:F3} ms over {frames.Count} frames");

            var folder = Path.Combine(programFolder, DesktopSettings.ServerFolder, "asset", "Android", platform.AssetVersion!.version!);
            // Ordinal order gives each curl run the same list whatever order the file system
            // returns.
            var urls = Directory.GetFiles(folder, "*.bundle").Order(StringComparer.Ordinal)
                .Select(f => new Uri(platform.ServerUrl, $"asset/Android/{platform.AssetVersion.version}/{Path.GetFileName(f)}").AbsoluteUri).ToList();
            var curl = Enumerable.Range(0, Runs).Select(_ => Curl(urls)).ToList();
            // A single failed fetch is enough to drop the comparison, since a best of fewer runs
            // would not match the downloader's.
            if (curl.Contains(null))
            {
                output.WriteLine("curl: not available or failed, the comparison is skipped");
                return;
            }
            var curlBest = curl.Min()!.Value;
            var curlRate = bytes / curlBest;
            output.WriteLine($"curl: the same {urls.Count} bundles in one process, best of {Runs} {curlBest * 1000:F0} ms, {curlRate / 1e6:F1} MB/s");
            output.WriteLine($"ratio downloader / curl: {ours / curlRate:F2} (goal 0.9)");
            // At a few megabytes curl's own start counts: the same figure without one process start and request.
            var catalogUrl = new Uri(platform.ServerUrl, $"asset/Android/{platform.AssetVersion.version}/catalog_{platform.AssetVersion.version}.json").AbsoluteUri;
            // A failed fetch counts as 0, which makes the minimum 0 and leaves the curl rate
            // uncorrected.
            var startUp = Enumerable.Range(0, Runs).Select(_ => Curl([catalogUrl]) ?? 0).Min();
            // Keeps the divisor positive. For example, 5 MB in 50 ms is 100 MB/s; with 10 ms of
            // start-up taken off it becomes 5 MB in 40 ms, or 125 MB/s.
            if (curlBest > startUp)
                output.WriteLine($"curl without its start-up ({startUp * 1000:F0} ms): {bytes / (curlBest - startUp) / 1e6:F1} MB/s, ratio {ours / (bytes / (curlBest - startUp)):F2}");
        }
        finally
        {
            // The system stops before the platform, presentation and world it was started on. The
            // folder goes last because the platform's cache lies inside it.
            SystemBoot.Stop();
            platform.Dispose();
            presentation.Dispose();
            world.Dispose();
            AppFolders.UserDataRoot = previousDataRoot;
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Inactive dialogs are searched too and then filtered out: only one that is visible, not
    /// closing and already filled with text counts as waiting for an answer.
    /// </summary>
    private static UIConfirmDialog? ConfirmDialog() =>
        EngineObject.Find(ZorvApplication.SystemObjectName)?.GetComponentsInChildren<UIConfirmDialog>(true)
            .FirstOrDefault(d => d.EngineObject.ActiveInHierarchy && !d.IsClosing && d.Description is { Value.Length: > 0 });

    /// <summary>
    /// Tests the condition before each step, so one that already holds costs no frame. The limit of
    /// 100,000 steps is about 28 minutes of frame time and turns a hang into an error.
    /// </summary>
    private static void StepUntil(EngineWorld world, Func<bool> done)
    {
        for (var frames = 0; !done(); frames++)
        {
            if (frames > 100_000) throw new InvalidOperationException("the system did not get there");
            world.Step(1f / 60f);
        }
    }

    private static double? Curl(List<string> urls) => CurlRunner.Fetch(urls, out _);

    /// <summary>Answers the system as the phone's app would, with nothing of its own to download.</summary>
    private sealed class AnsweringHost : IHostEndpoint
    {
        private readonly HostBridge _bridge;
        private readonly HttpClient _http;

        public AnsweringHost(HostBridge bridge, Uri server)
        {
            _bridge = bridge;
            _http = new HttpClient { BaseAddress = server };
            bridge.Endpoint = this;
        }

        /// <summary>
        /// The reply is sent before this method returns, and the HTTP request blocks the calling
        /// thread until its body is there. The leading slash is trimmed so that the path resolves
        /// relative to the server's base address. Names not listed get no reply.
        /// </summary>
        public void ReceiveFromUnity(string name, string parameter)
        {
            var reply = name switch
            {
                NativeApi.SyncNativeSetting => "SyncNativeSetting:1,1",
                NativeApi.RequestHttpGet => NativeApi.RequestHttpGetSuccess + ":" + _http.GetStringAsync(parameter.TrimStart('/')).GetAwaiter().GetResult(),
                NativeApi.GetNativeDownloadSize => NativeApi.GetNativeDownloadSizeSuccess + ":0",
                _ => null,
            };
            if (reply is not null) _bridge.SendMessage(ZorvApplication.SystemObjectName, "receiveFromNative", reply);
        }
    }
}
