/*
 * Brings downloaded content up to the version the server names, as a chain of asynchronous steps
 * in which each callback starts the next. Start resets the state and refuses to overlap a running
 * download; End closes the run and delivers the result code; Retry repeats a failed step. Host
 * replies arrive as separate commands, so the Cache fields carry arguments across the wait and
 * _waitingFor tells which reply is due. UpdateSystem moves the progress bar alongside, reading the
 * state and handle the steps set. InitializeService must run first, since it subscribes the
 * replies and reads the retry limits.
 */
using System.Globalization;
using Platform.Assets.Operations;
using Zorv.Core.Assets;
using Zorv.Core.Config;
using Zorv.Core.Events;
using Zorv.Core.Hash;
using Zorv.Core.Lifetime;
using Zorv.Core.Services;
using Zorv.Core.Update;
using Zorv.Data.Model;
using Zorv.Data.SaveFile;
using Zorv.Presentation.UI;
using Zorv.Shell.App;
using Zorv.Shell.Bridge;
using Zorv.Shell.Net;
using static Zorv.Shell.Download.IAddressableDownloader;

namespace Zorv.Shell.Download;

/// <summary>
/// The asset downloader: version query, catalog, host part size, bundle size, confirmation, host part, bundles,
/// version record, in that order, each failing step retried on engine time and then put to the user.
/// </summary>
public sealed class AddressableDownloader : ServiceBase, IAddressableDownloader
{
    /// <summary>The share of the progress bar given to the host's part.</summary>
    public const float NativeDownloadRateLimit = 0.5f;

    /// <summary>
    /// Frames between the saved version record and End.
    /// </summary>
    public const int EndDelayFrames = 30;

    /// <summary>
    /// Frames between End and the caller's callback. The run already counts as ended by then, so
    /// the callback may start another download.
    /// </summary>
    public const int ResultDelayFrames = 2;

    public const string CatalogError = "get download asset addressable catalog failed.";
    public const string NativeSizeError = "native get download size error";
    public const string SizeError = "addressable get download size error DebugName={0} exception={1}";
    public const string NativeDownloadError = "native download error";
    public const string DownloadError = "addressable download error DebugName={0} exception={1}";

    public enum DonwloadState
    {
        Ready = 0,
        Native = 1,
        Addressable = 2,
        End = 3,
    }

    public Action<ResultCode>? OnEnd { get; private set; }

    public DownlaodType DownlaodType_ { get; private set; }

    /// <summary>
    /// Set just while bundles load and reset to default before the handle is released, so
    /// UpdateSystem does not read progress from a released handle.
    /// </summary>
    public AssetOperationHandle DownloadHandle { get; private set; }

    /// <summary>
    /// Automatic repeats before the user is asked; at 0 the first failure opens the dialog.
    /// </summary>
    public int RetryMaxCount { get; private set; }

    public int RetryIntvlSec { get; private set; }

    /// <summary>
    /// Shared by all steps of a run: a catalog failure uses up a repeat that the bundles then lack.
    /// It returns to 0 in Start and when the user agrees to try again.
    /// </summary>
    public int RetryCount { get; private set; }

    /// <summary>
    /// Turns true once a size check finds something to fetch, and makes the final result
    /// RequireReboot instead of Success.
    /// </summary>
    public bool IsRequireReboot { get; private set; }

    public UIDownloadAsset? UIDownloadAsset { get; private set; }

    /// <summary>
    /// The busy flag, inverted. It starts true so that the first Start is let in, and late
    /// callbacks test it to drop out of an ended run.
    /// </summary>
    public bool IsDonwloadEnd { get; private set; } = true;

    public bool IsSilent { get; private set; }

    public List<string> AddressList { get; private set; } = [];

    public string? CacheDownloadVersion { get; private set; }

    /// <summary>
    /// In megabytes, unlike CacheDownloadSize, which is in bytes; FormatDownloadSize adds the two
    /// on that basis.
    /// </summary>
    public int CacheNativeDownloadSize { get; private set; }

    public long CacheDownloadSize { get; private set; }

    public DonwloadState DonwloadStateValue { get; private set; }

    /// <summary>
    /// An estimate from elapsed time, not a figure reported by the host.
    /// </summary>
    public float DownloadNativeRate { get; private set; }

    public int NativeDownloadSize { get; private set; }

    public long DownloadSize { get; private set; }

    /// <summary>
    /// One-shot callback of GetNativeDwonalodSize. While set, the next size reply goes to it and
    /// not to the download flow; OnNativeDownload works the same way for the host download.
    /// </summary>
    public Action<string?, int>? OnGetNativeDownloadSize { get; private set; }

    public Action<string?>? OnNativeDownload { get; private set; }

    private static readonly long ConnectLoadingId = HashUtils.Create("Connect");

    public override void InitializeService()
    {
        RetryMaxCount = ConfigInt(HashUtils.Create(ConfigKeys.DownloadRetryCount), 0);
        RetryIntvlSec = ConfigInt(HashUtils.Create(ConfigKeys.DownloadRetryIntvlSeconds), 0);
        SetUpdateEnable(UpdatePriority.Default, 0, true);
        SubscribeNativeCall(this, NativeApi.GetNativeDownloadSizeSuccess, OnGetNativeDownloadSizeSuccess);
        SubscribeNativeCall(this, NativeApi.GetNativeDownloadSizeFailed, OnGetNativeDownloadSizeFailed);
        SubscribeNativeCall(this, NativeApi.NativeDownloadSuccess, OnNativeDownloadSuccess);
        SubscribeNativeCall(this, NativeApi.NativeDownloadFailed, OnNativeDownloadFailed);
        Subscribe(new[] { NativeHttpSender.EventAtt });
    }

    public override void TerminateService()
    {
    }

    public override void OnAllServiceInitialized()
    {
        UIDownloadAsset = CreateModal<UIDownloadAsset>(UISystemConst.DonwloadAssetAddress, SystemLifeTime.AppEnd);
        // Hidden until DownloadNative shows it, which a silent run does not do.
        UIDownloadAsset?.EngineObject.SetActive(false);
    }

    public void Download(DownlaodType type, Action<ResultCode> callBack, bool isSilent, List<string>? addressList)
    {
        switch (type)
        {
            case DownlaodType.All:
                DownloadAll(callBack, isSilent);
                break;
            case DownlaodType.PreDonwloadAsset:
                DownloadPreDownloadAsset(callBack, isSilent);
                break;
            case DownlaodType.SpecifyAddress:
                // A missing list becomes an empty one.
                DownloadSpecifyAddressDownloadAsset(addressList ?? [], callBack, isSilent);
                break;
        }
    }

    public void DownloadAll(Action<ResultCode> callBack, bool isSilent) => Start(DownlaodType.All, callBack, isSilent, []);

    public void DownloadPreDownloadAsset(Action<ResultCode> callBack, bool isSilent) => Start(DownlaodType.PreDonwloadAsset, callBack, isSilent, []);

    /// <summary>
    /// Copies the list, so that later changes by the caller cannot alter what the size query, the
    /// download and their repeats work on.
    /// </summary>
    public void DownloadSpecifyAddressDownloadAsset(List<string> addressList, Action<ResultCode> callBack, bool isSilent) =>
        Start(DownlaodType.SpecifyAddress, callBack, isSilent, [.. addressList]);

    /// <summary>
    /// Asks for the host's size outside a download run. The action gets (null, size) on success, or
    /// an error text and -1.
    /// </summary>
    public void GetNativeDwonalodSize(Action<string?, int> resultAction)
    {
        OnGetNativeDownloadSize = resultAction;
        SendToNative(NativeApi.GetNativeDownloadSize, "");
    }

    public void NativeDwonalod(Action<string?> resultAction)
    {
        OnNativeDownload = resultAction;
        SendToNative(NativeApi.NativeDownload, "");
    }

    private void Start(DownlaodType type, Action<ResultCode> callBack, bool isSilent, List<string> addressList)
    {
        // A call during a running download is ignored, and its callback is not invoked.
        if (!IsDonwloadEnd) return;
        OnEnd = callBack;
        IsSilent = isSilent;
        RetryCount = 0;
        IsRequireReboot = false;
        IsDonwloadEnd = false;
        DownloadHandle = default;
        // Clears callbacks left by the stand-alone queries; otherwise they would swallow the
        // replies this run waits for.
        OnGetNativeDownloadSize = null;
        OnNativeDownload = null;
        NativeDownloadSize = 0;
        DownloadSize = 0;
        DisplayBasicLoading(ConnectLoadingId);
        DonwloadStateValue = DonwloadState.Ready;
        SetRate(0f);
        DownlaodType_ = type;
        AddressList = addressList;
        LoadLocalVersion();
    }

    // Step 2.
    private void LoadLocalVersion()
    {
        var application = SL<IApplication>()!;
        // Applies to a full download whose flag is still unset. Other types, and missing save
        // data, go straight to the next step.
        if (DownlaodType_ == DownlaodType.All && application.SaveData is { IsAllDownloadSuccessOnce: false } saveData)
        {
            // Set as the first full download starts, not when it succeeds: a cancelled first download still
            // counts, so the title screen checks fully from then on.
            saveData.IsAllDownloadSuccessOnce = true;
            // The next step is passed as the callback, so it starts when the save reports back.
            application.SaveAppSaveFile(saveData, LoadDownloadVersionSave);
            return;
        }
        LoadDownloadVersionSave();
    }

    /// <summary>
    /// Both callback arguments are ignored: the flow waits for the load to finish and then asks the
    /// server, whatever was read.
    /// </summary>
    private void LoadDownloadVersionSave() =>
        LoadSaveFile<DownloadAssetVersionSaveData>(ZorvComSaveFileName.DownloadAssetVersion, (_, _) => QueryServerVersion());

    // Step 3. The host performs the GET; its sender retries and asks the user itself.
    private void QueryServerVersion()
    {
        // A reply that does not read leaves nothing stored, rather than the record of an earlier query.
        SetU<DownloadAssetVersion>(null);
        var request = new DownloadAssetVersionApiRequest { AppVersion = Const?.appVersion };
        request.SetTypeAndroid();
        ExecApi(request.CreateApi(), cancelled =>
        {
            // The maintenance event may have closed the run while the query was under way; calling
            // End then would deliver a result after all.
            if (IsDisposed || IsDonwloadEnd) return;
            if (cancelled)
            {
                End(ResultCode.Failed);
                return;
            }
            OnServerVersion(U<DownloadAssetVersion>());
        });
    }

    private void OnServerVersion(DownloadAssetVersion? reply)
    {
        // Tested before the data, so that maintenance is reported as such even when the reply
        // holds no version.
        if (reply is not null && reply.IsMaintenance())
        {
            End(ResultCode.Maintenance);
            return;
        }
        // Without a readable version there is nothing to bring up to date against.
        if (reply?.data is not { version: { } version, domain: { } domain })
        {
            End(ResultCode.Failed);
            return;
        }
        LoadCatalog(domain, version);
    }

    // Step 4.
    private void LoadCatalog(string domain, string version)
    {
        AssetOperationHandle<Platform.Assets.Locators.IResourceLocator> handle;
        try
        {
            handle = AddressableUtil.LoadContentCatalogAsync(domain, version);
        }
        catch (ArgumentException e)
        {
            // An argument error ends the run at once, because a repeat would pass the same domain
            // and version. Failures during loading go to Retry instead.
            ErrorLog(e.Message, "Download");
            End(ResultCode.Failed);
            return;
        }
        handle.Completed += done =>
        {
            if (IsDisposed) return;
            if (done.Status != AssetOperationStatus.Succeeded)
            {
                Retry(() => LoadCatalog(domain, version), CatalogError);
                return;
            }
            // The pre-download has no host part. Its size of 0 keeps that part out of the
            // confirmation and makes DownloadNative pass straight on to the bundles.
            if (DownlaodType_ == DownlaodType.PreDonwloadAsset) QueryDownloadSize(version, 0);
            else RequestNativeSize(version);
        };
    }

    // Step 5.
    private void RequestNativeSize(string version)
    {
        CacheDownloadVersion = version;
        // Set before sending, so that a reply arriving during the call is already recognised.
        _waitingFor = HostWait.Size;
        SendToNative(NativeApi.GetNativeDownloadSize, "");
    }

    private void OnGetNativeDownloadSizeSuccess(INativeApplication.PublishParameter reply)
    {
        // Accepts whole, non-negative numbers: "12" gives 12, while "-1", "1.5" and a missing
        // parameter count as failures.
        var parsed = int.TryParse(reply.Parameter, NumberStyles.Integer, CultureInfo.InvariantCulture, out var size) && size >= 0;
        if (OnGetNativeDownloadSize is { } action)
        {
            // Cleared before the call, so that the action can issue a new query without losing its
            // callback.
            OnGetNativeDownloadSize = null;
            action(parsed ? null : $"bad size \"{reply.Parameter}\"", parsed ? size : -1);
            return;
        }
        // Drops a reply that comes after the run ended, or while the flow is at another step.
        if (!IsWaitingForHostSize()) return;
        if (!parsed)
        {
            Retry(() => RequestNativeSize(CacheDownloadVersion!), NativeSizeError);
            return;
        }
        QueryDownloadSize(CacheDownloadVersion!, size);
    }

    private void OnGetNativeDownloadSizeFailed(INativeApplication.PublishParameter reply)
    {
        if (OnGetNativeDownloadSize is { } action)
        {
            OnGetNativeDownloadSize = null;
            // A missing text becomes "", because null would tell the action that the query
            // succeeded.
            action(reply.Parameter ?? "", -1);
            return;
        }
        if (!IsWaitingForHostSize()) return;
        Retry(() => RequestNativeSize(CacheDownloadVersion!), NativeSizeError);
    }

    private bool IsWaitingForHostSize() => !IsDonwloadEnd && _waitingFor == HostWait.Size;

    // Step 6.
    private void QueryDownloadSize(string version, int nativeSize)
    {
        // The host's size is now known; a repeated reply must not start this step twice.
        _waitingFor = HostWait.None;
        var handle = DownlaodType_ switch
        {
            DownlaodType.All => AddressableUtil.GetAllDownLodAssetsSizeAsync(),
            DownlaodType.PreDonwloadAsset => AddressableUtil.GetPreDownLodAssetsSizeAsync(),
            _ => AddressableUtil.GetDownloadSizeAsync(AddressList),
        };
        handle.Completed += done =>
        {
            if (IsDisposed) return;
            if (done.Status != AssetOperationStatus.Succeeded)
            {
                // The text is built before the release, since it reads the name and exception from
                // the handle.
                var message = string.Format(CultureInfo.InvariantCulture, SizeError, done.DebugName, done.OperationException?.Message ?? "None");
                AddressableUtil.ReleaseHandle(done);
                Retry(() => QueryDownloadSize(version, nativeSize), message);
                return;
            }
            var size = done.Result;
            AddressableUtil.ReleaseHandle(done);
            // Nothing to fetch on either side: the version is recorded without confirmation or
            // reboot. With 0 from the host and 1 byte of bundles the run goes on to Confirm.
            if (nativeSize == 0 && size == 0)
            {
                Record(version);
                return;
            }
            IsRequireReboot = true;
            Confirm(version, nativeSize, size);
        };
    }

    /// <summary>The size the confirmation shows: megabytes with two decimals, at least one.</summary>
    public static string FormatDownloadSize(long bytes, int nativeMegabytes) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0.00}", Math.Max(bytes / 1048576.0 + nativeMegabytes, 1.0));

    // Step 7.
    private void Confirm(string version, int nativeSize, long size)
    {
        if (IsSilent)
        {
            // A silent run downloads without asking.
            DownloadNative(version, nativeSize, size, false);
            return;
        }
        FadeInCurrentForce();
        UnDisplayBasicLoading();
        // The text shows both parts together: 5242880 bytes and 3 host megabytes give 5 + 3 =
        // "8.00", and 100 bytes with no host part are raised to "1.00".
        OpenConfirmDialog(HashUtils.Create("ConfirmDownloadSize"), result =>
        {
            if (result != UIDialogResult.Decision)
            {
                End(ResultCode.Failed);
                return;
            }
            DisplayBasicLoading();
            DownloadNative(version, nativeSize, size, false);
        }, null, [FormatDownloadSize(size, nativeSize)]);
    }

    // Step 8.
    private void DownloadNative(string version, int nativeSize, long size, bool isRetry)
    {
        if (UIDownloadAsset is { } modal)
        {
            modal.EngineObject.Transform.SetAsLastSibling();
            if (!IsSilent) modal.EngineObject.SetActive(true);
        }
        // Kept for UpdateSystem, which paces the bar by the host size and tells from it whether a
        // host part came first.
        NativeDownloadSize = nativeSize;
        DownloadSize = size;
        if (nativeSize == 0)
        {
            DownloadBundles(version, size);
            return;
        }
        if (!isRetry) SetRate(0f);
        DonwloadStateValue = DonwloadState.Native;
        DownloadNativeRate = 0f;
        // The host's reply brings none of these values back, so the success and failure handlers
        // take them from the fields.
        CacheDownloadVersion = version;
        CacheNativeDownloadSize = nativeSize;
        CacheDownloadSize = size;
        _waitingFor = HostWait.Download;
        SendToNative(NativeApi.NativeDownload, "");
    }

    private void OnNativeDownloadSuccess(INativeApplication.PublishParameter reply)
    {
        if (OnNativeDownload is { } action)
        {
            OnNativeDownload = null;
            action(null);
            return;
        }
        if (IsDonwloadEnd || _waitingFor != HostWait.Download) return;
        // Cleared before moving on, so that a duplicate reply cannot start the bundles a second
        // time.
        _waitingFor = HostWait.None;
        DownloadBundles(CacheDownloadVersion!, CacheDownloadSize);
    }

    private void OnNativeDownloadFailed(INativeApplication.PublishParameter reply)
    {
        if (OnNativeDownload is { } action)
        {
            OnNativeDownload = null;
            action(reply.Parameter ?? "");
            return;
        }
        if (IsDonwloadEnd || _waitingFor != HostWait.Download) return;
        _waitingFor = HostWait.None;
        // Repeats the host part alone; the sizes already queried and the user's consent stay
        // valid.
        Retry(() => DownloadNative(CacheDownloadVersion!, CacheNativeDownloadSize, CacheDownloadSize, true), NativeDownloadError);
    }

    // Step 9.
    private void DownloadBundles(string version, long size)
    {
        // Reached with 0 when the host part was all there was to fetch.
        if (size == 0)
        {
            Record(version);
            return;
        }
        DonwloadStateValue = DonwloadState.Addressable;
        var handle = DownlaodType_ switch
        {
            DownlaodType.All => AddressableUtil.AllDownLoadAssets(),
            DownlaodType.PreDonwloadAsset => AddressableUtil.PreDownLoadAssets(),
            _ => AddressableUtil.DownLoadAssets(AddressList),
        };
        DownloadHandle = handle;
        handle.Completed += done =>
        {
            if (IsDisposed)
            {
                // After disposal the handle is still released, but no further step runs.
                AddressableUtil.ReleaseHandle(done);
                return;
            }
            if (done.Status != AssetOperationStatus.Succeeded)
            {
                var message = string.Format(CultureInfo.InvariantCulture, DownloadError, done.DebugName, done.OperationException?.Message ?? "None");
                DownloadHandle = default;
                AddressableUtil.ReleaseHandle(done);
                Retry(() => DownloadBundles(version, size), message);
                return;
            }
            DownloadHandle = default;
            AddressableUtil.ReleaseHandle(done);
            // The version is recorded after both parts have succeeded, so a failed or cancelled
            // run leaves the saved record as it was.
            Record(version);
        };
    }

    // Step 10.
    private void Record(string version) =>
        SaveFile(ZorvComSaveFileName.DownloadAssetVersion, new DownloadAssetVersionSaveData { DownloadAssetVersion = version }, () =>
            ExecuteMainThread(() =>
            {
                if (IsDisposed) return;
                DonwloadStateValue = DonwloadState.End;
                End(IsRequireReboot ? ResultCode.RequireReboot : ResultCode.Success);
            }, EndDelayFrames));

    /// <summary>
    /// Closes the run for every result code: hides the loading display and the modal, then frees
    /// the downloader for the next Start.
    /// </summary>
    private void End(ResultCode code)
    {
        UnDisplayBasicLoading();
        SetRate(1f);
        UIDownloadAsset?.EngineObject.SetActive(false);
        IsDonwloadEnd = true;
        _waitingFor = HostWait.None;
        // Copied to a local, because a new Start within the delay would replace OnEnd and this
        // result would reach the wrong caller.
        var callBack = OnEnd;
        ExecuteMainThread(() =>
        {
            if (!IsDisposed) callBack?.Invoke(code);
        }, ResultDelayFrames);
    }

    /// <summary>
    /// Repeats a step after the configured interval, or asks the user when the repeats are used up.
    /// With RetryMaxCount 3, failures one to three raise the count to 3 and repeat; the fourth
    /// opens the dialog. Agreeing resets the count and runs the step again, and anything else ends
    /// the run as Failed.
    /// </summary>
    private void Retry(Action step, string message)
    {
        // No reply is due during the pause; the repeated step sets the wait again if it needs one.
        _waitingFor = HostWait.None;
        if (RetryCount >= RetryMaxCount)
        {
            FadeInCurrentForce();
            UnDisplayBasicLoading();
            OpenConfirmDialog(HashUtils.Create("NetWorkError"), result =>
            {
                if (result != UIDialogResult.Decision)
                {
                    End(ResultCode.Failed);
                    return;
                }
                // A silent run goes back behind the fade that was lifted for the dialog.
                if (IsSilent) FadeOutCurrentForce();
                DisplayBasicLoading(ConnectLoadingId);
                RetryCount = 0;
                RepeatLater(step);
            }, message);
            return;
        }
        RetryCount++;
        RepeatLater(step);
    }

    private void RepeatLater(Action step)
    {
        // The cast to float makes the delay count in seconds; the int delays in End and Record
        // count frames.
        ExecuteMainThread(() =>
        {
            // Tested again when the delay is over, since the run may have been closed meanwhile,
            // for instance by maintenance.
            if (!IsDisposed && !IsDonwloadEnd) step();
        }, (float)RetryIntvlSec);
    }

    protected override void UpdateSystem(float deltaTime)
    {
        // The bar is left alone while the modal is hidden, as in a silent run.
        if (IsDonwloadEnd || UIDownloadAsset is not { } modal || !modal.EngineObject.ActiveInHierarchy) return;
        switch (DonwloadStateValue)
        {
            case DonwloadState.Native:
                // The host reports just the end, so the bar advances as if one megabyte took one
                // second: 100 MB at 0.02 s per frame adds 0.0002. The floor of 0.0001 keeps large
                // parts moving, and the cap holds the bar at 0.5 until the reply comes.
                DownloadNativeRate = Math.Min(DownloadNativeRate + Math.Max(deltaTime / NativeDownloadSize, 0.0001f), NativeDownloadRateLimit);
                SetRate(DownloadNativeRate);
                break;
            case DonwloadState.Addressable when DownloadHandle.IsValid:
                // At 40 percent of the bundles the bar stands at 0.5 + 0.5 * 0.4 = 0.7 after a
                // host part, and at 0.4 without one.
                SetRate(BundleRate(DownloadHandle.PercentComplete, NativeDownloadSize > 0));
                break;
        }
    }

    /// <summary>
    /// The bar during the bundles: the upper half after a host part, the whole bar without one, so that it
    /// moves from the first byte on.
    /// </summary>
    public static float BundleRate(float fraction, bool afterHostPart) =>
        afterHostPart ? NativeDownloadRateLimit + (1f - NativeDownloadRateLimit) * fraction : fraction;

    protected override void OnEventSystem(EventParameter parameter)
    {
        if (parameter.Id != NativeHttpSender.OnMaintenanceEventId || IsDonwloadEnd) return;
        // The host, told "Maintenance", takes over: no result, but nothing of the download stays on screen.
        UnDisplayBasicLoading();
        UIDownloadAsset?.EngineObject.SetActive(false);
        // Set directly and not through End, which would invoke the caller's callback. Steps still
        // waiting see the flag and stop.
        IsDonwloadEnd = true;
        _waitingFor = HostWait.None;
    }

    private void SetRate(float rate) => UIDownloadAsset?.DownloadAssetViewModel.UpdateDownloadRate(rate);

    // Host replies carry no id: only the one the flow waits for moves it on.
    private enum HostWait
    {
        /// <summary>
        /// No reply is due, so the flow ignores any that arrives.
        /// </summary>
        None,
        Size,
        Download,
    }

    /// <summary>
    /// Set right before each request to the host and cleared when its reply is used, or by Retry,
    /// End or maintenance.
    /// </summary>
    private HostWait _waitingFor;
}
