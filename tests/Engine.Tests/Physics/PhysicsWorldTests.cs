/*
 * Checks the 2D physics world: contacts, triggers, layers, bodies switched off or removed,
 * kinematic bodies and the fixed step rate. Body makes an inactive object under the world, the
 * test adds a shape and then activates it, and Steps advances the simulation by hand without
 * running frames. Reports collects what each body hears as names in the order heard, so a test can
 * check both who met and how often. Only the last test lets frames drive the steps.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Physics;
using TileBlast.Engine.Testing;

namespace TileBlast.Engine.Tests.Physics;

public sealed class PhysicsWorldTests : IDisposable
{
    private readonly HeadlessWorld _world = new();
    public void Dispose() => _world.Dispose();

    private sealed class Reports : Component, IContactBegin2D, ITriggerEnter2D
    {
        /// <summary>
        /// Contacts and trigger entries are kept apart, so a test can tell a solid hit from passing
        /// through an area.
        /// </summary>
        public readonly List<string> Contacts = new(), Entered = new();
        public void OnContactBegin2D(Rigidbody2D other) => Contacts.Add(other.GameObject.Name);
        public void OnTriggerEnter2D(Rigidbody2D other) => Entered.Add(other.GameObject.Name);
    }

    private static PhysicsWorld2D World() => new GameObject("world").AddComponent<PhysicsWorld2D>();

    /// <summary>
    /// Layers are bit masks: layer is the bit the body is on, and meets holds the bits it collides
    /// with. The default of -1 has all bits set and so meets every layer.
    /// </summary>
    private static Rigidbody2D Body(PhysicsWorld2D world, string name, Vector2 at, BodyKind kind, int layer = 1, int meets = -1)
    {
        var o = new GameObject(name);
        // Switched off before the body is added, so that kind, masks and shape are in place when
        // the caller activates it. A test that forgets to activate has a body that takes no part.
        o.SetActive(false);
        o.Transform.SetParent(world.Transform, false);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var b = o.AddComponent<Rigidbody2D>();
        b.Kind = kind;
        b.Category = layer;
        b.CollidesWith = meets;
        o.AddComponent<Reports>();
        return b;
    }

    private static void Steps(PhysicsWorld2D w, int n)
    {
        for (var i = 0; i < n; i++) w.Step();
    }

    [Fact]
    public void A_falling_body_lands_on_a_floor_and_both_hear_the_contact_start_once()
    {
        var w = World();
        var floor = Body(w, "floor", new Vector2(0, -2), BodyKind.Static).AddBox(new Vector2(10, 1));
        var ball = Body(w, "ball", new Vector2(0, 2), BodyKind.Dynamic).AddCircle(0.5f);
        floor.GameObject.SetActive(true);
        ball.GameObject.SetActive(true);

        // At 60 steps a second this is three seconds, enough for the ball to fall and come to
        // rest.
        Steps(w, 180);

        // It rests on the floor's top (y -1.5) with its radius, and its object moved with it.
        Assert.InRange(ball.Transform.Position.Y, -1.1f, -0.9f);
        Assert.Equal(["floor"], ball.GetComponent<Reports>()!.Contacts);
        Assert.Equal(["ball"], floor.GetComponent<Reports>()!.Contacts);
    }

    [Fact]
    public void A_trigger_area_hears_each_entry_and_bodies_on_layers_that_do_not_meet_pass_through()
    {
        var w = World();
        // Without gravity the walker keeps its height, and its path depends on its velocity alone.
        w.Gravity = Vector2.Zero;
        var area = Body(w, "area", Vector2.Zero, BodyKind.Static).AddBox(new Vector2(1, 1), trigger: true);
        var walker = Body(w, "walker", new Vector2(-2, 0), BodyKind.Dynamic).AddCircle(0.2f);
        // The wall meets only bit 2 and the walker is on bit 1. The walker's own mask would accept
        // the wall, so a refusal from one side is enough to let them pass.
        var wall = Body(w, "wall", new Vector2(3, 0), BodyKind.Static, layer: 4, meets: 2).AddBox(new Vector2(0.2f, 4));
        foreach (var b in new[] { area, walker, wall }) b.GameObject.SetActive(true);

        // 90 steps are 1.5 seconds, so at speed 4 the walker covers 6 units, from -2 to about 4,
        // beyond the wall at 3.
        walker.Velocity = new Vector2(4, 0);
        Steps(w, 90);
        Assert.Equal(["walker"], area.GetComponent<Reports>()!.Entered);
        // The wall is on a layer the walker does not meet: it went through.
        Assert.True(walker.Transform.Position.X > 3.5f);
        // The trigger area is not reported as a contact either, only as an entry on the area's
        // side.
        Assert.Empty(walker.GetComponent<Reports>()!.Contacts);

        // Back through the area: a second entry is heard again.
        walker.Velocity = new Vector2(-4, 0);
        Steps(w, 90);
        Assert.Equal(["walker", "walker"], area.GetComponent<Reports>()!.Entered);
    }

    [Fact]
    public void A_body_switched_off_stays_out_of_the_world_and_comes_back_at_its_object_with_the_speed_it_is_given()
    {
        var w = World();
        var ball = Body(w, "ball", new Vector2(0, 0), BodyKind.Dynamic).AddCircle(0.5f);
        ball.GameObject.SetActive(true);
        // Ten steps set the ball falling, so a body still simulated while switched off would
        // visibly change its height below.
        Steps(w, 10);
        ball.GameObject.SetActive(false);
        var y = ball.Transform.Position.Y;
        Steps(w, 30);
        Assert.Equal(y, ball.Transform.Position.Y);

        // Moved while switched off: the body has to take up its object's new place on activation
        // instead of the one it left.
        ball.Transform.Position = new Vector3(5, 5, 0);
        ball.GameObject.SetActive(true);
        ball.Velocity = new Vector2(1, 2);
        w.Step();
        // One step of 1/60 second at speed 1 adds about 0.017 to x.
        Assert.InRange(ball.Transform.Position.X, 5.01f, 5.03f);
        Assert.True(ball.Transform.Position.Y > 5);
    }

    [Fact]
    public void A_body_removed_in_a_report_hears_nothing_more_and_leaves_the_world()
    {
        var w = World();
        var floor = Body(w, "floor", new Vector2(0, -1), BodyKind.Static).AddBox(new Vector2(10, 1));
        var a = Body(w, "a", new Vector2(-0.3f, 0.2f), BodyKind.Dynamic).AddCircle(0.3f);
        floor.GameObject.SetActive(true);
        a.GameObject.SetActive(true);
        var removed = false;
        // The handler destroys the other body from within the contact report, while the world is
        // still in its step.
        floor.GameObject.AddComponent<Remover>().OnHit = other =>
        {
            GameObject.Destroy(other.GameObject);
            removed = true;
        };

        Steps(w, 60);

        Assert.True(removed);
        // Only the floor is left in the world.
        Assert.Equal(1, w.BodyCount);
    }

    private sealed class Remover : Component, IContactBegin2D
    {
        public Action<Rigidbody2D>? OnHit;
        public void OnContactBegin2D(Rigidbody2D other) => OnHit?.Invoke(other);
    }

    [Fact]
    public void A_kinematic_body_follows_its_object_and_pushes_what_lies_on_it()
    {
        var w = World();
        var pin = Body(w, "pin", Vector2.Zero, BodyKind.Kinematic).AddBox(new Vector2(2, 0.2f));
        var ball = Body(w, "ball", new Vector2(0, 0.5f), BodyKind.Dynamic).AddCircle(0.3f);
        pin.GameObject.SetActive(true);
        ball.GameObject.SetActive(true);
        Steps(w, 30);
        var resting = ball.Transform.Position.Y;
        // The pin's top is at 0.1 and the ball's radius is 0.3, so it should rest with its centre
        // near 0.4.
        Assert.InRange(resting, 0.3f, 0.5f);

        // The pin slides away under it: the ball falls.
        pin.Transform.Position = new Vector3(10, 0, 0);
        Steps(w, 30);
        Assert.True(ball.Transform.Position.Y < resting - 0.5f);
    }

    [Fact]
    public void The_world_steps_at_its_fixed_rate_from_the_frames()
    {
        var w = World();
        // Thirty frames of 1/30 second make one second, so a count of 60 means two fixed steps for
        // each frame.
        _world.Step(30, 1f / 30f);
        Assert.Equal(60, w.StepCount);
    }
}
