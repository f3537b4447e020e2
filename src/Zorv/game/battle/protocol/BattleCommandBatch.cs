
namespace Zorv.Game.Battle;

/// <summary>
/// A page message's "json" argument: an array of {"func_name", "arg_map"} commands, dispatched in order through
/// <see cref="BattleEventSender"/>. Failures are the page's to notice: nothing here throws or logs.
/// </summary>
public static class BattleCommandBatch
{
    public const string JsonArgument = "json";

    /// <summary>
    /// Runs the commands of a message. A command that fails in its dispatch is skipped; a malformed message or
    /// command record drops the rest of the batch.
    /// </summary>
    public static void Dispatch(IReadOnlyDictionary<string, string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!args.TryGetValue(JsonArgument, out var json) || Parse(json) is not List<object?> commands) return;
        foreach (var command in commands)
        {
            if (!TryRead(command, out var name, out var arguments)) return;
            if (name is null) continue;
            try
            {
                BattleEventSender.Call(name, arguments);
            }
            catch (Exception)
            {
                // The command's own failure (a value that does not convert, too many values): the next one runs.
            }
        }
    }

    private static object? Parse(string json)
    {
        try
        {
            return JsonTree.Parse(json);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>False for a record that ends the batch; a null name is a command that fails alone.</summary>
    private static bool TryRead(object? command, out string? name, out OrderedDictionary<string, string> arguments)
    {
        name = null;
        arguments = null!;
        if (command is not OrderedDictionary<string, object?> record) return false;
        if (!record.TryGetValue("func_name", out var nameValue) || !record.TryGetValue("arg_map", out var mapValue)) return false;
        if (nameValue is not (string or null) || mapValue is not OrderedDictionary<string, object?> map) return false;

        arguments = new OrderedDictionary<string, string>(map.Count, StringComparer.Ordinal);
        foreach (var (key, value) in map)
        {
            if (value is null) return false;
            arguments.Add(key, JsonTree.ToText(value)!);
        }
        name = (string?)nameValue;
        return true;
    }
}
