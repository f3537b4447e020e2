using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using Platform.Assets.Catalog;

namespace Platform.Assets.Bundles;

/// <summary>
/// Writes a bundle: a zip archive whose first entry is the manifest, then the asset entries in
/// ordinal name order, all with one fixed time stamp, so the same entries always give the same bytes.
/// </summary>
public static class BundleWriter
{
    /// <summary>The time stamp of every entry; a fixed value keeps builds reproducible.</summary>
    public static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Writes the bundle to a byte array.</summary>
    public static byte[] Write(IEnumerable<KeyValuePair<string, byte[]>> entries, CompressionLevel compression = CompressionLevel.Optimal)
    {
        var sorted = entries.OrderBy(e => e.Key, StringComparer.Ordinal).ToList();
        for (var i = 0; i < sorted.Count; i++)
        {
            var name = sorted[i].Key;
            if (!SafeNames.IsSafeEntryName(name) || name == BundleReader.ManifestName)
                throw new ArgumentException($"bundle entry name '{name}' is not allowed");
            if (i > 0 && sorted[i - 1].Key == name) throw new ArgumentException($"bundle entry '{name}' is given twice");
        }

        var manifest = new BundleManifest
        {
            Format = BundleReader.FormatVersion,
            Entries = sorted.Select(e => new BundleManifest.Item
            {
                Name = e.Key,
                Size = e.Value.Length,
                Sha256 = Convert.ToHexStringLower(SHA256.HashData(e.Value)),
            }).ToList(),
        };

        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, BundleReader.ManifestName, JsonSerializer.SerializeToUtf8Bytes(manifest, BundleManifest.JsonOptions), CompressionLevel.Optimal);
            foreach (var (name, bytes) in sorted) Add(zip, name, bytes, compression);
        }
        return output.ToArray();
    }

    private static void Add(ZipArchive zip, string name, byte[] bytes, CompressionLevel compression)
    {
        var entry = zip.CreateEntry(name, compression);
        entry.LastWriteTime = EntryTime;
        using var stream = entry.Open();
        stream.Write(bytes);
    }
}
