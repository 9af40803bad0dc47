/*
 * Checks the easing functions by value. One theory runs each ease in the Halfway table through
 * Easing.Evaluate at t = 0, 0.5 and 1, and a second passes overshoot or amplitude and period to
 * see that they change the curve. There is no shared state, so an ease is covered at its midpoint
 * by adding a row to the table.
 */
using TileBlast.Engine.Tweening;

namespace TileBlast.Engine.Tests.Tweening;

public sealed class EaseTests
{
    // Values at t = 0.5 worked out by hand from the standard formulas (back: overshoot 1.70158; elastic: amplitude
    // 1.70158, period 0.3, 0.45 for in-out; bounce: the 7.5625 / 2.75 parabolas).
    public static TheoryData<Ease, float> Halfway => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InSine, 0.29289322f }, { Ease.OutSine, 0.70710677f }, { Ease.InOutSine, 0.5f },
        { Ease.InQuad, 0.25f }, { Ease.OutQuad, 0.75f }, { Ease.InOutQuad, 0.5f },
        { Ease.InCubic, 0.125f }, { Ease.OutCubic, 0.875f }, { Ease.InOutCubic, 0.5f },
        { Ease.InQuart, 0.0625f }, { Ease.OutQuart, 0.9375f }, { Ease.InOutQuart, 0.5f },
        { Ease.InQuint, 0.03125f }, { Ease.OutQuint, 0.96875f }, { Ease.InOutQuint, 0.5f },
        { Ease.InExpo, 0.03125f }, { Ease.OutExpo, 0.96875f }, { Ease.InOutExpo, 0.5f },
        { Ease.InCirc, 0.13397460f }, { Ease.OutCirc, 0.86602540f }, { Ease.InOutCirc, 0.5f },
        { Ease.InElastic, -0.05288374f }, { Ease.OutElastic, 0.97836626f }, { Ease.InOutElastic, 0.5f },
        { Ease.InBack, -0.0876975f }, { Ease.OutBack, 1.0876975f }, { Ease.InOutBack, 0.5f },
        { Ease.InBounce, 0.234375f }, { Ease.OutBounce, 0.765625f }, { Ease.InOutBounce, 0.5f },
        { Ease.Unset, 0.75f }, // the library default is out-quad
    };

    [Theory]
    [MemberData(nameof(Halfway))]
    public void Every_ease_starts_at_0_ends_at_1_and_matches_its_formula_halfway(Ease ease, float half)
    {
        // The ends are compared to 6 decimals and the midpoint to 5, as the midpoints in the table
        // are rounded decimals.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 6);
        Assert.Equal(half, Easing.Evaluate(ease, 0.5f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 6);
    }

    /// <summary>
    /// A period of 0 gives the results of period 0.3. For amplitude 2 the phase shift is 0.3 *
    /// asin(1/2) / 2π = 0.025, so t = 0.5 gives 2 * 2^-5 * sin(570°) + 1 = 0.96875. For InBack with
    /// overshoot 3 it is 0.5^2 * (4 * 0.5 - 3) = -0.25.
    /// </summary>
    [Theory]
    [InlineData(Ease.InBack, 3f, 0f, 0.5f, -0.25f)]            // overshoot 3
    [InlineData(Ease.InOutBack, 1.56f, 0f, 0.25f, -0.0861875f)] // overshoot 1.56: 0.5 * (0.5^2 * ((s+1) * 0.5 - s)), s = 1.56 * 1.525
    [InlineData(Ease.OutElastic, 2f, 0f, 0.5f, 0.96875f)]      // amplitude 2
    [InlineData(Ease.OutElastic, 0.8f, 0f, 0.5f, 1.015625f)]   // an amplitude below 1 counts as 1
    [InlineData(Ease.InOutElastic, 1.70158f, 0f, 0.25f, 0.0257967f)]
    [InlineData(Ease.OutElastic, 1f, 1f, 0.25f, 1.0f)]         // period 1: sin(0) at t = 0.25
    public void Parameters_shape_the_back_and_elastic_eases(Ease ease, float overshootOrAmplitude, float period, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t, overshootOrAmplitude, period), 3);
}
