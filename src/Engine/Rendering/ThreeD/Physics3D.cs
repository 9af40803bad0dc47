using System.Numerics;
using TileBlast.Engine.Core;

namespace TileBlast.Engine.Rendering.ThreeD;

/// <summary>What a ray hit: the collider, how far along the ray, and where.</summary>
public readonly record struct RaycastHit3D(Collider3D Collider, float Distance, Vector3 Point)
{
    public Transform Transform => Collider.Transform;
}

/// <summary>A shape a ray can hit, placed by its object's transform.</summary>
public abstract class Collider3D : Component
{
    private static readonly List<Collider3D> Live = new();
    internal static IReadOnlyList<Collider3D> All => Live;

    /// <summary>The distance along the ray to the first hit, when it hits within <paramref name="maxDistance"/>.</summary>
    public abstract bool Raycast(in Ray3D ray, float maxDistance, out float distance);

    protected override void OnEnable() { if (!Live.Contains(this)) Live.Add(this); }
    protected override void OnDisable() => Live.Remove(this);
    protected override void OnDestroy() => Live.Remove(this);

    /// <summary>The ray in the object's own space (its direction scaled with the inverse transform, so distances stay the world's).</summary>
    private protected Ray3D ToLocal(in Ray3D ray, out Vector3 localDirection)
    {
        var inv = Transform.WorldToLocal;
        var o = Vector3.Transform(ray.Origin, inv);
        localDirection = Vector3.TransformNormal(ray.Direction, inv);
        return new Ray3D(o, localDirection);
    }
}

/// <summary>A box in the object's space, turned and scaled with it.</summary>
public sealed class BoxCollider3D : Collider3D
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    public override bool Raycast(in Ray3D ray, float maxDistance, out float distance)
    {
        distance = 0;
        var local = ToLocal(ray, out var d);
        var min = Center - Size / 2;
        var max = Center + Size / 2;
        float t0 = 0, t1 = maxDistance;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = local.Origin[axis];
            var dir = d[axis];
            if (MathF.Abs(dir) < 1e-9f)
            {
                if (o < min[axis] || o > max[axis]) return false;
                continue;
            }
            var a = (min[axis] - o) / dir;
            var b = (max[axis] - o) / dir;
            if (a > b) (a, b) = (b, a);
            t0 = Math.Max(t0, a);
            t1 = Math.Min(t1, b);
            if (t0 > t1) return false;
        }
        distance = t0;
        return true;
    }
}

/// <summary>A sphere in the object's space (its radius grows with the largest scale).</summary>
public sealed class SphereCollider3D : Collider3D
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    public override bool Raycast(in Ray3D ray, float maxDistance, out float distance)
    {
        distance = 0;
        var c = Transform.TransformPoint(Center);
        var s = Transform.LossyScale;
        var r = Radius * Math.Max(MathF.Abs(s.X), Math.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        var oc = ray.Origin - c;
        var b = Vector3.Dot(oc, ray.Direction);
        var disc = b * b - (oc.LengthSquared() - r * r);
        if (disc < 0) return false;
        var q = MathF.Sqrt(disc);
        var t = -b - q;
        if (t < 0) t = -b + q;
        if (t < 0 || t > maxDistance) return false;
        distance = t;
        return true;
    }
}

/// <summary>Ray casts against the enabled colliders of the loaded scenes.</summary>
public static class Physics3D
{
    /// <summary>The nearest hit of the ray within <paramref name="maxDistance"/>, if any.</summary>
    public static bool Raycast(in Ray3D ray, out RaycastHit3D hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var best = float.PositiveInfinity;
        var all = Collider3D.All;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsActiveAndEnabled || !c.Raycast(ray, maxDistance, out var d) || d >= best) continue;
            best = d;
            hit = new RaycastHit3D(c, d, ray.GetPoint(d));
        }
        return !float.IsPositiveInfinity(best);
    }
}
