using System.Runtime.CompilerServices;
using TileBlast.Engine.Core;

namespace TileBlast.Engine.Pooling;

/// <summary>
/// A pool of ready copies of one template, living on a scene object of its own. Free copies wait inactive under
/// the pool's object (in its inactive "free" child); <see cref="Spawn"/> hands one out without a parent (inactive, the caller activates it), and
/// <see cref="Despawn"/> takes it back at once. A capacity of 0 means the pool grows without limit; with a capacity,
/// a spawn gives none once that many copies exist. A persistent pool's object survives scene loads.
/// </summary>
public class ObjectPool : Component
{
    private static readonly List<ObjectPool> EnabledPools = new();
    // A copy notes the pool that made it, whether it waits free in it and whether it was handed out (what its use
    // left on it stays when it comes back) on itself: every spawn and return asks, and a field is read in one step
    // where a set or a map hashes the object. A copy's note counts only while it carries the generation of the
    // last engine reset, so a reset forgets every pool's copies at once.
    private static int _generation = 1;

    [NotCloned] private readonly Stack<GameObject> _free = new();
    // Free copies wait under an inactive holder below the pool's object, so tree walks skip them in one step.
    [NotCloned] private Transform? _holder;
    [NotCloned] private readonly List<GameObject> _made = new();
    [NotCloned] private int _handedOutCount;

    /// <summary>The object copied by the pool.</summary>
    public GameObject? Template { get; set; }
    /// <summary>Copies made at once by <see cref="Preload"/>.</summary>
    public int PreloadCount { get; set; }
    /// <summary>The most copies the pool makes; 0 for no limit.</summary>
    public int Capacity { get; set; }
    /// <summary>
    /// When set, <see cref="Renew"/> keeps the free copies handed out before: whoever spawns a copy lays every part of
    /// it out anew, so a used copy is as good as a new one.
    /// </summary>
    public bool KeepsUsedCopies { get; set; }
    /// <summary>When set before <see cref="Preload"/> (or by <see cref="SetPersist"/>), the pool's object survives scene loads.</summary>
    public bool Persist { get; private set; }

    /// <summary>Copies made so far (free and handed out) that still exist.</summary>
    public int CountAll { get { Prune(); return _made.Count; } }
    /// <summary>Copies waiting in the pool.</summary>
    public int CountFree { get { Prune(); return _free.Count; } }

    /// <summary>The enabled pools, in enabling order.</summary>
    public static IReadOnlyList<ObjectPool> All => EnabledPools;

    /// <summary>Sets the persist flag; a set flag keeps the pool's object across scene loads.</summary>
    public void SetPersist(bool persist)
    {
        Persist = persist;
        if (persist && IsAlive) GameObject.DontDestroyOnLoad(GameObject);
    }

    /// <summary>Makes copies until <see cref="PreloadCount"/> exist (never past the capacity).</summary>
    public void Preload()
    {
        if (Template is null || !Template.IsAlive) return;
        Prune();
        while (_made.Count < PreloadCount && (Capacity <= 0 || _made.Count < Capacity))
        {
            var copy = MakeCopy();
            if (copy is null) break;
            Park(copy);
        }
    }

    /// <summary>A copy of the template without a parent, inactive; none when the capacity is reached or there is no template.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public GameObject? Spawn()
    {
        if (Template is null || !Template.IsAlive || !IsAlive) return null;
        while (_free.Count > 0)
        {
            var o = _free.Pop();
            o._poolFree = false;
            if (!o.IsAlive) { Forget(o); _made.Remove(o); continue; }
            o.Transform.SetParent(null, false);
            MarkHandedOut(o);
            return o;
        }
        Prune();
        if (Capacity > 0 && _made.Count >= Capacity) return null;
        var copy = MakeCopy();
        if (copy is null) return null;
        copy.SetActive(false);
        copy.Transform.SetParent(null, false);
        MarkHandedOut(copy);
        return copy;
    }

    private void MarkHandedOut(GameObject o)
    {
        o._poolIssue++;
        if (o._poolHandedOut) return;
        o._poolHandedOut = true;
        _handedOutCount++;
    }

    /// <summary>
    /// Makes the pool as new for a fresh start (a persistent pool at the next level): the free copies that were
    /// handed out before are destroyed, since they keep what their last use left on them (unless
    /// <see cref="KeepsUsedCopies"/>), and new copies make up <see cref="PreloadCount"/> again. The free copies never
    /// handed out stay, in their order.
    /// </summary>
    public void Renew()
    {
        if (_handedOutCount > 0 && !KeepsUsedCopies)
        {
            var kept = new List<GameObject>(_free.Count);
            // The stack enumerates from its top: reversed, the copies go back in their order.
            foreach (var o in _free)
            {
                if (!o._poolHandedOut) { kept.Add(o); continue; }
                o._poolFree = false;
                GameObject.Destroy(o);
            }
            _free.Clear();
            for (var i = kept.Count - 1; i >= 0; i--) _free.Push(kept[i]);
        }
        Preload();
    }

    /// <summary>The free copies that were handed out before (what their use left on them is still on them).</summary>
    public IEnumerable<GameObject> UsedFreeCopies
    {
        get
        {
            foreach (var o in _free)
                if (o.IsAlive && o._poolHandedOut) yield return o;
        }
    }

    /// <summary>Takes a copy of this pool back at once: it is deactivated and put under the pool's object.</summary>
    public bool Despawn(GameObject copy)
    {
        if (!copy.IsAlive || !IsAlive || MadeBy(copy) != this) return false;
        if (copy._poolFree) return true;
        Park(copy);
        return true;
    }

    /// <summary>
    /// Which hand-out of a pooled copy this is (it changes every time a pool hands the copy out): something that
    /// gives a copy back later checks that the copy was not given back and handed out again in the meantime.
    /// </summary>
    public static int IssueOf(GameObject o) => o._poolIssue;

    /// <summary>True when the object is a copy made by a live pool.</summary>
    public static bool IsPooled(GameObject? o) => o is not null && MadeBy(o) is { IsAlive: true };

    /// <summary>The pool that made the object, or null.</summary>
    public static ObjectPool? OwnerOf(GameObject? o) => o is not null && MadeBy(o) is { IsAlive: true } p ? p : null;

    // The pool noted on the copy since the last reset, alive or not.
    private static ObjectPool? MadeBy(GameObject o) => o._poolGeneration == _generation ? o._pool : null;

    /// <summary>Gives a copy back to the pool that made it; false (nothing done) for an object no live pool made.</summary>
    public static bool Return(GameObject? o) => OwnerOf(o) is { } pool && pool.Despawn(o!);

    /// <summary>The first enabled pool of a template, or null.</summary>
    public static ObjectPool? ForTemplate(GameObject template)
    {
        foreach (var p in EnabledPools) if (ReferenceEquals(p.Template, template)) return p;
        return null;
    }

    private GameObject? MakeCopy()
    {
        var copy = GameObject.Instantiate(Template!);
        copy._pool = this;
        copy._poolGeneration = _generation;
        copy._poolFree = false;
        copy._poolHandedOut = false;
        _made.Add(copy);
        return copy;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Park(GameObject copy)
    {
        copy.SetActive(false);
        copy.Transform.SetParent(Holder, false);
        _free.Push(copy);
        copy._poolFree = true;
    }

    /// <summary>The inactive object under the pool's object that holds the free copies.</summary>
    public Transform Holder
    {
        get
        {
            if (_holder is not null && _holder.IsAlive) return _holder;
            var o = new GameObject("free");
            o.Transform.SetParent(Transform, false);
            o.SetActive(false);
            return _holder = o.Transform;
        }
    }

    private void Prune()
    {
        for (var i = _made.Count - 1; i >= 0; i--)
        {
            if (_made[i].IsAlive) continue;
            Forget(_made[i]);
            _made.RemoveAt(i);
        }
    }

    protected override void OnEnable()
    {
        if (!EnabledPools.Contains(this)) EnabledPools.Add(this);
    }

    protected override void OnDisable() => EnabledPools.Remove(this);

    protected override void OnDestroy()
    {
        foreach (var o in _made) Forget(o);
        _made.Clear();
        _handedOutCount = 0;
        _free.Clear();
        EnabledPools.Remove(this);
    }

    // The copy no longer counts as this pool's (it is gone, or the pool is).
    private void Forget(GameObject o)
    {
        if (!ReferenceEquals(MadeBy(o), this)) return;
        if (o._poolHandedOut) _handedOutCount--;
        o._pool = null;
        o._poolFree = false;
        o._poolHandedOut = false;
    }

    /// <summary>Forgets every pool (an engine reset).</summary>
    internal static void ResetAll()
    {
        _generation++;
        EnabledPools.Clear();
    }
}
