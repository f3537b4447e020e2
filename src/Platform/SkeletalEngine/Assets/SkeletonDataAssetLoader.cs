using Platform.Assets.Loading;

namespace Platform.SkeletalEngine;

/// <summary>Loads catalog entries of type <see cref="AssetType"/> (skeleton data files) as <see cref="SkeletonDataAsset"/>.</summary>
public sealed class SkeletonDataAssetLoader : IAssetLoader<SkeletonDataAsset>
{
    /// <summary>The catalog type of skeleton data files.</summary>
    public const string AssetType = "skeleton";

    /// <summary>Registers this loader for <see cref="AssetType"/>.</summary>
    public static void Register(AssetLoaderRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(AssetType, new SkeletonDataAssetLoader());
    }

    public SkeletonDataAsset Load(AssetLoadContext context) => SkeletonDataFile.Read(context.Bytes, context.Address);

    /// <summary>Frees the page textures; skeletons still showing the asset lose their images.</summary>
    public void Unload(SkeletonDataAsset asset) => asset.ReleaseTextures();
}
