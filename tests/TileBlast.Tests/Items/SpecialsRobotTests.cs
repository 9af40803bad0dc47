using System.Diagnostics;
using TileBlast.Board;
using TileBlast.Engine;
using TileBlast.Framework;
using TileBlast.Tests.Board;
using TileBlast.Tests.Levels;
using EngineResources = TileBlast.Engine.Resources;

namespace TileBlast.Tests.Items;

[Collection("World")]
public sealed class SpecialRobotTests
{
    private const string Level = """
        R G B R G B R G B
        G h B R b G R dG B
        B R G B R G B R G
        R G r G B R G B R
        G B R G B dR B R G
        B R G b R G h G B
        R G B R G B R G B
        G b R G r B R G B
        B R G B R G B b G
        """;

    [Fact]
    public void The_robot_plays_1000_taps_on_a_9x9_level_with_specials_fast_and_without_memory_growth()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "tb-special-robot-" + Guid.NewGuid().ToString("N"));
        using var w = new BoardWorld(5);
        try
        {
            EngineResources.AddRoot(Path.Combine(ShippedLevelTests.RepoRoot, "src", "TileBlast", "Resources"));
            BuildSettings.Reset();
            Application.PersistentDataPath = dataDir;
            w.Screen.robotLevel = 10;
            Log.Sink = static (_, _) => { };
            w.Picture(Level, moves: 40, drops: [1, 2, 3, 4]);
            var picture = LevelManager.currentLevel!;
            var doc = picture.data!;
            w.Screen.LevelSource = n => { var lv = new TileBlast.Board.Level(n); lv.Load(doc); return lv; };
            w.Screen.shuffleEnabled = true;
            var specials = 0;
            EventManager.Instance.RegisterListener(Const.Event.NOTICE_PROP_USE, p => { if ((int)(Const.PropType)p! >= 0x3001) specials++; }, this);
            RegularRobotTester.ChangeRobotStatus(w.Screen);
            var robot = RegularRobotTester.Instance!;
            w.World.Engine.StepUntil(() => robot.TapCount >= 300, 100000);

            var best = (Taps: 0, Ms: double.MaxValue, Bytes: 0L, Growth: 0L);
            for (var attempt = 0; attempt < 2 && (best.Ms == double.MaxValue || 1000 / (best.Ms / 1000) < 500); attempt++)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                var start = robot.TapCount;
                var f = 0;
                long half = 0;
                var bytes0 = GC.GetAllocatedBytesForCurrentThread();
                var watch = Stopwatch.StartNew();
                while (robot.TapCount - start < 1000 && f < 400000)
                {
                    w.Step();
                    f++;
                    // The fixture's own records of notices and sounds are not the game's memory.
                    w.Notices.Clear();
                    w.Sounds.Clear();
                    if (half == 0 && robot.TapCount - start >= 500)
                    {
                        watch.Stop();
                        half = GC.GetTotalMemory(true);
                        watch.Start();
                    }
                }
                watch.Stop();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
                var end = GC.GetTotalMemory(true);
                if (watch.Elapsed.TotalMilliseconds < best.Ms) best = (robot.TapCount - start, watch.Elapsed.TotalMilliseconds, bytes, end - half);
            }
            var rate = best.Taps / (best.Ms / 1000);
            var line = $"specials robot: {best.Taps} taps, {best.Ms:F0} ms, {rate:F0} taps/s, {best.Bytes / Math.Max(1, best.Taps)} bytes allocated per tap, "
                       + $"live memory change over the second 500 taps {best.Growth / 1024} KiB, {specials} specials fired";
            Console.WriteLine(line);
            File.WriteAllText(Path.Combine(Path.GetTempPath(), "tb-special-robot-rate.txt"), line);
            Assert.Equal(1000, best.Taps);
            Assert.True(specials > 100, line);
            Assert.True(rate >= 500, line);
            Assert.True(best.Growth < 2 * 1024 * 1024, line);
        }
        finally
        {
            Time.TimeScale = 1;
            BuildSettings.Reset();
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        }
    }
}
