/*
 * Draws one row of a leaderboard list from the JSON object the server sent for it, with one cell
 * class for player rows, one for team rows and one for friend rows. The static Build methods make
 * a hidden row template, and LeaderBoardTemplate hands it to the list of the matching board. From
 * then on HallLeaderBoardView.Refill calls Reload whenever the list needs a row, passing the row's
 * data and whether the cell is the pinned copy at the bottom. Cells are recycled, so Reload has to
 * overwrite what the previous row left behind. Reload also stores the data that the tap handlers
 * read later to open the team popup.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Framework.Views.Effects;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Team;
using TileBlast.Player;
using TileBlast.Player.Avatars;

namespace TileBlast.Hall.Leaderboard;

/// <summary>The parts every leaderboard row shares: the rank medal or number, the avatar, the cups and the own-row marks.</summary>
public abstract class LeaderBoardCell : Component, IRecyclingCell
{
    /// <summary>
    /// The mode that the three row kinds pass to HallViewTeam.Open when a tap opens a team popup.
    /// </summary>
    public const string ViewTeamMode = "viewteam";

    public Image? bg;
    public Image? ownBg;
    public Image? bottomImg;
    public GameObject? leftLine;
    public Image? rankIcon;
    public Text? rankLabel;
    public Image? head;
    public Image? frame;
    public Text? levelLabel;
    public GameObject? cupNode;
    public Text? cupLabel;
    /// <summary>The row shows the player's own row (its settings button is on).</summary>
    public bool isSelf;
    /// <summary>The row is the list's pinned copy of the own row.</summary>
    public bool isPinned;
    /// <summary>
    /// The row last given to Reload. It is null when the index lies outside the board's rows and
    /// there is no own row to pin, so readers must check it.
    /// </summary>
    [NotCloned] public JObject? data;

    /// <summary>
    /// Left empty because an index alone cannot fill a row: the view hangs its Refill on the list's
    /// OnRefill, and that calls Reload with the JSON row and the pinned flag.
    /// </summary>
    public void OnCellRefill(int index) { }

    /// <summary>
    /// Fills the cell for one row. The row may be null, as when the player is not on the board and
    /// the pinned cell is refilled, so an implementation must not dereference it unchecked. The
    /// three implementations ignore the index and take the rank from the row's "ranking" field, so
    /// a list need not start at rank 1.
    /// </summary>
    public abstract void Reload(int index, JObject? row, bool pinned);

    /// <summary>Ranks 1 to 3 show their medal, every other ranking its number; a medal that does not load keeps the last image.</summary>
    public void SetRank(int ranking)
    {
        var medal = VmConst.RANK_ICON.ContainsKey(ranking) ? ResourceManager.Load<Sprite>(VmConst.GetRankIcon(ranking)) : null;
        var iconRank = VmConst.RANK_ICON.ContainsKey(ranking);
        if (rankIcon is not null)
        {
            if (medal is not null) rankIcon.Sprite = medal;
            rankIcon.GameObject.SetActive(iconRank);
        }
        if (rankLabel is not null)
        {
            // Medal and number sit at the same spot of the row (x 62), so one is switched off
            // whenever the other is on. Rank 2 shows its medal, rank 15 the text "15".
            rankLabel.GameObject.SetActive(!iconRank);
            rankLabel.text = ranking.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Turns the row's two avatar indexes into sprites; the last argument of SetSprites picks the
    /// frame (true) or the head (false). Without a PersonalInfoModel the images stay as they are.
    /// </summary>
    protected void SetAvatar(JObject? row)
    {
        var info = PersonalInfoModel.Instance;
        if (info is null) return;
        if (frame is not null) frame.Sprite = info.SetSprites(JsonEx.GetInt(row, "avatar_frame_index"), true);
        if (head is not null) head.Sprite = info.SetSprites(JsonEx.GetInt(row, "avatar_index"), false);
    }

    /// <summary>
    /// Hides icon and number together when the row has no cups. The label is written even while
    /// hidden, so it never holds another row's count when the node comes back.
    /// </summary>
    protected void SetCups(JObject? row)
    {
        var cups = JsonEx.GetInt(row, "cups");
        if (cupNode.Alive()) cupNode!.SetActive(cups > 0);
        if (cupLabel is not null) cupLabel.text = cups.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Compares the row's "user_id" with the id in the player record. The length check matters: an
    /// empty own id would otherwise match a row whose user id is empty too, and mark a stranger's
    /// row as the player's.
    /// </summary>
    protected static bool IsOwnUser(JObject? row) =>
        UserInfoModel.Current?.GetValue("userId") is { } id && JsonEx.GetString(id) is { Length: > 0 } own && JsonEx.GetString(row, "user_id") == own;

    /// <summary>
    /// Where the team popup is told the tap came from: the position of the row's background, not
    /// the point of the touch. A cell without a background uses its own transform.
    /// </summary>
    protected Vector3 TapPosition => (bg?.Transform ?? Transform).Position;

    /// <summary>
    /// Runs the name through LanguageManager.ChangeName first and TeamRecord.Plain second, the same
    /// order the page header uses, so a player's name reads alike in both places.
    /// </summary>
    protected static string ShownName(JObject? row, string key) => TeamRecord.Plain(LanguageManager.ChangeName(JsonEx.GetString(row, key)));

    // ----- template parts -----

    protected static T BuildRow<T>(Transform parent, string name, out Image bg) where T : LeaderBoardCell, new()
    {
        // The card is 8 units lower than the list's row pitch, 130 - 8 = 122, which leaves a gap
        // between neighbouring rows. The cell component goes on the card itself, so the card is
        // the template's root object.
        bg = UiBuild.Image(parent, name, "card", UiBuild.Top, Vector2.Zero, new Vector2(LeaderBoardTemplate.RowWidth, LeaderBoardTemplate.RowHeight - 8), ImageType.Sliced);
        bg.RaycastTarget = true;
        var cell = bg.GameObject.AddComponent<T>();
        cell.bg = bg;
        // Two own-row marks, both off at first: the player and team rows use ownBg for the row
        // inside the list and bottomImg for the pinned copy.
        cell.ownBg = UiBuild.Image(bg.Transform, "ownBg", "panel_orange", UiBuild.Middle, Vector2.Zero, new Vector2(LeaderBoardTemplate.RowWidth, LeaderBoardTemplate.RowHeight - 8), ImageType.Sliced);
        cell.ownBg.GameObject.SetActive(false);
        cell.bottomImg = UiBuild.Image(bg.Transform, "bottomImg", "frame_gold", UiBuild.Middle, Vector2.Zero, new Vector2(LeaderBoardTemplate.RowWidth + 6, LeaderBoardTemplate.RowHeight - 2), ImageType.Sliced);
        cell.bottomImg.GameObject.SetActive(false);
        var line = UiBuild.Image(bg.Transform, "leftLine", "white", UiBuild.Left, new Vector2(6, 0), new Vector2(6, LeaderBoardTemplate.RowHeight - 36), ImageType.Sliced);
        line.Color = Color.FromBytes(120, 190, 255);
        cell.leftLine = line.GameObject;
        // Starts with the medal of rank 1. SetRank swaps the sprite and decides whether the icon
        // is visible at all.
        cell.rankIcon = UiBuild.Image(bg.Transform, "rankIcon", VmConst.RANK_ICON[1], UiBuild.Left, new Vector2(62, 0), new Vector2(78, 78));
        cell.rankLabel = UiBuild.Title(bg.Transform, "rankLabel", "", 36, UiBuild.Left, new Vector2(62, 0), new Vector2(100, 60), Color.FromBytes(40, 60, 130));
        // The button gets no handler here. The Build method of each row kind fetches it again with
        // GetComponent and adds its own tap method, so removing it would break all three.
        var tap = bg.GameObject.AddComponent<Button>();
        tap.TargetGraphic = bg;
        tap.PressedScale = 0.98f;
        return cell;
    }

    /// <summary>
    /// Adds head, frame and level badge around one x. Head and frame share their position, and the
    /// frame is 16 units larger (108 against 92), so its border shows around the head. The badge is
    /// shifted by 40 and -34 towards the lower right corner.
    /// </summary>
    protected static void AvatarParts(LeaderBoardCell cell, Transform row, float x)
    {
        cell.head = UiBuild.Image(row, "head", "rounded_white", UiBuild.Left, new Vector2(x, 0), new Vector2(92, 92));
        cell.frame = UiBuild.Image(row, "frame", "frame", UiBuild.Left, new Vector2(x, 0), new Vector2(108, 108));
        var lv = UiBuild.Image(row, "levelBg", "btn_round_blue", UiBuild.Left, new Vector2(x + 40, -34), new Vector2(54, 54));
        cell.levelLabel = UiBuild.Title(lv.Transform, "level", "", 22, UiBuild.Middle, Vector2.Zero, new Vector2(50, 40));
    }

    /// <summary>
    /// Puts icon and number under one node, which lets SetCups hide both with a single SetActive.
    /// </summary>
    protected static void CupParts(LeaderBoardCell cell, Transform row)
    {
        var cups = UiBuild.Node(row, "cupNode", UiBuild.Right, new Vector2(-80, 0), new Vector2(130, 60));
        UiBuild.Image(cups, "icon", "icon_trophy", UiBuild.Left, new Vector2(26, 0), new Vector2(50, 50));
        cell.cupLabel = UiBuild.Label(cups, "cups", "", 30, UiBuild.Ink, UiBuild.Left, new Vector2(90, 0), new Vector2(70, 50), TextAnchor.MiddleLeft);
        cell.cupNode = cups.GameObject;
    }
}

/// <summary>A row of a player board: avatar, name, level, rank and cups; the own row opens the settings, another player's row its team.</summary>
public sealed class HallLeaderBoardPlayerCell : LeaderBoardCell
{
    public Text? nameLabel;
    public GameObject? settingBtn;
    /// <summary>
    /// The "team_info" object of the row, or null when the row has none; a null makes the tap do
    /// nothing.
    /// </summary>
    [NotCloned] public JObject? teamInfo;

    public override void Reload(int index, JObject? row, bool pinned)
    {
        _ = index;
        data = row;
        isPinned = pinned;
        if (nameLabel is not null) nameLabel.text = ShownName(row, "nickname");
        SetAvatar(row);
        if (levelLabel is not null) levelLabel.text = JsonEx.GetInt(row, "level").ToString(CultureInfo.InvariantCulture);
        // The pinned copy counts as the own row without comparing ids, because the list pins the
        // player's row and nothing else. It wears the gold frame instead of the orange background
        // and loses the line on the left.
        if (pinned)
        {
            isSelf = true;
            ownBg?.GameObject.SetActive(false);
            bottomImg?.GameObject.SetActive(true);
            if (leftLine.Alive()) leftLine!.SetActive(false);
        }
        else
        {
            isSelf = IsOwnUser(row);
            ownBg?.GameObject.SetActive(isSelf);
            bottomImg?.GameObject.SetActive(false);
            if (leftLine.Alive()) leftLine!.SetActive(true);
        }
        // On the own row this button covers the whole card, so a tap there opens the settings
        // instead of the team popup.
        if (settingBtn.Alive()) settingBtn!.SetActive(isSelf);
        SetRank(JsonEx.GetInt(row, "ranking"));
        SetCups(row);
        teamInfo = row?["team_info"] as JObject;
    }

    /// <summary>The row's tap: the player's team popup, only when the row names a team.</summary>
    public void OnClickCellEvent()
    {
        if (teamInfo is null) return;
        Team.HallViewTeam.Open(TapPosition, ViewTeamMode, teamInfo);
    }

    public void OnClickSettingBtn() => Settings.HallSettingsWindow.Open();

    internal static GameObject Build(Transform parent)
    {
        var cell = BuildRow<HallLeaderBoardPlayerCell>(parent, "HallLeaderBoardPlayerCell", out var bg);
        bg.GameObject.GetComponent<Button>()!.OnClick.AddListener(cell.OnClickCellEvent);
        AvatarParts(cell, bg.Transform, 175);
        cell.nameLabel = UiBuild.Label(bg.Transform, "name", "", 32, UiBuild.Ink, UiBuild.Left, new Vector2(380, 0), new Vector2(260, 50), TextAnchor.MiddleLeft);
        CupParts(cell, bg.Transform);
        // Stretched over the card and added after the other parts, so it lies on top and takes the
        // taps while active. It has no picture of its own; Empty4Raycast is there to receive the
        // touch.
        var setting = UiBuild.Stretch(bg.Transform, "settingBtn");
        setting.GameObject.AddComponent<Empty4Raycast>();
        var button = setting.GameObject.AddComponent<Button>();
        button.PressedScale = 0.98f;
        button.OnClick.AddListener(cell.OnClickSettingBtn);
        setting.GameObject.SetActive(false);
        cell.settingBtn = setting.GameObject;
        // The template itself must not appear as a row, so it is handed over inactive.
        bg.GameObject.SetActive(false);
        return bg.GameObject;
    }
}

/// <summary>A row of a team board: badge, name, score and rank; the own team is marked; the tap opens the team popup.</summary>
public sealed class HallLeaderBoardTeamCell : LeaderBoardCell
{
    public Text? nameLabel;
    public Text? scoreLabel;
    public Image? badge;
    /// <summary>
    /// Starts at -1 so that a tap before the first Reload fails the "id 1 or more" test and opens
    /// nothing.
    /// </summary>
    public int teamId = -1;

    public override void Reload(int index, JObject? row, bool pinned)
    {
        _ = index;
        data = row;
        isPinned = pinned;
        teamId = JsonEx.GetInt(row, "id");
        // Stays false on the pinned copy, which is marked by the gold frame alone; a team row has
        // no settings button that would depend on it.
        isSelf = false;
        if (TeamRecord.HasTeam)
        {
            if (pinned)
            {
                ownBg?.GameObject.SetActive(false);
                bottomImg?.GameObject.SetActive(true);
                if (leftLine.Alive()) leftLine!.SetActive(false);
            }
            else
            {
                // Compares numeric ids from TeamRecord, while the view finds the row to pin by
                // comparing the id in the game data as text. Both must name the same team for the
                // mark and the pinned row to agree.
                isSelf = teamId == TeamRecord.TeamId;
                ownBg?.GameObject.SetActive(isSelf);
                bottomImg?.GameObject.SetActive(false);
            }
        }
        if (nameLabel is not null) nameLabel.text = TeamRecord.Plain(JsonEx.GetString(row, "name"));
        if (scoreLabel is not null) scoreLabel.text = JsonEx.GetString(row, "score");
        SetRank(JsonEx.GetInt(row, "ranking"));
        var path = VmConst.GetTeamBadge(JsonEx.GetString(row, "badge"));
        // The badge changes only when the path is not empty and its sprite loads; otherwise the
        // image keeps the sprite it has.
        if (badge is not null && path.Length > 0 && ResourceManager.Load<Sprite>(path) is { } sprite) badge.Sprite = sprite;
    }

    /// <summary>The row's tap: the team popup of the whole row, for a real team (id 1 or more).</summary>
    public void OnClickCellEvent()
    {
        if (teamId < 1 || data is null) return;
        // A team board's row is itself the team's record, so the whole row goes to the popup;
        // player and friend rows carry the team in "team_info" instead.
        Team.HallViewTeam.Open(TapPosition, ViewTeamMode, data);
    }

    internal static GameObject Build(Transform parent)
    {
        var cell = BuildRow<HallLeaderBoardTeamCell>(parent, "HallLeaderBoardTeamCell", out var bg);
        bg.GameObject.GetComponent<Button>()!.OnClick.AddListener(cell.OnClickCellEvent);
        cell.badge = UiBuild.Image(bg.Transform, "badge", "images/ui/team_leader/social", UiBuild.Left, new Vector2(175, 0), new Vector2(100, 100));
        cell.nameLabel = UiBuild.Label(bg.Transform, "name", "", 32, UiBuild.Ink, UiBuild.Left, new Vector2(370, 0), new Vector2(260, 50), TextAnchor.MiddleLeft);
        var score = UiBuild.Node(bg.Transform, "score", UiBuild.Right, new Vector2(-80, 0), new Vector2(130, 60));
        UiBuild.Image(score, "icon", "icon_star", UiBuild.Left, new Vector2(24, 0), new Vector2(46, 46));
        cell.scoreLabel = UiBuild.Label(score, "label", "", 28, UiBuild.Ink, UiBuild.Left, new Vector2(90, 0), new Vector2(80, 50), TextAnchor.MiddleLeft);
        bg.GameObject.SetActive(false);
        return bg.GameObject;
    }
}

/// <summary>A row of the friend board: the own and other panels, avatar, level, rank, cups, and the name with the team's name.</summary>
public sealed class HallLeaderBoardFriendCell : LeaderBoardCell
{
    public GameObject? ownPanel;
    public GameObject? otherPanel;
    public Text? nameLabel;
    public GameObject? nameLine;
    public Text? lineName;
    public Text? lineTeam;
    [NotCloned] public JObject? teamInfo;

    /// <summary>
    /// Marks the own row by user id whether or not it is pinned, by switching between two full-size
    /// panels. The marks that BuildRow makes, ownBg and bottomImg, are not used here and stay off.
    /// </summary>
    public override void Reload(int index, JObject? row, bool pinned)
    {
        _ = index;
        data = row;
        isPinned = pinned;
        isSelf = IsOwnUser(row);
        // Finds the panels by path when the fields are empty, so the names "Toggle", "own_panel"
        // and "other_panel" must match those given in Build.
        ownPanel ??= Transform.Find("Toggle/own_panel")?.GameObject;
        otherPanel ??= Transform.Find("Toggle/other_panel")?.GameObject;
        if (ownPanel.Alive()) ownPanel!.SetActive(isSelf);
        if (otherPanel.Alive()) otherPanel!.SetActive(!isSelf);
        SetAvatar(row);
        if (levelLabel is not null) levelLabel.text = JsonEx.GetInt(row, "level").ToString(CultureInfo.InvariantCulture);
        SetRank(JsonEx.GetInt(row, "ranking"));
        SetCups(row);
        teamInfo = row?["team_info"] as JObject;
        if (nameLabel is not null)
        {
            // A friend without a team shows the single name label, a friend with one the two-line
            // node. Both sit at the same place, so the two conditions must stay opposites or the
            // texts would overlap.
            nameLabel.GameObject.SetActive(teamInfo is null);
            nameLabel.text = ShownName(row, "nickname");
        }
        if (nameLine.Alive()) nameLine!.SetActive(teamInfo is not null);
        if (lineName is not null) lineName.text = ShownName(row, "nickname");
        if (lineTeam is not null) lineTeam.text = TeamRecord.Plain(JsonEx.GetString(teamInfo, "name"));
    }

    /// <summary>The row's tap: the friend's team popup, only when the row names a team.</summary>
    public void OnClickPersonBarBtn()
    {
        if (teamInfo is null) return;
        Team.HallViewTeam.Open(TapPosition, ViewTeamMode, teamInfo);
    }

    internal static GameObject Build(Transform parent)
    {
        var cell = BuildRow<HallLeaderBoardFriendCell>(parent, "HallLeaderBoardFriendCell", out var bg);
        bg.GameObject.GetComponent<Button>()!.OnClick.AddListener(cell.OnClickPersonBarBtn);
        var toggle = UiBuild.Stretch(bg.Transform, "Toggle");
        var own = UiBuild.Image(toggle, "own_panel", "panel_orange", UiBuild.Middle, Vector2.Zero, new Vector2(LeaderBoardTemplate.RowWidth, LeaderBoardTemplate.RowHeight - 8), ImageType.Sliced);
        var other = UiBuild.Image(toggle, "other_panel", "card", UiBuild.Middle, Vector2.Zero, new Vector2(LeaderBoardTemplate.RowWidth, LeaderBoardTemplate.RowHeight - 8), ImageType.Sliced);
        cell.ownPanel = own.GameObject;
        cell.otherPanel = other.GameObject;
        // BuildRow has already added the rank medal and number, so the panels are moved to the
        // front of the child order, which draws them behind; otherwise they would cover the rank.
        toggle.SetSiblingIndex(0);
        AvatarParts(cell, bg.Transform, 175);
        cell.nameLabel = UiBuild.Label(bg.Transform, "name", "", 32, UiBuild.Ink, UiBuild.Left, new Vector2(380, 0), new Vector2(260, 50), TextAnchor.MiddleLeft);
        // Holds nickname above team name: heights of 44 and 36 fit into the node's 90.
        var line = UiBuild.Node(bg.Transform, "nameLine", UiBuild.Left, new Vector2(380, 0), new Vector2(260, 90));
        cell.lineName = UiBuild.Label(line, "nickname", "", 30, UiBuild.Ink, UiBuild.Top, new Vector2(0, -22), new Vector2(260, 44), TextAnchor.MiddleLeft);
        cell.lineTeam = UiBuild.Label(line, "team", "", 24, Color.FromBytes(110, 96, 150), UiBuild.Bottom, new Vector2(0, 22), new Vector2(260, 36), TextAnchor.MiddleLeft, bold: false);
        cell.nameLine = line.GameObject;
        CupParts(cell, bg.Transform);
        bg.GameObject.SetActive(false);
        return bg.GameObject;
    }
}
