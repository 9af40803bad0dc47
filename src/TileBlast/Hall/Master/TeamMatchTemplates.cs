/*
 * Builds the team tournament's home button and its invitation, standings and rules windows. The
 * shared look comes from MasterTemplates; added here are the tournament's own components, taps and
 * field wiring. Row makes the template for both standings lists, and its cell type fixes whether a
 * row is laid out, and later filled, as a team or as a member. BuildStandings puts two lists, a
 * hidden divider and a hidden end layer into one panel. HallTeamMatchRankWindow switches between
 * them through the fields set here, so fields and array positions have to match what that window
 * expects.
 */
using System.Numerics;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Hall.Team;

namespace TileBlast.Hall.Master;

/// <summary>The layouts of the team tournament's button and windows.</summary>
internal static class TeamMatchTemplates
{
    /// <summary>The button in the home page's right column (the column stacks it with the others); it slides away with the column.</summary>
    internal static void AddButton(Transform rightColumn)
    {
        // The empty click only fills the parameter: the handler lives on HallTeamMatchBtn, which
        // is added to the root that this call returns.
        var (root, face) = MasterTemplates.HomeButton(rightColumn, "HallTeamMatchBtn", Vector2.Zero, "btn_round_blue", "icon_star", () => { });
        var btn = root.GameObject.AddComponent<HallTeamMatchBtn>();
        face.GameObject.GetComponent<Button>()!.OnClick.AddListener(btn.OnCLick);
        btn.countDown = UiBuild.Countdown(root, "countDown", new Vector2(0, -62), MasterTemplates.HomeButtonWidth - 4);
        // Hidden until HallTeamMatchBtn.SetShowData finds an entry for the tournament.
        root.GameObject.SetActive(false);
    }

    private static GameObject Row(Transform parent, TeamMatchCell.CellType type)
    {
        var (row, bg, bottom, line, medal, number, frame, reward) = MasterTemplates.Row(parent, "TeamMatchCell");
        var cell = row.GameObject.AddComponent<TeamMatchCell>();
        // TeamMatchCell.Reload reads this to choose between the team's and the member's fields, so
        // it has to agree with the parts built below.
        cell.cellTypel = type;
        (cell.bgSelf, cell.bottomImg, cell.left_line, cell.ranking1, cell.labelRank, cell.ranking4, cell.nodeReward) = (bg.GameObject, bottom, line, medal, number, frame, reward);
        var tap = row.GameObject.AddComponent<Button>();
        tap.TargetGraphic = bg;
        tap.OnClick.AddListener(cell.OnClickCellEvent);
        // The left edge of the name: 140 for a member, and 200 for a team, whose badge takes up
        // 118 to 182. The label is placed by its centre, hence half its width of 240 is added to
        // x.
        var x = 140f;
        if (type == TeamMatchCell.CellType.team)
        {
            cell.teamIcon = UiBuild.Image(row, "teamIcon", "images/ui/team_leader/badge1", UiBuild.Left, new Vector2(150, 0), new Vector2(64, 64));
            x = 200;
        }
        else reward.GameObject.SetActive(false);
        cell.labelName = UiBuild.Label(row, "labelName", "", 28, MasterTemplates.Deep, UiBuild.Left, new Vector2(x + 120, 0), new Vector2(240, 44), TextAnchor.MiddleLeft);
        UiBuild.Image(row, "star", "icon_star", UiBuild.Right, new Vector2(-200, 0), new Vector2(44, 44));
        cell.starCount = UiBuild.Title(row, "starCount", "", 28, UiBuild.Right, new Vector2(-140, 2), new Vector2(80, 44), MasterTemplates.Deep);
        return row.GameObject;
    }

    internal static GameObject BuildStandings()
    {
        var w = UiBuild.WindowRoot<HallTeamMatchRankWindow>("active_TeamTournament2");
        w.autoRelease = false;
        var panel = UiBuild.WordFrame(w, new Vector2(680, 1080), "TeamStar_title").Transform;
        UiBuild.CloseButton(panel, w.OnClickCloseBtn);
        UiBuild.Button(panel, "btnHelp", "btn_round_blue", "?", new Vector2(0f, 1f), new Vector2(40, -30), new Vector2(70, 70), w.OnTeamHelpClick);
        w.countDown = UiBuild.Countdown(panel, "countDown", new Vector2(0, 410), 300);
        var tabs = UiBuild.Node(panel, "tabs", UiBuild.Middle, new Vector2(0, 330), new Vector2(640, 80));
        var group = tabs.GameObject.AddComponent<ToggleGroup>();
        // Index 0 is the team tab and 1 the member tab, the order OnClickTogglesBtn counts on.
        w.toggle = new Toggle?[2];
        string[] keys = ["TeamStar_tab_team", "TeamStar_tab_member"];
        for (var i = 0; i < 2; i++)
        {
            // The centres come out at -155 and 155, so tabs 300 wide leave a gap of 10; the first
            // one starts on.
            var t = TeamUi.Tab(tabs, "toggle" + i, group, new Vector2((i - 0.5f) * 310, 0), new Vector2(300, 76), keys[i], i == 0);
            // Method groups of the window, so that each copy of the window answers its own tabs.
            t.OnValueChanged.AddListener(i == 0 ? w.OnTeamToggle : w.OnMemberToggle);
            w.toggle[i] = t;
        }
        // Both lists fill the same area, and OnClickTogglesBtn keeps one of them active. The
        // lambda fixes the cell type, as List passes a row function nothing but the parent.
        w.scrollTeam = MasterTemplates.List(panel, "scrollTeam", new Vector2(0, -90), new Vector2(MasterTemplates.RowWidth + 20, 740), p => Row(p, TeamMatchCell.CellType.team));
        w.scrollMember = MasterTemplates.List(panel, "scrollMember", new Vector2(0, -90), new Vector2(MasterTemplates.RowWidth + 20, 740), p => Row(p, TeamMatchCell.CellType.member));
        var divide = UiBuild.Image(panel, "dividePre", "bar", UiBuild.Top, Vector2.Zero, new Vector2(MasterTemplates.RowWidth - 40, 8), ImageType.Sliced);
        // With the pivot in its middle the bar lies across the position it is given, 4 above and 4
        // below, so it straddles the border between the two groups.
        divide.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        divide.Color = MasterTemplates.Gold;
        w.dividePre = divide.GameObject;
        // This bar stays hidden as a pattern; SetRankList puts a copy into the member list and
        // activates the copy.
        divide.GameObject.SetActive(false);

        var end = UiBuild.Node(panel, "nodePkFinish", UiBuild.Middle, Vector2.Zero, new Vector2(640, 900));
        w.nodePkFinish = end.GameObject;
        var shade = UiBuild.Image(end, "shade", "rounded_white", UiBuild.Middle, Vector2.Zero, new Vector2(640, 900), ImageType.Sliced);
        shade.Color = new Color(0.15f, 0.08f, 0.3f, 0.85f);
        w.logo = UiBuild.Image(end, "logo", "icon_star", UiBuild.Middle, new Vector2(0, 120), new Vector2(180, 180)).GameObject;
        var ranking = UiBuild.Node(end, "rankingObj", UiBuild.Middle, new Vector2(0, 120), new Vector2(200, 200));
        var (badges, other) = MasterTemplates.PlaceBadges(ranking);
        w.rankNum = badges;
        w.textPkFinish = other;
        w.rankingObj = ranking;
        var reward = MasterTemplates.PrizeCard(end, "rewardObj", new Vector2(0, 120));
        // Inside the card, so that the one scale tween on rewardObj reveals card and prize
        // together.
        w.nodeReward = UiBuild.Node(reward, "nodeReward", UiBuild.Middle, Vector2.Zero, new Vector2(140, 140));
        w.rewardObj = reward;
        (w.btnDrawReward, w.continueLabel) = MasterTemplates.ClaimButton(end, "continueLabel", -220, w.OnDrawReward);
        end.GameObject.SetActive(false);
        w.waittingPos = UiBuild.Node(panel, "waittingPos", UiBuild.Middle, Vector2.Zero, Vector2.Zero);
        return w.GameObject;
    }

    internal static GameObject BuildStart()
    {
        var w = UiBuild.WindowRoot<HallTeamMatchStartWindow>("active_TeamTournament");
        var panel = UiBuild.WordFrame(w, new Vector2(620, 720), "TeamStar_title").Transform;
        MasterTemplates.Invitation(panel, "icon_star", "TeamStar_start", -40);
        w.countDown = UiBuild.Countdown(panel, "countDown", new Vector2(0, -150), 300);
        UiBuild.Button(panel, "btnHelp", "btn_round_blue", "?", new Vector2(0f, 1f), new Vector2(40, -30), new Vector2(70, 70), w.OnTeamHelpClick);
        UiBuild.WordButton(panel, "btnOk", "btn_green", "Btn_Confirm", UiBuild.Bottom, new Vector2(0, 70), new Vector2(260, 96), w.Close);
        UiBuild.CloseButton(panel, w.Close);
        return w.GameObject;
    }

    /// <summary>
    /// The two names differ only in the case of one letter: Teamstar_help is the window's, as in
    /// its resource path, and TeamStar_help is the prefix of the word keys.
    /// </summary>
    internal static GameObject BuildHelp() => MasterTemplates.Rules<TeamTournamentHelpWindow>("Teamstar_help", "TeamStar_title", "TeamStar_help");
}
