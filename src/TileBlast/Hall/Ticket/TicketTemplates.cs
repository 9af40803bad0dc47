/*
 * Builds the object trees for the home page's ticket button and each ticket window, entirely in
 * code through UiBuild. Every window builder follows one path: WindowRoot creates the window
 * component first, because the buttons added afterwards bind straight to its handler methods, then
 * the frame and contents go in, and the window's GameObject is returned. Fixed wording is bound to
 * a word key, while text that changes starts empty and is stored in a field of the component for
 * it to fill. Panels that stand for different states are stacked in the same place, and some are
 * switched off before the tree is handed over. Stat, Tickets and BuildRow make the pieces that the
 * window builders reuse or repeat.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Hall.Home;

namespace TileBlast.Hall.Ticket;

/// <summary>The layouts of the ticket match's button and windows.</summary>
internal static class TicketTemplates
{
    /// <summary>
    /// Gold and Deep go together on ticket amounts: Deep is passed to Title, then Color is set to
    /// Gold on the text that comes back. Keep that order, or Title's own colouring would have the
    /// last word.
    /// </summary>
    private static readonly Color Gold = Color.FromBytes(255, 214, 70);
    private static readonly Color Deep = Color.FromBytes(40, 70, 140);
    private static readonly Color Green = Color.FromBytes(40, 150, 60);

    /// <summary>A pale card with a caption and a value below it.</summary>
    private static Text Stat(Transform parent, string name, string key, string icon, Vector2 at, float width = 180)
    {
        // The labels are 60 narrower than the card and shifted 20 right to leave room for the
        // icon. At the default width of 180 they are 120 wide and run from 50 to 170 across the
        // card; at 200 they are 140 wide. A width of 60 or less would leave them no room.
        var card = UiBuild.Image(parent, name + "Card", "rounded_white", UiBuild.Middle, at, new Vector2(width, 110), ImageType.Sliced);
        card.Color = new Color(1, 1, 1, 0.75f);
        UiBuild.Image(card.Transform, "icon", icon, UiBuild.Left, new Vector2(34, 12), new Vector2(46, 46));
        // The caption's text comes from the word key, so its label is not handed back; the caller
        // gets just the value label below, still empty.
        WordLabel.Bind(UiBuild.Label(card.Transform, "caption", "", 20, Color.FromBytes(110, 96, 150), UiBuild.Top, new Vector2(20, -22), new Vector2(width - 60, 30), bold: false), key);
        return UiBuild.Label(card.Transform, name, "", 32, UiBuild.Ink, UiBuild.Bottom, new Vector2(20, 30), new Vector2(width - 60, 44));
    }

    /// <summary>
    /// Returns the amount's label, not the row. The row is the label's parent and also holds the
    /// icon, and BuildReward depends on that arrangement to reach the icon.
    /// </summary>
    private static Text Tickets(Transform parent, string name, Vector2 at, int size = 44)
    {
        var row = UiBuild.Image(parent, name + "Bg", "card_purple", UiBuild.Middle, at, new Vector2(300, 76), ImageType.Sliced);
        // BuildReward looks this child up by the name "ticket", so a rename has to be made there
        // too.
        UiBuild.Image(row.Transform, "ticket", "icon_ticket", UiBuild.Left, new Vector2(44, 2), new Vector2(70, 70));
        var t = UiBuild.Title(row.Transform, name, "", size, UiBuild.Middle, new Vector2(26, 2), new Vector2(200, 64), Deep);
        t.Color = Gold;
        return t;
    }

    // ----- the home page's button -----

    internal static void AddButton(Transform column)
    {
        // The parts fill the 150 by 170 root from its middle: the face at 22 with height 120 spans
        // 82 down to -38, and the time node at -62 with height 46 spans -39 down to -85, the
        // root's lower edge.
        var root = UiBuild.Node(column, "TicketMatchBtn", UiBuild.Middle, Vector2.Zero, new Vector2(150, 170));
        var btn = root.GameObject.AddComponent<TicketMatchBtn>();
        var face = UiBuild.Image(root, "ani", "btn_round_orange", UiBuild.Middle, new Vector2(0, 22), new Vector2(120, 120));
        // The Button is put on this image by hand, so the image itself has to accept raycasts for
        // taps to land on it.
        face.RaycastTarget = true;
        var tap = face.GameObject.AddComponent<Button>();
        tap.TargetGraphic = face;
        tap.PressedScale = 0.92f;
        tap.OnClick.AddListener(btn.OnClickBtn);
        // The pulse sits on the face rather than the root, so the icon, blue cover and check mark
        // belong to the moving part while the countdown, a child of the root, stays apart from it.
        face.GameObject.AddComponent<IdlePulse>();
        btn.ani = face.Transform;
        UiBuild.Image(face.Transform, "icon", "icon_ticket", UiBuild.Middle, new Vector2(0, 4), new Vector2(84, 84));
        // The blue disc has the face's exact size and position, so switching it on hides the
        // orange face and its icon without swapping sprites. That is why it carries a tinted icon
        // of its own.
        var blue = UiBuild.Image(face.Transform, "blueNode", "btn_round_blue", UiBuild.Middle, Vector2.Zero, new Vector2(120, 120));
        UiBuild.Image(blue.Transform, "icon", "icon_ticket", UiBuild.Middle, new Vector2(0, 4), new Vector2(84, 84)).Color = new Color(0.8f, 0.85f, 1, 1);
        btn.blueNode = blue.GameObject;
        blue.GameObject.SetActive(false);
        // Added after the blue disc, so the check mark comes later among the siblings and is not
        // covered by it when both are on.
        btn.passNode = UiBuild.Image(face.Transform, "passNode", "icon_check", UiBuild.TopRight, new Vector2(-14, -14), new Vector2(50, 50)).GameObject;
        btn.passNode.SetActive(false);
        var time = UiBuild.Node(root, "timeNode", UiBuild.Middle, new Vector2(0, -62), new Vector2(150, 46));
        btn.countDown = UiBuild.Countdown(time, "countDown", Vector2.Zero, 148);
        btn.timeNode = time.GameObject;
    }

    // ----- the main window -----

    internal static GameObject BuildMain()
    {
        // The panel holds two alternatives, matchNode and noMatchNode. As built, matchNode shows
        // with its goingNode, and the others wait switched off until the window chooses.
        var w = UiBuild.WindowRoot<TicketMatchWindow>("ticket_main");
        var panel = UiBuild.WordFrame(w, new Vector2(660, 900), "Ticket_title").Transform;
        w.curTicketsText = Tickets(panel, "curTicketsText", new Vector2(0, 310));
        // This button shows an icon instead of a word, so it uses the plain Button helper with
        // empty text and gets the question mark as a child.
        var help = UiBuild.Button(panel, "btnHelp", "btn_round_blue", "", UiBuild.Top, new Vector2(-270, -40), new Vector2(76, 76), w.OnClickHelpBtn);
        UiBuild.Image(help.Transform, "icon", "icon_question", UiBuild.Middle, new Vector2(0, 2), new Vector2(48, 48));

        var match = UiBuild.Node(panel, "matchNode", UiBuild.Middle, new Vector2(0, -50), new Vector2(620, 560));
        w.matchNode = match.GameObject;
        var pool = UiBuild.Image(match, "pool", "card", UiBuild.Top, new Vector2(0, -10), new Vector2(580, 130), ImageType.Sliced);
        WordLabel.Bind(UiBuild.Label(pool.Transform, "caption", "", 24, UiBuild.Ink, UiBuild.Top, new Vector2(0, -24), new Vector2(540, 34), bold: false), "Ticket_pool");
        UiBuild.Image(pool.Transform, "ticket", "icon_ticket", UiBuild.Middle, new Vector2(-150, -14), new Vector2(70, 70));
        w.poolTicketsText = UiBuild.Title(pool.Transform, "poolTicketsText", "", 52, UiBuild.Middle, new Vector2(30, -14), new Vector2(320, 70), Deep);
        w.poolTicketsText.Color = Gold;
        // Three cards 180 wide at -190, 0 and 190 leave gaps of 10 and span -280 to 280 inside the
        // 620 wide node. A wider card needs new positions as well.
        w.joinCountText = Stat(match, "joinCountText", "Ticket_joined", "icon_team", new Vector2(-190, 110));
        w.completeCountText = Stat(match, "completeCountText", "Ticket_done", "icon_check", new Vector2(0, 110));
        w.rewardText = Stat(match, "rewardText", "Ticket_share", "icon_ticket", new Vector2(190, 110));
        w.countDown = UiBuild.Countdown(match, "countDown", new Vector2(0, 20), 300);

        // goingNode, successNode and failNode share this rectangle, so no more than one may be
        // active at a time. Centred at -150 with height 260, it reaches down to -280, the lower
        // edge of the 560 high matchNode.
        var going = UiBuild.Node(match, "goingNode", UiBuild.Middle, new Vector2(0, -150), new Vector2(600, 260));
        w.goingNode = going.GameObject;
        w.goingText = UiBuild.Label(going, "goingText", "", 28, UiBuild.Ink, UiBuild.Top, new Vector2(0, -20), new Vector2(560, 70));
        w.levelText = UiBuild.Title(going, "levelText", "", 40, UiBuild.Middle, new Vector2(0, 20), new Vector2(400, 60), Green);
        UiBuild.WordButton(going, "btnPlay", "btn_green", "Btn_Play", UiBuild.Bottom, new Vector2(-140, 20), new Vector2(240, 96), w.OnClickPlayBtn);
        UiBuild.WordButton(going, "btnExchange", "btn_yellow", "Ticket_exchange", UiBuild.Bottom, new Vector2(140, 20), new Vector2(240, 96), w.OnClickExchangeBtn, 30);

        var done = UiBuild.Node(match, "successNode", UiBuild.Middle, new Vector2(0, -150), new Vector2(600, 260));
        w.successNode = done.GameObject;
        UiBuild.Image(done, "trophy", "icon_trophy", UiBuild.Top, new Vector2(0, -10), new Vector2(100, 100));
        WordLabel.Bind(UiBuild.Label(done, "line", "", 28, UiBuild.Ink, UiBuild.Middle, new Vector2(0, 0), new Vector2(560, 70)), "Ticket_success");
        UiBuild.WordButton(done, "btnSuccess", "btn_green", "Btn_Confirm", UiBuild.Bottom, new Vector2(-140, 20), new Vector2(240, 96), w.OnClickSuccessBtn);
        // The name btnExchange also occurs under goingNode and noMatchNode, so it is unique within
        // its own parent but not in the window. All three call the same handler.
        UiBuild.WordButton(done, "btnExchange", "btn_yellow", "Ticket_exchange", UiBuild.Bottom, new Vector2(140, 20), new Vector2(240, 96), w.OnClickExchangeBtn, 30);
        done.GameObject.SetActive(false);

        var failed = UiBuild.Node(match, "failNode", UiBuild.Middle, new Vector2(0, -150), new Vector2(600, 260));
        w.failNode = failed.GameObject;
        WordLabel.Bind(UiBuild.Label(failed, "line", "", 28, UiBuild.Ink, UiBuild.Top, new Vector2(0, -20), new Vector2(560, 70)), "Ticket_fail");
        w.failText = UiBuild.Title(failed, "failText", "", 40, UiBuild.Middle, new Vector2(0, 20), new Vector2(400, 60), Color.FromBytes(150, 30, 30));
        // A failed match offers just this confirmation, with a handler separate from the success
        // one, so the window can treat the two endings differently.
        UiBuild.WordButton(failed, "btnFail", "btn_blue", "Btn_Confirm", UiBuild.Bottom, new Vector2(0, 20), new Vector2(260, 96), w.OnClickFailBtn);
        failed.GameObject.SetActive(false);

        var none = UiBuild.Node(panel, "noMatchNode", UiBuild.Middle, new Vector2(0, -20), new Vector2(620, 560));
        w.noMatchNode = none.GameObject;
        UiBuild.Image(none, "ticket", "icon_ticket", UiBuild.Top, new Vector2(0, -40), new Vector2(160, 160)).Color = new Color(0.85f, 0.85f, 0.95f, 1);
        // timeMatchNode and endMatchNode overlap, and both are left active here; just their parent
        // noMatchNode is switched off. Whoever shows the parent must also turn one of the two off,
        // or their texts overprint.
        var waiting = UiBuild.Node(none, "timeMatchNode", UiBuild.Middle, new Vector2(0, 0), new Vector2(600, 200));
        w.timeMatchNode = waiting.GameObject;
        WordLabel.Bind(UiBuild.Label(waiting, "line", "", 30, UiBuild.Ink, UiBuild.Top, new Vector2(0, -20), new Vector2(560, 60)), "Ticket_next");
        w.nextMatchCountDown = UiBuild.Countdown(waiting, "nextMatchCountDown", new Vector2(0, -30), 300);
        var ready = UiBuild.Node(none, "endMatchNode", UiBuild.Middle, new Vector2(0, 0), new Vector2(600, 200));
        w.endMatchNode = ready.GameObject;
        WordLabel.Bind(UiBuild.Label(ready, "line", "", 30, UiBuild.Ink, UiBuild.Middle, Vector2.Zero, new Vector2(560, 120)), "Ticket_ready");
        UiBuild.WordButton(none, "btnExchange", "btn_yellow", "Ticket_exchange", UiBuild.Bottom, new Vector2(0, 30), new Vector2(280, 96), w.OnClickExchangeBtn, 30);
        none.GameObject.SetActive(false);
        UiBuild.CloseButton(panel, w.OnClickCloseBtn);
        return w.GameObject;
    }

    /// <summary>
    /// Confirming and closing go to different handlers here, so the window can tell acceptance from
    /// dismissal. In BuildHelp both buttons share the close handler.
    /// </summary>
    internal static GameObject BuildJoin()
    {
        var w = UiBuild.WindowRoot<TicketMatchJoinWindow>("ticket_enter");
        var panel = UiBuild.WordFrame(w, new Vector2(600, 600), "Ticket_title").Transform;
        UiBuild.Image(panel, "ticket", "icon_ticket", UiBuild.Middle, new Vector2(0, 120), new Vector2(170, 170));
        w.wordText = UiBuild.Label(panel, "wordText", "", 30, UiBuild.Ink, UiBuild.Middle, new Vector2(0, -40), new Vector2(520, 130));
        UiBuild.WordButton(panel, "btnOk", "btn_green", "Btn_Confirm", UiBuild.Bottom, new Vector2(0, 70), new Vector2(260, 96), w.OnClickConfirmBtn);
        UiBuild.CloseButton(panel, w.OnClickCloseBtn);
        return w.GameObject;
    }

    internal static GameObject BuildReward()
    {
        // Besides the texts, the window receives endPos, the ticket icon in the balance row, and
        // collectNode, a hidden large ticket in the middle of the panel.
        var w = UiBuild.WindowRoot<TicketMatchRewardWindow>("ticket_reward");
        var panel = UiBuild.WordFrame(w, new Vector2(620, 760), "Ticket_reward_title").Transform;
        var end = Tickets(panel, "curTicketsText", new Vector2(0, 250));
        w.curTicketsText = end;
        // The label's parent is the row made by Tickets, and the icon is the label's sibling
        // there. Searching from the panel would be ambiguous, since BuildHelp-style icons reuse
        // the name "ticket".
        w.endPos = end.Transform.Parent!.Find("ticket");
        var glow = UiBuild.Image(panel, "glow", "glow", UiBuild.Middle, new Vector2(0, 60), new Vector2(300, 300));
        glow.Color = new Color(1, 0.9f, 0.45f, 0.7f);
        var collect = UiBuild.Node(panel, "collectNode", UiBuild.Middle, new Vector2(0, 60), new Vector2(160, 160));
        UiBuild.Image(collect, "icon", "icon_ticket", UiBuild.Middle, Vector2.Zero, new Vector2(160, 160));
        w.collectNode = collect;
        // Hidden at first, because the separate "shown" ticket next to the amount is the one
        // visible when the window opens.
        collect.GameObject.SetActive(false);
        UiBuild.Image(panel, "shown", "icon_ticket", UiBuild.Middle, new Vector2(-60, 60), new Vector2(130, 130));
        w.rewardText = UiBuild.Title(panel, "rewardText", "", 60, UiBuild.Middle, new Vector2(80, 60), new Vector2(200, 80), Deep);
        w.rewardText.Color = Gold;
        w.joinCount = Stat(panel, "joinCount", "Ticket_joined", "icon_team", new Vector2(-110, -110), 200);
        w.completeCount = Stat(panel, "completeCount", "Ticket_done", "icon_check", new Vector2(110, -110), 200);
        // The claim button is kept in a field, unlike the others here, so the window can reach it
        // after building.
        w.claimBtn = UiBuild.WordButton(panel, "btnClaim", "btn_green", "Ticket_claim", UiBuild.Bottom, new Vector2(-130, 70), new Vector2(240, 96), w.OnClickClaimBtn);
        UiBuild.WordButton(panel, "btnExchange", "btn_yellow", "Ticket_exchange", UiBuild.Bottom, new Vector2(130, 70), new Vector2(240, 96), w.OnClickExchangeBtn, 30);
        UiBuild.CloseButton(panel, w.OnClickCloseBtn);
        return w.GameObject;
    }

    internal static GameObject BuildHelp()
    {
        var w = UiBuild.WindowRoot<TicketMatchHelpWindow>("ticket_help");
        var panel = UiBuild.WordFrame(w, new Vector2(620, 680), "Ticket_title").Transform;
        UiBuild.Image(panel, "ticket", "icon_ticket", UiBuild.Top, new Vector2(0, -150), new Vector2(110, 110));
        w.label = UiBuild.Label(panel, "label", "", 28, UiBuild.Ink, UiBuild.Middle, new Vector2(0, -30), new Vector2(540, 300), TextAnchor.UpperLeft, bold: false);
        // OK and the corner cross do the same thing, as this window has nothing to confirm.
        UiBuild.WordButton(panel, "btnOk", "btn_green", "Btn_Confirm", UiBuild.Bottom, new Vector2(0, 70), new Vector2(260, 96), w.OnClickCloseBtn);
        UiBuild.CloseButton(panel, w.OnClickCloseBtn);
        return w.GameObject;
    }

    // ----- the exchange screens -----

    internal static GameObject BuildExchange()
    {
        var w = UiBuild.WindowRoot<TicketMatchExchangeWindow>("ticket_cash");
        var panel = UiBuild.WordFrame(w, new Vector2(640, 860), "Ticket_exchange").Transform;
        w.curTicketsText = Tickets(panel, "curTicketsText", new Vector2(0, 290));
        var tier = UiBuild.Image(panel, "tier", "card", UiBuild.Middle, new Vector2(0, 140), new Vector2(300, 170), ImageType.Sliced);
        tier.RaycastTarget = true;
        var pick = tier.GameObject.AddComponent<Button>();
        pick.TargetGraphic = tier;
        // One tier is built, so the index is fixed at 0. The lambda is needed because the handler
        // takes an argument; another tier would need its own card and index.
        pick.OnClick.AddListener(() => w.OnClickSelectBtn(0));
        w.selectQqqText = UiBuild.Title(tier.Transform, "selectQqqText", "", 56, UiBuild.Middle, new Vector2(0, 26), new Vector2(260, 70), Green);
        UiBuild.Image(tier.Transform, "ticket", "icon_ticket", UiBuild.Middle, new Vector2(-70, -42), new Vector2(50, 50));
        w.selectTicketsTex = UiBuild.Label(tier.Transform, "selectTicketsTex", "", 30, UiBuild.Ink, UiBuild.Middle, new Vector2(30, -42), new Vector2(170, 44));
        // The shade has the same 300 by 170 size as the tier card and is left active, so the tier
        // looks locked until the window switches toggleMarks off.
        var mark = UiBuild.Image(tier.Transform, "toggleMarks", "rounded_white", UiBuild.Middle, Vector2.Zero, new Vector2(300, 170), ImageType.Sliced);
        mark.Color = new Color(0.35f, 0.35f, 0.45f, 0.55f);
        UiBuild.Image(mark.Transform, "lock", "icon_lock", UiBuild.Middle, Vector2.Zero, new Vector2(70, 70));
        w.toggleMarks = mark.GameObject;

        var email = UiBuild.Node(panel, "emailNode", UiBuild.Middle, new Vector2(0, -40), new Vector2(600, 160));
        w.emailNode = email.GameObject;
        // The length limit is the window's own constant, so the field and the window's code work
        // from one number.
        w.input = Settings.HallCertificationWindow.Field(email, "input", -20, "Ticket_email", InputContentType.EmailAddress, TicketMatchExchangeWindow.MaxEmailLength);

        var exchange = UiBuild.WordButton(panel, "btnExchange", "btn_green", "", UiBuild.Bottom, new Vector2(0, 170), new Vector2(340, 104), w.OnClickExchangeBtn);
        // The caption is found by the child name "label", which must match what WordButton
        // creates. If the lookup returned null, GetComponent would throw while the window is being
        // built.
        w.btnText = exchange.Transform.Find("label")!.GetComponent<Text>();
        var gray = UiBuild.Image(exchange.Transform, "btnGrayNode", "btn_gray", UiBuild.Middle, Vector2.Zero, new Vector2(340, 104), ImageType.Sliced);
        gray.Color = new Color(1, 1, 1, 0.85f);
        w.btnGrayNode = gray.GameObject;
        // The gray plate was added after the caption and would cover it. Moved to first place, it
        // hides the green face but stays behind the text.
        gray.Transform.SetAsFirstSibling();
        UiBuild.WordButton(panel, "btnRecord", "btn_blue", "Ticket_record", UiBuild.Bottom, new Vector2(0, 60), new Vector2(260, 84), w.OnClickRecordBtn, 30);
        UiBuild.CloseButton(panel, w.OnClickCloseBtn);
        return w.GameObject;
    }

    internal static GameObject BuildConfirm()
    {
        var w = UiBuild.WindowRoot<TicketMatchConfirmWindow>("ticket_cash_confirm");
        var panel = UiBuild.WordFrame(w, new Vector2(600, 560), "Ticket_exchange").Transform;
        UiBuild.Image(panel, "coin", "icon_coin", UiBuild.Middle, new Vector2(0, 110), new Vector2(110, 110));
        w.wordText = UiBuild.Label(panel, "wordText", "", 28, UiBuild.Ink, UiBuild.Middle, new Vector2(0, -20), new Vector2(520, 140));
        // With rich text off, tags inside the text appear as typed characters instead of changing
        // its look. The e-mail text in BuildRow is set the same way.
        w.wordText.SupportRichText = false;
        w.confirmBtn = UiBuild.WordButton(panel, "btnConfirm", "btn_green", "Btn_Confirm", UiBuild.Bottom, new Vector2(0, 70), new Vector2(260, 96), w.OnClickConfirmBtn);
        UiBuild.CloseButton(panel, w.OnClickCloseBtn);
        return w.GameObject;
    }

    internal static GameObject BuildList()
    {
        var w = UiBuild.WindowRoot<TicketMatchListWindow>("ticket_list");
        var panel = UiBuild.WordFrame(w, new Vector2(640, 860), "Ticket_record").Transform;
        // The last argument puts the pivot on the top edge, so the viewport hangs 120 below the
        // panel's top. With height 680 it ends at 800 of 860, leaving 60 free underneath.
        var viewport = UiBuild.Node(panel, "scroll", UiBuild.Top, new Vector2(0, -120), new Vector2(580, 680), new Vector2(0.5f, 1));
        // 580 repeats the viewport's width and 120 the row height used in BuildRow, so a change to
        // either size has to be made in both places.
        var list = UiBuild.VerticalList(viewport, 580, 120, 10, 4);
        list.RowTemplate = BuildRow(viewport);
        w.list = list;
        // Bind returns the word label, whose GameObject is the text's own; the window keeps it to
        // show or hide the notice. It is left active here.
        var empty = WordLabel.Bind(UiBuild.Label(panel, "emptyNode", "", 30, UiBuild.Ink, UiBuild.Middle, Vector2.Zero, new Vector2(520, 80), bold: false), "Ticket_no_record");
        w.emptyNode = empty.GameObject;
        UiBuild.CloseButton(panel, w.OnClickCloseBtn);
        return w.GameObject;
    }

    private static GameObject BuildRow(Transform viewport)
    {
        var row = UiBuild.Image(viewport, "row", "rounded_white", UiBuild.Top, Vector2.Zero, new Vector2(570, 120), ImageType.Sliced);
        row.Color = new Color(1, 1, 1, 0.8f);
        var cell = row.GameObject.AddComponent<TicketMatchListItem>();
        cell.ppLogo = UiBuild.Image(row.Transform, "ppLogo", "icon_coin", UiBuild.Left, new Vector2(50, 0), new Vector2(70, 70)).GameObject;
        cell._dateText = UiBuild.Label(row.Transform, "_dateText", "", 22, Color.FromBytes(110, 96, 150), UiBuild.Left, new Vector2(250, 28), new Vector2(300, 34), TextAnchor.MiddleLeft, bold: false);
        cell._emailText = UiBuild.Label(row.Transform, "_emailText", "", 24, UiBuild.Ink, UiBuild.Left, new Vector2(250, -18), new Vector2(300, 40), TextAnchor.MiddleLeft, bold: false);
        cell._emailText.SupportRichText = false;
        // This text and _desText below occupy the same rectangle at the right edge, so a row can
        // show one of them legibly, not both.
        cell._qqqText = UiBuild.Title(row.Transform, "_qqqText", "", 36, UiBuild.Right, new Vector2(-80, 0), new Vector2(140, 60), Green);
        cell._desText = UiBuild.Label(row.Transform, "_desText", "", 26, Deep, UiBuild.Right, new Vector2(-80, 0), new Vector2(140, 60));
        // The row is a pattern for the list, so it stays inactive; otherwise the blank sample
        // would be visible in the viewport.
        row.GameObject.SetActive(false);
        return row.GameObject;
    }

    /// <summary>
    /// Unlike the other windows, this one has no frame, button or close cross, so nothing built
    /// here lets the player dismiss it; closing is left to the window class.
    /// </summary>
    internal static GameObject BuildTip()
    {
        var w = UiBuild.WindowRoot<TicketMatchTipWindow>("ticket_tip");
        w.mask = 0;
        var plate = UiBuild.Image(w.Transform, "plate", "card_purple", UiBuild.Middle, new Vector2(0, 0), new Vector2(560, 120), ImageType.Sliced);
        w.tip = UiBuild.Title(plate.Transform, "tip", "", 32, UiBuild.Middle, Vector2.Zero, new Vector2(520, 100));
        return w.GameObject;
    }
}
