using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;
using TileBlast.Framework.Views;
using TileBlast.Framework.Views.Effects;

namespace TileBlast.Hall.Team;

/// <summary>Builders the team and chat templates share.</summary>
internal static class TeamUi
{
    /// <summary>
    /// Makes <paramref name="viewport"/> a clipped vertical list of rows; with <paramref name="routeDrags"/> a sideways
    /// drag on it turns the hall's pages instead of scrolling the list.
    /// </summary>
    public static T VerticalList<T>(RectTransform viewport, float width, bool routeDrags) where T : RecyclingList, new()
    {
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = UiBuild.Node(viewport, "content", UiBuild.Top, Vector2.Zero, new Vector2(width, 0), new Vector2(0.5f, 1));
        var rect = viewport.GameObject.AddComponent<ScrollRect>();
        rect.Content = content;
        rect.Viewport = viewport;
        rect.Horizontal = false;
        rect.Vertical = true;
        if (routeDrags) viewport.GameObject.AddComponent<MultScrollControllToOneDirection>();
        var list = viewport.GameObject.AddComponent<T>();
        list.Scroll = rect;
        return list;
    }
}
