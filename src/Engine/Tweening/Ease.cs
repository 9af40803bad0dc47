namespace TileBlast.Engine.Tweening;

/// <summary>
/// Easing kinds of the tween library. The numbers are fixed and ordered (code may step to the kind one below
/// another). <see cref="Unset"/> means "the library default", which is <see cref="OutQuad"/>.
/// </summary>
public enum Ease
{
    Unset = 0,
    Linear = 1,
    InSine = 2, OutSine = 3, InOutSine = 4,
    InQuad = 5, OutQuad = 6, InOutQuad = 7,
    InCubic = 8, OutCubic = 9, InOutCubic = 10,
    InQuart = 11, OutQuart = 12, InOutQuart = 13,
    InQuint = 14, OutQuint = 15, InOutQuint = 16,
    InExpo = 17, OutExpo = 18, InOutExpo = 19,
    InCirc = 20, OutCirc = 21, InOutCirc = 22,
    InElastic = 23, OutElastic = 24, InOutElastic = 25,
    InBack = 26, OutBack = 27, InOutBack = 28,
    InBounce = 29, OutBounce = 30, InOutBounce = 31,
}

/// <summary>The easing formulas: progress t in [0, 1] to eased progress (0 at 0 and 1 at 1 for every kind).</summary>
public static class Easing
{
    /// <summary>The ease used when none is set: a gentle out-quad.</summary>
    public const Ease Default = Ease.OutQuad;
    /// <summary>Default overshoot of the back eases.</summary>
    public const float DefaultOvershoot = 1.70158f;
    /// <summary>Default amplitude of the elastic eases (an amplitude below 1 counts as 1).</summary>
    public const float DefaultAmplitude = 1.70158f;
    /// <summary>Period 0 picks the standard period: 0.3 (0.45 for in-out).</summary>
    public const float DefaultPeriod = 0f;

    private const float HalfPi = MathF.PI / 2;
    private const float TwoPi = MathF.PI * 2;

    /// <summary>
    /// Eased progress. <paramref name="overshootOrAmplitude"/> is the overshoot of the back eases and the amplitude of
    /// the elastic ones; <paramref name="period"/> is the elastic period.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude = DefaultOvershoot, float period = DefaultPeriod)
    {
        switch (ease)
        {
            case Ease.Unset: return Evaluate(Default, t);
            case Ease.Linear: return t;
            case Ease.InSine: return t >= 1 ? 1 : 1 - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : -0.5f * ((2 * t - 1) * (2 * t - 3) - 1);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { var u = t - 1; return u * u * u + 1; }
            case Ease.InOutCubic: { if (t < 0.5f) return 4 * t * t * t; var u = 2 * t - 2; return 0.5f * (u * u * u + 2); }
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { var u = t - 1; return -(u * u * u * u - 1); }
            case Ease.InOutQuart: { if (t < 0.5f) return 8 * t * t * t * t; var u = 2 * t - 2; return -0.5f * (u * u * u * u - 2); }
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { var u = t - 1; return u * u * u * u * u + 1; }
            case Ease.InOutQuint: { if (t < 0.5f) return 16 * t * t * t * t * t; var u = 2 * t - 2; return 0.5f * (u * u * u * u * u + 2); }
            case Ease.InExpo: return t <= 0 ? 0 : MathF.Pow(2, 10 * (t - 1));
            case Ease.OutExpo: return t >= 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo:
                if (t <= 0) return 0;
                if (t >= 1) return 1;
                return t < 0.5f ? 0.5f * MathF.Pow(2, 10 * (2 * t - 1)) : 0.5f * (2 - MathF.Pow(2, -10 * (2 * t - 1)));
            case Ease.InCirc: return -(MathF.Sqrt(1 - t * t) - 1);
            case Ease.OutCirc: { var u = t - 1; return MathF.Sqrt(1 - u * u); }
            case Ease.InOutCirc:
            {
                var u = 2 * t;
                if (u < 1) return -0.5f * (MathF.Sqrt(1 - u * u) - 1);
                u -= 2;
                return 0.5f * (MathF.Sqrt(1 - u * u) + 1);
            }
            case Ease.InElastic: return InElastic(t, overshootOrAmplitude, period <= 0 ? 0.3f : period);
            case Ease.OutElastic: return OutElastic(t, overshootOrAmplitude, period <= 0 ? 0.3f : period);
            case Ease.InOutElastic:
            {
                var p = period <= 0 ? 0.45f : period;
                if (t <= 0) return 0;
                if (t >= 1) return 1;
                return t < 0.5f ? 0.5f * InElastic(2 * t, overshootOrAmplitude, p) : 0.5f * OutElastic(2 * t - 1, overshootOrAmplitude, p) + 0.5f;
            }
            case Ease.InBack: { var s = overshootOrAmplitude; return t * t * ((s + 1) * t - s); }
            case Ease.OutBack: { var s = overshootOrAmplitude; var u = t - 1; return u * u * ((s + 1) * u + s) + 1; }
            case Ease.InOutBack:
            {
                var s = overshootOrAmplitude * 1.525f;
                var u = 2 * t;
                if (u < 1) return 0.5f * (u * u * ((s + 1) * u - s));
                u -= 2;
                return 0.5f * (u * u * ((s + 1) * u + s) + 2);
            }
            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1 - OutBounce(1 - 2 * t)) : 0.5f * OutBounce(2 * t - 1) + 0.5f;
            default: return t;
        }
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    // Elastic: an amplitude below 1 is raised to 1 (with the quarter-period phase), as the standard formula does.
    private static (float A, float S) ElasticShape(float amplitude, float period) =>
        amplitude < 1 ? (1f, period / 4) : (amplitude, period / TwoPi * MathF.Asin(1 / amplitude));

    private static float InElastic(float t, float amplitude, float period)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        var (a, s) = ElasticShape(amplitude, period);
        var u = t - 1;
        return -(a * MathF.Pow(2, 10 * u) * MathF.Sin((u - s) * TwoPi / period));
    }

    private static float OutElastic(float t, float amplitude, float period)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        var (a, s) = ElasticShape(amplitude, period);
        return a * MathF.Pow(2, -10 * t) * MathF.Sin((t - s) * TwoPi / period) + 1;
    }
}
