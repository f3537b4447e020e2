/*
 * Holds the bundles and assets of one content set, indexed for lookup by address or label, and
 * converts them to and from JSON. Parse reads the bytes into nullable document classes, checks the
 * format number and hands the rows to the constructor, which makes the remaining checks and builds
 * the indexes. A catalog built directly in code therefore meets the same rules as a parsed one. No
 * member changes the indexes after construction. Resolve turns a key into entries, and an entry's
 * Bundle name then leads through GetBundle to the file, size and hash.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.Assets.Catalog;

/// <summary>
/// A content catalog: the bundles of one content set and the assets inside them.
/// Parsing validates everything a locator later relies on, so a bad catalog fails as a whole.
/// The JSON layout is described in ContentFormat.md.
/// </summary>
public sealed class ContentCatalog
{
    /// <summary>The format number written into and expected from every catalog.</summary>
    public const int FormatVersion = 1;

    /// <summary>
    /// Shared by Parse and ToJson so both sides agree on member names: Sha256 is read and written
    /// as "sha256". Matching is case-sensitive, and members the document classes lack are ignored
    /// on reading.
    /// </summary>
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>
    /// All three indexes compare ordinally, so keys that differ only in case are different keys.
    /// </summary>
    private readonly Dictionary<string, CatalogBundle> bundlesByName;
    private readonly Dictionary<string, CatalogEntry> entriesByAddress;
    private readonly Dictionary<string, List<CatalogEntry>> entriesByLabel;

    public ContentCatalog(string version, IEnumerable<CatalogBundle> bundles, IEnumerable<CatalogEntry> entries)
    {
        if (!SafeNames.IsSafeSegment(version)) throw new CatalogFormatException($"catalog version '{version}' is not a safe name");
        Version = version;
        // Copied once because Parse passes lazy queries: its errors for null rows are thrown while
        // these two arrays are filled, after the version check.
        Bundles = bundles.ToArray();
        Entries = entries.ToArray();

        bundlesByName = new Dictionary<string, CatalogBundle>(StringComparer.Ordinal);
        var files = new HashSet<string>(StringComparer.Ordinal);
        foreach (var bundle in Bundles)
        {
            if (!SafeNames.IsSafeSegment(bundle.Name)) throw new CatalogFormatException($"bundle name '{bundle.Name}' is not a safe name");
            if (!SafeNames.IsSafeSegment(bundle.File)) throw new CatalogFormatException($"bundle file '{bundle.File}' is not a safe file name");
            if (!SafeNames.IsSha256(bundle.Sha256)) throw new CatalogFormatException($"bundle '{bundle.Name}' has no valid sha256");
            if (bundle.Size < 0) throw new CatalogFormatException($"bundle '{bundle.Name}' has a negative size");
            if (!bundlesByName.TryAdd(bundle.Name, bundle)) throw new CatalogFormatException($"bundle '{bundle.Name}' is listed twice");
            // Two bundles may not share a file even when their names differ.
            if (!files.Add(bundle.File)) throw new CatalogFormatException($"bundle file '{bundle.File}' is listed twice");
        }

        entriesByAddress = new Dictionary<string, CatalogEntry>(StringComparer.Ordinal);
        entriesByLabel = new Dictionary<string, List<CatalogEntry>>(StringComparer.Ordinal);
        var keys = new List<string>();
        var labelKeys = new List<string>();
        foreach (var entry in Entries)
        {
            if (string.IsNullOrEmpty(entry.Address)) throw new CatalogFormatException("an entry has no address");
            if (string.IsNullOrEmpty(entry.Type)) throw new CatalogFormatException($"entry '{entry.Address}' has no asset type");
            // Relies on the bundle loop having finished; it guarantees that GetBundle finds the
            // bundle of any entry in this catalog.
            if (!bundlesByName.ContainsKey(entry.Bundle)) throw new CatalogFormatException($"entry '{entry.Address}' names unknown bundle '{entry.Bundle}'");
            if (!SafeNames.IsSafeEntryName(entry.Entry)) throw new CatalogFormatException($"entry '{entry.Address}' has an unsafe entry name '{entry.Entry}'");
            if (!entriesByAddress.TryAdd(entry.Address, entry)) throw new CatalogFormatException($"address '{entry.Address}' is listed twice");
            keys.Add(entry.Address);
            foreach (var label in entry.Labels)
            {
                if (string.IsNullOrEmpty(label)) throw new CatalogFormatException($"entry '{entry.Address}' has an empty label");
                if (!entriesByLabel.TryGetValue(label, out var list))
                {
                    // The first use of a label creates its list and fixes the label's place in
                    // Keys; later entries only join the list, in catalog order.
                    entriesByLabel[label] = list = [];
                    labelKeys.Add(label);
                }
                list.Add(entry);
            }
        }
        // A label that is also an address would make a key mean two things.
        foreach (var label in labelKeys)
        {
            // Checked only after all entries are indexed, because a label may equal the address of
            // an entry further down.
            if (entriesByAddress.ContainsKey(label)) throw new CatalogFormatException($"'{label}' is both an address and a label");
        }
        // For entries a with labels x, y and b with labels y, z, Keys becomes a, b, x, y, z.
        keys.AddRange(labelKeys);
        Keys = keys;
    }

    /// <summary>The asset version this catalog describes.</summary>
    public string Version { get; }

    public IReadOnlyList<CatalogBundle> Bundles { get; }

    public IReadOnlyList<CatalogEntry> Entries { get; }

    /// <summary>Every address, then every label, in catalog order.</summary>
    public IReadOnlyList<string> Keys { get; }

    /// <summary>
    /// Throws KeyNotFoundException for a name this catalog does not list.
    /// </summary>
    public CatalogBundle GetBundle(string name) => bundlesByName[name];

    /// <summary>The entries a key stands for: the one entry of an address, or every entry with a label.</summary>
    public IReadOnlyList<CatalogEntry> Resolve(string key)
    {
        // An address gives a one-element list. The constructor keeps addresses and labels apart,
        // so the order of the two lookups cannot change the result. An unknown key gives an empty
        // list, not an exception, and a label gives the index's own list, not a copy.
        if (entriesByAddress.TryGetValue(key, out var entry)) return [entry];
        return entriesByLabel.TryGetValue(key, out var list) ? list : [];
    }

    public static ContentCatalog Parse(ReadOnlySpan<byte> json)
    {
        CatalogDocument? document;
        try
        {
            document = JsonSerializer.Deserialize<CatalogDocument>(json, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new CatalogFormatException($"catalog is not valid JSON: {e.Message}", e);
        }
        // Reached when the JSON is the literal null; zero bytes of input already fail above as
        // invalid JSON.
        if (document is null) throw new CatalogFormatException("catalog is empty");
        // A missing format member reads as 0 and is refused here, before any row is looked at.
        if (document.Format != FormatVersion) throw new CatalogFormatException($"catalog format {document.Format} is not supported (expected {FormatVersion})");
        // Missing text becomes "" so that the constructor's checks reject it with a catalog error.
        // A missing size becomes 0, which those checks accept, and a missing list counts as empty.
        var bundles = (document.Bundles ?? []).Select((b, i) => b is null
            ? throw new CatalogFormatException($"bundles[{i}] is null")
            : new CatalogBundle(b.Name ?? "", b.File ?? "", b.Size, b.Sha256 ?? ""));
        // Labels are optional: an entry without them is reachable by address only.
        var entries = (document.Entries ?? []).Select((e, i) => e is null
            ? throw new CatalogFormatException($"entries[{i}] is null")
            : new CatalogEntry(e.Address ?? "", e.Type ?? "", e.Bundle ?? "", e.Entry ?? "", e.Labels ?? []));
        return new ContentCatalog(document.Version ?? "", bundles, entries);
    }

    /// <summary>UTF-8 JSON in the order given; the same catalog always gives the same bytes.</summary>
    public byte[] ToJson()
    {
        var document = new CatalogDocument
        {
            Format = FormatVersion,
            Version = Version,
            Bundles = Bundles.Select(b => new BundleDocument { Name = b.Name, File = b.File, Size = b.Size, Sha256 = b.Sha256 }).ToList(),
            Entries = Entries.Select(e => new EntryDocument
            {
                Address = e.Address, Type = e.Type, Bundle = e.Bundle, Entry = e.Entry, Labels = e.Labels.ToList(),
            }).ToList(),
        };
        return JsonSerializer.SerializeToUtf8Bytes(document, JsonOptions);
    }

    /// <summary>
    /// Reference members are nullable because the JSON may omit them or give null; Parse replaces
    /// those nulls before building the public records.
    /// </summary>
    private sealed class CatalogDocument
    {
        public int Format { get; set; }
        public string? Version { get; set; }
        public List<BundleDocument>? Bundles { get; set; }
        public List<EntryDocument>? Entries { get; set; }
    }

    private sealed class BundleDocument
    {
        public string? Name { get; set; }
        public string? File { get; set; }
        public long Size { get; set; }
        public string? Sha256 { get; set; }
    }

    private sealed class EntryDocument
    {
        public string? Address { get; set; }
        public string? Type { get; set; }
        public string? Bundle { get; set; }
        public string? Entry { get; set; }
        public List<string>? Labels { get; set; }
    }
}
