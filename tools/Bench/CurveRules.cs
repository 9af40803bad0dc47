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
/// The rules a level set's difficulty curve keeps: the first ten levels easy, no level too hard, no sudden step, a
/// harder level every five to ten levels that the next one partly recovers from, difficulty rising from each block of
/// ten levels to the next, and wins that leave a few moves.
/// </summary>
public static class CurveRules
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// A harder level: its win rate at least 15 points below the median of the five levels before it (levels after
    /// the first ten only, which all stay easy).
    /// </summary>
    public static List<int> HarderLevels(IReadOnlyList<CurveLevel> rows)
    {
        var harder = new List<int>();
        for (var i = 5; i < rows.Count; i++)
        {
            if (rows[i].Level <= 10) continue;
            var before = rows.Skip(i - 5).Take(5).Select(r => r.Rate).OrderBy(r => r).ToList();
            if (rows[i].Rate <= before[2] - 15) harder.Add(rows[i].Level);
        }
        return harder;
    }

    /// <summary>The mean win rate of each block of ten levels (1-10, 11-20, ...; the last may be shorter).</summary>
    public static List<(int First, int Last, double Mean)> Blocks(IReadOnlyList<CurveLevel> rows) =>
        rows.GroupBy(r => (r.Level - 1) / 10)
            .OrderBy(g => g.Key)
            .Select(g => (g.Min(r => r.Level), g.Max(r => r.Level), g.Average(r => r.Rate)))
            .ToList();

    /// <summary>Every rule of the curve with its reading; <paramref name="meanMovesLeft"/> is over every won game.</summary>
    public static List<CurveVerdict> Check(IReadOnlyList<CurveLevel> rows, double meanMovesLeft)
    {
        var verdicts = new List<CurveVerdict>();
        if (rows.Count == 0) return verdicts;
        var harder = HarderLevels(rows);
        var first = rows.Where(r => r.Level <= 10).ToList();
        var lowest = rows.MinBy(r => r.Rate)!;
        var drops = rows.Zip(rows.Skip(1), (a, b) => (a, b)).Where(p => p.b.Level == p.a.Level + 1).Select(p => (p.b.Level, Drop: p.a.Rate - p.b.Rate)).ToList();
        var drop = drops.Count == 0 ? (Level: 0, Drop: 0.0) : drops.MaxBy(d => d.Drop);
        var points = new List<int> { 10 }.Concat(harder).ToList();
        var gaps = points.Zip(points.Skip(1), (a, b) => b - a).ToList();
        var last = rows[^1].Level;
        var spaced = harder.Count > 0 && gaps.All(g => g is >= 5 and <= 10) && last - harder[^1] <= 10;
        // The level after a harder one is won more often than the harder one (it may stay below what came before).
        var rate = rows.ToDictionary(r => r.Level, r => r.Rate);
        var stuck = harder.Where(h => rate.TryGetValue(h + 1, out var next) && next <= rate[h]).ToList();
        var blocks = Blocks(rows);
        var rises = blocks.Zip(blocks.Skip(1), (a, b) => (a, b)).Where(p => p.b.Mean >= p.a.Mean).ToList();

        verdicts.Add(new("levels 1-10 won 90 % or more", first.Count == 0 ? "-" : $"lowest {first.Min(r => r.Rate):F0} % (level {first.MinBy(r => r.Rate)!.Level})", first.All(r => r.Rate >= 90)));
        verdicts.Add(new("no level below 35 %", $"lowest {lowest.Rate:F0} % (level {lowest.Level})", lowest.Rate >= 35));
        verdicts.Add(new("no drop of more than 30 points between neighbours", $"largest {drop.Drop:F0} (into level {drop.Level})", drop.Drop <= 30));
        verdicts.Add(new("a harder level every five to ten levels", harder.Count == 0 ? "none" : string.Join(" ", harder), spaced));
        verdicts.Add(new("the level after a harder one is won more often", stuck.Count == 0 ? "all recover" : "not after " + string.Join(" ", stuck), stuck.Count == 0));
        verdicts.Add(new("the mean falls from each block of ten to the next",
            string.Join(" ", blocks.Select(b => b.Mean.ToString("F0", Inv))), rises.Count == 0));
        verdicts.Add(new("mean moves left on a win above 2", meanMovesLeft.ToString("F1", Inv), meanMovesLeft > 2));
        return verdicts;
    }
}
