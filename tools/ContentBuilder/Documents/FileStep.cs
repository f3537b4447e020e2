namespace ContentBuilder.Documents;

/// <summary>
/// Files of one kind under content/Templates added unchanged at their path as address (shaders, fonts), after a
/// check of their bytes. "Local/…" and "ZorvCom/…" addresses are built in, the others remote.
/// </summary>
public sealed class FileStep(string name, string[] extensions, string assetType, string bundle, Func<byte[], string?> problem) : IContentStep
{
    public string Name => name;

    public void Build(ContentBuildContext context)
    {
        var folder = Path.Combine(context.ContentRoot, Steps.TemplateStep.SourceFolder);
        if (!Directory.Exists(folder)) return;
        var files = extensions.SelectMany(e => Directory.GetFiles(folder, "*" + e, SearchOption.AllDirectories)).Order(StringComparer.Ordinal);
        foreach (var path in files)
        {
            var bytes = File.ReadAllBytes(path);
            if (problem(bytes) is { } why) throw new ContentBuildException($"{path}: {why}");
            var address = Path.GetRelativePath(folder, path).Replace(Path.DirectorySeparatorChar, '/');
            var target = ContentBuildContext.TargetOf(address);
            context.AddAsset(target, address, assetType, target == ContentTarget.BuiltIn ? "local_" + bundle : bundle, bytes);
        }
    }
}
