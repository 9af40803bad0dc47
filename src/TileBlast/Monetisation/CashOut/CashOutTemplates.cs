/*
 * Builds the button, windows and record row of the cash-out feature in code, as trees of UI nodes.
 * AddButton is called with the home page's row and returns the live button view; each window
 * builder carries a SkinTemplate attribute with its window's resourceFile and returns the finished
 * root object. Apart from the toast, the window builders start from RedFrame, add the shared
 * pieces such as envelopes and withdrawal buttons, then store references to texts and nodes in the
 * window's fields. Those fields are the link to the behaviour classes, which fill in the amounts
 * and switch nodes on and off, so a node that is not assigned here stays null there. No state is
 * kept between calls.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Views;

namespace TileBlast.Monetisation.CashOut;

/// <summary>The layouts of the cash-out button and windows: red envelopes with gold lettering.</summary>
internal static class CashOutTemplates
{
    public const string EnvelopeSprite = "images/ui/prop/propRedbag";
    private static readonly Color EnvelopeRed = Color.FromBytes(214, 38, 46);
    private static readonly Color DeepRed = Color.FromBytes(150, 20, 30);
    private static readonly Color Gold = Color.FromBytes(255, 214, 90);
    private static readonly Color PayPalBlue = Color.FromBytes(0, 84, 160);
    private static readonly Color AmazonOrange = Color.FromBytes(255, 153, 0);

    /// <summary>
    /// Labels are created with empty text and get their wording here through a word key, so a key
    /// passed to Word must exist in the word table rather than be display text.
    /// </summary>
    private static Text Word(Text label, string key) => WordLabel.Bind(label, key);

    /// <summary>The button in the home page's right row, at "rightLayout/redbagbtn_hw/Redbaghw_btn".</summary>
    internal static RedPaperHwBtn AddButton(Transform rightLayout)
    {
        // The button sits inside this holder because RedPaperHwBtn.Setup switches its own object
        // and its direct parent together. Putting another node between them would leave the holder
        // hidden.
        var holder = UiBuild.Node(rightLayout, "redbagbtn_hw", UiBuild.Top, new Vector2(-60, -370), new Vector2(110, 110));
        var button = UiBuild.Button(holder, "Redbaghw_btn", "btn_round_red", "", UiBuild.Middle, Vector2.Zero, new Vector2(110, 110));
        var view = button.GameObject.AddComponent<RedPaperHwBtn>();
        button.OnClick.AddListener(view.OnClickBtn);
        var sparkle = UiBuild.Image(button.Transform, "parts", "glow", UiBuild.Middle, Vector2.Zero, new Vector2(190, 190));
        sparkle.Color = Gold.WithAlpha(0.8f);
        // First in sibling order, so the envelope, word and mark added below come after the glow
        // and are not covered by it.
        sparkle.Transform.SetAsFirstSibling();
        // PlayBtnAnimate switches the glow on for each wobble and its closing callback switches it
        // off again.
        sparkle.GameObject.SetActive(false);
        view.parts = sparkle.GameObject;
        // At 0.52 the envelope measures 78 by 98.8, which fits the 110 square button.
        Envelope(button.Transform, new Vector2(0, 8), 0.52f);
        Word(UiBuild.Title(button.Transform, "label", "", 22, UiBuild.Bottom, new Vector2(0, 4), new Vector2(130, 30), DeepRed), "RB_btn");
        var mark = UiBuild.Image(button.Transform, "receive_obj", "btn_round_red", UiBuild.TopRight, new Vector2(-12, -12), new Vector2(36, 36));
        UiBuild.Image(mark.Transform, "icon", "icon_plus", UiBuild.Middle, Vector2.Zero, new Vector2(22, 22));
        // The plus mark starts hidden; UpdatePropRedbagUI shows it when the player's bag list is
        // not empty, and GetRedbagAni when a bag arrives while the button is visible.
        mark.GameObject.SetActive(false);
        view.receive_obj = mark.GameObject;
        // The whole holder stays off until Setup finds the feature switched on, so the button does
        // not flash up before the configuration has been read.
        holder.GameObject.SetActive(false);
        return view;
    }

    /// <summary>A red envelope drawn from plates: body, flap and a gold seal, <paramref name="scale"/> of 150 wide.</summary>
    private static RectTransform Envelope(Transform parent, Vector2 at, float scale)
    {
        // Sizes and inner offsets are all multiplied by the scale, so the proportions hold at any
        // size: 1.2 gives a body of 180 by 228, a flap 84 high and a seal 76.8 wide. The position
        // is not scaled. Body and flap use the same white plate, tinted by Color, and are added
        // back to front.
        var root = UiBuild.Node(parent, "envelope", UiBuild.Middle, at, new Vector2(150, 190) * scale);
        var body = UiBuild.Image(root, "body", "rounded_white", UiBuild.Middle, Vector2.Zero, new Vector2(150, 190) * scale, ImageType.Sliced);
        body.Color = EnvelopeRed;
        var flap = UiBuild.Image(root, "flap", "rounded_white", UiBuild.Top, new Vector2(0, -30 * scale), new Vector2(150, 70) * scale, ImageType.Sliced);
        flap.Color = DeepRed;
        var seal = UiBuild.Image(root, "seal", "icon_coin", UiBuild.Middle, new Vector2(0, 20 * scale), new Vector2(64, 64) * scale);
        seal.Color = Gold;
        return root;
    }

    /// <summary>
    /// Creates the window root and its titled panel, and returns the panel's transform as the
    /// parent for the content. The window comes back as BaseWindow, so each caller casts it to the
    /// same type it passed as T before setting the fields.
    /// </summary>
    private static (BaseWindow Window, Transform Panel) RedFrame<T>(string name, Vector2 size, string titleKey) where T : BaseWindow, new()
    {
        var window = UiBuild.WindowRoot<T>(name);
        var panel = UiBuild.WordFrame(window, size, titleKey);
        panel.Color = Color.FromBytes(255, 236, 226);
        return (window, panel.Transform);
    }

    /// <summary>
    /// A centred one-line label whose box is 24 higher than the font size, so size 32 gets a box 56
    /// high. Without a colour it takes the standard ink.
    /// </summary>
    private static Text Line(Transform p, string name, Vector2 at, int size, Color? color = null, float width = 540) =>
        UiBuild.Label(p, name, "", size, color ?? UiBuild.Ink, UiBuild.Middle, at, new Vector2(width, size + 24));

    /// <summary>
    /// The spinning ring is a child of a plain holder, and the holder is what the window receives.
    /// Switching the holder therefore shows or hides the ring without touching its Spin component.
    /// It starts hidden.
    /// </summary>
    private static GameObject Loading(Transform p, Vector2 at)
    {
        var holder = UiBuild.Node(p, "loadingImg", UiBuild.Middle, at, new Vector2(96, 96));
        UiBuild.Image(holder, "ring", "icon_coin", UiBuild.Middle, Vector2.Zero, new Vector2(84, 84)).GameObject.AddComponent<Spin>();
        holder.GameObject.SetActive(false);
        return holder.GameObject;
    }

    /// <summary>The two withdrawal buttons (the shown group) and the spare group the windows keep hidden.</summary>
    private static (GameObject Shown, GameObject Hidden) WithdrawButtons(Transform p, float y, Action paypal, Action amazon, Action more)
    {
        // Both groups have the same position and size, so they would overlap if shown together;
        // the window gets both references to switch between them. Inside this group the 250 wide
        // buttons have centres 280 apart, which leaves a gap of 30.
        var a = UiBuild.Node(p, "a_btnNode", UiBuild.Middle, new Vector2(0, y), new Vector2(560, 110));
        PlatformButton(a, "btnPP", "PayPal", "btn_blue", new Vector2(-140, 0), paypal);
        PlatformButton(a, "btnAM", "Amazon", "btn_orange", new Vector2(140, 0), amazon);
        var i = UiBuild.Node(p, "i_btnNode", UiBuild.Middle, new Vector2(0, y), new Vector2(560, 110));
        var again = UiBuild.Button(i, "btnNew", "btn_green", "", UiBuild.Middle, Vector2.Zero, new Vector2(300, 100), more);
        Word(UiBuild.Title(again.Transform, "label", "", 30, UiBuild.Middle, new Vector2(0, 4), new Vector2(280, 80), UiBuild.ButtonInk("btn_green")), "RB_withdraw");
        i.GameObject.SetActive(false);
        return (a.GameObject, i.GameObject);
    }

    /// <summary>
    /// An empty brand leaves the label blank for the caller to bind a word key to, as the
    /// withdrawal form does. That form looks the child up by the name "label", so the name must not
    /// change.
    /// </summary>
    private static Button PlatformButton(Transform parent, string name, string brand, string sprite, Vector2 at, Action onClick)
    {
        var b = UiBuild.Button(parent, name, sprite, "", UiBuild.Middle, at, new Vector2(250, 100), onClick);
        UiBuild.Title(b.Transform, "label", brand, 36, UiBuild.Middle, new Vector2(0, 4), new Vector2(230, 80), UiBuild.ButtonInk(sprite));
        return b;
    }

    /// <summary>
    /// The anchor is the top right corner, but the offset of -560 carries the button across to the
    /// left side: on the 640 wide panels that use it, it lands 80 from the left edge, away from the
    /// close button's code.
    /// </summary>
    private static void HelpButton(Transform p, Action onClick)
    {
        var help = UiBuild.Button(p, "helpBtn", "btn_round_blue", "", UiBuild.TopRight, new Vector2(-560, -40), new Vector2(76, 76), onClick);
        UiBuild.Image(help.Transform, "icon", "icon_question", UiBuild.Middle, Vector2.Zero, new Vector2(50, 50));
    }

    // ----- the envelope window -----

    [SkinTemplate(RedPaperHwOpenWindow.resourceFile)]
    internal static GameObject BuildOpen()
    {
        var (w, p) = RedFrame<RedPaperHwOpenWindow>("Redbaghw_open", new Vector2(640, 860), "RB_open_title");
        var window = (RedPaperHwOpenWindow)w;
        window._canCloseBySys = false;
        // Rays, glow and envelope share the centre (0, 170) and are added back to front, so the
        // envelope must stay last of the three.
        var rays = UiBuild.Image(p, "rays", "images/ui/daily/daily_rays", UiBuild.Middle, new Vector2(0, 170), new Vector2(360, 360));
        rays.Color = Gold.WithAlpha(0.55f);
        rays.GameObject.AddComponent<Spin>().Speed = -30f;
        var sparkle = UiBuild.Image(p, "parts", "glow", UiBuild.Middle, new Vector2(0, 170), new Vector2(300, 300));
        sparkle.Color = Gold.WithAlpha(0.7f);
        sparkle.GameObject.SetActive(false);
        window.parts = sparkle.GameObject;
        Envelope(p, new Vector2(0, 170), 1.2f);
        window.loadingImg = Loading(p, new Vector2(0, 20));
        // The two amounts sit under one node so that the window can switch them with a single
        // reference. The loading ring above lies over the same area. The target lines below are
        // children of the panel and are not affected by this node.
        var amounts = UiBuild.Node(p, "amounts", UiBuild.Middle, new Vector2(0, -10), new Vector2(560, 140));
        window.amountNode = amounts.GameObject;
        window.amountThisTimeText = UiBuild.Title(amounts, "amountThisTimeText", "", 56, UiBuild.Middle, new Vector2(0, 30), new Vector2(540, 80), DeepRed);
        // Color is set after Title has built the label, so the lettering ends up gold whatever
        // colour was passed in. The other gold texts here are made the same way and depend on the
        // same order.
        window.amountThisTimeText.Color = Gold;
        window.amountTotalText = Line(amounts, "amountTotalText", new Vector2(0, -40), 32);
        window.amountTargetText = Line(p, "amountTargetText", new Vector2(0, -100), 30);
        window.leveltargetText = Line(p, "leveltargetText", new Vector2(0, -150), 28, DeepRed);
        var (a, i) = WithdrawButtons(p, -260, window.OnClickPPBtn, window.OnClickAMBtn, window.OnClickNewWithdrawBtn);
        window.a_btnNode = a;
        window.i_btnNode = i;
        HelpButton(p, window.OnClickHelpBtn);
        UiBuild.CloseButton(p, window.OnClickCloseBtn);
        return window.GameObject;
    }

    // ----- the balance window -----

    [SkinTemplate(RedPaperHwOpen2Window.resourceFile)]
    internal static GameObject BuildBalance()
    {
        var (w, p) = RedFrame<RedPaperHwOpen2Window>("Redbaghw_open2", new Vector2(640, 860), "RB_balance_title");
        var window = (RedPaperHwOpen2Window)w;
        Envelope(p, new Vector2(0, 190), 1f);
        // The ring has exactly the same position as the total amount below, so it appears where
        // the figure will stand.
        window.loadingImg = Loading(p, new Vector2(0, 40));
        window.amountTotalText = UiBuild.Title(p, "amountTotalText", "", 52, UiBuild.Middle, new Vector2(0, 40), new Vector2(540, 80), DeepRed);
        window.amountTotalText.Color = Gold;
        window.amountTargettext = Line(p, "amountTargettext", new Vector2(0, -30), 30);
        window.leveltargetText = Line(p, "leveltargetText", new Vector2(0, -80), 28, DeepRed);
        // The whole row is the button for opening a held bag, with a small envelope, a caption and
        // a count inside it. It starts hidden, and the window gets both the row and the count text
        // to update.
        var bag = UiBuild.Button(p, "receive_obj", "card", "", UiBuild.Middle, new Vector2(0, -165), new Vector2(420, 90), window.OnClickPropRedbagBtn);
        Envelope(bag.Transform, new Vector2(-160, 0), 0.38f);
        Word(UiBuild.Title(bag.Transform, "label", "", 30, UiBuild.Middle, new Vector2(20, 4), new Vector2(300, 70), DeepRed), "RB_open_bag");
        window.propRedbag_count = UiBuild.Title(bag.Transform, "propRedbag_count", "", 30, UiBuild.Right, new Vector2(-30, 4), new Vector2(80, 60), DeepRed);
        bag.GameObject.SetActive(false);
        window.receive_obj = bag.GameObject;
        var (a, i) = WithdrawButtons(p, -280, window.OnClickPPBtn, window.OnClickAMBtn, window.OnClickNewWithdrawBtn);
        window.a_btnNode = a;
        window.i_btnNode = i;
        HelpButton(p, window.OnClickHelpBtn);
        UiBuild.CloseButton(p, window.OnClickCloseBtn);
        return window.GameObject;
    }

    // ----- the toast and the rules -----

    [SkinTemplate(RedPaperHwTipWindow.resourceFile)]
    internal static GameObject BuildTip()
    {
        // The toast takes a bare window root instead of RedFrame, so it has no panel, title or
        // close button, and nothing in this layout closes it on a tap.
        var window = UiBuild.WindowRoot<RedPaperHwTipWindow>("Redbaghw_tip");
        window.windowType = WindowType.Modal;
        window.windowAnimation = WindowAnimation.None;
        window.touchMode = TouchMode.None;
        window.mask = 0;
        var plate = UiBuild.Image(window.Transform, "plate", "rounded_white", UiBuild.Middle, new Vector2(0, -60), new Vector2(620, 110), ImageType.Sliced);
        plate.Color = DeepRed.WithAlpha(0.92f);
        window.tip = UiBuild.Title(plate.Transform, "tip", "", 34, UiBuild.Middle, Vector2.Zero, new Vector2(580, 96), Color.FromBytes(80, 10, 10));
        window.tip.Color = Gold;
        return window.GameObject;
    }

    /// <summary>
    /// The four paragraphs are placed 140 apart with boxes 130 high, which leaves 10 between them.
    /// A longer text needs a higher box and wider steps together.
    /// </summary>
    [SkinTemplate(RedPaperHwHelpWindow.resourceFile)]
    internal static GameObject BuildHelp()
    {
        var (w, p) = RedFrame<RedPaperHwHelpWindow>("Redbaghw_help", new Vector2(620, 760), "RB_help_title");
        var window = (RedPaperHwHelpWindow)w;
        window.windowType = WindowType.Modal;
        Text Para(string name, string key, float y)
        {
            var t = UiBuild.Label(p, name, "", 28, UiBuild.Ink, UiBuild.Middle, new Vector2(0, y), new Vector2(540, 130), TextAnchor.MiddleLeft, bold: false);
            // An empty key leaves the label unbound and blank. This is the case for word2, whose
            // text has to come through the window's field.
            return key.Length > 0 ? Word(t, key) : t;
        }
        window.word1 = Para("word1", "RBcontent_1", 200);
        window.word2 = Para("word2", "", 60);
        window.word3 = Para("word3", "RBcontent_3", -80);
        window.word4 = Para("word4", "RBcontent_4", -220);
        UiBuild.CloseButton(p, window.OnClickCloseBtn);
        return window.GameObject;
    }

    // ----- the withdrawal form -----

    [SkinTemplate(RedPaperHwWithdrawWindow.resourceFile)]
    internal static GameObject BuildWithdraw()
    {
        var (w, p) = RedFrame<RedPaperHwWithdrawWindow>("Redbaghw_withdraw", new Vector2(640, 900), "RB_withdraw");
        var window = (RedPaperHwWithdrawWindow)w;
        window._canCloseBySys = false;
        window.amountTotalText = Line(p, "amountTotalText", new Vector2(0, 300), 34);
        window.amountTargetText = UiBuild.Title(p, "amountTargetText", "", 46, UiBuild.Middle, new Vector2(0, 240), new Vector2(540, 70), DeepRed);
        window.amountTargetText.Color = Gold;
        // Position in this array is the platform index: 0 is PayPal and 1 is Amazon, matching the
        // index the tabs pass to OnClickPlatformSelectBtn. Reordering the platforms below changes
        // the meaning of that index for the window.
        var highlights = new GameObject[2];
        (string Brand, Color Face)[] platforms = [("PayPal", PayPalBlue), ("Amazon", AmazonOrange)];
        for (var k = 0; k < 2; k++)
        {
            // The click handler runs long after the loop and a for variable is shared by all its
            // closures. Without this copy both tabs would report 2, the value of k when the loop
            // ends.
            var index = k;
            var tab = UiBuild.Button(p, "platform" + k, "card", "", UiBuild.Middle, new Vector2(k == 0 ? -135 : 135, 130), new Vector2(250, 100),
                () => window.OnClickPlatformSelectBtn(index));
            var bg = UiBuild.Image(tab.Transform, "platformBtnBg", "rounded_white", UiBuild.Middle, Vector2.Zero, new Vector2(250, 100), ImageType.Sliced);
            bg.Color = platforms[k].Face;
            // The coloured plate is as large as the tab, so it goes first among the children to
            // keep the brand label in front of it.
            bg.Transform.SetAsFirstSibling();
            highlights[k] = bg.GameObject;
            UiBuild.Title(tab.Transform, "label", platforms[k].Brand, 34, UiBuild.Middle, new Vector2(0, 4), new Vector2(230, 80), Color.FromBytes(20, 20, 40));
        }
        window.platformBtnBg = highlights;
        Word(UiBuild.Label(p, "emailTitle", "", 28, UiBuild.Ink, UiBuild.Middle, new Vector2(0, 40), new Vector2(540, 50), bold: false), "RB_email_title");
        var box = UiBuild.Image(p, "emailBox", "card", UiBuild.Middle, new Vector2(0, -30), new Vector2(540, 90), ImageType.Sliced);
        // The box image has to receive pointer hits, as it is the surface the player taps to focus
        // the input field.
        box.RaycastTarget = true;
        var field = box.GameObject.AddComponent<InputField>();
        field.TargetGraphic = box;
        field.ContentType = InputContentType.Standard;
        // The limit comes from the window class, so the field and the window's own code work with
        // one maximum length.
        field.CharacterLimit = RedPaperHwWithdrawWindow.MaxAddressLength;
        var typed = UiBuild.Label(box.Transform, "text", "", 30, UiBuild.Ink, UiBuild.Middle, Vector2.Zero, new Vector2(500, 70), TextAnchor.MiddleLeft, bold: false);
        // With rich text off, typed characters such as angle brackets appear as they are instead
        // of being read as formatting tags.
        typed.SupportRichText = false;
        field.TextComponent = typed;
        window.input = field;
        // The two confirm buttons occupy the same place and both are left active here. The window
        // receives both objects and can swap them as the chosen platform changes.
        var pp = PlatformButton(p, "btnPP", "", "btn_blue", new Vector2(0, -150), window.OnClickPPBtn);
        Word(pp.Transform.Find("label")!.GameObject.GetComponent<Text>()!, "RB_withdraw");
        var am = PlatformButton(p, "btnAM", "", "btn_orange", new Vector2(0, -150), window.OnClickAMBtn);
        Word(am.Transform.Find("label")!.GameObject.GetComponent<Text>()!, "RB_withdraw");
        window.btnPP = pp.GameObject;
        window.btnAM = am.GameObject;
        var record = UiBuild.Button(p, "recordBtn", "btn_orange", "", UiBuild.Middle, new Vector2(0, -290), new Vector2(300, 90), window.OnClickRecordBtn);
        Word(UiBuild.Title(record.Transform, "label", "", 32, UiBuild.Middle, new Vector2(0, 4), new Vector2(280, 76), UiBuild.ButtonInk("btn_orange")), "RB_records");
        HelpButton(p, window.OnClickHelpBtn);
        UiBuild.CloseButton(p, window.OnClickCloseBtn);
        return window.GameObject;
    }

    // ----- the records -----

    public const float RowHeight = 120;

    [SkinTemplate(RedPaperHwListWindow.resourceFile)]
    internal static GameObject BuildList()
    {
        var (w, p) = RedFrame<RedPaperHwListWindow>("Redbaghw_list", new Vector2(640, 900), "RB_records");
        var window = (RedPaperHwListWindow)w;
        window.windowType = WindowType.Modal;
        var viewport = UiBuild.Node(p, "scroll", UiBuild.Middle, new Vector2(0, -30), new Vector2(580, 720));
        // RowHeight goes both to the list and to the row built by BuildRow, so changing the
        // constant keeps the two in step. At 120, the 720 high viewport has room for six rows
        // before any spacing.
        var list = UiBuild.VerticalList(viewport, 580, RowHeight, 10, 6);
        list.RowTemplate = BuildRow(viewport);
        window.list = list;
        UiBuild.CloseButton(p, window.OnClickCloseBtn);
        return window.GameObject;
    }

    /// <summary>
    /// Builds the one row that serves as the list's template, with its RedPaperHwListItem fields
    /// already pointing at the row's own children. A child added here needs a matching field
    /// assignment if the cell is to fill it.
    /// </summary>
    private static GameObject BuildRow(Transform parent)
    {
        var row = UiBuild.Image(parent, "RedPaperHwListItem", "card", UiBuild.Top, Vector2.Zero, new Vector2(560, RowHeight), ImageType.Sliced);
        var cell = row.GameObject.AddComponent<RedPaperHwListItem>();
        var t = row.Transform;
        var pp = UiBuild.Image(t, "ppLogo", "rounded_white", UiBuild.Left, new Vector2(60, 0), new Vector2(90, 56), ImageType.Sliced);
        pp.Color = PayPalBlue;
        UiBuild.Title(pp.Transform, "label", "PP", 28, UiBuild.Middle, Vector2.Zero, new Vector2(80, 50), Color.FromBytes(10, 20, 60));
        // Both logos share one spot. The Amazon one starts hidden, so a row shows PP until the
        // cell switches them.
        var am = UiBuild.Image(t, "amLogo", "rounded_white", UiBuild.Left, new Vector2(60, 0), new Vector2(90, 56), ImageType.Sliced);
        am.Color = AmazonOrange;
        UiBuild.Title(am.Transform, "label", "AM", 28, UiBuild.Middle, Vector2.Zero, new Vector2(80, 50), Color.FromBytes(60, 30, 0));
        am.GameObject.SetActive(false);
        cell.ppLogo = pp.GameObject;
        cell.amLogo = am.GameObject;
        // Record texts are shown literally: rich text is off, so markup characters in an address
        // or a description do not change how the row looks.
        Text Plain(string name, Vector2 at, Vector2 box, int size, Color color, TextAnchor align)
        {
            var label = UiBuild.Label(t, name, "", size, color, UiBuild.Left, at, box, align, bold: false);
            label.SupportRichText = false;
            return label;
        }
        cell._dateText = Plain("_dateText", new Vector2(260, 26), new Vector2(300, 40), 24, UiBuild.Ink, TextAnchor.MiddleLeft);
        cell._emailText = Plain("_emailText", new Vector2(260, -20), new Vector2(300, 44), 26, UiBuild.Ink, TextAnchor.MiddleLeft);
        cell._desText = Plain("_desText", new Vector2(480, 0), new Vector2(130, 60), 30, DeepRed, TextAnchor.MiddleRight);
        // The template sits in the viewport itself, so it is hidden to avoid appearing as an
        // extra, empty row.
        row.GameObject.SetActive(false);
        return row.GameObject;
    }
}
