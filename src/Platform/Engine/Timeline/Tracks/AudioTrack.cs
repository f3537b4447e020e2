using System.Text.Json.Serialization;
using Platform.Engine.AudioComponents;

namespace Platform.Engine.Timeline.Tracks;

/// <summary>Plays the bound audio source during its clips (see <see cref="AudioPlayableClip"/>).</summary>
public sealed class AudioTrack : TrackAsset
{
    [JsonIgnore]
    public override Type? BindingType => typeof(AudioSource);

    protected internal override ClipBehaviour CreateDefaultBehaviour(TimelineClip clip) => new AudioPlayableClip().CreateBehaviour();
}
