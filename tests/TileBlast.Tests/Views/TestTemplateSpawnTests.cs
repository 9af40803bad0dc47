/*
 * Checks that TestTemplateSpawn takes two copies of the sound template from the path pool once a
 * frame has run. It registers a template of its own if none exists under that path, so it works
 * with or without the game's templates.
 */
using TileBlast.Engine.Core;
using TileBlast.Framework.DevTools;
using TileBlast.Framework.Pools;
using TileBlast.Tests.Framework;

namespace TileBlast.Tests.Views;

[Collection("World")]
public sealed class TestTemplateSpawnTests : IDisposable
{
    private readonly FrameworkWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void On_start_two_copies_are_spawned_from_the_pool_of_the_sound_template()
    {
        // The game's own sound template when one is registered, else a stand-in.
        if (!Templates.Has(TestTemplateSpawn.TemplatePath)) Templates.Register(TestTemplateSpawn.TemplatePath, () => new GameObject("SoundPrefab"));
        var test = new GameObject("spawn").AddComponent<TestTemplateSpawn>();
        _w.Step();
        Assert.Equal(2, test.spawned.Count);
        Assert.All(test.spawned, o => Assert.True(o.ActiveSelf && o.Name.StartsWith("SoundPrefab", StringComparison.OrdinalIgnoreCase)));
        Assert.True(PathPool.Instance.ContainPath(TestTemplateSpawn.PoolKey));
        // A count of 2 shows that both copies belong to the pool under this key and that neither
        // is a reuse of the other.
        Assert.Equal(2, PathPool.Instance.PoolOf(TestTemplateSpawn.PoolKey)!.CountAll);
    }
}
