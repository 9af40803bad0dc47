using TileBlast.Bench;

namespace TileBlast.Tests.Performance;

/// <summary>The difficulty curve's rules read off small made-up curves.</summary>
public sealed class CurveRuleTests
{
    /// <summary>A curve of 25 levels by win rate in percent (100 games each), level 1 first.</summary>
    private static List<CurveLevel> Curve(params int[] rates) =>
        rates.Select((r, i) => new CurveLevel(i + 1, 100, r, 5)).ToList();

    // Easy first ten, then falling blocks with a harder level at 15 and 22 that the next level partly recovers from.
    private static readonly int[] Good = [100, 98, 97, 96, 95, 96, 94, 93, 92, 91, 88, 86, 85, 84, 60, 80, 78, 77, 76, 75, 70, 50, 66, 64, 62];

    private static int[] With(params (int Level, int Rate)[] changes)
    {
        var rates = (int[])Good.Clone();
        foreach (var (level, rate) in changes) rates[level - 1] = rate;
        return rates;
    }

    public static TheoryData<string, int[], string> Faults => new()
    {
        { "a drop of 40 points", With((18, 37)), "no drop of more than 30 points between neighbours" },
        { "a level below the line", With((21, 30)), "no level below 35 %" },
        { "a plateau: the third block as easy as the second", With((21, 90), (23, 95), (24, 95), (25, 95)), "the mean falls from each block of ten to the next" },
        { "an easy level that is not", With((4, 85)), "levels 1-10 won 90 % or more" },
        { "no recovery after a harder level", With((16, 55)), "the level after a harder one is won more often" },
    };

    [Fact]
    public void A_curve_that_rises_steadily_meets_every_rule()
    {
        var verdicts = CurveRules.Check(Curve(Good), 5);
        Assert.All(verdicts, v => Assert.True(v.Met, v.Rule + ": " + v.Value));
        Assert.Equal([15, 22], CurveRules.HarderLevels(Curve(Good)));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_breaks_its_rule(string fault, int[] rates, string rule)
    {
        var broken = CurveRules.Check(Curve(rates), 5).Where(v => !v.Met).Select(v => v.Rule).ToList();
        Assert.True(broken.Contains(rule), $"{fault}: broke only {string.Join("; ", broken)}");
    }

    [Theory]
    [InlineData(100, 100, 96.3, 100)]
    [InlineData(50, 100, 40.4, 59.6)]
    [InlineData(0, 6, 0, 39.0)]
    public void The_interval_is_wilsons(int won, int games, double low, double high)
    {
        var (l, h) = new CurveLevel(1, games, won, 0).Interval;
        Assert.Equal(low, l, 1);
        Assert.Equal(high, h, 1);
    }
}
