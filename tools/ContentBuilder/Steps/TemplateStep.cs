/*
 * Feeds template and scene documents into the build, first from files in ordinal path order, then
 * from C# code in listed order. One TemplateAuthoring world serves the whole Build call: file
 * documents are parsed with it only as a check and stored as their own bytes, while authored
 * templates are turned into JSON by it. Both paths end in Add, which adds the asset and then
 * passes each address the document refers to on to the context.
 */
using System.Text;
using System.Text.Json;
using ContentBuilder.Templates;
using Platform.Assets.Engine;
using Zorv.Content.Templates;

namespace ContentBuilder.Steps;

/// <summary>
/// Templates and scenes in the engine's template format, from two sources: JSON files under content/Templates
/// named "{address}.json" whose address ends in ".prefab" (a template) or ".scene" (a scene), and the
/// templates authored in C# (<see cref="DemoTemplates.All"/>). Each is checked against the component types
/// templates may use. "Local/…" and "ZorvCom/…" addresses are built in, the others remote.
/// </summary>
public sealed class TemplateStep : IContentStep
{
    public const string SourceFolder = "Templates";

    public string Name => "templates";

    public void Build(ContentBuildContext context)
    {
        using var authoring = new TemplateAuthoring();
        var folder = Path.Combine(context.ContentRoot, SourceFolder);
        // Asset manifests share the .json extension and are handled by ManifestStep, so they are
        // left out here. A missing folder gives no files rather than an error.
        var files = Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories).Where(f => Path.GetFileName(f) != ManifestStep.ManifestName).Order(StringComparer.Ordinal).ToArray()
            : [];
        foreach (var path in files)
        {
            // Templates/Battle/Unit.prefab.json becomes "Battle/Unit.prefab", with forward slashes
            // whatever the platform's separator.
            var address = Path.GetRelativePath(folder, path)[..^".json".Length].Replace(Path.DirectorySeparatorChar, '/');
            // This has to come before the type check, which would throw for an owned document
            // whose address has neither ending.
            if (Documents.ContentDocuments.Owns(address)) continue;
            var type = TypeOf(address) ?? throw new ContentBuildException($"{path}: a template file is named \"{{address}}.prefab.json\" or \"{{address}}.scene.json\"");
            var bytes = File.ReadAllBytes(path);
            try
            {
                // The strict decoder throws on invalid UTF-8 instead of substituting characters,
                // so bad bytes are reported with the file's path. GetString keeps a byte order
                // mark, hence the trim before parsing.
                authoring.Parse(new UTF8Encoding(false, true).GetString(bytes).TrimStart('\uFEFF'), address);
            }
            catch (Exception e) when (e is not ContentBuildException)
            {
                throw new ContentBuildException($"{path}: {e.Message}", e);
            }
            Add(context, address, type, bytes, path);
        }
        foreach (var authored in DemoTemplates.All)
        {
            string json;
            try
            {
                json = authoring.Write(authored);
            }
            catch (Exception e) when (e is not ContentBuildException)
            {
                throw new ContentBuildException($"C# template '{authored.Address}' ({nameof(DemoTemplates)}): {e.Message}", e);
            }
            Add(context, authored.Address, authored.AssetType, Encoding.UTF8.GetBytes(json), $"C# template '{authored.Address}' ({nameof(DemoTemplates)})");
        }
    }

    private static string? TypeOf(string address) =>
        address.EndsWith(".prefab", StringComparison.Ordinal) ? EngineAssets.TemplateType
        : address.EndsWith(".scene", StringComparison.Ordinal) ? EngineAssets.SceneType
        : null;

    private static void Add(ContentBuildContext context, string address, string type, byte[] bytes, string source)
    {
        var target = ContentBuildContext.TargetOf(address);
        context.AddAsset(target, address, type, target == ContentTarget.BuiltIn ? "local_templates" : "templates", bytes);
        // File bytes are stored with any byte order mark they have, but JsonDocument rejects one,
        // so its three bytes are skipped for this parse.
        using var document = JsonDocument.Parse(bytes.AsMemory(bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0));
        foreach (var reference in AssetReferences(document.RootElement)) context.RequireAddress(reference, source);
    }

    /// <summary>The addresses of the document's asset references: objects of the single member "asset".</summary>
    private static IEnumerable<string> AssetReferences(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                // {"asset": "A/b.png"} yields "A/b.png". With a second member beside it the object
                // counts as ordinary data: its members are searched in turn, and the bare string
                // yields nothing.
                if (element.TryGetProperty("asset", out var asset) && asset.ValueKind == JsonValueKind.String && element.EnumerateObject().Count() == 1)
                {
                    yield return asset.GetString()!;
                    yield break;
                }
                foreach (var member in element.EnumerateObject())
                    foreach (var found in AssetReferences(member.Value)) yield return found;
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    foreach (var found in AssetReferences(item)) yield return found;
                break;
        }
    }
}
