/*
 * Builds a disposable engine environment for asset tests: it packs a small content set into a
 * temporary folder, then creates an engine world, headless presentation and an asset system that
 * reads that folder. Tests start loads on Assets and pass the handles to Run, or a condition to
 * Step, and both advance the world frame by frame until the work is done. The same Graphics and
 * Audio backends go to the presentation and to the engine asset types, so tests can count live
 * textures there. Static helpers build image and sound bytes in memory.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Platform.Assets.Bundles;
using Platform.Assets.Engine;
using Platform.Engine;
using Platform.Engine.Audio;
using Platform.Engine.Graphics;
using Platform.Engine.Rendering;

namespace Platform.Assets.Tests.Engine;

/// <summary>
/// An engine world with headless presentation, and an asset system over a built-in content set of images,
/// a sound, templates and scenes, with the engine asset types installed.
/// </summary>
public sealed class EngineContentFixture : IDisposable
{
    public const string Icon = "Local/UI/icon.png";
    public const string Background = "Local/UI/bg.png";
    public const string Sound = "Local/Sound/se.wav";
    public const string Panel = "Local/UI/Panel.prefab";
    /// <summary>
    /// The sheet document is a separate entry whose address is this one plus ".sheet"; one sprite
    /// is asked for by adding its name in brackets, such as [dot].
    /// </summary>
    public const string Sheet = "Local/UI/Common.png";
    public const string Fader = "Local/UI/Fader.prefab";
    public const string Dialog = "Local/UI/Dialog.prefab";
    public const string DigitsFont = "Local/Fonts/Digits.font";
    /// <summary>
    /// Its only object lists System.IO.File as a component, a type that exists in .NET but is no
    /// engine component.
    /// </summary>
    public const string Broken = "Local/UI/Broken.prefab";
    public const string TitleScene = "Scenes/Title";
    public const string OverlayScene = "Scenes/Overlay";

    /// <summary>
    /// Four RGBA pixels with the values 0, 13, 26 up to 195. None wraps past 255, so all sixteen
    /// bytes differ and a swapped channel or row shows in a comparison.
    /// </summary>
    public static readonly byte[] IconPixels = Enumerable.Range(0, 2 * 2 * 4).Select(i => (byte)(i * 13)).ToArray();

    /// <summary>
    /// Graphics, Audio and Logged have initializers that run before this body, so they can be
    /// handed out here. The content must be written before the asset system is initialized over it,
    /// and initialization comes last because Run needs World to step.
    /// </summary>
    public EngineContentFixture()
    {
        Root = Directory.CreateTempSubdirectory("engine-assets-test-").FullName;
        var builtIn = Path.Combine(Root, "builtin");
        // Entries name each other by address inside their JSON, so a rename must be made in both
        // places: Dialog leads to its controller, the controller to the Open and Close clips, and
        // Open to the dot sprite of the sheet. Within a template the link is an object id instead,
        // as in the Fader, where ref 2 is the Cover child.
        ContentSetWriter.Write(builtIn, "catalog.json", "builtin",
        [
            new(Icon, EngineAssets.SpriteType, "ui", Png(2, 2, IconPixels), []),
            new(Background, EngineAssets.TextureType, "ui", Png(4, 1, new byte[16]), []),
            new(Sound, EngineAssets.AudioClipType, "sound", Wav(seconds: 0.5f), []),
            new(Sheet, EngineAssets.SpriteType, "ui", Png(8, 8, new byte[8 * 8 * 4]), []),
            new(Sheet + ".sheet", EngineAssets.SpriteSheetType, "ui", Utf8("""
                { "border": [1, 1, 1, 1], "sprites": [ { "name": "frame", "rect": [0, 0, 6, 4], "border": [2, 1, 2, 1] }, { "name": "dot", "rect": [6, 2, 2, 2] } ] }
                """), []),
            new(Panel, EngineAssets.TemplateType, "ui", Utf8("""
                { "format": 1, "objects": [ { "id": 1, "name": "Panel",
                  "transform": { "id": 2, "rect": { "sizeDelta": [200, 80] } },
                  "components": [ { "id": 3, "type": "Platform.Engine.UI.Image", "fields": { "Sprite": { "asset": "Local/UI/icon.png" } } } ],
                  "children": [ { "id": 4, "name": "Label", "transform": { "id": 5, "rect": {} },
                    "components": [ { "id": 6, "type": "Platform.Engine.UI.Text", "fields": { "Value": "はい" } } ] } ] } ] }
                """), []),
            new("Local/UI/Fade.timeline", EngineAssets.TimelineType, "ui", Utf8("""
                { "duration": 2, "tracks": [ { "type": "Activation", "name": "Cover", "clips": [ { "start": 0, "duration": 1 } ] } ] }
                """), []),
            new(Fader, EngineAssets.TemplateType, "ui", Utf8("""
                { "objects": [ { "name": "Fader", "components": [ { "type": "Platform.Engine.Timeline.TimelineDirector",
                    "fields": { "asset": { "asset": "Local/UI/Fade.timeline" }, "playOnAwake": true, "speed": 2,
                                "bindings": [ { "Track": "Cover", "Target": { "ref": 2 } } ] } } ],
                  "children": [ { "id": 2, "name": "Cover" } ] } ] }
                """), []),
            new("Local/UI/Open.anim", EngineAssets.ClipType, "ui", Utf8("""
                { "name": "Open", "curves": [ { "property": "localScale.x", "interpolation": "Linear", "keys": [[0, 0], [1, 1]] } ],
                  "sprites": [ { "keys": [ { "time": 0, "sprite": "Local/UI/Common.png[dot]" } ] } ] }
                """), []),
            new("Local/UI/Close.anim", EngineAssets.ClipType, "ui", Utf8("""
                { "name": "Close", "curves": [ { "property": "localScale.x", "interpolation": "Linear", "keys": [[0, 1], [0.5, 0]] } ] }
                """), []),
            new("Local/UI/Dialog.controller", EngineAssets.ControllerType, "ui", Utf8("""
                { "parameters": [ { "name": "Close", "type": "Trigger" } ],
                  "layers": [ { "states": [ { "name": "Open", "clip": "Local/UI/Open.anim" }, { "name": "Close", "clip": "Local/UI/Close.anim" } ],
                                "transitions": [ { "from": "Open", "to": "Close", "conditions": [ { "parameter": "Close", "mode": "If" } ] } ] } ] }
                """), []),
            new(Dialog, EngineAssets.TemplateType, "ui", Utf8("""
                { "objects": [ { "name": "Dialog", "transform": { "rect": {} }, "components": [
                    { "type": "Platform.Engine.UI.Image" },
                    { "type": "Platform.Engine.Animations.Animator", "fields": { "Controller": { "asset": "Local/UI/Dialog.controller" } } } ] } ] }
                """), []),
            new("Local/Fonts/Mono.ttf", "bytes", "fonts", File.ReadAllBytes(RepositoryFile("content/Templates/Local/Fonts/DejaVuSansMono-Bold.ttf")), []),
            new(DigitsFont, EngineAssets.FontType, "fonts", Utf8("""{ "name": "Digits", "source": { "asset": "Local/Fonts/Mono.ttf" } }"""), []),
            new("Local/Fonts/Gothic.font", EngineAssets.FontType, "fonts", Utf8("""{ "source": "system" }"""), []),
            new("Local/Fonts/NotAFont.font", EngineAssets.FontType, "fonts", Utf8("""{ "source": { "asset": "Local/UI/Fade.timeline" } }"""), []),
            new(Broken, EngineAssets.TemplateType, "ui", Utf8("""{ "objects": [ { "name": "X", "components": [ { "type": "System.IO.File" } ] } ] }"""), []),
            new(TitleScene, EngineAssets.SceneType, "scenes", Utf8("""{ "objects": [ { "name": "TitleRoot" }, { "name": "TitleCamera" } ] }"""), []),
            new(OverlayScene, EngineAssets.SceneType, "scenes", Utf8("""{ "objects": [ { "name": "OverlayRoot" } ] }"""), []),
        ], CompressionLevel.Fastest);

        World = new EngineWorld();
        World.Log.MessageReceived += Logged.Add;
        PresentationSystem.Install(World, new PresentationOptions { Graphics = Graphics, Audio = Audio, Font = new Platform.Engine.Graphics.Text.BoxFontFace() });
        Platform.Engine.Timeline.TimelineComponents.RegisterAll(World.ComponentTypes);
        Assets = new AssetSystem(new AssetSystemOptions { CacheRoot = Path.Combine(Root, "cache"), BuiltInContentFolder = builtIn });
        Engine = EngineAssets.Install(Assets, World, Graphics, Audio);
        Run(Assets.InitializeAsync());
    }

    public string Root { get; }

    public EngineWorld World { get; }

    public NullGraphicsBackend Graphics { get; } = new();

    public NullAudioBackend Audio { get; } = new();

    public AssetSystem Assets { get; }

    public EngineAssets Engine { get; }

    public List<Platform.Engine.Logging.LogEntry> Logged { get; } = [];

    /// <summary>Steps frames until the operation is done (loads finish on the main thread's queue).</summary>
    public T Run<T>(Operations.AssetOperationHandle<T> handle)
    {
        // A failed load ends the wait too, so callers that expect a failure check the handle's
        // status afterwards.
        Step(() => handle.IsDone);
        return handle.Result!;
    }

    public void Run(Operations.AssetOperationHandle handle) => Step(() => handle.IsDone);

    public void Step(Func<bool> done)
    {
        // Bundle reads run on the thread pool; the guard only stops a hung test.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the operation did not finish in time");
            // World time moves a sixtieth of a second per pass however long the pass really takes,
            // so the number of frames spent on a load varies between runs.
            World.Step(1f / 60);
            if (!done()) Thread.Yield();
        }
    }

    public void Dispose()
    {
        // Users go before what they use: the engine asset types, then the asset system, then the
        // world. The folder is deleted last because the built-in bundles and the cache lie inside
        // it.
        Engine.Dispose();
        Assets.Dispose();
        World.Dispose();
        Directory.Delete(Root, recursive: true);
    }

    /// <summary>
    /// The compiler fills in the path of the calling source file, and three steps up from its
    /// folder give the repository root only for callers as deep as
    /// tests/Platform.Assets.Tests/Engine. A call from a file one folder higher would end up
    /// outside the repository.
    /// </summary>
    public static string RepositoryFile(string relative, [System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", relative);

    /// <summary>
    /// Needs width * height * 4 bytes in RGBA order; the 4 by 1 background passes 4 * 1 * 4 = 16.
    /// </summary>
    public static byte[] Png(int width, int height, byte[] rgba)
    {
        using var stream = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>16-bit mono PCM at 8 kHz, silent.</summary>
    public static byte[] Wav(float seconds)
    {
        // Doubling after the cast keeps the size even, so no 16-bit sample is cut in half. For 0.5
        // seconds this gives 4000 samples, 8000 data bytes and 8044 bytes in all.
        var dataSize = (int)(8000 * seconds) * 2;
        var bytes = new byte[44 + dataSize];
        "RIFF"u8.CopyTo(bytes);
        // The RIFF size leaves out the first eight bytes of the file, hence 36 and not 44: 8036
        // for half a second.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + dataSize);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), 8000);
        // Bytes per second, 8000 samples of 2 bytes each; it has to change along with the rate,
        // channel count or sample width.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), 16000);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), dataSize);
        return bytes;
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
