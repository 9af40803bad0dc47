using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Models;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Return;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Events;
using TileBlast.Protocol;
using TileBlast.Startup;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Hall.Ticket;

/// <summary>What the ticket match's views share: the model, the status values, the analytics records.</summary>
public static class TicketMatch
{
    public const string EntryKey = "ticket";
    public const string NoConnectionWord = "Team_nocnt_stn_big";

    public const int noJoin = 1, rank = 2, pass = 3, have_match_after = 4, no_match_after = 5, reward = 6, success = 7, fail = 8;

    public const int BI_JOIN_TICKET_MATCH_SUCCESS = 204361161;
    public const int BI_TICKET_MATCH_COMPLETE = 204361162;
    public const int BI_TICKET_MATCH_FAIL = 204361163;
    public const int BI_TICKET_MATCH_REWARD = 204361164;
    public const int BI_TICKET_MATCH_REWARD_CLAIM = 204361165;
    public const int BI_TICKET_MATCH_REWARD_CLAIM_SUCCESS = 204361166;
    public const int BI_TICKET_MATCH_CLICK_EXCHANGE = 204361167;
    public const int BI_TICKET_MATCH_CLICK_WITHDRAW = 204361168;
    public const int BI_TICKET_MATCH_CLICK_CONFIRM = 204361169;
    public const int BI_TICKET_MATCH_CLICK_HALL_ICON = 204361170;
    public const int BI_TICKET_MATCH_WINDOW_SHOW = 204361171;
    public const int BI_TICKET_MATCH_BTN_CLICK = 204361172;
    public const int BI_TICKET_MATCH_CLICK_WITHDRAW_BTN = 204361173;

    /// <summary>The model of the registry, made on first use.</summary>
    public static TicketMatchModel? Model => ModelManager.Instance.GetModelByKey(TicketMatchModel.ModelKey) as TicketMatchModel;

    /// <summary>A ticket-match record: the eight common values, then <paramref name="extra"/>.</summary>
    public static void Log(int eventId, params string?[] extra)
    {
        var common = Model?.LogForBiCommon() ?? [];
        BIClientLog.BI_COMMON(eventId, common.Cast<string?>().Concat(extra).ToArray());
    }

    public static string Format(long n) => TicketMatchModel.FormatNumber(n);

    public static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static string Word(string key, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, Framework.Localisation.Word.GetWord(key), args);

    public static void Toast(string wordKey) => HallTipWindow.ShowWord(wordKey);

    /// <summary>A reply's code; a missing or malformed reply counts as refused.</summary>
    public static int Code(object? reply) => reply is JObject r ? (r["code"] is null ? -1 : JsonEx.GetInt(r, "code")) : -1;
}

/// <summary>
/// The ticket match's button on the home page: the countdown to the match end, the ended look, the completed mark.
/// A tap asks the server for the match (one ask at a time, answered within 1 s) and opens the window of its status.
/// It owns the four ticket-match steps of the hall return sequence.
/// </summary>
public sealed class TicketMatchBtn : HallStepButton
{
    public const float TapSeconds = 1f;

    public GameObject? timeNode, blueNode, passNode;
    public CountDownTimer? countDown;
    public Transform? ani;
    [NotCloned] public bool _canClick = true;
    [NotCloned] public TicketMatchModel? _model;
    [NotCloned] private bool _opened;
    [NotCloned] private double _tapTime;
    [NotCloned] private Framework.Timers.Timer? _tapTimer;

    protected override void SetUp()
    {
        // The match data arrives after the hall is entered: without its update the button would count down to the
        // previous (or no) answer's end and stay on the ended look for the whole visit.
        Follow(SetShowData, Ev.NOTICE_BACK_TO_HALL, Ev.NOTICE_ACTIVITY_INFO_CHANGE, Ev.NOTICE_TICKET_MATCH_UPDATE_UI);
        OwnStep(Ev.NOTICE_TICKET_MATCH_RANK_SHOW, AutoShowRankWindow);
        OwnStep(Ev.NOTICE_TICKET_MATCH_COMPLETE_SHOW, AutoShowCompleteWindow);
        OwnStep(Ev.NOTICE_TICKET_MATCH_REWARD_SHOW, AutoShowRewardWindow);
        OwnStep(Ev.NOTICE_TICKET_MATCH_FAIL_SHOW, AutoShowFailWindow);
        countDown?.finishCallback.AddListener(OnCountDownFinish);
        SetShowData(null);
    }

    protected override void OnDestroy()
    {
        _tapTimer?.Cancel();
        base.OnDestroy();
    }

    public void SetShowData(object? _)
    {
        _model ??= TicketMatch.Model;
        var rules = LayerConfigModel.Instance;
        var level = UserInfoModel.Current?.currentLevel ?? 1;
        if (level < (rules?.GetInt("ticket_match", "start_level") ?? 5) || !(rules?.GetBool("ticket_match", "is_open") ?? false))
        {
            GameObject.SetActive(false);
            return;
        }
        // The rule may open the match after the button was hidden for it.
        GameObject.SetActive(true);
        var status = _model?.Status ?? 0;
        // The countdown shows once the event list holds the match (it may arrive after the button was first shown).
        timeNode?.SetActive(ActivityInfoModel.Current?.GetData(TicketMatch.EntryKey) is not null && status is not (TicketMatch.have_match_after or TicketMatch.no_match_after));
        var end = _model?.EndTime ?? 0;
        if (end > DeviceClock.UnixMilliseconds)
        {
            blueNode?.SetActive(false);
            if (ani is not null) ani.GameObject.GetComponent<IdlePulse>()?.SetEnabled(true);
        }
        // No answer yet: nothing to count down to, and no ended look either.
        if (end > 0) countDown?.SetEndTime(end);
        passNode?.SetActive(status is TicketMatch.pass or TicketMatch.success);
    }

    public void OnCountDownFinish()
    {
        blueNode?.SetActive(true);
        if (ani is not null) ani.GameObject.GetComponent<IdlePulse>()?.SetEnabled(false);
    }

    public void OnClickBtn()
    {
        if (TCP.IsConnected() && _canClick) TryPopWindow();
        else TicketMatch.Toast(TicketMatch.NoConnectionWord);
        TicketMatch.Log(TicketMatch.BI_TICKET_MATCH_CLICK_HALL_ICON);
    }

    private void TryPopWindow()
    {
        _tapTime = Time.TimeSinceStartup;
        _opened = false;
        _canClick = false;
        HallFacade.Instance.Request(TicketMatchModel.InfoKey, null, OnInfo, this);
        _tapTimer = Framework.Timers.Timer.RegisterOnComplete(TapSeconds, () =>
        {
            _canClick = true;
            if (!_opened) TicketMatch.Toast(TicketMatch.NoConnectionWord);
        }, this);
    }

    private void OnInfo(object? reply)
    {
        var elapsed = Time.TimeSinceStartup - _tapTime;
        if (elapsed >= TapSeconds)
        {
            Engine.Core.Log.Info("match_ticket_info answered after " + elapsed.ToString("0.00", CultureInfo.InvariantCulture) + " s; no window");
            return;
        }
        _opened = true;
        _canClick = true;
        var status = JsonEx.GetInt(reply as JObject, "status");
        if (status == TicketMatch.success) HallFacade.Instance.PopupWindow<TicketMatchRewardWindow>();
        else HallFacade.Instance.PopupWindow<TicketMatchWindow>(status);
    }

    // ----- the return-sequence steps -----

    public void AutoShowRankWindow(object? _) => HallFacade.Instance.PopupWindow<TicketMatchJoinWindow>();

    public void AutoShowCompleteWindow(object? _) => HallFacade.Instance.PopupWindow<TicketMatchWindow>(TicketMatch.pass);

    public void AutoShowRewardWindow(object? _) => HallFacade.Instance.PopupWindow<TicketMatchRewardWindow>();

    public void AutoShowFailWindow(object? _) => HallFacade.Instance.PopupWindow<TicketMatchWindow>(TicketMatch.fail);
}

/// <summary>The button's idle animation: a slow breathing scale while the match runs.</summary>
public sealed class IdlePulse : Component
{
    public float period = 1.6f, amount = 0.05f;
    [NotCloned] private bool _on = true;
    [NotCloned] private float _t;

    public bool IsOn => _on;

    public void SetEnabled(bool on)
    {
        _on = on;
        if (!on) Transform.LocalScale = System.Numerics.Vector3.One;
    }

    protected override void Update()
    {
        if (!_on) return;
        _t += Time.DeltaTime;
        var s = 1 + amount * MathF.Sin(_t * MathF.Tau / period);
        Transform.LocalScale = new System.Numerics.Vector3(s, s, 1);
    }
}
