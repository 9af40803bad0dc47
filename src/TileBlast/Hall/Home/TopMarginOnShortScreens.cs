using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;

namespace TileBlast.Hall.Home;

/// <summary>
/// Gives the band of the top bar to a hall page that hides the bar: on a screen shorter than the page's design
/// height (a squarer one) the stretched part's top margin (<see cref="margin"/> on a 9:16 screen) shrinks by what
/// the screen lost, down to <see cref="least"/>, so that the page's list keeps its rows instead of an empty band.
/// </summary>
public sealed class TopMarginOnShortScreens : Component
{
    public float margin = 160, least = 16;
    [NotCloned] private float _height = -1;

    /// <summary>The top margin on a screen whose visible height is <paramref name="visible"/> design points.</summary>
    public static float MarginFor(float margin, float least, float visible) =>
        MathF.Max(least, margin - MathF.Max(0, FitPageHeight.DesignHeight - visible));

    protected override void LateUpdate()
    {
        var visible = Canvas.VisibleHeight;
        if (visible == _height || Transform is not RectTransform rt) return;
        _height = visible;
        rt.OffsetMax = new Vector2(rt.OffsetMax.X, -MarginFor(margin, least, visible));
    }
}
