/*
 * Runs the hall's home page, whose level button shows the level and crown badge and opens the
 * start popup. Init registers the notice handlers, claims the page's return steps, starts the
 * buttons on the page and starts the return controller only after them. From then on notices drive
 * the page: a return step opens its window or calls Advance, which moves the queue on. The server
 * replies at the end write into the JSON tree of userModel and save it, and the step handlers
 * later read their gifts, crown level and flags from that same record.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Animation;
using TileBlast.Engine.Core;
using TileBlast.Engine.Tweening;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Sound;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Return;
using TileBlast.Hall.Rewards;
using TileBlast.LevelScene.Loss;
using TileBlast.Player;
using TileBlast.Player.Ads;
using TileBlast.Player.Analytics;
using TileBlast.Player.Difficulty;
using TileBlast.Player.Events;
using TileBlast.Startup;

namespace TileBlast.Hall.Home;

/// <summary>
/// The hall's home page: the level about to be played on the level button (master-match caption while the master
/// match runs), the crown badge of the win-streak event, the play button that opens the level start popup, and the
/// handlers of its steps of the hall return sequence. Each handler shows its window, which advances the queue when
/// it closes, or advances the queue at once.
/// </summary>
public sealed class HallHomeView : ViewComponent
{
    /// <summary>The return-sequence steps this page answers.</summary>
    public static readonly string[] OwnedSteps =
    [
        VmConst.Event.NOTICE_SHOW_GUIDE, VmConst.Event.NOTICE_AUTO_SHOW_START_WINDOW, VmConst.Event.NOTICE_PLAY_LEVEL,
        VmConst.Event.NOTICE_SHOW_RETURN_GIFT_WINDOW, VmConst.Event.NOTICE_SHOW_CUSTOM_SERVICE_GIFT_WINDOW,
        VmConst.Event.NOTICE_SHOW_AD_DAILY_REWARD_WINDOW, VmConst.Event.NOTICE_SURPRISED_BOX_REWARD_ANI,
        VmConst.Event.NOTICE_SHOW_WINDOW_CROWN_AVTIVITY,
    ];

    /// <summary>Sources whose props the collect window flies to the top bar.</summary>
    public static readonly VmConst.PROP_FROM[] CollectSources =
    [
        VmConst.PROP_FROM.STAR_CHEST, VmConst.PROP_FROM.LEVEL_CHEST, VmConst.PROP_FROM.DAILY_REWARD, VmConst.PROP_FROM.PERSONAL_MATCH,
        VmConst.PROP_FROM.MASTER_MATCH, VmConst.PROP_FROM.UPDATE_REWARD, VmConst.PROP_FROM.AD_DAILY_REWARD,
    ];

    /// <summary>
    /// Time from the start of the level-up step until the queue moves on. It has to stay longer
    /// than LevelUpAt, or the next step would start before the button has changed its level.
    /// </summary>
    public const float PlayLevelSeconds = 1f;
    /// <summary>
    /// The pause lets the start popup come up first, because the pointer looks up the popup's
    /// booster row to place its cut-out.
    /// </summary>
    public const float GuideDelay = 0.1f;
    /// <summary>
    /// Used only when the page has no level animator; with one, the clip's own integer event sets
    /// the moment.
    /// </summary>
    public const float LevelUpAt = 0.4f;

    /// <summary>
    /// Taken once in Init. Handlers that write keep to this instance, while CurrentLevel asks for
    /// the current record on each read.
    /// </summary>
    [NotCloned] public UserInfoModel? userModel;
    [NotCloned] public JObject? ProfileConfigData;
    [NotCloned] public HallTopView? Top;
    [NotCloned] public HallBottomView? Bottom;
    /// <summary>
    /// Where collected props fly to. Init adds the top bar's collect point, so the list stays empty
    /// when there is no top bar.
    /// </summary>
    [NotCloned] public readonly List<Transform> target = new();
    /// <summary>
    /// The pending booster pointer, held from OpenStartPopup until its delay has run out.
    /// </summary>
    [NotCloned] public Framework.Timers.Timer? time;
    public Chests.StarChestBtn? StarChestBtn;
    public Chests.LevelChestBtn? LevelChestBtn;
    public Gifts.HallQuizActivityBtn? QuizBtn;
    public Medal.MedalMatchBtn? MedalMatchBtn;
    public Events.HallTreasureHuntBtn? TreasureHuntBtn;
    public Events.HallDailyCollectBtn? DailyCollectBtn;
    /// <summary>The return-sequence controller on this page's object.</summary>
    [NotCloned] public HallHomeBtnController? HallHomeBtnController;
    public Text? labelLevel, labelMasterLevel;
    public Animator? aniLevel;
    /// <summary>Relays the level button animation's integer event to <see cref="ShowLevelUp"/>.</summary>
    public Framework.Views.Effects.AnimationEventCall? eventCall;
    public GameObject? particle;
    public GameObject? crownNode;
    /// <summary>
    /// Index 0 stands for crown level 1, so the icon lit is the one at level - 1.
    /// </summary>
    public GameObject[] crownIcons = [];
    public Transform? leftLayout, rightLayout, fishBtnTrans, startBtnTrans;
    public GameObject? _hallFishBtnNode;
    /// <summary>
    /// Resting local x of the four sliding groups, read once at the end of Init. Both slides are
    /// computed from these values, so they must be read before anything moves.
    /// </summary>
    [NotCloned] public float _leftLayoutStartX, _rightLayoutStartX, _fishBtnStartX, _startBtnStartX;

    private static JObject? Server(UserInfoModel? r) => r?.GetValue("server") as JObject;
    /// <summary>
    /// Counts as level 1 while there is no player record.
    /// </summary>
    private static int CurrentLevel => UserInfoModel.Current?.currentLevel ?? 1;
    private static GameRunningData? Running => ModelManager.Instance.GetModel<GameRunningData>(GameRunningData.ModelKey);
    /// <summary>
    /// Hands control to the next return step. A path through a step handler that neither calls this
    /// nor leaves a window open to do it keeps the queue waiting.
    /// </summary>
    private static void Advance() => HallFacade.Instance.DoNextTask(true);

    /// <summary>
    /// Must run before the page can answer any notice. The order counts: steps are claimed and
    /// buttons started first, and the controller that sets the return going comes after them.
    /// </summary>
    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        userModel = UserInfoModel.Current;
        if (eventCall is not null) eventCall.OnAnimationIntEvent = ShowLevelUp;
        RegisterListener(VmConst.Event.NOTICE_BACK_TO_HALL, OnBackToHall);
        RegisterListener(VmConst.Event.NOTICE_SHOW_GUIDE, ShowWindow);
        RegisterListener(VmConst.Event.NOTICE_CHANGE_LEVEL_MODEL, ChangeLevelData);
        RegisterListener(VmConst.Event.NOTICE_DRAG_TO_PAGE, OnDragToPage);
        RegisterListener(PropHelper.NOTICE_PROPS_CHANGE, GainProp);
        RegisterListener(VmConst.Event.NOTICE_PROP_REACH_END, StartBtnAni);
        RegisterListener(VmConst.Event.NOTICE_AUTO_SHOW_START_WINDOW, AutoShowWindow);
        RegisterListener(VmConst.Event.NOTICE_SHOW_RETURN_GIFT_WINDOW, AutoShowReturnGiftWindow);
        RegisterListener(VmConst.Event.NOTICE_SHOW_CUSTOM_SERVICE_GIFT_WINDOW, AutoShowCSGiftWindow);
        RegisterListener(VmConst.Event.NOTICE_SHOW_AD_DAILY_REWARD_WINDOW, AutoShowAdDailyRewardWindow);
        RegisterListener(VmConst.Event.NOTICE_SURPRISED_BOX_REWARD_ANI, OnPlayAniHallHome);
        RegisterListener(VmConst.Event.NOTICE_SHOW_WINDOW_CROWN_AVTIVITY, TryShowCrownLevelWindow);
        RegisterListener(VmConst.Event.NOTICE_PLAY_LEVEL, PlayEffectForLevel);
        RegisterListener(VmConst.Event.NOTICE_FISH_SELECT_SUCCESS, MoveUIToOffScreen);
        RegisterListener(VmConst.Event.NOTICE_FISH_SELECT_CANCEL, MoveUIToInScreen);
        // A claim is held in the name of this page, and OnDestroy gives back the same list, so a
        // step added to OwnedSteps also needs its listener above.
        foreach (var step in OwnedSteps) HallReturnSteps.Claim(step, this);
        var scene = HallFacade.Instance.instanceScene;
        Top = scene?.HallTopView as HallTopView;
        Bottom = scene?.HallBottomView as HallBottomView;
        if (Top?.collectTrans is { } collect) target.Add(collect);
        // The reward popups' step handlers claim their steps before the controller announces the return.
        GameObject.GetComponent<HallRewardSteps>()?.Init();
        StarChestBtn?.Init();
        LevelChestBtn?.Init();
        QuizBtn?.Init();
        // The buttons without a field of their own are looked up among the children, and a page
        // built without one simply skips it.
        GameObject.GetComponentInChildren<Monetisation.Purchase.HallPiggyBankBtn>(true)?.Init();
        GameObject.GetComponentInChildren<Monetisation.Purchase.HallSaleActivityBtn>(true)?.Init();
        GameObject.GetComponentInChildren<Monetisation.Purchase.HallNewPackageBtn>(true)?.Init();
        GameObject.GetComponentInChildren<Monetisation.CashOut.RedPaperHwBtn>(true)?.Init();
        MedalMatchBtn?.Init();
        GameObject.GetComponentInChildren<TeamEvents.HallTeamChestBtn>(true)?.Init();
        GameObject.GetComponentInChildren<TeamEvents.HallTeamGuideBtn>(true)?.Init();
        GameObject.GetComponentInChildren<Monetisation.Jigsaw.JigsawHallBtn>(true)?.Init();
        GameObject.GetComponentInChildren<Ticket.TicketMatchBtn>(true)?.Init();
        GameObject.GetComponentInChildren<Month.MonthActivityBtn>(true)?.Init();
        TreasureHuntBtn?.Init();
        DailyCollectBtn?.Init();
        GameObject.GetComponentInChildren<Master.MasterMatchBtn>(true)?.Init();
        GameObject.GetComponentInChildren<Master.HallTeamMatchBtn>(true)?.Init();
        HallHomeBtnController = GameObject.GetComponent<HallHomeBtnController>();
        HallHomeBtnController?.Init();
        ShellFacade.Instance.SendABStrategy();
        HallFacade.Instance.Request("profile_config");
        // The gift list is requested only when the stored record counts at least one gift.
        if (JsonEx.GetInt(userModel?.data, "gift_total") > 0) HallFacade.Instance.Request("profile_fetch_gift");
        RegisterReply("profile_config", ProfileConfig);
        RegisterReply("profile_fetch_gift", fetchGiftEvent);
        // The aquarium swims behind the page while it is open: its button shows, the page's own picture steps aside.
        var aquarium = Minigames.Aquarium.MarivelConfigModel.Instance.config.isOpen;
        _hallFishBtnNode?.SetActive(aquarium);
        if (aquarium && Transform.Find("bg")?.GameObject.GetComponent<Image>() is { } picture) picture.Enabled = false;
        RegisterListener(Minigames.Aquarium.MariVelRoot.Fish3DIsReady, SpawnFish);
        if (leftLayout is not null) _leftLayoutStartX = leftLayout.LocalPosition.X;
        if (rightLayout is not null) _rightLayoutStartX = rightLayout.LocalPosition.X;
        if (fishBtnTrans is not null) _fishBtnStartX = fishBtnTrans.LocalPosition.X;
        if (startBtnTrans is not null) _startBtnStartX = startBtnTrans.LocalPosition.X;
    }

    /// <summary>
    /// The protocol table names the notice a reply arrives under. A key with no entry, or an entry
    /// with no notice text, registers nothing, so its handler is never called.
    /// </summary>
    private void RegisterReply(string key, Action<object?> handler)
    {
        var notice = JsonEx.GetString(AppFacade.Protocols[key] as JObject, "notice");
        if (notice.Length > 0) RegisterListener(notice, handler);
    }

    /// <summary>
    /// Undoes what Init set up outside this component: the step claims and the controller's
    /// listeners.
    /// </summary>
    protected override void OnDestroy()
    {
        foreach (var step in OwnedSteps) HallReturnSteps.Release(step, this);
        HallHomeBtnController?.RemoveAllLister();
        base.OnDestroy();
    }

    // ----- the level button -----

    public void OnBackToHall(object? payload)
    {
        var record = userModel ?? UserInfoModel.Current;
        var today = GlobalFunc.CurrentLocalDays();
        // Only a later day than the one stored is a new day: a clock or zone set back starts no day again, and
        // one set ahead and back waits until that day really comes.
        if (record?.data is JObject tree && JsonEx.GetInt(tree, "todayTime") < today)
        {
            // Sent before the new day is stored, so a listener that reads todayTime still finds
            // the previous one.
            SendNotification(UserInfoModel.NOTICE_TODAY_TIME_CHANGE);
            tree["todayTime"] = today;
            Log.Info("a new local day: " + today.ToString(CultureInfo.InvariantCulture));
            record.Save();
        }
        // After a win the button first shows the level and crown of the finished run. ShowLevelUp
        // swaps in the current ones during the NOTICE_PLAY_LEVEL step, which makes the change
        // visible to the player. Without a win the current values are shown straight away.
        if (payload is GameRunningData running && running.lastGameData.winFlag)
        {
            SetShowLevel(running.lastHallData.level);
            SetShowCrownIcon(true);
        }
        else
        {
            SetShowLevel(MasterMatchModel.Instance.GetShowLevel());
            SetShowCrownIcon(false);
        }
    }

    public void SetShowLevel(int level)
    {
        // Master mode picks both the label written to and the one left visible, so the other label
        // may hold old text while it is hidden.
        var master = MasterMatchHelper.isPlayMaster;
        var shown = master ? labelMasterLevel : labelLevel;
        if (shown is not null) MasterMatchHelper.ChangeLevelText(shown, level);
        // Past the last level there is, the button says that more are coming instead of naming a level.
        if (!master && shown is not null && !ResourceManager.LevelExists(level)) shown.text = Framework.Localisation.Word.GetWord(LevelSoonWord);
        labelMasterLevel?.GameObject.SetActive(master);
        labelLevel?.GameObject.SetActive(!master);
    }

    public void SetShowCrownIcon(bool isWin)
    {
        // A win reads the crown level from the run just played. After a side level, or without a
        // win, the saved level counts instead.
        var level = isWin && !MonthActivityHelper.IsInSideLevel
            ? Running?.lastGameData.crownLevel ?? 0
            : JsonEx.GetInt(userModel?.data, "game", "crownData", "level");
        level = Math.Clamp(level, 0, 3);
        crownNode?.SetActive(level > 0);
        // With level 2 only index 1 is lit. With level 0 the comparison is against -1, so no icon
        // is lit and the parent node is hidden too.
        for (var i = 0; i < crownIcons.Length; i++) crownIcons[i].SetActive(i == level - 1);
    }

    public void ChangeLevelData(object? _)
    {
        // A level file that can't be read, decrypted or parsed only costs a warning, and the
        // number is still refreshed below. Other exception types go on to the caller.
        try { ResourceManager.LoadNextLevel(); }
        catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException or Newtonsoft.Json.JsonException or IOException)
        {
            Log.Warning("the current level could not be read: " + e.Message);
        }
        SetShowLevel(MasterMatchModel.Instance.GetShowLevel());
    }

    /// <summary>The level button's text past the last level there is.</summary>
    public const string LevelSoonWord = "Level_soon";

    public void OnClickPlayLevel()
    {
        // Leaves side-level mode before the level is reloaded, since this button starts the main
        // level. The notice on the next line is the one ChangeLevelData listens to.
        MonthActivityHelper.SetInSideLevel(false, 0);
        SendNotification(VmConst.Event.NOTICE_CHANGE_LEVEL_MODEL);
        BIClientLog.HALL_LEVEL_BTN_CLICK();
        if (!MasterMatchHelper.CheckCanPlayLevel()) return;
        // A true result ends the click here, with no start popup.
        if (HallGameTipWindow.TellNoMoreLevels(CurrentLevel)) return;
        OpenStartPopup();
    }

    /// <summary>
    /// Shared by the play button and the automatic step. The pointer is added only at the guide
    /// level, and only if the popup opened and its boosters are already unlocked.
    /// </summary>
    private void OpenStartPopup()
    {
        var popup = ViewFactory.Instance.PopupWindow<HallGameTipWindow>();
        // The booster pointer only where the boosters can be chosen, so it is always closable by a toggle.
        if (CurrentLevel != HallGameTipWindow.GuideLevel || popup is null || CurrentLevel < popup.BoosterStartLevel) return;
        time = Framework.Timers.Timer.Register(GuideDelay, () =>
        {
            Framework.Timers.Timer.Cancel(time);
            time = null;
            ViewFactory.Instance.PopupWindow<HallGuideWindow>("SelectPop");
        }, autoDestroyOwner: this);
    }

    /// <summary>The level button animation's event: the new level, the unlock sound and burst, the crown badge of now.</summary>
    public void ShowLevelUp(int _)
    {
        // Reads the level afresh, replacing the finished run's level that OnBackToHall put on the
        // button.
        SetShowLevel(MasterMatchModel.Instance.GetShowLevel());
        GameSetting.PlayEffect("ui_level_unlock");
        if (particle is not null)
        {
            particle.SetActive(true);
            particle.GetComponent<ParticleSystem>()?.Play();
        }
        // False selects the saved crown level, so the badge stops showing the value of the
        // finished run.
        SetShowCrownIcon(false);
    }

    // ----- return-sequence steps -----

    public void PlayEffectForLevel(object? _)
    {
        // After a side level the button keeps its level, so there is nothing to animate and the
        // queue goes on at once.
        if (MonthActivityHelper.IsInSideLevel)
        {
            Advance();
            return;
        }
        // The clip raises the level-up through eventCall, which Init ties to ShowLevelUp. Without
        // an animator the timer below calls it directly.
        if (aniLevel is not null) aniLevel.Play("UIeffect_hall_home_btn");
        else
        {
            // The button's own bounce stands for the clip; its midpoint raises the level-up event.
            startBtnTrans?.ShakeScale(0.6f, 0.15f);
            Framework.Timers.Timer.Register(LevelUpAt, () => ShowLevelUp(0), autoDestroyOwner: this);
        }
        // Runs on its own clock and doesn't wait for the clip. In the version without an animator
        // it comes 0.6 s after the level-up (1 s against 0.4 s).
        Framework.Timers.Timer.Register(PlayLevelSeconds, Advance, autoDestroyOwner: this);
    }

    /// <summary>
    /// Answers the guide step: the payload names a booster for its window. A missing or empty name,
    /// or a window that doesn't open, moves the queue on.
    /// </summary>
    public void ShowWindow(object? payload)
    {
        if (payload is not string booster || booster.Length == 0 || ViewFactory.Instance.PopupWindow<GamePropWindow>(booster) is null) Advance();
    }

    public void AutoShowWindow(object? _)
    {
        var server = Server(userModel);
        // The popup doesn't open by itself while the server's team invitation guide is on or the
        // level can't be played.
        if (JsonEx.GetBool(server, "teamInviteGuide", "open") || !MasterMatchHelper.CheckCanPlayLevel())
        {
            Advance();
            return;
        }
        // The layer configuration may list levels at which the popup stays closed. With a list of
        // 5 and 8, a player at level 8 goes straight to the next step; with no list, no level is
        // skipped.
        var skip = LayerConfigModel.Instance?.GetValue("StartPopAutoShowLevel", "start_window_level") as JArray;
        if (skip is not null && skip.Any(v => JsonEx.GetInt(v) == CurrentLevel))
        {
            Advance();
            return;
        }
        MonthActivityHelper.SetInSideLevel(false, 0);
        OpenStartPopup();
        BIClientLog.AUTO_START_WINDOW_SHOW();
    }

    /// <summary>
    /// Starts with no source, so a window appears only if the gift's own "sn" names one.
    /// </summary>
    public void AutoShowReturnGiftWindow(object? _) => GiftStep("returningGift", VmConst.PROP_FROM.NULL, "returning");

    /// <summary>
    /// The source is fixed here, but GiftStep drops it again when the stored gift has no "config".
    /// </summary>
    public void AutoShowCSGiftWindow(object? _) => GiftStep("customerServiceGift", VmConst.PROP_FROM.CUSTOMER_SERVICE, "cs");

    /// <summary>An unreported claim is reported (the queue goes on at once); otherwise the gift window, when there is a gift to show.</summary>
    private void GiftStep(string key, VmConst.PROP_FROM fixedSource, string kind)
    {
        // Held in a local so that the reply, which comes later, updates the record the claim was
        // read from.
        var record = userModel;
        var gift = record?.GetValue(key) as JObject;
        if (JsonEx.GetBool(gift, "reward"))
        {
            var id = JsonEx.GetInt(gift, "id");
            HallFacade.Instance.Request("profile_fetch_gift_success", new JObject { ["id"] = id }, reply =>
            {
                // A failed report leaves the "reward" flag set, so a later run of this step
                // reports the claim again.
                if (reply is not JObject r || JsonEx.GetInt(r, "code") != 0) return;
                // The gift is looked up again because the stored object may have been replaced
                // while the request was under way.
                if (record?.GetValue(key) is JObject g) g["reward"] = false;
                record?.Save();
            }, this);
            Advance();
            return;
        }
        var source = fixedSource;
        if (kind == "returning")
        {
            // TryParse ignores case and also accepts plain numbers, even those no member has. The
            // IsDefined check keeps such a number from becoming a source.
            if (gift?["sn"] is JValue { Type: JTokenType.String } sn && Enum.TryParse<VmConst.PROP_FROM>((string)sn!, true, out var parsed)
                && Enum.IsDefined(parsed))
                source = parsed;
        }
        else if (JsonEx.IsAbsent(gift?["config"])) source = VmConst.PROP_FROM.NULL;
        // The null source is tested first, so no window is even tried without a gift to show.
        if (source == VmConst.PROP_FROM.NULL || ViewFactory.Instance.PopupWindow<Gifts.HallRewardWindow>(source, kind) is null) Advance();
    }

    public void AutoShowAdDailyRewardWindow(object? _)
    {
        // The window lets the queue go on when it closes.
        if (ViewFactory.Instance.PopupWindow<DailyAdRewardWindow>() is null) Advance();
    }

    public void OnPlayAniHallHome(object? _)
    {
        if (AdsConfigModel.Current?.GetValue("SurprisedBox") is JObject box)
        {
            var id = JsonEx.GetInt(box, "id");
            // The "isad" value picks the amount: with count 2 and multiple 3, a value of 1 gives 6
            // and a value of 2 gives 2. Any other value gives 0, which skips the grant.
            var count = JsonEx.GetInt(box, "isad") switch
            {
                1 => JsonEx.GetInt(box, "count") * JsonEx.GetInt(box, "multiple"),
                2 => JsonEx.GetInt(box, "count"),
                _ => 0,
            };
            if (count != 0)
            {
                if (id == VmConst.PROP_ID.COIN) SendNotification(VmConst.Event.NOTICE_GET_GOLD_POS_CALLBACK);
                // The source passed is not among CollectSources, so GainProp opens no collect
                // window for a batch that carries it.
                PropHelper.ChangePropCount(id, count, VmConst.PROP_FROM.NULL, JsonEx.GetInt(box, "seconds"), JsonEx.GetInt(box, "imgId"));
                // Only coins and the prop ids 10 to 16 are logged; other ids are granted without
                // an entry.
                if (id == VmConst.PROP_ID.COIN) BIClientLog.LIVE_COIN_DETAIL("pro_coins", "surprise_box", count);
                else if (id is >= 10 and <= 16) BIClientLog.LIVE_COIN_DETAIL("pro_prop", "surprise_box_" + id.ToString(CultureInfo.InvariantCulture), count);
            }
        }
        // Both switches are cleared even when nothing was granted, and the queue goes on in every
        // case.
        VmConst.SideSurprisedBoxSwitch = 0;
        VmConst.MainSurprisedBoxSwitch = 0;
        Advance();
    }

    public void TryShowCrownLevelWindow(object? _)
    {
        // The level after which the crown window may appear. A value of 0, or no configuration,
        // turns it off.
        var r = LayerConfigModel.Instance?.GetInt("crown_layer", "crown_reward") ?? 0;
        var running = Running;
        if (r != 0 && running is { lastGameData.winFlag: true } && CurrentLevel > r)
        {
            var saved = JsonEx.GetInt(userModel?.data, "game", "crownData", "level");
            // The window opens only when the run's crown level differs from the saved one: run 1
            // and saved 2 opens it with 2, while 2 and 2 moves on. Returning here leaves the
            // advance to the window.
            if (running.lastGameData.crownLevel != saved && HallFacade.Instance.PopupWindow<Crown.HallCrownActivityWindow>(saved) is not null) return;
        }
        Advance();
    }

    // ----- other notices -----

    public void OnDragToPage(object? payload)
    {
        // New events are requested only when the player arrives at the main page, not at the
        // others.
        if (payload is int page && page == (int)VmConst.PageType.main) ActivityInfoModel.Current?.ReqNewEvent();
    }

    /// <summary>Reward props of the listed sources fly to the top bar; coins and lives are the bars' own.</summary>
    public void GainProp(object? payload)
    {
        if (payload is not IDictionary<int, List<PropInfo>> batch) return;
        var all = batch.Values.SelectMany(v => v).ToList();
        // The first prop's source decides for the whole batch, so a batch is expected to come from
        // one source.
        if (all.Count == 0 || !CollectSources.Contains(all[0].from)) return;
        var from = all[0].from;
        var rest = all.Where(p => p.propId is not (VmConst.PROP_ID.COIN or VmConst.PROP_ID.HEART or VmConst.PROP_ID.HEART_TIME)).ToList();
        // A batch of nothing but coins and lives opens no window.
        if (rest.Count == 0) return;
        ViewFactory.Instance.PopupWindow<Chests.CollectPropWindow>(rest, target, from);
    }

    /// <summary>
    /// Pulses whichever element the payload carries, with the collect sound. An element already
    /// destroyed when the prop lands is ignored.
    /// </summary>
    public void StartBtnAni(object? payload)
    {
        if (payload is not Transform node || !node.GameObject.Alive()) return;
        GameSetting.PlayEffect("UI_booster_collect");
        node.ShakeScale(0.3f, 0.2f);
    }

    // ----- replies -----

    public void ProfileConfig(object? payload)
    {
        // Each field is handled only when the reply contains it, so a partial reply leaves the
        // other stored values alone. The record is saved once, at the end.
        if (payload is not JObject result) return;
        ProfileConfigData = result;
        var record = userModel;
        if (record?.data is not JObject tree) return;
        string Text(JToken? t) => JsonEx.GetString(t);
        if (result.ContainsKey("ability_group") && Text(result["ability_group"]) != Text(tree["abilityGroup"])) tree["abilityGroup"] = Text(result["ability_group"]);
        if (result.ContainsKey("difficult_group"))
        {
            var group = Text(result["difficult_group"]);
            if (group != Text(tree["userLayer"]))
            {
                tree["userLayer"] = group;
                // Keeps the level at which the difficulty group changed. It is written before the
                // notice below, so listeners find the new group and its level together.
                tree["changeLayerLevel"] = CurrentLevel;
                SendNotification(VmConst.Event.NOTICE_USERLAYER_CHANGE);
                BIClientLog.HALL_USER_LAYER_INFO(group, Text(tree["userStartLayer"]), CurrentLevel, 0);
            }
            // Filled only while empty, so it keeps the first group received however often
            // userLayer changes later.
            if (Text(tree["userStartLayer"]).Length == 0) tree["userStartLayer"] = group;
        }
        if (result.ContainsKey("user_category") && Text(result["user_category"]) != Text(tree["userCategory"]))
        {
            tree["userCategory"] = Text(result["user_category"]);
            // Reached only when the category has just changed, so a repeated "returning" reply
            // doesn't start the returning period again.
            if (Text(result["user_category"]) == "returning") DifficultyScoreHelper.SetStartRecurUser(result["difficult_return_config"]);
        }
        ProfileConfigDownloads.Apply(result);
        if (result["shop_setting"] is JObject shop && LayerConfigModel.Instance is { } layer)
        {
            layer.ShopType = JsonEx.GetString(shop, "status") == "open";
            layer.Save();
        }
        record.Save();
    }

    public void fetchGiftEvent(object? payload)
    {
        if (payload is not JObject result || result["list"] is not JArray list) return;
        var record = userModel;
        if (record?.data is not JObject tree) return;
        foreach (var entry in list.OfType<JObject>())
        {
            switch (JsonEx.GetString(entry, "type"))
            {
                case "returning":
                    // A gift whose claim is still unreported keeps its id, which GiftStep needs
                    // for the report. The break leaves only the switch, and the loop goes on with
                    // the next entry.
                    if (JsonEx.GetBool(tree, "returningGift", "reward")) break;
                    // An existing object is reused, so fields other than "id" and "sn" survive the
                    // update.
                    var r = tree["returningGift"] as JObject ?? new JObject();
                    r["id"] = JsonEx.GetString(entry, "id");
                    r["sn"] = JsonEx.GetString(entry, "sn");
                    tree["returningGift"] = r;
                    break;
                case "cs":
                    var cs = tree["customerServiceGift"] as JObject ?? new JObject();
                    cs["id"] = JsonEx.GetString(entry, "id");
                    // Copied so that the record holds its own tokens, apart from the reply's.
                    cs["config"] = entry["config"]?.DeepClone();
                    tree["customerServiceGift"] = cs;
                    break;
                case "app_upgrade":
                    var server = Server(record);
                    var stored = JsonEx.GetString(server, "update_reward_config", "id");
                    // An upgrade reward with the id already stored is left as it is: stored "7"
                    // ignores another "7" but is replaced by "8". With nothing stored, the first
                    // entry is taken.
                    if (server is null || (stored.Length > 0 && stored == JsonEx.GetString(entry, "id"))) break;
                    var config = (JObject)entry.DeepClone();
                    // The mark goes on the copy, so the reply itself stays unchanged.
                    config["is_receive"] = 1;
                    server["update_reward_config"] = config;
                    break;
            }
        }
        record.Save();
    }

    // ----- aquarium -----

    /// <summary>The tank is ready: every owned fish swims in (while the aquarium is open).</summary>
    public void SpawnFish(object? _)
    {
        var model = Minigames.Aquarium.MarivelConfigModel.Instance;
        // Does nothing while the aquarium is closed or the scene has no tank.
        if (!model.config.isOpen || HallFacade.Instance.instanceScene?.MariVelRoot is not Minigames.Aquarium.MariVelRoot tank) return;
        // Loops over a snapshot, so the dictionary may change while fish are being added. An entry
        // with count 2 calls FishBorn twice with the same id.
        foreach (var (id, count) in model.userData.FishCountDic.ToArray())
            for (var i = 0; i < count; i++) tank.FishBorn(id);
    }

    // Each group slides from where the page placed it (a local x is measured from the page's pivot, not its middle).
    public void MoveUIToOffScreen(object? _) => MoveButtons(_leftLayoutStartX - 200, _rightLayoutStartX + 200, _fishBtnStartX - 500, _startBtnStartX + 350);

    /// <summary>
    /// Returns to the stored positions rather than adding the offsets back, so repeated or
    /// interrupted slides can't shift the groups.
    /// </summary>
    public void MoveUIToInScreen(object? _) => MoveButtons(_leftLayoutStartX, _rightLayoutStartX, _fishBtnStartX, _startBtnStartX);

    /// <summary>
    /// Takes absolute local x values, not distances: a left group resting at -300 is sent to -500
    /// to leave the screen and to -300 to return. A group the page lacks is skipped.
    /// </summary>
    private void MoveButtons(float left, float right, float fish, float start)
    {
        leftLayout?.MoveLocalXTo(left, 0.5f);
        rightLayout?.MoveLocalXTo(right, 0.5f);
        fishBtnTrans?.MoveLocalXTo(fish, 0.5f);
        startBtnTrans?.MoveLocalXTo(start, 0.5f);
    }
}
