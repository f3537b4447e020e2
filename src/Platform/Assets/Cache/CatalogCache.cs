using System.Text;
using System.Text.Json;
using Platform.Assets.Catalog;

namespace Platform.Assets.Cache;

/// <summary>
/// The last remote catalog that loaded, with the URL it came from, kept as {root}/catalogs/last.json so a
/// fresh process can use it again (see <see cref="AssetSystem.LoadCachedContentCatalog"/>).
/// </summary>
internal sealed class CatalogCache(string root)
{
    private string Folder => Path.Combine(root, "catalogs");

    private string FilePath => Path.Combine(Folder, "last.json");

    /// <summary>Written through a temporary file so a torn write never replaces a good copy.</summary>
    public void Save(Uri url, byte[] catalogJson)
    {
        Directory.CreateDirectory(Folder);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("url", url.AbsoluteUri);
            writer.WritePropertyName("catalog");
            writer.WriteRawValue(catalogJson);
            writer.WriteEndObject();
        }
        var temp = FilePath + ".part";
        File.WriteAllBytes(temp, buffer.ToArray());
        File.Move(temp, FilePath, overwrite: true);
    }

    /// <summary>The saved catalog and its URL, or null when none is saved or the copy is unreadable.</summary>
    public (Uri Url, ContentCatalog Catalog)? TryLoad()
    {
        try
        {
            if (!File.Exists(FilePath)) return null;
            using var document = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            var url = new Uri(document.RootElement.GetProperty("url").GetString()!, UriKind.Absolute);
            var catalog = ContentCatalog.Parse(Encoding.UTF8.GetBytes(document.RootElement.GetProperty("catalog").GetRawText()));
            return (url, catalog);
        }
        catch (Exception e) when (e is IOException or JsonException or CatalogFormatException or KeyNotFoundException or InvalidOperationException or UriFormatException)
        {
            return null;
        }
    }
}
