using Platform.Assets.Catalog;

namespace Platform.Assets.Locators;

/// <summary>One place an asset can be loaded from: its catalog entry, bundle and bundle origin.</summary>
public sealed record AssetLocation(string LocatorId, CatalogEntry Entry, CatalogBundle Bundle, BundleOrigin Origin)
{
    public string Address => Entry.Address;

    public string AssetType => Entry.Type;
}
