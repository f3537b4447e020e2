using Platform.Engine.Objects;
using Platform.Engine.Timeline;

namespace Platform.Engine.Tests.Timeline;

/// <summary>Records the signals its object receives, with the director time of each.</summary>
public sealed class SignalLog : Behaviour, ISignalReceiver
{
    public List<string> Received { get; } = [];

    public void OnSignal(SignalMarker signal, TimelineDirector director) => Received.Add(signal.SignalName);
}

/// <summary>A custom track kind as later code registers it: bound to a <see cref="SignalLog"/>, clips recording their calls.</summary>
public sealed class RecordingTrack : TrackAsset
{
    public override Type? BindingType => typeof(SignalLog);
}

public sealed class RecordingClip : ClipAsset
{
    public string Label { get; set; } = "";

    public List<string> Calls { get; } = [];

    public override ClipBehaviour CreateBehaviour() => new Recorder(this);

    private sealed class Recorder(RecordingClip clip) : ClipBehaviour
    {
        private string Who => Binding is SignalLog log ? log.Name : "unbound";

        public override void OnClipStart(double localTime) => clip.Calls.Add($"{clip.Label} start {localTime:0.###} {Who}");

        public override void PrepareFrame(double localTime) => clip.Calls.Add($"{clip.Label} frame {localTime:0.###}");

        public override void OnClipStop(double localTime, ClipStopReason reason) => clip.Calls.Add($"{clip.Label} stop {reason}");
    }
}

internal static class TimelineJson
{
    /// <summary>A director on a new object playing the given document.</summary>
    public static TimelineDirector Director(string json, DirectorWrapMode wrap = DirectorWrapMode.Hold,
        DirectorUpdateMode mode = DirectorUpdateMode.GameTime, TimelineTypeRegistry? types = null)
    {
        var director = new EngineObject("Director").AddComponent<TimelineDirector>();
        director.Asset = TimelineAsset.Parse(json, "test", types ?? new TimelineTypeRegistry());
        director.WrapMode = wrap;
        director.UpdateMode = mode;
        return director;
    }
}
