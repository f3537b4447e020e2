using System.Text;
using Platform.Assets.Bundles;
using Zorv.Game.Battle.Resource;
using Zorv.Game.Movie;
using Zorv.Tests.Core.Assets;

namespace Zorv.Tests.Game.Battle;

/// <summary>An asset world whose built-in content holds the given battle assets, with the battle's asset types registered.</summary>
internal sealed class BattleAssetWorld : IDisposable
{
    /// <param name="graphics">Where loaded textures live: a window test's backend; headless without.</param>
    public BattleAssetWorld(IEnumerable<ContentAsset> assets, Platform.Engine.Graphics.IGraphicsBackend? graphics = null)
    {
        BattleResource.UnloadAll();
        Assets = new AssetWorld(assets, graphics: graphics);
        BattleAssetTypes.Register(Assets.Assets.Loaders);
        H2MDAsset.RegisterLoader(Assets.Assets.Loaders);
        Platform.SkeletalEngine.SkeletonDataAssetLoader.Register(Assets.Assets.Loaders);
    }

    public AssetWorld Assets { get; }

    public static ContentAsset DataAsset(string address, string type, string json) =>
        new(address, type, "battle", Encoding.UTF8.GetBytes(json), []);

    public static ContentAsset Png(string address, string type = "texture") =>
        new(address, type, "battle", ContentBuilder.Png.Encode(2, 2, new byte[16]), []);

    /// <summary>One of the repository's content files, as the content builder would ship it.</summary>
    public static ContentAsset ContentFile(string address, string type, string file) =>
        new(address, type, "battle", File.ReadAllBytes(Path.Combine(ContentRoot(), file)), []);

    public static string ContentRoot([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../../../content"));

    public void Dispose()
    {
        BattleResource.UnloadAll();
        Assets.Dispose();
    }
}
