using TileBlast.Engine.Core;

namespace TileBlast.Engine.Tweening;

/// <summary>
/// Tweens and callbacks on one timeline. <see cref="Append"/> places a tween at the current end, <see cref="Join"/>
/// at the start of the last appended or inserted one, <see cref="Insert"/> at an absolute time. Tweens added here
/// belong to the sequence: they stop updating on their own, and their own delays and passes count inside their slot
/// (a tween that repeats for ever runs one pass). Within a frame, everything the timeline crosses happens in time
/// order. Repeating with <see cref="LoopType.Restart"/> puts the values back to their start before each new pass;
/// <see cref="LoopType.Yoyo"/> plays the timeline backwards on odd passes (incremental repeats act as restart).
/// The sequence stops silently when a tween it is about to move has lost its target.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Item
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
        public float End => Tween is null ? Start : Start + Tween.TotalDuration;
    }

    // The items in a plain array rather than a list of a struct: the game's own code is compiled ahead of time, a
    // list of this struct would run unoptimised until the runtime compiles it again.
    private static readonly Item[] NoItems = new Item[0];
    private Item[] _items = NoItems;
    private int _count;
    private float _lastStart;

    internal Sequence() => _ease = TileBlast.Engine.Tweening.Ease.Linear;

    private protected override Ease DefaultEase => TileBlast.Engine.Tweening.Ease.Linear;

    public int ItemCount => _count;

    public Sequence Append(Tween tween) => Place(_duration, tween);

    /// <summary>Runs the tween alongside the last appended or inserted one, from that one's start.</summary>
    public Sequence Join(Tween tween) => Place(_lastStart, tween);

    public Sequence Insert(float at, Tween tween) => Place(MathF.Max(0, at), tween);

    public Sequence AppendInterval(float seconds)
    {
        if (CanEdit()) _duration += MathF.Max(0, seconds);
        return this;
    }

    /// <summary>Moves everything already in the sequence later by the interval.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (!CanEdit()) return this;
        var s = MathF.Max(0, seconds);
        for (var i = 0; i < _count; i++) _items[i].Start += s;
        _duration += s;
        _lastStart += s;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        if (!CanEdit()) return this;
        AddSorted(new Item { Start = MathF.Max(0, at), Callback = callback });
        _duration = MathF.Max(_duration, MathF.Max(0, at));
        return this;
    }

    private bool CanEdit()
    {
        if (_killed) return false;
        if (_started) { Log.Warning("a sequence cannot change once it has started"); return false; }
        return true;
    }

    private Sequence Place(float at, Tween tween)
    {
        if (!CanEdit()) return this;
        if (tween == this || tween._parent is not null || tween._killed || tween._started)
        {
            Log.Warning("only a fresh tween that is not in another sequence can be added to a sequence");
            return this;
        }
        if (tween._loops < 0)
        {
            Log.Warning("a tween that repeats for ever runs one pass inside a sequence");
            tween._loops = 1;
        }
        tween._parent = this;
        Tweens.MarkDirty();
        AddSorted(new Item { Start = at, Tween = tween });
        _lastStart = at;
        _duration = MathF.Max(_duration, at + tween.TotalDuration);
        return this;
    }

    private void AddSorted(Item item)
    {
        // Ordered by start; equal starts keep the order they were added in.
        if (_count == _items.Length)
        {
            var grown = new Item[Math.Max(4, _count * 2)];
            for (var k = 0; k < _count; k++) grown[k] = _items[k];
            _items = grown;
        }
        var i = _count;
        while (i > 0 && _items[i - 1].Start > item.Start)
        {
            _items[i] = _items[i - 1];
            i--;
        }
        _items[i] = item;
        _count++;
    }

    private protected override void OnStart() { }

    private protected override void Goto(float oldLocal, float local)
    {
        var (newLoop, newT) = Split(local);
        int oldLoop;
        float oldT;
        if (oldLocal < 0) { oldLoop = 0; oldT = -1; }
        else (oldLoop, oldT) = Split(oldLocal);
        if (newLoop < oldLoop || (newLoop == oldLoop && newT < oldT && oldT >= 0))
        {
            // Going back (a parent yoyo): move the timeline backwards inside the pass.
            MovePass(newLoop, oldT, newT);
            return;
        }
        while (oldLoop < newLoop)
        {
            MovePass(oldLoop, oldT, _duration);
            if (_killed) return;
            oldLoop++;
            if (_loopType == LoopType.Yoyo) oldT = 0;
            else
            {
                for (var i = _count - 1; i >= 0; i--) _items[i].Tween?.Rewind();
                oldT = -1;
            }
        }
        MovePass(newLoop, oldT, newT);
    }

    private protected override void RewindValues()
    {
        for (var i = _count - 1; i >= 0; i--) _items[i].Tween?.Rewind();
    }

    /// <summary>Moves inside one pass from time <paramref name="from"/> (-1: before anything) to <paramref name="to"/>.</summary>
    private void MovePass(int loop, float from, float to)
    {
        var backward = _loopType == LoopType.Yoyo && (loop & 1) == 1;
        var a = from < 0 ? -1 : Warp(from, backward);
        var b = Warp(to, backward);
        Move(a, b);
    }

    /// <summary>The timeline time of a pass time: eased, and mirrored on backward passes.</summary>
    private float Warp(float t, bool backward)
    {
        if (_duration <= 0) return backward ? 0 : t;
        var e = PassProgress(backward ? 1 : 0, t);
        return e * _duration;
    }

    private void Move(float from, float to)
    {
        if (from == to) return;
        var cur = from;
        if (to > from)
        {
            while (cur < to && !_killed)
            {
                var next = to;
                for (var i = 0; i < _count; i++)
                {
                    var it = _items[i];
                    if (it.Start > cur && it.Start < next) next = it.Start;
                    var end = it.End;
                    if (end > cur && end < next) next = end;
                }
                StepForward(cur, next);
                cur = next;
            }
        }
        else
        {
            while (cur > to && !_killed)
            {
                var next = to;
                for (var i = 0; i < _count; i++)
                {
                    var it = _items[i];
                    if (it.Start < cur && it.Start > next) next = it.Start;
                    var end = it.End;
                    if (end < cur && end > next) next = end;
                }
                StepBackward(cur, next);
                cur = next;
            }
        }
    }

    private void StepForward(float cur, float next)
    {
        for (var i = 0; i < _count && !_killed; i++)
        {
            var it = _items[i];
            if (it.Start > next) break;
            if (it.Tween is null)
            {
                if (it.Start > cur) Invoke(it.Callback);
                continue;
            }
            if (it.End < cur && it.Tween._completed) continue;
            if (!Touch(it.Tween)) return;
            it.Tween.SetPosition(next - it.Start);
        }
    }

    private void StepBackward(float cur, float next)
    {
        for (var i = _count - 1; i >= 0 && !_killed; i--)
        {
            var it = _items[i];
            if (it.Start >= cur && it.Tween is not null && !it.Tween._started) continue;
            if (it.Tween is null)
            {
                if (it.Start >= next && it.Start < cur) Invoke(it.Callback);
                continue;
            }
            if (!it.Tween._started) continue;
            if (!Touch(it.Tween)) return;
            it.Tween.SetPosition(next - it.Start);
        }
    }

    /// <summary>False (and the whole sequence stops silently) when the tween's target has been destroyed.</summary>
    private bool Touch(Tween t)
    {
        if (t.TargetAlive()) return true;
        var root = (Tween)this;
        while (root._parent is not null) root = root._parent;
        root.KillSilently();
        return false;
    }

    internal void KillChildren()
    {
        for (var i = 0; i < _count; i++)
            if (_items[i].Tween is { } t)
            {
                t._killed = true;
                if (t is Sequence s) s.KillChildren();
            }
    }
}
