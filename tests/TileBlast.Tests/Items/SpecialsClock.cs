using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Tests.Board;

namespace TileBlast.Tests.Items;

/// <summary>
/// A fine manual clock for the specials' timings: steps the world in 5 ms frames and records, per watched cell,
/// the first moment its shape changed, and the moments when notices arrived.
/// </summary>
internal sealed class SpecialClock
{
    public const float Dt = 0.005f;
    public const float Tolerance = 0.016f;

    private readonly BoardWorld _w;
    private readonly float _t0;

    public SpecialClock(BoardWorld w)
    {
        _w = w;
        _t0 = Time.time;
        // No rule configuration: every plan rule reads as unset until a test gives one.
        TileBlast.Player.LayerConfigModel.ResetStatics();
    }

    public float Now => Time.time - _t0;

    public void Run(float seconds)
    {
        var end = Now + seconds;
        while (Now < end - 1e-4f) _w.World.Engine.Step(1, Dt);
    }

    public void RunUntil(float at) => Run(at - Now);

    /// <summary>Steps until <paramref name="until"/> seconds, noting when each watched cell's shape first changes.</summary>
    public Dictionary<Slot, float> Hits(IEnumerable<Slot> cells, float until)
    {
        var before = cells.ToDictionary(c => c, c => c.shape);
        var hit = new Dictionary<Slot, float>();
        while (Now < until)
        {
            _w.World.Engine.Step(1, Dt);
            foreach (var (c, s) in before)
                if (!hit.ContainsKey(c) && (c.shape != s || (s is not null && !s.IsAlive))) hit[c] = Now;
        }
        return hit;
    }

    /// <summary>Steps until the condition holds; the moment it first held (or -1).</summary>
    public float When(Func<bool> condition, float limit = 10f)
    {
        while (Now < limit)
        {
            if (condition()) return Now;
            _w.World.Engine.Step(1, Dt);
        }
        return -1;
    }

    public static void Near(float expected, float actual) =>
        Assert.True(MathF.Abs(expected - actual) <= Tolerance, $"expected {expected:0.000} s, was {actual:0.000} s");
}

internal static class SpecialTestExtensions
{
    /// <summary>The sum of the points the board sent.</summary>
    public static int Points(this BoardWorld w) =>
        w.Notices.Where(n => n.Name == Const.Event.NOTICE_ADD_SCORE).Sum(n => (int)n.Payload!);

    public static bool Holds(this Slot c) => FallManager.usingItems.Contains(c);
}
