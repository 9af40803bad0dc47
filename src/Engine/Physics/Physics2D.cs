using System.Numerics;
using TileBlast.Engine.Core;

namespace TileBlast.Engine.Physics;

/// <summary>A 2D collider in its object's plane; hits are tested in world space.</summary>
public abstract class Collider2D : Component
{
    public Vector2 Offset { get; set; }
    public bool IsTrigger { get; set; }

    [NotCloned] internal int _registration = -1;

    protected override void OnEnable() => Physics2D.Add(this);
    protected override void OnDisable() => Physics2D.Remove(this);

    /// <summary>True when the world point lies inside the collider.</summary>
    public bool OverlapPoint(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(new Vector3(world, 0));
        return ContainsLocal(new Vector2(local.X, local.Y) - Offset);
    }

    protected abstract bool ContainsLocal(Vector2 p);
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;
    protected override bool ContainsLocal(Vector2 p) => MathF.Abs(p.X) <= Size.X / 2 && MathF.Abs(p.Y) <= Size.Y / 2;
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;
    protected override bool ContainsLocal(Vector2 p) => p.LengthSquared() <= Radius * Radius;
}

public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, float Distance)
{
    public Transform? Transform => Collider?.Transform;
    public static implicit operator bool(RaycastHit2D h) => h.Collider is not null;
}

/// <summary>Point and ray queries against the enabled 2D colliders.</summary>
public static class Physics2D
{
    private static readonly List<Collider2D> Colliders = new();
    private static int _counter;

    internal static void Add(Collider2D c)
    {
        if (c._registration >= 0) return;
        c._registration = _counter++;
        Colliders.Add(c);
    }

    internal static void Remove(Collider2D c)
    {
        if (c._registration < 0) return;
        Colliders.Remove(c);
        c._registration = -1;
    }

    /// <summary>The collider under a world point (the nearest to the viewer, then the newest), or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 world)
    {
        Collider2D? best = null;
        var bestZ = float.MaxValue;
        foreach (var c in Colliders)
        {
            if (!c.IsActiveAndEnabled || !c.OverlapPoint(world)) continue;
            var z = c.Transform.Position.Z;
            if (best is null || z < bestZ || (z == bestZ && c._registration > best._registration)) { best = c; bestZ = z; }
        }
        return best;
    }

    public static List<Collider2D> OverlapPointAll(Vector2 world) =>
        Colliders.Where(c => c.IsActiveAndEnabled && c.OverlapPoint(world)).ToList();

    /// <summary>
    /// A ray cast along the view axis at a world point, as a camera ray hits a flat board: the first collider there.
    /// With a direction, steps along the ray up to the distance and returns the first collider touched.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity)
    {
        if (direction == Vector2.Zero)
        {
            var c = OverlapPoint(origin);
            return new RaycastHit2D(c, origin, 0);
        }
        var dir = Vector2.Normalize(direction);
        var max = float.IsInfinity(distance) ? 100f : distance;
        const float step = 0.02f;
        for (var d = 0f; d <= max; d += step)
        {
            var p = origin + dir * d;
            var c = OverlapPoint(p);
            if (c is not null) return new RaycastHit2D(c, p, d);
        }
        return default;
    }

    internal static void Reset()
    {
        Colliders.Clear();
        _counter = 0;
    }
}
