namespace Platform.Assets.Loading;

/// <summary>Turns the bytes of one catalog entry into an asset object. Runs on the main thread.</summary>
public interface IAssetLoader<T>
    where T : class
{
    T Load(AssetLoadContext context);

    /// <summary>
    /// Whether the loader makes sub-assets named by "address[name]" (<see cref="AssetLoadContext.SubName"/>); other
    /// loaders are never given a sub-name.
    /// </summary>
    bool LoadsSubAssets => false;

    /// <summary>Frees what <see cref="Load"/> made (textures, sounds) when the asset is unloaded.</summary>
    void Unload(T asset);
}
