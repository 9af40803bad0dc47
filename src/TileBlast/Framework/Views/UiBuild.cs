using System.Collections.Concurrent;
using System.Numerics;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;

namespace TileBlast.Framework.Views;

/// <summary>
/// Short builders for the view templates, over the painted interface sprites ("images/ui/common/…" of the default
/// skin): rects placed by anchor, images, labels with outline, buttons, and the frame every popup shares.
/// </summary>
public static class UiBuild
{
    public const string CommonFolder = "Skin1/images/ui/common/";

    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>The text colour of labels on the light popup face.</summary>
    public static readonly Color Ink = Color.FromBytes(64, 58, 120);

    /// <summary>A sprite of the interface set by file name, or by a path relative to the skin folder when it has a '/'.</summary>
    public static Sprite? Sprite(string name) => Resources.Load<Sprite>(_paths.GetOrAdd(name, PathOf));

    private static string PathOf(string name) => name.Contains('/') ? "Skin1/" + name : CommonFolder + name;

    // The resource path of each sprite name asked for: every level builds the same views, so the same few hundred
    // names come back game after game and their paths are put together once.
    private static readonly ConcurrentDictionary<string, string> _paths = new(StringComparer.Ordinal);

    public static RectTransform Node(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = GameObject.CreateUI(name);
        o.Transform.SetParent(parent, false);
        return o.RectTransform!.Place(anchor, position, size, pivot);
    }

    public static RectTransform Stretch(Transform parent, string name, float inset = 0)
    {
        var o = GameObject.CreateUI(name);
        o.Transform.SetParent(parent, false);
        return o.RectTransform!.Stretch(inset, inset, inset, inset);
    }

    public static Image Image(Transform parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size, ImageType type = ImageType.Simple)
    {
        var rt = Node(parent, name, anchor, position, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = Sprite(sprite);
        img.Type = type;
        img.PreserveAspect = type == ImageType.Simple;
        img.RaycastTarget = false;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, int size, Color color, Vector2 anchor, Vector2 position, Vector2 box,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
    {
        var rt = Node(parent, name, anchor, position, box);
        var t = rt.GameObject.AddComponent<Text>();
        t.text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.RaycastTarget = false;
        t.ResizeTextForBestFit = true;
        t.ResizeTextMaxSize = size;
        t.ResizeTextMinSize = Math.Max(10, size / 2);
        return t;
    }

    /// <summary>A white label with a coloured outline and a soft shadow, for text over colourful art.</summary>
    public static Text Title(Transform parent, string name, string text, int size, Vector2 anchor, Vector2 position, Vector2 box, Color? outline = null)
    {
        var t = Label(parent, name, text, size, Color.White, anchor, position, box);
        t.OutlineWidth = Math.Max(2, size / 12f);
        t.OutlineColor = outline ?? Color.FromBytes(40, 40, 120, 230);
        t.ShadowOffset = new Vector2(0, -size / 10f);
        t.ShadowColor = new Color(0, 0, 0.2f, 0.35f);
        return t;
    }

    /// <summary>The dark shade of a button colour, for its label outline.</summary>
    public static Color ButtonInk(string sprite) => sprite switch
    {
        "btn_green" => Color.FromBytes(30, 110, 20),
        "btn_blue" => Color.FromBytes(20, 70, 160),
        "btn_orange" => Color.FromBytes(170, 80, 10),
        "btn_red" => Color.FromBytes(150, 30, 30),
        "btn_yellow" => Color.FromBytes(160, 100, 0),
        "btn_gray" => Color.FromBytes(70, 76, 96),
        _ => Color.FromBytes(70, 40, 150),
    };

    /// <summary>A painted button with a label; the click goes to <paramref name="onClick"/> when given.</summary>
    public static Button Button(Transform parent, string name, string sprite, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick = null, int fontSize = 34)
    {
        var img = Image(parent, name, sprite, anchor, position, size, ImageType.Sliced);
        img.RaycastTarget = true;
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.PressedScale = 0.93f;
        if (label.Length > 0)
            Title(img.Transform, "label", label, fontSize, Middle, new Vector2(0, 4), new Vector2(size.X - 24, size.Y - 14), ButtonInk(sprite));
        if (onClick is not null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// A painted button captioned by a word-table key: the caption follows the language. An empty key leaves the
    /// caption to the code (a bound label would write its word over it each time it shows).
    /// </summary>
    public static Button WordButton(Transform parent, string name, string sprite, string key, Vector2 anchor, Vector2 position, Vector2 size,
        Action click, int fontSize = 36) => WordButton(parent, name, sprite, key, anchor, position, size, click, fontSize, out _);

    /// <inheritdoc cref="WordButton(Transform, string, string, string, Vector2, Vector2, Vector2, Action, int)"/>
    public static Button WordButton(Transform parent, string name, string sprite, string key, Vector2 anchor, Vector2 position, Vector2 size,
        Action click, int fontSize, out Text label)
    {
        var b = Button(parent, name, sprite, "", anchor, position, size, click);
        label = Title(b.Transform, "label", "", fontSize, Middle, new Vector2(0, 4), size - new Vector2(24, 14), ButtonInk(sprite));
        if (key.Length > 0) WordLabel.Bind(label, key);
        return b;
    }

    /// <summary>A days-hours-minutes countdown on a pill <paramref name="width"/> wide; its label is named <paramref name="name"/>.</summary>
    public static CountDownTimer Countdown(Transform parent, string name, Vector2 position, float width)
    {
        var pill = Image(parent, name + "Bg", "bar", Middle, position, new Vector2(width, 46), ImageType.Sliced);
        var label = Title(pill.Transform, name, "", 26, Middle, new Vector2(0, 2), new Vector2(width - 20, 40));
        var c = label.GameObject.AddComponent<CountDownTimer>();
        c.showFormat = CountDownTimer.ShowFormat.dh_m;
        c.targetLabel = label;
        return c;
    }

    /// <summary>
    /// A vertical recycling list in a clipped viewport of <paramref name="size"/> named <paramref name="name"/>: the
    /// list component sits on the viewport, its rows go into a content rect that grows from the top.
    /// </summary>
    public static T VerticalList<T>(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) where T : RecyclingList, new() =>
        VerticalListIn<T>(Node(parent, name, anchor, position, size), size.X);

    /// <summary>A vertical recycling list on a viewport the caller made: the mask, the content rect and the scroll.</summary>
    private static T VerticalListIn<T>(RectTransform viewport, float width) where T : RecyclingList, new()
    {
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = Node(viewport, "content", Top, Vector2.Zero, new Vector2(width, 0), new Vector2(0.5f, 1));
        var rect = viewport.GameObject.AddComponent<ScrollRect>();
        rect.Content = content;
        rect.Viewport = viewport;
        rect.Horizontal = false;
        rect.Vertical = true;
        var list = viewport.GameObject.AddComponent<T>();
        list.Scroll = rect;
        return list;
    }

    /// <summary>The round close button of a popup, at the top right corner of <paramref name="panel"/>.</summary>
    public static Button CloseButton(Transform panel, Action? onClick = null)
    {
        var rt = Node(panel, "btnClose", TopRight, new Vector2(-30, -30), new Vector2(86, 86));
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = Sprite("btn_round_red");
        var b = rt.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.PressedScale = 0.9f;
        Image(rt, "icon", "icon_close", Middle, new Vector2(0, 3), new Vector2(54, 54));
        if (onClick is not null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// The root of a popup template: a rect over the whole canvas holding the window component of type T. Its face is
    /// made by <see cref="Frame"/>.
    /// </summary>
    public static T WindowRoot<T>(string name) where T : Component, new()
    {
        var root = GameObject.CreateUI(name);
        root.RectTransform!.Stretch();
        return root.AddComponent<T>();
    }

    /// <summary>
    /// A popup face: a light panel of <paramref name="size"/> with a ribbon carrying the title; returns the panel, which
    /// also catches touches so that taps on it do not reach the blocker behind.
    /// </summary>
    /// <summary>
    /// The usual popup face of a window: its dimming mask (fading in over 0.2 s) and a frame whose ribbon title
    /// follows the word of <paramref name="titleKey"/> in the current language.
    /// </summary>
    public static Image WordFrame(BaseWindow window, Vector2 size, string titleKey, string ribbon = "title_banner", float y = 0, float mask = 0.7f)
    {
        window.mask = mask;
        window.maskAniTime = 0.2f;
        var panel = Frame(window.Transform, size, "", ribbon, y);
        WordLabel.Bind(panel.Transform.Find("ribbon/title")!.GameObject.GetComponent<Text>()!, titleKey);
        return panel;
    }

    /// <summary>How far a face's ribbon stands out above its top edge.</summary>
    public const float RibbonRise = 58;
    /// <summary>The gap a shrunk window keeps from the screen's top and bottom edges.</summary>
    public const float FitMargin = 16;

    public static Image Frame(Transform root, Vector2 size, string title, string ribbon = "title_banner", float y = 0)
    {
        var panel = Image(root, "Background", "panel", Middle, new Vector2(0, y), size, ImageType.Sliced);
        // The window shrinks on a screen too short for the face and its ribbon (which stands out above the top).
        if (root.GameObject.GetComponentInParent<BaseWindow>() is { } window)
            window.fitHeight = Math.Max(window.fitHeight, 2 * (Math.Abs(y) + size.Y / 2 + RibbonRise + FitMargin));
        panel.RaycastTarget = true;
        var glow = Image(panel.Transform, "glow", "glow", Top, new Vector2(0, -30), new Vector2(size.X * 0.8f, 180));
        glow.Color = new Color(1, 0.9f, 0.55f, 0.35f);
        glow.PreserveAspect = false;
        var banner = Image(panel.Transform, "ribbon", ribbon, Top, new Vector2(0, 6), new Vector2(Math.Min(size.X - 40, 470), 104), ImageType.Sliced);
        Title(banner.Transform, "title", title, 44, Middle, new Vector2(0, 6), new Vector2(Math.Min(size.X - 100, 410), 76),
            ribbon == "title_banner" ? Color.FromBytes(150, 30, 50) : Color.FromBytes(20, 60, 150));
        return panel;
    }

    /// <summary>
    /// A vertical recycling list in a masked viewport: the content hangs from the viewport's top and rows are laid
    /// out from <see cref="RecyclingList.RowTemplate"/>, which the caller sets.
    /// </summary>
    public static RecyclingList VerticalList(RectTransform viewport, float width, float rowSize, float spacing, float paddingStart)
    {
        ArgumentNullException.ThrowIfNull(viewport);
        var list = VerticalListIn<RecyclingList>(viewport, width);
        list.RowSize = rowSize;
        list.Spacing = spacing;
        list.PaddingStart = paddingStart;
        return list;
    }
}
