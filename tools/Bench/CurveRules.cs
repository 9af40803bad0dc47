using System.Globalization;

namespace TileBlast.Bench;

/// <summary>One level's games on the curve: how many were played and won, and the mean moves left on a win.</summary>
public sealed record CurveLevel(int Level, int Games, int Won, double MovesLeft)
{
    public double Rate => Games == 0 ? 0 : Won * 100.0 / Games;

    /// <summary>The 95 % interval of the win rate (Wilson's), in percent.</summary>
    public (double Low, double High) Interval
    {
        get
        {
            if (Games == 0) return (0, 100);
            const double z = 1.96;
            double n = Games, p = Won / n, z2 = z * z;
            var centre = (p + z2 / (2 * n)) / (1 + z2 / n);
            var half = z * Math.Sqrt(p * (1 - p) / n + z2 / (4 * n * n)) / (1 + z2 / n);
            return (Math.Max(0, centre - half) * 100, Math.Min(1, centre + half) * 100);
        }
    }
}

/// <summary>A rule of the curve, the value it read and whether it holds.</summary>
public sealed record CurveVerdict(string Rule, string Value, bool Met);

/// <summary>
/// The rules a level road's difficulty curve keeps: the first ten levels easy, no level too hard, no sudden step, a
/// harder level every five to ten levels that the next one partly recovers from, each episode of fifty levels harder
/// than the one before up to level 300 and the later episodes in a steady band, and wins that leave a few moves. The
/// curve may be a sample of the road (runs of neighbouring levels): a rule between neighbours is read inside each run.
/// </summary>
public static class CurveRules
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Levels in an episode; the episodes grow harder up to <see cref="RisingUntil"/>, then hold.</summary>
    public const int EpisodeLength = 50, RisingUntil = 300;

    /// <summary>How far a later episode's mean may lie from the mean of all of them.</summary>
    public const double Band = 8;

    /// <summary>
    /// A harder level: its win rate at least 15 points below the median of the five levels before it (levels after
    /// the first ten only, which all stay easy; the five must all be on the curve).
    /// </summary>
    public static List<int> HarderLevels(IReadOnlyList<CurveLevel> rows)
    {
        var rate = rows.ToDictionary(r => r.Level, r => r.Rate);
        var harder = new List<int>();
        foreach (var r in rows)
        {
            if (r.Level <= 10) continue;
            var before = Enumerable.Range(r.Level - 5, 5).Where(rate.ContainsKey).Select(l => rate[l]).Order().ToList();
            if (before.Count == 5 && r.Rate <= before[2] - 15) harder.Add(r.Level);
        }
        return harder;
    }

    /// <summary>The runs of neighbouring levels on the curve (the whole road, or each window of a sample).</summary>
    public static List<(int First, int Last)> Runs(IReadOnlyList<CurveLevel> rows)
    {
        var runs = new List<(int First, int Last)>();
        foreach (var l in rows.Select(r => r.Level).Order())
        {
            if (runs.Count > 0 && runs[^1].Last == l - 1) runs[^1] = (runs[^1].First, l);
            else runs.Add((l, l));
        }
        return runs;
    }

    /// <summary>The mean win rate of each episode on the curve (1-50, 51-100, ...), over the levels of it played.</summary>
    public static List<(int First, int Last, double Mean)> Episodes(IReadOnlyList<CurveLevel> rows) =>
        rows.GroupBy(r => (r.Level - 1) / EpisodeLength)
            .OrderBy(g => g.Key)
            .Select(g => (g.Min(r => r.Level), g.Max(r => r.Level), g.Average(r => r.Rate)))
            .ToList();

    /// <summary>
    /// Where the harder levels are too far apart: inside each run, the gaps between harder levels (from level 10 on
    /// the road's first run) and from the last one to the run's end must be five to ten levels; a run that starts
    /// later may take fifteen levels to its first (the five before a level are needed to see it).
    /// </summary>
    private static List<string> Spacing(IReadOnlyList<CurveLevel> rows, List<int> harder)
    {
        var faults = new List<string>();
        foreach (var (first, last) in Runs(rows))
        {
            if (last <= 10) continue;
            var inRun = harder.Where(h => h >= first && h <= last).ToList();
            var start = first == 1 ? 10 : first;
            var lead = first == 1 ? 10 : 15;
            if (inRun.Count == 0)
            {
                if (last - start >= lead) faults.Add($"{first}-{last} has none");
                continue;
            }
            if (inRun[0] - start > lead || (first == 1 && inRun[0] - start < 5)) faults.Add($"{start} to {inRun[0]}");
            faults.AddRange(inRun.Zip(inRun.Skip(1), (a, b) => (a, b)).Where(p => p.b - p.a is < 5 or > 10).Select(p => $"{p.a} to {p.b}"));
            if (last - inRun[^1] > 10) faults.Add($"{inRun[^1]} to the end at {last}");
        }
        return faults;
    }

    /// <summary>Every rule of the curve with its reading; <paramref name="meanMovesLeft"/> is over every won game.</summary>
    public static List<CurveVerdict> Check(IReadOnlyList<CurveLevel> rows, double meanMovesLeft)
    {
        var verdicts = new List<CurveVerdict>();
        if (rows.Count == 0) return verdicts;
        var harder = HarderLevels(rows);
        var first = rows.Where(r => r.Level <= 10).ToList();
        var lowest = rows.MinBy(r => r.Rate)!;
        var rate = rows.ToDictionary(r => r.Level, r => r.Rate);
        var drops = rows.Where(r => rate.ContainsKey(r.Level - 1)).Select(r => (r.Level, Drop: rate[r.Level - 1] - r.Rate)).ToList();
        var drop = drops.Count == 0 ? (Level: 0, Drop: 0.0) : drops.MaxBy(d => d.Drop);
        var spacing = Spacing(rows, harder);
        // The level after a harder one is won more often than the harder one (it may stay below what came before).
        var stuck = harder.Where(h => rate.TryGetValue(h + 1, out var next) && next <= rate[h]).ToList();
        var episodes = Episodes(rows);
        var rising = episodes.Where(e => e.First <= RisingUntil).ToList();
        var flat = rising.Zip(rising.Skip(1), (a, b) => (a, b)).Where(p => p.b.Mean >= p.a.Mean).ToList();
        var later = episodes.Where(e => e.First > RisingUntil).ToList();
        var centre = later.Count == 0 ? 0 : later.Average(e => e.Mean);
        var outside = later.Where(e => Math.Abs(e.Mean - centre) > Band).ToList();

        verdicts.Add(new("levels 1-10 won 90 % or more", first.Count == 0 ? "-" : $"lowest {first.Min(r => r.Rate):F0} % (level {first.MinBy(r => r.Rate)!.Level})", first.All(r => r.Rate >= 90)));
        verdicts.Add(new("no level below 35 %", $"lowest {lowest.Rate:F0} % (level {lowest.Level})", lowest.Rate >= 35));
        verdicts.Add(new("no drop of more than 30 points between neighbours", $"largest {drop.Drop:F0} (into level {drop.Level})", drop.Drop <= 30));
        verdicts.Add(new("a harder level every five to ten levels", harder.Count == 0 ? "none" : spacing.Count == 0 ? $"{harder.Count} harder levels" : "not " + string.Join(", ", spacing.Take(6)),
            harder.Count > 0 && spacing.Count == 0));
        verdicts.Add(new("the level after a harder one is won more often", stuck.Count == 0 ? "all recover" : "not after " + string.Join(" ", stuck.Take(8)), stuck.Count == 0));
        verdicts.Add(new($"the mean falls from each episode of {EpisodeLength} to the next up to level {RisingUntil}",
            string.Join(" ", rising.Select(e => e.Mean.ToString("F0", Inv))), flat.Count == 0));
        verdicts.Add(new($"later episodes within {Band:F0} points of their mean",
            later.Count == 0 ? "-" : $"mean {centre:F0}, " + (outside.Count == 0 ? "all within" : "not " + string.Join(" ", outside.Select(e => $"{e.First}-{e.Last}"))), outside.Count == 0));
        verdicts.Add(new("mean moves left on a win above 2", meanMovesLeft.ToString("F1", Inv), meanMovesLeft > 2));
        return verdicts;
    }
}
