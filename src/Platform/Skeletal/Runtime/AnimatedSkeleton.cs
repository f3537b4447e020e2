namespace Platform.Skeletal;

/// <summary>
/// A skeleton with its animation state and mesh builder: the per-frame work a skeleton renderer does.
/// Each frame: <see cref="Update"/> with the frame's delta, then <see cref="BuildMesh"/> to draw.
/// </summary>
public sealed class AnimatedSkeleton
{
    private readonly SkeletonMeshBuilder builder;

    public AnimatedSkeleton(SkeletonData data, AnimationStateData? stateData = null, bool premultipliedAlpha = true)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (stateData != null && !ReferenceEquals(stateData.SkeletonData, data)) throw new ArgumentException("state data of another skeleton", nameof(stateData));
        Skeleton = new Skeleton(data);
        State = new AnimationState(stateData ?? new AnimationStateData(data));
        builder = new SkeletonMeshBuilder(premultipliedAlpha);
    }

    public AnimatedSkeleton(SkeletonAsset asset, bool premultipliedAlpha = true)
        : this(asset.GetSkeletonData(), asset.GetAnimationStateData(), premultipliedAlpha)
    {
    }

    public Skeleton Skeleton { get; }
    public AnimationState State { get; }
    public SkeletonData Data => Skeleton.Data;

    /// <summary>
    /// Advances the animation state (raising its notifications), poses the skeleton and updates world transforms.
    /// <c>Update(0)</c> re-poses without moving time, e.g. after a skin change.
    /// </summary>
    public void Update(float delta)
    {
        State.Update(delta);
        State.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
    }

    /// <summary>The mesh of the current pose; overwritten by the next call.</summary>
    public SkeletonMesh BuildMesh() => builder.Build(Skeleton);
}
