using Platform.Engine.Objects;
using Platform.Engine.Templates;
using Platform.Engine.Timeline;
using Zorv.Core.StateMachine;
using Zorv.Core.Update;
using Zorv.Presentation.UI;
using Zorv.Shell.App;

namespace Zorv.Game.Title;

/// <summary>
/// The opening movie: plays its timeline with music and a title call; a tap anywhere or the skip button ends it.
/// At the end the app scene is left and the request that opened it is answered.
/// </summary>
public sealed class UIOpeningMovie : UITitleStageBase, ISignalReceiver
{
    /// <summary>The movie timeline's signal at its end.</summary>
    public const string MovieFinishSignal = "OnMovieFinish";

    /// <summary>The app-scene parameter of the opening movie.</summary>
    public sealed class InitParams
    {
        public Action? onComplete;
    }

    public EngineObject? SkipButton;
    public TimelineDirector? MovieDirector;
    public EngineObject? TouchGuard;

    private InitParams? _initParams;
    private bool _finished;

    public FunctionStateMachine StateMachine { get; } = new();

    public InitParams? Parameters => _initParams;

    public override void InitializeUI() => _initParams = GetCurrentAppSceneParameter() as InitParams;

    protected override void Begin()
    {
        base.Begin();
        TakeOverStage();
        MovieDirector?.Play();
        TouchGuard?.SetActive(true);
        SkipButton?.SetActive(true);
        SetUpdateEnable(UpdatePriority.Default, 0, true);
    }

    protected override void UpdateSystem(float deltaTime)
    {
        base.UpdateSystem(deltaTime);
        StateMachine.Update(deltaTime);
    }

    [Callable]
    public void OnClickTouchGuard()
    {
        MovieDirector?.Stop();
        OnMovieFinish();
    }

    /// <summary>Runs once, whether the tap or the timeline's end comes first.</summary>
    [Callable]
    public void OnMovieFinish()
    {
        if (_finished) return;
        _finished = true;
        TouchGuard?.SetActive(false);
        ChangeAppScene(AppSceneEventCommon.exsit);
        _initParams?.onComplete?.Invoke();
    }

    public void OnSignal(SignalMarker signal, TimelineDirector director)
    {
        if (signal.SignalName == MovieFinishSignal) OnMovieFinish();
    }
}
