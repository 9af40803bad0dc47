/*
 * Tests the gift barrel and the mascot's bombs on small boards drawn with BoardPicture. The barrel
 * tests give drop group 2 a weights text through Groups and BarrelBoard, then hit the barrel until
 * it turns into the special it drew. The mascot tests add a bomb component to a fresh GameObject,
 * call Blast on a centre cell, and compare the shapes lost, the notices, and the time read from
 * SpecialClock.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Framework.Notices;
using TileBlast.Items.Specials;
using TileBlast.Tests.Board;
using TileBlast.Tests.Support;
using static TileBlast.Tests.Items.SpecialClock;

namespace TileBlast.Tests.Items;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because LevelManager,
/// FallManager and EventManager are reached through static members.
/// </summary>
[Collection("World")]
public sealed class BarrelAndMascotTests
{
    /// <summary>
    /// A valid text sets the letters it leaves out to 0, so "d:1" gives 0, 0, 1. One bad part or an
    /// all-zero sum discards the whole text: "r:-4,b:1" gives 1, 1, 1, not 0, 1, 1.
    /// </summary>
    public static TheoryData<string?, int, int, int> Weights => new()
    {
        { null, 1, 1, 1 },
        { "", 1, 1, 1 },
        { "r:2,b:1,d:0", 2, 1, 0 },
        { "d:1", 0, 0, 1 },
        { "r:3", 3, 0, 0 },
        { "r:0,b:0,d:0", 1, 1, 1 },
        { "r2,b:1", 1, 1, 1 },
        { "r:x", 1, 1, 1 },
        { "r:-4,b:1", 1, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Weights))]
    public void Barrel_weights_default_to_one_each_and_bad_or_empty_texts_keep_the_defaults(string? text, int r, int b, int d)
    {
        var w = Barrel.ParseWeights(text);
        Assert.Equal((r, b, d), (w["r"], w["b"], w["d"]));
    }

    /// <summary>
    /// Group 2 always holds the barrel. With group1 the level drops colours 3 and 5; without it a
    /// third group drops colour 4. Null weights leave the property out altogether.
    /// </summary>
    private static JObject[] Groups(string? weights, bool group1 = true)
    {
        var list = new List<JObject>();
        if (group1) list.Add(LevelFixture.Group("group1", 1, 100, [], (3, 50), (5, 50)));
        var g = LevelFixture.Group("group2", 0, 0, [], (TiledEditorId.BarrelItem, 0));
        if (weights is not null) g["BarrelWeights"] = weights;
        list.Add(g);
        if (!group1) list.Add(LevelFixture.Group("group3", 1, 100, [], (4, 100)));
        return list.ToArray();
    }

    /// <summary>A barrel standing in a cell of drop group 2 (its tile id is 22; the factory draws a barrel there).</summary>
    private static BoardWorld BarrelBoard(string? weights, bool group1 = true, int seed = 7)
    {
        var w = BoardPicture.New("G B G\nB 22 B\nG B G", seed: seed, groups: Groups(weights, group1));
        w.Step(2);
        return w;
    }

    [Fact]
    public void Rays_take_a_layer_each_neighbour_blasts_one_per_move_and_the_last_turns_it_into_its_special()
    {
        using var w = BarrelBoard("r:0,b:1,d:0");
        var cell = w.At(1, 1);
        var barrel = Assert.IsType<Barrel>(cell.shape);
        Assert.Equal(22, barrel.groupID);
        // The special is already drawn while the barrel is whole, and with only b weighted it must
        // be a bomb.
        Assert.Equal(Const.ITEM_BOMB, barrel.itemBit);
        var lv = LevelManager.currentLevel!;
        // The move count is what limits neighbour blasts. All three uses below return true, yet
        // together they take one of the three layers, leaving 2.
        lv.SetCurrentMoves(15);
        Assert.True(barrel.Use(Const.USE_TYPE.BE_HIT));
        Assert.True(barrel.Use(Const.USE_TYPE.BE_HIT));
        Assert.True(barrel.Use(Const.USE_TYPE.TOUCH));
        Assert.Equal(2, barrel.GetCurrentState());
        // A new move count lets the next neighbour blast take a layer: 2 becomes 1.
        lv.SetCurrentMoves(14);
        LevelManager.TryUseShape(cell, Const.USE_TYPE.BE_HIT);
        Assert.Equal(1, barrel.thick);
        Assert.Equal(["gift_box_02", "gift_box_03"], w.SpriteNames.Where(n => n.StartsWith("gift_box_0", StringComparison.Ordinal)).Skip(1));
        w.Notices.Clear();
        w.Sounds.Clear();
        // A start value that is no shape, so the Same check below fails if the notice never comes.
        object? made = "none";
        EventManager.Instance.RegisterListener(Const.Event.NOTICE_HINDER_CREATE_ITEM, p => made = p, this);
        // An ITEM hit is not bound to one per move: the count is still 14, and the last layer
        // goes.
        LevelManager.TryUseShape(cell, Const.USE_TYPE.ITEM);
        Assert.IsType<Bomb>(cell.shape);
        Assert.Same(cell.shape, made);
        w.Step(2);
        Assert.Contains("item_giftbox_explode", w.Sounds);
        Assert.Contains("item_giftbox_transform", w.Sounds);
        Assert.Equal(0, w.Points());
    }

    [Fact]
    public void The_last_hit_plays_the_last_break_effect_twice()
    {
        using var w = BarrelBoard(null);
        // Must exist before the hits, since it records the effects as they spawn.
        using var spawns = new SpawnLog();
        var spawned = spawns.Names;
        var cell = w.At(1, 1);
        for (var i = 0; i < 3; i++) LevelManager.TryUseShape(cell, Const.USE_TYPE.ITEM);
        Assert.Equal(["effect_giftbox_posui1", "effect_giftbox_posui2", "effect_giftbox_posui3", "effect_giftbox_posui3"],
            spawned.Where(n => n.StartsWith("effect_giftbox", StringComparison.Ordinal)));
        // Without weights each special is possible, so only their common base type can be checked.
        Assert.IsAssignableFrom<ComboItem>(cell.shape);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_disco_only_barrel_gives_a_ball_of_a_level_colour_and_never_colour_0(bool group1)
    {
        // The colour is drawn at random, so six seeds are tried; each board is disposed before the
        // next is built.
        for (var seed = 1; seed <= 6; seed++)
        {
            using var w = BarrelBoard("d:1", group1, seed);
            var barrel = Assert.IsType<Barrel>(w.At(1, 1).shape);
            // The 0xF00 digit is the colour and the 0xF000 digit the kind, so 0x300 means colour
            // 3. With group1 only its colours 3 and 5 may appear.
            var colour = barrel.itemBit & 0xF00;
            Assert.Equal(Const.ITEM_DISCO, barrel.itemBit & 0xF000);
            if (group1) Assert.Contains(colour, new[] { 0x300, 0x500 });
            else Assert.InRange(colour, 0x100, 0x600);
        }
    }

    /// <summary>
    /// The areas are cut off at the board's edge: the square covers 3 x 3 = 9 cells in the middle
    /// but 2 x 2 = 4 in the corner. The 13 cells fit a diamond of rows 1 + 3 + 5 + 3 + 1, of which
    /// a corner keeps 3 + 2 + 1 = 6.
    /// </summary>
    public static TheoryData<Type, int, int, int> Mascots => new()
    {
        { typeof(QuilloBombSquare), 0, 0, 4 },
        { typeof(QuilloBombDiamond), 0, 0, 6 },
        { typeof(QuilloBomb), 2, 2, 13 },
        { typeof(QuilloBombSquare), 2, 2, 9 },
    };

    [Theory]
    [MemberData(nameof(Mascots))]
    public void The_mascots_bomb_hits_its_shape_as_a_booster_and_asks_for_the_end_check_500_ms_later(Type kind, int x, int y, int cells)
    {
        // No two neighbours share a colour, so every shape lost is the bomb's doing.
        using var w = BoardPicture.New("""
            R G B Y P
            G B Y P R
            B Y P R G
            Y P R G B
            P R G B Y
            """);
        var clock = new SpecialClock(w);
        var centre = w.At(x, y);
        FallManager.CollectUseItem(centre);
        var thrown = new GameObject("thrown");
        var bomb = (QuilloBomb)thrown.AddComponent(kind);
        // Stays at -1 if the notice never arrives, which the time check at the end would reveal.
        var checkAt = -1f;
        EventManager.Instance.RegisterListener(Const.Event.NOTICE_QUILLO_BOMB_BLAST, _ => checkAt = clock.Now, this);
        var before = LevelManager.slots.Count(c => c.shape is not null);
        bomb.Blast(centre);
        // Counted before the clock moves, so the shapes must go within Blast itself.
        Assert.Equal(cells, before - LevelManager.slots.Count(c => c.shape is not null));
        Assert.False(centre.Holds());
        Assert.Contains("quillobomb_blast", w.Sounds);
        Assert.Contains(w.Notices, n => n.Name == Const.Event.NOTICE_CHANGE_SWALLOW && n.Payload is false);
        clock.Run(0.6f);
        Near(0.5f, checkAt);
    }

    [Fact]
    public void A_rocket_in_the_mascots_area_fires_as_under_a_booster_and_cells_in_use_are_left_alone()
    {
        using var w = BoardPicture.New("R G B\nG h Y\nB Y c");
        var clock = new SpecialClock(w);
        var held = w.At(0, 0);
        // Marks the corner as in use by another cell. It lies inside the 3 x 3 area, so only that
        // mark protects its shape.
        held.SetUsing(w.At(2, 2));
        var thrown = new GameObject("thrown");
        thrown.AddComponent<QuilloBombSquare>().Blast(w.At(1, 1));
        Assert.Equal(0, FallManager.TouchedCount(Const.TOAWAKE_TYPE.ITEM));
        Assert.NotNull(held.shape);
        clock.Run(0.3f);
        // Checked again after the rocket has had time to fire.
        Assert.NotNull(held.shape);
        Assert.Contains(w.Notices, n => n.Name == Const.Event.NOTICE_PROP_USE && (Const.PropType)n.Payload! == Const.PropType.UseRocket);
    }
}
