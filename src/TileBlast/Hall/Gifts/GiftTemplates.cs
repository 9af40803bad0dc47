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
    private static Text Word(Text label, string key) => WordLabel.Bind(label, key);

    private static Button WordButton(Transform parent, string name, string sprite, string key, Vector2 position, Vector2 size, Action onClick, int font = 38)
    {
        var b = UiBuild.Button(parent, name, sprite, "", UiBuild.Bottom, position, size, onClick);
        Word(UiBuild.Title(b.Transform, "label", "", font, UiBuild.Middle, new Vector2(0, 4), new Vector2(size.X - 30, size.Y - 20), UiBuild.ButtonInk(sprite)), key);
        return b;
    }

    private static Text Line(Transform parent, string key, Vector2 position, Vector2 box, int size = 32)
    {
        var t = UiBuild.Label(parent, "word", "", size, UiBuild.Ink, UiBuild.Middle, position, box, bold: false);
        return key.Length > 0 ? Word(t, key) : t;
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
        var titles = new GameObject[4];
        for (var i = 0; i < 4; i++) titles[i] = UiBuild.Node(ribbon, "title" + i, UiBuild.Middle, new Vector2(0, 6), new Vector2(410, 76)).GameObject;
        Word(UiBuild.Title(titles[1].Transform, "label", "", 44, UiBuild.Middle, Vector2.Zero, new Vector2(410, 76), Color.FromBytes(20, 60, 150)), "Gift_return_title");
        Word(UiBuild.Title(titles[3].Transform, "label", "", 44, UiBuild.Middle, Vector2.Zero, new Vector2(410, 76), Color.FromBytes(20, 60, 150)), "Gift_cs_title");
        foreach (var t in titles) t.SetActive(false);
        window.AllTitles = titles;
        var card = UiBuild.Image(p, "card", "card_purple", UiBuild.Middle, new Vector2(0, 40), new Vector2(560, 380), ImageType.Sliced);
        var rays = UiBuild.Image(card.Transform, "rays", "images/ui/daily/daily_rays", UiBuild.Middle, Vector2.Zero, new Vector2(420, 420));
        rays.Color = new Color(1, 1, 1, 0.45f);
        UiBuild.Image(card.Transform, "gift", "icon_chest", UiBuild.Top, new Vector2(0, 20), new Vector2(110, 110));
        var row = UiBuild.Node(card.Transform, "props", UiBuild.Middle, new Vector2(0, -30), new Vector2(520, 280));
        var grid = row.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(140, 130);
        grid.Spacing = new Vector2(20, 12);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        window.nodeProp = UiBuild.Node(row, "prop", UiBuild.Middle, Vector2.Zero, new Vector2(140, 130));
        Line(p, "Gift_text", new Vector2(0, -200), new Vector2(560, 70), 30);
        WordButton(p, "btnClaim", "btn_green", "Gift_claim", new Vector2(0, 80), new Vector2(320, 110), window.OnClickBtn, 42);
        return window.GameObject;
    }

    // ----- the rating prompt, the complaint form, the update prompt -----

    internal static GameObject BuildRate()
    {
        var window = UiBuild.WindowRoot<HallGuideRateWindow>("guide_rate");
        var panel = UiBuild.WordFrame(window, new Vector2(620, 640), "Rate_title");
        var p = panel.Transform;
        for (var i = 0; i < 5; i++)
        {
            var star = UiBuild.Image(p, "star" + i, "icon_star", UiBuild.Middle, new Vector2((i - 2) * 96, 130 + (i is 0 or 4 ? -14 : i == 2 ? 12 : 0)), new Vector2(88, 88));
            star.Transform.LocalEulerZ = (i - 2) * -8;
        }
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
        box.RaycastTarget = true;
        var field = box.GameObject.AddComponent<InputField>();
        var typed = UiBuild.Label(box.Transform, "text", "", 30, UiBuild.Ink, UiBuild.Middle, Vector2.Zero, new Vector2(500, 250), TextAnchor.UpperLeft, bold: false);
        typed.ResizeTextForBestFit = false;
        var hint = Line(box.Transform, "Complain_hint", Vector2.Zero, new Vector2(500, 250), 30);
        hint.Alignment = TextAnchor.UpperLeft;
        hint.Color = new Color(UiBuild.Ink.R, UiBuild.Ink.G, UiBuild.Ink.B, 0.45f);
        field.TextComponent = typed;
        field.Placeholder = hint;
        field.CharacterLimit = 500;
        window.txtContent = field;
        WordButton(p, "btnSubmit", "btn_green", "Complain_submit", new Vector2(0, 70), new Vector2(340, 104), window.OnSubmitBtn, 40);
        UiBuild.CloseButton(p, window.Close);
        return window.GameObject;
    }

    internal static GameObject BuildUpdate()
    {
        var window = UiBuild.WindowRoot<ForceUpdateWindow>("forceUpdateWindow");
        var panel = UiBuild.WordFrame(window, new Vector2(620, 620), "Update_title", "title_banner_blue");
        var p = panel.Transform;
        var card = UiBuild.Image(p, "card", "card_purple", UiBuild.Middle, new Vector2(0, 100), new Vector2(240, 200), ImageType.Sliced);
        UiBuild.Image(card.Transform, "icon", "icon_arrow_up", UiBuild.Middle, Vector2.Zero, new Vector2(150, 150));
        Line(p, "Update_text", new Vector2(0, -70), new Vector2(540, 130), 32);
        WordButton(p, "btnUpdate", "btn_green", "Update_btn", new Vector2(0, 80), new Vector2(340, 110), window.OnClickUpdateBtn, 42);
        UiBuild.CloseButton(p, window.OnClickCloseBtn);
        return window.GameObject;
    }

    // ----- the survey -----

    internal static GameObject BuildQuizStart()
    {
        var window = UiBuild.WindowRoot<HallQuizStartWindow>("pupop_quiz");
        var panel = UiBuild.WordFrame(window, new Vector2(620, 640), "Quiz_title", "title_banner_blue");
        var p = panel.Transform;
        var card = UiBuild.Image(p, "card", "card_purple", UiBuild.Middle, new Vector2(0, 90), new Vector2(300, 220), ImageType.Sliced);
        Rewards.RewardIcon.Make(UiBuild.Node(card.Transform, "coins", UiBuild.Middle, Vector2.Zero, new Vector2(160, 160)), 1, Quiz.Coins, 0, 150, 40);
        Line(p, "Quiz_text", new Vector2(0, -90), new Vector2(540, 120), 32);
        WordButton(p, "btnContinue", "btn_green", "Quiz_start", new Vector2(0, 80), new Vector2(340, 110), window.OnContinueBtn, 42);
        UiBuild.CloseButton(p, window.Close);
        return window.GameObject;
    }

    internal static GameObject BuildQuizAnswer()
    {
        var window = UiBuild.WindowRoot<HallQuizAnswerWindow>("pupop_quizanswer");
        var panel = UiBuild.WordFrame(window, new Vector2(640, 860), "Quiz_title", "title_banner_blue");
        var p = panel.Transform;
        window.number = UiBuild.Title(p, "number", "", 30, UiBuild.Top, new Vector2(0, -120), new Vector2(200, 44), Color.FromBytes(20, 60, 150));
        window.title = UiBuild.Label(p, "title", "", 32, UiBuild.Ink, UiBuild.Top, new Vector2(0, -195), new Vector2(560, 100));
        var list = UiBuild.Node(p, "scrollNode", UiBuild.Middle, new Vector2(0, -40), new Vector2(560, 380));
        window.scrollNode = list;
        var layout = list.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 12;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        window.content = list.GameObject.AddComponent<ToggleGroup>();
        window.content.AllowSwitchOff = true;
        var row = UiBuild.Image(list, "item", "card", UiBuild.Top, Vector2.Zero, new Vector2(540, 80), ImageType.Sliced);
        row.RaycastTarget = true;
        var item = row.GameObject.AddComponent<HallQuizItem>();
        var toggle = row.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = row;
        var boxBg = UiBuild.Image(row.Transform, "box", "checkbox_off", UiBuild.Left, new Vector2(45, 0), new Vector2(54, 54));
        var tick = UiBuild.Image(boxBg.Transform, "tick", "checkbox_on", UiBuild.Middle, Vector2.Zero, new Vector2(54, 54));
        item.toggleTarget = tick.GameObject;
        item.toggle = toggle;
        item.content = UiBuild.Label(row.Transform, "content", "", 30, UiBuild.Ink, UiBuild.Left, new Vector2(300, 0), new Vector2(420, 70), TextAnchor.MiddleLeft, bold: false);
        window.itemTemplate = item;
        var edit = UiBuild.Image(p, "edit", "card", UiBuild.Middle, new Vector2(0, -40), new Vector2(560, 365), ImageType.Sliced);
        edit.RaycastTarget = true;
        window.edit = edit.GameObject;
        var field = edit.GameObject.AddComponent<InputField>();
        var typed = UiBuild.Label(edit.Transform, "text", "", 30, UiBuild.Ink, UiBuild.Middle, Vector2.Zero, new Vector2(520, 330), TextAnchor.UpperLeft, bold: false);
        typed.ResizeTextForBestFit = false;
        field.TextComponent = typed;
        field.CharacterLimit = 500;
        window.input = field;
        WordButton(p, "btnContinue", "btn_green", "Quiz_next", new Vector2(0, 70), new Vector2(320, 104), window.OnClickContinue, 40);
        UiBuild.CloseButton(p, window.OnClickCloseBtn);
        return window.GameObject;
    }

    internal static GameObject BuildQuizFinish()
    {
        var window = UiBuild.WindowRoot<HallQuizFinish>("pupop_quizfinish");
        var panel = UiBuild.WordFrame(window, new Vector2(620, 620), "Quiz_title", "title_banner_blue");
        var p = panel.Transform;
        var card = UiBuild.Image(p, "card", "card_purple", UiBuild.Middle, new Vector2(0, 80), new Vector2(300, 220), ImageType.Sliced);
        var rays = UiBuild.Image(card.Transform, "rays", "images/ui/daily/daily_rays", UiBuild.Middle, Vector2.Zero, new Vector2(300, 300));
        rays.Color = new Color(1, 1, 1, 0.5f);
        Rewards.RewardIcon.Make(UiBuild.Node(card.Transform, "coins", UiBuild.Middle, Vector2.Zero, new Vector2(160, 160)), 1, Quiz.Coins, 0, 150, 40);
        Line(p, "Quiz_thanks", new Vector2(0, -90), new Vector2(540, 110), 32);
        WordButton(p, "btnCollect", "btn_green", "Quiz_collect", new Vector2(0, 80), new Vector2(340, 110), window.OnClickCloseBtn, 42);
        UiBuild.CloseButton(p, window.OnClickCloseBtn);
        return window.GameObject;
    }

    /// <summary>The survey button on the home page's left column.</summary>
    internal static HallQuizActivityBtn AddQuizButton(Transform leftLayout)
    {
        var b = UiBuild.Button(leftLayout, "HallQuizActivityBtn", "btn_round_blue", "", UiBuild.Top, new Vector2(0, -70), new Vector2(110, 110));
        UiBuild.Image(b.Transform, "icon", "icon_star", UiBuild.Middle, new Vector2(0, 6), new Vector2(64, 64));
        var btn = b.GameObject.AddComponent<HallQuizActivityBtn>();
        b.OnClick.AddListener(btn.OnClickBtn);
        return btn;
    }
}
