using Platform.Assets;
using Platform.Assets.Bundles;
using Platform.Assets.Locators;

namespace ContentBuilder;

/// <summary>
/// Runs the steps and writes their output, replacing earlier output:
/// {out}/BuiltInContent/ (catalog.json and bundles) and {out}/ServerContent/ (asset/Android/{version}/
/// catalog_{version}.json with bundles, cdn/, pages/, asset-version.txt). Nothing in the output depends
/// on time, order of steps' additions or the machine, so the same content gives the same bytes, with one
/// exception: encrypted assets (the master databases) get a fresh random vector whenever their content
/// changes or there is no earlier output to reuse them from (see <see cref="ContentBuildContext.ReusePrevious"/>).
/// Steps whose inputs are unchanged since the last build over the same output are not run again
/// (<see cref="IFingerprintedStep"/>).
/// </summary>
public static class ContentBuild
{
    public const string BuiltInFolder = "BuiltInContent";
    public const string ServerFolder = "ServerContent";
    public const string AssetPlatform = "Android";

    public static void Run(string contentRoot, string outputRoot, string assetVersion, IReadOnlyList<IContentStep> steps, TextWriter log)
    {
        if (!Platform.Assets.Catalog.SafeNames.IsSafeSegment(assetVersion)) throw new ContentBuildException($"asset version '{assetVersion}' is not a safe name");
        var builtInOut = Path.Combine(outputRoot, BuiltInFolder);
        var serverOut = Path.Combine(outputRoot, ServerFolder);
        var versionFolder = Path.Combine(serverOut, "asset", AssetPlatform, assetVersion);
        var remoteCatalogFile = $"catalog_{assetVersion}.json";
        var previous = PreviousOutput.Read(builtInOut, versionFolder, CatalogLocator.BuiltInCatalogFile, remoteCatalogFile);
        var context = new ContentBuildContext(contentRoot, assetVersion, log, previous);
        var cache = StepCache.Read(builtInOut);
        foreach (var step in steps)
        {
            var before = (context.BuiltIn.Count, context.Remote.Count, context.ServerFiles.Count, context.Required.Count);
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            context.CurrentStep = step.Name;
            var reused = false;
            try
            {
                var fingerprint = step is IFingerprintedStep fingerprinted ? fingerprinted.InputFingerprint(context) : null;
                if (fingerprint is not null && cache.Reuse(step.Name, fingerprint, previous) is { } earlier)
                {
                    foreach (var (target, asset) in earlier) context.AddAsset(target, asset.Address, asset.Type, asset.Bundle, asset.Bytes, asset.Labels);
                    reused = true;
                }
                else
                {
                    step.Build(context);
                    if (fingerprint is not null && context.ServerFiles.Count == before.Item3 && context.Required.Count == before.Item4)
                        cache.Record(step.Name, fingerprint, context.BuiltIn.Skip(before.Item1).Select(a => (ContentTarget.BuiltIn, a))
                            .Concat(context.Remote.Skip(before.Item2).Select(a => (ContentTarget.Remote, a))));
                    else
                        cache.Forget(step.Name);
                }
            }
            catch (Exception e)
            {
                throw new ContentBuildException($"step '{step.Name}': {e.Message}", e);
            }
            log.WriteLine($"content: {step.Name}: {context.BuiltIn.Count - before.Item1} built-in, {context.Remote.Count - before.Item2} remote, {context.ServerFiles.Count - before.Item3} server files " +
                          $"({System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms{(reused ? ", inputs unchanged: reused" : "")})");
        }

        var addresses = context.BuiltIn.Concat(context.Remote).Select(a => a.Address).Concat(context.SubAddresses).ToHashSet(StringComparer.Ordinal);
        foreach (var (address, requiredBy, step) in context.Required)
        {
            // A sub-asset ("sheet.png[frame]") is there when its asset is; its loader finds the name.
            var asset = address.IndexOf('[', StringComparison.Ordinal) is > 0 and var bracket && address.EndsWith(']') ? address[..bracket] : address;
            if (!addresses.Contains(asset)) throw new ContentBuildException($"step '{step}': {requiredBy}: refers to asset '{address}', which no step adds");
        }

        Recreate(builtInOut);
        Recreate(serverOut);

        var builtIn = ContentSetWriter.Write(builtInOut, CatalogLocator.BuiltInCatalogFile, "builtin", context.BuiltIn);
        cache.Write(builtInOut);
        var remote = ContentSetWriter.Write(versionFolder, remoteCatalogFile, assetVersion, context.Remote);
        foreach (var (path, bytes) in context.ServerFiles.OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            var target = Path.Combine([serverOut, .. path.Split('/')]);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, bytes);
        }
        File.WriteAllText(Path.Combine(serverOut, "asset-version.txt"), assetVersion + "\n");
        log.WriteLine($"content: {builtIn.Entries.Count} built-in assets in {builtIn.Bundles.Count} bundles, " +
                      $"{remote.Entries.Count} remote assets in {remote.Bundles.Count} bundles ({remote.Bundles.Sum(b => b.Size)} bytes) for {assetVersion}, " +
                      $"catalog {ContentAddresses.RemoteCatalogUrl("{domain}", assetVersion, AssetPlatform)}");
    }

    private static void Recreate(string folder)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
    }
}
