using System.Runtime.CompilerServices;
using Platform.Assets.Loading;
using Platform.Engine.Rendering;

namespace Platform.Assets.Engine;

/// <summary>
/// Sprites of PNG entries and of sheet documents. "image.png" is the whole image: with the sheet document
/// "image.png.sheet" beside it, that document's whole-image sprite (pivot, border, pixels per unit), else pivot in
/// the centre at <paramref name="pixelsPerUnit"/>. "image.png[name]" and "sheet[name]" are the sheet's named sprites.
/// The texture is the asset system's own load of the PNG, so every sprite of a file and a texture load of it share one
/// texture; each sprite holds its texture (or sheet) until it unloads.
/// </summary>
public sealed class SpriteAssetLoader(float pixelsPerUnit = 100f) : IAssetLoader<Sprite>
{
    /// <summary>The ending that names the sheet document of a PNG: "image.png" has its sheet at "image.png.sheet".</summary>
    public const string SheetSuffix = ".sheet";

    private readonly ConditionalWeakTable<Sprite, AssetDependencies> dependencies = new();

    public bool LoadsSubAssets => true;

    /// <exception cref="KeyNotFoundException">A named sprite that the sheet does not have, or a name on a PNG without a sheet.</exception>
    public Sprite Load(AssetLoadContext context)
    {
        var held = new AssetDependencies(context.Assets);
        try
        {
            var sprite = Make(context, held);
            dependencies.Add(sprite, held);
            return sprite;
        }
        catch
        {
            held.Release();
            throw;
        }
    }

    public void Unload(Sprite asset)
    {
        if (!dependencies.TryGetValue(asset, out var held)) return;
        held.Release();
        dependencies.Remove(asset);
    }

    private Sprite Make(AssetLoadContext context, AssetDependencies held)
    {
        var sheetAddress = context.AssetType == EngineAssets.SpriteSheetType ? context.Address : context.Address + SheetSuffix;
        var hasSheet = sheetAddress == context.Address
            || (context.Assets.TryGetAssetType(sheetAddress, out var type) && type == EngineAssets.SpriteSheetType);
        if (!hasSheet)
        {
            if (context.SubName is { } missing)
                throw new KeyNotFoundException($"sprite '{context.Address}[{missing}]': the image has no sheet document '{sheetAddress}'");
            var texture = (Texture2D)held.Resolve(context.Address, typeof(Texture2D))!;
            return Sprite.Create(texture, pixelsPerUnit);
        }
        var sheet = (SpriteSheet)held.Resolve(sheetAddress, typeof(SpriteSheet))!;
        Sprite source;
        if (context.SubName is not { } name) source = sheet.Whole;
        else if (!sheet.TryGetSprite(name, out source!)) throw new KeyNotFoundException($"sprite sheet '{sheetAddress}' has no sprite '{name}'");
        // A sprite of its own per load, so the address it was loaded by is the one written back into templates.
        return new Sprite(source.Texture, source.Rect, source.Pivot, source.PixelsPerUnit, source.Border, source.Name);
    }
}
