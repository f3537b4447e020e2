/*
 * Writes a small content set holding one movie to a temporary folder, loads the movie by address
 * through the asset system and hands it to a player. StepUntil keeps frames running while the
 * asynchronous operations complete.
 */
using System.IO.Compression;
using Platform.Assets;
using Platform.Assets.Bundles;
using Zorv.Game.Movie;

namespace Zorv.Tests.Game.Movie;

public sealed class H2MDAssetLoadingTests : IDisposable
{
    /// <summary>
    /// The asset's name is expected to be the last part of this address without its extension,
    /// eff_test.
    /// </summary>
    private const string Address = "Battle/H2MDEffect/Motion/eff_test.h2md";

    private readonly MovieWorld world = new();
    private readonly string root = Directory.CreateTempSubdirectory("movie-assets-").FullName;

    public void Dispose()
    {
        world.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void A_movie_entry_loads_by_address_as_a_movie_asset_a_player_plays()
    {
        var builtIn = Path.Combine(root, "builtin");
        ContentSetWriter.Write(builtIn, "catalog.json", "builtin",
            [new ContentAsset(Address, H2MDAsset.AssetType, "movies", TestMovie.Pack(4), [])], CompressionLevel.NoCompression);
        using var assets = new AssetSystem(new AssetSystemOptions { CacheRoot = Path.Combine(root, "cache"), BuiltInContentFolder = builtIn });
        // The loader has to be registered before the load below, as it is what makes an H2MDAsset
        // from the stored entry.
        H2MDAsset.RegisterLoader(assets.Loaders);

        var init = assets.InitializeAsync();
        // Initialization is finished before the address is requested.
        StepUntil(() => init.IsDone);
        var load = assets.LoadAssetAsync<H2MDAsset>(Address);
        StepUntil(() => load.IsDone);

        var asset = Assert.IsType<H2MDAsset>(load.Result);
        Assert.Equal("eff_test", asset.Name);
        var player = world.AddPlayer();
        player.Load(asset);
        Assert.Equal(0.4f, player.Duration);
        Assert.Equal(0, TestMovie.Shown(world.Graphics, player.MovieTexture!));
        // Released after the last check, so the player's asset is still held while its duration
        // and texture are read.
        load.Release();
    }

    // Bundle reads finish on the asset layer's threads and complete on the main thread as frames run.
    private void StepUntil(Func<bool> done)
    {
        // The frame limit makes a stuck operation fail at the assertion below instead of hanging
        // the test run. Yielding between frames gives the loading threads a chance to run.
        for (var frame = 0; frame < 100_000 && !done(); frame++)
        {
            world.Step(1f / 60);
            if (!done()) Thread.Yield();
        }
        Assert.True(done(), "the asset operation did not complete");
    }
}
