using Platform.Engine;
using Platform.Engine.Audio;
using Platform.Engine.Graphics;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;
using Platform.Engine.Timeline;
using Platform.Engine.Windowing;

namespace ContentBuilder.Templates;

/// <summary>
/// A headless engine world for reading and writing templates at build time, with the component types that
/// templates may use. The world that was current on the thread before is current again after disposal.
/// </summary>
public sealed class TemplateAuthoring : IDisposable
{
    private readonly EngineWorld? previousWorld = EngineWorld.CurrentOrNull;
    private readonly SynchronizationContext? previousContext = SynchronizationContext.Current;
    private readonly NullGraphicsBackend graphics = new();
    private readonly EngineWorld world;

    public TemplateAuthoring()
    {
        world = new EngineWorld();
        PresentationSystem.Install(world, new PresentationOptions { Graphics = graphics, Audio = new NullAudioBackend(), Window = new NullWindow() });
        Zorv.Shell.App.SystemComponentTypes.RegisterAll(world);
        Assets = new TemplateAssets(graphics);
        world.AssetResolver = Assets;
    }

    /// <summary>The component types content templates may name.</summary>
    public ComponentTypeRegistry Types => world.ComponentTypes;

    public TemplateAssets Assets { get; }

    /// <summary>The headless graphics that placeholders and built-in shaders come from.</summary>
    public IGraphicsBackend Graphics => graphics;

    /// <summary>The track, clip and marker kinds content timelines may name.</summary>
    public TimelineTypeRegistry Timelines => TimelineTypeRegistry.Of(world);

    /// <summary>Reads a template document; throws <see cref="TemplateException"/> when it is not valid content.</summary>
    public Template Parse(string json, string name) => Template.Parse(json, name, Types);

    /// <summary>Builds an authored template's tree and writes it in the template format.</summary>
    public string Write(AuthoredTemplate authored)
    {
        world.MakeCurrent();
        var root = authored.Build(Assets);
        return Template.FromObject(root, authored.Address).ToJson(Types, Assets);
    }

    public void Dispose()
    {
        world.Dispose();
        graphics.Dispose();
        previousWorld?.MakeCurrent();
        SynchronizationContext.SetSynchronizationContext(previousContext);
    }
}
