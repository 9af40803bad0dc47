/*
 * Checks the obstacles that change when a move ends: doors that open and shut, oysters and moles
 * that stay open for a limited time, and potions that change colour. A test starts a move with
 * ObstacleSteps.NewMove, makes its hits, then sends the notice NOTICE_AWARE_SWITCH_STATE, to which
 * these pieces listen. That order matters, since a repeated notice within one move does not toggle
 * a door again. The notice goes through the shared EventManager, so the last checks of some tests
 * make sure that removed pieces no longer listen.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Items.Obstacles;
using TileBlast.Tests.Board;

namespace TileBlast.Tests.Items.Obstacles;

/// <summary>Moves and ends of moves for the items that act when a move is done.</summary>
internal static class TurnEnd
{
    /// <summary>The end of the current move as gravity announces it.</summary>
    public static void EndOfMove() => EventManager.Instance.DispatchNotice(Const.Event.NOTICE_AWARE_SWITCH_STATE, null);

    /// <summary>A new move whose hits are given, then its end.</summary>
    public static void Move(BoardWorld w, Action? hits = null)
    {
        // The new move must come first: without it the notice would count as a repeat for the move
        // before, and a door would not react.
        ObstacleSteps.NewMove(w);
        hits?.Invoke();
        EndOfMove();
    }

    /// <summary>
    /// The level's colour list is set after the board is built, so potions read it at the end of a
    /// move and not when they are made.
    /// </summary>
    public static void Potions(BoardWorld w, params int[] colours) => w.PictureLevel()._potionColorData = new JArray(colours);

    /// <summary>
    /// Rounding up and adding one step makes sure the whole time has passed: 0.25 s becomes 15 + 1
    /// = 16 steps of 1/60 s.
    /// </summary>
    public static void Wait(BoardWorld w, float seconds) => w.World.Engine.Step((int)MathF.Ceiling(seconds * 60) + 1, 1f / 60);
}

[Collection("World")]
public sealed class TurnEndItemTests
{
    // 96: a door of one layer (open), 97: of two layers (closed).
    public static TheoryData<string, int, bool> DoorHits => new()
    {
        { "96", Const.USE_TYPE.BE_HIT, true },
        { "96", Const.USE_TYPE.ITEM, true },
        { "96", Const.USE_TYPE.PROP, true },
        { "96", Const.USE_TYPE.DISCO, false },
        { "96", Const.USE_TYPE.TOUCH, false },
        { "97", Const.USE_TYPE.BE_HIT, false },
        { "97", Const.USE_TYPE.ITEM, false },
        { "97", Const.USE_TYPE.PROP, true },
    };

    /// <summary>
    /// The open door takes a blast, a special or a booster, the closed one only a booster. A
    /// cleared door gives 500 points, one collect and one goal unit; a refused hit gives none of
    /// these and leaves the door in its cell.
    /// </summary>
    [Theory]
    [MemberData(nameof(DoorHits))]
    public void A_door_is_cleared_by_blasts_and_specials_only_while_open_and_by_a_booster_always(string door, int use, bool cleared)
    {
        using var w = BoardPicture.New(door + " R\nG G", goals: [("diamondgoal", 1)]);
        var collects = ObstacleSteps.RecordCollects();
        var cell = w.At(0, 0);
        var d = Assert.IsType<Diamond>(cell.shape);
        Assert.Equal(door == "96", d.isOpen);
        Assert.Equal(door == "97", d.door!.ActiveSelf);
        // A blast is made by the red cube beside the door, as a group next to it would do; the
        // other uses strike the door's own cell.
        if (use == Const.USE_TYPE.BE_HIT) ObstacleSteps.Blast(w.At(1, 0));
        else ObstacleSteps.Hit(cell, use, 0x2000);
        Assert.Equal(cleared, cell.shape is null);
        Assert.Equal(cleared ? [500] : [], ObstacleSteps.Scores(w));
        Assert.Equal(cleared ? [("Diamond", true)] : [], collects);
        Assert.Equal(cleared ? 0 : 1, ObstacleSteps.Left(w, "Diamond"));
    }

    [Fact]
    public void A_closed_door_opens_at_the_end_of_a_real_move_a_blast_then_clears_it_and_without_one_it_shuts_again()
    {
        using var w = BoardPicture.New("97 Y Y\nG B B\nR R R", goals: [("diamondgoal", 1)]);
        var door = (Diamond)w.At(0, 0).shape!;
        // Tapping the red row runs a full move, so the notice comes from the game itself once the
        // board has settled. The reds do not touch the door: a green cube lies between them.
        w.Screen.OnTouchEnd(w.At(0, 2));
        Assert.True(w.Settle());
        Assert.Equal(1, w.Count(Const.Event.NOTICE_AWARE_SWITCH_STATE));
        Assert.True(door.isOpen);
        Assert.Equal(1, door.GetCurrentState());
        Assert.Equal(TurnEndLooks.DoorAnimations[1], door.ani!.CurrentState);
        Assert.Contains("item_diamond_1", w.Sounds);
        // A second notice in the same move changes nothing.
        TurnEnd.EndOfMove();
        Assert.True(door.isOpen);

        // A move with no hit on the door still toggles it: open after the first move, shut here,
        // open again after the next.
        TurnEnd.Move(w);
        Assert.False(door.isOpen);
        Assert.Equal(TurnEndLooks.DoorAnimations[0], door.ani.CurrentState);
        TurnEnd.Move(w);
        Assert.True(door.isOpen);
        // The door fell one cell with the cascade; a blast beside it clears it.
        var cell = door.slot!;
        Assert.Same(w.At(0, 1), cell);
        // The door is open from the last end of move, so the yellow cube beside it can clear it
        // now, before another end shuts it.
        ObstacleSteps.NewMove(w);
        ObstacleSteps.Blast(w.At(1, 1));
        Assert.Null(cell.shape);
        Assert.Equal(0, ObstacleSteps.Left(w, "Diamond"));
        w.Step();
        Assert.Contains("item_diamond_2", w.Sounds);
        // The removed door stops listening a second later and never toggles from its pool.
        TurnEnd.Wait(w, 1f);
        Assert.False(EventManager.Instance.HasListener(Const.Event.NOTICE_AWARE_SWITCH_STATE, door));
    }

    [Fact]
    public void A_caged_door_stays_as_it_is_at_the_end_of_a_move()
    {
        // The @ puts the door in a cage. An end of move that would open a free door leaves this
        // one shut.
        using var w = BoardPicture.New("97@ R\nG G");
        var door = (Diamond)w.At(0, 0).shape!;
        TurnEnd.Move(w);
        Assert.False(door.isOpen);
    }

    // 90: an oyster, 77: a mole. Opened (raised) in a move by the use; the count of ends of move it stays open after that.
    public static TheoryData<string, int, int> OpenSpans => new()
    {
        { "90", Const.USE_TYPE.BE_HIT, 1 },
        { "90", Const.USE_TYPE.ITEM, 1 },
        { "90", Const.USE_TYPE.PROP, 0 },
        { "77", Const.USE_TYPE.BE_HIT, 1 },
        { "77", Const.USE_TYPE.ITEM, 1 },
        { "77", Const.USE_TYPE.PROP, 0 },
    };

    /// <summary>
    /// Opened by a blast or a special, the piece ignores the end of that same move and shuts at the
    /// end of the next. Opened by a booster, it meets only the end of the next move and shuts
    /// there, hence the 0 extra moves.
    /// </summary>
    [Theory]
    [MemberData(nameof(OpenSpans))]
    public void An_oyster_or_mole_opened_by_a_blast_or_special_stays_one_move_more_and_by_a_booster_shuts_at_the_next_end(string item, int use, int extraMoves)
    {
        using var w = BoardPicture.New(item + " R\nG G", goals: [("oystergoal", 1), ("molegoal", 1)]);
        var cell = w.At(0, 0);
        var shape = cell.shape!;
        Assert.Equal(0, shape.GetCurrentState());
        ObstacleSteps.NewMove(w);
        if (use == Const.USE_TYPE.BE_HIT) ObstacleSteps.Blast(w.At(1, 0));
        else ObstacleSteps.Hit(cell, use);
        // The first hit only opens the piece: it stays in its cell and scores nothing.
        Assert.Equal(1, shape.GetCurrentState());
        Assert.Empty(ObstacleSteps.Scores(w));
        // A booster sends no end of move: its opening meets the end of the next move first.
        if (use == Const.USE_TYPE.PROP) ObstacleSteps.NewMove(w);
        for (var i = 0; i < extraMoves; i++)
        {
            TurnEnd.EndOfMove();
            Assert.Equal(1, shape.GetCurrentState());
            ObstacleSteps.NewMove(w);
        }
        TurnEnd.EndOfMove();
        Assert.Equal(0, shape.GetCurrentState());
        Assert.Same(shape, cell.shape);
        // Shut again, it takes two hits once more; the second collects it at once.
        var collects = ObstacleSteps.RecordCollects();
        // Both hits fall in the same move with no end between them, so the piece is still open for
        // the second one.
        ObstacleSteps.Hit(cell, Const.USE_TYPE.ITEM);
        ObstacleSteps.Hit(cell, Const.USE_TYPE.ITEM);
        Assert.Null(cell.shape);
        Assert.Equal([500], ObstacleSteps.Scores(w));
        Assert.Equal([(item == "90" ? "Oyster" : "Mole", false)], collects);
        Assert.Equal(0, ObstacleSteps.Left(w, item == "90" ? "Oyster" : "Mole"));
    }

    [Fact]
    public void A_group_touching_a_closed_oyster_twice_opens_and_takes_it_but_only_raises_a_hidden_mole()
    {
        // Three red cells touch the oyster and three touch the mole, so both get more than the two
        // hits that would open and collect them one after the other.
        using var w = BoardPicture.New("R R R R R\nR 90 R 77 R\nG G G G G", goals: [("oystergoal", 1), ("molegoal", 1)]);
        var mole = (Mole)w.At(3, 1).shape!;
        ObstacleSteps.Blast(w.At(0, 0), w.At(1, 0), w.At(2, 0), w.At(3, 0), w.At(4, 0), w.At(0, 1), w.At(2, 1), w.At(4, 1));
        Assert.Null(w.At(1, 1).shape);
        Assert.Equal(0, ObstacleSteps.Left(w, "Oyster"));
        Assert.Same(mole, w.At(3, 1).shape);
        Assert.True(mole.isChange);
        // The single 500 belongs to the oyster. The mole, though touched as often, takes nothing
        // further from the blast that raised it.
        Assert.Equal([500], ObstacleSteps.Scores(w));
        w.Step();
        Assert.Contains("item_oyster_open", w.Sounds);
        Assert.Contains("item_oyster_collect", w.Sounds);
        Assert.Contains("item_mole_open", w.Sounds);
    }

    [Fact]
    public void The_oyster_shows_its_opening_and_closing_and_the_mole_rises_and_hides_in_its_hill()
    {
        using var w = BoardPicture.New("G G\n90 77\nG G");
        var oyster = (HermitCrab)w.At(0, 1).shape!;
        var mole = (Mole)w.At(1, 1).shape!;
        Assert.True(mole.isDock);
        Assert.Equal(TurnEndLooks.OysterStandClosed, oyster.skeleton!.CurrentAnimation());
        ObstacleSteps.NewMove(w);
        ObstacleSteps.Hit(w.At(0, 1), Const.USE_TYPE.ITEM);
        ObstacleSteps.Hit(w.At(1, 1), Const.USE_TYPE.ITEM);
        var index = w.At(0, 1).index;
        // The drawing order falls by two per board index. While it opens, the oyster is lifted to
        // a base of 500 on the hinder layer; after the animation it returns to the default layer,
        // and closing uses a base of 200.
        Assert.Equal(500 - 2 * index, oyster.mesh!.SortingOrder);
        Assert.Equal(Const.GROUPS.RENDER_HINDER_GROUP, oyster.mesh.SortingLayerName);
        Assert.Equal("oyster_open", oyster.res);
        TurnEnd.Wait(w, 0.5f);
        Assert.Equal(TurnEndLooks.OysterStandOpen, oyster.skeleton.CurrentAnimation());
        Assert.Equal("Default", oyster.mesh.SortingLayerName);
        // The mole's rise is seen in the height of its mouse node: scale 1 when up, 0 once it has
        // hidden again.
        Assert.Equal(1f, mole.mouse!.Transform.LocalScale.Y, 3);
        // The first end belongs to the move that opened them and changes nothing; the end of the
        // next move shuts both.
        TurnEnd.EndOfMove();
        TurnEnd.Move(w);
        Assert.Equal(200 - 2 * index, oyster.mesh.SortingOrder);
        Assert.Equal(TurnEndLooks.OysterClose, oyster.skeleton.CurrentAnimation());
        TurnEnd.Wait(w, 0.6f);
        Assert.Equal(0f, mole.mouse.Transform.LocalScale.Y, 3);
        Assert.Equal(TurnEndLooks.MoleAnimations[1], mole.ani!.CurrentState);
    }

    // 56 is a red potion (colour index 1); the level's list; the colour index after one end of move; an error logged.
    public static TheoryData<int[], int, bool> PotionCycles => new()
    {
        { [1, 3, 5], 3, false },
        { [5, 1], 5, false },
        { [0, 2], 2, false },
        { [4], 4, false },
        { [1, 9], 1, true },
    };

    /// <summary>
    /// The potion starts at 1. In [1, 3, 5] the next entry is 3; in [5, 1] it is last, so the list
    /// wraps to 5; [0, 2] lacks it, so the second entry, 2, is taken; [4] has no second entry and
    /// gives 4. In [1, 9] the 9 has no colour: it is logged and the potion stays at 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(PotionCycles))]
    public void A_potion_takes_the_next_colour_of_the_level_list_and_one_missing_from_it_the_second_entry(int[] list, int next, bool logged)
    {
        using var w = BoardPicture.New("56 G\nG G");
        TurnEnd.Potions(w, list);
        var potion = (Potion)w.At(0, 0).shape!;
        Assert.Equal(1, potion._nowColor);
        TurnEnd.Move(w);
        Assert.Equal(next, potion._nowColor);
        // The state is the colour flag looked up by the index plus one, shifted eight bits: for
        // index 3 that is key 4 << 8 = 1024.
        Assert.Equal(Shape.ColorFlags[(next + 1) << 8], potion.GetCurrentState());
        Assert.Equal(logged, w.Logged("potion colour index 9"));
    }

    [Fact]
    public void A_red_group_leaves_a_blue_potion_which_turns_red_with_a_cross_fade_and_breaks_to_a_red_group_next_move()
    {
        using var w = BoardPicture.New("R R G\n57 B G\nG G G", goals: [("potiongoal", 1)]);
        // The potion starts blue, index 2, and the list holds blue then red, so the end of one
        // move turns it red.
        TurnEnd.Potions(w, 2, 1);
        var potion = (Potion)w.At(0, 1).shape!;
        ObstacleSteps.NewMove(w);
        // The group touches the potion from (0, 0), but its colour does not match, so the same
        // object stays in the cell.
        ObstacleSteps.Blast(w.At(0, 0), w.At(1, 0));
        Assert.Same(potion, w.At(0, 1).shape);
        TurnEnd.EndOfMove();
        Assert.Equal(1, potion._nowColor);
        // Two bodies are shown during the change. The main one starts nearly opaque and fades;
        // when the fade is over the other is switched off and the main one is back at full alpha
        // with the new sprite, so the next change starts from a known state.
        Assert.True(potion.otherBody!.Enabled);
        Assert.True(potion.bodySpr!.Color.A > 0.5f);
        TurnEnd.Wait(w, 0.25f);
        Assert.True(potion.bodySpr.Color.A < 0.9f);
        TurnEnd.Wait(w, 0.3f);
        Assert.False(potion.otherBody.Enabled);
        Assert.Equal(1f, potion.bodySpr.Color.A);
        Assert.Equal("potion_red", potion.res);
        w.Step();
        Assert.Contains("item_bulb_transform", w.Sounds);

        var collects = ObstacleSteps.RecordCollects();
        ObstacleSteps.NewMove(w);
        // Blue was the right colour a move ago. The potion now answers to its present colour only,
        // so this blast leaves it and the red one breaks it.
        ObstacleSteps.Blast(w.At(1, 1));
        Assert.Same(potion, w.At(0, 1).shape);
        ObstacleSteps.Blast(w.At(0, 0), w.At(1, 0));
        Assert.Null(w.At(0, 1).shape);
        Assert.Equal([("Potion", false)], collects);
        Assert.Equal(0, ObstacleSteps.Left(w, "Potion"));
        // Unlike a door, which is given a second, the potion has stopped listening as soon as it
        // is broken.
        Assert.False(EventManager.Instance.HasListener(Const.Event.NOTICE_AWARE_SWITCH_STATE, potion));
    }

    [Fact]
    public void A_potion_bit_without_a_colour_makes_a_yellow_potion_and_says_so()
    {
        using var w = BoardPicture.New("G G");
        // The potion is requested directly with no colour bits. It still comes back usable, at
        // index 0 with the yellow sprite, and the fallback is written to the log.
        var potion = Assert.IsType<Potion>(ResourceManager.GetShape(Const.ITEM_POTION, null));
        Assert.Equal(0, potion._nowColor);
        Assert.Equal("potion_yellow", potion.res);
        Assert.True(w.Logged("potion colour 0"));
    }
}
