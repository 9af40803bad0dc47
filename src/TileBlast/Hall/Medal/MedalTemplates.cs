/*
 * Builds the medal league's home-page button, its windows and the rows of its standings in code. A
 * window's method makes the root, adds pictures and texts, stores in the window's fields those
 * that are filled later, ties the buttons to the window's click methods and returns the root
 * object. BuildTemplate in the window classes calls in here, while rows are built on demand by the
 * standings list. Some sizes are also used in the windows' arithmetic, such as the bar's 452 and
 * the list's height of 700, so both sides must change together.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Hall.Home;

namespace TileBlast.Hall.Medal;

/// <summary>The layouts of the medal league's button and windows.</summary>
internal static class MedalTemplates
{
    private static readonly Color Gold = Color.FromBytes(255, 222, 90);
    private static readonly Color Deep = Color.FromBytes(60, 30, 110);

    /// <summary>
    /// A square picture that starts with the wooden league's art. The image is returned so that
    /// callers can tint it, make it tappable or keep it for another grade's picture.
    /// </summary>
    private static Image Badge(Transform parent, string name, Vector2 at, float size) =>
        UiBuild.Image(parent, name, "images/ui/medal_match/mc_league_wooden", UiBuild.Middle, at, new Vector2(size, size));

    /// <summary>
    /// The label is 20 narrower than its pill, so a width of 240 leaves 220 for the text. The timer
    /// sits on the label it writes to and is returned without a target time; the windows set that
    /// through MedalMatch.CountTo.
    /// </summary>
    private static CountDownTimer Countdown(Transform parent, Vector2 at, float width)
    {
        var pill = UiBuild.Image(parent, "timeBg", "bar", UiBuild.Middle, at, new Vector2(width, 46), ImageType.Sliced);
        var label = UiBuild.Title(pill.Transform, "time", "", 28, UiBuild.Middle, new Vector2(0, 2), new Vector2(width - 20, 40));
        var c = label.GameObject.AddComponent<CountDownTimer>();
        c.showFormat = CountDownTimer.ShowFormat.dh_m;
        c.targetLabel = label;
        return c;
    }

    /// <summary>
    /// The button gets no caption of its own; a child label, 24 narrower and 14 lower than the
    /// button, is bound to the text key instead. Inside this class the method's name hides the
    /// localisation type Word, so texts go through WordLabel.
    /// </summary>
    private static Button Word(Transform parent, string name, string sprite, string key, Vector2 anchor, Vector2 at, Vector2 size, Action click)
    {
        var b = UiBuild.Button(parent, name, sprite, "", anchor, at, size, click);
        WordLabel.Bind(UiBuild.Title(b.Transform, "label", "", 38, UiBuild.Middle, new Vector2(0, 4), size - new Vector2(24, 14), UiBuild.ButtonInk(sprite)), key);
        return b;
    }

    // ----- the home page's button -----

    internal static void AddButton(HallHomeView view, Transform page)
    {
        // Goes into the view's left column if there is one, otherwise straight onto the page.
        var root = UiBuild.Node(view.leftLayout ?? page, "MedalMatchBtn", UiBuild.Middle, Vector2.Zero, new Vector2(150, 170));
        var btn = root.GameObject.AddComponent<MedalMatchBtn>();
        var glow = UiBuild.Image(root, "effect", "glow", UiBuild.Middle, new Vector2(0, 18), new Vector2(190, 190));
        glow.Color = new Color(1, 0.85f, 0.4f, 0.75f);
        btn.effect = glow.GameObject;
        // The button has two faces under one root, this one for the open league and lockNode for
        // the locked one. Both have the same size and place, so only one should be active at a
        // time.
        var face = UiBuild.Node(root, "noLockNode", UiBuild.Middle, Vector2.Zero, new Vector2(150, 170));
        btn.noLockNode = face.GameObject;
        var badge = Badge(face, "icon", new Vector2(0, 22), 120);
        // The picture must take raycasts, as the Button added to it relies on it for taps.
        badge.RaycastTarget = true;
        var tap = badge.GameObject.AddComponent<Button>();
        tap.TargetGraphic = badge;
        tap.PressedScale = 0.92f;
        tap.OnClick.AddListener(btn.OnClickBtn);
        btn.icon = badge;
        var rank = UiBuild.Image(face, "rank", "btn_round_blue", UiBuild.TopRight, new Vector2(-16, -10), new Vector2(54, 54));
        btn.rankText = UiBuild.Title(rank.Transform, "rankText", "", 26, UiBuild.Middle, new Vector2(0, 2), new Vector2(50, 40));
        btn.countDown = Countdown(face, new Vector2(0, -62), 140);

        var locked = UiBuild.Node(root, "lockNode", UiBuild.Middle, Vector2.Zero, new Vector2(150, 170));
        var grey = Badge(locked, "lockIcon", new Vector2(0, 22), 120);
        grey.Color = new Color(0.55f, 0.55f, 0.6f, 1);
        grey.RaycastTarget = true;
        var lockTap = grey.GameObject.AddComponent<Button>();
        lockTap.TargetGraphic = grey;
        // Both faces call the same handler with no hint of which was tapped, so the handler has to
        // find out for itself whether the league is locked.
        lockTap.OnClick.AddListener(btn.OnClickBtn);
        var pill = UiBuild.Image(locked, "lockBg", "bar", UiBuild.Middle, new Vector2(0, -62), new Vector2(150, 46), ImageType.Sliced);
        btn.lockLevel = UiBuild.Title(pill.Transform, "lockLevel", "", 20, UiBuild.Middle, new Vector2(0, 2), new Vector2(140, 40));
        btn.lockNode = locked.GameObject;
        // The open face is the one that shows until the button's own state is applied.
        locked.GameObject.SetActive(false);

        // The fly-in: the medal rises above the level button, then flies into the badge.
        var collect = UiBuild.Node(page, "collect_node", UiBuild.Middle, new Vector2(0, 40), new Vector2(120, 140));
        // Hung on the page and not on the button, in the same space as the start and middle
        // points. It begins at (0, 40), where startTrans lies too; midTrans is up and to the left
        // at (-110, 90), and endTrans is the button's root.
        btn.collect_node = collect;
        btn.collect_icon = UiBuild.Image(collect, "collect_icon", "images/ui/medal_match/mc_league_1", UiBuild.Middle, new Vector2(0, 14), new Vector2(100, 100));
        btn.collect_text = UiBuild.Title(collect, "collect_text", "", 40, UiBuild.Bottom, new Vector2(0, 4), new Vector2(120, 50));
        btn.collect_text.Color = Gold;
        // The array counts from 0 and the pictures from 1, so index 0 holds mc_league_1 and index
        // 3 holds mc_league_4.
        btn.Sprites = Enumerable.Range(1, 4).Select(i => UiBuild.Sprite("images/ui/medal_match/mc_league_" + i)).ToArray();
        btn.startTrans = UiBuild.Node(page, "startTrans", UiBuild.Middle, new Vector2(0, 40), Vector2.Zero);
        btn.midTrans = UiBuild.Node(page, "midTrans", UiBuild.Middle, new Vector2(-110, 90), Vector2.Zero);
        btn.endTrans = root;
        var part = UiBuild.Image(root, "part", "glow", UiBuild.Middle, new Vector2(0, 20), new Vector2(200, 200));
        part.Color = new Color(1, 0.95f, 0.6f, 0.8f);
        // Starts hidden, so that the burst of light does not show on a freshly built page.
        part.GameObject.SetActive(false);
        btn.part = part.Transform;
        // Handed to the view last, when the button's references are in place.
        view.MedalMatchBtn = btn;
    }

    // ----- the popups -----

    internal static GameObject BuildBefore()
    {
        var w = UiBuild.WindowRoot<MedalMatchBeforeWindow>("activity_medalcompetition_before");
        w.windowType = WindowType.Normal;
        var panel = UiBuild.WordFrame(w, new Vector2(620, 760), "mc_title").Transform;
        // Only a starting picture: OnShow replaces it with the badge of the player's grade.
        w.titleIcon = UiBuild.Image(panel, "titleIcon", "images/ui/medal_match/mc_league_up_wooden", UiBuild.Middle, new Vector2(0, 170), new Vector2(220, 220));
        w.titleText = UiBuild.Title(panel, "titleText", "", 40, UiBuild.Middle, new Vector2(0, 40), new Vector2(520, 60), Deep);
        WordLabel.Bind(UiBuild.Label(panel, "line", "", 28, UiBuild.Ink, UiBuild.Middle, new Vector2(0, -30), new Vector2(540, 90), bold: false), "mc_before_line");
        var bonus = UiBuild.Image(panel, "propObj", "card", UiBuild.Middle, new Vector2(0, -130), new Vector2(460, 90), ImageType.Sliced);
        UiBuild.Image(bonus.Transform, "heart", "icon_heart_infinite", UiBuild.Left, new Vector2(50, 0), new Vector2(70, 70));
        WordLabel.Bind(UiBuild.Label(bonus.Transform, "bonus", "", 24, UiBuild.Ink, UiBuild.Middle, new Vector2(20, 14), new Vector2(300, 40)), "mc_bonus");
        w.timeText = UiBuild.Title(bonus.Transform, "timeText", "", 30, UiBuild.Middle, new Vector2(20, -20), new Vector2(300, 40), Deep);
        // The card itself is the switch for the bonus: its heart, line and time are children, so
        // hiding it removes them together when no heart time is configured.
        w.propObj = bonus.GameObject;
        w.countDown = Countdown(panel, new Vector2(0, -215), 260);
        // The confirm button and the cross share one handler, so either way the window logs the
        // same closing.
        Word(panel, "btnOk", "btn_green", "Btn_Confirm", UiBuild.Bottom, new Vector2(0, 70), new Vector2(260, 96), w.OnClickClose);
        UiBuild.CloseButton(panel, w.OnClickClose);
        HelpButton(panel, "helpBtn", new Vector2(50, -50), w.OnClickHelpBtn);
        CupButton(panel, new Vector2(-50, -50), w.OnClickCupBtn);
        return w.GameObject;
    }

    /// <summary>The round "?" button of a window's top-left corner.</summary>
    private static Button HelpButton(Transform panel, string name, Vector2 at, Action click)
    {
        // The anchor (0, 1) is the panel's top-left corner, so an offset of (50, -50) leads right
        // and down into the panel.
        var b = UiBuild.Button(panel, name, "btn_round_blue", "", new Vector2(0, 1), at, new Vector2(72, 72), click);
        UiBuild.Title(b.Transform, "label", "?", 44, UiBuild.Middle, new Vector2(0, 3), new Vector2(60, 60));
        return b;
    }

    /// <summary>The cup button beside the close button: the six leagues.</summary>
    private static Button CupButton(Transform panel, Vector2 at, Action click)
    {
        // The shift of 70 to the left is added here, so callers pass an offset from the corner as
        // if for the close button: (-50, -50) becomes (-120, -50).
        var b = UiBuild.Button(panel, "cupBtn", "btn_round_blue", "", UiBuild.TopRight, at + new Vector2(-70, 0), new Vector2(72, 72), click);
        UiBuild.Image(b.Transform, "cup", "images/ui/medal_match/mc_league_gold", UiBuild.Middle, Vector2.Zero, new Vector2(54, 54));
        return b;
    }

    internal static GameObject BuildHelp1()
    {
        var w = UiBuild.WindowRoot<MedalMatchHelp1Window>("mc_help1");
        var panel = UiBuild.WordFrame(w, new Vector2(600, 720), "mc_help1_title").Transform;
        var texts = new Text?[4];
        for (var i = 0; i < 4; i++)
        {
            // Rows are 96 high at a distance of 108, which leaves 12 between them; their y runs
            // -150, -258, -366, -474.
            var row = UiBuild.Image(panel, "row" + i, "card", UiBuild.Top, new Vector2(0, -150 - i * 108), new Vector2(500, 96), ImageType.Sliced);
            UiBuild.Image(row.Transform, "medal", "images/ui/medal_match/mc_league_" + (i + 1), UiBuild.Left, new Vector2(56, 0), new Vector2(74, 74));
            WordLabel.Bind(UiBuild.Label(row.Transform, "try", "", 30, UiBuild.Ink, UiBuild.Left, new Vector2(230, 0), new Vector2(220, 50), TextAnchor.MiddleLeft), "mc_help_try" + (i + 1));
            // Starting figures +4, +3, +2 and +1. OnShow overwrites them, but they stay visible if
            // the configuration has fewer than four scores.
            texts[i] = UiBuild.Title(row.Transform, "score", "+" + (4 - i), 40, UiBuild.Right, new Vector2(-60, 2), new Vector2(100, 56), Deep);
        }
        w.scoreTexts = texts;
        Word(panel, "helpBtn", "btn_yellow", "mc_help_leagues", UiBuild.Bottom, new Vector2(0, 70), new Vector2(260, 96), w.OnClickHelpBtn);
        UiBuild.CloseButton(panel, w.OnClickClose);
        return w.GameObject;
    }

    internal static GameObject BuildHelp2()
    {
        var w = UiBuild.WindowRoot<MedalMatchHelp2Window>("mc_help2");
        var panel = UiBuild.WordFrame(w, new Vector2(620, 760), "mc_help2_title").Transform;
        // The order is the grade order and must stay so, because the window uses the grade minus
        // one as an index into the cups. A name also forms the picture path and the text key: gold
        // gives mc_league_gold and league_gold2.
        string[] names = ["wooden", "bronze", "silver", "gold", "diamond", "master"];
        // Made before the cups, so that it comes before them among the panel's children. It shares
        // their anchor, which lets OnShow move it by copying a cup's position.
        var marker = UiBuild.Image(panel, "effect", "glow", UiBuild.Middle, Vector2.Zero, new Vector2(200, 200));
        marker.Color = new Color(1, 0.9f, 0.45f, 0.9f);
        w.effect = marker.Transform as RectTransform;
        var cups = new RectTransform?[6];
        for (var i = 0; i < 6; i++)
        {
            // Two rows of three, lowest league first; the top-most is the master league.
            var at = new Vector2((i % 3 - 1) * 180, i < 3 ? -60 : 150);
            // The column comes from the remainder and the row from the half: i = 0 gives (-180,
            // -60), i = 4 gives (0, 150).
            var cup = UiBuild.Image(panel, "cup" + i, "images/ui/medal_match/mc_league_" + names[i], UiBuild.Middle, at, new Vector2(130, 130));
            WordLabel.Bind(UiBuild.Title(cup.Transform, "name", "", 24, UiBuild.Bottom, new Vector2(0, -34), new Vector2(170, 34), Deep), "league_" + names[i] + "2");
            cups[i] = cup.Transform as RectTransform;
        }
        w.cups = cups;
        WordLabel.Bind(UiBuild.Label(panel, "line", "", 26, UiBuild.Ink, UiBuild.Bottom, new Vector2(0, 170), new Vector2(540, 90), bold: false), "mc_help2_line");
        Word(panel, "btnOk", "btn_green", "Btn_Confirm", UiBuild.Bottom, new Vector2(0, 70), new Vector2(240, 96), w.OnClickClose);
        UiBuild.CloseButton(panel, w.OnClickClose);
        return w.GameObject;
    }

    internal static GameObject BuildLock()
    {
        var w = UiBuild.WindowRoot<MedalMatchLockWindow>("activity_medalcompetition_lock");
        var panel = UiBuild.WordFrame(w, new Vector2(600, 600), "mc_title").Transform;
        var badge = Badge(panel, "badge", new Vector2(0, 120), 180);
        // Greyed like the locked badge on the home page, though with its own slightly lighter
        // tint.
        badge.Color = new Color(0.6f, 0.6f, 0.65f, 1);
        w.lockLevelText = UiBuild.Title(panel, "lockLevelText", "", 44, UiBuild.Middle, new Vector2(0, 0), new Vector2(500, 60), Deep);
        w.bottomText = UiBuild.Label(panel, "bottomText", "", 28, UiBuild.Ink, UiBuild.Middle, new Vector2(0, -90), new Vector2(520, 100), bold: false);
        Word(panel, "btnOk", "btn_green", "Btn_Confirm", UiBuild.Bottom, new Vector2(0, 70), new Vector2(240, 96), w.OnClickClose);
        UiBuild.CloseButton(panel, w.OnClickClose);
        HelpButton(panel, "helpBtn", new Vector2(50, -50), w.OnClickHelpBtn);
        return w.GameObject;
    }

    /// <summary>
    /// One layout for the windows derived from MedalMatchGradeWindow. T decides which of them is
    /// put on the root, and the constraint gives access to the shared fields and the close handler
    /// set below.
    /// </summary>
    internal static GameObject BuildGrade<T>(string name) where T : MedalMatchGradeWindow, new()
    {
        var w = UiBuild.WindowRoot<T>(name);
        var panel = UiBuild.WordFrame(w, new Vector2(600, 620), "mc_title").Transform;
        var glow = UiBuild.Image(panel, "effect", "images/ui/daily/daily_rays", UiBuild.Middle, new Vector2(0, 90), new Vector2(380, 380));
        glow.Color = new Color(1, 0.9f, 0.5f, 0.8f);
        w.effect = glow.GameObject;
        w.gradeIcon = Badge(panel, "gradeIcon", new Vector2(0, 90), 220);
        w.leagueText = UiBuild.Title(panel, "leagueText", "", 44, UiBuild.Middle, new Vector2(0, -90), new Vector2(500, 60), Deep);
        Word(panel, "btnOk", "btn_green", "Btn_Confirm", UiBuild.Bottom, new Vector2(0, 70), new Vector2(240, 96), w.OnClickClose);
        UiBuild.CloseButton(panel, w.OnClickClose);
        return w.GameObject;
    }

    internal static GameObject BuildGift()
    {
        var w = UiBuild.WindowRoot<MedalMatchGiftWindow>("activity_medalcompetition_gift");
        w.windowType = WindowType.Modal;
        w.mask = 0;
        // A clear picture much larger than the gift. With an alpha of 0 it is not seen, but as a
        // raycast target it still takes the taps that land around the gift.
        var mask = UiBuild.Image(w.Transform, "bgMask", "panel", UiBuild.Middle, Vector2.Zero, new Vector2(2000, 3000));
        mask.Color = new Color(0, 0, 0, 0);
        mask.RaycastTarget = true;
        w.bgMask = mask;
        // The three chests lie on the same spot, so showing more than one would stack them. Index
        // 0 holds icon_chest1 and index 2 holds icon_chest3, in step with the gift indices of the
        // standings window.
        w.giftPackages = Enumerable.Range(1, 3).Select(i => UiBuild.Image(w.Transform, "gift" + i, "icon_chest" + i, UiBuild.Middle, new Vector2(0, -200), new Vector2(260, 260))).ToArray();
        w.giftObj = UiBuild.Node(w.Transform, "giftObj", UiBuild.Middle, new Vector2(0, 0), new Vector2(500, 100));
        // The button has a node of its own, so claimObj can be switched as one piece without
        // touching the gift.
        var claim = UiBuild.Node(w.Transform, "claimObj", UiBuild.Middle, new Vector2(0, -440), new Vector2(300, 110));
        Word(claim, "btnClaim", "btn_green", "Btn_Claim", UiBuild.Middle, Vector2.Zero, new Vector2(280, 106), w.OnClickClaimBtn);
        w.claimObj = claim.GameObject;
        return w.GameObject;
    }

    // ----- the standings window -----

    internal static GameObject BuildRank()
    {
        var w = UiBuild.WindowRoot<MedalMatchRankWindow>("activity_medalcompetition");
        w.windowType = WindowType.Normal;
        var panel = UiBuild.WordFrame(w, new Vector2(640, 1120), "mc_title", "title_banner", -10).Transform;
        w.titleIcon = UiBuild.Image(panel, "titleIcon", "images/ui/medal_match/mc_league_up_wooden", UiBuild.Top, new Vector2(-200, -150), new Vector2(130, 130));
        w.titleText = UiBuild.Title(panel, "titleText", "", 38, UiBuild.Top, new Vector2(40, -120), new Vector2(360, 56), Deep);
        // Anchored to the middle, unlike the title: on a panel 1120 high, 386 above the centre is
        // 174 below the top edge, just under the title at 120.
        w.countDown = Countdown(panel, new Vector2(40, 386), 240);

        var bar = UiBuild.Image(panel, "bar", "bar_bg", UiBuild.Top, new Vector2(0, -300), new Vector2(460, 40), ImageType.Sliced);
        // The frame is 460 wide; 4 left free at each end gives the fill its 452, the same number
        // as progressW below.
        w.progress = UiBuild.Image(bar.Transform, "progress", "bar_fill_yellow", UiBuild.Left, new Vector2(4, 0), new Vector2(452, 32), ImageType.Sliced);
        // With the pivot on the left edge, the fill grows to the right when SetFill changes its
        // width. The position is set again afterwards, because it now refers to that edge.
        w.progress.RectTransform!.Pivot = new Vector2(0, 0.5f);
        w.progress.RectTransform.AnchoredPosition = new Vector2(4, 0);
        w.progressW = 452;
        w.progressText = UiBuild.Title(bar.Transform, "progressText", "", 26, UiBuild.Middle, new Vector2(0, 2), new Vector2(200, 36));
        // Anchored to the bar's centre, which is the point PlaceProgressAni counts its x from. It
        // stays hidden except while the bar grows.
        var spark = UiBuild.Image(bar.Transform, "progressAni", "glow", UiBuild.Middle, Vector2.Zero, new Vector2(70, 70));
        spark.Color = new Color(1, 0.95f, 0.55f, 0.95f);
        UiBuild.Image(spark.Transform, "medal", "images/ui/medal_match/mc_league_1", UiBuild.Middle, Vector2.Zero, new Vector2(40, 40));
        w.progressAni = spark.Transform as RectTransform;
        spark.GameObject.SetActive(false);
        var scores = new Text?[3];
        var gifts = new Image?[3];
        for (var i = 0; i < 3; i++)
        {
            // The loop variable is shared by the click handlers and would be 3 by the time of a
            // tap, so each handler gets its own copy.
            var index = i;
            // Half the bar's width, its right end. The three gifts and their labels start there;
            // UpdateSlider then moves the first two to their thresholds and leaves the third.
            var x = 460 / 2f;
            var gift = UiBuild.Button(bar.Transform, "gift" + i, "icon_chest" + (i + 1), "", UiBuild.Middle, new Vector2(x, 46), new Vector2(70, 70), () => w.OnClickGiftBtn(index));
            // The chest's picture is kept, since the window tints it by the gift's state and moves
            // its transform along the bar.
            gifts[i] = gift.TargetGraphic as Image;
            scores[i] = UiBuild.Title(bar.Transform, "giftScore" + i, "", 22, UiBuild.Middle, new Vector2(x, -38), new Vector2(70, 30));
        }
        w.giftPackages = gifts;
        w.giftsScoreText = scores;

        // The height of 700 is also a value the list works with: Setup reads it from the content's
        // parent to decide whether the player's row needs scrolling to.
        var listRoot = UiBuild.Node(panel, "listScroll", UiBuild.Middle, new Vector2(0, -160), new Vector2(580, 700));
        // Clips the rows, as the content is usually taller than this node.
        listRoot.GameObject.AddComponent<RectMask2D>();
        // Built with no height and its pivot on the top edge, so it grows downwards when Setup
        // sizes it, and a positive y means the list is scrolled down.
        var content = UiBuild.Node(listRoot, "content", UiBuild.Top, Vector2.Zero, new Vector2(580, 0), new Vector2(0.5f, 1));
        var scroll = listRoot.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = listRoot;
        scroll.Horizontal = false;
        var list = listRoot.GameObject.AddComponent<MedalMatchScrollView>();
        list.scroll = scroll;
        list.content = content;
        // Recycling of the cells hangs on this listener; without it the list would move but run
        // out of rows after the first fifteen.
        scroll.OnValueChanged.AddListener(list.OnScrollChange);
        // The order is up, hold, down, as Setup addresses the areas by index 0, 1 and 2.
        Color[] zones = [new(0.55f, 0.9f, 0.55f, 0.35f), new(1, 1, 1, 0.15f), new(1, 0.55f, 0.55f, 0.35f)];
        list.areaList = zones.Select((c, i) =>
        {
            // Made with the template, before any row exists, so the zones come before the rows
            // among the content's children. The height of 110 is a start; Setup sizes each zone by
            // its row count or hides it.
            var a = UiBuild.Image(content, "area" + i, "card", UiBuild.Top, Vector2.Zero, new Vector2(570, 110), ImageType.Sliced);
            // A zone is placed by its top edge: the top of its first row.
            ((RectTransform)a.Transform).Pivot = new Vector2(0.5f, 1);
            a.Color = c;
            return (RectTransform?)a.Transform;
        }).ToArray();
        w.listView = list;
        w.listScroll = listRoot.GameObject;
        // Overlaps the list's place: OnShow shows this line and hides the list, and OnStandings
        // swaps them when the reply is in.
        var wait = UiBuild.Title(panel, "waitting", "", 32, UiBuild.Middle, new Vector2(0, -130), new Vector2(500, 60), Deep);
        WordLabel.Bind(wait, "mc_waiting");
        w.waitting = wait.GameObject;
        UiBuild.CloseButton(panel, w.OnClickCloseBtn);
        HelpButton(panel, "helpBtn", new Vector2(50, -50), w.OnClickHelpBtn);
        CupButton(panel, new Vector2(-50, -50), w.OnClickCupBtn);

        // The prize tooltip over a clear layer that closes it on any tap.
        var mask = UiBuild.Image(w.Transform, "maskNode", "panel", UiBuild.Middle, Vector2.Zero, new Vector2(2000, 3000));
        mask.Color = new Color(0, 0, 0, 0.01f);
        mask.RaycastTarget = true;
        mask.GameObject.AddComponent<Button>().OnClick.AddListener(w.HideGiftDetail);
        // The layer and the panel both start hidden; ShowGiftDetail switches them on together and
        // HideGiftDetail switches them off.
        mask.GameObject.SetActive(false);
        w.maskNode = mask.GameObject;
        // The width is replaced for each prize list, 100 per prize; the height of 110 stays.
        var detail = UiBuild.Image(w.Transform, "giftDetail", "card", UiBuild.Middle, Vector2.Zero, new Vector2(100, 110), ImageType.Sliced);
        detail.RaycastTarget = true;
        // The pattern for one prize slot. It stays hidden itself; ShowGiftDetail clones it and
        // switches the clones on.
        var item = UiBuild.Node(detail.Transform, "propTran", UiBuild.Middle, Vector2.Zero, new Vector2(80, 80));
        item.GameObject.SetActive(false);
        w.propTran = item;
        detail.GameObject.SetActive(false);
        w.giftDetail = detail.Transform as RectTransform;
        return w.GameObject;
    }

    /// <summary>
    /// Called by Setup when its pool is short, at most fifteen times for one list. The row holds no
    /// data yet; MedalMatchCell.Reload fills it, and again each time the cell moves to another row.
    /// </summary>
    internal static MedalMatchCell BuildCell(RectTransform content)
    {
        var row = UiBuild.Node(content, "row", UiBuild.Top, Vector2.Zero, new Vector2(560, 100));
        var cell = row.GameObject.AddComponent<MedalMatchCell>();
        var bg = UiBuild.Image(row, "rankBg", "card", UiBuild.Middle, Vector2.Zero, new Vector2(560, 100), ImageType.Sliced);
        cell.rankBg = bg.GameObject;
        // Lies at the same place and size as rankBg. Reload switches the two separately: rankBg is
        // off for the first three rows, selfBg is on for the player's own.
        var self = UiBuild.Image(row, "selfBg", "card_purple", UiBuild.Middle, Vector2.Zero, new Vector2(560, 100), ImageType.Sliced);
        cell.selfBg = self.GameObject;
        cell.imgRank = UiBuild.Image(row, "imgRank", "images/ui/team_leader/number1", UiBuild.Left, new Vector2(50, 0), new Vector2(70, 70));
        cell.labelRank = UiBuild.Title(row, "labelRank", "", 32, UiBuild.Left, new Vector2(50, 2), new Vector2(80, 50));
        cell.personalHead = UiBuild.Image(row, "personalHead", "rounded_white", UiBuild.Left, new Vector2(140, 0), new Vector2(72, 72));
        cell.personalFrame = UiBuild.Image(row, "personalFrame", "frame", UiBuild.Left, new Vector2(140, 0), new Vector2(86, 86));
        // Shares its place with selfName below; Reload writes the name to both and shows one,
        // depending on whether the row is the player's.
        cell.otherName = UiBuild.Label(row, "otherName", "", 28, UiBuild.Ink, UiBuild.Left, new Vector2(290, 0), new Vector2(190, 44), TextAnchor.MiddleLeft);
        cell.selfName = UiBuild.Title(row, "selfName", "", 28, UiBuild.Left, new Vector2(290, 0), new Vector2(190, 44));
        UiBuild.Image(row, "medal", "images/ui/medal_match/mc_league_1", UiBuild.Right, new Vector2(-190, 0), new Vector2(46, 46));
        cell.starCount = UiBuild.Title(row, "starCount", "", 28, UiBuild.Right, new Vector2(-130, 2), new Vector2(80, 44));
        // The cell measures the prize tooltip's x from this node, so moving it moves the tooltip
        // as well.
        cell.rewardNode = UiBuild.Node(row, "rewardNode", UiBuild.Right, new Vector2(-50, 0), new Vector2(70, 70));
        var gift = UiBuild.Button(cell.rewardNode, "giftObj", "icon_chest1", "", UiBuild.Middle, Vector2.Zero, new Vector2(64, 64), cell.OnClickGiftBtn);
        cell.giftObj = gift.GameObject;
        return cell;
    }
}
