using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Engine.Audio;
using Platform.Engine.Graphics;
using Platform.Engine.Graphics.Text;
using Platform.Engine.Input;
using Platform.Engine.UI;
using Platform.Engine.Windowing;

namespace Platform.Engine.Rendering;

/// <summary>The devices a world presents through. Every one defaults to its headless stand-in.</summary>
public sealed record PresentationOptions
{
    public IGraphicsBackend? Graphics { get; init; }
    public IWindow? Window { get; init; }
    public IInputBackend? Input { get; init; }
    public IAudioBackend? Audio { get; init; }
    /// <summary>The UI font; null opens the Japanese font through <see cref="FontLocator"/> (boxes when none).</summary>
    public IFontFace? Font { get; init; }
}

/// <summary>
/// The presentation services of one engine world: graphics, window, input with touches, audio, the UI font's glyph
/// cache, and the cameras, renderers and canvases that are enabled. <see cref="Install"/> makes it the world's frame
/// renderer and hooks input and audio into the frame start; components reach it through <see cref="Of"/>, which
/// installs a headless one for a world that has none, so components work in plain stepped tests too.
/// </summary>
public sealed class PresentationSystem : IDisposable
{
    private static readonly ConditionalWeakTable<EngineWorld, PresentationSystem> s_systems = new();

    private readonly List<Camera> _cameras = [];
    private readonly List<Renderer> _renderers = [];
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _fitting = [];
    private GlyphCache? _glyphs;
    private readonly IFontFace? _font;

    private PresentationSystem(EngineWorld world, PresentationOptions options)
    {
        World = world;
        Graphics = options.Graphics ?? new NullGraphicsBackend();
        Window = options.Window ?? new NullWindow(Graphics.ScreenWidth, Graphics.ScreenHeight);
        Input = options.Input ?? new ScriptedInputBackend();
        Audio = options.Audio ?? new NullAudioBackend();
        Touches = new TouchInput(Input, windowPixels => Display.Screen.FromWindowPixels(this, windowPixels), world.Clock);
        _font = options.Font;
        DevGui = new DevUI.DevGui(Graphics, Window, Input, () => Glyphs, e => world.Log.Exception(e));
        DevConsole = new DevUI.DevConsole(world.Log, DevGui);
        Renderer = new FrameRenderer(this);
        DesignSize = new Vector2(Window.Width, Window.Height);
    }

    public EngineWorld World { get; }
    public IGraphicsBackend Graphics { get; }
    public IWindow Window { get; }
    public IInputBackend Input { get; }
    public TouchInput Touches { get; }
    public IAudioBackend Audio { get; }
    public FrameRenderer Renderer { get; }

    /// <summary>The development UI, drawn above everything.</summary>
    public DevUI.DevGui DevGui { get; }

    /// <summary>The development console over the engine log, drawn with <see cref="DevGui"/>.</summary>
    public DevUI.DevConsole DevConsole { get; }

    /// <summary>The mouse pointer in screen points (bottom-left origin, y up), as touches and cameras count.</summary>
    public Vector2 MousePosition => Display.Screen.FromWindowPixels(this, Input.MousePosition);

    /// <summary>The size the UI was designed for (the system's design width and height).</summary>
    public Vector2 DesignSize { get; set; }

    /// <summary>Sky box, ambient colour and main light.</summary>
    public RenderSettings RenderSettings { get; } = new();

    /// <summary>Sorting layer names from back to front; "Default" is always there.</summary>
    public SortingLayers SortingLayers { get; } = new();

    /// <summary>The UI font's glyphs, made on first use.</summary>
    public GlyphCache Glyphs => _glyphs ??= new GlyphCache(Graphics, _font ?? FontLocator.OpenJapaneseFont(null, message => World.Log.Warning(message)));

    /// <summary>The event system that delivers pointer events (the first one enabled).</summary>
    public EventSystem? EventSystem { get; internal set; }

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<Canvas> Canvases => _canvases;

    // The lists themselves, for loops of every frame (their enumerators are not boxed).
    internal List<Camera> CameraList => _cameras;
    internal List<Renderer> RendererList => _renderers;
    internal List<Canvas> CanvasList => _canvases;

    /// <summary>Installs presentation on a world, replacing a headless one made earlier by <see cref="Of"/>.</summary>
    public static PresentationSystem Install(EngineWorld world, PresentationOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (s_systems.TryGetValue(world, out var old))
        {
            if (old._cameras.Count + old._renderers.Count + old._canvases.Count > 0)
                throw new InvalidOperationException("presentation must be installed before cameras, renderers or canvases are enabled");
            old.Detach();
        }
        var system = new PresentationSystem(world, options ?? new PresentationOptions());
        s_systems.AddOrUpdate(world, system);
        PresentationComponents.RegisterAll(world.ComponentTypes);
        world.Renderer = system.Renderer;
        world.FrameStarted += system.OnFrameStarted;
        world.FixedStepStarted += system.Touches.BeginFixedStep;
        return system;
    }

    /// <summary>The world's presentation; a headless one is installed when there is none yet.</summary>
    public static PresentationSystem Of(EngineWorld world) =>
        s_systems.TryGetValue(world, out var system) ? system : Install(world);

    /// <summary>The presentation of the current world.</summary>
    public static PresentationSystem Current => Of(EngineWorld.Current);

    /// <summary>Brings every root canvas up to the screen size and its scaler (also done each frame start and before drawing).</summary>
    public void UpdateCanvases()
    {
        // Fitting can enable or disable canvases (size-change hooks), so it walks a copy.
        _fitting.Clear();
        _fitting.AddRange(_canvases);
        foreach (var canvas in _fitting)
            if (canvas.IsRootCanvas) canvas.FitToScreen(Graphics.ScreenWidth, Graphics.ScreenHeight);
        _fitting.Clear();
    }

    public void Dispose()
    {
        Detach();
        _glyphs?.Dispose();
        s_systems.Remove(World);
    }

    internal void Register(Camera camera) => _cameras.Add(camera);
    internal void Unregister(Camera camera) => _cameras.Remove(camera);
    internal void Register(Renderer renderer) => _renderers.Add(renderer);
    internal void Unregister(Renderer renderer) => _renderers.Remove(renderer);
    internal void Register(Light light) => RenderSettings.Register(light);
    internal void Unregister(Light light) => RenderSettings.Unregister(light);
    internal void Register(Canvas canvas) => _canvases.Add(canvas);
    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    private void Detach()
    {
        World.FrameStarted -= OnFrameStarted;
        World.FixedStepStarted -= Touches.BeginFixedStep;
        if (ReferenceEquals(World.Renderer, Renderer)) World.Renderer = Loop.NullFrameRenderer.Instance;
    }

    private void OnFrameStarted()
    {
        Input.Update();
        Touches.Update();
        Audio.Update(World.Clock.UnscaledDeltaTime);
        UpdateCanvases();
    }
}
