using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Platform.Engine;
using Platform.Engine.Animations;
using Platform.Engine.Audio;
using Platform.Engine.Graphics;
using Platform.Engine.Graphics.Text;
using Platform.Engine.Rendering;
using Platform.Engine.Timeline;

namespace Platform.Assets.Engine;

/// <summary>
/// The engine's asset types on an asset system: textures and sprites (PNG), sprite sheets, audio clips (wav, ogg,
/// mp3), templates and scenes (the engine's template format), animation clips, animator controllers, timelines,
/// materials, GLSL shaders and fonts. Installing it also makes the world resolve template
/// asset addresses through the asset system and load scenes by address.
/// </summary>
public sealed class EngineAssets : IDisposable
{
    public const string TextureType = "texture";
    public const string SpriteType = "sprite";
    public const string AudioClipType = "audio";
    public const string TemplateType = "template";
    public const string SceneType = "scene";
    public const string SpriteSheetType = "spritesheet";
    public const string ClipType = "clip";
    public const string ControllerType = "controller";
    public const string TimelineType = "timeline";
    public const string MaterialType = "material";
    public const string ShaderType = "shader";
    public const string FontType = "font";

    private static readonly ConditionalWeakTable<AssetSystem, EngineAssets> Installed = new();

    private readonly EngineWorld world;

    private EngineAssets(AssetSystem assets, EngineWorld world, IGraphicsBackend graphics, IAudioBackend audio)
    {
        this.world = world;
        Assets = assets;
        Textures = new TextureAssetLoader(graphics);
        Resolver = new AssetSystemResolver(assets);
        Scenes = new AssetSceneSource(assets, world.Scenes);
        var templates = new TemplateAssetLoader(world.ComponentTypes);
        var sprites = new SpriteAssetLoader();
        assets.Loaders.Register(TextureType, Textures);
        assets.Loaders.Register(TextureType, sprites);
        assets.Loaders.Register(SpriteType, sprites);
        assets.Loaders.Register(SpriteType, Textures);
        assets.Loaders.Register(SpriteSheetType, new JsonDocumentLoader<SpriteSheet>((json, address, held) =>
            SpriteSheetFormat.Parse(json, address, held, address.EndsWith(SpriteAssetLoader.SheetSuffix, StringComparison.Ordinal) ? address[..^SpriteAssetLoader.SheetSuffix.Length] : null)));
        assets.Loaders.Register(SpriteSheetType, sprites);
        assets.Loaders.Register(AudioClipType, new AudioClipAssetLoader(audio));
        assets.Loaders.Register(TemplateType, templates);
        assets.Loaders.Register(SceneType, templates);
        assets.Loaders.RegisterForSubtypes(TemplateType, new TemplateComponentLoader(world));
        assets.Loaders.Register(ClipType, new JsonDocumentLoader<AnimationClip>((json, address, held) => AnimationClipFormat.Parse(json, address, world.ComponentTypes, held)));
        assets.Loaders.Register(ControllerType, new JsonDocumentLoader<AnimatorController>(AnimatorControllerFormat.Parse));
        assets.Loaders.Register(ShaderType, new ShaderAssetLoader(graphics));
        assets.Loaders.Register(MaterialType, new JsonDocumentLoader<Material>((json, address, held) => MaterialFormat.Parse(json, address, graphics, held)));
        assets.Loaders.Register(FontType, new JsonDocumentLoader<Font>((json, address, held) =>
        {
            var definition = FontFormat.Read(json, address);
            var file = definition.Source is { } source ? (byte[])held.Resolve(source, typeof(byte[]))! : null;
            return FontFormat.Create(definition, address, graphics, file, PresentationSystem.Of(world).Glyphs);
        }, font => font.Dispose()));
        assets.Loaders.Register(TimelineType, new JsonDocumentLoader<TimelineAsset>((json, address, _) => TimelineAsset.Parse(json, address, TimelineTypeRegistry.Of(world))));
    }

    /// <summary>The asset system the loaders are registered with.</summary>
    public AssetSystem Assets { get; }

    /// <summary>The world whose templates and scenes resolve through <see cref="Assets"/>.</summary>
    public EngineWorld World => world;

    /// <summary>Made textures and their CPU pixels.</summary>
    public TextureAssetLoader Textures { get; }

    /// <summary>The world's asset resolver while installed.</summary>
    public AssetSystemResolver Resolver { get; }

    /// <summary>The world's scene source for scenes by address.</summary>
    public AssetSceneSource Scenes { get; }

    /// <summary>Registers the loaders and hooks the world's templates and scenes to the asset system.</summary>
    public static EngineAssets Install(AssetSystem assets, EngineWorld world, IGraphicsBackend graphics, IAudioBackend audio)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(graphics);
        ArgumentNullException.ThrowIfNull(audio);
        if (Installed.TryGetValue(assets, out _))
            throw new InvalidOperationException("the engine asset types are already installed on this asset system");
        assets.UseMainThread(world.SynchronizationContext, () => world.SynchronizationContext.IsMainThread, world.SynchronizationContext.RunPending);
        var installed = new EngineAssets(assets, world, graphics, audio);
        world.AssetResolver = installed.Resolver;
        world.Scenes.Sources.Add(installed.Scenes);
        Installed.Add(assets, installed);
        return installed;
    }

    /// <summary>The installation on an asset system, until it is disposed.</summary>
    public static bool TryGetInstalled(AssetSystem assets, [NotNullWhen(true)] out EngineAssets? installed) =>
        Installed.TryGetValue(assets, out installed);

    /// <summary>With the backends of a presentation system.</summary>
    public static EngineAssets Install(AssetSystem assets, PresentationSystem presentation) =>
        Install(assets, presentation.World, presentation.Graphics, presentation.Audio);

    /// <summary>Unhooks the world and releases the handles held for templates and scenes.</summary>
    public void Dispose()
    {
        if (Installed.TryGetValue(Assets, out var current) && ReferenceEquals(current, this)) Installed.Remove(Assets);
        world.Scenes.Sources.Remove(Scenes);
        if (ReferenceEquals(world.AssetResolver, Resolver)) world.AssetResolver = null;
        Scenes.Dispose();
        Resolver.ReleaseAll();
    }
}
