using TileBlast.Engine;
using TileBlast.Framework;
using TileBlast.Tests.Assets;

namespace TileBlast.Tests.Views;

[Collection("World")]
public sealed class TestTemplateSpawnTests : IDisposable
{
    private readonly HeadlessWorld _world = new();

    public TestTemplateSpawnTests()
    {
        ResourceManager.ResetAssets();
        Templates.Register(TestTemplateSpawn.TemplatePath, () => new GameObject("SoundPrefab"));
    }

    public void Dispose()
    {
        ResourceManager.ResetAssets();
        _world.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_start_two_copies_are_spawned_through_the_pools_or_copied_without_them(bool withPools)
    {
        var pools = new StubPools();
        if (withPools) ResourceManager.Pools = pools;
        var test = new GameObject("spawn").AddComponent<TestTemplateSpawn>();
        _world.Step();
        Assert.Equal(2, test.spawned.Count);
        Assert.All(test.spawned, o => Assert.True(o.ActiveSelf && o.Name.StartsWith("SoundPrefab", StringComparison.Ordinal)));
        Assert.Equal(withPools, pools.ContainPath(TestTemplateSpawn.PoolKey));
    }
}
