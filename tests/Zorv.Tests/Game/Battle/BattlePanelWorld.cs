/*
 * Gives panel tests a battle asset world, a presentation system and a root canvas on a null
 * graphics backend. The world and the log are reached through the battle assets' kernel, so the
 * constructor builds Battle before it uses either. Tests then add panels under the canvas, make
 * small textures and sprites, and advance frames with Step.
 */
using Platform.Assets.Bundles;
using Platform.Engine;
using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Zorv.Game.Movie;
using Zorv.Tests.Game.Movie;

namespace Zorv.Tests.Game.Battle;

/// <summary>Battle assets with a presentation on a canvas, for panels that load through the battle's resources.</summary>
internal sealed class BattlePanelWorld : IDisposable
{
    public BattlePanelWorld(IEnumerable<ContentAsset> assets)
    {
        Battle = new BattleAssetWorld(assets);
        Zorv.Game.Battle.UI.BattleUIAssetTypes.Register(Battle.Assets.Assets.Loaders);
        PresentationSystem.Install(World, new PresentationOptions { Graphics = Graphics });
        Canvas = new EngineObject("Canvas").AddComponent<Canvas>();
    }

    public BattleAssetWorld Battle { get; }

    public EngineWorld World => Battle.Assets.Kernel.World;

    public NullGraphicsBackend Graphics { get; } = new();

    public Canvas Canvas { get; }

    /// <summary>
    /// Evaluated anew at each enumeration, so it also shows warnings logged after the property was
    /// read.
    /// </summary>
    public IEnumerable<string> Warnings => Battle.Assets.Kernel.Log.Where(e => e.Type == Platform.Engine.Logging.LogType.Warning).Select(e => e.Message);

    /// <summary>A test movie of <paramref name="frames"/> frames at 10 per second, as content at an address.</summary>
    public static ContentAsset Movie(string address, int frames = 8) => new(address, H2MDAsset.AssetType, "battle", TestMovie.Pack(frames), []);

    /// <summary>
    /// Without a parent the object goes under the canvas. T is added last, when the object already
    /// has its RectTransform and its place in the tree.
    /// </summary>
    public T Add<T>(string name, Transform? parent = null) where T : Component, new()
    {
        var o = new EngineObject(name);
        o.AddComponent<RectTransform>();
        o.Transform.SetParent(parent ?? Canvas.Transform, false);
        return o.AddComponent<T>();
    }

    /// <summary>
    /// The buffer holds four bytes per pixel: 4 x 4 x 4 = 64, and 2 x 2 x 4 = 16 in Texture below.
    /// </summary>
    public Sprite Sprite(string name) =>
        new(new Texture2D(Graphics.CreateTexture(4, 4, new byte[64]), name), new Rect(0, 0, 4, 4), new System.Numerics.Vector2(0.5f, 0.5f), name: name);

    public Texture2D Texture(string name) => new(Graphics.CreateTexture(2, 2, new byte[16]), name);

    public void Step(int frames = 1) => Battle.Assets.Kernel.Step(frames);

    public void Dispose()
    {
        // The battle world goes first, so the graphics backend outlives it.
        Battle.Dispose();
        Graphics.Dispose();
    }
}
