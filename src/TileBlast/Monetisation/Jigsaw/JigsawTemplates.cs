/*
 * Builds the jigsaw event's layouts in code. Each method marked with SkinTemplate makes one
 * window: it creates the nodes, stores those the window drives in the window's own fields and
 * binds the buttons to the window's methods. AddButton does the same for the home page's button,
 * straight onto a given page and column. Nodes that depend on progress start inactive, and the
 * window's code turns them on. Node order matters, as later siblings draw over earlier ones, and
 * the animator state names must match the constants the window classes play.
 */
using System.Numerics;
using TileBlast.Art.Catalogue;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Views;
using TileBlast.Hall.Settings;

namespace TileBlast.Monetisation.Jigsaw;

/// <summary>The layouts of the jigsaw event: the home page's button, the puzzle window and its small windows.</summary>
internal static class JigsawTemplates
{
    private static readonly Color Deep = Color.FromBytes(60, 30, 110);
    private static readonly Color Gold = Color.FromBytes(255, 222, 90);

    /// <summary>
    /// Fills the picture slots while the template is built; the puzzle window's ShowPicture puts
    /// the cycle's own picture and pieces in their place.
    /// </summary>
    private const string Picture = "images/ui/jigsaw/jigsaw_pic";
    public const float BoardSize = 480;
    /// <summary>
    /// Distance between the centres of neighbouring pieces: 160 on a board of 480 with three pieces
    /// to a side.
    /// </summary>
    private const float Cell = BoardSize / JigsawArt.Side;

    private static Text Word(Text label, string key) => WordLabel.Bind(label, key);

    /// <summary>
    /// The button is made with an empty caption and gets a title bound to a word key instead. The
    /// title is 30 narrower and 16 lower than the button, so 380 by 110 leaves 350 by 94 for the
    /// words. The node's name "label" is part of the contract: BuildPuzzle finds the titles by it.
    /// Handlers should be methods of the window, since a cloned template keeps method targets only.
    /// </summary>
    private static Button WordButton(Transform parent, string name, string sprite, string key, Vector2 anchor, Vector2 at, Vector2 size, Action click, int font = 38)
    {
        var b = UiBuild.Button(parent, name, sprite, "", anchor, at, size, click);
        Word(UiBuild.Title(b.Transform, "label", "", font, UiBuild.Middle, new Vector2(0, 4), size - new Vector2(30, 16), UiBuild.ButtonInk(sprite)), key);
        return b;
    }

    /// <summary>
    /// Makes a clip that scales a node evenly, using one curve for both axes. Key times are in
    /// seconds and the last should equal the length. A looping clip should end on the scale it
    /// began with, or it jumps at each turn: the bar's marker goes 0.8, 1.2, 0.8 over 0.6 s.
    /// </summary>
    private static AnimationClip Pulse(string name, float length, bool loop, params (float T, float Scale)[] keys)
    {
        var curve = new AnimationCurve(keys.Select(k => new Keyframe(k.T, k.Scale)).ToArray());
        return new AnimationClip(name, length, loop)
            .AddCurve("", AnimatedProperty.ScaleX, curve)
            .AddCurve("", AnimatedProperty.ScaleY, curve);
    }

    // ----- the home page's button -----

    /// <summary>Adds the button to a column of the home page; its flying pieces start on the page.</summary>
    internal static void AddButton(Transform page, Transform column)
    {
        var root = UiBuild.Node(column, "JigsawHallBtn", UiBuild.Middle, Vector2.Zero, new Vector2(150, 170));
        var btn = root.GameObject.AddComponent<JigsawHallBtn>();
        btn.canvas = root.GameObject.AddComponent<Canvas>();
        var glow = UiBuild.Image(root, "part", "glow", UiBuild.Middle, new Vector2(0, 10), new Vector2(200, 200));
        glow.Color = new Color(1, 0.9f, 0.45f, 0.85f);
        // Starts hidden and is handed over as partObj, so the button's own code decides when it
        // glows.
        glow.GameObject.SetActive(false);
        btn.partObj = glow.GameObject;
        var icon = UiBuild.Image(root, "icon", JigsawArt.Folder + "jigsaw_icon", UiBuild.Middle, new Vector2(0, 18), new Vector2(136, 136));
        // The icon takes the taps and not the root, so the countdown pill and the red dot are not
        // part of the button.
        icon.RaycastTarget = true;
        var tap = icon.GameObject.AddComponent<Button>();
        tap.TargetGraphic = icon;
        tap.PressedScale = 0.92f;
        tap.OnClick.AddListener(btn.OnClickBtn);
        // The animator sits on the icon, so its pulses scale the picture while the dot and the
        // countdown, which are its siblings, keep their size.
        var ani = icon.GameObject.AddComponent<Animator>();
        ani.Controller = new AnimatorController("jigsaw_icon")
            .AddState(Pulse(JigsawHallBtn.IconIdle, 2f, true, (0, 1), (1, 1.04f), (2, 1)))
            .AddState(Pulse(JigsawHallBtn.IconArriving, 0.5f, false, (0, 1), (0.12f, 1.28f), (0.3f, 0.9f), (0.5f, 1)))
            .AddState(Pulse(JigsawHallBtn.IconFull, 0.8f, true, (0, 1), (0.2f, 1.12f), (0.4f, 1), (0.6f, 1.08f), (0.8f, 1)));
        btn.ani = ani;
        var dot = UiBuild.Image(root, "redPoint", "btn_round_red", UiBuild.TopRight, new Vector2(-16, -10), new Vector2(34, 34));
        dot.GameObject.SetActive(false);
        btn.redPoint = dot.GameObject;
        var pill = UiBuild.Image(root, "timeBg", "bar", UiBuild.Bottom, new Vector2(0, 4), new Vector2(140, 38), ImageType.Sliced);
        var time = UiBuild.Title(pill.Transform, "time", "", 22, UiBuild.Middle, new Vector2(0, 2), new Vector2(130, 32));
        // The countdown writes into the title it sits on, which is why the title is created empty.
        var countdown = time.GameObject.AddComponent<CountDownTimer>();
        countdown.targetLabel = time;
        countdown.showFormat = CountDownTimer.ShowFormat.dh_m;
        btn.countDown = countdown;

        // The flight: the brushes rise above the level button, then slide across into the icon (at its height).
        var collect = UiBuild.Node(page, "jigsaw_collect_node", UiBuild.Middle, new Vector2(0, 138), new Vector2(130, 150));
        btn.collectNode = collect;
        btn.collect_icon = UiBuild.Image(collect, "collect_icon", "images/ui/game_ui/success_brush", UiBuild.Middle, new Vector2(0, 16), new Vector2(110, 110));
        btn.collect_text = UiBuild.Title(collect, "collect_text", "", 42, UiBuild.Bottom, new Vector2(0, 4), new Vector2(130, 52));
        btn.collect_text.Color = Gold;
        collect.GameObject.SetActive(false);
        // The start and middle markers have no size because they serve as positions. The end of
        // the flight is the icon's own transform, so it stays right wherever the column puts the
        // button.
        btn.startTrans = UiBuild.Node(page, "jigsaw_startTrans", UiBuild.Middle, new Vector2(0, 138), Vector2.Zero);
        btn.midTrans = UiBuild.Node(page, "jigsaw_midTrans", UiBuild.Middle, new Vector2(90, 140), Vector2.Zero);
        // The button stays active in the template, so that it wakes with the page (and its destruction hook runs);
        // the first return to the hall hides it when no cycle runs.
        btn.endTrans = icon.Transform;
    }

    // ----- the puzzle window -----

    [SkinTemplate(JigsawPuzzleWindow.resourceFile)]
    internal static GameObject BuildPuzzle()
    {
        var w = UiBuild.WindowRoot<JigsawPuzzleWindow>("activity_jigsaw");
        w._canCloseBySys = false;
        var panel = UiBuild.WordFrame(w, new Vector2(660, 1080), "Jigsaw_title", "title_banner_blue");
        var p = panel.Transform;
        UiBuild.CloseButton(p, w.OnClickCloseBtn);
        var help = UiBuild.Button(p, "btnHelp", "btn_round_blue", "?", UiBuild.Top, new Vector2(-270, -40), new Vector2(80, 80), w.OnClickHelpBtn, 44);
        help.PressedScale = 0.9f;

        // The board: the tray, the pieces in their places, the whole picture once finished.
        var board = UiBuild.Node(p, "board", UiBuild.Top, new Vector2(0, -400), new Vector2(BoardSize + 24, BoardSize + 24));
        UiBuild.Image(board, "frame", "frame_gold", UiBuild.Middle, Vector2.Zero, new Vector2(BoardSize + 36, BoardSize + 36), ImageType.Sliced);
        UiBuild.Image(board, "tray", JigsawArt.Folder + "jigsaw_board", UiBuild.Middle, Vector2.Zero, new Vector2(BoardSize, BoardSize));
        var pieces = new Image[JigsawArt.Side * JigsawArt.Side];
        // A piece's art reaches past its cell by the margin on both sides, hence twice the margin.
        // Neighbours overlap by that much while their centres stay one cell apart.
        var pieceSize = Cell * (1 + 2 * JigsawArt.Margin);
        for (var i = 0; i < pieces.Length; i++)
        {
            // Piece 0 is top left and the index runs along the rows. With three to a side, piece 5
            // is in column 2, row 1 and lands at (160, 0). Subtracting 1 centres a grid of three;
            // another side length needs another offset.
            var at = new Vector2((i % JigsawArt.Side - 1) * Cell, (1 - i / JigsawArt.Side) * Cell);
            var piece = UiBuild.Image(board, "puzzle" + (i + 1), JigsawArt.PiecePath(Picture, i), UiBuild.Middle, at, new Vector2(pieceSize, pieceSize));
            // Hidden until OnShow finds the piece in the saved state or its flight arrives.
            piece.GameObject.SetActive(false);
            pieces[i] = piece;
        }
        // The array's order is the piece index used by PuzzleState and by the flight, so it must
        // follow the loop above.
        w.Puzzles = pieces;
        // Covers the pieces exactly, being the size of the tray and created after them. A tap
        // opens the result window, not the reward.
        var whole = UiBuild.Image(board, "finishPuzzleImage", Picture, UiBuild.Middle, Vector2.Zero, new Vector2(BoardSize, BoardSize));
        whole.RaycastTarget = true;
        var wholeTap = whole.GameObject.AddComponent<Button>();
        wholeTap.TargetGraphic = whole;
        wholeTap.PressedScale = 0.98f;
        wholeTap.OnClick.AddListener(w.OnClickNormalPuzzleBtn);
        whole.GameObject.SetActive(false);
        w.finishPuzzleImage = whole;
        var tip = UiBuild.Image(board, "ClickTipObj", "card", UiBuild.Bottom, new Vector2(0, 40), new Vector2(320, 56), ImageType.Sliced);
        Word(UiBuild.Label(tip.Transform, "label", "", 26, UiBuild.Ink, UiBuild.Middle, Vector2.Zero, new Vector2(300, 48)), "Jigsaw_tap_picture");
        tip.GameObject.SetActive(false);
        w.ClickTipObj = tip.GameObject;
        // Its height of 40 is where the bobbing starts; SetFinishState moves it up to 70 and back.
        var hand = UiBuild.Image(board, "ClickTipImageObj", "icon_arrow_down", UiBuild.Middle, new Vector2(0, 40), new Vector2(80, 80));
        hand.GameObject.SetActive(false);
        w.ClickTipImageObj = hand.RectTransform;

        // Before the picture is complete: the brush bar and the ways to earn brushes.
        var open = UiBuild.Node(p, "NotFinishObjs", UiBuild.Bottom, new Vector2(0, 230), new Vector2(620, 420));
        var barBg = UiBuild.Image(open, "barBg", "bar_bg", UiBuild.Top, new Vector2(20, -50), new Vector2(420, 46), ImageType.Sliced);
        // The width of 410 is what the window measures as progressW. The horizontal fill is what
        // lets FillAmount act as progress.
        var fill = UiBuild.Image(barBg.Transform, "progressBar", "bar_fill_green", UiBuild.Middle, Vector2.Zero, new Vector2(410, 36), ImageType.Filled);
        fill.FillMethod = FillMethod.Horizontal;
        fill.PreserveAspect = false;
        fill.FillAmount = 0;
        w.progressBar = fill;
        // Anchored to the middle of the bar because PlaceMarker counts from there. It stays hidden
        // until a rising bar turns it on.
        var marker = UiBuild.Image(barBg.Transform, "sliderAni", "glow", UiBuild.Middle, Vector2.Zero, new Vector2(70, 70));
        marker.Color = new Color(1, 1, 0.7f, 0.9f);
        var markerAni = marker.GameObject.AddComponent<Animator>();
        markerAni.Controller = new AnimatorController("jigsaw_bar").AddState(Pulse(JigsawPuzzleWindow.MarkerState, 0.6f, true, (0, 0.8f), (0.3f, 1.2f), (0.6f, 0.8f)));
        marker.GameObject.SetActive(false);
        w.sliderAni = marker.RectTransform;
        w.sliderProgressText = UiBuild.Title(barBg.Transform, "sliderProgressText", "0 / 10", 28, UiBuild.Middle, new Vector2(0, 2), new Vector2(400, 40));
        // The brush and the chest sit on the same spot, and SetBrushImageState shows one or the
        // other. A tap on the brush gives a tip; a tap on the chest opens the bar's reward.
        var brush = UiBuild.Image(open, "CollectBrushImageToNotFinish", "images/ui/game_ui/success_brush", UiBuild.Top, new Vector2(-230, -50), new Vector2(96, 96));
        brush.RaycastTarget = true;
        brush.GameObject.AddComponent<Button>().OnClick.AddListener(w.OnClickGetPuzzleNotFull);
        w.CollectBrushImageToNotFinish = brush.GameObject;
        var gift = UiBuild.Image(open, "CollectBrushImageToFinish", "icon_chest", UiBuild.Top, new Vector2(-230, -50), new Vector2(104, 104));
        gift.RaycastTarget = true;
        var giftTap = gift.GameObject.AddComponent<Button>();
        giftTap.TargetGraphic = gift;
        giftTap.PressedScale = 0.9f;
        giftTap.OnClick.AddListener(w.OnClickGetPuzzleFull);
        var giftGlow = UiBuild.Image(gift.Transform, "glow", "glow", UiBuild.Middle, Vector2.Zero, new Vector2(170, 170));
        giftGlow.Color = new Color(1, 0.9f, 0.4f, 0.8f);
        giftGlow.Transform.SetAsFirstSibling();
        gift.GameObject.SetActive(false);
        w.CollectBrushImageToFinish = gift.GameObject;

        var green = WordButton(open, "passLevelObjGreen", "btn_green", "Jigsaw_button", UiBuild.Top, new Vector2(0, -170), new Vector2(380, 110), w.OnClickPassLevelGreen, 42);
        w.passLevelObjGreen = green.GameObject;
        // Looks up the title that WordButton created. Renaming it there would make this find
        // nothing and fail while the template is built.
        w.passLevelGreenText = green.Transform.Find("label")!.GetComponent<Text>();
        // Gives the green button a sorting of its own, which the guide raises and later drops.
        w.passLevelCanvas = green.GameObject.AddComponent<Canvas>();
        // Lies exactly under or over the green button's place, so the swap looks like a change of
        // colour. The grey one still takes taps, to explain why no level can be played.
        var grey = WordButton(open, "passLevelObjGrey", "btn_gray", "Jigsaw_button", UiBuild.Top, new Vector2(0, -170), new Vector2(380, 110), w.OnClickPassLevelGrey, 42);
        grey.GameObject.SetActive(false);
        w.passLevelObjGrey = grey.GameObject;
        w.passLeveGreylText = grey.Transform.Find("label")!.GetComponent<Text>();
        var daily = WordButton(open, "dailyCollectObj", "btn_orange", "Jigsaw_daily", UiBuild.Top, new Vector2(0, -300), new Vector2(340, 96), w.OnClickDailyLoginBtn, 34);
        // Must start hidden: the window logs the daily offer when it sees this node change from
        // hidden to visible.
        daily.GameObject.SetActive(false);
        w.dailyCollectObj = daily.GameObject;
        // One entry is enough, since hiding the group hides the bar and the buttons inside it.
        w.NotFinishObjs = [open.GameObject];

        // The complete picture: its reward.
        var done = UiBuild.Node(p, "CompleteObj", UiBuild.Bottom, new Vector2(0, 230), new Vector2(620, 420));
        Word(UiBuild.Label(done, "caption", "", 34, Deep, UiBuild.Top, new Vector2(0, -50), new Vector2(560, 60)), "Jigsaw_complete");
        WordButton(done, "btnFullPuzzle", "btn_yellow", "Jigsaw_collect_picture", UiBuild.Top, new Vector2(0, -170), new Vector2(380, 110), w.OnClickFullPuzzleBtn, 40);
        done.GameObject.SetActive(false);
        w.CompleteObj = done.GameObject;

        // The revealed piece in flight, with its light.
        var flying = UiBuild.Node(w.Transform, "puzzleTran", UiBuild.Middle, Vector2.Zero, new Vector2(pieceSize, pieceSize));
        var light = UiBuild.Image(flying, "light", "glow", UiBuild.Middle, Vector2.Zero, new Vector2(pieceSize * 1.6f, pieceSize * 1.6f));
        light.Color = new Color(1, 0.95f, 0.6f, 0.9f);
        var lightAni = light.GameObject.AddComponent<Animator>();
        var lights = new AnimatorController("jigsaw_piece_light");
        // Counts from 1, as FlyPiece asks for the index plus one. The clips are alike in shape and
        // timing; what matters is that a state exists for each piece. The invariant culture keeps
        // the digits plain in every language.
        for (var i = 1; i <= JigsawArt.Side * JigsawArt.Side; i++)
            lights.AddState(Pulse(JigsawPuzzleWindow.PieceLightState + i.ToString(System.Globalization.CultureInfo.InvariantCulture), 0.5f, true, (0, 0.85f), (0.25f, 1.15f), (0.5f, 0.85f)));
        lightAni.Controller = lights;
        w.puzzleObjAni = lightAni;
        // Created after the light, so it draws over it. The sprite of piece 0 is there until
        // FlyPiece copies the sprite of the piece being revealed.
        w.puzzleObjImage = UiBuild.Image(flying, "image", JigsawArt.PiecePath(Picture, 0), UiBuild.Middle, Vector2.Zero, new Vector2(pieceSize, pieceSize));
        flying.GameObject.SetActive(false);
        w.puzzleTran = flying;

        // Added last, so it lies over the panel and the flying piece and catches their taps. It
        // has no picture to show. The window also reads its active state to ignore the return
        // button.
        var blocker = UiBuild.Stretch(w.Transform, "swallowMask");
        blocker.GameObject.AddComponent<Empty4Raycast>().RaycastTarget = true;
        blocker.GameObject.SetActive(false);
        w.swallowMask = blocker.GameObject;
        return w.GameObject;
    }

    // ----- the small windows -----

    [SkinTemplate(JigsawRewardWindow.resourceFile)]
    internal static GameObject BuildReward()
    {
        var w = UiBuild.WindowRoot<JigsawRewardWindow>("activity_jigsaw_reward");
        w._canCloseBySys = false;
        var panel = UiBuild.WordFrame(w, new Vector2(620, 700), "Jigsaw_reward_title").Transform;
        UiBuild.CloseButton(panel, w.OnClickCloseBtn);

        // The bar's reward and the picture's reward are two groups of the same size in the same
        // place. This one starts visible and the other hidden, and both are handed to the window.
        var bar = UiBuild.Node(panel, "rewardBrushObj", UiBuild.Middle, new Vector2(0, 40), new Vector2(560, 420));
        UiBuild.Image(bar, "chest", "icon_chest_open", UiBuild.Top, new Vector2(0, -20), new Vector2(170, 170));
        Word(UiBuild.Label(bar, "line", "", 30, UiBuild.Ink, UiBuild.Middle, new Vector2(0, 10), new Vector2(520, 50)), "Jigsaw_reward_bar");
        var row = UiBuild.Node(bar, "props", UiBuild.Bottom, new Vector2(0, 80), new Vector2(540, 130));
        // Lays the reward cells out in a centred row. Cells of 120 with gaps of 16 fit four times
        // into the 540 wide row, taking 528; a fifth would need 664.
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 16;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var cell = UiBuild.Image(row, "propObj", "card", UiBuild.Middle, Vector2.Zero, new Vector2(120, 120), ImageType.Sliced);
        // The cell starts hidden, so the row is empty until the window fills it.
        cell.GameObject.SetActive(false);
        w.propObj = cell.GameObject;
        w.rewardBrushObj = bar.GameObject;

        var picture = UiBuild.Node(panel, "rewardPuzzleObj", UiBuild.Middle, new Vector2(0, 40), new Vector2(560, 420));
        UiBuild.Image(picture, "frame", "frame_gold", UiBuild.Middle, new Vector2(0, 30), new Vector2(330, 330), ImageType.Sliced);
        UiBuild.Image(picture, "picture", Picture, UiBuild.Middle, new Vector2(0, 30), new Vector2(300, 300));
        Word(UiBuild.Label(picture, "line", "", 30, UiBuild.Ink, UiBuild.Bottom, new Vector2(0, 0), new Vector2(520, 50)), "Jigsaw_reward_picture");
        picture.GameObject.SetActive(false);
        w.rewardPuzzleObj = picture.GameObject;

        // Sits on the panel and outside both groups, so one button serves either reward.
        WordButton(panel, "btnCollect", "btn_green", "Jigsaw_collect", UiBuild.Bottom, new Vector2(0, 80), new Vector2(300, 100), w.OnClickCollectBtn);
        return w.GameObject;
    }

    [SkinTemplate(JigsawSurpriseAdWindow.resourceFile)]
    internal static GameObject BuildDaily()
    {
        var w = UiBuild.WindowRoot<JigsawSurpriseAdWindow>("activity_jigsaw_ad");
        w._canCloseBySys = false;
        var panel = UiBuild.WordFrame(w, new Vector2(600, 640), "Jigsaw_daily").Transform;
        UiBuild.Image(panel, "brush", "images/ui/game_ui/success_brush", UiBuild.Middle, new Vector2(-40, 110), new Vector2(170, 170));
        var badge = UiBuild.Image(panel, "multiple", "btn_round_orange", UiBuild.Middle, new Vector2(90, 150), new Vector2(100, 100));
        // The "x2" is there for the layout; the title goes to the window, which can set the real
        // factor.
        w.MultipleText = UiBuild.Title(badge.Transform, "MultipleText", "x2", 40, UiBuild.Middle, new Vector2(0, 4), new Vector2(96, 70), UiBuild.ButtonInk("btn_orange"));
        w.wordTip = UiBuild.Label(panel, "wordTip", "", 30, UiBuild.Ink, UiBuild.Middle, new Vector2(0, -20), new Vector2(520, 90), bold: false);
        // Not made with WordButton, because its title would be centred over the whole width. Here
        // the title is 230 wide and moved 30 to the right, which leaves room for the video icon on
        // the left.
        var ad = UiBuild.Button(panel, "btnAds", "btn_orange", "", UiBuild.Bottom, new Vector2(0, 190), new Vector2(340, 100), w.OnClickJigsawAdsBtn);
        UiBuild.Image(ad.Transform, "video", "images/ui/game_ui/success_video", UiBuild.Left, new Vector2(50, 4), new Vector2(64, 64));
        Word(UiBuild.Title(ad.Transform, "label", "", 34, UiBuild.Middle, new Vector2(30, 4), new Vector2(230, 80), UiBuild.ButtonInk("btn_orange")), "Jigsaw_daily_ad");
        // The free choice and the close button share one handler, so leaving by either takes the
        // same path through the window.
        WordButton(panel, "btnNormal", "btn_green", "Jigsaw_daily_free", UiBuild.Bottom, new Vector2(0, 70), new Vector2(300, 90), w.OnClickReturnBtn, 34);
        UiBuild.CloseButton(panel, w.OnClickReturnBtn);
        return w.GameObject;
    }

    [SkinTemplate(JigsawHelpWindow.resourceFile)]
    internal static GameObject BuildHelp()
    {
        var w = UiBuild.WindowRoot<JigsawHelpWindow>("jigsaw_help");
        var panel = UiBuild.WordFrame(w, new Vector2(620, 760), "Jigsaw_help_title").Transform;
        UiBuild.CloseButton(panel, w.Close);
        // The two arrays are read by the same index, one icon and one word key for each card; a
        // new step needs an entry in both and a higher loop limit.
        string[] icons = [JigsawArt.Folder + "jigsaw_icon", "images/ui/game_ui/success_brush", "icon_chest"];
        string[] lines = ["jigsaw_info1", "jigsaw_info2", "jigsaw_info3"];
        for (var i = 0; i < 3; i++)
        {
            // Cards stand at -170, -335 and -500. A step of 165 with a height of 150 leaves a gap
            // of 15.
            var card = UiBuild.Image(panel, "step" + (i + 1), "card", UiBuild.Top, new Vector2(0, -170 - i * 165), new Vector2(540, 150), ImageType.Sliced);
            UiBuild.Image(card.Transform, "icon", icons[i], UiBuild.Left, new Vector2(75, 0), new Vector2(110, 110));
            var text = UiBuild.Label(card.Transform, "text", "", 26, UiBuild.Ink, UiBuild.Middle, new Vector2(60, 0), new Vector2(380, 130), TextAnchor.MiddleLeft, bold: false);
            // The second card's text is not bound to a key here but handed to the window as
            // help2Text, which leaves the wording to the window's code.
            if (i == 1) w.help2Text = text;
            else Word(text, lines[i]);
        }
        WordButton(panel, "btnOk", "btn_green", "Btn_Confirm", UiBuild.Bottom, new Vector2(0, 70), new Vector2(260, 96), w.Close);
        return w.GameObject;
    }

    [SkinTemplate(JigsawResultWindow.resourceFile)]
    internal static GameObject BuildResult()
    {
        var w = UiBuild.WindowRoot<JigsawResultWindow>("activity_jigsaw_result");
        var panel = UiBuild.WordFrame(w, new Vector2(640, 760), "Jigsaw_title", "title_banner_blue").Transform;
        UiBuild.CloseButton(panel, w.Close);
        // The frame is 40 larger than the picture and drawn first, so a border of 20 shows on each
        // side.
        UiBuild.Image(panel, "frame", "frame_gold", UiBuild.Middle, new Vector2(0, 0), new Vector2(540, 540), ImageType.Sliced);
        w.picture = UiBuild.Image(panel, "picture", Picture, UiBuild.Middle, new Vector2(0, 0), new Vector2(500, 500));
        return w.GameObject;
    }

    [SkinTemplate(UnlockAniWindow.resourceFile)]
    internal static GameObject BuildUnlock()
    {
        var w = UiBuild.WindowRoot<UnlockAniWindow>("episode_unclock");
        // The back key leads into the album too.
        w._canCloseBySys = false;
        w.mask = 0.8f;
        w.maskAniTime = 0.2f;
        w.windowAnimation = WindowAnimation.None;
        // Nodes go straight onto the window's root, as this scene has no panel around it. Title,
        // picture, label and button are visible from the start, while the shine, rays, tapes and
        // star begin hidden and are handed over separately.
        var root = w.Transform;
        var title = UiBuild.Node(root, "big_title", UiBuild.Middle, new Vector2(0, 300), new Vector2(560, 120));
        var ribbon = UiBuild.Image(title, "ribbon", "title_banner", UiBuild.Middle, Vector2.Zero, new Vector2(520, 110), ImageType.Sliced);
        Word(UiBuild.Title(ribbon.Transform, "label", "", 46, UiBuild.Middle, new Vector2(0, 6), new Vector2(460, 80), Color.FromBytes(150, 30, 50)), "Album_unlocked");
        var shine = UiBuild.Image(title, "titleAni", "glow", UiBuild.Middle, Vector2.Zero, new Vector2(640, 240));
        shine.Color = new Color(1, 0.9f, 0.5f, 0.5f);
        // Created after the ribbon, so it has to be moved to the front of the list to draw behind
        // it.
        shine.Transform.SetAsFirstSibling();
        shine.GameObject.SetActive(false);
        w.titleAni = shine.GameObject;
        w.big_title = title;

        var content = UiBuild.Node(root, "content", UiBuild.Middle, new Vector2(0, 20), new Vector2(560, 560));
        // Created before the frame so that it lies behind it; at 760 against 540 it shows 110
        // beyond each edge.
        var rays = UiBuild.Image(content, "mapAni", "glow", UiBuild.Middle, Vector2.Zero, new Vector2(760, 760));
        rays.Color = new Color(1, 0.95f, 0.7f, 0.6f);
        rays.GameObject.SetActive(false);
        w.mapAni = rays.GameObject;
        UiBuild.Image(content, "frame", "frame_gold", UiBuild.Middle, Vector2.Zero, new Vector2(540, 540), ImageType.Sliced);
        w.finish_image = UiBuild.Image(content, "finish_image", Picture, UiBuild.Middle, Vector2.Zero, new Vector2(500, 500));
        var tape = UiBuild.Node(content, "mapTapeAni", UiBuild.Middle, Vector2.Zero, new Vector2(560, 560));
        // Two strips mirrored across the top corners: the same height, opposite sides and opposite
        // angles. They share one parent, so the window shows both with a single switch.
        foreach (var (x, y, angle) in new[] { (-230f, 230f, 40f), (230f, 230f, -40f) })
        {
            var strip = UiBuild.Image(tape, "tape", "rounded_white", UiBuild.Middle, new Vector2(x, y), new Vector2(130, 40), ImageType.Sliced);
            strip.Color = new Color(1, 0.95f, 0.75f, 0.85f);
            strip.Transform.LocalEulerZ = angle;
        }
        tape.GameObject.SetActive(false);
        w.mapTapeAni = tape.GameObject;
        var label = UiBuild.Image(root, "title_lable", "card", UiBuild.Middle, new Vector2(0, -300), new Vector2(420, 80), ImageType.Sliced);
        w.textTitle = UiBuild.Label(label.Transform, "textTitle", "", 38, Deep, UiBuild.Middle, Vector2.Zero, new Vector2(400, 70));
        w.title_lable = label.Transform;
        var ribbonShow = UiBuild.Image(root, "RibbonShowAni", "icon_star", UiBuild.Middle, new Vector2(240, -290), new Vector2(80, 80));
        ribbonShow.GameObject.SetActive(false);
        w.RibbonShowAni = ribbonShow.GameObject;
        var button = WordButton(root, "btnAlbum", "btn_green", "Album_open", UiBuild.Middle, new Vector2(0, -420), new Vector2(320, 100), w.OnClickCloseBtn);
        // The window receives the button's transform, not its object, and so can move or scale it;
        // the button itself stays active.
        w.ButtonShowAni = button.Transform;
        return w.GameObject;
    }
}
