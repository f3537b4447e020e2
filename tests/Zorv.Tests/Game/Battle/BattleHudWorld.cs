/*
 * Builds a battle HUD for tests without the real game around it: an asset world filled from the
 * shipped manifests and a few generated movies, a presentation layer, and one canvas. The
 * constructor sets these up in dependency order, and Panel then loads a template by address
 * through Instantiate, places it under the canvas and initialises it. Record and Config produce
 * their data by passing JSON text through BattleLogLoader, so tests work with values the real
 * parser made. The world must be disposed, because BattleResource is emptied through static calls
 * at both ends of its life.
 */
using System.Text.Json;
using Platform.Assets.Bundles;
using Platform.Engine;
using Platform.Engine.Graphics;
using Platform.Engine.Logging;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;
using Platform.Engine.UI;
using Platform.Engine.Windowing;
using Zorv.Core.Assets;
using Zorv.Game.Battle;
using Zorv.Game.Battle.Resource;
using Zorv.Game.Battle.UI;
using Zorv.Game.Movie;
using Zorv.Tests.Core.Assets;

namespace Zorv.Tests.Game.Battle;

/// <summary>
/// The battle HUD content as its manifests ship it (battle UI and image events), with test movies for skills, hits
/// and one portrait, on a canvas; the character records are the battle page's JSON.
/// </summary>
internal sealed class BattleHudWorld : IDisposable
{
    public const string RowAddress = "Battle/UI/Status/UIBattleCharacterGroupPanel.prefab";
    public const string PanelAddress = "Battle/UI/Status/UIBattleCharacterPanel.prefab";

    private readonly PresentationSystem presentation;

    /// <summary>
    /// A given extra replaces the default portrait image instead of adding to it, so an empty
    /// sequence yields a world where character 1001 has a movie but no still image.
    /// </summary>
    public BattleHudWorld(IGraphicsBackend? graphics = null, IWindow? window = null, IEnumerable<ContentAsset>? extra = null)
    {
        // Runs before the new asset world exists, so that nothing BattleResource holds from an
        // earlier world is carried into this one.
        BattleResource.UnloadAll();
        Assets = new AssetWorld(
        [
            .. ManifestAssets("Battle/UI"),
            .. ManifestAssets("Battle/ImageEvent"),
            BattlePanelWorld.Movie("Battle/H2MDEffect/Motion/eff_hit_0000010.h2md", frames: 5),
            BattlePanelWorld.Movie("Battle/H2MDEffect/Motion/eff_hit_0000020.h2md", frames: 5),
            BattlePanelWorld.Movie("Battle/H2MDEffect/Skill/4/skilleffect.h2md", frames: 6),
            BattlePanelWorld.Movie("Battle/Icon/CharaH2MD/1001/battle_chara.h2md"),
            .. extra ?? [BattleAssetWorld.Png("Battle/Icon/Chara/1001.png")],
        ], graphics: graphics);
        // The loaders have to be known before the first LoadAsset call, which comes with
        // Instantiate at the earliest.
        BattleAssetTypes.Register(Assets.Assets.Loaders);
        H2MDAsset.RegisterLoader(Assets.Assets.Loaders);
        BattleUIAssetTypes.Register(Assets.Assets.Loaders);
        // World is read through Assets, so this cannot move above the assignment of Assets.
        // Without arguments, drawing goes to a null backend and the window is a null one of 640 by
        // 480.
        presentation = PresentationSystem.Install(World, new PresentationOptions { Graphics = graphics ?? new NullGraphicsBackend(), Window = window ?? new NullWindow(640, 480) });
        BattleUIComponents.RegisterAll(World.ComponentTypes);
        World.ComponentTypes.Register<H2MDUIPlayer>();
        Canvas = new EngineObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
    }

    public AssetWorld Assets { get; }

    public EngineWorld World => Assets.Kernel.World;

    public PresentationSystem Presentation => presentation;

    public Canvas Canvas { get; }

    /// <summary>
    /// Evaluated afresh on each enumeration, so a sequence taken early also shows warnings logged
    /// later.
    /// </summary>
    public IEnumerable<string> Warnings => Assets.Kernel.Log.Where(e => e.Type == LogType.Warning).Select(e => e.Message);

    /// <summary>
    /// Turns the assets.json of a content folder into assets, reading each file's bytes relative to
    /// that folder. An entry lacking address, type, bundle or file throws here, which points at the
    /// manifest and not at a later load.
    /// </summary>
    public static IEnumerable<ContentAsset> ManifestAssets(string folder)
    {
        var root = Path.Combine(BattleAssetWorld.ContentRoot(), folder);
        using var manifest = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(root, "assets.json")));
        // ToList is needed: the manifest document is disposed on return, and a lazy query would
        // read its elements after that.
        return manifest.RootElement.GetProperty("assets").EnumerateArray().Select(a => new ContentAsset(
            a.GetProperty("address").GetString()!, a.GetProperty("type").GetString()!, a.GetProperty("bundle").GetString()!,
            File.ReadAllBytes(Path.Combine(root, a.GetProperty("file").GetString()!)), [])).ToList();
    }

    /// <summary>
    /// Fails loudly in both cases a test could otherwise mistake for a HUD error: the address does
    /// not load, reported with the handle's exception, or the template's root lacks the wanted
    /// component.
    /// </summary>
    public T Instantiate<T>(string address) where T : Component
    {
        var template = AddressableUtil.LoadAsset<Template>(address, out var handle) ?? throw new InvalidOperationException($"{address}: {handle.OperationException}");
        return template.Instantiate(Canvas.Transform).GetComponent<T>() ?? throw new InvalidOperationException($"{address} has no {typeof(T).Name}");
    }

    /// <summary>A panel from the template, initialised as the battle view does it.</summary>
    public UIBattleCharacterPanel Panel(Action<BattleLogLoader.CharacterLogData>? onClick = null, Action<string, Action<Texture2D>>? getWebTexture = null)
    {
        var panel = Instantiate<UIBattleCharacterPanel>(PanelAddress);
        panel.Init(onClick, getWebTexture);
        return panel;
    }

    /// <summary>A character record with sensible members, <paramref name="members"/> (JSON members) overriding them.</summary>
    public static BattleLogLoader.CharacterLogData Record(string members = "")
    {
        // The hit points and shields are texts while the other amounts are numbers, matching how
        // the record's members are read.
        var json = "{\"_key\":\"p1\",\"_hp\":\"100\",\"_currentHp\":\"100\",\"_shield\":\"0\",\"_maxShield\":\"0\",\"_cp\":30,\"_currentCp\":0,"
            + "\"_enableCpGauge\":true,\"_level\":12,\"_imageBase\":\"1001\",\"_imagePath\":\"\",\"_mElementId\":2,\"_mCharaSkinId\":0,"
            + "\"_visibleFlg\":true,\"_visibleSupportCharaFlg\":false";
        // Later members win in the record's object, so overrides simply follow.
        return BattleLogLoader.LoadCharacterList("[" + json + (members.Length > 0 ? "," + members : "") + "}]")[0];
    }

    /// <summary>
    /// Both part maps are present, though empty, because LoadConfigData throws a FormatException
    /// without them. The argument is raw JSON placed as the map's value, for example {"p1":501}.
    /// </summary>
    public static BattleLogLoader.ConfigLogData Config(string imageEffects = "{}") => BattleLogLoader.LoadConfigData(
        "{\"playerMotionPartNameListMapByMLayerPageViewCategoryId\":{},\"motionPartNameListMapByMLayerPageViewCategoryId\":{},"
        + "\"mCharaImageEffectImageIdMap\":" + imageEffects + "}");

    public void Step(int frames = 1) => Assets.Kernel.Step(frames);

    public void Dispose()
    {
        // Takes things down in reverse: the presentation goes while its engine world still exists,
        // and the asset world goes last.
        presentation.Dispose();
        BattleResource.UnloadAll();
        Assets.Dispose();
    }
}
