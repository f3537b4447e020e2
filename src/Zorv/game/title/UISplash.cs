/*
 * Runs the title screen on a small state machine: load leads to display, display to unload, and a
 * failed asset check leads from unload back to display. InitializeUI builds the states, Begin
 * starts the timeline, and UpdateSystem then ticks the machine. The timeline's signal reveals the
 * start button; touching it plays a random title call and then sends the event that enters unload,
 * where the asset check starts. Its callback either returns to the title or leaves the scene and
 * notifies the host.
 */
using Platform.Engine.Async;
using Platform.Engine.Audio;
using Platform.Engine.Objects;
using Platform.Engine.Timeline;
using Platform.Engine.UI;
using Zorv.Core.Assets;
using Zorv.Core.StateMachine;
using Zorv.Core.Update;
using Zorv.Data.SaveFile;
using Zorv.Presentation.Scene;
using Zorv.Presentation.UI;
using Zorv.Shell.App;
using Zorv.Shell.Bridge;
using Zorv.Shell.Download;
using static Zorv.Shell.Download.IAddressableDownloader;

namespace Zorv.Game.Title;

/// <summary>
/// The title screen: the title timeline with music and the app version; touch to start plays a title call, makes
/// sure the assets are present and leaves for the host's page; a skip button and a cache clear.
/// </summary>
public sealed class UISplash : UITitleStageBase, ISignalReceiver
{
    /// <summary>The label of the title-call voices, one of which plays on start.</summary>
    public const string TitleCallLabel = "titlecall";

    /// <summary>The title timeline's signal that shows the start button.</summary>
    public const string SplashAnimationFinishSignal = "OnSplashAnimationFinish";

    /// <summary>Where the title timeline starts.</summary>
    public const int StartFrame = 263;

    /// <summary>
    /// Seconds waited beyond the clip's length before the music stops and the asset check begins; a
    /// 2 s clip gives 2.25 s.
    /// </summary>
    public const float TitleCallTail = 0.25f;

    private static readonly long StateLoad = H("State_Load");
    private static readonly long StateDisplay = H("State_Display");
    private static readonly long StateUnload = H("State_Unload");
    private static readonly long EventNext = H("next");
    private static readonly long EventBack = H("back");
    /// <summary>
    /// One key for both directions: the fade-in after a failed check must name the same fade that
    /// StartAssetCheck put up.
    /// </summary>
    private static readonly long ChangeImageFade = H("ChangeImage");

    public EngineObject? TouchStartButton;
    public TimelineDirector? TitleDirector;
    public TimeLineSkipController? TimeLineSkipController;
    public Text? VersionText;

    /// <summary>
    /// Set by StartAssetCheck and read in OnAssetCheckEnd, which needs it to know whether the
    /// screen is already faded out.
    /// </summary>
    private DownlaodType _downloadType;
    private bool _skipping;

    public SplashViewModel SplashViewModel { get; private set; } = new();

    public FunctionStateMachine StateMachine { get; } = new();

    public override void InitializeUI()
    {
        SplashViewModel = new SplashViewModel();
        // EventBack is wired only from unload, so after a failed check another touch can send
        // EventNext and enter unload again.
        StateMachine.CreateState(StateLoad, EnterLoad).AddEvent(EventNext, StateDisplay);
        StateMachine.CreateState(StateDisplay).AddEvent(EventNext, StateUnload);
        StateMachine.CreateState(StateUnload, EnterUnload).AddEvent(EventBack, StateDisplay);
        if (VersionText is not null) VersionText.Value = Const?.appVersion ?? "";
    }

    protected override void Begin()
    {
        base.Begin();
        // Sets the volumes from the host's sound settings, so it comes before the timeline starts.
        TakeOverStage();
        TitleDirector?.Play();
        TimeLineSkipController?.Skip(StartFrame);
        TouchStartButton?.SetActive(false);
        SetUpdateEnable(UpdatePriority.Default, 0, true);
    }

    protected override void UpdateSystem(float deltaTime)
    {
        base.UpdateSystem(deltaTime);
        StateMachine.Update(deltaTime);
        UpdateView();
    }

    public void OnSignal(SignalMarker signal, TimelineDirector director)
    {
        if (signal.SignalName == SplashAnimationFinishSignal) OnSplashAnimationFinish();
    }

    [Callable]
    public void OnSplashAnimationFinish()
    {
        InfoLog("OnSplashAnimationFinish");
        TouchStartButton?.SetActive(true);
    }

    [Callable]
    public void OnTouchStartButton() => PlayTitleCallAndStart(DestroyCancellationToken).Forget();

    [Callable]
    public void OnSkipTimeLineButton()
    {
        InfoLog("OnSkipTimeLineButton");
        // A press during the colour fade would jump a second skip frame.
        if (_skipping || TimeLineSkipController is not { } skip || !skip.IsNextFrame(TitleDirector?.Time ?? 0)) return;
        SkipToNextFrame(skip, DestroyCancellationToken).Forget();
    }

    [Callable]
    public void OnCacheClearButton() => OpenConfirmDialog(H("CacheClear"), result =>
    {
        if (result != UIDialogResult.Decision) return;
        AddressableUtil.ClearCache();
        SendToNative(NativeApi.ClearCache, "");
        // Chained callbacks keep the order: the alert opens after the deletion reports back, and
        // the reboot waits for the alert's result.
        DeleteSaveFile(ZorvComSaveFileName.DownloadAssetVersion, () =>
            OpenAlertDialog(H("ExecuteCacheClear"), _ => BootStrap.ReBootInit()));
    });

    private Func<float, FunctionStateUpdateResult>? EnterLoad(FunctionStateMachine machine, object? _)
    {
        SplashViewModel.Load();
        UpdateView();
        machine.SendEvent(EventNext);
        return null;
    }

    private Func<float, FunctionStateUpdateResult>? EnterUnload(FunctionStateMachine machine, object? _)
    {
        StartAssetCheck();
        return null;
    }

    /// <summary>
    /// The view model holds no data to draw, so refreshing only clears its mark.
    /// </summary>
    private void UpdateView() => SplashViewModel.SetDirty(false);

    private async Task PlayTitleCallAndStart(CancellationToken cancel)
    {
        // Runs before the first await, so the button is already hidden when the touch handler
        // returns and a second touch cannot start another call.
        TouchStartButton?.SetActive(false);
        var lookup = AddressableUtil.LoadResourceLocationsAsync(TitleCallLabel);
        List<string> addresses;
        try
        {
            // Distinct keeps the pick even: locations a, a, b become a, b, each with a chance of
            // one half. Cancelling ends only the wait; the finally block still releases the
            // lookup.
            addresses = [.. (await lookup.Task.WaitAsync(cancel)).Select(location => location.Address).Distinct()];
        }
        finally
        {
            lookup.Release();
        }
        if (addresses.Count == 0) throw new InvalidOperationException($"no asset carries the label \"{TitleCallLabel}\"");
        var load = AddressableUtil.LoadAssetAndCacheAsync<AudioClip>(addresses[Random.Shared.Next(addresses.Count)]);
        try
        {
            var clip = await load.Task.WaitAsync(cancel);
            if (TitleCall is not null)
            {
                TitleCall.Clip = clip;
                TitleCall.Play();
            }
            // Waits even without a title call source, and keeps the clip loaded meanwhile; the
            // finally block unloads it on completion or cancellation.
            await EngineTask.Delay(clip.Length + TitleCallTail, cancellationToken: cancel);
        }
        finally
        {
            AddressableUtil.UnLoadAsset(load);
        }
        TitleCall?.Stop();
        MusicSource?.Stop();
        // Reached only when nothing above threw or was cancelled, so a destroyed screen does not
        // start the asset check.
        StateMachine.SendEvent(EventNext);
    }

    private async Task SkipToNextFrame(TimeLineSkipController skip, CancellationToken cancel)
    {
        _skipping = true;
        try
        {
            ColorFadeOut(0, 2, null);
            // The timeline jumps only once the fade-out has ended, which hides the cut.
            await EngineTask.WaitUntil(() => SL<IUIFadeRepository>()!.IsFadeEnd(), cancel);
            skip.SkipNextFrame();
            ColorFadeIn(0, 2, null);
        }
        finally
        {
            // Cleared on cancellation or failure too, otherwise the skip button would ignore every
            // later press.
            _skipping = false;
        }
    }

    private void StartAssetCheck()
    {
        // Missing save data compares as not true, so it selects the pre-download just as an
        // unfinished first download does.
        _downloadType = SL<IApplication>()!.SaveData?.IsAllDownloadSuccessOnce == true ? DownlaodType.All : DownlaodType.PreDonwloadAsset;
        GetDefaultCamera()?.SetTransparent(false);
        var silent = _downloadType == DownlaodType.PreDonwloadAsset;
        if (silent) FadeOutForce(ChangeImageFade);
        else ClearCurrentFade();
        SL<IAddressableDownloader>()!.Download(_downloadType, OnAssetCheckEnd, silent, null);
    }

    private void OnAssetCheckEnd(ResultCode result)
    {
        // Only Failed returns to the title; any other result goes on to leave the scene.
        if (result == ResultCode.Failed)
        {
            // Back to the title with a way to try again: the start button was hidden and the signal that shows it has passed.
            if (_downloadType == DownlaodType.PreDonwloadAsset) FadeInForce(ChangeImageFade);
            TouchStartButton?.SetActive(true);
            StateMachine.SendEvent(EventBack);
            return;
        }
        // The pre-download faded out before it began, so only the full download still needs it;
        // both paths leave the scene faded out.
        if (_downloadType == DownlaodType.All) FadeOutForce(ChangeImageFade);
        var application = SL<IApplication>()!;
        ChangeAppScene(AppSceneEventCommon.exsit);
        // The host is told from the loading-end callback, not at once, so its page change follows
        // the end of scene loading.
        application.OnSceneLoadingEnd = () => SendToNative(NativeApi.ChangeNextViewController, "");
    }
}
