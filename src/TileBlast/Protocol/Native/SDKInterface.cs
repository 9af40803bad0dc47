using TileBlast.Engine.Core;
using TileBlast.Platform;

namespace TileBlast.Protocol.Native;

/// <summary>
/// What game code calls to reach the native SDK. Every outcome arrives later as an event of the SDK event bus;
/// nothing here reports success by its return.
/// </summary>
public static class SDKInterface
{
    /// <summary>Creates the SDK base info and the bridge object. On the desktop it installs the desktop SDK, with its ad overlay and payment confirmation windows, when no native side is installed yet.</summary>
    public static void init()
    {
        _ = SDKBaseInfo.Instance;
        if (!NativeBridge.HasRuntime) DesktopSdkViews.Install(DesktopSdk.Install());
        _ = androidSDKInterface.Instance;
        // A device's SDK starts its ad mediation by itself; the desktop one starts it now that its answers have a receiver.
        (NativeBridge.Runtime as DesktopSdk)?.StartAdMediation();
    }

    public static void login(string? loginType) => androidSDKInterface.login(loginType);
    public static void loginByToken(string? token, string? type) => androidSDKInterface.loginByToken(token, type);
    public static void bindAccount(string? platformType, string? userId) => androidSDKInterface.bindAccount(platformType, userId);
    public static void GetPayList() => androidSDKInterface.getPatList();

    public static void charge(string? productId, string? productName, string? productPrice, string? productCount, string? peiType, string? extraData) =>
        androidSDKInterface.charge(productId, productName, productPrice, productCount, peiType, extraData);

    public static void sendBiLog(int evtId, string? json) => androidSDKInterface.sendBiLog(evtId, json);
    public static void SendOperatingLog(string evtId, string? json) => androidSDKInterface.calSdkFunction_SendOperatingLog(evtId, json);

    public static void reInitTavlo() => androidSDKInterface.calSdkFunction_ReInitTavlo();
    public static void loadRewardvideo(string? slotId) => androidSDKInterface.calSdkFunction_LoadRewardedVideo(slotId);
    public static void playRewardvideo() => androidSDKInterface.calSdkFunction_PlayRewardedVideo();
    public static void loadInterstitialVideo(string? slotId) => androidSDKInterface.calSdkFunction_LoadInterstitialVideo(slotId);
    public static void playInterstitialVideo() => androidSDKInterface.calSdkFunction_PlayInterstitialVideo();
    public static void loadBannerAd(int sizeType, string? slotId) => androidSDKInterface.calSdkFunction_LoadBanner(sizeType, slotId);
    public static void showBannerAd(string? position) => androidSDKInterface.calSdkFunction_ShowBanner(position);
    public static void hideBannerAd() => androidSDKInterface.calSdkFunction_HideBanner();

    public static void loadNativeFeedAd(float x, float y, float width, float height, bool showOnLoad, string? slotId) =>
        androidSDKInterface.calSdkFunction_LoadNativeFeed(x, y, width, height, showOnLoad, slotId);

    public static void showNativeFeedAd(float x, float y) => androidSDKInterface.calSdkFunction_ShowNativeFeed(x, y);
    public static void hideNativeFeedAd() => androidSDKInterface.calSdkFunction_HideNativeFeed();

    public static void SurveyBean(string? idNumber, string? nameStr) => androidSDKInterface.calSdkFunction_SurveyBean(idNumber, nameStr);
    public static void UpdateAntiAddiction(string? recordJson) => androidSDKInterface.calSdkFunction_UpdateAntiAddiction(recordJson);
    public static void IsPushPermission() => androidSDKInterface.calSdkFunction_IsPushPermission();
    public static void GetGoogleID() => androidSDKInterface.calSdkFunction_GetGoogleID();
    public static void TryCrashReportFunction(string funcName) => androidSDKInterface.calSdkFunction_TryCrashReport(funcName);

    // Members with no native effect: they only write a log line.
    public static void setSplashScreenState(bool state) => SafeLog.Info("setSplashScreenState " + state);
    public static void resetUserCertification(string a, string b) => SafeLog.Info("resetUserCertification");
    public static void getUserCertificationInfo() => SafeLog.Info("getUserCertificationInfo");
    public static void updateUserCertificationInfo() => SafeLog.Info("updateUserCertificationInfo");
    public static void exitGame() => SafeLog.Info("exitGame");
    public static void setAdsLog(bool enable) => SafeLog.Info("setAdsLog " + enable);

    // Members that do nothing.
    public static void IsInstallWX() { }
    public static void PhoneVersion() { }
    public static void Share(string type, string pngName) { }
}

/// <summary>The second small bridge, to the maker's Android helper: privacy dialog, notification prompt, device ids.</summary>
public static class PlatformHelper
{
    public static bool isInit;
    public static INativeObject? androidHelper;

    public static void Init()
    {
        if (isInit) return;
        isInit = true;
        androidHelper = NativeBridge.Construct(AndroidSDKClass.UniqueID + ".AppAndroidHelper");
        if (androidHelper is null) SafeLog.Warning("AppAndroidHelper is missing");
    }

    public static void ShowPolicyAlert()
    {
        Init();
        androidHelper?.Call("showPolicyAlert");
    }

    public static void CheckNotificationAuth()
    {
        Init();
        androidHelper?.Call("showNotificationAlert");
    }

    public static string GetIMEI()
    {
        Init();
        return androidHelper?.CallStatic("getIMEI") as string ?? string.Empty;
    }

    public static string GetAndroidId()
    {
        Init();
        return androidHelper?.CallStatic("getAndroidId") as string ?? string.Empty;
    }

    internal static void Reset()
    {
        isInit = false;
        androidHelper = null;
    }
}

/// <summary>The other platform's bridge object; nothing uses it.</summary>
public sealed class iOSSDKInterface : Component
{
    public const string ObjectName = "iOSSDKInterface";
    private static iOSSDKInterface? _instance;

    public static iOSSDKInterface Instance
    {
        get
        {
            if (_instance.Alive()) return _instance!;
            _instance = GameObject.FindObjectOfType<iOSSDKInterface>(true);
            if (_instance.Alive()) return _instance!;
            var go = new GameObject(ObjectName);
            GameObject.DontDestroyOnLoad(go);
            _instance = go.AddComponent<iOSSDKInterface>();
            return _instance;
        }
    }
}
