using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Net;
using TileBlast.Framework;
using TileBlast.LevelScene.Finish;
using TileBlast.Player;
using TileBlast.Player.Ads;
using TileBlast.Player.Events;
using TileBlast.Protocol.Native;
using TileBlast.Protocol.Sdk;
using TileBlast.Startup;

namespace TileBlast.Platform.Ads;

/// <summary>The kind of an ad placement.</summary>
public enum AdType
{
    Incentive = 0,
    NativeFeed = 3,
}

/// <summary>The result of starting an ad: None means it plays; the others are refusals.</summary>
public enum TavLoErrorType
{
    None = 0,
    NoNetwork = 1,
    NotInit = 2,
    NotLoaded = 3,
}

/// <summary>
/// One started rewarded ad: the tag of the offer that started it and a serial of its own. The reward notices carry
/// the session, so an offer can tell its own ad from any other.
/// </summary>
public sealed record AdSession(string Tag, int Serial)
{
    public override string ToString() => Tag;
}

/// <summary>
/// The ad controller, the only part of the game that talks to the native SDK about ads. It keeps one rewarded ad and
/// one interstitial loaded, plays them, shows the native-feed ad, turns the SDK's ad events into notices on the one
/// bus ("NOTICE_TAVLO_REWARD_SUCCESS", "NOTICE_TAVLO_REWARD_ClOSE" and "NOTICE_TAVLO_REWARD_FAIL" with the
/// <see cref="AdSession"/> of the ad, the interstitial and native-feed notices) and answers the display gates of the
/// placements from the ad configuration ("ads_config"). Offers play rewarded ads through <see cref="AdOffer"/>.
/// </summary>
public sealed class TavloController
{
    public const string RewardSlot = "reward";
    public const string InterstitialSlot = "interstitial";
    public const string NativeFeedSlot = "nativefeed";

    /// <summary>Seconds between two load requests of a missing ad, and before a failed load is tried again.</summary>
    public const float ReloadSeconds = 10;

    private static TavloController? _instance;

    /// <summary>The controller, made (and its first ads requested) on first use.</summary>
    public static TavloController Instance => _instance ??= new TavloController();

    private static readonly string[] Events =
    [
        SdkEventType.TAVLO_INIT_SUCCESS, SdkEventType.TAVLO_INIT_FAIL,
        SdkEventType.TAVLO_REWARD_LOAD_SUCCESS, SdkEventType.TAVLO_REWARD_LOAD_FAIL, SdkEventType.TAVLO_REWARD_COMPLETED,
        SdkEventType.TAVLO_REWARD_CLOSED, SdkEventType.TAVLO_REWARD_PLAYBACK_ERROR,
        SdkEventType.TAVLO_INTERSTITIAL_LOAD_SUCCESS, SdkEventType.TAVLO_INTERSTITIAL_LOAD_FAIL, SdkEventType.TAVLO_INTERSTITIAL_PLAY_START,
        SdkEventType.TAVLO_INTERSTITIAL_PLAYBACK_ERROR, SdkEventType.TAVLO_INTERSTITIAL_CLOSED,
        SdkEventType.TAVLO_NATIVEFEED_WILL_SHOW, SdkEventType.TAVLO_NATIVEFEED_LOAD_FAILED,
    ];

    private bool _rewardLoaded, _interstitialLoaded, _initFailed;
    private int _serial;
    private AdSession? _playing;
    private bool _earned;
    // Game-clock time of the last load a play attempt asked for; a successful load lifts the wait.
    private float _rewardAskedAt = float.NegativeInfinity;
    private Timer? _rewardRetry, _interstitialRetry;

    private TavloController()
    {
        var sdk = SdkNotificationCenter.defaultCenter;
        sdk.addEventLisener(SdkEventType.TAVLO_INIT_SUCCESS, this, _ => _initFailed = false);
        sdk.addEventLisener(SdkEventType.TAVLO_INIT_FAIL, this, _ => _initFailed = true);
        sdk.addEventLisener(SdkEventType.TAVLO_REWARD_LOAD_SUCCESS, this, _ => OnRewardLoaded());
        sdk.addEventLisener(SdkEventType.TAVLO_REWARD_LOAD_FAIL, this, _ => OnRewardLoadFailed());
        sdk.addEventLisener(SdkEventType.TAVLO_REWARD_COMPLETED, this, _ => _earned = _playing is not null);
        sdk.addEventLisener(SdkEventType.TAVLO_REWARD_CLOSED, this, _ => OnRewardClosed());
        sdk.addEventLisener(SdkEventType.TAVLO_REWARD_PLAYBACK_ERROR, this, _ => OnRewardError());
        sdk.addEventLisener(SdkEventType.TAVLO_INTERSTITIAL_LOAD_SUCCESS, this, _ => OnInterstitialLoaded());
        sdk.addEventLisener(SdkEventType.TAVLO_INTERSTITIAL_LOAD_FAIL, this, _ => OnInterstitialLoadFailed());
        sdk.addEventLisener(SdkEventType.TAVLO_INTERSTITIAL_PLAY_START, this, _ => Send(VmConst.Event.NOTICE_TAVLO_INTERSTITIAL_SUCCESS, null));
        sdk.addEventLisener(SdkEventType.TAVLO_INTERSTITIAL_PLAYBACK_ERROR, this, _ => OnInterstitialEnded(VmConst.Event.NOTICE_TAVLO_INTERSTITIAL_FAIL));
        sdk.addEventLisener(SdkEventType.TAVLO_INTERSTITIAL_CLOSED, this, _ =>
        {
            CountWatched(VmConst.HallTaskType.WatchAdByInsert);
            OnInterstitialEnded(VmConst.Event.NOTICE_TAVLO_INTERSTITIAL_CLOSE);
        });
        sdk.addEventLisener(SdkEventType.TAVLO_NATIVEFEED_WILL_SHOW, this, _ => Send(VmConst.Event.NOTICE_TAVLO_INFOAD_SUCCESS, null));
        sdk.addEventLisener(SdkEventType.TAVLO_NATIVEFEED_LOAD_FAILED, this, _ => Send(VmConst.Event.NOTICE_TAVLO_INFOAD_FAIL, null));
        LoadAd();
    }

    /// <summary>Forgets the controller, its SDK listeners and its pending reloads (tests, a full restart).</summary>
    public static void ResetInstance()
    {
        if (_instance is null) return;
        foreach (var name in Events) SdkNotificationCenter.defaultCenter.removeEventLisener(name, _instance);
        Timer.Cancel(_instance._rewardRetry);
        Timer.Cancel(_instance._interstitialRetry);
        _instance = null;
    }

    /// <summary>Asks for a rewarded ad and an interstitial, for each kind that has none loaded.</summary>
    public void LoadAd()
    {
        if (!_rewardLoaded) SDKInterface.loadRewardvideo(RewardSlot);
        if (!_interstitialLoaded) SDKInterface.loadInterstitialVideo(InterstitialSlot);
    }

    /// <summary>The rewarded ad on screen, or none.</summary>
    public AdSession? Playing => _playing;

    /// <summary>A rewarded ad is loaded and the SDK is ready to play it.</summary>
    public bool IsRewardAdLoadSuccess => Ready && _rewardLoaded;

    private bool Ready => NativeBridge.HasRuntime && !_initFailed;

    private static void Send(string notice, object? payload) => HallFacade.Instance.SendNotification(notice, payload);

    /// <summary>The device reports a network and the game's own switch agrees.</summary>
    private static bool Online() => NetReachability.IsReachable;

    private static Timer Retry(Action load) => Timer.Register(ReloadSeconds, load, null, false, true, null, false);

    // ----- rewarded ads -----

    /// <summary>
    /// Starts a rewarded ad for the offer's tag. Refusals, in this order: the ad SDK is not ready (it is asked to
    /// start again), no network, no ad loaded or one already playing (a load is requested unless a play attempt
    /// asked for one less than 10 s ago). None: the ad plays, and <paramref name="session"/> is the session its
    /// notices carry. Offers use <see cref="AdOffer"/>, which hears only its own session.
    /// </summary>
    public TavLoErrorType PlayReward(string tag, out AdSession? session)
    {
        session = null;
        if (!Ready)
        {
            SDKInterface.reInitTavlo();
            return TavLoErrorType.NotInit;
        }
        if (!Online()) return TavLoErrorType.NoNetwork;
        if (!_rewardLoaded || _playing is not null)
        {
            if (!_rewardLoaded && Time.time - _rewardAskedAt >= ReloadSeconds)
            {
                _rewardAskedAt = Time.time;
                SDKInterface.loadRewardvideo(RewardSlot);
            }
            return TavLoErrorType.NotLoaded;
        }
        _rewardLoaded = false;
        _earned = false;
        session = _playing = new AdSession(tag, ++_serial);
        SDKInterface.playRewardvideo();
        return TavLoErrorType.None;
    }

    public TavLoErrorType PlayReward(string tag) => PlayReward(tag, out _);

    private void OnRewardLoaded()
    {
        Timer.Cancel(_rewardRetry);
        _rewardRetry = null;
        _rewardLoaded = true;
        _rewardAskedAt = float.NegativeInfinity;
    }

    /// <summary>A failed load is tried again 10 s later; a late failure never discards an ad that has loaded.</summary>
    private void OnRewardLoadFailed()
    {
        if (_rewardLoaded || _rewardRetry is { isDone: false }) return;
        _rewardRetry = Retry(() =>
        {
            _rewardRetry = null;
            if (!_rewardLoaded) SDKInterface.loadRewardvideo(RewardSlot);
        });
    }

    private void OnRewardClosed()
    {
        var session = _playing;
        _playing = null;
        var earned = _earned;
        _earned = false;
        if (!_rewardLoaded) SDKInterface.loadRewardvideo(RewardSlot);
        if (session is null) return;
        if (earned)
        {
            CountWatched(VmConst.HallTaskType.WatchAdByReward);
            Send(VmConst.Event.NOTICE_TAVLO_REWARD_SUCCESS, session);
        }
        Send(VmConst.Event.NOTICE_TAVLO_REWARD_CLOSE, session);
    }

    private void OnRewardError()
    {
        var session = _playing;
        _playing = null;
        _earned = false;
        if (!_rewardLoaded) SDKInterface.loadRewardvideo(RewardSlot);
        if (session is not null) Send(VmConst.Event.NOTICE_TAVLO_REWARD_FAIL, session);
    }

    /// <summary>A watched ad counts for the daily tasks of its kind and for the task of either kind.</summary>
    private static void CountWatched(string kind)
    {
        Player.Tasks.HallTaskModel.Instance.AddTaskCount(kind, 1);
        Player.Tasks.HallTaskModel.Instance.AddTaskCount(VmConst.HallTaskType.WatchAdByReIn, 1);
    }

    // ----- interstitials and native feed -----

    /// <summary>Plays the loaded interstitial; NotLoaded (and a new request) when there is none.</summary>
    public TavLoErrorType PlayInterstitial()
    {
        if (!Ready)
        {
            SDKInterface.reInitTavlo();
            return TavLoErrorType.NotInit;
        }
        if (!Online()) return TavLoErrorType.NoNetwork;
        if (!_interstitialLoaded)
        {
            SDKInterface.loadInterstitialVideo(InterstitialSlot);
            return TavLoErrorType.NotLoaded;
        }
        _interstitialLoaded = false;
        SDKInterface.playInterstitialVideo();
        return TavLoErrorType.None;
    }

    private void OnInterstitialLoaded()
    {
        Timer.Cancel(_interstitialRetry);
        _interstitialRetry = null;
        _interstitialLoaded = true;
    }

    private void OnInterstitialLoadFailed()
    {
        if (_interstitialLoaded || _interstitialRetry is { isDone: false }) return;
        _interstitialRetry = Retry(() =>
        {
            _interstitialRetry = null;
            if (!_interstitialLoaded) SDKInterface.loadInterstitialVideo(InterstitialSlot);
        });
    }

    private void OnInterstitialEnded(string notice)
    {
        if (!_interstitialLoaded) SDKInterface.loadInterstitialVideo(InterstitialSlot);
        Send(notice, null);
    }

    /// <summary>Shows a native-feed ad in a frame given as fractions of the screen.</summary>
    public void LoadNativeFeedAd(float x, float y, float width, float height) =>
        SDKInterface.loadNativeFeedAd(x, y, width, height, true, NativeFeedSlot);

    public void hideNativeFeedAd() => SDKInterface.hideNativeFeedAd();

    // ----- gates -----

    private static JToken? Display() => JsonEx.Get(AdsConfigModel.Current?.Tree, "displayConfig") is JObject d ? d : null;

    private static int CurrentLevel() => UserInfoModel.Current?.currentLevel ?? 1;

    private static string SwitchName(AdType kind, bool side) => (side, kind, MasterMatchHelper.isPlayMaster) switch
    {
        (true, AdType.NativeFeed, _) => "SideInfoSwitch",
        (true, _, _) => "SideRewardSwitch",
        (false, AdType.NativeFeed, true) => "MasterInfoSwitch",
        (false, AdType.NativeFeed, false) => "MainInfoSwitch",
        (false, _, true) => "MasterRewardSwitch",
        _ => "MainRewardSwitch",
    };

    /// <summary>The kind's switch for the current level kind (side level, master match or main level) is "1".</summary>
    public bool CheckCanShowAdBySwitch(AdType kind) =>
        JsonEx.GetString(JsonEx.Get(Display(), "switch", SwitchName(kind, VmConst.isInSideLevel))) == "1";

    /// <summary>The daily cap alone: the placement has been played fewer times today than its maximum (false without one).</summary>
    public bool CheckCanShowAdByPlayTimes(string placement, AdType kind)
    {
        var max = JsonEx.Get(Display(), "maxAdsTimes", placement);
        if (max is null || max.Type == JTokenType.Null) return false;
        return JsonEx.GetInt(JsonEx.Get(AdsConfigModel.Current?.Tree, "hasPlayTimes", placement)) < JsonEx.GetInt(max);
    }

    /// <summary>
    /// The gate of a main-level placement: online, outside side levels, the kind's switch on, the player's level at
    /// the placement's start level (0 when unset; 10 without display settings) and today's count below the maximum.
    /// </summary>
    public bool CheckCanShowAD(string placement, AdType kind)
    {
        if (VmConst.isInSideLevel || !Online()) return false;
        var display = Display();
        if (JsonEx.GetString(JsonEx.Get(display, "switch", SwitchName(kind, false))) != "1") return false;
        var start = display is null ? 10 : JsonEx.GetInt(JsonEx.Get(display, "startLevel", placement));
        return CurrentLevel() >= start && CheckCanShowAdByPlayTimes(placement, kind);
    }

    /// <summary>The side-level gate: the side switch on and today's count below the placement's maximum.</summary>
    public bool CheckCanShowADInSideLevel(string placement, AdType kind) =>
        JsonEx.GetString(JsonEx.Get(Display(), "switch", SwitchName(kind, true))) == "1" && CheckCanShowAdByPlayTimes(placement, kind);

    /// <summary>The native-feed gate of a placement.</summary>
    public bool CanPlayInfoAd(string placement, bool isSideLevel) =>
        isSideLevel ? CheckCanShowADInSideLevel(placement, AdType.NativeFeed) : CheckCanShowAD(placement, AdType.NativeFeed);

    /// <summary>The interstitial gate: online and the placement's play rule.</summary>
    public bool CheckCanShowADForInsert(string placement) => Online() && InsertAdConfigModel.Instance.CanPlay(placement, CurrentLevel());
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
        if (Waiting) return TavLoErrorType.NotLoaded;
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
