/*
 * Follows the bonus show of a won level from the winning tap to the success window. Each move left
 * turns a cube into a bomb worth 2000 points, then the power-up stage fires the specials on the
 * board, and the end of the show records the level and reveals the window's content. The tests
 * disturb this chain by taking away cubes, adding specials or holding one in the air, and check
 * that the finish notice still arrives, once. They share the static LevelManager.slots with the
 * level, so changes to the cells act on the running show.
 */
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Items.Specials;
using TileBlast.LevelScene;
using TileBlast.LevelScene.Finish;

namespace TileBlast.Tests.LevelScene.Finish;

/// <summary>The end-of-level bonus of a won level: bombs for the moves left, the power-up stage and its end.</summary>
[Collection("World")]
public sealed class WinBonusTests
{
    /// <summary>
    /// The tolerance of 0.04 s allows for events landing on a frame rather than at the exact time,
    /// yet stays far below the 0.2 s between two bombs.
    /// </summary>
    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 0.04f, expected + 0.04f);

    [Fact]
    public void Seven_moves_left_become_seven_bombs_at_fifth_of_a_second_steps_then_the_window_waits_for_the_show()
    {
        using var w = new FinishWorld();
        w.WinWith(7);
        Assert.Equal(11, w.Heard.First(h => h.Name == GameLevelScene.GameWinNotice).Payload);
        Assert.True(w.Scene.isFinish && w.Scene.SwallowShown);
        var counts = new List<string>();
        w.StepUntil(() =>
        {
            var t = w.Scene.moveText?.text;
            // The text is polled on every step, so only a change is added. Whatever was shown
            // before the first bomb is dropped later by skipping to "6".
            if (t is not null && (counts.Count == 0 || counts[^1] != t)) counts.Add(t);
            return w.Points().Count >= 7;
        });
        var points = w.Points();
        Assert.All(points, p => Assert.Equal(2000, p.Points));
        // Step k pays at 0.5 + 0.2k seconds: 0.5 s for the first bomb, 1.7 s for the seventh.
        for (var k = 0; k < 7; k++) Near(0.5f + 0.2f * k, points[k].After);
        Assert.Equal(["6", "5", "4", "3", "2", "1", "0"], counts.SkipWhile(c => c != "6").ToArray());

        // The tip shows at 1.3 s on level 10; the last bomb opens the window in its waiting form.
        w.At(1.35f);
        Assert.True(w.Scene.isWin);
        Assert.True(w.Scene.tip!.GameObject.ActiveSelf);
        w.At(1.8f);
        var window = FinishWorld.Window<GameSuccessDanceWindow>();
        Assert.NotNull(window);
        Assert.True(window!.needAni);
        Assert.False(window.content!.ActiveSelf);
        // The stage's list holds the bonus bombs twice: as placed and again among the specials on the board.
        Assert.Equal(7, w.Scene.removedShapes!.OfType<Bomb>().Distinct().Count());
        Assert.Equal(["remaining_throw", "remaining_place"], w.Effects.Where(e => e.StartsWith("remaining", StringComparison.Ordinal)).Take(2));

        // The shots end the show: the content shows and the level is recorded exactly once.
        Assert.True(w.StepUntil(() => window.content.ActiveSelf, 3000));
        Assert.True(w.Scene.isOpenSuccWin);
        // Three more seconds let late callbacks of the show run, so the count of one also covers a
        // second recording after the content is up.
        w.Seconds(3);
        Assert.Equal(1, w.Count(VmConst.Event.NOTICE_GAME_FINISH));
        Assert.False(w.Scene.SwallowShown);
    }

    [Fact]
    public void A_win_with_no_move_and_no_special_opens_the_window_at_once_in_its_direct_form()
    {
        using var w = new FinishWorld();
        w.WinWith(0);
        w.At(0.55f);
        var window = FinishWorld.Window<GameSuccessDanceWindow>();
        Assert.NotNull(window);
        Assert.False(window!.needAni);
        Assert.True(window.content!.ActiveSelf);
        Assert.Equal(1, w.Count(VmConst.Event.NOTICE_GAME_FINISH));
        // The empty power-up stage still sends its fallback 2.5 s later, which changes nothing.
        w.At(3.1f);
        // The window opens about 0.5 s after the win, which puts the fallback near 3.0 s. The 2.9
        // s bound separates it from earlier fall notices.
        Assert.Equal(1, w.Heard.Count(h => h.Name == Const.Event.NOTICE_FALL_FINISH && h.At > w.WinTime + 2.9f));
        Assert.Equal(1, w.Count(VmConst.Event.NOTICE_GAME_FINISH));
        // Inactive objects are searched too, so a second window that was opened but hidden would
        // also fail this.
        Assert.Single(SceneManager.AllRoots().SelectMany(r => r.GetComponentsInChildren<GameSuccessDanceWindow>(true)));
    }

    [Fact]
    public void When_the_third_of_five_moves_finds_no_cube_the_other_three_pay_six_thousand_at_once_later()
    {
        using var w = new FinishWorld();
        // Only two cubes are left to choose from when the bonus starts.
        w.WinWith(5, atWin: () =>
        {
            // A chosen cube is not picked again, so marking all but two leaves exactly two
            // candidates for the five moves.
            foreach (var c in LevelManager.slots.Where(c => c.shape is Cube).Skip(2)) c.isChoose = true;
        });
        w.At(2.2f);
        var points = w.Points();
        var bonus = points.Where(p => p.Points >= 2000).ToList();
        // The first two moves pay 2000 each. The third finds no cube at 0.9 s, so the three unpaid
        // moves are paid together, 3 × 2000 = 6000, one second later at 1.9 s.
        Assert.Equal([2000, 2000, 6000], bonus.Select(p => p.Points));
        Near(0.5f, bonus[0].After);
        Near(0.7f, bonus[1].After);
        Near(1.9f, bonus[2].After);
        Assert.True(w.StepUntil(() => w.Count(VmConst.Event.NOTICE_GAME_FINISH) == 1, 3000));
    }

    /// <summary>
    /// With every cell marked, the first move already fails and all three moves are paid in one sum
    /// of 6000. Levels 2 and 60 lie on either side of the range that shows the skip tip, so the
    /// show must end without it.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(60)]
    public void A_board_without_a_cube_for_the_first_move_still_ends_the_show(int level)
    {
        using var w = new FinishWorld();
        w.WinWith(3, level, atWin: () =>
        {
            foreach (var c in LevelManager.slots) c.isChoose = true;
        });
        Assert.True(w.StepUntil(() => w.Count(VmConst.Event.NOTICE_GAME_FINISH) == 1, 600));
        Assert.Equal(6000, w.Points().Single().Points);
        Assert.True(FinishWorld.Window<GameSuccessDanceWindow>()?.content?.ActiveSelf);
    }

    [Fact]
    public void A_bonus_cube_gone_before_its_step_gets_no_bomb_and_the_show_still_ends()
    {
        using var w = new FinishWorld();
        w.WinWith(4);
        // At 0.6 s the first bomb has been placed and the second is due at 0.7 s.
        w.At(0.6f);
        // The cubes chosen for the later steps are gone: something else holds their cells.
        foreach (var c in LevelManager.slots.Where(c => c.isChoose && c.shape is Cube)) c.ReplaceShape(Const.ITEM_BOMB);
        Assert.True(w.StepUntil(() => w.Count(VmConst.Event.NOTICE_GAME_FINISH) == 1, 3000));
        Assert.Single(w.Points(), p => p.Points == 2000);
        Assert.True(FinishWorld.Window<GameSuccessDanceWindow>()?.content?.ActiveSelf);
    }

    [Fact]
    public void A_special_a_barrel_makes_while_the_bonus_collects_joins_the_power_up_stage_and_one_made_in_play_does_not()
    {
        using var w = new FinishWorld();
        w.WinWith(3, beforeTap: () =>
        {
            OpenBarrel(w.L.Cell(4, 4));
            // The list does not exist before the win, so a rocket made now has nothing to join.
            // Once the show runs the list is there, and the rocket opened at 0.6 s must be in it.
            Assert.Null(w.Scene.removedShapes);
        });
        w.At(0.6f);
        var rocket = OpenBarrel(w.L.Cell(4, 3));
        Assert.IsType<Rocket>(rocket);
        Assert.Contains(rocket, w.Scene.removedShapes!);
        Assert.True(w.StepUntil(() => w.Count(VmConst.Event.NOTICE_GAME_FINISH) == 1, 3000));
    }

    /// <summary>A barrel in the cell opens into a rocket, as a hit opens it; the rocket it leaves.</summary>
    private static Shape OpenBarrel(Slot cell)
    {
        var barrel = Assert.IsType<Barrel>(cell.ReplaceShape(Const.ITEM_BARREL));
        // The barrel leaves whatever itemBit names, so it must be set before Remove. The new shape
        // is in the cell as soon as Remove returns.
        barrel.itemBit = Const.ITEM_ROCKET;
        barrel.Remove();
        return cell.shape!;
    }

    [Fact]
    public void The_power_up_stage_skips_a_special_that_has_gone_and_retries_a_falling_one_until_it_can_fire()
    {
        using var w = new FinishWorld();
        w.L.Enter(FinishWorld.NoGroups9, number: 10).Play();
        var gone = w.L.Cell(1, 1).ReplaceShape(Const.ITEM_ROCKET | 0x100)!;
        var cell = w.L.Cell(4, 8);
        var falling = cell.ReplaceShape(Const.ITEM_BOMB | 0x200)!;
        falling.isFalling = true;
        GameObject.Destroy(gone.GameObject);
        // Only the destroyed rocket is passed in. The falling bomb is found on the board by the
        // stage itself, and the dead entry must not stop it from getting there.
        w.Scene.UseAllItems(new List<Shape> { gone });
        w.Seconds(0.8f);
        Assert.Same(falling, cell.shape);
        falling.isFalling = false;
        // A tenth of a second is enough once the bomb has landed, so the retry runs at short
        // intervals instead of waiting for a new stage.
        w.Seconds(0.1f);
        Assert.NotSame(falling, cell.shape);
    }
}
