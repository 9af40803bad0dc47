namespace TileBlast.Engine.Animation;

/// <summary>A key of a curve: a value at a time with the slopes on its two sides.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0, float OutTangent = 0)
{
    public float time => Time;
    public float value => Value;
    public float inTangent => InTangent;
    public float outTangent => OutTangent;
}

/// <summary>
/// A curve of keys evaluated with cubic Hermite segments between neighbouring keys; before the first key and after
/// the last it holds the end values. An infinite tangent makes a step. Used by clips and as a custom tween ease.
/// </summary>
public sealed class AnimationCurve
{
    // The keys in a plain array rather than a list of a struct: the game's own code is compiled ahead of time, a list
    // of this struct would run unoptimised until the runtime compiles it again (every custom ease reads its curve).
    private Keyframe[] _keys;
    private int _count;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        _count = keys.Length;
        Sort();
    }

    public IReadOnlyList<Keyframe> Keys => new ArraySegment<Keyframe>(_keys, 0, _count);
    public int Length => _count;
    public int length => _count;
    public Keyframe this[int index] => (uint)index < (uint)_count ? _keys[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0, slope), new Keyframe(t1, v1, slope, 0));
    }

    /// <summary>A smooth S from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Holds one value.</summary>
    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>Adds a key and returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        if (_count == _keys.Length)
        {
            var grown = new Keyframe[Math.Max(4, _count * 2)];
            for (var i = 0; i < _count; i++) grown[i] = _keys[i];
            _keys = grown;
        }
        _keys[_count++] = key;
        Sort();
        return IndexOf(key);
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Replaces the key at an index (the keys stay sorted by time) and returns its new index.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        _keys[index] = key;
        Sort();
        return IndexOf(key);
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        _count--;
        for (var i = index; i < _count; i++) _keys[i] = _keys[i + 1];
        _keys[_count] = default;
    }

    private int IndexOf(Keyframe key)
    {
        for (var i = 0; i < _count; i++)
            if (_keys[i].Equals(key)) return i;
        return -1;
    }

    public float Evaluate(float time)
    {
        var n = _count;
        if (n == 0) return 0;
        if (n == 1 || time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[n - 1].Time) return _keys[n - 1].Value;
        var i = 1;
        while (_keys[i].Time < time) i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        var dt = b.Time - a.Time;
        if (dt <= 0) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        var s = (time - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * a.Value + (s3 - 2 * s2 + s) * dt * a.OutTangent
             + (-2 * s3 + 3 * s2) * b.Value + (s3 - s2) * dt * b.InTangent;
    }

    private void Sort()
    {
        // Insertion sort: stable, and the lists are short.
        for (var i = 1; i < _count; i++)
        {
            var k = _keys[i];
            var j = i - 1;
            while (j >= 0 && _keys[j].Time > k.Time) { _keys[j + 1] = _keys[j]; j--; }
            _keys[j + 1] = k;
        }
    }
}
