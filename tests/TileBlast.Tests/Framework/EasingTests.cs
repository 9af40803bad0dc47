/*
 * Pins down the easing curves and the coroutine that moves a transform along a curve with them.
 * One class checks the functions alone, against a table of values and against the mirror and join
 * rules that link the In, Out and InOut forms. The other starts flights inside a FrameworkWorld
 * and steps the engine by fixed deltas, so positions and frame counts can be predicted. Its tests
 * rely on StartCoroutine running the routine's first step at once, before any engine step.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Framework.Easing;

namespace TileBlast.Tests.Framework;

/// <summary>
/// Adds no behaviour of its own; it gives the tests a component on which to start coroutines.
/// </summary>
public sealed class Flyer : Component;

public sealed class EasingTests
{
    // Values at t = 0, 0.25, 0.5 and 1, worked out from the curve definitions in double precision.
    public static TheoryData<AutoEaseType, float, float, float, float> Values => new()
    {
        { AutoEaseType.Linear, 0.000000f, 0.250000f, 0.500000f, 1.000000f },
        { AutoEaseType.QuadIn, 0.000000f, 0.062500f, 0.250000f, 1.000000f },
        { AutoEaseType.QuadOut, 0.000000f, 0.437500f, 0.750000f, 1.000000f },
        { AutoEaseType.QuadInOut, 0.000000f, 0.125000f, 0.500000f, 1.000000f },
        { AutoEaseType.CubeIn, 0.000000f, 0.015625f, 0.125000f, 1.000000f },
        { AutoEaseType.CubeOut, 0.000000f, 0.578125f, 0.875000f, 1.000000f },
        { AutoEaseType.CubeInOut, 0.000000f, 0.062500f, 0.500000f, 1.000000f },
        { AutoEaseType.BackIn, -0.000000f, -0.064137f, -0.087698f, 1.000000f },
        { AutoEaseType.BackOut, 0.000000f, 0.817410f, 1.087697f, 1.000000f },
        { AutoEaseType.BackInOut, -0.000000f, -0.043849f, 0.500000f, 1.000000f },
        { AutoEaseType.ExpoIn, 0.000977f, 0.005524f, 0.031250f, 1.000000f },
        { AutoEaseType.ExpoOut, 0.000000f, 0.823223f, 0.968750f, 0.999023f },
        { AutoEaseType.ExpoInOut, 0.000488f, 0.015625f, 0.500000f, 0.999512f },
        { AutoEaseType.SineIn, 0.000000f, 0.076120f, 0.292893f, 1.000000f },
        { AutoEaseType.SineOut, 0.000000f, 0.382683f, 0.707107f, 1.000000f },
        { AutoEaseType.SineInOut, 0.000000f, 0.146447f, 0.500000f, 1.000000f },
        { AutoEaseType.ElasticIn, -0.000488f, -0.005524f, -0.015625f, 1.000000f },
        { AutoEaseType.ElasticOut, 0.000000f, 0.911612f, 1.015625f, 1.000488f },
        { AutoEaseType.ElasticInOut, -0.000244f, -0.007812f, 0.500000f, 1.000244f },
    };

    [Theory, MemberData(nameof(Values))]
    public void Curves_give_the_defined_values(AutoEaseType type, float at0, float at25, float at50, float at100)
    {
        // The values are compared to five decimals, which is fine enough to hold the exponential
        // and elastic curves to their inexact ends: ExpoIn starts at 0.000977, not 0, and ExpoOut
        // stops at 0.999023, not 1.
        var ease = AutoEase.FromType(type);
        Assert.Equal(at0, ease(0f), 5);
        Assert.Equal(at25, ease(0.25f), 5);
        Assert.Equal(at50, ease(0.5f), 5);
        Assert.Equal(at100, ease(1f), 5);
        // The type names the field of the same name.
        Assert.Same(typeof(AutoEase).GetField(type.ToString())!.GetValue(null), ease);
    }

    [Fact]
    public void Nineteen_kinds_and_any_value_outside_1_to_18_is_linear()
    {
        // A new kind changes this count and moves the upper bound, so the 19 in the list below
        // would have to change with it.
        Assert.Equal(19, Enum.GetValues<AutoEaseType>().Length);
        foreach (var outside in new[] { 0, 19, -1, 100 })
            Assert.Same(AutoEase.Linear, AutoEase.FromType((AutoEaseType)outside));
    }

    [Theory]
    [InlineData(AutoEaseType.QuadIn, AutoEaseType.QuadOut, AutoEaseType.QuadInOut)]
    [InlineData(AutoEaseType.CubeIn, AutoEaseType.CubeOut, AutoEaseType.CubeInOut)]
    [InlineData(AutoEaseType.BackIn, AutoEaseType.BackOut, AutoEaseType.BackInOut)]
    [InlineData(AutoEaseType.ExpoIn, AutoEaseType.ExpoOut, AutoEaseType.ExpoInOut)]
    [InlineData(AutoEaseType.SineIn, AutoEaseType.SineOut, AutoEaseType.SineInOut)]
    [InlineData(AutoEaseType.ElasticIn, AutoEaseType.ElasticOut, AutoEaseType.ElasticInOut)]
    public void Out_mirrors_In_and_InOut_joins_them(AutoEaseType inType, AutoEaseType outType, AutoEaseType inOutType)
    {
        Easer @in = AutoEase.FromType(inType), @out = AutoEase.FromType(outType), inOut = AutoEase.FromType(inOutType);
        // Adding 0.05f repeatedly drifts a little, which is harmless here: around 0.5 both halves
        // of the joined curve meet at 0.5, so either branch gives nearly the same value.
        for (var t = 0f; t <= 1f; t += 0.05f)
        {
            // For example QuadOut(0.25) = 1 - QuadIn(0.75) = 1 - 0.5625 = 0.4375, the value in the
            // table.
            Assert.Equal(1 - @in(1 - t), @out(t), 5);
            // Each half runs a whole curve at double speed and half height. QuadInOut(0.25) =
            // QuadIn(0.5) / 2 = 0.125, and QuadInOut(0.75) = QuadOut(0.5) / 2 + 0.5 = 0.875.
            Assert.Equal(t <= 0.5f ? @in(2 * t) / 2 : @out(2 * t - 1) / 2 + 0.5f, inOut(t), 5);
        }
    }

    [Fact]
    public void Back_dips_below_zero_and_overshoots_one()
    {
        // By the mirror rule BackOut(0.8) is 1 - BackIn(0.2), so the overshoot near the end is the
        // dip near the start turned over. Code that uses these curves must accept results outside
        // 0 to 1.
        Assert.True(AutoEase.BackIn(0.1f) < 0);
        Assert.True(AutoEase.BackOut(0.8f) > 1);
    }
}

[Collection("World")]
public sealed class CurveFlightTests : IDisposable
{
    private readonly FrameworkWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_flight_of_half_a_second_takes_about_thirty_frames_and_ends_exactly_on_target()
    {
        var item = new GameObject("item");
        var target = new Vector3(3.3f, -7.1f, 0);
        var path = new List<Vector3>();
        var run = item.AddComponent<Flyer>().StartCoroutine(Auto.CurveToGlobal(item.Transform, new Vector3(0, 10, 0), target, 0.5f, AutoEaseType.QuadOut));
        // Counting starts at 1 because StartCoroutine has already run the first step. Half a
        // second at 1/60 s a frame is 30 steps, and the range allows one either way for rounding.
        var frames = 1;
        // The cap of 1000 turns a flight that never ends into a failed assertion instead of a hung
        // test run.
        while (run.IsRunning && frames < 1000)
        {
            _w.Step();
            path.Add(item.Transform.Position);
            frames++;
        }
        Assert.InRange(frames, 29, 31);
        // Compared without a tolerance, so the last step has to put the item on the target itself,
        // not merely close to it.
        Assert.Equal(target, item.Transform.Position);
        // With start height 0 the curve's height is 20e - 27.1e², which peaks at about 3.69 near e
        // = 0.37. A straight line down to -7.1 would not rise above 0.
        Assert.Contains(path, p => p.Y > 3); // it bends towards the control point
    }

    [Fact]
    public void A_linear_flight_passes_the_bezier_midpoint_and_a_zero_duration_lands_at_once()
    {
        var item = new GameObject("item");
        Vector3 control = new(0, 4, 0), target = new(4, 0, 0);
        var flyer = item.AddComponent<Flyer>();
        _w.Step(1, 0.25f); // the routine's first step advances by this frame's delta
        var run = flyer.StartCoroutine(Auto.CurveToGlobal(item.Transform, control, target, 1f, AutoEase.Linear));
        _w.Step(1, 0.25f);
        // The start adds nothing, the control point weighs 2 · 0.5 · 0.5 = 0.5 and the target 0.5²
        // = 0.25, which gives (1, 2, 0).
        Assert.Equal(0.5f * control + 0.25f * target, item.Transform.Position); // e = 0.5 from the start (0, 0)
        // Two more quarters bring the elapsed time to the full second; the third step leaves the
        // routine room to finish.
        _w.Step(3, 0.25f);
        Assert.False(run.IsRunning);
        Assert.Equal(target, item.Transform.Position);

        // Moved off the target first, since otherwise the landing check below would pass even if
        // nothing happened.
        item.Transform.Position = new Vector3(9, 9, 0);
        // No engine step follows, so a zero duration has to land within StartCoroutine itself and
        // must not divide by the duration on the way.
        flyer.StartCoroutine(Auto.CurveToGlobal(item.Transform, control, target, 0, AutoEaseType.QuadOut));
        Assert.Equal(target, item.Transform.Position);
        // The error has to come from the call itself, as the routine is not started here. The cast
        // picks the overload that takes a curve function over the one that takes a kind.
        Assert.Throws<ArgumentNullException>(() => Auto.CurveToGlobal(item.Transform, control, target, 1, (Easer)null!));
    }
}
