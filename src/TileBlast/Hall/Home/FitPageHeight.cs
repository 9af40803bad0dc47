using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;

namespace TileBlast.Hall.Home;

/// <summary>
/// Fits a hall page drawn for a 9:16 screen into a squarer one: below the page's own height the page's parts shrink
/// together around its middle, so that none of them sinks behind the top bar or the tab bar, while its backdrop
/// (<see cref="backdrop"/>) keeps filling the screen.
/// </summary>
public sealed class FitPageHeight : Component
{
    public const float DesignHeight = 1280f, Smallest = 0.7f;
    public Transform? backdrop;
    [NotCloned] private float _scale = 1, _shift;

    /// <summary>The scale of the page's parts on a screen of this shape.</summary>
    public static float ScaleFor(int width, int height) =>
        Math.Clamp(Canvas.ReferenceWidth * height / Math.Max(1, width) / DesignHeight, Smallest, 1f);

    protected override void LateUpdate()
    {
        var s = ScaleFor(Screen.Width, Screen.Height);
        if (s == _scale) return;
        _scale = s;
        Transform.LocalScale = new Vector3(s, s, 1);
        // A page stands on its left edge in the hall's strip: it moves right by half of what it lost, to shrink about its middle.
        if (Transform is RectTransform rt)
        {
            var shift = (1 - s) * rt.SizeDelta.X * (0.5f - rt.Pivot.X) * 2 * 0.5f;
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X - _shift + shift, rt.AnchoredPosition.Y);
            _shift = shift;
        }
        if (backdrop is not null) backdrop.LocalScale = new Vector3(1 / s, 1 / s, 1);
    }
}
