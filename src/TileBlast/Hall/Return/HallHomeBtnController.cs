using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Views;
using TileBlast.Player;
using TileBlast.Player.ABStrategy;
using TileBlast.Player.CashOut;
using TileBlast.Player.Events;
using TileBlast.Startup;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Hall.Return;

/// <summary>
/// The hall return sequence on the home page. On every hall entry, once the loading screen has closed, it raises
/// the hall's input mask and queues one step per feature on the hall task queue: progress flying into the buttons,
/// first-time guides, then the automatic windows of the day, the booster introduction and the level start popup.
/// A step sends one notice; the feature that owns it advances the queue when it is done. Steps whose notice no
/// feature has claimed (<see cref="HallReturnSteps"/>) advance at once, so the hall never waits on a step nobody
/// answers. When the page goes, the hall's progress counters are kept for the next return and the queue is cleared.
/// </summary>
public sealed class HallHomeBtnController : ViewComponent
{
    /// <summary>
    /// Seconds a step may wait for its owner before a development build logs it by name, and before a step that
    /// waits with no window shown is given up.
    /// </summary>
    public const float StepWaitWarningSeconds = 10f;

    /// <summary>Seconds the hall stays clear after a waiting step's windows closed before the return goes on without it.</summary>
    public const float WindowGoneSeconds = 3f;

    /// <summary>The boosters introduced at their unlock level, in the order they are tested.</summary>
    public static readonly (string Key, int Default, string Name)[] BoosterUnlocks =
    [
        ("hammer_start", 10, "Hammer"), ("glove_start", 13, "Glove"), ("anvil_start", 17, "Anvil"), ("shuffle_start", 20, "Shuffle"),
    ];

    /// <summary>The hall scene's input mask, taken when the sequence is built.</summary>
    public GameObject? maskNode;
    /// <summary>False until the sequence has been built once for this page; event-list changes wait for it.</summary>
    public bool isInitUI;
    /// <summary>The window notices chosen by the latest window evaluation, in order.</summary>
    public List<string> needShowNotice = new();
    /// <summary>Window notices queued whose step has not run yet (never queued twice).</summary>
    public List<string> hasShownWindowList = new();
    public GameObject? redbagObj;
    public GameObject? redbagObjHw;

    [NotCloned] private bool _initDone;
    [NotCloned] private int _stepSerial;
    [NotCloned] private string? _waitingStep;
    [NotCloned] private int _waitingFrom;
    [NotCloned] private double _waitingSince;
    [NotCloned] private bool _waitLogged;
    [NotCloned] private bool _windowSeen;
    [NotCloned] private double _windowGoneSince;

    private static HallFacade Hall => HallFacade.Instance;
    private static GameRunningData? Running => ModelManager.Instance.GetModel<GameRunningData>();
    private static LayerConfigModel? Rules => ModelManager.Instance.GetModel<LayerConfigModel>();
    private static int CurrentLevel => UserInfoModel.Current?.currentLevel ?? 1;

    // ----- entry -----

    /// <summary>Announces the return to the hall and waits for the loading screen to close. Runs once per page.</summary>
    public override void Init(params object?[] objects)
    {
        if (_initDone) return;
        _initDone = true;
        base.Init(objects);
        Listen(Ev.NOTICE_ACTIVITY_INFO_CHANGE, OnActivityInfoChange);
        Listen(Ev.NOTICE_LOADING_FINISH, _ => InitUI());
        SendNotification(Ev.NOTICE_BACK_TO_HALL, Running);
        if (redbagObj.Alive()) redbagObj!.SetActive(false);
        if (redbagObjHw.Alive()) redbagObjHw!.SetActive(true);
    }

    /// <summary>Builds the sequence and starts the queue.</summary>
    public void InitUI()
    {
        isInitUI = true;
        maskNode = Hall.instanceScene?.MaskNodeObj;
        var level = CurrentLevel;
        var rules = Rules;
        var a = rules?.GetValue("StartPopAutoShowLevel", "start_window") is { } sw ? JsonEx.GetInt(sw) : 3;
        var b = rules?.GetValue("StartPopAutoShowLevel", "start_window_show") is { } ss ? JsonEx.GetInt(ss) : 100;
        var running = Running;
        var isWin = running?.lastGameData is { winFlag: true };

        AddTask(running, isWin);
        ViewTask(isWin);
        if (isWin)
        {
            if (BoosterToIntroduce(level) is { } booster) OwnerStep(Ev.NOTICE_SHOW_GUIDE, booster);
            if (a <= level && level <= b && !MonthActivityHelper.IsInSideLevel) OwnerStep(Ev.NOTICE_AUTO_SHOW_START_WINDOW);
        }
        Queue(DisableMaskNode);
        Hall.DoNextTask(false);
    }

    /// <summary>The booster whose unlock level the current level is, first in the order hammer, glove, anvil, shuffle.</summary>
    public static string? BoosterToIntroduce(int level)
    {
        var node = ABStrategyModel.Current?.GetData("item_level");
        foreach (var (key, fallback, name) in BoosterUnlocks)
        {
            var unlock = node is JObject o && o.TryGetValue(key, out var v) ? JsonEx.GetInt(v) : fallback;
            if (level == unlock) return name;
        }
        return null;
    }

    // ----- the progress steps -----

    /// <summary>Raises the input mask and queues the progress and guide steps.</summary>
    public void AddTask(GameRunningData? gameRunning, bool isWin)
    {
        if (maskNode.Alive()) maskNode!.SetActive(true);
        var last = gameRunning?.lastGameData;
        var side = MonthActivityHelper.IsInSideLevel;
        var main = isWin && !side;

        if (main && CashOutWaits()) OwnerStep(Ev.NOTICE_SHOW_RED_PAPER_HW_WINDOW);
        if (isWin && Rules?.CheckCanShowNewPackage() == true) OwnerStep(Ev.NOTICE_AUTO_SHOW_NEW_PACKAGE_WINDOW);
        if (Minigames.Aquarium.MarivelConfigModel.Instance.config.isOpen) SelfStep(Ev.NOTICE_ADD_FISH_GAME_REWARD);
        if (main && Minigames.Aquarium.MarivelConfigModel.Instance.CheckCanGetLevelReward(true))
            Queue(() =>
            {
                Minigames.Aquarium.MarivelConfigModel.Instance.AddLevelReward(true);
                Framework.Timers.Timer.Register(1.8f, () => Hall.DoNextTask(true));
            });
        if (isWin && (side ? VmConst.SideSurprisedBoxSwitch : VmConst.MainSurprisedBoxSwitch) == 2) OwnerStep(Ev.NOTICE_SURPRISED_BOX_REWARD_ANI);
        if (isWin && side && last is { needPlayKeyAni: true }) OwnerStep(Ev.NOTICE_TRY_SHOW_MONTH_ACTIVITY_WINDOW);
        if (main)
        {
            if (last is { gainStar: > 0 }) OwnerStep(Ev.NOTICE_PLAY_STAR);
            OwnerStep(Ev.NOTICE_PLAY_DAILY_COLLECT);
            if (ActivityInfoModel.Current?.CheckIsInMatch() == true) OwnerStep(Ev.NOTICE_SHOW_MEDAL_MATCH_COLLECT_ANI);
            foreach (var notice in new[]
                     {
                         Ev.NOTICE_TRY_COLLECT_JIGSAW, Ev.NOTICE_PLAY_HUNT_ACTIVITY, Ev.NOTICE_PLAY_LEVEL, Ev.NOTICE_PLAY_DAILY_COLLECT_GUIDE,
                         Ev.NOTICE_PLAY_HUNT_ACTIVITY_GUIDE, Ev.NOTICE_MONTH_ACTIVITY_BTN_GUIDE, Ev.NOTICE_JIGSAW_BTN_GUIDE,
                         Ev.NOTICE_PLAY_TEAMCHEST_ACTIVITY_GUIDE,
                     })
                OwnerStep(notice);
            SelfStep(Ev.NOTICE_PLAY_MATCH);
            OwnerStep(Ev.NOTICE_PLAY_LEVEL_CHEST);
        }
        SelfStep(Ev.NOTICE_TEAM_INVITE_GUIDE);
        Queue(() =>
        {
            DisableMaskNode();
            SendNotification(Ev.NOTICE_PLAY_LOOP);
            Hall.DoNextTask(true);
        });
    }

    private static bool CashOutWaits() =>
        ModelManager.Instance.GetModel<RedPaperConfigModel>() is { } paper && paper.RedPaperSwitch && !paper.GetBool("requestResult", "is_end");

    // ----- the window steps -----

    /// <summary>Chooses the automatic windows of this return and queues those not already waiting.</summary>
    public void ViewTask(bool isWin)
    {
        needShowNotice.Clear();
        var level = CurrentLevel;
        var main = isWin && !MonthActivityHelper.IsInSideLevel;
        needShowNotice.Add(Ev.NOTICE_SHOW_DAILY_REWARD_WINDOW);
        if (DailyAdRewardMayShow(level)) needShowNotice.Add(Ev.NOTICE_SHOW_AD_DAILY_REWARD_WINDOW);
        if (Rules is { } rules) rules.IsLogin = true;
        needShowNotice.AddRange(
        [
            Ev.NOTICE_SHOW_UPDATE_REWARD_WINDOW, Ev.NOTICE_SHOW_RETURN_GIFT_WINDOW, Ev.NOTICE_SHOW_CUSTOM_SERVICE_GIFT_WINDOW,
            Ev.NOTICE_TRY_SHOW_JIGSAW_WINDOW, Ev.NOTICE_SHOW_WINDOW_MEDAL_MATCH, Ev.NOTICE_SHOW_WINDOW_TEAM_MATCH,
        ]);
        if (isWin && level > MasterMatchHelper.ReachLevel) needShowNotice.Add(Ev.NOTICE_SHOW_WINDOW_MASTER_START);
        else if (isWin && level == 35) needShowNotice.Add(Ev.NOTICE_SHOW_WINDOW_QUIZ_AVTIVITY);
        if (main && JsonEx.GetInt(UserInfoModel.Current?.data, "game", "lastShowCrownCount") > 0) needShowNotice.Add(Ev.NOTICE_SHOW_WINDOW_CROWN_AVTIVITY);
        if (isWin && level == 22) needShowNotice.Add(Ev.NOTICE_CHECK_NOTIFICATION_AUTH);
        if (Rules?.ShopType == true)
        {
            needShowNotice.Add(Ev.NOTICE_PLAY_SALE_ACTIVITY);
            needShowNotice.Add(Ev.NOTICE_SHOW_PIGGYCOLLECT_WINDOW);
        }
        needShowNotice.Add(Ev.NOTICE_SHOW_WINDOW_DAILY_COLLECT_AVTIVITY);
        if (TicketWindow(isWin, level) is { } ticket) needShowNotice.Add(ticket);

        foreach (var notice in needShowNotice)
        {
            if (hasShownWindowList.Contains(notice)) continue;
            hasShownWindowList.Add(notice);
            Queue(() =>
            {
                DisableMaskNode();
                Announce(notice, null, () => hasShownWindowList.Remove(notice));
            });
        }
    }

    /// <summary>The daily rewarded-ad gift is offered only in the first evaluation since the game started.</summary>
    private static bool DailyAdRewardMayShow(int level)
    {
        if (Rules is not { } rules || rules.IsLogin || rules.GetValue("daily_ad_reward") is not JObject node) return false;
        var server = node["server_config"];
        if (!JsonEx.GetBool(server, "is_open") || level < JsonEx.GetInt(server, "start_level")) return false;
        if (JsonEx.GetInt(node, "daily_ad_other", "popup_count") >= JsonEx.GetInt(server, "popup_count")) return false;
        return JsonEx.GetString(server, "popup_type") == "normal"
               || (Platform.Ads.TavloController.Instance.IsRewardAdLoadSuccess && rules.CheckCanShowIncentiveAd("daily_ad_reward"));
    }

    /// <summary>The ticket-match window of the entry's status, marking it shown at once; none for other statuses.</summary>
    private static string? TicketWindow(bool isWin, int level)
    {
        var rules = Rules;
        if (rules is null || !rules.GetBool("ticket_match", "is_open") || level < rules.GetInt("ticket_match", "start_level")) return null;
        if (ActivityInfoModel.Current?.GetData("ticket") is not { } entry) return null;
        var (mark, notice) = JsonEx.GetInt(entry, "ticket_status") switch
        {
            2 when isWin => ("rankShow", Ev.NOTICE_TICKET_MATCH_RANK_SHOW),
            3 => ("passShow", Ev.NOTICE_TICKET_MATCH_COMPLETE_SHOW),
            7 => ("successShow", Ev.NOTICE_TICKET_MATCH_REWARD_SHOW),
            8 => ("failShow", Ev.NOTICE_TICKET_MATCH_FAIL_SHOW),
            _ => (null, null),
        };
        if (mark is null || entry.ContainsKey(mark)) return null;
        entry[mark] = true;
        return notice;
    }

    /// <summary>A change of the event list: the window steps are evaluated again (an idle queue is started).</summary>
    public void OnActivityInfoChange(object? data)
    {
        if (data is not null || !isInitUI) return;
        var waiting = Hall.taskQueue.Count;
        ViewTask(Running?.lastGameData is { winFlag: true });
        if (waiting == 0) Hall.DoNextTask(false);
    }

    /// <summary>Lowers the hall's input mask (the hall tutorial calls it before its team guide).</summary>
    public void DisableMaskNode()
    {
        if (maskNode.Alive() && maskNode!.ActiveSelf) maskNode.SetActive(false);
    }

    // ----- queueing -----

    private void Queue(Action body) => Hall.AddTask(() =>
    {
        StepStarted();
        body();
    });

    /// <summary>A step that sends its notice; its owner advances the queue (or the fallback does at once).</summary>
    private void OwnerStep(string notice, object? payload = null) => Queue(() => Announce(notice, payload, null));

    /// <summary>
    /// Sends a step's notice. Unclaimed, the queue advances at once; claimed and not advanced by the time the notice
    /// returns, the step waits for its owner.
    /// </summary>
    private void Announce(string notice, object? payload, Action? afterSend)
    {
        var serial = _stepSerial;
        SendNotification(notice, payload);
        afterSend?.Invoke();
        if (FallBack(notice) || serial != _stepSerial) return;
        Waiting(notice);
    }

    /// <summary>A step that sends its notice and advances the queue itself; its owner must not.</summary>
    private void SelfStep(string notice) => Queue(() =>
    {
        SendNotification(notice);
        Hall.DoNextTask(true);
    });

    /// <summary>Advances at once for a step notice no feature has claimed; true when it did.</summary>
    private static bool FallBack(string notice)
    {
        if (HallReturnSteps.IsClaimed(notice)) return false;
        Hall.DoNextTask(true);
        return true;
    }

    // ----- the step watchdog of development builds -----

    private void StepStarted()
    {
        _stepSerial++;
        _waitingStep = null;
    }

    private void Waiting(string name)
    {
        _waitingStep = name;
        _waitingFrom = Hall.taskQueue.Moves;
        _waitingSince = Time.RealtimeSinceStartup;
        _waitLogged = false;
        _windowSeen = AnyWindowShown();
        _windowGoneSince = _waitingSince;
    }

    protected override void Update()
    {
        if (_waitingStep is null || Hall.taskQueue.Count == 0) return;
        // The queue went on (its owner answered, also with nothing left to run) or was cleared since the step began to
        // wait: the step is no longer in front, and a task queued later is not its to push on.
        if (Hall.taskQueue.Moves != _waitingFrom)
        {
            _waitingStep = null;
            return;
        }
        var now = Time.RealtimeSinceStartup;
        if (AnyWindowShown())
        {
            _windowSeen = true;
            _windowGoneSince = now;
        }
        // The step's windows all closed some way that did not go on (the back key, a window that replaced them): the
        // return goes on once the hall has stayed clear for a moment (what a closing window plays first has ended).
        else if (_windowSeen)
        {
            if (now - _windowGoneSince < WindowGoneSeconds) return;
            GoOnWithout("its windows closed without going on");
            return;
        }
        if (now - _waitingSince < StepWaitWarningSeconds) return;
        // A step whose owner showed nothing for the player to answer would keep the hall covered for good.
        if (!_windowSeen)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "hall return step {0} was left waiting with nothing on screen for {1} s; the return goes on", _waitingStep, StepWaitWarningSeconds));
            GoOnWithout(null);
            return;
        }
        if (!Singletons.DevelopmentBuild || _waitLogged) return;
        _waitLogged = true;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "hall return step {0} has waited for its owner more than {1} s (shown: {2})", _waitingStep, StepWaitWarningSeconds, ShownWindows()));
    }

    private void GoOnWithout(string? why)
    {
        if (why is not null) Log.Info("hall return step " + _waitingStep + ": " + why + "; the return goes on");
        _waitingStep = null;
        Hall.DoNextTask(true);
    }

    private static string ShownWindows() => string.Join(", ", ViewHelper.Instance.m_windowDict.Values.Where(OnScreen).Select(w => w.GameObject.name));

    private static bool AnyWindowShown()
    {
        foreach (var window in ViewHelper.Instance.m_windowDict.Values)
            if (OnScreen(window)) return true;
        return false;
    }

    private static bool OnScreen(BaseWindow window) => window.Alive() && window.isShown && window.GameObject.ActiveInHierarchy;

    // ----- leaving -----

    /// <summary>Keeps the hall's progress for the next return, blanks the last result and clears the queue.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Running is { } running && UserInfoModel.Current is { } record) running.OnLeaveHall(record);
        Hall.ClearTodoTask();
    }
}
