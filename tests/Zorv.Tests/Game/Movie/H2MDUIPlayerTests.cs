/*
 * Checks that H2MDUIPlayer hands its movie's texture and size to the RawImage on the same object,
 * and that a player instantiated from a template loads its asset by itself. Each test makes its
 * own image and player pair inside a headless world.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Platform.Engine.Objects;
using Platform.Engine.Templates;
using Platform.Engine.UI;
using Zorv.Game.Movie;

namespace Zorv.Tests.Game.Movie;

public sealed class H2MDUIPlayerTests : IDisposable
{
    private readonly MovieWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_raw_image_shows_each_loaded_movie_at_its_size()
    {
        var (image, player) = UiPlayer();

        player.Load(TestMovie.Asset(4));
        Assert.Same(player.MovieTexture, image.Texture);
        Assert.Equal(new Vector2(TestMovie.Width, TestMovie.Height), image.RectTransform.SizeDelta);
        Assert.Equal(0, TestMovie.Shown(world.Graphics, image.Texture!));

        // A second size, 8 by 5, makes a size left over from the first movie show up. Blank pixels
        // are enough because only the dimensions are compared.
        var bigger = H2MDAsset.Create(Platform.Movie.MoviePacker.Pack([new Platform.Movie.MovieFrame(8, 5, new byte[8 * 5 * 4])], 30, 1), "big");
        player.Load(bigger);
        Assert.Same(player.MovieTexture, image.Texture);
        Assert.Equal(new Vector2(8, 5), image.RectTransform.SizeDelta);
    }

    [Fact]
    public void A_movie_that_does_not_open_leaves_the_image_without_a_texture()
    {
        var (image, player) = UiPlayer();
        player.Load(TestMovie.Asset(4));

        player.Load(H2MDAsset.Create([1, 2, 3], "junk"));

        // The old texture must be taken off the image, since the player releases it when it loads
        // another asset.
        Assert.Null(image.Texture);
        Assert.True(player.IsLoaded);
    }

    [Fact]
    public void A_player_made_from_a_template_loads_its_movie_with_its_settings_when_created()
    {
        var asset = TestMovie.Asset(10);
        // The resolver must be in place before the template is taken: it turns the asset into an
        // address there and the address back into the asset on instantiation.
        world.World.AssetResolver = new OneAsset("Battle/H2MDEffect/Motion/test.h2md", asset);
        world.World.ComponentTypes.Register<RawImage>();
        world.World.ComponentTypes.Register<H2MDUIPlayer>();
        var (_, source) = UiPlayer();
        source.IsLoop = true;
        source.PlayOnLoad = true;
        source.Speed = 2f;
        source.Load(asset);
        var template = Template.FromObject(source.EngineObject);
        ObjectBase.DestroyImmediate(source.EngineObject);

        var copy = template.Instantiate().GetComponent<H2MDUIPlayer>()!;

        Assert.Same(asset, copy.H2MDAsset);
        Assert.True(copy.IsLoaded);
        Assert.True(copy.IsPlaying);
        Assert.Equal((true, 2f), (copy.IsLoop, copy.Speed));
        Assert.Same(copy.MovieTexture, copy.GetComponent<RawImage>()!.Texture);
        world.Step(0.125f, 2);
        // The second step shows time 0.25, one step of 0.125 at speed 2, so frame 2; at speed 1 it
        // would be frame 1.
        Assert.Equal(2, copy.MovieFrame);
    }

    private (RawImage Image, H2MDUIPlayer Player) UiPlayer()
    {
        var o = new EngineObject("Movie");
        // Tuple elements are evaluated left to right, so the image exists before the player is
        // added.
        return (o.AddComponent<RawImage>(), o.AddComponent<H2MDUIPlayer>());
    }

    private sealed class OneAsset(string address, object asset) : IAssetResolver
    {
        public object? Resolve(string key, Type type) => key == address && type.IsInstanceOfType(asset) ? asset : null;

        public bool TryGetAddress(object candidate, [NotNullWhen(true)] out string? found)
        {
            // Matches by reference, so only this very asset has an address.
            found = ReferenceEquals(candidate, asset) ? address : null;
            return found is not null;
        }
    }
}
