/*
 * Checks seeded random numbers, pointer and key input, and point queries against colliders, all
 * inside one headless world per test. The random tests reseed the shared generator themselves and
 * compare whole sequences, so each states its own starting point. The input test feeds raw events
 * into the world, then steps it, because a component has to run in a frame to see their effect.
 * The collider test places objects and queries them directly without stepping.
 */
using System.Numerics;
using TileBlast.Engine.Controls;
using TileBlast.Engine.Core;
using TileBlast.Engine.Physics;
using TileBlast.Engine.Testing;

namespace TileBlast.Engine.Tests.Core;

public sealed class RandomAndInputTests : IDisposable
{
    private readonly HeadlessWorld _world = new();
    public void Dispose() => _world.Dispose();

    [Fact]
    public void Seed_reproduces_the_sequence_and_ranges_keep_their_ends()
    {
        GameRandom.InitState(1);
        // ToList draws the 50 pairs now; a lazy query would draw only when compared, after the
        // generator had been reseeded. Mixing the int and float ranges checks that both replay
        // from one seed.
        var first = Enumerable.Range(0, 50).Select(_ => (GameRandom.Range(0, 6), GameRandom.Range(-1f, 1f))).ToList();
        GameRandom.InitState(1);
        var second = Enumerable.Range(0, 50).Select(_ => (GameRandom.Range(0, 6), GameRandom.Range(-1f, 1f))).ToList();
        Assert.Equal(first, second);

        GameRandom.InitState(7);
        // With 5000 draws over three values, missing one by chance is practically impossible, so
        // the set shows both which values occur and that 5 does not.
        var ints = Enumerable.Range(0, 5000).Select(_ => GameRandom.Range(2, 5)).ToHashSet();
        Assert.Equal(new HashSet<int> { 2, 3, 4 }, ints); // the upper end is excluded
        Assert.All(Enumerable.Range(0, 5000).Select(_ => GameRandom.Range(0.25f, 0.5f)), f => Assert.InRange(f, 0.25f, 0.5f));
        Assert.Equal(3, GameRandom.Range(3, 3)); // an empty range gives its lower end
        Assert.Equal(2f, GameRandom.Range(2f, 2f));
    }

    [Fact]
    public void A_numbered_stream_replays_with_the_seed_and_takes_no_draw_from_the_global_one()
    {
        static List<int> Draws(Random r) => Enumerable.Range(0, 50).Select(_ => r.Next(0, 10)).ToList();

        GameRandom.InitState(5);
        var global = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1000)).ToList();
        GameRandom.InitState(5);
        var first = Draws(GameRandom.Stream(1));
        var other = Draws(GameRandom.Stream(2));
        // The global draws match the baseline although 100 stream draws came between the reseed
        // and here.
        Assert.Equal(global, Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1000)).ToList());

        GameRandom.InitState(5);
        GameRandom.Range(0, 1000); // the global generator's state does not matter, only its seed
        Assert.Equal(first, Draws(GameRandom.Stream(1)));
        Assert.NotEqual(first, other);
        GameRandom.InitState(6);
        Assert.NotEqual(first, Draws(GameRandom.Stream(1)));
    }

    [Fact]
    public void Pointer_phases_follow_the_mouse_and_escape_counts_on_release()
    {
        var phases = new List<TouchPhase>();
        var probe = new GameObject("probe").AddComponent<Probe>();
        // Frames without a touch add nothing, so five steps leave four phases: the last step comes
        // after the release has been reported.
        probe.OnFrame = () => { if (Input.TouchCount > 0) phases.Add(Input.GetTouch(0).Phase); };
        _world.Pointer(100, 900, true);
        _world.Step();
        _world.Step();
        _world.Pointer(120, 900, true);
        _world.Step();
        _world.Pointer(120, 900, false);
        _world.Step();
        _world.Step();
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended }, phases);
        // Pixels from the top-left become screen positions from the bottom-left.
        Assert.Equal(new Vector2(120, 60), Input.MousePosition);

        var ups = 0;
        probe.OnFrame = () => { if (Input.GetKeyUp(KeyCode.Escape)) ups++; };
        // Holding the key for three frames must count nothing, and the two frames after the
        // release must count it once, not once per frame.
        _world.Key(KeyCode.Escape, true);
        _world.Step(3);
        Assert.Equal(0, ups);
        _world.Key(KeyCode.Escape, false);
        _world.Step(2);
        Assert.Equal(1, ups);
    }

    private sealed class Probe : Component
    {
        public Action? OnFrame;
        protected override void Update() => OnFrame?.Invoke();
    }

    [Fact]
    public void Point_overlap_finds_the_collider_and_its_tag()
    {
        var cell = new GameObject("cell") { Tag = "Cell" };
        cell.Transform.LocalPosition = new Vector3(2, 3, 0);
        cell.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        var ball = new GameObject("ball");
        ball.AddComponent<CircleCollider2D>().Radius = 0.5f;

        // The box is centred on (2, 3) with side 1, so it reaches to (2.5, 3.5) and holds this
        // point.
        var hit = Physics2D.OverlapPoint(new Vector2(2.4f, 3.4f));
        Assert.Same(cell, hit!.GameObject);
        Assert.True(hit.CompareTagOf("Cell"));
        Assert.Same(ball, Physics2D.OverlapPoint(new Vector2(0.3f, 0.3f))!.GameObject);
        // The point is about 0.64 from the centre, outside the radius of 0.5 though inside the
        // circle's bounding square; (0.3, 0.3) is about 0.42 away and hits.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.45f, 0.45f)));
        // A ray of zero length still reports the collider its origin lies in.
        Assert.Same(cell, Physics2D.Raycast(new Vector2(2, 3), Vector2.Zero).Collider!.GameObject);

        cell.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2, 3)));
    }
}

internal static class ColliderTestExtensions
{
    public static bool CompareTagOf(this Collider2D c, string tag) => c.GameObject.CompareTag(tag);
}
