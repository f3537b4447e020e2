/*
 * Tests the loaders that turn content entries into engine objects (textures, sprites, audio clips,
 * templates and scenes) and the installation that ties them to a world. Tests load by address
 * through the engine fixture and compare the result with what the graphics and audio backends
 * hold. Objects on a backend are freed in two stages: the references are released, then
 * UnloadUnusedAssets disposes what is unused. Templates and scenes hold references of their own,
 * through the resolver or while a scene is loaded, so those must be given up too.
 */
using Platform.Assets.Engine;
using Platform.Assets.Operations;
using Platform.Engine.Audio;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Scenes;
using Platform.Engine.Templates;
using Platform.Engine.UI;
using static Platform.Assets.Tests.Engine.EngineContentFixture;

namespace Platform.Assets.Tests.Engine;

public sealed class EngineAssetTests : IDisposable
{
    private readonly EngineContentFixture content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void Texture_loads_onto_the_backend_keeps_its_pixels_and_is_released_on_unload()
    {
        var handle = content.Assets.LoadAssetAsync<Texture2D>(Background);
        var texture = content.Run(handle);
        Assert.Equal((4, 1), (texture.Width, texture.Height));
        Assert.Equal(1, content.Graphics.LiveTextureCount);
        // The engine keeps decoded pixels beside the texture on the backend, and the two copies
        // must match.
        Assert.True(content.Engine.Textures.TryGetPixels(texture, out var pixels));
        Assert.Equal(content.Graphics.GetTexturePixels(texture).Rgba, pixels.Rgba);

        handle.Release();
        content.Assets.UnloadUnusedAssets();
        Assert.True(texture.Texture.IsReleased);
        Assert.Equal(0, content.Graphics.LiveTextureCount);
        // The kept pixels go with the texture; a lookup after the unload finds nothing.
        Assert.False(content.Engine.Textures.TryGetPixels(texture, out _));
    }

    [Fact]
    public void Sprite_covers_the_whole_image_and_its_decoded_pixels_are_the_source_pixels()
    {
        var sprite = content.Run(content.Assets.LoadAssetAsync<Sprite>(Icon));
        Assert.Equal(new Platform.Engine.Rect(0, 0, 2, 2), sprite.Rect);
        Assert.True(content.Engine.Textures.TryGetPixels(sprite.Texture, out var pixels));
        // Compared with the source bytes at both ends, so a change of channel order or row order
        // in the decoder or the upload would show.
        Assert.Equal(IconPixels, pixels.Rgba);
        Assert.Equal(IconPixels, content.Graphics.GetTexturePixels(sprite.Texture).Rgba);
    }

    [Fact]
    public void Audio_clip_loads_through_the_backend_and_is_released_on_unload()
    {
        var handle = content.Assets.LoadAssetAsync<AudioClip>(Sound);
        var clip = content.Run(handle);
        Assert.Equal(Sound, clip.Name);
        Assert.Equal(AudioFormat.Wav, clip.Format);
        // Compared to three decimals, since the length is a floating-point value.
        Assert.Equal(0.5f, clip.Length, 3);
        handle.Release();
        content.Assets.UnloadUnusedAssets();
        Assert.True(clip.IsReleased);
    }

    /// <summary>
    /// The cases cover an Ogg page header, an MP3 starting with an ID3 tag and one starting with a
    /// bare frame header. A RIFF file whose form is "AVI " shows that "RIFF" alone does not make a
    /// WAV. A PNG and empty data also give null, not an exception.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0 }, AudioFormat.Ogg)]
    [InlineData(new byte[] { (byte)'I', (byte)'D', (byte)'3', 4, 0 }, AudioFormat.Mp3)]
    [InlineData(new byte[] { 0xFF, 0xFB, 0x90, 0 }, AudioFormat.Mp3)]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'A', (byte)'V', (byte)'I', (byte)' ' }, null)]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, null)]
    [InlineData(new byte[0], null)]
    public void Audio_format_comes_from_the_file_signature(byte[] data, AudioFormat? expected) =>
        Assert.Equal(expected, AudioClipAssetLoader.Sniff(data));

    [Fact]
    public void Template_loads_by_address_and_instantiates_with_its_sprite_resolved_through_the_asset_system()
    {
        var handle = content.Assets.LoadAssetAsync<Template>(Panel);
        var template = content.Run(handle);
        var panel = template.Instantiate();
        Assert.Equal("Panel(Clone)", panel.Name);
        var sprite = panel.GetComponent<Image>()!.Sprite;
        Assert.NotNull(sprite);
        Assert.Equal(IconPixels, content.Graphics.GetTexturePixels(sprite.Texture).Rgba);
        // The label text is not ASCII, so this also checks that the template is read with the
        // right encoding.
        Assert.Equal("はい", panel.Transform.Find("Label")!.EngineObject.GetComponent<Text>()!.Value);

        // The resolver holds the sprite for the instance; writing the instance back names the sprite by address.
        Assert.Equal(1, content.Assets.GetReferenceCount(Icon));
        // The replacement puts a space after the colon before string values, so the check passes
        // for compact and indented JSON alike.
        Assert.Contains("\"asset\": \"Local/UI/icon.png\"", Template.FromObject(panel).ToJson().Replace("\":\"", "\": \""));

        handle.Release();
        // The template handle and the resolver hold references separately. Releasing just the
        // handle would leave the sprite's texture alive, and the count below would not be zero.
        content.Engine.Resolver.ReleaseAll();
        content.Assets.UnloadUnusedAssets();
        Assert.Equal(0, content.Graphics.LiveTextureCount);
    }

    [Fact]
    public void Template_naming_an_unregistered_type_fails_its_load_with_the_address()
    {
        var handle = content.Assets.LoadAssetAsync<Template>(Broken);
        content.Run(handle);
        Assert.Equal(AssetOperationStatus.Failed, handle.Status);
        // The loader reports its own exception type, and the message must name both the template's
        // address and the type it could not accept.
        var error = Assert.IsType<TemplateException>(handle.OperationException);
        Assert.Contains(Broken, error.Message);
        Assert.Contains("System.IO.File", error.Message);
    }

    [Fact]
    public void Template_with_a_missing_asset_names_the_address_and_field()
    {
        // Parsing succeeds because the sprite's address is not looked up yet; the missing asset
        // surfaces in Instantiate.
        var template = Template.Parse("""{ "objects": [ { "name": "P", "transform": { "rect": {} }, "components": [ { "type": "Platform.Engine.UI.Image", "fields": { "Sprite": { "asset": "Local/UI/none.png" } } } ] } ] }""", "inline");
        var error = Assert.Throws<TemplateException>(() => template.Instantiate());
        Assert.Contains("Local/UI/none.png", error.Message);
        Assert.Contains("Sprite", error.Message);
    }

    [Fact]
    public void Scenes_load_by_address_single_then_additive_and_hold_their_content_until_unloaded()
    {
        // No mode is given, so this is a single load: afterwards the title is the only loaded
        // scene.
        var title = content.World.Scenes.LoadSceneAsync(TitleScene);
        content.Step(() => title.IsDone);
        Assert.Null(title.Error);
        var active = content.World.Scenes.ActiveScene;
        Assert.Equal(TitleScene, active.Name);
        Assert.Equal(["TitleRoot", "TitleCamera"], active.GetRootObjects().Select(r => r.Name));
        Assert.Single(content.World.Scenes.LoadedScenes);

        // Goes through the installed scene source, which returns a task, instead of the world's
        // own operation; the scene appears in the world either way.
        var overlay = content.Engine.Scenes.LoadSceneAsync(OverlayScene, LoadSceneMode.Additive);
        content.Step(() => overlay.IsCompleted);
        Assert.True(overlay.IsCompletedSuccessfully);
        Assert.Equal(["OverlayRoot"], content.World.Scenes.GetSceneByName(OverlayScene)!.GetRootObjects().Select(r => r.Name));
        Assert.Equal([TitleScene, OverlayScene], content.World.Scenes.LoadedScenes.Select(s => s.Name));
        // A loaded scene holds one reference to its address, which keeps its content from being
        // unloaded; the unload below gives it back.
        Assert.Equal(1, content.Assets.GetReferenceCount(OverlayScene));

        var unload = content.World.Scenes.UnloadSceneAsync(OverlayScene);
        content.Step(() => unload.IsDone);
        Assert.Equal(0, content.Assets.GetReferenceCount(OverlayScene));
        Assert.Equal(1, content.Assets.GetReferenceCount(TitleScene));
    }

    [Fact]
    public void Only_scene_entries_are_scenes()
    {
        // The panel exists but is a template, and the second address does not exist; both give
        // false. Through the world the same request throws at once and returns no failed
        // operation.
        Assert.False(content.Engine.Scenes.TryGetBuilder(Panel, out _));
        Assert.False(content.Engine.Scenes.TryGetBuilder("Scenes/None", out _));
        Assert.Throws<ArgumentException>(() => content.World.Scenes.LoadSceneAsync(Panel));
    }

    [Fact]
    public void One_installation_per_asset_system_is_found_until_disposed()
    {
        Assert.True(EngineAssets.TryGetInstalled(content.Assets, out var installed));
        Assert.Same(content.Engine, installed);
        // A second installation on the same asset system is refused while the first is active,
        // even with identical arguments.
        Assert.Throws<InvalidOperationException>(() => EngineAssets.Install(content.Assets, content.World, content.Graphics, content.Audio));

        // Disposing removes the registration and also clears the world's resolver, which frees the
        // asset system for a new installation.
        content.Engine.Dispose();
        Assert.False(EngineAssets.TryGetInstalled(content.Assets, out _));
        Assert.Null(content.World.AssetResolver);
        // Disposed at the end of this method, before the test class disposes the fixture whose
        // world and backends it uses.
        using var again = EngineAssets.Install(content.Assets, content.World, content.Graphics, content.Audio);
        Assert.True(EngineAssets.TryGetInstalled(content.Assets, out installed));
        Assert.Same(again, installed);
    }
}
