/*
 * Loads assets from the content built into folder A through an AssetSystem and an EngineWorld,
 * with null graphics and audio backends, and checks the objects that come out. xUnit constructs
 * the class anew for each test, so every test has its own world and cache but shares the built
 * output. Run and Step advance the world frame by frame until the operation reports that it is
 * done.
 */
using Platform.Assets;
using Platform.Assets.Engine;
using Platform.Assets.Operations;
using Platform.Engine;
using Platform.Engine.Audio;
using Platform.Engine.Graphics;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;
using Platform.Engine.UI;
using Zorv.Content.Templates;

namespace ContentBuilder.Tests;

/// <summary>The built-in content the builder wrote, loaded by address through the engine asset types.</summary>
[Collection(BuiltContentCollection.Name)]
public sealed class BuiltContentLoadTests : IDisposable
{
    private readonly EngineWorld world = new();
    private readonly NullGraphicsBackend graphics = new();
    private readonly AssetSystem assets;
    private readonly EngineAssets engine;

    public BuiltContentLoadTests(BuiltContent built)
    {
        world.MakeCurrent();
        PresentationSystem.Install(world, new PresentationOptions { Graphics = graphics, Audio = new NullAudioBackend() });
        // A fresh GUID keeps a test from finding files cached by another; the folder lies under
        // the build's root and goes when the fixture deletes that.
        assets = new AssetSystem(new AssetSystemOptions
        {
            CacheRoot = Path.Combine(built.Root, "cache-" + Guid.NewGuid().ToString("N")),
            BuiltInContentFolder = Path.Combine(built.A, ContentBuild.BuiltInFolder),
        });
        engine = EngineAssets.Install(assets, world, graphics, new NullAudioBackend());
        Run(assets.InitializeAsync());
    }

    /// <summary>
    /// Tears down in the reverse order of the constructor: the engine asset types were installed on
    /// the asset system and the world, so they go before both.
    /// </summary>
    public void Dispose()
    {
        engine.Dispose();
        assets.Dispose();
        world.Dispose();
    }

    [Fact]
    public void The_template_authored_in_code_instantiates_with_its_sprite_and_texts()
    {
        var handle = assets.LoadAssetAsync<Template>(DemoTemplates.DialogAddress);
        Run(handle);
        var dialog = handle.Result!.Instantiate();
        Assert.Equal("DemoDialog(Clone)", dialog.Name);
        var sprite = dialog.GetComponent<Image>()!.Sprite!;
        Assert.Equal((32, 32), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(ImageType.Sliced, dialog.GetComponent<Image>()!.Type);
        Assert.Equal("お知らせ", dialog.Transform.Find("Title")!.EngineObject.GetComponent<Text>()!.Value);
        var button = dialog.Transform.Find("OkButton")!.EngineObject;
        // The button has to refer to the Image on its own cloned object, hence the check for the
        // same instance.
        Assert.Same(button.GetComponent<Image>(), button.GetComponent<Button>()!.TargetGraphic);
    }

    [Fact]
    public void The_json_scene_loads_by_address()
    {
        var load = world.Scenes.LoadSceneAsync("Local/Demo/DemoScene.scene");
        Step(() => load.IsDone);
        Assert.Null(load.Error);
        Assert.Equal(["Main Camera", "Canvas"], world.Scenes.ActiveScene.GetRootObjects().Select(o => o.Name));
    }

    private void Run(AssetOperationHandle handle)
    {
        Step(() => handle.IsDone);
        Assert.Equal(AssetOperationStatus.Succeeded, handle.Status);
    }

    /// <summary>
    /// The condition is tested before the first step, so an operation already complete costs no
    /// frame. Frames advance world time, while the deadline counts real time.
    /// </summary>
    private void Step(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20); // guards a hung test only
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the operation did not finish in time");
            world.Step(1f / 60);
        }
    }
}
