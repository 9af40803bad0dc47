using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Engine.Core;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.LevelScene;
using TileBlast.LevelScene.Loss;
using TileBlast.Platform.Ads;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Jigsaw;
using TileBlast.Startup;

namespace TileBlast.Hall.Home;

/// <summary>
/// Reports a lost level: retry with the start popup's booster choice and its rewarded booster offer, keep the crown
/// streak by watching an ad, or leave for the hall. Leaving or retrying while the crown could still be saved goes
/// through the lose-crown window first. The loss is booked once per attempt, however often the window reopens.
/// </summary>
public class GameFailedWindow : HallGameTipWindow
{
    public static new readonly string resourceFile = "pupop_fail";
    public static new readonly string resourceSkin = "ViewSkin";
    public const string CrownAdTag = "medal";

    [NotCloned] public int crownLevel;
    [NotCloned] public bool isWatchedMedalAd;
    public GameObject? heartObj, keyObj, medalObj, failMedalObj, protectMedalObj;
    public Text? failTip;

    /// <summary>The attempt whose loss is booked: the level scene and the loss record stored for it.</summary>
    private static (object? Scene, LastGameData? Loss) _booked;
    [NotCloned] private bool _crownAdRunning;
    [NotCloned] private readonly AdOffer _crownAd = new();

    /// <summary>Forgets the booked loss (a new attempt, tests).</summary>
    public static void ResetBooking() => _booked = default;

    private static JObject? CrownAdConfig => Layer?.GetValue("crown_ad_config") as JObject;

    /// <summary>The crown ad may save the crown: its level is offered, the level reached, the switch on and today's cap not met.</summary>
    public static bool CanCrownAd()
    {
        var c = CrownAdConfig;
        var level = JsonEx.GetInt(Record?.data, "game", "crownData", "level");
        var types = JsonEx.Get(c, "popup_type") as JArray;
        var listed = types is not null && types.Any(t => JsonEx.GetInt(t) == level);
        return listed && CurrentLevel >= JsonEx.GetInt(c, "start_level") && JsonEx.GetBool(c, "switch")
            && JsonEx.GetInt(c, "user_popup_count") < JsonEx.GetInt(c, "popup_count");
    }

    public override void Init(params object?[] objects)
    {
        base.Init(objects);
        isFailWindow = true;
        heartObj?.SetActive(!InSide);
        keyObj?.SetActive(InSide);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        crownLevel = JsonEx.GetInt(Record?.data, "game", "crownData", "level");
        BookLoss();
    }

    /// <summary>Stores the loss result and announces it, once for the running attempt.</summary>
    private static void BookLoss()
    {
        var running = Running;
        if (running is null) return;
        var scene = (object?)GameFacade.InstanceScene;
        if (_booked.Loss is not null && ReferenceEquals(_booked.Scene, scene) && ReferenceEquals(running.lastGameData, _booked.Loss)) return;
        var loss = new LastGameData(CurrentLevel, 0, false) { crownLevel = running.lastGameData.crownLevel };
        running.lastGameData = loss;
        _booked = (scene, loss);
        HallFacade.Instance.SendNotification(VmConst.Event.NOTICE_GAME_FINISH, loss);
    }

    public override void OnShow(params object?[] param)
    {
        base.OnShow();
        TileBlast.Board.QuilloSkillCollect.Instance.OnGameFail();
        LevelScene.GameEventManager.Instance?.OnGameFail();
        JigsawModel.Instance.IsFirstTry = false;
        var end = JsonEx.GetDouble(Record?.data, "server", "infiniteStrengthEndTime");
        crownLevel = JsonEx.GetInt(Record?.data, "game", "crownData", "level");
        isWatchedMedalAd = Running?.isWatchCrownAd ?? false;
        TryShowCrownLook();
        var scene = GameFacade.InstanceScene;
        var registry = CollectionManager.Instance;
        ShowTip(registry);
        var left = Math.Max(0, end - DeviceClock.UnixMilliseconds);
        BIClientLog.LEVEL_GAME_FAIL(registry?.GetRemainGoal(), JsonEx.GetInt(Record?.data, "server", "heart"), Math.Round(left / 1000, MidpointRounding.ToEven),
            scene?.lvName, registry?.GetRemainGoalCount() ?? 0, (scene?.resurgentCount ?? 0) + 1, 0, 0,
            (registry?.GetRemainGoalScore() ?? 0).ToString("#0.0", CultureInfo.InvariantCulture), scene?.lvVersion, scene?.noMeanStep ?? 0,
            crownLevel.ToString(CultureInfo.InvariantCulture), GlobalFunc.BiClientCrownLevel());
    }

    /// <summary>The line under the title: "so close" only when at least half of the goals' pieces were collected.</summary>
    public static string TipKey(int remaining, int total) => total > 0 && remaining * 2 <= total ? "Fail_tip" : "Fail_tip_retry";

    private void ShowTip(CollectionManager? registry)
    {
        if (failTip is null) return;
        var total = Board.LevelManager.currentLevel?.GetGoalList().Sum(g => Math.Max(0, g.count)) ?? 0;
        var key = TipKey(registry?.GetRemainGoalCount() ?? total, total);
        if (failTip.GetComponent<WordLabel>() is { } word) word.key = key;
        failTip.text = Framework.Localisation.Word.GetWord(key);
    }

    private void TryShowCrownLook()
    {
        if (InSide)
        {
            medalObj?.SetActive(false);
            return;
        }
        var can = CanCrownAd();
        medalObj?.SetActive(crownLevel != 0 && can);
        if (!can) SendNotification(VmConst.Event.NOTICE_CROWN_LEVEL_CLEAR, this);
        failMedalObj?.SetActive(!isWatchedMedalAd);
        protectMedalObj?.SetActive(isWatchedMedalAd);
        PlacePearlTag();
    }

    /// <summary>
    /// The pearls a win would bring lie in the band between the tip and the boosters; when the crown's offer takes
    /// that band they sit smaller at the right end of the level's line.
    /// </summary>
    private void PlacePearlTag()
    {
        if (pearlNode?.Transform is not RectTransform tag) return;
        var crown = medalObj is { ActiveSelf: true };
        tag.AnchoredPosition = crown ? new Vector2(215, 300) : new Vector2(0, 144);
        var k = crown ? 0.7f : 1f;
        tag.LocalScale = new Vector3(k, k, 1);
    }

    private bool CrownAtStake() => crownLevel != 0 && !isWatchedMedalAd && CanCrownAd() && !InSide;

    /// <summary>A watched crown ad raises today's count once.</summary>
    public static void AddUserMedalPopCount()
    {
        var running = Running;
        if (running is null || !running.isAddUserPupopCount) return;
        if (CrownAdConfig is { } c)
        {
            c["user_popup_count"] = JsonEx.GetInt(c["user_popup_count"]) + 1;
            Layer!.Save();
        }
        running.isAddUserPupopCount = false;
    }

    private static void EndAttempt()
    {
        if (Running is { } r) r.isWatchCrownAd = false;
        AddUserMedalPopCount();
        ResetBooking();
    }

    public void OnClickExitBtn()
    {
        if (CrownAtStake()) ViewFactory.Instance.PopupWindow<LoseMedalWindow>();
        else
        {
            EndAttempt();
            FallManager.StopRunning();
            GameFacade.Instance.BackHall();
        }
        Close();
    }

    public override void OnClickReturnBtn() => OnClickExitBtn();

    public override void OnClickPlayBtn()
    {
        if (CrownAtStake())
        {
            ViewFactory.Instance.PopupWindow<LoseMedalWindow>();
            Close();
            return;
        }
        var side = InSide;
        EndAttempt();
        GameFacade.Instance.SendNotification(Const.Event.NOTICE_TRY_AGAIN);
        var newItems = Layer?.NewItemIsNew ?? false;
        OnClickPlayBtn(newItems ? LoadingType.defaultType : LoadingType.none);
        if (!side) PlayInsertVideo();
    }

    /// <summary>The screen name the retry's interstitial is logged under.</summary>
    public const string InsertScreen = "GameFailedWindow";

    /// <summary>Listens to the retry's interstitial after the window has gone.</summary>
    private static readonly object InsertListener = new();

    /// <summary>The interstitial on a retry of a main level, when its rules allow one; its callbacks only log.</summary>
    public static void PlayInsertVideo()
    {
        var bus = GameFacade.Instance;
        bus.RemoveListener(InsertListener);
        bus.RegisterListener(VmConst.Event.NOTICE_TAVLO_INTERSTITIAL_FAIL, _ => Log.Info("the retry's interstitial failed"), InsertListener, true);
        bus.RegisterListener(VmConst.Event.NOTICE_TAVLO_INTERSTITIAL_CLOSE, _ => BIClientLog.PLAY_INSERT_CLOSE("GameFailWindow"), InsertListener, true);
        var result = Interstitials.TryPlay(Player.Ads.InsertAdConfigModel.FailPlacement, InsertScreen, "mainFailGameWindow");
        if (result == TavLoErrorType.None) bus.RegisterListener(VmConst.Event.NOTICE_TAVLO_INTERSTITIAL_SUCCESS, _ => Log.Info("the retry's interstitial played"), InsertListener, true);
        else bus.RemoveListener(InsertListener);
    }

    public void OnClickMedalBtn()
    {
        BIClientLog.REWARD_AD_BUTTON_CLICK("AdHangLoseCrown", openTime, "");
        if (isWatchedMedalAd || _crownAdRunning) return;
        if (_crownAd.Play(CrownAdTag, OnCrownAdSuccess, OnCrownAdFail, () => _crownAdRunning = false) != TavLoErrorType.None)
        {
            HallTipWindow.ShowWord("Tips_ads_failed");
            return;
        }
        _crownAdRunning = true;
    }

    public override void OnClose()
    {
        base.OnClose();
        _crownAd.Cancel();
        _crownAdRunning = false;
    }

    private void OnCrownAdSuccess()
    {
        _crownAdRunning = false;
        if (Running is { } r)
        {
            r.isWatchCrownAd = true;
            r.isAddUserPupopCount = true;
        }
        Close();
        ViewFactory.Instance.PopupWindow<GameFailedWindow>();
    }

    private void OnCrownAdFail()
    {
        _crownAdRunning = false;
        SendNotification(VmConst.Event.NOTICE_CROWN_LEVEL_CLEAR, this);
        Close();
        ViewFactory.Instance.PopupWindow<GameFailedWindow>();
    }

    /// <summary>A booster not owned opens the purchase; both answers reopen this window (a timed free one does not count).</summary>
    public override void OnClickBooster(int propId)
    {
        if (PropHelper.GetPropCount(propId) > 0) return;
        if (toggleDic.TryGetValue(propId, out var t)) t.IsOn = false;
        var reopen = () => { ViewFactory.Instance.PopupWindow<GameFailedWindow>(); };
        ViewFactory.Instance.PopupWindow<HallBuyPropWindow>(propId, new CallbackData { Success = reopen, Fail = reopen });
        Close();
    }

    public override void OnLifeNotEnough()
    {
        var reopen = () => { ViewFactory.Instance.PopupWindow<GameFailedWindow>(); };
        ViewFactory.Instance.PopupWindow<HallOutOfLivesWindow>(new CallbackData { Success = reopen, Fail = reopen });
    }

    public override void TryShowBannerAd() => Platform.Ads.TavloController.Instance.CheckAndShowBannerAd("bottom", InSide ? "SideBannerFail" : "MainBannerFail");
}

/// <summary>The failed window's crown button: the crown level at stake, or, after the ad, the boosters the kept crown carries.</summary>
public sealed class GameFailedMedalBtn : ViewComponent
{
    public GameObject[] levelNodes = [];
    public Text? propCount;
    public Transform? propLayoutGroup;

    protected override void OnEnable()
    {
        base.OnEnable();
        var record = UserInfoModel.Current;
        var level = JsonEx.GetInt(record?.data, "game", "crownData", "level");
        var watched = ModelManager.Instance.GetModel<GameRunningData>(GameRunningData.ModelKey)?.isWatchCrownAd ?? false;
        if (level == 0) return;
        if (!watched)
        {
            BIClientLog.REWARD_AD_BUTTON_SHOW("AdHangLoseCrown", GlobalFunc.BiClientCrownLevel());
            for (var i = 0; i < levelNodes.Length / 2; i++) levelNodes[i].SetActive(level == i + 1);
            return;
        }
        for (var i = 1; i + 2 < levelNodes.Length; i++) levelNodes[i + 2].SetActive(level == i);
        for (var i = 0; i < levelNodes.Length / 2; i++) levelNodes[i].SetActive(false);
        if (propLayoutGroup is not null)
            foreach (var child in propLayoutGroup.Children.ToList()) GameObject.Destroy(child.GameObject);
        var pairs = LayerConfigModel.Instance?.GetValue("crown_layer", "config", "level" + level.ToString(CultureInfo.InvariantCulture)) as JArray;
        if (pairs is null || pairs.Count == 0)
        {
            GameObject.SetActive(false);
            return;
        }
        if (propCount is not null) propCount.text = "X" + JsonEx.GetInt(pairs[0], "1").ToString(CultureInfo.InvariantCulture);
        if (propLayoutGroup is null) return;
        var x = -(pairs.Count - 1) * 35f;
        foreach (var pair in pairs)
        {
            var id = JsonEx.GetInt(pair, "0");
            if (!VmConst.PROP_RES.TryGetValue(id, out var path)) continue;
            UiBuild.Image(propLayoutGroup, "prop" + id.ToString(CultureInfo.InvariantCulture), "images/ui/prop/" + path[(path.LastIndexOf('/') + 1)..],
                UiBuild.Middle, new System.Numerics.Vector2(x, 0), new System.Numerics.Vector2(70, 70));
            x += 70;
        }
    }
}
