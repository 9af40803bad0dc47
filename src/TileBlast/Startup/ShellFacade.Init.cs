using System.Globalization;
using System.Numerics;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Filters;
using TileBlast.Framework.Localisation;
using TileBlast.Platform;
using TileBlast.Player.Analytics;
using TileBlast.Player.Attribution;
using TileBlast.Protocol;
using TileBlast.Protocol.Native;
using TileBlast.Protocol.Sdk;

namespace TileBlast.Startup;

/// <summary>The shell's one-time initialisation of the whole system.</summary>
public partial class ShellFacade
{
    public const string CrashChannel = "and_gg";
    public const string CrashVersion = "1.1.30";
    public const string InputManagerName = "InputManager";
    public const string AttributionCallbackObject = "AttributionCallback";
    public static readonly Vector3 FarAway = new(9999999, 9999999, 9999999);

    /// <summary>Set by the first <see cref="Init"/>; every later call returns at once.</summary>
    public bool isInit;

    /// <summary>True when the player gave the privacy consent during this launch.</summary>
    public bool _isFirstTime;

    private bool _attributionStarted;

    /// <summary>The initialisation of the whole system, in its fixed order; runs once per process.</summary>
    public void Init()
    {
        if (isInit) return;
        isInit = true;
        InitCrashReport();
        StartAttributionIfConsented();
        var bus = SdkNotificationCenter.defaultCenter;
        bus.addEventLisener(SdkEventType.IsInstallWXCallBack, this, OnCheckInstallWT);
        bus.addEventLisener(SdkEventType.PhoneVersionCallBack, this, OnCheckPhoneVersion);
        BIClientLog.GAME_SHELL_INIT();
        TavloRegister();
        SDKInterface.init();
        HallFacade.Instance.Init();
        Monetisation.Purchase.ChargeHelper.Instance.Init();
        ResourceManager.Init();
        Word.Init();
        Guide.Init();
        FilterSensitiveWords.Init();
        TCP.registerMessage(TCPEventType.BIND_USER, OnBindUser, this);
        TCP.registerMessage(TCPEventType.TCP_OPENED, _ => OnSocketOpen(), this);
        TCP.registerMessage(TCPEventType.TCP_RELOAD, _ => OnTcpReload(), this);
        bus.addEventLisener(SdkEventType.SURVEY_API_CHANGE, this, OnAPIChange);
        bus.addEventLisener(SdkEventType.LOGIN_SUCCESS, this, OnLoginSuccess);
        bus.addEventLisener(SdkEventType.ANTIADDICTION_USERINFO_CHANGE, this, updateAntiAddictionInfo);
        bus.addEventLisener(SdkEventType.LOGIN_FAIL, this, OnLoginFail);
        bus.addEventLisener(SdkEventType.BIND_ACCOUNT_SUCCESS, this, OnBindAccountSuccess);
        bus.addEventLisener(SdkEventType.BIND_ACCOUNT_FAIL, this, OnBindAccountFail);
        bus.addEventLisener(SdkEventType.BIND_ACCOUNT_CANCEL, this, OnBindAccountFail);
        bus.addEventLisener(SdkEventType.PUSH_IS_OPENORNOT, this, OnPushIsOpenOrNot);
        bus.addEventLisener(SdkEventType.Get_GOOLEID_SUCCESS, this, GetGoogleIdSuccess);
        TCP.registerMessage(TCPEventType.TCP_ERROR, _ => OnTcpError(), this);
        _ = HallFacade.Protocols;
        CreatePersistent<InputManager>(InputManagerName);
        var tcp = TCP.CreateManager();
        tcp.Transform.LocalPosition = FarAway;
        RegisterListener(VmConst.Event.NOTICE_APP_QUIT, OnAppQuit, this);
        RegisterListener(VmConst.Event.NOTICE_APP_PAUSE, OnAppBackground, this);
        CheckABStrategy();
        androidSDKInterface.calSdkFunction_IsPushPermission();
    }

    /// <summary>Configures the crash reporter (channel, version, the SDK user id as text, its app id) and switches its handler on.</summary>
    public static void InitCrashReport()
    {
        var reporter = DesktopCrashReporter.Current;
        reporter.Configure(CrashChannel, CrashVersion, SDKBaseInfo.UserInfo.userId.ToString(CultureInfo.InvariantCulture), AndroidSDKClass.CrashReportAppId);
        reporter.EnableExceptionHandler();
    }

    /// <summary>
    /// Starts the attribution service with the app key, the developer key, its callback object and the device ids.
    /// It starts only once the player has given the privacy consent: nothing about the device is read before.
    /// </summary>
    public void StartAttributionIfConsented()
    {
        if (_attributionStarted || PlayerPrefs.GetInt(VmConst.KEY_IS_FIRST_TIME, 1) == 1) return;
        _attributionStarted = true;
        var imei = PlatformHelper.GetIMEI();
        var androidId = PlatformHelper.GetAndroidId();
        AttributionSdk.Current.Start(AndroidSDKClass.UniqueID, AndroidSDKClass.AttributionDevKey.Length > 0, AttributionCallbackObject, imei, androidId);
        SafeLog.Info("attribution started");
    }

    /// <summary>
    /// Makes the ad controller, which binds the ad SDK's 24 events to its handlers, before the SDK can answer; the
    /// shell names the handler of each event in the debug log.
    /// </summary>
    public void TavloRegister()
    {
        _ = Platform.Ads.TavloController.Instance;
        foreach (var (evt, handler) in AdHandlers)
            SdkNotificationCenter.defaultCenter.addEventLisener(evt, this, _ => Log.Debug("ad event: " + handler));
    }

    /// <summary>The ad SDK events and the names of the ad controller's handlers, in registration order.</summary>
    public static readonly IReadOnlyList<(string Event, string Handler)> AdHandlers =
    [
        (SdkEventType.TAVLO_INIT_SUCCESS, "OnInitSuccess"),
        (SdkEventType.TAVLO_INIT_FAIL, "OnInitFail"),
        (SdkEventType.TAVLO_REWARD_LOAD_SUCCESS, "OnRewardLoadSuccess"),
        (SdkEventType.TAVLO_REWARD_LOAD_FAIL, "OnRewardLoadFail"),
        (SdkEventType.TAVLO_REWARD_PLAYBACK_ERROR, "OnRewardPlayError"),
        (SdkEventType.TAVLO_REWARD_CLOSED, "OnRewardClose"),
        (SdkEventType.TAVLO_REWARD_COMPLETED, "OnRewardCompleted"),
        (SdkEventType.TAVLO_REWARD_CLICK, "OnRewardClick"),
        (SdkEventType.TAVLO_REWARD_START, "OnRewardStart"),
        (SdkEventType.TAVLO_INTERSTITIAL_LOAD_SUCCESS, "OnInterstitialLoadSuccess"),
        (SdkEventType.TAVLO_INTERSTITIAL_LOAD_FAIL, "OnInterstitialLoadFail"),
        (SdkEventType.TAVLO_INTERSTITIAL_PLAY_START, "OnInterstitialPlayStart"),
        (SdkEventType.TAVLO_INTERSTITIAL_PLAYBACK_ERROR, "OnInterstitialPlayError"),
        (SdkEventType.TAVLO_INTERSTITIAL_CLOSED, "OnInterstitialClose"),
        (SdkEventType.TAVLO_BANNERAD_LOAD_FAILED, "OnBannerAdLoadFail"),
        (SdkEventType.TAVLO_BANNERAD_CLICKED, "OnBannerAdClicked"),
        (SdkEventType.TAVLO_BANNERAD_WILL_SHOW, "OnBannerAdShow"),
        (SdkEventType.TAVLO_BANNERAD_CLOSED, "OnBannerAdClose"),
        (SdkEventType.TAVLO_BANNERAD_LOAD_SUCCESS, "OnBannerAdLoadSuccess"),
        (SdkEventType.TAVLO_NATIVEFEED_LOAD_FAILED, "OnNativeFeedLoadFail"),
        (SdkEventType.TAVLO_NATIVEFEED_CLICKED, "OnNativeFeedClicked"),
        (SdkEventType.TAVLO_NATIVEFEED_WILL_SHOW, "OnNativeFeedShow"),
        (SdkEventType.TAVLO_NATIVEFEED_DISLIKE, "OnNativeFeedClose"),
        (SdkEventType.TAVLO_NATIVEFEED_LOAD_SUCCESS, "OnNativeFeedLoadSuccess"),
    ];

    /// <summary>Sets <see cref="_isFirstTime"/> and logs in; nothing calls it.</summary>
    public void Start(bool isFirst)
    {
        _isFirstTime = isFirst;
        Login(true);
    }

    private static T CreatePersistent<T>(string name) where T : Component, new()
    {
        var existing = GameObject.FindObjectOfType<T>(true);
        if (existing.Alive()) return existing!;
        var go = new GameObject(name);
        go.Transform.LocalPosition = FarAway;
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<T>();
    }
}
