/*
 * Computes sizes and positions for UI children and writes them into their rects. Groups gather
 * their children, ask LayoutUtility for sizes where they control them, and place each child
 * through SetChild; a preferred size can recurse through nested groups. Controllers on one object
 * run by LayoutPriority, so a ContentSizeFitter sizes the rect before a group divides it.
 * LayoutRebuilder works from parent to child, because a group needs its own final size first.
 * Property setters raise RenderPipeline.LayoutVersion, the shared sign that layout inputs have
 * changed.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;

namespace TileBlast.Engine.UI;

/// <summary>Insets of a layout group: left, right, top, bottom.</summary>
public record struct RectOffset(float Left, float Right, float Top, float Bottom);

/// <summary>Overrides the sizes a layout group sees for its object, or takes it out of the layout.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>
    /// The setters of this class raise the version on every assignment, even when the value stays
    /// the same. Writing the backing field directly would leave the version unchanged.
    /// </summary>
    public bool IgnoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; RenderPipeline.LayoutVersion++; } }
    private bool _ignoreLayout;
    public float MinWidth { get => _minWidth; set { _minWidth = value; RenderPipeline.LayoutVersion++; } }
    private float _minWidth = -1;
    public float MinHeight { get => _minHeight; set { _minHeight = value; RenderPipeline.LayoutVersion++; } }
    private float _minHeight = -1;
    public float PreferredWidth { get => _preferredWidth; set { _preferredWidth = value; RenderPipeline.LayoutVersion++; } }
    /// <summary>
    /// Negative means not set, and the size then comes from the object's group, text or rect. Zero
    /// is a real preferred size.
    /// </summary>
    private float _preferredWidth = -1;
    public float PreferredHeight { get => _preferredHeight; set { _preferredHeight = value; RenderPipeline.LayoutVersion++; } }
    private float _preferredHeight = -1;
    public float FlexibleWidth { get => _flexibleWidth; set { _flexibleWidth = value; RenderPipeline.LayoutVersion++; } }
    /// <summary>
    /// A weight for sharing free space, not a length. Negative counts as no share, like 0.
    /// </summary>
    private float _flexibleWidth = -1;
    public float FlexibleHeight { get => _flexibleHeight; set { _flexibleHeight = value; RenderPipeline.LayoutVersion++; } }
    private float _flexibleHeight = -1;
}

/// <summary>Sizes the layout reads from objects.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// Takes the first source that answers: an enabled LayoutElement with a value of 0 or more,
    /// then an enabled layout group, then an enabled text, then the rect's current size. Axis 0 is
    /// width, any other value height.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var le = rt.GameObject.GetComponent<LayoutElement>();
        if (le is { Enabled: true })
        {
            var v = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            if (v >= 0) return v;
        }
        // A nested group measures its own children here, so the call may descend several levels.
        if (rt.GameObject.GetComponent<LayoutGroup>() is { Enabled: true } g) return g.PreferredSize(axis);
        if (rt.GameObject.GetComponent<Text>() is { Enabled: true } t) return axis == 0 ? t.PreferredWidth : t.PreferredHeight;
        return axis == 0 ? rt.Size.X : rt.Size.Y;
    }

    /// <summary>
    /// Only a LayoutElement can make an object flexible; a nested group does not pass on the
    /// flexibility of its children.
    /// </summary>
    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = rt.GameObject.GetComponent<LayoutElement>();
        if (le is { Enabled: true }) { var v = axis == 0 ? le.FlexibleWidth : le.FlexibleHeight; if (v >= 0) return v; }
        return 0;
    }

    /// <summary>
    /// Looks at the object's own active flag, not its ancestors', so a group under an inactive
    /// parent still counts its children. A disabled LayoutElement cannot take its object out.
    /// </summary>
    internal static bool Ignored(Transform t) =>
        !t.GameObject.ActiveSelf || t.GameObject.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true };
}

/// <summary>The base of the layout groups: padding, spacing and the alignment of the children's block.</summary>
public abstract class LayoutGroup : Component, ILayoutController
{
    public RectOffset Padding { get => _padding; set { _padding = value; RenderPipeline.LayoutVersion++; } }
    private RectOffset _padding;
    public TextAnchor ChildAlignment { get => _childAlignment; set { _childAlignment = value; RenderPipeline.LayoutVersion++; } }
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    /// <summary>
    /// Higher than the fitter's 0, so the group runs after its rect has been fitted.
    /// </summary>
    public int LayoutPriority => 1;

    /// <summary>
    /// The cast throws when the group sits on an object without a RectTransform.
    /// </summary>
    protected RectTransform Rt => (RectTransform)Transform;

    /// <summary>
    /// Reused to avoid a new list per pass. A later LayoutChildren call on the same group
    /// overwrites it, so callers must not keep the result.
    /// </summary>
    [NotCloned] private List<RectTransform>? _laidOut;

    /// <summary>The children the layout places, in order (a list of this group's own, refilled on each call).</summary>
    protected List<RectTransform> LayoutChildren()
    {
        var list = _laidOut ??= new List<RectTransform>();
        list.Clear();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform rt && !LayoutUtility.Ignored(rt)) list.Add(rt);
        return list;
    }

    public abstract float PreferredSize(int axis);
    public abstract void ApplyLayout();

    /// <summary>
    /// Takes the top-left corner with y growing downwards and turns it into a pivot position with y
    /// up. A 100 by 50 child with a centred pivot at (10, 20) gets x = 10 + 50 = 60 and y = -20 -
    /// 25 = -45.
    /// </summary>
    protected static void SetChild(RectTransform child, Vector2 topLeft, Vector2 size)
    {
        // Children are placed from the parent's top-left corner, whatever their own pivot.
        var anchor = new Vector2(0, 1);
        var pivot = child.Pivot;
        var pos = new Vector2(topLeft.X + size.X * pivot.X, -topLeft.Y - size.Y * (1 - pivot.Y));
        // Each value is written only when it differs, so a settled layout causes no further
        // changes. With both anchors on one point, SizeDelta is the child's full size.
        if (child.AnchorMin != anchor) child.AnchorMin = anchor;
        if (child.AnchorMax != anchor) child.AnchorMax = anchor;
        if (child.SizeDelta != size) child.SizeDelta = size;
        if (child.AnchoredPosition != pos) child.AnchoredPosition = pos;
    }

    /// <summary>
    /// Turns the alignment into a share of the free space: the remainder by 3 gives the column, the
    /// quotient the row, each worth 0, 0.5 or 1. Value 4 with 60 free gives 30 on either axis.
    /// Negative space counts as 0, so children that do not fit start at the leading padding and
    /// overflow at the far side.
    /// </summary>
    protected float AlignOffset(float free, int axis)
    {
        var a = (int)ChildAlignment;
        var f = axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
        return Math.Max(0, free) * f;
    }
}

/// <summary>Places children in a row (horizontal) or a column (vertical).</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    protected abstract int Axis { get; }
    public float Spacing { get => _spacing; set { _spacing = value; RenderPipeline.LayoutVersion++; } }
    private float _spacing;
    public bool ChildControlWidth { get => _childControlWidth; set { _childControlWidth = value; RenderPipeline.LayoutVersion++; } }
    private bool _childControlWidth;
    public bool ChildControlHeight { get => _childControlHeight; set { _childControlHeight = value; RenderPipeline.LayoutVersion++; } }
    private bool _childControlHeight;
    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set { _childForceExpandWidth = value; RenderPipeline.LayoutVersion++; } }
    private bool _childForceExpandWidth;
    public bool ChildForceExpandHeight { get => _childForceExpandHeight; set { _childForceExpandHeight = value; RenderPipeline.LayoutVersion++; } }
    private bool _childForceExpandHeight;
    public bool ReverseArrangement { get => _reverseArrangement; set { _reverseArrangement = value; RenderPipeline.LayoutVersion++; } }
    private bool _reverseArrangement;
    /// <summary>
    /// Scratch space for ApplyLayout, kept between passes and replaced only when more children need
    /// room.
    /// </summary>
    [NotCloned] private float[]? _sizes, _flex;

    /// <summary>
    /// Adds sizes and gaps along the group's own axis and takes the largest child across it. A row
    /// of widths 50, 60 and 70 with spacing 10 and side padding of 5 each wants 10 + 180 + 20 =
    /// 210. Without children only the padding remains.
    /// </summary>
    public override float PreferredSize(int axis)
    {
        var pad = axis == 0 ? Padding.Left + Padding.Right : Padding.Top + Padding.Bottom;
        var total = 0f; var max = 0f;
        var children = LayoutChildren();
        var n = children.Count;
        for (var i = 0; i < n; i++)
        {
            var s = ChildSize(children[i], axis);
            total += s; max = Math.Max(max, s);
        }
        return axis == Axis ? pad + total + Math.Max(0, n - 1) * Spacing : pad + max;
    }

    /// <summary>
    /// A child the group does not control keeps its current size, so its preferred size is not
    /// asked for.
    /// </summary>
    private float ChildSize(RectTransform c, int axis)
    {
        var control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        return control ? LayoutUtility.GetPreferredSize(c, axis) : (axis == 0 ? c.Size.X : c.Size.Y);
    }

    /// <summary>
    /// Measures the children along the main axis, shares out or aligns the space left over, then
    /// walks along placing each one. The cross axis is settled for each child separately.
    /// </summary>
    public override void ApplyLayout()
    {
        var size = Rt.Size;
        var children = LayoutChildren();
        // Reverses only the group's working list, which the next call refills; the order in the
        // hierarchy stays.
        if (ReverseArrangement) children.Reverse();
        var count = children.Count;
        if (count == 0) return;
        var main = Axis;
        var cross = 1 - main;
        var inner = new Vector2(size.X - Padding.Left - Padding.Right, size.Y - Padding.Top - Padding.Bottom);
        // Both arrays are made together with the same length, so _flex exists whenever _sizes
        // does.
        if (_sizes is null || _sizes.Length < count) { _sizes = new float[count]; _flex = new float[count]; }
        var mainSizes = _sizes.AsSpan(0, count);
        var used = (count - 1) * Spacing;
        for (var i = 0; i < count; i++) used += mainSizes[i] = ChildSize(children[i], main);
        // May be negative when the children do not fit. They are not shrunk then; the sharing
        // below is skipped.
        var free = (main == 0 ? inner.X : inner.Y) - used;
        var expand = main == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        var control = main == 0 ? ChildControlWidth : ChildControlHeight;
        if (free > 0)
        {
            var flex = _flex!.AsSpan(0, count);
            var flexSum = 0f;
            for (var i = 0; i < count; i++) flexSum += flex[i] = LayoutUtility.GetFlexibleSize(children[i], main);
            // Flexible weights come before forced expansion: 90 free with weights 1 and 2 adds 30
            // and 60. Expansion gives equal shares when no child has a weight. Either way free
            // becomes 0, so the alignment does not use the same space again.
            if (control && flexSum > 0) { for (var i = 0; i < count; i++) mainSizes[i] += free * flex[i] / flexSum; free = 0; }
            else if (control && expand) { for (var i = 0; i < count; i++) mainSizes[i] += free / count; free = 0; }
        }
        var at = AlignOffset(free, main);
        for (var i = 0; i < count; i++)
        {
            var c = children[i];
            var crossAvail = cross == 0 ? inner.X : inner.Y;
            var crossControl = cross == 0 ? ChildControlWidth : ChildControlHeight;
            var crossExpand = cross == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
            // A controlled child fills the cross axis when expanded, otherwise takes its preferred
            // size up to the space available. An uncontrolled child keeps its size even if it
            // overflows.
            var crossSize = crossControl ? (crossExpand ? crossAvail : Math.Min(crossAvail, LayoutUtility.GetPreferredSize(c, cross))) : (cross == 0 ? c.Size.X : c.Size.Y);
            var crossAt = AlignOffset(crossAvail - crossSize, cross);
            Vector2 topLeft, sz;
            if (main == 0) { topLeft = new Vector2(Padding.Left + at, Padding.Top + crossAt); sz = new Vector2(mainSizes[i], crossSize); }
            else { topLeft = new Vector2(Padding.Left + crossAt, Padding.Top + at); sz = new Vector2(crossSize, mainSizes[i]); }
            SetChild(c, topLeft, sz);
            at += mainSizes[i] + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup { protected override int Axis => 0; }
public sealed class VerticalLayoutGroup : LinearLayoutGroup { protected override int Axis => 1; }

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Places children in a grid of equal cells, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; RenderPipeline.LayoutVersion++; } }
    private Vector2 _cellSize = new(100, 100);
    public Vector2 Spacing { get => _gridSpacing; set { _gridSpacing = value; RenderPipeline.LayoutVersion++; } }
    private Vector2 _gridSpacing;
    public GridConstraint Constraint { get => _constraint; set { _constraint = value; RenderPipeline.LayoutVersion++; } }
    private GridConstraint _constraint;
    public int ConstraintCount { get => _constraintCount; set { _constraintCount = value; RenderPipeline.LayoutVersion++; } }
    private int _constraintCount = 2;

    /// <summary>
    /// Returns at least 1, because the callers divide by it. For a fixed row count it rounds up: 7
    /// children in 2 rows need 4 columns. In flexible mode one spacing is added to the width, since
    /// n cells have only n - 1 gaps: without padding, width 430 with cells of 100 and gaps of 10
    /// gives 440 / 110 = 4.
    /// </summary>
    private int Columns(int count, float width)
    {
        return Constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
            GridConstraint.FixedRowCount => Math.Max(1, (count + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount)),
            _ => Math.Max(1, (int)((width - Padding.Left - Padding.Right + Spacing.X) / Math.Max(1, CellSize.X + Spacing.X))),
        };
    }

    /// <summary>
    /// In flexible mode the columns come from the rect's current width, so the preferred height is
    /// right only once the width is set. An empty grid has no rows but still counts at least one
    /// column.
    /// </summary>
    public override float PreferredSize(int axis)
    {
        var n = LayoutChildren().Count;
        var cols = Columns(n, Rt.Size.X);
        // Rounds up, so 7 children in 3 columns take 3 rows.
        var rows = (n + cols - 1) / cols;
        return axis == 0
            ? Padding.Left + Padding.Right + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X
            : Padding.Top + Padding.Bottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
    }

    public override void ApplyLayout()
    {
        var children = LayoutChildren();
        if (children.Count == 0) return;
        var size = Rt.Size;
        var cols = Columns(children.Count, size.X);
        var rows = (children.Count + cols - 1) / cols;
        // The whole block is aligned, not each row; a part-filled last row still begins at the
        // first column.
        var blockW = cols * CellSize.X + (cols - 1) * Spacing.X;
        var blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        var ox = Padding.Left + AlignOffset(size.X - Padding.Left - Padding.Right - blockW, 0);
        var oy = Padding.Top + AlignOffset(size.Y - Padding.Top - Padding.Bottom - blockH, 1);
        for (var i = 0; i < children.Count; i++)
        {
            // Index 7 in 3 columns lands in column 1 of row 2, both counted from 0.
            int c = i % cols, r = i / cols;
            SetChild(children[i], new Vector2(ox + c * (CellSize.X + Spacing.X), oy + r * (CellSize.Y + Spacing.Y)), CellSize);
        }
    }
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its rect to the preferred size of its content (its layout group or its text).</summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    public FitMode HorizontalFit { get => _horizontalFit; set { _horizontalFit = value; RenderPipeline.LayoutVersion++; } }
    private FitMode _horizontalFit;
    public FitMode VerticalFit { get => _verticalFit; set { _verticalFit = value; RenderPipeline.LayoutVersion++; } }
    private FitMode _verticalFit;
    /// <summary>
    /// Runs before a group on the same object, which then lays out inside the fitted rect.
    /// </summary>
    public int LayoutPriority => 0;

    public void ApplyLayout()
    {
        if (Transform is not RectTransform rt) return;
        // Width goes first because the height may depend on it: a flexible grid in a narrower rect
        // has more rows.
        if (HorizontalFit == FitMode.PreferredSize) SetAxis(rt, 0, LayoutUtility.GetPreferredSize(rt, 0));
        if (VerticalFit == FitMode.PreferredSize) SetAxis(rt, 1, LayoutUtility.GetPreferredSize(rt, 1));
    }

    private static void SetAxis(RectTransform rt, int axis, float size)
    {
        var current = rt.Size;
        // Differences under 0.01 are ignored, so rounding noise does not resize the rect again and
        // again.
        if (Math.Abs((axis == 0 ? current.X : current.Y) - size) < 0.01f) return;
        // The other axis is passed back as it was, so fitting one leaves the other alone.
        rt.SetSize(axis == 0 ? new Vector2(size, current.Y) : new Vector2(current.X, size));
    }
}

/// <summary>Runs the layout of a subtree now, instead of before the next frame is drawn.</summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// Applies the controllers of the root and then of its descendants, depth first, before
    /// returning. Ancestors of the root are not laid out.
    /// </summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        var list = new List<ILayoutController>();
        Visit(root.GameObject);

        void Visit(GameObject o)
        {
            // One list serves the whole walk. An object's controllers have all run before the
            // visit to a child clears it.
            list.Clear();
            foreach (var c in o.Components) if (c is ILayoutController lc && c.Enabled) list.Add(lc);
            // The sort is stable, so controllers of equal priority run in component order.
            foreach (var lc in list.OrderBy(l => l.LayoutPriority).ToArray()) lc.ApplyLayout();
            // Children come after their parent, whose layout may just have changed the size they
            // lay out in.
            foreach (var child in o.Transform.Children) Visit(child.GameObject);
        }
    }
}
