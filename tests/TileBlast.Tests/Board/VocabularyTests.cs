/*
 * Pins the board's shared number and name tables: how an item bit splits into kind, colour, lock
 * and layers, and how the tile, goal, colour, notice and link tables refer to each other.
 * VocabularyTests checks lookups and leaves the tables as they are. TuningTests overwrites static
 * sizes and weights of Const and resets them, so it sits in the World collection, whose tests
 * xUnit does not run in parallel with each other.
 */
using System.Reflection;
using TileBlast.Board;
using TileBlast.Engine.Rendering;

namespace TileBlast.Tests.Board;

public class VocabularyTests
{
    /// <summary>
    /// How much is cleared depends on the kind: a cube keeps its colour digit (0x330 gives 0x300),
    /// while 0x80300 loses it and gives 0x80000. A bare lock such as 0x20 is its own type, and -1
    /// and 0 come back unchanged.
    /// </summary>
    [Theory]
    [InlineData(0x210, 0x200)]
    [InlineData(0x330, 0x300)]
    [InlineData(0x80300, 0x80000)]
    [InlineData(0x80100, 0x80000)]
    [InlineData(0xE104, 0xE000)]
    [InlineData(0xE203, 0xE000)]
    [InlineData(0xB0000, 0xB0000)]
    [InlineData(0xA1000, 0xA0000)]
    [InlineData(0x1000801, 0x1000800)]
    [InlineData(0x1004002, 0x1004000)]
    [InlineData(0x1000150, 0x1000100)]
    [InlineData(0x1F3, 0x100)]
    [InlineData(0x2043, 0x2000)]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    [InlineData(0x20, 0x20)]
    public void Shape_type_clears_the_parts_below_the_kind(int bit, int type) => Assert.Equal(type, Util.ShapeTypeByBit(bit));

    /// <summary>
    /// 0x1000800 keeps its hundreds digit, as the cube 0x300 does, while 0x1004102 loses its twelve
    /// low bits and gives 0x1004000.
    /// </summary>
    [Theory]
    [InlineData(0x4302, 0x4000)]   // a blue crate with layers finds the crate row
    [InlineData(0x300, 0x300)]
    [InlineData(0xB03, 0xB00)]
    [InlineData(0x110, 0x100)]     // a yellow cube under a bubble is a yellow cube
    [InlineData(0xA1000, 0xA1000)] // differs from the shape type: the preload key clears 12 bits only
    [InlineData(0x1000800, 0x1000800)]
    [InlineData(0x1004102, 0x1004000)]
    [InlineData(-1, -1)]
    public void Item_kind_key_of_the_preload_tables(int bit, int key) => Assert.Equal(key, LevelPreloadTables.ItemKindKey(bit));

    [Fact]
    public void Bit_fields_and_ranges()
    {
        Assert.Equal(0x30, Util.LockTypeByBit(Util.LockByBit(0x330)));
        Assert.Equal(0x300, Util.ColorValByBit(0x4302));
        Assert.Equal(2, Util.ThickByBit(0x4302));
        // The upper limits belong to their ranges, 0x3600 for normal items and 0x600 for cubes;
        // one more is already outside.
        Assert.True(Util.BitIsNormalItem(0x3600));
        Assert.False(Util.BitIsNormalItem(0x3601));
        Assert.False(Util.BitIsNormalItem(0xFFF));
        Assert.True(Util.BitIsCube(0x600));
        Assert.False(Util.BitIsCube(0x601));
        Assert.False(Util.BitIsCube(0xFF));
    }

    [Fact]
    public void Every_recognised_tile_has_a_template_for_its_shape_type()
    {
        // The cast needs each public static field of the class to be an int. Adding or removing a
        // tile id changes the count of 191 below, which must be updated with it.
        var tiles = typeof(TiledEditorId).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (f.Name, Id: (int)f.GetValue(null)!)).ToList();
        Assert.Equal(191, tiles.Count);
        foreach (var (name, id) in tiles)
        {
            // Ids without a positive bit are skipped. Of the rest, 0x10 alone is only a lock and
            // is looked up as 0x10, while 0x310 drops its lock and is looked up as 0x300.
            if (!Level.TryTileBit(id, out var bit) || bit <= 0) continue;
            // A tile that is only a lock keys the table by the lock itself; others by the shape type without the lock.
            var key = (bit & 0xFF) != 0 && (bit & ~0xFF & 0xFFFFFF) == 0 || bit == Const.LOCK_METALFRAME ? bit : Util.ShapeTypeByBit(bit & ~0xF0);
            Assert.True(Const.SHAPE_RES.ContainsKey(key), $"{name} ({id}) gives bit 0x{bit:X} without a template for 0x{key:X}");
        }
    }

    [Fact]
    public void Goal_icons_and_goal_items_name_known_goal_types()
    {
        Assert.All(Const.GOAL_RES.Keys, k => Assert.True(Const.GOAL_TYPE.ContainsKey(k), k));
        foreach (var goal in LevelGoal.goalMap.Keys)
        {
            var g = new LevelGoal(goal, 1, null);
            // A goal may have no item name; a named one must carry the type that GOAL_TYPE gives
            // for that name.
            if (g.itemName != "") Assert.Equal(Const.GOAL_TYPE[g.itemName], g.itemType);
        }
        Assert.All(Const.IDTOGoalString.Values, s => Assert.True(LevelGoal.goalMap.ContainsKey(s), s));
    }

    [Fact]
    public void Colours_notices_and_tints()
    {
        Assert.Equal(6, Const.ColorsName.Count);
        Assert.Equal("orange", Const.ColorsName[5]);
        Assert.Equal("NOTIC_GUIDE_FINISH", Const.Event.NOTICE_GUIDE_FINISH);
        Assert.Equal("NOTICE_FIREWORKS_PLAY_AD_SUCCESS", Const.Event.NOTICE_GAME_EVENT_PLAY_AD_SUCCESS);
        Assert.Equal("NOTICE_FALL_FINISH", Const.Event.NOTICE_FALL_FINISH);
        Assert.Equal(Color.FromBytes(53, 175, 219), Const.SHAPE_COLOR[0x4300]);
        Assert.Equal(Color.FromBytes(250, 200, 138), Const.SHAPE_COLOR[Const.ITEM_DONUT]);
        Assert.False(Const.SHAPE_COLOR.ContainsKey(6));
        Assert.Equal(8000, Const.SCORE_CONFIG[208]);
        Assert.Equal(Const.FALL_DOWN_CONFIG.ACCE, Const.CollectAniConfig.FALL_DOWN_CONFIG["ACCE"]);
        Assert.Empty(Const.CollectAniConfig.FallAndJumpConfig);
    }

    [Fact]
    public void Links_append_products_and_end_after_one_step()
    {
        List<int>? list = null;
        // A null list is created even when the bit has no link. Later calls append to the list
        // they are given and keep duplicates, so 0x10 appears twice below.
        LevelLink.GetLinkIDs(0x4000, ref list);
        Assert.NotNull(list);
        Assert.Empty(list);
        LevelLink.GetLinkIDs(0x9001, ref list);
        LevelLink.GetLinkIDs(0xD000, ref list);
        LevelLink.GetLinkIDs(0xF000, ref list);
        Assert.Equal([0x10, 0x5000, 0x10], list);
        var other = new List<int>();
        LevelLink.GetLinkIDs(0x9003, ref other!);
        Assert.Empty(other);
    }
}

[Collection("World")]
public class TuningTests
{
    [Fact]
    public void A_fresh_start_has_the_default_sizes_and_weights()
    {
        // Some values are spoiled first, so the checks show that ResetTuning restores them and
        // does not merely find the defaults in place.
        Const.ITEM_NEED_NUM.ROCKET = 999;
        Const.DIFFLEVEL = 0;
        Const.DIFFFALLWEIGHT[2] = 9;
        Const.ResetTuning();
        Assert.Equal((5, 7, 9), (Const.ITEM_NEED_NUM.ROCKET, Const.ITEM_NEED_NUM.BOMB, Const.ITEM_NEED_NUM.DISCO));
        Assert.Equal((5, 7, 9), (Const.ITEM_ACT_NUM.ROCKET, Const.ITEM_ACT_NUM.BOMB, Const.ITEM_ACT_NUM.DISCO));
        Assert.Equal(5, Const.DIFFLEVEL);
        Assert.All(Const.DIFFFALLWEIGHT.Concat(Const.DIFFSTARTWEIGHT[0]).Concat(Const.DIFFSTARTWEIGHT[1]), w => Assert.Equal(1f, w));
        Assert.Equal(6, Const.DIFFFALLWEIGHT.Length);
    }
}
