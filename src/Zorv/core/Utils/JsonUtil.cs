using System.Text.Json;
using Zorv.Core.Storage;

namespace Zorv.Core.Utils;

/// <summary>
/// JSON object mapping of records: public fields and properties by their exact names; members without a
/// field are ignored and fields without a member keep their defaults.
/// </summary>
public static class JsonUtil<T>
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
    };

    public static bool ReadFromFile(out T dest, string path)
    {
        FileUtils.ReadString(out var text, path);
        return ReadFromString(out dest, text);
    }

    /// <summary>Maps the text into a new T; malformed JSON or a JSON null is an error.</summary>
    public static bool ReadFromString(out T dest, string jsonString)
    {
        dest = JsonSerializer.Deserialize<T>(jsonString, Options)
            ?? throw new JsonException($"The JSON text holds no {typeof(T).Name}.");
        return true;
    }

    public static string ToJsonString(T src) => JsonSerializer.Serialize(src, Options);

    public static bool WriteToFile(T src, string path) => FileUtils.WriteString(ToJsonString(src), path);
}
