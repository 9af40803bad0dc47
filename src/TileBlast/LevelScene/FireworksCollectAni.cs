/*
 * Flies a glowing dot from a spot on the board to a meter and calls back when it lands. Spawn
 * builds the object and calls Init, which stores the target and callback and starts BeforeCollect;
 * that fixes the curve, then runs a scatter tween that ends in MoveToTarget. From there Update
 * moves the dot along At until the flight time is used up, and MoveCompleted runs the callback and
 * destroys the object shortly after.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
using TileBlast.Framework.Views;

namespace TileBlast.LevelScene;

/// <summary>
/// One flying energy point: it pops at the item with a small random scatter, then flies along a curve that dips
/// below its start and rises into the meter, and reports its arrival.
/// </summary>
public sealed class FireworksCollectAni : Component
{
    public const float YOffset = 1.8f, MidPointXOffsetDiv = 4, MidPointMinX = 0.6f, MidPointDefaultY = 0.5f, MidPointYOffsetMul = 0.5f;
    public const float SecondsPerUnit = 0.07f;

    public GameObject? ball;
    public Vector2 _midPos, _endPos;
    public float _yDistance = 1;
    public float _curveDuration;
    public int _offset;
    private Action? _complectAction;
    private Vector2 _flyStart;
    private float _elapsed;
    private bool _flying;

    /// <summary>The control point of the curve and the flight time, for a point at <paramref name="p"/> flying to <paramref name="end"/>.</summary>
    public static (Vector2 Mid, float Duration) Curve(Vector2 p, Vector2 end, float yDistance = 1)
    {
        // From (0, 0) to (4, 6) with yDistance 1: y1 is -2.8, dx is -1, the control point is (1,
        // -3.8) and the flight lasts about (1.41 + 10.25) × 0.07 = 0.82 s.
        var y1 = p.Y - (YOffset + yDistance);
        var dx = (p.X - end.X) / MidPointXOffsetDiv;
        // Keeps the control point at least 0.6 to one side, so a target straight above still gets
        // a bent path; dx of 0 bends to the left.
        if (dx >= 0 && dx < MidPointMinX) dx = 0.6f;
        else if (dx < 0 && dx > -0.6f) dx = -0.6f;
        var mid = new Vector2(p.X - dx, y1 - (MidPointDefaultY + yDistance * MidPointYOffsetMul));
        var duration = (Vector2.Distance(new Vector2(p.X, y1), mid) + Vector2.Distance(end, mid)) * SecondsPerUnit;
        return (mid, duration);
    }

    /// <summary>A point on the quadratic curve at the sine-in eased fraction of the flight.</summary>
    public static Vector2 At(Vector2 s, Vector2 mid, Vector2 end, float fraction)
    {
        // Slow start, fast end: half the time gives e = 0.29, so the weights of start, control
        // point and end are about 0.5, 0.41 and 0.09.
        var e = 1 - MathF.Cos(MathF.PI / 2 * Math.Clamp(fraction, 0, 1));
        return (1 - e) * (1 - e) * s + 2 * e * (1 - e) * mid + e * e * end;
    }

    /// <summary>Spawns a point at a world position flying to <paramref name="end"/>.</summary>
    public static FireworksCollectAni Spawn(string name, Vector3 at, Vector2 end, Action arrived)
    {
        var o = new GameObject(name);
        // The position must be set before Init, which reads it to compute the curve.
        o.Transform.Position = at;
        var glow = new GameObject("ball");
        glow.Transform.SetParent(o.Transform, false);
        var look = glow.AddComponent<SpriteRenderer>();
        look.Sprite = UiBuild.Sprite("glow");
        look.Color = name.Contains("bomb", StringComparison.Ordinal) ? new Color(1f, 0.75f, 0.3f, 1) : new Color(0.55f, 0.9f, 1f, 1);
        look.SortingLayerName = "render_top_group";
        glow.Transform.LocalScale = Vector3.One * 0.45f;
        var point = o.AddComponent<FireworksCollectAni>();
        point.ball = glow;
        point.Init(end, arrived);
        return point;
    }

    public void Init(Vector2 end, Action arrived)
    {
        ball?.SetActive(true);
        _endPos = end;
        _complectAction = arrived;
        BeforeCollect();
    }

    private void BeforeCollect()
    {
        // The curve and its duration come from the spawn position, before the scatter; the flight
        // itself starts where the scatter ends.
        var p = new Vector2(Transform.Position.X, Transform.Position.Y);
        (_midPos, _curveDuration) = Curve(p, _endPos, _yDistance);
        Transform.LocalScale = Vector3.One * 0.5f;
        Transform.ScaleTo(1f, 0.5f).Ease(Ease.OutBack).SetTarget(Transform);
        var scatter = new Vector3(Engine.Core.GameRandom.Range(-2f, 2f), Engine.Core.GameRandom.Range(-2f, 2f), 0);
        Tween.Sequence()
            .Append(Transform.MoveTo(Transform.Position + scatter, 0.5f).Ease(Ease.OutBack))
            .AppendInterval(0.2f * _offset)
            .AppendCallback(MoveToTarget)
            .SetTarget(Transform);
    }

    private void MoveToTarget()
    {
        _flyStart = new Vector2(Transform.Position.X, Transform.Position.Y);
        _elapsed = 0;
        _flying = true;
    }

    protected override void Update()
    {
        if (!_flying) return;
        try
        {
            // A duration of zero or less ends the flight in this frame, at the end point.
            _elapsed = _curveDuration <= 0 ? _curveDuration : MathF.Min(_elapsed + Time.DeltaTime, _curveDuration);
            var p = At(_flyStart, _midPos, _endPos, _curveDuration <= 0 ? 1 : _elapsed / _curveDuration);
            Transform.Position = new Vector3(p, Transform.Position.Z);
        }
        catch (Exception e)
        {
            Engine.Core.Log.Error("collectAnimation" + e.Message);
            // A failed step counts as an arrival, so the callback still runs.
            _elapsed = _curveDuration;
        }
        if (_elapsed >= _curveDuration) MoveCompleted();
    }

    private void MoveCompleted()
    {
        _flying = false;
        Tweens.Kill(Transform);
        var done = _complectAction;
        // Cleared before the call so that one flight reports once.
        _complectAction = null;
        done?.Invoke();
        ball?.SetActive(false);
        var self = GameObject;
        // The object may already be gone with its scene when the timer fires.
        Timer.RegisterOnComplete(0.5f, () => { if (self.IsAlive) GameObject.Destroy(self); });
    }
}
