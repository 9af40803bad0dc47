
using TileBlast.Engine.Core;
using TileBlast.Engine.Pooling;

namespace TileBlast.Framework.Pools;

/// <summary>The pool registry as the resource service sees it: spawns and registrations go to <see cref="PathPool"/>, returns to the engine's pool.</summary>
public sealed class PathPoolSeam : IPathPools
{
    public static readonly PathPoolSeam Instance = new();

    private PathPoolSeam() { }

    public bool ContainPath(string key) => PathPool.Instance.ContainPath(key);

    public GameObject? Spawn(string key) => PathPool.Instance.Spawn(key);

    /// <summary>A copy no live pool made is destroyed, so a returned effect never lingers in the scene.</summary>
    public void Return(GameObject clone)
    {
        if (!ObjectPool.Return(clone) && clone.IsAlive) GameObject.Destroy(clone);
    }

    public void AddObjectPoolEx(string key, GameObject template, int preload, int capacity, bool persist) =>
        PathPool.Instance.AddObjectPoolEx(key, template, preload, capacity, persist);

    public GameObject? TemplateOf(string key) => PathPool.Instance.PoolOf(key)?.Template is { IsAlive: true } t ? t : null;
}
