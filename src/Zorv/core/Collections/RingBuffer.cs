/*
 * Tracks a sequence by two wrapping positions: elements run from _top up to, not including,
 * _bottom. The indexer maps a logical index to a slot, and shifting, growth and enumeration go
 * through it. Insertions call GrowIfFull before they move an end, which keeps one slot free, so
 * equal ends mean empty and not full.
 */
using System.Collections;

namespace Zorv.Core.Collections;

/// <summary>
/// Growable double-ended sequence with indexed insertion and erasure, kept in a circular array whose
/// length is a power of two. One slot always stays free. Arguments are not checked: indexes are the caller's job.
/// </summary>
public sealed class RingBuffer<T> : IEnumerable<T>
{
    private T[] _data;
    private int _top;
    private int _bottom;
    private int _mask;

    public RingBuffer() : this(256)
    {
    }

    public RingBuffer(int capacity)
    {
        _data = new T[Pow2((uint)capacity)];
        _mask = _data.Length - 1;
    }

    /// <summary>The smallest power of two that is at least <paramref name="n"/> (n of 1 or more).</summary>
    public static int Pow2(uint n)
    {
        var p = 1u;
        while (p < n) p <<= 1;
        return (int)p;
    }

    public int Count
    {
        get
        {
            var count = _bottom - _top;
            // Negative once _bottom has wrapped: with 8 slots, _top 6 and _bottom 1, -5 + 8 gives
            // 3.
            return count < 0 ? count + _data.Length : count;
        }
    }

    /// <summary>Length of the backing array.</summary>
    internal int ArrayLength => _data.Length;

    public T this[int i]
    {
        get => _data[(_top + i) & _mask];
        set => _data[(_top + i) & _mask] = value;
    }

    public void Insert(int i, T elem)
    {
        GrowIfFull();
        var n = Count;
        if (i < n / 2)
        {
            // Shifts the shorter front part back one slot, index -1 being masked to the free slot
            // before _top. _top moves only afterwards, since the indexer counts from it.
            for (var j = 0; j < i; j++) this[j - 1] = this[j];
            _top = (_top - 1) & _mask;
            this[i] = elem;
        }
        else
        {
            // Runs from the end down, so no element is overwritten before it is copied.
            for (var k = n; k > i; k--) this[k] = this[k - 1];
            this[i] = elem;
            _bottom = (_bottom + 1) & _mask;
        }
    }

    public void InsertFirst(T elem)
    {
        GrowIfFull();
        _top = (_top - 1) & _mask;
        _data[_top] = elem;
    }

    public void InsertLast(T elem)
    {
        GrowIfFull();
        _data[_bottom] = elem;
        _bottom = (_bottom + 1) & _mask;
    }

    public void Erase(int i)
    {
        var n = Count;
        for (var j = i; j < n - 1; j++) this[j] = this[j + 1];
        _bottom = (_bottom - 1) & _mask;
    }

    /// <summary>
    /// Needs a non-empty buffer; otherwise Count becomes ArrayLength - 1.
    /// </summary>
    public void EraseFirst() => _top = (_top + 1) & _mask;

    public void EraseLast() => _bottom = (_bottom - 1) & _mask;

    private void GrowIfFull()
    {
        var count = Count;
        if (count < _data.Length - 1) return;
        var grown = new T[_data.Length * 2];
        // Unwraps into logical order while the indexer still sees the old array, _top and _mask.
        for (var i = 0; i < count; i++) grown[i] = this[i];
        _data = grown;
        _top = 0;
        _bottom = count;
        _mask = grown.Length - 1;
    }

    public IEnumerator<T> GetEnumerator() => new Enumerator(this);

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private sealed class Enumerator(RingBuffer<T> buffer) : IEnumerator<T>
    {
        private int _index = -1;

        public T Current => buffer[_index];

        object? IEnumerator.Current => Current;

        /// <summary>
        /// Count is read at each step, so elements appended meanwhile are visited too.
        /// </summary>
        public bool MoveNext() => ++_index < buffer.Count;

        public void Reset() => throw new NotSupportedException("A ring buffer enumerator cannot be reset.");

        public void Dispose()
        {
        }
    }
}
