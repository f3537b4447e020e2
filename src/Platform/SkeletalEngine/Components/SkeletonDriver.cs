using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Skeletal;
using Color = Platform.Engine.Color;

namespace Platform.SkeletalEngine;

/// <summary>
/// What both skeleton components share: the live skeleton and animation state made from a data asset, and the mesh
/// written for the engine. Every skeleton draws with premultiplied colours; what a listener of the animation state
/// throws goes to the world's log.
/// </summary>
internal sealed class SkeletonDriver
{
    private SkeletonDataAsset? initializedFrom;
    private SkeletonDataAsset? failedAsset;

    public AnimatedSkeleton? Animated { get; private set; }
    public SkeletonMeshWriter Mesh { get; } = new();

    /// <summary>
    /// Makes a new skeleton and animation state from <paramref name="asset"/> (none when it is null), unless
    /// <paramref name="overwrite"/> is false and the current ones were made from that asset already. A starting
    /// animation that the skeleton has is set on track 0.
    /// </summary>
    public void Initialize(SkeletonDataAsset? asset, bool overwrite, EngineWorld world, string startingAnimation, bool startingLoop)
    {
        if (!overwrite && Animated is not null && ReferenceEquals(initializedFrom, asset)) return;
        Animated = null;
        initializedFrom = null;
        Mesh.Clear();
        if (asset is null) return;
        try
        {
            var animated = new AnimatedSkeleton(asset.Skeleton, premultipliedAlpha: true);
            animated.State.ListenerFailed = world.Log.Exception;
            asset.EnsureTextures(PresentationSystem.Of(world).Graphics);
            if (!string.IsNullOrEmpty(startingAnimation) && animated.Data.FindAnimation(startingAnimation) is not null)
                animated.State.SetAnimation(0, startingAnimation, startingLoop);
            animated.Update(0);
            (Animated, initializedFrom, failedAsset) = (animated, asset, null);
        }
        catch
        {
            failedAsset = asset;
            throw;
        }
    }

    /// <summary>Initialises when the asset changed since the last initialisation; an asset that failed is not retried.</summary>
    public void EnsureInitialized(SkeletonDataAsset? asset, EngineWorld world, string startingAnimation, bool startingLoop)
    {
        if (ReferenceEquals(initializedFrom, asset) && (Animated is not null || asset is null)) return;
        if (asset is not null && ReferenceEquals(failedAsset, asset)) return;
        Initialize(asset, false, world, startingAnimation, startingLoop);
    }

    /// <summary>Writes the current pose; an empty mesh without a skeleton.</summary>
    public void WriteMesh(float scale, Color tint)
    {
        if (Animated is null) Mesh.Clear();
        else Mesh.Write(Animated.BuildMesh(), scale, tint);
    }
}
