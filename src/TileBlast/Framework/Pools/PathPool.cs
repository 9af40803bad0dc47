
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

    /// <summary>Registers a new pool of the template under the key, unless the key is taken.</summary>
    public void AddObjectPoolEx(string key, GameObject template, int preload, int capacity, bool persist)
    {
        if (_pools.ContainsKey(key)) return;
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
