/*
 * Plays the host to a system booted in process. Start boots it over a temporary data folder and
 * steps to the title; a test then sends a request, and StepUntil runs frames until the expected
 * call shows up in ScriptedHost.Received. ScriptedHost records each call and answers some of them
 * on the spot, fetching over HTTP from the platform's own server, so injected server faults reach
 * its requests too. The data root and the boot parameter are static, so Dispose resets both.
 */
using System.Text.RegularExpressions;
using Platform.Engine.Host;
using Platform.Engine.Objects;
using Zorv.Core.Assets;
using Zorv.Core.Packing;
using Zorv.Core.Services;
using Zorv.Core.Storage;
using Zorv.Game;
using Zorv.Presentation.UI;
using Zorv.Shell.App;
using Zorv.Shell.Bridge;
using Zorv.Shell.Download;

namespace Zorv.Desktop.Tests;

/// <summary>
/// The whole road of a host "DownloadAsset" request over the built content and the embedded content server:
/// boot, the size confirmation in Japanese, the download with its bar, the reboot and the answer.
/// </summary>
[Collection(DesktopPlatformCollection.Name)]
public sealed partial class DownloadFlowTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("zorv-download-flow-").FullName;
    private readonly string _previousDataRoot = AppFolders.UserDataRoot;
    private HeadlessPlatform? _platform;
    private ScriptedHost? _host;

    public void Dispose()
    {
        // The system stops while its world and platform still exist, and the data folder goes
        // last, after everything that may write to it.
        SystemBoot.Stop();
        _platform?.Dispose();
        AppFolders.UserDataRoot = _previousDataRoot;
        BootStrap.BootParameter = new BootParameter(ZorvApplication.StartKind.InitState);
        Directory.Delete(_dataDir, recursive: true);
    }

    private HeadlessPlatform Start(params string[] args)
    {
        AppFolders.UserDataRoot = _dataDir;
        BootStrap.BootParameter = new BootParameter(ZorvApplication.StartKind.InitState);
        _platform = new HeadlessPlatform(HeadlessPlatform.Settings(args));
        // The host attaches itself to the bridge here, before the boot, so that the system's first
        // calls already find someone to answer them.
        _host = new ScriptedHost(_platform.World.Host, _platform.Platform.ServerUrl);
        SystemBoot.Start(_platform.World, _platform.Presentation);
        StepUntil(() => _host.Received.Contains("EnableUnityInput:true"));
        // Input can be enabled while the title is still loading, so this second wait holds until
        // the scene is current and no load is running.
        StepUntil(() => ServiceLocator.Get<IApplication>()?.CurrentAppScene?.Path == "$/Root/Title" && !ServiceLocator.Get<IApplication>()!.IsSceneLoading);
        return _platform;
    }

    // Transfers finish in wall time while frames step as fast as they can: the bound is in frames and generous.
    private void StepUntil(Func<bool> done, int limit = 1_000_000)
    {
        for (var frames = 0; !done(); frames++)
        {
            // Checked before each step, so a condition that never comes true ends in a failure
            // showing the host's last twelve calls, not in an endless loop.
            Assert.True(frames < limit, "the condition did not hold in time; the host got: " + string.Join(" | ", _host!.Received.TakeLast(12)));
            _platform!.World.Step(1f / 60f);
        }
    }

    private static T[] UnderSystem<T>() where T : class =>
        EngineObject.Find(ZorvApplication.SystemObjectName)?.GetComponentsInChildren<T>(true) ?? [];

    /// <summary>
    /// A closing dialog can still be active, so it is left out; otherwise it would be taken for a
    /// new question and pressed again.
    /// </summary>
    private static UIConfirmDialog? ShownConfirm() => UnderSystem<UIConfirmDialog>().FirstOrDefault(d => d.EngineObject.ActiveInHierarchy && !d.IsClosing);

    /// <summary>
    /// The message is the command name, a colon, and the compressed JSON as Base64 in double
    /// quotes.
    /// </summary>
    private void RequestDownload() =>
        _host!.Send(ZorvApplication.SystemObjectName, "receiveFromNativeWebView",
            ZorvProjectNativeApi.DownloadAsset + ":\"" + Convert.ToBase64String(StringEncoder.Compress("{\"ignorePause\":0}")) + "\"");

    [Theory]
    [InlineData("")]
    [InlineData("--server-faults=*.bundle=drop,times:1")]
    [InlineData("--server-faults=*.bundle=drop:20000,chance:0.3,seed:7")]
    [InlineData("--server-faults=*.bundle=corrupt,chance:0.3,seed:11")]
    public void A_host_request_confirms_the_size_downloads_with_a_moving_bar_reboots_and_answers_success(string faults)
    {
        Start(faults.Length == 0 ? [] : [faults]);
        RequestDownload();
        // Waits for the text as well as the dialog, because the dialog can be active before its
        // description is filled in.
        StepUntil(() => ShownConfirm() is { Description.Value.Length: > 0 });
        var dialog = ShownConfirm()!;
        Assert.True(SizeLine().IsMatch(dialog.Description!.Value), dialog.Description.Value);
        Assert.Contains(NativeApi.PauseBGM + ":{\"ignorePause\":0}", _host!.Received);
        dialog.OnClickDecision();

        var modal = UnderSystem<UIDownloadAsset>().Single();
        // A set, so frames that show the same rate count once.
        var shown = new HashSet<float>();
        var slider = modal.EngineObject.GetComponentInChildren<Platform.Engine.UI.Slider>(true)!;
        var percent = modal.EngineObject.GetComponentsInChildren<Platform.Engine.UI.Text>(true).Single(t => t.EngineObject.Name == "Percent");
        (float, string) lastShown = default;
        // Marks where the host's list stands now; only calls after this point count as the answer
        // to this request.
        var received = _host.Received.Count;
        StepUntil(() =>
        {
            if (modal.EngineObject is { ActiveInHierarchy: true }) shown.Add(modal.DownloadAssetViewModel.DownloadRate);
            // Overwritten in each frame while the modal exists, so the pair left at the end is the
            // last one it showed.
            if (modal != null) lastShown = (slider.Value, percent.Value);
            // After the automatic retries the user is asked; this one always tries again.
            if (ShownConfirm() is { Description.Value.Length: > 0 } networkError) networkError.OnClickDecision();
            return _host.Received.Skip(received).Contains(NativeApi.Success);
        });
        // A bar that jumped from 0 to 1 would give two values; a third proves it stopped somewhere
        // between.
        Assert.True(shown.Count > 2, $"the bar moved through {shown.Count} values");
        // The modal's own bar and text, as authored, showed the end of the download before the reboot took them.
        Assert.Equal((1f, "100%"), lastShown);
        var after = _host.Received.Skip(received).ToList();
        // The music must resume in the call directly before Success, not merely at some earlier
        // point.
        Assert.Equal(NativeApi.ResumeBGM, after[after.IndexOf(NativeApi.Success) - 1]);
        Assert.Equal(AppScenePathCommon.Blank, ServiceLocator.Get<IApplication>()!.CurrentAppScene?.Path);
        var missing = AddressableUtil.GetAllDownLodAssetsSizeAsync();
        AddressableUtil.Wait(missing);
        // Nothing is left to fetch, so retried or corrupted transfers were made good in the end.
        Assert.Equal(0, missing.Result);
        // Partial files are tolerated only below a "tmp" folder; one elsewhere in the cache would
        // be an unfinished transfer.
        Assert.DoesNotContain(Directory.GetFiles(_platform!.Platform.Assets.CacheRoot, "*.part", SearchOption.AllDirectories),
            f => !f.Contains(Path.DirectorySeparatorChar + "tmp" + Path.DirectorySeparatorChar, StringComparison.Ordinal));

        // The next request finds everything in place: no dialog, the answer alone.
        received = _host.Received.Count;
        // Success arrives while the system may still be changing scene or finishing the request,
        // so the second request waits until both are over.
        StepUntil(() => ServiceLocator.Get<IApplication>()!.IsSceneLoading == false && !ServiceLocator.Get<INativeApplication>()!.IsProcessing);
        RequestDownload();
        var asked = false;
        StepUntil(() =>
        {
            // Gathered over the frames, so a dialog that opens and closes again before the answer
            // is still noticed.
            asked |= ShownConfirm() is not null;
            return _host.Received.Skip(received).Contains(NativeApi.Success);
        });
        Assert.False(asked);
    }

    [Fact]
    public void A_maintenance_reply_tells_the_host_and_nothing_is_answered()
    {
        Start("--server-faults=/api/*=maintenance");
        RequestDownload();
        StepUntil(() => _host!.Received.Contains(NativeApi.Maintenance));
        // Two seconds of engine time (120 frames of 1/60 s) in which a late Success would show,
        // before its absence is asserted.
        for (var i = 0; i < 120; i++) _platform!.World.Step(1f / 60f);
        Assert.DoesNotContain(NativeApi.Success, _host!.Received);
        Assert.Null(ShownConfirm());
        Assert.True(ServiceLocator.Get<IAddressableDownloader>() is AddressableDownloader { IsDonwloadEnd: true });
    }

    /// <summary>
    /// The size needs exactly two decimals: "12.34MB" matches, "12.3MB" does not.
    /// </summary>
    [GeneratedRegex(@"^\d+\.\d\dMBのデータをダウンロードします。\nよろしいですか？$")]
    private static partial Regex SizeLine();

    /// <summary>A host that answers what the system asks as the phone's app would, with nothing of its own to download.</summary>
    private sealed class ScriptedHost : IHostEndpoint
    {
        private readonly HostBridge _bridge;
        private readonly HttpClient _http;

        public ScriptedHost(HostBridge bridge, Uri server)
        {
            _bridge = bridge;
            _http = new HttpClient { BaseAddress = server };
            bridge.Endpoint = this;
        }

        public List<string> Received { get; } = [];

        public void Send(string objectName, string method, string parameter) => _bridge.SendMessage(objectName, method, parameter);

        public void ReceiveFromUnity(string name, string parameter)
        {
            // Recorded before the reply goes out, so any call the reply sets off comes later in
            // the list.
            Received.Add(parameter.Length == 0 ? name : $"{name}:{parameter}");
            var reply = name switch
            {
                NativeApi.SyncNativeSetting => "SyncNativeSetting:1,1",
                NativeApi.RequestHttpGet => Get(parameter),
                NativeApi.GetNativeDownloadSize => NativeApi.GetNativeDownloadSizeSuccess + ":0",
                NativeApi.NativeDownload => NativeApi.NativeDownloadSuccess,
                _ => null,
            };
            // A name without a reply is only recorded.
            if (reply is not null) Send(ZorvApplication.SystemObjectName, "receiveFromNative", reply);
        }

        /// <summary>
        /// Blocks the frame until the server answers. The leading slash is trimmed so the path
        /// resolves below the base address, and an error status becomes part of the reply text: a
        /// 500 ends in ":500".
        /// </summary>
        private string Get(string url)
        {
            using var response = _http.GetAsync(url.TrimStart('/')).GetAwaiter().GetResult();
            return response.IsSuccessStatusCode
                ? NativeApi.RequestHttpGetSuccess + ":" + response.Content.ReadAsStringAsync().GetAwaiter().GetResult()
                : NativeApi.RequestHttpGetFailed + ":" + (int)response.StatusCode;
        }
    }
}
