using TileBlast.Board;
using TileBlast.Engine.Tweening;
using TileBlast.Framework;
using TileBlast.Items.Obstacles;
using TileBlast.Items.Specials;

namespace TileBlast.Tests.Board;

[Collection("World")]
public sealed class GroupTests
{
    public static TheoryData<string, int, int> Sizes => new()
    {
        { "RR.......", 2, Const.GROUP_TYPE.NONE },
        { "RRRR.....", 4, Const.GROUP_TYPE.NONE },
        { "RRRRR....", 5, Const.GROUP_TYPE.ROCKET },
        { "RRRRRR...", 6, Const.GROUP_TYPE.ROCKET },
        { "RRRRRRR..", 7, Const.GROUP_TYPE.BOMB },
        { "RRRRRRRRR", 9, Const.GROUP_TYPE.DISCO },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_group_of_n_cubes_gets_the_type_of_its_size(string bottom, int size, int type)
    {
        using var w = new BoardWorld();
        w.Build(["GBYBGBYBG", bottom.Replace('.', 'Y')]);
        Assert.False(LevelManager.UpdateGroups(true));
        var g = LevelManager.GetGroupBySlot(w.Cell(0, 0));
        Assert.Equal(size, g.Count);
        Assert.Same(w.Cell(0, 0), g[^1]);
        Assert.All(g, c => Assert.Equal(type, c.shape!.groupType));
    }

    [Fact]
    public void An_L_of_five_is_a_rocket_except_on_level_1_and_a_single_cube_has_no_group()
    {
        using var w = new BoardWorld();
        w.Build(["RYB", "RYB", "RRR"]);
        LevelManager.UpdateGroups(true);
        Assert.Equal(Const.GROUP_TYPE.ROCKET, w.Cell(2, 0).shape!.groupType);
        Assert.Contains(w.Cell(2, 0).shape!.dir, new[] { 1, 2 });

        w.Build(["RYB", "RYB", "RRR"], level: 1);
        LevelManager.UpdateGroups(true);
        Assert.Equal(Const.GROUP_TYPE.NONE, w.Cell(2, 0).shape!.groupType);
        Assert.Equal(5, LevelManager.GetGroupBySlot(w.Cell(2, 0)).Count);

        w.Build(["YBY", "BYB"]);
        Assert.True(LevelManager.UpdateGroups(true));
        Assert.Empty(LevelManager.GetGroupBySlot(w.Cell(0, 0)));
        Assert.Equal(Const.GROUP_TYPE.NONE, w.Cell(0, 0).shape!.groupType);
    }

    [Fact]
    public void The_top_of_one_column_and_the_bottom_of_the_next_never_join()
    {
        using var w = new BoardWorld();
        w.Build(["RG", "YB", "BR"]);
        // Cell (0, 2) is red at index 2; cell (1, 0) is red at index 3: index neighbours, 2.2 units apart.
        Assert.True(LevelManager.UpdateGroups(true));
        Assert.Empty(LevelManager.GetGroupBySlot(w.Cell(0, 2)));
    }

    [Fact]
    public void A_rocket_group_keeps_its_direction_and_draws_a_new_one_after_shrinking()
    {
        using var w = new BoardWorld(seed: 3);
        w.Build(["GBYBG", "RRRRR"]);
        LevelManager.UpdateGroups(true);
        var first = w.Cell(0, 0).shape!.dir;
        var seen = new HashSet<int>();
        for (var i = 0; i < 10; i++)
        {
            LevelManager.UpdateGroups(true);
            Assert.Equal(first, w.Cell(3, 0).shape!.dir);
        }
        var red = w.Cell(4, 0).shape!;
        for (var i = 0; i < 20; i++)
        {
            w.Cell(4, 0).SetShape(ResourceManager.GetShape(0x300, null), true);
            LevelManager.UpdateGroups(true);
            Assert.False(w.Cell(0, 0).shape!.last_is_rocket);
            w.Cell(4, 0).SetShape(ResourceManager.GetShape(0x200, null), true);
            LevelManager.UpdateGroups(true);
            seen.Add(w.Cell(0, 0).shape!.dir);
        }
        Assert.Equal([1, 2], seen.Order());
        _ = red;
    }

    [Fact]
    public void Touching_specials_form_one_item_group_and_join_no_cube_group()
    {
        using var w = new BoardWorld();
        w.Build(["RRB", "hbR"]);
        LevelManager.UpdateGroups(true);
        var g = LevelManager.GetGroupBySlot(w.Cell(0, 0));
        Assert.Equal(2, g.Count);
        Assert.Equal(Const.GROUP_TYPE.ITEM, w.Cell(1, 0).shape!.groupType);
        Assert.Equal(2, LevelManager.GetGroupBySlot(w.Cell(0, 1)).Count);
        Assert.True(((ComboItem)w.Cell(0, 0).shape!).groupGlow);
    }

    [Fact]
    public void A_wall_or_an_unknown_cell_has_no_group()
    {
        using var w = new BoardWorld();
        w.Build(["R#R", "RRR"]);
        LevelManager.UpdateGroups(true);
        Assert.Empty(LevelManager.GetGroupBySlot(w.Cell(1, 1)));
        Assert.Equal(5, LevelManager.GetGroupBySlot(w.Cell(0, 1)).Count);
    }

    [Fact]
    public void A_regroup_while_every_group_is_falling_reports_a_dead_board_but_the_screen_does_not_shuffle()
    {
        using var w = new BoardWorld();
        w.Screen.shuffleEnabled = true;
        w.Build(["RR", "GG", "YB"], drops: [1]);
        w.Step();
        LevelManager.TryUseShape(w.Cell(0, 0), Const.USE_TYPE.TOUCH);
        LevelManager.TryUseShape(w.Cell(1, 0), Const.USE_TYPE.TOUCH);
        w.Step();
        Assert.True(FallManager.IsBusy());
        Assert.True(LevelManager.UpdateGroups(true));
        Assert.False(LevelManager._isInShuffle);
        w.Step(3);
        Assert.False(LevelManager._isInShuffle);
    }

    [Fact]
    public void Regrouping_a_full_board_allocates_nothing_after_warm_up()
    {
        using var w = new BoardWorld();
        w.Build(Enumerable.Repeat("RGBYPORGB", 9).ToArray());
        for (var i = 0; i < 50; i++) LevelManager.UpdateGroups(true);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) LevelManager.UpdateGroups(true);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}

[Collection("World")]
public sealed class HitTests
{
    [Fact]
    public void A_blast_hits_a_crate_beside_three_members_three_times()
    {
        using var w = new BoardWorld();
        // A three-layer crate, with no moves left so that its once-per-move stamp lets every hit count.
        w.Build(["RRR", "RcR", "GGG"], cells: new() { [(1, 1)] = LevelFixture.Cell(67) });
        w.Level.currentMoves = 0;
        var crate = Assert.IsType<Crate>(w.Cell(1, 1).shape);
        Assert.Equal(2, crate.thick);
        LevelManager.UpdateGroups(true);
        var group = LevelManager.GetGroupBySlot(w.Cell(0, 2));
        LevelManager.BreakAround(group);
        Assert.Null(w.Cell(1, 1).shape);
        Assert.False(crate.IsAlive);
    }

    [Fact]
    public void A_taken_use_sends_the_score_read_before_it()
    {
        using var w = new BoardWorld();
        w.Build(["hR"]);
        Assert.True(LevelManager.TryUseShape(w.Cell(1, 0), Const.USE_TYPE.TOUCH));
        Assert.Equal(10, w.Notices.Single(n => n.Name == Const.Event.NOTICE_ADD_SCORE).Payload);
        w.Notices.Clear();
        HitRuleOverrides.Rules[typeof(Rocket)] = (_, _, _, _) => false;
        Assert.True(LevelManager.TryUseShape(w.Cell(0, 0), Const.USE_TYPE.TOUCH));
        Assert.Equal(0, w.Count(Const.Event.NOTICE_ADD_SCORE));
    }

    [Fact]
    public void An_item_use_on_an_empty_cell_under_a_bubble_makes_it_wobble()
    {
        using var w = new BoardWorld();
        w.Build(["RG", "GR"]);
        var cell = w.Cell(0, 0);
        cell.RemoveShape();
        cell.ReplaceLockShape(0x10);
        var bubble = cell.lockNode!;
        Assert.False(LevelManager.TryUseShape(cell, Const.USE_TYPE.BE_HIT));
        Assert.False(Tweens.IsTweening(bubble.Transform));
        Assert.False(LevelManager.TryUseShape(cell, Const.USE_TYPE.ITEM));
        Assert.True(Tweens.IsTweening(bubble.Transform));
        LevelManager.isFinish = true;
        Assert.False(LevelManager.TryUseShape(w.Cell(1, 0), Const.USE_TYPE.TOUCH));
        Assert.NotNull(w.Cell(1, 0).shape);
    }

    [Fact]
    public void A_tap_on_a_lone_cube_spends_no_move_and_shakes_it()
    {
        using var w = new BoardWorld();
        w.Build(["RG", "GR"], moves: 5);
        LevelManager.UpdateGroups(true);
        w.Screen.OnTouchEnd(w.Cell(0, 0));
        Assert.Equal(5, w.Screen.moveCount);
        Assert.True(Tweens.IsTweening(w.Cell(0, 0).shape!.Transform));
        Assert.Equal(0, w.Count(Const.Event.NOTICE_CHANGE_MOVE));
    }
}
