/*
 * Boots the game in a world it can step frame by frame and reports how many bytes the calling
 * thread allocates in each frame. Run and RunInWindow differ in the host they create; both wrap it
 * in a GameFrames and hand it to Measure, which boots the game, brings it to the hall and then to
 * a level, and writes one row per phase. MeasureFrames samples consecutive frames, MeasureBusy
 * those in which the board isn't ready for a tap. The logger is global state, so both entry points
 * silence it and restore its sink in a finally block.
 */
using System.Diagnostics.Tracing;
using TileBlast.Engine.Core;
using TileBlast.Engine.Platform;
using TileBlast.Engine.Testing;
using TileBlast.Road;
using TileBlast.Startup;

namespace TileBlast.Bench;

/// <summary>
/// Bytes allocated per frame on the main thread by the real game, headless or in a window (the window's frames
/// include the draw submission a player's process runs): idle in the hall, idle in a level, and in the level while
/// the robot plays (cascades). With --diagnose the types behind the allocations are sampled.
/// </summary>
internal static class Allocations
{
    /// <summary>
    /// Shared by all phases, so their medians rest on equally many frames. The count is even, and
    /// the median taken is the upper of the two middle values.
    /// </summary>
    public const int Frames = 1000;

    /// <summary>The frames of the game being measured: stepped one at a time, or until a condition holds.</summary>
    private sealed class GameFrames(Action<int> step, Func<Func<bool>, int, bool> until)
    {
        public void Step(int frames = 1) => step(frames);
        public bool StepUntil(Func<bool> condition, int frames) => until(condition, frames);
    }

    public static void Run(string work, Action<string, string, string, bool?> row, bool diagnose)
    {
        Console.WriteLine("headless: allocation per frame");
        var log = Log.Sink;
        // Console output from the game would add its own allocations to the measured frames, so
        // the sink is swapped for an empty one.
        Log.Sink = (_, _) => { };
        try
        {
            using var world = new HeadlessWorld();
            Measure(work, new GameFrames(n => world.Step(n), (c, n) => world.StepUntil(c, n)), row, diagnose, "");
        }
        finally { Log.Sink = log; }
    }

    /// <summary>The same rows in a window of the real backend, uncapped; false when no window opens.</summary>
    public static bool RunInWindow(string work, Action<string, string, string, bool?> row, bool diagnose)
    {
        Console.WriteLine("window: allocation per frame");
        var log = Log.Sink;
        Log.Sink = (_, _) => { };
        Log.Enabled = false;
        try
        {
            GameHost host;
            // These three exception types count as a machine without a usable window: the row gets
            // no verdict and the caller gets false. Any other exception passes through, after the
            // finally block has restored the log.
            try { host = new GameHost(new RaylibBackend(), new WindowOptions(540, 960, TargetFps: 0)); }
            catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or TypeInitializationException)
            {
                row("allocation per frame, window", "no window: " + e.Message, "", null);
                return false;
            }
            using (host) Measure(work, new GameFrames(n => host.Step(n), (c, n) => host.StepUntil(c, n)), row, diagnose, ", window");
            return true;
        }
        finally
        {
            Log.Enabled = true;
            Log.Sink = log;
        }
    }

    /// <summary>
    /// The phases build on each other: the hall is measured before the level is entered, and the
    /// idle level before the robot's first tap sets the board moving. A phase that can't be reached
    /// adds a failed row and ends the measurement.
    /// </summary>
    private static void Measure(string work, GameFrames world, Action<string, string, string, bool?> row, bool diagnose, string where)
    {
        // The label's length keeps the two data folders apart: "" gives alloc0 and ", window"
        // gives alloc8.
        var data = Path.Combine(work, "alloc" + where.Length);
        Directory.CreateDirectory(data);
        // Written before the boot, which gets this folder through its options. The guest record is
        // a JSON text inside a JSON string, hence the doubled escapes.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"KEY_IS_FIRST_TIME\": 0, \"KEY_GUEST_INFO\": \"{\\\"server\\\": {\\\"currentLevel\\\": 3}}\"}");
        var options = new GameOptions { DataDir = data, Seed = 2 };
        GameBoot.Prepare(options);
        // Painting and sound synthesis are finished before the game starts, so their large
        // allocations stay out of the measured frames.
        TileBlast.Art.ArtKit.PaintAll();
        TileBlast.Art.Audio.SoundBank.Prewarm().Wait();
        GameBoot.Start(options);
        if (!world.StepUntil(() => RoadFacts.Settled && SceneManager.ActiveScene.Name == Hall.HallMainScene.SceneName, 3000))
        {
            row("allocation per frame" + where, "the hall never opened", "", false);
            return;
        }
        // Long enough for the hall's entry animations and first-visit windows to finish.
        world.Step(600);
        var (hallMedian, hallTotal) = MeasureFrames(world, null, diagnose ? "hall" : null);
        // The verdict rests on the total, not the median: one allocating frame among the thousand
        // fails the row even though the median still reads 0 B.
        row($"allocated per idle frame in the hall{where}, median of {Frames} (all frames)", $"{hallMedian} B ({hallTotal} B)", "0 B", hallTotal == 0);

        GameBoot.EnterLevel(3);
        if (!world.StepUntil(() => RoadFacts.Settled && GameFacade.InstanceScene is { } s && !s.SwallowShown, 3000))
        {
            row("allocation per frame in a level" + where, "level 3 never opened", "", false);
            return;
        }
        world.Step(300);
        var (levelMedian, levelTotal) = MeasureFrames(world, null, diagnose ? "level" : null);
        row($"allocated per idle frame in a level{where}, median of {Frames} (all frames)", $"{levelMedian} B ({levelTotal} B)", "0 B", levelTotal == 0);

        var robot = new RoadRobot(RobotAim.Win);
        // Here quiet frames between moves count too and can pull the median down, which is why the
        // busy frames get a row of their own below.
        var (cascadeMedian, cascadeTotal) = MeasureFrames(world, () => robot.Tick(), diagnose ? "cascade" : null);
        row($"allocated per frame in a level the robot plays{where}, median of {Frames} (mean)", $"{cascadeMedian} B ({cascadeTotal / Frames} B)", "under 1 KB", cascadeMedian < 1024);

        var (busyMedian, busyMean) = MeasureBusy(world, diagnose ? "busy" : null);
        // A negative median can't be a measurement; MeasureBusy returns it when a level wouldn't
        // open or no busy frame was seen.
        if (busyMedian < 0) row("allocation per busy cascade frame" + where, "the robot ran out of levels to play", "", false);
        else row($"allocated per frame of a busy cascade (board moving){where}, median of {Frames} (mean)", $"{busyMedian} B ({busyMean} B)", "under 1 KB", busyMedian < 1024);
    }

    /// <summary>
    /// The frames in which the board moves (blasts, falls, effects: the robot waits for them to end) while the robot
    /// plays level 3, entered again when it ends, until <see cref="Frames"/> of them are measured.
    /// </summary>
    private static (long Median, long Mean) MeasureBusy(GameFrames world, string? diagnose)
    {
        var per = new List<long>(Frames);
        using var sampler = diagnose is null ? null : new AllocationSampler();
        var robot = new RoadRobot(RobotAim.Win);
        // Ends after 200,000 passes at the latest, so a board that hardly moves can't hang the
        // run; the result then rests on fewer frames.
        for (var guard = 0; per.Count < Frames && guard < 200 * Frames; guard++)
        {
            // True when no level is open or the open one already has a result. Entering the next
            // one isn't measured, and the sampler is paused so that loading doesn't crowd out the
            // cascade's types.
            if (RoadRobot.Level is not { Result: null } screen)
            {
                sampler?.Pause();
                world.Step(30);
                GameBoot.EnterLevel(3);
                if (!world.StepUntil(() => RoadFacts.Settled && RoadRobot.Level is { Result: null } s && !s.SwallowShown, 3000)) return (-1, -1);
                robot = new RoadRobot(RobotAim.Win);
                sampler?.Resume();
                continue;
            }
            // Read before the step, since the step itself may bring the board to rest; the frame
            // belongs to the state it started in.
            var busy = !TileBlast.Board.RegularRobotTester.ReadyForTap(screen);
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Step();
            // The counter covers this thread alone, so work done on other threads isn't in the
            // figure.
            if (busy) per.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            // Ticks after the second reading, so the robot's own allocations are left out of the
            // bytes, though the sampler can still see them.
            robot.Tick();
        }
        if (sampler is not null) sampler.Print(diagnose!);
        if (per.Count == 0) return (-1, -1);
        var mean = per.Sum() / per.Count;
        per.Sort();
        return (per[per.Count / 2], mean);
    }

    /// <summary>
    /// Steps the world Frames times and takes the thread's byte counter around each step. The array
    /// is allocated up front, so storing a result adds nothing to the next reading.
    /// </summary>
    private static (long Median, long Total) MeasureFrames(GameFrames world, Action? tick, string? diagnose)
    {
        var per = new long[Frames];
        using var sampler = diagnose is null ? null : new AllocationSampler();
        for (var f = 0; f < Frames; f++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Step();
            per[f] = GC.GetAllocatedBytesForCurrentThread() - before;
            // The robot's own choices are not the game's frame.
            tick?.Invoke();
        }
        if (sampler is not null) sampler.Print(diagnose!);
        var total = per.Sum();
        Array.Sort(per);
        return (per[Frames / 2], total);
    }

    /// <summary>The runtime's allocation samples (one per about 100 KB) by type.</summary>
    private sealed class AllocationSampler : EventListener
    {
        /// <summary>
        /// Set by its initialiser, which C# runs before the base constructor. That matters because
        /// EventListener's constructor already reports existing sources, so events may arrive
        /// before this object is fully built. Guarded by a lock on itself, as events can come from
        /// any allocating thread.
        /// </summary>
        private readonly Dictionary<string, int> _types = new();
        /// <summary>
        /// Volatile because the measuring thread writes it and event callbacks on other threads
        /// read it.
        /// </summary>
        private volatile bool _paused;

        public void Pause() => _paused = true;
        public void Resume() => _paused = false;

        protected override void OnEventSourceCreated(EventSource source)
        {
            // Allocation ticks belong to the runtime's GC keyword, 0x1, and are only sent at the
            // verbose level.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matched by prefix because the runtime adds a version suffix to the event's name.
            if (_paused || e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
            var i = e.PayloadNames.IndexOf("TypeName");
            if (i < 0) return;
            var type = e.Payload![i] as string ?? "?";
            lock (_types) _types[type] = _types.GetValueOrDefault(type) + 1;
        }

        public void Print(string phase)
        {
            // Holds the lock while sorting and printing, since a tick arriving meanwhile would
            // change the dictionary under the enumeration. A count of 3 stands for roughly 300 KB.
            lock (_types)
                foreach (var (type, n) in _types.OrderByDescending(kv => kv.Value).Take(15))
                    Console.WriteLine($"    {phase}: {n} x ~100 KB samples of {type}");
        }
    }
}
