using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;

namespace TileBlast.Hall.Home;

/// <summary>
/// Keeps a list of a hall page (a rectangle anchored at the page's middle) between the hall's top bar and its tab
/// bar on every screen shape: on a screen shorter than the page (a squarer one) the list loses height at both ends
/// instead of running under the bars; it never grows past its designed extent.
/// </summary>
public sealed class BetweenHallBars : Component
{
    /// <summary>Design points of the screen the top bar and the tab bar cover, from the screen's top and bottom.</summary>
    public const float TopBar = 190, TabBar = 160;

    /// <summary>The list's designed top and bottom, from the page's middle.</summary>
    public float top, bottom;
    [NotCloned] private float _height = -1;

    /// <summary>The list's top and bottom on a screen whose visible height is <paramref name="visible"/> design points.</summary>
    public static (float Top, float Bottom) Extent(float top, float bottom, float visible) =>
        (MathF.Min(top, visible / 2 - TopBar), MathF.Max(bottom, -visible / 2 + TabBar));

    protected override void LateUpdate()
    {
        var visible = Canvas.VisibleHeight;
        if (visible == _height || Transform is not RectTransform rt) return;
        _height = visible;
        var (t, b) = Extent(top, bottom, visible);
        rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, (t + b) / 2);
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, MathF.Max(0, t - b));
    }
}
