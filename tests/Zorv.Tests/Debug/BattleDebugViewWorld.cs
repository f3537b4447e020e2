/*
 * Runs the battle debug panel in an engine world with no display, for tests that act through mouse
 * and keyboard. The constructor registers the content, installs presentation with a null graphics
 * backend and scripted input, then instantiates the panel under a canvas. Find and Object reach
 * parts of the panel by name, while Click and Type feed the scripted input and step the kernel so
 * that the interface reacts before they return.
 */
using System.Numerics;
using System.Text.Json;
using Platform.Assets.Bundles;
using Platform.Engine;
using Platform.Engine.Graphics;
using Platform.Engine.Input;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;
using Platform.Engine.UI;
using Platform.Skeletal;
using Platform.SkeletalEngine;
using Zorv.Content.Skeletal;
using Zorv.Core.Assets;
using Zorv.Game.Battle.Resource;
using Zorv.Shell.App;
using Zorv.Tests.Game.Battle;

namespace Zorv.Tests.Debug;

/// <summary>
/// The battle debug panel from its content manifest on an overlay canvas, with the demo enemy skeleton "3001"
/// and one without animations ("4004") as the content builder ships them; the mouse is scripted.
/// </summary>
internal sealed class BattleDebugViewWorld : IDisposable
{
    public const string Address = "Battle/Debug/UIBattleDebugParent.prefab";
    public const int WithoutAnimations = 4004;

    private readonly NullGraphicsBackend graphics = new();
    private readonly BattleAssetWorld battle;

    public BattleDebugViewWorld()
    {
        // Has to come first: it creates the kernel that World returns and supplies the content
        // that LoadAsset reads below.
        battle = new BattleAssetWorld([.. ManifestAssets(), Skeleton("3001"), BareSkeleton()]);
        PresentationSystem.Install(World, new PresentationOptions { Graphics = graphics, Input = Input });
        SystemComponentTypes.RegisterAll(World);
        new EngineObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new EngineObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var template = AddressableUtil.LoadAsset<Template>(Address, out var handle) ?? throw new InvalidOperationException($"{Address}: {handle.OperationException}");
        Root = template.Instantiate(canvas.Transform);
        // Lets the new components start. Without DEVELOPMENT_BUILD the panel is expected to
        // destroy itself once started, after which Root compares equal to null.
        Step();
    }

    /// <summary>
    /// Set by an initialiser, so it exists before the constructor body passes it to the
    /// presentation system.
    /// </summary>
    public ScriptedInputBackend Input { get; } = new();

    public EngineWorld World => battle.Assets.Kernel.World;

    public EngineObject Root { get; }

    /// <summary>
    /// Filters the kernel log anew on each enumeration, so it also shows errors logged after the
    /// property was read.
    /// </summary>
    public IEnumerable<string> Errors => battle.Assets.Kernel.Log.Where(e => e.Type is Platform.Engine.Logging.LogType.Error or Platform.Engine.Logging.LogType.Exception).Select(e => e.Message);

    /// <summary>The animation names of a demo skeleton in the order its JSON gives them.</summary>
    public static string[] AnimationNames(string id)
    {
        using var json = JsonDocument.Parse(DemoSkeletons.All().Single(s => s.Id == id).Json);
        // Copied to an array because the elements become unusable once the document is disposed.
        return json.RootElement.GetProperty("animations").EnumerateObject().Select(a => a.Name).ToArray();
    }

    /// <summary>
    /// Inactive objects are included because the panels start closed. Names must be unique below
    /// Root: Single throws on none and on two.
    /// </summary>
    public T Find<T>(string name) where T : class =>
        Root.GetComponentsInChildren<Transform>(includeInactive: true).Single(t => t.Name == name).EngineObject.GetComponent<T>()
        ?? throw new InvalidOperationException($"no {typeof(T).Name} on {name}");

    public EngineObject Object(string name) => Find<Transform>(name).EngineObject;

    public void Step(int frames = 1) => battle.Assets.Kernel.Step(frames);

    /// <summary>Presses and releases the mouse over the middle of an object, a frame each.</summary>
    public void Click(string name) => Click(Object(name));

    public void Click(EngineObject target)
    {
        var corners = target.RectTransform!.GetWorldCorners();
        // Corners 0 and 2 lie diagonally opposite, so their mean is the centre. Mouse Y runs down
        // while the canvas runs up: on a screen 720 high, a centre at Y 100 is clicked at 620.
        var middle = (corners[0] + corners[2]) / 2;
        Input.MoveMouse(new Vector2(middle.X, graphics.ScreenHeight - middle.Y));
        Input.SetMouseButton(MouseButton.Left, true);
        Step();
        Input.SetMouseButton(MouseButton.Left, false);
        Step();
    }

    /// <summary>
    /// The text goes to whatever has the focus, so click the input field first.
    /// </summary>
    public void Type(string text)
    {
        Input.Type(text);
        Step();
    }

    public void Dispose()
    {
        // The world goes before the graphics backend that it was installed with.
        battle.Dispose();
        graphics.Dispose();
    }

    private static IEnumerable<ContentAsset> ManifestAssets()
    {
        var folder = Path.Combine(ContentFolder(), "Battle", "Debug");
        using var manifest = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "assets.json")));
        // ToList reads the files and properties now, while the manifest document is still open.
        return manifest.RootElement.GetProperty("assets").EnumerateArray().Select(a => new ContentAsset(
            a.GetProperty("address").GetString()!, a.GetProperty("type").GetString()!, a.GetProperty("bundle").GetString()!,
            File.ReadAllBytes(Path.Combine(folder, a.GetProperty("file").GetString()!)), [])).ToList();
    }

    /// <summary>
    /// The compiler fills in this source path, and three levels up from its folder is the
    /// repository root. The tests therefore need the source tree where it was compiled.
    /// </summary>
    private static string ContentFolder([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../../content"));

    private static ContentAsset Skeleton(string id)
    {
        var demo = DemoSkeletons.All().Single(s => s.Id == id);
        var pages = new Dictionary<string, Platform.Skeletal.PixelImage> { [demo.PageName] = new(demo.Page.Width, demo.Page.Height, false, demo.Page.Rgba) };
        return new(BattleResource.GetEnemySkeletonPath(id), SkeletonDataAssetLoader.AssetType, "battle_skeletons",
            SkeletonDataFile.Write(demo.Id + ".json", demo.Json, [new AtlasFile(demo.AtlasName, demo.Atlas, pages)]), []);
    }

    /// <summary>
    /// One bone, no animations and no atlas: enough to load as a skeleton while giving the panel an
    /// empty motion list.
    /// </summary>
    private static ContentAsset BareSkeleton() =>
        new(BattleResource.GetEnemySkeletonPath(WithoutAnimations), SkeletonDataAssetLoader.AssetType, "battle_skeletons",
            SkeletonDataFile.Write("bare.json", """{ "skeleton": { "spine": "4.1.00" }, "bones": [ { "name": "root" } ] }""", []), []);
}
