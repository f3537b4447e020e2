using Platform.Assets.Bundles;
using Platform.Assets.Catalog;

namespace ContentBuilder;

/// <summary>
/// The asset bytes of the last build in the output folder, read before it is replaced. Steps whose output
/// is not a pure function of their input (encryption with a fresh vector) reuse the previous bytes when
/// their content is unchanged, so that an unchanged build stays byte for byte the same.
/// </summary>
internal sealed class PreviousOutput
{
    private readonly Dictionary<(ContentTarget, string), byte[]> assets = [];

    public static PreviousOutput Read(string builtInFolder, string remoteFolder, string catalogFile, string remoteCatalogFile)
    {
        var previous = new PreviousOutput();
        previous.ReadSet(ContentTarget.BuiltIn, builtInFolder, catalogFile);
        previous.ReadSet(ContentTarget.Remote, remoteFolder, remoteCatalogFile);
        return previous;
    }

    public bool TryGet(ContentTarget target, string address, out byte[] bytes) => assets.TryGetValue((target, address), out bytes!);

    // An unreadable earlier output is only a missed reuse, never an error: the build replaces it anyway.
    private void ReadSet(ContentTarget target, string folder, string catalogFile)
    {
        var catalogPath = Path.Combine(folder, catalogFile);
        if (!File.Exists(catalogPath)) return;
        try
        {
            var catalog = ContentCatalog.Parse(File.ReadAllBytes(catalogPath));
            foreach (var group in catalog.Entries.GroupBy(e => e.Bundle))
            {
                using var reader = BundleReader.Open(Path.Combine(folder, catalog.GetBundle(group.Key).File));
                foreach (var entry in group) assets[(target, entry.Address)] = reader.Read(entry.Entry);
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or CatalogFormatException or KeyNotFoundException or UnauthorizedAccessException)
        {
            assets.Clear();
        }
    }
}
