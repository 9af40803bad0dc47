/*
 * Builds the hall's interface shapes on top of the shared UiBuild placement helpers. Each method
 * creates a node, or decorates one it is given, and returns the component so the caller can go on
 * adjusting it. Button composes the others: Node places the rect, Panel gives it a face that takes
 * touches, and Label adds the caption. No state is kept between calls; only the read-only anchors
 * and the ink colour are shared.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;

namespace TileBlast.Hall;

/// <summary>Small builders of the hall's shapes: a placed rect, a gradient panel, a label, a panel button.</summary>
internal static class HallUi
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing upwards, so (0.5, 1) is the middle of the
    /// top edge.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Color Ink = Color.FromBytes(54, 46, 112);

    public static RectTransform Node(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        Framework.Views.UiBuild.Node(parent, name, anchor, position, size, pivot);

    public static RectTransform Stretch(Transform parent, string name, float inset = 0) => Framework.Views.UiBuild.Stretch(parent, name, inset);

    public static Panel Panel(RectTransform rt, Color top, Color bottom, float radius = 0, bool raycast = false)
    {
        var p = rt.GameObject.AddComponent<Panel>();
        p.Color = top;
        p.BottomColor = bottom;
        p.CornerRadius = radius;
        p.RaycastTarget = raycast;
        return p;
    }

    public static Text Label(Transform parent, string name, string text, int size, Color color, Vector2 anchor, Vector2 position, Vector2 box,
        TextAnchor align = TextAnchor.MiddleCenter, float outline = 0, Color? outlineColor = null)
    {
        var rt = Node(parent, name, anchor, position, box);
        var t = rt.GameObject.AddComponent<Text>();
        t.text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.FontStyle = FontStyle.Bold;
        t.RaycastTarget = false;
        if (outline > 0)
        {
            t.OutlineWidth = outline;
            t.OutlineColor = outlineColor ?? Ink;
            // The shadow drops by a tenth of the font size, 3.6 units at size 36, and exists only
            // on outlined labels.
            t.ShadowOffset = new Vector2(0, -size / 10f);
            t.ShadowColor = new Color(0, 0, 0.2f, 0.35f);
        }
        return t;
    }

    public static Button Button(Transform parent, string name, string label, Color top, Color bottom, Vector2 anchor, Vector2 position,
        Vector2 size, Action? onClick = null, int fontSize = 36)
    {
        var rt = Node(parent, name, anchor, position, size);
        // The corner radius follows the shorter side: a 300 by 100 button gets 32. The face is the
        // touch target because Label turns raycasts off on its text.
        var face = Panel(rt, top, bottom, Math.Min(size.X, size.Y) * 0.32f, raycast: true);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.PressedScale = 0.93f;
        // An empty caption creates no text node. The outline is a twelfth of the font size but at
        // least 2: size 36 gives 3, size 12 is raised from 1 to 2.
        if (label.Length > 0)
            Label(rt, "label", label, fontSize, Color.White, Center, new Vector2(0, 3), new Vector2(size.X - 16, size.Y - 8), outline: Math.Max(2, fontSize / 12f),
                outlineColor: Color.Lerp(bottom, Color.Black, 0.45f));
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }
}
