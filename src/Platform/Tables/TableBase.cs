namespace Platform.Tables;

/// <summary>
/// Read-only rows sorted ascending by a signed 64-bit key, searched by binary search.
/// The rows are taken as sorted: nothing here sorts or checks them.
/// </summary>
public abstract class TableBase<T> where T : class
{
    private readonly T[] _data;

    // The keys beside the rows: searching them touches no row and calls no selector. Built, like the index of
    // exact lookups, at the first search: many tables are only walked or never read, and a load does neither.
    // Tables are read-only, so racing first searches may each build them, and any copy serves.
    private long[]? _keys;
    private UniqueKeyIndex? _index;

    protected TableBase(T[] sortedData, Func<T, long> primaryKeySelector)
    {
        _data = sortedData ?? throw new ArgumentNullException(nameof(sortedData));
        PrimaryKeySelector = primaryKeySelector;
    }

    public Func<T, long> PrimaryKeySelector { get; }

    public int Count => _data.Length;

    public RangeView<T> All => _data.Length == 0 ? RangeView<T>.Empty : new RangeView<T>(_data, 0, _data.Length - 1, true);

    public RangeView<T> AllReverse => _data.Length == 0 ? RangeView<T>.Empty : new RangeView<T>(_data, 0, _data.Length - 1, false);

    /// <summary>The sorted rows themselves, for builders that derive new tables.</summary>
    public T[] GetRawDataUnsafe() => _data;

    /// <summary>The row with <paramref name="key"/>; a missing key raises <see cref="KeyNotFoundException"/>.</summary>
    protected T FindUniqueCore(long key)
    {
        var index = Index.IndexOf(key);
        if (index < 0) throw new KeyNotFoundException("DataType: " + DataTypeNameAttribute.Of<T>() + ", Key: " + key.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return _data[index];
    }

    protected bool TryFindUniqueCore(long key, out T? result)
    {
        var index = Index.IndexOf(key);
        result = index < 0 ? null : _data[index];
        return index >= 0;
    }

    private long[] Keys => _keys ??= Array.ConvertAll(_data, x => PrimaryKeySelector(x));

    private UniqueKeyIndex Index => _index ??= new UniqueKeyIndex(Keys);

    /// <summary>The row with <paramref name="key"/>, else its nearest neighbour on the chosen side, else null.</summary>
    protected T? FindClosestCore(long key, bool selectLower)
    {
        var index = SortedSearch.ClosestIndex(Keys, key, selectLower);
        return index < 0 || index >= _data.Length ? null : _data[index];
    }

    /// <summary>The rows with <paramref name="min"/> &lt;= key &lt;= <paramref name="max"/>.</summary>
    protected RangeView<T> FindRangeCore(long min, long max, bool ascendant)
    {
        if (_data.Length == 0) return RangeView<T>.Empty;
        var first = SortedSearch.ClosestIndex(Keys, min, selectLower: false);
        var last = SortedSearch.ClosestIndex(Keys, max, selectLower: true);
        return first > last || first >= _data.Length || last < 0 ? RangeView<T>.Empty : new RangeView<T>(_data, first, last, ascendant);
    }

    /// <summary>Adds one failure per row whose key an earlier row already has.</summary>
    protected void ValidateUniqueCore(ValidationResult result, string keyPropertyName)
    {
        var seen = new HashSet<long>();
        foreach (var row in _data)
        {
            var key = PrimaryKeySelector(row);
            if (!seen.Add(key))
                result.AddFail(typeof(T), "Unique failed: " + keyPropertyName + ", value = " + key.ToString(System.Globalization.CultureInfo.InvariantCulture), row);
        }
    }
}
