using System.Numerics;
using TileBlast.Engine.Core;

namespace TileBlast.Hall.Home;

/// <summary>
/// A column of the home page's side buttons: the shown ones stand one under the other from its top, in the order of
/// its children, so that a button coming or going never leaves a gap or another under it. Each child keeps its own
/// proportions (a holder without a size is left where it is); <see cref="Spacing"/> lies between them. A button wider
/// than the column, or shown buttons that need more than its height, shrink them all alike down to
/// <see cref="MinScale"/>; past that the rest go on in a second column beside the first, on the <see cref="Inward"/> side,
/// from <see cref="WrapTop"/> down.
/// </summary>
public sealed class StackedColumn : Component
{
    public float Spacing = 14;
    /// <summary>Height a short button takes beyond its rect: its caption or countdown hangs below it.</summary>
    public float Caption = 40;
    /// <summary>A button at least this tall holds its countdown inside its rect.</summary>
    public float TallButton = 150;
    public float MinScale = 0.5f;
    /// <summary>How far below the column's top a second column starts, so that it keeps clear of the page's logo.</summary>
    public float WrapTop;
    /// <summary>+1 when a second column goes to the right of the first (the left side's column), -1 to the left.</summary>
    public float Inward = 1;

    public StackedColumn Set(float inward, float wrapTop)
    {
        Inward = inward;
        WrapTop = wrapTop;
        return this;
    }

    protected override void LateUpdate() => Stack();

    private readonly List<RectTransform> _shown = [];

    private float Slot(RectTransform rt) => rt.SizeDelta.Y + (rt.SizeDelta.Y < TallButton ? Caption : 0);

    /// <summary>
    /// The column on the page's other side: both take the smaller of their two scales, so that the sides stay alike
    /// when one of them holds more buttons.
    /// </summary>
    public StackedColumn? Partner;

    /// <summary>Links two columns as each other's partner.</summary>
    public static void Pair(StackedColumn a, StackedColumn b)
    {
        a.Partner = b;
        b.Partner = a;
    }

    /// <summary>The scale this column's shown buttons need on their own; fills the shown list and the widest button.</summary>
    private float FitScale(out float widest, out float room)
    {
        _shown.Clear();
        var need = 0f;
        widest = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i) is not RectTransform rt || !rt.GameObject.ActiveSelf) continue;
            if (rt.SizeDelta.Y <= 0) continue; // a holder that places its own button
            if (_shown.Count > 0) need += Spacing;
            need += Slot(rt);
            widest = MathF.Max(widest, rt.SizeDelta.X);
            _shown.Add(rt);
        }
        var size = Transform is RectTransform column ? column.SizeDelta : Vector2.Zero;
        room = size.Y > 0 ? size.Y : float.MaxValue;
        var scale = need > room ? room / need : 1f;
        if (size.X > 0 && widest > size.X) scale = MathF.Min(scale, size.X / widest);
        return MathF.Max(MinScale, scale);
    }

    public void Stack()
    {
        var scale = FitScale(out var widest, out var room);
        if (Partner is { } other && other.GameObject.ActiveInHierarchy) scale = MathF.Min(scale, other.FitScale(out _, out _));
        float x = 0, y = 0;
        foreach (var rt in _shown)
        {
            var h = rt.SizeDelta.Y * scale;
            var slot = Slot(rt) * scale;
            if (y > 0 && y + slot > room + 0.5f)
            {
                x += Inward * (widest + Spacing) * scale;
                y = MathF.Min(WrapTop, MathF.Max(0, room - slot));
            }
            var at = new Vector2(x, -y - h / 2);
            if (rt.AnchorMin != Top || rt.AnchorMax != Top) { rt.AnchorMin = Top; rt.AnchorMax = Top; }
            if (rt.Pivot != Middle) rt.Pivot = Middle;
            if (rt.AnchoredPosition != at) rt.AnchoredPosition = at;
            if (MathF.Abs(rt.LocalScale.X - scale) > 1e-4f || MathF.Abs(rt.LocalScale.Y - scale) > 1e-4f) rt.LocalScale = new Vector3(scale, scale, 1);
            y += slot + Spacing * scale;
        }
    }

    private static readonly Vector2 Top = new(0.5f, 1f), Middle = new(0.5f, 0.5f);
}
