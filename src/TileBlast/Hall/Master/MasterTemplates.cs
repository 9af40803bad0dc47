/*
 * Builds the master match's home button and windows, and holds the parts the team tournament's
 * templates share with it. A window builder makes the root with its window component, hangs nodes
 * under it, stores them in its fields and wires taps to its methods. List calls a row function for
 * its template row; that function takes the common parts from Row and adds its own cell component.
 * Parts that depend on the place or the event's state are built hidden or empty, for the
 * components to fill. A change to Row, List or PlaceBadges reaches both competitions.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Framework.Views.Effects;
using TileBlast.Hall.Team;

namespace TileBlast.Hall.Master;

/// <summary>The layouts of the competitions' home buttons, their standings, invitations and rules.</summary>
internal static class MasterTemplates
{
    internal static readonly Color Deep = Color.FromBytes(60, 30, 110);
    internal static readonly Color Gold = Color.FromBytes(255, 222, 90);
    internal const float RowWidth = 600;
    /// <summary>
    /// List uses this as the size of a row and Row as the template's height; one constant keeps the
    /// two equal, so that rows neither overlap nor drift apart.
    /// </summary>
    internal const float RowHeight = 104;

    internal const float HomeButtonWidth = 140;

    /// <summary>A round home-page button with an icon, a countdown under it; returns its root and face.</summary>
    internal static (RectTransform Root, Image Face) HomeButton(Transform page, string name, Vector2 at, string sprite, string icon, Action click)
    {
        // The node is taller than the face so that a countdown fits under it: the face is centred
        // at 22 and 120 high, so it reaches from 82 down to -38, and the callers put the countdown
        // at -62.
        var root = UiBuild.Node(page, name, UiBuild.Middle, at, new Vector2(HomeButtonWidth, 170));
        var face = UiBuild.Image(root, "ani", sprite, UiBuild.Middle, new Vector2(0, 22), new Vector2(120, 120));
        face.RaycastTarget = true;
        var tap = face.GameObject.AddComponent<Button>();
        tap.TargetGraphic = face;
        tap.PressedScale = 0.92f;
        tap.OnClick.AddListener(click);
        face.GameObject.AddComponent<Ticket.IdlePulse>();
        UiBuild.Image(face.Transform, "icon", icon, UiBuild.Middle, new Vector2(0, 4), new Vector2(84, 84));
        return (root, face);
    }

    /// <summary>
    /// The button in the home page's left column (the column stacks it with the others); it slides away with the column.
    /// </summary>
    internal static void AddButton(Transform leftColumn)
    {
        // The click is left empty because the handler belongs to MasterMatchBtn, which can only be
        // added once HomeButton has made the root; the real listener follows below.
        var (root, face) = HomeButton(leftColumn, "MasterMatchBtn", Vector2.Zero, "btn_round_orange", "icon_crown", () => { });
        var btn = root.GameObject.AddComponent<MasterMatchBtn>();
        var tap = face.GameObject.GetComponent<Button>()!;
        tap.OnClick.AddListener(btn.OnClick);
        var badge = UiBuild.Image(face.Transform, "rank", "btn_round_blue", UiBuild.TopRight, new Vector2(-4, 6), new Vector2(54, 54));
        btn.textRank = UiBuild.Title(badge.Transform, "textRank", "", 24, UiBuild.Middle, new Vector2(0, 2), new Vector2(50, 40));
        btn.countDown = UiBuild.Countdown(root, "countDown", new Vector2(0, -62), HomeButtonWidth - 4);
        root.GameObject.SetActive(false);
    }

    // ----- the standings rows -----

    /// <summary>The list of a standings window on a holder around its clipped viewport (the pinned row sits on the holder).</summary>
    internal static TableShowSelfView List(Transform parent, string name, Vector2 at, Vector2 size, Func<Transform, GameObject> row)
    {
        var holder = UiBuild.Node(parent, name, UiBuild.Middle, at, size);
        var viewport = UiBuild.Stretch(holder, "viewport");
        var rect = TeamUi.VerticalScroll(viewport, RowWidth, routeDrags: false);
        var list = holder.GameObject.AddComponent<TableShowSelfView>();
        list.Scroll = rect;
        list.RowSize = RowHeight;
        list.PaddingStart = 4;
        list.PaddingEnd = 4;
        list.selfBottomSpace = 4;
        // The row function gets the viewport as parent and has to return a finished row, cell
        // component included: the team window's refill callback looks the cell up on the row with
        // GetComponent.
        list.RowTemplate = row(viewport);
        // The template only gives the rows their shape; the list makes the rows it shows from it.
        list.RowTemplate.SetActive(false);
        return list;
    }

    /// <summary>The parts every standings row has: highlight, pinned-row edges, place medal or number, prize holder.</summary>
    internal static (RectTransform Row, Image Bg, GameObject Bottom, GameObject Line, Image Medal, Text Number, GameObject Frame, RectTransform Reward) Row(Transform parent, string name)
    {
        // The pivot at the top centre makes the row hang down from its position, so a row placed
        // at y reaches from y to y - 104.
        var row = UiBuild.Node(parent, name, UiBuild.Top, Vector2.Zero, new Vector2(RowWidth, RowHeight), new Vector2(0.5f, 1));
        var card = UiBuild.Image(row, "card", "rounded_white", UiBuild.Middle, Vector2.Zero, new Vector2(RowWidth - 8, RowHeight - 8), ImageType.Sliced);
        // Opaque, so that the pinned copy of the player's row covers the rows scrolling under it.
        card.Color = Color.FromBytes(255, 253, 246);
        var bg = UiBuild.Image(row, "bgSelf", "rounded_white", UiBuild.Middle, Vector2.Zero, new Vector2(RowWidth - 8, RowHeight - 8), ImageType.Sliced);
        bg.Color = Color.FromBytes(255, 236, 160);
        bg.RaycastTarget = true;
        var bottom = UiBuild.Image(row, "bottomImg", "rounded_white", UiBuild.Bottom, new Vector2(0, 2), new Vector2(RowWidth - 8, 8), ImageType.Sliced);
        bottom.Color = Gold;
        var line = UiBuild.Image(row, "left_line", "rounded_white", UiBuild.Left, new Vector2(6, 0), new Vector2(10, RowHeight - 20), ImageType.Sliced);
        line.Color = Gold;
        // Medal, frame and number share one centre, 60 from the left edge, because they are
        // alternatives: the team cell hands the three to MatchStandings.ShowPlace along with the
        // place. The number is built last so that it comes over the frame.
        var medal = UiBuild.Image(row, "imgRank", "images/ui/team_leader/number1", UiBuild.Left, new Vector2(60, 0), new Vector2(72, 72));
        var frame = UiBuild.Image(row, "ranking4", "btn_round_blue", UiBuild.Left, new Vector2(60, 0), new Vector2(64, 64));
        var number = UiBuild.Title(row, "labelRank", "", 28, UiBuild.Left, new Vector2(60, 2), new Vector2(70, 50));
        var reward = UiBuild.Node(row, "rewardNode", UiBuild.Right, new Vector2(-60, 0), new Vector2(80, 80));
        bottom.GameObject.SetActive(false);
        line.GameObject.SetActive(false);
        return (row, bg, bottom.GameObject, line.GameObject, medal, number, frame.GameObject, reward);
    }

    /// <summary>
    /// The row function that BuildStandings gives to List. It adds the master match's cell to the
    /// common parts from Row and returns the row's object, which becomes the template.
    /// </summary>
    private static GameObject MasterRow(Transform parent)
    {
        var (row, bg, bottom, line, medal, number, frame, reward) = Row(parent, "MasterMatchCell");
        var cell = row.GameObject.AddComponent<MasterMatchCell>();
        (cell.bgSelf, cell.bottomImg, cell.left_line, cell.imgRank, cell.labelRank, cell.ranking4, cell.rewardNode) = (bg.GameObject, bottom, line, medal, number, frame, reward);
        var tap = row.GameObject.AddComponent<Button>();
        tap.TargetGraphic = bg;
        tap.OnClick.AddListener(cell.OnClickCellEvent);
        // Two name layouts are built on the same spot, centred at 260: this group with a badge and
        // a name, and the single personalname label directly on the row. They overlap, so a row
        // reads properly with just one of them shown.
        var group = UiBuild.Node(row, "name", UiBuild.Left, new Vector2(260, 0), new Vector2(300, 90));
        cell.name = group.GameObject;
        cell.teamIcon = UiBuild.Image(group, "teamIcon", "images/ui/team_leader/badge1", UiBuild.Left, new Vector2(30, 0), new Vector2(64, 64));
        cell.roleName = UiBuild.Label(group, "roleName", "", 28, Deep, UiBuild.Left, new Vector2(180, 0), new Vector2(220, 44), TextAnchor.MiddleLeft);
        cell.personalname = UiBuild.Label(row, "personalname", "", 28, Deep, UiBuild.Left, new Vector2(260, 0), new Vector2(260, 44), TextAnchor.MiddleLeft);
        UiBuild.Image(row, "cup", "icon_crown", UiBuild.Right, new Vector2(-200, 0), new Vector2(44, 44));
        cell.cupCount = UiBuild.Title(row, "cupCount", "", 28, UiBuild.Right, new Vector2(-140, 2), new Vector2(80, 44), Deep);
        return row.GameObject;
    }

    // ----- the reveal shared by both standings -----

    /// <summary>The place badges (1, 2, 3 and the frame of any other place with its number label) in a group.</summary>
    internal static (GameObject[] Badges, Text Other) PlaceBadges(Transform group)
    {
        // Indexes 0 to 2 stand for places 1 to 3 and index 3 for the rest. The team window's
        // SwitchState relies on this order when it shows rankNum[place - 1] or rankNum[3].
        var badges = new GameObject[4];
        for (var i = 0; i < 3; i++)
        {
            // Names and sprites count from 1: i = 0 gives rankNum1 with the sprite ending in
            // number1. The badges lie on one point, so no two should be active together.
            badges[i] = UiBuild.Image(group, "rankNum" + (i + 1), "images/ui/team_leader/number" + (i + 1), UiBuild.Middle, Vector2.Zero, new Vector2(170, 170)).GameObject;
            badges[i].SetActive(false);
        }
        var frame = UiBuild.Image(group, "rankNum4", "btn_round_blue", UiBuild.Middle, Vector2.Zero, new Vector2(160, 160));
        var other = UiBuild.Title(frame.Transform, "otherRank", "", 60, UiBuild.Middle, new Vector2(0, 4), new Vector2(150, 90));
        badges[3] = frame.GameObject;
        frame.GameObject.SetActive(false);
        return (badges, other);
    }

    /// <summary>The card a revealed prize sits on.</summary>
    internal static RectTransform PrizeCard(Transform parent, string name, Vector2 at)
    {
        var card = UiBuild.Node(parent, name, UiBuild.Middle, at, new Vector2(220, 220));
        UiBuild.Image(card, "rewardBg", "card", UiBuild.Middle, Vector2.Zero, new Vector2(200, 200), ImageType.Sliced);
        return card;
    }

    /// <summary>The claim button under the reveal, with its label (its text follows the place).</summary>
    internal static (GameObject Button, Text Label) ClaimButton(Transform parent, string labelName, float y, Action click)
    {
        var claim = UiBuild.Button(parent, "btnDrawReward", "btn_green", "", UiBuild.Middle, new Vector2(0, y), new Vector2(300, 100), click);
        var label = UiBuild.Title(claim.Transform, labelName, "", 36, UiBuild.Middle, new Vector2(0, 4), new Vector2(276, 86), UiBuild.ButtonInk("btn_green"));
        return (claim.GameObject, label);
    }

    // ----- the invitations and rules of both competitions -----

    /// <summary>The head of an invitation: the competition's icon in a glow and the line of the word key under it.</summary>
    internal static void Invitation(Transform panel, string icon, string lineKey, float lineY)
    {
        var glow = UiBuild.Image(panel, "glow", "glow", UiBuild.Middle, new Vector2(0, 130), new Vector2(320, 320));
        glow.Color = new Color(1, 0.85f, 0.4f, 0.7f);
        UiBuild.Image(panel, "icon", icon, UiBuild.Middle, new Vector2(0, 130), new Vector2(200, 200));
        // Callers choose lineY to leave room for what follows: the box is 140 high, so -40 ends it
        // at -110, above the team invitation's countdown at -150. The label starts empty and takes
        // its text from the bound key.
        WordLabel.Bind(UiBuild.Label(panel, "line", "", 30, UiBuild.Ink, UiBuild.Middle, new Vector2(0, lineY), new Vector2(540, 140), bold: false), lineKey);
    }

    /// <summary>A rules window: the three rules of the word keys <paramref name="ruleKey"/> 1 to 3, the confirm and the close.</summary>
    internal static GameObject Rules<T>(string name, string titleKey, string ruleKey) where T : BaseWindow, new()
    {
        // The constraint on T lets WindowRoot create the window and gives the buttons its Close;
        // nothing else is needed from T, so one body serves both help windows.
        var w = UiBuild.WindowRoot<T>(name);
        var panel = UiBuild.WordFrame(w, new Vector2(620, 700), titleKey).Transform;
        // The rules step down by 150 with boxes 130 high: y is 160, 10 and -140. The key's number
        // is one above the object's, so rule0 shows Master_help1.
        for (var i = 0; i < 3; i++)
            WordLabel.Bind(UiBuild.Label(panel, "rule" + i, "", 28, UiBuild.Ink, UiBuild.Middle, new Vector2(0, 160 - i * 150), new Vector2(540, 130), bold: false), ruleKey + (i + 1));
        UiBuild.WordButton(panel, "btnOk", "btn_green", "Btn_Confirm", UiBuild.Bottom, new Vector2(0, 70), new Vector2(260, 96), w.Close);
        UiBuild.CloseButton(panel, w.Close);
        return w.GameObject;
    }

    // ----- the master match -----

    internal static GameObject BuildStandings()
    {
        var w = UiBuild.WindowRoot<MasterMatchWindow>("masterActivity");
        w.autoRelease = false;
        var panel = UiBuild.WordFrame(w, new Vector2(680, 1080), "Master_title").Transform;
        UiBuild.CloseButton(panel, w.Close);
        var help = UiBuild.Button(panel, "btnHelp", "btn_round_blue", "?", new Vector2(0f, 1f), new Vector2(40, -30), new Vector2(70, 70), w.OnMasterActiveClick);
        _ = help;
        w.countDown = UiBuild.Countdown(panel, "countDown", new Vector2(0, 410), 300);
        // nodeMatching and nodeEnd are two states of the window with the same size and place. The
        // running standings start active, and the end layer is switched off once it is built.
        var matching = UiBuild.Node(panel, "nodeMatching", UiBuild.Middle, Vector2.Zero, new Vector2(640, 900));
        w.nodeMatching = matching.GameObject;
        // At 760 high and centred at -60 the list reaches from 320 to -440, which keeps it below
        // the countdown at 410 and inside the node's lower edge at -450.
        w.listView = List(matching, "listView", new Vector2(0, -60), new Vector2(RowWidth + 20, 760), MasterRow);
        var end = UiBuild.Node(panel, "nodeEnd", UiBuild.Middle, Vector2.Zero, new Vector2(640, 900));
        w.nodeEnd = end.GameObject;
        var glow = UiBuild.Image(end, "effectLight", "glow", UiBuild.Middle, new Vector2(0, 80), new Vector2(520, 520));
        glow.Color = new Color(1, 0.9f, 0.5f, 0.8f);
        w.effectLight = glow.GameObject;
        var over = UiBuild.Node(end, "sortWithEff", UiBuild.Middle, Vector2.Zero, Vector2.Zero);
        w.sortWithEff = over;
        var rank = UiBuild.Node(over, "rank", UiBuild.Middle, new Vector2(0, 80), new Vector2(200, 200));
        (w.rankNum, w.otherRank) = PlaceBadges(rank);
        w.rank = rank;
        var reward = PrizeCard(over, "reward", new Vector2(0, 80));
        w.reward = reward;
        w.coinPos = UiBuild.Node(reward, "coinPos", UiBuild.Middle, Vector2.Zero, Vector2.Zero);
        // Here the prize holder is a child of nodeEnd and not of the prize card, so scaling the
        // card leaves the prize as it is and the two have to be handled apart. In the team window
        // the holder sits inside its card.
        w.nodeReward = UiBuild.Node(end, "nodeReward", UiBuild.Middle, new Vector2(0, 80), new Vector2(140, 140));
        w.labelStarCountEnd = UiBuild.Title(end, "labelStarCountEnd", "", 40, UiBuild.Middle, new Vector2(0, -110), new Vector2(300, 60), Deep);
        (w.btnDrawReward, w.labelForBtn) = ClaimButton(end, "labelForBtn", -260, w.OnDrawReward);
        end.GameObject.SetActive(false);
        w.waittingPos = UiBuild.Node(panel, "waittingPos", UiBuild.Middle, Vector2.Zero, Vector2.Zero);
        return w.GameObject;
    }

    internal static GameObject BuildNoMatch()
    {
        var w = UiBuild.WindowRoot<MasterNoMatchWindow>("masterBeforeActivity");
        var panel = UiBuild.WordFrame(w, new Vector2(620, 640), "Master_title").Transform;
        UiBuild.Image(panel, "icon", "icon_crown", UiBuild.Middle, new Vector2(0, 120), new Vector2(180, 180));
        WordLabel.Bind(UiBuild.Label(panel, "line", "", 30, UiBuild.Ink, UiBuild.Middle, new Vector2(0, -40), new Vector2(540, 120), bold: false), "Master_none");
        UiBuild.Button(panel, "btnHelp", "btn_round_blue", "?", new Vector2(0f, 1f), new Vector2(40, -30), new Vector2(70, 70), w.OnMasterBeforeActivityClick);
        UiBuild.WordButton(panel, "btnOk", "btn_green", "Btn_Confirm", UiBuild.Bottom, new Vector2(0, 70), new Vector2(260, 96), w.Close);
        UiBuild.CloseButton(panel, w.Close);
        return w.GameObject;
    }

    internal static GameObject BuildStart()
    {
        var w = UiBuild.WindowRoot<MasterStartWindow>("masterStart");
        var panel = UiBuild.WordFrame(w, new Vector2(620, 720), "Master_title").Transform;
        Invitation(panel, "icon_crown", "Master_start", -60);
        // Entering goes through the window's OnClick, while the close button calls nothing but
        // Close.
        UiBuild.WordButton(panel, "btnEnter", "btn_green", "Master_enter", UiBuild.Bottom, new Vector2(0, 70), new Vector2(300, 100), w.OnClick);
        UiBuild.CloseButton(panel, w.Close);
        return w.GameObject;
    }

    /// <summary>
    /// Rules appends 1 to 3 to the last argument, so the texts come from Master_help1, Master_help2
    /// and Master_help3.
    /// </summary>
    internal static GameObject BuildHelp() => Rules<MasterActivityHelpWindow>("masteractivity_help", "Master_title", "Master_help");
}
