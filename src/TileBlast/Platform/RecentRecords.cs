using System.Collections;

namespace TileBlast.Platform;

/// <summary>
/// The last <c>capacity</c> records in the order they came, oldest first. A record past the capacity replaces the
/// oldest one in place, so keeping a long history costs the same on every record.
/// </summary>
public sealed class RecentRecords<T> : IReadOnlyList<T>
{
    private readonly T[] _items;
    private int _start;
    private int _count;

    public RecentRecords(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _items = new T[capacity];
    }

    public int Count => _count;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _items[(_start + index) % _items.Length];
        }
    }

    public void Add(T item)
    {
        if (_count < _items.Length)
        {
            _items[(_start + _count) % _items.Length] = item;
            _count++;
            return;
        }
        _items[_start] = item;
        _start = (_start + 1) % _items.Length;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (var i = 0; i < _count; i++) yield return _items[(_start + i) % _items.Length];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
