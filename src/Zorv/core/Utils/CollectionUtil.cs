using System.Collections;

namespace Zorv.Core.Utils;

/// <summary>Collections made with room for a known number of elements.</summary>
public static class CollectionUtil
{
    public static List<T> CreateCapacityList<T>(int capacity) => new(capacity);

    public static void AddCapacityList<T>(List<T> list, T item, int capacity) => list.Add(item);

    public static Dictionary<TKey, TValue> CreateCapacityMap<TKey, TValue>(int capacity) where TKey : notnull => new(capacity);

    /// <summary>Adds the entry; a key already present is an error and leaves the map unchanged.</summary>
    public static void AddCapacityMap<TKey, TValue>(Dictionary<TKey, TValue> map, TKey key, TValue item, int capacity) where TKey : notnull
        => map.Add(key, item);

    public static Hashtable CreateCapacityHashMap(int capacity) => new(capacity);

    public static void AddCapacityHashMap(Hashtable table, int key, object item, int capacity) => table.Add(key, item);
}
