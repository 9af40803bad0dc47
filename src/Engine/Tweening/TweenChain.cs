using System.Numerics;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;

namespace TileBlast.Engine.Tweening;

/// <summary>Chained settings of a tween or sequence; each returns the tween itself.</summary>
public static class TweenChain
{
    /// <summary>The easing kind. Without one a tweener uses out-quad and a sequence runs its timeline linearly.</summary>
    public static T Ease<T>(this T t, Ease ease) where T : Tween
    {
        t._ease = ease;
        if (t._extras is { } extras) extras.EaseCurve = null;
        return t;
    }

    /// <summary>An ease with its overshoot (back eases) or amplitude (elastic eases).</summary>
    public static T Ease<T>(this T t, Ease ease, float overshootOrAmplitude) where T : Tween
    {
        t._ease = ease;
        if (t._extras is { } extras) extras.EaseCurve = null;
        t._overshoot = overshootOrAmplitude;
        return t;
    }

    /// <summary>An elastic ease with its amplitude and period (period 0: the standard one).</summary>
    public static T Ease<T>(this T t, Ease ease, float amplitude, float period) where T : Tween
    {
        t._ease = ease;
        if (t._extras is { } extras) extras.EaseCurve = null;
        t._overshoot = amplitude;
        t._period = period;
        return t;
    }

    /// <summary>Eases by a curve over [0, 1].</summary>
    public static T Ease<T>(this T t, AnimationCurve curve) where T : Tween
    {
        t.More.EaseCurve = curve;
        return t;
    }

    /// <summary>Waits this many seconds before the tween starts (and reads its start value).</summary>
    public static T Delay<T>(this T t, float seconds) where T : Tween
    {
        if (t._started) return t;
        t._delay = float.IsNaN(seconds) ? 0 : Math.Max(0, seconds);
        return t;
    }

    /// <summary>Repeats: -1 for ever, 0 or 1 for a single pass.</summary>
    public static T Loops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (t._parent is not null && t._parent._started) return t;
        t._loops = loops < 0 ? -1 : Math.Max(1, loops);
        t._loopType = type;
        return t;
    }

    public static T OnStart<T>(this T t, Action callback) where T : Tween { t.More.OnStart += callback; return t; }
    /// <summary>Runs after every step that moved the tween's values.</summary>
    public static T OnUpdate<T>(this T t, Action callback) where T : Tween { t.More.OnUpdate += callback; return t; }
    public static T OnComplete<T>(this T t, Action callback) where T : Tween { t._onComplete += callback; return t; }
    /// <summary>Runs when the tween is killed, by a call or after it completed (not when its target died).</summary>
    public static T OnKill<T>(this T t, Action callback) where T : Tween { t.More.OnKill += callback; return t; }

    /// <summary>Runs in real time, whatever <see cref="Time.TimeScale"/> is.</summary>
    public static T Unscaled<T>(this T t, bool unscaled = true) where T : Tween { t._unscaled = unscaled; return t; }

    /// <summary>The object <see cref="Tweens.Kill"/> finds the tween by; a destroyed component or object target stops it.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.Retarget(target); return t; }

    public static T Id<T>(this T t, object? id) where T : Tween
    {
        // No id is the default: a tween without the rarer settings keeps none.
        if (id is not null || t._extras is not null) t.More.Id = id;
        return t;
    }

    /// <summary>With false the tween stays after its end, so that it can be restarted; kill it when done.</summary>
    public static T AutoKill<T>(this T t, bool autoKill) where T : Tween { t._autoKill = autoKill; return t; }

    /// <summary>The end is an offset from the start value instead of an absolute value.</summary>
    public static Tweener Relative(this Tweener t, bool relative = true) { if (!t._started) t._relative = relative; return t; }

    public static T Speed<T>(this T t, float timeScale) where T : Tween { t.TimeScale = timeScale; return t; }

    public static T Paused<T>(this T t) where T : Tween { t._playing = false; return t; }

    /// <summary>How a path tween turns the transform along the path, looking <paramref name="lookAhead"/> of the path ahead.</summary>
    public static Tweener Orient(this Tweener t, PathOrientation orientation, float lookAhead = 0.01f)
    {
        var more = t.Shaping;
        more.Orientation = orientation;
        more.LookAhead = Math.Clamp(lookAhead, 0.0001f, 1);
        return t;
    }
}

/// <summary>Tweens of transforms and colours, started with one call and chained with <see cref="TweenChain"/>.</summary>
public static class TweenShortcuts
{
    private static Tweener Make(TweenKind kind, object target, float duration, Vector4 end, int axis = 0)
    {
        var t = new Tweener(kind, target, duration) { _endInput = end, _axis = axis };
        return t;
    }

    // ----- moves -----

    /// <summary>Moves to a world position.</summary>
    public static Tweener MoveTo(this Transform t, Vector3 position, float duration) => Make(TweenKind.MoveWorld, t, duration, new Vector4(position, 0));
    public static Tweener MoveLocalTo(this Transform t, Vector3 position, float duration) => Make(TweenKind.MoveLocal, t, duration, new Vector4(position, 0));
    public static Tweener MoveXTo(this Transform t, float x, float duration) => Make(TweenKind.MoveWorldAxis, t, duration, new Vector4(x, 0, 0, 0), 0);
    public static Tweener MoveYTo(this Transform t, float y, float duration) => Make(TweenKind.MoveWorldAxis, t, duration, new Vector4(y, 0, 0, 0), 1);
    public static Tweener MoveZTo(this Transform t, float z, float duration) => Make(TweenKind.MoveWorldAxis, t, duration, new Vector4(z, 0, 0, 0), 2);
    public static Tweener MoveLocalXTo(this Transform t, float x, float duration) => Make(TweenKind.MoveLocalAxis, t, duration, new Vector4(x, 0, 0, 0), 0);
    public static Tweener MoveLocalYTo(this Transform t, float y, float duration) => Make(TweenKind.MoveLocalAxis, t, duration, new Vector4(y, 0, 0, 0), 1);
    public static Tweener MoveLocalZTo(this Transform t, float z, float duration) => Make(TweenKind.MoveLocalAxis, t, duration, new Vector4(z, 0, 0, 0), 2);

    // ----- scales -----

    public static Tweener ScaleTo(this Transform t, Vector3 scale, float duration) => Make(TweenKind.Scale, t, duration, new Vector4(scale, 0));
    public static Tweener ScaleTo(this Transform t, float uniform, float duration) => Make(TweenKind.Scale, t, duration, new Vector4(uniform, uniform, uniform, 0));
    public static Tweener ScaleXTo(this Transform t, float x, float duration) => Make(TweenKind.ScaleAxis, t, duration, new Vector4(x, 0, 0, 0), 0);
    public static Tweener ScaleYTo(this Transform t, float y, float duration) => Make(TweenKind.ScaleAxis, t, duration, new Vector4(y, 0, 0, 0), 1);

    // ----- rotations about the view axis (degrees) -----

    /// <summary>Turns the world rotation about z to an angle, the short way round.</summary>
    public static Tweener RotateTo(this Transform t, float degrees, float duration) => Make(TweenKind.RotateWorldZ, t, duration, new Vector4(degrees, 0, 0, 0));
    /// <summary>Turns the local rotation about z to an angle, the short way round.</summary>
    public static Tweener LocalRotateTo(this Transform t, float degrees, float duration) => Make(TweenKind.RotateLocalZ, t, duration, new Vector4(degrees, 0, 0, 0));
    /// <summary>Turns the local rotation about z by an angle (a full turn is 360).</summary>
    public static Tweener RotateBy(this Transform t, float degrees, float duration) =>
        Make(TweenKind.RotateLocalZ, t, duration, new Vector4(degrees, 0, 0, 0)).Relative();

    // ----- paths -----

    /// <summary>Moves through world points on a Catmull-Rom curve that starts at the current position.</summary>
    public static Tweener PathTo(this Transform t, IReadOnlyList<Vector3> points, float duration, int resolution = 10) =>
        Path(TweenKind.PathWorld, t, points, duration, resolution);

    /// <summary>Moves through points in the parent's space on a Catmull-Rom curve that starts at the current local position.</summary>
    public static Tweener LocalPathTo(this Transform t, IReadOnlyList<Vector3> points, float duration, int resolution = 10) =>
        Path(TweenKind.PathLocal, t, points, duration, resolution);

    private static Tweener Path(TweenKind kind, Transform t, IReadOnlyList<Vector3> points, float duration, int resolution)
    {
        var tween = new Tweener(kind, t, duration);
        var more = tween.Shaping;
        more.PathInput = points.ToArray();
        more.Resolution = Math.Max(1, resolution);
        return tween;
    }

    // ----- shakes and punches: they end exactly on the start value -----

    public static Tweener ShakePosition(this Transform t, float duration, float strength = 1, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        ShakePosition(t, duration, new Vector3(strength, strength, 0), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local position by up to <paramref name="strength"/> per axis, <paramref name="vibrato"/> shakes a second.</summary>
    public static Tweener ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        Shake(TweenKind.ShakePosition, t, duration, strength, vibrato, randomness, fadeOut);

    public static Tweener ShakeScale(this Transform t, float duration, float strength = 1, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        ShakeScale(t, duration, new Vector3(strength, strength, 0), vibrato, randomness, fadeOut);

    public static Tweener ShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        Shake(TweenKind.ShakeScale, t, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local z rotation by up to <paramref name="degrees"/>.</summary>
    public static Tweener ShakeRotation(this Transform t, float duration, float degrees = 90, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        Shake(TweenKind.ShakeRotation, t, duration, new Vector3(degrees, 0, 0), vibrato, randomness, fadeOut);

    /// <summary>Pushes the scale towards start + <paramref name="punch"/> and springs back, <paramref name="vibrato"/> swings.</summary>
    public static Tweener PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1)
    {
        var tween = new Tweener(TweenKind.PunchScale, t, duration);
        var more = tween.Shaping;
        more.Strength = punch;
        more.Vibrato = vibrato;
        more.Elasticity = elasticity;
        return tween;
    }

    private static Tweener Shake(TweenKind kind, Transform t, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        var tween = new Tweener(kind, t, duration);
        var more = tween.Shaping;
        more.Strength = strength;
        more.Vibrato = vibrato;
        more.Randomness = randomness;
        more.FadeOut = fadeOut;
        return tween;
    }

    // ----- colours -----

    public static Tweener ColorTo(this IHasColor target, Color color, float duration) =>
        Make(TweenKind.Color, target, duration, new Vector4(color.R, color.G, color.B, color.A));

    /// <summary>Tweens only the alpha; the colour channels stay as they are.</summary>
    public static Tweener FadeTo(this IHasColor target, float alpha, float duration) =>
        Make(TweenKind.Fade, target, duration, new Vector4(alpha, 0, 0, 0));

    // ----- kills -----

    /// <summary>Kills the tweens started on this transform (see <see cref="Tweens.Kill"/>).</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens.Kill(t, complete);
    public static int KillTweens(this IHasColor target, bool complete = false) => Tweens.Kill(target, complete);
}
