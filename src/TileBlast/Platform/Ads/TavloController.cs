using System.Globalization;
using System.Text;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Net;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Player;
using TileBlast.Player.Ads;
using TileBlast.Player.Analytics;
using TileBlast.Player.Tasks;
using TileBlast.Protocol;
using TileBlast.Protocol.Native;
using TileBlast.Protocol.Sdk;
using TileBlast.Startup;

namespace TileBlast.Platform.Ads;

/// <summary>The kind of an ad placement.</summary>
public enum AdType
{
    Incentive = 0,
    Insert = 1,
    Banner = 2,
    NativeFeed = 3,
    OpenScreen = 4,
}

/// <summary>
/// The result of starting an ad (None: it plays) and the reasons a placement gate refuses, written by name to the
/// interstitial analytics.
/// </summary>
public enum TavLoErrorType
{
    None = 0,
    NET_error = 1,
    Init_fail = 2,
    Load_fail = 3,
    PlayError = 4,
    is_side = 5,
    no_need_ad = 6,
    no_model = 7,
    no_model_switch = 8,
    no_model_switch_insert = 9,
    switch_close = 10,
    reward_time = 11,
    low_start_level = 12,
    interstitial_time = 13,
    low_game_count = 14,
    no_config = 15,
    no_config_max = 16,
    no_play_count = 17,
    no_insert_level = 18,
}

/// <summary>A native-feed frame in screen pixels.</summary>
public readonly record struct NativeFeedFrameRect(float x, float y, float width, float height);

/// <summary>
/// One started rewarded ad: the tag of the offer that started it and a serial of its own. The reward notices carry
/// the session, so an offer can tell its own ad from any other; its text form is the tag.
/// </summary>
public sealed record AdSession(string Tag, int Serial)
{
    public override string ToString() => Tag;
}

/// <summary>
/// The ad controller, the only part of the game that talks to the native SDK about ads. It keeps an init state and a
/// load state per kind (rewarded, interstitial, banner, native feed), asks for loads and reloads, turns the SDK's ad
/// events into notices on the one bus, reports loaded and shown ads to the game server ("tool_save_ad_info",
/// "tool_ad_count") and logs every step. It never grants anything: the offers do, on the success notice, which
/// comes only at the close of an ad the SDK reported watched to the end. The placement gates are in the other part
/// of this class.
/// </summary>
public sealed partial class TavloController
{
    public enum TavLoInitState { None = 0, Initing = 1, Init_success = 2, Init_fail = 3 }

    public enum TavLoLoadState { None = 0, Load_loading = 1, Load_success = 2, Load_fail = 3 }

    public enum BannerAdSizeType
    {
        BannerSizeUndefined = 0,
        BannerStandardSizeGlobal = 1,
        BannerLargerSizeGlobal = 2,
        BannerRectangleSizeGlobal = 3,
        BannerLeaderSizeGlobal = 4,
        BannerStandardSizeCN = 5,
        BannerLargerSizeCN = 6,
    }

    /// <summary>Seconds before a failed load is tried again, and between two loads asked for by play attempts.</summary>
    public const float ReloadSeconds = 10;
    /// <summary>Seconds before a failed SDK start is tried again.</summary>
    public const float ReInitSeconds = 5;
    public const int OperatingLogMax = 40;

    private static TavloController? _instance;

    /// <summary>The controller; made by the shell at start, before the SDK answers.</summary>
    public static TavloController Instance => _instance ??= new TavloController();

    private TavLoLoadState _tavLoBannerAdLoadState;
    private TavLoInitState _tavLoInitState;
    private TavLoLoadState _tavLoInterstitialLoadState;
    private TavLoLoadState _tavLoNativeFeedLoadState;
    private TavLoLoadState _tavLoRewardLoadState;
    private bool _bannerIsShow;
    private string _bannerWindow = "";
    private bool _canShowInterstitial;
    private bool _canShowReward;
    private AdSession? _curWindow;
    private Timer? _initTimer;
    private BannerAdSizeType _lastBannerSizeType = BannerAdSizeType.BannerLargerSizeCN;
    private NativeFeedFrameRect _lastNativeFeedFrame;
    private Timer? _loadBannerAdTimer, _loadInterstitialTimer, _loadNativeFeedTimer, _loadRewardTimer;
    private bool _rewardIsComplete;
    private double lastRewardPlayTime;
    private float rewardTime;
    private float interstitialTime;
    private int _serial;

    private TavloController()
    {
        foreach (var (evt, handler) in Handlers())
            SdkNotificationCenter.defaultCenter.addEventLisener(evt, this, handler);
    }

    private IEnumerable<(string, SdkNotificationCenter.SdkNotificationDelegate)> Handlers() =>
    [
        (SdkEventType.TAVLO_INIT_SUCCESS, _ => OnInitSuccess()),
        (SdkEventType.TAVLO_INIT_FAIL, _ => OnInitFail()),
        (SdkEventType.TAVLO_REWARD_LOAD_SUCCESS, OnRewardLoadSuccess),
        (SdkEventType.TAVLO_REWARD_LOAD_FAIL, _ => OnRewardLoadFail()),
        (SdkEventType.TAVLO_REWARD_PLAYBACK_ERROR, _ => OnRewardPlayError()),
        (SdkEventType.TAVLO_REWARD_CLOSED, _ => OnRewardClose()),
        (SdkEventType.TAVLO_REWARD_COMPLETED, _ => OnRewardCompleted()),
        (SdkEventType.TAVLO_REWARD_CLICK, _ => BIClientLog.REWARD_AD_CLICK(_curWindow?.Tag)),
        (SdkEventType.TAVLO_REWARD_START, _ => { }),
        (SdkEventType.TAVLO_INTERSTITIAL_LOAD_SUCCESS, OnInterstitialLoadSuccess),
        (SdkEventType.TAVLO_INTERSTITIAL_LOAD_FAIL, _ => OnInterstitialLoadFail()),
        (SdkEventType.TAVLO_INTERSTITIAL_PLAY_START, _ => Send(VmConst.Event.NOTICE_TAVLO_INTERSTITIAL_CLOSE, null)),
        (SdkEventType.TAVLO_INTERSTITIAL_PLAYBACK_ERROR, _ => OnInterstitialPlayError()),
        (SdkEventType.TAVLO_INTERSTITIAL_CLOSED, _ => OnInterstitialClose()),
        (SdkEventType.TAVLO_BANNERAD_LOAD_SUCCESS, OnBannerAdLoadSuccess),
        (SdkEventType.TAVLO_BANNERAD_LOAD_FAILED, _ => OnBannerAdLoadFail()),
        (SdkEventType.TAVLO_BANNERAD_WILL_SHOW, _ => OnBannerAdShow()),
        (SdkEventType.TAVLO_BANNERAD_CLICKED, _ => BIClientLog.CLICK_BANNER_AD(_bannerWindow)),
        (SdkEventType.TAVLO_BANNERAD_CLOSED, _ => OnBannerAdClose()),
        (SdkEventType.TAVLO_NATIVEFEED_LOAD_SUCCESS, OnNativeFeedLoadSuccess),
        (SdkEventType.TAVLO_NATIVEFEED_LOAD_FAILED, _ => OnNativeFeedLoadFail()),
        (SdkEventType.TAVLO_NATIVEFEED_WILL_SHOW, _ => OnNativeFeedShow()),
        (SdkEventType.TAVLO_NATIVEFEED_CLICKED, _ => { }),
        (SdkEventType.TAVLO_NATIVEFEED_DISLIKE, _ => OnNativeFeedClose()),
    ];

    /// <summary>Forgets the controller, its SDK listeners and its pending timers (tests, a full restart).</summary>
    public static void ResetInstance()
    {
        if (_instance is not { } c) return;
        foreach (var (evt, _) in c.Handlers()) SdkNotificationCenter.defaultCenter.removeEventLisener(evt, c);
        // Only a facade that exists: forgetting the controller never makes the next start's facade early.
        HallFacade.Existing?.RemoveListener(c);
        foreach (var t in new[] { c._initTimer, c._loadBannerAdTimer, c._loadInterstitialTimer, c._loadNativeFeedTimer, c._loadRewardTimer })
            Timer.Cancel(t);
        _instance = null;
    }

    // ----- state, read by screens and tests -----

    public TavLoInitState InitState => _tavLoInitState;
    public TavLoLoadState RewardState => _tavLoRewardLoadState;
    public TavLoLoadState InterstitialState => _tavLoInterstitialLoadState;
    public TavLoLoadState BannerState => _tavLoBannerAdLoadState;
    public TavLoLoadState NativeFeedState => _tavLoNativeFeedLoadState;

    /// <summary>The rewarded ad handed to the SDK last, until it closes or fails.</summary>
    public AdSession? Playing => _curWindow;

    /// <summary>Unix seconds of the end of the last rewarded ad that ended in its reward; 0 until then.</summary>
    public double LastRewardPlayTime => lastRewardPlayTime;

    /// <summary>The placement of the last banner request that passed its gate.</summary>
    public string BannerWindow => _bannerWindow;

    public bool CanShowReward => _canShowReward;
    public bool CanShowInterstitial => _canShowInterstitial;

    /// <summary>A banner is on screen; screens that may have shown one hide it on closing only then.</summary>
    public bool BannerIsShow => _bannerIsShow;

    // Without a native side nothing could answer: an ad handed over would never end.
    private bool Inited => _tavLoInitState == TavLoInitState.Init_success && NativeBridge.HasRuntime;

    /// <summary>The SDK is started and a rewarded ad is loaded.</summary>
    public bool IsRewardAdLoadSuccess => Inited && _tavLoRewardLoadState == TavLoLoadState.Load_success;

    private static void Send(string notice, object? payload) => HallFacade.Instance.SendNotification(notice, payload);

    private static bool Network() => NetReachability.IsReachable;

    private static bool Connected() => TCP.IsConnected();

    private static void AdCount(string type)
    {
        if (Connected()) HallFacade.Instance.Request("tool_ad_count", new JObject { ["type"] = type });
    }

    /// <summary>A one-shot reload on the real clock that a scene switch does not cancel.</summary>
    private static Timer Later(float seconds, Action run) => Timer.Register(seconds, run, null, false, true, null, false);

    // ----- initialisation -----

    private void OnInitSuccess()
    {
        Timer.Cancel(_initTimer);
        _initTimer = null;
        if (!Inited)
        {
            _tavLoInitState = TavLoInitState.Init_success;
            LoadAd();
        }
        HallFacade.Instance.RegisterListener(VmConst.Event.NOTICE_USERLAYER_CHANGE, _ => LoadAd(), this);
    }

    private void OnInitFail()
    {
        if (Inited)
        {
            Timer.Cancel(_initTimer);
            _initTimer = null;
            return;
        }
        _tavLoInitState = TavLoInitState.Init_fail;
        _initTimer = Later(ReInitSeconds, () =>
        {
            _initTimer = null;
            SDKInterface.reInitTavlo();
        });
    }

    /// <summary>
    /// Asks for a rewarded ad, an interstitial (only while one of the interstitial switches of the display rules is
    /// on) and a banner, each of a kind that has no load answer pending; nothing before the SDK has started.
    /// </summary>
    public void LoadAd()
    {
        _canShowReward = CheckCanLoadAd(AdType.Incentive);
        _canShowInterstitial = CheckCanLoadAd(AdType.Insert);
        if (_canShowReward && Inited && _tavLoRewardLoadState == TavLoLoadState.None) SDKInterface.loadRewardvideo(null);
        if (_canShowInterstitial && Inited && _tavLoInterstitialLoadState == TavLoLoadState.None) SDKInterface.loadInterstitialVideo(null);
        if (Inited && _tavLoBannerAdLoadState == TavLoLoadState.None)
        {
            _lastBannerSizeType = BannerAdSizeType.BannerLargerSizeCN;
            SDKInterface.loadBannerAd((int)_lastBannerSizeType, null);
        }
        _lastNativeFeedFrame = default;
    }

    private static bool CheckCanLoadAd(AdType type)
    {
        if (type != AdType.Insert) return true;
        if (AdsConfigModel.Current is not { } ads || UserInfoModel.Current is null) return false;
        if (JsonEx.Get(ads.Tree, "displayConfig", "switch") is not JObject switches) return false;
        return new[] { "SideInsertSwitch", "MainInsertSwitch", "MasterInsertSwitch" }.Any(k => JsonEx.GetString(switches[k]) == "1");
    }

    // ----- rewarded ads -----

    /// <summary>
    /// Plays the loaded rewarded ad for the offer's tag. Refusals: Init_fail (the SDK is asked to start again),
    /// NET_error, Load_fail (a load is asked for unless a play attempt asked for one less than 10 s of game clock
    /// ago). None: the ad plays and <paramref name="session"/> is what its notices carry.
    /// </summary>
    public TavLoErrorType PlayReward(string window, out AdSession? session)
    {
        session = null;
        if (!Inited)
        {
            SDKInterface.reInitTavlo();
            return TavLoErrorType.Init_fail;
        }
        if (_tavLoRewardLoadState == TavLoLoadState.Load_success)
        {
            session = _curWindow = new AdSession(window, ++_serial);
            // A completion reported for an earlier ad (without its close) must not reward this one.
            _rewardIsComplete = false;
            SDKInterface.playRewardvideo();
            _tavLoRewardLoadState = TavLoLoadState.None;
            return TavLoErrorType.None;
        }
        if (!Network()) return TavLoErrorType.NET_error;
        if (Time.time - rewardTime >= ReloadSeconds)
        {
            _tavLoRewardLoadState = TavLoLoadState.Load_loading;
            SDKInterface.loadRewardvideo(null);
            rewardTime = Time.time;
        }
        return TavLoErrorType.Load_fail;
    }

    public TavLoErrorType PlayReward(string window) => PlayReward(window, out _);

    private void OnRewardLoadSuccess(SdkNotification payload)
    {
        Timer.Cancel(_loadRewardTimer);
        _loadRewardTimer = null;
        _tavLoRewardLoadState = TavLoLoadState.Load_success;
        if (!Connected()) return;
        LoadReport(payload, "reward");
        BIClientLog.LOAD_REWARD_AD_SUCCESS();
    }

    private void OnRewardLoadFail()
    {
        if (_tavLoRewardLoadState == TavLoLoadState.Load_success) return;
        _tavLoRewardLoadState = TavLoLoadState.Load_fail;
        _loadRewardTimer = Later(ReloadSeconds, () =>
        {
            _loadRewardTimer = null;
            _tavLoRewardLoadState = TavLoLoadState.Load_loading;
            SDKInterface.loadRewardvideo(null);
        });
        BIClientLog.LOAD_REWARD_AD_FAIL();
    }

    private void OnRewardCompleted()
    {
        string name = "noLevel", version = "null";
        try
        {
            var level = ResourceManager.level?.data;
            name = JsonEx.GetString(level?["Name"]);
            version = JsonEx.GetString(level?["Version"]);
            if (version.Length == 0) version = "null";
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            name = "noLevel";
            version = "null";
        }
        BIClientLog.PLAY_REWARD_AD_SUCCESS(_curWindow?.Tag, InLevelFlag(), name, version);
        _rewardIsComplete = true;
        if (_tavLoRewardLoadState == TavLoLoadState.None)
        {
            _tavLoRewardLoadState = TavLoLoadState.Load_loading;
            SDKInterface.loadRewardvideo(null);
        }
        AdCount("reward");
    }

    private void OnRewardClose()
    {
        var session = _curWindow;
        BIClientLog.REWARD_AD_CLOSE(session?.Tag);
        if (_tavLoRewardLoadState == TavLoLoadState.None)
        {
            _tavLoRewardLoadState = TavLoLoadState.Load_loading;
            SDKInterface.loadRewardvideo(null);
        }
        _curWindow = null;
        if (_rewardIsComplete)
        {
            _rewardIsComplete = false;
            Send(VmConst.Event.NOTICE_TAVLO_REWARD_SUCCESS, session);
            lastRewardPlayTime = DeviceClock.UnixMilliseconds / 1000.0;
            HallTaskModel.Instance.AddTaskCount(VmConst.HallTaskType.WatchAdByReward, 1);
            HallTaskModel.Instance.AddTaskCount(VmConst.HallTaskType.WatchAdByReIn, 1);
        }
        Send(VmConst.Event.NOTICE_TAVLO_REWARD_CLOSE, session);
    }

    private void OnRewardPlayError()
    {
        BIClientLog.PLAY_REWARD_AD_FAIL(_curWindow?.Tag, InLevelFlag());
        var session = _curWindow;
        _curWindow = null;
        _rewardIsComplete = false;
        Send(VmConst.Event.NOTICE_TAVLO_REWARD_FAIL, session);
        OnRewardLoadFail();
    }

    private static string InLevelFlag() =>
        ModelManager.Instance.GetModel<GameRunningData>(GameRunningData.ModelKey)?.isGaming == true ? "1" : "0";

    // ----- interstitials -----

    /// <summary>Plays the loaded interstitial; refusals as for rewarded ads, each logged with its name.</summary>
    public TavLoErrorType PlayInterstitial()
    {
        TavLoErrorType result;
        if (!Inited)
        {
            SDKInterface.reInitTavlo();
            result = TavLoErrorType.Init_fail;
        }
        else if (_tavLoInterstitialLoadState == TavLoLoadState.Load_success)
        {
            SDKInterface.playInterstitialVideo();
            _tavLoInterstitialLoadState = TavLoLoadState.None;
            return TavLoErrorType.None;
        }
        else if (!Network()) result = TavLoErrorType.NET_error;
        else
        {
            if (Time.time - interstitialTime >= ReloadSeconds)
            {
                _tavLoInterstitialLoadState = TavLoLoadState.Load_loading;
                SDKInterface.loadInterstitialVideo(null);
                interstitialTime = Time.time;
            }
            result = TavLoErrorType.Load_fail;
        }
        BIClientLog.PLAY_INSERT_PLAY_FAIL(result.ToString(), "-");
        return result;
    }

    private void OnInterstitialLoadSuccess(SdkNotification payload)
    {
        Timer.Cancel(_loadInterstitialTimer);
        _loadInterstitialTimer = null;
        _tavLoInterstitialLoadState = TavLoLoadState.Load_success;
        LoadReport(payload, "interstitial");
    }

    private void OnInterstitialLoadFail()
    {
        if (_tavLoInterstitialLoadState == TavLoLoadState.Load_success) return;
        BIClientLog.PLAY_INSERT_LOAD_FAIL();
        ReloadInterstitial();
    }

    private void ReloadInterstitial()
    {
        _tavLoInterstitialLoadState = TavLoLoadState.Load_fail;
        _loadInterstitialTimer = Later(ReloadSeconds, () =>
        {
            _loadInterstitialTimer = null;
            _tavLoInterstitialLoadState = TavLoLoadState.Load_loading;
            SDKInterface.loadInterstitialVideo(null);
        });
    }

    private void OnInterstitialPlayError()
    {
        BIClientLog.PLAY_INSERT_PLAY_FAIL(null, "-");
        Send(VmConst.Event.NOTICE_TAVLO_INTERSTITIAL_FAIL, TavLoErrorType.PlayError);
        ReloadInterstitial();
    }

    private void OnInterstitialClose()
    {
        if (_tavLoInterstitialLoadState == TavLoLoadState.None)
        {
            _tavLoInterstitialLoadState = TavLoLoadState.Load_loading;
            SDKInterface.loadInterstitialVideo(null);
        }
        AdCount("interstitial");
        Send(VmConst.Event.NOTICE_TAVLO_INTERSTITIAL_CLOSE, null);
        HallTaskModel.Instance.AddTaskCount(VmConst.HallTaskType.WatchAdByInsert, 1);
        HallTaskModel.Instance.AddTaskCount(VmConst.HallTaskType.WatchAdByReIn, 1);
    }

    // ----- banners -----

    /// <summary>
    /// The banner of a placement: when its gate allows, the placement is remembered (a banner the SDK shows later
    /// counts under it) and the loaded banner is shown at <paramref name="adPos"/>.
    /// </summary>
    public void CheckAndShowBannerAd(string adPos, string windowName)
    {
        if (!CheckCanShowBannerAd(windowName)) return;
        if (Inited && _tavLoBannerAdLoadState == TavLoLoadState.Load_success) SDKInterface.showBannerAd(adPos);
        _bannerWindow = windowName;
    }

    /// <summary>Hides the banner (also when none shows): it is then closed, counted and a new one loaded.</summary>
    public void hideBannerAd()
    {
        SDKInterface.hideBannerAd();
        _tavLoBannerAdLoadState = TavLoLoadState.None;
        OnBannerAdClose();
    }

    /// <summary>Loads a banner of the size whatever the states (developer console).</summary>
    public void LoadBannerAd(BannerAdSizeType sizetype)
    {
        _lastBannerSizeType = sizetype;
        SDKInterface.loadBannerAd((int)sizetype, null);
    }

    /// <summary>Shows the loaded banner (developer console).</summary>
    public void ShowBannerAd(string position)
    {
        if (Inited && _tavLoBannerAdLoadState == TavLoLoadState.Load_success) SDKInterface.showBannerAd(position);
    }

    private void OnBannerAdLoadSuccess(SdkNotification payload)
    {
        BIClientLog.LOAD_BANNER_AD_SUCCESS();
        Timer.Cancel(_loadBannerAdTimer);
        _loadBannerAdTimer = null;
        _tavLoBannerAdLoadState = TavLoLoadState.Load_success;
        LoadReport(payload, "bannerAd");
    }

    private void OnBannerAdLoadFail()
    {
        BIClientLog.LOAD_BANNER_AD_FAIL();
        _tavLoBannerAdLoadState = TavLoLoadState.Load_fail;
        _loadBannerAdTimer = Later(ReloadSeconds, () =>
        {
            _loadBannerAdTimer = null;
            _tavLoBannerAdLoadState = TavLoLoadState.Load_loading;
            SDKInterface.loadBannerAd((int)_lastBannerSizeType, null);
        });
    }

    private void OnBannerAdShow()
    {
        BIClientLog.SHOW_BANNER_AD(_bannerWindow);
        _bannerIsShow = true;
        if (_bannerWindow.Length > 0) AdsConfigModel.Current?.AddBannerUseTime(_bannerWindow);
    }

    private void OnBannerAdClose()
    {
        BIClientLog.HIDE_BANNER_AD(_bannerWindow);
        _bannerIsShow = false;
        if (_tavLoBannerAdLoadState == TavLoLoadState.None)
        {
            _tavLoBannerAdLoadState = TavLoLoadState.Load_loading;
            SDKInterface.loadBannerAd((int)_lastBannerSizeType, null);
        }
        AdCount("bannerAd");
    }

    // ----- native-feed ads -----

    /// <summary>
    /// The native-feed ad in a frame (screen pixels): the loaded one shows when the frame's whole width and height
    /// are those of the last frame; otherwise one is loaded for this frame and shows itself once loaded.
    /// </summary>
    public void LoadNativeFeedAd(float x, float y, float width, float height)
    {
        var last = _lastNativeFeedFrame;
        if (_tavLoNativeFeedLoadState == TavLoLoadState.Load_success && (int)width == (int)last.width && (int)height == (int)last.height)
        {
            SDKInterface.showNativeFeedAd(x, y);
            return;
        }
        _lastNativeFeedFrame = new NativeFeedFrameRect(x, y, width, height);
        _tavLoNativeFeedLoadState = TavLoLoadState.Load_loading;
        SDKInterface.loadNativeFeedAd(x, y, width, height, true, null);
    }

    /// <summary>Shows the loaded native-feed ad (developer console).</summary>
    public void ShowNativeFeedAd(float x, float y)
    {
        if (Inited && _tavLoNativeFeedLoadState == TavLoLoadState.Load_success) SDKInterface.showNativeFeedAd(x, y);
    }

    public void hideNativeFeedAd()
    {
        BIClientLog.HIDE_NATIVEFEED_AD();
        SDKInterface.hideNativeFeedAd();
        _tavLoNativeFeedLoadState = TavLoLoadState.None;
        OnNativeFeedClose();
    }

    private void OnNativeFeedLoadSuccess(SdkNotification payload)
    {
        BIClientLog.LOAD_NATIVEFEED_AD_SUCCESS();
        Timer.Cancel(_loadNativeFeedTimer);
        _loadNativeFeedTimer = null;
        _tavLoNativeFeedLoadState = TavLoLoadState.Load_success;
        if (!Connected()) return;
        LoadReport(payload, "nativeFeed");
        Send(VmConst.Event.NOTICE_TAVLO_INFOAD_SUCCESS, null);
    }

    private void OnNativeFeedLoadFail()
    {
        BIClientLog.LOAD_NATIVEFEED_AD_FAIL();
        _tavLoNativeFeedLoadState = TavLoLoadState.Load_fail;
        _loadNativeFeedTimer = Later(ReloadSeconds, () =>
        {
            _loadNativeFeedTimer = null;
            _tavLoNativeFeedLoadState = TavLoLoadState.Load_loading;
            LoadNativeFeedForLastFrame();
        });
        Send(VmConst.Event.NOTICE_TAVLO_INFOAD_FAIL, null);
    }

    private void OnNativeFeedShow()
    {
        BIClientLog.SHOW_NATIVEFEED_AD();
        Send(VmConst.Event.NOTICE_TAVLO_INFOAD_SUCCESS, null);
    }

    private void OnNativeFeedClose()
    {
        _tavLoNativeFeedLoadState = TavLoLoadState.Load_loading;
        LoadNativeFeedForLastFrame();
        AdCount("nativeFeed");
    }

    private void LoadNativeFeedForLastFrame()
    {
        var f = _lastNativeFeedFrame;
        SDKInterface.loadNativeFeedAd(f.x, f.y, f.width, f.height, false, null);
    }

    // ----- kinds without a caller -----

    public void StartLoadReward()
    {
        if (Inited && _tavLoRewardLoadState == TavLoLoadState.None) SDKInterface.loadRewardvideo(null);
    }

    public void StartLoadInterstitial()
    {
        if (Inited && _tavLoInterstitialLoadState == TavLoLoadState.None) SDKInterface.loadInterstitialVideo(null);
    }

    public void StartLoadBanner(BannerAdSizeType sizetype)
    {
        if (!Inited || _tavLoBannerAdLoadState != TavLoLoadState.None) return;
        _lastBannerSizeType = sizetype;
        SDKInterface.loadBannerAd((int)sizetype, null);
    }

    // ----- the load report -----

    /// <summary>
    /// A loaded ad reported to the server and to analytics: "provider", "slotId" and "price" of the SDK's answer, when
    /// the socket is open and the answer carries a JSON object; nothing otherwise.
    /// </summary>
    private static void LoadReport(object? payload, string adType)
    {
        if (payload is not SdkNotification note || !Connected()) return;
        if (JsonEx.TryParseObject(note.UserInfo as string) is not { } info) return;
        var provider = JsonEx.GetString(info["provider"]);
        var slotId = JsonEx.GetString(info["slotId"]);
        var price = JsonEx.GetString(info["price"]);
        HallFacade.Instance.Request("tool_save_ad_info", new JObject
        {
            ["provider"] = provider,
            ["slotId"] = slotId,
            ["adType"] = adType,
            ["ad_info"] = new JObject { ["provider"] = provider, ["slotId"] = slotId, ["price"] = price, ["adType"] = adType },
        });
        BIClientLog.Load_AD_Info(slotId, provider, adType);
        var name = GetOperatingLog(provider, slotId);
        if (name.Length > 0) BIClientLog.SendOperatingLog(name);
    }

    /// <summary>Provider and slot id joined, kept to ASCII letters, digits and "_", and cut to 40 characters.</summary>
    public static string GetOperatingLog(string provider, string slotId)
    {
        var b = new StringBuilder();
        foreach (var c in provider + slotId)
            if (c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_') b.Append(c);
        return b.Length > OperatingLogMax ? b.ToString(0, OperatingLogMax) : b.ToString();
    }

    internal static string Seconds(double s) => s.ToString("#0.0", CultureInfo.InvariantCulture);
}

/// <summary>
/// One rewarded-ad offer of a window. It listens with itself as owner and hears only the session of the ad it
/// started, so one ad ends exactly one offer, once, with one of three outcomes: the reward (watched to the end and
/// closed), closed early, or failed while playing. Every outcome, and <see cref="Cancel"/> (the window has gone),
/// removes its listeners; a later end of its ad reaches nobody. A second play while its ad runs is refused.
/// </summary>
public sealed class AdOffer
{
    private AdSession? _session;
    private Action? _success, _fail, _closed;

    /// <summary>The offer's ad is playing.</summary>
    public bool Waiting => _session is not null;

    /// <summary>
    /// Starts the ad; on a refusal nothing is kept and the result says why. <paramref name="closed"/> hears an ad
    /// closed before its reward was earned.
    /// </summary>
    public TavLoErrorType Play(string tag, Action success, Action fail, Action? closed = null)
    {
        if (Waiting || TavloController.Instance.Playing is not null) return TavLoErrorType.Load_fail;
        var result = TavloController.Instance.PlayReward(tag, out var session);
        if (result != TavLoErrorType.None || session is null) return result;
        _session = session;
        _success = success;
        _fail = fail;
        _closed = closed;
        var bus = HallFacade.Instance;
        bus.RegisterListener(VmConst.Event.NOTICE_TAVLO_REWARD_SUCCESS, p => End(p, _success), this);
        bus.RegisterListener(VmConst.Event.NOTICE_TAVLO_REWARD_FAIL, p => End(p, _fail), this);
        bus.RegisterListener(VmConst.Event.NOTICE_TAVLO_REWARD_CLOSE, p => End(p, _closed), this);
        return result;
    }

    /// <summary>Stops listening; a later end of the ad reaches nobody.</summary>
    public void Cancel()
    {
        _session = null;
        _success = _fail = _closed = null;
        HallFacade.Instance.RemoveListener(this);
    }

    private void End(object? payload, Action? outcome)
    {
        if (_session is null || !ReferenceEquals(payload, _session)) return;
        Cancel();
        outcome?.Invoke();
    }
}
