/*
 * Checks two obstacles whose cells join into larger shapes: stones, which wear down by layers and
 * burst as a block, and billboards, which count one hit per cell and leave together. Each test
 * draws a board as text, hits or blasts cells through ObstacleSteps, then reads the pieces'
 * fields, the scores and the goals left. Both kinds draw a cell as four quarter sprites chosen by
 * its neighbours, listed clockwise from the top left. Timed bursts are measured with SpecialClock.
 */
using System.Numerics;
using TileBlast.Board;
using TileBlast.Engine.Tweening;
using TileBlast.Items.Obstacles;
using TileBlast.Tests.Support;
using static TileBlast.Tests.Items.SpecialClock;

namespace TileBlast.Tests.Items.Obstacles;

[Collection("World")]
public sealed class StoneTests
{
    private const string P = "StoneItem-stone_";

    /// <summary>
    /// Each row draws a different neighbourhood. In the 2 x 2 block the piece at (0, 0) has
    /// neighbours on the right and below, so its top-left quarter is an outer corner (t_l) and its
    /// bottom-right one is filled in (m_m).
    /// </summary>
    public static TheoryData<string, int, int, string[], bool[]> Layouts => new()
    {
        // picture, the piece (column, row from top), its quarters top-left, top-right, bottom-right, bottom-left and their flips
        { "G G G\nG s G\nG G G", 1, 1, [P + "t_l", P + "t_r", P + "d_l", P + "d_l"], [false, false, true, false] },
        { "s s G\ns s G\nG G G", 0, 0, [P + "t_l", P + "t_m", P + "m_m", P + "m_l_0"], [false, false, true, false] },
        { "s s G\ns s G\nG G G", 1, 1, [P + "m_m", P + "m_l_2", P + "d_l", P + "d_m_2"], [false, true, true, false] },
        { "s s s\nG G G", 1, 0, [P + "t_m", P + "t_m", P + "d_m_1", P + "d_m_1"], [false, false, false, false] },
        // an L-shaped block: the piece below the top-left one has an inner corner toward the missing top-right cell
        { "s G\ns s", 0, 1, [P + "m_l_2", P + "conner_A", P + "d_m_0", P + "d_l"], [false, true, false, false] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Pieces_pick_the_quarter_sprites_that_join_them_to_their_neighbours(string picture, int c, int r, string[] names, bool[] flips)
    {
        using var w = BoardPicture.New(picture);
        w.Step();
        var stone = Assert.IsType<Stone>(w.At(c, r).shape);
        Assert.Equal(names, stone.quarterNames);
        Assert.Equal(flips, stone.sprites.Select(s => s!.Renderer.FlipX).ToArray());
    }

    [Fact]
    public void A_lone_stone_keeps_its_quarters_at_rest_and_an_inner_corner_moves_its_quarter_and_hides_the_one_it_covers()
    {
        // The stone at (1, 1) has no neighbour. Those at (0, 3), (0, 4) and (1, 4) form an L whose
        // missing cell is (1, 3), which gives (0, 4) an inner corner at its top right.
        using var w = BoardPicture.New("G G G\nG s G\nG G G\ns G G\ns s G");
        w.Step();
        var lone = (Stone)w.At(1, 1).shape!;
        for (var q = 0; q < 4; q++) Assert.Equal(JoinedPiece.RestPositions[q], lone.QuarterPosition(q));

        var corner = (Stone)w.At(0, 4).shape!;
        var above = (Stone)w.At(0, 3).shape!;
        // The inner corner quarter reaches up over the piece above, so that piece hides its
        // bottom-right quarter; its bottom-left one is not covered and stays.
        Assert.Equal(new Vector3(0.5f, 0.4f, 0), corner.QuarterPosition(JoinedPiece.TopRight));
        Assert.False(above.QuarterShown(JoinedPiece.BottomRight));
        Assert.True(above.QuarterShown(JoinedPiece.BottomLeft));
        // With a piece above and none beside it on the left, the top-left quarter is nudged under the one above.
        Assert.Equal(0.4f, corner.QuarterPosition(JoinedPiece.TopLeft).Y, 3);
    }

    [Fact]
    public void About_three_pieces_in_ten_carry_a_crack_decal()
    {
        using var w = BoardPicture.New("G G G\nG s G\nG G G");
        var stone = (Stone)w.At(1, 1).shape!;
        var cracked = 0;
        for (var i = 0; i < 400; i++)
        {
            // Each layout draws the crack anew, so one stone can serve for all 400 samples.
            stone.LayOut();
            if (stone.crackName.Length > 0)
            {
                cracked++;
                Assert.Contains(stone.crackName, stone.crack[..6]);
            }
        }
        // A chance of 0.3 gives about 120 cracks in 400 layouts. The bounds allow 88 to 152, some
        // three and a half standard deviations each way, so a random failure is rare.
        Assert.InRange(cracked / 400f, 0.22f, 0.38f);
    }

    [Fact]
    public void Five_hits_burst_a_piece_at_once_and_its_block_ring_by_ring_every_three_tenths_of_a_second()
    {
        using var w = BoardPicture.New("s s G\ns s G\nG G G", goals: [("stonegoal", 4)]);
        var hit = w.At(0, 0);
        var stone = (Stone)hit.shape!;
        string[] overlays = ["StoneItem-Stone_State_4", "StoneItem-Stone_State_3", "StoneItem-Stone_State_2", "StoneItem-Stone_State_1"];
        // A stone starts with five layers. The first hit leaves 4, shows State_4 and plays effect
        // 1; the fourth leaves 1, shows State_1 and plays effect 4. The overlay number follows the
        // layers left, the effect number the hits taken.
        for (var i = 0; i < 4; i++)
        {
            Assert.True(ObstacleSteps.Hit(hit, Const.USE_TYPE.ITEM));
            Assert.Equal(4 - i, stone.thick);
            Assert.Equal(overlays[i], stone.StateName);
            Assert.Equal("effect_stone_xiaochu" + (i + 1), stone.effectAni!.CurrentState);
        }
        Assert.True(stone.spark!.ActiveSelf);
        w.Step();
        Assert.Equal(["item_stone_transform1", "item_stone_transform2"], w.Sounds.Distinct().Order().ToArray());
        var clock = new SpecialClock(w);
        Assert.True(ObstacleSteps.Hit(hit, Const.USE_TYPE.PROP));
        Assert.Null(hit.shape);

        // Delay grows with the distance in edge steps from the burst piece: (1, 0) and (0, 1) are
        // one step away and go at 0.3 s, (1, 1) is two away and goes at 0.6 s.
        var times = clock.Hits([w.At(1, 0), w.At(0, 1), w.At(1, 1)], 1f);
        Near(0.3f, times[w.At(1, 0)]);
        Near(0.3f, times[w.At(0, 1)]);
        Near(0.6f, times[w.At(1, 1)]);
        Assert.Equal(0, ObstacleSteps.Left(w, "Stone"));
        // The five scores are the five hits on the first piece. The three that burst with it count
        // for the goal but add no score.
        Assert.Equal(Enumerable.Repeat(500, 5), ObstacleSteps.Scores(w));
        Assert.Contains("item_stone_explode", w.Sounds);
    }

    [Fact]
    public void A_stone_takes_a_layer_for_each_touching_cell_of_a_blast_and_one_for_removal_by_force_but_no_tap()
    {
        using var w = BoardPicture.New("G G G\nR s R\nR R R");
        var stone = (Stone)w.At(1, 1).shape!;
        // Of the five red cells only (0, 1), (1, 2) and (2, 1) share an edge with the stone; the
        // two corners do not count. Three layers go, 5 to 2.
        ObstacleSteps.Blast(w.At(0, 1), w.At(0, 2), w.At(1, 2), w.At(2, 2), w.At(2, 1));
        Assert.Equal(2, stone.thick);
        // Removal by force takes one layer here and scores nothing, which is why only three scores
        // are found below.
        stone.Destroy();
        Assert.Equal(1, stone.thick);
        ObstacleSteps.Hit(w.At(1, 1), Const.USE_TYPE.TOUCH);
        ObstacleSteps.Hit(w.At(1, 1), Const.USE_TYPE.DISCO);
        Assert.Equal(1, stone.thick);
        Assert.Equal(3, ObstacleSteps.Scores(w).Count);
        stone.Shake();
        // Kill reports how many tweens it stopped, so zero shows that Shake started none on a
        // stone.
        Assert.Equal(0, Tweens.Kill(stone.Transform));
    }
}

[Collection("World")]
public sealed class StoneBillboardTests
{
    [Fact]
    public void Edge_connected_billboard_cells_form_one_group_under_the_first_cell_in_board_order()
    {
        // The empty column of cubes splits the billboards into a group of three and one of two.
        // Board order runs up each column from the bottom, so the second group is led by (3, 1)
        // and not by (3, 0) above it.
        using var w = BoardPicture.New("98 98 G 98\nG 98 G 98");
        var a = new[] { w.At(0, 0), w.At(1, 0), w.At(1, 1) }.Select(c => (TileBlast.Items.Obstacles.Board)c.shape!).ToArray();
        var b = new[] { w.At(3, 1), w.At(3, 0) }.Select(c => (TileBlast.Items.Obstacles.Board)c.shape!).ToArray();
        Assert.True(a[0].isFirst);
        Assert.Equal(3, a[0].groupCount);
        // The leader lists the others but not itself, while groupCount includes it: two entries, a
        // count of three.
        Assert.Equal([a[1], a[2]], a[0].groups);
        Assert.All(a, x => Assert.Same(a[0], x.firstShape));
        Assert.True(b[0].isFirst);
        Assert.Equal(2, b[0].groupCount);
        Assert.Same(b[0], b[1].firstShape);
        Assert.Equal(w.At(3, 1).index, b[1].groupId);
    }

    [Fact]
    public void A_six_cell_billboard_counts_a_unit_per_accepted_hit_and_goes_whole_with_the_sixth()
    {
        using var w = BoardPicture.New("98 98 98\n98 98 98\nG G G", goals: [("billboardgoal", 6)]);
        using var spawns = new SpawnLog();
        var effects = spawns.Names;
        var cells = new[] { w.At(0, 0), w.At(1, 0), w.At(2, 0), w.At(0, 1), w.At(1, 1), w.At(2, 1) };
        // Cell (0, 1) leads the group, because it is the lowest billboard cell of the first
        // column.
        var first = (TileBlast.Items.Obstacles.Board)cells[3].shape!;
        // A tap is not an accepted hit: the piece keeps isChange and can still be hit in the loop
        // below.
        ObstacleSteps.Hit(cells[0], Const.USE_TYPE.TOUCH);
        Assert.True(((TileBlast.Items.Obstacles.Board)cells[0].shape!).isChange);
        for (var i = 0; i < 5; i++)
        {
            var cell = cells[i];
            var piece = (TileBlast.Items.Obstacles.Board)cell.shape!;
            Assert.True(ObstacleSteps.Hit(cell, i % 2 == 0 ? Const.USE_TYPE.BE_HIT : Const.USE_TYPE.PROP, 0x100));
            Assert.Equal((1, false, false), (piece.GetCurrentState(), piece.CUProp, piece.glow!.ActiveSelf));
            // The second hit on a spent cell is refused, so the number of scores stays at one per
            // cell.
            ObstacleSteps.Hit(cell, Const.USE_TYPE.ITEM);
            Assert.Equal(i + 1, ObstacleSteps.Scores(w).Count);
        }
        Assert.All(cells, c => Assert.IsType<TileBlast.Items.Obstacles.Board>(c.shape));
        // groupCount on the leader falls with each accepted hit: 6 - 5 leaves 1, and the pieces
        // stay on the board until it is used up.
        Assert.Equal(1, first.groupCount);
        // Removal by force stands in for the sixth hit: it finishes the group and the goal but
        // adds no score, so six cells give five scores.
        cells[5].shape!.Destroy();
        Assert.All(cells, c => Assert.Null(c.shape));
        Assert.Equal(0, ObstacleSteps.Left(w, "Billboard"));
        Assert.Equal(6, effects.Count(e => e == "effect_board_baozha"));
        Assert.Equal(5, ObstacleSteps.Scores(w).Count);
    }

    [Fact]
    public void A_lone_billboard_shows_its_outer_pieces_and_plays_no_wiggle()
    {
        using var w = BoardPicture.New("G G G\nG 98 G\nG G G");
        w.Step();
        var board = (TileBlast.Items.Obstacles.Board)w.At(1, 1).shape!;
        // With no neighbours, each side uses one outer sprite, and the two right-hand quarters are
        // the left-hand ones mirrored.
        Assert.Equal(["Billboard_A_Up", "Billboard_A_Up", "Billboard_A_Down", "Billboard_A_Down"], board.quarterNames);
        Assert.Equal([false, true, true, false], board.sprites.Select(s => s!.Renderer.FlipX).ToArray());
        board.Shake();
        Assert.Equal(0, Tweens.Kill(board.Transform));
    }
}
