using System.Text;
using ContentBuilder.Templates;

namespace ContentBuilder.Documents;

/// <summary>
/// One kind of JSON content document under content/Templates, named "{address}.json" where the address ends in
/// <see cref="Suffix"/> (".anim", ".controller", …). Each document is checked with the engine's own parser, so a
/// build fails on what a load would refuse, naming the file and the field; the addresses it refers to must be added
/// by some step. "Local/…" and "ZorvCom/…" addresses are built in, the others remote.
/// </summary>
public sealed class DocumentStep(string name, string suffix, string assetType, string bundle, Action<DocumentCheck> check) : IContentStep
{
    public string Name => name;

    /// <summary>The end of the addresses this step owns.</summary>
    public string Suffix => suffix;

    public string AssetType => assetType;

    public void Build(ContentBuildContext context)
    {
        var folder = Path.Combine(context.ContentRoot, Steps.TemplateStep.SourceFolder);
        if (!Directory.Exists(folder)) return;
        using var authoring = new TemplateAuthoring();
        foreach (var path in Directory.GetFiles(folder, "*" + suffix + ".json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var address = Path.GetRelativePath(folder, path)[..^".json".Length].Replace(Path.DirectorySeparatorChar, '/');
            var bytes = File.ReadAllBytes(path);
            string json;
            try
            {
                json = new UTF8Encoding(false, true).GetString(bytes).TrimStart('\uFEFF');
            }
            catch (DecoderFallbackException e)
            {
                throw new ContentBuildException($"{path}: not UTF-8 text: {e.Message}", e);
            }
            try
            {
                check(new DocumentCheck(json, address, authoring, new BuildReferences(context, authoring.Assets, path)));
            }
            catch (Exception e) when (e is not ContentBuildException)
            {
                throw new ContentBuildException($"{path}: {e.Message}", e);
            }
            var target = ContentBuildContext.TargetOf(address);
            context.AddAsset(target, address, assetType, target == ContentTarget.BuiltIn ? "local_" + bundle : bundle, bytes);
        }
    }
}

/// <summary>What a document check gets: the text, the address, the build-time world's types and the reference recorder.</summary>
public sealed record DocumentCheck(string Json, string Address, TemplateAuthoring Authoring, BuildReferences References);
