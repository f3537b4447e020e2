using System.IO.Compression;
using System.Security.Cryptography;
using Platform.Assets.Catalog;

namespace Platform.Assets.Bundles;

/// <summary>
/// Writes a content set: one "{bundle}.bundle" file per bundle name and the catalog describing them.
/// Bundles and entries are ordered by ordinal name, so the same assets always give the same files.
/// Each asset's entry name inside its bundle is its address, which must therefore be a safe entry name.
/// </summary>
public static class ContentSetWriter
{
    public static ContentCatalog Write(string folder, string catalogFileName, string version, IEnumerable<ContentAsset> assets,
        CompressionLevel compression = CompressionLevel.Optimal)
    {
        if (!SafeNames.IsSafeSegment(catalogFileName)) throw new ArgumentException($"catalog file name '{catalogFileName}' is not safe");
        var list = assets.ToList();
        foreach (var asset in list)
        {
            if (!SafeNames.IsSafeEntryName(asset.Address)) throw new ArgumentException($"address '{asset.Address}' cannot be used as a bundle entry name");
            if (!SafeNames.IsSafeSegment(asset.Bundle)) throw new ArgumentException($"bundle name '{asset.Bundle}' is not safe");
        }
        Directory.CreateDirectory(folder);
        var bundles = new List<CatalogBundle>();
        var entries = new List<CatalogEntry>();
        foreach (var group in list.GroupBy(a => a.Bundle, StringComparer.Ordinal).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            var bytes = BundleWriter.Write(group.Select(a => KeyValuePair.Create(a.Address, a.Bytes)), compression);
            var file = group.Key + ".bundle";
            File.WriteAllBytes(Path.Combine(folder, file), bytes);
            bundles.Add(new CatalogBundle(group.Key, file, bytes.Length, Convert.ToHexStringLower(SHA256.HashData(bytes))));
            entries.AddRange(group.OrderBy(a => a.Address, StringComparer.Ordinal).Select(a => new CatalogEntry(
                a.Address, a.Type, a.Bundle, a.Address, a.Labels.Distinct().Order(StringComparer.Ordinal).ToArray())));
        }
        var catalog = new ContentCatalog(version, bundles, entries);
        File.WriteAllBytes(Path.Combine(folder, catalogFileName), catalog.ToJson());
        return catalog;
    }
}
