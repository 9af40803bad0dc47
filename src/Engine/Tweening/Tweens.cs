using System.Runtime.CompilerServices;
using TileBlast.Engine.Core;

namespace TileBlast.Engine.Tweening;

/// <summary>
/// The running tweens. Advanced once per frame in <see cref="FramePhase.Tweens"/> (after updates and routines):
/// scaled tweens by <see cref="Time.DeltaTime"/>, unscaled ones by <see cref="Time.UnscaledDeltaTime"/>, each times
/// its own <see cref="Tween.TimeScale"/>. A tween made before the tween phase of a frame advances in that frame; one
/// made inside a tween callback starts on the next. Advancing running tweens allocates nothing.
/// Tween objects are not pooled: a caller may keep a finished tween and kill it later without touching another one.
/// </summary>
public static class Tweens
{
    private static readonly List<Tween> Active = new();
    private static readonly Action TickAction = Tick;
    // A tween leaves the list once killed or nested in a sequence; as it leaves, its target counts it no more.
    private static readonly Predicate<Tween> Leaves = static t =>
    {
        if (!t._killed && t._parent is null) return false;
        Unlist(t);
        return true;
    };
    private static bool _dirty;
    private static bool _ticking;

    /// <summary>The random source of shakes (kept apart from the game's seeded generator).</summary>
    internal static Random Random { get; private set; } = new(7919);

    /// <summary>Top-level tweens alive (running, paused, or finished with auto-kill off).</summary>
    public static int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in Active) if (!t._killed && t._parent is null) n++;
            return n;
        }
    }

    internal static void Add(Tween t)
    {
        Active.Add(t);
        t._listed = true;
        Ref(t._target);
        Runtime.AddSystem(FramePhase.Tweens, TickAction);
    }

    // A component or object target counts the listed tweens that name it, so a kill on a target that has none
    // (most kills of a cascade: a falling shape clears its transforms' tweens as it starts) skips the list.
    internal static void Ref(object? target)
    {
        if (target is Component c) c._tweenRefs++;
        else if (target is GameObject g) g._tweenRefs++;
    }

    internal static void Unref(object? target)
    {
        if (target is Component c) c._tweenRefs--;
        else if (target is GameObject g) g._tweenRefs--;
    }

    private static void Unlist(Tween t)
    {
        if (!t._listed) return;
        t._listed = false;
        Unref(t._target);
    }

    internal static void MarkDirty() => _dirty = true;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Tick()
    {
        _ticking = true;
        try
        {
            var scaled = Time.DeltaTime;
            var real = Time.UnscaledDeltaTime;
            var count = Active.Count;
            for (var i = 0; i < count; i++)
            {
                var t = Active[i];
                if (t._killed || t._parent is not null || !t._playing || t._completed) continue;
                if (!t.TargetAlive()) { t.KillSilently(); continue; }
                var dt = (t._unscaled ? real : scaled) * t.TimeScale;
                if (!(dt > 0)) continue;
                try { t.Advance(dt); }
                catch (Exception e)
                {
                    HookFailures.Report(e, "tween update");
                    t.KillSilently();
                }
            }
        }
        finally { _ticking = false; }
        Compact();
    }

    private static void Compact()
    {
        if (!_dirty || _ticking) return;
        _dirty = false;
        Active.RemoveAll(Leaves);
    }

    /// <summary>Kills the top-level tweens whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object? target, bool complete = false)
    {
        if (target is null) return 0;
        if (target is Component { _tweenRefs: 0 } or GameObject { _tweenRefs: 0 })
        {
            Compact();
            return 0;
        }
        var n = 0;
        var count = Active.Count;
        // Components and objects are the same target only by reference: most tweens are skipped without a call.
        var byReference = target is Component or GameObject;
        for (var i = 0; i < count; i++)
        {
            var t = Active[i];
            if (t._killed || t._parent is not null) continue;
            if (byReference ? !ReferenceEquals(t._target, target) : !Equals(t._target, target)) continue;
            t.Kill(complete);
            n++;
        }
        Compact();
        return n;
    }

    /// <summary>Kills the top-level tweens with the given id; returns how many.</summary>
    public static int KillById(object id, bool complete = false)
    {
        var n = 0;
        var count = Active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = Active[i];
            if (t._killed || t._parent is not null || !Equals(t._extras?.Id, id)) continue;
            t.Kill(complete);
            n++;
        }
        Compact();
        return n;
    }

    /// <summary>Kills every tween; with <paramref name="complete"/> each first jumps to its end and completes.</summary>
    public static int KillAll(bool complete = false)
    {
        var n = 0;
        // Completion callbacks may start new tweens: those stay.
        var count = Active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = Active[i];
            if (t._killed || t._parent is not null) continue;
            t.Kill(complete);
            n++;
        }
        Compact();
        return n;
    }

    /// <summary>True when a live, playing top-level tween has this target.</summary>
    public static bool IsTweening(object target)
    {
        foreach (var t in Active)
            if (!t._killed && t._parent is null && t._playing && !t._completed && Equals(t._target, target)) return true;
        return false;
    }

    /// <summary>Kills every tween without completing it and drops the library's caches.</summary>
    public static void Clear()
    {
        KillAll();
        foreach (var t in Active) Unlist(t);
        Active.Clear();
        Active.TrimExcess();
        _dirty = false;
    }

    /// <summary>Forgets everything without running any callback (an engine reset).</summary>
    internal static void Reset()
    {
        foreach (var t in Active) { t._killed = true; t._playing = false; Unlist(t); }
        Active.Clear();
        _dirty = false;
        _ticking = false;
        Random = new Random(7919);
    }
}
