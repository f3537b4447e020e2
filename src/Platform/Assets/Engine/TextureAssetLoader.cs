using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Platform.Assets.Loading;
using Platform.Engine.Graphics;
using Platform.Engine.Rendering;

namespace Platform.Assets.Engine;

/// <summary>
/// PNG images as backend textures. The decoded pixels stay reachable through <see cref="TryGetPixels"/> for
/// code that works on the CPU side (skin repacking, hit masks); unloading releases the backend texture.
/// </summary>
public sealed class TextureAssetLoader(IGraphicsBackend graphics, TextureFilter filter = TextureFilter.Bilinear) : IAssetLoader<Texture2D>
{
    private readonly ConditionalWeakTable<Texture2D, PixelImage> pixels = new();

    /// <exception cref="InvalidDataException">The bytes are not a PNG image.</exception>
    public Texture2D Load(AssetLoadContext context)
    {
        PixelImage image;
        try
        {
            image = PixelImage.Decode(context.Bytes);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException($"asset '{context.Address}' is not a readable image: {e.Message}", e);
        }
        var texture = new Texture2D(graphics.CreateTexture(image.Width, image.Height, image.Rgba, filter), context.Address);
        pixels.AddOrUpdate(texture, image);
        return texture;
    }

    public void Unload(Texture2D asset)
    {
        pixels.Remove(asset);
        if (!asset.Texture.IsReleased) graphics.ReleaseTexture(asset.Texture);
    }

    /// <summary>The decoded pixels (top row first) of a texture this loader made and has not unloaded.</summary>
    public bool TryGetPixels(Texture2D texture, [NotNullWhen(true)] out PixelImage? image) => pixels.TryGetValue(texture, out image);
}
