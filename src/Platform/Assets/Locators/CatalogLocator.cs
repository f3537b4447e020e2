using Platform.Assets.Catalog;

namespace Platform.Assets.Locators;

/// <summary>The locator of one content catalog.</summary>
public sealed class CatalogLocator(string locatorId, ContentCatalog catalog, BundleOrigin origin) : IResourceLocator
{
    /// <summary>The file name of the catalog in a built-in content folder.</summary>
    public const string BuiltInCatalogFile = "catalog.json";

    public string LocatorId { get; } = locatorId;

    public ContentCatalog Catalog { get; } = catalog;

    public BundleOrigin Origin { get; } = origin;

    public IReadOnlyList<string> Keys => Catalog.Keys;

    public IReadOnlyList<AssetLocation> Locate(string key) =>
        Catalog.Resolve(key).Select(e => new AssetLocation(LocatorId, e, Catalog.GetBundle(e.Bundle), Origin)).ToArray();

    /// <summary>Reads the catalog of a built-in content folder.</summary>
    public static CatalogLocator LoadBuiltIn(string folder)
    {
        var full = Path.GetFullPath(folder);
        var catalog = ContentCatalog.Parse(File.ReadAllBytes(Path.Combine(full, BuiltInCatalogFile)));
        return new CatalogLocator("builtin:" + full, catalog, new BundleOrigin.BuiltIn(full));
    }
}
