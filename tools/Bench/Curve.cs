using System.Diagnostics;
using System.Globalization;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.LevelScene;
using TileBlast.Platform;
using TileBlast.Road;
using TileBlast.Startup;

namespace TileBlast.Bench;

/// <summary>
/// The difficulty curve: every shipped level played in many seeded games by a robot that plays as a fair player
/// would, the win rate per level printed as a table against the curve's rules and drawn as a PNG plot. The levels
/// are shared out over child processes (the game keeps its state process-wide), each playing the real game headless.
/// Writes curve.txt, curve.csv, games.csv (every game: won, moves left or goal pieces left) and curve.png under out/curve of the repository (or the folder given with --out).
/// </summary>
public static class Curve
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static bool Wants(string[] args) => args.Length > 0 && args[0] is "--curve" or "--curve-worker";

    public static int Run(string[] args)
    {
        var games = 50;
        var seed = 1;
        var jobs = Math.Clamp(Environment.ProcessorCount - 1, 1, 16);
        string? outDir = null;
        List<int>? only = null;
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--games" && i + 1 < args.Length) games = Math.Max(1, int.Parse(args[++i], Inv));
            else if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i], Inv);
            else if (args[i] == "--jobs" && i + 1 < args.Length) jobs = Math.Max(1, int.Parse(args[++i], Inv));
            else if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
            else if (args[i] == "--only" && i + 1 < args.Length) only = Levels(args[++i]);
            else
            {
                Console.WriteLine("Bench --curve [--games N] [--seed N] [--jobs N] [--only 1,2,5-9] [--out DIR]");
                return 2;
            }
        }
        if (args[0] == "--curve-worker") return Worker(only ?? new List<int>(), games, seed);

        var levels = only ?? Enumerable.Range(1, ShippedLevelCount()).ToList();
        Console.WriteLine($"curve: {levels.Count} levels x {games} games (seed {seed}) on {jobs} processes");
        var watch = Stopwatch.StartNew();
        var results = Parallel(levels, games, seed, jobs);
        var rows = levels.Select(l => new LevelRow(l, results.GetValueOrDefault(l) ?? new List<(bool, int)>())).ToList();
        var folder = outDir ?? Path.Combine(RepoRoot(), "out", "curve");
        Directory.CreateDirectory(folder);
        var report = Report(rows, games, seed);
        Console.Write(report);
        File.WriteAllText(Path.Combine(folder, "curve.txt"), report);
        File.WriteAllLines(Path.Combine(folder, "curve.csv"),
            new[] { "level,games,won,win_rate,mean_moves_left_on_win" }.Concat(rows.Select(r =>
                $"{r.Level},{r.Games},{r.Won},{r.Rate.ToString("F3", Inv)},{r.MovesLeft.ToString("F2", Inv)}")));
        File.WriteAllLines(Path.Combine(folder, "games.csv"), new[] { "level,won,left" }.Concat(rows.SelectMany(r =>
            r.Results.Select(g => $"{r.Level},{(g.Won ? 1 : 0)},{g.Left}"))));
        Plot(rows, Path.Combine(folder, "curve.png"));
        Console.WriteLine($"curve written to {folder} (curve.txt, curve.csv, games.csv, curve.png) in {watch.Elapsed.TotalSeconds:F0} s");
        return 0;
    }

    private static List<int> Levels(string text)
    {
        var list = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var dash = part.IndexOf('-');
            if (dash < 0) list.Add(int.Parse(part, Inv));
            else for (var l = int.Parse(part[..dash], Inv); l <= int.Parse(part[(dash + 1)..], Inv); l++) list.Add(l);
        }
        return list;
    }

    private static int ShippedLevelCount() =>
        Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Resources", "Skin1", "LevelJiaMi"), "*.txt")
            .Count(f => int.TryParse(Path.GetFileNameWithoutExtension(f), NumberStyles.None, Inv, out _));

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "TileBlast.sln"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    // ----- the parent: levels shared out over child processes -----

    private static Dictionary<int, List<(bool Won, int Left)>> Parallel(List<int> levels, int games, int seed, int jobs)
    {
        // Later levels take longer (more moves, obstacles): deal them out round the processes.
        var shares = Enumerable.Range(0, Math.Min(jobs, levels.Count)).Select(_ => new List<int>()).ToList();
        for (var i = 0; i < levels.Count; i++) shares[i % shares.Count].Add(levels[i]);
        var results = new Dictionary<int, List<(bool, int)>>();
        var dll = Path.Combine(AppContext.BaseDirectory, "Bench.dll");
        var tasks = shares.Select(share => Task.Run(() =>
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { dll, "--curve-worker", "--only", string.Join(',', share), "--games", games.ToString(Inv), "--seed", seed.ToString(Inv) })
                info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            while (p.StandardOutput.ReadLine() is { } line)
            {
                var f = line.Split(' ');
                if (f.Length != 5 || f[0] != "game") continue;
                var level = int.Parse(f[1], Inv);
                lock (results)
                {
                    if (!results.TryGetValue(level, out var list)) results[level] = list = new List<(bool, int)>();
                    list.Add((f[3] == "won", int.Parse(f[4], Inv)));
                    if (list.Count == games) Console.WriteLine($"  level {level}: {list.Count(g => g.Item1)}/{games} won");
                }
            }
            p.WaitForExit();
        })).ToArray();
        Task.WaitAll(tasks);
        return results;
    }

    private sealed record LevelRow(int Level, List<(bool Won, int Left)> Results)
    {
        public int Games => Results.Count;
        public int Won => Results.Count(r => r.Won);
        public double Rate => Games == 0 ? 0 : Won * 100.0 / Games;
        public double MovesLeft => Won == 0 ? 0 : Results.Where(r => r.Won).Average(r => r.Left);
    }

    /// <summary>
    /// A harder level: its win rate at least 15 points below the median of the five levels before it (levels after
    /// the first ten only, which all stay easy).
    /// </summary>
    private static List<int> HarderLevels(List<LevelRow> rows)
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

    private static string Report(List<LevelRow> rows, int games, int seed)
    {
        var sb = new System.Text.StringBuilder();
        var harder = HarderLevels(rows);
        sb.AppendLine();
        sb.AppendLine($"difficulty curve: fair robot, {games} seeded games a level (seed {seed})");
        sb.AppendLine($"{"level",5} {"won",9} {"win %",6} {"moves left on a win",20}  ");
        foreach (var r in rows)
            sb.AppendLine($"{r.Level,5} {r.Won + "/" + r.Games,9} {r.Rate,6:F0} {r.MovesLeft,20:F1}  {new string('#', (int)Math.Round(r.Rate / 5))}{(harder.Contains(r.Level) ? "  harder" : "")}");
        var first = rows.Where(r => r.Level <= 10).ToList();
        var lowest = rows.MinBy(r => r.Rate)!;
        var drops = rows.Zip(rows.Skip(1), (a, b) => (a, b)).Where(p => p.b.Level == p.a.Level + 1).Select(p => (p.b.Level, Drop: p.a.Rate - p.b.Rate)).ToList();
        var drop = drops.Count == 0 ? (Level: 0, Drop: 0.0) : drops.MaxBy(d => d.Drop);
        var wins = rows.SelectMany(r => r.Results).Where(g => g.Won).ToList();
        var meanLeft = wins.Count == 0 ? 0 : wins.Average(g => g.Left);
        var points = new List<int> { 10 }.Concat(harder).ToList();
        var gaps = points.Zip(points.Skip(1), (a, b) => b - a).ToList();
        var last = rows.Count == 0 ? 0 : rows[^1].Level;
        var spaced = harder.Count > 0 && gaps.All(g => g is >= 5 and <= 10) && last - harder[^1] <= 10;
        sb.AppendLine();
        sb.AppendLine($"{"rule",-56} {"value",-30} met");
        void Rule(string rule, string value, bool met) => sb.AppendLine($"{rule,-56} {value,-30} {(met ? "yes" : "NO")}");
        Rule("levels 1-10 won 90 % or more", first.Count == 0 ? "-" : $"lowest {first.Min(r => r.Rate):F0} % (level {first.MinBy(r => r.Rate)!.Level})", first.All(r => r.Rate >= 90));
        Rule("no level below 35 %", $"lowest {lowest.Rate:F0} % (level {lowest.Level})", lowest.Rate >= 35);
        Rule("no drop of more than 30 points between neighbours", $"largest {drop.Drop:F0} (into level {drop.Level})", drop.Drop <= 30);
        Rule("a harder level every five to ten levels", harder.Count == 0 ? "none" : string.Join(" ", harder), spaced);
        Rule("mean moves left on a win above 2", meanLeft.ToString("F1", Inv), meanLeft > 2);
        return sb.ToString();
    }

    /// <summary>A bar per level (green when at 90 % or more, amber from 35 %, red below), guides at 35 % and 90 %.</summary>
    private static void Plot(List<LevelRow> rows, string file)
    {
        const int bar = 14, gap = 4, left = 40, top = 20, height = 400, bottom = 30;
        var width = left + Math.Max(1, rows.Count) * (bar + gap) + 20;
        var h = top + height + bottom;
        var px = new byte[width * h * 4];
        void Set(int x, int y, (byte R, byte G, byte B) c)
        {
            if (x < 0 || y < 0 || x >= width || y >= h) return;
            var i = (y * width + x) * 4;
            px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = 255;
        }
        for (var y = 0; y < h; y++) for (var x = 0; x < width; x++) Set(x, y, (255, 255, 255));
        int Y(double rate) => top + height - (int)Math.Round(rate / 100 * height);
        for (var p = 0; p <= 100; p += 10)
            for (var x = left; x < width - 10; x++) Set(x, Y(p), p == 0 ? ((byte)0, (byte)0, (byte)0) : ((byte)225, (byte)225, (byte)225));
        for (var y = top; y <= top + height; y++) Set(left - 1, y, (0, 0, 0));
        for (var i = 0; i < rows.Count; i++)
        {
            var x0 = left + gap / 2 + i * (bar + gap);
            var c = rows[i].Rate >= 90 ? ((byte)70, (byte)170, (byte)80) : rows[i].Rate >= 35 ? ((byte)235, (byte)165, (byte)40) : ((byte)210, (byte)60, (byte)50);
            for (var y = Y(rows[i].Rate); y < Y(0); y++) for (var x = x0; x < x0 + bar; x++) Set(x, y, c);
            // A tick under every fifth level, a longer one under every tenth.
            if (rows[i].Level % 5 == 0)
                for (var y = Y(0) + 2; y < Y(0) + (rows[i].Level % 10 == 0 ? 14 : 8); y++) Set(x0 + bar / 2, y, (0, 0, 0));
        }
        foreach (var (guide, colour) in new[] { (35.0, ((byte)210, (byte)60, (byte)50)), (90.0, ((byte)70, (byte)170, (byte)80)) })
            for (var x = left; x < width - 10; x += 2) { Set(x, Y(guide), colour); Set(x, Y(guide) + 1, colour); }
        Png.Write(file, width, h, px);
    }

    /// <summary>A start for one game that does not depend on the process (unlike the runtime's hash codes).</summary>
    private static int Mix(int seed, int level, int game) => (int)(((uint)seed * 2654435761u ^ (uint)level * 40503u * 65537u ^ (uint)game * 2246822519u) & int.MaxValue);

    // ----- a child process: the real game headless, its levels played in seeded games -----

    private static int Worker(List<int> levels, int games, int seed)
    {
        Log.Sink = (_, _) => { };
        var data = Directory.CreateTempSubdirectory("tb-curve").FullName;
        try
        {
            using var world = new HeadlessWorld();
            var options = new GameOptions { DataDir = data, Seed = seed };
            GameBoot.Prepare(options);
            GameBoot.Start(options);
            Log.Enabled = false;
            if (!world.StepUntil(() => ConsentPanel.IsShowing, 600)) return 1;
            ConsentPanel.Accept();
            if (!world.StepUntil(() => RoadFacts.Settled && GameFacade.InstanceScene is not null, 3000)) return 1;
            foreach (var level in levels)
                for (var game = 0; game < games; game++)
                {
                    var previous = GameFacade.InstanceScene;
                    // Each game of the run has its own start: the seed, the level and the game's number.
                    GameRandom.InitState(Mix(seed, level, game));
                    GameBoot.EnterLevel(level);
                    if (!world.StepUntil(() => RoadFacts.Settled && GameFacade.InstanceScene is { Result: null } s && s != previous, 3000)) return 1;
                    var robot = new FairRobot(new Random(Mix(seed, level, game) ^ 0x5bd1e995));
                    for (var f = 0; f < 60 * 400 && RoadRobot.Level is { Result: null }; f++)
                    {
                        world.Step();
                        robot.Tick();
                    }
                    var screen = RoadRobot.Level;
                    var won = screen?.Result == true;
                    // A win gives the moves left, a loss the goal pieces left (as a negative number).
                    var left = won ? screen!.moveCount : -(CollectionManager.Instance?.GetRemainGoalCount() ?? 0);
                    Console.WriteLine($"game {level} {game} {(won ? "won" : "lost")} {left}");
                    world.Step(30);
                }
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
