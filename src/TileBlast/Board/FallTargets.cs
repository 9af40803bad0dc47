using System.Collections;
using System.Numerics;

namespace TileBlast.Board;

/// <summary>
/// The positions a falling shape still has to pass, first in first out. A plain ring of vectors: the game's own code
/// is compiled ahead of time, where a queue of vectors would run unoptimised until the runtime compiles it again,
/// and every falling shape reads it every frame.
/// </summary>
public sealed class FallTargets : IEnumerable
{
    private static readonly Vector3[] None = new Vector3[0];
    private Vector3[] _items = None;
    private int _head;
    private int _count;

    public int Count => _count;

    public void Enqueue(Vector3 position)
    {
        if (_count == _items.Length)
        {
            var grown = new Vector3[Math.Max(4, _items.Length * 2)];
            for (var i = 0; i < _count; i++) grown[i] = _items[(_head + i) % _items.Length];
            _items = grown;
            _head = 0;
        }
        _items[(_head + _count) % _items.Length] = position;
        _count++;
    }

    public Vector3 Dequeue()
    {
        if (_count == 0) throw new InvalidOperationException("no fall target is left");
        var p = _items[_head];
        _head = (_head + 1) % _items.Length;
        _count--;
        return p;
    }

    public void Clear()
    {
        _head = 0;
        _count = 0;
    }

    public IEnumerator GetEnumerator()
    {
        for (var i = 0; i < _count; i++) yield return _items[(_head + i) % _items.Length];
    }
}
