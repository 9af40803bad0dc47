/*
 * Moves a single value from a start to an end on behalf of the base class, which keeps the clock,
 * passes and callbacks. The constructor fixes the kind and target, and the factories then fill in
 * the end value, delegates or shaping settings. When the delay is over, OnStart reads the live
 * value and prepares a range, an arc table or a list of shake offsets. From then on Goto turns a
 * time into a pass index and eased progress, and Apply writes the matching value to the transform,
 * colour or setter. Apply relies on what OnStart stored, so it must not run before it.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;

namespace TileBlast.Engine.Tweening;

/// <summary>
/// Selects both the read in OnStart and the write in Apply. Neither switch has a default case, so a
/// kind missing from one of them is silently skipped there.
/// </summary>
internal enum TweenKind
{
    MoveWorld, MoveLocal, MoveWorldAxis, MoveLocalAxis, Scale, ScaleAxis, RotateWorldZ, RotateLocalZ,
    Color, Fade, PathWorld, PathLocal, ShakePosition, ShakeScale, ShakeRotation, PunchScale,
    FloatValue, Vector2Value, Vector3Value, ColorValue,
}

/// <summary>How a path tween turns its transform while it moves.</summary>
public enum PathOrientation
{
    None,
    /// <summary>Turns about z so that the local x axis points along the path (2D heading).</summary>
    ZRotation,
    /// <summary>Turns so that the local +z axis points along the path, y up (3D).</summary>
    LookAhead3D,
}

/// <summary>
/// A tween of one value: a transform's position, scale or rotation, a colour or alpha, a path, a shake, or any value
/// through a getter and a setter. The start value is read when the delay is over; the end is exact at the end.
/// </summary>
public sealed class Tweener : Tween
{
    internal readonly TweenKind _kind;
    internal readonly Transform? _transform;
    internal readonly IHasColor? _color;
    /// <summary>
    /// Stored untyped and cast back according to the kind, so the delegate types must match it:
    /// FloatValue needs a Func&lt;float&gt; and an Action&lt;float&gt;.
    /// </summary>
    internal Delegate? _getter, _setter;
    /// <summary>
    /// The end as the caller gave it, packed by kind: single numbers, axis values and degrees sit
    /// in X, colours fill all four components. It is assigned after the constructor has run, so the
    /// constructor cannot use it.
    /// </summary>
    internal Vector4 _endInput;
    internal bool _relative;
    internal int _axis;
    /// <summary>
    /// Filled when the tween starts. _change is the step of one pass, used for values in between
    /// and for the shift of incremental passes.
    /// </summary>
    private Vector4 _start, _end, _change;

    /// <summary>
    /// The settings and state of paths, shakes and punches. Most tweens move, scale or fade, and a cascade makes
    /// dozens of them: these live apart, made only for the tweens that use them.
    /// </summary>
    internal sealed class Shaped
    {
        // paths
        public Vector3[]? PathInput;
        public PathOrientation Orientation;
        public float LookAhead = 0.01f;
        public int Resolution = 10;
        /// <summary>
        /// The start position followed by the input points, so one longer than PathInput.
        /// </summary>
        public Vector3[]? Nodes;
        /// <summary>
        /// Path length travelled up to each sample, with Resolution samples per segment; entry i
        /// belongs to curve parameter i / Resolution.
        /// </summary>
        public float[]? Arc;

        // shakes and punches
        public Vector3 Strength;
        public int Vibrato = 10;
        public float Randomness = 90;
        public bool FadeOut = true;
        public float Elasticity = 1;
        /// <summary>
        /// Offsets from the start value, visited in order at even spacing; the last one is zero.
        /// </summary>
        public Vector3[]? Shake;
    }

    private Shaped? _shaped;

    /// <summary>The path, shake and punch settings, made at the first use.</summary>
    internal Shaped Shaping => _shaped ??= new Shaped();

    internal Tweener(TweenKind kind, object? target, float duration)
    {
        _kind = kind;
        Retarget(target);
        _transform = target as Transform;
        _color = target as IHasColor;
        // A NaN or negative duration becomes 0, which the base class treats as a pass already at
        // its full progress.
        _duration = float.IsNaN(duration) || duration < 0 ? 0 : duration;
        // Shakes and punches read progress as plain time, so the default out-quad would crowd
        // their swings into the beginning. An ease chained later still replaces this.
        if (kind is TweenKind.ShakePosition or TweenKind.ShakeScale or TweenKind.ShakeRotation or TweenKind.PunchScale) _ease = Ease.Linear;
    }

    /// <summary>The value reached at the end of the first pass (known once the tween has started).</summary>
    public Vector4 EndValue => _end;

    /// <summary>
    /// The base class sets its started flag just before this call and Rewind does not clear it, so
    /// a restarted tween reuses the first start value, path and shake offsets instead of reading
    /// them again.
    /// </summary>
    private protected override void OnStart()
    {
        var t = _transform;
        switch (_kind)
        {
            case TweenKind.MoveWorld: SetRange(new Vector4(t!.Position, 0)); break;
            case TweenKind.MoveLocal: SetRange(new Vector4(t!.LocalPosition, 0)); break;
            case TweenKind.MoveWorldAxis: SetRange(new Vector4(Axis(t!.Position), 0, 0, 0)); break;
            case TweenKind.MoveLocalAxis: SetRange(new Vector4(Axis(t!.LocalPosition), 0, 0, 0)); break;
            case TweenKind.Scale: SetRange(new Vector4(t!.LocalScale, 0)); break;
            case TweenKind.ScaleAxis: SetRange(new Vector4(Axis(t!.LocalScale), 0, 0, 0)); break;
            case TweenKind.RotateWorldZ: SetAngleRange(t!.EulerZ); break;
            case TweenKind.RotateLocalZ: SetAngleRange(t!.LocalEulerZ); break;
            case TweenKind.Color: { var c = _color!.Color; SetRange(new Vector4(c.R, c.G, c.B, c.A)); break; }
            case TweenKind.Fade: SetRange(new Vector4(_color!.Color.A, 0, 0, 0)); break;
            case TweenKind.PathWorld: BuildPath(t!.Position); break;
            case TweenKind.PathLocal: BuildPath(t!.LocalPosition); break;
            case TweenKind.ShakePosition: _start = _end = new Vector4(t!.LocalPosition, 0); BuildShake(); break;
            case TweenKind.ShakeScale: _start = _end = new Vector4(t!.LocalScale, 0); BuildShake(); break;
            case TweenKind.ShakeRotation: _start = _end = new Vector4(t!.LocalEulerZ, 0, 0, 0); BuildShake(); break;
            case TweenKind.PunchScale: _start = _end = new Vector4(t!.LocalScale, 0); break;
            case TweenKind.FloatValue: SetRange(new Vector4(((Func<float>)_getter!)(), 0, 0, 0)); break;
            case TweenKind.Vector2Value: SetRange(new Vector4(((Func<Vector2>)_getter!)(), 0, 0)); break;
            case TweenKind.Vector3Value: SetRange(new Vector4(((Func<Vector3>)_getter!)(), 0)); break;
            case TweenKind.ColorValue: { var c = ((Func<Color>)_getter!)(); SetRange(new Vector4(c.R, c.G, c.B, c.A)); break; }
        }
    }

    private float Axis(Vector3 v) => _axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private void SetRange(Vector4 start)
    {
        _start = start;
        // With start 3 and input 2, a relative tween ends at 5 (change 2) and an absolute one at 2
        // (change -1).
        _end = _relative ? start + _endInput : _endInput;
        if (_kind is TweenKind.MoveWorld or TweenKind.MoveLocal or TweenKind.Scale or TweenKind.Vector3Value) _end.W = 0;
        _change = _end - _start;
    }

    /// <summary>
    /// The end is kept as start plus delta and may leave the 0 to 360 range. From 350 to 10 the
    /// difference is -340, which becomes +20, so the tween runs from 350 to 370 rather than back
    /// through 180. A relative angle skips the shortening, otherwise a turn by 360 would vanish.
    /// </summary>
    private void SetAngleRange(float current)
    {
        _start = new Vector4(current, 0, 0, 0);
        float delta;
        if (_relative) delta = _endInput.X;
        else
        {
            // The short way round.
            delta = (_endInput.X - current) % 360f;
            if (delta > 180) delta -= 360;
            else if (delta < -180) delta += 360;
        }
        _change = new Vector4(delta, 0, 0, 0);
        _end = _start + _change;
    }

    /// <summary>
    /// The old time is not needed, because the value depends on the new time alone; jumps and
    /// skipped frames therefore land correctly. At the very end Split stays in the last pass: 3
    /// passes of 2 seconds at time 6 give pass 2 at time 2, not the start of a fourth.
    /// </summary>
    private protected override void Goto(float oldLocal, float local)
    {
        var (loop, time) = Split(local);
        Apply(loop, PassProgress(loop, time));
    }

    /// <summary>
    /// Passes progress 0 directly, without the ease, so a curve that does not begin at 0 cannot
    /// shift the restored value.
    /// </summary>
    private protected override void RewindValues() => Apply(0, 0);

    /// <summary>
    /// Progress of exactly 0 or 1 takes the stored start or end, which avoids rounding errors;
    /// eases that overshoot may pass values outside that range. Incremental passes add whole
    /// changes: start 0, change 10, pass 2 at progress 0.5 gives 25. Paths, shakes and punches work
    /// from e alone, so the pass index does not shift them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Apply(int loop, float e)
    {
        var inc = _loopType == LoopType.Incremental ? loop : 0;
        Vector4 v;
        if (inc == 0 && e == 1) v = _end;
        else if (inc == 0 && e == 0) v = _start;
        else v = _start + _change * (e + inc);
        var t = _transform;
        switch (_kind)
        {
            case TweenKind.MoveWorld: t!.Position = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.MoveLocal: t!.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            // Axis kinds read the current vector again and replace one component, so separate
            // tweens can drive x and y of the same transform together. Fade does the same with the
            // alpha.
            case TweenKind.MoveWorldAxis: t!.Position = WithAxis(t.Position, v.X); break;
            case TweenKind.MoveLocalAxis: t!.LocalPosition = WithAxis(t.LocalPosition, v.X); break;
            case TweenKind.Scale: t!.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.ScaleAxis: t!.LocalScale = WithAxis(t.LocalScale, v.X); break;
            case TweenKind.RotateWorldZ: t!.EulerZ = v.X; break;
            case TweenKind.RotateLocalZ: t!.LocalEulerZ = v.X; break;
            case TweenKind.Color: _color!.Color = new Color(v.X, v.Y, v.Z, v.W); break;
            case TweenKind.Fade: _color!.Color = _color.Color with { A = v.X }; break;
            case TweenKind.PathWorld or TweenKind.PathLocal: ApplyPath(e); break;
            // Written as start plus offset, not added to the current value, so offsets do not pile
            // up from frame to frame.
            case TweenKind.ShakePosition: t!.LocalPosition = Start3 + ShakeOffset(e); break;
            case TweenKind.ShakeScale: t!.LocalScale = Start3 + ShakeOffset(e); break;
            case TweenKind.ShakeRotation: t!.LocalEulerZ = _start.X + ShakeOffset(e).X; break;
            case TweenKind.PunchScale: t!.LocalScale = Start3 + PunchOffset(e); break;
            case TweenKind.FloatValue: ((Action<float>)_setter!)(v.X); break;
            case TweenKind.Vector2Value: ((Action<Vector2>)_setter!)(new Vector2(v.X, v.Y)); break;
            case TweenKind.Vector3Value: ((Action<Vector3>)_setter!)(new Vector3(v.X, v.Y, v.Z)); break;
            case TweenKind.ColorValue: ((Action<Color>)_setter!)(new Color(v.X, v.Y, v.Z, v.W)); break;
        }
    }

    private Vector3 Start3 => new(_start.X, _start.Y, _start.Z);

    private Vector3 WithAxis(Vector3 v, float value) => _axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };

    // ----- paths: Catmull-Rom through the start and the given points, travelled at constant speed -----

    private void BuildPath(Vector3 start)
    {
        var more = Shaping;
        var pts = more.PathInput ?? Array.Empty<Vector3>();
        // Stored before the sampling loop, since PathPoint reads the nodes from there. Three
        // points at resolution 10 make 4 nodes, 3 segments and 31 arc entries; no points leave a
        // single node and a path that stays at the start.
        var nodes = more.Nodes = new Vector3[pts.Length + 1];
        nodes[0] = start;
        Array.Copy(pts, 0, nodes, 1, pts.Length);
        _start = new Vector4(start, 0);
        _end = new Vector4(nodes[^1], 0);
        var segments = nodes.Length - 1;
        var res = Math.Max(1, more.Resolution);
        var arc = more.Arc = new float[segments * res + 1];
        var prev = start;
        for (var i = 1; i < arc.Length; i++)
        {
            var p = PathPoint(i / (float)res);
            arc[i] = arc[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }

    /// <summary>
    /// Takes u in segments: 1.5 is halfway between nodes 1 and 2. At the last node the segment is
    /// clamped and t becomes 1, so n[seg + 1] stays in range.
    /// </summary>
    private Vector3 PathPoint(float u)
    {
        var n = _shaped!.Nodes!;
        var segments = n.Length - 1;
        if (segments <= 0) return n[0];
        var seg = Math.Clamp((int)MathF.Floor(u), 0, segments - 1);
        var t = Math.Clamp(u - seg, 0, 1);
        // The outer control points repeat the end nodes where the path has no neighbour.
        var p0 = n[Math.Max(seg - 1, 0)];
        var p1 = n[seg];
        var p2 = n[seg + 1];
        var p3 = n[Math.Min(seg + 2, segments)];
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    /// <summary>
    /// Converts a share of the path's length to a curve parameter, which keeps the speed even when
    /// nodes are unevenly spaced. Progress outside 0 to 1 stops at the end nodes, so overshooting
    /// eases do not leave the path.
    /// </summary>
    private Vector3 PathAt(float e)
    {
        var more = _shaped!;
        var arc = more.Arc!;
        var n = more.Nodes!;
        if (n.Length == 1) return n[0];
        if (e >= 1) return n[^1];
        if (e <= 0) return n[0];
        var total = arc[^1];
        var res = Math.Max(1, more.Resolution);
        // A path without length has no distances to search, so progress maps straight to the
        // parameter.
        if (total <= 0) return PathPoint(e * (n.Length - 1));
        var d = e * total;
        int lo = 0, hi = arc.Length - 1;
        // Narrows to two neighbouring samples with arc[lo] at or below d. With lo 12, f 0.5 and
        // resolution 10 the parameter is 1.25.
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (arc[mid] <= d) lo = mid; else hi = mid;
        }
        var span = arc[hi] - arc[lo];
        var f = span > 0 ? (d - arc[lo]) / span : 0;
        return PathPoint((lo + f) / res);
    }

    private void ApplyPath(float e)
    {
        var t = _transform!;
        var p = PathAt(e);
        var local = _kind == TweenKind.PathLocal;
        if (local) t.LocalPosition = p; else t.Position = p;
        var more = _shaped!;
        if (more.Orientation == PathOrientation.None) return;
        var lookAhead = more.LookAhead;
        // Near the end there is nothing left to look at, so the direction is taken from a point
        // behind and mirrored: at 0.995 with a look-ahead of 0.01 it uses the point at 0.985.
        var ahead = e + lookAhead <= 1 ? PathAt(e + lookAhead) : p + (p - PathAt(Math.Max(0, e - lookAhead)));
        var dir = ahead - p;
        // Points that almost coincide give no usable direction; the rotation stays as it was.
        if (dir.LengthSquared() < 1e-12f) return;
        if (more.Orientation == PathOrientation.ZRotation)
        {
            var z = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI;
            if (local) t.LocalEulerZ = z; else t.EulerZ = z;
            return;
        }
        // CreateWorld points the negative z axis along its forward argument, so the direction is
        // negated to bring +z onto the path.
        var m = Matrix4x4.CreateWorld(Vector3.Zero, -Vector3.Normalize(dir), Vector3.UnitY);
        var q = Quaternion.CreateFromRotationMatrix(m);
        if (local) t.LocalRotation = q; else t.Rotation = q;
    }

    // ----- shakes: a fading zig-zag through random offsets that ends on the start value -----

    private void BuildShake()
    {
        var more = Shaping;
        var strength = more.Strength;
        // At least one offset plus the closing zero. Vibrato 10 over 0.5 seconds gives 5 entries,
        // whose first four fade by 1, 0.75, 0.5 and 0.25.
        var count = Math.Max(2, (int)MathF.Round(Math.Max(1, more.Vibrato) * Math.Max(_duration, 0.1f)));
        var shake = more.Shake = new Vector3[count];
        var rnd = Tweens.Random;
        var angle = (float)(rnd.NextDouble() * 360);
        for (var i = 0; i < count - 1; i++)
        {
            var decay = more.FadeOut ? (count - 1 - i) / (float)(count - 1) : 1f;
            // Each offset points roughly opposite the one before, off by up to Randomness degrees;
            // 0 shakes along one straight line.
            if (i > 0) angle += 180 + (float)((rnd.NextDouble() * 2 - 1) * more.Randomness);
            var a = angle * MathF.PI / 180f;
            if (_kind == TweenKind.ShakeRotation)
            {
                var sign = (i & 1) == 0 ? 1 : -1;
                // Alternates sides, with a random size from 0.6 to 1 of the faded strength.
                shake[i] = new Vector3(sign * strength.X * decay * (0.6f + 0.4f * (float)rnd.NextDouble()), 0, 0);
            }
            else
            {
                var z = strength.Z == 0 ? 0 : ((i & 1) == 0 ? 1 : -1) * strength.Z;
                shake[i] = new Vector3(MathF.Cos(a) * strength.X, MathF.Sin(a) * strength.Y, z) * decay;
            }
        }
        shake[count - 1] = Vector3.Zero;
    }

    /// <summary>
    /// Blends from the previous offset to the next, the first leg leaving from zero. With 5
    /// entries, progress 0.5 gives position 2.5, halfway from s[1] to s[2].
    /// </summary>
    private Vector3 ShakeOffset(float e)
    {
        var s = _shaped!.Shake!;
        if (e <= 0 || e >= 1) return Vector3.Zero;
        var pos = e * s.Length;
        var seg = Math.Min((int)pos, s.Length - 1);
        var f = pos - seg;
        var a = seg == 0 ? Vector3.Zero : s[seg - 1];
        return Vector3.Lerp(a, s[seg], f);
    }

    /// <summary>
    /// Vibrato counts half waves, the first one towards the punch, under an envelope falling from 1
    /// to 0. With vibrato 10, progress 0.05 gives 0.95 of the punch, and 0.15 gives -0.85 times the
    /// elasticity; elasticity 0 removes the backward swings.
    /// </summary>
    private Vector3 PunchOffset(float e)
    {
        if (e <= 0 || e >= 1) return Vector3.Zero;
        var more = _shaped!;
        var wave = MathF.Sin(e * MathF.PI * Math.Max(1, more.Vibrato));
        if (wave < 0) wave *= Math.Clamp(more.Elasticity, 0, 1);
        return more.Strength * ((1 - e) * wave);
    }
}
