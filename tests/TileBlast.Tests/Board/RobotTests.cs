/*
 * Runs the automatic player on packaged levels and checks the listener that turns taps into cell
 * touches. RobotWorld points static settings, such as the data folder and resource root, at a
 * setup of its own. ChangeRobotStatus starts the robot, the engine is stepped until the level
 * number or tap count is reached, and a second ChangeRobotStatus stops it. Results are read from
 * the file the robot writes, which has to happen before the world is disposed, because that
 * deletes the folder.
 */
using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Physics;
using TileBlast.Framework;
using TileBlast.Tests.Levels;
using EngineResources = TileBlast.Engine.Content.Resources;

namespace TileBlast.Tests.Board;

[Collection("World")]
public sealed class RobotTests
{
    /// <summary>A board world that plays the packaged levels, with the robot's level and data folder kept by the test.</summary>
    private sealed class RobotWorld : IDisposable
    {
        public BoardWorld Board { get; } = new();
        public int Level => Board.RobotLevel;
        public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "tb-robot-" + Guid.NewGuid().ToString("N"));

        public RobotWorld(int level)
        {
            Board.RobotLevel = level;
            EngineResources.AddRoot(Path.Combine(ShippedLevelTests.RepoRoot, "src", "TileBlast", "Resources"));
            BuildSettings.Reset();
            Application.PersistentDataPath = DataDir;
            Board.Shuffle = true;
        }

        public RegularRobotTester Robot => RegularRobotTester.Instance!;

        public void Dispose()
        {
            // The robot sets the static time scale to 50, and a test may end without switching the
            // robot off, so the scale is put back here.
            Time.TimeScale = 1;
            Board.Dispose();
            BuildSettings.Reset();
            if (Directory.Exists(DataDir)) Directory.Delete(DataDir, true);
        }
    }

    [Fact]
    public void A_board_record_writes_each_bit_in_hex_walls_as_minus_1_and_empty_cells_as_0()
    {
        using var w = new BoardWorld();
        w.Build(["h#."]);
        // 0x1003 is 4099 in decimal, so the expected text can come from hex formatting alone. The
        // last cell is closed by a separator too.
        w.Cell(0, 0).shape!.bit = 0x1003;
        Assert.Equal("1003|-1|0|", RegularRobotTester.BoardRecord(LevelManager.slots));
    }

    /// <summary>The results file of the twenty games of level 7 played with the seed.</summary>
    private static string PlayTwentyGames(int seed)
    {
        using var r = new RobotWorld(7);
        // The seed is static: it is set before the robot starts and put back to 1 even when the
        // run fails. Reaching level 8 means the games of level 7 are done.
        RegularRobotTester.Seed = seed;
        try
        {
            RegularRobotTester.ChangeRobotStatus(r.Board);
            Assert.True(r.Board.World.Engine.StepUntil(() => r.Level == 8, 400000));
            RegularRobotTester.ChangeRobotStatus(r.Board);
            return File.ReadAllText(Path.Combine(r.DataDir, "regularRobotResult", "7_results"));
        }
        finally { RegularRobotTester.Seed = 1; }
    }

    [Fact]
    public void The_seed_gives_twenty_different_games_and_the_same_results_when_played_again()
    {
        var first = PlayTwentyGames(7);
        Assert.Equal(20, first.Split('\n', StringSplitOptions.RemoveEmptyEntries).Distinct().Count());
        Assert.Equal(first, PlayTwentyGames(7));
        Assert.NotEqual(first, PlayTwentyGames(8));
    }

    [Fact]
    public void Twenty_games_of_a_level_are_written_to_its_results_file_and_the_next_level_follows()
    {
        using var r = new RobotWorld(7);
        RegularRobotTester.ChangeRobotStatus(r.Board);
        Assert.Equal(50, Time.TimeScale);
        Assert.True(r.Board.World.Engine.StepUntil(() => r.Level == 8, 400000));
        var file = Path.Combine(r.DataDir, "regularRobotResult", "7_results");
        var lines = File.ReadAllText(file).Split('\n');
        // Twenty lines, each closed by a newline, split into 21 parts with an empty last one. The
        // 81 bars in a line match a record that closes each of 81 cells with one.
        Assert.Equal(21, lines.Length);
        Assert.Equal("", lines[^1]);
        Assert.All(lines[..20], l => Assert.Equal(81, l.Count(ch => ch == '|')));
        Assert.Equal(1, r.Robot.count);
        Assert.Equal("", r.Robot.values);
        // The level number can move on before the screen shows that level, so up to 200 more
        // frames are allowed.
        r.Board.World.Engine.StepUntil(() => r.Board.Screen.currentLevel == 8, 200);
        Assert.Equal(8, r.Board.Screen.currentLevel);

        RegularRobotTester.ChangeRobotStatus(r.Board);
        Assert.Equal(1, Time.TimeScale);
        Assert.False(r.Robot.Enabled);
    }

    [Fact]
    public void The_robot_plays_1000_taps_at_time_scale_50()
    {
        using var r = new RobotWorld(7);
        Log.Sink = static (_, _) => { };
        RegularRobotTester.ChangeRobotStatus(r.Board);
        r.Board.World.Engine.StepUntil(() => r.Robot.TapCount >= 20, 20000);
        // Taps per second are a figure of tools/Bench; here the robot only has to keep playing.
        var start = r.Robot.TapCount;
        var f = 0;
        // The frame limit turns a stalled robot into a failure instead of an endless loop. Hitting
        // exactly 1000 also means that the last frame did not overshoot by adding several taps.
        while (r.Robot.TapCount - start < 1000 && f < 200000) { r.Board.Step(); f++; }
        Assert.Equal(1000, r.Robot.TapCount - start);
    }
}

[Collection("World")]
public sealed class TapListenerTests
{
    private sealed class Recorder : AbstractTapListener
    {
        public readonly List<string> Events = new();
        public override void TouchStarted(Vector2 position) => Events.Add("start");
        public override void TouchMoved(Vector2 position) => Events.Add("move");
        public override void TouchEnded(Vector2 position) => Events.Add("end");
    }

    [Fact]
    public void A_tap_while_waiting_for_the_first_untap_only_starts_and_the_next_tap_is_whole()
    {
        using var w = new BoardWorld();
        var rec = new GameObject("listener").AddComponent<Recorder>();
        // The end of the first tap is spent on clearing the flag, so that tap records start alone;
        // the second one gives start and end.
        rec.WaitFirstUntap = true;
        w.World.Engine.Tap(10, 10);
        Assert.Equal(["start"], rec.Events);
        Assert.False(rec.WaitFirstUntap);
        w.World.Engine.Tap(10, 10);
        Assert.Equal(["start", "start", "end"], rec.Events);
        // A decrease at 0 stays at 0 instead of going negative.
        rec.DecreaseBlockRequests();
        Assert.Equal(0, rec._blockRequests);
        rec.IncreaseBlockRequests();
        rec.ResetCount();
        Assert.Equal(0, rec._blockRequests);
    }

    [Fact]
    public void The_touched_cell_is_the_collider_tagged_cell_under_the_point()
    {
        using var w = new BoardWorld();
        w.Build(["RG", "GR"]);
        var rec = new GameObject("listener").AddComponent<Recorder>();
        var cell = w.Cell(1, 0);
        var p = cell.Transform.Position;
        Assert.Same(cell, rec.GetTouchedCell(new Vector2(p.X, p.Y)));
        var other = new GameObject("plain");
        other.AddComponent<BoxCollider2D>();
        // This object has a collider at the point but is not tagged as a cell, so the hit is
        // rejected.
        other.Transform.Position = new Vector3(50, 50, -5);
        Assert.Null(rec.GetTouchedCell(new Vector2(50, 50)));
        // TouchCamera maps the touch point before the lookup: the point moved by 100 on both axes
        // finds the same cell once 100 is taken off.
        rec.TouchCamera = s => s - new Vector2(100, 100);
        Assert.Same(cell, rec.GetTouchedCell(new Vector2(p.X + 100, p.Y + 100)));
    }
}
