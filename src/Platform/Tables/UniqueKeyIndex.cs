using System.Runtime.InteropServices;

namespace Platform.Tables;

/// <summary>
/// Exact-key lookup beside the sorted keys: an open-addressing hash of key to row index, at most half full, whose
/// slots hold the key itself so that a lookup costs about one cache miss where a binary search costs one per level.
/// For a key held by several rows it gives the row that the binary search over the sorted keys meets.
/// </summary>
internal sealed class UniqueKeyIndex
{
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct Slot
    {
        public long Key;

        // The row index plus one; 0 marks an empty slot.
        public int Row;
    }

    private readonly Slot[] _slots;
    private readonly int _shift;

    public UniqueKeyIndex(ReadOnlySpan<long> sortedKeys)
    {
        var bits = Math.Max(1, 64 - (int)ulong.LeadingZeroCount((ulong)Math.Max(1, sortedKeys.Length) * 2 - 1));
        _slots = new Slot[1 << bits];
        _shift = 64 - bits;
        var mask = _slots.Length - 1;
        var repeated = false;
        for (var row = 0; row < sortedKeys.Length; row++)
        {
            var key = sortedKeys[row];
            var slot = Home(key);
            while (_slots[slot].Row != 0 && _slots[slot].Key != key) slot = (slot + 1) & mask;
            if (_slots[slot].Row != 0)
            {
                repeated = true;
                continue;
            }
            _slots[slot] = new Slot { Key = key, Row = row + 1 };
        }
        if (!repeated) return;
        for (var slot = 0; slot < _slots.Length; slot++)
            if (_slots[slot].Row != 0) _slots[slot].Row = SortedSearch.IndexOf(sortedKeys, _slots[slot].Key) + 1;
    }

    /// <summary>The row index of <paramref name="key"/>, or -1.</summary>
    public int IndexOf(long key)
    {
        var slots = _slots;
        var mask = slots.Length - 1;
        var slot = Home(key);
        while (true)
        {
            ref readonly var entry = ref slots[slot];
            if (entry.Row == 0) return -1;
            if (entry.Key == key) return entry.Row - 1;
            slot = (slot + 1) & mask;
        }
    }

    // Fibonacci hashing: spreads sequential ids as well as name hashes over the slots.
    private int Home(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> _shift);
}
