using System.Numerics;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;

namespace TileBlast.Engine.Tweening;

/// <summary>How a tween repeats: from the start again, back and forth, or onwards from where the last pass ended.</summary>
public enum LoopType { Restart, Yoyo, Incremental }

/// <summary>
/// A timed change: a <see cref="Tweener"/> drives one value, a <see cref="Sequence"/> runs tweens and callbacks on
/// one timeline. Tweens run in scaled seconds unless made <see cref="TweenChain.Unscaled{T}"/>; the library advances
/// them once per frame after the component updates and routines. A tween whose target (a component or an object) has
/// been destroyed stops silently. Settings are chained (see <see cref="TweenChain"/>); when no ease is set a tweener
/// uses <see cref="Easing.Default"/> (out-quad) and a sequence runs its timeline linearly.
/// </summary>
public abstract class Tween
{
    internal float _delay;
    internal float _duration;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal Ease _ease = Ease.Unset;
    internal float _overshoot = Easing.DefaultOvershoot;
    internal float _period = Easing.DefaultPeriod;
    internal bool _unscaled;
    internal object? _target;
    internal Action? _onComplete;
    internal Extras? _extras;
    internal bool _autoKill = true;
    internal float _position;
    internal bool _started, _completed, _killed, _everApplied;
    internal bool _playing = true;
    internal Sequence? _parent;
    // In the running list: the target counts this tween among its own while it is there.
    internal bool _listed;

    /// <summary>
    /// The settings most tweens never use: the start, update and kill callbacks, an ease curve and an id. A cascade
    /// makes dozens of tweens that only move, scale or fade and call back at their end; these live apart, made for
    /// the tweens that set one.
    /// </summary>
    internal sealed class Extras
    {
        public Action? OnStart, OnUpdate, OnKill;
        public AnimationCurve? EaseCurve;
        public object? Id;
    }

    /// <summary>The rarer settings, made at the first use.</summary>
    internal Extras More => _extras ??= new Extras();

    private protected Tween() => Tweens.Add(this);

    /// <summary>Names the target, moving this tween's count from the old target to the new one.</summary>
    internal void Retarget(object? target)
    {
        if (ReferenceEquals(_target, target)) return;
        if (_listed)
        {
            Tweens.Unref(_target);
            Tweens.Ref(target);
        }
        _target = target;
    }

    /// <summary>False once killed (or completed with auto-kill, the default).</summary>
    public bool IsActive => !_killed;
    public bool IsPlaying => !_killed && _playing && !_completed;
    public bool IsComplete => _completed;
    /// <summary>Seconds of one pass, without the delay.</summary>
    public float Duration => _duration;
    public float DelaySeconds => _delay;
    /// <summary>Number of passes; -1 repeats for ever.</summary>
    public int LoopCount => _loops;
    public LoopType LoopKind => _loopType;
    public Ease EaseKind => _ease;
    public bool IsUnscaled => _unscaled;
    /// <summary>Seconds run so far, the delay included.</summary>
    public float Elapsed => _position;
    public object? Target => _target;
    public object? TweenId => _extras?.Id;
    public bool IsNested => _parent is not null;
    /// <summary>Multiplies the frame time of this tween (a sequence's scale covers what it contains).</summary>
    public float TimeScale { get; set; } = 1;

    /// <summary>Delay plus all passes; infinite when the tween repeats for ever.</summary>
    public float TotalDuration => _loops < 0 ? float.PositiveInfinity : _delay + _duration * _loops;

    // ----- factories -----

    public static Tweener To(Func<float> getter, Action<float> setter, float end, float duration) =>
        new Tweener(TweenKind.FloatValue, null, duration) { _getter = getter, _setter = setter, _endInput = new Vector4(end, 0, 0, 0) };

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        new Tweener(TweenKind.Vector2Value, null, duration) { _getter = getter, _setter = setter, _endInput = new Vector4(end, 0, 0) };

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        new Tweener(TweenKind.Vector3Value, null, duration) { _getter = getter, _setter = setter, _endInput = new Vector4(end, 0) };

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        new Tweener(TweenKind.ColorValue, null, duration) { _getter = getter, _setter = setter, _endInput = new Vector4(end.R, end.G, end.B, end.A) };

    /// <summary>A new, empty sequence; it starts on the next tween update unless paused.</summary>
    public static Sequence Sequence() => new();

    // ----- control -----

    /// <summary>
    /// Stops the tween. Without <paramref name="complete"/> the values stay where they are and no callback runs;
    /// with it the tween first jumps to its end (the end of the current pass when it repeats for ever) and OnComplete runs.
    /// A tween inside a sequence cannot be killed on its own (kill the sequence).
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (_parent is not null) { Log.Warning("a tween inside a sequence cannot be killed on its own"); return; }
        if (complete) CompleteNow();
        KillInternal();
    }

    /// <summary>Jumps to the end and runs OnComplete; the tween is then killed unless auto-kill was turned off.</summary>
    public void Complete()
    {
        if (_killed || _parent is not null) return;
        CompleteNow();
    }

    public void Pause() => _playing = false;
    public void Play() => _playing = true;

    /// <summary>Back to the start values and playing again (a tween with auto-kill off can be replayed after its end).</summary>
    public void Restart()
    {
        if (_killed || _parent is not null) return;
        Rewind();
        _playing = true;
    }

    private void CompleteNow()
    {
        if (_completed) return;
        if (_loops < 0)
        {
            // Finish the pass that is running.
            var local = MathF.Max(0, _position - _delay);
            _loops = _duration > 0 ? (int)MathF.Floor(local / _duration) + 1 : 1;
        }
        SetPosition(TotalDuration);
    }

    internal void KillInternal()
    {
        if (_killed) return;
        _killed = true;
        _playing = false;
        if (this is Sequence s) s.KillChildren();
        Tweens.MarkDirty();
        Invoke(_extras?.OnKill);
    }

    /// <summary>Killed because its target died: nothing else runs.</summary>
    internal void KillSilently()
    {
        _killed = true;
        _playing = false;
        if (this is Sequence s) s.KillChildren();
        Tweens.MarkDirty();
    }

    internal bool TargetAlive() => _target switch
    {
        null => true,
        GameObject g => g.IsAlive,
        Component c => c.IsAlive,
        _ => true,
    };

    internal void Invoke(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { HookFailures.Report(e, "tween callback"); }
    }

    internal float EaseValue(float t)
    {
        if (_extras?.EaseCurve is { } curve) return curve.Evaluate(t);
        return Easing.Evaluate(_ease == Ease.Unset ? DefaultEase : _ease, t, _overshoot, _period);
    }

    private protected virtual Ease DefaultEase => Easing.Default;

    /// <summary>Moves to a point of its whole span (delay included), applies the values and runs the callbacks crossed.</summary>
    internal void SetPosition(float target)
    {
        if (_killed) return;
        var span = TotalDuration;
        if (target > span) target = span;
        if (target < 0) target = 0;
        if (_everApplied && target == _position) return;
        var old = _position;
        _position = target;
        if (!_started)
        {
            if (target < _delay) return;
            _started = true;
            OnStart();
            Invoke(_extras?.OnStart);
            if (_killed) return;
        }
        var local = MathF.Max(0, target - _delay);
        var oldLocal = _everApplied ? MathF.Max(0, old - _delay) : -1f;
        _everApplied = true;
        Goto(oldLocal, local);
        if (_killed) return;
        Invoke(_extras?.OnUpdate);
        if (_killed) return;
        var done = target >= span;
        if (done && !_completed)
        {
            _completed = true;
            Invoke(_onComplete);
            if (_autoKill && _parent is null) KillInternal();
        }
        else if (!done) _completed = false;
    }

    internal void Advance(float dt) => SetPosition(_position + dt);

    /// <summary>Splits a time after the delay into a pass index and the time inside that pass.</summary>
    internal (int Loop, float Time) Split(float local)
    {
        if (_duration <= 0) return (_loops < 0 ? 0 : Math.Max(0, _loops - 1), 0);
        var loops = _loops < 0 ? int.MaxValue : _loops;
        var loop = (int)MathF.Floor(local / _duration);
        if (loop >= loops) return (loops - 1, _duration);
        return (loop, local - loop * _duration);
    }

    /// <summary>Eased progress of a pass, mirrored on the backward passes of a yoyo.</summary>
    internal float PassProgress(int loop, float time)
    {
        var frac = _duration <= 0 ? 1 : Math.Clamp(time / _duration, 0, 1);
        if (_loopType == LoopType.Yoyo && (loop & 1) == 1) frac = 1 - frac;
        return EaseValue(frac);
    }

    /// <summary>Called once when the delay is over: tweeners read their start values here.</summary>
    private protected abstract void OnStart();

    /// <summary>Applies the state at <paramref name="local"/>, coming from <paramref name="oldLocal"/> (-1: the first time).</summary>
    private protected abstract void Goto(float oldLocal, float local);

    /// <summary>Puts the start values back without running callbacks.</summary>
    internal void Rewind()
    {
        if (_started) RewindValues();
        _position = 0;
        _completed = false;
        _everApplied = false;
    }

    private protected abstract void RewindValues();
}
