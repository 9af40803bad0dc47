
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Pooling;

namespace TileBlast.Framework.Pools;

/// <summary>
/// The process-wide registry of object pools keyed by a template's file name ("Cube", "Rocket", "effect_star_reach").
/// Pools live on scene objects of their own and keep the registry in step with their life: a pool leaves the
/// registry when it is disabled or destroyed, and comes back when it is enabled again.
/// </summary>
public sealed class PathPool : Singleton<PathPool>
{
    private readonly Dictionary<string, PathObjectPool> _pools = new(StringComparer.Ordinal);

    /// <summary>The pool component of the registry: the engine's pool with the key it is registered under.</summary>
    public sealed class PathObjectPool : ObjectPool
    {
        /// <summary>The registry key of this pool; empty when the component is made.</summary>
        public string path = "";

        protected override void OnEnable()
        {
            base.OnEnable();
            if (path.Length > 0 && !Instance.ContainPath(path)) Instance._pools[path] = this;
        }

        protected override void OnDisable()
        {
            base.OnDisable();
            if (path.Length > 0) Instance._pools.Remove(path);
        }
    }

    /// <summary>The keys registered now.</summary>
    public IEnumerable<string> Keys => _pools.Keys;

    // The keys of the persistent pools asked for since the level entry began (see BeginLevelPools).
    private readonly HashSet<string> _claimed = new(StringComparer.Ordinal);

    /// <summary>
    /// Registers a new pool of the template under the key, unless the key is taken. A persistent pool outlives scene
    /// loads; asked for again with <paramref name="persist"/> (the next level entry), it is renewed: only copies never
    /// handed out stay, and new ones make up its preload count, so the entry finds the pool as a new one.
    /// </summary>
    public void AddObjectPoolEx(string key, GameObject template, int preload, int capacity, bool persist)
    {
        if (persist) _claimed.Add(key);
        if (_pools.TryGetValue(key, out var existing))
        {
            if (persist && existing.IsAlive && existing.Persist) existing.Renew();
            return;
        }
        var holder = new GameObject(template.Name);
        var pool = holder.AddComponent<PathObjectPool>();
        pool.path = key;
        pool.Template = template;
        pool.PreloadCount = preload;
        pool.Capacity = capacity;
        pool.Preload();
        if (persist) pool.SetPersist(true);
        _pools[key] = pool;
    }

    /// <summary>
    /// Lets the pool of the key keep its used copies when it is renewed: for copies that set themselves up anew on
    /// every use (effects, whose clock restarts when they are taken; borders, laid out by each board).
    /// </summary>
    public void KeepUsedCopies(string key)
    {
        if (PoolOf(key) is { } pool) pool.KeepsUsedCopies = true;
    }

    /// <summary>A level entry begins: the persistent pools it asks for from now on are kept by <see cref="DropUnclaimed"/>.</summary>
    public void BeginLevelPools() => _claimed.Clear();

    /// <summary>Destroys the persistent pools (and their free copies) that the level entry did not ask for.</summary>
    public void DropUnclaimed() => DropPersistent(_claimed);

    /// <summary>Destroys every persistent pool with its free copies (a scene other than a level is entered).</summary>
    public void DropKept()
    {
        _claimed.Clear();
        DropPersistent(_claimed);
    }

    private void DropPersistent(HashSet<string> keep)
    {
        List<string>? drop = null;
        foreach (var (key, pool) in _pools)
            if (pool.Persist && !keep.Contains(key)) (drop ??= new()).Add(key);
        if (drop is null) return;
        foreach (var key in drop)
        {
            var pool = _pools[key];
            _pools.Remove(key);
            if (pool.IsAlive) GameObject.Destroy(pool.GameObject);
        }
    }

    /// <summary>Loads the template at a resource path and registers it under the path itself.</summary>
    public void AddObjectPoolEx(string resourcePath, int preload, int capacity, bool persist)
    {
        var template = Resources.Load<GameObject>(resourcePath);
        if (template is null) return;
        AddObjectPoolEx(resourcePath, template, preload, capacity, persist);
    }

    public bool ContainPath(string key) => _pools.TryGetValue(key, out var p) && p.IsAlive;

    /// <summary>The pool registered under the key, or null.</summary>
    public PathObjectPool? PoolOf(string key) => _pools.TryGetValue(key, out var p) && p.IsAlive ? p : null;

    /// <summary>
    /// A clone of the template registered under the key (inactive, without a parent); none without a pool. A pool
    /// at its capacity gives a plain copy made outside any pool.
    /// </summary>
    public GameObject? Spawn(string key)
    {
        var pool = PoolOf(key);
        if (pool is null) return null;
        var clone = pool.Spawn();
        if (clone is not null) return clone;
        return pool.Template is { IsAlive: true } t ? GameObject.Instantiate(t) : null;
    }

    /// <summary>Hands a clone back to its pool at once.</summary>
    public void Despawn(GameObject clone) => ObjectPool.Return(clone);

    /// <summary>Takes the key out of the registry.</summary>
    public void _Remove(string key) => _pools.Remove(key);
}
