using System.Collections;
using System.Numerics;
using TileBlast.Engine.Core;

namespace TileBlast.Framework.Easing;

/// <summary>An easing curve: progress t from 0 to 1 to eased progress.</summary>
public delegate float Easer(float t);

public enum AutoEaseType
{
    Linear = 0,
    QuadIn = 1,
    QuadOut = 2,
    QuadInOut = 3,
    CubeIn = 4,
    CubeOut = 5,
    CubeInOut = 6,
    BackIn = 7,
    BackOut = 8,
    BackInOut = 9,
    ExpoIn = 10,
    ExpoOut = 11,
    ExpoInOut = 12,
    SineIn = 13,
    SineOut = 14,
    SineInOut = 15,
    ElasticIn = 16,
    ElasticOut = 17,
    ElasticInOut = 18,
}

/// <summary>
/// The easing curves of the item flights, in single precision. Every Out curve mirrors its In curve
/// (Out(t) = 1 − In(1 − t)) and every InOut joins them: In(2t)/2 up to the middle, Out(2t − 1)/2 + 0.5 after it.
/// </summary>
public static class AutoEase
{
    private const float HalfPi = 1.5707964f;
    private const float Pi = 3.1415927f;
    private const float TwoPi = 6.2831855f;

    public static readonly Easer Linear = t => t;
    public static readonly Easer QuadIn = t => t * t;
    public static readonly Easer QuadOut = Out(QuadIn);
    public static readonly Easer QuadInOut = InOut(QuadIn, QuadOut);
    public static readonly Easer CubeIn = t => t * t * t;
    public static readonly Easer CubeOut = Out(CubeIn);
    public static readonly Easer CubeInOut = InOut(CubeIn, CubeOut);
    public static readonly Easer BackIn = t => t * t * (2.70158f * t - 1.70158f);
    public static readonly Easer BackOut = Out(BackIn);
    public static readonly Easer BackInOut = InOut(BackIn, BackOut);
    public static readonly Easer ExpoIn = t => MathF.Pow(2f, 10f * (t - 1f));
    public static readonly Easer ExpoOut = Out(ExpoIn);
    public static readonly Easer ExpoInOut = InOut(ExpoIn, ExpoOut);
    public static readonly Easer SineIn = t => 1f - MathF.Cos(t * HalfPi);
    public static readonly Easer SineOut = t => MathF.Sin(t * HalfPi);
    public static readonly Easer SineInOut = t => 0.5f - 0.5f * MathF.Cos(t * Pi);
    public static readonly Easer ElasticOut = t => MathF.Pow(2f, -10f * t) * MathF.Sin((t - 0.075f) * TwoPi / 0.3f) + 1f;
    public static readonly Easer ElasticIn = t => 1f - ElasticOut(1f - t);
    public static readonly Easer ElasticInOut = InOut(ElasticIn, ElasticOut);

    private static readonly Easer[] ByType =
    {
        Linear, QuadIn, QuadOut, QuadInOut, CubeIn, CubeOut, CubeInOut, BackIn, BackOut, BackInOut,
        ExpoIn, ExpoOut, ExpoInOut, SineIn, SineOut, SineInOut, ElasticIn, ElasticOut, ElasticInOut,
    };

    /// <summary>The curve of that name; any value outside 1 to 18 gives <see cref="Linear"/>.</summary>
    public static Easer FromType(AutoEaseType type) => (int)type is >= 1 and <= 18 ? ByType[(int)type] : Linear;

    private static Easer Out(Easer @in) => t => 1f - @in(1f - t);

    private static Easer InOut(Easer @in, Easer @out) => t => t <= 0.5f ? @in(2f * t) / 2f : @out(2f * t - 1f) / 2f + 0.5f;
}

/// <summary>Flights along curves for the collected items and fireworks.</summary>
public static class Auto
{
    public static IEnumerator CurveToGlobal(Transform transform, Vector3 control, Vector3 target, float duration, AutoEaseType ease) =>
        CurveToGlobal(transform, control, target, duration, AutoEase.FromType(ease));

    /// <summary>
    /// A frame-driven routine (start it on a component) that moves the transform from where it is when the routine
    /// starts along the quadratic Bezier curve through <paramref name="control"/> to <paramref name="target"/>
    /// (world points) over <paramref name="duration"/> seconds of game time, and ends exactly on the target.
    /// </summary>
    public static IEnumerator CurveToGlobal(Transform transform, Vector3 control, Vector3 target, float duration, Easer ease)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(ease);
        return Run(transform, control, target, duration, ease);
    }

    private static IEnumerator Run(Transform transform, Vector3 control, Vector3 target, float duration, Easer ease)
    {
        var start = transform.Position;
        if (duration > 0)
        {
            var elapsed = 0f;
            while (true)
            {
                elapsed = MathF.Min(elapsed + Time.DeltaTime, duration);
                if (elapsed >= duration) break;
                var e = ease(elapsed / duration);
                var u = 1f - e;
                transform.Position = u * u * start + 2f * u * e * control + e * e * target;
                yield return null;
            }
        }
        transform.Position = target;
    }
}
