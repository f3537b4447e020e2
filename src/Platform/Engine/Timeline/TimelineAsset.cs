using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.Engine.Timeline;

/// <summary>
/// Authored timeline data: tracks with clips and markers, and the frame rate frames are counted in. Read from
/// and written to the JSON document described in FORMAT.md; the asset layer loads it by address through a
/// loader that calls <see cref="Parse(string, string, TimelineTypeRegistry)"/>.
/// </summary>
public sealed class TimelineAsset
{
    /// <summary>Document format this reader knows.</summary>
    public int Format { get; set; } = 1;

    /// <summary>Frames per second of the authored timeline.</summary>
    public double FrameRate { get; set; } = 60;

    /// <summary>A fixed length in seconds; 0 or less means the end of the last clip or marker.</summary>
    [JsonPropertyName("duration")]
    public double FixedDuration { get; set; }

    public List<TrackAsset> Tracks { get; set; } = [];

    /// <summary>Used in messages; usually the address.</summary>
    [JsonIgnore]
    public string Name { get; set; } = "";

    [JsonIgnore]
    public double Duration
    {
        get
        {
            if (FixedDuration > 0) return FixedDuration;
            var end = 0.0;
            foreach (var track in Tracks)
            {
                foreach (var clip in track.Clips) end = Math.Max(end, clip.End);
                foreach (var marker in track.Markers) end = Math.Max(end, marker.Time);
            }
            return end;
        }
    }

    /// <summary>The first track of that name, or null.</summary>
    public TrackAsset? FindTrack(string name) => Tracks.FirstOrDefault(t => t.Name == name);

    /// <summary>Reads a timeline document; only types registered in <paramref name="types"/> may appear.</summary>
    /// <exception cref="TimelineFormatException">The document is not valid.</exception>
    public static TimelineAsset Parse(string json, string name, TimelineTypeRegistry types)
    {
        TimelineAsset? asset;
        try
        {
            asset = JsonSerializer.Deserialize<TimelineAsset>(json, types.JsonOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            throw new TimelineFormatException($"timeline \"{name}\": {e.Message}", e);
        }
        if (asset is null) throw new TimelineFormatException($"timeline \"{name}\": the document is null");
        asset.Name = name;
        asset.Validate();
        return asset;
    }

    /// <summary>Reads a timeline document with the types registered for the current world.</summary>
    public static TimelineAsset Parse(string json, string name) => Parse(json, name, TimelineTypeRegistry.Of(EngineWorld.Current));

    /// <summary>The JSON document of this timeline.</summary>
    /// <exception cref="TimelineFormatException">A track, clip or marker type is not registered in <paramref name="types"/>.</exception>
    public string ToJson(TimelineTypeRegistry types)
    {
        try
        {
            return JsonSerializer.Serialize(this, types.WritingOptions);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException)
        {
            throw new TimelineFormatException($"timeline \"{Name}\": {e.Message}", e);
        }
    }

    private void Validate()
    {
        if (Format != 1) throw Error($"unsupported format {Format}; this reader knows format 1");
        if (!(FrameRate > 0) || !double.IsFinite(FrameRate)) throw Error($"frame rate {FrameRate} must be a finite number above 0");
        if (!double.IsFinite(FixedDuration)) throw Error("duration must be finite");
        if (Tracks is null) throw Error("\"tracks\" must be an array");
        for (var t = 0; t < Tracks.Count; t++)
        {
            var track = Tracks[t] ?? throw Error($"track {t} is null");
            var where = $"track {t} \"{track.Name}\"";
            if (track.Name is null) throw Error($"track {t} has a null name");
            if (track.Clips is null || track.Markers is null) throw Error($"{where}: clips and markers must be arrays");
            for (var c = 0; c < track.Clips.Count; c++)
            {
                var clip = track.Clips[c] ?? throw Error($"{where}, clip {c} is null");
                clip.DisplayName ??= "";
                if (!NonNegative(clip.Start) || !NonNegative(clip.ClipIn) || !(clip.Duration > 0) || !double.IsFinite(clip.Duration)
                    || !(clip.Speed > 0) || !double.IsFinite(clip.Speed))
                    throw Error($"{where}, clip {c}: start and clip-in must be finite and >= 0, duration and speed finite and > 0");
            }
            for (var m = 0; m < track.Markers.Count; m++)
            {
                var marker = track.Markers[m] ?? throw Error($"{where}, marker {m} is null");
                marker.Name ??= "";
                if (marker is SignalMarker { Signal: null }) throw Error($"{where}, marker {m}: the signal must be a text, empty for the marker's name");
                if (!NonNegative(marker.Time)) throw Error($"{where}, marker {m}: time must be finite and >= 0");
            }
            track.Clips.Sort((a, b) => a.Start.CompareTo(b.Start));
            track.Markers.Sort((a, b) => a.Time.CompareTo(b.Time));
        }
    }

    private static bool NonNegative(double value) => value >= 0 && double.IsFinite(value);

    private TimelineFormatException Error(string message) => new($"timeline \"{Name}\": {message}");
}
