/*
 * Lets the player look at a team from the hall and join it, or switch to it from the team they are
 * in. HallTeamInfoJoinWindow shows what the tapped entry holds, asks the server for the details
 * and enables its join button once a matching record has come. OnClickJoinBtn then sends the join
 * itself for a player without a team, or hands both team records to HallTeamChangeTeamWindow,
 * which sends one change request. On success both windows send NOTICE_TEAM_SWITCH and wait for
 * NOTICE_TEAM_SWITCH_FINISH to close them. The player's own team and level are read from
 * TeamRecord, not kept here.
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
using TileBlast.Hall.Frame;
using TileBlast.Player.Analytics;
using TileBlast.Protocol;
using TileBlast.Startup;

namespace TileBlast.Hall.Team;

/// <summary>
/// The detail window of any team shown in the hall: it loads the team's details and members and lets the player
/// join it (a player in another team is led to the switch window). The join button acts only on details that have
/// arrived for the team this window was opened with. After a join the team page reloads the team and closes it.
/// </summary>
public sealed class HallTeamInfoJoinWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/team/pupop_teaminfo_join";
    public new const string resourceSkin = "ViewSkin";
    /// <summary>
    /// The first four values are compared with "code" in a team_join reply, and the switch window
    /// matches FullCode and KickedCode too. AlreadyInTeamCode differs: it is looked for in
    /// "result_code" of a reply whose "code" is 0.
    /// </summary>
    public const int FullCode = 501014;
    public const int KickedCode = 501015;
    public const int RemovedCode = 501012;
    public const int LevelCode = 501016;
    public const int AlreadyInTeamCode = 601009;

    public RecyclingList? scroll;
    /// <summary>
    /// Null from OnShow until OnDetail accepts a record; that null is what stops OnClickJoinBtn
    /// after its level check.
    /// </summary>
    [NotCloned] public JObject? teamData;
    public int teamId;
    public Text? teamName;
    public Text? teamNumber;
    public Text? teamSummary;
    public Text? teamScore;
    public Text? teamWeeklyHelps;
    public Text? teamRequiredLevel;
    public Text? teamType;
    public Image? teamSign;
    public Transform? waittingPos;
    public Button? btnJoin;
    [NotCloned] private JArray? _members;
    /// <summary>
    /// Set by the first OnShow, so that showing the window again does not register a second
    /// listener.
    /// </summary>
    [NotCloned] private bool _listening;

    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        if (!_listening)
        {
            // For the window's whole life: the team page has loaded the team joined.
            _listening = true;
            RegisterListener(VmConst.Event.NOTICE_TEAM_SWITCH_FINISH, _ =>
            {
                // The listener outlives a close, so the notice can also come while the window is
                // hidden.
                if (isShown) Close();
            });
        }
        var entry = param.Length > 0 ? param[0] as JObject : null;
        // A reused window must never join the team it showed before: the details are those of this entry only.
        teamData = null;
        teamId = JsonEx.GetInt(entry, "id");
        // Stays off until OnDetail accepts a record, so a missing or refused reply leaves nothing
        // to join.
        if (btnJoin is not null) btnJoin.Interactable = false;
        _members = null;
        // Must run after teamData is cleared, because FillMembers captures that field. The null
        // list gives zero rows, which removes the members of the team shown before.
        FillMembers(null);
        scroll?.ScrollToIndex(0);
        // The entry gives name, size and badge at once; the other texts are blanked until the
        // reply brings them.
        if (teamName is not null) teamName.text = TeamRecord.Plain(JsonEx.GetString(entry, "name"));
        if (teamNumber is not null) teamNumber.text = TeamRecord.Members(entry);
        if (teamSign is not null) teamSign.Sprite = TeamRecord.Badge(JsonEx.GetString(entry, "badge"));
        if (teamSummary is not null) teamSummary.text = "";
        foreach (var t in new[] { teamScore, teamWeeklyHelps, teamRequiredLevel, teamType })
            if (t is not null) t.text = "";
        ShowLoading(false, waittingPos?.Position);
        // A copy for the callback: a later OnShow may change the field before this reply comes.
        var asked = teamId;
        HallFacade.Instance.Request("team_detail", new JObject { ["team_id"] = teamId }, reply => OnDetail(reply, asked), this);
    }

    /// <summary>
    /// Takes the team_detail reply if it still belongs to what is on screen. Opened for team 5,
    /// closed and opened again for team 9, the window gets the late reply with asked 5 while teamId
    /// is 9, and drops it.
    /// </summary>
    private void OnDetail(object? payload, int asked)
    {
        if (isReleased || !isShown || asked != teamId) return;
        HideLoading();
        var reply = payload as JObject;
        // After a refusal the entry's name, size and badge stay on screen, teamData stays null and
        // the join button stays off.
        if (JsonEx.GetInt(reply, "code") != 0) return;
        if (!TeamRecord.IsTeamRecord(reply?["team_info"]) || JsonEx.GetInt(reply!["team_info"], "id") != asked)
        {
            Log.Warning("team detail refused: not a record of the team asked for");
            return;
        }
        // Has to be set before FillMembers, which hands this record to the rows so that they can
        // mark the leader.
        teamData = (JObject)reply["team_info"]!;
        teamId = JsonEx.GetInt(teamData, "id");
        if (teamName is not null) teamName.text = TeamRecord.Plain(JsonEx.GetString(teamData, "name"));
        if (teamNumber is not null) teamNumber.text = TeamRecord.Members(teamData);
        if (teamSummary is not null) teamSummary.text = TeamRecord.Plain(JsonEx.GetString(teamData, "summary"));
        if (teamScore is not null) teamScore.text = JsonEx.GetInt(teamData, "score").ToString(CultureInfo.InvariantCulture);
        if (teamWeeklyHelps is not null) teamWeeklyHelps.text = JsonEx.GetInt(teamData, "helps_number").ToString(CultureInfo.InvariantCulture);
        if (teamRequiredLevel is not null) teamRequiredLevel.text = JsonEx.GetInt(teamData, "level_limit").ToString(CultureInfo.InvariantCulture);
        // Any join type other than "free" is shown as closed, the same test that OnClickJoinBtn
        // uses to refuse a switch.
        if (teamType is not null)
            teamType.text = Word.GetWord(JsonEx.GetString(teamData, "join_type") == "free" ? "Team_creat_type_open" : "Team_creat_type_close");
        if (teamSign is not null) teamSign.Sprite = TeamRecord.Badge(JsonEx.GetString(teamData, "badge"));
        _members = teamData["members"] as JArray;
        FillMembers(_members);
        if (btnJoin is not null) btnJoin.Interactable = true;
    }

    /// <summary>
    /// Points the list at a new set of rows. Entries that are not objects are skipped, and null
    /// counts as an empty list.
    /// </summary>
    private void FillMembers(JArray? members)
    {
        if (scroll is null) return;
        var rows = members?.OfType<JObject>().ToList() ?? [];
        var team = teamData;
        var list = scroll;
        // The callback keeps its own rows and team, so it must be replaced before SetCount refills
        // the cells. An index past the end passes a null member instead of throwing.
        scroll.OnRefill = (cell, i) => cell.GetComponent<MyTeamCell>()?.Reload(list, i, i < rows.Count ? rows[i] : null, team);
        scroll.SetCount(rows.Count, toStart: true);
    }

    /// <summary>The join rules, in order: level, then (for a player in a team) this team, its type, its size, its level limit.</summary>
    public void OnClickJoinBtn()
    {
        // TeamLevel is the first level that may join. If it is 20, a player at 19 is refused and
        // the tip names 19, while a player at 20 goes on.
        var teamLevel = TeamRecord.TeamLevel;
        if (TeamRecord.CurrentLevel <= teamLevel - 1)
        {
            HallFacade.Instance.PopupWindow<HallTipWindow>(string.Format(CultureInfo.InvariantCulture, Word.GetWord("Tips_team_joinlow"), teamLevel - 1));
            return;
        }
        if (teamData is null) return;
        var name = teamName?.text ?? "";
        BIClientLog.HALL_CLICK_TEAMINFO_JOIN_BTN(TeamRecord.NameAndId(name, teamId));
        // Without a team the type, size and level limit are not checked here; the server's refusal
        // code is turned into a tip by OnJoin.
        if (TeamRecord.Team is not { } own)
        {
            Join();
            return;
        }
        if (JsonEx.GetInt(own, "id") == teamId) HallTipWindow.ShowWord("Tips_team_within");
        else if (JsonEx.GetString(teamData, "join_type") != "free") HallTipWindow.ShowWord("Tips_team_havehad");
        else if (JsonEx.GetInt(teamData, "member_number") >= TeamRecord.MaxMembers) HallTipWindow.ShowWord("Tips_team_full");
        else if (TeamRecord.CurrentLevel >= JsonEx.GetInt(teamData, "level_limit"))
        {
            // The switch window reads its parameters by position: the player's present team first,
            // the team to move to second.
            HallFacade.Instance.PopupWindow<HallTeamChangeTeamWindow>(own, teamData);
            Close();
        }
        else HallTipWindow.ShowWord("Tips_team_lvlimit");
    }

    /// <summary>
    /// Sends team_join. The button goes off before the request so that a second tap cannot send
    /// another while the reply is awaited.
    /// </summary>
    private void Join()
    {
        ShowLoading(true);
        if (btnJoin is not null) btnJoin.Interactable = false;
        // Id and name are copied so that the reply is logged under the team asked for, even if the
        // window shows another by then.
        var joining = teamId;
        var name = teamName?.text ?? "";
        HallFacade.Instance.Request("team_join", new JObject { ["team_id"] = joining }, reply => OnJoin(reply as JObject, name, joining), this);
    }

    /// <summary>
    /// A refusal gives the button back and shows a tip. A success is logged and announced without
    /// the isReleased check, and the window stays up with its loading sign until the team page's
    /// finish notice closes it.
    /// </summary>
    private void OnJoin(JObject? reply, string name, int joined)
    {
        var code = JsonEx.GetInt(reply, "code");
        if (code != 0)
        {
            if (isReleased) return;
            HideLoading();
            if (btnJoin is not null) btnJoin.Interactable = true;
            var word = code switch
            {
                FullCode => "Tips_team_full",
                KickedCode => "Tips_team_havekick",
                RemovedCode => "Tips_team_bekick",
                LevelCode => "Tips_team_lvlimit",
                _ => null,
            };
            // A code without a word of its own brings no tip; the player just gets the button
            // back.
            if (word is not null) HallTipWindow.ShowWord(word);
            return;
        }
        BIClientLog.TEAMINFO_JOIN_SUCCESS("noChange", TeamRecord.NameAndId(name, joined));
        BIClientLog.SendOperatingLog("JOIN_TEAM");
        if (TeamRecord.Server is { } server)
        {
            // When the entry is missing or is not an object, a new one is stored and assigned to
            // invite in one step, so the four writes below reach the server record on both paths
            // before Save.
            if (server["teamInviteGuide"] is not JObject invite) server["teamInviteGuide"] = invite = new JObject();
            invite["state"] = -1;
            invite["lastTime"] = 0;
            invite["open"] = false;
            invite["enable"] = false;
            TeamRecord.Model?.Save();
        }
        // Sent before result_code is looked at, so the switch is announced as well when the server
        // answers that the player already has a team.
        SendNotification(VmConst.Event.NOTICE_TEAM_SWITCH);
        if (JsonEx.GetInt(reply, "result_code") == AlreadyInTeamCode)
        {
            HallTipWindow.ShowWord("Tips_team_1havehad");
            SendNotification(VmConst.Event.NOTICE_SEARCH_TEAM_AGAIN);
            return;
        }
        // Not reached in the already-in-a-team case above, so that answer never announces a first
        // join.
        if (JsonEx.GetBool(reply, "is_first")) TeamRecord.AnnounceFirstJoin();
        TeamRecord.HideJoinCoins();
    }

    public override void OnClose()
    {
        base.OnClose();
        // A successful join leaves its loading sign up on purpose of the wait, so closing has to
        // take it down.
        HideLoading();
    }

    public override void OnClickReturnBtn() => Close();

    // ----- template -----

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        // Builds the window's node tree in code and fills the public fields that OnShow and
        // OnDetail write to; they test each for null, so a skin without one of these parts still
        // works.
        var window = UiBuild.WindowRoot<HallTeamInfoJoinWindow>("pupop_teaminfo_join");
        var panel = UiBuild.WordFrame(window, new Vector2(660, 1040), "Team_info_title", "title_banner_blue");
        var p = panel.Transform;
        UiBuild.CloseButton(p, window.Close);

        var head = UiBuild.Image(p, "head", "card", UiBuild.Top, new Vector2(0, -150), new Vector2(600, 150), ImageType.Sliced);
        window.teamSign = UiBuild.Image(head.Transform, "teamSign", "images/ui/team_leader/social", UiBuild.Left, new Vector2(80, 0), new Vector2(120, 120));
        window.teamName = UiBuild.Label(head.Transform, "teamName", "", 36, UiBuild.Ink, UiBuild.Left, new Vector2(320, 26), new Vector2(340, 52), TextAnchor.MiddleLeft);
        UiBuild.Image(head.Transform, "membersIcon", "icon_crown", UiBuild.Left, new Vector2(168, -28), new Vector2(38, 38));
        window.teamNumber = UiBuild.Label(head.Transform, "teamNumber", "", 28, Color.FromBytes(110, 96, 150), UiBuild.Left, new Vector2(290, -28), new Vector2(180, 40),
            TextAnchor.MiddleLeft, bold: false);
        window.teamSummary = UiBuild.Label(p, "teamSummary", "", 26, UiBuild.Ink, UiBuild.Top, new Vector2(0, -270), new Vector2(580, 70), TextAnchor.MiddleCenter, bold: false);

        var facts = UiBuild.Node(p, "facts", UiBuild.Top, new Vector2(0, -370), new Vector2(600, 120));
        window.teamScore = Fact(facts, 0, "Team_info_score", "icon_trophy");
        window.teamWeeklyHelps = Fact(facts, 1, "Team_info_helps", "icon_heart");
        window.teamRequiredLevel = Fact(facts, 2, "Team_info_level", "icon_star");
        window.teamType = Fact(facts, 3, "Team_info_type", "icon_lock");

        // The pivot is at the top edge, so the 440-high list spans 445 to 885 below the top of the
        // 1040-high panel.
        var viewport = UiBuild.Node(p, "scroll", UiBuild.Top, new Vector2(0, -445), new Vector2(580, 440), new Vector2(0.5f, 1));
        var list = TeamUi.VerticalList<RecyclingList>(viewport, 580, routeDrags: false);
        list.RowSize = MyTeamCell.RowHeight;
        list.PaddingStart = 4;
        list.RowTemplate = MyTeamCell.BuildRow(viewport, 580);
        window.scroll = list;
        // An empty marker within the list's area; OnShow passes its position to ShowLoading.
        window.waittingPos = UiBuild.Node(p, "waittingPos", UiBuild.Top, new Vector2(0, -640), new Vector2(10, 10));

        window.btnJoin = UiBuild.Button(p, "btnJoin", "btn_green", "", UiBuild.Bottom, new Vector2(0, 80), new Vector2(320, 104), window.OnClickJoinBtn, 36);
        WordLabel.Bind(UiBuild.Title(window.btnJoin.Transform, "label", "", 36, UiBuild.Middle, new Vector2(0, 4), new Vector2(290, 84), UiBuild.ButtonInk("btn_green")), "Team_join");
        return window.GameObject;
    }

    /// <summary>
    /// Builds one tile of the facts row and returns its value label for the caller to fill;
    /// HallTeamInfoLeaveWindow uses it too. Centres lie at 75, 225, 375 and 525, so four tiles 140
    /// wide fill a 600 row with gaps of 10.
    /// </summary>
    internal static Text Fact(RectTransform facts, int i, string key, string icon)
    {
        var cell = UiBuild.Image(facts, "fact" + i, "rounded_white", UiBuild.Left, new Vector2(75 + i * 150, 0), new Vector2(140, 120), ImageType.Sliced);
        cell.Color = new Color(1, 1, 1, 0.7f);
        UiBuild.Image(cell.Transform, "icon", icon, UiBuild.Top, new Vector2(-40, -28), new Vector2(40, 40));
        WordLabel.Bind(UiBuild.Label(cell.Transform, "title", "", 20, Color.FromBytes(110, 96, 150), UiBuild.Top, new Vector2(18, -28), new Vector2(86, 30), bold: false), key);
        return UiBuild.Label(cell.Transform, "value", "", 28, UiBuild.Ink, UiBuild.Bottom, new Vector2(0, 34), new Vector2(130, 44));
    }
}

/// <summary>
/// The switch window: a player in a team confirms moving to another open team in one request. A refusal closes it
/// with its word; so does a lost connection; a switch closes it once the team page has loaded the new team.
/// </summary>
public sealed class HallTeamChangeTeamWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/team/pupop_changeteam";
    public new const string resourceSkin = "ViewSkin";

    public Image? currentTeamSign;
    public Image? newTeamSign;
    public Text? currentTeamName;
    public Text? newTeamName;
    public Button? btnYes;
    public Button? btnNo;
    [NotCloned] public JObject? currentTeamData;
    [NotCloned] public JObject? newTeamData;

    /// <summary>
    /// Expects the present team and then the new one. A missing parameter leaves its record null,
    /// and OnClickYesBtn then sends nothing.
    /// </summary>
    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        currentTeamData = param.Length > 0 ? param[0] as JObject : null;
        newTeamData = param.Length > 1 ? param[1] as JObject : null;
        if (currentTeamSign is not null) currentTeamSign.Sprite = TeamRecord.Badge(JsonEx.GetString(currentTeamData, "badge"));
        if (newTeamSign is not null) newTeamSign.Sprite = TeamRecord.Badge(JsonEx.GetString(newTeamData, "badge"));
        if (currentTeamName is not null) currentTeamName.text = TeamRecord.Plain(JsonEx.GetString(currentTeamData, "name"));
        if (newTeamName is not null) newTeamName.text = TeamRecord.Plain(JsonEx.GetString(newTeamData, "name"));
        SetButtons(true);
        // Registered on every show, which is why OnClose has to remove all listeners.
        RegisterListener(VmConst.Event.NOTICE_TEAM_SWITCH_FINISH, _ => Close());
        TCP.registerMessage(TCPEventType.TCP_ERROR, _ => Close(), this);
        TCP.registerMessage(TCPEventType.TCP_CLOSE, _ => Close(), this);
    }

    private void SetButtons(bool on)
    {
        if (btnYes is not null) btnYes.Interactable = on;
        if (btnNo is not null) btnNo.Interactable = on;
    }

    /// <summary>
    /// Sends the change once: both buttons go off until the window is shown again, so the player
    /// can neither repeat the request nor answer no while it runs.
    /// </summary>
    public void OnClickYesBtn()
    {
        if (currentTeamData is null || newTeamData is null) return;
        SetButtons(false);
        ShowLoading(false);
        // The reply is taken from the notice, not from a callback, so the listener must be in
        // place before the request goes out.
        RegisterListener(TeamRecord.Notice("team_change"), OnChange);
        HallFacade.Instance.Request("team_change", new JObject
        {
            ["from_team_id"] = JsonEx.GetInt(currentTeamData, "id"),
            ["to_team_id"] = JsonEx.GetInt(newTeamData, "id"),
        });
    }

    /// <summary>
    /// Drops its own listener first, so one request is handled once. A refusal closes the window,
    /// with a tip for two of the codes; a success leaves it open under the loading sign until the
    /// finish notice.
    /// </summary>
    private void OnChange(object? payload)
    {
        Framework.Notices.EventManager.Instance.RemoveListener(TeamRecord.Notice("team_change"), null, this);
        var code = JsonEx.GetInt(payload as JToken, "code");
        if (code != 0)
        {
            HideLoading();
            Close();
            if (code == HallTeamInfoJoinWindow.FullCode) HallTipWindow.ShowWord("Tips_tkicked");
            else if (code == HallTeamInfoJoinWindow.KickedCode) HallTipWindow.ShowWord("Tips_treject");
            return;
        }
        SendNotification(VmConst.Event.NOTICE_TEAM_SWITCH);
        BIClientLog.TEAMINFO_JOIN_SUCCESS("Change", TeamRecord.NameAndId(JsonEx.GetString(newTeamData, "name"), JsonEx.GetInt(newTeamData, "id")));
        BIClientLog.SendOperatingLog("JOIN_TEAM");
    }

    public void OnClickNoBtn() => Close();

    /// <summary>
    /// Undoes what OnShow and OnClickYesBtn registered, so that the next show starts without
    /// leftover handlers.
    /// </summary>
    public override void OnClose()
    {
        base.OnClose();
        HideLoading();
        TCP.RemoveListener(this);
        RemoveAllLister();
    }

    protected override void OnDestroy()
    {
        // Repeated here for a window that is destroyed without having been closed.
        TCP.RemoveListener(this);
        base.OnDestroy();
    }

    public override void OnClickReturnBtn() => Close();

    // ----- template -----

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate()
    {
        var window = UiBuild.WindowRoot<HallTeamChangeTeamWindow>("pupop_changeteam");
        var panel = UiBuild.WordFrame(window, new Vector2(620, 620), "Team_change_title", "title_banner_blue");
        var p = panel.Transform;
        WordLabel.Bind(UiBuild.Label(p, "question", "", 30, UiBuild.Ink, UiBuild.Top, new Vector2(0, -130), new Vector2(540, 80), bold: false), "Team_change_stn");
        (window.currentTeamSign, window.currentTeamName) = Side(p, "current", -160);
        (window.newTeamSign, window.newTeamName) = Side(p, "new", 160);
        UiBuild.Image(p, "arrow", "icon_arrow_right", UiBuild.Middle, new Vector2(0, 10), new Vector2(80, 80));
        window.btnNo = UiBuild.Button(p, "btnNo", "btn_gray", "", UiBuild.Bottom, new Vector2(-140, 80), new Vector2(230, 100), window.OnClickNoBtn, 34);
        WordLabel.Bind(UiBuild.Title(window.btnNo.Transform, "label", "", 34, UiBuild.Middle, new Vector2(0, 4), new Vector2(200, 80), UiBuild.ButtonInk("btn_gray")), "Team_change_no");
        window.btnYes = UiBuild.Button(p, "btnYes", "btn_green", "", UiBuild.Bottom, new Vector2(140, 80), new Vector2(230, 100), window.OnClickYesBtn, 34);
        WordLabel.Bind(UiBuild.Title(window.btnYes.Transform, "label", "", 34, UiBuild.Middle, new Vector2(0, 4), new Vector2(200, 80), UiBuild.ButtonInk("btn_green")), "Team_change_yes");
        return window.GameObject;
    }

    /// <summary>
    /// Builds one team's badge with its name below and returns both. With x at -160 and 160, the
    /// 150-wide badges end 85 from the centre, which leaves room for the 80-wide arrow between
    /// them.
    /// </summary>
    private static (Image, Text) Side(Transform p, string name, float x)
    {
        var sign = UiBuild.Image(p, name + "TeamSign", "images/ui/team_leader/social", UiBuild.Middle, new Vector2(x, 30), new Vector2(150, 150));
        var label = UiBuild.Label(p, name + "TeamName", "", 28, UiBuild.Ink, UiBuild.Middle, new Vector2(x, -80), new Vector2(250, 50));
        return (sign, label);
    }
}
