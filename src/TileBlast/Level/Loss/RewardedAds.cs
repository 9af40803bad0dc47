using Newtonsoft.Json.Linq;
using TileBlast.Engine;
using TileBlast.Engine.Net;
using TileBlast.Framework;
using TileBlast.Player;
using TileBlast.Protocol;

namespace TileBlast.LevelScene;

/// <summary>The answer of a request to play a rewarded ad: None means it plays; the others are refusals.</summary>

/// <summary>What one offer wants to hear of the ad it started.</summary>
public sealed class AdCallbacks
{
    /// <summary>The reward was earned.</summary>
    public Action? Success { get; init; }
    /// <summary>The ad failed while playing.</summary>
    public Action? Fail { get; init; }
    /// <summary>The ad closed (after a success or without one).</summary>
    public Action? Close { get; init; }
}

/// <summary>One rewarded ad started by one offer: its tag, its serial, and the offer's callbacks.</summary>
public sealed class RewardedAdSession
{
    private AdCallbacks? _callbacks;
    private bool _earned;

    internal RewardedAdSession(string tag, int serial, AdCallbacks callbacks)
    {
        Tag = tag;
        Serial = serial;
        _callbacks = callbacks;
    }

    public string Tag { get; }
    public int Serial { get; }

    /// <summary>The session has ended (closed, failed or dropped by its offer); nothing more reaches the offer.</summary>
    public bool Ended => _callbacks is null;

    /// <summary>The offer has gone: the ad may still end, but its result reaches nobody.</summary>
    public void Drop() => _callbacks = null;

    internal void Earned()
    {
        if (_earned || _callbacks?.Success is not { } success) return;
        _earned = true;
        success();
    }

    internal void Failed()
    {
        var fail = _callbacks?.Fail;
        _callbacks = null;
        fail?.Invoke();
    }

    internal void Closed()
    {
        var close = _callbacks?.Close;
        _callbacks = null;
        close?.Invoke();
    }
}

/// <summary>
/// Rewarded ads of the level's offers. An offer asks <see cref="Play"/> with its window tag and its own callbacks;
/// the result of that ad reaches only that offer, and only once: a completion of one ad can never be taken by
/// another offer that happens to listen at the same time. The notices "NOTICE_TAVLO_REWARD_SUCCESS",
/// "NOTICE_TAVLO_REWARD_FAIL" and "NOTICE_TAVLO_REWARD_ClOSE" are still sent on the bus with the session, for
/// whatever only watches (analytics, the ad counters).
/// </summary>
public static class RewardedAds
{
    /// <summary>Real seconds between two load requests of a missing ad.</summary>
    public const double ReloadSeconds = 10;

    private static readonly object Owner = new();
    private static RewardedAdSession? _current;
    private static int _serial;
    private static bool _loaded;
    private static double _lastLoad = double.NegativeInfinity;

    /// <summary>Whether the network is reachable (a setting for tests).</summary>
    public static Func<bool> NetworkReachable { get; set; } = () => NetReachability.IsReachable;

    /// <summary>The ad that plays now, or none.</summary>
    public static RewardedAdSession? Current => _current;

    /// <summary>An ad is loaded and may play.</summary>
    public static bool IsLoaded => _loaded;

    public static void Reset()
    {
        _current = null;
        _serial = 0;
        _loaded = false;
        _lastLoad = double.NegativeInfinity;
        NetworkReachable = () => NetReachability.IsReachable;
        foreach (var name in Events) SdkNotificationCenter.defaultCenter.removeEventLisener(name, Owner);
    }

    private static readonly string[] Events =
    [
        SdkEventType.TAVLO_REWARD_LOAD_SUCCESS, SdkEventType.TAVLO_REWARD_LOAD_FAIL, SdkEventType.TAVLO_REWARD_COMPLETED,
        SdkEventType.TAVLO_REWARD_CLOSED, SdkEventType.TAVLO_REWARD_PLAYBACK_ERROR,
    ];

    private static void Listen()
    {
        var center = SdkNotificationCenter.defaultCenter;
        foreach (var name in Events)
        {
            center.removeEventLisener(name, Owner);
            center.addEventLisener(name, Owner, On);
        }
    }

    /// <summary>Asks the SDK to load an ad unless one is loaded or a request went out less than 10 s ago.</summary>
    public static void Preload()
    {
        if (!NativeBridge.HasRuntime || _loaded) return;
        var now = Time.RealtimeSinceStartup;
        if (now - _lastLoad < ReloadSeconds) return;
        _lastLoad = now;
        Listen();
        SDKInterface.loadRewardvideo("");
    }

    /// <summary>
    /// Plays a rewarded ad for the offer: 2 without an SDK, 1 without network, 3 when no ad is loaded (a load is
    /// requested), else 0, and the callbacks hear this ad's result.
    /// </summary>
    public static TavLoErrorType Play(string tag, AdCallbacks callbacks, out RewardedAdSession? session)
    {
        session = null;
        if (!NativeBridge.HasRuntime) return TavLoErrorType.NotInit;
        if (!NetworkReachable()) return TavLoErrorType.NoNetwork;
        if (!_loaded || _current is { Ended: false })
        {
            Preload();
            return TavLoErrorType.NotLoaded;
        }
        Listen();
        _loaded = false;
        session = _current = new RewardedAdSession(tag, ++_serial, callbacks);
        SDKInterface.playRewardvideo();
        return TavLoErrorType.None;
    }

    private static void On(SdkNotification n)
    {
        switch (n.Message)
        {
            case SdkEventType.TAVLO_REWARD_LOAD_SUCCESS:
                _loaded = true;
                // The wait between requests only holds back repeats of a load that has not answered or failed.
                _lastLoad = double.NegativeInfinity;
                break;
            case SdkEventType.TAVLO_REWARD_LOAD_FAIL:
                _loaded = false;
                break;
            case SdkEventType.TAVLO_REWARD_COMPLETED:
                if (_current is not { } s) return;
                s.Earned();
                EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_TAVLO_REWARD_SUCCESS, s);
                break;
            case SdkEventType.TAVLO_REWARD_PLAYBACK_ERROR:
                if (_current is not { } f) return;
                _current = null;
                f.Failed();
                EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_TAVLO_REWARD_FAIL, f);
                break;
            case SdkEventType.TAVLO_REWARD_CLOSED:
                if (_current is not { } c) return;
                _current = null;
                c.Closed();
                EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_TAVLO_REWARD_CLOSE, c);
                Preload();
                break;
        }
    }

    // ----- the gates of the placements -----

    private static AdsConfigModel? Ads => AdsConfigModel.Current;

    /// <summary>
    /// The gate of a main-level placement: never in a side level or offline; the rewarded switch of the display
    /// configuration is "1"; the player has reached the placement's start level (0 when the placement has none, 10
    /// without a display configuration); and the placement has been played fewer times than its daily maximum.
    /// </summary>
    public static bool CheckCanShowAD(string placement)
    {
        if (MonthActivityHelper.IsInSideLevel || !NetworkReachable() || Ads is not { } ads) return false;
        var display = ads.GetValue("displayConfig") as JObject;
        if (JsonEx.GetString(display, "switch", "MainRewardSwitch") != "1") return false;
        var start = display is null ? 10 : JsonEx.GetInt(display, "startLevel", placement);
        if ((UserInfoModel.Current?.currentLevel ?? 0) < start) return false;
        if (JsonEx.Get(display, "maxAdsTimes", placement) is not { } max) return false;
        return ads.GetInt("hasPlayTimes", placement) < JsonEx.GetInt(max);
    }

    /// <summary>The side-level gate: the side switch is "1" and the placement's daily count is below its maximum.</summary>
    public static bool CheckCanShowADInSideLevel(string placement)
    {
        if (!NetworkReachable() || Ads is not { } ads) return false;
        var display = ads.GetValue("displayConfig") as JObject;
        if (JsonEx.GetString(display, "switch", "SideRewardSwitch") != "1") return false;
        if (JsonEx.Get(display, "maxAdsTimes", placement) is not { } max) return false;
        return ads.GetInt("hasPlayTimes", placement) < JsonEx.GetInt(max);
    }
}
