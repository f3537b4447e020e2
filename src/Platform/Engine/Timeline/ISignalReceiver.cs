namespace Platform.Engine.Timeline;

/// <summary>A component that reacts to the signal markers of a track bound to its object.</summary>
public interface ISignalReceiver
{
    void OnSignal(SignalMarker signal, TimelineDirector director);
}
