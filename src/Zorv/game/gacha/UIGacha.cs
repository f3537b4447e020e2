/*
 * Plays one gacha summon from the stored request to the answer. InitializeUI must run before
 * Begin, since it makes the view model and the states that Begin and the frame updates use. Begin
 * loads the request, builds and starts the timeline and then turns updates on, after which
 * UpdateSystem drives the state machine and the pending skips. The timeline steers the states
 * through OnSignal; outside a test app scene its end goes straight to State_Unload, which answers
 * the host and leaves the scene. TerminateUI undoes Begin's changes to lighting, camera and light.
 */
using Platform.Engine;
using Platform.Engine.AudioComponents;
using Platform.Engine.Logging;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;
using Platform.Engine.Timeline;
using Platform.Engine.UI;
using Zorv.Core.StateMachine;
using Zorv.Core.Update;
using Zorv.Presentation.Scene;
using Zorv.Presentation.UI;
using Zorv.Shell.App;
using Zorv.Shell.Bridge;
using Zorv.Shell.Net;
using Color = Platform.Engine.Color;

namespace Zorv.Game.Gacha;

/// <summary>
/// The gacha app scene's screen: plays the summon's timeline over its stage, runs fade-in, display, fade-out and
/// unload as the timeline signals, skips to the timeline's next skip frame, and answers the host at the end.
/// </summary>
public sealed class UIGacha : UIBase, ISignalReceiver
{
    public const string TimeLineAddress = "Gacha/TimeLine/Gacha_Timeline.prefab";
    /// <summary>
    /// The stage number is padded to two digits: stage 3 gives "Gacha/Gacha_BG_03.prefab".
    /// </summary>
    public const string StageAddressFormat = "Gacha/Gacha_BG_{0:D2}.prefab";
    public const string StageTrackName = "GachaStageTrack";
    public const string FadeTriggerTrackName = "FadeTriggerTrack";

    /// <summary>The signal of the fade trigger track that moves the screen on.</summary>
    public const string NextStateSignal = "OnNextState";

    /// <summary>In a test app scene the timeline loops from here, as there is nobody to answer.</summary>
    public const double TestAppSceneLoopTime = 13.5;

    public static readonly long State_Load = H(nameof(State_Load));
    public static readonly long State_FadeIn = H(nameof(State_FadeIn));
    public static readonly long State_Display = H(nameof(State_Display));
    public static readonly long State_FadeOut = H(nameof(State_FadeOut));
    public static readonly long State_Unload = H(nameof(State_Unload));
    /// <summary>
    /// One event serves every transition; the current state decides where it leads: Load, FadeIn,
    /// Display, FadeOut, Unload. Only in Display does it start the fade-out.
    /// </summary>
    private static readonly long Next = H("next");

    private static readonly Color GachaAmbientColor = new(110 / 255f, 120 / 255f, 140 / 255f, 1 / 255f);

    public Button? SkipButton;
    public AudioSource? FadeInSE;

    /// <summary>
    /// Covers started by skip presses and not yet followed by their jump; RunSkips removes each
    /// once it has ended.
    /// </summary>
    private readonly List<IUIFade> _skipFades = [];
    private IPrefab? stagePrefab;

    public ITimeLinePlayer? TimeLinePlayer { get; private set; }

    /// <summary>
    /// Null until Begin has made the timeline, and also when its object has no such component; skip
    /// presses then do nothing.
    /// </summary>
    public TimeLineSkipController? SkipController { get; private set; }

    public GachaViewModel? GachaViewModel { get; private set; }

    public FunctionStateMachine StateMachine { get; } = new();

    /// <summary>
    /// The ambient light found by Begin before it sets its own, kept for TerminateUI.
    /// </summary>
    public Color AmbientColor { get; private set; }

    public IPrefab? StagePrefab => stagePrefab;

    public override void InitializeUI()
    {
        GachaViewModel = new GachaViewModel();
        ColorFadeOutForce();
        StateMachine.CreateState(State_Load, (m, _) =>
        {
            m.SendEvent(Next);
            return null;
        }).AddEvent(Next, State_FadeIn);
        StateMachine.CreateState(State_FadeIn, (m, _) =>
        {
            if (FadeInSE is not null)
            {
                // With BGM off, or with no setting repository at all, the sound still plays but at
                // volume 0.
                FadeInSE.Volume = SL<INativeSettingRepository>() is { IsBGMOn: true } ? 1 : 0;
                FadeInSE.Play();
            }
            return NextWhenEnded(m, ColorFadeIn(0, 1, null));
        }).AddEvent(Next, State_Display);
        // Display never ends by itself: its update only continues, so it waits for the timeline's
        // signal or for the player to stop.
        StateMachine.CreateState(State_Display, (_, _) => _ => FunctionStateUpdateResult.Continue).AddEvent(Next, State_FadeOut);
        StateMachine.CreateState(State_FadeOut, (m, _) => NextWhenEnded(m, ColorFadeOut(0, 1, null))).AddEvent(Next, State_Unload);
        StateMachine.CreateState(State_Unload, (_, _) =>
        {
            Unload();
            return null;
        });
        if (SkipButton is not null)
        {
            // The button stays hidden until Begin has started the timeline, so it is not offered
            // while there is nothing to skip.
            SkipButton.OnClick.AddListener(OnClickSkipButton);
            SkipButton.EngineObject.SetActive(false);
        }
    }

    protected override void Begin()
    {
        base.Begin();
        var lighting = PresentationSystem.Current.RenderSettings;
        lighting.AmbientMode = AmbientMode.Flat;
        AmbientColor = lighting.AmbientLight;
        lighting.AmbientLight = GachaAmbientColor;
        GachaViewModel!.Load();
        GetDefaultCamera()?.EngineObject?.SetActive(false);
        GetDefaultLight()?.EngineObject?.SetActive(false);

        // A null Entity short-circuits, so CreateTimeLine runs only with a request. Both failures
        // return before the updates are enabled, and the state machine is not driven from here.
        if (GachaViewModel.Entity is not { } entity || CreateTimeLine(entity) is not { } player)
        {
            // Nothing to show: answer now rather than leave the host's request and a covered screen waiting.
            ReturnToNative(NativeApi.Failed, GachaViewModel.Entity is null ? "no gacha request to show" : $"the gacha timeline \"{TimeLineAddress}\" cannot be made");
            ChangeAppScene(AppSceneEventCommon.exsit);
            return;
        }
        // Subscribed before Play. A stop jumps to State_Unload from whatever state is current,
        // without waiting for a fade-out; a test app scene starts over instead.
        player.stopped += _ =>
        {
            if (IsTestAppScene()) player.Play(0, null);
            else StateMachine.ChangeState(State_Unload);
        };
        SkipController = player.EngineObject?.GetComponent<TimeLineSkipController>();
        if (Camera.Main is { } main) CameraUtil.PushSystemOverrayCamera(main);
        player.Play(0, null);
        SkipButton?.EngineObject.SetActive(true);
        SetUpdateEnable(UpdatePriority.Default, 0, true);
    }

    protected override void UpdateSystem(float deltaTime)
    {
        base.UpdateSystem(deltaTime);
        StateMachine.Update(deltaTime);
        RunSkips();
        ViewUpdate();
        // Goes back to 0, not to the loop time: a frame at 13.52 restarts the timeline, one at
        // exactly 13.5 plays on.
        if (IsTestAppScene() && TimeLinePlayer is { } player && player.GetCurrentPlayTime() > TestAppSceneLoopTime) player.Play(0, null);
    }

    public override void TerminateUI()
    {
        GetDefaultCamera()?.EngineObject?.SetActive(true);
        GetDefaultLight()?.EngineObject?.SetActive(true);
        var lighting = PresentationSystem.Current.RenderSettings;
        lighting.AmbientLight = AmbientColor;
        // Begin saves only the colour, so the mode is set to Skybox outright.
        lighting.AmbientMode = AmbientMode.Skybox;
    }

    /// <summary>The timeline's fade trigger: the display has ended.</summary>
    public void OnNextState()
    {
        // Ignoring the signal keeps a test app scene in Display while its timeline loops;
        // otherwise it would fade out and unload.
        if (IsTestAppScene()) return;
        StateMachine.SendEvent(Next);
    }

    public void OnSignal(SignalMarker signal, TimelineDirector director)
    {
        if (signal.SignalName == NextStateSignal) OnNextState();
    }

    /// <summary>Covers the screen, then jumps to the next skip frame and uncovers it; nothing when no skip frame lies ahead.</summary>
    public void OnClickSkipButton()
    {
        // Only the cover starts here; the jump waits for RunSkips. Two presses before the first
        // cover ends add two entries and so cause two jumps.
        if (SkipController is not { } skip || TimeLinePlayer is not { } player || !skip.IsNextFrame(player.GetCurrentPlayTime())) return;
        _skipFades.Add(ColorFadeOut(0, 2, null));
    }

    public void CreateStage(int stageId)
    {
        // The old stage goes first and the field is cleared before the attempt, so a failed
        // creation leaves null rather than a removed prefab.
        if (stagePrefab is not null) RemovePrefab(stagePrefab);
        stagePrefab = null;
        var address = string.Format(System.Globalization.CultureInfo.InvariantCulture, StageAddressFormat, stageId);
        try
        {
            stagePrefab = CreatePrefab(address);
        }
        catch (InvalidOperationException e)
        {
            // The stage number comes from the host: an unknown one plays the summon without a stage.
            Log.Warning($"gacha stage {stageId} cannot be made ({e.Message}); the summon plays without a stage");
            return;
        }
        TimeLinePlayer?.Bind([new ITimeLinePlayer.BindInfo { BindTrackName = StageTrackName, BindObject = stagePrefab?.EngineObject }]);
    }

    /// <summary>
    /// Binds this screen's own object to the track, so that its signals arrive at OnSignal.
    /// </summary>
    public void BindFadeTriggerTrack() =>
        TimeLinePlayer?.Bind([new ITimeLinePlayer.BindInfo { BindTrackName = FadeTriggerTrackName, BindObject = EngineObject }]);

    /// <summary>Sets the timeline up for another summon and puts it back at its start.</summary>
    public void PlayGachaEffect(GachaEffectEntity entity)
    {
        // Works on the existing player: objects and bindings are renewed first and the time is
        // reset last, so the restart already has the new summon's set-up.
        TimeLinePlayer?.EngineObject?.GetComponentInChildren<GachaTimeLineObjectReference>(true)?.Setup(entity);
        CreateStage(entity.StageId);
        BindFadeTriggerTrack();
        TimeLinePlayer?.ResetTime(0);
    }

    /// <summary>
    /// Clears the mark that the view model's Load set.
    /// </summary>
    public void ViewUpdate() => GachaViewModel?.SetDirty(false);

    /// <summary>
    /// Returns null after logging when the prefab cannot be made or lacks its reference object;
    /// Begin then answers the host. Set-up and bindings are finished before the player is returned,
    /// hence before Begin plays it.
    /// </summary>
    private ITimeLinePlayer? CreateTimeLine(GachaEffectEntity entity)
    {
        try
        {
            TimeLinePlayer = CreatePlayTimeLinePlayer(TimeLineAddress);
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"the gacha timeline cannot be made: {e.Message}");
            return null;
        }
        if (TimeLinePlayer?.EngineObject?.GetComponentInChildren<GachaTimeLineObjectReference>(true) is not { } reference)
        {
            Log.Error($"the gacha timeline \"{TimeLineAddress}\" has no {nameof(GachaTimeLineObjectReference)}");
            return null;
        }
        reference.Setup(entity);
        CreateStage(entity.StageId);
        BindFadeTriggerTrack();
        return TimeLinePlayer;
    }

    /// <summary>
    /// The fade is started once, on entering the state; the returned update only polls it. The move
    /// comes from the event, so the result is Continue even when the fade has ended.
    /// </summary>
    private static Func<float, FunctionStateUpdateResult> NextWhenEnded(FunctionStateMachine machine, IUIFade fade) => _ =>
    {
        if (fade.IsEnd()) machine.SendEvent(Next);
        return FunctionStateUpdateResult.Continue;
    };

    // Each press runs its own routine: it jumps once its cover is complete, to the skip frame after the time then.
    private void RunSkips()
    {
        for (var i = 0; i < _skipFades.Count; i++)
        {
            if (!_skipFades[i].IsEnd()) continue;
            // Removal shifts the next entry into this index, so i steps back. With two ended
            // covers, the first goes at 0, i becomes -1 and then 0 again, and the second is
            // handled in the same frame.
            _skipFades.RemoveAt(i--);
            SkipController?.SkipNextFrame();
            ColorFadeIn(0, 2, null);
        }
    }

    /// <summary>
    /// Reached after the fade-out or directly when the timeline stops. The host is answered before
    /// the scene is left.
    /// </summary>
    private void Unload()
    {
        if (GachaViewModel?.Entity is { IsTutorial: true }) SL<IWebTextureRepository>()?.ClearCache();
        ReturnToNative(NativeApi.Success);
        ChangeAppScene(AppSceneEventCommon.exsit);
    }
}
