/*
 * Registers, for each battle UI image table, a loader that turns a JSON data document into a typed
 * object through DataDocumentFormat.Parse. Each loader is keyed by a data type name built from the
 * shared registry prefix and the table's class name. Register has to run on a registry before that
 * registry can resolve these names.
 */
using Platform.Assets.Engine;
using Platform.Assets.Loading;
using Platform.Engine.Templates;

namespace Zorv.Game.Battle.UI;

/// <summary>The battle UI's data assets: data documents (<see cref="DataDocumentFormat"/>) of the image tables.</summary>
public static class BattleUIAssetTypes
{
    /// <summary>
    /// Because nameof supplies the suffix, renaming the class changes this key too, and documents
    /// that still carry the old name no longer match it.
    /// </summary>
    public const string NumberImageDataType = AssetLoaderRegistry.DataTypePrefix + nameof(UINumberImageData);
    public const string CharacterBgImageDataType = AssetLoaderRegistry.DataTypePrefix + nameof(UIBattleCharacterBgImageData);
    public const string GaugeBgImageDataType = AssetLoaderRegistry.DataTypePrefix + nameof(UIBattleCharacterGaugeBgImageData);
    public const string ElementImageDataType = AssetLoaderRegistry.DataTypePrefix + nameof(UIBattleCharacterElementImageData);
    public const string BuffImageDataType = AssetLoaderRegistry.DataTypePrefix + nameof(UIBattleCharacterBuffImageData);

    public static void Register(AssetLoaderRegistry loaders)
    {
        ArgumentNullException.ThrowIfNull(loaders);
        // Wrapped in a lambda so the parsed table also takes its address as Name; the
        // registrations below pass the parser directly.
        loaders.Register(NumberImageDataType, new JsonDocumentLoader<UINumberImageData>((json, address, assets) =>
        {
            var data = DataDocumentFormat.Parse<UINumberImageData>(json, address, assets);
            data.Name = address;
            return data;
        }));
        loaders.Register(CharacterBgImageDataType, new JsonDocumentLoader<UIBattleCharacterBgImageData>(DataDocumentFormat.Parse<UIBattleCharacterBgImageData>));
        loaders.Register(GaugeBgImageDataType, new JsonDocumentLoader<UIBattleCharacterGaugeBgImageData>(DataDocumentFormat.Parse<UIBattleCharacterGaugeBgImageData>));
        loaders.Register(ElementImageDataType, new JsonDocumentLoader<UIBattleCharacterElementImageData>(DataDocumentFormat.Parse<UIBattleCharacterElementImageData>));
        loaders.Register(BuffImageDataType, new JsonDocumentLoader<UIBattleCharacterBuffImageData>(DataDocumentFormat.Parse<UIBattleCharacterBuffImageData>));
    }
}
