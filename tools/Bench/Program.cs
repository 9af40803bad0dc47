using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using TileBlast.Engine.Core;
using TileBlast.Engine.Platform;
using TileBlast.Engine.Testing;
using TileBlast.LevelScene;
using TileBlast.Platform;
using TileBlast.Road;
using TileBlast.Startup;

namespace TileBlast.Bench;

/// <summary>
/// The game's figures with their targets: cold start to the first interactive frame of the hall, level load time,
/// frame time and draw calls in a busy cascade in the window, memory over twenty robot levels and robot taps per
/// second headless. It reports and exits 0 whether or not a target is met.
/// </summary>
public static partial class Program
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    /// <summary>Lists the static collections that grew over the second lap (a leak hunt).</summary>
    private static bool Diagnose;
    private static readonly List<(string Figure, string Value, string Target, bool? Met)> Rows = new();

    /// <summary>Every mode of the bench with its flags.</summary>
    public const string Help = """
        Bench                         every figure: start, level load, frames, memory, taps, allocations, refusals
          --levels N                  robot levels of the memory figures (default 20 headless, 45 in the window)
          --no-window                 the headless figures only
          --diagnose                  also list the static collections that grew over the second lap
        Bench --allocations           bytes allocated a frame: hall idle, level idle, busy cascade, robot play, headless
                                      and in a window
        Bench --smoke                 the suite's check that the bench runs: the in-process headless figures on one
                                      robot level, without the child processes and the window
        Bench --board                 board figures, then the tap figure and the robot tester, each in a fresh process,
                                      five rounds in a row
        Bench --group-find            the board figures alone (one group find beside the plain flood fill)
        Bench --tap-figure            the tap figures alone; --robot-tester: the robot tester alone
        Bench --refusals              the cost of refusing bad input (frames, packages, saves)
        Bench --start                 cold start to the hall (first launch and returning player) alternated with a bare window
        Bench --start-memory          only the start's working set, read from outside (with --beside DIR too)
          --published DIR             with the start figures: a first launch of the published build in DIR too
          --beside DIR                with the start figures: another build of the game in DIR (e.g. the one before a
                                      change) started as a returning player and its working set read, alternated
        Bench --laps                  a busy cascade's frame, then two laps of levels in the window (first launch and
                                      returning player): working set after every level, CPU per busy frame beside
                                      both raw baselines
        Bench --cascade               a busy cascade's frame, capped, beside the raw baselines
        Bench --cascade-uncapped      the same, then its frame uncapped over one lap of a few levels (--levels N,
                                      default 6) beside both raw baselines, without the memory laps
        Bench --fluid                 the fluid mini-game's frames with 300 drops flowing, beside the scene without drops
        Bench --road                  the level package's size and install time, late levels' load, and the game's memory
                                      beside a copy that ships only the hand-made levels
        Bench --home                  the home page with the aquarium beside it switched off, headless and in a window
        Bench --hall-rest             the hall at rest with its fish in the window, uncapped, beside raw raylib drawing
                                      the same frame (alternated processes), and its frame rate at the 60 Hz cap
        Bench --curve                 the difficulty curve: every level in seeded games by a fair robot
          --games N                   games a level (default 50)
          --seed N                    the run's seed (default 1)
          --jobs N                    worker processes (default: cores - 1, at most 16)
          --only 1,2,5-9              these levels only
          --sample                    levels 1-60, the first 15 of every episode of 50 from 101, the last 15
          --out DIR                   where curve.txt, curve.csv, games.csv and curve.png go (default out/curve)
          --games-from A.csv,B.csv    the report of the games kept by earlier runs (games.csv), played again
                                      nowhere: a level's games come from the last file that has it
        Bench --tune                  the generated road's move counts set on the curve run's games (levels/road.tsv
                                      and the level files rewritten; the games kept in out/tune/games.csv)
          --games N --sample-games N  games of every level and of the sample's levels (default 50 and 150)
          --seed N --jobs N           the curve run's seed (default 1); worker processes (default 4)
          --replace N                 rounds of next candidates for the levels that fall short (default 3)
          --sample-only               the sample's levels only (the others keep their counts)
          --levels A-B                only the levels A-B outside the sample played and given new counts
          --cached                    read the games kept in out/tune/games.csv back and play only the levels that lack games
        Bench --help                  this text
        """;

    public static int Main(string[] args)
    {
        if (Curve.Wants(args)) return Curve.Run(args);
        if (CurveTune.Wants(args)) return CurveTune.Run(args);
        if (args is ["--road-memory"]) return RoadFigures.MemoryChild();
        // The raw raylib baselines run as child processes of the bench, on the same display.
        if (args is ["--raw-window"] or ["--raw-window", "as-the-game"])
        {
            var (total, opening) = RawRaylibBaseline.WindowAndOneFrame(540, 960, asTheGame: args.Length == 2);
            Console.WriteLine("raw window: " + total.ToString("F1", Inv) + " ms");
            Console.WriteLine("raw window opening: " + opening.ToString("F1", Inv) + " ms");
            return 0;
        }
        if (args is ["--raw-memory"])
        {
            Console.WriteLine("raw memory: " + (RawRaylibBaseline.WorkingSetWithWindow(540, 960) / 1048576.0).ToString("F1", Inv) + " MB");
            return 0;
        }
        if (args is ["--raw-quads", var q, var r, ..] && args.Length <= 4)
        {
            var plain = args is [.., "plain"];
            Console.WriteLine("raw quads: " + RawRaylibBaseline.SubmitQuads(int.Parse(q, Inv), int.Parse(r, Inv), 600, 540, 960, plain).ToString("F3", Inv) + " ms");
            return 0;
        }
        if (args is ["--window-levels", var wl, ..] && args.Length <= 6)
        {
            // --painted DIR: start as a returning player, with the painted sprites a first launch left in DIR.
            var painted = args is [.., "--painted", var p] ? p : null;
            var dir = Directory.CreateTempSubdirectory("tb-bench-window").FullName;
            try { return WindowLevels.Run(dir, int.Parse(wl, Inv), args.Contains("--diagnose"), painted, laps: args.Contains("--one-lap") ? 1 : 2); }
            finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
        }
        if (args is ["--hall-rest", var recordTo, ..] && args.Length <= 3)
        {
            var dir = Directory.CreateTempSubdirectory("tb-bench-hall").FullName;
            try { return HallRest.RunGame(dir, recordTo, capped: args is [.., "capped"]); }
            finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
        }
        if (args is ["--raw-hall", var recorded]) return HallRest.RunRaw(recorded);
        if (args is ["--allocations-window", ..])
        {
            // The allocation rows in a window, in a process of its own; the parent reads its rows.
            var dir = Directory.CreateTempSubdirectory("tb-bench-alloc").FullName;
            try { Allocations.RunInWindow(dir, Row, args.Contains("--diagnose")); }
            finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
            PrintRowsForParent();
            return 0;
        }
        if (args is ["--group-find"])
        {
            // The board figures alone, in a fresh process (alternated with another build's).
            BoardFigures();
            PrintRowsForParent();
            return 0;
        }
        if (args is ["--tap-figure"])
        {
            // The tap figure in a process of its own, as the robot's; the parent reads its rows.
            TapFigures();
            PrintRowsForParent();
            return 0;
        }
        if (args is ["--leaderboard"])
        {
            // The leaderboard figure in a process of its own; the parent reads its rows.
            var dir = Directory.CreateTempSubdirectory("tb-bench-board").FullName;
            try { LeaderBoardFigures.Run(dir, Row); }
            finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
            PrintRowsForParent();
            return 0;
        }
        if (args is ["--aquarium"])
        {
            // The aquarium figure in a process of its own; the parent reads its rows.
            var dir = Directory.CreateTempSubdirectory("tb-bench-aquarium").FullName;
            try { AquariumFigures.Run(dir, Row); }
            finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
            PrintRowsForParent();
            return 0;
        }
        if (args is ["--robot-tester"])
        {
            // The robot figure in a process of its own; the parent reads its rows.
            var dir = Directory.CreateTempSubdirectory("tb-bench-robot").FullName;
            try { RobotTesterHeadless(dir); }
            finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
            PrintRowsForParent();
            return 0;
        }
        if (args is ["--paint", var into])
        {
            // The painted sprites of this build, as a first launch leaves them on disk.
            TileBlast.Art.PaintedCache.Directory = into;
            TileBlast.Art.ArtKit.PaintAll();
            TileBlast.Art.PaintedCache.WaitForWrites();
            return 0;
        }
        var levels = 20;
        int? windowLevels = null;
        var window = true;
        var allocationsOnly = false;
        var boardOnly = false;
        var refusalsOnly = false;
        var startOnly = false;
        var cascadeOnly = false;
        var cascadeUncapped = false;
        var lapsOnly = false;
        var fluidOnly = false;
        var homeOnly = false;
        var smoke = false;
        var roadOnly = false;
        var hallRestOnly = false;
        var startMemoryOnly = false;
        // A child run of the bench itself: its rows go to the parent as lines it reads, not as the table.
        var rowsForParent = false;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--levels" && i + 1 < args.Length) windowLevels = levels = Math.Max(1, int.Parse(args[++i], Inv));
            else if (args[i] == "--no-window") window = false;
            else if (args[i] == "--diagnose") Diagnose = true;
            else if (args[i] == "--allocations") allocationsOnly = true;
            else if (args[i] == "--board") boardOnly = true;
            else if (args[i] == "--refusals") refusalsOnly = true;
            else if (args[i] == "--start") startOnly = true;
            else if (args[i] == "--cascade") cascadeOnly = true;
            else if (args[i] == "--cascade-uncapped") cascadeUncapped = true;
            else if (args[i] == "--laps") lapsOnly = true;
            else if (args[i] == "--fluid") fluidOnly = true;
            else if (args[i] == "--home") homeOnly = true;
            else if (args[i] == "--smoke") smoke = true;
            else if (args[i] == "--road") roadOnly = true;
            else if (args[i] == "--hall-rest") hallRestOnly = true;
            else if (args[i] == "--start-memory") startMemoryOnly = true;
            else if (args[i] == "--published" && i + 1 < args.Length) Published = Path.GetFullPath(args[++i]);
            else if (args[i] == "--beside" && i + 1 < args.Length) Beside = Path.GetFullPath(args[++i]);
            else if (args[i] == "--rows-for-parent") rowsForParent = true;
            else
            {
                Console.WriteLine(Help);
                return args[i] is "--help" or "-h" ? 0 : 2;
            }
        }
        var work = Directory.CreateTempSubdirectory("tb-bench").FullName;
        try
        {
            if (allocationsOnly && rowsForParent) Allocations.Run(work, Row, Diagnose);
            else if (allocationsOnly) AllocationsApart(work);
            else if (boardOnly)
            {
                BoardFigures();
                RobotRuns(work, 5);
            }
            else if (refusalsOnly) RefusalFigures(work);
            else if (smoke)
            {
                SuiteFigures(work);
                Headless(work, 1);
                BoardFigures();
            }
            else if (roadOnly) RoadFigures.Run(work, Row);
            else if (startOnly) Window(work, 0, startOnly: true);
            else if (lapsOnly && PrivateDisplay.Find() is { } lapDisplay)
            {
                if (CappedCascade(work, lapDisplay) is { } lapCalls) WindowLevelsApart(work, lapDisplay, windowLevels ?? 45, lapCalls);
            }
            else if (lapsOnly) Row("window figures", "skipped: no X display and no Xvfb", "", null);
            else if (hallRestOnly && PrivateDisplay.Find() is { } restDisplay) HallRestRows(work, restDisplay);
            else if (hallRestOnly) Row("window figures", "skipped: no X display and no Xvfb", "", null);
            else if (startMemoryOnly && PrivateDisplay.Find() is { } memoryDisplay) StartMemory(work, memoryDisplay);
            else if (startMemoryOnly) Row("window figures", "skipped: no X display and no Xvfb", "", null);
            else if (homeOnly)
            {
                RowsFromChild(work, ["--aquarium"], "home page with the aquarium");
                if (PrivateDisplay.Find() is { } homeDisplay)
                    AquariumFigures.Window(work, (data, script) => Play(homeDisplay, data, script, "--stats").Output, Row);
                else Row("window figures", "skipped: no X display and no Xvfb", "", null);
            }
            else if (fluidOnly && PrivateDisplay.Find() is { } fluidDisplay) FluidDrops(work, fluidDisplay);
            else if (fluidOnly) Row("window figures", "skipped: no X display and no Xvfb", "", null);
            else if (cascadeOnly && PrivateDisplay.Find() is { } display) CappedCascade(work, display);
            else if (cascadeUncapped && PrivateDisplay.Find() is { } quickDisplay)
            {
                if (CappedCascade(work, quickDisplay) is { } quickCalls) UncappedCascade(work, quickDisplay, windowLevels ?? 6, quickCalls);
            }
            else if (cascadeOnly || cascadeUncapped) Row("window figures", "skipped: no X display and no Xvfb", "", null);
            else
            {
                SuiteFigures(work);
                RoadFigures.Run(work, Row);
                Headless(work, levels);
                BoardFigures();
                RobotRuns(work, 5);
                RowsFromChild(work, ["--leaderboard"], "leaderboard of 1,000 rows");
                RowsFromChild(work, ["--aquarium"], "home page with the aquarium");
                if (window && PrivateDisplay.Find() is { } aquariumDisplay)
                {
                    AquariumFigures.Window(work, (data, script) => Play(aquariumDisplay, data, script, "--stats").Output, Row);
                    HallRestRows(work, aquariumDisplay);
                }
                AllocationsApart(work, window);
                if (window) Window(work, windowLevels ?? 45);
            }
        }
        finally
        {
            PrivateDisplay.Stop();
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
        if (rowsForParent)
        {
            PrintRowsForParent();
            return 0;
        }
        Console.WriteLine();
        Console.WriteLine($"{"figure",-58} {"value",-24} {"target",-22} met");
        foreach (var (figure, value, target, met) in Rows)
            Console.WriteLine($"{figure,-58} {value,-24} {target,-22} {(met is null ? "-" : met.Value ? "yes" : "NO")}");
        return 0;
    }

    private static void Row(string figure, string value, string target, bool? met)
    {
        Rows.Add((figure, value, target, met));
        Console.WriteLine($"  {figure}: {value}");
    }

    private static string Ms(double ms) => ms.ToString("F0", Inv) + " ms";

    // ----- headless, in this process -----

    /// <summary>The real game on the headless backend: consent, then level after level played by the robot.</summary>
    private static void Headless(string work, int levels)
    {
        Console.WriteLine($"headless: {levels} levels played by the robot");
        var log = Log.Sink;
        Log.Sink = (_, _) => { };
        using var world = new HeadlessWorld();
        if (!BootToLevelOne(world, Path.Combine(work, "headless"))) return;

        var memory = new List<long>();
        Dictionary<string, int>? lapStart = null, detailStart = null;
        var loads = new List<double>();
        var taps = 0;
        var playing = TimeSpan.Zero;
        var won = 0;
        // Two laps of the same levels: the first fills the caches of what the levels use (sprites painted on
        // first use, pools), so growth over the second lap is what scene switches leave behind.
        for (var n = 1; n <= 2 * levels; n++)
        {
            var level = (n - 1) % levels + 1;
            if (n > 1)
            {
                GameBoot.EnterLevel(level);
                var load = Stopwatch.StartNew();
                var covered = TimeSpan.Zero;
                var started = false;
                // The work behind the covered loading screen: from the switch starting to the new level handing back.
                world.StepUntil(() =>
                {
                    var status = GameLoadingScene.Instance?._status;
                    if (status == loadingSceneStatus.loading && !started) { started = true; load.Restart(); }
                    if (started && status != loadingSceneStatus.loading && covered == TimeSpan.Zero) covered = load.Elapsed;
                    return started && RoadFacts.Settled && GameFacade.InstanceScene is { Result: null };
                }, 3000);
                loads.Add(covered.TotalMilliseconds);
            }
            var robot = new RoadRobot(RobotAim.Win);
            var play = Stopwatch.StartNew();
            for (var f = 0; f < 60 * 400 && RoadRobot.Level is { Result: null }; f++)
            {
                world.Step();
                robot.Tick();
            }
            world.Step(30);
            if (n > levels) { memory.Add(Settle()); continue; }
            playing += play.Elapsed;
            taps += robot.Taps;
            if (RoadRobot.Level?.Result == true) won++;
            Console.WriteLine($"  level {level}: {(RoadRobot.Level?.Result is { } r ? r ? "won" : "lost" : "unfinished")} after {robot.Taps} taps, {RoadRobot.Level?.moveCount} moves left, {play.Elapsed.TotalMilliseconds:F0} ms");
            memory.Add(Settle());
            if (n == levels && Diagnose) { lapStart = StaticCounts.Take(); detailStart = StaticCounts.Detail(); }
        }
        if (lapStart is not null) StaticCounts.PrintGrowth(lapStart, StaticCounts.Take());
        if (detailStart is not null) StaticCounts.PrintGrowth(detailStart, StaticCounts.Detail());
        Log.Sink = log;

        Row($"robot taps per second headless ({taps} taps, {won}/{levels} won)", (taps / playing.TotalSeconds).ToString("F1", Inv), "report", null);
        if (loads.Count > 0)
        {
            loads.Sort();
            Row($"level load time headless, median of {loads.Count} (max)", $"{Ms(loads[loads.Count / 2])} ({Ms(loads[^1])})", "under 200 ms", loads[loads.Count / 2] < 200);
        }
        var growth = (memory[levels - 1] - memory[0]) * 100.0 / memory[0];
        Row($"managed memory after level 1 / after level {levels}", $"{memory[0] / 1048576.0:F1} / {memory[levels - 1] / 1048576.0:F1} MB ({growth:F1} %)",
            "growth under 10 %", growth < 10);
        var lap = (memory[^1] - memory[levels - 1]) * 100.0 / memory[0];
        Row($"  the same {levels} levels again: growth over the second lap", $"{memory[^1] / 1048576.0:F1} MB ({lap:F1} %)", "about 0 (no leak)", Math.Abs(lap) < 2);
        Console.WriteLine("  memory per level (MB): " + string.Join(" ", memory.Select(m => (m / 1048576.0).ToString("F1", Inv))));
    }

    /// <summary>The real game booted headless on a fresh data folder, through the consent, up to level 1 open.</summary>
    private static bool BootToLevelOne(HeadlessWorld world, string dataDir)
    {
        var options = new GameOptions { DataDir = dataDir, Seed = 2 };
        GameBoot.Prepare(options);
        // As the desktop head does at start: every family of sprites and the music and effects are made up front
        // (there on worker threads, here before the first level), so the level-1 figure holds them like the game's.
        TileBlast.Art.ArtKit.PaintAll();
        TileBlast.Art.Audio.SoundBank.Prewarm().Wait();
        GameBoot.Start(options);
        Log.Enabled = false;
        if (!world.StepUntil(() => ConsentPanel.IsShowing, 600)) { Row("headless road", "the consent never showed", "", false); return false; }
        ConsentPanel.Accept();
        if (!world.StepUntil(() => RoadFacts.Settled && GameFacade.InstanceScene is not null, 3000)) { Row("headless road", "level 1 never opened", "", false); return false; }
        return true;
    }

    /// <summary>Managed heap after full collections.</summary>
    private static long Settle()
    {
        for (var i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, true, true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(true);
    }

    /// <summary>The allocation figures from a process of their own, so that nothing the robot's laps left behind counts.</summary>
    private static void AllocationsApart(string work, bool window = true)
    {
        RowsFromChild(work, Diagnose ? ["--allocations", "--diagnose", "--rows-for-parent"] : ["--allocations", "--rows-for-parent"], "allocation per frame");
        // The same frames as a player's process runs them: in a window, with the draw submission.
        if (!window) return;
        if (PrivateDisplay.Find() is { } display)
            RowsFromChild(work, Diagnose ? ["--allocations-window", "--diagnose"] : ["--allocations-window"], "allocation per frame, window", display);
        else Row("allocation per frame, window", "skipped: no X display and no Xvfb", "", null);
    }

    /// <summary>Runs the bench as a child with the arguments, takes the rows it prints for its parent and echoes the rest of its output.</summary>
    private static void RowsFromChild(string work, string[] args, string what, string? display = null)
    {
        if (ChildRows(work, args, what, display) is { } rows) Rows.AddRange(rows);
    }

    /// <summary>The rows a child run of the bench prints for its parent (its other output echoed); null when it failed, with a row saying so.</summary>
    private static List<(string Figure, string Value, string Target, bool? Met)>? ChildRows(string work, string[] args, string what, string? display = null)
    {
        var (code, output) = ChildRun.Dotnet(BenchDll, args, display, TimeSpan.FromSeconds(600), work);
        var rows = ParentRowLine().Matches(output);
        if (code != 0 || rows.Count == 0) { Row(what, "the run failed: " + Tail(output), "", false); return null; }
        Console.Write(output[..rows[0].Index].TrimEnd() + "\n");
        return rows.Select(m => (m.Groups[1].Value, m.Groups[2].Value, m.Groups[3].Value, bool.TryParse(m.Groups[4].Value, out var met) ? met : (bool?)null)).ToList();
    }

    /// <summary>
    /// The tap figure and the robot tester, each in a fresh process, in <paramref name="runs"/> rounds in a row: the
    /// first round's rows in full, then every round's reading of the fresh-process tap and of the robot's taps a second.
    /// </summary>
    private static void RobotRuns(string work, int runs)
    {
        var taps = new List<double>();
        var robot = new List<double>();
        var firsts = new List<string>();
        var firstMet = true;
        for (var run = 1; run <= runs; run++)
        {
            Console.WriteLine($"tap figure and robot tester, run {run} of {runs}");
            if (ChildRows(work, ["--tap-figure"], "a tap with its cascade") is not { } t || ChildRows(work, ["--robot-tester"], "robot tester headless") is not { } r) return;
            if (run == 1) Rows.AddRange(t.Concat(r));
            taps.Add(LeadingNumber(t.FirstOrDefault(x => x.Figure.StartsWith("a tap with its cascade, busy", StringComparison.Ordinal)).Value));
            robot.Add(LeadingNumber(r.FirstOrDefault(x => x.Figure.StartsWith("robot tester headless, real game", StringComparison.Ordinal)).Value));
            var first = t.FirstOrDefault(x => x.Figure.Contains("the first", StringComparison.Ordinal) && x.Figure.Contains("taps of the process", StringComparison.Ordinal));
            firsts.Add(first.Value ?? "none");
            firstMet &= first.Met == true;
        }
        Row($"  the first taps of each of the same {runs} fresh processes: mean (highest, at tap)", string.Join("; ", firsts), "mean < 300 us, none over 8 ms, in each", firstMet);
        Row($"robot tester headless, real game, {runs} fresh processes in a row (lowest)", $"{string.Join(", ", robot.Select(v => v.ToString("F0", Inv)))} taps/s ({robot.Min():F0})",
            ">= 2400 taps/s in each", robot.All(v => v >= 2400));
        Row($"  a tap with its cascade as a fresh process meets it, the same {runs} rounds (highest)", $"{string.Join(", ", taps.Select(v => v.ToString("F1", Inv)))} us ({taps.Max():F1})",
            "< 170 us in each", taps.All(v => v < 170));
    }

    /// <summary>The number a row's value starts with; NaN when it starts with none.</summary>
    private static double LeadingNumber(string? value) =>
        value is not null && LeadingNumberPattern().Match(value) is { Success: true } m ? double.Parse(m.Value, Inv) : double.NaN;

    [GeneratedRegex(@"window working set per frame: highest ([\d.]+) MB at frame (\d+) \((.*)\), hall highest ([\d.]+) MB, (\d+) frames")]
    private static partial Regex FramePeakLine();

    [GeneratedRegex(@"^[\d.]+")]
    private static partial Regex LeadingNumberPattern();

    /// <summary>The rows of a child run, a line each, for <see cref="RowsFromChild"/>.</summary>
    private static void PrintRowsForParent()
    {
        foreach (var (figure, value, target, met) in Rows) Console.WriteLine($"bench row\t{figure}\t{value}\t{target}\t{met}");
    }

    // ----- the window, as child processes -----

    private static void HallRestRows(string work, string display) =>
        HallRest.Rows(work, display, Row, args => ChildRun.Dotnet(BenchDll, args, display, TimeSpan.FromSeconds(300), work));

    /// <param name="startOnly">Only the start figures (the cold starts beside their baseline).</param>
    private static void Window(string work, int levels, bool startOnly = false)
    {
        var display = PrivateDisplay.Find();
        if (display is null)
        {
            Row("window figures", "skipped: no X display and no Xvfb", "", null);
            return;
        }
        Console.WriteLine("window: display " + display);

        // Cold start of a player past level 1, who starts in the hall, and of level 1 opened from the command line,
        // in rounds alternated with raw raylib's window and frame: a first launch on a fresh data folder (it paints
        // the sprites and keeps them on disk), then a returning player on a copy of the folder it left (painted
        // cache, saves and configuration files), so that both meet the machine as the baseline beside them does.
        var raws = new List<double>();
        var hall = AlternatedStarts(display, work, "hall", "wait-scene hall_main_scene1 60\nquit\n", 5, raws);
        if (hall.Failure is not null) { Row("cold start", "the run failed: " + hall.Failure, "", false); return; }
        // The level's entry from the hall, offline, once the windows the hall opens at its start are closed.
        var entryData = Path.Combine(work, "level-entry");
        CopyFolder(Path.Combine(work, "hall-warm1"), entryData);
        var (entryCode, entry) = Play(display, entryData, "wait-scene hall_main_scene1 60\nclose-popups\nclick-on play\nwait-for btnPlay 10\nclick-on btnPlay\nwait-scene game_level_scene 60\nquit\n", "--offline");
        Row("level start popup's play button to level uncovered, window (curtain included, --offline)", entryCode == 0 ? $"{DurationOf(entry, 6) * 1000:F0} ms" : "the run failed: " + Tail(entry), "report", null);
        StartRows("the hall's first interactive frame", hall, raws);
        ProgramMemory(display, work);
        var level = AlternatedStarts(display, work, "level1", "wait-scene game_level_scene 60\nquit\n", 3, raws, "--level", "1");
        if (level.Failure is not null) { Row("cold start to level 1", "the run failed: " + level.Failure, "", false); return; }
        StartRows("level 1's first frame (--level 1)", level, raws);
        if (startOnly) return;

        FluidDrops(work, display);
        if (CappedCascade(work, display) is not { } calls) return;
        WindowLevelsApart(work, display, levels, calls);
    }

    /// <summary>
    /// The fluid mini-game's drops in the window at the 60 fps cap: 300 drops poured and flowing under the liquid look,
    /// beside the same scene without drops, in the same run; statistics once a second.
    /// </summary>
    private static void FluidDrops(string work, string display)
    {
        (double MinFps, double MeanFps, double MaxMs, double Cpu)? Run(string scene)
        {
            var data = HallPlayer(work, scene);
            var (code, output) = Play(display, data, $"wait-scene {scene} 60\nwait 3\nwait 8\nquit\n", "--scene", scene, "--stats");
            var stats = StatLines(Between(output, 2, 3));
            if (stats.Count == 0)
            {
                Row("fluid drops " + scene, "the run failed: " + (code != 0 ? Tail(output) : "no statistics were printed"), "", false);
                return null;
            }
            var cpu = stats.Select(s => s.Cpu).Order().ToList();
            return (stats.Min(s => s.Fps), stats.Average(s => s.Fps), stats.Max(s => s.Ms), cpu[cpu.Count / 2]);
        }
        if (Run(TileBlast.Minigames.Fluid.FluidFishScene.BenchEmptyScene) is not { } empty) return;
        if (Run(TileBlast.Minigames.Fluid.FluidFishScene.BenchScene) is not { } drops) return;
        Row($"fluid mini-game, window: {TileBlast.Minigames.Fluid.FluidFishScene.BenchDrops} drops flowing, lowest fps (mean)", $"{drops.MinFps:F1} ({drops.MeanFps:F1})", "60 held (59 or more)", drops.MinFps >= 59);
        Row("  beside the same scene without drops: lowest fps (mean)", $"{empty.MinFps:F1} ({empty.MeanFps:F1})", "report", null);
        Row("fluid mini-game, window: longest second's mean frame time, drops (empty)", $"{drops.MaxMs:F2} ms ({empty.MaxMs:F2} ms)", "16.7 ms", drops.MaxMs <= 16.95);
        Row("fluid mini-game, window: CPU per frame, median second, drops (empty)", $"{drops.Cpu:F3} ms ({empty.Cpu:F3} ms): {drops.Cpu / Math.Max(empty.Cpu, 0.001):F1}x", "report", null);
    }

    private static List<(double Fps, double Ms, double Cpu)> StatLines(string text) =>
        StatsLine().Matches(text).Select(m => (double.Parse(m.Groups[1].Value, Inv), double.Parse(m.Groups[2].Value, Inv), double.Parse(m.Groups[5].Value, Inv))).ToList();

    /// <summary>A busy cascade in the window at the 60 fps cap: the robot plays level 3 for the biggest groups,
    /// statistics once a second. Returns the most draw calls in a frame, or null when the run failed.</summary>
    private static int? CappedCascade(string work, string display)
    {
        var cascadeData = HallPlayer(work, "cascade");
        var (c2, out2) = Play(display, cascadeData, "wait-scene game_level_scene 60\nwait 3\nrobot win 120\nquit\n", "--level", "3", "--stats");
        var during = Between(out2, 2, 3);
        var stats = StatsLine().Matches(during).Select(m => (Fps: double.Parse(m.Groups[1].Value, Inv), Ms: double.Parse(m.Groups[2].Value, Inv), Calls: int.Parse(m.Groups[3].Value, Inv),
            Quads: int.Parse(m.Groups[4].Value, Inv), Cpu: double.Parse(m.Groups[5].Value, Inv))).ToList();
        if (c2 != 0 && stats.Count == 0) { Row("busy cascade", "the run failed: " + Tail(out2), "", false); return null; }
        if (stats.Count == 0) { Row("busy cascade", "no statistics were printed", "", false); return null; }
        var minFps = stats.Min(s => s.Fps);
        Row($"busy cascade, window: lowest fps over {stats.Count} s (mean)", $"{minFps:F1} ({stats.Average(s => s.Fps):F1})", "60 held (59 or more)", minFps >= 59);
        Row("busy cascade, window: longest second's mean frame time", $"{stats.Max(s => s.Ms):F2} ms", "16.7 ms", stats.Max(s => s.Ms) <= 16.95);
        Row("busy cascade, window: most draw calls in a frame", stats.Max(s => s.Calls).ToString(Inv), "under 25", stats.Max(s => s.Calls) < 25);
        var cpu = stats.Select(s => s.Cpu).Order().ToList();
        var quads = stats.Max(s => s.Quads);
        var calls = stats.Max(s => s.Calls);
        Row("busy cascade, window: CPU per frame, logic and draw submission (median second, worst)", $"{cpu[cpu.Count / 2]:F3} ms ({cpu[^1]:F3} ms)", "report", null);
        // Reported only: at the cap the processor idles between frames and each frame starts on cold caches, so this
        // frame costs more than the same frame uncapped. The ratio's target is the uncapped run's (after the laps).
        var (plain, rotated) = RawQuadPair(display, work, quads.ToString(Inv), calls);
        foreach (var (what, rq) in new[] { ("plain", plain), ("rotated, tinted", rotated) })
            if (rq.Failure is null)
                Row($"  beside raw raylib submitting {quads} {what} quads in {calls} runs, uncapped (median of 3 processes: {rq.All})",
                    $"{rq.Median:F3} ms: {cpu[cpu.Count / 2] / rq.Median:F2}x", "report (capped)", null);
            else Row($"raw raylib {what} quad submission", "the run failed: " + rq.Failure, "", null);
        return calls;
    }

    /// <summary>
    /// Working set over two laps of levels in the window, and the uncapped CPU time of a busy cascade's frame, from
    /// a process of their own, beside raw raylib in processes of theirs.
    /// </summary>
    private static void WindowLevelsApart(string work, string display, int levels, int calls)
    {
        Console.WriteLine($"window: {levels} levels twice, uncapped");
        // A returning player (the painted sprites on disk, as every launch after the first finds them), then a
        // first launch that paints them.
        var painted = Path.Combine(work, "painted-cache");
        ChildRun.Dotnet(BenchDll, ["--paint", painted], display, TimeSpan.FromSeconds(300), work);
        string[] args = ["--window-levels", levels.ToString(Inv), .. Diagnose ? new[] { "--diagnose" } : [], "--painted", painted];
        var (code, output) = ChildRun.Dotnet(BenchDll, args, display, TimeSpan.FromSeconds(60 * 4 * levels), work);
        var sets = WindowLevelLine().Matches(output).Select(m => double.Parse(m.Groups[1].Value, Inv)).ToList();
        if (code != 0 || sets.Count < 2 * levels) { Row("window over levels", "the run failed: " + Tail(output), "", false); return; }
        var (coldCode, coldOutput) = ChildRun.Dotnet(BenchDll, ["--window-levels", levels.ToString(Inv)], display, TimeSpan.FromSeconds(60 * 4 * levels), work);
        var cold = WindowLevelLine().Matches(coldOutput).Select(m => double.Parse(m.Groups[1].Value, Inv)).ToList();
        var (rc, rawOut) = ChildRun.Dotnet(BenchDll, ["--raw-memory"], display, TimeSpan.FromSeconds(60), work);
        var raw = rc == 0 && RawLine().Match(rawOut) is { Success: true } m ? double.Parse(m.Groups[2].Value, Inv) : double.NaN;
        var after = sets[levels - 1];
        LapRows($"working set after each of {levels} levels in the window, returning player (painted sprites on disk)", sets, levels);
        Row("  beside raw raylib with its window open", $"{raw:F0} MB: {after / raw:F1}x (highest {sets.Max() / raw:F1}x)", "report", null);
        Console.WriteLine("  working set per level (MB): " + string.Join(" ", sets.Select(v => v.ToString("F0", Inv))));
        if (coldCode == 0 && cold.Count >= 2 * levels)
        {
            LapRows($"working set after each of {levels} levels in the window, first launch (a fresh data folder)", cold, levels);
            Console.WriteLine("  working set per level, first launch (MB): " + string.Join(" ", cold.Select(v => v.ToString("F0", Inv))));
        }
        else Row("  the same on a first launch", "the run failed: " + Tail(coldOutput), "", false);
        foreach (var (run, label) in new[] { (output, "returning player"), (coldOutput, "first launch") })
            if (FramePeakLine().Match(run) is { Success: true } fp)
            {
                var highest = double.Parse(fp.Groups[1].Value, Inv);
                var hall = double.Parse(fp.Groups[4].Value, Inv);
                Row($"working set read every frame ({fp.Groups[5].Value} frames) of the two laps, start and switches included, {label}: highest (when); the hall's highest",
                    $"{highest:F0} MB (frame {fp.Groups[2].Value}, {fp.Groups[3].Value}); hall {hall:F0} MB", "under 230 MB; hall under 220 MB", highest < 230 && hall < 220);
            }
        if (ReadBackLine().Match(output) is { Success: true } reads) Row("  atlas pages read back from the device over both laps (variants, hit masks)", reads.Groups[1].Value, "rare", null);
        UncappedCascadeRows(output, display, work, calls);
    }

    /// <summary>
    /// The uncapped CPU time of a busy cascade's frame alone: one lap of a few levels in a process of its own (a
    /// returning player), beside raw raylib in processes of theirs; the same reading as after the memory laps.
    /// </summary>
    private static void UncappedCascade(string work, string display, int levels, int calls)
    {
        Console.WriteLine($"window: {levels} levels once, uncapped");
        var painted = Path.Combine(work, "painted-cache");
        ChildRun.Dotnet(BenchDll, ["--paint", painted], display, TimeSpan.FromSeconds(300), work);
        var (code, output) = ChildRun.Dotnet(BenchDll, ["--window-levels", levels.ToString(Inv), "--one-lap", "--painted", painted], display, TimeSpan.FromSeconds(60 * 4 * levels), work);
        if (code != 0) { Row("busy cascade uncapped", "the run failed: " + Tail(output), "", false); return; }
        UncappedCascadeRows(output, display, work, calls);
    }

    /// <summary>The busy cascade's uncapped CPU per frame a window-levels run printed, with its parts, beside both raw baselines.</summary>
    private static void UncappedCascadeRows(string output, string display, string work, int calls)
    {
        if (WindowCpuLine().Match(output) is not { Success: true } cpu) { Row("busy cascade uncapped", "no CPU figure was printed", "", false); return; }
        var median = double.Parse(cpu.Groups[1].Value, Inv);
        var quads = cpu.Groups[3].Value;
        Row($"busy cascade, window uncapped: CPU per frame (median of {cpu.Groups[2].Value} frames)", $"{median:F3} ms", "report", null);
        if (WindowSplitLine().Match(output) is { Success: true } split)
        {
            Row("  its parts (medians): logic, draw list (walk, renderers, batching, clear), device flush (upload, draw calls)",
                $"{split.Groups[1].Value} / {split.Groups[2].Value} / {split.Groups[3].Value} ms", "report", null);
        }
        var (plain, rotated) = RawQuadPair(display, work, quads, calls);
        foreach (var (what, rq) in new[] { ("plain", plain), ("rotated, tinted", rotated) })
            if (rq.Failure is null)
                Row($"  beside raw raylib submitting {quads} {what} quads (the median frame's) in {calls} runs, uncapped (median of 3 processes: {rq.All})",
                    $"{rq.Median:F3} ms: {median / rq.Median:F2}x", "at most 1.5x", median <= 1.5 * rq.Median);
            else Row($"raw raylib {what} quad submission", "the run failed: " + rq.Failure, "", null);
    }

    /// <summary>The working set read after every level of two laps: the highest of each lap (and where), the last, and the second lap beside the first.</summary>
    private static void LapRows(string what, List<double> sets, int levels)
    {
        var first = sets.Take(levels).ToList();
        var second = sets.Skip(levels).Take(levels).ToList();
        var high = first.Max();
        var highSecond = second.Max();
        var peak = Math.Max(high, highSecond);
        Row(what + ": highest (after level), last", $"{high:F0} MB (level {first.IndexOf(high) + 1}), {first[^1]:F0} MB", "under 250 MB at every level", peak < 250);
        var lap = (highSecond - high) * 100 / high;
        var last = (second[^1] - first[^1]) * 100 / first[^1];
        Row($"  the same {levels} levels again: highest (after level), last", $"{highSecond:F0} MB (level {second.IndexOf(highSecond) + 1}, {lap:+0.0;-0.0} %), {second[^1]:F0} MB ({last:+0.0;-0.0} %)",
            "flat (within 5 %)", Math.Abs(lap) < 5 && Math.Abs(last) < 5);
    }

    /// <summary>
    /// Raw raylib's quad submission, plain quads and rotated, tinted ones, each in three processes of its own,
    /// alternated: one process's figure moves by up to half between launches on this machine (where its threads
    /// land), the median of three much less.
    /// </summary>
    private static ((double Median, string All, string? Failure) Plain, (double Median, string All, string? Failure) Rotated) RawQuadPair(string display, string work, string quads, int calls)
    {
        var plain = new List<double>();
        var rotated = new List<double>();
        string? failure = null;
        for (var run = 0; run < 3 && failure is null; run++)
            foreach (var (runs, kind) in new[] { (plain, "plain"), (rotated, "rotated") })
            {
                var (code, output) = ChildRun.Dotnet(BenchDll, ["--raw-quads", quads, calls.ToString(Inv), kind], display, TimeSpan.FromSeconds(120), work);
                if (code != 0 || RawLine().Match(output) is not { Success: true } m) { failure = Tail(output); break; }
                runs.Add(double.Parse(m.Groups[2].Value, Inv));
            }
        (double, string, string?) Of(List<double> runs)
        {
            if (failure is not null) return (double.NaN, "", failure);
            var all = string.Join(", ", runs.Select(r => r.ToString("F3", Inv)));
            runs.Sort();
            return (runs[1], all, null);
        }
        return (Of(plain), Of(rotated));
    }

    private sealed record Starts(List<double> Cold, List<double> Warm, List<double> Painting, string FirstWarm, string? Failure)
    {
        public List<double> Published { get; } = new();
        public List<double> Offline { get; } = new();
        public List<double> Beside { get; } = new();
        /// <summary>The returning player's start marks of each round (stage and milliseconds since launch).</summary>
        public List<IReadOnlyList<(string Stage, double Ms)>> Marks { get; } = new();
    }

    /// <summary>The last start marks a run wrote in its data folder's log (none when it wrote none).</summary>
    private static IReadOnlyList<(string Stage, double Ms)> MarksOf(string data)
    {
        var log = Path.Combine(data, "logs", "tileblast.log");
        if (!File.Exists(log)) return [];
        var line = File.ReadLines(log).LastOrDefault(l => l.Contains("start: ", StringComparison.Ordinal));
        if (line is null) return [];
        return MarkPattern().Matches(line[(line.IndexOf("start: ", StringComparison.Ordinal) + 6)..])
            .Select(m => (m.Groups[1].Value, double.Parse(m.Groups[2].Value, Inv))).ToList();
    }

    [GeneratedRegex(@" ([^,]+?) (\d+) ms")]
    private static partial Regex MarkPattern();

    /// <summary>The median of each stage over the rounds, in the order of the first round's marks.</summary>
    private static string MarksRow(List<IReadOnlyList<(string Stage, double Ms)>> rounds)
    {
        if (rounds.Count == 0 || rounds[0].Count == 0) return "no start marks in the log";
        // The families' sprites land in any order on the workers: only the stages of the main road are shown.
        var stages = rounds[0].Select(m => m.Stage).Where(s => !s.StartsWith("family ", StringComparison.Ordinal)).ToList();
        return string.Join(", ", stages
            .Select(s => (Stage: s, Ms: Median(rounds.SelectMany(r => r.Where(m => m.Stage == s).Select(m => m.Ms)).ToList())))
            .OrderBy(m => m.Ms)
            .Select(m => string.Create(Inv, $"{m.Stage} {m.Ms:F0}")));
    }

    /// <summary>The milliseconds of a stage in one round's marks; NaN when the round has no such mark.</summary>
    private static double StageMs(IReadOnlyList<(string Stage, double Ms)> marks, string stage) =>
        marks.Where(m => m.Stage == stage).Select(m => m.Ms).DefaultIfEmpty(double.NaN).First();

    /// <summary>The bare window's opening (InitWindow) in each round, and the same opened as the game opens its window.</summary>
    private static readonly List<double> RawOpenings = new(), RawOpeningsAsTheGame = new();

    /// <summary>Another build of the game (--beside DIR, e.g. the build before a change) whose returning start and working set run alternated with this one's; null for none.</summary>
    private static string? Beside;

    /// <summary>A published build of the game to start beside the build output (--published DIR); null for none.</summary>
    private static string? Published;

    /// <summary>
    /// Rounds of three launches: raw raylib's window and frame (its reading added to <paramref name="raws"/>), the
    /// game on a fresh data folder (a first launch: the cold cache), and the game on a copy of the folder that launch
    /// left (a returning player); each the process-time stamp of the script's first line.
    /// </summary>
    private static Starts AlternatedStarts(string display, string work, string name, string script, int rounds, List<double> raws, params string[] extra)
    {
        var cold = new List<double>();
        var warm = new List<double>();
        var painting = new List<double>();
        var published = new List<double>();
        var offline = new List<double>();
        var beside = new List<double>();
        var marks = new List<IReadOnlyList<(string Stage, double Ms)>>();
        var firstWarm = "";
        // The program without the sprites its build painted beside it: a first launch that paints every family.
        var bare = Path.Combine(work, "program-without-painted-sprites");
        if (!Directory.Exists(bare))
        {
            CopyFolder(AppContext.BaseDirectory, bare);
            if (Directory.Exists(Path.Combine(bare, TileBlast.Art.PaintedCache.ShippedFolder))) Directory.Delete(Path.Combine(bare, TileBlast.Art.PaintedCache.ShippedFolder), true);
        }
        for (var run = 1; run <= rounds; run++)
        {
            var (rc, rawOut) = ChildRun.Dotnet(BenchDll, ["--raw-window"], display, TimeSpan.FromSeconds(60), work);
            if (rc == 0 && RawLine().Match(rawOut) is { Success: true } m) raws.Add(double.Parse(m.Groups[2].Value, Inv));
            if (rc == 0 && RawOpeningLine().Match(rawOut) is { Success: true } o) RawOpenings.Add(double.Parse(o.Groups[1].Value, Inv));
            // The same bare program with the game's way of opening its window (hidden and small first).
            (rc, rawOut) = ChildRun.Dotnet(BenchDll, ["--raw-window", "as-the-game"], display, TimeSpan.FromSeconds(60), work);
            if (rc == 0 && RawOpeningLine().Match(rawOut) is { Success: true } g) RawOpeningsAsTheGame.Add(double.Parse(g.Groups[1].Value, Inv));
            var first = HallPlayer(work, $"{name}-cold{run}");
            var (code, output) = Play(display, first, script, extra);
            if (code != 0) return new Starts(cold, warm, painting, firstWarm, Tail(output));
            cold.Add(StampOf(output, 1));
            var data = Path.Combine(work, $"{name}-warm{run}");
            CopyFolder(first, data);
            (code, output) = Play(display, data, script, extra);
            if (code != 0) return new Starts(cold, warm, painting, firstWarm, Tail(output));
            if (run == 1) firstWarm = output;
            warm.Add(StampOf(output, 1));
            marks.Add(MarksOf(data));
            (code, output) = PlayProgram(Path.Combine(bare, "TileBlast.Desktop.dll"), display, HallPlayer(work, $"{name}-painting{run}"), script, extra);
            if (code != 0) return new Starts(cold, warm, painting, firstWarm, Tail(output));
            painting.Add(StampOf(output, 1));
            // The same returning player without the built-in world's server (--offline).
            var offlineData = Path.Combine(work, $"{name}-offline{run}");
            CopyFolder(first, offlineData);
            (code, output) = Play(display, offlineData, script, [.. extra, "--offline"]);
            if (code != 0) return new Starts(cold, warm, painting, firstWarm, "--offline: " + Tail(output));
            offline.Add(StampOf(output, 1));
            if (Published is not null)
            {
                (code, output) = PlayProgram(Path.Combine(Published, "TileBlast.Desktop.dll"), display, HallPlayer(work, $"{name}-published{run}"), script, extra);
                if (code != 0) return new Starts(cold, warm, painting, firstWarm, "published build: " + Tail(output));
                published.Add(StampOf(output, 1));
            }
            if (Beside is not null)
            {
                // The build beside starts from a first launch of its own: the start-up profile a launch leaves lists
                // the methods of its own build, and another build's profile is of no use to it.
                var besideFirst = HallPlayer(work, $"{name}-beside-cold{run}");
                (code, output) = PlayProgram(Path.Combine(Beside, "TileBlast.Desktop.dll"), display, besideFirst, script, extra);
                if (code != 0) return new Starts(cold, warm, painting, firstWarm, "the build beside: " + Tail(output));
                var besideData = Path.Combine(work, $"{name}-beside{run}");
                CopyFolder(besideFirst, besideData);
                (code, output) = PlayProgram(Path.Combine(Beside, "TileBlast.Desktop.dll"), display, besideData, script, extra);
                if (code != 0) return new Starts(cold, warm, painting, firstWarm, "the build beside: " + Tail(output));
                beside.Add(StampOf(output, 1));
            }
        }
        var starts = new Starts(cold, warm, painting, firstWarm, null);
        starts.Published.AddRange(published);
        starts.Beside.AddRange(beside);
        starts.Offline.AddRange(offline);
        starts.Marks.AddRange(marks);
        return starts;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }

    private static void StartRows(string what, Starts s, List<double> raws)
    {
        var raw = Median(raws);
        var warm = Median(s.Warm);
        var cold = Median(s.Cold);
        Row($"cold start to {what}, window, returning player (median of {s.Warm.Count} alternated; {HallRest.Load()})", $"{Ms(warm)} ({string.Join(", ", s.Warm.Select(Ms))}): {warm / raw:F2}x", "at most 3x raw", warm <= 3 * raw);
        Row($"  the same on a first launch (a fresh data folder; median of {s.Cold.Count})", $"{Ms(cold)} ({string.Join(", ", s.Cold.Select(Ms))}): {cold / raw:F2}x", "at most 3.5x raw", cold <= 3.5 * raw);
        if (s.Offline.Count > 0)
        {
            var offline = Median(s.Offline);
            Row($"  the returning player with --offline (no built-in world; median of {s.Offline.Count})", $"{Ms(offline)} ({string.Join(", ", s.Offline.Select(Ms))}): {offline / raw:F2}x; the built-in world adds {(warm - offline) * 100 / offline:F0} %",
                "the world adds at most 10 %", warm <= 1.1 * offline);
        }
        if (s.Beside.Count > 0)
        {
            var beside = Median(s.Beside);
            Row($"  the returning player on the build beside ({Beside}; median of {s.Beside.Count})", $"{Ms(beside)} ({string.Join(", ", s.Beside.Select(Ms))}): {beside / raw:F2}x; this build {(warm - beside) * 100 / beside:+0;-0} %", "report", null);
        }
        if (s.Published.Count > 0)
        {
            var published = Median(s.Published);
            Row($"  a first launch of the published build ({Published}; median of {s.Published.Count})", $"{Ms(published)} ({string.Join(", ", s.Published.Select(Ms))}): {published / raw:F2}x, {published / cold:F2}x the build output's",
                "as the build output (within 10 %)", published <= 1.1 * cold);
        }
        Row($"  where the returning player's start goes: each stage's mark, ms since launch (median of {s.Marks.Count})", MarksRow(s.Marks), "report", null);
        var opening = Median(s.Marks.Select(r => StageMs(r, "GL ready") - StageMs(r, "window opening")).Where(ms => !double.IsNaN(ms)).ToList());
        Row($"  the window's opening alone (InitWindow): the game's (its marks; median of {s.Marks.Count}), beside the bare window's and the bare window's opened as the game opens it (hidden and small first; medians of {RawOpenings.Count} and {RawOpeningsAsTheGame.Count})",
            $"{Ms(opening)}; {Ms(Median(RawOpenings))}; {Ms(Median(RawOpeningsAsTheGame))}", "report", null);
        var painting = Median(s.Painting);
        Row($"  a first launch without the sprites the build painted (every family painted; median of {s.Painting.Count})", $"{Ms(painting)} ({string.Join(", ", s.Painting.Select(Ms))}): {painting / raw:F1}x", "report", null);
        Row($"  beside raw raylib opening a window and drawing a frame (median of {raws.Count})", $"{Ms(raw)} ({string.Join(", ", raws.Select(Ms))})", "report", null);
    }

    /// <summary>
    /// The start's working set alone (see <see cref="ProgramMemory"/>): a first launch and one return make the
    /// returning player's data folder the start figures would have made.
    /// </summary>
    private static void StartMemory(string work, string display)
    {
        var data = HallPlayer(work, "hall-warm1");
        for (var launch = 0; launch < 2; launch++)
        {
            var (code, output) = Play(display, data, "wait-scene hall_main_scene1 60\nquit\n");
            if (code != 0) { Row("the player's program's working set", "the run failed: " + Tail(output), "", false); return; }
        }
        ProgramMemory(display, work);
    }

    /// <summary>
    /// The player's own program (built-in world, start-up burst and warm-up as it ships), a returning player from launch
    /// to five seconds in the hall (the built-in world's first login and what follows it included): its working set
    /// read from outside every 10 ms, so that the start's highest reading,
    /// which comes before the first frame, is seen; alternated with raw raylib's window, three rounds. The laps run
    /// the game inside the bench's own process and read it at frame ends only.
    /// </summary>
    private static void ProgramMemory(string display, string work)
    {
        var highs = new List<(double Mb, double At)>();
        var halls = new List<double>();
        var besideHighs = new List<(double Mb, double At)>();
        var besideHalls = new List<double>();
        var raws = new List<double>();
        for (var run = 1; run <= 3; run++)
        {
            var (rc, rawOut) = ChildRun.Dotnet(BenchDll, ["--raw-memory"], display, TimeSpan.FromSeconds(60), work);
            if (rc == 0 && RawLine().Match(rawOut) is { Success: true } m) raws.Add(double.Parse(m.Groups[2].Value, Inv));
            foreach (var (dll, tag, into, hallInto) in Beside is null
                ? [(DesktopDll, "", highs, halls)]
                : new[] { (DesktopDll, "", highs, halls), (Path.Combine(Beside, "TileBlast.Desktop.dll"), "-beside", besideHighs, besideHalls) })
            {
                var data = Path.Combine(work, $"program-memory{tag}{run}");
                CopyFolder(Path.Combine(work, "hall-warm1"), data);
                var file = Path.Combine(data, "bench.road");
                File.WriteAllText(file, "wait-scene hall_main_scene1 60\nwait 5\nquit\n");
                var watch = new MemoryWatch();
                var (code, output) = ChildRun.Dotnet(dll, ["--script", file, "--data-dir", data, "--seed", "2"], display, TimeSpan.FromSeconds(240), data, watch.Start);
                watch.Stop();
                if (code != 0) { Row("the player's program's working set", "the run failed: " + Tail(output), "", false); return; }
                into.Add((watch.HighestMb, watch.HighestAt));
                hallInto.Add(watch.SettledMb);
            }
        }
        var high = highs.OrderBy(h => h.Mb).ElementAt(highs.Count / 2);
        var raw = Median(raws);
        Row($"the player's program from launch to 5 s in the hall, working set read every 10 ms from outside: highest (median of {highs.Count} alternated; {HallRest.Load()})",
            $"{high.Mb:F1} MB at {high.At:F2} s ({string.Join(", ", highs.Select(h => string.Create(Inv, $"{h.Mb:F1} MB at {h.At:F2} s")))}); raw raylib window {raw:F1} MB",
            "under 230 MB", high.Mb < 230);
        Row("  the same in the hall, where it settled before it quit", $"{Median(halls):F1} MB ({string.Join(", ", halls.Select(h => h.ToString("F1", Inv)))})", "under 220 MB", Median(halls) < 220);
        if (besideHighs.Count > 0)
        {
            var other = besideHighs.OrderBy(h => h.Mb).ElementAt(besideHighs.Count / 2);
            Row($"  the build beside ({Beside}), alternated: highest; in the hall",
                $"{other.Mb:F1} MB at {other.At:F2} s ({string.Join(", ", besideHighs.Select(h => h.Mb.ToString("F1", Inv)))}); {Median(besideHalls):F1} MB ({string.Join(", ", besideHalls.Select(h => h.ToString("F1", Inv)))})", "report", null);
        }
    }

    /// <summary>
    /// Reads a child process's working set every 10 ms while it runs: the highest (and when) and where it settled
    /// before the process began to quit.
    /// </summary>
    private sealed class MemoryWatch
    {
        private Thread? _thread;
        private volatile bool _stop;
        public double HighestMb { get; private set; }
        public double HighestAt { get; private set; }
        private readonly List<(double At, double Mb)> _readings = new();

        /// <summary>
        /// The median reading of the two seconds that end half a second before the last: as the process quits it
        /// closes its window and stops its server, and its last readings fall by 10-15 MB below what it held.
        /// </summary>
        public double SettledMb
        {
            get
            {
                if (_readings.Count == 0) return 0;
                var end = _readings[^1].At - 0.5;
                var held = _readings.Where(r => r.At >= end - 2 && r.At <= end).Select(r => r.Mb).Order().ToList();
                return held.Count == 0 ? _readings[^1].Mb : held[held.Count / 2];
            }
        }

        public void Start(Process p)
        {
            var since = Stopwatch.StartNew();
            _thread = new Thread(() =>
            {
                while (!_stop)
                {
                    try
                    {
                        p.Refresh();
                        if (p.HasExited) return;
                        var mb = p.WorkingSet64 / 1048576.0;
                        if (mb > 0) _readings.Add((since.Elapsed.TotalSeconds, mb));
                        if (mb > HighestMb) (HighestMb, HighestAt) = (mb, since.Elapsed.TotalSeconds);
                    }
                    catch (InvalidOperationException) { return; }
                    Thread.Sleep(10);
                }
            })
            { IsBackground = true };
            _thread.Start();
        }

        public void Stop()
        {
            _stop = true;
            _thread?.Join();
        }
    }

    /// <summary>A data folder of a player past the consent and on level 2 (who starts in the hall).</summary>
    private static string HallPlayer(string work, string name)
    {
        var data = Path.Combine(work, name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"KEY_IS_FIRST_TIME\": 0, \"KEY_GUEST_INFO\": \"{\\\"server\\\": {\\\"currentLevel\\\": 2}}\"}");
        return data;
    }

    private static void CopyFolder(string from, string to)
    {
        if (!Directory.Exists(from)) return;
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), true);
        foreach (var d in Directory.GetDirectories(from)) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }

    private static string BenchDll => Path.Combine(AppContext.BaseDirectory, "Bench.dll");

    private static string DesktopDll => Path.Combine(AppContext.BaseDirectory, "TileBlast.Desktop.dll");

    private static (int Code, string Output) Play(string display, string data, string script, params string[] extra) =>
        PlayProgram(DesktopDll, display, data, script, extra);

    private static (int Code, string Output) PlayProgram(string program, string display, string data, string script, string[] extra)
    {
        var file = Path.Combine(data, "bench.road");
        File.WriteAllText(file, script);
        return ChildRun.Dotnet(program, new[] { "--script", file, "--data-dir", data, "--seed", "2" }.Concat(extra), display, TimeSpan.FromSeconds(240), data);
    }

    /// <summary>The process-time stamp (ms) of the script line's log entry.</summary>
    private static double StampOf(string output, int line) =>
        CommandLine().Matches(output).First(m => int.Parse(m.Groups[2].Value, Inv) == line).Groups[1].Value is var v ? double.Parse(v, Inv) : 0;

    /// <summary>The game seconds the script line took.</summary>
    private static double DurationOf(string output, int line) =>
        double.Parse(CommandLine().Matches(output).First(m => int.Parse(m.Groups[2].Value, Inv) == line).Groups[3].Value, Inv);

    /// <summary>The output after the log entry of one script line and before that of a later one.</summary>
    private static string Between(string output, int after, int before)
    {
        var entries = CommandLine().Matches(output);
        var from = entries.FirstOrDefault(m => int.Parse(m.Groups[2].Value, Inv) == after);
        var to = entries.FirstOrDefault(m => int.Parse(m.Groups[2].Value, Inv) == before);
        var start = from is null ? 0 : from.Index + from.Length;
        var end = to?.Index ?? output.Length;
        return end > start ? output[start..end] : "";
    }

    private static string Tail(string output) => output.Length > 400 ? output[^400..] : output;

    [GeneratedRegex(@"road: \[ *(\d+) ms\] +(\d+) .*\(([\d.]+) s\)")]
    private static partial Regex CommandLine();

    [GeneratedRegex(@"stats: ([\d.]+) fps, ([\d.]+) ms/frame, (\d+) draw calls, (\d+) quads, ([\d.]+) ms cpu")]
    private static partial Regex StatsLine();

    [GeneratedRegex(@"^bench row\t(.*?)\t(.*?)\t(.*?)\t(\w*)\r?$", RegexOptions.Multiline)]
    private static partial Regex ParentRowLine();

    [GeneratedRegex(@"window level \d+ \(\d+\): ([\d.]+) MB working set")]
    private static partial Regex WindowLevelLine();

    [GeneratedRegex(@"window levels: (\d+) textures read back")]
    private static partial Regex ReadBackLine();

    [GeneratedRegex(@"window cascade cpu: ([\d.]+) ms median of (\d+) frames.*?(\d+) quads median")]
    private static partial Regex WindowCpuLine();

    [GeneratedRegex(@"window cascade split: logic ([\d.]+) ms, draw list ([\d.]+) ms, device flush ([\d.]+) ms")]
    private static partial Regex WindowSplitLine();

    [GeneratedRegex(@"raw (window|quads|memory): ([\d.]+) (ms|MB)")]
    private static partial Regex RawLine();

    [GeneratedRegex(@"raw window opening: ([\d.]+) ms")]
    private static partial Regex RawOpeningLine();
}
