using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using Platform.Assets.Catalog;

namespace Platform.Assets.Bundles;

/// <summary>
/// Reads asset entries out of a bundle file. Entries are read into memory, never extracted to disk.
/// Safe for concurrent readers: reads are serialised on the archive.
/// </summary>
public sealed class BundleReader : IDisposable
{
    public const string ManifestName = "bundle.json";
    public const int FormatVersion = 1;

    private readonly ZipArchive archive;
    private readonly Dictionary<string, BundleManifest.Item> manifest = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    private BundleReader(ZipArchive archive)
    {
        this.archive = archive;
    }

    public string FilePath { get; private init; } = "";

    /// <summary>The asset entry names of the bundle, in manifest order.</summary>
    public IReadOnlyCollection<string> EntryNames => manifest.Keys;

    /// <summary>Opens a bundle and checks its manifest against the archive.</summary>
    public static BundleReader Open(string path)
    {
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        try
        {
            var reader = new BundleReader(new ZipArchive(stream, ZipArchiveMode.Read)) { FilePath = path };
            reader.ReadManifest();
            return reader;
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or CatalogFormatException)
        {
            stream.Dispose();
            throw new CatalogFormatException($"bundle '{Path.GetFileName(path)}' is not a valid bundle: {e.Message}", e);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    private void ReadManifest()
    {
        var entry = archive.GetEntry(ManifestName) ?? throw new CatalogFormatException("no manifest");
        BundleManifest? document;
        using (var stream = entry.Open()) document = JsonSerializer.Deserialize<BundleManifest>(stream, BundleManifest.JsonOptions);
        if (document is null || document.Format != FormatVersion) throw new CatalogFormatException("unsupported manifest format");
        foreach (var item in document.Entries ?? [])
        {
            if (!SafeNames.IsSafeEntryName(item.Name)) throw new CatalogFormatException($"unsafe entry name '{item.Name}'");
            if (!SafeNames.IsSha256(item.Sha256)) throw new CatalogFormatException($"entry '{item.Name}' has no valid sha256");
            var zipEntry = archive.GetEntry(item.Name!) ?? throw new CatalogFormatException($"entry '{item.Name}' is missing");
            if (zipEntry.Length != item.Size) throw new CatalogFormatException($"entry '{item.Name}' has the wrong size");
            if (!manifest.TryAdd(item.Name!, item)) throw new CatalogFormatException($"entry '{item.Name}' is listed twice");
        }
    }

    /// <summary>The bytes of one entry, checked against the manifest's hash.</summary>
    public byte[] Read(string entryName)
    {
        if (!manifest.TryGetValue(entryName, out var item)) throw new KeyNotFoundException($"bundle '{Path.GetFileName(FilePath)}' has no entry '{entryName}'");
        var bytes = new byte[item.Size];
        lock (gate)
        {
            using var stream = archive.GetEntry(entryName)!.Open();
            stream.ReadExactly(bytes);
        }
        if (Convert.ToHexStringLower(SHA256.HashData(bytes)) != item.Sha256)
            throw new CatalogFormatException($"entry '{entryName}' of bundle '{Path.GetFileName(FilePath)}' does not match its hash");
        return bytes;
    }

    public void Dispose() => archive.Dispose();
}
