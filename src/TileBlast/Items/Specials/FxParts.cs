using System.Numerics;
using TileBlast.Engine.Core;

namespace TileBlast.Items.Specials;

/// <summary>
/// Breathes its object: the scale grows from <see cref="Scale"/> by <see cref="Grow"/> over <see cref="GrowTime"/>,
/// throbs by <see cref="Throb"/> at <see cref="Rate"/> beats a second, and the object rocks by <see cref="Rock"/>
/// degrees (or spins at <see cref="Spin"/> degrees a second). The clock restarts whenever the effect is taken from
/// its pool; from <see cref="HideAt"/> on (when set) the object is hidden.
/// </summary>
public sealed class FxPulse : Component
{
    public float Scale = 1, Grow, GrowTime = 1, Throb, Rate = 2, Rock, Spin, HideAt = -1;
    /// <summary>The time the object appears at (scale 0 before); it pops in over 0.12 s.</summary>
    public float ShowAt;
    private float _t;

    protected override void OnEnable()
    {
        _t = 0;
        Apply();
    }

    protected override void Update()
    {
        _t += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        var t = _t;
        var hidden = t < ShowAt || (HideAt >= 0 && t >= HideAt);
        if (hidden)
        {
            Transform.LocalScale = Vector3.Zero;
            return;
        }
        var pop = MathF.Min(1, (t - ShowAt) / 0.12f);
        var grow = GrowTime > 0 ? MathF.Min(1, (t - ShowAt) / GrowTime) : 1;
        var s = Scale * pop * (1 + Grow * grow * grow) * (1 + Throb * MathF.Sin(t * Rate * MathF.Tau));
        Transform.LocalScale = new Vector3(s, s, 1);
        if (Spin != 0) Transform.LocalEulerZ = Spin * t;
        else if (Rock != 0) Transform.LocalEulerZ = Rock * MathF.Sin(t * 1.7f * MathF.Tau);
    }
}

/// <summary>
/// Swings the object's children round its origin: child k starts at angle k × 360 / n; the radius runs from
/// <see cref="From"/> to <see cref="To"/> and the turn speeds up from <see cref="Speed"/> to <see cref="EndSpeed"/>
/// (radians a second) over <see cref="Time"/>, after which the children are hidden (when <see cref="HideAtEnd"/>).
/// With <see cref="Face"/> each child turns along its path.
/// </summary>
public sealed class FxOrbit : Component
{
    public float From = 0.6f, To = 0.6f, Speed = 3, EndSpeed = 3, Time = 1, Tilt = 1;
    public bool HideAtEnd = true, Face;
    private float _t;

    protected override void OnEnable()
    {
        _t = 0;
        Apply();
    }

    protected override void Update()
    {
        _t += Engine.Core.Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        var n = Transform.ChildCount;
        var u = Time > 0 ? MathF.Min(1, _t / Time) : 1;
        var r = From + (To - From) * u * u;
        // The angle is the integral of a speed rising linearly over the time.
        var tt = MathF.Min(_t, Time);
        var turn = Speed * tt + 0.5f * (EndSpeed - Speed) * tt * tt / MathF.Max(Time, 0.001f) + EndSpeed * MathF.Max(0, _t - Time);
        var hide = HideAtEnd && _t >= Time;
        for (var k = 0; k < n; k++)
        {
            var child = Transform.GetChild(k);
            if (child.GameObject.ActiveSelf == hide) child.GameObject.SetActive(!hide);
            if (hide) continue;
            var a = turn + k * MathF.Tau / n;
            child.LocalPosition = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r * Tilt, 0);
            if (Face) child.LocalEulerZ = a * 180 / MathF.PI + 90;
        }
    }
}

/// <summary>
/// A ray from a fixed start to wherever its object is: the first child (a bar one unit long, centred) is stretched
/// back from the object to <see cref="From"/>, whatever the object's own x scale and turn; a ray shorter than a
/// hair is hidden. A child named "head" keeps its round shape at <see cref="HeadSize"/>.
/// </summary>
public sealed class FxBeam : Component
{
    /// <summary>The world point the ray starts at; the object's place when it is first shown, unless set.</summary>
    public Vector3 From = new(float.NaN);
    public float Width = 0.3f;
    /// <summary>The ray's length in world units at local scale 1 of the bar.</summary>
    public float BarLength = 1;
    /// <summary>The longest the ray is drawn (a streak behind a flying piece); 0 for no limit.</summary>
    public float MaxLength;
    /// <summary>The ray starts at the effect's origin (two levels up) wherever that is now.</summary>
    public bool FromEffect;
    /// <summary>The size of the other children (a head), kept round.</summary>
    public float HeadSize = 1;

    protected override void OnEnable()
    {
        if (float.IsNaN(From.X)) From = Transform.Position;
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        if (Transform.ChildCount == 0) return;
        var bar = Transform.GetChild(0);
        var sx = Transform.LossyScale.X;
        if (FromEffect && Transform.Parent?.Parent is { } root) From = root.Position;
        var length = Vector3.Distance(Transform.Position, From);
        if (MaxLength > 0) length = MathF.Min(length, MaxLength);
        if (length < 0.02f || MathF.Abs(sx) < 1e-4f)
        {
            bar.LocalScale = Vector3.Zero;
            return;
        }
        var local = length / sx;
        bar.LocalPosition = new Vector3(-local / 2, 0, 0);
        bar.LocalScale = new Vector3(local / BarLength, Width, 1);
        // The head keeps its round shape however the object is stretched; the other children are left alone.
        for (var i = 1; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i);
            if (c.GameObject.Name == "head") c.LocalScale = new Vector3(HeadSize / sx, HeadSize, 1);
        }
    }
}
