/*
 * Maps list positions onto a stretch of an array it shares with its maker, so a replaced array
 * element shows through the view. Count and the indexer hold the bounds and the direction; First,
 * Last and the enumerator go through them. TableBase returns such views from its range searches,
 * with Empty when no key matches.
 */
using System.Collections;

namespace Platform.Tables;

/// <summary>A window onto a table's sorted rows, ascending or descending; copies nothing.</summary>
public readonly struct RangeView<T> : IReadOnlyList<T>
{
    private readonly T[]? _rows;
    private readonly int _left;
    private readonly int _right;
    private readonly bool _ascendant;

    /// <summary>Rows <paramref name="left"/> to <paramref name="right"/> inclusive; empty when left &gt; right.</summary>
    public RangeView(T[] rows, int left, int right, bool ascendant)
    {
        _rows = rows;
        _left = left;
        _right = right;
        _ascendant = ascendant;
        // An empty range skips the check, so left 0 with right -1 is accepted even for an array
        // without rows.
        if (left <= right && (left < 0 || right >= rows.Length))
            throw new ArgumentOutOfRangeException(nameof(left), "The range lies outside the rows.");
    }

    public static RangeView<T> Empty => default;

    /// <summary>
    /// The null test covers the default value, whose bounds 0 and 0 would otherwise count one row.
    /// </summary>
    public int Count => _rows is null || _left > _right ? 0 : _right - _left + 1;

    public T this[int index]
    {
        get
        {
            // As unsigned, a negative index becomes huge, so one comparison rejects both sides.
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            // With left 2 and right 5, index 1 gives row 3 ascending and row 4 descending.
            return _rows![_ascendant ? _left + index : _right - index];
        }
    }

    public T First => this[0];

    public T Last => this[Count - 1];

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        private readonly RangeView<T> _view;
        private int _index;

        internal Enumerator(RangeView<T> view)
        {
            _view = view;
            _index = -1;
        }

        public readonly T Current => _view[_index];

        readonly object? IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < _view.Count;

        public void Reset() => _index = -1;

        public readonly void Dispose() { }
    }
}
