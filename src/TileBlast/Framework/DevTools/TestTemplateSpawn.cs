
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework.Pools;

namespace TileBlast.Framework.DevTools;

/// <summary>A test of the object pools: on start it loads the sound template and spawns two copies through the pool registry.</summary>
public class TestTemplateSpawn : Component
{
    public const string TemplatePath = "Skin1/prefabs/sound_prefabs/SoundPrefab";
    /// <summary>Pools are keyed by the template's file name.</summary>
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
        var pools = PathPool.Instance;
        pools.AddObjectPoolEx(PoolKey, template, 0, 0, false);
        for (var i = 0; i < 2; i++)
        {
            if (pools.Spawn(PoolKey) is not { } copy) continue;
            copy.SetActive(true);
            spawned.Add(copy);
        }
    }
}
