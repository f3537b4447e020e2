using Platform.Engine;
using Platform.Engine.Logging;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Skeletal;
using Platform.SkeletalEngine;
using Zorv.Core.Assets;
using SkeletalPixels = Platform.Skeletal.PixelImage;

namespace Zorv.Game.Battle.Avatar;

/// <summary>
/// Dresses the skeleton of the renderer on its object with avatar part images: template attachments are cloned
/// onto the images, and the dressed skin is repacked into one texture of its own, which this component owns.
/// </summary>
public sealed class SpineCustomSkin : Behaviour
{
    /// <summary>The part category that stands for every slot of every category.</summary>
    public const int AllPartsCategory = 8;

    public const string CustomSkinName = "CustomSkin";
    public const string RepackName = "Repack";

    /// <summary>Every dressed skin repacks through one cache, cleared after each dressing.</summary>
    private static readonly SkinRepacker Repacker = new();

    /// <summary>Name of the skin whose attachments are cloned.</summary>
    public string templateSkin = "default";

    [NonSerialized]
    private readonly List<AttachmentData> attachments = [];

    [NonSerialized]
    private UISkeletonRenderer? skeletonGraphics;

    [NonSerialized]
    private AtlasPage? runtimeMaterial;

    [NonSerialized]
    private Texture2D? runtimeAtlas;

    public enum Quality
    {
        Normal = 0,
        Low = 1,
    }

    /// <summary>A queued replacement: the image for the attachment <see cref="key"/> of the slot <see cref="slot"/>.</summary>
    public sealed class AttachmentData
    {
        public Sprite? sprite;
        public string slot = "";
        public string key = "";
    }

    /// <summary>Queued replacements.</summary>
    public IReadOnlyList<AttachmentData> Attachments => attachments;

    /// <summary>Where part images come from and go back to; set by the actor that holds this skin.</summary>
    public IAvatarPartLoader? PartLoader { get; set; }

    /// <summary>The page the last dressed skin draws from.</summary>
    public AtlasPage? RuntimeMaterial => runtimeMaterial;

    /// <summary>The texture of the last dressed skin.</summary>
    public Texture2D? RuntimeAtlas => runtimeAtlas;

    /// <summary>The largest repacked texture side for a quality.</summary>
    public static int MaxAtlasSize(Quality quality) => quality == Quality.Low ? 2048 : 4096;

    protected override void Awake() => skeletonGraphics = GetComponent<UISkeletonRenderer>();

    /// <summary>
    /// Dresses with the images that <paramref name="motionImageIdMap"/> (category to image id) names for the slots that
    /// <paramref name="partsName"/> (category to slot names) lists; images that do not exist leave the default look.
    /// </summary>
    public void SetSkin(IReadOnlyDictionary<int, IReadOnlyList<string>> partsName, IReadOnlyDictionary<int, int> motionImageIdMap, Quality quality)
    {
        ClearAttachment();
        foreach (var (imageId, slotName) in DressingSlots(partsName, motionImageIdMap))
        {
            if (PartLoader?.LoadAvatar(imageId, slotName) is { } sprite) AddAttachment(slotName, slotName, sprite);
        }
        Apply(quality);
    }

    /// <summary>The image id and slot of each part to dress, in the maps' order.</summary>
    public static IEnumerable<(int ImageId, string SlotName)> DressingSlots(IReadOnlyDictionary<int, IReadOnlyList<string>> partsName, IReadOnlyDictionary<int, int> motionImageIdMap)
    {
        foreach (var (category, imageId) in motionImageIdMap)
        {
            var slots = category == AllPartsCategory ? partsName.Values.SelectMany(names => names) : partsName.GetValueOrDefault(category) ?? [];
            foreach (var slot in slots) yield return (imageId, slot);
        }
    }

    public void AddAttachment(string slot, string key, Sprite sprite) => attachments.Add(new AttachmentData { sprite = sprite, slot = slot, key = key });

    /// <summary>Releases the queued images and empties the queue.</summary>
    public void ClearAttachment()
    {
        foreach (var attachment in attachments)
            if (attachment.sprite is { } sprite) PartLoader?.Unload(sprite);
        attachments.Clear();
    }

    /// <summary>The first page of the first atlas (in the data's order) that has a region named <paramref name="key"/>.</summary>
    public AtlasPage? FindMaterial(string key) =>
        skeletonGraphics?.SkeletonDataAsset?.Skeleton.Atlases.FirstOrDefault(atlas => atlas.FindRegion(key) is not null)?.Pages.FirstOrDefault();

    /// <summary>Builds the dressed skin from the queue and puts it on the skeleton.</summary>
    public void Apply(Quality quality)
    {
        try
        {
            if (skeletonGraphics is null || skeletonGraphics.SkeletonDataAsset is not { } asset)
            {
                Log.Warning($"{nameof(SpineCustomSkin)} on \"{Name}\": no skeleton to dress");
                return;
            }
            skeletonGraphics.Initialize(false);
            if (skeletonGraphics.Skeleton is not { } skeleton) return;
            var repack = BuildSkin(asset, skeleton, quality);
            if (repack is null) return;
            DestroyAtlas();
            runtimeAtlas = Texture2D.Create(repack.Image.Width, repack.Image.Height, repack.Image.Rgba, RepackName);
            runtimeMaterial = repack.Page;
            runtimeMaterial.Texture = runtimeAtlas;
            Repacker.ClearCache();
            AddressableUtil.UnloadUnusedAssets();
            skeleton.SetSkin(repack.Skin);
            skeleton.SetSlotsToSetupPose();
            skeletonGraphics.Update(0);
        }
        finally
        {
            // The images live on in the repacked texture.
            ClearAttachment();
        }
    }

    public void DestroyAtlas()
    {
        if (runtimeAtlas is not null && !runtimeAtlas.Texture.IsReleased) PresentationSystem.Of(World).Graphics.ReleaseTexture(runtimeAtlas.Texture);
        if (runtimeMaterial is not null) runtimeMaterial.Texture = null;
        runtimeAtlas = null;
        runtimeMaterial = null;
    }

    protected override void OnDestroy()
    {
        DestroyAtlas();
        Repacker.ClearCache();
        AddressableUtil.UnloadUnusedAssets();
    }

    /// <summary>The default skin with the queued images cloned in, repacked; none (logged) when it cannot be.</summary>
    private RepackResult? BuildSkin(SkeletonDataAsset asset, Platform.Skeletal.Skeleton skeleton, Quality quality)
    {
        var data = asset.GetSkeletonData();
        var custom = new Skin(CustomSkinName);
        if (data.DefaultSkin is { } defaultSkin) custom.AddSkin(defaultSkin);
        var template = data.FindSkin(templateSkin);
        if (template is null) Log.Error($"{nameof(SpineCustomSkin)} on \"{Name}\": skeleton '{asset.Name}' has no skin '{templateSkin}'; nothing is dressed");
        var propertySource = asset.Skeleton.Atlases.FirstOrDefault()?.Pages.FirstOrDefault();
        var partPixels = new Dictionary<AtlasPage, SkeletalPixels>(ReferenceEqualityComparer.Instance);
        foreach (var queued in attachments)
        {
            var slotIndex = skeleton.FindSlotIndex(queued.slot);
            if (template?.GetAttachment(slotIndex, queued.key) is not { } original || queued.sprite is not { } sprite) continue;
            if (SpriteRegion(sprite, FindMaterial(queued.key) ?? propertySource, partPixels) is not { } region) continue;
            try
            {
                custom.SetAttachment(slotIndex, queued.key, AttachmentCloner.CloneOnto(original, region, sprite.Pivot.X, sprite.Pivot.Y));
            }
            catch (ArgumentException e)
            {
                Log.Warning($"{nameof(SpineCustomSkin)}: slot '{queued.slot}' keeps its look: {e.Message}");
            }
        }
        try
        {
            return Repacker.Repack(custom, CustomSkinName, page => partPixels.TryGetValue(page, out var pixels) ? pixels : asset.GetPageImage(page),
                new RepackOptions { MaxSize = MaxAtlasSize(quality), Padding = 1, PageName = RepackName });
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Error($"{nameof(SpineCustomSkin)} on \"{Name}\": the dressed skin was not built: {e.Message}");
            return null;
        }
    }

    /// <summary>The sprite as a region of a page of its own, filtered like <paramref name="material"/>; none when its pixels are not at hand.</summary>
    private static AtlasRegion? SpriteRegion(Sprite sprite, AtlasPage? material, Dictionary<AtlasPage, SkeletalPixels> partPixels)
    {
        var texture = sprite.Texture;
        if (!AddressableUtil.TryGetPixels(texture, out var pixels))
        {
            Log.Warning($"{nameof(SpineCustomSkin)}: the pixels of '{sprite.Name}' are not at hand; its slot keeps its look");
            return null;
        }
        var page = new AtlasPage(sprite.Name, texture.Width, texture.Height, premultipliedAlpha: false)
        {
            MinFilter = material?.MinFilter ?? "Linear",
            MagFilter = material?.MagFilter ?? "Linear",
        };
        partPixels[page] = new SkeletalPixels(pixels.Width, pixels.Height, false, pixels.Rgba);
        var rect = sprite.Rect;
        // Sprite rectangles count from the bottom, atlas regions from the top.
        return new AtlasRegion(page, sprite.Name, (int)rect.X, texture.Height - (int)(rect.Y + rect.Height), (int)rect.Width, (int)rect.Height);
    }
}
