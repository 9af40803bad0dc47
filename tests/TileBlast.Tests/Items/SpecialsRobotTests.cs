/*
 * A long endurance run: the robot tester plays a 9x9 level full of specials until it has made 1000
 * counted taps. The level picture is loaded once and its data handed back for whatever level
 * number the robot asks for, so it keeps meeting the same board. A notice listener counts the
 * specials fired meanwhile.
 */
using TileBlast.Board;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Tests.Board;
using TileBlast.Tests.Levels;
using EngineResources = TileBlast.Engine.Content.Resources;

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
    public void The_robot_plays_1000_taps_on_a_9x9_level_firing_specials()
    {
        // A fresh folder per run keeps saved player data apart from other runs; it is deleted at
        // the end.
        var dataDir = Path.Combine(Path.GetTempPath(), "tb-special-robot-" + Guid.NewGuid().ToString("N"));
        using var w = new BoardWorld(5);
        try
        {
            EngineResources.AddRoot(Path.Combine(ShippedLevelTests.RepoRoot, "src", "TileBlast", "Resources"));
            BuildSettings.Reset();
            Application.PersistentDataPath = dataDir;
            w.RobotLevel = 10;
            Log.Sink = static (_, _) => { };
            w.Picture(Level, moves: 40, drops: [1, 2, 3, 4]);
            var picture = LevelManager.currentLevel!;
            var doc = picture.data!;
            w.RobotLevels = n => { var lv = new TileBlast.Board.Level(n); lv.Load(doc); return lv; };
            w.Shuffle = true;
            var specials = 0;
            // Only prop types from 0x3001 up count as specials here.
            EventManager.Instance.RegisterListener(Const.Event.NOTICE_PROP_USE, p => { if ((int)(Const.PropType)p! >= 0x3001) specials++; }, this);
            RegularRobotTester.ChangeRobotStatus(w);
            var robot = RegularRobotTester.Instance!;
            // The first 300 taps are a warm-up and are left out of the count.
            w.World.Engine.StepUntil(() => robot.TapCount >= 300, 100000);

            // Taps per second and the memory the process keeps are figures of tools/Bench (robot taps per second,
            // memory over the robot's levels); here the robot only has to keep playing and fire specials.
            var start = robot.TapCount;
            var f = 0;
            // The frame limit ends the loop if the robot stalls, and the tap check below then
            // fails.
            while (robot.TapCount - start < 1000 && f < 400000)
            {
                w.Step();
                f++;
                // The recorded notices and sounds would otherwise pile up over many thousands of
                // frames.
                w.Notices.Clear();
                w.Sounds.Clear();
            }
            var line = $"specials robot: {robot.TapCount - start} taps in {f} frames, {specials} specials fired";
            Assert.Equal(1000, robot.TapCount - start);
            Assert.True(specials > 100, line);
        }
        finally
        {
            // These settings are static and would carry over into later tests, so they are reset
            // even when a check fails.
            Time.TimeScale = 1;
            BuildSettings.Reset();
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        }
    }
}
