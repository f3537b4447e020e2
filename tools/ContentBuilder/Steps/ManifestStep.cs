/*
 * Collects the manifests under the content root, parses each into the private classes below, and
 * hands the listed files to the build context as assets or server files. File paths in a manifest
 * are relative to the manifest's own folder. A malformed manifest or entry ends the step with an
 * exception that names the manifest, by which time the entries before it have already been added.
 */
using System.Text.Json;

namespace ContentBuilder.Steps;

/// <summary>
/// Plain files listed in "assets.json" manifests anywhere under the content folder (format in
/// content/Demo/README.md). Each file is copied into its bundle unchanged.
/// </summary>
public sealed class ManifestStep : IContentStep
{
    public const string ManifestName = "assets.json";

    private static readonly JsonSerializerOptions JsonOptions = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public string Name => "asset manifests";

    public void Build(ContentBuildContext context)
    {
        // The file system promises no listing order, so sorting the paths fixes the order in which
        // assets are added.
        var manifests = Directory.GetFiles(context.ContentRoot, ManifestName, SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal);
        foreach (var manifestPath in manifests)
        {
            // A manifest at Demo/Icons/assets.json gives "Demo/Icons"; one directly in the content
            // root gives ".", which still combines into a valid path.
            var folder = Path.GetRelativePath(context.ContentRoot, Path.GetDirectoryName(manifestPath)!);
            Manifest manifest;
            try
            {
                manifest = JsonSerializer.Deserialize<Manifest>(File.ReadAllBytes(manifestPath), JsonOptions) ?? new Manifest();
            }
            catch (JsonException e)
            {
                throw new ContentBuildException($"{manifestPath}: {e.Message}");
            }
            foreach (var asset in manifest.Assets ?? [])
            {
                // A member missing from the JSON leaves its property null without an error, so
                // presence is checked here; an empty string passes.
                if (asset.File is null || asset.Address is null || asset.Type is null || asset.Bundle is null)
                    throw new ContentBuildException($"{manifestPath}: every asset needs file, address, type and bundle");
                // The match is case-sensitive, and a missing target is null, so it reaches the
                // last arm and is rejected too.
                var target = asset.Target switch
                {
                    "builtIn" => ContentTarget.BuiltIn,
                    "remote" => ContentTarget.Remote,
                    _ => throw new ContentBuildException($"{manifestPath}: target of '{asset.Address}' must be \"builtIn\" or \"remote\""),
                };
                var bytes = context.ReadSource(Path.Combine(folder, asset.File));
                context.AddAsset(target, asset.Address, asset.Type, asset.Bundle, bytes, asset.Labels);
            }
            foreach (var file in manifest.ServerFiles ?? [])
            {
                if (file.File is null || file.Path is null) throw new ContentBuildException($"{manifestPath}: every server file needs file and path");
                context.AddServerFile(file.Path, context.ReadSource(Path.Combine(folder, file.File)));
            }
        }
    }

    private sealed class Manifest
    {
        public List<AssetItem>? Assets { get; set; }
        public List<ServerItem>? ServerFiles { get; set; }
    }

    private sealed class AssetItem
    {
        public string? File { get; set; }
        public string? Address { get; set; }
        public string? Type { get; set; }
        public string? Bundle { get; set; }
        public string? Target { get; set; }
        public List<string>? Labels { get; set; }
    }

    private sealed class ServerItem
    {
        public string? File { get; set; }
        public string? Path { get; set; }
    }
}
