using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using TileBlast.Engine.Content;

namespace TileBlast.Engine.Core;

/// <summary>The phases of a frame, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>After the main-thread queue and before component updates.</summary>
    EarlyUpdate,
    /// <summary>After updates and routines: the tween library advances here.</summary>
    Tweens,
    /// <summary>After the late updates of components: per-frame work that must see everything else settled.</summary>
    PostLateUpdate,
}

/// <summary>
/// Keeps the registries of the frame loop (which components update, which wait for Start) and runs the hooks.
/// A frame: drain the main-thread queue, early systems, Start of new components, Update (by update order),
/// routines, tweens, LateUpdate, post-late systems. Rendering follows in <see cref="GameHost"/>.
/// </summary>
public static class Runtime
{
    private sealed class SlotList
    {
        public readonly List<Component?> Items = new();
        public readonly List<Component> Pending = new();
        public bool HasHoles;
    }

    private static readonly SlotList Updaters = new();
    private static readonly SlotList LateUpdaters = new();
    private static readonly List<Component> StartQueue = new();
    private static readonly List<Action>[] Systems = { new(), new(), new() };
    private static bool _inFrame;

    /// <summary>Raised for an exception thrown by a hook; the frame goes on.</summary>
    [OptionalHook]
    public static Action<Component, Exception>? HookFailed { get; set; }

    public static bool InFrame => _inFrame;

    /// <summary>Adds a per-frame system (the tween library, the sound queue) to a phase.</summary>
    public static void AddSystem(FramePhase phase, Action tick)
    {
        if (!Systems[(int)phase].Contains(tick)) Systems[(int)phase].Add(tick);
    }

    public static void RemoveSystem(FramePhase phase, Action tick) => Systems[(int)phase].Remove(tick);

    /// <summary>Runs one frame of logic with the given real delta in seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Tick(float unscaledDelta)
    {
        _inFrame = true;
        // The saves of a frame are made once, at its end.
        PlayerPrefs.BeginBatch();
        try
        {
            Time.Advance(unscaledDelta);
            MainThread.Drain();
            RunSystems(FramePhase.EarlyUpdate);
            RunStarts();
            RunList(Updaters, late: false);
            Coroutines.Tick();
            RunSystems(FramePhase.Tweens);
            RunList(LateUpdaters, late: true);
            RunSystems(FramePhase.PostLateUpdate);
            SceneManager.Tick();
        }
        finally
        {
            _inFrame = false;
            PlayerPrefs.EndBatch();
        }
    }

    private static void RunSystems(FramePhase phase)
    {
        var list = Systems[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            try { list[i](); }
            catch (Exception e) { HookFailures.Report(e, $"frame system ({phase})"); }
        }
    }

    internal static void RunStarts()
    {
        // Start may create components whose Start then runs in this same pass, before any Update.
        for (var i = 0; i < StartQueue.Count; i++)
        {
            var c = StartQueue[i];
            c._startQueued = false;
            if (c._started || !c.IsActiveAndEnabled) continue;
            c._started = true;
            Safe(c, static x => x.CallStart());
        }
        StartQueue.Clear();
    }

    // The hook is called directly (not through a delegate): this walk visits every updating component each frame.
    // Compiled optimised at its first call rather than taken from the ahead-of-time image, which makes each hook's
    // virtual call through a stub.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RunList(SlotList list, bool late)
    {
        Merge(list);
        var items = list.Items;
        var count = items.Count;
        Prefetch(items);
        for (var i = 0; i < count; i++)
        {
            var c = items[i];
            // A component that said its update has nothing to do is passed by (most cells and pieces of a board).
            if (c is null || !c._started || (!late && c._updateIdle)) continue;
            try
            {
                if (late) c.CallLateUpdate();
                else c.CallUpdate();
            }
            catch (Exception e) { Report(c, e); }
        }
        Compact(list, list == Updaters);
    }

    /// <summary>
    /// Fetches every component of the list into the cache before the pass calls them (see <see cref="CacheHints"/>):
    /// the logic opens the frame, and most hooks only test a flag that says there is nothing to do, each a wait of
    /// its own on a cold cache. A component's own fields follow its base classes', so that flag may lie a few lines in.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Prefetch(List<Component?> items)
    {
        foreach (var c in CollectionsMarshal.AsSpan(items))
            if (c is not null) CacheHints.Fetch(c, 4);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Merge(SlotList list)
    {
        if (list.Pending.Count == 0) return;
        var update = list == Updaters;
        var items = list.Items;
        // The slots from the first insertion on are set once, after the last (a frame may bring dozens).
        var moved = items.Count;
        foreach (var c in list.Pending)
        {
            SetPending(c, update, false);
            var order = c.TypeInfo.UpdateOrder;
            // Insert after every item of the same or lower order (stable by registration).
            var at = items.Count;
            if (order < 0 || (items.Count > 0 && items[^1] is { } last && Order(last) > order))
            {
                at = 0;
                while (at < items.Count && (items[at] is null || Order(items[at]!) <= order)) at++;
                items.Insert(at, c);
                moved = Math.Min(moved, at);
            }
            else
            {
                items.Add(c);
                SetSlot(c, update, at);
            }
        }
        list.Pending.Clear();
        Reindex(list, update, moved);
    }

    private static int Order(Component c) => c.TypeInfo.UpdateOrder;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Compact(SlotList list, bool update)
    {
        if (!list.HasHoles) return;
        // One pass: the items before the first hole keep their slots, each later one moves down and takes its new slot.
        var items = CollectionsMarshal.AsSpan(list.Items);
        var kept = 0;
        while (kept < items.Length && items[kept] is not null) kept++;
        for (var i = kept; i < items.Length; i++)
        {
            if (items[i] is not { } c) continue;
            items[kept] = c;
            SetSlot(c, update, kept);
            kept++;
        }
        list.Items.RemoveRange(kept, list.Items.Count - kept);
        list.HasHoles = false;
    }

    private static void Reindex(SlotList list, bool update, int from)
    {
        for (var i = from; i < list.Items.Count; i++) if (list.Items[i] is { } c) SetSlot(c, update, i);
    }

    private static void SetSlot(Component c, bool update, int slot)
    {
        if (update) c._updateSlot = slot; else c._lateSlot = slot;
    }

    // The hook takes the component, so the calls below pass cached static lambdas and no delegate is made per call.
    internal static void Safe(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception e) { Report(c, e); }
    }

    private static void Report(Component c, Exception e)
    {
        HookFailures.Report(e, $"hook of {c}");
        HookFailed?.Invoke(c, e);
    }

    /// <summary>Brings a component's hooks in step with its enabled flag and its object's activity.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void OnComponentStateChanged(Component c)
    {
        // What is drawn may change with any component turning on or off.
        SceneManager.DrawOrderVersion++;
        if (c._destroyed || c._gameObject is null) return;
        var go = c._gameObject;
        if (go._isAsset) return;
        if (go._activeInHierarchy && !c._awoken)
        {
            c._awoken = true;
            if (c is not Transform && c.TypeInfo.HasAwake) Safe(c, static x => x.CallAwake());
            if (c._destroyed || !go._alive) return;
        }
        var shouldRun = go._activeInHierarchy && c._enabled && c._awoken;
        if (shouldRun && !c._onEnableCalled)
        {
            c._onEnableCalled = true;
            if (c is Transform) return;
            if (c.TypeInfo.HasOnEnable) Safe(c, static x => x.CallOnEnable());
            if (c._destroyed || !c._onEnableCalled) return;
            Register(c);
        }
        else if (!shouldRun && c._onEnableCalled)
        {
            CallDisable(c);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void CallDisable(Component c)
    {
        c._onEnableCalled = false;
        Unregister(c);
        if (c is not Transform && c.TypeInfo.HasOnDisable) Safe(c, static x => x.CallOnDisable());
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Register(Component c)
    {
        var info = c.TypeInfo;
        if (!c._started && !c._startQueued)
        {
            if (info.HasStart) { c._startQueued = true; StartQueue.Add(c); }
            else c._started = true;
        }
        if (info.HasUpdate && c._updateSlot < 0 && !c._updatePending) { Updaters.Pending.Add(c); c._updatePending = true; }
        if (info.HasLateUpdate && c._lateSlot < 0 && !c._latePending) { LateUpdaters.Pending.Add(c); c._latePending = true; }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Unregister(Component c)
    {
        Remove(Updaters, c, ref c._updateSlot, ref c._updatePending);
        Remove(LateUpdaters, c, ref c._lateSlot, ref c._latePending);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Remove(SlotList list, Component c, ref int slot, ref bool pending)
    {
        if (slot >= 0)
        {
            if (slot < list.Items.Count && list.Items[slot] == c) { list.Items[slot] = null; list.HasHoles = true; }
            slot = -1;
        }
        else if (pending)
        {
            list.Pending.Remove(c);
            pending = false;
        }
    }

    private static void SetPending(Component c, bool update, bool pending)
    {
        if (update) c._updatePending = pending; else c._latePending = pending;
    }

    /// <summary>Tells every live component that the application paused or resumed.</summary>
    public static void BroadcastPause(bool paused) => Broadcast("OnApplicationPause", c => c.CallPause(paused));
    public static void BroadcastFocus(bool focused) => Broadcast("OnApplicationFocus", c => c.CallFocus(focused));
    public static void BroadcastQuit() => Broadcast("OnApplicationQuit", c => c.CallQuit());

    private static void Broadcast(string hook, Action<Component> call)
    {
        foreach (var root in SceneManager.AllRoots().ToArray())
            foreach (var c in root.GetComponentsInChildren<Component>(true))
                if (c._awoken && !c._destroyed && c.HasOverride(hook)) Safe(c, call);
    }

    internal static int UpdaterCount => Updaters.Items.Count + Updaters.Pending.Count;

    /// <summary>Forgets every registry: for tests and for a full restart.</summary>
    internal static void Reset()
    {
        foreach (var c in Updaters.Pending) c._updatePending = false;
        foreach (var c in LateUpdaters.Pending) c._latePending = false;
        Updaters.Items.Clear(); Updaters.Pending.Clear(); Updaters.HasHoles = false;
        LateUpdaters.Items.Clear(); LateUpdaters.Pending.Clear(); LateUpdaters.HasHoles = false;
        StartQueue.Clear();
        foreach (var s in Systems) s.Clear();
        FrameDrawing.Skipped = false;
    }
}
