/*
 * Shows the player's own team in the hall and carries out the actions on it: viewing its facts,
 * removing a member, leaving, and deleting a chat message. HallTeamMyTeamView reads the team from
 * TeamRecord, and its list fills each MyTeamCell through Reload; notices of a switch, change or
 * leave make it read the record again. Its info button opens HallTeamInfoLeaveWindow, whose leave
 * button goes on to HallTeamDelmsgWindow, where the request is sent. A leader's tap on a row opens
 * the member popup, and HallTeamKickMemberWindow confirms a removal. The windows keep no team of
 * their own, so TeamRecord is the shared state to keep right.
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
using TileBlast.Protocol;
using TileBlast.Startup;

namespace TileBlast.Hall.Team;

/// <summary>
/// One member of a team: place (a medal for the first three), name, helps, level and cups; the leader wears the
/// crown. The player's own row has its own look, and the list's pinned copy of it its own edge. The leader's tap on
/// another member's row opens the member popup to remove that member.
/// </summary>
public sealed class MyTeamCell : Component
{
    public const string KickMode = "kick";

    public GameObject? personLeader;
    public Image? rankingSpr;
    public Text? rankingLab;
    /// <summary>
    /// Two labels because the row holds two complete contents, one for the player's own look and
    /// one for other members; Reload shows one and writes the matching label.
    /// </summary>
    public Text? leaderName_other;
    public Text? leaderName_user;
    /// <summary>
    /// This field and the others for helps, levels, cups, background and crown are not set by
    /// BuildRow. Reload looks them up in whichever content it shows, so they are null before the
    /// first Reload and may change target with each one.
    /// </summary>
    public Text? personName;
    public Text? personHelps;
    public Text? personLevels;
    public Text? cupNumber;
    public Image? toggleBg;
    public GameObject? cup;
    public GameObject? rankingBg;
    /// <summary>
    /// The entry given to the last Reload. It is null for an index without a member, and a tap then
    /// does nothing.
    /// </summary>
    [NotCloned] public JObject? data;
    /// <summary>
    /// The id of the player at this device, not of the member in the row; OnClickOwnBtn compares it
    /// with leaderId.
    /// </summary>
    public string userId = "";
    public string leaderId = "";
    public GameObject? userContent;
    public GameObject? otherContent;
    public GameObject? _userBgObj;
    public GameObject? bottomImg;
    public GameObject? left_line;

    /// <summary>Fills the row from a member entry; <paramref name="team"/> is the team record the list shows.</summary>
    public void Reload(RecyclingList? list, int index, JObject? member, JToken? team)
    {
        // The index is not used: the place shown comes from the entry's own "ranking".
        _ = index;
        data = member;
        leaderId = JsonEx.GetString(team, "leader_id");
        userId = TeamRecord.UserId;
        var rank = JsonEx.GetInt(member, "ranking");
        // A rank with an entry in RANK_ICON shows a medal and no number; any other rank shows its
        // number on the round background.
        var medal = VmConst.RANK_ICON.ContainsKey(rank);
        if (rankingSpr is not null)
        {
            if (medal && ResourceManager.Load<Sprite>(VmConst.GetRankIcon(rank)) is { } sprite) rankingSpr.Sprite = sprite;
            rankingSpr.GameObject.SetActive(medal);
        }
        if (rankingBg.Alive()) rankingBg!.SetActive(!medal);
        if (rankingLab is not null) rankingLab.text = medal ? "" : rank.ToString(CultureInfo.InvariantCulture);

        var memberId = JsonEx.GetString(member, "user_id");
        // The length test keeps a row without a member id from matching a player whose id is empty
        // as well.
        var own = memberId.Length > 0 && memberId == userId;
        // True for the extra copy of the player's row that TableShowSelfView holds. A plain
        // RecyclingList, as in the join window, has no such copy.
        var pinned = list is TableShowSelfView { _selfCell: { } self } && self.GameObject == GameObject;
        if (userContent.Alive()) userContent!.SetActive(own);
        if (otherContent.Alive()) otherContent!.SetActive(!own);
        // Own row in the list: highlight and left line. Own pinned copy: bottom edge alone. Other
        // members: none of the three.
        if (bottomImg.Alive()) bottomImg!.SetActive(own && pinned);
        // The own row's highlight and edge line; the pinned copy has its bottom edge instead.
        if (_userBgObj.Alive()) _userBgObj!.SetActive(own && !pinned);
        if (left_line.Alive()) left_line!.SetActive(own && !pinned);
        // The paths below must match the node names given in Content. A name that differs makes
        // the lookup null, and that value is then skipped without an error.
        var content = (own ? userContent : otherContent)?.Transform;
        personName = content?.Find("name")?.GetComponent<Text>();
        personHelps = content?.Find("helps/number")?.GetComponent<Text>();
        personLevels = content?.Find("level/number")?.GetComponent<Text>();
        toggleBg = content?.Find("bg")?.GetComponent<Image>();
        cup = content?.Find("cup")?.GameObject;
        cupNumber = content?.Find("cup/number")?.GetComponent<Text>();
        personLeader = content?.Find("personLeader")?.GameObject;
        leaderName_user = userContent?.Transform.Find("personLeader/leaderName")?.GetComponent<Text>();
        leaderName_other = otherContent?.Transform.Find("personLeader/leaderName")?.GetComponent<Text>();

        var nickname = JsonEx.GetString(member, "nickname");
        if (personName is not null) personName.text = TeamRecord.Plain(LanguageManager.ChangeName(nickname));
        // The leader is found by id against the team's "leader_id", with the same guard against
        // two empty ids as for the own row.
        var isLeader = memberId.Length > 0 && memberId == leaderId;
        if (personLeader.Alive()) personLeader!.SetActive(isLeader);
        // The plain name and the crowned leader node occupy the same place, so one is hidden
        // whenever the other shows.
        personName?.GameObject.SetActive(!isLeader);
        if (own && leaderName_user is not null) leaderName_user.text = TeamRecord.Plain(nickname);
        if (!own && leaderName_other is not null) leaderName_other.text = TeamRecord.Plain(LanguageManager.ChangeName(nickname));
        if (personHelps is not null) personHelps.text = JsonEx.GetInt(member, "helps").ToString(CultureInfo.InvariantCulture);
        if (personLevels is not null) personLevels.text = JsonEx.GetInt(member, "level").ToString(CultureInfo.InvariantCulture);
        var cups = JsonEx.GetInt(member, "cups");
        // The whole cup node, icon included, is hidden for a member without cups.
        if (cup.Alive()) cup!.SetActive(cups > 0);
        if (cupNumber is not null) cupNumber.text = cups.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The row's tap: only the leader, on another member's row, gets the member popup.</summary>
    public void OnClickOwnBtn()
    {
        // Both ids start empty, so the length test is needed before comparing them. An active
        // crown marks the leader's row, which for a leader is their own, so nobody gets the popup
        // for removing themselves.
        if (data is null || userId.Length == 0 || userId != leaderId || personLeader is { ActiveSelf: true }) return;
        // The popup is placed 135 units to the right of the background's origin, converted from
        // its local space; without a background it falls back to the row's own position.
        var anchor = toggleBg?.Transform.TransformPoint(new Vector3(135, 0, 0)) ?? Transform.Position;
        HallOneUserBtn.Open(anchor, KickMode, data);
    }

    // ----- template -----

    public const float RowHeight = 112;
    /// <summary>
    /// The width in the own-team list; the join window passes 580 to fit its narrower panel.
    /// </summary>
    public const float RowWidth = 640;

    /// <summary>
    /// Builds the row that a list uses as its template. Both contents are made here and Reload
    /// picks one later, so a reused row can change between the player's look and another member's.
    /// </summary>
    internal static GameObject BuildRow(Transform parent, float width = RowWidth)
    {
        var row = UiBuild.Node(parent, "MyTeamCell", UiBuild.Top, Vector2.Zero, new Vector2(width, RowHeight), new Vector2(0.5f, 1));
        var cell = row.GameObject.AddComponent<MyTeamCell>();
        // Six less than the row height, which leaves a small gap between neighbouring rows.
        var ownBg = UiBuild.Image(row, "userBg", "rounded_white", UiBuild.Middle, Vector2.Zero, new Vector2(width, RowHeight - 6), ImageType.Sliced);
        ownBg.Color = Color.FromBytes(255, 236, 160);
        cell._userBgObj = ownBg.GameObject;
        cell.userContent = Content(row, "userContent", cell, own: true, width).GameObject;
        cell.otherContent = Content(row, "otherContent", cell, own: false, width).GameObject;
        var line = UiBuild.Image(row, "left_line", "rounded_white", UiBuild.Left, new Vector2(6, 0), new Vector2(10, RowHeight - 20), ImageType.Sliced);
        line.Color = Color.FromBytes(255, 170, 40);
        cell.left_line = line.GameObject;
        var bottom = UiBuild.Image(row, "bottomImg", "rounded_white", UiBuild.Bottom, new Vector2(0, 2), new Vector2(width - 10, 8), ImageType.Sliced);
        bottom.Color = Color.FromBytes(255, 170, 40);
        cell.bottomImg = bottom.GameObject;
        // The medal for first place is just the starting picture; Reload sets the one for the
        // actual rank or hides it.
        cell.rankingSpr = UiBuild.Image(row, "rankingSpr", VmConst.RANK_ICON[1], UiBuild.Left, new Vector2(58, 0), new Vector2(76, 76));
        var rankBg = UiBuild.Image(row, "rankingBg", "btn_round_blue", UiBuild.Left, new Vector2(58, 0), new Vector2(64, 64));
        cell.rankingBg = rankBg.GameObject;
        // A child of the round background, so hiding that background for a medal hides the number
        // with it.
        cell.rankingLab = UiBuild.Title(rankBg.Transform, "rankingLab", "", 30, UiBuild.Middle, new Vector2(0, 2), new Vector2(60, 50));
        // Left inactive so that the template itself is not seen as an empty row.
        row.GameObject.SetActive(false);
        return row.GameObject;
    }

    /// <summary>
    /// Builds one of the two looks. The node names are a contract with Reload, which finds the
    /// labels by path, so rename them in both places together.
    /// </summary>
    private static RectTransform Content(RectTransform row, string name, MyTeamCell cell, bool own, float width)
    {
        var content = UiBuild.Stretch(row, name);
        var bg = UiBuild.Image(content, "bg", own ? "card" : "rounded_white", UiBuild.Middle, new Vector2(8, 0), new Vector2(width - 24, RowHeight - 12), ImageType.Sliced);
        if (!own) bg.Color = new Color(1, 1, 1, 0.85f);
        // The background takes the taps for the whole row, so it has to be a raycast target.
        bg.RaycastTarget = true;
        var tap = bg.GameObject.AddComponent<Button>();
        tap.TargetGraphic = bg;
        tap.PressedScale = 0.98f;
        // Both looks call the same handler; it is the handler that refuses taps from players who
        // may not act on the row.
        tap.OnClick.AddListener(cell.OnClickOwnBtn);
        var ink = own ? Color.FromBytes(150, 70, 10) : UiBuild.Ink;
        UiBuild.Label(content, "name", "", 30, ink, UiBuild.Left, new Vector2(270, 14), new Vector2(300, 44), TextAnchor.MiddleLeft);
        // Same position and size as the name label above, since Reload shows one or the other.
        var leader = UiBuild.Node(content, "personLeader", UiBuild.Left, new Vector2(270, 14), new Vector2(300, 44));
        UiBuild.Image(leader, "crown", "icon_crown", UiBuild.Left, new Vector2(20, 2), new Vector2(40, 40));
        UiBuild.Label(leader, "leaderName", "", 30, ink, UiBuild.Left, new Vector2(175, 0), new Vector2(250, 44), TextAnchor.MiddleLeft);
        var level = UiBuild.Node(content, "level", UiBuild.Left, new Vector2(270, -24), new Vector2(300, 34));
        UiBuild.Image(level, "icon", "icon_star", UiBuild.Left, new Vector2(14, 0), new Vector2(30, 30));
        UiBuild.Label(level, "number", "", 24, Color.FromBytes(110, 96, 150), UiBuild.Left, new Vector2(90, 0), new Vector2(110, 32), TextAnchor.MiddleLeft, bold: false);
        var helps = UiBuild.Node(content, "helps", UiBuild.Right, new Vector2(-90, 0), new Vector2(120, 60));
        UiBuild.Image(helps, "icon", "icon_heart", UiBuild.Left, new Vector2(22, 0), new Vector2(44, 44));
        UiBuild.Title(helps, "number", "", 28, UiBuild.Right, new Vector2(-30, 0), new Vector2(60, 44), Color.FromBytes(170, 40, 80));
        // Measured from the right edge, the cups take 160 to 270 and the helps 30 to 150, so the
        // two stay 10 apart.
        var cups = UiBuild.Node(content, "cup", UiBuild.Right, new Vector2(-215, 0), new Vector2(110, 60));
        UiBuild.Image(cups, "icon", "icon_trophy", UiBuild.Left, new Vector2(22, 0), new Vector2(44, 44));
        UiBuild.Title(cups, "number", "", 28, UiBuild.Right, new Vector2(-28, 0), new Vector2(56, 44), Color.FromBytes(150, 100, 10));
        return content;
    }
}

/// <summary>
/// The own-team layer of the team page: the header (badge, name, members), the info button, and tabs over the
/// team chat and the member list. The member list follows the team record: rebuilt when a team has loaded, after
/// every change of it and after leaving.
/// </summary>
public sealed class HallTeamMyTeamView : ViewComponent
{
    public TableShowSelfView? scrollView;
    public Image? teamSign;
    public Text? teamName;
    public Text? teamNumber;
    /// <summary>
    /// Toggles and pages are matched by index: 0 is the chat and 1 the member list, in the order of
    /// TabKeys.
    /// </summary>
    public Toggle?[] toggles = [];
    public GameObject?[] pages = [];
    /// <summary>
    /// The player's place in the team as given by the record, counted from 1; InitMyTeamMember
    /// turns it into a list index.
    /// </summary>
    public int ranking;
    [NotCloned] private List<JObject> _members = [];
    /// <summary>
    /// Keeps a second call of Start from registering the three listeners again.
    /// </summary>
    [NotCloned] private bool _started;

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        // Opens on the chat tab. Because the index is not 2, this call already builds the member
        // list once.
        OnClickChangePage(0);
        // InitMyTeamMember leaves the header alone when there is no team, so the name is cleared
        // here for that case.
        if (teamName is not null) teamName.text = "";
        // The three notices differ in cause but not in handling: the payload is ignored and
        // TeamRecord is read afresh.
        RegisterListener(VmConst.Event.NOTICE_TEAM_SWITCH_FINISH, _ => InitMyTeamMember());
        RegisterListener(VmConst.Event.NOTICE_TEAM_INFO_CHANGED, _ => InitMyTeamMember());
        RegisterListener(VmConst.Event.NOTICE_TEAM_LEAVE, _ => InitMyTeamMember());
        InitMyTeamMember();
    }

    /// <summary>Chooses a tab: its page shows; every tab but the third rebuilds the member list.</summary>
    public void OnClickChangePage(int index)
    {
        // An index outside the toggles presses no tab, and the loop then hides both pages. With
        // index 1, page 0 is hidden and page 1 shown; a page already in the right state is left
        // untouched.
        if (index >= 0 && index < toggles.Length && toggles[index] is { } pressed) TeamUi.PressTab(toggles, pressed);
        for (var j = 0; j < pages.Length; j++)
            if (pages[j].Alive() && pages[j]!.ActiveSelf != (j == index)) pages[j]!.SetActive(j == index);
        if (index != 2) InitMyTeamMember();
    }

    /// <summary>Rebuilds the member list and the header from the team record, the player's row pinned.</summary>
    public void InitMyTeamMember()
    {
        var team = TeamRecord.Team;
        var me = TeamRecord.UserId;
        if (team is null)
        {
            // Without a team the list is emptied, and -1 says that there is no row of the player
            // to pin.
            _members = [];
            scrollView?.Setup(_members, -1);
            return;
        }
        // Entries that are not objects are dropped, and a missing member array gives an empty
        // list.
        _members = (team["members"] as JArray)?.OfType<JObject>().ToList() ?? [];
        foreach (var m in _members)
            if (JsonEx.GetString(m, "user_id") == me) ranking = JsonEx.GetInt(m, "ranking");
        if (teamName is not null) teamName.text = TeamRecord.Plain(JsonEx.GetString(team, "name"));
        if (teamNumber is not null) teamNumber.text = TeamRecord.Members(team);
        if (teamSign is not null) teamSign.Sprite = TeamRecord.Badge(JsonEx.GetString(team, "badge"));
        // The header is already up to date at this point, so a layer without a list still shows
        // its name, size and badge.
        if (scrollView is null) return;
        // The callback below works on these copies, so cells stay consistent with the list they
        // were set up for even after a later rebuild replaces _members.
        var members = _members;
        var list = scrollView;
        // Set before Setup so that the cells it fills already use the new members. An index
        // outside the list passes null to Reload.
        scrollView.OnRefill = (cell, i) => cell.GetComponent<MyTeamCell>()?.Reload(list, i, i >= 0 && i < members.Count ? members[i] : null, team);
        // Turns the place into an index: a ranking of 3 pins members[2]. This holds as long as the
        // record lists its members in ranking order, starting from 1.
        scrollView.Setup(members, ranking - 1);
        scrollView.ScrollToIndex(0);
        // Handed to a zero-delay timer instead of being called directly after the scroll, and tied
        // to the list so that it does not outlive it.
        Timer.Register(0, scrollView.ReSetSelf, autoDestroyOwner: scrollView);
    }

    public void OnClickInfoBtn() => HallFacade.Instance.PopupWindow<HallTeamInfoLeaveWindow>();

    // ----- template -----

    public static readonly string[] TabKeys = ["Team_tab_chat", "Team_tab_members"];

    /// <summary>Builds the tabs and the member page on the own-team layer, around the header and the chat page there.</summary>
    internal static HallTeamMyTeamView Build(RectTransform layer, Image header, Image sign, Text name, Text number, RectTransform chatPage)
    {
        // The view is added to a layer whose header and chat page exist already; they are passed
        // in, while the info button, tabs and member page are made here.
        var view = layer.GameObject.AddComponent<HallTeamMyTeamView>();
        view.teamSign = sign;
        view.teamName = name;
        view.teamNumber = number;
        var info = UiBuild.Button(header.Transform, "btnInfo", "btn_round_blue", "", UiBuild.Right, new Vector2(-52, 24), new Vector2(70, 70), view.OnClickInfoBtn);
        UiBuild.Image(info.Transform, "icon", "icon_info", UiBuild.Middle, new Vector2(0, 2), new Vector2(46, 46));
        var group = layer.GameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[TabKeys.Length];
        const float tabWidth = 300;
        for (var i = 0; i < TabKeys.Length; i++)
        {
            // Half an index off centre, so two tabs of 300 lie at -155 and 155 with a gap of 10.
            // The first starts selected, matching the page that Start opens.
            var toggle = TeamUi.Tab(layer, "myTeamTab" + i, group, new Vector2((i - 0.5f) * (tabWidth + 10), -210), new Vector2(tabWidth, 80), TabKeys[i], i == 0);
            // Each tab carries the view and its own index, since the toggle's event alone does not
            // say which page is meant.
            var tab = toggle.Transform.GameObject.AddComponent<TeamTab>();
            tab.myTeam = view;
            tab.index = i;
            toggle.OnValueChanged.AddListener(tab.OnValueChanged);
            toggles[i] = toggle;
        }
        var members = UiBuild.Stretch(layer, "members");
        // Keeps 260 free at the top: the tabs are 80 high and centred at 210, so they end at 250.
        // Another 20 stay free at the bottom.
        members.OffsetMax = new Vector2(0, -260);
        members.OffsetMin = new Vector2(0, 20);
        var viewport = UiBuild.Stretch(members, "viewport");
        var rect = TeamUi.VerticalScroll(viewport, MyTeamCell.RowWidth, routeDrags: true);
        // The list component sits on the page, while its rows live in the viewport below it.
        var list = members.GameObject.AddComponent<TableShowSelfView>();
        list.Scroll = rect;
        list.RowSize = MyTeamCell.RowHeight;
        list.PaddingStart = 6;
        list.PaddingEnd = 6;
        list.selfBottomSpace = 4;
        list.RowTemplate = MyTeamCell.BuildRow(viewport);
        view.scrollView = list;
        // Hidden until its tab is chosen; Start opens the chat page first.
        members.GameObject.SetActive(false);
        view.toggles = toggles;
        // The order has to follow TabKeys, because a tab's index is used directly to pick its
        // page.
        view.pages = [chatPage.GameObject, members.GameObject];
        return view;
    }
}

/// <summary>
/// The team info window: the team's facts from the record; the leader's buttons (edit, leave) or a member's (leave).
/// </summary>
public sealed class HallTeamInfoLeaveWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/team/pupop_teaminfo_leave";
    public new const string resourceSkin = "ViewSkin";

    public Image? teamSign;
    public Text? teamName;
    public Text? teamNumber;
    public Text? teamSummary;
    public Text? teamScore;
    public Text? teamWeeklyHelps;
    public Text? teamRequiredLevel;
    public Text? teamType;
    public GameObject? leaderBtnNode;
    public GameObject? commonBtnNode;

    /// <summary>
    /// Fills the window from TeamRecord without asking the server. The values are read once per
    /// show, so they are those of the moment the window opened.
    /// </summary>
    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        var team = TeamRecord.Team;
        if (teamName is not null) teamName.text = TeamRecord.Plain(JsonEx.GetString(team, "name"));
        if (teamNumber is not null) teamNumber.text = TeamRecord.Members(team);
        if (teamSummary is not null) teamSummary.text = TeamRecord.Plain(JsonEx.GetString(team, "summary"));
        if (teamScore is not null) teamScore.text = JsonEx.GetInt(team, "score").ToString(CultureInfo.InvariantCulture);
        if (teamWeeklyHelps is not null) teamWeeklyHelps.text = JsonEx.GetInt(team, "helps_number").ToString(CultureInfo.InvariantCulture);
        if (teamRequiredLevel is not null) teamRequiredLevel.text = JsonEx.GetInt(team, "level_limit").ToString(CultureInfo.InvariantCulture);
        if (teamType is not null) teamType.text = JsonEx.GetString(team, "join_type") == "review" ? "close" : "open";
        if (teamSign is not null) teamSign.Sprite = TeamRecord.Badge(JsonEx.GetString(team, "badge"));
        // Exactly one of the two button groups is active: edit and leave for the leader, a single
        // leave button for the others.
        var leader = TeamRecord.IsLeader(team);
        if (leaderBtnNode.Alive()) leaderBtnNode!.SetActive(leader);
        if (commonBtnNode.Alive()) commonBtnNode!.SetActive(!leader);
    }

    /// <summary>
    /// Sends nothing itself. The confirmation replaces this window, and cancelling there opens this
    /// one again.
    /// </summary>
    public void OnClickLeaveBtn()
    {
        HallFacade.Instance.PopupWindow<HallTeamDelmsgWindow>(HallTeamDelmsgWindow.LeaveTeam);
        Close();
    }

    public void OnClickEditBtn() => HallFacade.Instance.PopupWindow<HallTeamEditWindow>();

    public override void OnClickReturnBtn() => Close();

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<HallTeamInfoLeaveWindow>("pupop_teaminfo_leave");
        var panel = UiBuild.WordFrame(window, new Vector2(660, 820), "Team_info_title", "title_banner_blue");
        var p = panel.Transform;
        UiBuild.CloseButton(p, window.Close);
        var head = UiBuild.Image(p, "head", "card", UiBuild.Top, new Vector2(0, -150), new Vector2(600, 150), ImageType.Sliced);
        window.teamSign = UiBuild.Image(head.Transform, "teamSign", "images/ui/team_leader/social", UiBuild.Left, new Vector2(80, 0), new Vector2(120, 120));
        window.teamName = UiBuild.Label(head.Transform, "teamName", "", 36, UiBuild.Ink, UiBuild.Left, new Vector2(320, 26), new Vector2(340, 52), TextAnchor.MiddleLeft);
        UiBuild.Image(head.Transform, "membersIcon", "icon_team", UiBuild.Left, new Vector2(168, -28), new Vector2(38, 38));
        window.teamNumber = UiBuild.Label(head.Transform, "teamNumber", "", 28, Color.FromBytes(110, 96, 150), UiBuild.Left, new Vector2(290, -28), new Vector2(180, 40),
            TextAnchor.MiddleLeft, bold: false);
        window.teamSummary = UiBuild.Label(p, "teamSummary", "", 26, UiBuild.Ink, UiBuild.Top, new Vector2(0, -275), new Vector2(580, 80), TextAnchor.MiddleCenter, bold: false);
        var facts = UiBuild.Node(p, "facts", UiBuild.Top, new Vector2(0, -400), new Vector2(600, 120));
        // Uses the join window's tile builder, so a change to Fact alters both team info windows.
        window.teamScore = HallTeamInfoJoinWindow.Fact(facts, 0, "Team_info_score", "icon_trophy");
        window.teamWeeklyHelps = HallTeamInfoJoinWindow.Fact(facts, 1, "Team_info_helps", "icon_heart");
        window.teamRequiredLevel = HallTeamInfoJoinWindow.Fact(facts, 2, "Team_info_level", "icon_star");
        window.teamType = HallTeamInfoJoinWindow.Fact(facts, 3, "Team_info_type", "icon_lock");

        // Shares its place with commonBtnNode below, which works because OnShow activates one of
        // them. The two 260-wide buttons at -145 and 145 leave 30 between them.
        var lead = UiBuild.Node(p, "leaderBtnNode", UiBuild.Bottom, new Vector2(0, 90), new Vector2(600, 110));
        var edit = UiBuild.Button(lead, "btnEdit", "btn_blue", "", UiBuild.Middle, new Vector2(-145, 0), new Vector2(260, 100), window.OnClickEditBtn);
        WordLabel.Bind(UiBuild.Title(edit.Transform, "label", "", 34, UiBuild.Middle, new Vector2(0, 4), new Vector2(230, 80), UiBuild.ButtonInk("btn_blue")), "Team_info_edit");
        var leave = UiBuild.Button(lead, "btnLeave", "btn_red", "", UiBuild.Middle, new Vector2(145, 0), new Vector2(260, 100), window.OnClickLeaveBtn);
        WordLabel.Bind(UiBuild.Title(leave.Transform, "label", "", 34, UiBuild.Middle, new Vector2(0, 4), new Vector2(230, 80), UiBuild.ButtonInk("btn_red")), "Team_info_leave");
        window.leaderBtnNode = lead.GameObject;
        var common = UiBuild.Node(p, "commonBtnNode", UiBuild.Bottom, new Vector2(0, 90), new Vector2(600, 110));
        var leave2 = UiBuild.Button(common, "btnLeave", "btn_red", "", UiBuild.Middle, Vector2.Zero, new Vector2(300, 100), window.OnClickLeaveBtn);
        WordLabel.Bind(UiBuild.Title(leave2.Transform, "label", "", 34, UiBuild.Middle, new Vector2(0, 4), new Vector2(270, 80), UiBuild.ButtonInk("btn_red")), "Team_info_leave");
        window.commonBtnNode = common.GameObject;
        return window.GameObject;
    }
}

/// <summary>The leader confirms removing a member; the server decides whether the player may.</summary>
public sealed class HallTeamKickMemberWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/team/pupop_kickmember";
    public new const string resourceSkin = "ViewSkin";

    public Text? beKickedName;
    /// <summary>
    /// Taken from the entry's "user_id" as a number for the request, whereas MyTeamCell reads the
    /// same field as text for comparing.
    /// </summary>
    public int beKickedId;

    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        var member = param.Length > 0 ? param[0] as JObject : null;
        if (beKickedName is not null) beKickedName.text = TeamRecord.Plain(JsonEx.GetString(member, "nickname"));
        beKickedId = JsonEx.GetInt(member, "user_id");
    }

    /// <summary>
    /// Sends the removal and closes on any reply, refused or not, without a message of its own.
    /// After a success the team is requested again first, so that the removed member can drop out
    /// of the record.
    /// </summary>
    public void OnClickYesBtn()
    {
        HallFacade.Instance.Request("team_fire", new JObject { ["user_id"] = beKickedId }, reply =>
        {
            if (JsonEx.GetInt(reply as JToken, "code") == 0)
                HallFacade.Instance.Request("team_get_join_team", null, _ =>
                {
                    // The window may be gone by the time this second reply comes, hence the check
                    // before closing.
                    if (!isReleased) Close();
                }, this);
            if (!isReleased) Close();
        }, this);
    }

    public override void OnClickReturnBtn() => Close();

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<HallTeamKickMemberWindow>("pupop_kickmember");
        var panel = UiBuild.WordFrame(window, new Vector2(600, 520), "Team_kick_title", "title_banner");
        var p = panel.Transform;
        UiBuild.CloseButton(p, window.Close);
        WordLabel.Bind(UiBuild.Label(p, "question", "", 30, UiBuild.Ink, UiBuild.Top, new Vector2(0, -150), new Vector2(520, 80), bold: false), "Team_kick_stn");
        window.beKickedName = UiBuild.Title(p, "beKickedName", "", 40, UiBuild.Middle, new Vector2(0, 10), new Vector2(520, 70), Color.FromBytes(150, 30, 50));
        var yes = UiBuild.Button(p, "btnYes", "btn_red", "", UiBuild.Bottom, new Vector2(0, 80), new Vector2(300, 104), window.OnClickYesBtn);
        WordLabel.Bind(UiBuild.Title(yes.Transform, "label", "", 36, UiBuild.Middle, new Vector2(0, 4), new Vector2(270, 84), UiBuild.ButtonInk("btn_red")), "Team_kick_yes");
        return window.GameObject;
    }
}

/// <summary>
/// Confirms leaving the team or deleting a chat message. The replies are the team page's and the chat's; the
/// window only waits for them and closes.
/// </summary>
public sealed class HallTeamDelmsgWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/team/pupop_deletemsg";
    public new const string resourceSkin = "ViewSkin";
    public const string LeaveTeam = "leaveTeam";
    public const string DeleteMsg = "deleteMsg";

    public Text? content;
    public GameObject? btnNormal;
    public GameObject? btnGray;
    /// <summary>
    /// Used when leaving; messageId is used when deleting. The state field decides which: 1 deletes
    /// a message, 0 leaves the team.
    /// </summary>
    public int teamId;
    public int messageId;
    public int state;

    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        // A confirmed request leaves the gray button showing, so a window shown again has to start
        // with it hidden.
        if (btnGray.Alive()) btnGray!.SetActive(false);
        // Anything other than DeleteMsg as the first parameter, or no parameter at all, means
        // leaving the team.
        if (param.Length > 0 && param[0] as string == DeleteMsg)
        {
            state = 1;
            if (content is not null) content.text = Word.GetWord("DeleteMsg_stn");
            // A message id that is missing or not an int becomes 0.
            messageId = param.Length > 1 && param[1] is int id ? id : 0;
        }
        else
        {
            state = 0;
            if (content is not null) content.text = Word.GetWord("DeleteMsg_stn1");
            // Fixed when the window opens, so the request names the team the player was in when
            // asked to confirm.
            teamId = TeamRecord.TeamId;
        }
        // A closed connection just takes the loading sign down and leaves the window open; the
        // other two notices finish it.
        RegisterListener(VmConst.Event.NOTICE_CONNECTON_CLOSE, _ => HideLoading());
        RegisterListener(VmConst.Event.NOTICE_TEAM_LEAVE, _ => Done());
        RegisterListener(VmConst.Event.NOTICE_TEAM_RELOAD_MESSAGE, _ => Done());
    }

    /// <summary>
    /// Reached from the request's reply as well as from the notices, in whichever order they come,
    /// so it has to bear being called on a window already released.
    /// </summary>
    private void Done()
    {
        HideLoading();
        if (!isReleased) Close();
    }

    /// <summary>
    /// Blocks further input, then sends the request for the current mode. The reply's content is
    /// not examined here; its arrival is enough to close.
    /// </summary>
    public void OnClickYesBtn()
    {
        ShowLoading(true);
        if (btnGray.Alive()) btnGray!.SetActive(true);
        if (state == 1) HallFacade.Instance.Request("chat_del_team_message", new JObject { ["message_ids"] = messageId }, _ => Done(), this);
        else HallFacade.Instance.Request("team_exit", new JObject { ["team_id"] = teamId }, _ => Done(), this);
    }

    /// <summary>The close button and the back key: in leave mode back to the team info window.</summary>
    public void OnClickCloseBtn()
    {
        // Undoes the step from HallTeamInfoLeaveWindow, which closed itself when it opened this
        // one. Deleting a message started elsewhere, so nothing is reopened.
        if (state == 0) HallFacade.Instance.PopupWindow<HallTeamInfoLeaveWindow>();
        Close();
    }

    public override void OnClickReturnBtn() => OnClickCloseBtn();

    public override void OnClose()
    {
        base.OnClose();
        HideLoading();
        // OnShow registers its listeners each time, so they must go here or they would add up over
        // repeated shows.
        RemoveAllLister();
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<HallTeamDelmsgWindow>("pupop_deletemsg");
        window._canCloseBySys = false;
        var panel = UiBuild.WordFrame(window, new Vector2(600, 480), "Team_confirm_title", "title_banner");
        var p = panel.Transform;
        UiBuild.CloseButton(p, window.OnClickCloseBtn);
        window.content = UiBuild.Label(p, "content", "", 32, UiBuild.Ink, UiBuild.Middle, new Vector2(0, 30), new Vector2(520, 160), bold: false);
        var yes = UiBuild.Button(p, "btnNormal", "btn_red", "", UiBuild.Bottom, new Vector2(0, 80), new Vector2(300, 104), window.OnClickYesBtn);
        WordLabel.Bind(UiBuild.Title(yes.Transform, "label", "", 36, UiBuild.Middle, new Vector2(0, 4), new Vector2(270, 84), UiBuild.ButtonInk("btn_red")), "Team_confirm_yes");
        window.btnNormal = yes.GameObject;
        // Same place and size as the red button and built after it. Being a raycast target without
        // a click handler, it catches the taps while a request runs, which prevents a second one.
        var gray = UiBuild.Image(p, "btnGray", "btn_gray", UiBuild.Bottom, new Vector2(0, 80), new Vector2(300, 104), ImageType.Sliced);
        gray.RaycastTarget = true;
        WordLabel.Bind(UiBuild.Title(gray.Transform, "label", "", 36, UiBuild.Middle, new Vector2(0, 4), new Vector2(270, 84), UiBuild.ButtonInk("btn_gray")), "Team_confirm_yes");
        window.btnGray = gray.GameObject;
        gray.GameObject.SetActive(false);
        return window.GameObject;
    }
}
