using System.Text;
using Platform.Engine.Timeline;
using Platform.Engine.Timeline.Tracks;

namespace Zorv.Fuzz.Targets;

/// <summary>A timeline document: read, then its length and every marker's signal taken as a director takes them.</summary>
public sealed class TimelineTarget : FuzzTarget
{
    // Made once: building the serializer options of a registry costs far more than reading a document.
    private readonly Lazy<TimelineTypeRegistry> types = new(() => new TimelineTypeRegistry());

    public override string Name => "timeline";

    public override string? Decode(ReadOnlySpan<byte> input)
    {
        var json = Encoding.UTF8.GetString(input);
        return Refusal<TimelineFormatException>(() =>
        {
            var asset = TimelineAsset.Parse(json, "fuzz.timeline", types.Value);
            _ = asset.Duration;
            foreach (var track in asset.Tracks)
                foreach (var marker in track.Markers)
                    if (marker is SignalMarker signal) _ = signal.SignalName;
        });
    }

    public override IEnumerable<(string Name, byte[] Bytes)> Seeds()
    {
        var asset = new TimelineAsset { FrameRate = 30, FixedDuration = 6 };
        var panel = new ActivationTrack { Name = "Panel" };
        panel.Clips.Add(new TimelineClip { DisplayName = "show", Start = 0.5, Duration = 1.5 });
        var signals = new SignalTrack { Name = "FadeTriggerTrack" };
        signals.Markers.Add(new SignalMarker { Name = "next", Time = 5.5, EmitOnce = true });
        signals.Markers.Add(new SignalMarker { Name = "spark", Signal = "PlaySpark", Time = 1, Retroactive = true });
        asset.Tracks.Add(panel);
        asset.Tracks.Add(signals);
        yield return ("seed-activation-and-signals.json", Encoding.UTF8.GetBytes(asset.ToJson(types.Value)));
    }
}
