/*
 * Checks that sprites cut from one sheet image share a single texture, that the texture lives as
 * long as any handle needs it, and that a request for a missing sprite fails without leaving a
 * texture behind. Live textures are counted on the fixture's graphics backend after unused assets
 * are unloaded.
 */
using Platform.Engine.Rendering;
using static Platform.Assets.Tests.Engine.EngineContentFixture;

namespace Platform.Assets.Tests.Engine;

public sealed class SpriteAssetTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so texture counts start from a fresh world
    /// and backend.
    /// </summary>
    private readonly EngineContentFixture content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void Every_sprite_of_a_sheet_and_a_texture_load_of_its_file_share_one_texture_until_the_last_lets_go()
    {
        // The loads are all started before the first Run, so they overlap. A sprite can be named
        // through the image or through its sheet document.
        var frame = content.Assets.LoadAssetAsync<Sprite>(Sheet + "[frame]");
        var dot = content.Assets.LoadAssetAsync<Sprite>(Sheet + ".sheet[dot]");
        var whole = content.Assets.LoadAssetAsync<Sprite>(Sheet);
        var texture = content.Assets.LoadAssetAsync<Texture2D>(Sheet);
        var sheet = content.Assets.LoadAssetAsync<SpriteSheet>(Sheet + ".sheet");

        // The document measures y from the top and Rect from the bottom: in the 8 pixel high
        // image, frame becomes 8 - 0 - 4 = 4 and dot 8 - 2 - 2 = 4.
        Assert.Equal((new Platform.Engine.Rect(0, 4, 6, 4), new System.Numerics.Vector4(2, 1, 2, 1)), (content.Run(frame).Rect, content.Run(frame).Border));
        Assert.Equal(new Platform.Engine.Rect(6, 4, 2, 2), content.Run(dot).Rect);
        Assert.Equal(new System.Numerics.Vector4(1, 1, 1, 1), content.Run(whole).Border);
        Assert.All(new[] { frame.Result!.Texture, dot.Result!.Texture, whole.Result!.Texture, content.Run(sheet).Texture }, t => Assert.Same(content.Run(texture), t));
        Assert.Equal(1, content.Graphics.LiveTextureCount);
        // The reverse lookup gives the address in its image form.
        Assert.True(content.Assets.TryGetAddress(frame.Result, out var address));
        Assert.Equal(Sheet + "[frame]", address);

        foreach (var handle in new Operations.AssetOperationHandle[] { frame, dot, whole, sheet }) handle.Release();
        content.Assets.UnloadUnusedAssets();
        // The texture handle alone still keeps the image alive.
        Assert.Equal(1, content.Graphics.LiveTextureCount);
        texture.Release();
        content.Assets.UnloadUnusedAssets();
        Assert.Equal(0, content.Graphics.LiveTextureCount);
    }

    /// <summary>
    /// The cases are a name missing from an existing sheet, an image without a sheet document, and
    /// empty brackets.
    /// </summary>
    [Theory]
    [InlineData(Sheet + "[nope]", "has no sprite 'nope'")]
    [InlineData(Icon + "[frame]", "the image has no sheet document 'Local/UI/icon.png.sheet'")]
    [InlineData(Background + "[]", "Local/UI/bg.png[]")]
    public void A_sprite_the_sheet_does_not_have_fails_its_load_and_holds_nothing(string address, string expected)
    {
        var handle = content.Assets.LoadAssetAsync<Sprite>(address);
        content.Run(handle);
        Assert.Equal(Operations.AssetOperationStatus.Failed, handle.Status);
        Assert.Contains(expected, handle.OperationException!.Message);
        handle.Release();
        content.Assets.UnloadUnusedAssets();
        Assert.Equal(0, content.Graphics.LiveTextureCount);
    }
}
