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

    /// <summary>Largest entry a bundle may hold; entries are read whole into memory.</summary>
    public const long MaxEntryBytes = 256L << 20;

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
        catch (Exception e) when (IsDamage(e))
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
            if (item is null) throw new CatalogFormatException("the manifest lists a null entry");
            if (!SafeNames.IsSafeEntryName(item.Name)) throw new CatalogFormatException($"unsafe entry name '{item.Name}'");
            if (!SafeNames.IsSha256(item.Sha256)) throw new CatalogFormatException($"entry '{item.Name}' has no valid sha256");
            var zipEntry = archive.GetEntry(item.Name!) ?? throw new CatalogFormatException($"entry '{item.Name}' is missing");
            if (zipEntry.Length != item.Size) throw new CatalogFormatException($"entry '{item.Name}' has the wrong size");
            if (item.Size > MaxEntryBytes) throw new CatalogFormatException($"entry '{item.Name}' is {item.Size} bytes, more than the {MaxEntryBytes} allowed");
            if (!manifest.TryAdd(item.Name!, item)) throw new CatalogFormatException($"entry '{item.Name}' is listed twice");
        }
    }

    /// <summary>The bytes of one entry, checked against the manifest's hash.</summary>
    public byte[] Read(string entryName)
    {
        if (!manifest.TryGetValue(entryName, out var item)) throw new KeyNotFoundException($"bundle '{Path.GetFileName(FilePath)}' has no entry '{entryName}'");
        byte[] bytes;
        try
        {
            lock (gate) bytes = ReadEntry(archive.GetEntry(entryName)!, item.Size);
        }
        catch (Exception e) when (IsDamage(e))
        {
            throw new CatalogFormatException($"entry '{entryName}' of bundle '{Path.GetFileName(FilePath)}' cannot be read: {e.Message}", e);
        }
        if (bytes.Length != item.Size || Convert.ToHexStringLower(SHA256.HashData(bytes)) != item.Sha256)
            throw new CatalogFormatException($"entry '{entryName}' of bundle '{Path.GetFileName(FilePath)}' does not match its hash");
        return bytes;
    }

    /// <summary>
    /// Up to one byte more than <paramref name="size"/>; memory grows with what the entry really holds, since the
    /// sizes in the archive are only claims.
    /// </summary>
    private static byte[] ReadEntry(ZipArchiveEntry entry, long size)
    {
        using var stream = entry.Open();
        using var copy = new MemoryStream((int)Math.Min(size + 1, 1 << 20));
        var buffer = new byte[(int)Math.Min(size + 1, 1 << 16)];
        int read;
        while (copy.Length <= size && (read = stream.Read(buffer, 0, (int)Math.Min(buffer.Length, size + 1 - copy.Length))) > 0)
            copy.Write(buffer, 0, read);
        return copy.Length == copy.Capacity ? copy.GetBuffer() : copy.ToArray();
    }

    // What a damaged archive raises out of the zip and inflate readers (their stream errors are IO errors).
    private static bool IsDamage(Exception e) => e is InvalidDataException or IOException or JsonException or CatalogFormatException;

    public void Dispose() => archive.Dispose();
}
