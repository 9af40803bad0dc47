using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.Tweening;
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
        var rect = VerticalScroll(viewport, width, routeDrags);
        var list = viewport.GameObject.AddComponent<T>();
        list.Scroll = rect;
        return list;
    }

    /// <summary>Makes <paramref name="viewport"/> a clipped vertical scroll area with its content node.</summary>
    public static ScrollRect VerticalScroll(RectTransform viewport, float width, bool routeDrags)
    {
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = UiBuild.Node(viewport, "content", UiBuild.Top, Vector2.Zero, new Vector2(width, 0), new Vector2(0.5f, 1));
        var rect = viewport.GameObject.AddComponent<ScrollRect>();
        rect.Content = content;
        rect.Viewport = viewport;
        rect.Horizontal = false;
        rect.Vertical = true;
        if (routeDrags) viewport.GameObject.AddComponent<MultScrollControllToOneDirection>();
        return rect;
    }

    /// <summary>
    /// A page tab: a toggle of the group with its on ("tab_chat") and off ("tab_chat1") art and its label, on when
    /// <paramref name="on"/>.
    /// </summary>
    public static Toggle Tab(RectTransform parent, string name, ToggleGroup group, Vector2 position, Vector2 size, string labelKey, bool on)
    {
        var tab = UiBuild.Node(parent, name, UiBuild.Top, position, size);
        var art = UiBuild.Node(tab, "art", UiBuild.Middle, Vector2.Zero, size);
        var onArt = UiBuild.Image(art, "tab_chat", "tab_selected", UiBuild.Middle, Vector2.Zero, size, ImageType.Sliced);
        var offArt = UiBuild.Image(art, "tab_chat1", "tab", UiBuild.Middle, Vector2.Zero, size, ImageType.Sliced);
        offArt.RaycastTarget = true;
        onArt.RaycastTarget = true;
        onArt.GameObject.SetActive(on);
        offArt.GameObject.SetActive(!on);
        WordLabel.Bind(UiBuild.Title(tab, "label", "", 32, UiBuild.Middle, new Vector2(0, 2), new Vector2(size.X - 20, size.Y - 20), Color.FromBytes(60, 50, 140)), labelKey);
        var toggle = tab.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = offArt;
        toggle.Group = group;
        toggle.IsOn = on;
        return toggle;
    }

    /// <summary>The press of a tab: a small bounce, and every tab's art follows its state when the tabs have on and off art.</summary>
    public static void PressTab(Toggle?[] toggles, Toggle pressed)
    {
        var t = pressed.Transform;
        var pop = Tween.Sequence();
        pop.Append(t.ScaleTo(0.9f, 0.05f)).Append(t.ScaleTo(1.1f, 0.05f)).Append(t.ScaleTo(1f, 0.05f));
        pop.SetTarget(t);
        if (pressed.Transform.ChildCount == 0 || pressed.Transform.GetChild(0).Find("tab_chat1") is null) return;
        foreach (var toggle in toggles)
        {
            if (toggle is null || toggle.Transform.ChildCount == 0) continue;
            var art = toggle.Transform.GetChild(0);
            art.Find("tab_chat")?.GameObject.SetActive(toggle.IsOn);
            art.Find("tab_chat1")?.GameObject.SetActive(!toggle.IsOn);
        }
    }
}
