namespace Platform.Assets.Catalog;

/// <summary>One bundle of a catalog: its name, its file beside the catalog, its size in bytes and its SHA-256.</summary>
public sealed record CatalogBundle(string Name, string File, long Size, string Sha256);
