/*
 * Builds a scene in a fresh world, steps it at 1/60 s and records how long each step takes. Run
 * keeps a table of scene builders and passes each to Measure, first on a discarding backend and
 * then, if there is a display, on raylib; Report turns the times into one line. The builders take
 * their UI objects from Element and their texture from Atlas, and end by adding a Mover, whose
 * Step callback shifts objects on each update so that the scene does not stand still.
 */
using System.Diagnostics;
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Graphics;
using Platform.Engine.Graphics.Text;
using Platform.Engine.Loop;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Platform.Engine.Windowing;
using Rect = Platform.Engine.Rect;

namespace Zorv.Bench;

/// <summary>
/// Whole engine frames (update, layout, sorting, drawing) of two scenes: 500 UI images plus 50 Japanese texts on a
/// canvas, and 2,000 sprites from one atlas (also of one material, tinted by their property blocks). Each runs on a backend that discards its draws (the engine's own CPU cost) and on raylib
/// in a window (adds the driver and rasteriser). Also the managed bytes allocated per frame, and 50 texts nested 12
/// deep against the same texts side by side.
/// </summary>
public sealed class PresentationBench : IBenchmark
{
    /// <summary>
    /// The first 30 steps run unrecorded, so that one-time work such as compilation and first
    /// uploads weighs less on the 300 measured frames.
    /// </summary>
    private const int Width = 1280, Height = 720, WarmUpFrames = 30, Frames = 300;

    public string Name => "presentation";
    public string Description => "engine frames: 500 UI images + 50 texts, 2,000 atlas sprites; null backend vs raylib (needs DISPLAY)";

    public void Run(TextWriter output)
    {
        var font = FontLocator.OpenJapaneseFont(null, output.WriteLine);
        output.WriteLine($"font: {font.Name}");
        (string Name, Action<PresentationSystem> Build)[] scenes =
        [
            ("500 images + 50 texts", system => BuildUI(system, changeText: true)),
            ("500 images + 50 texts, no text change", system => BuildUI(system, changeText: false)),
            ("2,000 atlas sprites  ", system => BuildSprites(system, tinted: false)),
            ("2,000 sprites, 8 tints by property blocks", system => BuildSprites(system, tinted: true)),
            ("50 texts, depth 1    ", system => BuildNestedTexts(system, 1)),
            ("50 texts, depth 12   ", system => BuildNestedTexts(system, 12)),
        ];

        foreach (var (name, build) in scenes)
        {
            using var graphics = new DiscardingGraphicsBackend(Width, Height);
            Report(output, name, "engine", Measure(graphics, new NullWindow(Width, Height), font, build));
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("raylib: skipped (no DISPLAY; run under xvfb-run)");
            return;
        }
        // One window serves all raylib scenes; each backend is disposed before the next is made,
        // and the window goes last.
        using var window = RaylibWindow.Open(new WindowOptions("presentation bench", Width, Height, Resizable: false));
        foreach (var (name, build) in scenes)
        {
            using var graphics = new RaylibGraphicsBackend();
            Report(output, name, "raylib", Measure(graphics, window, font, build));
        }
    }

    /// <summary>
    /// The world and presentation system live for one call and are disposed before the caller's
    /// backend, which they use. The build callback adds the scene's objects before the first step.
    /// </summary>
    private static (double[] Times, double BytesPerFrame) Measure(IGraphicsBackend graphics, IWindow window, IFontFace font, Action<PresentationSystem> build)
    {
        using var world = new EngineWorld();
        using var system = PresentationSystem.Install(world, new PresentationOptions { Graphics = graphics, Window = window, Font = font });
        build(system);
        var times = new double[Frames];
        var clock = new Stopwatch();
        long allocatedAtStart = 0;
        for (var frame = 0; frame < WarmUpFrames + Frames; frame++)
        {
            // Read at the start of the first measured frame, so building and warm-up are left out.
            // Only this thread's allocations are counted.
            if (frame == WarmUpFrames) allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            world.Step(1f / 60);
            if (frame >= WarmUpFrames) times[frame - WarmUpFrames] = clock.Elapsed.TotalMilliseconds;
        }
        return (times, (GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart) / (double)Frames);
    }

    private static void BuildUI(PresentationSystem system, bool changeText)
    {
        new EngineObject("Camera").AddComponent<Camera>().BackgroundColor = new Color(0.1f, 0.1f, 0.15f, 1);
        var canvas = new EngineObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var scaler = canvas.EngineObject.AddComponent<CanvasScaler>();
        (scaler.ReferenceResolution, scaler.ScreenMatchMode) = (new Vector2(Width, Height), ScreenMatchMode.Expand);
        var atlas = Atlas();
        // The fixed seed gives the same layout on both backends and in both text variants.
        var random = new Random(7);
        var moving = new List<RectTransform>();
        for (var i = 0; i < 500; i++)
        {
            var image = Element<Image>("Image", canvas.Transform, new Rect(random.Next(-600, 600), random.Next(-330, 330), 32, 32));
            // Cycles through the 16 atlas cells; cell 6 is column 2, row 1, so its rect starts at
            // (128, 64).
            var cell = i % 16;
            image.Sprite = new Sprite(atlas, new Rect(cell % 4 * 64, cell / 4 * 64, 64, 64), new Vector2(0.5f), 100);
            image.Color = new Color(1, 1, 1, 0.8f);
            if (i % 5 == 0) moving.Add(image.RectTransform);
        }
        var texts = new List<Text>();
        for (var i = 0; i < 50; i++)
        {
            var text = Element<Text>("Text", canvas.Transform, new Rect(-300, 340 - i * 14, 600, 20));
            (text.Value, text.FontSize) = ($"{i:00} 勇者は東の森で古い地図を見つけた。", 16);
            texts.Add(text);
        }
        var mover = new EngineObject("Mover").AddComponent<Mover>();
        mover.Step = frame =>
        {
            foreach (var rect in moving) rect.AnchoredPosition += new Vector2(MathF.Sin(frame * 0.1f), 0);
            // One text per frame, in turn. With 100 lines over 50 texts, text 3 gets Lines[3] at
            // frame 3, Lines[53] at frame 53 and Lines[3] again at frame 103.
            if (changeText) texts[frame % texts.Count].Value = Lines[frame % Lines.Length];
        };
    }

    // Made once, so that changing a text costs the engine's work only, not the bench's string formatting.
    private static readonly string[] Lines = Enumerable.Range(0, 100).Select(i => $"{i:00} 勇者は東の森で古い地図を見つけた。").ToArray();

    /// <summary>50 texts, each under a chain of <paramref name="depth"/> rect transforms below the canvas.</summary>
    private static void BuildNestedTexts(PresentationSystem system, int depth)
    {
        new EngineObject("Camera").AddComponent<Camera>().BackgroundColor = new Color(0.1f, 0.1f, 0.15f, 1);
        var canvas = new EngineObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var scaler = canvas.EngineObject.AddComponent<CanvasScaler>();
        (scaler.ReferenceResolution, scaler.ScreenMatchMode) = (new Vector2(Width, Height), ScreenMatchMode.Expand);
        var roots = new List<RectTransform>();
        for (var i = 0; i < 50; i++)
        {
            var parent = canvas.Transform;
            // Adds depth - 1 groups, with the text as the last link: depth 12 gives 11 groups and
            // a text, depth 1 puts the text right under the canvas.
            for (var level = 1; level < depth; level++)
            {
                // The RectTransform is requested at creation because the anchors are set through
                // it. Anchors from zero to one with no size delta make the group fill its parent,
                // so nesting does not change where the text lands.
                var group = new EngineObject("Group", typeof(RectTransform));
                group.Transform.SetParent(parent, false);
                (group.RectTransform!.AnchorMin, group.RectTransform.AnchorMax, group.RectTransform.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
                // Only the top of each chain is moved, so its descendants change position through
                // it alone. At depth 1 the text itself is the root, which keeps the number of
                // moved rects at 50.
                if (level == 1) roots.Add(group.RectTransform);
                parent = group.Transform;
            }
            var text = Element<Text>("Text", parent, new Rect(-300, 340 - i * 14, 600, 20));
            (text.Value, text.FontSize) = ($"{i:00} 勇者は東の森で古い地図を見つけた。", 16);
            if (depth == 1) roots.Add(text.RectTransform);
        }
        var mover = new EngineObject("Mover").AddComponent<Mover>();
        mover.Step = frame =>
        {
            foreach (var rect in roots) rect.AnchoredPosition += new Vector2(MathF.Sin(frame * 0.1f), 0);
        };
    }

    // With tints, all sprites share one material and each colour comes from the sprite's property block.
    private static void BuildSprites(PresentationSystem system, bool tinted)
    {
        var camera = new EngineObject("Camera").AddComponent<Camera>();
        (camera.OrthographicSize, camera.BackgroundColor) = (Height / 2f, new Color(0.1f, 0.1f, 0.15f, 1));
        camera.Transform.Position = new Vector3(0, 0, -10);
        var atlas = Atlas();
        var random = new Random(7);
        var sprites = new List<Transform>();
        // Null when untinted, which makes the loop keep the default material and skip the property
        // block.
        var material = tinted ? new Material(system.Graphics.LoadShader("tinted", null, TintedFragment)) : null;
        var block = new MaterialPropertyBlock();
        var tint = Shader.PropertyToID("tint");
        for (var i = 0; i < 2000; i++)
        {
            var renderer = new EngineObject("Sprite").AddComponent<SpriteRenderer>();
            if (material is not null)
            {
                renderer.Material = material;
                // The three lowest bits of i become red, green and blue: i = 5 gives (1, 0, 1),
                // and i = 8 starts again at black.
                block.SetColor(tint, new Color(i % 2, i / 2 % 2, i / 4 % 2, 1));
                renderer.SetPropertyBlock(block);
            }
            var cell = i % 16;
            renderer.Sprite = new Sprite(atlas, new Rect(cell % 4 * 64, cell / 4 * 64, 64, 64), new Vector2(0.5f), 2);
            // Seven shares no factor with the 8 tints or 16 cells, so each sorting order holds a
            // mix of all of them.
            renderer.SortingOrder = i % 7;
            renderer.Transform.Position = new Vector3(random.Next(-620, 620), random.Next(-340, 340), 0);
            sprites.Add(renderer.Transform);
        }
        var mover = new EngineObject("Mover").AddComponent<Mover>();
        mover.Step = frame =>
        {
            // The steps add up to a bounded swing, not a drift: the sum of sin(0.1 * frame) from
            // frame 0 stays between about 0 and 20 units.
            var dx = MathF.Sin(frame * 0.1f);
            foreach (var t in sprites) t.LocalPosition += new Vector3(dx, 0, 0);
        };
    }

    /// <summary>
    /// The uniform's name must match the one given to PropertyToID, or the property block's colour
    /// would not reach the shader.
    /// </summary>
    private const string TintedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 tint;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * fragColor * tint; }
        """;

    /// <summary>
    /// Uses rect.Min as the anchored position and rect.Size as the size delta. The RectTransform
    /// has to exist before these are set, so its type goes to the constructor.
    /// </summary>
    private static T Element<T>(string name, Transform parent, Rect rect) where T : Component, new()
    {
        var o = new EngineObject(name, typeof(RectTransform));
        o.Transform.SetParent(parent, false);
        (o.RectTransform!.AnchoredPosition, o.RectTransform.SizeDelta) = (rect.Min, rect.Size);
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Draws 16 cells of 64 pixels, each an opaque disc on a transparent ground. Integer division
    /// gives a cell its colour: column 3 has red 3 * 60 + 40 = 220, which still fits a byte.
    /// </summary>
    private static Texture2D Atlas()
    {
        const int size = 256;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var i = (y * size + x) * 4;
                float dx = x % 64 - 31.5f, dy = y % 64 - 31.5f;
                var inside = dx * dx + dy * dy < 30 * 30;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)(x / 64 * 60 + 40), (byte)(y / 64 * 60 + 40), 200, (byte)(inside ? 255 : 0));
            }
        return Texture2D.Create(size, size, rgba, "atlas");
    }

    private static void Report(TextWriter output, string scene, string backend, (double[] Times, double BytesPerFrame) measured)
    {
        var times = measured.Times;
        // A sorted copy serves the percentiles by index: of 300 values, p50 is at index 150 and
        // p95 at 285.
        var sorted = times.Order().ToArray();
        output.WriteLine($"{scene} | {backend}: frame mean {times.Average():0.00} ms, p50 {sorted[sorted.Length / 2]:0.00} ms, "
            + $"p95 {sorted[(int)(sorted.Length * 0.95)]:0.00} ms, max {sorted[^1]:0.00} ms ({times.Length} frames), "
            + $"allocated {measured.BytesPerFrame / 1024:0.0} KiB/frame");
    }

    /// <summary>
    /// Lets a scene run code within the world's own update, so its changes are part of the timed
    /// step.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        private int frame;

        public Action<int>? Step { get; set; }

        /// <summary>
        /// The null-conditional call skips its argument too, so the count stays at 0 until Step is
        /// set.
        /// </summary>
        protected override void Update() => Step?.Invoke(frame++);
    }
}
