using System.Runtime.CompilerServices;
using TileBlast.Engine.Core;

namespace TileBlast.Framework.Timers;

/// <summary>
/// Advances every timer once per frame, before any other component's update. Timers registered since the last
/// update join the running list at the start of the next one; done timers leave it at the end.
/// </summary>
[UpdateOrder(int.MinValue)]
public sealed class TimerManager : Component
{
    // A done timer leaves the list; one that no caller holds goes back for reuse as it leaves.
    private static readonly Predicate<Timer> IsDone = static t =>
    {
        if (!t.isDone) return false;
        t.TakeBack();
        return true;
    };

    private List<Timer> _timers = new();
    private List<Timer> _timersToAdd = new();

    /// <summary>Running timers, in order.</summary>
    public IReadOnlyList<Timer> RunningTimers => _timers;
    /// <summary>Timers registered since the last update.</summary>
    public IReadOnlyList<Timer> PendingTimers => _timersToAdd;

    internal void RegisterTimer(Timer timer) => _timersToAdd.Add(timer);

    protected override void Update() => Advance();

    /// <summary>One pass over the timers (the per-frame update).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Advance()
    {
        if (!IsAlive) return;
        try
        {
            if (_timersToAdd.Count > 0)
            {
                _timers.AddRange(_timersToAdd);
                _timersToAdd.Clear();
            }
            // A cancel-all started by a callback replaces the running list: this pass goes on over the old one,
            // and the removal below applies to the new one.
            var pass = _timers;
            for (var i = 0; i < pass.Count; i++) pass[i]?.Update();
            _timers.RemoveAll(IsDone);
        }
        catch (Exception e)
        {
            // One failing callback ends this frame's pass; the rest run next frame.
            Log.Exception(e);
            HookFailures.Notify(e, "timer callback");
        }
    }

    /// <summary>
    /// The cancel-all run of a scene switch: running timers are cancelled unless exempt. Of the timers registered
    /// since the last update, the exempt ones are kept (so that a save scheduled in the frame of the switch still
    /// happens) and the others are dropped and read as done.
    /// </summary>
    public void CancelAllTimers()
    {
        var kept = new List<Timer>(_timers.Count);
        foreach (var t in _timers)
        {
            if (t.canCancelByAll) t.Cancel();
            else kept.Add(t);
        }
        _timers = kept;
        var pending = new List<Timer>();
        foreach (var t in _timersToAdd)
        {
            if (t.canCancelByAll) t.Cancel();
            else pending.Add(t);
        }
        _timersToAdd = pending;
    }
}
