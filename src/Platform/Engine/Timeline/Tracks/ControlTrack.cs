using System.Text.Json.Serialization;
using Platform.Engine.Objects;

namespace Platform.Engine.Timeline.Tracks;

/// <summary>
/// Drives the director or the particle systems of the bound object from its clips: a nested director
/// follows the clip's local time, particles are simulated to it (see <see cref="ControlClip"/>).
/// </summary>
public sealed class ControlTrack : TrackAsset
{
    [JsonIgnore]
    public override Type? BindingType => typeof(EngineObject);

    protected internal override ClipBehaviour CreateDefaultBehaviour(TimelineClip clip) => new ControlClip().CreateBehaviour();
}
