/*
 * Exercises the cell, lock and merge rules of the board on small worlds built from rows of
 * letters. A test builds a BoardWorld, drives a cell or taps the screen, steps the engine, then
 * reads the cells, notices and records. Rows are written top first, while Cell(x, y) counts y from
 * the bottom, so Cell(0, 0) is the first letter of the last row. The two chain tests go through
 * FireTimes, which swaps the hit rules for a recording one and logs columns in the static Order
 * list. Both classes belong to the World collection, so xUnit runs their tests one at a time.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Items.Obstacles;
using TileBlast.Items.Specials;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Board;

[Collection("World")]
public sealed class SlotTests
{
    /// <summary>A 3 x 2 board whose bottom-left cell holds a red cube under a cage (with bubbles when asked).</summary>
    private static BoardWorld Caged(int bubbles = 0)
    {
        var w = new BoardWorld();
        var cells = new Dictionary<(int C, int R), JObject> { [(0, 1)] = LevelFixture.Cell(2, bubbles, ("Frame", "1")) };
        return w.Build(["GBY", "RYB"], cells: cells);
    }

    [Fact]
    public void A_cage_that_holds_takes_the_hit_and_one_that_breaks_still_spares_the_shape()
    {
        using var w = Caged();
        var cell = w.Cell(0, 0);
        var cube = cell.shape!;
        Assert.IsType<Frame>(cell.lockNode);
        Assert.True(cell.isCovered);
        Assert.True(cell.IsDock());

        // The cage swallows a TOUCH without opening; an ITEM use opens it but still returns false,
        // because the result tells whether the shape was used, not whether the cell changed.
        Assert.False(cell.UseShape(Const.USE_TYPE.TOUCH));
        Assert.Same(cube, cell.shape);
        Assert.NotNull(cell.lockNode);

        Assert.False(cell.UseShape(Const.USE_TYPE.ITEM));
        Assert.Same(cube, cell.shape);
        Assert.Null(cell.lockNode);
        Assert.False(cell.isCovered);
        Assert.Equal(0, cell.lockBit);
        Assert.Equal(0x200, cell.bit);
        // Setting the same cube again after the cage has gone must not bring lock bits back.
        cell.SetShape(cube, true);
        Assert.Equal(0x200, cell.bit);
    }

    [Fact]
    public void A_bubble_passes_the_hit_on_to_the_shape()
    {
        using var w = new BoardWorld();
        var cells = new Dictionary<(int C, int R), JObject> { [(0, 1)] = LevelFixture.Cell(2, 1) };
        w.Build(["GBY", "RYB"], cells: cells);
        var cell = w.Cell(0, 0);
        Assert.IsType<Bubble>(cell.lockNode);
        // Unlike a cage, a bubble lets one TOUCH reach the cube: both go in the same call, and
        // score is added a single time.
        Assert.True(cell.UseShape(Const.USE_TYPE.TOUCH));
        Assert.Null(cell.shape);
        Assert.Null(cell.lockNode);
        Assert.Equal(1, w.Count(Const.Event.NOTICE_ADD_SCORE));
    }

    [Fact]
    public void A_cage_over_a_bubble_cell_grows_the_bubble_back_as_the_cells_lock()
    {
        using var w = Caged(bubbles: 1);
        var cell = w.Cell(0, 0);
        Assert.IsType<Frame>(cell.lockNode);
        // Breaking the cage uses up this hit, so the call returns false and the bubble beneath
        // takes over as lockNode. The mask 0xF0 below compares the lock's kind without the low
        // four bits.
        Assert.False(cell.UseShape(Const.USE_TYPE.BE_HIT));
        var bubble = Assert.IsType<Bubble>(cell.lockNode);
        Assert.Equal(Const.LOCK_BUBBLE, cell.lockBit & 0xF0);
        // The regrown bubble is reachable: the next blast of the cell pops it with the cube.
        Assert.True(cell.UseShape(Const.USE_TYPE.TOUCH));
        Assert.Null(cell.lockNode);
        Assert.False(bubble.IsAlive);

        var plain = w.Cell(1, 0);
        plain.ReplaceLockShape(0x310);
        Assert.IsType<Bubble>(plain.lockNode);
        plain.RemoveLock();
        Assert.Null(plain.lockNode);
    }

    [Fact]
    public void A_merge_use_removes_any_shape_and_the_fall_in_count_never_goes_below_0()
    {
        using var w = new BoardWorld();
        w.Build(["ccY", "RYB"]);
        var crate = w.Cell(0, 1);
        // A crate refuses TOUCH, yet MIX removes it, so a merge use goes past the resistance a
        // shape shows to a plain hit.
        Assert.False(crate.UseShape(Const.USE_TYPE.TOUCH));
        Assert.True(crate.UseShape(Const.USE_TYPE.MIX));
        Assert.Null(crate.shape);

        var c = w.Cell(1, 0);
        // The count is clamped at 0. If this extra accept took it to -1, the reject below would
        // only bring it back to 0 and the cell would stay open; clamped, it goes 0, 1, 0 and the
        // cell closes and reopens.
        c.AcceptsFallInside();
        Assert.Equal(0, c._canItemsFallInside);
        c.RejectsFallInside();
        Assert.False(c.CanFallIn());
        c.AcceptsFallInside();
        Assert.True(c.CanFallIn());
    }

    private static readonly List<int> Order = new();

    /// <summary>
    /// Runs a chain held by one cell and returns the seconds from the start at which its specials
    /// fired. The replaced rules record and remove the shape without a blast, so nothing else
    /// disturbs the timing. The result of StepUntil is dropped: if the limit of 600 runs out with
    /// specials unfired, the list comes back short, so callers check its count.
    /// </summary>
    private static List<float> FireTimes(BoardWorld w, List<Shape> chain, Slot holder)
    {
        var fired = new List<float>();
        var start = Time.time;
        HitRuleOverrides.Rules[typeof(Rocket)] = (s, _, _, _) => { fired.Add(Time.time - start); Order.Add(s.slot!.X); FallManager.RemoveUseItem(s.slot!); s.Remove(); return true; };
        HitRuleOverrides.Rules[typeof(Bomb)] = HitRuleOverrides.Rules[typeof(Rocket)];
        Order.Clear();
        FallManager.StopFall();
        holder.SetUpdateState(true, chain);
        w.World.Engine.StepUntil(() => !holder.canUpdate && fired.Count == chain.Count, 600);
        return fired;
    }

    [Fact]
    public void A_chain_of_five_rockets_fires_left_to_right_from_0_8_seconds_every_0_5()
    {
        using var w = new BoardWorld();
        w.Build(["YYYYY", "hhhhh"]);
        // The chain is handed over right to left, columns 4 to 0, so the left-to-right result
        // proves that the holder sorts it.
        var chain = Enumerable.Range(0, 5).Select(x => w.Cell(4 - x, 0).shape!).ToList();
        var order = new List<int>();
        var times = FireTimes(w, chain, w.Cell(2, 1));
        Assert.Equal(5, times.Count);
        Assert.InRange(times[0], 0.78f, 0.85f);
        for (var i = 1; i < 5; i++) Assert.InRange(times[i] - times[i - 1], 0.48f, 0.52f);
        Assert.Equal([0, 1, 2, 3, 4], Order);
    }

    [Fact]
    public void A_chain_that_starts_with_a_bomb_fires_every_0_3_seconds_and_waits_for_a_falling_shape()
    {
        using var w = new BoardWorld();
        w.Build(["YYY", "bbb"]);
        var chain = new List<Shape> { w.Cell(0, 0).shape!, w.Cell(1, 0).shape!, w.Cell(2, 0).shape! };
        // Column 0 is due first at about 0.8 s but is still falling, so columns 1 and 2 fire at
        // about 0.82 and 1.12 s. Its next turn comes near 1.42 s, after the 1.2 s timer below has
        // landed it; a timer later than that turn could break the last range check.
        chain[0].isFalling = true;
        var holder = w.Cell(1, 1);
        TileBlast.Framework.Timers.Timer.RegisterOnComplete(1.2f, () => chain[0].isFalling = false);
        var times = FireTimes(w, chain, holder);
        Assert.Equal(3, times.Count);
        Assert.InRange(times[0], 0.78f, 0.85f);
        Assert.InRange(times[1] - times[0], 0.28f, 0.32f);
        // The first in the sorted order was falling: it went to the back, 0.02 s later the next fired, and the
        // landed one fired when its turn came round again.
        Assert.Equal([1, 2, 0], Order);
        Assert.InRange(times[2] - times[1], 0.28f, 0.32f);
    }
}

[Collection("World")]
public sealed class MergeTests
{
    [Fact]
    public void The_first_rocket_merged_on_level_2_is_horizontal_and_later_ones_keep_their_direction()
    {
        using var w = new BoardWorld();
        Const.ITEM_ACT_NUM.ROCKET = 5;
        w.Build(["RRRRR", "GBYBG", "RRRRR"], level: 2, drops: [6]);
        Const.ITEM_NEED_NUM.ROCKET = 5;
        using var records = new BiLogs();
        List<int> Specials() => records.Of(TileBlast.Player.Catalogue.BiEventLevel.BI_LEVEL_GENERATE_BOOSTER).Select(r => (int)r["shapeBit"]!).ToList();
        w.Step();
        // The cubes get direction 2 as their rocket hint, so the 1 asserted below can only come
        // from the rule for the first rocket.
        w.Cell(0, 2).shape!.dir = 2;
        foreach (var x in Enumerable.Range(0, 5)) w.Cell(x, 2).shape!.SetGroupType(Const.GROUP_TYPE.ROCKET, 2);
        w.Screen.OnTouchEnd(w.Cell(2, 2));
        Assert.True(w.Settle());
        w.Step(30);
        var rocket = LevelManager.slots.Select(c => c.shape).OfType<Rocket>().Single();
        Assert.Equal(1, rocket.dir);
        Assert.True(LevelManager.isMixRocket);
        // 0x1001 is the rocket's bit 0x1000 with direction 1, so the notice and the record carry
        // the final direction, not the hinted 2.
        Assert.Contains(w.Notices, n => n.Name == Const.Event.NOTICE_PROP_USE && (Const.PropType)n.Payload! == (Const.PropType)0x1001);
        Assert.Equal([0x1001], Specials());
        Assert.Equal(Vector3.One, rocket.Transform.LocalScale);
        Assert.Equal(Const.GROUPS.DEFAULT, rocket.sprite!.SortingLayerName);
        Assert.Equal(5, w.Count(Const.Event.NOTICE_CUBE_BE_COLLECTED));

        // A second rocket merge on the same level keeps the direction its group showed.
        var bottom = Enumerable.Range(0, 5).Select(x => w.Cell(x, 0)).ToList();
        // The direction has to be read before the tap, which puts the rocket in the cube's place.
        LevelManager.UpdateGroups(true);
        var size = LevelManager.GetGroupBySlot(bottom[0]).Count;
        var shown = bottom[0].shape!.dir;
        Assert.Equal(5, size);
        w.Screen.OnTouchEnd(bottom[0]);
        Assert.True(w.Settle());
        Assert.Equal(shown, ((Rocket)bottom[0].shape!).dir);
    }

    [Fact]
    public void A_merge_arrival_after_the_cube_has_gone_only_reopens_the_cell()
    {
        using var w = new BoardWorld();
        w.Build(["RRRRR", "GBYBG"]);
        w.Step();
        var c = w.Cell(0, 1);
        var group = Enumerable.Range(0, 5).Select(x => w.Cell(x, 1)).ToList();
        FallManager.StopFall();
        c.MixShape(w.Cell(4, 1), group);
        Assert.False(c.CanFallIn());
        // The cube is destroyed while its cell is still closed to falling shapes. The arrival must
        // reopen the cell all the same, or nothing could fall into it again.
        GameObject.Destroy(c.shape!.GameObject);
        w.Step(30);
        Assert.True(c.CanFallIn());
    }

    [Theory]
    [InlineData("hh", Const.PropType.UseRocketRocket)]
    [InlineData("bh", Const.PropType.UseBombRocket)]
    [InlineData("bb", Const.PropType.UseBombBomb)]
    [InlineData("dr", Const.PropType.UseDiscoRocket)]
    [InlineData("db", Const.PropType.UseDiscoBomb)]
    public void A_combination_of_two_specials_is_announced_by_its_kinds(string pair, Const.PropType kind)
    {
        using var w = new BoardWorld();
        w.Build(["GBYBG", "YB" + pair + "R"]);
        w.Step();
        var first = w.Cell(2, 0);
        var second = w.Cell(3, 0);
        var firstPos = first.Transform.Position;
        var group = new List<Slot> { first, second };
        FallManager.StopFall();
        // Both cells, the target included, are told to merge into the second, yet a single
        // NOTICE_PROP_USE must come out, named after the pair.
        foreach (var m in group) m.MixItem(second, group);
        w.Step(30);
        var uses = w.Notices.Where(n => n.Name == Const.Event.NOTICE_PROP_USE).Select(n => n.Payload).ToList();
        Assert.Equal([kind], uses.Cast<Const.PropType>());
        var simple = (FireworksData)w.Notices.Single(n => n.Name == Const.Event.NOTICE_PROP_USE_SIMPLE).Payload!;
        // Both specials have flown to the target: the last arrival and the first special stand there.
        var expected = second.Transform.Position;
        Assert.Equal(new Vector2(expected.X, expected.Y), simple.ItemPos);
        Assert.NotEqual(firstPos, expected);
        Assert.Contains("combo_merge", w.Sounds);
    }
}
