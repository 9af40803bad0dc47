/*
 * Checks what rockets, bombs and disco balls have in common: how a big colour group turns into
 * one, how touching specials glow as a group, and how a merged group is ordered and led. The tests
 * go from the outside inwards, first by touch and UpdateGroups, then by calling SetGroupType,
 * MergeOrder and Mix directly. Glow and group type are worked out by UpdateGroups, so they follow
 * a change on the board only after its next call.
 */
using TileBlast.Board;
using TileBlast.Engine.Tweening;
using TileBlast.Items.Specials;

namespace TileBlast.Tests.Items;

[Collection("World")]
public sealed class ComboBaseTests
{
    /// <summary>
    /// The length of the leading run picks the special: 5 cubes give a rocket, 7 a bomb and 9 a
    /// disco ball. The last case repeats the first on level 2, where the notice is 0x1001 and the
    /// rocket must be horizontal.
    /// </summary>
    public static TheoryData<string, int, Type, int> Merges => new()
    {
        { "RRRRRGB", 10, typeof(Rocket), 0x1000 },
        { "RRRRRRR", 10, typeof(Bomb), 0x2000 },
        { "BBBBBBBBB", 10, typeof(Disco), 0x3000 },
        { "RRRRRGB", 2, typeof(Rocket), 0x1001 },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void A_big_group_tapped_leaves_its_special_at_the_tapped_cell_with_its_notice_and_pop(string bottom, int level, Type type, int notice)
    {
        // The bottom row is padded to nine cells, so "RRRRRGB" becomes "RRRRRGBOO". The row above
        // holds just G and Y, so a red or blue run cannot grow upwards and its length alone
        // decides the result.
        using var w = BoardPicture.New("GYBYGYPYG\nYGYGYGYGY\n" + bottom.PadRight(9, 'P')[..9].Replace("P", "O"), level: level);
        var clock = new SpecialClock(w);
        LevelManager.UpdateGroups(true);
        var tapped = w.At(2, 2);
        // Read before the touch, because the cube is used up and a disco ball must carry on its
        // colour.
        var colour = tapped.shape!.bit;
        w.Screen.OnTouchEnd(tapped);
        clock.Run(0.4f);
        var s = tapped.shape;
        Assert.IsType(type, s);
        Assert.Equal((Const.PropType)notice, w.Notices.First(n => n.Name == Const.Event.NOTICE_PROP_USE).Payload);
        if (s is Disco d) Assert.Equal(colour, d.colorBit);
        if (notice == 0x1001) Assert.Equal(ComboItem.Direction.Horizontal, ((Rocket)s!).direction);
        // The pop is still running here; after more time the scale must be back at exactly one.
        Assert.True(Tweens.IsTweening(s!.Transform));
        clock.Run(0.3f);
        Assert.Equal(System.Numerics.Vector3.One, s.Transform.LocalScale);
        Assert.Contains("specialItem_place", w.Sounds);
    }

    [Fact]
    public void Touching_specials_glow_above_their_row_until_the_group_breaks()
    {
        using var w = BoardPicture.New("""
            R G B
            h b Y
            """);
        LevelManager.UpdateGroups(true);
        var bomb = (ComboItem)w.At(1, 1).shape!;
        Assert.Equal(Const.GROUP_TYPE.ITEM, bomb.groupType);
        Assert.True(bomb.groupGlow);
        Assert.Equal(ComboItem.GlowSpriteOrder, bomb.sprite!.SortingOrder);
        Assert.NotEmpty(bomb.eftNodePrts);
        Assert.All(bomb.eftNodePrts, p => Assert.Equal(ComboItem.GlowParticleOrder, p.SortingOrder));
        // A routine order update must not pull a glowing special back down to its row's order.
        bomb.UpdateSortingOrder();
        Assert.Equal(ComboItem.GlowSpriteOrder, bomb.sprite.SortingOrder);

        // Swapping the rocket for a colour cube leaves the bomb without a partner, which the next
        // UpdateGroups call notices.
        w.At(0, 1).ReplaceShape(0x300);
        LevelManager.UpdateGroups(true);
        Assert.Equal(0, bomb.groupType);
        Assert.False(bomb.groupGlow);
        bomb.UpdateSortingOrder();
        Assert.Equal(bomb.order + 10 * 0 + 10, bomb.sprite.SortingOrder);
    }

    [Fact]
    public void A_tutorial_above_level_6_leaves_the_glow_and_a_wrong_group_type_is_logged_and_glows()
    {
        using var w = BoardPicture.New("h b", level: 8);
        var rocket = (ComboItem)w.At(0, 0).shape!;
        // isGuide is static, so it is switched back below before the second half, which expects a
        // glow.
        LevelManager.isGuide = true;
        w.Screen.currentLevel = 8;
        rocket.SetGroupType(Const.GROUP_TYPE.ITEM, 0);
        Assert.False(rocket.groupGlow);
        LevelManager.isGuide = false;
        // The wrong type is logged but still stored and still glows, rather than being refused.
        rocket.SetGroupType(Const.GROUP_TYPE.BOMB, 0);
        Assert.True(rocket.groupGlow);
        Assert.Equal(Const.GROUP_TYPE.BOMB, rocket.groupType);
        Assert.True(w.Logged("setGroupType must be item"));
    }

    /// <summary>
    /// Under plan "2" the cut comes before the ordering: "h b dR" tapped at column 0 keeps the
    /// rocket and the bomb, although the disco ball would have led all three.
    /// </summary>
    public static TheoryData<string, string, int, string> Orders => new()
    {
        // picture, plan, tapped column, the merged kinds in order
        { "h r b", "1", 0, "bomb rocket rocket" },
        { "h r b", "2", 0, "rocket rocket" },
        { "h b dR", "2", 0, "bomb rocket" },
        { "h b dR", "1", 1, "disco bomb rocket" },
        { "h h h", "1", 2, "rocket rocket rocket" },
        { "r h", "2", 0, "rocket rocket" },
        { "h r", "1", 0, "rocket rocket" },
        { "h r", "2", 0, "rocket rocket" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void A_merged_group_is_ordered_by_kind_and_cut_to_two_under_the_merge_plan_2(string picture, string plan, int tapped, string kinds)
    {
        using var w = BoardPicture.New(picture);
        var cells = LevelManager.slots.ToList();
        // MergeOrder is called on its own with all slots as the group, so neither UpdateGroups nor
        // a touch is needed.
        var order = ComboItem.MergeOrder(w.At(tapped, 0), cells, plan);
        Assert.Equal(kinds, string.Join(' ', order.Select(c => c.shape switch { Disco => "disco", Bomb => "bomb", _ => "rocket" })));
        // Among equal rockets the tapped one leads.
        if (kinds == "rocket rocket rocket") Assert.Same(w.At(2, 0), order[0]);
        if (picture == "r h") Assert.Same(w.At(0, 0), order[0]);
        // A vertical rocket leads a horizontal one even when the horizontal one is tapped.
        if (picture == "h r") Assert.Same(w.At(1, 0), order[0]);
    }

    /// <summary>
    /// The disco ball ranks above both, so a rocket or bomb told to mix with it must leave the
    /// board and its own extra score untouched.
    /// </summary>
    [Fact]
    public void A_special_combined_with_a_partner_it_does_not_lead_does_nothing()
    {
        using var w = BoardPicture.New("h dR b");
        var rocket = (Rocket)w.At(0, 0).shape!;
        var bomb = (Bomb)w.At(2, 0).shape!;
        rocket.Mix(w.At(1, 0).shape, w.At(0, 0), 2);
        bomb.Mix(w.At(1, 0).shape, w.At(2, 0), 2);
        w.Step(5);
        Assert.Same(rocket, w.At(0, 0).shape);
        Assert.Same(bomb, w.At(2, 0).shape);
        Assert.IsType<Disco>(w.At(1, 0).shape);
        Assert.Equal(0, rocket.exScore + bomb.exScore);
    }
}
