namespace Zorv.Core.Utils;

public static class DictionaryExtensions
{
    /// <summary>Removes every entry the predicate selects; the predicate never sees a map that is being changed.</summary>
    public static void RemoveAll<TKey, TValue>(this Dictionary<TKey, TValue> map, Func<KeyValuePair<TKey, TValue>, bool> predicate)
        where TKey : notnull
    {
        var keys = new List<TKey>();
        foreach (var entry in map)
        {
            if (predicate(entry)) keys.Add(entry.Key);
        }
        foreach (var key in keys) map.Remove(key);
    }
}
