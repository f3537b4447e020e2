namespace Platform.Assets.Loading;

/// <summary>
/// What a loader gets: the entry's address and asset type, its bytes, the asset system for dependencies, and for a
/// load of "address[name]" the sub-asset's name.
/// </summary>
public sealed class AssetLoadContext(string address, string assetType, byte[] bytes, AssetSystem assets, string? subName = null, Type? requestedType = null)
{
    /// <summary>The type the load asks for; a loader registered for subtypes makes an object of it.</summary>
    public Type RequestedType { get; } = requestedType ?? typeof(object);

    /// <summary>The entry's address (without any "[name]").</summary>
    public string Address { get; } = address;

    /// <summary>The name in "address[name]", or null for the entry itself.</summary>
    public string? SubName { get; } = subName;

    public string AssetType { get; } = assetType;

    public byte[] Bytes { get; } = bytes;

    public AssetSystem Assets { get; } = assets;
}
