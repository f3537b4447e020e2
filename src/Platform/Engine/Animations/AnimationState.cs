namespace Platform.Engine.Animations;

/// <summary>One named clip of an <see cref="Animation"/> player: its time, speed, weight and whether it plays.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip, bool isQueuedClone = false)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
        IsQueuedClone = isQueuedClone;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public WrapMode WrapMode { get; set; }
    /// <summary>Seconds since the state started (not wrapped for loops).</summary>
    public float Time { get; set; }
    public float Speed { get; set; } = 1f;
    public float Weight { get; set; }
    public bool Enabled { get; set; }
    public float Length => Clip.Length;

    /// <summary><see cref="Time"/> in lengths of the clip: 1 at the end of the first play, beyond for loops.</summary>
    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : (Enabled ? 0 : 1);
        set => Time = value * Length;
    }

    internal bool IsQueuedClone { get; }
    internal float TargetWeight { get; set; }
    internal float FadeSpeed { get; set; }
    internal bool StopWhenFaded { get; set; }

    /// <summary>The clip time to sample: wrapped for loops, clamped otherwise.</summary>
    internal float SampleTime
    {
        get
        {
            var length = Length;
            if (length <= 0) return 0;
            return WrapMode switch
            {
                WrapMode.Loop => Time % length,
                WrapMode.PingPong => (Time % (2 * length)) is var t && t > length ? 2 * length - t : Time % (2 * length),
                _ => Math.Clamp(Time, 0, length),
            };
        }
    }

    internal bool HasFinished => WrapMode == WrapMode.Once && Time >= Length;

    public override string ToString() => $"{Name} t={Time:0.###} w={Weight:0.###}{(Enabled ? " playing" : "")}";
}
