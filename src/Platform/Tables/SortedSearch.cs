namespace Platform.Tables;

/// <summary>Binary searches over keys sorted ascending as signed 64-bit integers.</summary>
internal static class SortedSearch
{
    /// <summary>The index of a row with <paramref name="key"/>, or -1.</summary>
    public static int IndexOf(ReadOnlySpan<long> keys, long key)
    {
        int lo = 0, hi = keys.Length - 1;
        while (lo <= hi)
        {
            var mid = lo + ((hi - lo) >> 1);
            var found = keys[mid];
            if (found == key) return mid;
            if (found < key) lo = mid + 1;
            else hi = mid - 1;
        }
        return -1;
    }

    /// <summary>The index of a row with <paramref name="key"/>, else of the nearest row on the chosen side: -1 or Length when there is none.</summary>
    public static int ClosestIndex(ReadOnlySpan<long> keys, long key, bool selectLower)
    {
        int lo = -1, hi = keys.Length;
        while (hi - lo > 1)
        {
            var mid = lo + ((hi - lo) >> 1);
            var found = keys[mid];
            if (found == key) return mid;
            if (found > key) hi = mid;
            else lo = mid;
        }
        return selectLower ? lo : hi;
    }
}
