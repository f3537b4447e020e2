using Content.Movies;

namespace ContentBuilder.Steps;

/// <summary>
/// The demo movies, packed at their addresses as remote content, labelled with their first address folder
/// ("Battle", "Gacha") so that a feature's movies download together.
/// </summary>
public sealed class MovieStep : IContentStep
{
    /// <summary>The asset type the movie loader is registered for.</summary>
    public const string AssetType = "h2md";

    public string Name => "demo movies";

    public void Build(ContentBuildContext context)
    {
        foreach (var movie in DemoMovies.All)
        {
            var label = movie.Address.Split('/')[0];
            context.AddAsset(ContentBuildContext.TargetOf(movie.Address), movie.Address, AssetType, label.ToLowerInvariant() + "_movies", movie.Pack(), [label]);
        }
    }
}
