using System.Runtime.CompilerServices;
using TileBlast.Engine.Core;

namespace TileBlast.Framework.Timers;

/// <summary>
/// A delayed or repeating callback, advanced once per frame by the <see cref="TimerManager"/>. A timer follows the
/// scaled game clock or the real clock, may have an owner component whose destruction ends it, and may be exempt
/// from the cancel-all run of a scene switch. It starts running at the manager's next update after registration.
/// </summary>
public sealed class Timer
{
    private static TimerManager? _manager;

    // Kept timers: one-shot timers whose handle no caller holds, taken back by the manager once done.
    private static readonly Stack<Timer> Spare = new();

    private Action? _onComplete;
    private Action<float>? _onUpdate;
    private Component? _autoDestroyOwner;
    private bool _hasAutoDestroyOwner;
    private bool _canCancelByAll;
    // A kept timer's completion: a callback made once, given the two objects it was registered with.
    private Action<object, object, int>? _onCompleteWith;
    private object? _first, _second;
    private int _third;
    private bool _kept;
    private double _startTime;
    private double _lastUpdateTime;
    // NaN while unset.
    private double _timeElapsedBeforeCancel = double.NaN;
    private double _timeElapsedBeforePause = double.NaN;

    /// <summary>Seconds of one period.</summary>
    public float duration { get; set; }
    public bool isLooped { get; set; }
    /// <summary>Set when a non-looping timer fires.</summary>
    public bool isCompleted { get; private set; }
    /// <summary>True: real time since start-up (runs while the time scale is 0); false: scaled game time.</summary>
    public bool usesRealTime { get; private set; }

    public bool isPaused => !double.IsNaN(_timeElapsedBeforePause);
    public bool isCancelled => !double.IsNaN(_timeElapsedBeforeCancel);
    public bool isOwnerDestroyed => _hasAutoDestroyOwner && !_autoDestroyOwner.Alive();
    public bool isDone => isCompleted || isCancelled || isOwnerDestroyed;

    /// <summary>Whether the cancel-all run of a scene switch cancels this timer.</summary>
    public bool canCancelByAll => _canCancelByAll;

    private Timer(float duration, Action? onComplete, Action<float>? onUpdate, bool isLooped, bool usesRealTime,
        Component? autoDestroyOwner, bool canCancelByAll) =>
        Start(duration, onComplete, onUpdate, isLooped, usesRealTime, autoDestroyOwner, canCancelByAll);

    // Every field of a timer, set as a new one has them (a kept timer goes through here again when reused).
    private void Start(float duration, Action? onComplete, Action<float>? onUpdate, bool isLooped, bool usesRealTime,
        Component? autoDestroyOwner, bool canCancelByAll)
    {
        this.duration = duration;
        this.isLooped = isLooped;
        this.usesRealTime = usesRealTime;
        isCompleted = false;
        _timeElapsedBeforeCancel = double.NaN;
        _timeElapsedBeforePause = double.NaN;
        _onComplete = onComplete;
        _onUpdate = onUpdate;
        _autoDestroyOwner = autoDestroyOwner;
        _hasAutoDestroyOwner = autoDestroyOwner is not null;
        _canCancelByAll = canCancelByAll;
        _onCompleteWith = null;
        _first = _second = null;
        _startTime = Clock();
        _lastUpdateTime = _startTime;
    }

    // ----- registration -----

    /// <summary>Registers a timer; it starts at the manager's next update (a duration of 0 fires there).</summary>
    public static Timer Register(float duration, Action? onComplete, Action<float>? onUpdate = null, bool isLooped = false,
        bool useRealTime = false, Component? autoDestroyOwner = null, bool canCancelByAll = true)
    {
        var manager = EnsureManager();
        var timer = new Timer(duration, onComplete, onUpdate, isLooped, useRealTime, autoDestroyOwner, canCancelByAll);
        manager.RegisterTimer(timer);
        return timer;
    }

    /// <summary>
    /// A one-shot game-time timer that calls <paramref name="onComplete"/> with <paramref name="first"/> and
    /// <paramref name="second"/> (and a number, <paramref name="third"/>), for callers that never keep the timer: it runs exactly as one from
    /// <see cref="RegisterOnComplete"/>, but once done the manager takes it back for another such call, so a cascade's
    /// many short waits make no garbage when the callback is a static one made once.
    /// </summary>
    internal static void RegisterKept(float duration, Action<object, object, int> onComplete, object first, object second, int third = 0)
    {
        var manager = EnsureManager();
        Timer timer;
        if (Spare.Count > 0)
        {
            timer = Spare.Pop();
            timer.Start(duration, null, null, false, false, null, true);
        }
        else timer = new Timer(duration, null, null, false, false, null, true);
        timer._kept = true;
        timer._onCompleteWith = onComplete;
        timer._first = first;
        timer._second = second;
        timer._third = third;
        manager.RegisterTimer(timer);
    }

    /// <summary>Takes a done timer back for reuse when no caller holds it; true when it was taken.</summary>
    internal bool TakeBack()
    {
        if (!_kept) return false;
        _kept = false;
        // What the callback would have reached is let go at once.
        _onCompleteWith = null;
        _first = _second = null;
        Spare.Push(this);
        return true;
    }

    public static Timer RegisterOnComplete(float duration, Action? onComplete, Component? autoDestroyOwner = null, bool canCancelByAll = true) =>
        Register(duration, onComplete, null, false, false, autoDestroyOwner, canCancelByAll);

    public static Timer RegisterOnCompleteLoop(float duration, Action? onComplete, Component? autoDestroyOwner = null) =>
        Register(duration, onComplete, null, true, false, autoDestroyOwner, true);

    /// <summary>The live manager: the known one, else one found in the scene, else a new persistent one.</summary>
    internal static TimerManager EnsureManager()
    {
        if (_manager.Alive()) return _manager!;
        _manager = GameObject.FindObjectOfType<TimerManager>();
        if (_manager.Alive()) return _manager!;
        var holder = new GameObject("TimerManager");
        holder.Transform.Position = new System.Numerics.Vector3(9999999, 9999999, 9999999);
        GameObject.DontDestroyOnLoad(holder);
        _manager = holder.AddComponent<TimerManager>();
        return _manager;
    }

    /// <summary>The live manager, or null when none has been made (or it was destroyed).</summary>
    public static TimerManager? Manager => _manager.Alive() ? _manager : null;

    // ----- control -----

    public static void Cancel(Timer? timer) => timer?.Cancel();
    public static void Pause(Timer? timer) => timer?.Pause();
    public static void Resume(Timer? timer) => timer?.Resume();

    /// <summary>The cancel-all run of a scene switch, when a manager exists.</summary>
    public static void CancelAllRegisteredTimers() => Manager?.CancelAllTimers();

    /// <summary>Stops the timer for good: its callbacks never run again. Nothing for a done timer.</summary>
    public void Cancel()
    {
        if (isDone) return;
        _timeElapsedBeforeCancel = GetElapsed();
        _timeElapsedBeforePause = double.NaN;
    }

    public void Pause()
    {
        if (isPaused || isDone) return;
        _timeElapsedBeforePause = GetElapsed();
    }

    public void Resume()
    {
        if (!isPaused || isDone) return;
        _timeElapsedBeforePause = double.NaN;
    }

    // ----- queries -----

    public float GetWorldTime() => (float)Clock();
    public float GetFireTime() => (float)FireTime;
    public float GetTimeElapsed() => (float)GetElapsed();
    public float GetTimeRemaining() => duration - GetTimeElapsed();
    public float GetRatioComplete() => GetTimeElapsed() / duration;
    public float GetRatioRemaining() => (duration - GetTimeElapsed()) / duration;
    public float GetTimeDelta() => (float)(Clock() - _lastUpdateTime);

    private double FireTime => _startTime + duration;

    private double Clock() => usesRealTime ? Time.RealtimeSinceStartup : Time.TimeSinceStartup;

    private double GetElapsed() => Elapsed(Clock());

    private double Elapsed(double now)
    {
        // A cancelled timer keeps the elapsed time it had when it was cancelled.
        if (!double.IsNaN(_timeElapsedBeforeCancel)) return _timeElapsedBeforeCancel;
        if (isCompleted || now >= _startTime + duration) return duration;
        return double.IsNaN(_timeElapsedBeforePause) ? now - _startTime : _timeElapsedBeforePause;
    }

    // ----- per frame -----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Update()
    {
        if (isCompleted || !double.IsNaN(_timeElapsedBeforeCancel) || (_hasAutoDestroyOwner && !_autoDestroyOwner.Alive())) return;
        var now = usesRealTime ? Time.RealtimeSinceStartup : Time.TimeSinceStartup;
        if (!double.IsNaN(_timeElapsedBeforePause))
        {
            // The paused interval is pushed out of the elapsed time.
            _startTime += now - _lastUpdateTime;
            _lastUpdateTime = now;
            return;
        }
        _lastUpdateTime = now;
        _onUpdate?.Invoke((float)Elapsed(now));
        // The fire check follows the update callback without looking at the state again: a Cancel from the
        // update callback on the firing frame does not stop this frame's completion callback.
        if (now >= _startTime + duration)
        {
            if (isLooped) _startTime = now;
            else isCompleted = true;
            _onComplete?.Invoke();
            if (_onCompleteWith is { } with) with(_first!, _second!, _third);
        }
    }
}

/// <summary>Shortcuts that own a timer by a component.</summary>
public static class TimerExtensions
{
    /// <summary>A timer owned by the component: it ends silently when the component is destroyed.</summary>
    public static Timer AttachTimer(this Component behaviour, float duration, Action? onComplete, Action<float>? onUpdate = null,
        bool isLooped = false, bool useRealTime = false) =>
        Timer.Register(duration, onComplete, onUpdate, isLooped, useRealTime, behaviour, true);
}
