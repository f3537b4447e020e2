using Platform.Skeletal;
using Platform.SkeletalEngine;
using Zorv.Content.Skeletal;

namespace ContentBuilder.Steps;

/// <summary>
/// The demo skeletons as skeleton data files (skeleton JSON, text atlas, page PNG) and the avatar part
/// images, as remote battle content under the label "Battle".
/// </summary>
public sealed class SkeletonStep : IFingerprintedStep
{
    public const string Label = "Battle";

    /// <summary>Avatar images built per side: the player's and the enemy's image id.</summary>
    public static readonly IReadOnlyList<(string Side, int ImageId)> Avatars = [("Player", 5), ("Enemy", 12)];

    public string Name => "demo skeletons";

    /// <summary>Where each demo skeleton goes: enemies by id, the player's and the background's beside the battle screen.</summary>
    public static string AddressOf(string id) => id switch
    {
        "Player" => "Battle/Player/Spine/kez_SkeletonData.asset",
        "Background" => "Battle/Background/Spine/kez_SkeletonData.asset",
        _ => $"Battle/Enemy/{id}/Spine/kez_SkeletonData.asset",
    };

    public static string AvatarAddress(string side, int imageId, string slot) => $"Battle/Avatar/{side}/{imageId:00000}/{slot}.png";

    /// <summary>The skeletons are drawn by code compiled into the builder: its assembly and the skeletal libraries are their inputs.</summary>
    public string InputFingerprint(ContentBuildContext context) =>
        StepCache.HashFiles([typeof(DemoSkeletons).Assembly.Location, typeof(SkeletonDataFile).Assembly.Location, typeof(AtlasFile).Assembly.Location]);

    public void Build(ContentBuildContext context)
    {
        foreach (var demo in DemoSkeletons.All())
        {
            var pages = new Dictionary<string, PixelImage> { [demo.PageName] = new(demo.Page.Width, demo.Page.Height, false, demo.Page.Rgba) };
            var file = SkeletonDataFile.Write(demo.Id + ".json", demo.Json, [new AtlasFile(demo.AtlasName, demo.Atlas, pages)]);
            context.AddAsset(ContentTarget.Remote, AddressOf(demo.Id), SkeletonDataAssetLoader.AssetType, "battle_skeletons", file, [Label]);
        }
        foreach (var (side, imageId) in Avatars)
        {
            foreach (var (slot, image) in DemoSkeletons.AvatarParts(imageId).OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                context.AddAsset(ContentTarget.Remote, AvatarAddress(side, imageId, slot), Platform.Assets.Engine.EngineAssets.SpriteType,
                    "battle_avatars", Png.Encode(image.Width, image.Height, image.Rgba), [Label]);
            }
        }
    }
}
