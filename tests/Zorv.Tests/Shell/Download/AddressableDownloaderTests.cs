/*
 * Runs the asset downloader against a local asset server and a scripted host, and checks results,
 * dialogs, progress and saved state. A full download asks for the asset version, then the host's
 * download size, then confirms the total, and finally fetches the host part and the bundles. Tests
 * must supply replies in that order through AnswerVersion, AnswerHostSize, Answer and HostSays,
 * and StepUntil advances frames between them. Results collects what the downloader reports, so a
 * count of one marks the end of a run.
 */
using Zorv.Data.SaveFile;
using Zorv.Presentation.UI;
using Zorv.Shell.Bridge;
using Zorv.Shell.Download;
using Zorv.Tests.Core;
using Zorv.Tests.Core.Assets;
using static Zorv.Shell.Download.AddressableDownloader;
using static Zorv.Shell.Download.IAddressableDownloader;

namespace Zorv.Tests.Shell.Download;

[Collection(KernelCollection.Name)]
public sealed class AddressableDownloaderTests : IDisposable
{
    /// <summary>
    /// Remains null in the pure formatting and rate tests, which is why Dispose checks for it.
    /// </summary>
    private DownloaderWorld _world = null!;

    /// <summary>
    /// The defaults give no automatic retries and a main bundle well below one megabyte. Only the
    /// tutorial asset is labelled for preload, so a preload leaves the game bundle missing.
    /// </summary>
    private DownloaderWorld World(int retryCount = 0, int retrySeconds = 1, int bundleBytes = 300 * 1024)
    {
        _world = new DownloaderWorld(retryCount, retrySeconds);
        _world.Assets.WriteRemote(DownloaderWorld.Version,
        [
            AssetWorld.Text("Game/big.txt", new string('x', bundleBytes), "game"),
            AssetWorld.Text("Tutorial/intro.txt", "intro", "tutorial", "preload"),
        ]);
        return _world;
    }

    public void Dispose() => _world?.Dispose();

    private static string SavedVersion(DownloaderWorld w)
    {
        string? version = null;
        // The value is read straight after Load, so this relies on the callback running before
        // Load returns. A missing file or version comes back as an empty string.
        w.Saves.Load<DownloadAssetVersionSaveData>(ZorvComSaveFileName.DownloadAssetVersion, (d, _) => version = d?.DownloadAssetVersion);
        return version ?? "";
    }

    /// <summary>Downloads everything once, so that the next full download finds nothing missing.</summary>
    private static void DownloadEverything(DownloaderWorld w)
    {
        // Runs silently, so no confirmation has to be answered. Bundles really are fetched, hence
        // RequireReboot and not Success.
        Downloader.DownloadAll(w.Collect, true);
        w.AnswerVersion();
        w.AnswerHostSize("GetNativeDownloadSizeSuccess:0");
        w.StepUntil(() => w.Results.Count == 1);
        Assert.Equal(ResultCode.RequireReboot, w.Results[0]);
        // Tests count results, dialogs and sends from zero, so the traces of this preparation must
        // go.
        w.Results.Clear();
        w.Dialogs.Calls.Clear();
        w.ForgetSent();
    }

    private static AddressableDownloader Downloader => DownloaderWorld.Downloader;

    [Fact]
    public void Nothing_to_download_saves_the_version_and_answers_success_30_and_2_frames_later_without_any_dialog()
    {
        var w = World();
        DownloadEverything(w);
        // Deleted so that its reappearance marks the exact frame of the save, from which the 32
        // frames are counted.
        w.Saves.Delete(ZorvComSaveFileName.DownloadAssetVersion, () => { });
        Downloader.DownloadAll(w.Collect, false);
        w.AnswerVersion();
        w.AnswerHostSize("GetNativeDownloadSizeSuccess:0");
        w.StepUntil(() => w.Saves.IsFileExist(ZorvComSaveFileName.DownloadAssetVersion));
        var saved = w.Frames;
        w.StepUntil(() => w.Results.Count == 1);
        Assert.Equal(30 + 2, w.Frames - saved);
        Assert.Equal([ResultCode.Success], w.Results);
        Assert.Equal(DownloaderWorld.Version, SavedVersion(w));
        Assert.Empty(w.Dialogs.Calls);
        Assert.False(w.Modal.EngineObject.ActiveSelf);
        Assert.DoesNotContain(NativeApi.NativeDownload, w.Sent);
        Assert.True(Downloader.IsDonwloadEnd);
    }

    [Fact]
    public void A_host_part_only_is_confirmed_in_whole_megabytes_and_downloaded_by_the_host()
    {
        var w = World();
        // With the bundles already cached they add nothing, so the three megabytes shown come from
        // the host alone.
        DownloadEverything(w);
        Downloader.DownloadAll(w.Collect, false);
        w.AnswerVersion();
        w.AnswerHostSize("GetNativeDownloadSizeSuccess:3");
        w.StepUntil(() => w.Dialogs.Calls.Count == 1);
        Assert.EndsWith("[3.00]", w.Dialogs.Calls[0]);
        Assert.Equal("ConfirmDownloadSize", w.DialogMessages[0]);
        w.Answer(UIDialogResult.Decision);
        Assert.True(w.Modal.EngineObject.ActiveSelf);
        w.StepUntil(() => w.Sent[^1] == NativeApi.NativeDownload);
        w.Step(60);
        // A megabyte a second: one second of a three-megabyte part.
        Assert.InRange(w.Modal.DownloadAssetViewModel.DownloadRate, 1f / 3 - 0.01f, 1f / 3 + 0.01f);
        // About eleven seconds have now passed for a part estimated at three. The estimate stops
        // at its limit and waits there until the host reports success.
        w.Step(600);
        Assert.Equal(NativeDownloadRateLimit, w.Modal.DownloadAssetViewModel.DownloadRate);
        w.HostSays(NativeApi.NativeDownloadSuccess);
        w.StepUntil(() => w.Results.Count == 1);
        Assert.Equal([ResultCode.RequireReboot], w.Results);
        Assert.Equal(1f, w.Modal.DownloadAssetViewModel.DownloadRate);
        Assert.False(w.Modal.EngineObject.ActiveSelf);
    }

    [Fact]
    public void Bundles_under_a_megabyte_show_one_megabyte_and_fill_the_whole_bar_into_the_cache()
    {
        var w = World();
        Downloader.DownloadAll(w.Collect, false);
        w.AnswerVersion();
        w.AnswerHostSize("GetNativeDownloadSizeSuccess:0");
        w.StepUntil(() => w.Dialogs.Calls.Count == 1);
        Assert.EndsWith("[1.00]", w.Dialogs.Calls[0]);
        // The cover is lifted so that the question can be seen.
        Assert.Contains("FadeInCurrentForce", w.Fades.Calls);
        w.Answer(UIDialogResult.Decision);
        // Sampled on each step, so even a one-frame jump of the bar would be caught.
        var rates = new List<float>();
        w.StepUntil(() =>
        {
            rates.Add(w.Modal.DownloadAssetViewModel.DownloadRate);
            return w.Results.Count == 1;
        });
        Assert.Equal([ResultCode.RequireReboot], w.Results);
        Assert.DoesNotContain(NativeApi.NativeDownload, w.Sent);
        // Without a host part the bar never jumps to one half first.
        Assert.DoesNotContain(rates, r => r == NativeDownloadRateLimit);
        Assert.Equal("100%", UIDownloadAsset.FormatRate(w.Modal.DownloadAssetViewModel.DownloadRate));
        var again = Zorv.Core.Assets.AddressableUtil.GetAllDownLodAssetsSizeAsync();
        Zorv.Core.Assets.AddressableUtil.Wait(again);
        // Zero bytes left to fetch shows that the bundles went into the cache.
        Assert.Equal(0, again.Result);
    }

    /// <summary>
    /// Bytes are divided by 1048576 and the host's megabytes added: 1572864 gives 1.50, and with 2
    /// from the host 3.50. Totals below one are raised to 1.00, as with 300 KB or nothing at all.
    /// </summary>
    [Theory]
    [InlineData(300L * 1024, 0, "1.00")]
    [InlineData(1572864L, 0, "1.50")]
    [InlineData(1572864L, 2, "3.50")]
    [InlineData(0L, 3, "3.00")]
    [InlineData(0L, 0, "1.00")]
    public void Sizes_are_megabytes_with_two_decimals_in_real_division(long bytes, int hostMegabytes, string shown)
    {
        var culture = Thread.CurrentThread.CurrentCulture;
        // German formatting writes a decimal comma, so the expected point proves that the output
        // ignores the current culture.
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Assert.Equal(shown, FormatDownloadSize(bytes, hostMegabytes));
        }
        finally
        {
            // The thread may go on to run other tests, so its culture is put back even when the
            // check fails.
            Thread.CurrentThread.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// After a host part the fraction f maps to 0.5 + f / 2, so 0.5 shows as 0.75. Without one it
    /// is shown unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0f)]
    [InlineData(0.25f, false, 0.25f)]
    [InlineData(0f, true, 0.5f)]
    [InlineData(0.5f, true, 0.75f)]
    [InlineData(1f, true, 1f)]
    public void The_bundle_bar_takes_the_upper_half_only_after_a_host_part(float fraction, bool afterHostPart, float shown) =>
        Assert.Equal(shown, BundleRate(fraction, afterHostPart));

    [Fact]
    public void A_silent_preload_never_asks_nor_shows_the_modal_and_skips_the_host_part()
    {
        var w = World();
        // No host size is answered in this test: a preload goes from the version reply straight to
        // the bundles.
        Downloader.DownloadPreDownloadAsset(w.Collect, true);
        w.AnswerVersion();
        w.StepUntil(() => w.Results.Count == 1);
        Assert.Equal([ResultCode.RequireReboot], w.Results);
        Assert.Empty(w.Dialogs.Calls);
        Assert.DoesNotContain(NativeApi.GetNativeDownloadSize, w.Sent);
        var rest = Zorv.Core.Assets.AddressableUtil.GetAllDownLodAssetsSizeAsync();
        Zorv.Core.Assets.AddressableUtil.Wait(rest);
        // More than the 300 KB of game text is still missing, so the game bundle was not fetched.
        Assert.True(rest.Result > 300 * 1024, "only the preload bundle came down");
    }

    public enum FailPoint
    {
        Catalog,
        HostSize,
        SizeQuery,
        HostDownload,
        BundleDownload,
    }

    /// <summary>
    /// SizeQuery appears only with cancel. Its address exists in no catalog, so nothing can be
    /// restored to let a repeat succeed.
    /// </summary>
    [Theory]
    [InlineData(FailPoint.Catalog, false)]
    [InlineData(FailPoint.HostSize, false)]
    [InlineData(FailPoint.HostDownload, false)]
    [InlineData(FailPoint.BundleDownload, false)]
    [InlineData(FailPoint.Catalog, true)]
    [InlineData(FailPoint.HostSize, true)]
    [InlineData(FailPoint.SizeQuery, true)]
    [InlineData(FailPoint.HostDownload, true)]
    [InlineData(FailPoint.BundleDownload, true)]
    public void Each_retry_point_retries_on_engine_time_then_asks_and_decision_repeats_it_while_cancel_fails(FailPoint point, bool cancel)
    {
        // One retry means the first failure is repeated silently and the second opens the dialog.
        var w = World(retryCount: 1, retrySeconds: 2);
        var server = Path.Combine(w.Assets.Root, "server", "asset", "Android", DownloaderWorld.Version);
        var aside = Path.Combine(w.Assets.Root, "aside");
        // Makes the server fail by moving the matching files out of its folder.
        void Hide(Func<string, bool> which)
        {
            Directory.CreateDirectory(aside);
            foreach (var f in Directory.GetFiles(server).Where(which)) File.Move(f, Path.Combine(aside, Path.GetFileName(f)));
        }
        void Restore()
        {
            // The folder exists only when something was hidden; for the host failures there is
            // nothing to put back.
            if (!Directory.Exists(aside)) return;
            foreach (var f in Directory.GetFiles(aside)) File.Move(f, Path.Combine(server, Path.GetFileName(f)));
        }
        static bool IsCatalog(string f) => Path.GetFileName(f).StartsWith("catalog", StringComparison.Ordinal);

        // Hidden before the download starts, so the very first attempt already fails.
        if (point == FailPoint.Catalog) Hide(IsCatalog);
        if (point == FailPoint.BundleDownload) Hide(f => !IsCatalog(f));
        if (point == FailPoint.SizeQuery) Downloader.DownloadSpecifyAddressDownloadAsset(["No/such.address"], w.Collect, false);
        else Downloader.DownloadAll(w.Collect, false);
        w.AnswerVersion();

        // Answers the host as the failing point needs; returns once the first failure happened.
        void FailOnce(int attempt)
        {
            switch (point)
            {
                case FailPoint.HostSize:
                    w.AnswerHostSize("GetNativeDownloadSizeFailed:offline", attempt);
                    break;
                case FailPoint.HostDownload:
                    w.StepUntil(() => w.Sent.Count(s => s == NativeApi.NativeDownload) >= attempt);
                    w.HostSays("NativeDownloadFailed:disk full");
                    break;
            }
        }
        // These points lie behind the host-size step, which must succeed first. Two megabytes give
        // the host something to download; zero leaves only the bundles.
        if (point is FailPoint.HostDownload or FailPoint.BundleDownload or FailPoint.SizeQuery)
            w.AnswerHostSize(point == FailPoint.HostDownload ? "GetNativeDownloadSizeSuccess:2" : "GetNativeDownloadSizeSuccess:0");
        // The size query fails before the confirmation, so only the two download points have a
        // dialog to accept.
        if (point is FailPoint.HostDownload or FailPoint.BundleDownload)
        {
            w.StepUntil(() => w.Dialogs.Calls.Count == 1);
            w.Answer(UIDialogResult.Decision);
        }
        // Taken after the confirmation, so that later counts concern error dialogs alone.
        var dialogsBefore = w.Dialogs.Calls.Count;
        FailOnce(1);
        // The first failure is retried without a dialog, the configured seconds later.
        w.Step(30);
        Assert.Equal(dialogsBefore, w.Dialogs.Calls.Count);
        FailOnce(2);
        w.StepUntil(() => w.Dialogs.Calls.Count == dialogsBefore + 1);
        var opened = w.Dialogs.Calls[^1];
        Assert.Equal("NetWorkError", w.DialogMessages[^1]);
        // The last two messages end in a name that varies, so only their fixed beginning is
        // compared.
        var expected = point switch
        {
            FailPoint.Catalog => CatalogError,
            FailPoint.HostSize => NativeSizeError,
            FailPoint.HostDownload => NativeDownloadError,
            FailPoint.SizeQuery => "addressable get download size error DebugName=",
            _ => "addressable download error DebugName=",
        };
        Assert.Contains(" " + expected, opened);
        Assert.Empty(w.Results);
        if (cancel)
        {
            w.Answer(UIDialogResult.Cancel);
            w.StepUntil(() => w.Results.Count == 1);
            Assert.Equal([ResultCode.Failed], w.Results);
            Assert.True(Downloader.IsDonwloadEnd);
            return;
        }
        Restore();
        w.Answer(UIDialogResult.Decision);
        // Decision starts a fresh round, with the automatic retry available again.
        Assert.Equal(0, Downloader.RetryCount);
        // The third request, after the two that failed.
        if (point == FailPoint.HostSize) w.AnswerHostSize("GetNativeDownloadSizeSuccess:0", 3);
        if (point == FailPoint.HostDownload)
        {
            w.StepUntil(() => w.Sent.Count(s => s == NativeApi.NativeDownload) == 3);
            w.HostSays(NativeApi.NativeDownloadSuccess);
        }
        // These two points fail before the size confirmation, so its dialog comes only now, as the
        // second since the count was taken. After a catalog failure the host size has not been
        // asked yet either.
        if (point is FailPoint.Catalog or FailPoint.HostSize)
        {
            if (point == FailPoint.Catalog) w.AnswerHostSize("GetNativeDownloadSizeSuccess:0");
            w.StepUntil(() => w.Dialogs.Calls.Count == dialogsBefore + 2);
            w.Answer(UIDialogResult.Decision);
        }
        w.StepUntil(() => w.Results.Count == 1);
        Assert.Equal([ResultCode.RequireReboot], w.Results);
    }

    [Fact]
    public void The_first_failure_opens_the_dialog_at_once_when_no_retries_are_configured()
    {
        var w = World(retryCount: 0);
        Downloader.DownloadAll(w.Collect, true);
        w.AnswerVersion();
        w.AnswerHostSize("GetNativeDownloadSizeFailed:x");
        // Checked with no step in between: the dialog opens while the host's reply is being
        // handled.
        Assert.Equal("NetWorkError", w.DialogMessages.Single());
        // Silent downloads still ask, and cover the screen again before they retry.
        w.Answer(UIDialogResult.Decision);
        Assert.Equal("FadeOutCurrentForce", w.Fades.Calls[^1]);
    }

    [Fact]
    public void A_call_while_a_download_runs_is_ignored_and_never_answered()
    {
        var w = World();
        Downloader.DownloadAll(w.Collect, false);
        // A separate list, so an answer to an ignored call cannot be mistaken for the running
        // download's.
        var ignored = new List<ResultCode>();
        Downloader.DownloadAll(ignored.Add, false);
        Downloader.DownloadPreDownloadAsset(ignored.Add, true);
        w.AnswerVersion();
        w.AnswerHostSize("GetNativeDownloadSizeSuccess:0");
        w.StepUntil(() => w.Dialogs.Calls.Count == 1);
        w.Answer(UIDialogResult.Cancel);
        w.StepUntil(() => w.Results.Count == 1);
        // Gives a late or second answer time to arrive before the lists are checked.
        w.Step(60);
        Assert.Equal([ResultCode.Failed], w.Results);
        Assert.Empty(ignored);
        Assert.Single(w.Sent, s => s.StartsWith(NativeApi.RequestHttpGet, StringComparison.Ordinal));
    }

    [Fact]
    public void A_maintenance_reply_delivers_no_result_and_leaves_the_downloader_idle_with_the_indicator_hidden()
    {
        var w = World();
        Downloader.DownloadAll(w.Collect, false);
        // This reply code ends the run through the maintenance path: the host is told, and the
        // callback is not invoked.
        w.AnswerVersion("{\"code\":110101,\"message\":\"\",\"moreInfo\":\"\"}");
        w.Step(120);
        Assert.Empty(w.Results);
        Assert.True(Downloader.IsDonwloadEnd);
        Assert.Equal("UnDisplay", w.Loading.Calls[^1]);
        Assert.Contains(NativeApi.Maintenance, w.Sent);
        Downloader.DownloadAll(w.Collect, false);
        // A second version request goes out, which proves the call was accepted and the downloader
        // is idle.
        Assert.Equal(2, w.Sent.Count(s => s.StartsWith(NativeApi.RequestHttpGet, StringComparison.Ordinal)));
    }

    [Fact]
    public void The_first_full_download_saves_that_it_ran_as_it_starts_and_a_cancel_keeps_it()
    {
        var w = World();
        Downloader.DownloadPreDownloadAsset(w.Collect, true);
        w.AnswerVersion();
        w.StepUntil(() => w.Results.Count == 1);
        // A preload does not count as a full download and saves nothing.
        Assert.Empty(w.Application.Calls);
        w.ForgetSent();
        Downloader.DownloadAll(w.Collect, false);
        // Checked right after the call, before any reply, so the flag is stored at the start and
        // does not depend on the outcome.
        Assert.Equal(["SaveApp IsAllDownloadSuccessOnce=True"], w.Application.Calls);
        Assert.Equal(["RequestHttpGet:/api/unity/getAssetVersion?type=android&ver=1.2.0"], w.Sent);
        w.AnswerVersion();
        w.AnswerHostSize("GetNativeDownloadSizeSuccess:0");
        w.StepUntil(() => w.Dialogs.Calls.Count == 1);
        w.Answer(UIDialogResult.Cancel);
        w.StepUntil(() => w.Results.Count == 2);
        Assert.True(w.Application.SaveData!.IsAllDownloadSuccessOnce);
        Downloader.DownloadAll(w.Collect, false);
        // The flag is already set, so the second full download does not save it again.
        Assert.Single(w.Application.Calls);
    }

    [Fact]
    public void A_reply_without_data_ends_failed()
    {
        var w = World();
        Downloader.DownloadAll(w.Collect, false);
        // The code reports no error, but without data there is no version to continue with.
        w.AnswerVersion("{\"code\":0,\"message\":\"\",\"moreInfo\":\"\"}");
        w.StepUntil(() => w.Results.Count == 1);
        Assert.Equal([ResultCode.Failed], w.Results);
    }

    /// <summary>
    /// Truncating keeps 0.999 at 99%, so rounding cannot show 100% before the rate reaches one.
    /// </summary>
    [Theory]
    [InlineData(0.999f, "99%")]
    [InlineData(1f, "100%")]
    [InlineData(0f, "0%")]
    public void The_modal_truncates_the_percentage(float rate, string text) => Assert.Equal(text, UIDownloadAsset.FormatRate(rate));
}
