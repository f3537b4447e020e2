namespace Platform.Assets.Bundles;

/// <summary>One asset to be written into a content set: its address, asset type, bundle, bytes and labels.</summary>
public sealed record ContentAsset(string Address, string Type, string Bundle, byte[] Bytes, IReadOnlyList<string> Labels);
