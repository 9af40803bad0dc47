
/*
 * Checks an object pool through its whole cycle: preloading copies, handing them out, taking them
 * back, renewing them, and the pool's own life across scene loads. Each test creates a headless
 * world first, since MakePool builds its objects in it, and disposes it at the end. Spawn is asked
 * of one pool, while Return, IsPooled and ForTemplate are static and work out the pool from the
 * object or template given.
 */
using TileBlast.Engine.Core;
using TileBlast.Engine.Pooling;
using TileBlast.Engine.Testing;

namespace TileBlast.Engine.Tests.Pooling;

public sealed class ObjectPoolTests
{
    private static (ObjectPool Pool, GameObject Template) MakePool(int preload, int capacity)
    {
        var template = Templates.Build(() => new GameObject("Piece"))!;
        var pool = new GameObject("pool").AddComponent<ObjectPool>();
        pool.Template = template;
        pool.PreloadCount = preload;
        pool.Capacity = capacity;
        // Called last because it depends on the template, the count and the capacity set above.
        pool.Preload();
        return (pool, template);
    }

    [Fact]
    public void Preloaded_copies_wait_inactive_under_the_pool_and_spawn_without_a_parent()
    {
        using var world = new HeadlessWorld();
        var (pool, _) = MakePool(3, 0);
        Assert.Equal(3, pool.Holder.ChildCount);
        Assert.True(pool.Holder.IsChildOf(pool.Transform));
        Assert.All(pool.Holder.Children, c => Assert.False(c.GameObject.ActiveSelf));

        var o = pool.Spawn()!;
        Assert.Null(o.Transform.Parent);
        // Spawn hands the copy out still inactive; the taker activates it when it is ready.
        Assert.False(o.ActiveSelf);
        Assert.Equal(2, pool.CountFree);
        o.SetActive(true);

        Assert.True(ObjectPool.Return(o));
        Assert.Equal(pool.Holder, o.Transform.Parent);
        Assert.False(o.ActiveSelf);
        Assert.Equal(3, pool.CountFree);
        // CountAll covers free and handed-out copies alike, so the round trip leaves it at 3.
        Assert.Equal(3, pool.CountAll);
    }

    [Fact]
    public void A_pool_grows_without_limit_at_capacity_0_and_gives_none_at_its_capacity()
    {
        using var world = new HeadlessWorld();
        var (open, _) = MakePool(1, 0);
        Assert.NotNull(open.Spawn());
        // The only preloaded copy is already out, so this call has to make a new one.
        Assert.NotNull(open.Spawn());
        Assert.Equal(2, open.CountAll);

        var (capped, _) = MakePool(0, 2);
        Assert.NotNull(capped.Spawn());
        Assert.NotNull(capped.Spawn());
        // A full pool answers with null instead of throwing, so callers have to check the result.
        Assert.Null(capped.Spawn());
    }

    [Fact]
    public void Objects_of_no_pool_are_not_taken_and_enabled_pools_are_listed_while_enabled()
    {
        using var world = new HeadlessWorld();
        var (pool, template) = MakePool(0, 0);
        Assert.False(ObjectPool.Return(new GameObject("stray")));
        Assert.Same(pool, ObjectPool.ForTemplate(template));
        pool.GameObject.SetActive(false);
        Assert.Null(ObjectPool.ForTemplate(template));
        pool.GameObject.SetActive(true);
        Assert.Same(pool, ObjectPool.ForTemplate(template));

        var o = pool.Spawn()!;
        GameObject.Destroy(pool.GameObject);
        Assert.False(ObjectPool.IsPooled(o));
        // Passes if the call on a destroyed pool does not throw.
        pool.SetPersist(false);
    }

    [Fact]
    public void A_persistent_pool_survives_a_scene_load()
    {
        using var world = new HeadlessWorld();
        SceneManager.Register("Other", 1, _ => { });
        var (kept, _) = MakePool(1, 0);
        kept.SetPersist(true);
        var (dropped, _) = MakePool(1, 0);
        SceneManager.LoadScene("Other");
        world.Step(2);
        Assert.True(kept.IsAlive);
        Assert.False(dropped.IsAlive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Renewing_destroys_the_free_copies_once_handed_out_keeps_the_others_and_makes_up_the_preload(bool keepsUsed)
    {
        using var world = new HeadlessWorld();
        var (pool, _) = MakePool(3, 0);
        pool.KeepsUsedCopies = keepsUsed;
        var used = pool.Spawn()!;
        var lost = pool.Spawn()!;
        // Two of the three copies are out, so the one left in the holder has never been handed
        // out.
        var untouched = pool.Holder.GetChild(0).GameObject;
        ObjectPool.Return(used);
        GameObject.Destroy(lost);

        // Two copies are free here, used and untouched. Without KeepsUsedCopies the used one goes
        // and two are made; with it both stay and one is made, so either way the count returns to
        // 3.
        pool.Renew();

        // A pool whose copies are laid out anew by whoever takes them keeps its used ones.
        Assert.Equal(keepsUsed, used.IsAlive);
        Assert.True(untouched.IsAlive);
        Assert.Equal(3, pool.CountFree);
        Assert.Equal(3, pool.CountAll);
        // Renewed again with nothing handed out since, the pool stays as it is.
        var free = pool.Holder.Children.Select(c => c.GameObject).ToList();
        pool.Renew();
        // Compares the objects themselves and their order, so replacing a copy with an equal new
        // one would fail.
        Assert.Equal(free, pool.Holder.Children.Select(c => c.GameObject).ToList());
    }
}
