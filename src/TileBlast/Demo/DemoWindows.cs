/*
 * Builds four sample popup windows that show how the window system stacks and hides windows. In
 * each class a static BuildTemplate, tied to a resource path by its SkinTemplate attribute,
 * creates the node tree, sets the window's options and stores the text nodes in fields. The
 * templates leave those texts empty, and OnShow fills them from DemoText or the word table, so the
 * wording follows the language in force when the window is shown. DemoController opens the four in
 * the order they stand here, at 0.3, 1.0, 1.4 and 1.8 seconds, and passes them no parameters.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;

namespace TileBlast.Demo;

/// <summary>The demo's first window: a Normal welcome that the booster window's hide-others closes.</summary>
public sealed class DemoWelcomeWindow : BaseWindow
{
    /// <summary>
    /// Must stay a constant, because the SkinTemplate attribute below takes it as an argument and
    /// attributes accept only compile-time values.
    /// </summary>
    public const string resourceFile = "prefabs/demo_prefabs/pupop_demo_welcome";

    public Text? title;
    public Text? body;

    public override void OnShow(params object?[] param)
    {
        // The field is null until a template sets it, hence the check. A key that DemoText does
        // not know comes back as the caption itself.
        if (title is not null) title.text = DemoText.Get("welcome");
        if (body is not null) body.text = DemoText.Get("welcome_body");
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<DemoWelcomeWindow>("pupop_demo_welcome");
        window.mask = 0.6f;
        window.maskAniTime = 0.3f;
        var panel = UiBuild.Frame(window.Transform, new Vector2(600, 560), "");
        var p = panel.Transform;
        // Relies on UiBuild.Frame making a "ribbon/title" node under the panel. If that path
        // changes, Find gives null and building the template fails here.
        window.title = p.Find("ribbon/title")!.GameObject.GetComponent<Text>();
        var cubes = UiBuild.Node(p, "cubes", UiBuild.Middle, new Vector2(0, 60), new Vector2(420, 120));
        // Images solidColor1 to solidColor4 stand at x = 52, 157, 262 and 367. The step of 105
        // leaves 9 units between cubes 96 wide, and the odd indexes sit 14 higher.
        for (var i = 0; i < 4; i++)
            UiBuild.Image(cubes, "cube", "images/game_show/solidColor" + (i + 1), UiBuild.Left, new Vector2(52 + i * 105, (i % 2) * 14), new Vector2(96, 96));
        window.body = UiBuild.Label(p, "body", "", 30, UiBuild.Ink, UiBuild.Middle, new Vector2(0, -70), new Vector2(520, 110));
        window.body.FontStyle = FontStyle.Normal;
        UiBuild.Button(p, "btnOk", "btn_green", "OK", UiBuild.Bottom, new Vector2(0, 80), new Vector2(260, 96), window.Close, 40);
        return window.GameObject;
    }
}

/// <summary>The stack's Normal window: it hides the window on top when it opens; boosters with their names in the word table.</summary>
public sealed class DemoBoosterWindow : BaseWindow
{
    public const string resourceFile = "prefabs/demo_prefabs/pupop_demo_boosters";

    /// <summary>
    /// The second value is a word-table key, not display text. Order matters, since the index picks
    /// both the tile's place and its label. The grid has four places: a fifth entry would get the
    /// same position as the third.
    /// </summary>
    private static readonly (string Icon, string Word)[] Boosters =
    [
        ("images/ui/prop/propHammer", "Hammer"), ("images/ui/prop/propGlove", "Shovel"),
        ("images/ui/common/icon_anvil", "Anvil"), ("images/ui/common/icon_shuffle", "Shuffle"),
    ];

    public Text? title;
    /// <summary>
    /// Runs parallel to Boosters; it starts empty, so OnShow has nothing to fill until the template
    /// assigns it.
    /// </summary>
    public Text[] names = [];

    public override void OnShow(params object?[] param)
    {
        if (title is not null) title.text = DemoText.Get("boosters");
        // Stops at the shorter of the two arrays, so neither index can run out of range.
        for (var i = 0; i < names.Length && i < Boosters.Length; i++) names[i].text = Word.GetWord(Boosters[i].Word);
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<DemoBoosterWindow>("pupop_demo_boosters");
        window.isHideOther = true;
        window.mask = 0.6f;
        window.maskAniTime = 0.3f;
        var panel = UiBuild.Frame(window.Transform, new Vector2(640, 600), "", "title_banner_blue", -40);
        var p = panel.Transform;
        window.title = p.Find("ribbon/title")!.GameObject.GetComponent<Text>();
        var names = new List<Text>();
        for (var i = 0; i < Boosters.Length; i++)
        {
            // The remainder picks the column and i < 2 the row: 0 gives (-140, 100), 1 gives (140,
            // 100), 2 gives (-140, -90) and 3 gives (140, -90).
            var at = new Vector2(i % 2 == 0 ? -140 : 140, i < 2 ? 100 : -90);
            var tile = UiBuild.Image(p, "booster", "card", UiBuild.Middle, at, new Vector2(250, 170), ImageType.Sliced);
            UiBuild.Image(tile.Transform, "icon", Boosters[i].Icon, UiBuild.Middle, new Vector2(0, 24), new Vector2(100, 100));
            var name = UiBuild.Label(tile.Transform, "name", "", 28, UiBuild.Ink, UiBuild.Bottom, new Vector2(0, 30), new Vector2(230, 44));
            names.Add(name);
        }
        window.names = names.ToArray();
        UiBuild.CloseButton(p, window.Close);
        return window.GameObject;
    }
}

/// <summary>The stack's Modal window: a tip that does not take the top window's place.</summary>
public sealed class DemoTipWindow : BaseWindow
{
    public const string resourceFile = "prefabs/demo_prefabs/pupop_demo_tip";

    public Text? title;
    public Text? body;

    public override void OnShow(params object?[] param)
    {
        if (title is not null) title.text = DemoText.Get("tip");
        var language = LanguageManager.Instance.language;
        // The word key is the language code followed by "1"; while no language is set, the English
        // code is used in its place.
        if (body is not null) body.text = Word.GetWord((language.Length > 0 ? language : LanguageManager.English) + "1");
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<DemoTipWindow>("pupop_demo_tip");
        window.windowType = WindowType.Modal;
        var panel = UiBuild.Frame(window.Transform, new Vector2(560, 300), "", "title_banner", -450);
        var p = panel.Transform;
        window.title = p.Find("ribbon/title")!.GameObject.GetComponent<Text>();
        UiBuild.Image(p, "icon", "icon_info", UiBuild.Left, new Vector2(80, -10), new Vector2(96, 96));
        window.body = UiBuild.Label(p, "body", "", 30, UiBuild.Ink, UiBuild.Middle, new Vector2(50, -10), new Vector2(380, 150), TextAnchor.MiddleLeft);
        window.body.FontStyle = FontStyle.Normal;
        UiBuild.CloseButton(p, window.Close);
        return window.GameObject;
    }
}

/// <summary>The stack's Float window: a toast that catches no touches and is never registered.</summary>
public sealed class DemoToastWindow : BaseWindow
{
    public const string resourceFile = "prefabs/demo_prefabs/pupop_demo_toast";

    public Text? title;
    public Text? body;

    public override void OnShow(params object?[] param)
    {
        // Both texts are looked up in the word table, so the keys must keep the table's exact
        // spelling.
        if (title is not null) title.text = Word.GetWord("PN_refiful_title");
        if (body is not null) body.text = Word.GetWord("PN_refful_stn");
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<DemoToastWindow>("pupop_demo_toast");
        window.windowType = WindowType.Float;
        // The template adds no button, so nothing inside the toast closes it.
        // DemoController.FrontWindow goes by child order and not by window type, so Escape can
        // still reach it.
        window.touchMode = TouchMode.None;
        window.scaleAniTime = 0.6f;
        var card = UiBuild.Image(window.Transform, "content", "panel_orange", UiBuild.Top, new Vector2(0, -230), new Vector2(640, 160), ImageType.Sliced);
        var c = card.Transform;
        UiBuild.Image(c, "heart", "icon_heart", UiBuild.Left, new Vector2(80, 0), new Vector2(110, 110));
        // Made directly on the card rather than found in a frame's ribbon; y offsets of 28 and -28
        // put the title above the body.
        window.title = UiBuild.Title(c, "title", "", 36, UiBuild.Middle, new Vector2(60, 28), new Vector2(460, 50), Color.FromBytes(160, 60, 0));
        window.body = UiBuild.Label(c, "body", "", 24, UiBuild.Ink, UiBuild.Middle, new Vector2(60, -28), new Vector2(460, 56));
        window.body.FontStyle = FontStyle.Normal;
        return window.GameObject;
    }
}
