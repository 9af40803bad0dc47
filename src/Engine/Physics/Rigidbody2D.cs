using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using TileBlast.Engine.Core;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Category = nkast.Aether.Physics2D.Dynamics.Category;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace TileBlast.Engine.Physics;

/// <summary>One shape of a body, in the object's local units (the object's scale applies when the body is made).</summary>
public sealed record Shape2D(Shape2DKind Kind, Vector2[] Points, float Radius, bool IsTrigger)
{
    public float Density { get; init; } = 1;
    public float Friction { get; init; } = 0.2f;
    public float Restitution { get; init; }
}

public enum Shape2DKind { Circle, Polygon, Edge }

/// <summary>
/// A rigid body of the physics world: its shapes (solid or trigger), how it moves, which collision layers it is on
/// and meets. A static or kinematic body follows its object (a tween or a parent may move it); a dynamic body moves
/// its object. Switching the object off takes the body out of the simulation until it is switched on again, at the
/// object's place. The body joins the world above its object, else the active world, when first enabled.
/// </summary>
public sealed class Rigidbody2D : Component
{
    public BodyKind Kind = BodyKind.Dynamic;
    public float GravityScale = 1;
    public bool FixedRotation;
    public float LinearDamping;
    /// <summary>Collision layers the body is on (bit flags).</summary>
    public int Category = 1;
    /// <summary>Collision layers the body meets (bit flags).</summary>
    public int CollidesWith = -1;
    /// <summary>Fast bodies are swept against the others so that they do not pass through thin walls.</summary>
    public bool IsBullet;

    private List<Shape2D> _shapes = new();
    [NotCloned] private AetherBody? _body;
    [NotCloned] private PhysicsWorld2D? _world;
    [NotCloned] private Vector2 _velocity;

    public IReadOnlyList<Shape2D> Shapes => _shapes;

    /// <summary>The body exists in a world (it was enabled and stepped once, and not removed).</summary>
    public bool InWorld => _body is not null;

    public Vector2 Velocity
    {
        get => _body is null ? _velocity : PhysicsWorld2D.From(_body.LinearVelocity);
        set
        {
            _velocity = value;
            if (_body is not null)
            {
                _body.LinearVelocity = PhysicsWorld2D.To(value);
                if (value != Vector2.Zero) _body.Awake = true;
            }
        }
    }

    public Vector2 velocity { get => Velocity; set => Velocity = value; }

    // ----- shapes -----

    public Rigidbody2D AddCircle(float radius, Vector2 offset = default, bool trigger = false, float density = 1, float friction = 0.2f, float restitution = 0) =>
        Add(new Shape2D(Shape2DKind.Circle, [offset], radius, trigger) { Density = density, Friction = friction, Restitution = restitution });

    public Rigidbody2D AddBox(Vector2 size, Vector2 offset = default, float angleDegrees = 0, bool trigger = false, float friction = 0.2f, float density = 1)
    {
        var (c, s) = (MathF.Cos(angleDegrees * MathF.PI / 180), MathF.Sin(angleDegrees * MathF.PI / 180));
        var h = size / 2;
        Vector2 P(float x, float y) => offset + new Vector2(x * c - y * s, x * s + y * c);
        return AddPolygon([P(-h.X, -h.Y), P(h.X, -h.Y), P(h.X, h.Y), P(-h.X, h.Y)], trigger, friction, density);
    }

    /// <summary>A convex polygon (counter-clockwise or clockwise, at most eight corners).</summary>
    public Rigidbody2D AddPolygon(Vector2[] corners, bool trigger = false, float friction = 0.2f, float density = 1) =>
        Add(new Shape2D(Shape2DKind.Polygon, corners, 0, trigger) { Friction = friction, Density = density });

    public Rigidbody2D AddEdge(Vector2 a, Vector2 b, float friction = 0.2f) =>
        Add(new Shape2D(Shape2DKind.Edge, [a, b], 0, false) { Friction = friction });

    private Rigidbody2D Add(Shape2D shape)
    {
        _shapes.Add(shape);
        if (_body is not null) Attach(_body, shape, Scale);
        return this;
    }

    private float Scale => MathF.Abs(Transform.LossyScale.X);

    // ----- life in the world -----

    protected override void OnEnable()
    {
        if (_body is null)
        {
            // The body is made at the world's next step, so that what is set up after the component is added (its
            // kind, layers, shapes) is in place by then.
            if (_world is null)
            {
                _world = PhysicsWorld2D.For(GameObject);
                if (_world is null) Log.Warning("a 2D body without a physics world: " + GameObject.Name);
                else _world.Join(this);
            }
            return;
        }
        var p = Transform.Position;
        _body.SetTransform(PhysicsWorld2D.To(new Vector2(p.X, p.Y)), Transform.EulerZ * MathF.PI / 180);
        _body.Enabled = true;
        _body.Awake = true;
    }

    protected override void OnDisable()
    {
        if (_body is not null && _world?.IsAlive == true) _body.Enabled = false;
    }

    protected override void OnDestroy() => Detach();

    private void Create()
    {
        var world = _world!;
        var p = Transform.Position;
        var body = PhysicsWorld2D.CreateBody(world.World, new Vector2(p.X, p.Y), Transform.EulerZ * MathF.PI / 180, Kind);
        body.Tag = this;
        body.FixedRotation = FixedRotation;
        body.IgnoreGravity = GravityScale == 0;
        body.LinearDamping = LinearDamping;
        body.IsBullet = IsBullet;
        _body = body;
        var scale = Scale;
        foreach (var s in _shapes) Attach(body, s, scale);
        body.LinearVelocity = PhysicsWorld2D.To(_velocity);
    }

    private void Attach(AetherBody body, Shape2D s, float scale)
    {
        var world = _world!;
        AetherFixture fixture = s.Kind switch
        {
            Shape2DKind.Circle => body.CreateFixture(new CircleShape(s.Radius * scale, s.Density) { Position = PhysicsWorld2D.To(s.Points[0] * scale) }),
            Shape2DKind.Edge => body.CreateFixture(new EdgeShape(PhysicsWorld2D.To(s.Points[0] * scale), PhysicsWorld2D.To(s.Points[1] * scale))),
            _ => body.CreateFixture(new PolygonShape(new Vertices(s.Points.Select(v => PhysicsWorld2D.To(v * scale))), s.Density)),
        };
        fixture.IsSensor = s.IsTrigger;
        fixture.Friction = s.Friction;
        fixture.Restitution = s.Restitution;
        fixture.CollisionCategories = (Category)Category;
        fixture.CollidesWith = (Category)CollidesWith;
        fixture.OnCollision += (a, b, _) => world.OnCollision(a, b);
    }

    /// <summary>Removes the body from its world for good.</summary>
    internal void Detach()
    {
        _world?.Leave(this);
        if (_body?.World is { } w) w.Remove(_body);
        _body = null;
        _world = null;
    }

    // ----- following and leading the object -----

    internal void PushTransform()
    {
        if (_body is null)
        {
            if (IsActiveAndEnabled) Create();
            return;
        }
        if (_body is not { Enabled: true } || Kind == BodyKind.Dynamic) return;
        var p = Transform.Position;
        var at = PhysicsWorld2D.To(new Vector2(p.X, p.Y));
        var angle = Transform.EulerZ * MathF.PI / 180;
        if (_body.Position == at && _body.Rotation == angle) return;
        _body.SetTransform(at, angle);
        // What rested on it wakes up: a pulled pin lets go of what lay on it.
        for (var edge = _body.ContactList; edge is not null; edge = edge.Next) edge.Other.Awake = true;
    }

    internal void PullTransform()
    {
        if (_body is not { Enabled: true } || Kind != BodyKind.Dynamic) return;
        if (GravityScale is not 0 and not 1)
            _body.LinearVelocity += PhysicsWorld2D.To(_world!.Gravity * ((GravityScale - 1) * _world.FixedStep));
        var p = PhysicsWorld2D.From(_body.Position);
        var z = Transform.Position.Z;
        Transform.Position = new Vector3(p, z);
        if (!FixedRotation) Transform.EulerZ = _body.Rotation * 180 / MathF.PI;
    }
}
