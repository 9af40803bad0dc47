using System.Numerics;
using TileBlast.Engine.Core;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace TileBlast.Engine.Physics;

/// <summary>How a body moves: not at all, where its object is put, or under gravity and contacts.</summary>
public enum BodyKind { Static, Kinematic, Dynamic }

/// <summary>A component that hears of a solid contact starting between its object's body and another body.</summary>
public interface IContactBegin2D
{
    void OnContactBegin2D(Rigidbody2D other);
}

/// <summary>A component whose object carries a trigger area and hears of a body entering it.</summary>
public interface ITriggerEnter2D
{
    void OnTriggerEnter2D(Rigidbody2D other);
}

/// <summary>
/// The simulated 2D world of a scene: rigid bodies, contacts and trigger areas, stepped at a fixed rate from the
/// frame's scaled time (so a test steps it exactly with <see cref="Step"/>). Contact and trigger reports collected
/// during a step are delivered after it, when bodies may be switched off, moved or removed safely.
/// </summary>
public sealed class PhysicsWorld2D : Component
{
    public const float DefaultStep = 1f / 60f;

    /// <summary>The world bodies join when no world is above them: the newest enabled one.</summary>
    public static PhysicsWorld2D? Active { get; private set; }

    [NotCloned] private AetherWorld? _world;
    [NotCloned] private readonly List<Rigidbody2D> _bodies = new();
    [NotCloned] private readonly List<(Rigidbody2D Receiver, Rigidbody2D Other, bool Trigger)> _reports = new();
    [NotCloned] private float _accumulated;

    public float FixedStep = DefaultStep;
    /// <summary>Steps taken at most in one frame (a long frame loses time rather than spiralling).</summary>
    public int MaxStepsPerFrame = 4;
    private Vector2 _gravity = new(0, -9.81f);

    public Vector2 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world is not null) _world.Gravity = To(value);
        }
    }

    /// <summary>Steps taken since the world was made.</summary>
    public int StepCount { get; private set; }

    /// <summary>Bodies in the world (switched off ones included).</summary>
    public int BodyCount => _bodies.Count;

    internal AetherWorld World => _world ??= new AetherWorld(To(_gravity));

    protected override void OnEnable() => Active = this;

    protected override void OnDisable()
    {
        if (Active == this) Active = null;
    }

    protected override void OnDestroy()
    {
        if (Active == this) Active = null;
        foreach (var b in _bodies.ToArray()) b.Detach();
        _bodies.Clear();
        _world = null;
    }

    protected override void Update()
    {
        if (FixedStep <= 0) return;
        _accumulated += Time.DeltaTime;
        var steps = 0;
        while (_accumulated >= FixedStep && steps < MaxStepsPerFrame)
        {
            _accumulated -= FixedStep;
            Step();
            steps++;
        }
        if (steps == MaxStepsPerFrame) _accumulated = 0;
    }

    /// <summary>One fixed step: moved objects carry their bodies, the world advances, moving bodies carry their objects, reports are delivered.</summary>
    public void Step()
    {
        var world = World;
        foreach (var b in _bodies) b.PushTransform();
        world.Step(FixedStep);
        StepCount++;
        foreach (var b in _bodies) b.PullTransform();
        Deliver();
    }

    private void Deliver()
    {
        if (_reports.Count == 0) return;
        var reports = _reports.ToArray();
        _reports.Clear();
        foreach (var (receiver, other, trigger) in reports)
        {
            // A body switched off or removed by an earlier report hears nothing more of this step.
            if (!receiver.IsActiveAndEnabled || !other.IsAlive) continue;
            if (trigger)
            {
                foreach (var h in receiver.GameObject.GetComponents<ITriggerEnter2D>())
                    if (h is Component { IsActiveAndEnabled: true }) h.OnTriggerEnter2D(other);
            }
            else
            {
                foreach (var h in receiver.GameObject.GetComponents<IContactBegin2D>())
                    if (h is Component { IsActiveAndEnabled: true }) h.OnContactBegin2D(other);
            }
        }
    }

    internal void Join(Rigidbody2D body) => _bodies.Add(body);

    internal void Leave(Rigidbody2D body) => _bodies.Remove(body);

    /// <summary>The engine's contact start between two fixtures, turned into reports for both sides.</summary>
    internal bool OnCollision(AetherFixture sender, AetherFixture other)
    {
        if (sender.Body.Tag is not Rigidbody2D a || other.Body.Tag is not Rigidbody2D b) return true;
        if (sender.IsSensor || other.IsSensor)
        {
            // A trigger area hears the body that entered it; two trigger areas do not meet.
            if (sender.IsSensor && !other.IsSensor) _reports.Add((a, b, true));
            return true;
        }
        _reports.Add((a, b, false));
        return true;
    }

    internal static AetherVector To(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 From(AetherVector v) => new(v.X, v.Y);

    /// <summary>The world above an object, else the active one.</summary>
    internal static PhysicsWorld2D? For(GameObject o) => o.GetComponentInParent<PhysicsWorld2D>() is { IsAlive: true } w ? w : Active;

    internal static AetherBody CreateBody(AetherWorld world, Vector2 position, float rotation, BodyKind kind) =>
        world.CreateBody(To(position), rotation, kind switch
        {
            BodyKind.Dynamic => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
            BodyKind.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
            _ => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        });
}
