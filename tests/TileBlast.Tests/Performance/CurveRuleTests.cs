/*
 * Feeds invented win rates to CurveRules and checks which rules come back unmet, first on a
 * 25-level curve and then on a road of 1200 levels and a sample of it. Each faulty case changes a
 * curve that meets every rule and names the rule it must break. Rules are matched by their full
 * text, so rewording one in CurveRules means changing it here too. The last tests cover the
 * interval around a win rate and the merging of kept game files.
 */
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

    /// <summary>
    /// Works on a clone because Good is shared by the tests. Levels count from 1, so (18, 37)
    /// writes index 17.
    /// </summary>
    private static int[] With(params (int Level, int Rate)[] changes)
    {
        var rates = (int[])Good.Clone();
        foreach (var (level, rate) in changes) rates[level - 1] = rate;
        return rates;
    }

    /// <summary>
    /// Each change crosses one limit: level 18 at 37 is 41 points under level 17's 78, level 21 at
    /// 30 is under 35, level 4 at 85 is under 90, and level 16 at 55 is below level 15's 60.
    /// </summary>
    public static TheoryData<string, int[], string> Faults => new()
    {
        { "a drop of 40 points", With((18, 37)), "no drop of more than 30 points between neighbours" },
        { "a level below the line", With((21, 30)), "no level below 35 %" },
        { "an easy level that is not", With((4, 85)), "levels 1-10 won 90 % or more" },
        { "no recovery after a harder level", With((16, 55)), "the level after a harder one is won more often" },
    };

    [Fact]
    public void A_curve_that_rises_steadily_meets_every_rule()
    {
        var verdicts = CurveRules.Check(Curve(Good), 5);
        Assert.All(verdicts, v => Assert.True(v.Met, v.Rule + ": " + v.Value));
        // Level 15 falls from 84 to 60 and level 22 from 70 to 50: enough to count as harder, yet
        // within the 30 points allowed.
        Assert.Equal([15, 22], CurveRules.HarderLevels(Curve(Good)));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_breaks_its_rule(string fault, int[] rates, string rule)
    {
        // A fault may break further rules, as level 21 at 30 is also a drop of 45 from level 20,
        // so only the expected one is looked for.
        var broken = CurveRules.Check(Curve(rates), 5).Where(v => !v.Met).Select(v => v.Rule).ToList();
        Assert.True(broken.Contains(rule), $"{fault}: broke only {string.Join("; ", broken)}");
    }

    /// <summary>
    /// A long road: easy first ten, then a harder level every seven levels that the next recovers from, on a base
    /// that falls by three points an episode up to level 300 and holds after it; <paramref name="change"/> edits it.
    /// </summary>
    private static List<CurveLevel> Road(int last, Func<int, int, int>? change = null)
    {
        var rows = new List<CurveLevel>();
        for (var n = 1; n <= last; n++)
        {
            // With episodes of 50 levels the base is 85 for levels 1-50, 82 for 51-100 and so on
            // down to 70 from level 251.
            var b = 85 - 3 * Math.Min(5, (n - 1) / CurveRules.EpisodeLength);
            // The first harder level is 17: 85 - 22 = 63, then 80 at level 18 and 87 on ordinary
            // levels. Levels 3 and 10 also leave remainder 3, but the first condition takes them.
            var rate = n <= 10 ? 92 : n % 7 == 3 ? b - 22 : n % 7 == 4 ? b - 5 : b + 2;
            rows.Add(new CurveLevel(n, 100, change?.Invoke(n, rate) ?? rate, 5));
        }
        return rows;
    }

    private static List<string> Broken(IEnumerable<CurveLevel> rows) =>
        CurveRules.Check(rows.ToList(), 5).Where(v => !v.Met).Select(v => v.Rule).ToList();

    [Fact]
    public void A_long_road_and_a_sample_of_it_meet_every_rule_and_a_sample_is_read_inside_its_runs()
    {
        var road = Road(1200);
        Assert.Empty(Broken(road));
        var sample = TileBlast.Bench.Curve.Sample(1200).ToHashSet();
        var sampled = road.Where(r => sample.Contains(r.Level)).ToList();
        Assert.All(CurveRules.Check(sampled, 5), v => Assert.True(v.Met, v.Rule + ": " + v.Value));
        // Between two windows of a sample there is no neighbour: a low first level of a window is no drop.
        Assert.All(CurveRules.Check(Road(1200, (n, r) => n == 101 ? 60 : r).Where(r => sample.Contains(r.Level)).ToList(), 5), v => Assert.True(v.Met, v.Rule + ": " + v.Value));
        // Consecutive levels form one run of first and last; level 100 is not sampled, so 101
        // opens a run.
        Assert.Equal([(1, 60), (101, 115), (151, 165)], CurveRules.Runs(road.Where(r => sample.Contains(r.Level)).ToList()).Take(3));
    }

    /// <summary>
    /// The third episode's base is 3 points under the second's, so adding 4 lifts it above. Level
    /// 507 goes from 48 to 68, close to its neighbour's 72, which leaves harder levels 500 and 514
    /// too far apart.
    /// </summary>
    public static TheoryData<string, Func<int, int, int>, string> RoadFaults => new()
    {
        { "a plateau: the third episode as easy as the second", (n, r) => n is > 100 and <= 150 ? r + 4 : r, "the mean falls from each episode of 50 to the next up to level 300" },
        { "a later episode far easier than the rest", (n, r) => n is > 700 and <= 750 ? r + 12 : r, "later episodes within 8 points of their mean" },
        { "eleven levels without a harder one", (n, r) => n is 507 ? r + 20 : r, "a harder level every five to ten levels" },
    };

    [Theory]
    [MemberData(nameof(RoadFaults))]
    public void Each_fault_of_a_long_road_breaks_its_rule(string fault, Func<int, int, int> change, string rule)
    {
        var broken = Broken(Road(1200, change));
        Assert.True(broken.Contains(rule), $"{fault}: broke only {string.Join("; ", broken)}");
    }

    /// <summary>
    /// Bounds are in percent at 95 % confidence. With 0 wins in 6 games the upper one is 3.84 / (6
    /// + 3.84), or 39.0.
    /// </summary>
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

    [Fact]
    public void Kept_games_of_a_later_run_replace_a_levels_games_and_a_torn_file_is_refused()
    {
        var dir = Directory.CreateTempSubdirectory("tb-kept").FullName;
        try
        {
            var first = Path.Combine(dir, "a.csv");
            var later = Path.Combine(dir, "b.csv");
            File.WriteAllLines(first, ["level,won,left", "1,1,4", "1,0,-3", "2,1,7"]);
            File.WriteAllLines(later, ["level,won,left", "2,0,-1", "2,1,2", "2,1,0"]);
            var games = TileBlast.Bench.Curve.KeptGames([first, later]);
            Assert.Equal([(true, 4), (false, -3)], games[1]);
            // The first file's won game with 7 left is gone, not appended to; level 1 is absent
            // from the later file and keeps its games.
            Assert.Equal([(false, -1), (true, 2), (true, 0)], games[2]);
            File.WriteAllLines(later, ["level,won,left", "2,1"]);
            // One row short of a field fails the whole read, although the first file is intact.
            Assert.Throws<InvalidDataException>(() => TileBlast.Bench.Curve.KeptGames([first, later]));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
