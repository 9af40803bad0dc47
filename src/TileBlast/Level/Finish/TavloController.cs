using Newtonsoft.Json.Linq;
using TileBlast.Engine;
using TileBlast.Framework;
using TileBlast.Player;
using TileBlast.Protocol;
using TileBlast.Startup;

namespace TileBlast.LevelScene;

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
/// The ad controller: it asks the native SDK for rewarded ads, interstitials and native-feed ads, keeps one of each
/// loaded, turns the SDK's ad events into notices on the one bus ("NOTICE_TAVLO_REWARD_SUCCESS" and
/// "NOTICE_TAVLO_REWARD_ClOSE" with the <see cref="AdSession"/> of the ad, "NOTICE_TAVLO_REWARD_FAIL", the three
/// interstitial notices and the two native-feed notices) and answers the display gates of the placements from the
/// ad configuration ("ads_config").
/// </summary>
public sealed class TavloController
{
    public const string RewardSlot = "reward";
    public const string InterstitialSlot = "interstitial";
    public const string NativeFeedSlot = "nativefeed";

    private static TavloController? _instance;

    /// <summary>The controller, made (and its first ads requested) on first use.</summary>
    public static TavloController Instance => _instance ??= new TavloController();

    private bool _rewardLoaded, _interstitialLoaded, _initFailed;
    private int _serial;
    private AdSession? _playing;
    private bool _earned;

    private TavloController()
    {
        var sdk = SdkNotificationCenter.defaultCenter;
        sdk.addEventLisener(SdkEventType.TAVLO_INIT_SUCCESS, this, _ => _initFailed = false);
        sdk.addEventLisener(SdkEventType.TAVLO_INIT_FAIL, this, _ => _initFailed = true);
        sdk.addEventLisener(SdkEventType.TAVLO_REWARD_LOAD_SUCCESS, this, _ => _rewardLoaded = true);
        sdk.addEventLisener(SdkEventType.TAVLO_REWARD_COMPLETED, this, _ => _earned = true);
        sdk.addEventLisener(SdkEventType.TAVLO_REWARD_CLOSED, this, _ => OnRewardClosed());
        sdk.addEventLisener(SdkEventType.TAVLO_REWARD_PLAYBACK_ERROR, this, _ => OnRewardError());
        sdk.addEventLisener(SdkEventType.TAVLO_INTERSTITIAL_LOAD_SUCCESS, this, _ => _interstitialLoaded = true);
        sdk.addEventLisener(SdkEventType.TAVLO_INTERSTITIAL_PLAY_START, this, _ => Send(VmConst.Event.NOTICE_TAVLO_INTERSTITIAL_SUCCESS, null));
        sdk.addEventLisener(SdkEventType.TAVLO_INTERSTITIAL_PLAYBACK_ERROR, this, _ => OnInterstitialEnded(VmConst.Event.NOTICE_TAVLO_INTERSTITIAL_FAIL));
        sdk.addEventLisener(SdkEventType.TAVLO_INTERSTITIAL_CLOSED, this, _ => OnInterstitialEnded(VmConst.Event.NOTICE_TAVLO_INTERSTITIAL_CLOSE));
        sdk.addEventLisener(SdkEventType.TAVLO_NATIVEFEED_WILL_SHOW, this, _ => Send(VmConst.Event.NOTICE_TAVLO_INFOAD_SUCCESS, null));
        sdk.addEventLisener(SdkEventType.TAVLO_NATIVEFEED_LOAD_FAILED, this, _ => Send(VmConst.Event.NOTICE_TAVLO_INFOAD_FAIL, null));
        LoadAd();
    }

    /// <summary>Asks for a rewarded ad and an interstitial, for each kind that has none loaded.</summary>
    public void LoadAd()
    {
        if (!_rewardLoaded) SDKInterface.loadRewardvideo(RewardSlot);
        if (!_interstitialLoaded) SDKInterface.loadInterstitialVideo(InterstitialSlot);
    }

    /// <summary>Forgets the controller and its SDK listeners (tests, a full restart).</summary>
    public static void ResetInstance()
    {
        if (_instance is null) return;
        foreach (var name in new[]
                 {
                     SdkEventType.TAVLO_INIT_SUCCESS, SdkEventType.TAVLO_INIT_FAIL, SdkEventType.TAVLO_REWARD_LOAD_SUCCESS,
                     SdkEventType.TAVLO_REWARD_COMPLETED, SdkEventType.TAVLO_REWARD_CLOSED, SdkEventType.TAVLO_REWARD_PLAYBACK_ERROR,
                     SdkEventType.TAVLO_INTERSTITIAL_LOAD_SUCCESS, SdkEventType.TAVLO_INTERSTITIAL_PLAY_START,
                     SdkEventType.TAVLO_INTERSTITIAL_PLAYBACK_ERROR, SdkEventType.TAVLO_INTERSTITIAL_CLOSED,
                     SdkEventType.TAVLO_NATIVEFEED_WILL_SHOW, SdkEventType.TAVLO_NATIVEFEED_LOAD_FAILED,
                 })
            SdkNotificationCenter.defaultCenter.removeEventLisener(name, _instance);
        _instance = null;
    }

    /// <summary>The rewarded ad on screen, or none.</summary>
    public AdSession? Playing => _playing;

    private static void Send(string notice, object? payload) => HallFacade.Instance.SendNotification(notice, payload);

    private static bool Online() => PlayerLinks.IsNetworkReachable();

    // ----- rewarded ads -----

    /// <summary>
    /// Starts a rewarded ad for the offer's tag. Refusals, in this order: the ad SDK did not initialise (it starts
    /// again), no network, no ad loaded (a new one is requested). None: the ad plays, and <paramref name="session"/>
    /// is the session its notices carry.
    /// </summary>
    public TavLoErrorType PlayReward(string tag, out AdSession? session)
    {
        session = null;
        if (_initFailed)
        {
            SDKInterface.reInitTavlo();
            return TavLoErrorType.NotInit;
        }
        if (!Online()) return TavLoErrorType.NoNetwork;
        if (!_rewardLoaded || _playing is not null)
        {
            if (!_rewardLoaded) SDKInterface.loadRewardvideo(RewardSlot);
            return TavLoErrorType.NotLoaded;
        }
        _rewardLoaded = false;
        _earned = false;
        session = _playing = new AdSession(tag, ++_serial);
        SDKInterface.playRewardvideo();
        return TavLoErrorType.None;
    }

    public TavLoErrorType PlayReward(string tag) => PlayReward(tag, out _);

    private void OnRewardClosed()
    {
        var session = _playing;
        _playing = null;
        SDKInterface.loadRewardvideo(RewardSlot);
        if (session is null) return;
        if (_earned) Send(VmConst.Event.NOTICE_TAVLO_REWARD_SUCCESS, session);
        Send(VmConst.Event.NOTICE_TAVLO_REWARD_CLOSE, session);
    }

    private void OnRewardError()
    {
        var session = _playing;
        _playing = null;
        SDKInterface.loadRewardvideo(RewardSlot);
        Send(VmConst.Event.NOTICE_TAVLO_REWARD_FAIL, session);
    }

    // ----- interstitials and native feed -----

    /// <summary>Plays the loaded interstitial; NotLoaded (and a new request) when there is none.</summary>
    public TavLoErrorType PlayInterstitial()
    {
        if (_initFailed) return TavLoErrorType.NotInit;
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

    private void OnInterstitialEnded(string notice)
    {
        SDKInterface.loadInterstitialVideo(InterstitialSlot);
        Send(notice, null);
    }

    /// <summary>Shows a native-feed ad in a frame given as fractions of the screen.</summary>
    public void LoadNativeFeedAd(float x, float y, float width, float height) =>
        SDKInterface.loadNativeFeedAd(x, y, width, height, true, NativeFeedSlot);

    public void hideNativeFeedAd() => SDKInterface.hideNativeFeedAd();

    // ----- gates -----

    private static JToken? Display() => JsonEx.Get(AdsConfigModel.Current?.Tree, "displayConfig") is JObject d ? d : null;

    private static int Played(string placement) => JsonEx.GetInt(JsonEx.Get(AdsConfigModel.Current?.Tree, "hasPlayTimes", placement));

    private static int CurrentLevel() => UserInfoModel.Current?.currentLevel ?? 1;

    /// <summary>
    /// The gate of a main-level placement: online, outside side levels, the kind's switch on, the player's level at
    /// the placement's start level (0 when unset; 10 without display settings) and today's count below the maximum.
    /// </summary>
    public bool CheckCanShowAD(string placement, AdType kind)
    {
        if (VmConst.isInSideLevel || !Online()) return false;
        var display = Display();
        var switchName = kind == AdType.NativeFeed
            ? (MasterMatchHelper.isPlayMaster ? "MasterInfoSwitch" : "MainInfoSwitch")
            : (MasterMatchHelper.isPlayMaster ? "MasterRewardSwitch" : "MainRewardSwitch");
        if (JsonEx.GetString(JsonEx.Get(display, "switch", switchName)) != "1") return false;
        var start = display is null ? 10 : JsonEx.GetInt(JsonEx.Get(display, "startLevel", placement));
        if (CurrentLevel() < start) return false;
        var max = JsonEx.Get(display, "maxAdsTimes", placement);
        return max is not null && max.Type != JTokenType.Null && Played(placement) < JsonEx.GetInt(max);
    }

    /// <summary>The side-level gate: the side switch on and today's count below the placement's maximum.</summary>
    public bool CheckCanShowADInSideLevel(string placement, AdType kind)
    {
        var display = Display();
        var switchName = kind == AdType.NativeFeed ? "SideInfoSwitch" : "SideRewardSwitch";
        if (JsonEx.GetString(JsonEx.Get(display, "switch", switchName)) != "1") return false;
        var max = JsonEx.Get(display, "maxAdsTimes", placement);
        return max is not null && max.Type != JTokenType.Null && Played(placement) < JsonEx.GetInt(max);
    }

    /// <summary>The native-feed gate of a placement.</summary>
    public bool CanPlayInfoAd(string placement, bool isSideLevel) =>
        isSideLevel ? CheckCanShowADInSideLevel(placement, AdType.NativeFeed) : CheckCanShowAD(placement, AdType.NativeFeed);

    /// <summary>The interstitial gate: online and the placement's play rule.</summary>
    public bool CheckCanShowADForInsert(string placement) => Online() && InsertAdConfigModel.Instance.CanPlay(placement, CurrentLevel());
}

/// <summary>
/// One rewarded-ad offer of a window. It listens with itself as owner, accepts only the notices of the ad it started
/// and grants at most once; every end of its ad (reward, close, failure) removes its listeners.
/// </summary>
public sealed class AdOffer
{
    private AdSession? _session;
    private Action? _success, _fail;

    /// <summary>The offer's ad is playing.</summary>
    public bool Waiting => _session is not null;

    /// <summary>Starts the ad; on a refusal nothing is kept and the result says why.</summary>
    public TavLoErrorType Play(string tag, Action success, Action fail)
    {
        Cancel();
        var result = TavloController.Instance.PlayReward(tag, out var session);
        if (result != TavLoErrorType.None || session is null) return result;
        _session = session;
        _success = success;
        _fail = fail;
        var bus = HallFacade.Instance;
        bus.RegisterListener(VmConst.Event.NOTICE_TAVLO_REWARD_SUCCESS, OnSuccess, this);
        bus.RegisterListener(VmConst.Event.NOTICE_TAVLO_REWARD_FAIL, OnFail, this);
        bus.RegisterListener(VmConst.Event.NOTICE_TAVLO_REWARD_CLOSE, OnClose, this);
        return result;
    }

    /// <summary>Stops listening; a later end of the ad reaches nobody.</summary>
    public void Cancel()
    {
        _session = null;
        _success = _fail = null;
        HallFacade.Instance.RemoveListener(this);
    }

    private bool Mine(object? payload) => _session is not null && ReferenceEquals(payload, _session);

    private void OnSuccess(object? payload)
    {
        if (!Mine(payload)) return;
        var success = _success;
        Cancel();
        success?.Invoke();
    }

    private void OnFail(object? payload)
    {
        if (!Mine(payload)) return;
        var fail = _fail;
        Cancel();
        fail?.Invoke();
    }

    private void OnClose(object? payload)
    {
        if (Mine(payload)) Cancel();
    }
}
