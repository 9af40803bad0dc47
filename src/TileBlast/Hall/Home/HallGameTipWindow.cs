/*
 * Prepares and launches a level from the hall, with the booster toggles in toggleDic as the state
 * nearly everything here reads. Init and OnShow both go through OnCreate, which wires the toggles
 * once; OnShow then resets them, applies automatic or handed-over choices and refreshes badges and
 * buttons. A click on play, coins or a watched ad ends in OnClickPlayBtn or in the ad reward
 * popup, and both take their boosters from GetEventData. Detours to the purchase or out-of-lives
 * window carry the choice as a list of ids, which Reopen feeds back into OnShow. The choice must
 * be read before closing, because OnClose switches the toggles off.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.LevelScene.Loss;
using TileBlast.Platform.Ads;
using TileBlast.Player;
using TileBlast.Player.ABStrategy;
using TileBlast.Player.Ads;
using TileBlast.Player.Analytics;
using TileBlast.Player.Difficulty;
using TileBlast.Player.Events;
using TileBlast.Player.Sync;
using TileBlast.Startup;

namespace TileBlast.Hall.Home;

/// <summary>
/// The level start popup between the hall and a level: up to three pre-level boosters, the rewarded start ad, and
/// the life it takes on play. Without lives it hands over to the out-of-lives window; its callbacks reopen this
/// popup with the booster choice. Side levels of the 30-day activity start without a life (past days for coins or
/// an ad). The level-failed window derives from it with <see cref="isFailWindow"/> set.
/// </summary>
public partial class HallGameTipWindow : BaseWindow
{
    public static readonly string resourceFile = "prefabs/hall_prefabs/pupop_start_booster";

    /// <summary>
    /// The index into this array is the cell number k used throughout: the toggles, labels, badges
    /// and timers at position k belong to propIds[k], and the timed free kind of the same cell has
    /// id 14 + k.
    /// </summary>
    public static readonly int[] propIds = [VmConst.PROP_ID.ROCKET, VmConst.PROP_ID.BOMB, VmConst.PROP_ID.DISCO];
    /// <summary>
    /// Coins taken to start a past day's side level.
    /// </summary>
    public const int coinCount = 100;
    public const float scaleAniTimes = 0.8f;
    public const float scaleScopes = 2f;
    /// <summary>The level at which the booster tutorial of the hall points at the booster row.</summary>
    public const int GuideLevel = 7;

    /// <summary>True in the level-failed window, which reuses this popup with the fail keys.</summary>
    public bool isFailWindow;

    /// <summary>
    /// Both are read from the player record in Init and stay null when the record or the section is
    /// missing.
    /// </summary>
    [NotCloned] public JObject? serverData, gameData;
    /// <summary>
    /// Booster id to its toggle, filled in OnCreate. SelectedBoosters derives the player's choice
    /// from here, so no separate selection list has to be kept in step.
    /// </summary>
    [NotCloned] public readonly Dictionary<int, Toggle> toggleDic = new();
    /// <summary>
    /// The arrays from here to greenObjects are parallel, one entry per cell. The helpers check
    /// each length before indexing, so a layout with fewer badges or locks still works.
    /// </summary>
    public Toggle[] boosterNodes = [];
    public GameObject[] toggleTarget = [];
    public Text[] boostersCountLabel = [];
    public Text[] freeBoostersCountLabel = [];
    public GameObject[] freeNodes = [];
    public CountDownTimer[] freeCountDown = [];
    public Text[] unlockLevels = [];
    public GameObject[] unlockObjects = [];
    public GameObject[] greenObjects = [];
    public Button? coinBtn, commonBtn, adBtn;
    public GameObject? mainAdObj;
    public Text? nowLevelLabel, nowmasterLevelLabel;
    public GameObject? redpaperLevelObj;
    public Text? redpaperLevelText;
    public GameObject? pearlNode;
    /// <summary>The crown streak's icon; the failed window has none.</summary>
    public Crown.HallCrownActivityBtn? CrownIcon;

    /// <summary>
    /// Chosen in OnShow from isFailWindow. It selects the config entry, the ad placement and the
    /// log key together.
    /// </summary>
    [NotCloned] public string _startAdKey = StartAdKey;
    /// <summary>
    /// Reward step (1 to 3) to a map of prop id to count. GetMainAdReward fills it and
    /// OnPlayAdSuccess logs step 1 from it.
    /// </summary>
    [NotCloned] public Dictionary<int, Dictionary<int, int>> AdRewardAll = new();
    [NotCloned] public Dictionary<int, int> remainPropRewards = new();
    /// <summary>
    /// Decides the step numbers: when true the moves are step 1, the drawn booster 2 and the others
    /// 3; when false the drawn booster is 1, the others 2 and the moves 3.
    /// </summary>
    [NotCloned] public bool moveFirst;

    public const string StartAdKey = "StartGameAd_reward";
    public const string FailAdKey = "FailGameAd_reward";

    /// <summary>
    /// -1 means the strategy has not been read yet; BoosterStartLevel fills it on first use.
    /// </summary>
    [NotCloned] private int _boosterStartLevel = -1;
    /// <summary>
    /// The level when the window was created. It decides whether the toggles get listeners and
    /// whether a click finishes the tutorial, and OnShow does not refresh it.
    /// </summary>
    [NotCloned] private int _createdLevel;
    /// <summary>
    /// 0 when the record holds a playTimes of zero, otherwise 1, also when the value is missing. It
    /// goes into the booster click log.
    /// </summary>
    [NotCloned] private int _guideFlag;
    [NotCloned] private bool _created;
    /// <summary>
    /// Blocks a second ad while one is running. Success, failure, the ad's last callback and
    /// OnClose each clear it.
    /// </summary>
    [NotCloned] private bool _adRunning;
    [NotCloned] private readonly AdOffer _startAd = new();

    /// <summary>The level from which boosters may be chosen: 7, or the A/B strategy's "item_level"."booster_start".</summary>
    public int BoosterStartLevel
    {
        get
        {
            // The strategy is read once per window, so the unlock level stays the same while the
            // popup's parts compare against it.
            if (_boosterStartLevel >= 0) return _boosterStartLevel;
            _boosterStartLevel = 7;
            if (ABStrategyModel.Current?.GetData("item_level") is JObject items && items.ContainsKey("booster_start"))
                _boosterStartLevel = JsonEx.GetInt(items["booster_start"]);
            return _boosterStartLevel;
        }
    }

    protected static UserInfoModel? Record => UserInfoModel.Current;
    /// <summary>
    /// Without a player record the level counts as 1, which keeps the boosters locked under the
    /// default start level of 7.
    /// </summary>
    protected static int CurrentLevel => Record?.currentLevel ?? 1;
    protected static LayerConfigModel? Layer => LayerConfigModel.Instance;
    protected static bool InSide => MonthActivityHelper.IsInSideLevel;
    protected static GameRunningData? Running => ModelManager.Instance.GetModel<GameRunningData>(GameRunningData.ModelKey);
    private static string LevelFileName() => JsonEx.GetString(ResourceManager.level?.data?["Name"]);

    private static string LevelFileVersion()
    {
        // An empty version is logged as the text "null", so the log field is not blank.
        var v = JsonEx.GetString(ResourceManager.level?.data?["Version"]);
        return v.Length == 0 ? "null" : v;
    }
    private string WindowName => isFailWindow ? "pupop_fail" : "pupop_start_booster";
    private string SideName => isFailWindow ? "pupop_fail_30D" : "pupop_start_booster_30D";

    /// <summary>A main level may start: a life is left, or unlimited lives run (they take none).</summary>
    public static bool CanAffordLife() => HeartHelper.IsInfiniteStrength() || JsonEx.GetInt(Record?.data, "server", "heart") >= 1;

    // ----- creation -----

    protected override void Awake()
    {
        base.Awake();
        foreach (var b in GetComponentsInChildren<Button>(true)) b.OnClick.AddListener(() => GameSetting.PlayEffect(ClickSound));
    }

    private void OnCreate()
    {
        // Init and OnShow both call this. Without the flag the countdown callbacks would be added
        // twice, since those listeners are not cleared first as the toggles' are.
        if (_created) return;
        _created = true;
        _createdLevel = CurrentLevel;
        _guideFlag = Record?.GetValue("difficultyData", "playTimes") is { } t && JsonEx.GetInt(t) == 0 ? 0 : 1;
        toggleDic.Clear();
        // A timed free booster that runs out while the popup shows refreshes its cell.
        for (var k = 0; k < freeCountDown.Length; k++)
        {
            // The callback needs its own copy, because a for loop shares one variable between its
            // lambdas. With three timers each would otherwise call HideFreeNode(3), which is past
            // the last cell and does nothing.
            var index = k;
            freeCountDown[k].finishCallback.AddListener(() => HideFreeNode(index));
        }
        for (var k = 0; k < propIds.Length && k < boosterNodes.Length; k++)
        {
            toggleDic[propIds[k]] = boosterNodes[k];
            // Below the unlock level the toggle is still mapped but gets no listener, so switching
            // it neither shows a check mark nor opens the purchase.
            if (_createdLevel < BoosterStartLevel) continue;
            var index = k;
            boosterNodes[k].OnValueChanged.RemoveAllListeners();
            boosterNodes[k].OnValueChanged.AddListener(on => OnToggle(index, on));
            ShowSelected(k, boosterNodes[k].IsOn);
        }
        var caption = string.Format(CultureInfo.InvariantCulture, Word.GetWord("LvStart_title"), BoosterStartLevel);
        foreach (var u in unlockLevels) u.text = caption;
    }

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        OnCreate();
        // Init resets the flag, so a derived window has to set it after this base call and before
        // OnShow, which picks the ad key from it.
        isFailWindow = false;
        serverData = Record?.GetValue("server") as JObject;
        gameData = Record?.GetValue("game") as JObject;
    }

    // ----- showing -----

    public override void OnShow(params object?[] param)
    {
        OnCreate();
        BIClientLog.HALL_START_WINDOW_SHOW();
        // Buying or receiving props while the popup is open refreshes the counts. OnClose removes
        // this listener again.
        RegisterListener(PropHelper.NOTICE_PROPS_CHANGE, _ => SetLevelNeed());
        _startAdKey = isFailWindow ? FailAdKey : StartAdKey;
        if (Layer?.GetValue(_startAdKey) is JObject entry)
        {
            // A new showing starts a new count of ads watched in it; CheckCanShowAdAgain raises
            // it.
            entry["times"] = 0;
            // CheckCanShowAdAgain sets isShow after a watched ad, and the next showing turns that
            // mark into one count. With hasPlayAdTimes at 2 and the mark set, this gives 3 and
            // clears the mark, so a further showing leaves it at 3.
            if (JsonEx.GetBool(entry["isShow"]))
            {
                entry["isShow"] = false;
                entry["hasPlayAdTimes"] = JsonEx.GetInt(entry["hasPlayAdTimes"]) + 1;
            }
            Layer.Save();
        }
        var level = CurrentLevel;
        var guide = JsonEx.GetInt(ABStrategyModel.Current?.GetData("Boosterguide"));
        var minCount = JsonEx.GetInt(ABStrategyModel.Current?.GetData("Boostercount"));
        var firstTry = Record?.GetValue("difficultyData", "playTimes") is { } pt && JsonEx.GetInt(pt) == 0;
        for (var k = 0; k < propIds.Length && k < boosterNodes.Length; k++)
        {
            var toggle = boosterNodes[k];
            // Starts from nothing chosen, so a selection from an earlier showing does not leak
            // into this one.
            toggle.IsOn = false;
            // A booster is promoted when the guide is on, enough are owned and the level is at
            // least one past the unlock. With a start level of 7 that means level 8 on; with a
            // minimum of 3, owning 2 leaves the cell untouched.
            if (guide < 1 || PropHelper.GetPropCount(propIds[k]) < minCount || level < BoosterStartLevel + 1) continue;
            // On the first try of a main level the cell just bounces from 0.8 to full size and the
            // player decides. On a retry, in a side level or without a playTimes value the booster
            // is switched on for them.
            if (firstTry && !InSide)
            {
                BIClientLog.START_WINDOW_BOOSTER_GUIDE_SHOW();
                toggle.Transform.LocalScale = new System.Numerics.Vector3(0.8f, 0.8f, 1);
                toggle.Transform.ScaleTo(System.Numerics.Vector3.One, scaleAniTimes).Ease(Ease.OutElastic, scaleScopes);
            }
            else
            {
                ShowSelected(k, true);
                toggle.IsOn = true;
                BIClientLog.AUTO_START_WINDOW_BOOSTER(propIds[k]);
            }
        }
        // The list handed over by Reopen is applied after the automatic choices and adds to them;
        // an empty list changes nothing. Ids without a toggle are skipped.
        if (param.Length > 0 && param[0] is IEnumerable<int> chosen)
            foreach (var id in chosen)
                if (toggleDic.TryGetValue(id, out var t)) t.IsOn = true;
        // Has to follow the toggle changes, because SetFreeItem reads the check marks to decide
        // which count badges may show.
        SetLevelNeed();
        ShowPlayButtons();
        // The ad leads straight into a level start, so it is not offered when no life could pay
        // for that start.
        var adShows = CanAffordLife() && (Layer?.CheckCanShowIncentiveAd(_startAdKey) ?? false);
        if (mainAdObj is not null) mainAdObj.SetActive(adShows);
        if (adShows) BIClientLog.REWARD_AD_BUTTON_SHOW(_startAdKey, "");
        // ShowPlayButtons has already decided whether this button is visible, so the showing is
        // logged after it.
        if (adBtn is not null && adBtn.GameObject.ActiveSelf) BIClientLog.REWARD_AD_BUTTON_SHOW(SideName, "");
        if (CrownIcon is not null) TryShowCrownIcon();
        TryShowBannerAd();
        TryShowRedpaperTip();
        // The aquarium's pearls for winning the level.
        LevelScene.Finish.PearlBoard.ShowForLevelToPlay(pearlNode, isFailWindow ? LevelScene.Finish.PearlBoard.FailTemplate : LevelScene.Finish.PearlBoard.TopTemplate, isFailWindow ? "fail" : "start");
    }


    private void ShowPlayButtons()
    {
        if (!InSide || MonthActivityHelper.isGm)
        {
            coinBtn?.GameObject.SetActive(false);
            commonBtn?.GameObject.SetActive(true);
            adBtn?.GameObject.SetActive(false);
            return;
        }
        // The side level's day against today picks the buttons. Day 3 on day 5 shows coins and ad,
        // day 5 on day 5 shows the plain play button, and a day still to come shows none of the
        // three.
        var i = MonthActivityHelper.SideLevelIndex;
        var t = MonthActivityHelper.GetTodayIndex();
        coinBtn?.GameObject.SetActive(i < t);
        adBtn?.GameObject.SetActive(i < t);
        commonBtn?.GameObject.SetActive(i == t);
        if (i < t && !TavloController.Instance.CheckCanShowADInSideLevel("sideLevelOpen", AdType.Incentive))
        {
            adBtn?.GameObject.SetActive(false);
            // With the ad button gone the coin button moves to the middle; its height and depth
            // are kept.
            if (coinBtn?.Transform is { } c) c.LocalPosition = new System.Numerics.Vector3(0, c.LocalPosition.Y, c.LocalPosition.Z);
        }
    }

    /// <summary>
    /// The check mark takes the place of the badges, so a selected cell hides both. Otherwise one
    /// of them shows: the free count while a timed booster runs, else the owned count.
    /// </summary>
    private void ShowSelected(int k, bool selected)
    {
        if (k < toggleTarget.Length) toggleTarget[k].SetActive(selected);
        if (k < boostersCountLabel.Length) Badge(boostersCountLabel[k])?.SetActive(!selected && !FreeRuns(k));
        if (k < freeBoostersCountLabel.Length) Badge(freeBoostersCountLabel[k])?.SetActive(!selected && FreeRuns(k));
    }

    private void OnToggle(int k, bool selected)
    {
        BIClientLog.CLICK_START_WINDOW_BOOSTER(_guideFlag, selected ? 1 : 0, propIds[k]);
        ShowSelected(k, selected);
        GameSetting.PlayEffect(ClickSound);
        if (selected) OnClickBooster(propIds[k]);
        // In the tutorial level any click on a booster, on or off, ends the hall guide.
        if (_createdLevel == GuideLevel && !isFailWindow) SendNotification(Const.Event.NOTICE_GUIDE_FINISH);
    }

    /// <summary>A booster switched on that the player does not own (nor its timed free kind) opens the purchase.</summary>
    public virtual void OnClickBooster(int propId)
    {
        // The integer division turns the booster id into the id of its timed free kind: 8192 gives
        // 2 + 13 = 15. This has to agree with the 14 + k used in SetFreeItem, so a changed id
        // needs both places checked.
        if (PropHelper.GetPropCount(propId) > 0 || PropHelper.GetPropCount(propId / 4096 + 13) > 0) return;
        // Switched off before the two lists are built. Otherwise the list for a failed purchase
        // would contain the booster and the one for a success would hold it twice.
        if (toggleDic.TryGetValue(propId, out var t)) t.IsOn = false;
        var withIt = RecoverData(propId);
        var without = RecoverData();
        var callbacks = new CallbackData
        {
            Success = () => Reopen(withIt),
            Fail = () => Reopen(without),
        };
        ViewFactory.Instance.PopupWindow<HallBuyPropWindow>(propId, callbacks);
        Close();
    }

    /// <summary>
    /// GetType keeps the derived window's class, so the level-failed window comes back as itself
    /// and not as the start popup.
    /// </summary>
    private void Reopen(List<int> boosters) => ViewFactory.Instance.PopupWindow(GetType(), boosters);

    /// <summary>Level caption, locked looks, owned counts and the timed free badges.</summary>
    public void SetLevelNeed()
    {
        var level = CurrentLevel;
        for (var k = 0; k < boosterNodes.Length; k++)
        {
            boosterNodes[k].Transform.Find("lock")?.GameObject.SetActive(false);
            // The lock and the green look exclude each other: at a start level of 7, level 6 shows
            // the lock and level 7 the green look.
            if (k < unlockObjects.Length) unlockObjects[k].SetActive(level < BoosterStartLevel);
            if (k < greenObjects.Length) greenObjects[k].SetActive(level >= BoosterStartLevel);
            SetFreeItem(k);
        }
        if (nowLevelLabel is not null) MasterMatchHelper.ChangeLevelText(nowLevelLabel, false);
        if (nowmasterLevelLabel is not null) MasterMatchHelper.ChangeLevelText(nowmasterLevelLabel, false);
    }

    private static string CountText(int count) => count < 1 ? "+" : count.ToString(CultureInfo.InvariantCulture);

    public void SetFreeItem(int k)
    {
        if (k >= propIds.Length) return;
        // An end time above zero means a timed free booster is running for this cell.
        var end = PropHelper.GetRecentFreeItemEndTime(14 + k);
        var owned = k < boostersCountLabel.Length ? boostersCountLabel[k] : null;
        var free = k < freeBoostersCountLabel.Length ? freeBoostersCountLabel[k] : null;
        if (end > 0)
        {
            owned?.GameObject.SetActive(false);
            Badge(owned)?.SetActive(false);
            if (free is not null)
            {
                free.GameObject.SetActive(true);
                Badge(free)?.SetActive(!Selected(k));
                free.text = PropHelper.GetPropCount(14 + k).ToString(CultureInfo.InvariantCulture);
            }
            // The end time is also kept in the shared VmConst table; the branch without a timed
            // booster writes 0 there.
            VmConst.boosterEndTime[k] = end;
            // FreeRuns reads this node's active state, so later toggles pick the free badge for as
            // long as it is on.
            if (k < freeNodes.Length) freeNodes[k].SetActive(true);
            if (k < freeCountDown.Length) freeCountDown[k].SetEndTime(end);
            return;
        }
        // No timed booster runs, so the cell goes back to the owned count, shown as "+" when there
        // are none.
        Badge(free)?.SetActive(false);
        VmConst.boosterEndTime[k] = 0;
        if (k < freeNodes.Length) freeNodes[k].SetActive(false);
        if (owned is not null)
        {
            owned.GameObject.SetActive(true);
            Badge(owned)?.SetActive(!Selected(k));
            owned.text = CountText(PropHelper.GetPropCount(propIds[k]));
        }
    }

    /// <summary>
    /// Evaluates the cell anew instead of just hiding it, so a free booster that still has an end
    /// time keeps its badge and restarts the countdown.
    /// </summary>
    public void HideFreeNode(int index) => SetFreeItem(index);

    /// <summary>The round badge a count label sits on.</summary>
    private static GameObject? Badge(Text? count) => count?.Transform.Parent?.GameObject;

    /// <summary>A timed free booster runs in cell k: its free count shows instead of the owned one.</summary>
    private bool FreeRuns(int k) => k < freeNodes.Length && freeNodes[k].ActiveSelf;

    /// <summary>Cell k is switched on: its check mark stands where the count badges are.</summary>
    private bool Selected(int k) => k < toggleTarget.Length && toggleTarget[k].ActiveSelf;

    // ----- play -----

    /// <summary>The switch data of a level start, with the chosen boosters from the unlock level on.</summary>
    public SwitchSceneData GetEventData(LoadingType type)
    {
        var data = new SwitchSceneData(true, type);
        // Below the unlock level the list is left as SwitchSceneData created it, even if a toggle
        // is on.
        if (CurrentLevel >= BoosterStartLevel) data.listSelectBooster = SelectedBoosters();
        return data;
    }

    private List<int> SelectedBoosters() => toggleDic.Where(p => p.Value.IsOn).Select(p => p.Key).ToList();

    /// <summary>The boosters switched on, then the given one.</summary>
    public List<int> RecoverData(int? propId = null)
    {
        var list = SelectedBoosters();
        if (propId is { } id) list.Add(id);
        return list;
    }

    public virtual void OnClickPlayBtn() => OnClickPlayBtn(LoadingType.defaultType);

    /// <summary>The toast shown past the last level there is.</summary>
    public const string MoreLevelsSoonWord = "Tips_more_levels_soon";

    /// <summary>
    /// Past the last level there is (no copy of the main level, downloaded or packaged), the player is told that
    /// more levels are coming, and nothing is spent; true when told.
    /// </summary>
    public static bool TellNoMoreLevels(int level)
    {
        // Side levels do not depend on the main level's number, so they are let through without a
        // check.
        if (MonthActivityHelper.IsInSideLevel) return false;
        // A master-match stage plays its own level file, not the main level past the last one.
        if (ResourceManager.LevelExists(MasterMatchHelper.isPlayMaster ? MasterMatchModel.Instance.GetStageLevelIndex() : level)) return false;
        Log.Info($"level {level.ToString(CultureInfo.InvariantCulture)} does not exist yet: the player is told that more levels are coming");
        HallFacade.Instance.PopupWindow<Frame.HallTipWindow>(Word.GetWord(MoreLevelsSoonWord));
        return true;
    }

    public void OnClickPlayBtn(LoadingType type)
    {
        var record = Record;
        var server = record?.GetValue("server") as JObject;
        VmConst.NowTime = GlobalFunc.GetTimeStamp().ToString(CultureInfo.InvariantCulture);
        // An open team invite guide is used up by this click: its time is noted, its state rises
        // by one and it is closed.
        if (server?["teamInviteGuide"] is JObject invite && JsonEx.GetBool(invite["open"]))
        {
            invite["lastTime"] = DeviceClock.UnixMilliseconds;
            invite["state"] = JsonEx.GetInt(invite["state"]) + 1;
            invite["open"] = false;
        }
        VmConst.SideSurprisedBoxSwitch = 0;
        VmConst.MainSurprisedBoxSwitch = 0;
        BIClientLog.BI_COMMON(204361111, PropHelper.GetAllPropCountForBI());
        if (record?.GetValue("game", "teamInvite") is JObject teamInvite) teamInvite["open"] = false;
        // Saved before the outcome is known, so the invite changes hold even when the click ends
        // at the missing-level toast or without a life.
        record?.Save();
        // Side levels are decided first and leave through this branch without reducing a heart.
        if (InSide)
        {
            CrownHelper.CrownLevelClear();
            Const.DIFFLEVEL = 0;
            HallFacade.Instance.EnterGame(GetEventData(type));
            BIClientLog.MONTH_ACTIVITY_GAME_START_WINDOW("play");
        }
        else if (TellNoMoreLevels(CurrentLevel))
        {
        }
        else if (!CanAffordLife())
        {
            // Reads the chosen boosters now, before the Close at the end clears the toggles.
            OnLifeNotEnough();
        }
        else
        {
            // Taken before ReduceHeart, so the log further down reports the state in which the
            // player pressed play.
            var infinite = HeartHelper.IsInfiniteStrength();
            HeartHelper.ReduceHeart();
            var data = GetEventData(type);
            // For the log: each booster id with 1 when taken along and 0 when not. It stays empty
            // below the unlock level.
            var carried = new Dictionary<int, int>();
            if (CurrentLevel >= BoosterStartLevel)
                foreach (var (id, toggle) in toggleDic) carried[id] = toggle.IsOn ? 1 : 0;
            HallFacade.Instance.EnterGame(data);
            DifficultyScoreHelper.OnGameStart();
            SendNotification(VmConst.Event.NOTICE_CLICK_PLAY_GAME_SUCCESS);
            if (CurrentLevel >= 20 && infinite) BIClientLog.LIVE_COIN_DETAIL("pro_hearts", "start_game", 1);
            BIClientLog.HALL_START_WINDOW_PLAY(carried, PropHelper.GetUserAllProps(true), Running?.isGaming == true ? 1 : 0,
                JsonEx.GetInt(record?.data, "game", "crownData", "level"), LevelFileName(), LevelFileVersion());
            CrownHelper.CrownLevelClear();
            if (mainAdObj is { ActiveSelf: true }) BIClientLog.REWARD_NOAD_BUTTON_CLICK(_startAdKey, "play_btn", "");
        }
        Close();
    }

    /// <summary>Past days' side levels: 100 coins, or the shop when they are short.</summary>
    public void OnClickCoinBtn()
    {
        // A true result means the 100 coins have been taken, so the level may start at once.
        if (PropHelper.CheckAndChangePropCount(VmConst.PROP_ID.COIN, -coinCount))
        {
            OnClickPlayBtn(LoadingType.defaultType);
            BIClientLog.HALL_BTN_CLICK("monthActivityBtn_UseCoin_ClickCoin", "");
            return;
        }
        // Captured for the callbacks, which reopen the same class of window after the shop.
        var type = GetType();
        var callbacks = new CallbackData
        {
            Success = () =>
            {
                // The price is charged before the popup is opened again; the level then starts
                // from the new window, since the start works on that window's own toggles.
                if (PropHelper.CheckAndChangePropCount(VmConst.PROP_ID.COIN, -coinCount) && ViewFactory.Instance.PopupWindow(type) is HallGameTipWindow w)
                    w.OnClickPlayBtn(LoadingType.defaultType);
            },
            Fail = () => ViewFactory.Instance.PopupWindow(type),
        };
        // Without the shop, or without a layer config, the player gets a toast and the popup stays
        // open.
        if (Layer?.ShopType != true)
        {
            HallTipWindow.ShowWord("Tips_coin_low");
            BIClientLog.READY_SHOW_SHOP(WindowName, "0");
            return;
        }
        BIClientLog.READY_SHOW_SHOP(WindowName, "1");
        VmConst.WindowNameForBi = WindowName;
        // The shop is told the shortfall: with 30 coins owned, needCoin is 70.
        ViewFactory.Instance.PopupWindow<GameShopWindow>(new ShopShowData { needCoin = coinCount - PropHelper.GetPropCount(VmConst.PROP_ID.COIN) }, callbacks);
        BIClientLog.HALL_BTN_CLICK("monthActivityBtn_UseCoin_ClickCoin", "");
    }

    // ----- the start ad -----

    public void OnClickAdsBtn()
    {
        var side = InSide;
        var failName = side ? SideName : WindowName;
        // The running flag is tested first, so a second click does not reach Play. That click and
        // a Play that reports an error end in the same toast.
        if (_adRunning || _startAd.Play(_startAdKey, OnPlayAdSuccess, OnPlayAdFail, () => _adRunning = false) != TavLoErrorType.None)
        {
            HallTipWindow.ShowWord("Tips_ads_failed");
            BIClientLog.PLAY_AD_FAIL(failName, "");
        }
        else _adRunning = true;
        BIClientLog.REWARD_AD_BUTTON_CLICK(side ? SideName + "_ClickAD" : _startAdKey, openTime, "");
    }

    private void OnPlayAdSuccess()
    {
        _adRunning = false;
        var ads = AdsConfigModel.Current;
        if (InSide)
        {
            // In a side level the watched ad pays for the start: it is counted for sideLevelOpen
            // and the level starts directly, without a reward popup.
            if (ads?.GetValue("hasPlayTimes") is JObject plays) plays["sideLevelOpen"] = JsonEx.GetInt(plays["sideLevelOpen"]) + 1;
            OnClickPlayBtn(LoadingType.defaultType);
            ads?.Save(false);
            BIClientLog.PLAY_AD_SUCCESS(SideName, null, "");
            return;
        }
        // Comes before Close because it reads the toggles for the kept level start. It also fills
        // AdRewardAll, from which step 1 is logged below.
        CheckCanShowAdAgain();
        Close();
        ads?.Save(false);
        BIClientLog.PLAY_AD_SUCCESS(_startAdKey, AdRewardAll.GetValueOrDefault(1), "");
        if (!isFailWindow) BIClientLog.PLAY_REWARD_RECEIVED("pupop_start_booster", "");
    }

    private void OnPlayAdFail()
    {
        _adRunning = false;
        HallTipWindow.ShowWord("Tips_ads_failed");
        // Reopened with an empty choice, so just the automatic boosters of OnShow are on.
        Reopen([]);
        BIClientLog.PLAY_AD_FAIL(InSide ? SideName : WindowName, "");
    }

    /// <summary>The reward popup of a watched start ad, with the level start kept for it in the facade.</summary>
    public void CheckCanShowAdAgain()
    {
        var table = GetMainAdReward();
        if (Layer?.GetValue(_startAdKey) is JObject entry)
        {
            // The mark is counted into hasPlayAdTimes at the next OnShow.
            entry["isShow"] = true;
            entry["times"] = JsonEx.GetInt(entry["times"]) + 1;
        }
        ViewFactory.Instance.PopupWindow<ADRewardStartGameWindow>(isFailWindow, table);
        HallFacade.Instance.enterData = GetEventData(LoadingType.defaultType);
        Layer?.Save();
    }

    /// <summary>The three reward steps of the start ad: moves, the drawn booster, the other boosters (moves last unless "movesFirst").</summary>
    public Dictionary<int, Dictionary<int, int>> GetMainAdReward()
    {
        var entry = Layer?.GetValue(_startAdKey) as JObject;
        // Without a reward config the caller gets an empty table, and AdRewardAll keeps its
        // earlier content.
        if (JsonEx.Get(entry, "reward_config", "reward") is not JArray r)
        {
            Log.Error("StartGameAd-------GetAdReward: No reward");
            return new Dictionary<int, Dictionary<int, int>>();
        }
        // New dictionaries rather than cleared ones: the table is handed to the reward popup, and
        // clearing it would empty what an earlier popup still holds.
        AdRewardAll = new Dictionary<int, Dictionary<int, int>>();
        remainPropRewards = new Dictionary<int, int>();
        // Set before the steps are numbered, because both the line for the moves and
        // GetPropRewards read it.
        moveFirst = JsonEx.GetBool(entry!["movesFirst"]);
        if (JsonEx.Get(JsonEx.Get(r, 0), 0) is JObject moves)
            AdRewardAll[moveFirst ? 1 : 3] = new Dictionary<int, int> { [JsonEx.GetInt(moves, "id")] = JsonEx.GetInt(moves, "count") };
        GetPropRewards(r.Count > 1 ? r[1] as JArray : null, GameRandom.Range(0f, 1f));
        return AdRewardAll;
    }

    /// <summary>
    /// The weighted draw of one booster: <paramref name="u"/> (0 to 1) scales the total weight; the first index whose
    /// running sum exceeds it wins, the first one when none does.
    /// </summary>
    public void GetPropRewards(JArray? list, float u)
    {
        // An empty list leaves the table with the moves alone.
        if (list is null || list.Count == 0)
        {
            Log.Error("HallGameStartAd-------prop config is null");
            return;
        }
        var sums = new float[list.Count];
        var total = 0f;
        // Running sums, with negative weights counted as 0. Weights 50, 30 and 20 give 50, 80 and
        // 100; u = 0.6 makes x = 60, and the first sum above it is 80, so index 1 wins.
        for (var i = 0; i < list.Count; i++) sums[i] = total += Math.Max(0, JsonEx.GetFloat(list[i], "weight"));
        var x = u * total;
        // The strict comparison skips entries of weight 0, whose sum equals the one before. With u
        // = 1, or with all weights 0, no sum exceeds x and the first entry is taken.
        var chosen = Array.FindIndex(sums, c => c > x);
        if (chosen < 0) chosen = 0;
        var drawnId = JsonEx.GetInt(list[chosen], "id");
        var drawn = new Dictionary<int, int> { [drawnId] = JsonEx.GetInt(list[chosen], "count") };
        // Counts are matched by position, so the config must list the boosters in the order of
        // propIds. The drawn one is left out by its id.
        for (var j = 0; j < propIds.Length && j < list.Count; j++)
            if (propIds[j] != drawnId) remainPropRewards[propIds[j]] = JsonEx.GetInt(list[j], "count");
        AdRewardAll[moveFirst ? 2 : 1] = drawn;
        AdRewardAll[moveFirst ? 3 : 2] = remainPropRewards;
    }

    // ----- virtual steps -----

    /// <summary>No life: the out-of-lives window, whose callbacks both reopen this popup with the choice.</summary>
    public virtual void OnLifeNotEnough()
    {
        // Copied into a list now, because the toggles are off by the time a callback runs.
        var choice = RecoverData();
        var callbacks = new CallbackData { Success = () => Reopen(choice), Fail = () => Reopen(choice) };
        ViewFactory.Instance.PopupWindow<HallOutOfLivesWindow>(callbacks);
    }

    /// <summary>The bottom banner of the start popup.</summary>
    public virtual void TryShowBannerAd() => TavloController.Instance.CheckAndShowBannerAd("bottom", InSide ? "SideBannerStart" : "MainBannerStart");

    /// <summary>The crown icon: hidden in side levels and below the show level, else refreshed.</summary>
    public void TryShowCrownIcon()
    {
        if (CrownIcon is null) return;
        // Without a layer config the show level counts as 0, so the icon appears in main levels.
        var show = !InSide && CurrentLevel >= (Layer?.GetInt("activity", "crown_reward_show") ?? 0);
        CrownIcon.GameObject.SetActive(show);
        if (show) CrownIcon.SetShowData();
    }

    public void TryShowRedpaperTip()
    {
        if (redpaperLevelObj is null) return;
        var model = Startup.ShellLinks.RedPaper();
        var n = InSide || model is null ? 0 : model.FindNextRedPaperLevel(-5);
        // A missing model gives n = 0 and the test stops there, so the model is not touched when
        // it is null.
        var shown = n > 0 && model!.RedPaperSwitch && !model.GetBool("requestResult", "is_end");
        redpaperLevelObj.SetActive(shown);
        if (!shown || redpaperLevelText is null) return;
        // From a distance of 2 the text carries the number; at 1 a wording of its own is used. The
        // placeholder is looked for first, so a translation without it is shown unchanged.
        var word = Word.GetWord(n > 1 ? "RBopen2_stn3" : "RBopen2_stn4");
        redpaperLevelText.text = n > 1 && word.Contains("{0}", StringComparison.Ordinal)
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, word, n) : word;
    }

    // ----- closing -----

    public override void OnClose()
    {
        _startAd.Cancel();
        _adRunning = false;
        if (TavloController.Instance.BannerIsShow) TavloController.Instance.hideBannerAd();
        EventManager.Instance.RemoveListener(PropHelper.NOTICE_PROPS_CHANGE, null, this);
        // Clears the choice for the next showing. Code that still needs it must have copied it, as
        // RecoverData and GetEventData do.
        foreach (var t in toggleDic.Values) t.IsOn = false;
        BIClientLog.HALL_START_WINDOW_CLOSE();
        if (InSide) BIClientLog.MONTH_ACTIVITY_GAME_START_WINDOW("close");
        // The booster pointer belongs to this popup; it goes with it.
        if (!isFailWindow) ViewFactory.Instance.GetWindow<HallGuideWindow>()?.Close();
    }

    /// <summary>
    /// Leaving by the close button outside side levels also moves the hall on to its next task; a
    /// close caused by playing or by a detour does not pass here.
    /// </summary>
    public void OnClickCloseBtn()
    {
        if (!InSide)
        {
            HallFacade.Instance.DoNextTask(false);
            BIClientLog.CLICK_START_WINDOW_CLOSE_BTN();
        }
        Close();
    }
}
