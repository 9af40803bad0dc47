using TileBlast.Engine.Core;
using TileBlast.Framework;

namespace TileBlast.Tests.Framework;

public sealed class Counted
{
    public static int Made;
    public Counted() => Interlocked.Increment(ref Made);
}

public sealed class Service : Singleton<Service>;

/// <summary>A singleton whose Clear keeps the instance and empties its registry instead.</summary>
public sealed class KeepingRegistry : Singleton<KeepingRegistry>
{
    public List<int> Items { get; } = new();
    public override void Clear() => Items.Clear();
}

public sealed class Socket : ComponentSingleton<Socket>;

[Collection("World")]
public sealed class SingletonTests : IDisposable
{
    private readonly FrameworkWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Fact]
    public void Instance_is_made_once_and_logged_once_and_Clear_gives_a_new_one()
    {
        var first = Service.Instance;
        Assert.Same(first, Service.Instance);
        Assert.Single(_w.LogLines, l => l.Text == "Service: singleton created");
        first.Clear();
        Assert.NotSame(first, Service.Instance);
    }

    [Fact]
    public void An_overridden_Clear_keeps_the_instance()
    {
        var registry = KeepingRegistry.Instance;
        registry.Items.Add(1);
        registry.Clear();
        Assert.Same(registry, KeepingRegistry.Instance);
        Assert.Empty(registry.Items);
    }

    [Fact]
    public void Concurrent_first_reads_make_one_instance()
    {
        Counted.Made = 0;
        var instances = new System.Collections.Concurrent.ConcurrentBag<Counted>();
        Parallel.For(0, 64, _ => instances.Add(Singleton<Counted>.Instance));
        Assert.Equal(1, Counted.Made);
        Assert.Single(instances.Distinct());
    }

    [Fact]
    public void Component_singleton_adopts_the_one_in_the_scene()
    {
        var existing = new GameObject("net").AddComponent<Socket>();
        var objects = SceneManager.ActiveScene.RootObjects.Count;
        Assert.Same(existing, Socket.Instance);
        Assert.Equal(objects, SceneManager.ActiveScene.RootObjects.Count);
    }

    /// <summary>Whether this test build is a development build: the game's library is built the same way.</summary>
    private const bool DevelopmentBuild =
#if DEBUG
        true;
#else
        false;
#endif

    [Fact]
    public void The_extra_warnings_are_on_in_a_development_build_and_off_in_a_release_build() =>
        Assert.Equal(DevelopmentBuild, Singletons.DevelopmentBuild);

    /// <summary>Runs the case with the warnings of the given build kind, then puts this build's back.</summary>
    private static void AsBuild(bool development, Action test)
    {
        var was = Singletons.DevelopmentBuild;
        Singletons.DevelopmentBuild = development;
        try { test(); }
        finally { Singletons.DevelopmentBuild = was; }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_two_in_the_scene_the_first_found_wins_with_a_warning_in_a_development_build(bool development) => AsBuild(development, () =>
    {
        var first = new GameObject("a").AddComponent<Socket>();
        new GameObject("b").AddComponent<Socket>();
        Assert.Same(first, Socket.Instance);
        Assert.Equal(development, _w.Logged(LogLevel.Warning).Contains("[Singleton] Socket should never be more than 1 in scene!"));
    });

    [Fact]
    public void A_made_component_lives_on_its_own_persistent_object_and_is_made_again_after_destruction()
    {
        var made = Socket.Instance!;
        Assert.Equal("(singleton) " + typeof(Socket).FullName, made.GameObject.Name);
        Assert.True(made.GameObject.IsPersistent);
        GameObject.Destroy(made.GameObject);
        var again = Socket.Instance!;
        Assert.NotSame(made, again);
        Assert.True(again.IsAlive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_the_quit_hook_no_instance_is_made_with_a_warning_in_a_development_build(bool development) => AsBuild(development, () =>
    {
        _ = Socket.Instance;
        Runtime.BroadcastQuit();
        Assert.True(Socket.ApplicationIsQuitting);
        GameObject.Destroy(GameObject.Find("(singleton) " + typeof(Socket).FullName));
        Assert.Null(Socket.Instance);
        Assert.Equal(development, _w.Logged(LogLevel.Warning).Any(t => t.Contains("already destroyed on application quit. Won't create again - returning null.", StringComparison.Ordinal)));
    });
}
