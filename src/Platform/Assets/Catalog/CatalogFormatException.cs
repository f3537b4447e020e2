namespace Platform.Assets.Catalog;

/// <summary>A catalog or bundle that does not follow the content format.</summary>
public sealed class CatalogFormatException(string message, Exception? inner = null) : Exception(message, inner);
