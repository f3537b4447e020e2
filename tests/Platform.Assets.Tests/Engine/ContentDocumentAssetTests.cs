/*
 * Tests assets that are documents naming other assets: timelines, animator controllers with clips
 * and sprites, and fonts with their source files. Each test loads by address through the engine
 * fixture, advances the world by fixed steps and checks the state those steps should give. Two of
 * them then drop their references and unload, using texture counts and IsLoaded to show that the
 * named assets go as well. The last one checks that a failed font load leaves nothing behind.
 */
using Platform.Assets.Engine;
using Platform.Engine.Animations;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;
using Platform.Engine.Timeline;
using Platform.Engine.UI;
using static Platform.Assets.Tests.Engine.EngineContentFixture;

namespace Platform.Assets.Tests.Engine;

public sealed class ContentDocumentAssetTests : IDisposable
{
    private readonly EngineContentFixture content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_template_director_plays_its_timeline_by_address_at_its_root_speed()
    {
        var template = content.Run(content.Assets.LoadAssetAsync<Template>(Fader));
        var fader = template.Instantiate();
        var director = fader.GetComponent<TimelineDirector>()!;
        var cover = fader.Transform.Find("Cover")!.EngineObject;
        Assert.Equal(("Local/UI/Fade.timeline", 2.0), (director.Asset!.Name, director.Speed));

        content.World.Step(0.25f);
        // The speed is 2, so 0.25 seconds of world time move the director by 0.5.
        Assert.Equal(0.5, director.Time, 6);
        Assert.True(cover.ActiveSelf);
        content.World.Step(0.3f);
        // 0.55 seconds of world time put the director near 1.1, by which point the cover is off.
        Assert.False(cover.ActiveSelf);
        content.World.Step(0.5f);
        // 1.05 seconds would give 2.1, but the director stops with its time held at 2.0.
        Assert.Equal((2.0, DirectorState.Stopped), (director.Time, director.State));
    }

    [Fact]
    public void A_template_animator_runs_its_controller_whose_clips_and_sprites_load_with_it_and_unload_after_it()
    {
        var handle = content.Assets.LoadAssetAsync<Template>(Dialog);
        var dialog = content.Run(handle).Instantiate();
        var animator = dialog.GetComponent<Animator>()!;
        content.World.Step(0.5f);
        Assert.Equal(("Open", 0.5f), (animator.GetCurrentAnimatorStateInfo(0).Name, dialog.Transform.LocalScale.X));
        // The sprite is a 2 by 2 part of a larger image starting at 6, 4, not the whole texture.
        Assert.Equal(new Platform.Engine.Rect(6, 4, 2, 2), dialog.GetComponent<Image>()!.Sprite!.Rect);

        animator.SetTrigger("Close");
        content.World.Step(0.25f);
        // The same scale of 1 comes 0.25 seconds after the trigger, and 0.5 after another 0.25, so
        // the closing clip runs from its own start.
        Assert.Equal(("Close", 1f), (animator.GetCurrentAnimatorStateInfo(0).Name, dialog.Transform.LocalScale.X));
        content.World.Step(0.25f);
        Assert.Equal(0.5f, dialog.Transform.LocalScale.X);
        Assert.Equal(1, content.Graphics.LiveTextureCount);

        // The order matters: the instance goes first, then the template handle, then the
        // resolver's references. A reference still held would keep the clips and the texture
        // loaded through the unload.
        EngineObject.Destroy(dialog);
        content.World.Step(0.1f);
        handle.Release();
        content.Engine.Resolver.ReleaseAll();
        content.Assets.UnloadUnusedAssets();
        Assert.False(content.Assets.IsLoaded("Local/UI/Open.anim"));
        Assert.Equal(0, content.Graphics.LiveTextureCount);
    }

    [Fact]
    public void Texts_of_one_world_draw_with_the_fonts_they_name_each_with_its_own_glyphs()
    {
        var digits = content.Assets.LoadAssetAsync<Platform.Engine.Graphics.Text.Font>(DigitsFont);
        var gothic = content.Assets.LoadAssetAsync<Platform.Engine.Graphics.Text.Font>("Local/Fonts/Gothic.font");
        var canvas = new EngineObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        // Builds a label under the shared canvas. All three show "123", so differences in glyph
        // counts come from the font alone; null leaves the font unnamed.
        Text Label(Platform.Engine.Graphics.Text.Font? font)
        {
            var text = new EngineObject("Label", typeof(RectTransform)).AddComponent<Text>();
            text.Transform.SetParent(canvas.Transform, false);
            (text.Value, text.FontSize, text.Font) = ("123", 20, font);
            return text;
        }
        Label(content.Run(digits));
        Label(content.Run(gothic));
        Label(null);
        var ui = Platform.Engine.Rendering.PresentationSystem.Of(content.World).Glyphs;
        content.World.Step(1f / 60);

        // The gothic font uses the glyph set of the world's own presentation, while the digits
        // font has a separate one.
        Assert.Same(ui, gothic.Result!.Glyphs);
        Assert.NotSame(ui, digits.Result!.Glyphs);
        Assert.Equal(3, digits.Result.Glyphs.GlyphCount);
        // Two labels draw "123" from this shared set, and it still holds 3 glyphs, not 6.
        Assert.Equal(3, ui.GlyphCount);
        // Taken while both fonts are loaded. Unloading frees one texture, and the shared glyph set
        // keeps its 3 glyphs.
        var before = content.Graphics.LiveTextureCount;

        foreach (var text in canvas.EngineObject.GetComponentsInChildren<Text>()) EngineObject.Destroy(text.EngineObject);
        content.World.Step(1f / 60);
        digits.Release();
        gothic.Release();
        content.Assets.UnloadUnusedAssets();
        Assert.Equal(before - 1, content.Graphics.LiveTextureCount);
        Assert.False(content.Assets.IsLoaded("Local/Fonts/Mono.ttf"));
        Assert.Equal(3, ui.GlyphCount);
    }

    [Fact]
    public void A_font_whose_file_is_no_font_fails_naming_the_document_and_holds_nothing()
    {
        var handle = content.Assets.LoadAssetAsync<Platform.Engine.Graphics.Text.Font>("Local/Fonts/NotAFont.font");
        content.Run(handle);
        Assert.Equal(Operations.AssetOperationStatus.Failed, handle.Status);
        Assert.Contains("font \"Local/Fonts/NotAFont.font\", source:", handle.OperationException!.Message);
        // Releasing a failed handle is allowed. The unload after it shows that the failed load
        // kept no reference to the other asset.
        handle.Release();
        content.Assets.UnloadUnusedAssets();
        Assert.False(content.Assets.IsLoaded("Local/UI/Fade.timeline"));
    }
}
