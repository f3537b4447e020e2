/*
 * Builds a running scenario player for the tests from the real content folder. The constructor
 * loads the manifest's assets into an asset world, installs presentation on its kernel, registers
 * components and fake services, and only then instantiates the template under a canvas. A test
 * calls Play, moves time with Step and presses buttons with the Tap methods, then reads the
 * exposed texts, images and recorded calls. Dispose must follow, since the services are registered
 * in a static locator.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Platform.Assets.Bundles;
using Platform.Engine;
using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;
using Platform.Engine.UI;
using Zorv.Core.Assets;
using Zorv.Core.Services;
using Zorv.Game.Adv;
using Zorv.Game.Battle.Resource;
using Zorv.Presentation.Sound;
using Zorv.Shell.Net;
using Zorv.Tests.Core;
using Zorv.Tests.Core.Assets;

namespace Zorv.Tests.Game.Adv;

/// <summary>
/// The scenario template of the content folder (every asset its manifest lists) on a canvas of 640 by 480 reference
/// pixels, with host sound and web textures that the test records and answers.
/// </summary>
public sealed class AdvWorld : IDisposable
{
        /// <summary>
        /// The two names between colons are replaced per portrait: character 4 with face 2 gives
        /// chara_004_2.png.
        /// </summary>
        public const string ImagePathBase = "http://cdn.test/Battle/Adv/Portraits/chara_:charaId:_:expressionId:.png";

    private readonly PresentationSystem presentation;

    public AdvWorld(PresentationOptions? options = null)
    {
        // Comes first because Kernel is taken from Assets, and the lines below need its world. The
        // graphics backend, if given, is shared with the presentation options.
        Assets = new AssetWorld(ManifestAssets(), graphics: options?.Graphics);
        presentation = PresentationSystem.Install(Kernel.World, options ?? new PresentationOptions { Window = new Platform.Engine.Windowing.NullWindow(640, 480) });
        // The template holds components of these types, so they must be registered before it is
        // instantiated.
        AdvComponents.RegisterAll(Kernel.World.ComponentTypes);
        // Sound and Textures already exist here, since property initialisers run before the
        // constructor's body.
        ServiceLocator.Add<IZorvNativeSoundRepository>(Sound);
        ServiceLocator.Add<IWebTextureRepository>(Textures);

        var canvas = new EngineObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        // The default window is also 640 by 480, so one reference pixel is one window pixel there.
        scaler.ReferenceResolution = new Vector2(640, 480);
        var template = AddressableUtil.LoadAsset<Template>(BattleResource.AdvPrefabAddress, out _) ?? throw new InvalidOperationException("no scenario template");
        Root = template.Instantiate(canvas.Transform);
        Adv = Root.GetComponent<UIBattleAdv>()!;
    }

    public AssetWorld Assets { get; }

    public KernelWorld Kernel => Assets.Kernel;

    public PresentationSystem Presentation => presentation;

    public RecordingHostSound Sound { get; } = new();

    public ScriptedWebTextures Textures { get; } = new();

    public EngineObject Root { get; }

    public UIBattleAdv Adv { get; }

    public AdvMessageWindowUI Window => Adv.MessageWindowUI!;

    /// <summary>
    /// Found by its path in the template; renaming a child there makes this lookup fail on null.
    /// </summary>
    public Text NameText => Window.EngineObject.Transform.Find("NamePlate/NameText")!.EngineObject.GetComponent<Text>()!;

    public Text MessageText => Window.EngineObject.Transform.Find("MessageText")!.EngineObject.GetComponent<Text>()!;

    public EngineObject NextIcon => Window.EngineObject.Transform.Find("NextIcon")!.EngineObject;

    public Image FadeImage => Adv.FadeUI!.Image!;

    /// <summary>
    /// Adds up over all scenarios played in this world, so a second one that ends brings it to 2.
    /// </summary>
    public int Ends { get; private set; }

    public static string Url(int characterId, int faceId) => AdvMessageCommand.PortraitUrl(ImagePathBase, characterId, faceId);

    /// <summary>Loads and starts a scenario; its end counts in <see cref="Ends"/>.</summary>
    public void Play(string json, string? cookie = "session=1")
    {
        // A document that cannot be loaded throws here, before anything is started.
        Adv.LoadJson(json, ImagePathBase, cookie);
        Adv.StartAdv(() => Ends++);
    }

    public void Step(int frames = 1, float deltaTime = KernelWorld.Frame) => Kernel.Step(frames, deltaTime);

    /// <summary>A tap on the full-screen next button, through the template's binding.</summary>
    public void TapNext() => Button("NextButton").OnClick.Invoke();

    public void TapSkip() => Button("SkipButton").OnClick.Invoke();

    /// <summary>
    /// The taps invoke the button's event directly, without hit testing, so they work even when
    /// something covers the button.
    /// </summary>
    private Button Button(string name) => Root.Transform.Find(name)!.EngineObject.GetComponent<Button>()!;

    public static Texture2D Portrait() => Texture2D.Solid(4, 4, Color32.White);

    public void Dispose()
    {
        // Presentation goes before the assets, whose kernel it is installed on.
        presentation.Dispose();
        Assets.Dispose();
    }

    /// <summary>The assets that the folder's manifest lists, as the content builder adds them.</summary>
    private static IEnumerable<ContentAsset> ManifestAssets([CallerFilePath] string here = "")
    {
        // The compiler fills in this source file's path, so the content is read from the source
        // tree and not from the build output.
        var folder = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../../../content/Battle/Adv"));
        // The method is an iterator: the manifest is opened when enumeration starts and stays open
        // until it ends.
        using var manifest = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "assets.json")));
        foreach (var asset in manifest.RootElement.GetProperty("assets").EnumerateArray())
            yield return new ContentAsset(asset.GetProperty("address").GetString()!, asset.GetProperty("type").GetString()!,
                asset.GetProperty("bundle").GetString()!, File.ReadAllBytes(Path.Combine(folder, asset.GetProperty("file").GetString()!)), []);
    }
}
