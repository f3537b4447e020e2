using Platform.Engine;
using Platform.Skeletal;
using Color = Platform.Engine.Color;

namespace Platform.SkeletalEngine;

/// <summary>
/// A component that plays a skeleton: in world space (<see cref="WorldSkeletonRenderer"/>) or on a UI canvas
/// (<see cref="UISkeletonRenderer"/>). Each frame's update phase advances the animation by the frame's delta time
/// and poses the skeleton, so bones can be read in the late-update phase; the pose is drawn after that.
/// </summary>
public interface ISkeletonComponent
{
    /// <summary>The skeleton data to play. A new asset is taken up by <see cref="Initialize"/> or, at the latest, the next update.</summary>
    SkeletonDataAsset? SkeletonDataAsset { get; set; }

    /// <summary>True when a skeleton has been made from the data asset.</summary>
    bool IsValid { get; }

    /// <summary>The live skeleton, or none before initialisation.</summary>
    Skeleton? Skeleton { get; }

    /// <summary>The animation state (track 0), or none before initialisation.</summary>
    AnimationState? AnimationState { get; }

    /// <summary>Whole-skeleton tint, alpha included.</summary>
    Color Color { get; set; }

    /// <summary>Multiplies the delta time of every update.</summary>
    float TimeScale { get; set; }

    /// <summary>
    /// Makes a new skeleton and animation state from <see cref="SkeletonDataAsset"/>, replacing the previous ones
    /// (their notification subscribers go with them), and poses it. Without <paramref name="overwrite"/> nothing
    /// happens when the current skeleton was made from that asset.
    /// </summary>
    /// <exception cref="SkeletalDataException">The skeleton file is malformed.</exception>
    void Initialize(bool overwrite);

    /// <summary>
    /// Advances the animation by <paramref name="deltaSeconds"/> × <see cref="TimeScale"/>, raising its notifications,
    /// and poses the skeleton; <c>Update(0)</c> re-poses after a skin or attachment change without moving time.
    /// </summary>
    void Update(float deltaSeconds);
}
