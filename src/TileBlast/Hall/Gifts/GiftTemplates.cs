/*
 * Builds, in code, the object trees of the gift, rating, complaint, update and survey popups, and
 * the survey button of the home page. Each window builder makes a window root, hangs a framed
 * panel on it, stores the pieces the window needs later in its public fields, wires the buttons to
 * the window's own methods and returns the GameObject. The small helpers at the top create texts
 * empty and bind them to a word key, so no wording is written here. CardPopup holds the layout
 * shared by the update prompt and the first and last survey windows, whose builders only add the
 * picture on its card.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Views;

namespace TileBlast.Hall.Gifts;

/// <summary>The layouts of the gift window, the rating, complaint and update prompts and the survey windows.</summary>
internal static class GiftTemplates
{
    /// <summary>
    /// Returns the label that Bind hands back, so a text can be created, bound and stored in a
    /// single expression.
    /// </summary>
    private static Text Word(Text label, string key) => WordLabel.Bind(label, key);

    /// <summary>
    /// Positions are taken from the bottom anchor, while Line places its text from the middle, so
    /// the same Y value means different places in the two helpers.
    /// </summary>
    private static Button WordButton(Transform parent, string name, string sprite, string key, Vector2 position, Vector2 size, Action onClick, int font = 38)
    {
        // The button gets an empty caption of its own; the visible text is the separate label
        // below, 30 narrower and 20 lower than the button. A 320 x 110 button therefore has a 290
        // x 90 text box, and its ink is chosen by the button sprite.
        var b = UiBuild.Button(parent, name, sprite, "", UiBuild.Bottom, position, size, onClick);
        Word(UiBuild.Title(b.Transform, "label", "", font, UiBuild.Middle, new Vector2(0, 4), new Vector2(size.X - 30, size.Y - 20), UiBuild.ButtonInk(sprite)), key);
        return b;
    }

    /// <summary>
    /// An empty key leaves the label blank and unbound, for a window that sets the text itself;
    /// BuildRate uses it that way for its message.
    /// </summary>
    private static Text Line(Transform parent, string key, Vector2 position, Vector2 box, int size = 32)
    {
        var t = UiBuild.Label(parent, "word", "", size, UiBuild.Ink, UiBuild.Middle, position, box, bold: false);
        return key.Length > 0 ? Word(t, key) : t;
    }

    /// <summary>A free-text field over the box, with its greyed hint while empty.</summary>
    private static InputField TextArea(Image box, string hintKey)
    {
        // The margin is subtracted from SizeDelta, which equals the real size only when the box
        // isn't stretched by its anchors. The 540 x 280 complaint box gives a text area of 500 x
        // 250.
        var inner = box.RectTransform!.SizeDelta - new Vector2(40, 30);
        var field = box.GameObject.AddComponent<InputField>();
        var typed = UiBuild.Label(box.Transform, "text", "", 30, UiBuild.Ink, UiBuild.Middle, Vector2.Zero, inner, TextAnchor.UpperLeft, bold: false);
        // Typed text stays at size 30 instead of shrinking to fit as the player writes more.
        typed.ResizeTextForBestFit = false;
        // The hint has the same centre, box, font size and upper-left alignment as the typed text,
        // so the first typed letter appears where the hint began. Change both together.
        var hint = Line(box.Transform, hintKey, Vector2.Zero, inner, 30);
        hint.Alignment = TextAnchor.UpperLeft;
        // The normal ink at 45% opacity, so the hint can't be mistaken for typed text.
        hint.Color = new Color(UiBuild.Ink.R, UiBuild.Ink.G, UiBuild.Ink.B, 0.45f);
        field.TextComponent = typed;
        field.Placeholder = hint;
        // Applies to both users of this helper, the complaint form and the free-text survey
        // answer.
        field.CharacterLimit = 500;
        return field;
    }

    // ----- the gift window -----

    internal static GameObject BuildReward()
    {
        var window = UiBuild.WindowRoot<HallRewardWindow>("hall_home_reward");
        window.mask = 0.7f;
        window.maskAniTime = 0.2f;
        var panel = UiBuild.Frame(window.Transform, new Vector2(640, 700), "", "title_banner_blue");
        var p = panel.Transform;
        var ribbon = p.Find("ribbon")!;
        // The order is a contract with HallRewardWindow.Init, which picks entries 1 and 3 by
        // index. Entries 0 and 2 are empty nodes that keep those positions, so removing them would
        // shift the titles.
        var titles = new GameObject[4];
        for (var i = 0; i < 4; i++) titles[i] = UiBuild.Node(ribbon, "title" + i, UiBuild.Middle, new Vector2(0, 6), new Vector2(410, 76)).GameObject;
        Word(UiBuild.Title(titles[1].Transform, "label", "", 44, UiBuild.Middle, Vector2.Zero, new Vector2(410, 76), Color.FromBytes(20, 60, 150)), "Gift_return_title");
        Word(UiBuild.Title(titles[3].Transform, "label", "", 44, UiBuild.Middle, Vector2.Zero, new Vector2(410, 76), Color.FromBytes(20, 60, 150)), "Gift_cs_title");
        // All variants start hidden; OnShow of the window then switches the fitting one on.
        foreach (var t in titles) t.SetActive(false);
        window.AllTitles = titles;
        var card = UiBuild.Image(p, "card", "card_purple", UiBuild.Middle, new Vector2(0, 40), new Vector2(560, 380), ImageType.Sliced);
        var rays = UiBuild.Image(card.Transform, "rays", "images/ui/daily/daily_rays", UiBuild.Middle, Vector2.Zero, new Vector2(420, 420));
        rays.Color = new Color(1, 1, 1, 0.45f);
        UiBuild.Image(card.Transform, "gift", "icon_chest", UiBuild.Top, new Vector2(0, 20), new Vector2(110, 110));
        var row = UiBuild.Node(card.Transform, "props", UiBuild.Middle, new Vector2(0, -30), new Vector2(520, 280));
        // Three columns of 140 with gaps of 20 take 460 of the 520 width, and two rows of 130 with
        // a gap of 12 take 272 of the 280 height, so six cells fit inside the row.
        var grid = row.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(140, 130);
        grid.Spacing = new Vector2(20, 12);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        // This cell is both the first prop's place and the pattern the window copies for further
        // props. It must stay a direct child of the grid, because the copies go under its parent
        // and are laid out there.
        window.nodeProp = UiBuild.Node(row, "prop", UiBuild.Middle, Vector2.Zero, new Vector2(140, 130));
        Line(p, "Gift_text", new Vector2(0, -200), new Vector2(560, 70), 30);
        // The panel gets no close button, so claiming is the only way out that this layout offers.
        WordButton(p, "btnClaim", "btn_green", "Gift_claim", new Vector2(0, 80), new Vector2(320, 110), window.OnClickBtn, 42);
        return window.GameObject;
    }

    // ----- the rating prompt, the complaint form, the update prompt -----

    internal static GameObject BuildRate()
    {
        var window = UiBuild.WindowRoot<HallGuideRateWindow>("guide_rate");
        var panel = UiBuild.WordFrame(window, new Vector2(620, 640), "Rate_title");
        var p = panel.Transform;
        // Five stars in a shallow arch: X runs -192, -96, 0, 96, 192; Y is 116 for the outer two,
        // 142 for the middle one and 130 for the others; the tilt goes from 16 degrees on the left
        // to -16 on the right. They are plain pictures without a click handler.
        for (var i = 0; i < 5; i++)
        {
            var star = UiBuild.Image(p, "star" + i, "icon_star", UiBuild.Middle, new Vector2((i - 2) * 96, 130 + (i is 0 or 4 ? -14 : i == 2 ? 12 : 0)), new Vector2(88, 88));
            star.Transform.LocalEulerZ = (i - 2) * -8;
        }
        // Created without a key and kept in the window's field, since the layout doesn't decide
        // the message.
        window.label = Line(p, "", new Vector2(0, -10), new Vector2(540, 150), 34);
        WordButton(p, "btnRate", "btn_green", "Rate_rate", new Vector2(0, 170), new Vector2(380, 104), window.OnClickRateBtn, 40);
        WordButton(p, "btnComplain", "btn_blue", "Rate_complain", new Vector2(0, 60), new Vector2(380, 90), window.OnClickComplainBtn, 34);
        UiBuild.CloseButton(p, window.Close);
        return window.GameObject;
    }

    internal static GameObject BuildComplain()
    {
        var window = UiBuild.WindowRoot<HallGuideComplainWindow>("guide_rate2");
        var panel = UiBuild.WordFrame(window, new Vector2(620, 700), "Complain_title");
        var p = panel.Transform;
        Line(p, "Complain_text", new Vector2(0, 190), new Vector2(540, 90), 30);
        var box = UiBuild.Image(p, "txtContent", "card", UiBuild.Middle, new Vector2(0, -10), new Vector2(540, 280), ImageType.Sliced);
        // The input field sits on this same object, so the box has to receive touches for the
        // player to be able to start typing.
        box.RaycastTarget = true;
        window.txtContent = TextArea(box, "Complain_hint");
        WordButton(p, "btnSubmit", "btn_green", "Complain_submit", new Vector2(0, 70), new Vector2(340, 104), window.OnSubmitBtn, 40);
        UiBuild.CloseButton(p, window.Close);
        return window.GameObject;
    }

    /// <summary>A popup of one picture card, one line and one button under the title, with the round close button.</summary>
    private static (T Window, Transform Card) CardPopup<T>(string name, string titleKey, string lineKey, string buttonKey, Func<T, Action> button,
        Func<T, Action> close) where T : BaseWindow, new()
    {
        // The window must exist before its handlers can be bound, which is why callers pass
        // functions from window to Action instead of ready Actions. They are called below with
        // this new window. The card's transform is returned as well, so that the caller can put
        // its own picture over the rays.
        var window = UiBuild.WindowRoot<T>(name);
        var p = UiBuild.WordFrame(window, new Vector2(620, 620), titleKey, "title_banner_blue").Transform;
        var card = UiBuild.Image(p, "card", "card_purple", UiBuild.Middle, new Vector2(0, 90), new Vector2(300, 220), ImageType.Sliced);
        var rays = UiBuild.Image(card.Transform, "rays", "images/ui/daily/daily_rays", UiBuild.Middle, Vector2.Zero, new Vector2(300, 300));
        rays.Color = new Color(1, 1, 1, 0.5f);
        Line(p, lineKey, new Vector2(0, -80), new Vector2(540, 120), 32);
        WordButton(p, "btnMain", "btn_green", buttonKey, new Vector2(0, 80), new Vector2(340, 110), button(window), 42);
        UiBuild.CloseButton(p, close(window));
        return (window, card.Transform);
    }

    internal static GameObject BuildUpdate()
    {
        // The main button and the close button lead to different handlers, so the window itself
        // decides what closing the prompt means.
        var (window, card) = CardPopup<ForceUpdateWindow>("forceUpdateWindow", "Update_title", "Update_text", "Update_btn", w => w.OnClickUpdateBtn, w => w.OnClickCloseBtn);
        UiBuild.Image(card, "icon", "icon_arrow_up", UiBuild.Middle, Vector2.Zero, new Vector2(150, 150));
        return window.GameObject;
    }

    // ----- the survey -----

    private static void Coins(Transform card) =>
        Rewards.RewardIcon.Make(UiBuild.Node(card, "coins", UiBuild.Middle, Vector2.Zero, new Vector2(160, 160)), 1, Quiz.Coins, 0, 150, 40);

    internal static GameObject BuildQuizStart()
    {
        // Closing goes straight to Close, while the main button continues into the survey. The
        // card shows the Quiz.Coins reward.
        var (window, card) = CardPopup<HallQuizStartWindow>("pupop_quiz", "Quiz_title", "Quiz_text", "Quiz_start", w => w.OnContinueBtn, w => w.Close);
        Coins(card);
        return window.GameObject;
    }

    internal static GameObject BuildQuizAnswer()
    {
        var window = UiBuild.WindowRoot<HallQuizAnswerWindow>("pupop_quizanswer");
        var panel = UiBuild.WordFrame(window, new Vector2(640, 860), "Quiz_title", "title_banner_blue");
        var p = panel.Transform;
        // The number and the question are left without a word key, because they change from
        // question to question; the window holds both labels.
        window.number = UiBuild.Title(p, "number", "", 30, UiBuild.Top, new Vector2(0, -120), new Vector2(200, 44), Color.FromBytes(20, 60, 150));
        window.title = UiBuild.Label(p, "title", "", 32, UiBuild.Ink, UiBuild.Top, new Vector2(0, -195), new Vector2(560, 100));
        var list = UiBuild.Node(p, "scrollNode", UiBuild.Middle, new Vector2(0, -40), new Vector2(560, 380));
        window.scrollNode = list;
        var layout = list.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 12;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        window.content = list.GameObject.AddComponent<ToggleGroup>();
        // Lets the group have no toggle on, so a question can appear with nothing chosen and a
        // chosen answer can be taken back.
        window.content.AllowSwitchOff = true;
        var row = UiBuild.Image(list, "item", "card", UiBuild.Top, Vector2.Zero, new Vector2(540, 80), ImageType.Sliced);
        row.RaycastTarget = true;
        var item = row.GameObject.AddComponent<HallQuizItem>();
        var toggle = row.GameObject.AddComponent<Toggle>();
        // The row's picture is the toggle's graphic and a touch target, so the whole 540 x 80 row
        // reacts, not just the small box.
        toggle.TargetGraphic = row;
        var boxBg = UiBuild.Image(row.Transform, "box", "checkbox_off", UiBuild.Left, new Vector2(45, 0), new Vector2(54, 54));
        // The tick has the same size and centre as the empty box and covers it when shown. The
        // item gets it as toggleTarget.
        var tick = UiBuild.Image(boxBg.Transform, "tick", "checkbox_on", UiBuild.Middle, Vector2.Zero, new Vector2(54, 54));
        item.toggleTarget = tick.GameObject;
        item.toggle = toggle;
        item.content = UiBuild.Label(row.Transform, "content", "", 30, UiBuild.Ink, UiBuild.Left, new Vector2(300, 0), new Vector2(420, 70), TextAnchor.MiddleLeft, bold: false);
        window.itemTemplate = item;
        // The free-text box takes nearly the same area as the answer list, both centred at (0,
        // -40). Being added later, it draws over the list while both are active, so the window
        // needs its reference to switch it.
        var edit = UiBuild.Image(p, "edit", "card", UiBuild.Middle, new Vector2(0, -40), new Vector2(560, 365), ImageType.Sliced);
        edit.RaycastTarget = true;
        window.edit = edit.GameObject;
        window.input = TextArea(edit, "Complain_hint");
        WordButton(p, "btnContinue", "btn_green", "Quiz_next", new Vector2(0, 70), new Vector2(320, 104), window.OnClickContinue, 40);
        UiBuild.CloseButton(p, window.OnClickCloseBtn);
        return window.GameObject;
    }

    internal static GameObject BuildQuizFinish()
    {
        // Both buttons call the same handler, so closing with the round button has the same result
        // as collecting.
        var (window, card) = CardPopup<HallQuizFinish>("pupop_quizfinish", "Quiz_title", "Quiz_thanks", "Quiz_collect", w => w.OnClickCloseBtn, w => w.OnClickCloseBtn);
        Coins(card);
        return window.GameObject;
    }

    /// <summary>The survey button on the home page's left column.</summary>
    internal static HallQuizActivityBtn AddQuizButton(Transform leftLayout)
    {
        var b = UiBuild.Button(leftLayout, "HallQuizActivityBtn", "btn_round_blue", "", UiBuild.Top, new Vector2(0, -70), new Vector2(110, 110));
        UiBuild.Image(b.Transform, "icon", "icon_star", UiBuild.Middle, new Vector2(0, 6), new Vector2(64, 64));
        var btn = b.GameObject.AddComponent<HallQuizActivityBtn>();
        // The click is wired afterwards because its handler lives on a component that can only be
        // added once the button object exists.
        b.OnClick.AddListener(btn.OnClickBtn);
        return btn;
    }
}
