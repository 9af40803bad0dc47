/*
 * Sends commands and direct calls to the native SDK and holds the component that its answers are
 * addressed to. Public methods such as login and charge build JSON with Command, record a start id
 * through sendBiLog and pass the text to callSDKFunction; the direct calls name a native method
 * themselves. Both routes end in CallHelper, which uses the native helper that Helper finds and
 * caches. The cached objects are static, so ForgetNativeObjects must run when the native side is
 * replaced, or calls keep going to the old helper. A command returns nothing to its caller; its
 * outcome arrives later as an event.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;

namespace TileBlast.Protocol.Native;

/// <summary>
/// Analytics ids that the SDK bridge sends itself with the native "sendBiLog" call.
/// (Stand-in for the members of the analytics catalogue's common id list; same names, same values.)
/// </summary>
public static class SdkBiIds
{
    /// <summary>
    /// These ids serve two places: the commands below send the start ids, and the Answers table
    /// sends the outcome ids. None may be 0, because a row with 0 sends no analytics.
    /// </summary>
    public const int BI_INIT_SDK = 99990000;
    public const int BI_LOGIN_START = 99990001;
    public const int BI_LOGIN_SUCCESS = 99990002;
    public const int BI_LOGIN_FAIL = 99990003;
    public const int BI_FK_ACCOUNT_BIND_START = 99990004;
    public const int BI_FK_ACCOUNT_BIND_SUCCESS = 99990005;
    public const int BI_FK_ACCOUNT_BIND_FAIL = 99990006;
    public const int BI_FK_ACCOUNT_BIND_CANCEL = 99990007;
    /// <summary>
    /// The numbering skips 99990008, so values cannot be worked out by counting on from the
    /// previous constant.
    /// </summary>
    public const int BI_CHARGE_START = 99990009;
    public const int BI_CHARGE_SUCCESS = 99990010;
    public const int BI_CHARGE_FAIL = 99990011;
}

/// <summary>
/// The bridge component to the native SDK, on the persistent object "androidSDKInterface" (the object the native side
/// sends its answers to). Commands are JSON texts handed to the helper's static "callSDKFunction"; direct calls are
/// static methods of the helper by name. Answers come back through <see cref="onSDKFunctionResponseBack"/>.
/// </summary>
public sealed partial class androidSDKInterface : Component
{
    public const string ObjectName = "androidSDKInterface";
    /// <summary>
    /// Taken with nameof, so renaming the method also changes this text.
    /// </summary>
    public const string CallbackMethod = nameof(onSDKFunctionResponseBack);

    /// <summary>
    /// Filled by the Instance getter and cleared by OnDestroy and ResetStatics.
    /// </summary>
    public static androidSDKInterface? instance;
    private static INativeObject? androidFrameworkHelper;
    private static INativeObject? androidActivity;

    /// <summary>The bridge component: the one in the scene, or a new persistent object "androidSDKInterface".</summary>
    public static androidSDKInterface Instance
    {
        get
        {
            // Tries the cached component, then one already in the scene, and creates an object
            // last, so that a bridge placed in the scene is adopted instead of being doubled.
            if (instance.Alive()) return instance!;
            instance = GameObject.FindObjectOfType<androidSDKInterface>(true);
            if (instance.Alive()) return instance!;
            var go = new GameObject(ObjectName);
            GameObject.DontDestroyOnLoad(go);
            instance = go.AddComponent<androidSDKInterface>();
            return instance;
        }
    }

    protected override void OnDestroy()
    {
        // Clears the cache only if this component is the cached one; destroying a second bridge
        // must not drop the live one.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Forgets the cached native objects (tests, a new native side).</summary>
    internal static void ResetStatics()
    {
        instance = null;
        ForgetNativeObjects();
    }

    /// <summary>Drops the helper and activity found through the installed native side (it was replaced or removed).</summary>
    internal static void ForgetNativeObjects()
    {
        androidFrameworkHelper = null;
        androidActivity = null;
    }

    /// <summary>
    /// Walks from the player class to its current activity and from there to the helper; a missing
    /// step makes the result null. Only a found helper is cached, so a call made too early fails
    /// alone and the next call searches again.
    /// </summary>
    private static INativeObject? Helper()
    {
        if (androidFrameworkHelper is not null) return androidFrameworkHelper;
        var player = NativeBridge.FindClass(AndroidSDKClass.PlayerClass);
        androidActivity = player?.GetStatic("currentActivity") as INativeObject;
        androidFrameworkHelper = androidActivity?.GetStatic("currentFrameworkHelper") as INativeObject;
        return androidFrameworkHelper;
    }

    /// <summary>
    /// Returns null when the helper is missing, when the native call throws and when the native
    /// method itself returns null, so a caller cannot tell these apart. Failures of the call are
    /// logged and do not reach the game code.
    /// </summary>
    private static object? CallHelper(string method, params object?[] args)
    {
        var helper = Helper();
        if (helper is null)
        {
            SafeLog.Warning("native helper missing; call dropped: " + method);
            return null;
        }
        try { return helper.CallStatic(method, args); }
        catch (Exception e)
        {
            SafeLog.Warning($"native call {method} failed: {e.Message}");
            return null;
        }
    }

    /// <summary>An ordered map of texts written as compact JSON (a missing text as null).</summary>
    private static string Command(params (string Key, string? Value)[] members)
    {
        // Members keep the order given, and values are written as JSON text even when they hold
        // numbers. Command(("cmd", "login"), ("loginType", "guest")) gives
        // {"cmd":"login","loginType":"guest"}.
        var o = new JObject();
        foreach (var (key, value) in members) o[key] = value is null ? JValue.CreateNull() : new JValue(value);
        return o.ToString(Formatting.None);
    }

    // ----- JSON commands -----

    public static void login(string? loginType)
    {
        var cmd = Command(("cmd", "login"), ("loginType", string.IsNullOrEmpty(loginType) ? "guest" : loginType));
        sendBiLog(SdkBiIds.BI_LOGIN_START, cmd);
        callSDKFunction(cmd);
    }

    public static void loginByToken(string? token, string? loginType)
    {
        // An empty type becomes "facebook" here, whereas login falls back to "guest".
        var type = string.IsNullOrEmpty(loginType) ? "facebook" : loginType;
        SafeLog.AddSecret(token);
        // The analytics copy is built separately without the token; reusing the command text, as
        // login does, would put the token into the analytics log.
        sendBiLog(SdkBiIds.BI_LOGIN_START, Command(("cmd", "loginByToken"), ("loginType", type)));
        callSDKFunction(Command(("cmd", "loginByToken"), ("loginType", type), ("token", token)));
    }

    public static void bindAccount(string? platformType, string? userId)
    {
        // Both values are required, and the check comes before the start id, so a rejected bind
        // leaves no analytics record.
        if (string.IsNullOrEmpty(platformType) || string.IsNullOrEmpty(userId))
        {
            SafeLog.Warning("bindAccount Error : Please Check Params!");
            return;
        }
        var cmd = Command(("cmd", "bindAccount"), ("bindType", platformType), ("userId", userId));
        sendBiLog(SdkBiIds.BI_FK_ACCOUNT_BIND_START, cmd);
        callSDKFunction(cmd);
    }

    /// <summary>
    /// The command text is "getPayList", which differs from the method's name, and no start id is
    /// recorded.
    /// </summary>
    public static void getPatList() => callSDKFunction(Command(("cmd", "getPayList")));

    public static void charge(string? productId, string? productName, string? productPrice, string? productCount, string? peiType, string? extraData)
    {
        SafeLog.Info($"charge productId:{productId} productName:{productName} productPrice:{productPrice} productCount:{productCount} payType:{peiType}");
        // The userId is set by a login_success answer; 0 means no login or an id that did not
        // parse, and then neither analytics nor the command is sent.
        if (SDKBaseInfo.UserInfo.userId == 0)
        {
            SafeLog.Warning("Charge Error : Please Check Login Status!");
            return;
        }
        // Missing values are treated differently: an empty peiType becomes "googleiab", a null
        // extraData becomes the four-letter text "null", and a null product field is written as a
        // JSON null.
        var cmd = Command(
            ("cmd", "charge"),
            ("payType", string.IsNullOrEmpty(peiType) ? "googleiab" : peiType),
            ("productId", productId),
            ("productName", productName),
            ("productCount", productCount),
            ("productPrice", productPrice),
            ("userId", SDKBaseInfo.UserInfo.userId.ToString(CultureInfo.InvariantCulture)),
            ("gameId", SDKBaseInfo.SystemInfo.gameId.ToString(CultureInfo.InvariantCulture)),
            ("extraData", extraData ?? "null"));
        sendBiLog(SdkBiIds.BI_CHARGE_START, cmd);
        callSDKFunction(cmd);
    }

    /// <summary>The SDK's initialisation command (nothing sends it).</summary>
    public static void initSDK()
    {
        var info = SDKBaseInfo.Instance;
        _ = info;
        var cmd = Command(
            ("cmd", "initSdk"),
            ("loginUrl", SDKBaseInfo.SystemInfo.loginUrl),
            ("clientId", SDKBaseInfo.SystemInfo.clientId),
            ("gameId", SDKBaseInfo.SystemInfo.gameId.ToString(CultureInfo.InvariantCulture)),
            ("biJsonLogServer", SDKBaseInfo.SystemInfo.biJsonLogServer));
        sendBiLog(SdkBiIds.BI_INIT_SDK, cmd);
        callSDKFunction(cmd);
    }

    /// <summary>
    /// Discards the native return value; answers come through the callback.
    /// </summary>
    public static void callSDKFunction(string cmdStr) => CallHelper("callSDKFunction", cmdStr);

    // ----- direct calls -----

    public static void sendBiLog(int evtId) => sendBiLog(evtId, null);

    /// <summary>
    /// Passes two arguments in every case, with empty JSON turned into null, so the native method
    /// sees one argument shape.
    /// </summary>
    public static void sendBiLog(int evtId, string? json) =>
        CallHelper("sendBiLog", evtId, string.IsNullOrEmpty(json) ? null : json);

    /// <summary>
    /// Unlike sendBiLog, leaves the second argument out when there is no JSON, so the native side
    /// is called with one argument or two.
    /// </summary>
    public static void calSdkFunction_SendOperatingLog(string evtId, string? json)
    {
        if (string.IsNullOrEmpty(json)) CallHelper("SendOperatingLog", evtId);
        else CallHelper("SendOperatingLog", evtId, json);
    }

    public static void calSdkFunction_ReInitTavlo() => CallHelper("ReInitAdSdk");
    /// <summary>
    /// A null slotId still reaches the native method as one null argument, because a string is
    /// wrapped in the params array.
    /// </summary>
    public static void calSdkFunction_LoadRewardedVideo(string? slotId) => CallHelper("LoadRewardAd", slotId);
    public static void calSdkFunction_PlayRewardedVideo() => CallHelper("PlayRewardedVideo");
    public static void calSdkFunction_LoadInterstitialVideo(string? slotId) => CallHelper("LoadInterstitialAd", slotId);
    public static void calSdkFunction_PlayInterstitialVideo() => CallHelper("PlayInterstitialVideo");
    public static void calSdkFunction_LoadBanner(int sizeType, string? slotId) => CallHelper("LoadBanner", sizeType, slotId);
    public static void calSdkFunction_ShowBanner(string? position) => CallHelper("ShowBannerVideo", position);
    public static void calSdkFunction_HideBanner() => CallHelper("HideBannerVideo");

    /// <summary>
    /// Arguments are passed by position, so their order and types must stay in step with the native
    /// method.
    /// </summary>
    public static void calSdkFunction_LoadNativeFeed(float x, float y, float width, float height, bool showOnLoad, string? slotId) =>
        CallHelper("LoadNativeFeed", x, y, width, height, showOnLoad, slotId);

    public static void calSdkFunction_ShowNativeFeed(float x, float y) => CallHelper("ShowNativeFeed", x, y);
    public static void calSdkFunction_HideNativeFeed() => CallHelper("HideNativeFeed");

    public static void calSdkFunction_SurveyBean(string? idNumber, string? nameStr)
    {
        // Both values are registered before the call because CallHelper logs the exception message
        // if the call fails.
        SafeLog.AddSecret(idNumber);
        SafeLog.AddSecret(nameStr);
        CallHelper("SurveyBean", idNumber, nameStr);
    }

    /// <summary>Hands the account's anti-addiction record (the game server's word on it) to the SDK, which raises its change event.</summary>
    public static void calSdkFunction_UpdateAntiAddiction(string? recordJson) => CallHelper("UpdateAntiAddiction", recordJson);

    public static void calSdkFunction_IsPushPermission() => CallHelper("IsPushPermission");
    public static void calSdkFunction_GetGoogleID() => CallHelper("GetGoogleID");
    /// <summary>
    /// The caller's text is itself the native method name, called without arguments; an unknown
    /// name ends as a logged failure if the call throws.
    /// </summary>
    public static void calSdkFunction_TryCrashReport(string funcName) => CallHelper(funcName);

    // ----- members nothing calls -----

    public static void initBiServer() { }
    public static string networkState() => string.Empty;
    public static void setBiStorage(string _) { }
    public static void sendCacheBiLog() { }
    /// <summary>
    /// Returns a new list on each call, so items added by a caller are not kept.
    /// </summary>
    public static List<string> getBiStorage() => new();
    /// <summary>
    /// A failed call or a result that is not text gives "", the same as a genuinely empty result;
    /// nicaiDecode behaves alike.
    /// </summary>
    public static string nicaiEncode(string text) => CallHelper("callNicaiEncode", text) as string ?? string.Empty;
    public static string nicaiDecode(string text) => CallHelper("callNicaiDecode", text) as string ?? string.Empty;
}
