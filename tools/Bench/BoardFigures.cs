using System.Diagnostics;
using TileBlast.Board;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Framework;

namespace TileBlast.Bench;

/// <summary>
/// The board's own figures, each beside a plain-grid baseline of the same run: the same work done over an int array
/// of the same board (a flood fill, a blast with gravity and refill), so the ratio shows what the game's board adds.
/// </summary>
public static partial class Program
{
    /// <summary>A full 11x11 board of five colours drawn from a fixed seed: many groups, most of two to four cubes.</summary>
    private static string[] BusyRows()
    {
        var random = new Random(11);
        return Enumerable.Range(0, 11).Select(_ => new string(Enumerable.Range(0, 11).Select(_ => "YRBGP"[random.Next(5)]).ToArray())).ToArray();
    }

    private static void BoardFigures()
    {
        Console.WriteLine("board figures (each next to its plain-grid baseline of this run)");
        Quietly(GroupFind);
    }

    /// <summary>Runs a figure with the game's log silenced, then leaves the engine and framework as a fresh start finds them.</summary>
    private static void Quietly(Action figure)
    {
        var log = Log.Sink;
        Log.Sink = (_, _) => { };
        try { figure(); }
        finally
        {
            Time.TimeScale = 1;
            FrameworkState.Reset();
            EngineState.Reset();
            Log.Sink = log;
        }
    }

    /// <summary>The tap figure as a fresh process meets it, then the same after more taps (code at its top tier).</summary>
    private static void TapFigures()
    {
        Console.WriteLine("tap figures");
        // The process starts as the game does: the start's warm-up runs while the first scene loads, behind its curtain.
        TileBlast.Startup.StartWarmUp.Start();
        TileBlast.Startup.StartWarmUp.Running.Wait();
        Quietly(TapWithCascade);
        Quietly(WarmTapFigure);
    }

    /// <summary>One regroup of a full 11x11 board (every group and its type), against a flood fill of an int array.</summary>
    private static void GroupFind()
    {
        EngineState.Reset();
        using var world = new HeadlessWorld();
        var rows = BusyRows();
        if (!BenchBoard.Build(world, rows)) { Row("one group find, full 11x11 board", "no board", "at most 2x the plain grid", false); return; }
        const int n = 20_000;
        var grid = new PlainGrid(rows);
        var sink = 0;
        void Game() { for (var i = 0; i < n; i++) LevelManager.FindGroups(); }
        void Plain() { for (var i = 0; i < n; i++) sink += grid.FindGroups(); }
        var (us, baseUs) = SideBySide(Game, Plain, n);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        Game();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // What a frame's regroup costs on a board where nothing changed since (the groups are kept).
        for (var i = 0; i < 2000; i++) LevelManager.UpdateGroups(true);
        var keptUs = BestMs(() => { for (var i = 0; i < n; i++) LevelManager.UpdateGroups(true); }) * 1000 / n;
        Row($"one group find, full 11x11 board ({grid.FindGroups()} groups)", $"{us:F2} us (plain grid {baseUs:F2} us, {us / baseUs:F2}x)",
            "at most 2x the plain grid", us <= 2 * baseUs);
        Row("  allocated by a group find", $"{allocated / (double)n:F1} B", "0 B", allocated == 0);
        Row("  a regroup of the same board unchanged (groups kept)", $"{keptUs:F2} us", "report", null);
        GC.KeepAlive(sink);
    }

    /// <summary>
    /// Two loops of <paramref name="n"/> calls timed alike, in microseconds a call (the best round of each). Both
    /// are run in turn for a while first and the runtime given time to install their recompiled code, so neither
    /// is timed at a lower compile tier than the other; the timed rounds then alternate.
    /// </summary>
    private static (double A, double B) SideBySide(Action a, Action b, int n)
    {
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 600) { a(); b(); }
        Thread.Sleep(300);
        a();
        b();
        double bestA = double.MaxValue, bestB = double.MaxValue;
        for (var r = 0; r < 2 * Rounds; r++)
        {
            var t0 = Stopwatch.GetTimestamp();
            a();
            bestA = Math.Min(bestA, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            t0 = Stopwatch.GetTimestamp();
            b();
            bestB = Math.Min(bestB, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return (bestA * 1000 / n, bestB * 1000 / n);
    }

    /// <summary>
    /// A tap on a busy 11x11 board resolved with its whole cascade (gravity, refill, settle notice, regroup), without
    /// drawing, headless at the robot's time scale; against a blast, gravity, refill and regroup over an int array.
    /// </summary>
    private static void TapWithCascade()
    {
        var (us, frames, baseUs, window, first) = TapRun();
        Row($"a tap with its cascade, busy 11x11 board, no drawing ({frames:F1} frames a tap)",
            double.IsNaN(us) ? "a cascade never settled" : $"{us:F1} us (plain grid {baseUs:F2} us)", "< 170 us", us < 170);
        // The first taps the process meets, each timed alone: the code they run the first time is in them.
        if (first.Count > 0)
        {
            var worst = first.IndexOf(first.Max());
            Row($"  the first {first.Count} taps of the process, each with its cascade: mean (highest, at tap)",
                $"{first.Average():F1} us ({first[worst] / 1000:F2} ms, tap {worst + 1})", "mean < 300 us, none over 8 ms", first.Average() < 300 && first.Max() < 8000);
            Console.WriteLine("    the first taps (us): " + string.Join(" ", first.Select(t => t.ToString("F0", System.Globalization.CultureInfo.InvariantCulture))));
        }
        // What the collector did while the taps were timed: its pauses are part of the figure.
        Console.WriteLine("    over the timed taps: " + window);
    }

    /// <summary>
    /// The runtime recompiles hot code at its top tier only after a second or so of taps, later than the 450 taps of
    /// the tap figure: the same figure after some 2,700 more taps on fresh boards (the middle of three) shows that
    /// code.
    /// </summary>
    private static void WarmTapFigure()
    {
        for (var i = 0; i < 3; i++) TapRun();
        var warm = new List<double>();
        for (var i = 0; i < 3; i++) warm.Add(TapRun().Us);
        warm.Sort();
        Row("a tap with its cascade, after 2,700 more taps (code at its top tier)", double.IsNaN(warm[1]) ? "a cascade never settled" : $"{warm[1]:F1} us", "< 200 us", warm[1] < 200);
    }

    private static (double Us, double Frames, double BaseUs, string Window, List<double> First) TapRun()
    {
        EngineState.Reset();
        using var world = new HeadlessWorld();
        var rows = BusyRows();
        // The same refills in every run: the boards the taps meet, and so the work, do not differ between runs.
        GameRandom.InitState(3);
        if (!BenchBoard.Build(world, rows, 5) || BenchBoard.Screen is not { } screen) return (double.NaN, 0, 0, "", []);
        screen.moveCount = int.MaxValue / 2;
        Time.TimeScale = 50;
        var groups = new List<List<Slot>>();
        var specials = new List<Slot>();
        var cells = new List<Slot>();
        var random = new Random(3);
        var taps = 0;
        var frames = 0;
        var last = 0.0;
        bool TapOnce()
        {
            if (!world.StepUntil(() => FallManager.IsSettled() && screen.Result is null, 600)) return false;
            RegularRobotTester.Targets(groups, specials);
            // As the robot chooses: any cell of a group of two or more, or a special.
            cells.Clear();
            foreach (var g in groups) cells.AddRange(g);
            cells.AddRange(specials);
            if (cells.Count == 0) return false;
            var start = Stopwatch.GetTimestamp();
            screen.OnTouchEnd(cells[random.Next(cells.Count)]);
            taps++;
            var f = 0;
            while (!FallManager.IsSettled() && f < 600) { world.Step(); f++; }
            last = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000;
            frames += f;
            return f < 600;
        }
        var first = new List<double>();
        for (var i = 0; i < 50; i++) if (TapOnce()) first.Add(last);
        taps = frames = 0;
        var ok = true;
        var collector = CollectorWindow.Start();
        var t0 = Stopwatch.GetTimestamp();
        for (var i = 0; i < 400 && ok; i++) ok = TapOnce();
        var us = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000 / Math.Max(1, taps);
        var spent = collector.Since();
        var window = $"collections (gen 0/1/2) {spent.Collections}, paused {spent.Pause.TotalMilliseconds:F1} ms, " +
            $"game thread allocated {spent.Allocated / 1024.0 / Math.Max(1, taps):F1} KB a tap";
        Time.TimeScale = 1;

        var grid = new PlainGrid(rows);
        var r = new Random(3);
        const int n = 20_000;
        for (var i = 0; i < 2000; i++) grid.BlastAndSettle(r);
        var baseUs = BestMs(() => { for (var i = 0; i < n; i++) grid.BlastAndSettle(r); }) * 1000 / n;
        return (ok ? us : double.NaN, (double)frames / Math.Max(1, taps), baseUs, window, first);
    }

    /// <summary>
    /// The shipped robot tester switched on in the real game booted headless: taps a second over a fixed number of
    /// frames, against blasts a second of the plain grid (a blast, gravity, refill and regroup over an int array).
    /// </summary>
    private static void RobotTesterHeadless(string work)
    {
        Console.WriteLine("robot tester headless");
        var log = Log.Sink;
        Log.Sink = (_, _) => { };
        EngineState.Reset();
        FrameworkState.Reset();
        using var world = new HeadlessWorld();
        try
        {
            if (!BootToLevelOne(world, Path.Combine(work, "robot-tester"))) return;
            RegularRobotTester.ChangeRobotStatus();
            var robot = RegularRobotTester.Instance!;
            world.Step(600);
            const int frames = 20_000;
            // The first block runs the code as a launch finds it (compiled ahead of time, hot code not yet recompiled
            // at its top tier); the robot then plays on, and the next block shows what a long robot run settles at.
            var cold = RobotBlock(world, robot, frames);
            var warm = RobotBlock(world, robot, frames);
            RegularRobotTester.ChangeRobotStatus();
            var grid = new PlainGrid(BusyRows());
            var r = new Random(3);
            const int n = 20_000;
            var baseMs = BestMs(() => { for (var i = 0; i < n; i++) grid.BlastAndSettle(r); });
            var gridRate = $"plain grid {n / (baseMs / 1000):F0} blasts/s";
            RobotRow($"robot tester headless, real game ({cold.Taps} taps in {frames} frames)", cold, gridRate);
            RobotRow($"robot tester headless, the next {frames} frames ({warm.Taps} taps, code at its top tier)", warm, gridRate);
        }
        finally
        {
            Time.TimeScale = 1;
            Log.Sink = log;
        }
    }

    /// <summary>The collections, the collector's pause and the game thread's allocation: at a start, or since one.</summary>
    private readonly record struct CollectorWindow(int Gen0, int Gen1, int Gen2, TimeSpan Pause, long Allocated)
    {
        public static CollectorWindow Start() =>
            new(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration(), GC.GetAllocatedBytesForCurrentThread());

        public CollectorWindow Since()
        {
            var now = Start();
            return new(now.Gen0 - Gen0, now.Gen1 - Gen1, now.Gen2 - Gen2, now.Pause - Pause, now.Allocated - Allocated);
        }

        public string Collections => $"{Gen0}/{Gen1}/{Gen2}";
    }

    private sealed record RobotFigure(int Taps, double Seconds, CollectorWindow Collector, double[] PhaseUs, int[] PhaseFrames, long[] PhaseBytes);

    /// <summary>The robot plays on for the frames, each frame's time put to the robot's phase.</summary>
    private static RobotFigure RobotBlock(HeadlessWorld world, RegularRobotTester robot, int frames)
    {
        var before = robot.TapCount;
        var collector = CollectorWindow.Start();
        var t0 = Stopwatch.GetTimestamp();
        // Between games (the robot is off: the loading screen and the scene switch), waiting for the first tap,
        // playing, and the frames that tap; with what each allocates on the game thread (it decides how many
        // collections fall in the block, and it reads the same in every run where the times do not).
        var phaseUs = new double[4];
        var phaseFrames = new int[4];
        var phaseBytes = new long[4];
        for (var f = 0; f < frames; f++)
        {
            var phase = !robot.Enabled ? 0 : robot.delta < 0 ? 1 : 2;
            var tapsBefore = robot.TapCount;
            var f0 = Stopwatch.GetTimestamp();
            var bytes0 = GC.GetAllocatedBytesForCurrentThread();
            world.Host.Step(1);
            if (robot.TapCount != tapsBefore) phase = 3;
            phaseUs[phase] += Stopwatch.GetElapsedTime(f0).TotalMilliseconds * 1000;
            phaseBytes[phase] += GC.GetAllocatedBytesForCurrentThread() - bytes0;
            phaseFrames[phase]++;
        }
        PlayerPrefs.WaitForWrites();
        var seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        return new RobotFigure(robot.TapCount - before, seconds, collector.Since(), phaseUs, phaseFrames, phaseBytes);
    }

    private static void RobotRow(string name, RobotFigure f, string baseline)
    {
        var perSecond = f.Taps / f.Seconds;
        Row(name, $"{perSecond:F0} taps/s ({baseline})", ">= 2400 taps/s", perSecond >= 2400);
        Console.WriteLine($"    collections (gen 0/1/2) {f.Collector.Collections}, paused {f.Collector.Pause.TotalMilliseconds:F0} ms, game thread allocated {f.Collector.Allocated / 1e6:F1} MB");
        string[] phases = ["between games", "before the first tap", "playing", "tapping"];
        for (var k = 0; k < phases.Length; k++)
            Console.WriteLine($"    {phases[k]}: {f.PhaseFrames[k]} frames, {f.PhaseUs[k] / 1000:F0} ms, {f.PhaseUs[k] / Math.Max(1, f.PhaseFrames[k]):F0} us a frame, {f.PhaseUs[k] / Math.Max(1, f.Taps):F0} us a tap, {f.PhaseBytes[k] / 1e6:F1} MB");
    }

    /// <summary>The board as a bare int array (colour per cell, column by column, bottom to top).</summary>
    private sealed class PlainGrid
    {
        private readonly int _w, _h;
        private readonly int[] _cells;
        private readonly int[] _group;
        private readonly int[] _stack;
        private int _stamp;
        private readonly int[] _seen;

        public PlainGrid(string[] rows)
        {
            _h = rows.Length;
            _w = rows[0].Length;
            _cells = new int[_w * _h];
            for (var y = 0; y < _h; y++)
                for (var x = 0; x < _w; x++)
                    _cells[x * _h + (_h - 1 - y)] = "YRBGPO".IndexOf(rows[y][x]) + 1;
            _group = new int[_cells.Length];
            _stack = new int[_cells.Length];
            _seen = new int[_cells.Length];
        }

        /// <summary>Labels every group of touching same-coloured cells; the number of groups of two or more.</summary>
        public int FindGroups()
        {
            _stamp++;
            var count = 0;
            for (var i = 0; i < _cells.Length; i++)
            {
                if (_seen[i] == _stamp || _cells[i] == 0) continue;
                if (Fill(i, i) > 1) count++;
            }
            return count;
        }

        private int Fill(int start, int label)
        {
            var colour = _cells[start];
            var top = 0;
            var size = 0;
            _stack[top++] = start;
            _seen[start] = _stamp;
            while (top > 0)
            {
                var i = _stack[--top];
                _group[i] = label;
                size++;
                int x = i / _h, y = i % _h;
                if (x > 0) Push(i - _h);
                if (x < _w - 1) Push(i + _h);
                if (y > 0) Push(i - 1);
                if (y < _h - 1) Push(i + 1);
            }
            return size;

            void Push(int j)
            {
                if (_seen[j] == _stamp || _cells[j] != colour) return;
                _seen[j] = _stamp;
                _stack[top++] = j;
            }
        }

        /// <summary>Blasts a random group of two or more, lets every column fall, refills the top and regroups.</summary>
        public void BlastAndSettle(Random random)
        {
            FindGroups();
            var start = random.Next(_cells.Length);
            for (var k = 0; k < _cells.Length; k++)
            {
                var i = (start + k) % _cells.Length;
                var label = _group[i];
                var members = 0;
                for (var j = 0; j < _cells.Length; j++) if (_group[j] == label) members++;
                if (members < 2) continue;
                for (var j = 0; j < _cells.Length; j++) if (_group[j] == label) _cells[j] = 0;
                break;
            }
            for (var x = 0; x < _w; x++)
            {
                var write = x * _h;
                for (var y = 0; y < _h; y++)
                    if (_cells[x * _h + y] != 0) _cells[write++] = _cells[x * _h + y];
                for (; write < (x + 1) * _h; write++) _cells[write] = random.Next(1, 6);
            }
            FindGroups();
        }
    }
}
