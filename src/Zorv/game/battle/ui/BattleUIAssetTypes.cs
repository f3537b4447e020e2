using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Assets.Engine;
using Platform.Assets.Loading;
using Platform.Engine.Formats;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;

namespace Zorv.Game.Battle.UI;

/// <summary>
/// The battle UI's data assets: JSON documents of the type's fields, where sprites and textures are
/// <c>{"asset": address}</c> loaded with the document and held until it unloads, and vectors are arrays of numbers.
/// </summary>
public static class BattleUIAssetTypes
{
    public const string NumberImageDataType = AssetLoaderRegistry.DataTypePrefix + nameof(UINumberImageData);
    public const string CharacterBgImageDataType = AssetLoaderRegistry.DataTypePrefix + nameof(UIBattleCharacterBgImageData);
    public const string GaugeBgImageDataType = AssetLoaderRegistry.DataTypePrefix + nameof(UIBattleCharacterGaugeBgImageData);
    public const string ElementImageDataType = AssetLoaderRegistry.DataTypePrefix + nameof(UIBattleCharacterElementImageData);
    public const string BuffImageDataType = AssetLoaderRegistry.DataTypePrefix + nameof(UIBattleCharacterBuffImageData);

    public static void Register(AssetLoaderRegistry loaders)
    {
        ArgumentNullException.ThrowIfNull(loaders);
        loaders.Register(NumberImageDataType, new JsonDocumentLoader<UINumberImageData>((json, address, assets) =>
        {
            var data = Parse<UINumberImageData>(json, address, assets);
            data.Name = address;
            return data;
        }));
        loaders.Register(CharacterBgImageDataType, new JsonDocumentLoader<UIBattleCharacterBgImageData>(Parse<UIBattleCharacterBgImageData>));
        loaders.Register(GaugeBgImageDataType, new JsonDocumentLoader<UIBattleCharacterGaugeBgImageData>(Parse<UIBattleCharacterGaugeBgImageData>));
        loaders.Register(ElementImageDataType, new JsonDocumentLoader<UIBattleCharacterElementImageData>(Parse<UIBattleCharacterElementImageData>));
        loaders.Register(BuffImageDataType, new JsonDocumentLoader<UIBattleCharacterBuffImageData>(Parse<UIBattleCharacterBuffImageData>));
    }

    /// <exception cref="ContentFormatException">The document is not of the type's fields, or an asset it names does not load.</exception>
    public static T Parse<T>(string json, string address, IAssetResolver assets) where T : class, new()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            Converters = { new AssetConverter<Sprite>(assets), new AssetConverter<Texture2D>(assets), new Vector2Converter(), new Vector3Converter() },
        };
        try
        {
            return JsonSerializer.Deserialize<T>(json, options) ?? throw new ContentFormatException($"asset \"{address}\" is null, not a {typeof(T).Name}");
        }
        catch (JsonException e)
        {
            throw new ContentFormatException($"asset \"{address}\" ({typeof(T).Name}): {e.Message}", e);
        }
    }

    private sealed class AssetConverter<T>(IAssetResolver assets) : JsonConverter<T> where T : class
    {
        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            string? address = null;
            if (reader.TokenType == JsonTokenType.StartObject && reader.Read() && reader.TokenType == JsonTokenType.PropertyName && reader.ValueTextEquals("asset")
                && reader.Read() && reader.TokenType == JsonTokenType.String)
            {
                address = reader.GetString();
                reader.Read();
            }
            if (address is null || reader.TokenType != JsonTokenType.EndObject) throw new JsonException($"a {typeof(T).Name} is {{\"asset\": address}} or null");
            return assets.Resolve(address, typeof(T)) as T ?? throw new JsonException($"{typeof(T).Name} \"{address}\" did not load");
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => throw new NotSupportedException();
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = JsonSerializer.Deserialize<float[]>(ref reader);
            return v is { Length: 2 } ? new Vector2(v[0], v[1]) : throw new JsonException("a 2D vector is an array of 2 numbers");
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) => throw new NotSupportedException();
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = JsonSerializer.Deserialize<float[]>(ref reader);
            return v is { Length: 3 } ? new Vector3(v[0], v[1], v[2]) : throw new JsonException("a 3D vector is an array of 3 numbers");
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) => throw new NotSupportedException();
    }
}
