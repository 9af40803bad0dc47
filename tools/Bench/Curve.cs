using System.Diagnostics;
using System.Globalization;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.LevelScene;
using TileBlast.LevelScene.Boosters;
using TileBlast.Platform;
using TileBlast.Player;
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
        string? levelDir = null;
        List<int>? only = null;
        List<string>? gamesFrom = null;
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--games" && i + 1 < args.Length) games = Math.Max(1, int.Parse(args[++i], Inv));
            else if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i], Inv);
            else if (args[i] == "--jobs" && i + 1 < args.Length) jobs = Math.Max(1, int.Parse(args[++i], Inv));
            else if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
            else if (args[i] == "--only" && i + 1 < args.Length) only = Levels(args[++i]);
            else if (args[i] == "--level-dir" && i + 1 < args.Length) levelDir = args[++i];
            else if (args[i] == "--sample") only = Sample(ShippedLevelCount());
            else if (args[i] == "--games-from" && i + 1 < args.Length) gamesFrom = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();
            else
            {
                Console.WriteLine(Program.Help);
                return args[i] is "--help" or "-h" ? 0 : 2;
            }
        }
        if (args[0] == "--curve-worker") return Worker(only ?? new List<int>(), games, seed, levelDir);

        var watch = Stopwatch.StartNew();
        List<int> levels;
        Dictionary<int, List<(bool Won, int Left)>> results;
        List<string> failures;
        if (gamesFrom is not null)
        {
            // The games of earlier runs read back in place of playing: a level's games come from the last file that has it.
            try { results = KeptGames(gamesFrom); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Console.WriteLine("curve: " + e.Message);
                return 2;
            }
            failures = new List<string>();
            levels = only ?? results.Keys.Order().ToList();
            Console.WriteLine($"curve: {levels.Count} levels x {games} games read from {string.Join(", ", gamesFrom)}");
        }
        else
        {
            levels = only ?? Enumerable.Range(1, ShippedLevelCount()).ToList();
            Console.WriteLine($"curve: {levels.Count} levels x {games} games (seed {seed}) on {jobs} processes");
            results = Parallel(levels, games, seed, jobs, out failures, levelDir);
        }
        var rows = levels.Select(l => new LevelRow(l, results.GetValueOrDefault(l) ?? new List<(bool, int)>())).ToList();
        // A level played fewer times than asked means its worker failed: the run fails, naming it.
        foreach (var r in rows.Where(r => r.Games < games))
            if (!failures.Any(f => f.Contains($"level {r.Level}:", StringComparison.Ordinal))) failures.Add($"level {r.Level}: {r.Games} of {games} games played");
        var folder = outDir ?? Path.Combine(RepoRoot(), "out", "curve");
        Directory.CreateDirectory(folder);
        var report = Report(rows, games, seed);
        Console.Write(report);
        File.WriteAllText(Path.Combine(folder, "curve.txt"), report);
        File.WriteAllLines(Path.Combine(folder, "curve.csv"),
            new[] { "level,games,won,win_rate,low95,high95,mean_moves_left_on_win" }.Concat(rows.Select(r =>
                $"{r.Level},{r.Games},{r.Won},{r.Rate.ToString("F3", Inv)},{r.Curve.Interval.Low.ToString("F1", Inv)},{r.Curve.Interval.High.ToString("F1", Inv)},{r.MovesLeft.ToString("F2", Inv)}")));
        File.WriteAllLines(Path.Combine(folder, "games.csv"), new[] { "level,won,left" }.Concat(rows.SelectMany(r =>
            r.Results.Select(g => $"{r.Level},{(g.Won ? 1 : 0)},{g.Left}"))));
        CurvePlot.Write(rows.Select(r => r.Curve).ToList(), games, seed, Path.Combine(folder, "curve.png"));
        Console.WriteLine($"curve written to {folder} (curve.txt, curve.csv, games.csv, curve.png) in {watch.Elapsed.TotalSeconds:F0} s");
        if (failures.Count == 0) return 0;
        Console.WriteLine("the curve run failed:");
        foreach (var f in failures.Order(StringComparer.Ordinal)) Console.WriteLine("  " + f);
        return 1;
    }

    /// <summary>The games.csv files of earlier runs (level,won,left); a level in a later file replaces its games of the earlier ones.</summary>
    public static Dictionary<int, List<(bool Won, int Left)>> KeptGames(List<string> files)
    {
        var games = new Dictionary<int, List<(bool Won, int Left)>>();
        foreach (var file in files)
        {
            var mine = new Dictionary<int, List<(bool Won, int Left)>>();
            foreach (var line in File.ReadLines(file).Skip(1))
            {
                var f = line.Split(',');
                if (f.Length != 3 || !int.TryParse(f[0], NumberStyles.None, Inv, out var level) || f[1] is not ("0" or "1")
                    || !int.TryParse(f[2], NumberStyles.AllowLeadingSign, Inv, out var left))
                    throw new InvalidDataException($"{file}: not a game line: {line}");
                if (!mine.TryGetValue(level, out var list)) mine[level] = list = new List<(bool, int)>();
                list.Add((f[1] == "1", left));
            }
            foreach (var (level, list) in mine) games[level] = list;
        }
        return games;
    }

    /// <summary>
    /// A sample of the road that keeps every rule readable: levels 1-60, the first fifteen levels of every later
    /// episode from level 101 on, and the last fifteen levels.
    /// </summary>
    public static List<int> Sample(int last)
    {
        var levels = new SortedSet<int>(Enumerable.Range(1, Math.Min(60, last)));
        for (var n = 2 * CurveRules.EpisodeLength + 1; n + 14 <= last; n += CurveRules.EpisodeLength)
            levels.UnionWith(Enumerable.Range(n, 15));
        levels.UnionWith(Enumerable.Range(Math.Max(1, last - 14), Math.Min(15, last)));
        return levels.ToList();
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

    /// <summary>Plays the levels on child processes; with <paramref name="levelDir"/> its level files are played in place of the shipped ones.</summary>
    public static Dictionary<int, List<(bool Won, int Left)>> Parallel(List<int> levels, int games, int seed, int jobs, out List<string> failures, string? levelDir = null)
    {
        // Later levels take longer (more moves, obstacles): deal them out round the processes.
        var shares = Enumerable.Range(0, Math.Min(jobs, levels.Count)).Select(_ => new List<int>()).ToList();
        for (var i = 0; i < levels.Count; i++) shares[i % shares.Count].Add(levels[i]);
        var results = new Dictionary<int, List<(bool, int)>>();
        var failed = new List<string>();
        var dll = Path.Combine(AppContext.BaseDirectory, "Bench.dll");
        var tasks = shares.Select(share => Task.Run(() =>
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { dll, "--curve-worker", "--only", string.Join(',', share), "--games", games.ToString(Inv), "--seed", seed.ToString(Inv) })
                info.ArgumentList.Add(a);
            if (levelDir is not null) { info.ArgumentList.Add("--level-dir"); info.ArgumentList.Add(levelDir); }
            using var p = Process.Start(info)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var reason = "";
            while (p.StandardOutput.ReadLine() is { } line)
            {
                var f = line.Split(' ');
                if (f.Length >= 3 && f[0] == "fail")
                {
                    reason = string.Join(' ', f.Skip(2));
                    lock (failed) failed.Add($"level {f[1]}: {reason}");
                    continue;
                }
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
            if (p.ExitCode != 0 && reason.Length == 0)
                lock (failed) failed.Add($"levels {string.Join(',', share)}: the worker ended with code {p.ExitCode}");
        })).ToArray();
        Task.WaitAll(tasks);
        failures = failed;
        return results;
    }

    private sealed record LevelRow(int Level, List<(bool Won, int Left)> Results)
    {
        public int Games => Results.Count;
        public int Won => Results.Count(r => r.Won);
        public double Rate => Games == 0 ? 0 : Won * 100.0 / Games;
        public double MovesLeft => Won == 0 ? 0 : Results.Where(r => r.Won).Average(r => r.Left);
        public CurveLevel Curve => new(Level, Games, Won, MovesLeft);
    }

    private static string Report(List<LevelRow> rows, int games, int seed)
    {
        var sb = new System.Text.StringBuilder();
        var curve = rows.Select(r => r.Curve).ToList();
        var harder = CurveRules.HarderLevels(curve);
        sb.AppendLine();
        sb.AppendLine($"difficulty curve: fair robot, {games} seeded games a level (seed {seed})");
        sb.AppendLine($"{"level",5} {"won",9} {"win %",6} {"95 % interval",14} {"moves left on a win",20}  ");
        foreach (var r in rows)
        {
            var (low, high) = r.Curve.Interval;
            sb.AppendLine($"{r.Level,5} {r.Won + "/" + r.Games,9} {r.Rate,6:F0} {$"{low:F0}-{high:F0}",14} {r.MovesLeft,20:F1}  {new string('#', (int)Math.Round(r.Rate / 5))}{(harder.Contains(r.Level) ? "  harder" : "")}");
        }
        var wins = rows.SelectMany(r => r.Results).Where(g => g.Won).ToList();
        var meanLeft = wins.Count == 0 ? 0 : wins.Average(g => g.Left);
        sb.AppendLine();
        sb.AppendLine("mean win rate by episode: " + string.Join(", ", CurveRules.Episodes(curve).Select(b => $"{b.First}-{b.Last} {b.Mean:F0} %")));
        sb.AppendLine();
        sb.AppendLine($"{"rule",-56} {"value",-30} met");
        foreach (var v in CurveRules.Check(curve, meanLeft)) sb.AppendLine($"{v.Rule,-56} {v.Value,-30} {(v.Met ? "yes" : "NO")}");
        return sb.ToString();
    }

    /// <summary>A start for one game that does not depend on the process (unlike the runtime's hash codes).</summary>
    private static int Mix(int seed, int level, int game) => (int)(((uint)seed * 2654435761u ^ (uint)level * 40503u * 65537u ^ (uint)game * 2246822519u) & int.MaxValue);

    // ----- a child process: the real game headless, its levels played in seeded games -----

    /// <summary>Puts a candidate level file where the game reads downloaded levels, and forgets the level in memory.</summary>
    private static void UseCandidate(string levelDir, int level)
    {
        var name = TileBlast.Framework.ResourceManager.LevelNumberText(level) + ".txt";
        var source = Path.Combine(levelDir, name);
        var folder = TileBlast.Framework.VmConst.ServerLevelDataDir;
        if (folder.Length == 0) return;
        Directory.CreateDirectory(folder);
        var target = Path.Combine(folder, name);
        if (File.Exists(source)) File.Copy(source, target, overwrite: true);
        else if (File.Exists(target)) File.Delete(target);
        TileBlast.Framework.ResourceManager.ResetLevel();
    }

    private static bool Accept(HeadlessWorld world)
    {
        ConsentPanel.Accept();
        return world.StepUntil(() => RoadFacts.Settled && GameFacade.InstanceScene is not null, 3000);
    }

    /// <summary>
    /// Plays the levels in seeded games and prints one line a game. With <paramref name="levelDir"/> the level files
    /// found there (NNNN.txt) are played in place of the shipped ones, as downloaded copies: the level generator
    /// plays its candidates this way.
    /// </summary>
    public static int Worker(List<int> levels, int games, int seed, string? levelDir = null)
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
            if (!world.StepUntil(() => ConsentPanel.IsShowing, 600) || !Accept(world))
            {
                Console.WriteLine($"fail {(levels.Count == 0 ? 0 : levels[0])} the game never reached the hall");
                return 1;
            }
            // Every game meets its level with a new player's boosters: a booster level's tutorial spends one.
            var stock = GameBottomView.PropIds.ToDictionary(id => id, PropHelper.GetPropCount);
            foreach (var level in levels)
            {
                if (levelDir is not null) UseCandidate(levelDir, level);
                for (var game = 0; game < games; game++)
                {
                    foreach (var (id, count) in stock) PropHelper.ChangePropCountNoNotice(id, count - PropHelper.GetPropCount(id));
                    var previous = GameFacade.InstanceScene;
                    // Each game of the run has its own start: the seed, the level and the game's number.
                    GameRandom.InitState(Mix(seed, level, game));
                    GameBoot.EnterLevel(level);
                    if (!world.StepUntil(() => RoadFacts.Settled && GameFacade.InstanceScene is { Result: null } s && s != previous, 3000))
                    {
                        Console.WriteLine($"fail {level} game {game} never opened");
                        return 1;
                    }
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
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
