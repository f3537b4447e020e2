using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Engine.Formats;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;

namespace Platform.Assets.Engine;

/// <summary>
/// Data documents that name other assets: JSON of a type's fields, where sprites and textures are
/// <c>{"asset": address}</c> (loaded with the document, see <see cref="JsonDocumentLoader{T}"/>) and vectors are
/// arrays of numbers. Unknown members are errors, missing ones keep the type's defaults.
/// </summary>
public static class DataDocumentFormat
{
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

        // Documents are authored by hand or by the content builder's own steps; nothing writes them back.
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
