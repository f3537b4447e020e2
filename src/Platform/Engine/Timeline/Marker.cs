namespace Platform.Engine.Timeline;

/// <summary>A point in time on a track. Each kind is registered in a <see cref="TimelineTypeRegistry"/>.</summary>
public abstract class Marker
{
    public string Name { get; set; } = "";

    /// <summary>Timeline time in seconds.</summary>
    public double Time { get; set; }
}

/// <summary>
/// A marker delivered to the <see cref="ISignalReceiver"/>s on its track's bound object (or on the director's
/// own object when the track has no binding) when the playhead crosses it while the director plays.
/// </summary>
public sealed class SignalMarker : Marker
{
    /// <summary>What receivers react to; the marker's name when empty.</summary>
    public string Signal { get; set; } = "";

    /// <summary>Also delivered when playback starts after the marker's time.</summary>
    public bool Retroactive { get; set; }

    /// <summary>Delivered at most once until the director stops, even when the timeline loops over it.</summary>
    public bool EmitOnce { get; set; }

    public string SignalName => Signal.Length > 0 ? Signal : Name;
}
