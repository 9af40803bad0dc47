/*
 * Pins down what a fired rocket does to the board: which cells its rays hit, at what moment, and
 * which points, sounds and notices follow. The tests build a board from a text picture, where h is
 * a horizontal rocket and r a vertical one, and all but the last fire it by a tap or a booster
 * use. SpecialClock then steps the world in 5 ms frames and records when a watched cell first
 * changed, and Near compares that with the expected moment. UseRecorder is a piece placed in a
 * ray's path to show which use type reaches it.
 */
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Framework.Notices;
using TileBlast.Items.Specials;
using static TileBlast.Tests.Items.SpecialClock;

namespace TileBlast.Tests.Items;

[Collection("World")]
public sealed class RocketTests
{
    private const string Open9 = """
        RGBYPRGBY
        GBYPRGBYR
        BYPRGBYRG
        YPRGBYRGB
        PRGBhBYPR
        RGBYPRGBY
        GBYPRGBYR
        BYPRGBYRG
        YPRGBYRGB
        """;

    [Fact]
    public void A_horizontal_rocket_in_the_middle_hits_its_row_a_cell_every_70_ms_and_releases_at_280_ms()
    {
        using var w = BoardPicture.New(Open9);
        var clock = new SpecialClock(w);
        var rocket = w.At(4, 4);
        var row = Enumerable.Range(0, 9).Where(x => x != 4).Select(x => w.At(x, 4)).ToList();
        var above = w.At(4, 3);
        w.Screen.OnTouchEnd(rocket);
        Assert.Null(rocket.shape);
        Assert.Equal(1, FallManager.TouchedCount(Const.TOAWAKE_TYPE.ITEM));
        // The window closes at 270 ms, just before the release, so falling cubes cannot be
        // mistaken for ray hits.
        var hits = clock.Hits(row.Append(above), 0.27f);
        Assert.Contains("item_special_rocket", w.Sounds);
        // A neighbour of the rocket is hit at once and each further cell 70 ms later: the cell
        // four columns away is due at (4 - 1) * 0.07 = 0.21 s.
        foreach (var c in row) Near(Math.Abs(c.X - 4) - 1 == 0 ? 0 : (Math.Abs(c.X - 4) - 1) * 0.07f, hits[c]);
        Assert.False(hits.ContainsKey(above));
        // The clock goes on from where Hits stopped, so a release before 0.27 s would only show up
        // here as about 0.27.
        var released = clock.When(() => !rocket.Holds() && rocket.CanFallIn());
        Assert.True(released <= 0.3f);
        Near(0.28f, released);
        // The rocket itself brings 250 points and its eight row cells 10 each, 330 in all.
        Assert.Equal(250 + 8 * 10, w.Points());
        Assert.Contains(w.Notices, n => n.Name == Const.Event.NOTICE_PROP_USE && (Const.PropType)n.Payload! == Const.PropType.UseRocket);
        clock.Run(0.5f);
        Assert.Equal(0, FallManager.TouchedCount(Const.TOAWAKE_TYPE.ITEM));
    }

    [Fact]
    public void A_rocket_in_column_3_releases_at_350_ms()
    {
        // Moves the rocket one column to the left, which makes the right ray five cells long
        // instead of four.
        using var w = BoardPicture.New(Open9.Replace("PRGBhBYPR", "PRGhBBYPR"));
        var clock = new SpecialClock(w);
        var rocket = w.At(3, 4);
        Assert.IsType<Rocket>(rocket.shape);
        w.Screen.OnTouchEnd(rocket);
        // The hold lasts 70 ms per cell of the longer ray: 5 * 0.07 = 0.35 s here, against 4 *
        // 0.07 = 0.28 s from the middle column.
        Near(0.35f, clock.When(() => !rocket.Holds() && rocket.CanFallIn()));
    }

    public static TheoryData<string, int, int, int[]> Corners => new()
    {
        // picture, rocket column, row from top, the columns (horizontal) or rows from top (vertical) hit
        { "hRG\nBYR", 0, 0, [1, 2] },
        { "GRh\nBYR", 2, 0, [0, 1] },
        { "GrB\nRYG\nBGY", 1, 0, [1, 2] },
        { "GYB\nRYG\nBrY", 1, 2, [0, 1] },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void A_rocket_at_an_edge_fires_only_the_rays_that_stay_on_the_board(string picture, int x, int y, int[] hit)
    {
        using var w = BoardPicture.New(picture);
        var clock = new SpecialClock(w);
        var rocket = (Rocket)w.At(x, y).shape!;
        // The direction comes from the piece the picture made, and it decides whether the expected
        // numbers are read as columns or as rows.
        var horizontal = rocket.direction == ComboItem.Direction.Horizontal;
        var others = LevelManager.slots.Where(c => c != w.At(x, y)).ToList();
        w.Screen.OnTouchEnd(w.At(x, y));
        // Before the release nothing falls, so only the ray cells change.
        var hits = clock.Hits(others, 0.13f);
        // Both sides are sorted by cell index, so the test compares which cells were hit and not
        // the order of the hits. The farthest one is two cells away and due at 70 ms, well inside
        // the 130 ms window.
        var expected = hit.Select(i => horizontal ? w.At(i, y) : w.At(x, i)).OrderBy(c => c.index);
        Assert.Equal(expected, hits.Keys.OrderBy(c => c.index));
    }

    [Fact]
    public void A_ray_sets_off_a_second_rocket_which_fires_in_its_own_direction_from_its_own_cell()
    {
        using var w = BoardPicture.New("""
            GBYB
            YGBY
            hGrG
            GYBY
            """);
        var clock = new SpecialClock(w);
        // Kept from before the tap, because the cell holds another shape or none once the ray has
        // passed.
        var second = (Rocket)w.At(2, 2).shape!;
        var column = new[] { w.At(2, 0), w.At(2, 1), w.At(2, 3) };
        w.Screen.OnTouchEnd(w.At(0, 2));
        var hits = clock.Hits(column.Append(w.At(3, 2)), 0.2f);
        // The second rocket's cell is hit at 70 ms; its own rays start then.
        Assert.NotSame(second, w.At(2, 2).shape);
        Near(0.07f, hits[w.At(2, 1)]);
        Near(0.07f, hits[w.At(2, 3)]);
        Near(0.14f, hits[w.At(2, 0)]);
        Near(0.14f, hits[w.At(3, 2)]);
        // Two rockets at 250 each, plus 10 for each of the five cubes hit: two in the row and
        // three in the column.
        Assert.Equal(250 + 250 + 5 * 10, w.Points());
    }

    [Fact]
    public void A_booster_use_takes_no_touch_lock_and_hits_as_a_booster_and_a_neighbour_blast_leaves_the_rocket()
    {
        using var w = BoardPicture.New("R h s R");
        var clock = new SpecialClock(w);
        var rocket = w.At(1, 0);
        // Fails only if the neighbour's blast both reports a use and empties the cell; the type
        // check after it makes sure that the rocket is still there.
        Assert.False(LevelManager.TryUseShape(rocket, Const.USE_TYPE.BE_HIT) && rocket.IsEmpty());
        Assert.IsType<Rocket>(rocket.shape);
        ((Rocket)rocket.shape!).direction = ComboItem.Direction.Horizontal;
        // An item in the ray's path that records the use it gets.
        var watcher = new GameObject("watcher").AddComponent<UseRecorder>();
        // The recorder has no slot yet at this point; ReplaceShape puts it on the board next to
        // the rocket.
        watcher.Init(null);
        w.At(2, 0).ReplaceShape(watcher);
        var used = watcher.Uses;
        LevelManager.TryUseShape(rocket, Const.USE_TYPE.PROP);
        Assert.Equal(0, FallManager.TouchedCount(Const.TOAWAKE_TYPE.ITEM));
        clock.Run(0.3f);
        // Exactly one entry: the ray passes on the use type that fired the rocket, and it reaches
        // the cell once.
        Assert.Equal([Const.USE_TYPE.PROP], used);
    }

    [Fact]
    public void Two_touching_rockets_make_a_cross_whose_rays_start_200_ms_after_the_merge()
    {
        using var w = BoardPicture.New("""
            GBYBG
            YGBYB
            BrhBY
            GYBGR
            YBGYB
            """);
        // The vertical rocket is tapped: it leads the pair, so the cross starts at the tapped cell.
        var clock = new SpecialClock(w);
        var tapped = w.At(1, 2);
        LevelManager.UpdateGroups(true);
        // Stays at -1 if the pair never reports its merge, which the check for a positive value
        // then catches.
        var merged = -1f;
        EventManager.Instance.RegisterListener(Const.Event.NOTICE_PROP_USE, p => { if ((Const.PropType)p! == Const.PropType.UseRocketRocket) merged = clock.Now; }, this);
        w.Screen.OnTouchEnd(tapped);
        var hits = clock.Hits([w.At(0, 2), w.At(1, 1), w.At(1, 3), w.At(3, 2)], 1.2f);
        Assert.True(merged > 0);
        Near(merged + 0.2f, hits[w.At(0, 2)]);
        Near(merged + 0.2f, hits[w.At(1, 1)]);
        Near(merged + 0.2f, hits[w.At(1, 3)]);
        // This cell lies two columns from the tapped one, so it is hit one 70 ms step after the
        // three direct neighbours.
        Near(merged + 0.2f + 0.07f, hits[w.At(3, 2)]);
        Assert.Contains("combo_rocket_rocket", w.Sounds);
        Assert.DoesNotContain(w.Notices, n => n.Name == Const.Event.NOTICE_PROP_USE && (Const.PropType)n.Payload! == Const.PropType.UseRocket);
        // 250 for the consumed rocket, 250 + 500 for the cross.
        Assert.Equal(1000, w.Notices.Where(n => n.Name == Const.Event.NOTICE_ADD_SCORE).Select(n => (int)n.Payload!).Where(p => p >= 250).Sum());
    }

    [Fact]
    public void A_horizontal_rocket_shows_the_wide_tutorial_mask_and_a_vertical_one_the_tall()
    {
        using var w = BoardPicture.New("h r");
        Assert.Equal("tutorials_rocket_mask2", ((Rocket)w.At(0, 0).shape!).MaskName);
        Assert.Equal("tutorials_rocket_mask", ((Rocket)w.At(1, 0).shape!).MaskName);
        Assert.Contains("rocket_horizontal", w.SpriteNames);
    }
}

/// <summary>A docked board item that records every use it gets and takes none.</summary>
public sealed class UseRecorder : Shape
{
    public readonly List<int> Uses = new();

    public override void Init(Slot? s)
    {
        // The base runs first, so the flags set below are the ones that remain.
        base.Init(s);
        isHinder = true;
        _isDock = true;
        canRecycle = false;
    }

    /// <summary>
    /// Returning false tells the caller that the use was not taken, so the piece stays and can
    /// record further uses. Only the use type is kept, not the source bit or slot.
    /// </summary>
    public override bool Use(int useType, int byBit = 0, Slot? bySlot = null)
    {
        Uses.Add(useType);
        return false;
    }
}
