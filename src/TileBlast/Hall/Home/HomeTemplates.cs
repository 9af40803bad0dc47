/*
 * Builds in code the object trees of the home page and three popups, and hands their parts to the
 * view classes that run them. Each Build method carries a SkinTemplate path, creates the root with
 * its view component, adds children and stores the ones the view will change in its fields. Parts
 * that start out of use are built in place and switched off, so a view shows them without building
 * anything. BoosterRow and PlayButtons serve both the start popup and the failed window; AdButton
 * and InboxButtons serve both layouts of the out-of-lives window. Creation order matters, since
 * later siblings lie over earlier ones and some steps look up what earlier ones made.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Views;
using TileBlast.Hall.Return;
using TileBlast.Hall.Rewards;

namespace TileBlast.Hall.Home;

/// <summary>The layouts of the home page, the level start popup, the level-failed window and the out-of-lives window.</summary>
internal static class HomeTemplates
{
    private static readonly Color Gold = Color.FromBytes(255, 222, 90);
    private static readonly Color Brown = Color.FromBytes(120, 50, 20);

    /// <summary>
    /// Ties a label to a word key and hands the label back, so the call can wrap its construction.
    /// Labels whose text a view writes itself are left unbound.
    /// </summary>
    private static Text Word(Text label, string key) => WordLabel.Bind(label, key);

    // ----- the home page -----

    [SkinTemplate("prefabs/hall_prefabs/hall_home")]
    internal static GameObject BuildHome()
    {
        var o = GameObject.CreateUI("hall_home");
        var rt = o.RectTransform!.Place(UiBuild.Middle, Vector2.Zero, new Vector2(HallMainScene.PageWidth, 1280));
        var view = o.AddComponent<HallHomeView>();
        o.AddComponent<HallRewardSteps>();
        o.AddComponent<HallHomeBtnController>();
        // Made before the other children so that it lies beneath them; it covers the whole page.
        var bg = UiBuild.Image(rt, "bg", "images/map/hallImage", UiBuild.Middle, Vector2.Zero, new Vector2(HallMainScene.PageWidth, 1280));
        bg.PreserveAspect = false;
        bg.GameObject.AddComponent<Frame.BgSpriteCtrl>().hallBg = bg;
        o.AddComponent<FitPageHeight>().backdrop = bg.Transform;
        var logo = UiBuild.Title(rt, "logo", "TileBlast", 92, UiBuild.Middle, new Vector2(0, 300), new Vector2(420, 140), Brown);
        logo.Color = Gold;
        // The text may shrink from 92 to no less than 60 to fit its 420 by 140 box.
        logo.ResizeTextForBestFit = true;
        logo.ResizeTextMinSize = 60;
        // The columns mirror each other: the same height and size, with x of 75 from the left edge
        // and -75 from the right.
        view.leftLayout = UiBuild.Node(rt, "leftLayout", UiBuild.Left, new Vector2(75, 60), new Vector2(140, 600));
        view.rightLayout = UiBuild.Node(rt, "rightLayout", UiBuild.Right, new Vector2(-75, 60), new Vector2(140, 600));
        // A second column of buttons starts under the logo, which lies between the columns' tops.
        // Both sides share one scale, so that the side with more buttons does not shrink alone.
        StackedColumn.Pair(view.leftLayout.GameObject.AddComponent<StackedColumn>().Set(inward: 1, wrapTop: LogoClearance),
            view.rightLayout.GameObject.AddComponent<StackedColumn>().Set(inward: -1, wrapTop: LogoClearance));
        // From here on other templates hang their buttons in the two columns. The order of these
        // calls does not settle the places of the buttons named in LeftOrder and RightOrder;
        // InOrder does that at the end.
        Monetisation.Purchase.OfferButtons.Build(view.leftLayout, view.rightLayout);
        Minigames.Aquarium.AquariumTemplates.AddHallButton(view, rt);
        Monetisation.CashOut.CashOutTemplates.AddButton(view.rightLayout);

        // The animator goes on this node, not on the button inside it, so the level-up bounce
        // scales the glow, the button and the crown badge together.
        var start = UiBuild.Node(rt, "startBtn", UiBuild.Middle, new Vector2(0, -120), new Vector2(420, 170));
        view.startBtnTrans = start;
        (view.aniLevel, view.eventCall) = LevelButtonAnimation(start.GameObject);
        // Larger than the button (560 by 320 against 420 by 170) and created before it, so it
        // shows as a rim around the button once switched on.
        var glow = UiBuild.Image(start, "levelUp", "glow", UiBuild.Middle, Vector2.Zero, new Vector2(560, 320));
        glow.Color = new Color(1, 0.95f, 0.5f, 0.8f);
        glow.GameObject.SetActive(false);
        view.particle = glow.GameObject;
        // The button's own caption is empty because the level text comes from the two labels
        // below, which the view holds.
        var play = UiBuild.Button(start, "play", "btn_green", "", UiBuild.Middle, Vector2.Zero, new Vector2(420, 170), view.OnClickPlayLevel);
        play.GameObject.AddComponent<StandInPages.PlayButtonPulse>();
        // A light sweeps over the play button for as long as it shows.
        play.GameObject.AddComponent<Framework.Views.Effects.ImageFlowLight>();
        view.labelLevel = UiBuild.Title(play.Transform, "labelLevel", "", 60, UiBuild.Middle, new Vector2(0, 6), new Vector2(380, 120), UiBuild.ButtonInk("btn_green"));
        // Lies exactly over labelLevel, so one of the two must be hidden at any time; the plain
        // one starts visible.
        view.labelMasterLevel = UiBuild.Title(play.Transform, "labelMasterLevel", "", 54, UiBuild.Middle, new Vector2(0, 6), new Vector2(380, 120), Color.FromBytes(120, 40, 140));
        view.labelMasterLevel.GameObject.SetActive(false);

        var crown = UiBuild.Image(start, "crown", "card_purple", UiBuild.Top, new Vector2(0, 40), new Vector2(220, 76), ImageType.Sliced);
        view.crownNode = crown.GameObject;
        var icons = new GameObject[3];
        // One row is built per crown level, with as many icons as the level, so the view has to
        // show a single row and need not add or move icons.
        for (var level = 1; level <= 3; level++)
        {
            var row = UiBuild.Node(crown.Transform, "crown" + level, UiBuild.Middle, Vector2.Zero, new Vector2(200, 70));
            // The offset centres the row: level 1 gives 0, level 2 gives -29 and 29, level 3 gives
            // -58, 0 and 58. Dividing by 2f keeps the half; whole-number division would put level
            // 2 at 0 and 58.
            for (var i = 0; i < level; i++)
                UiBuild.Image(row, "icon" + i, "icon_crown", UiBuild.Middle, new Vector2((i - (level - 1) / 2f) * 58, 0), new Vector2(56, 56));
            // Levels count from 1 and the array from 0, so level 3 is found at index 2.
            icons[level - 1] = row.GameObject;
            row.GameObject.SetActive(false);
        }
        view.crownIcons = icons;
        // Badge and rows are hidden separately: showing a crown takes both the badge and the row
        // of its level.
        crown.GameObject.SetActive(false);
        Chests.ChestTemplates.AddButtons(view, rt);
        view.QuizBtn = Gifts.GiftTemplates.AddQuizButton(view.leftLayout);
        Medal.MedalTemplates.AddButton(view, rt);
        TeamEvents.TeamEventTemplates.AddButtons(rt, view.rightLayout);
        Monetisation.Jigsaw.JigsawTemplates.AddButton(rt, view.rightLayout);
        Ticket.TicketTemplates.AddButton(view.rightLayout);
        Month.MonthTemplates.AddButton(view.leftLayout);
        Events.EventTemplates.AddButtons(view, rt);
        Master.MasterTemplates.AddButton(view.leftLayout);
        Master.TeamMatchTemplates.AddButton(view.rightLayout);
        // Has to follow every call that adds a column button, since a button added later would not
        // be found and would stay at the end.
        InOrder(view.leftLayout, LeftOrder);
        InOrder(view.rightLayout, RightOrder);
        return o;
    }

    /// <summary>How far below the side columns' tops the logo ends.</summary>
    private const float LogoClearance = 205;

    // The event buttons of each column from the top; the fish game's entrance heads the right one.
    private static readonly string[] LeftOrder = ["MonthActivityBtn", "PiggyBank_Btn", "HallQuizActivityBtn", "MedalMatchBtn", "MasterMatchBtn", "HallDailyCollectBtn"];
    /// <summary>
    /// These must equal the object names the buttons are given where they are built. A name not
    /// found is passed over without a message, so a renamed button quietly loses its place.
    /// </summary>
    private static readonly string[] RightOrder = ["gameFish", "JigsawHallBtn", "HallNewPackageBtn", "HallTeamMatchBtn", "TicketMatchBtn", "HallTreasureHuntBtn", "HallTeamChestBtn", "HallSaleActivityBtn", "redbagbtn_hw"];

    private static void InOrder(Transform column, string[] names)
    {
        // Runs backwards because each button found is moved to the very front. For A, B, C it
        // moves C, then B, then A, which leaves A, B, C. Children not in the list end up behind
        // the listed ones.
        for (var i = names.Length - 1; i >= 0; i--)
            column.Find(names[i])?.SetAsFirstSibling();
    }

    // ----- the booster row shared by the start popup and the failed window -----

    private static void BoosterRow(HallGameTipWindow window, Transform parent, float y)
    {
        // Parallel to HallGameTipWindow.propIds: icon k belongs to prop k. A fourth prop would
        // need a fourth icon here, or the loop would run past the array.
        string[] icons = ["images/ui/prop/propRocket", "images/ui/prop/propBomb", "images/ui/prop/propDisco"];
        var n = HallGameTipWindow.propIds.Length;
        // All these arrays share one index, so entry k in each belongs to the same booster cell.
        window.boosterNodes = new Toggle[n];
        window.toggleTarget = new GameObject[n];
        window.boostersCountLabel = new Text[n];
        window.freeBoostersCountLabel = new Text[n];
        window.freeNodes = new GameObject[n];
        window.freeCountDown = new CountDownTimer[n];
        window.unlockLevels = new Text[n];
        window.unlockObjects = new GameObject[n];
        window.greenObjects = new GameObject[n];
        var row = UiBuild.Node(parent, "selectboosters", UiBuild.Middle, new Vector2(0, y), new Vector2(540, 170));
        for (var k = 0; k < n; k++)
        {
            // The cells stand at -175, 0 and 175 and are 160 wide, 510 across in a row of 540. The
            // (k - 1) centres the row for three boosters; another number needs another offset.
            var cell = UiBuild.Image(row, "booster" + k, "card", UiBuild.Middle, new Vector2((k - 1) * 175, 0), new Vector2(160, 170), ImageType.Sliced);
            // Lets the card receive taps for the toggle on the same object.
            cell.RaycastTarget = true;
            var toggle = cell.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = cell;
            window.boosterNodes[k] = toggle;
            var green = UiBuild.Image(cell.Transform, "green", "card_purple", UiBuild.Middle, Vector2.Zero, new Vector2(150, 160), ImageType.Sliced);
            green.Color = Color.FromBytes(170, 240, 150);
            window.greenObjects[k] = green.GameObject;
            UiBuild.Image(cell.Transform, "icon", icons[k], UiBuild.Middle, new Vector2(0, 8), new Vector2(112, 112));
            // The check mark is an object of its own, kept in toggleTarget and hidden until the
            // booster is chosen.
            var mark = UiBuild.Image(cell.Transform, "select", "icon_check", UiBuild.Middle, new Vector2(48, -52), new Vector2(64, 64));
            mark.GameObject.SetActive(false);
            window.toggleTarget[k] = mark.GameObject;
            var badge = UiBuild.Image(cell.Transform, "countBg", "btn_round_blue", UiBuild.Middle, new Vector2(46, -50), new Vector2(56, 56));
            // The badge starts with "+" and shows that until the window writes a count.
            window.boostersCountLabel[k] = UiBuild.Title(badge.Transform, "count", "+", 30, UiBuild.Middle, new Vector2(0, 2), new Vector2(54, 50));
            var free = UiBuild.Image(cell.Transform, "free", "card_purple", UiBuild.Top, new Vector2(0, 10), new Vector2(150, 44), ImageType.Sliced);
            var timer = UiBuild.Title(free.Transform, "time", "", 24, UiBuild.Middle, Vector2.Zero, new Vector2(140, 40));
            // The timer sits on the banner and writes to the label inside it, so hiding the banner
            // hides the countdown with it.
            var countdown = free.GameObject.AddComponent<CountDownTimer>();
            countdown.targetLabel = timer;
            countdown.showFormat = CountDownTimer.ShowFormat.ms;
            window.freeCountDown[k] = countdown;
            window.freeNodes[k] = free.GameObject;
            free.GameObject.SetActive(false);
            // A timed free booster's count takes the owned count's place, on a badge of its own.
            var freeBadge = UiBuild.Image(cell.Transform, "freeCount", "btn_round_yellow", UiBuild.Middle, new Vector2(46, -50), new Vector2(56, 56));
            // The window keeps the label but not the badge around it, so code that shows the badge
            // must reach it through the label's parent or by name. It takes the same spot as
            // countBg.
            window.freeBoostersCountLabel[k] = UiBuild.Title(freeBadge.Transform, "count", "", 30, UiBuild.Middle, new Vector2(0, 2), new Vector2(54, 50), UiBuild.ButtonInk("btn_yellow"));
            freeBadge.GameObject.SetActive(false);
            // Created last and as large as the cell, so it covers the icon, the check mark and the
            // badges. Unlike the mark and the free parts it starts switched on, so the window has
            // to hide it for an unlocked booster.
            var locked = UiBuild.Image(cell.Transform, "locked", "card", UiBuild.Middle, Vector2.Zero, new Vector2(160, 170), ImageType.Sliced);
            locked.Color = Color.FromBytes(214, 208, 228);
            locked.RaycastTarget = true;
            UiBuild.Image(locked.Transform, "lockIcon", "icon_lock", UiBuild.Middle, new Vector2(0, 22), new Vector2(72, 72));
            window.unlockLevels[k] = UiBuild.Label(locked.Transform, "unlock", "", 22, UiBuild.Ink, UiBuild.Middle, new Vector2(0, -46), new Vector2(150, 56));
            window.unlockObjects[k] = locked.GameObject;
        }
    }

    /// <summary>
    /// Relies on UiBuild.Frame having made a "ribbon/title" child under the panel; without it this
    /// fails while the popup is being built.
    /// </summary>
    private static Text PopupTitle(Image panel) => panel.Transform.Find("ribbon/title")!.GetComponent<Text>()!;

    // ----- the level start popup -----

    [SkinTemplate("prefabs/hall_prefabs/pupop_start_booster")]
    internal static GameObject BuildStartPopup()
    {
        var window = UiBuild.WindowRoot<HallGameTipWindow>("pupop_start_booster");
        window.mask = 0.65f;
        window.maskAniTime = 0.2f;
        var panel = UiBuild.Frame(window.Transform, new Vector2(640, 760), "");
        var p = panel.Transform;
        // The ribbon's title doubles as the level label here, so it gets no word key; the window
        // writes the level into it.
        window.nowLevelLabel = PopupTitle(panel);
        Word(UiBuild.Label(p, "selectTitle", "", 34, UiBuild.Ink, UiBuild.Middle, new Vector2(0, 255), new Vector2(560, 60)), "Start_select_boosters");
        // The y values stack without overlap: the boosters span 145 to -25, the ad button -28 to
        // -112 and the play buttons -120 to -230. Moving one of them means checking its
        // neighbours.
        BoosterRow(window, p, 60);
        PlayButtons(window, p, -175);
        // Leads to the same handler as the small ad button from PlayButtons.
        var ad = UiBuild.Button(p, "mainAdBtn", "btn_orange", "", UiBuild.Middle, new Vector2(0, -70), new Vector2(360, 84), window.OnClickAdsBtn);
        UiBuild.Image(ad.Transform, "video", "icon_video", UiBuild.Left, new Vector2(44, 2), new Vector2(56, 56));
        Word(UiBuild.Title(ad.Transform, "label", "", 30, UiBuild.Middle, new Vector2(26, 4), new Vector2(270, 70), UiBuild.ButtonInk("btn_orange")), "Start_free_boosters");
        window.mainAdObj = ad.GameObject;
        Crown.CrownTemplates.AddIcon(window, p);
        // The pearls a win would bring, smaller, at the left end of the band between the ribbon and the boosters' title.
        var pearls = UiBuild.Node(p, "pearlNode", UiBuild.Middle, new Vector2(-215, 300), new Vector2(220, 96));
        // Shrinks the 220 by 96 node to 154 by about 67, so it spans x from -292 to -138, inside
        // the panel's left edge at -320.
        pearls.LocalScale = new Vector3(0.7f, 0.7f, 1);
        window.pearlNode = pearls.GameObject;
        var cashOut = UiBuild.Label(p, "redpaperLevelText", "", 26, Color.FromBytes(190, 30, 40), UiBuild.Middle, new Vector2(0, 205), new Vector2(560, 40), bold: false);
        // Both the object and its text are kept: one to show or hide the line, the other to fill
        // it.
        window.redpaperLevelObj = cashOut.GameObject;
        window.redpaperLevelText = cashOut;
        cashOut.GameObject.SetActive(false);
        UiBuild.CloseButton(p, window.OnClickCloseBtn);
        return window.GameObject;
    }

    private static void PlayButtons(HallGameTipWindow window, Transform p, float y)
    {
        // There are two alternatives at the same height: this single button, from -160 to 160, or
        // the coin and ad pair, from -250 to -10 and 10 to 250. They overlap, so the window must
        // show one or the other; the single button is the starting state.
        window.commonBtn = UiBuild.Button(p, "btnPlay", "btn_green", "", UiBuild.Middle, new Vector2(0, y), new Vector2(320, 110), window.OnClickPlayBtn);
        Word(UiBuild.Title(window.commonBtn.Transform, "label", "", 46, UiBuild.Middle, new Vector2(0, 4), new Vector2(290, 96), UiBuild.ButtonInk("btn_green")), "Btn_Play");
        window.coinBtn = UiBuild.Button(p, "btnCoin", "btn_yellow", "", UiBuild.Middle, new Vector2(-130, y), new Vector2(240, 110), window.OnClickCoinBtn);
        UiBuild.Image(window.coinBtn.Transform, "coin", "icon_coin", UiBuild.Left, new Vector2(50, 2), new Vector2(60, 60));
        // A fixed caption: it does not follow a price held elsewhere in code.
        UiBuild.Title(window.coinBtn.Transform, "label", "100", 44, UiBuild.Middle, new Vector2(26, 4), new Vector2(150, 90), UiBuild.ButtonInk("btn_yellow"));
        window.adBtn = UiBuild.Button(p, "btnAd", "btn_orange", "", UiBuild.Middle, new Vector2(130, y), new Vector2(240, 110), window.OnClickAdsBtn);
        UiBuild.Image(window.adBtn.Transform, "video", "icon_video", UiBuild.Middle, new Vector2(0, 2), new Vector2(70, 70));
        window.coinBtn.GameObject.SetActive(false);
        window.adBtn.GameObject.SetActive(false);
    }

    // ----- the level-failed window -----

    [SkinTemplate("pupop_fail")]
    internal static GameObject BuildFailed()
    {
        var window = UiBuild.WindowRoot<GameFailedWindow>("pupop_fail");
        window.mask = 0.7f;
        window.maskAniTime = 0.2f;
        window._canCloseBySys = false;
        var panel = UiBuild.Frame(window.Transform, new Vector2(640, 860), "", "title_banner_blue");
        var p = panel.Transform;
        // Here the ribbon has fixed wording, so the level number gets a label of its own below it,
        // unlike in the start popup.
        Word(PopupTitle(panel), "Fail_title");
        window.nowLevelLabel = UiBuild.Label(p, "level", "", 34, UiBuild.Ink, UiBuild.Middle, new Vector2(0, 300), new Vector2(560, 56));
        window.failTip = Word(UiBuild.Label(p, "tip", "", 30, UiBuild.Ink, UiBuild.Middle, new Vector2(0, 248), new Vector2(560, 50), bold: false), "Fail_tip");
        // Lies in the same band as the medal button below (heights 144 and 140), so the two would
        // cover each other if both were filled and shown. The medal button starts hidden.
        window.pearlNode = UiBuild.Node(p, "pearlNode", UiBuild.Middle, new Vector2(0, 144), new Vector2(220, 96)).GameObject;

        var medal = UiBuild.Button(p, "medalBtn", "btn_blue", "", UiBuild.Middle, new Vector2(0, 140), new Vector2(460, 120), window.OnClickMedalBtn);
        window.medalObj = medal.GameObject;
        var medalView = medal.GameObject.AddComponent<GameFailedMedalBtn>();
        // Six ready looks: indexes 0 to 2 are crown levels 1 to 3 as they stand, 3 to 5 the same
        // levels in the kept tint.
        var looks = new GameObject[6];
        for (var i = 0; i < 6; i++)
        {
            // For example, i = 4 gives "level2_kept", since 4 % 3 + 1 is 2 and 4 is not below 3.
            var look = UiBuild.Node(medal.Transform, "level" + (i % 3 + 1) + (i < 3 ? "" : "_kept"), UiBuild.Left, new Vector2(110, 0), new Vector2(190, 80));
            // Draws i % 3 + 1 crowns, centred: for i = 4 the offsets are -25 and 25, for i = 5
            // they are -50, 0 and 50.
            for (var c = 0; c <= i % 3; c++)
                UiBuild.Image(look, "crown" + c, "icon_crown", UiBuild.Middle, new Vector2((c - i % 3 / 2f) * 50, 0), new Vector2(54, 54)).Color =
                    i < 3 ? Color.White : Color.FromBytes(255, 236, 150);
            look.GameObject.SetActive(false);
            looks[i] = look.GameObject;
        }
        medalView.levelNodes = looks;
        // Shares its place with "protected" below. The window holds both, as failMedalObj and
        // protectMedalObj, and must swap them together; the at-risk one is the starting state.
        var risk = UiBuild.Node(medal.Transform, "atRisk", UiBuild.Right, new Vector2(-120, 0), new Vector2(220, 100));
        UiBuild.Image(risk, "video", "icon_video", UiBuild.Left, new Vector2(30, 0), new Vector2(56, 56));
        Word(UiBuild.Title(risk, "label", "", 28, UiBuild.Middle, new Vector2(24, 2), new Vector2(160, 90), UiBuild.ButtonInk("btn_blue")), "Fail_keep_crown");
        window.failMedalObj = risk.GameObject;
        var kept = UiBuild.Node(medal.Transform, "protected", UiBuild.Right, new Vector2(-120, 0), new Vector2(220, 100));
        // An empty holder for the props, to be filled by the medal view.
        medalView.propLayoutGroup = UiBuild.Node(kept, "props", UiBuild.Middle, new Vector2(-30, 0), new Vector2(160, 80));
        medalView.propCount = UiBuild.Title(kept, "count", "", 30, UiBuild.Right, new Vector2(-30, 0), new Vector2(70, 60));
        window.protectMedalObj = kept.GameObject;
        kept.GameObject.SetActive(false);
        medal.GameObject.SetActive(false);

        // In this taller panel the boosters span 55 to -115, the play buttons -175 to -285 and the
        // ad button -300 to -380, above the panel's bottom edge at -430.
        BoosterRow(window, p, -30);
        PlayButtons(window, p, -230);
        // PlayButtons must have run first: it makes commonBtn and the child named "label" that is
        // looked up here.
        var retry = window.commonBtn!.Transform.Find("label")!.GetComponent<Text>()!;
        // PlayButtons gave this label the word "Btn_Play"; in the failed window the same button
        // starts a retry, so it is bound to another word.
        Word(retry, "Btn_Retry");
        // The caption keeps clear of the heart (or key) at the button's right end, shrinking when a language needs it.
        retry.RectTransform!.Place(UiBuild.Middle, new Vector2(-34, 4), new Vector2(210, 96));
        retry.ResizeTextForBestFit = true;
        // Capping at the built size, 46, means best fit can only shrink the caption, down to 24,
        // and not enlarge it for a short word.
        retry.ResizeTextMaxSize = retry.FontSize;
        retry.ResizeTextMinSize = 24;
        // The heart and the key occupy the same spot on the button, so one of them has to be
        // hidden; the heart is shown to begin with.
        window.heartObj = UiBuild.Image(window.commonBtn.Transform, "heart", "icon_heart", UiBuild.Right, new Vector2(-40, 4), new Vector2(58, 58)).GameObject;
        window.keyObj = UiBuild.Image(window.commonBtn.Transform, "key", "icon_key", UiBuild.Right, new Vector2(-40, 4), new Vector2(58, 58)).GameObject;
        window.keyObj.SetActive(false);
        var ad = UiBuild.Button(p, "mainAdBtn", "btn_orange", "", UiBuild.Middle, new Vector2(0, -340), new Vector2(360, 80), window.OnClickAdsBtn);
        UiBuild.Image(ad.Transform, "video", "icon_video", UiBuild.Left, new Vector2(44, 2), new Vector2(52, 52));
        Word(UiBuild.Title(ad.Transform, "label", "", 28, UiBuild.Middle, new Vector2(26, 4), new Vector2(270, 66), UiBuild.ButtonInk("btn_orange")), "Start_free_boosters");
        window.mainAdObj = ad.GameObject;
        UiBuild.CloseButton(p, window.OnClickExitBtn);
        return window.GameObject;
    }

    // ----- the out-of-lives window -----

    [SkinTemplate("prefabs/hall_prefabs/pupop_outoflives")]
    internal static GameObject BuildOutOfLives()
    {
        var window = UiBuild.WindowRoot<HallOutOfLivesWindow>("pupop_outoflives");
        window.mask = 0.65f;
        window.maskAniTime = 0.2f;
        var panel = UiBuild.Frame(window.Transform, new Vector2(600, 760), "");
        var p = panel.Transform;
        // Left unbound because OnShow chooses between two titles, depending on whether any life is
        // left.
        window.outofOrMoreLiveLabel = PopupTitle(panel);
        var heart = UiBuild.Image(p, "heart", "icon_heart", UiBuild.Middle, new Vector2(0, 190), new Vector2(190, 190));
        // The "0" stands until SetNowLive writes the real count. This label's position is also
        // where the ad's lives fly to, so moving it moves the end of the flight.
        window.heartLabel = UiBuild.Title(heart.Transform, "count", "0", 72, UiBuild.Middle, new Vector2(0, 6), new Vector2(150, 110), Color.FromBytes(150, 20, 40));
        // This and the next mark share one position; OnShow shows the first with at least one life
        // and the second with none.
        window.quillo_live = UiBuild.Image(p, "live", "icon_star", UiBuild.Middle, new Vector2(120, 250), new Vector2(70, 70)).GameObject;
        window.quillo_nolive = UiBuild.Image(p, "nolive", "icon_lightning", UiBuild.Middle, new Vector2(120, 250), new Vector2(70, 70)).GameObject;
        window.nextLifeCaption = Word(UiBuild.Label(p, "nextLifeCaption", "", 24, UiBuild.Ink, UiBuild.Middle, new Vector2(0, 74), new Vector2(520, 36)), "OutLives_next_life").GameObject;
        var next = UiBuild.Label(p, "nextLife", "", 30, UiBuild.Ink, UiBuild.Middle, new Vector2(0, 40), new Vector2(520, 50));
        // The timer is put on the label it writes to; OnShow sets its end time through
        // SetNextLiveTimeLabel.
        var countdown = next.GameObject.AddComponent<CountDownTimer>();
        countdown.targetLabel = next;
        countdown.showFormat = CountDownTimer.ShowFormat.ms;
        window.nextLifeLabel = countdown;

        // The first of two complete layouts laid over each other at the same place and size;
        // OnShow switches on one by hasCoin. This one stacks refill, ad and inbox at 110, 0 and
        // -110, which leaves 14 between buttons 96 high.
        var withCoin = UiBuild.Node(p, "node_hascoin", UiBuild.Middle, new Vector2(0, -150), new Vector2(560, 340));
        window.node_hascoin = withCoin.GameObject;
        var refill = UiBuild.Button(withCoin, "btnRefill", "btn_green", "", UiBuild.Middle, new Vector2(0, 110), new Vector2(380, 96), window.OnClickRefillBtn);
        Word(UiBuild.Title(refill.Transform, "label", "", 36, UiBuild.Middle, new Vector2(-40, 4), new Vector2(220, 80), UiBuild.ButtonInk("btn_green")), "Btn_Refill");
        UiBuild.Image(refill.Transform, "coin", "icon_coin", UiBuild.Right, new Vector2(-110, 2), new Vector2(50, 50));
        // Must agree with HallOutOfLivesWindow.RefillPrice, the amount really charged.
        UiBuild.Title(refill.Transform, "price", "100", 34, UiBuild.Right, new Vector2(-50, 4), new Vector2(80, 70), UiBuild.ButtonInk("btn_green"));
        (window.mainAdObj1, window.adLabel1) = AdButton(window, withCoin, 0);
        (window.freeLivesobj_hascoin, window.freeLivesGray_hascoin, window.freeLives_hascoin) = InboxButtons(window, withCoin, -110, 0);
        // Without a refill button two remain, at 60 and -60, so they sit evenly about the middle
        // of the same area.
        var noCoin = UiBuild.Node(p, "node_nocoin", UiBuild.Middle, new Vector2(0, -150), new Vector2(560, 340));
        window.node_nocoin = noCoin.GameObject;
        (window.mainAdObj2, window.adLabel2) = AdButton(window, noCoin, 60);
        (window.freeLivesobj_nocoin, window.freeLivesGray_nocoin, window.freeLives_nocoin) = InboxButtons(window, noCoin, -60, 1);
        // OnShow takes the first sprite when lives are waiting and the second when there are none.
        // Both hold the same picture, so the icon looks alike in either case; two entries are
        // still needed for OnShow to set it.
        window.liveSprites = [UiBuild.Sprite("icon_mail"), UiBuild.Sprite("icon_mail")];
        UiBuild.CloseButton(p, window.OnClickCloseBtn);
        return window.GameObject;
    }

    /// <summary>
    /// Returns the label with the button because OnShow writes the number of lives into it, so it
    /// is bound to no word key. Both layouts' buttons lead to the same handler.
    /// </summary>
    private static (GameObject, Text) AdButton(HallOutOfLivesWindow window, Transform parent, float y)
    {
        var ad = UiBuild.Button(parent, "btnAd", "btn_orange", "", UiBuild.Middle, new Vector2(0, y), new Vector2(380, 96), window.OnClickAdsBtn);
        UiBuild.Image(ad.Transform, "video", "icon_video", UiBuild.Left, new Vector2(48, 2), new Vector2(58, 58));
        var label = UiBuild.Title(ad.Transform, "label", "", 34, UiBuild.Middle, new Vector2(30, 4), new Vector2(280, 80), UiBuild.ButtonInk("btn_orange"));
        return (ad.GameObject, label);
    }

    /// <summary>
    /// Makes a working button and a gray one in the same place; SetInboxButton shows one of them.
    /// The gray one starts hidden, and its tap brings up a tip.
    /// </summary>
    private static (GameObject, GameObject, Text) InboxButtons(HallOutOfLivesWindow window, Transform parent, float y, int variant)
    {
        var live = UiBuild.Button(parent, "btnInbox", "btn_blue", "", UiBuild.Middle, new Vector2(0, y), new Vector2(380, 96), window.OnClickFreeLivesBtn);
        var icon = UiBuild.Image(live.Transform, "icon", "icon_mail", UiBuild.Left, new Vector2(48, 2), new Vector2(58, 58));
        var count = UiBuild.Title(icon.Transform, "count", "", 24, UiBuild.TopRight, new Vector2(-4, -4), new Vector2(40, 36));
        var caption = UiBuild.Title(live.Transform, "label", "", 34, UiBuild.Middle, new Vector2(30, 4), new Vector2(280, 80), UiBuild.ButtonInk("btn_blue"));
        var gray = UiBuild.Button(parent, "btnInboxGray", "btn_gray", "", UiBuild.Middle, new Vector2(0, y), new Vector2(380, 96), window.OnClickFreeLivesGrayBtn);
        var grayIcon = UiBuild.Image(gray.Transform, "icon", "icon_mail", UiBuild.Left, new Vector2(48, 2), new Vector2(58, 58));
        // Can be a fixed word, because the gray button is shown only in a level, where the working
        // button carries this same caption.
        Word(UiBuild.Title(gray.Transform, "label", "", 34, UiBuild.Middle, new Vector2(30, 4), new Vector2(280, 80), UiBuild.ButtonInk("btn_gray")), "OutLives_btn_inbox");
        gray.GameObject.SetActive(false);
        // Appends and does not assign, because the method runs once per layout and a plain
        // assignment would drop the first layout's parts. After both calls there are four icons
        // and two count texts.
        window.liveIconImages = [.. window.liveIconImages, icon, grayIcon];
        window.liveCountTexts = [.. window.liveCountTexts, count];
        _ = variant;
        return (live.GameObject, gray.GameObject, caption);
    }

    /// <summary>
    /// The level button's animation: it rests, and its level-up state bounces the button and, at the top of the
    /// bounce, raises the integer event the view turns into the new level.
    /// </summary>
    internal static (Engine.Animation.Animator, Framework.Views.Effects.AnimationEventCall) LevelButtonAnimation(GameObject button)
    {
        // The name "idle" is repeated as the bounce's next state below, and the two must match for
        // the button to come back to rest.
        var rest = new Engine.Animation.AnimationClip("idle", 0);
        var bounce = new Engine.Animation.AnimationClip("UIeffect_hall_home_btn", 0.8f);
        // The button dips to 0.9 at 0.25, peaks at 1.18 at LevelUpAt and is back at 1 at 0.8, the
        // clip's end. LevelUpAt therefore has to lie between 0.25 and 0.8 to keep the keys in
        // order.
        var scale = new Engine.Animation.AnimationCurve(new Engine.Animation.Keyframe(0, 1), new Engine.Animation.Keyframe(0.25f, 0.9f),
            new Engine.Animation.Keyframe(HallHomeView.LevelUpAt, 1.18f), new Engine.Animation.Keyframe(0.8f, 1));
        // One curve drives both axes, so the button keeps its proportions through the bounce.
        bounce.AddCurve("", Engine.Animation.AnimatedProperty.ScaleX, scale).AddCurve("", Engine.Animation.AnimatedProperty.ScaleY, scale);
        // Uses the same LevelUpAt as the peak key, so the level changes while the button is
        // largest. The receiver is found by method name, and nameof keeps that name right when the
        // method is renamed.
        bounce.AddEvent(HallHomeView.LevelUpAt, nameof(Framework.Views.Effects.AnimationEventCall.OnAnimationIntEventCall), 0);
        var animator = button.AddComponent<Engine.Animation.Animator>();
        animator.Controller = new Engine.Animation.AnimatorController("hall_home_btn").AddState(rest).AddState(bounce, next: "idle");
        // The event receiver goes on the same object as the animator that raises the event.
        return (animator, button.AddComponent<Framework.Views.Effects.AnimationEventCall>());
    }
}
