namespace Platform.Assets.Locators;

/// <summary>Resolves keys (addresses and labels) to asset locations.</summary>
public interface IResourceLocator
{
    /// <summary>Identifies the locator (the catalog's source).</summary>
    string LocatorId { get; }

    /// <summary>Every key the locator resolves, addresses first.</summary>
    IReadOnlyList<string> Keys { get; }

    /// <summary>The locations of a key; empty when the key is unknown.</summary>
    IReadOnlyList<AssetLocation> Locate(string key);
}
