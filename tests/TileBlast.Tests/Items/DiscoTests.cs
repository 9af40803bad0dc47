/*
 * Checks the disco ball alone, hit by another ball, and merged with a rocket, a bomb or a second
 * ball. A sweep marks its cubes at the touch, sends beams to them one after another and clears
 * them together at 2.3 s, while a pair of balls clears the board ring by ring from Disco.Steps.
 * The merge tests take the time of the NOTICE_PROP_USE notice as their zero and add the expected
 * delays to it, so that listener must be registered before the touch.
 */
using TileBlast.Board;
using TileBlast.Engine.Tweening;
using TileBlast.Framework.Notices;
using TileBlast.Items.Specials;
using static TileBlast.Tests.Items.SpecialClock;

namespace TileBlast.Tests.Items;

[Collection("World")]
public sealed class DiscoTests
{
    /// <summary>
    /// The square holds 17 * 17 - 1 = 288 offsets without its centre. 288 distinct ones, none the
    /// centre and none beyond 8, therefore leave no gap. The sizes are compared in order because a
    /// ring's index sets its delay.
    /// </summary>
    [Fact]
    public void The_rings_hold_every_offset_of_the_17x17_square_but_the_centre_once_in_the_table_sizes()
    {
        int[] sizes = [4, 4, 4, 8, 4, 12, 8, 12, 4, 8, 20, 20, 12, 24, 32, 8, 12, 24, 20, 8, 16, 4, 8, 8, 4];
        Assert.Equal(sizes, Disco.Steps.Select(r => r.Length));
        var all = Disco.Steps.SelectMany(r => r).ToList();
        Assert.Equal(288, all.Count);
        Assert.Equal(288, all.Distinct().Count());
        Assert.All(all, o => Assert.True(o != (0, 0) && Math.Abs(o.X) <= 8 && Math.Abs(o.Y) <= 8));
    }

    [Fact]
    public void A_sweep_takes_the_free_uncovered_cubes_of_its_colour_and_clears_them_with_their_neighbours_at_2_3_s()
    {
        using var w = BoardPicture.New("""
            R  G   B   R@  G
            G  dR  c   R*  B
            B  R   G   B   R
            """);
        var clock = new SpecialClock(w);
        var ball = w.At(1, 1);
        // The red at (3, 1) wears a bubble and is still taken; the one at (3, 0) is in a cage and
        // is not.
        var free = new[] { w.At(0, 0), w.At(3, 1), w.At(1, 2), w.At(4, 2) };
        var caged = w.At(3, 0);
        var crate = w.At(2, 1);
        var leaves = new List<float>();
        w.Screen.OnTouchEnd(ball);
        // The cubes are claimed within the touch call, before a frame has run.
        Assert.All(free, c => Assert.True(c.shape!.isUsing));
        Assert.False(caged.shape!.isUsing);
        // Compares whole sets, so a cube claimed too many fails as well. Both sides are sorted by
        // index because the sweep's own order is shuffled.
        Assert.Equal(free.OrderBy(c => c.index), LevelManager.slots.Where(c => c.useBy == ball && c.shape is { isUsing: true }).OrderBy(c => c.index));
        Assert.False(FallManager.GetCanSwallow());
        // The crate is not red, but it touches the red at (3, 1) and must be hit along with it.
        // The window closes just after 2.3 s.
        var hits = clock.Hits(free.Append(caged).Append(crate), 2.34f);
        Assert.All(free, c => Near(2.3f, hits[c]));
        Near(2.3f, hits[crate]);
        Assert.False(hits.ContainsKey(caged));
        Assert.True(FallManager.GetCanSwallow());
        Assert.False(ball.Holds());
        Assert.Contains("item_special_disco_ray", w.Sounds);
        Assert.Contains("item_special_disco_explode", w.Sounds);
        Assert.Contains(w.Notices, n => n.Name == Const.Event.NOTICE_PROP_USE && (Const.PropType)n.Payload! == Const.PropType.UseDisco);
    }

    [Fact]
    public void Beams_reach_their_cubes_in_a_shuffled_order_the_last_leaving_1_3_x_n_minus_1_over_n_s_after_the_first()
    {
        // A fixed seed makes the shuffle repeatable; without it the order could by chance equal
        // the index order and fail the test.
        using var w = BoardPicture.New("dR R R R R\nG R G R G\nR G R G R", seed: 11);
        var clock = new SpecialClock(w);
        var disco = (Disco)w.At(0, 0).shape!;
        w.Screen.OnTouchEnd(w.At(0, 0));
        var order = disco.removeSlots.ToList();
        var n = order.Count;
        Assert.Equal(9, n);
        Assert.NotEqual(order.OrderBy(c => c.index), order);
        var arrivals = new List<float>();
        // Stops at 2.2 s, before the clearing at 2.3 s, so the cubes are still on the board and
        // tweening. Arrivals falling in one frame get the same time.
        while (clock.Now < 2.2f)
        {
            w.World.Engine.Step(1, Dt);
            while (arrivals.Count < disco.removedShapes.Count) arrivals.Add(clock.Now);
        }
        Assert.Equal(order.Select(c => c.shape), disco.removedShapes);
        // The cast keeps the division from being cut to 0. With nine cubes the first beam arrives
        // at 0.3 s and the last at 8 / 9 * 1.3 + 0.3, about 1.46 s.
        for (var i = 0; i < n; i++) Near((float)i / n * 1.3f + 0.3f, arrivals[i]);
        Assert.All(order, c => Assert.True(Tweens.IsTweening(c.shape!.Transform)));
    }

    /// <summary>
    /// With nothing to sweep the ball still holds its cell for the full 2.3 s, and the 1000 points
    /// are its own.
    /// </summary>
    [Fact]
    public void A_ball_with_no_cube_of_its_colour_plays_its_effects_and_releases_at_2_3_s_and_a_booster_ball_takes_no_lock()
    {
        using var w = BoardPicture.New("dR G B\nG B G");
        var clock = new SpecialClock(w);
        var ball = w.At(0, 0);
        LevelManager.TryUseShape(ball, Const.USE_TYPE.PROP);
        Assert.Equal(0, FallManager.TouchedCount(Const.TOAWAKE_TYPE.ITEM));
        Assert.True(ball.Holds());
        Near(2.3f, clock.When(() => FallManager.GetCanSwallow() && !ball.Holds()));
        Assert.Equal(1000, w.Points());
    }

    [Fact]
    public void A_hit_from_another_disco_ball_makes_a_ball_explode_alone()
    {
        using var w = BoardPicture.New("dR R R\nG R G");
        var clock = new SpecialClock(w);
        var ball = w.At(0, 0);
        // The use passes another ball's code and cell as the source. The ball then explodes
        // without claiming its reds, so its neighbours stay as they are and no ray sound plays.
        LevelManager.TryUseShape(ball, Const.USE_TYPE.ITEM, Const.ITEM_DISCO | 0x300, w.At(2, 1));
        Assert.Null(ball.shape);
        Assert.DoesNotContain(LevelManager.slots, c => c.shape is { isUsing: true });
        var hits = clock.Hits([w.At(1, 0), w.At(2, 0)], 2.5f);
        Assert.Empty(hits);
        Assert.Contains("item_special_disco_explode", w.Sounds);
        Assert.DoesNotContain("item_special_disco_ray", w.Sounds);
    }

    [Theory]
    [InlineData('h', 0.5f)]
    [InlineData('b', 0.3f)]
    public void With_a_rocket_or_bomb_the_cubes_of_its_colour_turn_into_that_special_and_go_off_top_row_first(char partner, float every)
    {
        // Three red cubes in different rows and columns, each resting on a hole, out of each other's reach.
        var grid = new string[9][];
        // The filler has no red, so the three cubes planted below are the ball's whole target.
        // Each stands on a hole, so it cannot drop and change its row.
        for (var y = 0; y < 9; y++) grid[y] = Enumerable.Range(0, 9).Select(x => "GBYPO"[(x + 2 * y) % 5].ToString()).ToArray();
        foreach (var (x, y) in new[] { (1, 6), (4, 3), (7, 0) }) { grid[y][x] = "R"; grid[y + 1][x] = "#"; }
        grid[8][2] = "dR";
        grid[8][3] = partner.ToString();
        var rows = string.Join('\n', grid.Select(r => string.Join(' ', r)));
        using var w = BoardPicture.New(rows);
        var clock = new SpecialClock(w);
        LevelManager.UpdateGroups(true);
        var reds = LevelManager.slots.Where(c => c.shape is Cube { bit: 0x200 }).ToList();
        Assert.Equal(3, reds.Count);
        var merged = -1f;
        var fired = new List<(float T, int Row)>();
        EventManager.Instance.RegisterListener(Const.Event.NOTICE_PROP_USE, p =>
        {
            var k = (Const.PropType)p!;
            if (k is Const.PropType.UseDiscoRocket or Const.PropType.UseDiscoBomb) merged = clock.Now;
        }, this);
        EventManager.Instance.RegisterListener(Const.Event.NOTICE_PROP_USE_SIMPLE, p =>
        {
            var f = (FireworksData)p!;
            // The height is rounded to a whole number so rows can be compared; it grows upwards,
            // so descending order means top row first.
            if (f.Type is Const.PropType.UseRocket or Const.PropType.UseBomb) fired.Add((clock.Now, (int)MathF.Round(f.ItemPos.Y * 100)));
        }, this);
        w.Screen.OnTouchEnd(w.At(2, 8));
        // Stops after the cubes have turned into specials and before the first goes off, 3.25 s
        // after the merge. Later their cells would no longer hold them.
        clock.Run(2.8f);
        Assert.True(merged > 0);
        var made = reds.Select(c => c.shape).ToList();
        Assert.All(made, s => Assert.IsType(partner == 'h' ? typeof(Rocket) : typeof(Bomb), s));
        Assert.All(made, s => Assert.True(s!.isMix));
        clock.Run(3.5f);
        Assert.Equal(3, fired.Count);
        // Both partners give the same start: 2.45 + 0.3 + 0.5 s for rockets and 2.45 + 0.5 + 0.3 s
        // for bombs. They differ in the gap that follows, 0.5 s against 0.3 s.
        var first = merged + 2.45f + (partner == 'h' ? 0.3f : 0.5f) + (partner == 'h' ? 0.5f : 0.3f);
        Near(first, fired[0].T);
        for (var i = 1; i < 3; i++) Near(every, fired[i].T - fired[i - 1].T);
        Assert.Equal(fired.Select(f => f.Row).OrderByDescending(r => r), fired.Select(f => f.Row));
        if (partner == 'h') Near(merged + 3.25f, fired[0].T);
    }

    [Fact]
    public void Two_balls_score_1000_and_9000_and_hit_every_cell_ring_by_ring_a_third_ball_explodes_alone()
    {
        using var w = BoardPicture.New("""
            R G B Y P O R
            G B Y P O R G
            B Y P dG O R dB
            Y P O dR R G B
            P O R G B Y P
            """);
        var clock = new SpecialClock(w);
        LevelManager.UpdateGroups(true);
        var merged = -1f;
        EventManager.Instance.RegisterListener(Const.Event.NOTICE_PROP_USE, p => { if ((Const.PropType)p! == Const.PropType.UseDiscoDisco) merged = clock.Now; }, this);
        var tapped = w.At(3, 3);
        var third = w.At(6, 2);
        w.Screen.OnTouchEnd(tapped);
        var cells = LevelManager.slots.Where(c => c != tapped && c != w.At(3, 2)).ToList();
        var hits = clock.Hits(cells, merged < 0 ? 2.9f : 2.9f);
        Assert.True(merged > 0);
        var ringOf = new Dictionary<(int, int), int>();
        // Turns the ring table around, from offset to ring index, so a cell's delay can be looked
        // up from its distance to the tapped ball.
        for (var k = 0; k < Disco.Steps.Length; k++) foreach (var o in Disco.Steps[k]) ringOf[o] = k;
        foreach (var c in cells)
        {
            var k = ringOf[(c.X - tapped.X, c.Y - tapped.Y)];
            // Rings are 18 ms apart and the innermost already waits one step, so its cells are hit
            // 2.298 s after the merge.
            Near(merged + 2.28f + 0.018f * (k + 1), hits[c]);
        }
        var big = w.Notices.Where(n => n.Name == Const.Event.NOTICE_ADD_SCORE).Select(n => (int)n.Payload!).Where(p => p >= 1000).ToList();
        // 1000 and 9000 belong to the merged pair; the last 1000 comes from the third ball when it
        // is reached.
        Assert.Equal([1000, 9000, 1000], big);
        Assert.Contains("item_special_disco_explode", w.Sounds);
        Assert.True(tapped.Holds());
        // Slot rows count from the bottom, so the tapped ball has X = 3 and Y = 1 on the 7x5 board
        // and the reach is 4. Its cell is let go 2.28 + 0.2 + 3 * 0.018 * 4 = 2.696 s after the
        // merge.
        var reach = Math.Max(Math.Max(tapped.X, 7 - tapped.X), Math.Max(tapped.Y, 5 - tapped.Y));
        var release = clock.When(() => !tapped.Holds(), 6f);
        Near(merged + 2.28f + 0.2f + 3 * 0.018f * reach, release < 0 ? 0 : release);
        _ = third;
    }

    [Fact]
    public void A_long_frame_over_the_last_rings_and_the_release_hits_the_rings_first_and_the_win_waits_for_the_cascade()
    {
        // The crate, the level's only goal, is in ring 11 of the tapped ball (2.496 s); the board's hold ends at 2.75 s.
        using var w = BoardPicture.New("""
            R  G  B  Y  c
            G  B  Y  P  O
            B  Y  P  O  R
            Y  P  O  R  G
            dG dB R  G  B
            """, goals: [("crategoal", 1)]);
        // Groups the two balls in the bottom row, so that touching one merges them.
        LevelManager.UpdateGroups(true);
        var merged = -1f;
        EventManager.Instance.RegisterListener(Const.Event.NOTICE_PROP_USE, p => { if ((Const.PropType)p! == Const.PropType.UseDiscoDisco) merged = TileBlast.Engine.Core.Time.time; }, this);
        var crate = w.At(4, 0).shape;
        w.Screen.OnTouchEnd(w.At(0, 4));
        Assert.True(w.World.Engine.StepUntil(() => merged > 0, 600), "the balls never combined");
        while (TileBlast.Engine.Core.Time.time < merged + 2.45f) w.World.Engine.Step(1, Dt);
        Assert.Same(crate, w.At(4, 0).shape);
        // A hitch: one frame passes the crate's ring and the end of the hold together.
        w.World.Engine.Step(1, 0.4f);
        Assert.NotSame(crate, w.At(4, 0).shape);
        Assert.Equal(0, w.Goals[Const.GOAL_TYPE["Crate"]]);
        // The goal is already at 0, yet the level must stay undecided while the cascade runs; the
        // win comes in later frames.
        Assert.Null(w.Screen.Result);
        Assert.True(w.World.Engine.StepUntil(() => w.Screen.Result is not null, 1200), "the level was never decided");
        Assert.True(w.Screen.Result);
    }
}
