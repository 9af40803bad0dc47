using System.Collections;

namespace TileBlast.Engine.Core;

/// <summary>Something a routine can yield to wait on. The routine resumes on the first frame it stops waiting.</summary>
public abstract class YieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>Waits the given seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private double _until = double.NaN;
    public float Seconds { get; } = seconds;
    public override bool KeepWaiting
    {
        get
        {
            if (double.IsNaN(_until)) _until = Time.TimeSinceStartup + Seconds;
            return Time.TimeSinceStartup < _until;
        }
    }
    internal void Arm() => _until = Time.TimeSinceStartup + Seconds;
}

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    private double _until = double.NaN;
    public override bool KeepWaiting
    {
        get
        {
            if (double.IsNaN(_until)) _until = Time.RealtimeSinceStartup + seconds;
            return Time.RealtimeSinceStartup < _until;
        }
    }
    internal void Arm() => _until = Time.RealtimeSinceStartup + seconds;
}

public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public override bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public override bool KeepWaiting => condition();
}

/// <summary>Waits until the end of the frame's logic (the next frame on this loop).</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public override bool KeepWaiting => false;
}

/// <summary>A running routine; yield it from another routine to wait for it to end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component Owner;
    internal object? Waiting;
    internal bool Done;
    internal int StartFrame = Time.FrameCount;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public bool IsRunning => !Done;
    public override bool KeepWaiting => !Done;
}

/// <summary>Drives routines once per frame, after the updates; a routine ends when its owner dies or its object turns inactive.</summary>
public static class Coroutines
{
    private static readonly List<Coroutine> Running = new();
    private static readonly List<Coroutine> Added = new();

    internal static Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"routine not started: {owner} is inactive or destroyed");
            co.Done = true;
            return co;
        }
        Step(co);
        if (!co.Done)
        {
            Added.Add(co);
            owner._hadRoutine = true;
        }
        return co;
    }

    internal static void Stop(Coroutine co) => co.Done = true;

    internal static void StopAll(Component owner)
    {
        // A dying scene stops the routines of each of its components: most never ran one past its first step.
        if (!owner._hadRoutine) return;
        foreach (var co in Running) if (co.Owner == owner) co.Done = true;
        foreach (var co in Added) if (co.Owner == owner) co.Done = true;
    }

    public static int Count => Running.Count + Added.Count;

    internal static void Tick()
    {
        if (Added.Count > 0) { Running.AddRange(Added); Added.Clear(); }
        var count = Running.Count;
        for (var i = 0; i < count; i++)
        {
            var co = Running[i];
            if (co.Done) continue;
            if (!co.Owner.IsAlive || !co.Owner.GameObject.ActiveInHierarchy) { co.Done = true; continue; }
            if (co.StartFrame == Time.FrameCount || IsWaiting(co.Waiting)) continue;
            Step(co);
        }
        Running.RemoveAll(static c => c.Done);
    }

    private static bool IsWaiting(object? waiting) => waiting switch
    {
        null => false,
        YieldInstruction y => y.KeepWaiting,
        _ => false,
    };

    /// <summary>Advances the routine until it yields something to wait on or ends.</summary>
    private static void Step(Coroutine co)
    {
        co.Waiting = null;
        while (co.Stack.Count > 0 && !co.Done)
        {
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                HookFailures.Report(e, $"routine of {co.Owner}");
                co.Done = true;
                return;
            }
            if (!moved) { co.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    w.Arm();
                    co.Waiting = w;
                    return;
                case WaitForSecondsRealtime r:
                    r.Arm();
                    co.Waiting = r;
                    return;
                default:
                    co.Waiting = top.Current;
                    return;
            }
        }
        if (co.Stack.Count == 0) co.Done = true;
    }

    internal static void Reset()
    {
        Running.Clear();
        Added.Clear();
    }
}
