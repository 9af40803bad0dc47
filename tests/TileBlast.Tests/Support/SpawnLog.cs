using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Pools;

namespace TileBlast.Tests.Support;

/// <summary>Records the names of the pooled objects the game spawns (effects among them), in order, while the pools serve them.</summary>
internal sealed class SpawnLog : IPathPools, IDisposable
{
    private readonly IPathPools _inner;

    public List<string> Names { get; } = new();

    public SpawnLog()
    {
        _inner = ResourceManager.Pools ?? PathPoolSeam.Instance;
        ResourceManager.Pools = this;
    }

    public bool ContainPath(string key) => _inner.ContainPath(key);

    public GameObject? Spawn(string key)
    {
        Names.Add(key);
        return _inner.Spawn(key);
    }

    public void Return(GameObject clone) => _inner.Return(clone);

    public void AddObjectPoolEx(string key, GameObject template, int preload, int capacity, bool persist) =>
        _inner.AddObjectPoolEx(key, template, preload, capacity, persist);

    public void Dispose() => ResourceManager.Pools = _inner;
}
