using TileBlast.Engine.Rendering;

namespace TileBlast.Board;

/// <summary>
/// Tints by item bit, kept in sorted arrays and filled once by the game: a cube break reads it twice, and a lookup
/// here runs optimised from the first tap (a dictionary over these value types is compiled unoptimised at launch).
/// </summary>
public sealed class ShapeColorTable
{
    private int[] _keys = [];
    private Color[] _colors = [];

    public Color this[int key]
    {
        get => TryGetValue(key, out var c) ? c : throw new KeyNotFoundException($"no tint for bit {key}");
        internal set
        {
            var i = Find(key);
            if (i >= 0) { _colors[i] = value; return; }
            i = ~i;
            var keys = new int[_keys.Length + 1];
            var colors = new Color[keys.Length];
            Array.Copy(_keys, keys, i);
            Array.Copy(_colors, colors, i);
            keys[i] = key;
            colors[i] = value;
            Array.Copy(_keys, i, keys, i + 1, _keys.Length - i);
            Array.Copy(_colors, i, colors, i + 1, _colors.Length - i);
            _keys = keys;
            _colors = colors;
        }
    }

    public int Count => _keys.Length;

    public bool ContainsKey(int key) => Find(key) >= 0;

    public bool TryGetValue(int key, out Color color)
    {
        var i = Find(key);
        color = i >= 0 ? _colors[i] : default;
        return i >= 0;
    }

    private int Find(int key)
    {
        var keys = _keys;
        int lo = 0, hi = keys.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var k = keys[mid];
            if (k == key) return mid;
            if (k < key) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }
}
