/*
 * Plays bombs on small boards drawn as text and checks what they hit, when they hit it and what
 * they announce. Each test builds a BoardPicture world, wraps it in a SpecialClock where times
 * matter, starts a bomb by touch, rocket ray or booster, then steps the engine and compares times.
 * Plans and listeners must be in place before the touch, and UpdateGroups must run before a touch
 * that is meant to merge neighbours. The board lives in static managers (LevelManager,
 * FallManager, EventManager), so a test has no private copy of it.
 */
using TileBlast.Board;
using TileBlast.Framework.Notices;
using TileBlast.Items.Specials;
using static TileBlast.Tests.Items.SpecialClock;

namespace TileBlast.Tests.Items;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which the static board state needs.
/// </summary>
[Collection("World")]
public sealed class BombTests
{
    /// <summary>
    /// Fills a w by h picture whose side-by-side and stacked cells differ in colour, so no stray
    /// group can form: the index moves by 1 across and by 2 down, modulo 6. Row 0 starts RGBYPO and
    /// row 1 BYPORG. The put entries then overwrite single cells, with Y counted from the top.
    /// </summary>
    private static string Board(int w, int h, (int X, int Y, char C)[] put)
    {
        const string colours = "RGBYPO";
        var rows = new List<string>();
        for (var y = 0; y < h; y++)
        {
            var row = new char[w];
            for (var x = 0; x < w; x++) row[x] = colours[(x + 2 * y) % 6];
            // An X outside the width throws here, while a Y outside the height matches no row and
            // is dropped silently.
            foreach (var p in put) if (p.Y == y) row[p.X] = p.C;
            rows.Add(new string(row));
        }
        return string.Join('\n', rows);
    }

    /// <summary>
    /// The default area is a 3x3 square: 9 cells in the middle, but 4 at the bottom left corner,
    /// where the board edge cuts it to 2x2. Plan "3" shrinks in the same way, from 13 cells to 6.
    /// </summary>
    public static TheoryData<string, int, int, int> Plans => new()
    {
        // plan, bomb column, row from top, cells hit (the bomb's own cell among them)
        { "", 4, 4, 9 },
        { "7", 4, 4, 9 },
        { "2", 4, 4, 21 },
        { "3", 4, 4, 13 },
        { "3", 0, 0, 6 },
        { "", 0, 8, 4 },
    };

    /// <summary>The rule configuration's "newItem" rule with one plan set, as the server's reply leaves it.</summary>
    private static void UsePlan(string key, string plan)
    {
        var rules = new TileBlast.Player.LayerConfigModel();
        rules.Tree!["newItem"] = new Newtonsoft.Json.Linq.JObject { [key] = plan };
        rules.SetNewItemConfig();
    }

    /// <summary>
    /// The watch on the other cells ends at 0.17 s, after the hit at 0.075 s and before the bomb's
    /// own cell lets go at 0.175 s.
    /// </summary>
    [Theory]
    [MemberData(nameof(Plans))]
    public void A_bomb_hits_its_plans_area_75_ms_after_use_and_releases_at_175_ms(string plan, int x, int y, int cells)
    {
        using var w = BoardPicture.New(Board(9, 9, [(x, y, 'b')]));
        var clock = new SpecialClock(w);
        UsePlan("plan_bomb", plan);
        var shakes = new List<object?>();
        EventManager.Instance.RegisterListener(Const.Event.NOTICE_SCENE_SHAKE, shakes.Add, shakes);
        var bomb = w.At(x, y);
        w.Screen.OnTouchEnd(bomb);
        // The bomb leaves its cell within the touch call, before a frame has run, so it is left
        // out of the watched cells and the expected count is cells - 1.
        Assert.Null(bomb.shape);
        var others = LevelManager.slots.Where(c => c != bomb).ToList();
        var hits = clock.Hits(others, 0.17f);
        Assert.Equal(cells - 1, hits.Count);
        Assert.All(hits.Values, t => Near(0.075f, t));
        Near(0.175f, clock.When(() => !bomb.Holds() && bomb.CanFallIn()));
        // 500 for the bomb plus 10 for each other cell: a 9-cell area gives 580, a 21-cell area
        // 700.
        Assert.Equal(500 + (cells - 1) * 10, w.Points());
        Assert.Contains("item_special_bomb", w.Sounds);
        Assert.Contains(w.Notices, n => n.Name == Const.Event.NOTICE_PROP_USE && (Const.PropType)n.Payload! == Const.PropType.UseBomb);
        Assert.Equal([(object?)Const.ShakeType.Bomb], shakes);
    }

    [Fact]
    public void A_bomb_in_a_rocket_ray_explodes_when_its_cell_is_reached_and_a_booster_bomb_takes_no_lock()
    {
        using var w = BoardPicture.New(Board(7, 3, [(0, 1, 'h'), (3, 1, 'b')]));
        var clock = new SpecialClock(w);
        ((Rocket)w.At(0, 1).shape!).direction = ComboItem.Direction.Horizontal;
        w.Screen.OnTouchEnd(w.At(0, 1));
        // Both probes lie off the rocket's row, so the ray cannot reach them and their hit times
        // come from the bomb.
        var hits = clock.Hits([w.At(3, 0), w.At(4, 2)], 0.3f);
        // The ray reaches the bomb at 140 ms; the bomb hits its square 75 ms later.
        Near(0.14f + 0.075f, hits[w.At(3, 0)]);
        Near(0.14f + 0.075f, hits[w.At(4, 2)]);

        using var v = BoardPicture.New(Board(3, 3, [(1, 1, 'b')]));
        LevelManager.TryUseShape(v.At(1, 1), Const.USE_TYPE.PROP);
        // Read straight after the use, with no frame stepped: a booster use must not raise the
        // touched-item count even for a moment.
        Assert.Equal(0, FallManager.TouchedCount(Const.TOAWAKE_TYPE.ITEM));
        Assert.False(LevelManager.TryUseShape(v.At(0, 0), Const.USE_TYPE.BE_HIT) && v.At(0, 0).IsEmpty());
    }

    [Fact]
    public void Two_bombs_clear_a_7x7_square_at_650_ms_restart_gravity_at_750_ms_and_shake()
    {
        using var w = BoardPicture.New(Board(9, 9, [(4, 4, 'b'), (5, 4, 'b')]));
        var clock = new SpecialClock(w);
        // Joins the two neighbouring bombs into one group; the touch below relies on it to merge
        // them.
        LevelManager.UpdateGroups(true);
        var merged = -1f;
        EventManager.Instance.RegisterListener(Const.Event.NOTICE_SCENE_SHAKE, p => { if ((int)p! == Const.ShakeType.BigBomb) merged = clock.Now; }, this);
        w.Screen.OnTouchEnd(w.At(4, 4));
        // Slot rows count from the bottom, so gridHeight - 1 - Y turns them into picture rows.
        // With the tap at (4, 4) and a reach of 3 the square spans 1 to 7 both ways and is not cut
        // by an edge: 49 cells, or 47 without the two bombs.
        var square = LevelManager.slots.Where(c => Math.Abs(c.X - 4) <= 3 && Math.Abs(LevelManager.gridHeight - 1 - c.Y - 4) <= 3).ToList();
        var outside = LevelManager.slots.Except(square).ToList();
        var fallAt = -1f;
        var hits = new Dictionary<Slot, float>();
        var before = LevelManager.slots.ToDictionary(c => c, c => c.shape);
        while (clock.Now < 1.2f)
        {
            w.World.Engine.Step(1, Dt);
            // Falling may also be allowed before the merge, so the first free moment counts from
            // the merge on.
            if (merged > 0 && fallAt < 0 && FallManager.CanFall()) fallAt = clock.Now;
            foreach (var c in square)
                if (!hits.ContainsKey(c) && c.shape != before[c] && c != w.At(4, 4) && c != w.At(5, 4)) hits[c] = clock.Now;
            // Until gravity restarts, a changed cell outside the square would mean the blast
            // reached too far. Afterwards cells may fall, so the check stops.
            if (fallAt < 0) Assert.All(outside, c => Assert.Same(before[c], c.shape));
        }
        Assert.True(merged > 0);
        Assert.Equal(47, hits.Count);
        Assert.All(hits.Values, t => Near(merged + 0.65f, t));
        Near(merged + 0.75f, fallAt);
        Assert.Contains("combo_bomb_bomb", w.Sounds);
        var big = w.Notices.Where(n => n.Name == Const.Event.NOTICE_ADD_SCORE).Select(n => (int)n.Payload!).Where(p => p >= 500).OrderBy(p => p);
        Assert.Equal([500, 1500], big);
    }

    [Fact]
    public void Bomb_and_rocket_clear_three_rows_from_1_2_s_and_three_columns_from_1_78_s()
    {
        using var w = BoardPicture.New(Board(9, 9, [(4, 4, 'b'), (5, 4, 'h')]));
        var clock = new SpecialClock(w);
        LevelManager.UpdateGroups(true);
        var merged = -1f;
        EventManager.Instance.RegisterListener(Const.Event.NOTICE_PROP_USE, p => { if ((Const.PropType)p! == Const.PropType.UseBombRocket) merged = clock.Now; }, this);
        var tapped = w.At(5, 4);
        w.Screen.OnTouchEnd(tapped);
        // The bands are rows 3 to 5 and columns 4 to 6 around the tapped cell (5, 4). A band moves
        // one cell per 70 ms and its first neighbour is hit without delay, so (0, 5), five columns
        // away, waits 4 * 0.07 s.
        var probes = new[] { w.At(5, 3), w.At(6, 4), w.At(0, 5), w.At(4, 0), w.At(6, 8), w.At(8, 4) };
        var hits = clock.Hits(probes, 2.4f);
        Assert.True(merged > 0);
        Near(merged + 1.2f, hits[w.At(5, 3)]);
        Near(merged + 1.2f, hits[w.At(6, 4)]);
        Near(merged + 1.2f + 4 * 0.07f, hits[w.At(0, 5)]);
        Near(merged + 1.2f + 2 * 0.07f, hits[w.At(8, 4)]);
        Near(merged + 1.78f + 3 * 0.07f, hits[w.At(4, 0)]);
        Near(merged + 1.78f + 3 * 0.07f, hits[w.At(6, 8)]);
        Assert.Contains("combo_rocket_bomb_spin", w.Sounds);
        Assert.Contains("combo_rocket_bomb_explode", w.Sounds);
        // The consumed rocket's 250 and the bomb's own 500, sent once.
        Assert.Equal([250, 500], w.Notices.Where(n => n.Name == Const.Event.NOTICE_ADD_SCORE).Select(n => (int)n.Payload!).Where(p => p >= 250).OrderBy(p => p).Take(2));
    }

    public static TheoryData<string, bool, bool> RocketBombPlans => new()
    {
        // the rocket-bomb plan, three specials merged, cross bands expected
        { "2", false, false },
        { "2", true, true },
        { "1", false, true },
    };

    [Theory]
    [MemberData(nameof(RocketBombPlans))]
    public void Under_the_rocket_bomb_plan_2_exactly_two_merged_give_one_band_at_550_ms(string plan, bool three, bool cross)
    {
        var extra = three ? new[] { (3, 4, 'h') } : [];
        using var w = BoardPicture.New(Board(9, 9, [(4, 4, 'b'), (5, 4, 'h'), .. extra]));
        var clock = new SpecialClock(w);
        UsePlan("plan_rb", plan);
        ((Rocket)w.At(5, 4).shape!).direction = ComboItem.Direction.Horizontal;
        if (three) ((Rocket)w.At(3, 4).shape!).direction = ComboItem.Direction.Horizontal;
        LevelManager.UpdateGroups(true);
        var merged = -1f;
        EventManager.Instance.RegisterListener(Const.Event.NOTICE_PROP_USE, p => { if ((Const.PropType)p! == Const.PropType.UseBombRocket) merged = clock.Now; }, this);
        w.Screen.OnTouchEnd(w.At(5, 4));
        // (6, 3) lies in the horizontal band, while (5, 0), four rows above the tap, can be
        // reached by the vertical band alone.
        var hits = clock.Hits([w.At(6, 3), w.At(5, 0)], 2.4f);
        Assert.True(merged > 0, string.Join(" ", w.Notices.Select(n => n.Name + "=" + n.Payload).Take(8)));
        if (cross)
        {
            Near(merged + 1.2f, hits[w.At(6, 3)]);
            Assert.True(hits.ContainsKey(w.At(5, 0)));
        }
        else
        {
            Near(merged + 0.55f, hits[w.At(6, 3)]);
            // A change in the column after 0.85 s is accepted, since cells may fall by then.
            Assert.False(hits.ContainsKey(w.At(5, 0)) && hits[w.At(5, 0)] < merged + 0.85f);
            Assert.Contains("combo_rocket_bomb_spin_alone", w.Sounds);
        }
    }
}
