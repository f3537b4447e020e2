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
        Assert.Equal(0.5, director.Time, 6);
        Assert.True(cover.ActiveSelf);
        content.World.Step(0.3f);
        Assert.False(cover.ActiveSelf);
        content.World.Step(0.5f);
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
        Assert.Equal(new Platform.Engine.Rect(6, 4, 2, 2), dialog.GetComponent<Image>()!.Sprite!.Rect);

        animator.SetTrigger("Close");
        content.World.Step(0.25f);
        Assert.Equal(("Close", 1f), (animator.GetCurrentAnimatorStateInfo(0).Name, dialog.Transform.LocalScale.X));
        content.World.Step(0.25f);
        Assert.Equal(0.5f, dialog.Transform.LocalScale.X);
        Assert.Equal(1, content.Graphics.LiveTextureCount);

        EngineObject.Destroy(dialog);
        content.World.Step(0.1f);
        handle.Release();
        content.Engine.Resolver.ReleaseAll();
        content.Assets.UnloadUnusedAssets();
        Assert.False(content.Assets.IsLoaded("Local/UI/Open.anim"));
        Assert.Equal(0, content.Graphics.LiveTextureCount);
    }
}
