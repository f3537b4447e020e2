using System.Text.Json.Serialization;

namespace Platform.Engine.Timeline.Tracks;

/// <summary>Samples clips of the bound animation player at the clips' local times (see <see cref="AnimationPlayableClip"/>).</summary>
public sealed class AnimationTrack : TrackAsset
{
    [JsonIgnore]
    public override Type? BindingType => typeof(Animations.Animation);
}
