/*
 * Checks how named object pools and the shape factory behave in a live BoardWorld. The pool tests
 * work on the shared PathPool.Instance registry: they add pools, spawn and despawn copies, switch
 * scenes, then read which names and copies are left. The factory tests pass ResourceManager a cell
 * bit and an optional parameter, and compare the class, bit, direction and colour of what comes
 * out. Both lean on pools that BoardWorld sets up, so a test creates its world before it touches
 * the registry.
 */
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Pooling;
using TileBlast.Framework;
using TileBlast.Framework.Pools;
using TileBlast.Items.Obstacles;
using TileBlast.Items.Specials;

namespace TileBlast.Tests.Board;

/// <summary>
/// The pool registry is reached through a static, so these classes share one xUnit collection,
/// whose tests do not run in parallel with one another.
/// </summary>
[Collection("World")]
public sealed class PathPoolTests
{
    [Fact]
    public void The_first_template_registered_under_a_name_keeps_it_and_its_preload_count()
    {
        using var w = new BoardWorld();
        var pool = PathPool.Instance.PoolOf("Cube")!;
        Assert.Equal(81, pool.PreloadCount);
        var other = Templates.Build(() => new GameObject("Cube"))!;
        // This second registration asks for 5 copies under a taken name; the pool stays the same
        // object and still reports 81.
        PathPool.Instance.AddObjectPoolEx("Cube", other, 5, 0, false);
        Assert.Same(pool, PathPool.Instance.PoolOf("Cube"));
        Assert.Equal(81, pool.PreloadCount);
    }

    [Fact]
    public void Deactivating_a_pool_takes_its_key_out_and_activating_puts_it_back()
    {
        using var w = new BoardWorld();
        var pool = PathPool.Instance.PoolOf("Bomb")!;
        pool.GameObject.SetActive(false);
        Assert.False(PathPool.Instance.ContainPath("Bomb"));
        pool.GameObject.SetActive(true);
        Assert.True(PathPool.Instance.ContainPath("Bomb"));
    }

    [Fact]
    public void A_destroyed_pool_spawns_none_and_a_scene_switch_empties_the_registry()
    {
        using var w = new BoardWorld();
        GameObject.Destroy(PathPool.Instance.PoolOf("Rocket")!.GameObject);
        Assert.Null(PathPool.Instance.Spawn("Rocket"));
        Assert.Null(PathPool.Instance.Spawn("NoSuchPool"));

        SceneManager.Register("Empty", 1, _ => { });
        SceneManager.LoadScene("Empty");
        w.Step(2);
        Assert.False(PathPool.Instance.ContainPath("Cube"));
    }

    [Fact]
    public void A_kept_pool_outlives_the_scene_is_renewed_by_the_next_entry_and_goes_when_not_asked_for()
    {
        using var w = new BoardWorld();
        var spark = Templates.Build(() => new GameObject("Spark"))!;
        var ember = Templates.Build(() => new GameObject("Ember"))!;
        // BeginLevelPools and DropUnclaimed bracket one round of claims: a kept pool named between
        // them stays, and one not named there is dropped at the end.
        PathPool.Instance.BeginLevelPools();
        PathPool.Instance.AddObjectPoolEx("Spark", spark, 2, 0, true);
        PathPool.Instance.AddObjectPoolEx("Ember", ember, 1, 0, true);
        PathPool.Instance.DropUnclaimed();
        var pool = PathPool.Instance.PoolOf("Spark")!;
        var used = PathPool.Instance.Spawn("Spark")!;
        // Leaves a copy that has been out once, so that the renewal below can be told from plain
        // survival.
        PathPool.Instance.Despawn(used);

        SceneManager.Register("Empty", 1, _ => { });
        SceneManager.LoadScene("Empty");
        w.Step(2);
        Assert.Same(pool, PathPool.Instance.PoolOf("Spark"));
        Assert.False(PathPool.Instance.ContainPath("Cube"));

        // The next entry asks for the spark only: its pool is renewed (the used copy goes), the ember's pool goes.
        PathPool.Instance.BeginLevelPools();
        PathPool.Instance.AddObjectPoolEx("Spark", spark, 2, 0, true);
        PathPool.Instance.DropUnclaimed();
        Assert.False(used.IsAlive);
        // The free count is back at the preload of 2 without the used copy: renewal replaces the
        // copies, not the pool object.
        Assert.Equal(2, pool.CountFree);
        Assert.False(PathPool.Instance.ContainPath("Ember"));

        PathPool.Instance.DropKept();
        Assert.False(pool.IsAlive);
        Assert.False(PathPool.Instance.ContainPath("Spark"));
    }

    [Fact]
    public void A_special_effect_pool_keeps_its_template_and_used_copies_through_level_entries_and_goes_with_the_hall()
    {
        using var w = new BoardWorld();
        const string name = "effect_bomb_baozha_water";
        var used = SpecialFx.Spawn(name, -1)!;
        var pool = PathPool.Instance.PoolOf(name)!;
        PathPool.Instance.Despawn(used);

        SceneManager.Register("Empty", 1, _ => { });
        SceneManager.LoadScene("Empty");
        w.Step(2);
        PathPool.Instance.BeginLevelPools();
        BoardTemplates.MakePools(keep: true);
        PathPool.Instance.DropUnclaimed();
        Assert.Same(pool, PathPool.Instance.PoolOf(name));
        // The copy returned before the scene switch is handed out again, whereas the Spark pool
        // above lost its used copy on re-entry. With that copy out, the next spawn shows that the
        // pool can still supply another.
        Assert.Same(used, SpecialFx.Spawn(name, -1));
        Assert.NotNull(SpecialFx.Spawn(name, -1));

        PathPool.Instance.DropKept();
        Assert.False(PathPool.Instance.ContainPath(name));
        Assert.NotNull(SpecialFx.Spawn(name, -1));
    }

    [Fact]
    public void A_pool_at_its_capacity_hands_out_a_plain_copy_outside_the_pool()
    {
        using var w = new BoardWorld();
        var template = Templates.Build(() => new GameObject("Spark"))!;
        // Preload 0 and capacity 1: the first copy fills the pool and the second is made outside
        // it. A capacity of 0 is no such limit, as the Spark pool with two free copies above
        // shows.
        PathPool.Instance.AddObjectPoolEx("Spark", template, 0, 1, false);
        var first = PathPool.Instance.Spawn("Spark")!;
        var second = PathPool.Instance.Spawn("Spark")!;
        Assert.True(ObjectPool.IsPooled(first));
        Assert.False(ObjectPool.IsPooled(second));
    }
}

[Collection("World")]
public sealed class FactoryTests
{
    /// <summary>
    /// 0x10, 0x20 and 0x30 hold a lock without a shape, and 0 holds nothing, so null is a regular
    /// answer here. The log check tells it from a missing pool, which also gives null but logs a
    /// line naming gameObjectPool.
    /// </summary>
    [Theory]
    [InlineData(0x10)]
    [InlineData(0x20)]
    [InlineData(0x30)]
    [InlineData(0)]
    public void A_lock_alone_or_an_empty_cell_makes_no_shape_and_no_log(int bit)
    {
        using var w = new BoardWorld();
        Assert.Null(ResourceManager.GetShape(bit, null));
        Assert.False(w.Logged("gameObjectPool"));
    }

    /// <summary>
    /// A row holds the bit asked for, the parameter, the class made and the bit the shape ends up
    /// with. The lock digit is dropped: 0x210 and 0x230 both make a cube of 0x200. A direction
    /// given as the parameter goes into the lowest digit: 0x1000 with 2 gives 0x1002.
    /// </summary>
    public static TheoryData<int, object?, Type, int> Shapes => new()
    {
        { -1, null, typeof(Wall), -1 },
        { 0x210, new Dictionary<string, string>(), typeof(Cube), 0x200 },
        { 0x1001, null, typeof(Rocket), 0x1001 },
        { 0x1000, 2, typeof(Rocket), 0x1002 },
        { 0x3300, null, typeof(Disco), 0x3300 },
        { 0x4100, null, typeof(Crate), 0x4100 },
        { 0x4002, null, typeof(Crate), 0x4002 },
        { 0x230, new Dictionary<string, string> { ["capacity"] = "3" }, typeof(Cube), 0x200 },
        { 0x1000801, null, typeof(Duck), 0x1000801 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_factory_makes_the_class_and_bit_of_the_table(int bit, object? param, Type type, int madeBit)
    {
        using var w = new BoardWorld();
        var s = ResourceManager.GetShape(bit, param)!;
        Assert.IsType(type, s);
        Assert.Equal(madeBit, s.bit);
        Assert.True(s.GameObject.ActiveSelf);
        Assert.Equal(-1, s.groupType);
    }

    [Fact]
    public void Specials_get_their_direction_colour_and_thickness()
    {
        using var w = new BoardWorld();
        Assert.Equal(1, ResourceManager.GetShape(0x1001, null)!.dir);
        Assert.Equal(2, ResourceManager.GetShape(0x1000, 2)!.dir);
        // With no direction in the bit or the parameter, the factory picks 1 or 2. If both are
        // equally likely, twenty draws all agree about once in 520,000 runs.
        var dirs = Enumerable.Range(0, 20).Select(_ => ResourceManager.GetShape(0x1000, null)!.dir).ToHashSet();
        Assert.Equal([1, 2], dirs.Order());
        // The colour sits in the third hex digit from the right: 0x3300 gives 0x300. For the
        // crate, 0x4002 has 0 there, and its lowest digit gives the thickness 2.
        Assert.Equal(0x300, ResourceManager.GetShape(0x3300, null)!.colorBit);
        var crate = ResourceManager.GetShape(0x4002, null)!;
        Assert.Equal((0, 2), (crate.colorBit, crate.thick));
        Assert.Equal(0x100, ResourceManager.GetShape(0x4100, null)!.colorBit);
    }

    [Fact]
    public void Locks_are_made_from_the_lock_value_alone()
    {
        using var w = new BoardWorld();
        Assert.IsType<Bubble>(ResourceManager.GetLockShape(0x210, null));
        var wall = Assert.IsType<ItemWall>(ResourceManager.GetLockShape(0x230, new Dictionary<string, string> { ["capacity"] = "3", ["matchType"] = "2" }));
        Assert.Equal((3, 2), (wall.Capacity, wall.MatchType));
        var cage = Assert.IsType<Frame>(ResourceManager.GetLockShape(0x1000020, null));
        Assert.Equal(0x20, cage.bit);
        Assert.Null(ResourceManager.GetLockShape(0x200, null));
        // -1 has all bits set, so masking out the lock digit would not yield 0; the null has to
        // come from treating -1 as its own case.
        Assert.Null(ResourceManager.GetLockShape(-1, null));
    }

    [Fact]
    public void Misses_and_bad_directions_are_logged()
    {
        using var w = new BoardWorld();
        GameObject.Destroy(PathPool.Instance.PoolOf("Bubble")!.GameObject);
        Assert.Null(ResourceManager.GetLockShape(0x210, null));
        // The log writes bits in decimal: 528 is 0x210 and 16 its lock part 0x10. Below, 16640 is
        // 0x4100 and 16384 is 0x4000.
        Assert.True(w.Logged("<color=red>LockShapeObj is not in gameObjectPool bit : 528 lockBit : 16 res : Bubble</color>"));
        GameObject.Destroy(PathPool.Instance.PoolOf("Crate")!.GameObject);
        Assert.Null(ResourceManager.GetShape(0x4100, null));
        Assert.True(w.Logged("<color=red>shapeObj is not in gameObjectPool bit : 16640 shapeBit : 16384 res : Crate</color>"));

        var cube = ResourceManager.GetShape(0x300, new Dictionary<string, string> { ["direction"] = "up" })!;
        Assert.True(w.Logged("Direction Error!(should has direction)"));
        Assert.Equal(0, cube.dir);
        Assert.Equal(2, ResourceManager.GetShape(0x300, new Dictionary<string, string> { ["direction"] = "2" })!.dir);

        // A kind with a template but no initialiser falls back to the cube initialiser, which its template lacks.
        Assert.Null(ResourceManager.GetShape(0xE00, null));
        Assert.True(w.Logged("3584 not find Const !!!!!"));
    }

    [Fact]
    public void A_removed_shape_goes_back_to_its_pool_unless_it_may_not_be_recycled()
    {
        using var w = new BoardWorld();
        var pool = PathPool.Instance.PoolOf("Cube")!;
        var free = pool.CountFree;
        var s = ResourceManager.GetShape(0x200, null)!;
        // One free copy fewer while the shape is out, and the old count after Remove, so the shape
        // went back instead of being destroyed.
        Assert.Equal(free - 1, pool.CountFree);
        s.Remove();
        Assert.Equal(free, pool.CountFree);
        var t = ResourceManager.GetShape(0x200, null)!;
        t.canRecycle = false;
        t.Remove();
        Assert.False(t.IsAlive);
    }
}
