/*
 * Builds, in code, the node trees for the treasure hunt's and the daily collect's hall buttons and
 * windows. AddButtons hangs both buttons on the home page, while the Build methods each return the
 * root of a finished window, which the window classes hand out through their template methods.
 * Every builder adds the view component first and then stores the nodes it makes in that
 * component's fields, so the view later works through those fields. Texts and bars that depend on
 * the player's state start empty here and are filled by the views. Countdown, Bar and Tap hold the
 * pieces that the layouts share.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Hall.Home;

namespace TileBlast.Hall.Events;

/// <summary>The layouts of the treasure hunt's and the daily collect's buttons and windows.</summary>
internal static class EventTemplates
{
    public const string MapSprite = "images/ui/activity/TH_map";
    public const string OpenMapSprite = "images/ui/activity/TH_map_open";
    public const string PieceSprite = "images/ui/activity/TH_piece";

    /// <summary>
    /// Passed as the last argument of the coin count's title in the daily collect window.
    /// </summary>
    private static readonly Color Deep = Color.FromBytes(60, 30, 110);
    private static readonly Color Gold = Color.FromBytes(255, 222, 90);

    /// <summary>
    /// Puts the timer on the label's own object and the label inside the pill, so the pill is the
    /// timer's parent. HallTreasureHuntBtn.Show hides the time by switching off that parent, so
    /// this nesting has to stay. Sizes follow the font size: width 140 and size 20 give a pill of
    /// 140 by 38 and a label of 124 by 32.
    /// </summary>
    private static CountDownTimer Countdown(Transform parent, Vector2 at, float width, int size = 24)
    {
        var pill = UiBuild.Image(parent, "timeBg", "bar", UiBuild.Middle, at, new Vector2(width, size + 18), ImageType.Sliced);
        var label = UiBuild.Title(pill.Transform, "time", "", size, UiBuild.Middle, new Vector2(0, 2), new Vector2(width - 16, size + 12));
        var c = label.GameObject.AddComponent<CountDownTimer>();
        // This is the default for the layouts here; a caller may replace it on the returned timer,
        // as the daily collect button does.
        c.showFormat = CountDownTimer.ShowFormat.dh_m;
        c.targetLabel = label;
        return c;
    }

    /// <summary>
    /// Returns only the fill, whose FillAmount runs from 0 to 1. The backing is created first and
    /// is 8 units larger each way, which leaves a rim of 4 units around the fill.
    /// </summary>
    private static Image Bar(Transform parent, Vector2 at, float width, float height, string fill)
    {
        UiBuild.Image(parent, "barBg", "bar_bg", UiBuild.Middle, at, new Vector2(width + 8, height + 8), ImageType.Sliced);
        var bar = UiBuild.Image(parent, "barProgress", fill, UiBuild.Middle, at, new Vector2(width, height), ImageType.Filled);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0;
        return bar;
    }

    /// <summary>
    /// The button goes on the image's own object, so switching that object off also takes its tap
    /// away. RaycastTarget is set so that the image can be hit at all.
    /// </summary>
    private static void Tap(Image face, Action click)
    {
        face.RaycastTarget = true;
        var tap = face.GameObject.AddComponent<Button>();
        tap.TargetGraphic = face;
        tap.PressedScale = 0.92f;
        tap.OnClick.AddListener(click);
    }

    // ----- the home page's buttons -----

    internal static void AddButtons(HallHomeView view, Transform page)
    {
        // The map stands at the top of the right column, the challenge under the left column's first button.
        view.TreasureHuntBtn = AddHuntButton(page, view.rightLayout ?? page);
        // Where the view has no column, the button is parented to the page itself with the same
        // offsets.
        view.DailyCollectBtn = AddDailyCollectButton(page, view.leftLayout ?? page);
    }

    /// <summary>
    /// The root carries two alternative faces: commonNode for the running hunt and showNode for the
    /// preview below the start level. SetShowData switches between them, so a part placed directly
    /// under the root would show in both.
    /// </summary>
    private static HallTreasureHuntBtn AddHuntButton(Transform page, Transform column)
    {
        var root = UiBuild.Node(column, "HallTreasureHuntBtn", UiBuild.Top, new Vector2(-10, -95), new Vector2(150, 170));
        var btn = root.GameObject.AddComponent<HallTreasureHuntBtn>();
        var common = UiBuild.Node(root, "commonNode", UiBuild.Middle, Vector2.Zero, new Vector2(150, 170));
        btn.commonNode = common.GameObject;
        // PlayState scales and turns this node. The bar, count and time are its siblings rather
        // than its children, so they keep still while the map moves.
        var map = UiBuild.Node(common, "aniEffect", UiBuild.Middle, new Vector2(0, 22), new Vector2(130, 120));
        btn.aniEffect = map;
        var nomal = UiBuild.Image(map, "nomalNode", MapSprite, UiBuild.Middle, Vector2.Zero, new Vector2(130, 120));
        Tap(nomal, btn.OnClickBtn);
        btn.nomalNode = nomal.GameObject;
        // The open and closed maps lie on the same spot and Show keeps one of them active, which
        // is why each needs its own tap handler.
        var open = UiBuild.Image(map, "openNode", OpenMapSprite, UiBuild.Middle, Vector2.Zero, new Vector2(130, 120));
        Tap(open, btn.OnClickBtn);
        var shine = UiBuild.Image(open.Transform, "shine", "glow", UiBuild.Middle, Vector2.Zero, new Vector2(170, 170));
        shine.Color = new Color(1, 0.9f, 0.45f, 0.7f);
        shine.Transform.SetAsFirstSibling();
        btn.openNode = open.GameObject;
        open.GameObject.SetActive(false);
        btn.barProgress = Bar(common, new Vector2(0, -46), 124, 22, "bar_fill_yellow");
        btn.labelCount = UiBuild.Title(common, "labelCount", "", 20, UiBuild.Middle, new Vector2(0, -45), new Vector2(124, 26));
        btn.countDown = Countdown(common, new Vector2(0, -76), 140, 20);

        var preview = UiBuild.Node(root, "showNode", UiBuild.Middle, Vector2.Zero, new Vector2(150, 170));
        var grey = UiBuild.Image(preview, "lockMap", MapSprite, UiBuild.Middle, new Vector2(0, 22), new Vector2(130, 120));
        grey.Color = new Color(0.6f, 0.6f, 0.66f, 1);
        // The preview uses the same handler as the real map; OnClickBtn picks the lock window
        // while isShow is set.
        Tap(grey, btn.OnClickBtn);
        var pill = UiBuild.Image(preview, "lockBg", "bar", UiBuild.Middle, new Vector2(0, -62), new Vector2(150, 46), ImageType.Sliced);
        btn.startLevelText = UiBuild.Title(pill.Transform, "startLevelText", "", 20, UiBuild.Middle, new Vector2(0, 2), new Vector2(140, 40));
        btn.showNode = preview.GameObject;
        // Stays hidden until SetShowData has compared the player's level with the rules.
        preview.GameObject.SetActive(false);

        // The piece rises above the level button, then flies into the map.
        var piece = UiBuild.Image(page, "_aniHunt", PieceSprite, UiBuild.Middle, new Vector2(0, 40), new Vector2(90, 90));
        // The piece belongs to the page and not to the button, as its flight starts in the middle
        // of the page and ends at the button.
        btn._aniHunt = piece.RectTransform;
        // A marker without size: PlayWinAni reads only its position, as the start of the flight.
        btn._defaultTrans = UiBuild.Node(page, "_defaultTrans", UiBuild.Middle, new Vector2(0, -40), Vector2.Zero);
        return btn;
    }

    /// <summary>
    /// The face stays in the column, while the node with the collected icon and its number is
    /// placed on the page, next to the markers for its way.
    /// </summary>
    private static HallDailyCollectBtn AddDailyCollectButton(Transform page, Transform column)
    {
        var root = UiBuild.Node(column, "HallDailyCollectBtn", UiBuild.Top, new Vector2(10, -230), new Vector2(150, 150));
        var btn = root.GameObject.AddComponent<HallDailyCollectBtn>();
        var disc = UiBuild.Image(root, "dailyCollectFace", "btn_round_blue", UiBuild.Middle, new Vector2(0, 18), new Vector2(116, 116));
        Tap(disc, btn.OnClickBtn);
        btn.icon = UiBuild.Image(disc.Transform, "icon", DailyCollect.IconFolder + "DC_rocket", UiBuild.Middle, Vector2.Zero, new Vector2(86, 86));
        btn.slider = Bar(root, new Vector2(0, -46), 124, 20, "bar_fill_green");
        btn.countDown = Countdown(root, new Vector2(0, -74), 140, 20);
        // Replaces the format that Countdown has just set.
        btn.countDown.showFormat = CountDownTimer.ShowFormat.hms;

        var collect = UiBuild.Node(page, "collect_node", UiBuild.Middle, new Vector2(0, 40), new Vector2(120, 140));
        btn.collect_node = collect;
        btn.collect_icon = UiBuild.Image(collect, "collect_icon", DailyCollect.IconFolder + "DC_rocket", UiBuild.Middle, new Vector2(0, 14), new Vector2(100, 100));
        btn.collect_text = UiBuild.Title(collect, "collect_text", "", 40, UiBuild.Bottom, new Vector2(0, 4), new Vector2(120, 50));
        btn.collect_text.Color = Gold;
        btn.startTrans = UiBuild.Node(page, "startTrans", UiBuild.Middle, new Vector2(0, 40), Vector2.Zero);
        btn.midTrans = UiBuild.Node(page, "midTrans", UiBuild.Middle, new Vector2(-90, 0), Vector2.Zero);
        // The end marker is the button's own root, so it follows the column's layout, unlike the
        // two fixed markers on the page.
        btn.endTrans = root;
        return btn;
    }

    // ----- the windows -----

    internal static GameObject BuildHuntWindow()
    {
        // The fields filled below are the ones HallTreasureHuntWindow.OnShow writes to; a part
        // left unassigned would be skipped there by its null checks, without an error.
        var w = UiBuild.WindowRoot<HallTreasureHuntWindow>("activity_Treasurehunt");
        w.windowType = WindowType.Normal;
        var panel = UiBuild.WordFrame(w, new Vector2(620, 760), "TH_title").Transform;
        var glow = UiBuild.Image(panel, "rays", "images/ui/daily/daily_rays", UiBuild.Middle, new Vector2(0, 140), new Vector2(360, 360));
        glow.Color = new Color(1, 0.9f, 0.5f, 0.6f);
        UiBuild.Image(panel, "map", MapSprite, UiBuild.Middle, new Vector2(0, 140), new Vector2(260, 240));
        w.barProgress = Bar(panel, new Vector2(0, -20), 440, 38, "bar_fill_yellow");
        // Created after the bar and centred on it, so the count is drawn over the fill.
        w.labelHuntCount = UiBuild.Title(panel, "labelHuntCount", "", 30, UiBuild.Middle, new Vector2(0, -18), new Vector2(300, 40));
        UiBuild.Image(panel, "chest", "icon_chest3", UiBuild.Middle, new Vector2(250, -20), new Vector2(90, 90));
        w.content = UiBuild.Label(panel, "content", "", 28, UiBuild.Ink, UiBuild.Middle, new Vector2(0, -120), new Vector2(540, 110), bold: false);
        w.countDown = Countdown(panel, new Vector2(0, -215), 260, 28);
        // The anchor (0, 1) is the panel's top left corner, so the offset means 64 to the right
        // and 90 down.
        UiBuild.Button(panel, "btnHelp", "btn_round_blue", "?", new Vector2(0, 1), new Vector2(64, -90), new Vector2(64, 64), w.OnTreasurehuntHelpClick, 36);
        UiBuild.WordButton(panel, "btnOk", "btn_green", "Btn_Confirm", UiBuild.Bottom, new Vector2(0, 70), new Vector2(260, 96), w.Close, 38, out _);
        UiBuild.CloseButton(panel, w.Close);
        return w.GameObject;
    }

    internal static GameObject BuildHuntLockWindow()
    {
        var w = UiBuild.WindowRoot<HallTreasureHuntLockWindow>("activity_Treasurehunt_Lock");
        var panel = UiBuild.WordFrame(w, new Vector2(600, 600), "TH_title").Transform;
        var map = UiBuild.Image(panel, "map", MapSprite, UiBuild.Middle, new Vector2(0, 100), new Vector2(220, 200));
        // The same grey tint as on the button's preview, so the map looks locked in both places.
        map.Color = new Color(0.6f, 0.6f, 0.66f, 1);
        w.textLock = UiBuild.Label(panel, "textLock", "", 30, UiBuild.Ink, UiBuild.Middle, new Vector2(0, -70), new Vector2(520, 110));
        UiBuild.Button(panel, "btnHelp", "btn_round_blue", "?", new Vector2(0, 1), new Vector2(64, -90), new Vector2(64, 64), w.OnTreasurehuntLockHelpClick, 36);
        UiBuild.WordButton(panel, "btnOk", "btn_green", "Btn_Confirm", UiBuild.Bottom, new Vector2(0, 70), new Vector2(240, 96), w.Close, 38, out _);
        UiBuild.CloseButton(panel, w.Close);
        return w.GameObject;
    }

    internal static GameObject BuildDailyCollectWindow()
    {
        var w = UiBuild.WindowRoot<HallDailyCollectWindow>("activity_DailyChallenge");
        w.windowType = WindowType.Normal;
        var frame = UiBuild.Frame(w.Transform, new Vector2(620, 780), "");
        var panel = frame.Transform;
        // The frame is built with an empty title and the label is then looked up by its path. If
        // the names inside the frame change, the field stays null.
        w.title = panel.Find("ribbon/title")?.GetComponent<Text>();
        var glow = UiBuild.Image(panel, "rays", "images/ui/daily/daily_rays", UiBuild.Middle, new Vector2(0, 150), new Vector2(340, 340));
        glow.Color = new Color(0.6f, 0.85f, 1, 0.6f);
        var disc = UiBuild.Image(panel, "iconBg", "btn_round_blue", UiBuild.Middle, new Vector2(0, 150), new Vector2(200, 200));
        w.sliderIcon = UiBuild.Image(disc.Transform, "sliderIcon", DailyCollect.IconFolder + "DC_rocket", UiBuild.Middle, Vector2.Zero, new Vector2(150, 150));
        w.wordText = UiBuild.Label(panel, "wordText", "", 30, UiBuild.Ink, UiBuild.Middle, new Vector2(0, 10), new Vector2(540, 80));
        w.slider = Bar(panel, new Vector2(-40, -70), 400, 38, "bar_fill_green");
        w.collect_number = UiBuild.Title(panel, "collect_number", "", 30, UiBuild.Middle, new Vector2(-40, -68), new Vector2(300, 40));
        var coin = UiBuild.Image(panel, "coin", "icon_coin", UiBuild.Middle, new Vector2(220, -70), new Vector2(70, 70));
        w.coinCount_text = UiBuild.Title(coin.Transform, "coinCount_text", "", 28, UiBuild.Bottom, new Vector2(0, -14), new Vector2(100, 36), Deep);
        // Wraps the whole countdown in one node, so the window can switch pill and time together
        // through countDownNode.
        var time = UiBuild.Node(panel, "countDownNode", UiBuild.Middle, new Vector2(0, -160), new Vector2(300, 60));
        w.countDown = Countdown(time, Vector2.Zero, 280, 28);
        w.countDownNode = time.GameObject;
        // The caption is left empty and the label kept in btnText, because the window sets the
        // wording itself; the other windows use a fixed word key and discard the label.
        UiBuild.WordButton(panel, "btnClaim", "btn_green", "", UiBuild.Bottom, new Vector2(0, 70), new Vector2(280, 100), w.OnClickClaimBtn, 38, out var label);
        w.btnText = label;
        UiBuild.Button(panel, "btnHelp", "btn_round_blue", "?", new Vector2(0, 1), new Vector2(64, -90), new Vector2(64, 64), w.OnClickHelp, 36);
        // Closing goes through the window's own OnClickClose here, not straight to Close, and the
        // button's object is kept so that the window can reach it.
        w.closeBtn = UiBuild.CloseButton(panel, w.OnClickClose).GameObject;
        return w.GameObject;
    }

    /// <summary>
    /// One layout for rule windows: the caller gives the window type, root name and word keys, for
    /// example TreasurehuntHelpWindow with "TH_title" and "TH_help".
    /// </summary>
    internal static GameObject BuildHelp<T>(string name, string titleKey, string textKey) where T : BaseWindow, new()
    {
        var w = UiBuild.WindowRoot<T>(name);
        var panel = UiBuild.WordFrame(w, new Vector2(600, 620), titleKey).Transform;
        // Binding the label to its word key supplies the text, so the window class needs no OnShow
        // of its own.
        WordLabel.Bind(UiBuild.Label(panel, "rules", "", 28, UiBuild.Ink, UiBuild.Middle, new Vector2(0, 30), new Vector2(520, 360), bold: false), textKey);
        UiBuild.WordButton(panel, "btnOk", "btn_green", "Btn_Confirm", UiBuild.Bottom, new Vector2(0, 70), new Vector2(240, 96), w.Close, 38, out _);
        UiBuild.CloseButton(panel, w.Close);
        return w.GameObject;
    }
}
