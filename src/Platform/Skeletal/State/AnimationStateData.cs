namespace Platform.Skeletal;

/// <summary>Cross-fade durations between animations of one skeleton data, with a default for unlisted pairs.</summary>
public sealed class AnimationStateData
{
    private readonly Dictionary<(string From, string To), float> mixes = new();

    public AnimationStateData(SkeletonData skeletonData)
    {
        ArgumentNullException.ThrowIfNull(skeletonData);
        SkeletonData = skeletonData;
    }

    public SkeletonData SkeletonData { get; }
    /// <summary>Seconds of cross-fade for pairs without their own duration.</summary>
    public float DefaultMix { get; set; }

    public void SetMix(string fromName, string toName, float duration)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(duration);
        mixes[(fromName, toName)] = duration;
    }

    public float GetMix(Animation from, Animation to) => mixes.GetValueOrDefault((from.Name, to.Name), DefaultMix);
}
