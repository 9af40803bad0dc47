/*
 * Builds gallery interface objects in code and animates a popup's entrance. The builders stack: an
 * image or label starts from a placed node, a title is a label with outline and shadow, and a
 * button is a sliced image with an optional title inside. Each returns the component it made, so a
 * caller can adjust it further. The popup component stays idle until Play resets its clock; Update
 * then advances that clock and hands the progress, 0 to 1, to Apply, which poses the panel and
 * dimmer.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;

namespace TileBlast.Gallery;

/// <summary>Short builders for UI objects: a rect placed by anchor, an image, a label, a button.</summary>
internal static class Ui
{
    /// <summary>
    /// Anchors are fractions of the parent's rect with y pointing up, so a y of 1 is the top edge.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    public static RectTransform Node(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        Framework.Views.UiBuild.Node(parent, name, anchor, position, size, pivot);

    public static RectTransform Stretch(Transform parent, string name, float inset = 0) => Framework.Views.UiBuild.Stretch(parent, name, inset);

    public static Image Image(Transform parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size, ImageType type = ImageType.Simple)
    {
        var rt = Node(parent, name, anchor, position, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = GalleryArt.Get(sprite);
        img.Type = type;
        // Decorative by default, so it does not catch taps; Button switches this back on for its
        // own image.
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
        return t;
    }

    /// <summary>A label with a dark outline and a soft shadow, for text over colourful art.</summary>
    public static Text Title(Transform parent, string name, string text, int size, Vector2 anchor, Vector2 position, Vector2 box, Color? outline = null)
    {
        var t = Label(parent, name, text, size, Color.White, anchor, position, box);
        // Outline and shadow scale with the font: size 34 gives an outline of about 2.8 and a
        // shadow 3.4 below, while sizes up to 24 keep the minimum outline of 2.
        t.OutlineWidth = Math.Max(2, size / 12f);
        t.OutlineColor = outline ?? Color.FromBytes(40, 40, 120, 230);
        t.ShadowOffset = new Vector2(0, -size / 10f);
        t.ShadowColor = new Color(0, 0, 0.2f, 0.35f);
        return t;
    }

    public static Button Button(Transform parent, string name, string sprite, string label, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick = null, int fontSize = 34)
    {
        var img = Image(parent, name, sprite, anchor, position, size, ImageType.Sliced);
        img.RaycastTarget = true;
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.PressedScale = 0.93f;
        if (label.Length > 0)
        {
            // The caption's outline is a dark shade matched to the button's sprite; any unlisted
            // sprite gets violet.
            var dark = sprite switch
            {
                "btn_green" => Color.FromBytes(30, 110, 20),
                "btn_blue" => Color.FromBytes(20, 70, 160),
                "btn_orange" => Color.FromBytes(170, 80, 10),
                "btn_red" => Color.FromBytes(150, 30, 30),
                _ => Color.FromBytes(70, 40, 150),
            };
            Title(img.Transform, "label", label, fontSize, Center, new Vector2(0, 4), new Vector2(size.X - 20, size.Y - 10), dark);
        }
        if (onClick is not null) b.OnClick.AddListener(onClick);
        return b;
    }
}

/// <summary>Scales a popup in with an elastic overshoot and fades its dimmer in.</summary>
internal sealed class PopIn : Component
{
    public float Duration = 0.7f;
    public Image? Dim;
    public float DimAlpha = 0.62f;
    public RectTransform? Panel;
    /// <summary>
    /// Seconds since Play, or negative while idle.
    /// </summary>
    private float _t = -1;

    public void Play()
    {
        _t = 0;
        GameObject.SetActive(true);
        // Poses the first frame at once, so the panel does not appear at its old scale before the
        // next Update.
        Apply(0);
    }

    protected override void Update()
    {
        if (_t < 0) return;
        // Unscaled time keeps the popup moving when game time is slowed or paused.
        _t += Time.UnscaledDeltaTime;
        var k = Math.Min(1, _t / Duration);
        Apply(k);
        if (k >= 1) _t = -1;
    }

    private void Apply(float k)
    {
        // Elastic ease out: overshoots and settles at 1.
        var e = k >= 1 ? 1 : 1 - MathF.Pow(2, -10 * k) * MathF.Cos(k * MathF.PI * 3.2f);
        var s = 0.55f + 0.45f * e;
        if (Panel is not null) Panel.LocalScale = new Vector3(s, s, 1);
        // The dimmer reaches DimAlpha in the first third of the duration, ahead of the panel
        // settling.
        if (Dim is not null) Dim.Color = Color.Black.WithAlpha(DimAlpha * Math.Min(1, k * 3));
    }
}
