using System.Text.Json.Serialization;

namespace Platform.Engine.Timeline;

/// <summary>
/// A span of a track: from <see cref="Start"/> for <see cref="Duration"/> seconds of timeline time. Its local
/// time starts at <see cref="ClipIn"/> and runs at <see cref="Speed"/> times the timeline's.
/// </summary>
public sealed class TimelineClip
{
    /// <summary>Shown in authoring and used to find the clip by name.</summary>
    public string DisplayName { get; set; } = "";

    public double Start { get; set; }

    public double Duration { get; set; } = 1;

    public double ClipIn { get; set; }

    public double Speed { get; set; } = 1;

    /// <summary>The clip's own data; null when the track gives its clips their behaviour.</summary>
    public ClipAsset? Asset { get; set; }

    [JsonIgnore]
    public double End => Start + Duration;

    /// <summary>The clip's local time at a timeline time.</summary>
    public double ToLocalTime(double timelineTime) => ClipIn + (timelineTime - Start) * Speed;
}
