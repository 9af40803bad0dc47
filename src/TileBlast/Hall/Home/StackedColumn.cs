using System.Numerics;
using TileBlast.Engine.Core;

namespace TileBlast.Hall.Home;

/// <summary>
/// A column of the home page's side buttons: the shown ones stand one under the other from its top, in the order of
/// its children, so that a button coming or going never leaves another under it. Each child keeps its own width
/// and height (a holder without a size is left where it is); <see cref="Spacing"/> lies between them.
/// </summary>
public sealed class StackedColumn : Component
{
    public float Spacing = 14;
    /// <summary>Height a child takes beyond its rect (its caption or countdown hangs below it).</summary>
    public float Caption = 40;

    protected override void LateUpdate() => Stack();

    public void Stack()
    {
        var y = 0f;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i) is not RectTransform rt || !rt.GameObject.ActiveSelf) continue;
            var h = rt.SizeDelta.Y;
            if (h <= 0) continue; // a holder that places its own button
            var at = new Vector2(0, -y - h / 2);
            if (rt.AnchorMin != Top || rt.AnchorMax != Top) { rt.AnchorMin = Top; rt.AnchorMax = Top; }
            if (rt.Pivot != Middle) rt.Pivot = Middle;
            if (rt.AnchoredPosition != at) rt.AnchoredPosition = at;
            y += h + Caption + Spacing;
        }
    }

    private static readonly Vector2 Top = new(0.5f, 1f), Middle = new(0.5f, 0.5f);
}
