/*
 * Checks that the board, its specials and obstacles and the robot tester work together once the
 * game's own start-up has wired them. The first three tests boot the game with BootedGame and step
 * it until a level or scene is reached; the others play one prepared level in a FinishWorld and
 * read its cells, records or notices. Strategy data and group sizes must be set before the level
 * opens, because they shape it as it is built. Group sizes, the time scale and the robot's state
 * are static and outlive a test, so tests that change them restore them in a finally block.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Framework.Notices;
using TileBlast.Items.Specials;
using TileBlast.Player.ABStrategy;
using TileBlast.Player.Catalogue;
using TileBlast.Startup;
using TileBlast.Tests.LevelScene.Finish;

namespace TileBlast.Tests.Boot;

/// <summary>The board, its specials and its obstacles as the game that ships runs them.</summary>
[Collection("World")]
public sealed class BoardWiringTests
{
    [Fact]
    public void The_ab_strategys_item_setting_puts_biscuits_where_level_7_has_crates_and_its_goal_follows()
    {
        using var game = new BootedGame(new GameOptions { Level = 7 });
        // The strategy a server reply leaves in the record, before the level file is read.
        var strategy = ABStrategyModel.Current ?? throw new InvalidOperationException("no A/B strategy model");
        ((JObject)strategy.data!)["item"] = "{\"65\": 1065}";
        game.Play("wait-scene game_level_scene 20");
        Assert.True(game.World.StepUntil(() => LevelManager.currentLevel?.GetLevelIndex() == 7 && GameFacade.InstanceScene?.slots.Count > 0, 1200),
            "level 7 never opened:\n" + string.Join("\n", game.LogLines.Where(l => l.Level >= TileBlast.Engine.Core.LogLevel.Warning).Select(l => l.Text).Take(20)));
        var bits = LevelManager.slots.Select(c => c.shape).OfType<Shape>().Select(s => s.bit).ToList();
        Assert.DoesNotContain(Const.ITEM_CRATE, bits);
        Assert.Equal(18, bits.Count(b => b == Const.ITEM_BISCUIT));
        // The goal keeps the name crategoal although its item is now Biscuit: the setting swaps
        // what is collected, not the goal itself.
        var goal = Assert.Single(LevelManager.currentLevel!.GetGoalList());
        Assert.Equal(("crategoal", "Biscuit"), (goal.name, goal.itemName));
    }

    [Fact]
    public void The_robot_tester_of_the_shipped_game_enters_the_players_level_through_the_loading_screen_and_plays_it()
    {
        using var game = new BootedGame(new GameOptions { Level = 3 });
        try
        {
            TileBlast.Road.RoadRobot.PlayTheGame();
            Assert.True(game.World.StepUntil(() => RegularRobotTester.Instance is { TapCount: >= 5 }, 20000), "the robot never played");
            Assert.Same(PlayerCourse.Instance, RobotHelper.Course);
            Assert.Same(GameFacade.InstanceScene, RegularRobotTester.Instance!._gameLevelScene);
            Assert.Equal(3, GameFacade.InstanceScene!.currentLevel);
        }
        finally
        {
            // A failed check can leave the robot running or already stopped, so its status is
            // changed only while it runs.
            if (RobotHelper.IsInRobotState) RegularRobotTester.ChangeRobotStatus();
            TileBlast.Engine.Core.Time.TimeScale = 1;
        }
    }

    [Fact]
    public void The_robot_tester_stops_in_the_hall_when_the_next_level_cannot_be_opened()
    {
        // Past the road's last level (outside a master match): there is no file for it.
        using var game = new BootedGame(new GameOptions { Level = TileBlast.Player.Events.MasterMatchHelper.ReachLevel + 1 });
        try
        {
            TileBlast.Road.RoadRobot.PlayTheGame();
            // Instance is tested too, so that the time before the robot exists is not taken for
            // its stop.
            Assert.True(game.World.StepUntil(() => RegularRobotTester.Instance is not null && !RobotHelper.IsInRobotState, 20000), "the robot never stopped");
            Assert.True(game.World.StepUntil(() => TileBlast.Engine.Core.SceneManager.ActiveScene.Name == TileBlast.Hall.HallMainScene.SceneName, 6000));
            // This is checked before the finally block sets the scale, so normal speed must
            // already be back when the hall opens. A tap count of 0 shows that no level was
            // played.
            Assert.Equal(1, TileBlast.Engine.Core.Time.TimeScale);
            Assert.Equal(0, RegularRobotTester.Instance!.TapCount);
        }
        finally
        {
            if (RobotHelper.IsInRobotState) RegularRobotTester.ChangeRobotStatus();
            TileBlast.Engine.Core.Time.TimeScale = 1;
        }
    }

    [Fact]
    public void Group_sizes_given_to_the_thresholds_owner_are_the_ones_the_next_level_marks_groups_with()
    {
        using var w = new FinishWorld();
        // The models come first (their rule configuration writes the sizes it holds), then the new sizes.
        if (TileBlast.Player.UserInfoModel.Current is null) HallFacade.Instance.Init();
        // Only ITEM_ACT_NUM is set here; entering the level carries it over to ITEM_NEED_NUM. The
        // four reds of the bottom row reach the new rocket size of 4 but not the default 5, so
        // their ROCKET mark proves that the new sizes are in use.
        Const.ITEM_ACT_NUM.Set(4, 6, 8);
        try
        {
            w.L.Enter(["YBPOY", "BPOYB", "POYBP", "OYBPO", "RRRRB"], moves: 20, goals: [("redcubegoal", 99)]).Play();
            Assert.Equal((4, 6, 8), (Const.ITEM_NEED_NUM.ROCKET, Const.ITEM_NEED_NUM.BOMB, Const.ITEM_NEED_NUM.DISCO));
            Assert.Equal(Const.GROUP_TYPE.ROCKET, w.L.Cell(0, 0).shape!.groupType);
        }
        finally { Const.ResetTuning(); }
    }

    [Fact]
    public void A_special_made_by_a_merge_writes_its_creation_record()
    {
        using var w = new FinishWorld();
        w.L.Enter(["YBPOY", "BPOYB", "POYBP", "OYBPO", "RRRRR"], moves: 20, goals: [("redcubegoal", 99)]).Play();
        // The tap costs one of the 20 moves, hence 19 in the record, and the rocket stands in the
        // tapped cell (2, 0). The recorded 4096 is 0x1000 in decimal.
        w.Scene.OnTouchEnd(w.L.Cell(2, 0));
        Assert.True(w.L.Settle());
        var record = JObject.Parse(Assert.Single(w.Bi((int)BiEventLevel.BI_LEVEL_GENERATE_BOOSTER)).Json);
        // A rocket's bit comes without its direction, which the merged cubes' hint gives.
        Assert.Equal(("2", "0", "4096", "19"),
            ((string?)record["slotX"], (string?)record["slotY"], (string?)record["shapeBit"], (string?)record["leftMoves"]));
    }

    [Fact]
    public void A_combination_writes_its_trigger_record_with_the_code_the_cell_and_the_moves_left()
    {
        using var w = new FinishWorld();
        w.L.Enter(["YBPOY", "BPOYB", "POYBP", "OYBPO", "hrPBY"], moves: 20, goals: [("redcubegoal", 99)]).Play();
        w.Scene.OnTouchEnd(w.L.Cell(0, 0));
        Assert.True(w.L.Settle());
        // Two rockets give one record, placed at the tapped cell. Its shapeBit holds the
        // combination's code, 0 here, and not a rocket's bit such as 4096.
        var record = JObject.Parse(Assert.Single(w.Bi((int)BiEventLevel.BI_LEVEL_TRIGGER_BOOSTER)).Json);
        Assert.Equal(("0", "0", "0", "19", "use"),
            ((string?)record["slotX"], (string?)record["slotY"], (string?)record["shapeBit"], (string?)record["leftMoves"], (string?)record["type"]));
        Assert.Equal("0", (string?)record["crownLevel"]);
    }

    [Fact]
    public void A_special_a_barrel_makes_during_the_win_bonus_joins_the_specials_the_bonus_fires()
    {
        using var w = new FinishWorld();
        Shape? made = null;
        var listed = false;
        // The callback runs before the winning tap, so the barrel is prepared and the listener
        // registered before the bonus starts.
        w.WinWith(1, rows: ["YBPOY", "BPOYB", "POxBP", "OYBPO", "RRPBY"], beforeTap: () =>
        {
            // The barrel is down to its last layer: the bonus bomb's blast turns it into a special.
            ((Barrel)w.L.Cell(2, 2).shape!).thick = 1;
            // The list is looked up inside the notice, at the moment the special appears, because
            // removedShapes may have changed by the time the wait below returns. A null list
            // counts as not listed.
            EventManager.Instance.RegisterListener(Const.Event.NOTICE_HINDER_CREATE_ITEM, p =>
            {
                made = p as Shape;
                listed = made is not null && (w.Scene.removedShapes?.Contains(made) ?? false);
            }, w);
        });
        Assert.True(w.StepUntil(() => made is not null, 3000), "the barrel never made its special");
        Assert.True(w.Scene.isFinish);
        Assert.IsAssignableFrom<ComboItem>(made);
        Assert.True(listed, "the level scene did not list the barrel's special for the bonus");
    }
}
