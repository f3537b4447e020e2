namespace Platform.Engine.Timeline.Tracks;

/// <summary>
/// A clip of an <see cref="AnimationTrack"/>: while it plays, the bound animation player's state named
/// <see cref="State"/> is applied to the player's objects at the clip's local time (held at its end when not looping).
/// </summary>
public sealed class AnimationPlayableClip : ClipAsset
{
    /// <summary>The state of the bound player; empty for its default clip.</summary>
    public string State { get; set; } = "";

    public override ClipBehaviour CreateBehaviour() => new AnimationClipBehaviour(this);

    private sealed class AnimationClipBehaviour(AnimationPlayableClip settings) : ClipBehaviour
    {
        public override void PrepareFrame(double localTime)
        {
            if (Binding is not Animations.Animation player) return;
            var clip = settings.State.Length == 0 ? player.Clip : player[settings.State]?.Clip;
            if (clip is null) return;
            var t = (float)localTime;
            if (clip.IsLooping && clip.Length > 0) t %= clip.Length;
            else t = Math.Min(t, clip.Length);
            clip.SampleAnimation(player.EngineObject, t);
        }
    }
}
