using System.Text.Json;

namespace Platform.Assets.Bundles;

/// <summary>The manifest entry of a bundle: every asset entry with its size and SHA-256.</summary>
internal sealed class BundleManifest
{
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
    };

    public int Format { get; set; }

    public List<Item>? Entries { get; set; }

    public sealed class Item
    {
        public string? Name { get; set; }
        public long Size { get; set; }
        public string? Sha256 { get; set; }
    }
}
