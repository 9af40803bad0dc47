using TileBlast.Board;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Tests.Levels;
using EngineResources = TileBlast.Engine.Content.Resources;

namespace TileBlast.Tests.Board;

/// <summary>The robot plays every shipped level (and every day of the 30-day calendar) to its end through the board's turn rules.</summary>
[Collection("World")]
public sealed class EveryLevelRobotTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (var f in Directory.GetFiles(Path.Combine(ShippedLevelTests.RepoRoot, "levels"), "*.json").Order(StringComparer.Ordinal))
            if (int.TryParse(Path.GetFileNameWithoutExtension(f), out var n)) data.Add(n);
        return data;
    }

    /// <summary>The days of the 30-day calendar: each has its side level in the game.</summary>
    public static TheoryData<int> Days() => new(Enumerable.Range(1, TileBlast.Hall.Month.MonthActivity.Days));

    private sealed record Game(string Taps, string Record, int Moves, string? Unended, int TouchedLeft);

    private static Game PlayOnce(int level, bool side = false)
    {
        var dataDir = Directory.CreateTempSubdirectory("tb-every-level-").FullName;
        using var board = new BoardWorld();
        try
        {
            Log.Sink = static (_, _) => { };
            board.RobotLevel = level;
            // A side level is the day's own file (bNNNN), read while the side-level flag names the day.
            TileBlast.Player.MonthActivityHelper.SetInSideLevel(side, side ? level : 0);
            EngineResources.AddRoot(Path.Combine(ShippedLevelTests.RepoRoot, "src", "TileBlast", "Resources"));
            BuildSettings.Reset();
            Application.PersistentDataPath = dataDir;
            board.Shuffle = true;
            RegularRobotTester.ChangeRobotStatus(board);
            var robot = RegularRobotTester.Instance!;
            Assert.True(board.World.Engine.StepUntil(() => robot.count == 2, 200000), $"level {level} did not reach its end");
            // Every spent move is followed by the end of its cascade before the next move is spent.
            string? unended = null;
            var open = false;
            var moves = 0;
            // The level scene shows its moves at the start too: a move is a later notice of fewer moves left than the last.
            var left = int.MaxValue;
            foreach (var (name, payload) in board.Notices)
            {
                if (name == Const.Event.NOTICE_CHANGE_MOVE && payload is int now && left != int.MaxValue && now < left)
                {
                    left = now;
                    if (open) unended ??= $"move {moves} never ended";
                    open = true;
                    moves++;
                }
                else if (name == Const.Event.NOTICE_CHANGE_MOVE && payload is int shown) left = shown;
                else if (name == Const.Event.NOTICE_FALL_FINISH) open = false;
            }
            if (open) unended ??= $"the last move ({moves}) never ended";
            var touched = FallManager.TouchedCount(Const.TOAWAKE_TYPE.CUBE) + FallManager.TouchedCount(Const.TOAWAKE_TYPE.ITEM);
            var game = new Game(robot.result, robot.values, moves, unended, touched);
            RegularRobotTester.ChangeRobotStatus(board);
            return game;
        }
        finally
        {
            Time.TimeScale = 1;
            TileBlast.Player.MonthActivityHelper.SetInSideLevel(false, 0);
            BuildSettings.Reset();
            Directory.Delete(dataDir, true);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_robot_plays_the_level_to_its_end_every_move_ends_and_the_game_repeats(int level)
    {
        var first = PlayOnce(level);
        Assert.True(first.Moves > 0);
        Assert.True(first.Unended is null, $"level {level}: {first.Unended} of {first.Moves}");
        Assert.Equal(0, first.TouchedLeft);
        var second = PlayOnce(level);
        Assert.Equal(first.Record, second.Record);
        Assert.Equal(first.Taps, second.Taps);
    }

    [Theory]
    [MemberData(nameof(Days))]
    public void The_robot_plays_every_days_side_level_to_its_end(int day)
    {
        Assert.True(File.Exists(Path.Combine(ShippedLevelTests.RepoRoot, "src", "TileBlast", "Resources", "Skin1", "LevelJiaMi", $"b{day:0000}.txt")), $"day {day} has no level file");
        var game = PlayOnce(day, side: true);
        Assert.True(game.Moves > 0, $"day {day}: no move was played");
        Assert.True(game.Unended is null, $"day {day}: {game.Unended} of {game.Moves}");
        Assert.Equal(0, game.TouchedLeft);
    }
}
