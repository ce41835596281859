using System.Collections;

namespace FlingHand.Runtime.Diagnostics;

/// <summary>
/// The most recent entries of an endless stream (events sent, pages opened, haptics played), kept
/// for tests and debug screens. Past <see cref="Capacity"/> the oldest entry goes, so a session of
/// thousands of levels holds a fixed amount of memory. Index 0 is the oldest entry kept.
/// </summary>
public sealed class RecentList<T> : IReadOnlyList<T>
{
    private readonly T[] _items;
    private int _start, _count;

    public RecentList(int capacity = 2000) => _items = new T[Math.Max(1, capacity)];

    public int Capacity => _items.Length;
    public int Count => _count;

    /// <summary>Entries added in all, including those no longer kept.</summary>
    public long Added { get; private set; }

    public T this[int index] => (uint)index < (uint)_count
        ? _items[(_start + index) % _items.Length]
        : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(T item)
    {
        Added++;
        if (_count < _items.Length)
        {
            _items[(_start + _count) % _items.Length] = item;
            _count++;
            return;
        }
        _items[_start] = item;
        _start = (_start + 1) % _items.Length;
    }

    public void Clear()
    {
        Array.Clear(_items);
        _start = _count = 0;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < _count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
