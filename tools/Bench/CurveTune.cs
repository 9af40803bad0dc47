using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.LevelTool.Road;

namespace TileBlast.Bench;

/// <summary>
/// Sets the generated road's move counts on the curve's own games. Every generated level is played with moves to
/// spare in the games the curve run plays (its seed, the first games of every level and the sample's longer run);
/// the robot plays the same whatever the moves left, so the moves each win took give the level's win rate at every
/// count. Each level's count is then chosen so that both readings keep to its place on the curve and to the curve's
/// rules between neighbours; a level that no count brings near its place is replaced by its next candidate (up to a
/// few), played the same way. The level files and the road's manifest are rewritten; the games are kept in
/// out/tune/games.csv so that a later run can choose again without playing (--cached).
/// </summary>
public static class CurveTune
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static bool Wants(string[] args) => args.Length > 0 && args[0] == "--tune";

    private sealed class Level
    {
        public int Number;
        public bool Generated;
        public int Attempt, Moves, Spare, Low;
        public string Shape = "", Kinds = "", Measured = "";
        public JObject? Document;
        // Per game: the moves a win took (the spare run's), or -1 for a loss; a hand-made level's own games.
        public List<int> Used = new();
        public List<(bool Won, int Left)> Own = new();
    }

    public static int Run(string[] args)
    {
        var games = 50;
        var sampleGames = 150;
        var seed = 1;
        var jobs = 4;
        var replaceRounds = 3;
        var cached = false;
        var sampleOnly = false;
        (int First, int Last)? range = null;
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--games" && i + 1 < args.Length) games = int.Parse(args[++i], Inv);
            else if (args[i] == "--sample-games" && i + 1 < args.Length) sampleGames = int.Parse(args[++i], Inv);
            else if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i], Inv);
            else if (args[i] == "--jobs" && i + 1 < args.Length) jobs = Math.Max(1, int.Parse(args[++i], Inv));
            else if (args[i] == "--replace" && i + 1 < args.Length) replaceRounds = int.Parse(args[++i], Inv);
            else if (args[i] == "--cached") cached = true;
            else if (args[i] == "--sample-only") sampleOnly = true;
            else if (args[i] == "--levels" && i + 1 < args.Length && args[++i].Split('-') is [var a, var b]) range = (int.Parse(a, Inv), int.Parse(b, Inv));
            else
            {
                Console.WriteLine(Program.Help);
                return 2;
            }
        }
        var root = RepoRoot();
        var settings = TileBlast.Framework.BuildSettings.FromFile(Path.Combine(root, "src/TileBlast/Resources/Configs/BuildSettings.json"));
        var (key, iv) = (settings.LevelCipherKey, settings.LevelCipherIV);
        var manifest = Path.Combine(root, "levels", "road.tsv");
        var packaged = Path.Combine(root, TileBlast.LevelTool.Program.PackagedFolder);
        var outDir = Path.Combine(root, "out", "tune");
        Directory.CreateDirectory(outDir);
        var cache = Path.Combine(outDir, "games.csv");

        var levels = Enumerable.Range(1, RoadPlan.LastLevel).ToDictionary(n => n, n => new Level { Number = n });
        foreach (var row in File.ReadAllLines(manifest).Skip(1).Where(l => l.Length > 0).Select(l => l.Split('\t')))
        {
            var l = levels[int.Parse(row[0], Inv)];
            l.Generated = true;
            l.Attempt = int.Parse(row[1], Inv);
            l.Moves = int.Parse(row[4], Inv);
            l.Measured = row[6];
            Rebuild(l, RoadBuilder.Build(l.Number, RoadPlan.Seed, l.Attempt), l.Moves);
        }
        var sample = TileBlast.Bench.Curve.Sample(RoadPlan.LastLevel).ToHashSet();
        int GamesOf(int n) => sample.Contains(n) ? Math.Max(games, sampleGames) : sampleOnly ? 0 : games;
        // With --levels only the levels of the range outside the sample are played and given new counts; the others
        // keep theirs, and those with kept games still count as neighbours.
        bool Open(int n) => range is not { } r || (n >= r.First && n <= r.Last && !sample.Contains(n));

        // With --cached the kept games are read back, and only the levels that lack games are played.
        if (cached && File.Exists(cache)) ReadCache(cache, levels);
        var missing = levels.Values.Where(l => Open(l.Number) && l.Used.Count < GamesOf(l.Number)).ToList();
        if (missing.Count > 0)
        {
            Console.WriteLine($"tune: {missing.Count} levels to play");
            Play(missing, GamesOf, seed, jobs, key, iv);
            WriteCache(cache, levels);
        }

        // Levels no count brings near their place: their next candidates, played the same way.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // The last attempt tried for a level, so that a round after a failed one builds the candidate after it.
        var tried = new Dictionary<int, int>();
        foreach (var l in levels.Values) seen.Add(RoadGenerator.BoardKey(l.Document ?? Decrypted(packaged, l.Number, key, iv)));
        for (var round = 0; round < replaceRounds; round++)
        {
            var weak = levels.Values.Where(l => l.Generated && Open(l.Number) && GamesOf(l.Number) > 0 && Capacity(l, GamesOf(l.Number)) < RoadPlan.Target(l.Number) - 3).ToList();
            Console.WriteLine($"tune: {weak.Count} levels fall short of their place at {games} games: {string.Join(' ', weak.Select(l => l.Number))}");
            if (weak.Count == 0) break;
            var trials = new List<Level>();
            foreach (var l in weak)
            {
                var t = new Level { Number = l.Number, Generated = true, Attempt = Math.Max(l.Attempt, tried.GetValueOrDefault(l.Number)) };
                for (var tries = 0; tries < 40; tries++)
                {
                    t.Attempt++;
                    var c = RoadBuilder.Build(l.Number, RoadPlan.Seed, t.Attempt);
                    if (seen.Contains(RoadGenerator.BoardKey(c.Document))) continue;
                    var lint = LevelLinter.Lint(With(c.Document, 200), l.Number, side: false);
                    if (lint.Errors.Count > 0) continue;
                    Rebuild(t, c, Math.Clamp((int)Math.Ceiling(lint.EstimatedMoves * 2) + 15, 35, 90));
                    trials.Add(t);
                    break;
                }
                tried[l.Number] = t.Attempt;
            }
            Play(trials, GamesOf, seed, jobs, key, iv);
            foreach (var t in trials)
            {
                var l = levels[t.Number];
                if (Capacity(t, GamesOf(t.Number)) <= Capacity(l, GamesOf(l.Number))) continue;
                Console.WriteLine($"  level {t.Number}: attempt {t.Attempt} ({t.Shape} {t.Kinds}) reaches {Capacity(t, games):F0} % (attempt {l.Attempt}: {Capacity(l, games):F0} %)");
                seen.Remove(RoadGenerator.BoardKey(l.Document!));
                seen.Add(RoadGenerator.BoardKey(t.Document!));
                levels[t.Number] = t;
            }
            WriteCache(cache, levels);
        }

        Choose(levels, sample, sampleOnly ? 0 : games, sampleGames, Open);

        // The files and the manifest, then the curve the counts give, on the whole road and on the sample.
        var rows = new StringBuilder("level\tattempt\tshape\tkinds\tmoves\ttarget\tmeasured\n");
        foreach (var l in levels.Values.Where(l => l.Generated).OrderBy(l => l.Number))
        {
            RoadBuilder.SetMoves(l.Document!, l.Moves);
            File.WriteAllText(Path.Combine(packaged, TileBlast.Framework.ResourceManager.LevelNumberText(l.Number) + ".txt"),
                TileBlast.LevelTool.Program.EncryptedFileText(l.Document!.ToString(Formatting.None), key, iv));
            rows.Append(string.Join('\t', l.Number.ToString(Inv), l.Attempt.ToString(Inv), l.Shape, l.Kinds, l.Moves.ToString(Inv),
                RoadPlan.Target(l.Number).ToString("F0", Inv), l.Used.Count == 0 ? l.Measured : Rate(l, l.Moves, GamesOf(l.Number)).ToString("F0", Inv))).Append('\n');
        }
        File.WriteAllText(manifest, rows.ToString());
        foreach (var (name, curve) in new[] { ("whole road", sampleOnly ? [] : Readings(levels.Values, games, null)), ("sample", Readings(levels.Values, sampleGames, sample)) })
        {
            Console.WriteLine($"{name}, {curve.Count} levels: " + string.Join(", ", CurveRules.Episodes(curve).Take(8).Select(e => $"{e.First}-{e.Last} {e.Mean:F0}")));
            foreach (var v in CurveRules.Check(curve, 5)) Console.WriteLine($"  {v.Rule,-56} {v.Value,-40} {(v.Met ? "yes" : "NO")}");
        }
        return 0;
    }

    private static void Rebuild(Level l, RoadBuilder.Candidate c, int spare)
    {
        l.Document = c.Document;
        l.Shape = c.ShapeName;
        l.Kinds = c.Kinds.Length == 0 ? "-" : string.Join(',', c.Kinds);
        l.Spare = Math.Clamp(Math.Max(spare, Math.Max(l.Moves + 20, l.Moves * 9 / 5)), 35, 90);
        l.Low = (int)Math.Ceiling(LevelLinter.Lint(With(c.Document, 200), l.Number, side: false).EstimatedMoves);
        l.Used.Clear();
    }

    private static JObject With(JObject doc, int moves)
    {
        var copy = (JObject)doc.DeepClone();
        RoadBuilder.SetMoves(copy, moves);
        return copy;
    }

    private static JObject Decrypted(string folder, int n, string key, string iv) =>
        JObject.Parse(TileBlast.Framework.AES.AESDecrypt(File.ReadAllText(Path.Combine(folder, TileBlast.Framework.ResourceManager.LevelNumberText(n) + ".txt")), key, iv));

    private static void Play(List<Level> levels, Func<int, int> gamesOf, int seed, int jobs, string key, string iv)
    {
        var dir = Directory.CreateTempSubdirectory("tb-tune").FullName;
        try
        {
            foreach (var l in levels.Where(l => l.Generated))
                File.WriteAllText(Path.Combine(dir, TileBlast.Framework.ResourceManager.LevelNumberText(l.Number) + ".txt"),
                    TileBlast.LevelTool.Program.EncryptedFileText(With(l.Document!, l.Spare).ToString(Formatting.None), key, iv));
            foreach (var group in levels.GroupBy(l => gamesOf(l.Number)))
            {
                var results = TileBlast.Bench.Curve.Parallel(group.Select(l => l.Number).ToList(), group.Key, seed, jobs, out var failures, dir);
                foreach (var f in failures) Console.WriteLine("  " + f);
                foreach (var l in group)
                {
                    var r = results.GetValueOrDefault(l.Number) ?? new List<(bool, int)>();
                    l.Own = r;
                    l.Used = r.Select(g => g.Won ? l.Spare - g.Left : -1).ToList();
                }
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static void WriteCache(string file, Dictionary<int, Level> levels)
    {
        var sb = new StringBuilder("level,attempt,spare,game,won,left\n");
        foreach (var l in levels.Values.OrderBy(l => l.Number))
            for (var g = 0; g < l.Own.Count; g++)
                sb.Append(Inv, $"{l.Number},{(l.Generated ? l.Attempt : -1)},{l.Spare},{g},{(l.Own[g].Won ? 1 : 0)},{l.Own[g].Left}\n");
        File.WriteAllText(file, sb.ToString());
    }

    private static void ReadCache(string file, Dictionary<int, Level> levels)
    {
        foreach (var f in File.ReadLines(file).Skip(1).Select(l => l.Split(',')))
        {
            var l = levels[int.Parse(f[0], Inv)];
            var attempt = int.Parse(f[1], Inv);
            if (l.Generated && attempt != l.Attempt && f[3] == "0")
            {
                l.Attempt = attempt;
                l.Moves = 0;
                Rebuild(l, RoadBuilder.Build(l.Number, RoadPlan.Seed, attempt), 0);
            }
            if (f[3] == "0") { l.Own = new(); l.Used = new(); }
            l.Spare = int.Parse(f[2], Inv);
            var won = f[4] == "1";
            var left = int.Parse(f[5], Inv);
            l.Own.Add((won, left));
            l.Used.Add(won ? l.Spare - left : -1);
        }
    }

    /// <summary>The win rate in percent at a move count over the first games of the level.</summary>
    private static double Rate(Level l, int moves, int games)
    {
        var n = Math.Min(games, l.Used.Count);
        if (n == 0) return 0;
        if (!l.Generated) return l.Own.Take(n).Count(g => g.Won) * 100.0 / n;
        var won = 0;
        for (var i = 0; i < n; i++)
            if (l.Used[i] >= 0 && l.Used[i] <= moves) won++;
        return won * 100.0 / n;
    }

    private static double Capacity(Level l, int games) => Rate(l, l.Spare, games);

    private static double MovesLeft(Level l, int moves, int games)
    {
        if (!l.Generated) return l.Own.Take(games).Where(g => g.Won).Select(g => (double)g.Left).DefaultIfEmpty(0).Average();
        return l.Used.Take(games).Where(u => u >= 0 && u <= moves).Select(u => (double)(moves - u)).DefaultIfEmpty(0).Average();
    }

    private static List<CurveLevel> Readings(IEnumerable<Level> levels, int games, HashSet<int>? only) =>
        levels.Where(l => l.Used.Count > 0 && (only is null || only.Contains(l.Number))).OrderBy(l => l.Number).Select(l =>
        {
            var n = Math.Min(games, l.Used.Count);
            var won = (int)Math.Round(Rate(l, l.Moves, n) * n / 100);
            return new CurveLevel(l.Number, n, won, MovesLeft(l, l.Moves, n));
        }).ToList();

    // ----- choosing the counts -----

    /// <summary>
    /// Each generated level's count: first the one nearest its target on both readings, then sweeps that move single
    /// levels to the count that best keeps the rules around them (a harder level well below the five before it, the
    /// next above it, no other level taken for a harder one, no step of more than 30 points, none under 35 %, each
    /// episode below the one before up to level 300), with the distance to the target as the tie-break.
    /// </summary>
    private static void Choose(Dictionary<int, Level> levels, HashSet<int> sample, int games, int sampleGames, Func<int, bool> open)
    {
        var last = RoadPlan.LastLevel;
        var full = new double[last + 2];
        var part = new double[last + 2];
        void Read(Level l)
        {
            full[l.Number] = games == 0 || l.Used.Count == 0 ? double.NaN : Rate(l, l.Moves, games);
            part[l.Number] = sample.Contains(l.Number) ? Rate(l, l.Moves, sampleGames) : double.NaN;
        }
        foreach (var l in levels.Values)
        {
            if (l.Generated && l.Used.Count > 0 && open(l.Number))
            {
                var t = RoadPlan.Target(l.Number);
                l.Moves = Enumerable.Range(l.Low, Math.Max(0, l.Spare - l.Low + 1)).DefaultIfEmpty(l.Spare).MinBy(m =>
                    (games == 0 ? 0 : Math.Abs(Rate(l, m, games) - t)) + (sample.Contains(l.Number) ? Math.Abs(Rate(l, m, sampleGames) - t) : 0) + m * 1e-4)!;
            }
            Read(l);
        }

        double Local(double[] r, int n)
        {
            if (n < 1 || n > last || double.IsNaN(r[n])) return 0;
            var p = Math.Max(0, 37 - r[n]) * 10;
            if (n > 1 && !double.IsNaN(r[n - 1])) p += Math.Max(0, r[n - 1] - r[n] - 27) * 10;
            if (n > 10)
            {
                var before = Enumerable.Range(n - 5, 5).Where(b => !double.IsNaN(r[b])).Select(b => r[b]).Order().ToList();
                if (before.Count == 5)
                {
                    var gap = before[2] - r[n];
                    if (n <= RoadPlan.HandMadeLevels) { }
                    else if (RoadPlan.IsHarder(n)) p += Math.Max(0, 18 - gap) * 10;
                    else p += Math.Max(0, gap - 12) * 10;
                }
            }
            if (RoadPlan.IsHarder(n - 1) && !double.IsNaN(r[n - 1])) p += Math.Max(0, r[n - 1] + 4 - r[n]) * 10;
            return p;
        }
        double Episodes(double[] r)
        {
            var p = 0.0;
            var prev = double.NaN;
            for (var e = 0; e * CurveRules.EpisodeLength < CurveRules.RisingUntil; e++)
            {
                var xs = Enumerable.Range(e * CurveRules.EpisodeLength + 1, CurveRules.EpisodeLength).Where(n => !double.IsNaN(r[n])).Select(n => r[n]).ToList();
                if (xs.Count == 0) continue;
                var mean = xs.Average();
                if (!double.IsNaN(prev)) p += Math.Max(0, mean - (prev - 1.5)) * 50;
                prev = mean;
            }
            return p;
        }
        double Around(Level l)
        {
            var p = 0.0;
            for (var n = l.Number; n <= l.Number + 6; n++) p += Local(full, n) + Local(part, n);
            if (l.Number <= CurveRules.RisingUntil) p += Episodes(full) + Episodes(part);
            var t = RoadPlan.Target(l.Number);
            p += (double.IsNaN(full[l.Number]) ? 0 : Math.Abs(full[l.Number] - t) * 0.2) + (double.IsNaN(part[l.Number]) ? 0 : Math.Abs(part[l.Number] - t) * 0.2);
            return p;
        }

        for (var sweep = 0; sweep < 6; sweep++)
        {
            var changed = 0;
            foreach (var l in levels.Values.Where(l => l.Generated && l.Used.Count > 0 && open(l.Number)).OrderBy(l => l.Number))
            {
                var keep = l.Moves;
                var best = (Moves: keep, Cost: Around(l));
                for (var m = l.Low; m <= l.Spare; m++)
                {
                    if (m == keep) continue;
                    l.Moves = m;
                    Read(l);
                    var c = Around(l);
                    if (c < best.Cost - 1e-9) best = (m, c);
                }
                l.Moves = best.Moves;
                Read(l);
                if (best.Moves != keep) changed++;
            }
            Console.WriteLine($"tune: sweep {sweep + 1} moved {changed} counts");
            if (changed == 0) break;
        }
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "TileBlast.sln"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }
}
