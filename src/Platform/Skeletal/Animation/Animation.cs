namespace Platform.Skeletal;

/// <summary>A named set of timelines with a duration.</summary>
public sealed class Animation
{
    private readonly PoseTimeline[] poseTimelines;
    private readonly AttachmentTimeline[] attachmentTimelines;

    public Animation(string name, float duration, IEnumerable<Timeline> timelines)
    {
        Name = name;
        Duration = duration;
        Timelines = [.. timelines];
        poseTimelines = Timelines.OfType<PoseTimeline>().ToArray();
        attachmentTimelines = Timelines.OfType<AttachmentTimeline>().ToArray();
        DrawOrder = Timelines.OfType<DrawOrderTimeline>().FirstOrDefault();
        Events = Timelines.OfType<EventTimeline>().FirstOrDefault();
    }

    public string Name { get; }
    /// <summary>Seconds; the time of the last key unless the data says otherwise.</summary>
    public float Duration { get; }
    public IReadOnlyList<Timeline> Timelines { get; }
    public DrawOrderTimeline? DrawOrder { get; }
    public EventTimeline? Events { get; }
    public IReadOnlyList<PoseTimeline> PoseTimelines => poseTimelines;
    public IReadOnlyList<AttachmentTimeline> AttachmentTimelines => attachmentTimelines;

    /// <summary>
    /// Poses the skeleton fully at a time: keyed values from the setup pose, then attachments and draw order.
    /// Looping wraps the time by the duration. For blending several animations use <see cref="AnimationState"/>.
    /// </summary>
    public void Apply(Skeleton skeleton, float time, bool loop)
    {
        if (loop && Duration > 0) time %= Duration;
        ResetPose(skeleton);
        ApplyPose(skeleton, time, 1);
        ApplyDiscrete(skeleton, time);
    }

    /// <summary>Puts the values this animation keys back to the setup pose.</summary>
    public void ResetPose(Skeleton skeleton)
    {
        foreach (var t in poseTimelines) t.ResetToSetup(skeleton);
    }

    /// <summary>Adds the weighted change of every blendable timeline.</summary>
    public void ApplyPose(Skeleton skeleton, float time, float weight)
    {
        if (weight == 0) return;
        foreach (var t in poseTimelines) t.Apply(skeleton, time, weight);
    }

    /// <summary>Sets attachments and draw order as keyed at a time (these do not blend).</summary>
    public void ApplyDiscrete(Skeleton skeleton, float time)
    {
        foreach (var t in attachmentTimelines) t.Apply(skeleton, time);
        DrawOrder?.Apply(skeleton, time);
    }

    /// <summary>Puts the attachments and draw order this animation keys back to the setup state.</summary>
    public void ResetDiscrete(Skeleton skeleton)
    {
        foreach (var t in attachmentTimelines) t.ResetToSetup(skeleton);
        if (DrawOrder != null)
        {
            skeleton.DrawOrder.Clear();
            skeleton.DrawOrder.AddRange(skeleton.Slots);
        }
    }

    public override string ToString() => Name;
}
