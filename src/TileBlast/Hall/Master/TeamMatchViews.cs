/*
 * Runs the team tournament on the home page from the activity entry kept under team_star.
 * HallTeamMatchBtn shows itself while that entry exists and opens, by tap or as a step of the
 * hall's task chain, the invitation or the standings according to the status. The standings window
 * requests its data on show; ChangeMatchInfo passes the reply to SetRankList, which fills both
 * lists through TeamMatchCell.Reload, and to SwitchState, which plays the end reveal. A claim is a
 * second request, answered in ReceiveReward, which closes the window. Closing passes the chain on
 * with DoNextTask unless a prize was just granted.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Framework.Views.Effects;
using TileBlast.Hall.Return;
using TileBlast.Hall.Team;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Events;
using TileBlast.Startup;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Hall.Master;

/// <summary>The team tournament's home button: shown while the event is listed, with its time left; it owns the automatic windows.</summary>
public sealed class HallTeamMatchBtn : HallStepButton
{
    public const string EntryKey = "team_star";

    public CountDownTimer? countDown;
    [NotCloned] public ActivityInfoModel? dataModel;

    public static JObject? Entry => ActivityInfoModel.Current?.GetData(EntryKey);

    protected override void SetUp()
    {
        Follow(SetShowData, Ev.NOTICE_BACK_TO_HALL, Ev.NOTICE_ACTIVITY_INFO_CHANGE);
        OwnStep(Ev.NOTICE_SHOW_WINDOW_TEAM_MATCH, AutoShowWindow);
        SetShowData(null);
    }

    public void SetShowData(object? _)
    {
        dataModel = ActivityInfoModel.Current;
        var entry = Entry;
        // The "is" test binds before "!=", so two bools are compared and SetActive is called just
        // on a change.
        if (GameObject.ActiveSelf != entry is not null) GameObject.SetActive(entry is not null);
        if (entry is null || countDown is null) return;
        // Status 3 is the finished event: its timer is stopped before the label is set, so that a
        // running countdown is not left to replace the word.
        if (JsonEx.GetInt(entry, "status") != 3) countDown.SetEndTime(JsonEx.Getlong(entry, "end_time"));
        else
        {
            countDown.Stop();
            countDown.SetLabel(Word.GetWord("Finished"));
        }
    }

    public void OnCLick()
    {
        BIClientLog.HALL_BTN_CLICK("HallTeamMatchBtn", "");
        if (Entry is not { } entry) return;
        if (JsonEx.GetInt(entry, "status") == 1) HallFacade.Instance.PopupWindow<HallTeamMatchStartWindow>();
        else HallFacade.Instance.PopupWindow<HallTeamMatchRankWindow>();
    }

    /// <summary>
    /// One step of the hall's chain. Each path either opens a window, whose OnClose can pass the
    /// chain on, or calls DoNextTask at once; a new branch that does neither would leave the later
    /// steps waiting.
    /// </summary>
    public void AutoShowWindow(object? _)
    {
        if (Entry is not { } entry)
        {
            HallFacade.Instance.DoNextTask(true);
            return;
        }
        var status = JsonEx.GetInt(entry, "status");
        // A flag in the entry lets each status open its window automatically once: an event going
        // from 1 to 2 to 3 brings up the invitation, the standings and the end reveal, at most one
        // per call. Taps on the button ignore the flags.
        if (status == 1 && !entry.ContainsKey("joinShow"))
        {
            entry["joinShow"] = true;
            HallFacade.Instance.PopupWindow<HallTeamMatchStartWindow>();
        }
        else if (status == 2 && !entry.ContainsKey("rankShow"))
        {
            entry["rankShow"] = true;
            HallFacade.Instance.PopupWindow<HallTeamMatchRankWindow>();
        }
        else if (status == 3 && !entry.ContainsKey("endShow"))
        {
            entry["endShow"] = true;
            HallFacade.Instance.PopupWindow<HallTeamMatchRankWindow>();
        }
        else HallFacade.Instance.DoNextTask(true);
        ActivityInfoModel.Current?.Save(false);
    }
}

/// <summary>The announcement of a team tournament before the player takes part.</summary>
public sealed class HallTeamMatchStartWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/active_TeamTournament";
    public new const string resourceSkin = "ViewSkin";

    public CountDownTimer? countDown;

    public override void OnShow(params object?[] param)
    {
        base.OnShow(param);
        countDown?.SetEndTime(JsonEx.Getlong(HallTeamMatchBtn.Entry, "end_time"));
    }

    public void OnTeamHelpClick() => HallFacade.Instance.PopupWindow<TeamTournamentHelpWindow>();

    public override void OnClose() => HallFacade.Instance.DoNextTask(true);

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => TeamMatchTemplates.BuildStart();
}

/// <summary>
/// The team tournament's standings: the teams and the members of the player's team (then a second group after a
/// divider), each list with the player's own row pinned; after the end the place and prize reveal and the claim.
/// </summary>
public sealed class HallTeamMatchRankWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/active_TeamTournament2";
    public new const string resourceSkin = "ViewSkin";
    public const string StandingsKey = "match_get_result_team_star";
    /// <summary>
    /// Sent with the claim and compared in the reply, since the claim key comes from MatchStandings
    /// and is not this window's own.
    /// </summary>
    public const string ClaimType = "team_star";

    public CountDownTimer? countDown;
    public TableShowSelfView? scrollTeam, scrollMember;
    public Toggle?[] toggle = [];
    public GameObject? nodePkFinish, btnDrawReward;
    public Text? textPkFinish, continueLabel;
    public Transform? nodeReward;
    public GameObject? dividePre;
    public Transform? waittingPos;
    [NotCloned] public JObject? simpleData, data;
    /// <summary>
    /// Set once a claim has been granted; OnClose then leaves the next step of the chain alone.
    /// </summary>
    [NotCloned] public bool _isGainCoin;
    public GameObject?[] rankNum = [];
    [NotCloned] public Sequence? seq;
    public GameObject? logo;
    public Transform? rankingObj, rewardObj;
    [NotCloned] public GameObject? divider;
    [NotCloned] private List<JObject> _teams = [], _members = [];

    public override void OnShow(params object?[] param)
    {
        _isGainCoin = false;
        // Removed first, so that showing the window again does not register the same handlers
        // twice.
        EventManager.Instance.RemoveListener(this);
        RegisterListener(MatchStandings.NoticeOf(StandingsKey), ChangeMatchInfo);
        RegisterListener(MatchStandings.NoticeOf(MatchStandings.ClaimKey), ReceiveReward);
        scrollTeam?.ScrollToIndex(0);
        scrollMember?.ScrollToIndex(0);
        simpleData = HallTeamMatchBtn.Entry;
        HallFacade.Instance.Request(StandingsKey, new JObject { ["sn"] = simpleData?["sn"]?.DeepClone() ?? "" });
        ShowLoading(false, waittingPos?.Position);
        // A first state taken from the entry, before the reply is in; ChangeMatchInfo calls
        // SwitchState again with the reply's status.
        SwitchState(JsonEx.GetInt(simpleData, "status"));
        OnClickTogglesBtn(true);
    }

    public void OnClickTogglesBtn(bool isTeam)
    {
        scrollTeam?.GameObject.SetActive(isTeam);
        scrollMember?.GameObject.SetActive(!isTeam);
        if (toggle.Length > 1 && toggle[isTeam ? 0 : 1] is { } pressed) TeamUi.PressTab(toggle, pressed);
    }

    /// <summary>The team tab turned on.</summary>
    public void OnTeamToggle(bool on)
    {
        if (on) OnClickTogglesBtn(true);
    }

    /// <summary>The member tab turned on.</summary>
    public void OnMemberToggle(bool on)
    {
        if (on) OnClickTogglesBtn(false);
    }

    /// <summary>
    /// Sets the window for a status: above 2 the end layer is shown, and if data is at hand the
    /// reveal of badge and prize is built. It runs on show and again on the reply, so it first
    /// clears what an earlier call left, setting the scales back to zero and killing the running
    /// sequence.
    /// </summary>
    public void SwitchState(int status)
    {
        textPkFinish?.GameObject.SetActive(false);
        if (rewardObj is not null) rewardObj.LocalScale = Vector3.Zero;
        if (rankingObj is not null) rankingObj.LocalScale = Vector3.Zero;
        seq?.Kill();
        seq = null;
        nodePkFinish?.SetActive(status > 2);
        if (data is not null && status > 2)
        {
            foreach (var o in rankNum) o?.SetActive(false);
            var place = JsonEx.GetInt(data, "ranking");
            if (place != 0)
            {
                logo?.SetActive(false);
                // Place 2 shows rankNum[1]; place 7 shows the frame rankNum[3] with the number 7
                // written in it. Place 0 means none, so neither is reached.
                if (place is >= 1 and <= 3 && rankNum.Length > place - 1) rankNum[place - 1]?.SetActive(true);
                else
                {
                    if (rankNum.Length > 3) rankNum[3]?.SetActive(true);
                    if (textPkFinish is not null)
                    {
                        textPkFinish.GameObject.SetActive(true);
                        textPkFinish.text = MatchStandings.Text(place);
                    }
                }
                if (rankingObj is not null) seq = Tween.Sequence().SetTarget(this).AppendInterval(0.1f).Append(rankingObj.ScaleTo(1.2f, 0.3f));
            }
            var prize = MatchStandings.FirstPrize(data["prize_list"]);
            if (prize is not null)
            {
                // A finished reply without a place still shows its prize: the reveal then starts by itself.
                seq ??= Tween.Sequence().SetTarget(this);
                // With a place, the badge waits 0.1 s, grows for 0.3 s, holds for 0.4 s and
                // shrinks for 0.2 s; the prize then grows for 0.4 s and stands complete after 1.4
                // s. Without a place it is complete after 1 s.
                if (rankingObj is not null) seq.AppendInterval(0.4f).Append(rankingObj.ScaleTo(0f, 0.2f).Ease(Ease.InExpo));
                if (rewardObj is not null)
                {
                    var r = rewardObj;
                    seq.AppendCallback(() =>
                    {
                        r.LocalScale = Vector3.Zero;
                        r.GameObject.SetActive(true);
                    }).Append(r.ScaleTo(1f, 0.4f).Ease(Ease.OutBack));
                }
                // Filled at once although the sequence has just begun: the holder lies inside
                // rewardObj, whose scale is still zero, so the prize stays unseen until the card
                // grows.
                MatchStandings.PlacePrize(nodeReward, prize, 0.8f, false, false);
            }
            // Places 1 to 5 read claim and 6 onwards continue; 0, no place, also falls under
            // claim.
            if (continueLabel is not null) continueLabel.text = Word.GetWord(place < 6 ? "ATT_ed_btn_claim" : "ATT_ed_btn_continue");
        }
        scrollTeam?.ReSetSelf();
        scrollMember?.ReSetSelf();
        countDown?.SetEndTime(JsonEx.Getlong(simpleData, "end_time"));
    }

    public void ChangeMatchInfo(object? payload)
    {
        // Comes before the code check, so that a refused reply also ends the loading display.
        HideLoading();
        data = payload as JObject;
        if (JsonEx.GetInt(data, "code") != 0) return;
        SetRankList();
        var status = JsonEx.GetInt(data, "match_info", "status");
        SwitchState(status);
        btnDrawReward?.SetActive(status == 3);
    }

    public void SetRankList()
    {
        _teams = (data?["top_list"] as JArray)?.OfType<JObject>().ToList() ?? [];
        var users = (data?["user_list"] as JArray)?.OfType<JObject>().ToList() ?? [];
        var watchers = (data?["watcher_list"] as JArray)?.OfType<JObject>().ToList() ?? [];
        // Users come first and watchers after them, so users.Count is the index of the first
        // watcher: with 3 users and 2 watchers, the watchers are rows 3 and 4 and the divider goes
        // to the position of row 3.
        _members = [.. users, .. watchers];
        if (scrollTeam is { } teams)
        {
            var shown = _teams;
            teams.OnRefill = (cell, i) => cell.GetComponent<TeamMatchCell>()?.Reload(teams, i, i >= 0 && i < shown.Count ? shown[i] : null);
            // Rankings count from 1 and rows from 0: ranking 4 marks row 3 as the player's own,
            // and 0 gives -1, which is no row.
            teams.Setup(shown, JsonEx.GetInt(data, "ranking") - 1);
        }
        // The divider is a child of the scroll content and not one of the list's rows, so the old
        // copy has to be removed here, or each reply with watchers would add another.
        if (divider.Alive()) GameObject.Destroy(divider!);
        divider = null;
        if (scrollMember is not { } members) return;
        var list = _members;
        members.OnRefill = (cell, i) => cell.GetComponent<TeamMatchCell>()?.Reload(members, i, i >= 0 && i < list.Count ? list[i] : null);
        // Takes the ranking as the row's position, which holds while user_list is in ranking order
        // from 1 without gaps. An unlisted player gives -2, again no row.
        members.Setup(list, GetSelfRank() - 1);
        if (watchers.Count > 0 && dividePre is not null && members.Scroll?.Content is { } content)
        {
            divider = GameObject.Instantiate(dividePre, content);
            divider.SetActive(true);
            divider.Name = "divider";
            if (divider.Transform is RectTransform rt) rt.AnchoredPosition = members.GetRowPosition(users.Count);
        }
    }

    /// <summary>The player's place among the members of the team, or -1 when the player is not listed.</summary>
    public int GetSelfRank()
    {
        // Only user_list is searched, so a player among the watchers counts as not listed. A row
        // must also carry a user_id, so that one without it is not taken for the player.
        var me = JsonEx.GetInt(UserInfoModel.Current?.data, "userId");
        foreach (var row in (data?["user_list"] as JArray)?.OfType<JObject>() ?? [])
            if (JsonEx.GetInt(row, "user_id") == me && row["user_id"] is not null) return JsonEx.GetInt(row, "ranking");
        return -1;
    }

    public void OnDrawReward() =>
        HallFacade.Instance.Request(MatchStandings.ClaimKey, new JObject { ["type"] = ClaimType, ["sn"] = simpleData?["sn"]?.DeepClone() ?? "" });

    public void ReceiveReward(object? payload)
    {
        var reply = payload as JObject;
        // The order of the tests matters: Grant hands out the prize, so it may run only after the
        // code is 0 and the type is this tournament's. Whatever the tests give, the window closes
        // afterwards.
        if (JsonEx.GetInt(reply, "code") == 0 && string.Equals(JsonEx.GetString(reply, "type"), ClaimType, StringComparison.Ordinal)
            && MatchStandings.Grant(reply?["prize_list"], VmConst.PROP_FROM.TEAM_MATCH, "team_competition", BIClientLog.HALL_TEAMTOURNAMENT_GET_REWARD))
        {
            _isGainCoin = true;
            MatchStandings.FlyCoins();
        }
        Close();
    }

    public void OnTeamHelpClick() => HallFacade.Instance.PopupWindow<TeamTournamentHelpWindow>();

    public void OnClickCloseBtn() => Close();

    public override void OnClickReturnBtn() => Close();

    public override void OnClose()
    {
        OnClickTogglesBtn(true);
        seq?.Kill();
        seq = null;
        if (!_isGainCoin) HallFacade.Instance.DoNextTask(true);
        EventManager.Instance.RemoveListener(this);
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => TeamMatchTemplates.BuildStandings();
}

/// <summary>A row of either tournament list: a team (name, badge, prize) or a member (name); place and stars.</summary>
public sealed class TeamMatchCell : Component
{
    public enum CellType
    {
        team = 0,
        member = 1,
    }

    public CellType cellTypel;
    public Text? labelName, starCount, labelRank;
    public Transform? nodeReward;
    public Image? teamIcon, ranking1;
    public GameObject? bgSelf, ranking4;
    [NotCloned] public JObject? data;
    public GameObject? bottomImg, left_line;

    /// <summary>
    /// Refill target of both lists; a null row gets its background only. The listed exceptions are
    /// caught and logged with the index, so that one malformed row does not stop the others.
    /// </summary>
    public void Reload(TableShowSelfView list, int index, JObject? row)
    {
        data = row;
        try
        {
            MatchStandings.ShowRowBackground(list, GameObject, index, bgSelf, bottomImg, left_line);
            if (row is null) return;
            if (cellTypel == CellType.member)
            {
                if (labelName is not null) labelName.text = TeamRecord.Plain(LanguageManager.ChangeName(JsonEx.GetString(row, "user_info", "name")));
            }
            else
            {
                if (labelName is not null) labelName.text = TeamRecord.Plain(LanguageManager.ChangeName(JsonEx.GetString(row, "team_info", "name")));
                if (teamIcon is not null) teamIcon.Sprite = TeamRecord.Badge(JsonEx.GetString(row, "team_info", "badge"));
                var placed = MatchStandings.PlacePrize(nodeReward, MatchStandings.FirstPrize(row["prize_list"]), 0.5f, true, false);
                StripPropCoin.MakeTappable(nodeReward);
                nodeReward?.GameObject.SetActive(placed);
            }
            // A row without a ranking takes its position in the list instead: index 4 shows as 5.
            MatchStandings.ShowPlace(row.ContainsKey("ranking") ? JsonEx.GetInt(row, "ranking") : index + 1, ranking1, labelRank, ranking4);
            if (starCount is not null) starCount.text = MatchStandings.Text(JsonEx.GetInt(row, "star"));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or NullReferenceException)
        {
            Log.Error("team tournament row " + MatchStandings.Text(index) + " not shown: " + e.Message);
        }
    }

    public void OnClickCellEvent()
    {
        // A row filled with null, or one without team_info, ignores the tap.
        if (data?["team_info"] is not JObject team) return;
        HallOneUserBtn.Open(bgSelf?.Transform.Position ?? Transform.Position, "viewteam", team);
    }
}

/// <summary>The rules of the team tournament.</summary>
public sealed class TeamTournamentHelpWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/Teamstar_help";
    public new const string resourceSkin = "ViewSkin";

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => TeamMatchTemplates.BuildHelp();
}
