using Platform.Engine.Objects;
using Platform.Engine.Templates;
using Platform.Engine.Timeline;

namespace Zorv.Game.Gacha;

/// <summary>A gacha stage template; its gate appears when the timeline's stage track signals "OnSetActive".</summary>
public sealed class GachaStage : Behaviour, ISignalReceiver
{
    public const string SetActiveSignal = "OnSetActive";

    [SerializeField]
    private EngineObject? gateObject = null;

    public EngineObject? GateObject => gateObject;

    public void OnSetActive() => gateObject?.SetActive(true);

    public void OnSignal(SignalMarker signal, TimelineDirector director)
    {
        if (signal.SignalName == SetActiveSignal) OnSetActive();
    }
}
