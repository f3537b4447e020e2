namespace Platform.Assets.Loading;

/// <summary>What a loader gets: the entry's address and asset type, its bytes, and the asset system for dependencies.</summary>
public sealed class AssetLoadContext(string address, string assetType, byte[] bytes, AssetSystem assets)
{
    public string Address { get; } = address;

    public string AssetType { get; } = assetType;

    public byte[] Bytes { get; } = bytes;

    public AssetSystem Assets { get; } = assets;
}
