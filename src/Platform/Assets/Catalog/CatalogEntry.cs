namespace Platform.Assets.Catalog;

/// <summary>One asset of a catalog: where it is found (bundle and entry name) and what it is (asset type, labels).</summary>
public sealed record CatalogEntry(string Address, string Type, string Bundle, string Entry, IReadOnlyList<string> Labels);
