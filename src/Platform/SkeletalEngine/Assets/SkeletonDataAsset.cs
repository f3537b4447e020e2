using Platform.Engine.Graphics;
using Platform.Engine.Rendering;
using Platform.Skeletal;
using SkeletalPixels = Platform.Skeletal.PixelImage;

namespace Platform.SkeletalEngine;

/// <summary>
/// A skeleton as the engine loads it: the skeleton file with its atlases and import scale, and the pixels of every
/// atlas page. Page textures are made on first draw through the drawing world's graphics backend and kept in
/// <see cref="AtlasPage.Texture"/> as <see cref="Texture2D"/>; they hold premultiplied colours, as every skeleton
/// draw of this layer does.
/// </summary>
public sealed class SkeletonDataAsset
{
    private readonly Dictionary<AtlasPage, SkeletalPixels> pageImages = new(ReferenceEqualityComparer.Instance);
    private readonly List<(IGraphicsBackend Graphics, AtlasPage Page, Texture2D Texture)> madeTextures = [];

    /// <param name="skeleton">The skeleton file and its atlases.</param>
    /// <param name="pageImages">The pixels of each atlas page, by page name.</param>
    /// <exception cref="InvalidDataException">A page has no image, or its image is not the size the atlas gives.</exception>
    public SkeletonDataAsset(SkeletonAsset skeleton, IReadOnlyDictionary<string, SkeletalPixels> pageImages)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        ArgumentNullException.ThrowIfNull(pageImages);
        Skeleton = skeleton;
        foreach (var atlas in skeleton.Atlases)
        {
            foreach (var page in atlas.Pages)
            {
                if (!pageImages.TryGetValue(page.Name, out var image))
                    throw new InvalidDataException($"{skeleton.Name}: atlas '{atlas.Name}': no image for page '{page.Name}'");
                if (page.Width > 0 && page.Height > 0 && (image.Width != page.Width || image.Height != page.Height))
                    throw new InvalidDataException(
                        $"{skeleton.Name}: atlas '{atlas.Name}': page '{page.Name}' is {page.Width}x{page.Height} but its image is {image.Width}x{image.Height}");
                this.pageImages[page] = image;
            }
        }
    }

    /// <summary>The address or file name the asset came from.</summary>
    public string Name => Skeleton.Name;

    /// <summary>The skeleton file with its atlases, import scale and default mix.</summary>
    public SkeletonAsset Skeleton { get; }

    /// <summary>The import scale applied to every length.</summary>
    public float Scale => Skeleton.Scale;

    /// <summary>The skeleton data, read on first use.</summary>
    /// <exception cref="SkeletalDataException">The skeleton file is malformed.</exception>
    public SkeletonData GetSkeletonData() => Skeleton.GetSkeletonData();

    public AnimationStateData GetAnimationStateData() => Skeleton.GetAnimationStateData();

    /// <summary>The pixels of one of this asset's atlas pages, as repacking a skin reads them.</summary>
    /// <exception cref="ArgumentException">The page is not one of this asset's.</exception>
    public SkeletalPixels GetPageImage(AtlasPage page) =>
        pageImages.TryGetValue(page, out var image) ? image : throw new ArgumentException($"page '{page.Name}' is not a page of {Name}", nameof(page));

    /// <summary>Gives every page that has no texture yet one made through <paramref name="graphics"/>.</summary>
    public void EnsureTextures(IGraphicsBackend graphics)
    {
        ArgumentNullException.ThrowIfNull(graphics);
        foreach (var (page, image) in pageImages)
        {
            if (page.Texture is Texture2D { Texture.IsReleased: false }) continue;
            var rgba = image.PremultipliedAlpha ? image.Rgba : Premultiplied(image.Rgba);
            var filter = page.MinFilter.StartsWith("Nearest", StringComparison.OrdinalIgnoreCase) ? TextureFilter.Point : TextureFilter.Bilinear;
            var texture = new Texture2D(graphics.CreateTexture(image.Width, image.Height, rgba, filter), page.Name);
            page.Texture = texture;
            madeTextures.Add((graphics, page, texture));
        }
    }

    /// <summary>Releases the page textures this asset made; the next draw makes them again.</summary>
    public void ReleaseTextures()
    {
        foreach (var (graphics, page, texture) in madeTextures)
        {
            if (!texture.Texture.IsReleased) graphics.ReleaseTexture(texture.Texture);
            if (ReferenceEquals(page.Texture, texture)) page.Texture = null;
        }
        madeTextures.Clear();
    }

    public override string ToString() => $"SkeletonDataAsset '{Name}'";

    private static byte[] Premultiplied(byte[] straight)
    {
        var rgba = new byte[straight.Length];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = straight[i + 3];
            rgba[i] = (byte)((straight[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((straight[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((straight[i + 2] * a + 127) / 255);
            rgba[i + 3] = a;
        }
        return rgba;
    }
}
