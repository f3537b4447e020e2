namespace Platform.Assets.Locators;

/// <summary>Where the bundles of a catalog come from: a folder beside the program, or a server folder.</summary>
public abstract record BundleOrigin
{
    private BundleOrigin()
    {
    }

    /// <summary>Bundles shipped in a local folder; never downloaded, never counted in download sizes.</summary>
    public sealed record BuiltIn(string Folder) : BundleOrigin;

    /// <summary>Bundles fetched from beside the catalog URL into the cache.</summary>
    public sealed record Remote(Uri CatalogUri) : BundleOrigin;
}
