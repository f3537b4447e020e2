using Content.Movies;

namespace ContentBuilder.Steps;

/// <summary>
/// The demo movies, packed at their addresses as remote content, labelled with their first address folder
/// ("Battle", "Gacha") so that a feature's movies download together.
/// </summary>
public sealed class MovieStep : IFingerprintedStep
{
    /// <summary>The asset type the movie loader is registered for.</summary>
    public const string AssetType = "h2md";

    public string Name => "demo movies";

    /// <summary>The movies are drawn by code: the generators' and the packer's assemblies are their inputs.</summary>
    public string InputFingerprint(ContentBuildContext context) =>
        StepCache.HashFiles([typeof(DemoMovies).Assembly.Location, typeof(Platform.Movie.MoviePacker).Assembly.Location]);

    public void Build(ContentBuildContext context)
    {
        // Packing is pure and slow, so the movies pack in parallel; they are added in their listed order.
        var packed = DemoMovies.All.AsParallel().AsOrdered().Select(m => (m.Address, Bytes: m.Pack())).ToList();
        foreach (var (address, bytes) in packed)
        {
            var label = address.Split('/')[0];
            context.AddAsset(ContentBuildContext.TargetOf(address), address, AssetType, label.ToLowerInvariant() + "_movies", bytes, [label]);
        }
    }
}
