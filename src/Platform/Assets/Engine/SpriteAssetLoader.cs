using Platform.Assets.Loading;
using Platform.Engine.Rendering;

namespace Platform.Assets.Engine;

/// <summary>
/// PNG images as sprites covering the whole image, pivot in the centre. The texture comes from
/// <paramref name="textures"/>, so its pixels are found there; unloading the sprite releases its texture.
/// </summary>
public sealed class SpriteAssetLoader(TextureAssetLoader textures, float pixelsPerUnit = 100f) : IAssetLoader<Sprite>
{
    public Sprite Load(AssetLoadContext context) => Sprite.Create(textures.Load(context), pixelsPerUnit);

    public void Unload(Sprite asset) => textures.Unload(asset.Texture);
}
