using TileBlast.Engine;

namespace TileBlast.Framework;

/// <summary>
/// A test of the object pools: on start it loads the sound template and spawns two copies through the pool
/// registry (plain copies while no registry is installed).
/// </summary>
public class TestTemplateSpawn : Component
{
    public const string TemplatePath = "Skin1/prefabs/sound_prefabs/SoundPrefab";
    public const string PoolKey = "SoundPrefab";

    /// <summary>The copies made.</summary>
    [NotCloned] public List<GameObject> spawned = new();

    protected override void Start()
    {
        var template = Resources.Load<GameObject>(TemplatePath);
        if (template is null)
        {
            Log.Error("Resources Load Error::" + TemplatePath);
            return;
        }
        var pools = ResourceManager.Pools;
        pools?.AddObjectPoolEx(PoolKey, template, 0, 0, false);
        for (var i = 0; i < 2; i++)
        {
            var copy = pools is not null ? pools.Spawn(PoolKey) : GameObject.Instantiate(template);
            if (copy is null) continue;
            copy.SetActive(true);
            spawned.Add(copy);
        }
    }
}
