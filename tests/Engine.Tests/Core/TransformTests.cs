/*
 * Checks transforms from three sides: world values derived through a chain of parents, the order
 * of siblings, and rectangles laid out by anchors. World values are cached, so the tests keep
 * changing something above an object and then read the object again, which would expose a stale
 * value. Positions are compared through Near where rotation or scale brings rounding, and exactly
 * where a value should pass through unchanged.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;

namespace TileBlast.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessWorld _world = new();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Rotation by 90 degrees is not exact in floats, so points closer than 0.0001 count as equal.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_follow_the_parent_chain_and_reparenting_can_keep_them()
    {
        var p = new GameObject("p");
        p.Transform.LocalPosition = new Vector3(10, 0, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 1);
        p.Transform.LocalEulerZ = 90;
        var c = new GameObject("c");
        c.Transform.SetParent(p.Transform, false);
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Scale applies first, then rotation, then position: (1, 0) becomes (2, 0), turns to (0,
        // 2) and moves by 10 to (10, 2).
        Near(new Vector3(10, 2, 0), c.Transform.Position);

        p.Transform.LocalPosition = new Vector3(0, 0, 0); // a change above refreshes the cached world value
        Near(new Vector3(0, 2, 0), c.Transform.Position);

        // Keeping the world pose means rewriting the local one: without a parent, the local angle
        // becomes the 90 degrees that came from p.
        c.Transform.SetParent(null, worldPositionStays: true);
        Near(new Vector3(0, 2, 0), c.Transform.Position);
        Assert.Equal(90, c.Transform.LocalEulerZ, 3);

        // The local position is now (0, 2): doubled to (0, 4) and turned by 90 degrees it gives
        // (-4, 0), and the two angles of 90 add up to 180.
        c.Transform.SetParent(p.Transform, worldPositionStays: false);
        // The local values (now those of the old world pose) are kept and p's rotation and scale apply to them.
        Near(new Vector3(-4, 0, 0), c.Transform.Position);
        Assert.Equal(180, c.Transform.EulerZ, 3);

        // Setting a world position runs the parent's pose backwards: (4, 4) turned back is (4,
        // -4), and halved it gives the local position (2, -2).
        c.Transform.Position = new Vector3(4, 4, 0);
        Near(new Vector3(4, 4, 0), c.Transform.Position);
        Near(new Vector3(4, 4, 0), p.Transform.TransformPoint(c.Transform.LocalPosition));
    }

    [Fact]
    public void World_positions_set_under_a_parent_follow_its_latest_pose_and_the_pose_of_those_above_it()
    {
        // The chain is g above p above c, so a move of g has to reach c through p, which has not
        // itself changed.
        var g = new GameObject("g").Transform;
        var p = new GameObject("p").Transform;
        p.SetParent(g, false);
        var c = new GameObject("c").Transform;
        c.SetParent(p, false);
        // Each step moves the parent or the one above it, then places the child by a world position twice (the
        // second time under the pose the first one saw) and a new child keeps its world position as it joins.
        Action[] moves =
        [
            () => { },
            () => p.LocalPosition = new Vector3(10, 0, 0),
            () => p.LocalScale = new Vector3(2, 2, 1),
            () => p.LocalEulerZ = 90,
            () => g.LocalPosition = new Vector3(0, -5, 0),
            () => g.LocalScale = new Vector3(0.5f, 0.5f, 1),
            () => p.LocalPosition = new Vector3(-3, 7, 0),
        ];
        for (var i = 0; i < moves.Length; i++)
        {
            // Moves add up, so later rounds work under a combined offset, scale and rotation; the
            // empty first move covers the untouched pose.
            moves[i]();
            foreach (var at in new[] { new Vector3(i, 2 * i, 0), new Vector3(-i, 1, 0) })
            {
                c.Position = at;
                Near(at, c.Position);
            }
            var joining = new GameObject("j" + i).Transform;
            // The position is set while the object still has no parent, so the join has to convert
            // it into p's space.
            joining.Position = new Vector3(4, i, 0);
            joining.SetParent(p, worldPositionStays: true);
            Near(new Vector3(4, i, 0), joining.Position);
        }
        // A parent flattened to nothing has no inverse: the position is then taken as the local one.
        p.LocalScale = new Vector3(0, 0, 1);
        c.Position = new Vector3(3, 4, 0);
        Assert.Equal(new Vector3(3, 4, 0), c.LocalPosition);
    }

    [Fact]
    public void Sibling_order_is_kept_and_cycles_are_refused()
    {
        var p = new GameObject("p");
        var kids = Enumerable.Range(0, 3).Select(i => new GameObject("k" + i)).ToArray();
        foreach (var k in kids) k.Transform.SetParent(p.Transform);
        // The order goes from k0 k1 k2 to k2 k0 k1, then back to k0 k1 k2, and moving k1 to index
        // 0 gives k1 k0 k2.
        kids[2].Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "k2", "k0", "k1" }, p.Transform.Children.Select(t => t.GameObject.Name));
        kids[2].Transform.SetAsLastSibling();
        Assert.Equal(2, kids[2].Transform.SiblingIndex);
        kids[1].Transform.SetSiblingIndex(0);
        Assert.Equal(new[] { "k1", "k0", "k2" }, p.Transform.Children.Select(t => t.GameObject.Name));
        // kids[0] is a child of p, so accepting it as p's parent would close a loop that a walk up
        // the chain could never leave.
        Assert.Throws<InvalidOperationException>(() => p.Transform.SetParent(kids[0].Transform));

        // Children leaving from the front, the middle and the end take only themselves out of the order.
        var q = new GameObject("q");
        var five = Enumerable.Range(0, 5).Select(i => new GameObject("c" + i)).ToArray();
        foreach (var k in five) k.Transform.SetParent(q.Transform);
        // Reads the children afresh at each call, so every assertion sees the order after the
        // latest removal.
        string[] Left() => q.Transform.Children.Select(t => t.GameObject.Name).ToArray();
        five[0].Transform.SetParent(null);
        Assert.Equal(["c1", "c2", "c3", "c4"], Left());
        // The array keeps its indexes while the list of children shrinks: five[2] is still c2, by
        // now the second child.
        five[2].Transform.SetParent(null);
        Assert.Equal(["c1", "c3", "c4"], Left());
        five[3].Transform.SetParent(null);
        Assert.Equal(["c1", "c4"], Left());
        five[4].Transform.SetParent(null);
        five[1].Transform.SetParent(null);
        Assert.Empty(Left());
    }

    [Fact]
    public void Rect_transform_places_by_anchors_and_follows_the_parent_size()
    {
        var canvas = GameObject.CreateUI("canvas");
        canvas.RectTransform!.SizeDelta = new Vector2(720, 1280);
        var bar = GameObject.CreateUI("bar");
        bar.Transform.SetParent(canvas.Transform, false);
        // A top bar 100 high stretched over the width.
        var rt = bar.RectTransform!;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, 100);
        rt.AnchoredPosition = Vector2.Zero;
        // Size is the anchor span times the parent's size plus SizeDelta: 1 * 720 + 0 wide and 0 *
        // 1280 + 100 high.
        Assert.Equal(new Vector2(720, 100), rt.Size);
        // The local position is measured from the canvas's centre, so its top edge lies at 1280 /
        // 2 = 640, and at 800 once the height is 1600.
        Near(new Vector3(0, 640, 0), rt.LocalPosition);

        canvas.RectTransform.SizeDelta = new Vector2(720, 1600);
        Near(new Vector3(0, 800, 0), rt.LocalPosition);
        Assert.Equal(new Vector2(720, 100), rt.Size);

        var fill = GameObject.CreateUI("fill");
        fill.Transform.SetParent(canvas.Transform, false);
        // The margins are left, bottom, right and top: 720 - 10 - 30 = 680 wide and 1600 - 20 - 40
        // = 1540 high. The upper offsets are negative because they point inwards.
        fill.RectTransform!.Stretch(10, 20, 30, 40);
        Assert.Equal(new Vector2(680, 1540), fill.RectTransform.Size);
        Assert.Equal(new Vector2(10, 20), fill.RectTransform.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), fill.RectTransform.OffsetMax);
        // Only the lower-left corner moves; the right and top margins stay, giving 720 - 30 = 690
        // and 1600 - 40 = 1560.
        fill.RectTransform.OffsetMin = new Vector2(0, 0);
        Assert.Equal(new Vector2(690, 1560), fill.RectTransform.Size);

        // A pivot change moves the parent's rectangle, and the children anchored in it follow.
        var corner = GameObject.CreateUI("corner");
        corner.Transform.SetParent(fill.Transform, false);
        corner.RectTransform!.Place(new Vector2(0, 0), Vector2.Zero, new Vector2(10, 10), Vector2.Zero);
        // The local origin moves to the lower-left corner of fill, the point corner is anchored
        // to, so corner's local position has to become zero.
        fill.RectTransform.Pivot = new Vector2(0, 0);
        var min = fill.RectTransform.Rect.Min;
        Near(fill.Transform.TransformPoint(new Vector3(min, 0)), corner.Transform.Position);
        Near(Vector3.Zero, corner.Transform.LocalPosition); // the pivot now sits at that corner

        var sizes = new List<Vector2>();
        // Subscribed only now, so the earlier size changes are not in the list. Widening the
        // canvas to 800 must raise one event, with 800 - 30 = 770.
        fill.RectTransform.SizeChanged += r => sizes.Add(r.Size);
        canvas.RectTransform.SizeDelta = new Vector2(800, 1600);
        Assert.Equal(new[] { new Vector2(770, 1560) }, sizes);
    }
}
