using System.Reflection;

namespace Zorv.Game.Battle;

/// <summary>
/// Reads the battle data the page sends as JSON texts into typed records whose values are read by key when
/// asked. Text of the wrong shape throws; a single value of the wrong type is logged and read as a default.
/// </summary>
public static partial class BattleLogLoader
{
    public enum ActionType
    {
        CharaAction = 1,
        TurnStart = 2,
    }

    /// <summary>A JSON array of character objects, one record each, in order.</summary>
    public static List<CharacterLogData> LoadCharacterList(string json) =>
        CreateLogData<CharacterLogData>(JsonTree.Parse(json) as IReadOnlyList<object?>
            ?? throw new FormatException("a character list must be a JSON array"));

    public static QuestLogData LoadQuestData(string json) => new(ParseObject(json, "a quest setting"));

    public static ConfigLogData LoadConfigData(string json) => new(ParseObject(json, "a battle configuration"));

    /// <summary>One T per element; every element must be an object, and T needs a constructor taking it.</summary>
    public static List<T> CreateLogData<T>(IReadOnlyList<object?> list) where T : LogData
    {
        ArgumentNullException.ThrowIfNull(list);
        var records = new List<T>(list.Count);
        foreach (var element in list)
        {
            if (element is not IReadOnlyDictionary<string, object?> map)
                throw new FormatException($"every element of a {typeof(T).Name} list must be a JSON object");
            try
            {
                records.Add((T)Activator.CreateInstance(typeof(T), map)!);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                throw e.InnerException;
            }
        }
        return records;
    }

    /// <summary>Every member of a JSON object, key and value converted; empty when the value is not an object.</summary>
    public static Dictionary<K, V> CreateDic<K, V>(object? value) where K : notnull
    {
        var result = new Dictionary<K, V>();
        if (value is not IReadOnlyDictionary<string, object?> map) return result;
        foreach (var (key, item) in map) result.Add(BattleUtility.Convert<K>(key), BattleUtility.Convert<V>(item));
        return result;
    }

    /// <summary>Every element converted to T.</summary>
    public static List<T> CreateArray<T>(IReadOnlyList<object?> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var result = new List<T>(list.Count);
        foreach (var element in list) result.Add(BattleUtility.Convert<T>(element));
        return result;
    }

    private static IReadOnlyDictionary<string, object?> ParseObject(string json, string what) =>
        JsonTree.Parse(json) as IReadOnlyDictionary<string, object?> ?? throw new FormatException($"{what} must be a JSON object");
}
