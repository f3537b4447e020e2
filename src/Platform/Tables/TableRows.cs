namespace Platform.Tables;

/// <summary>New sorted row arrays derived from old ones, for builders that make changed copies of a database.</summary>
public static class TableRows
{
    /// <summary>The rows sorted ascending by key; rows with equal keys keep their order.</summary>
    public static T[] SortByKey<T>(IEnumerable<T> rows, Func<T, long> keySelector) => rows.OrderBy(keySelector).ToArray();

    /// <summary>The rows without one row per given key; keys that no row has are ignored.</summary>
    public static T[] RemoveKeys<T>(T[] sortedRows, Func<T, long> keySelector, IEnumerable<long> keys)
    {
        var sortedKeys = Array.ConvertAll(sortedRows, x => keySelector(x));
        var removed = new HashSet<int>();
        foreach (var key in keys)
        {
            var index = SortedSearch.IndexOf(sortedKeys, key);
            if (index >= 0) removed.Add(index);
        }
        return SortByKey(sortedRows.Where((_, i) => !removed.Contains(i)), keySelector);
    }

    /// <summary>The rows with each given record replacing the row of its key, or added when no row has that key.</summary>
    public static T[] AddOrReplace<T>(T[] sortedRows, Func<T, long> keySelector, IEnumerable<T> addOrReplace)
    {
        var sortedKeys = Array.ConvertAll(sortedRows, x => keySelector(x));
        var result = new List<T>();
        var replacements = new Dictionary<int, T>();
        foreach (var record in addOrReplace)
        {
            var index = SortedSearch.IndexOf(sortedKeys, keySelector(record));
            if (index < 0) result.Add(record);
            else replacements[index] = record;
        }
        for (var i = 0; i < sortedRows.Length; i++)
            result.Add(replacements.TryGetValue(i, out var replacement) ? replacement : sortedRows[i]);
        return SortByKey(result, keySelector);
    }
}
