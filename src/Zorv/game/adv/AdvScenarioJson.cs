using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Zorv.Game.Adv;

/// <summary>The scenario document as the battle page sends it.</summary>
public static class AdvScenarioJson
{
    public const string UserNamePlaceholder = "%USERNAME%";

    /// <summary>
    /// The document with "%USERNAME%" replaced by <paramref name="userName"/> inside its string values, so that a name
    /// with quotes or backslashes stays a value and cannot change the document's shape. Member names, numbers and the
    /// order of everything are kept. Text that is not JSON throws <see cref="FormatException"/>.
    /// </summary>
    public static string ReplaceUserName(string json, string userName)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(userName);
        var output = new ArrayBufferWriter<byte>(json.Length + 16);
        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json));
            using var writer = new Utf8JsonWriter(output, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject: writer.WriteStartObject(); break;
                    case JsonTokenType.EndObject: writer.WriteEndObject(); break;
                    case JsonTokenType.StartArray: writer.WriteStartArray(); break;
                    case JsonTokenType.EndArray: writer.WriteEndArray(); break;
                    case JsonTokenType.PropertyName: writer.WritePropertyName(reader.GetString()!); break;
                    case JsonTokenType.String: writer.WriteStringValue(reader.GetString()!.Replace(UserNamePlaceholder, userName, StringComparison.Ordinal)); break;
                    case JsonTokenType.Number: writer.WriteRawValue(reader.ValueSpan, skipInputValidation: true); break;
                    case JsonTokenType.True: writer.WriteBooleanValue(true); break;
                    case JsonTokenType.False: writer.WriteBooleanValue(false); break;
                    case JsonTokenType.Null: writer.WriteNullValue(); break;
                }
            }
            writer.Flush();
        }
        catch (JsonException e)
        {
            throw new FormatException($"the scenario is not JSON: {e.Message}", e);
        }
        return Encoding.UTF8.GetString(output.WrittenSpan);
    }
}
