/*
 * Checks how StackedColumn lays out the buttons of a side column, without booting the game. The
 * first test builds one column from a string of button kinds, hides some, calls Stack and compares
 * scale, order and spacing of the places it gave out. The second links two columns with Pair and
 * checks that the fuller one sets the scale for both while both are active. Each test builds its
 * own root object and destroys it at the end.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Framework.Views;
using TileBlast.Hall.Home;

namespace TileBlast.Tests.Hall.Home;

/// <summary>A side column of the home page gives each shown button its own place, in order, whatever shows.</summary>
public sealed class StackedColumnTests
{
    /// <summary>
    /// Room is the column's height and Width its width. Two tall buttons need 2 x 170 = 340 of the
    /// 600 and keep full size, while five or more have to shrink.
    /// </summary>
    private const float Room = 600, Width = 140;

    /// <summary>
    /// Each letter of kinds is one button: T is 140 x 170, S is 120 x 120 and W is 150 x 170. A
    /// negative scale means that no exact value is expected, just one from 0.5 to 0.999. Nine T at
    /// the smallest scale still need 9 x 85 = 765, more than 600, hence two columns.
    /// </summary>
    [Theory]
    [InlineData("two fit at full size", "TT", "", 1f, 1)]
    [InlineData("a hidden one gives up its place", "TTT", "0", 1f, 1)]
    [InlineData("short buttons keep room for their caption", "SSS", "", 1f, 1)]
    [InlineData("a wide button shrinks the column to its width", "W", "", Width / 150f, 1)]
    [InlineData("too many for the height shrink alike", "TTSTS", "", -1f, 1)]
    [InlineData("past the smallest size they wrap inward", "TTTTTTTTT", "", 0.5f, 2)]
    public void Every_shown_button_has_its_own_place_in_order(string name, string kinds, string hidden, float scale, int columns)
    {
        var root = GameObject.CreateUI("column");
        var column = root.RectTransform!.Place(UiBuild.Left, Vector2.Zero, new Vector2(Width, Room));
        var stack = root.AddComponent<StackedColumn>();
        // With -1 a further column goes towards lower X, which the range and order checks on X
        // below rely on.
        stack.Inward = -1;
        var buttons = kinds.Select((k, i) => UiBuild.Node(column, name + i, UiBuild.Middle, new Vector2(30, 40),
            k switch { 'T' => new Vector2(140, 170), 'S' => new Vector2(120, 120), _ => new Vector2(150, 170) })).ToList();
        // Each digit is the index of a button to hide, so "0" hides the first; an empty string
        // hides none.
        foreach (var i in hidden.Select(c => c - '0')) buttons[i].GameObject.SetActive(false);
        stack.Stack();

        var shown = buttons.Where(b => b.GameObject.ActiveSelf).ToList();
        var s = shown[0].LocalScale.X;
        Assert.All(shown, b => Assert.Equal(s, b.LocalScale.X, 3));
        if (scale > 0) Assert.Equal(scale, s, 3);
        else Assert.InRange(s, 0.5f, 0.999f);
        // Each place, with the caption a short button hangs below it, from the column's top (y down).
        var places = shown.Select(b => (X: b.AnchoredPosition.X, Top: -b.AnchoredPosition.Y - b.SizeDelta.Y * s / 2,
            Bottom: -b.AnchoredPosition.Y + b.SizeDelta.Y * s / 2 + (b.SizeDelta.Y < stack.TallButton ? stack.Caption * s : 0))).ToList();
        Assert.Equal(columns, places.Select(p => p.X).Distinct().Count());
        Assert.Equal(0, places[0].Top, 2);
        Assert.All(places, p => Assert.InRange(p.Top, -0.01f, p.Bottom));
        Assert.All(places, p => Assert.InRange(p.Bottom, 0, Room + 0.5f));
        Assert.All(places, p => Assert.InRange(p.X, -Width * 2, 0)); // the second column stands inward
        for (var i = 1; i < places.Count; i++)
        {
            // Neighbours with the same X must not overlap, caption included. A change of X must go
            // inward, start at the top and leave at least one scaled button width of 140.
            var (a, b) = (places[i - 1], places[i]);
            // The next one stands under the one before it, or heads the next column.
            Assert.True(a.X == b.X ? b.Top >= a.Bottom : b.X < a.X && b.Top == 0, $"{name}: place {i} {b} after {a}");
            if (a.X != b.X) Assert.True(a.X - b.X >= 140 * s, $"{name}: the columns overlap");
        }
        GameObject.Destroy(root);
    }

    [Fact]
    public void Paired_columns_share_the_scale_of_the_fuller_side_while_both_show()
    {
        var root = GameObject.CreateUI("page");
        RectTransform Column(string name, int buttons)
        {
            var c = UiBuild.Node(root.RectTransform!, name, UiBuild.Left, Vector2.Zero, new Vector2(Width, Room));
            for (var i = 0; i < buttons; i++) UiBuild.Node(c, name + i, UiBuild.Middle, Vector2.Zero, new Vector2(140, 170));
            c.GameObject.AddComponent<StackedColumn>();
            return c;
        }
        // Two buttons fit at full size, but seven need 7 x 170 = 1190 of 600, which gives a scale
        // of about 0.504, just above the smallest.
        var (left, right) = (Column("left", 2), Column("right", 7));
        StackedColumn.Pair(left.GameObject.GetComponent<StackedColumn>()!, right.GameObject.GetComponent<StackedColumn>()!);
        float Scale(RectTransform c)
        {
            c.GameObject.GetComponent<StackedColumn>()!.Stack();
            return ((RectTransform)c.GetChild(0)).LocalScale.X;
        }
        var full = Scale(right);
        Assert.InRange(full, 0.5f, 0.99f);
        Assert.Equal(full, Scale(left), 3);
        // With the fuller side hidden, the left column counts by itself again and returns to scale
        // 1.
        right.GameObject.SetActive(false);
        Assert.Equal(1f, Scale(left), 3);
        GameObject.Destroy(root);
    }
}
