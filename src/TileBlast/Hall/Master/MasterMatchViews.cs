using System.Globalization;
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
using TileBlast.Hall.Frame;
using TileBlast.Hall.Return;
using TileBlast.Hall.Team;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Events;
using TileBlast.Protocol;
using TileBlast.Startup;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Hall.Master;

/// <summary>What the competition standings share: the reply notices, prizes, and how a prize icon sits in its holder.</summary>
public static class MatchStandings
{
    public const string ClaimKey = "match_receive_prize";
    public const int ReceivedStatus = 4;

    public static string NoticeOf(string key) => JsonEx.GetString(AppFacade.Protocols[key] as JObject, "notice");

    public static bool IsTimedBooster(int id) => id is >= 10 and <= 16;

    /// <summary>The first prize of a list, or null when the list is missing or empty.</summary>
    public static JObject? FirstPrize(JToken? list) => (list as JArray)?.OfType<JObject>().FirstOrDefault();

    /// <summary>Puts a prize's icon into a holder: timed boosters smaller (by <paramref name="boosterScale"/>) and lower.</summary>
    public static bool PlacePrize(Transform? holder, JObject? prize, float boosterScale, bool withSeconds, bool withImage)
    {
        if (holder is null || prize is null) return false;
        for (var i = holder.ChildCount - 1; i >= 0; i--) GameObject.Destroy(holder.GetChild(i).GameObject);
        var id = JsonEx.GetInt(prize, "id");
        var icon = GlobalFunc.GetProp(id, JsonEx.GetInt(prize, "num"), withSeconds ? JsonEx.GetInt(prize, "seconds") : 0, withImage ? JsonEx.GetInt(prize, "imgId") : 0);
        if (icon is null) return false;
        var booster = IsTimedBooster(id);
        PropSlots.AddObjectToNode(holder, icon, booster ? boosterScale : 1, booster ? -15 : 0);
        return true;
    }

    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A row's background: the pinned copy of the player's own row shows its bottom edge and no side line; a listed
    /// row is highlighted when it is the player's.
    /// </summary>
    public static void ShowRowBackground(TableShowSelfView list, GameObject row, int index, GameObject? bgSelf, GameObject? bottomImg, GameObject? leftLine)
    {
        if (list._selfCell is { } self && self.GameObject == row)
        {
            bgSelf?.SetActive(false);
            bottomImg?.SetActive(true);
            leftLine?.SetActive(false);
        }
        else
        {
            bgSelf?.SetActive(index == list.GetSelfIndex());
            bottomImg?.SetActive(false);
        }
    }

    /// <summary>A row's place: the medal of the places that have one, else the number on its frame.</summary>
    public static void ShowPlace(int place, Image? medalImage, Text? number, GameObject? numberFrame)
    {
        var medal = VmConst.RANK_ICON.ContainsKey(place);
        if (medalImage is not null)
        {
            if (medal) medalImage.Sprite = ResourceManager.Load<Engine.Rendering.Sprite>(VmConst.GetRankIcon(place));
            medalImage.GameObject.SetActive(medal);
        }
        number?.GameObject.SetActive(!medal);
        numberFrame?.SetActive(!medal);
        if (!medal && number is not null) number.text = Text(place);
    }

    /// <summary>
    /// Grants a claim's prizes with their source and logs them. Coin prizes are granted as one sum, so that the top
    /// bar flies and counts them all in one flight. Returns whether coins were among them; the caller then starts that
    /// flight, whose end advances the hall queue.
    /// </summary>
    public static bool Grant(JToken? prizes, VmConst.PROP_FROM from, string window, Action<int, int>? each = null)
    {
        var coins = 0;
        var anyCoins = false;
        foreach (var p in (prizes as JArray)?.OfType<JObject>() ?? [])
        {
            var id = JsonEx.GetInt(p, "id");
            var num = JsonEx.GetInt(p, "num");
            if (id == VmConst.PROP_ID.COIN)
            {
                anyCoins = true;
                coins += num;
            }
            else
            {
                PropHelper.ChangePropCount(id, num, from, JsonEx.GetInt(p, "seconds"), JsonEx.GetInt(p, "imgId"));
                if (IsTimedBooster(id)) BIClientLog.LIVE_COIN_DETAIL("pro_prop", window + "_" + Text(id), num);
                else if (id != 0 && each is null) BIClientLog.LIVE_COIN_DETAIL("pro_prop", window, num);
            }
            each?.Invoke(id, num);
        }
        if (anyCoins)
        {
            PropHelper.ChangePropCount(VmConst.PROP_ID.COIN, coins, from, 0, 0);
            BIClientLog.LIVE_COIN_DETAIL("pro_coins", window, coins);
        }
        return anyCoins;
    }

    /// <summary>One coin flight from the top bar's default point; the hall queue goes on when it lands.</summary>
    public static void FlyCoins() => HallFacade.Instance.SendNotification(Ev.NOTICE_GET_GOLD_POS_CALLBACK,
        new GainCoinData { callback = () => HallFacade.Instance.DoNextTask(true) });
}

/// <summary>
/// The master match's button on the home page: shown while the player takes part, with the time left and the place.
/// It owns the return step that runs the play gate after a win past the last main level.
/// </summary>
public sealed class MasterMatchBtn : HallStepButton
{
    public CountDownTimer? countDown;
    public Text? textRank;

    protected override void SetUp()
    {
        Follow(ChangeBtnStatus, Ev.NOTICE_MASTER_DATA_UPDATE, Ev.NOTICE_BACK_TO_HALL);
        OwnStep(Ev.NOTICE_SHOW_WINDOW_MASTER_START, OnAutoShow);
        ChangeBtnStatus(null);
    }

    public void ChangeBtnStatus(object? _)
    {
        var model = MasterMatchModel.Instance;
        var play = MasterMatchHelper.isPlayMaster;
        if (GameObject.ActiveSelf != play) GameObject.SetActive(play);
        if (play) countDown?.SetEndTime(model.data.end_time);
        if (textRank is not null) textRank.text = model.data.ranking == 0 ? "" : MatchStandings.Text(model.data.ranking);
    }

    public void OnClick()
    {
        BIClientLog.HALL_BTN_CLICK("MasterMathBtn", "");
        if (!TCP.IsConnected())
        {
            HallTipWindow.ShowWord("Tips_wrongcnt");
            return;
        }
        if (MasterMatchModel.Instance.data.status > 1) HallFacade.Instance.PopupWindow<MasterMatchWindow>();
        else HallFacade.Instance.PopupWindow<MasterNoMatchWindow>();
    }

    /// <summary>
    /// The return step runs the play gate. A window it opens advances the queue when it closes; offline nothing
    /// opens, so the step goes on after the toast and the rest of the return is not lost.
    /// </summary>
    public void OnAutoShow(object? _)
    {
        if (MasterMatchHelper.Gate() == MasterMatchHelper.GateOutcome.Offline) HallFacade.Instance.DoNextTask(true);
    }
}

/// <summary>
/// The master match's standings: asks the server, lists the rows with the player's own pinned, and after the end
/// reveals the place and its prize and claims it.
/// </summary>
public sealed class MasterMatchWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/masterMatch/masterActivity";
    public new const string resourceSkin = "ViewSkin";
    public const string StandingsKey = "match_get_result_master";
    public const string ClaimType = "master";

    public Text? labelStarCountEnd;
    public CountDownTimer? countDown;
    public TableShowSelfView? listView;
    public GameObject? nodeMatching, nodeEnd;
    public Transform? nodeReward;
    public GameObject? btnDrawReward;
    public Transform? sortWithEff;
    public Transform? rank, reward;
    public Transform? coinPos;
    public GameObject?[] rankNum = [];
    public Text? otherRank;
    public Text? labelForBtn;
    public Transform? waittingPos;
    [NotCloned] public bool _isGainCoin;
    [NotCloned] public JObject? data;
    public GameObject? effectLight;
    [NotCloned] private List<JObject> _rows = [];
    [NotCloned] private Sequence? _reveal;

    public override void OnShow(params object?[] param)
    {
        // A reused window starts each showing without the coin mark of an earlier claim: otherwise its later
        // closes would never advance the hall queue.
        _isGainCoin = false;
        var model = MasterMatchModel.Instance;
        HallFacade.Instance.Request(StandingsKey, new JObject { ["sn"] = model.data.sn });
        ShowLoading(false, waittingPos?.Position);
        SwitchState(model.data.status);
        EventManager.Instance.RemoveListener(this);
        RegisterListener(MatchStandings.NoticeOf(StandingsKey), ChangeMatchInfo);
        RegisterListener(MatchStandings.NoticeOf(MatchStandings.ClaimKey), ReceiveReward);
    }

    public void SwitchState(int status)
    {
        nodeEnd?.SetActive(status > 2);
        btnDrawReward?.SetActive(status == 3);
        nodeMatching?.SetActive(status < 3);
        var model = MasterMatchModel.Instance;
        if (status < 3) countDown?.SetEndTime(model.data.end_time);
        else
        {
            if (countDown is not null)
            {
                countDown.Stop();
                countDown.SetLabel(Word.GetWord("Finished"));
            }
            var index = JsonEx.GetInt(data, "ranking") - 1;
            if (data is not null && index >= 0) Reveal(index);
        }
        listView?.ReSetSelf();
    }

    private void Reveal(int index)
    {
        var place = index + 1;
        var label = Word.GetWord("AST_ed_btn");
        foreach (var o in rankNum) o?.SetActive(false);
        effectLight?.SetActive(false);
        _reveal?.Kill();
        var row = _rows.ElementAtOrDefault(index) ?? ((data?["top_list"] as JArray)?.ElementAtOrDefault(index) as JObject);
        var prize = MatchStandings.FirstPrize(row?["prize_list"]);
        if (prize is not null && MatchStandings.PlacePrize(nodeReward, prize, 0.8f, true, true))
        {
            label = Word.GetWord("ATT_ed_btn_claim");
            ShowPlace(place);
            if (nodeReward is not null && sortWithEff is not null)
            {
                nodeReward.SetParent(sortWithEff, true);
                nodeReward.LocalScale = Vector3.One;
                if (coinPos is not null) nodeReward.Position = coinPos.Position;
            }
            reward?.GameObject.SetActive(false);
            rank?.GameObject.SetActive(false);
            effectLight?.SetActive(true);
            if (rank is not null && reward is not null)
            {
                var r = rank;
                var w = reward;
                _reveal = Tween.Sequence().SetTarget(this)
                    .AppendInterval(0.15f)
                    .AppendCallback(() =>
                    {
                        r.LocalScale = Vector3.Zero;
                        r.GameObject.SetActive(true);
                    })
                    .Append(r.ScaleTo(1f, 0.3f).Ease(Ease.OutBack))
                    .AppendInterval(0.4f)
                    .Append(r.ScaleTo(0f, 0.2f).Ease(Ease.InExpo))
                    .AppendCallback(() =>
                    {
                        r.GameObject.SetActive(false);
                        w.LocalScale = Vector3.Zero;
                        w.GameObject.SetActive(true);
                    })
                    .Append(w.ScaleTo(1f, 0.4f).Ease(Ease.OutBack));
            }
        }
        else
        {
            reward?.GameObject.SetActive(false);
            if (rankNum.Length > 3) rankNum[3]?.SetActive(true);
            if (otherRank is not null) otherRank.text = MatchStandings.Text(JsonEx.GetInt(data, "ranking"));
            if (rank is not null)
            {
                rank.LocalScale = Vector3.Zero;
                rank.GameObject.SetActive(true);
                _reveal = Tween.Sequence().SetTarget(this).Append(rank.ScaleTo(1f, 1f).Ease(Ease.OutBack));
            }
        }
        if (labelForBtn is not null) labelForBtn.text = label;
    }

    private void ShowPlace(int place)
    {
        if (place is >= 1 and <= 3 && rankNum.Length > place - 1) rankNum[place - 1]?.SetActive(true);
        else
        {
            if (rankNum.Length > 3) rankNum[3]?.SetActive(true);
            if (otherRank is not null) otherRank.text = MatchStandings.Text(JsonEx.GetInt(data, "ranking"));
        }
    }

    public void ChangeMatchInfo(object? payload)
    {
        HideLoading();
        var reply = payload as JObject;
        data = reply;
        if (!string.Equals(JsonEx.GetString(reply, "code"), "0", StringComparison.Ordinal)) return;
        var model = MasterMatchModel.Instance;
        // Without the server's status the model keeps its own: a status of 0 read from nothing would take the player
        // out of the match until the next event list.
        var status = model.data.status;
        if (reply?["match_info"]?["status"] is JValue { Type: JTokenType.Integer } given) status = (int)given;
        else Log.Refused("master standings", "a reply without match_info.status; the match keeps status " + MatchStandings.Text(status));
        model.data.status = status;
        model.ChangeStatus();
        SetRankList(reply);
        SwitchState(status);
        if (labelStarCountEnd is not null) labelStarCountEnd.text = JsonEx.GetString(reply, "ranking");
    }

    public void SetRankList(JObject? reply)
    {
        if (reply?["top_list"] is not JArray rows || listView is null) return;
        _rows = rows.OfType<JObject>().ToList();
        var list = listView;
        var shown = _rows;
        list.OnRefill = (cell, i) => cell.GetComponent<MasterMatchCell>()?.Reload(list, i, i >= 0 && i < shown.Count ? shown[i] : null);
        list.Setup(shown, JsonEx.GetInt(reply, "ranking") - 1);
    }

    public void OnDrawReward() =>
        HallFacade.Instance.Request(MatchStandings.ClaimKey, new JObject { ["type"] = ClaimType, ["sn"] = MasterMatchModel.Instance.data.sn });

    public void ReceiveReward(object? payload)
    {
        var reply = payload as JObject;
        if (JsonEx.GetInt(reply, "code") == 0 && string.Equals(JsonEx.GetString(reply, "type"), ClaimType, StringComparison.Ordinal))
        {
            if (MatchStandings.Grant(reply?["prize_list"], VmConst.PROP_FROM.MASTER_MATCH, "master_competition"))
            {
                _isGainCoin = true;
                MatchStandings.FlyCoins();
            }
            var model = MasterMatchModel.Instance;
            model.data.status = MatchStandings.ReceivedStatus;
            model.ChangeStatus();
            ActivityInfoModel.Current?.ReqNewEvent();
        }
        Close();
    }

    public void OnMasterActiveClick() => HallFacade.Instance.PopupWindow<MasterActivityHelpWindow>();

    public override void OnClose()
    {
        _reveal?.Kill();
        _reveal = null;
        if (!_isGainCoin) HallFacade.Instance.DoNextTask(true);
        EventManager.Instance.RemoveListener(this);
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => MasterTemplates.BuildStandings();
}

/// <summary>One row of the master standings: place, name (with the team's badge when the player has a team), cups and prize.</summary>
public sealed class MasterMatchCell : Component
{
    public Text? roleName, cupCount, labelRank, personalname;
    public Transform? rewardNode;
    public Image? teamIcon, imgRank;
    public GameObject? bgSelf, name, ranking4;
    [NotCloned] public JObject? teamData;
    public GameObject? bottomImg, left_line;

    public void Reload(TableShowSelfView list, int index, JObject? row)
    {
        MatchStandings.ShowRowBackground(list, GameObject, index, bgSelf, bottomImg, left_line);
        teamData = null;
        if (row is null) return;
        MatchStandings.ShowPlace(JsonEx.GetInt(row, "ranking"), imgRank, labelRank, ranking4);
        if (cupCount is not null) cupCount.text = TeamRecord.Plain(JsonEx.GetString(row, "cups"));
        var player = TeamRecord.Plain(LanguageManager.ChangeName(JsonEx.GetString(row, "user_info", "name")));
        if (roleName is not null) roleName.text = player;
        if (personalname is not null) personalname.text = player;
        teamData = row["team_info"] as JObject;
        var team = teamData is not null;
        if (team && teamIcon is not null) teamIcon.Sprite = TeamRecord.Badge(JsonEx.GetString(teamData, "badge"));
        teamIcon?.GameObject.SetActive(team);
        name?.SetActive(team);
        personalname?.GameObject.SetActive(!team);
        var placed = MatchStandings.PlacePrize(rewardNode, MatchStandings.FirstPrize(row["prize_list"]), 0.5f, true, false);
        rewardNode?.GameObject.SetActive(placed);
    }

    public void OnClickCellEvent()
    {
        if (teamData is null) return;
        HallOneUserBtn.Open(bgSelf?.Transform.Position ?? Transform.Position, "viewteam", teamData);
    }
}

/// <summary>Shown in place of the standings while no match ranks the player yet.</summary>
public sealed class MasterNoMatchWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/masterMatch/masterBeforeActivity";
    public new const string resourceSkin = "ViewSkin";

    public void OnMasterBeforeActivityClick() => HallFacade.Instance.PopupWindow<MasterActivityHelpWindow>();

    public override void OnClose() => HallFacade.Instance.DoNextTask(true);

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => MasterTemplates.BuildNoMatch();
}

/// <summary>The invitation into the master match; its button enters the player.</summary>
public sealed class MasterStartWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/masterMatch/masterStart";

    public void OnClick()
    {
        MasterMatchModel.Instance.SetEnter();
        Close();
    }

    public override void OnClose() => HallFacade.Instance.DoNextTask(true);

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => MasterTemplates.BuildStart();
}

/// <summary>The rules of the master match.</summary>
public sealed class MasterActivityHelpWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/masteractivity_help";
    public new const string resourceSkin = "ViewSkin";

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => MasterTemplates.BuildHelp();
}
