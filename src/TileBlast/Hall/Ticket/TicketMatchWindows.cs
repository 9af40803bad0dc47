/*
 * Shows a ticket match from joining to its outcome: a join notice, a main window with one view per
 * status, a reward window that claims the share, and a help text. The windows read the shared
 * TicketMatchModel and redraw on NOTICE_TICKET_MATCH_UPDATE_UI, which the help window does not
 * need. The join notice hands over to TicketMatchWindow; that window and TicketMatchRewardWindow
 * call DoNextTask in OnClose, and the hall's queue of pending windows goes on from there. A failed
 * match and a claimed share are both acknowledged with "match_ticket_accept" and the match's sn.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Hall.Home;
using TileBlast.Player.Events;
using TileBlast.Startup;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Hall.Ticket;

/// <summary>
/// The ticket match's main window: the player's tickets, the pool, the progress and one view per match status
/// (running, completed, failed, next match, ready). Its closing continues the hall task queue.
/// </summary>
public sealed class TicketMatchWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/ticket_match/ticket_main";

    public Text? curTicketsText, poolTicketsText, levelText, joinCountText, completeCountText, rewardText, goingText, failText;
    public CountDownTimer? countDown, nextMatchCountDown;
    public GameObject? matchNode, noMatchNode, goingNode, successNode, failNode, timeMatchNode, endMatchNode;
    /// <summary>
    /// Set by SetNodeStatus and used as a prefix in the analytics records: in the "nexttime" view
    /// the help button logs "nexttimehelp" and the close button "nexttimeclose". Changing a name
    /// here changes those records.
    /// </summary>
    [NotCloned] public string windowName = "";
    [NotCloned] public TicketMatchModel? _model;

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        autoRelease = false;
    }

    public override void OnShow(params object?[] param)
    {
        _model ??= TicketMatch.Model;
        // A status passed by the caller picks the view and is logged; without one, as when the
        // join notice opens the window, the model's status decides and nothing is logged.
        UpdateUI(param.Length > 0 && param[0] is int status ? status : null);
        // The old listener is taken off first, so a window shown several times still redraws once
        // per update event.
        EventManager.Instance.RemoveListener(Ev.NOTICE_TICKET_MATCH_UPDATE_UI, null, this);
        RegisterListener(Ev.NOTICE_TICKET_MATCH_UPDATE_UI, _ => UpdateUI(null), this);
    }

    public void UpdateUI(int? status)
    {
        // Update events arrive here with null, so they switch the window to the model's status,
        // even if it was opened with another, and add no further show record.
        var m = _model;
        if (status is { } s) SetNodeStatus(s, true);
        else SetNodeStatus(m?.Status ?? 0, false);
        // The view is chosen before this test, so a status passed in still takes effect without a
        // model; just the numbers stay as they were.
        if (m is null) return;
        Set(curTicketsText, TicketMatch.Format(m.CurrentTickets));
        Set(poolTicketsText, TicketMatch.Format(m.PoolTickets));
        Set(rewardText, TicketMatch.Format(m.RewardTickets));
        Set(joinCountText, TicketMatch.Format(m.JoinCount));
        Set(completeCountText, TicketMatch.Format(m.CompleteCount));
        var progress = TicketMatch.Word("Ticket_pl", m.HasPassLevel, m.TargetLevel);
        Set(levelText, progress);
        Set(failText, progress);
        Set(goingText, TicketMatch.Word("Ticket_stn1", m.TargetLevel));
        // Both countdowns are set whatever the view: countDown runs to the end of the match,
        // nextMatchCountDown to the model's BeginTime. A later change of view then finds its clock
        // already set.
        countDown?.SetEndTime(m.EndTime);
        nextMatchCountDown?.SetEndTime(m.BeginTime);
    }

    private static void Set(Text? t, string value)
    {
        if (t is not null) t.text = value;
    }

    /// <summary>
    /// Callers pass exactly one true, as the three nodes are alternatives inside matchNode. All
    /// three are written each time, so the view of the previous status goes away.
    /// </summary>
    private void Match(bool going, bool done, bool failed)
    {
        matchNode?.SetActive(true);
        noMatchNode?.SetActive(false);
        goingNode?.SetActive(going);
        successNode?.SetActive(done);
        failNode?.SetActive(failed);
    }

    /// <summary>
    /// The counterpart of Match: it hides matchNode as a whole, so the three inner nodes need no
    /// change. Waiting selects the node for a known next match, otherwise the one for none.
    /// </summary>
    private void NoMatch(bool waiting)
    {
        matchNode?.SetActive(false);
        noMatchNode?.SetActive(true);
        timeMatchNode?.SetActive(waiting);
        endMatchNode?.SetActive(!waiting);
    }

    public void SetNodeStatus(int status, bool log)
    {
        // Values without a case, such as 0 when there is no model, 6 (reward) or 7 (success),
        // leave the nodes and windowName as they are. Status 4, for example, gives NoMatch(true)
        // and "nexttime".
        switch (status)
        {
            // Not joined and ranked share the running view; they differ in neither nodes nor name
            // nor log.
            case TicketMatch.noJoin or TicketMatch.rank:
                Match(true, false, false);
                windowName = "continue";
                if (log) TicketMatch.Log(TicketMatch.BI_TICKET_MATCH_WINDOW_SHOW, "passlevel");
                break;
            case TicketMatch.pass:
                Match(false, true, false);
                windowName = "success";
                if (log) TicketMatch.Log(TicketMatch.BI_TICKET_MATCH_COMPLETE);
                break;
            case TicketMatch.have_match_after:
                NoMatch(true);
                windowName = "nexttime";
                if (log) TicketMatch.Log(TicketMatch.BI_TICKET_MATCH_WINDOW_SHOW, "nexttime");
                break;
            case TicketMatch.no_match_after:
                NoMatch(false);
                windowName = "ready";
                if (log) TicketMatch.Log(TicketMatch.BI_TICKET_MATCH_WINDOW_SHOW, "ready");
                break;
            case TicketMatch.fail:
                Match(false, false, true);
                windowName = "fail";
                if (log) TicketMatch.Log(TicketMatch.BI_TICKET_MATCH_FAIL, TicketMatch.Text(_model?.HasPassLevel ?? 0));
                break;
        }
    }

    /// <summary>
    /// Sent without a reply handler: the window does not wait for the answer and shows nothing if
    /// it is refused. The claim of a share uses the same request with a handler, in
    /// TicketMatchRewardWindow.
    /// </summary>
    private void Accept() => HallFacade.Instance.Request("match_ticket_accept", new JObject { ["sn"] = _model?.MatchSn ?? "" });

    public void OnClickPlayBtn()
    {
        // Every link may be missing, for instance when the home view is not there; then no level
        // starts, but the tap is still logged and the window still closes.
        HallFacade.Instance.instanceScene?.HallHomeView?.GetComponent<HallHomeView>()?.OnClickPlayLevel();
        TicketMatch.Log(TicketMatch.BI_TICKET_MATCH_BTN_CLICK, "passlevel");
        Close();
    }

    public void OnClickExchangeBtn()
    {
        HallFacade.Instance.PopupWindow<TicketMatchExchangeWindow>();
        TicketMatch.Log(TicketMatch.BI_TICKET_MATCH_CLICK_EXCHANGE, windowName);
    }

    public void OnClickHelpBtn()
    {
        HallFacade.Instance.PopupWindow<TicketMatchHelpWindow>();
        TicketMatch.Log(TicketMatch.BI_TICKET_MATCH_BTN_CLICK, windowName + "help");
    }

    public void OnClickSuccessBtn() => Close();

    public void OnClickFailBtn()
    {
        Accept();
        Close();
    }

    public void OnClickCloseBtn()
    {
        Close();
        TicketMatch.Log(TicketMatch.BI_TICKET_MATCH_BTN_CLICK, windowName + "close");
        // Closing a failed match has to acknowledge it just as the fail button does. The test
        // reads the model's status, not the one the window was opened with.
        if (_model?.Status == TicketMatch.fail) Accept();
    }

    public override void OnClose()
    {
        // The hall shows its pending windows one after another; without this call the ones queued
        // behind this window would not get their turn from here.
        HallFacade.Instance.DoNextTask(true);
        EventManager.Instance.RemoveListener(this);
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => TicketTemplates.BuildMain();
}

/// <summary>The notice that the player has joined a match: the pool and the levels to pass. It leads to the main window.</summary>
public sealed class TicketMatchJoinWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/ticket_match/ticket_enter";

    public Text? wordText;
    [NotCloned] public TicketMatchModel? _model;

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        autoRelease = false;
    }

    public override void OnShow(params object?[] param)
    {
        _model ??= TicketMatch.Model;
        EventManager.Instance.RemoveListener(Ev.NOTICE_TICKET_MATCH_UPDATE_UI, null, this);
        RegisterListener(Ev.NOTICE_TICKET_MATCH_UPDATE_UI, _ => UpdateUI(), this);
        UpdateUI();
        TicketMatch.Log(TicketMatch.BI_TICKET_MATCH_WINDOW_SHOW, "Withdrawal");
    }

    public void UpdateUI()
    {
        // Without a model the text stays as it was. The pool is formatted before it is inserted,
        // while the number of levels goes in as a plain number.
        if (wordText is not null && _model is { } m) wordText.text = TicketMatch.Word("Ticket_stn3", TicketMatch.Format(m.PoolTickets), m.TargetLevel);
    }

    public void OnClickConfirmBtn()
    {
        TicketMatch.Log(TicketMatch.BI_JOIN_TICKET_MATCH_SUCCESS);
        Continue();
    }

    public void OnClickCloseBtn()
    {
        Continue();
        TicketMatch.Log(TicketMatch.BI_TICKET_MATCH_BTN_CLICK, "confirm_close");
    }

    private void Continue()
    {
        // Both buttons lead here, so closing the notice opens the main window just as confirming
        // does. That window opens without a status and at first draws what the model holds now;
        // its own listener redraws it on the next update event. This class makes no DoNextTask
        // call; the main window does so when it closes.
        _model?.RequestMatchData(null);
        HallFacade.Instance.PopupWindow<TicketMatchWindow>();
        Close();
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => TicketTemplates.BuildJoin();
}

/// <summary>
/// The share of a completed match: the tickets the player receives, claimed with "match_ticket_accept"; on the
/// server's acceptance the ticket flies to the count, which counts up, and the window closes.
/// </summary>
public sealed class TicketMatchRewardWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/ticket_match/ticket_reward";
    /// <summary>
    /// Measured from the acceptance: the flight ends at 0.8 s, the count runs from 0.8 s to 1.8 s,
    /// and the window closes at 0.8 + 1.5 = 2.3 s, half a second after the last number. CloseAfter
    /// starts with the count, so it must stay longer than CountSeconds.
    /// </summary>
    public const float FlySeconds = 0.8f, CountSeconds = 1f, CloseAfter = 1.5f;
    public const string ClaimFailedWord = "Ticket_claim_fail";

    public Text? curTicketsText, rewardText, joinCount, completeCount;
    public Transform? collectNode, endPos;
    public Button? claimBtn;
    [NotCloned] public TicketMatchModel? model;
    [NotCloned] public bool claiming, claimed;
    [NotCloned] private Sequence? _collect;
    /// <summary>
    /// The node's place in the layout, kept from the first show, because the flight moves the node
    /// away from it.
    /// </summary>
    [NotCloned] private Vector3 _collectHome;
    [NotCloned] private bool _homeKept, _counting;

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        autoRelease = false;
    }

    public override void OnShow(params object?[] param)
    {
        model ??= TicketMatch.Model;
        // The window may be shown again for another match, so the state of the previous claim is
        // cleared here; a claimed flag left true would make ReceiveReward return at once.
        claiming = claimed = _counting = false;
        if (claimBtn is not null) claimBtn.Interactable = true;
        if (collectNode is not null)
        {
            // Taken once only: on a later show the node may still stand where the last flight
            // ended, and reading it then would make that its home. Position and scale are both put
            // back, since PlayCollect shrinks the node to 0.3.
            if (!_homeKept) { _collectHome = collectNode.LocalPosition; _homeKept = true; }
            collectNode.LocalPosition = _collectHome;
            collectNode.LocalScale = Vector3.One;
            collectNode.GameObject.SetActive(false);
        }
        UpdateUI();
        GameSetting.PlayEffect("ui_reach_money");
        EventManager.Instance.RemoveListener(Ev.NOTICE_TICKET_MATCH_UPDATE_UI, null, this);
        RegisterListener(Ev.NOTICE_TICKET_MATCH_UPDATE_UI, _ => UpdateUI(), this);
        TicketMatch.Log(TicketMatch.BI_TICKET_MATCH_REWARD, TicketMatch.Text(model?.RewardTickets ?? 0));
    }

    public void UpdateUI()
    {
        // While the count runs, an update event must not write the ticket text, or the number
        // would jump between the model's value and the animated one.
        if (model is not { } m || _counting) return;
        if (curTicketsText is not null) curTicketsText.text = TicketMatch.Format(m.CurrentTickets);
        if (rewardText is not null) rewardText.text = TicketMatch.Format(m.RewardTickets);
        if (joinCount is not null) joinCount.text = TicketMatch.Format(m.JoinCount);
        if (completeCount is not null) completeCount.text = TicketMatch.Format(m.CompleteCount);
    }

    public void OnClickClaimBtn()
    {
        ReceiveReward();
        TicketMatch.Log(TicketMatch.BI_TICKET_MATCH_REWARD_CLAIM, TicketMatch.Text(model?.RewardTickets ?? 0));
    }

    public void OnClickCloseBtn()
    {
        // The close button claims as well and does not close by itself: within this class, Close
        // is called at the end of PlayCollect, after the server has accepted.
        ReceiveReward();
        TicketMatch.Log(TicketMatch.BI_TICKET_MATCH_BTN_CLICK, "receive_close");
    }

    public void OnClickExchangeBtn()
    {
        HallFacade.Instance.PopupWindow<TicketMatchExchangeWindow>();
        TicketMatch.Log(TicketMatch.BI_TICKET_MATCH_CLICK_EXCHANGE, "receive");
    }

    /// <summary>
    /// Claims the share. The claim counts only when the server accepts it: a refusal keeps the window and its claim
    /// button with a toast, and nothing flies. Once accepted, further taps send nothing.
    /// </summary>
    public void ReceiveReward()
    {
        if (claimed) return;
        claiming = true;
        HallFacade.Instance.Request("match_ticket_accept", new JObject { ["sn"] = model?.MatchSn ?? "" }, OnAccept, this);
    }

    private void OnAccept(object? reply)
    {
        claiming = false;
        // Two taps before the first answer send two requests; the first acceptance sets claimed
        // and the later reply is dropped here, so the tickets fly once. A reply that comes after
        // the window has gone starts no animation.
        if (claimed || !isShown) return;
        if (TicketMatch.Code(reply) != 0)
        {
            Engine.Core.Log.Warning("match_ticket_accept refused (code " + TicketMatch.Code(reply).ToString(CultureInfo.InvariantCulture) + "); the claim stays open");
            TicketMatch.Toast(ClaimFailedWord);
            return;
        }
        // Set before PlayCollect, so taps during the animation send nothing and further replies
        // are ignored.
        claimed = true;
        if (claimBtn is not null) claimBtn.Interactable = false;
        TicketMatch.Log(TicketMatch.BI_TICKET_MATCH_REWARD_CLAIM_SUCCESS, TicketMatch.Text(model?.HasPassLevel ?? 0), TicketMatch.Text(model?.RewardTickets ?? 0));
        PlayCollect();
    }

    private void PlayCollect()
    {
        // The balance is read before the model is refreshed, so the share is added here for
        // display: 1200 tickets and a share of 300 count from 1200 to 1500.
        var from = model?.CurrentTickets ?? 0;
        var to = from + (model?.RewardTickets ?? 0);
        _collect = Tween.Sequence();
        if (collectNode is { } node)
        {
            node.GameObject.SetActive(true);
            // Without an end position the node stays in place and merely shrinks. Join runs the
            // shrinking alongside the move, so the step still takes 0.8 s.
            var target = endPos?.Position ?? node.Position;
            _collect.Append(node.MoveTo(target, FlySeconds).Ease(Ease.InBack));
            _collect.Join(node.ScaleTo(0.3f, FlySeconds));
        }
        else _collect.AppendInterval(FlySeconds);
        // Runs when the flight ends, or after an equally long pause if there is no node, so the
        // rest keeps the same timing either way.
        _collect.AppendCallback(() =>
        {
            collectNode?.GameObject.SetActive(false);
            _counting = true;
            var value = (float)from;
            // A tween of its own, not a step of the sequence, so it runs while the CloseAfter
            // interval passes. The captured value holds its progress, and the cast drops the
            // fraction: 1200.9 is shown as 1200.
            Tween.To(() => value, v =>
            {
                value = v;
                if (curTicketsText is not null) curTicketsText.text = ((long)v).ToString(CultureInfo.InvariantCulture);
            }, to, CountSeconds).Ease(Ease.Linear).SetTarget(this).OnComplete(() =>
            {
                // Cleared before the request, so that the update following it is allowed to write
                // the ticket text again.
                _counting = false;
                model?.RequestMatchData(null);
            });
        });
        _collect.AppendInterval(CloseAfter);
        _collect.AppendCallback(Close);
    }

    public override void OnClose()
    {
        // If the window is closed early, this stops the remaining steps, among them the callback
        // that would call Close a second time.
        _collect?.Kill();
        HallFacade.Instance.DoNextTask(true);
    }

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => TicketTemplates.BuildReward();
}

/// <summary>How the ticket match works.</summary>
public sealed class TicketMatchHelpWindow : BaseWindow
{
    public const string resourceFile = "prefabs/hall_prefabs/ticket_match/ticket_help";

    public Text? label;

    public override void OnShow(params object?[] param)
    {
        // Looked up at each show, so the text comes from the word table as it stands at that
        // moment.
        if (label is not null) label.text = Framework.Localisation.Word.GetWord("Ticket_help2");
    }

    public void OnClickCloseBtn() => Close();

    [SkinTemplate(resourceFile)]
    internal static GameObject BuildTemplate() => TicketTemplates.BuildHelp();
}
