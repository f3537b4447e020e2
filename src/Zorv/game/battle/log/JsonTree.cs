using System.Globalization;
using System.Text.Json;

namespace Zorv.Game.Battle;

/// <summary>
/// Reads JSON text into plain values: an object becomes an ordered map in document order, an array a list,
/// an integer a long, any other number a double, and true, false and null themselves.
/// </summary>
public static class JsonTree
{
    /// <summary>The value of the text; malformed JSON throws <see cref="JsonException"/>.</summary>
    public static object? Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        using var document = JsonDocument.Parse(json);
        try
        {
            return Read(document.RootElement);
        }
        catch (InvalidOperationException e)
        {
            // A string escape that is no text, such as a lone surrogate.
            throw new JsonException(e.Message, e);
        }
    }

    /// <summary>The text form a value takes as a command argument: numbers and booleans as .NET writes them, invariantly.</summary>
    public static string? ToText(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture);

    private static object? Read(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var map = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
                // A repeated member keeps its first place and takes the last value, as the page's own JSON.parse does.
                foreach (var member in element.EnumerateObject()) map[member.Name] = Read(member.Value);
                return map;
            case JsonValueKind.Array:
                var list = new List<object?>(element.GetArrayLength());
                foreach (var item in element.EnumerateArray()) list.Add(Read(item));
                return list;
            case JsonValueKind.String:
                return element.GetString();
            case JsonValueKind.Number:
                if (element.TryGetInt64(out var integer)) return integer;
                return element.TryGetDouble(out var number) && double.IsFinite(number)
                    ? number
                    : throw new JsonException($"the number {element.GetRawText()} is out of range");
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                return null;
        }
    }
}
