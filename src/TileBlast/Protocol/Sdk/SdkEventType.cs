/*
 * Supplies the keys under which SdkNotificationCenter files its listeners and looks them up on
 * dispatch, so a raiser and a listener meet only when both pass the same text. The bus compares
 * names ordinally and does not check them against this list: a name that differs in case or ending
 * is simply another key, and dispatching it finds no targets and returns without an error. The
 * values are compile-time constants, copied into the assemblies that use them, so after changing
 * one, rebuild those assemblies too.
 */
namespace TileBlast.Protocol.Sdk;

/// <summary>Names of the events of the SDK event bus; each constant's value is its own name.</summary>
public static class SdkEventType
{
    // Raised by the bridge for the native side's answers.
    public const string LOGIN_SUCCESS = "LOGIN_SUCCESS";
    public const string LOGIN_FAIL = "LOGIN_FAIL";
    /// <summary>
    /// Cancel and failure are separate keys, here and in the bind and charge groups below. A
    /// handler added only under LOGIN_FAIL does not run when LOGIN_CANCEL is dispatched, so code
    /// that must react to both adds itself under both names.
    /// </summary>
    public const string LOGIN_CANCEL = "LOGIN_CANCEL";
    public const string BIND_ACCOUNT_SUCCESS = "BIND_ACCOUNT_SUCCESS";
    public const string BIND_ACCOUNT_FAIL = "BIND_ACCOUNT_FAIL";
    public const string BIND_ACCOUNT_CANCEL = "BIND_ACCOUNT_CANCEL";
    public const string CHARGE_SUCCESS = "CHARGE_SUCCESS";
    public const string CHARGE_FAIL = "CHARGE_FAIL";
    public const string CHARGE_CANCEL = "CHARGE_CANCEL";
    public const string GET_GGLIST_SUCCESS = "GET_GGLIST_SUCCESS";
    public const string GET_GGLIST_FAIL = "GET_GGLIST_FAIL";
    public const string SURVEY_API_CHANGE = "SURVEY_API_CHANGE";
    public const string SURVEY_BEAN_SUCCESS = "SURVEY_BEAN_SUCCESS";
    public const string SURVEY_BEAN_FAIL = "SURVEY_BEAN_FAIL";
    public const string PUSH_IS_OPENORNOT = "PUSH_IS_OPENORNOT";
    /// <summary>
    /// The mixed case and the spelling are part of the key: a listener added under
    /// "GET_GOOLEID_SUCCESS" would not be found by a dispatch of this name.
    /// </summary>
    public const string Get_GOOLEID_SUCCESS = "Get_GOOLEID_SUCCESS";
    public const string TAVLO_INIT_SUCCESS = "TAVLO_INIT_SUCCESS";
    public const string TAVLO_INIT_FAIL = "TAVLO_INIT_FAIL";
    public const string TAVLO_REWARD_LOAD_SUCCESS = "TAVLO_REWARD_LOAD_SUCCESS";
    public const string TAVLO_REWARD_LOAD_FAIL = "TAVLO_REWARD_LOAD_FAIL";
    public const string TAVLO_REWARD_START = "TAVLO_REWARD_START";
    public const string TAVLO_REWARD_CLICK = "TAVLO_REWARD_CLICK";
    public const string TAVLO_REWARD_PLAYBACK_ERROR = "TAVLO_REWARD_PLAYBACK_ERROR";
    public const string TAVLO_REWARD_COMPLETED = "TAVLO_REWARD_COMPLETED";
    public const string TAVLO_REWARD_CLOSED = "TAVLO_REWARD_CLOSED";
    public const string TAVLO_INTERSTITIAL_LOAD_SUCCESS = "TAVLO_INTERSTITIAL_LOAD_SUCCESS";
    public const string TAVLO_INTERSTITIAL_LOAD_FAIL = "TAVLO_INTERSTITIAL_LOAD_FAIL";
    public const string TAVLO_INTERSTITIAL_PLAY_START = "TAVLO_INTERSTITIAL_PLAY_START";
    public const string TAVLO_INTERSTITIAL_CLICK = "TAVLO_INTERSTITIAL_CLICK";
    public const string TAVLO_INTERSTITIAL_PLAYBACK_ERROR = "TAVLO_INTERSTITIAL_PLAYBACK_ERROR";
    public const string TAVLO_INTERSTITIAL_CLOSED = "TAVLO_INTERSTITIAL_CLOSED";
    public const string TAVLO_BANNERAD_LOAD_SUCCESS = "TAVLO_BANNERAD_LOAD_SUCCESS";
    /// <summary>
    /// Banner and native feed load failures end in FAILED, the reward and interstitial ones in
    /// FAIL, so a name put together from a prefix and a shared "LOAD_FAIL" ending would match no
    /// banner constant.
    /// </summary>
    public const string TAVLO_BANNERAD_LOAD_FAILED = "TAVLO_BANNERAD_LOAD_FAILED";
    public const string TAVLO_BANNERAD_WILL_SHOW = "TAVLO_BANNERAD_WILL_SHOW";
    public const string TAVLO_BANNERAD_CLICKED = "TAVLO_BANNERAD_CLICKED";
    public const string TAVLO_BANNERAD_CLOSED = "TAVLO_BANNERAD_CLOSED";
    public const string TAVLO_NATIVEFEED_LOAD_SUCCESS = "TAVLO_NATIVEFEED_LOAD_SUCCESS";
    public const string TAVLO_NATIVEFEED_LOAD_FAILED = "TAVLO_NATIVEFEED_LOAD_FAILED";
    public const string TAVLO_NATIVEFEED_WILL_SHOW = "TAVLO_NATIVEFEED_WILL_SHOW";
    public const string TAVLO_NATIVEFEED_CLICKED = "TAVLO_NATIVEFEED_CLICKED";
    public const string TAVLO_NATIVEFEED_DISLIKE = "TAVLO_NATIVEFEED_DISLIKE";

    // Never raised by the bridge (some are listened to; their listeners stay silent).
    public const string SUBSCRIPTION_RESULT = "SUBSCRIPTION_RESULT";
    public const string RESUME_PURCHASE_SUCCESS = "RESUME_PURCHASE_SUCCESS";
    public const string TAVLO_REWARD_EXTRAINFO = "TAVLO_REWARD_EXTRAINFO";
    /// <summary>
    /// A different key from TAVLO_INTERSTITIAL_PLAY_START: with one target under each name,
    /// dispatching the PLAY_START one runs a single handler and leaves this name's target uncalled.
    /// </summary>
    public const string TAVLO_INTERSTITIAL_START = "TAVLO_INTERSTITIAL_START";
    public const string TAVLO_INTERSTITIAL_EXTRAINFO = "TAVLO_INTERSTITIAL_EXTRAINFO";
    public const string TAVLO_BANNERAD_EXTRAINFO = "TAVLO_BANNERAD_EXTRAINFO";
    public const string TAVLO_NATIVEFEED_EXTRAINFO = "TAVLO_NATIVEFEED_EXTRAINFO";
    public const string TAVLO_SPLASH_DID_CLOSE = "TAVLO_SPLASH_DID_CLOSE";
    public const string ANTIADDICTION_USERINFO = "ANTIADDICTION_USERINFO";
    public const string ANTIADDICTION_USERINFO_CHANGE = "ANTIADDICTION_USERINFO_CHANGE";
    public const string IsInstallWXCallBack = "IsInstallWXCallBack";
    public const string PhoneVersionCallBack = "PhoneVersionCallBack";
    public const string SHARE_SUCCESS = "SHARE_SUCCESS";
    public const string SHARE_FAIL = "SHARE_FAIL";
    public const string NOTIFICATION_LAUNCH = "NOTIFICATION_LAUNCH";
    public const string NOTIFICATION_BACKGROUND = "NOTIFICATION_BACKGROUND";
    public const string NOTIFICATION_FOREGROUND = "NOTIFICATION_FOREGROUND";
}
