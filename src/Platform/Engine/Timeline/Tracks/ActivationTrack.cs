using System.Text.Json.Serialization;
using Platform.Engine.Objects;

namespace Platform.Engine.Timeline.Tracks;

/// <summary>What an activation track leaves its object as when the director stops.</summary>
public enum PostPlaybackState
{
    /// <summary>As the last evaluation left it.</summary>
    LeaveAsIs,
    Active,
    Inactive,
    /// <summary>As it was before the director first evaluated the track.</summary>
    Revert,
}

/// <summary>Keeps the bound object active while the playhead is inside one of the track's clips, inactive elsewhere.</summary>
public sealed class ActivationTrack : TrackAsset
{
    private readonly Dictionary<TimelineDirector, bool> before = [];

    public PostPlaybackState PostPlayback { get; set; } = PostPlaybackState.LeaveAsIs;

    [JsonIgnore]
    public override Type? BindingType => typeof(EngineObject);

    protected internal override ClipBehaviour CreateDefaultBehaviour(TimelineClip clip) => new ActivationBehaviour();

    protected internal override void OnEvaluated(TimelineDirector director, ObjectBase? binding, bool anyClipPlaying)
    {
        if (binding is not EngineObject target) return;
        before.TryAdd(director, target.ActiveSelf);
        target.SetActive(anyClipPlaying);
    }

    protected internal override void OnStopped(TimelineDirector director, ObjectBase? binding)
    {
        var hadBefore = before.Remove(director, out var wasActive);
        if (binding is not EngineObject target) return;
        switch (PostPlayback)
        {
            case PostPlaybackState.Active: target.SetActive(true); break;
            case PostPlaybackState.Inactive: target.SetActive(false); break;
            case PostPlaybackState.Revert when hadBefore: target.SetActive(wasActive); break;
        }
    }

    private sealed class ActivationBehaviour : ClipBehaviour;
}
