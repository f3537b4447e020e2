using System.Text.Json.Serialization;
using Platform.Engine.Objects;

namespace Platform.Engine.Timeline.Tracks;

/// <summary>A track of signal markers whose receivers are the components of the bound object.</summary>
public sealed class SignalTrack : TrackAsset
{
    [JsonIgnore]
    public override Type? BindingType => typeof(EngineObject);
}
