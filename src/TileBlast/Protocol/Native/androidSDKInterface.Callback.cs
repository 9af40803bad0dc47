/*
 * Turns the native SDK's encoded answers into events raised on the notification center. An answer
 * enters through onSDKFunctionResponseBack and goes on to HandleResponse, where it is decoded,
 * turned into a map by ToMap and looked up by name in the Answers table. The matching row decides
 * which event goes out, whether an analytics id is sent first through sendBiLog, and whether an
 * error is logged afterwards. A login_success answer also updates the shared SDKBaseInfo.UserInfo
 * before its event, and charge depends on the userId stored there.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TileBlast.Framework;
using TileBlast.Protocol.Sdk;

namespace TileBlast.Protocol.Native;

public sealed partial class androidSDKInterface
{
    /// <summary>An answer row: the event it raises and the analytics id sent before it (0: none).</summary>
    private readonly record struct Row(string Event, int Record, bool LogFailure = false);

    /// <summary>
    /// Names are compared ordinally, so case and spelling must match the sent text exactly, as in
    /// "surveyBean_sucess". Several names may share a row's values: "login_fail" and "login_failed"
    /// raise the same event, and a cancelled login or charge raises its own event but records the
    /// failure id. Because the entries use the indexer, a repeated name would replace the earlier
    /// row without an error.
    /// </summary>
    private static readonly Dictionary<string, Row> Answers = new(StringComparer.Ordinal)
    {
        ["login_success"] = new(SdkEventType.LOGIN_SUCCESS, SdkBiIds.BI_LOGIN_SUCCESS),
        ["login_fail"] = new(SdkEventType.LOGIN_FAIL, SdkBiIds.BI_LOGIN_FAIL),
        ["login_failed"] = new(SdkEventType.LOGIN_FAIL, SdkBiIds.BI_LOGIN_FAIL),
        ["login_cancel"] = new(SdkEventType.LOGIN_CANCEL, SdkBiIds.BI_LOGIN_FAIL),
        ["bind_account_success"] = new(SdkEventType.BIND_ACCOUNT_SUCCESS, SdkBiIds.BI_FK_ACCOUNT_BIND_SUCCESS),
        ["bind_account_fail"] = new(SdkEventType.BIND_ACCOUNT_FAIL, SdkBiIds.BI_FK_ACCOUNT_BIND_FAIL),
        ["bind_account_cancel"] = new(SdkEventType.BIND_ACCOUNT_CANCEL, SdkBiIds.BI_FK_ACCOUNT_BIND_CANCEL),
        ["charge_success"] = new(SdkEventType.CHARGE_SUCCESS, SdkBiIds.BI_CHARGE_SUCCESS),
        ["charge_fail"] = new(SdkEventType.CHARGE_FAIL, SdkBiIds.BI_CHARGE_FAIL),
        ["charge_cancel"] = new(SdkEventType.CHARGE_CANCEL, SdkBiIds.BI_CHARGE_FAIL),
        ["get_googlePlayList_success"] = new(SdkEventType.GET_GGLIST_SUCCESS, 0),
        ["get_googlePlayList_fail"] = new(SdkEventType.GET_GGLIST_FAIL, 0, LogFailure: true),
        ["surveyAPI_Change"] = new(SdkEventType.SURVEY_API_CHANGE, 0),
        ["surveyBean_sucess"] = new(SdkEventType.SURVEY_BEAN_SUCCESS, 0),
        ["surveyBean_fail"] = new(SdkEventType.SURVEY_BEAN_FAIL, 0, LogFailure: true),
        ["antiAddiction_userInfo_change"] = new(SdkEventType.ANTIADDICTION_USERINFO_CHANGE, 0),
        ["get_push_permission"] = new(SdkEventType.PUSH_IS_OPENORNOT, 0),
        ["get_googleId_success"] = new(SdkEventType.Get_GOOLEID_SUCCESS, 0),
        ["tavlo_init_success"] = new(SdkEventType.TAVLO_INIT_SUCCESS, 0),
        ["tavlo_init_fail"] = new(SdkEventType.TAVLO_INIT_FAIL, 0),
        ["tavlo_reward_load_success"] = new(SdkEventType.TAVLO_REWARD_LOAD_SUCCESS, 0),
        ["tavlo_reward_load_fail"] = new(SdkEventType.TAVLO_REWARD_LOAD_FAIL, 0),
        ["tavlo_reward_start"] = new(SdkEventType.TAVLO_REWARD_START, 0),
        ["tavlo_reward_clicked"] = new(SdkEventType.TAVLO_REWARD_CLICK, 0),
        ["tavlo_reward_playBack_error"] = new(SdkEventType.TAVLO_REWARD_PLAYBACK_ERROR, 0),
        ["tavlo_reward_completed"] = new(SdkEventType.TAVLO_REWARD_COMPLETED, 0),
        ["tavlo_reward_closed"] = new(SdkEventType.TAVLO_REWARD_CLOSED, 0),
        ["tavlo_interstitial_load_success"] = new(SdkEventType.TAVLO_INTERSTITIAL_LOAD_SUCCESS, 0),
        ["tavlo_interstitial_load_fail"] = new(SdkEventType.TAVLO_INTERSTITIAL_LOAD_FAIL, 0),
        ["tavlo_interstitial_start"] = new(SdkEventType.TAVLO_INTERSTITIAL_PLAY_START, 0),
        ["tavlo_interstitial_clicked"] = new(SdkEventType.TAVLO_INTERSTITIAL_CLICK, 0),
        ["tavlo_interstitial_playBack_error"] = new(SdkEventType.TAVLO_INTERSTITIAL_PLAYBACK_ERROR, 0),
        ["tavlo_interstitial_closed"] = new(SdkEventType.TAVLO_INTERSTITIAL_CLOSED, 0),
        ["tavlo_Banner_load_success"] = new(SdkEventType.TAVLO_BANNERAD_LOAD_SUCCESS, 0),
        ["tavlo_Banner_fail"] = new(SdkEventType.TAVLO_BANNERAD_LOAD_FAILED, 0),
        ["tavlo_bannerad_will_show"] = new(SdkEventType.TAVLO_BANNERAD_WILL_SHOW, 0),
        ["tavlo_Banner_clicked"] = new(SdkEventType.TAVLO_BANNERAD_CLICKED, 0),
        ["tavlo_Banner_close"] = new(SdkEventType.TAVLO_BANNERAD_CLOSED, 0),
        ["tavlo_NativeFeed_load_success"] = new(SdkEventType.TAVLO_NATIVEFEED_LOAD_SUCCESS, 0),
        ["tavlo_NativeFeed_fail"] = new(SdkEventType.TAVLO_NATIVEFEED_LOAD_FAILED, 0),
        ["tavlo_NativeFeed_will_show"] = new(SdkEventType.TAVLO_NATIVEFEED_WILL_SHOW, 0),
        ["tavlo_NativeFeed_clicked"] = new(SdkEventType.TAVLO_NATIVEFEED_CLICKED, 0),
        ["tavlo_NativeFeed_close"] = new(SdkEventType.TAVLO_NATIVEFEED_DISLIKE, 0),
    };

    /// <summary>The response names the bridge knows (diagnostics, tests).</summary>
    public static IReadOnlyCollection<string> ResponseNames => Answers.Keys;

    /// <summary>The event a response name raises, or null for a name the bridge does not know.</summary>
    public static string? EventOf(string responseName) => Answers.TryGetValue(responseName, out var row) ? row.Event : null;

    /// <summary>
    /// The native side's answer: Base64 of the UTF-8 bytes of a URL-encoded JSON object, delivered to the object
    /// "androidSDKInterface". Accepted only when the installed native side delivers it; anything else is refused.
    /// </summary>
    public void onSDKFunctionResponseBack(string? responseStr)
    {
        // The method is public, so the check has to come before any decoding: a refused call
        // changes no login state and raises no event.
        if (!NativeBridge.IsDeliveringFromHost)
        {
            SafeLog.Warning("onSDKFunctionResponseBack refused: not delivered by the native side");
            return;
        }
        HandleResponse(responseStr);
    }

    private static void HandleResponse(string? responseStr)
    {
        // A null answer ends here without a log line, so the "err:null" branch below concerns
        // nulls met while decoding or parsing.
        if (responseStr is null) return;
        string payload;
        Dictionary<string, object?> map;
        try
        {
            payload = Utils.utf8Decode(Utils.base64Decode(null, responseStr));
            // ToMap stays inside the try because it throws InvalidCastException for JSON that is
            // not an object, and the last catch turns that into a dropped answer.
            map = ToMap(JsonEx.Parse(payload));
        }
        catch (OverflowException)
        {
            SafeLog.Warning("err: the value is not an int");
            return;
        }
        catch (FormatException)
        {
            SafeLog.Warning("err: malformed message");
            return;
        }
        catch (ArgumentNullException)
        {
            SafeLog.Warning("err:null");
            return;
        }
        catch (Exception e) when (e is JsonException or InvalidCastException)
        {
            // Logs the length and not the text, since an answer can hold a token.
            SafeLog.Debug($"SDK answer does not parse ({responseStr.Length} chars)");
            return;
        }

        object? name = null;
        // A filled "responseCmd" wins; when it is missing, null or "", "cmd" is used. For example,
        // {"responseCmd":"","cmd":"charge_fail"} is handled as charge_fail. With neither usable,
        // the answer is dropped silently.
        if (map.TryGetValue("responseCmd", out var responseCmd) && !IsEmpty(responseCmd)) name = responseCmd;
        else if (map.TryGetValue("cmd", out var cmd)) name = cmd;
        else return;

        // A name that is not text, such as the number 5, is refused just like an unknown one; a
        // null "cmd" also lands here and logs an empty name.
        if (name is not string responseName || !Answers.TryGetValue(responseName, out var row))
        {
            SafeLog.Warning("onSDKFunctionResponseBack : " + Convert.ToString(name, CultureInfo.InvariantCulture));
            return;
        }

        if (responseName == "login_success")
        {
            // Without a userId the login is abandoned before UserInfo, analytics or the event are
            // touched.
            if (!map.TryGetValue("userId", out var userId))
            {
                SafeLog.Warning("login_success without userId");
                return;
            }
            // Both values go to SafeLog before the event, so listeners run after it has them. A
            // value that is not text is passed as null.
            SafeLog.AddSecret(map.GetValueOrDefault("token") as string);
            SafeLog.AddSecret(map.GetValueOrDefault("authorCode") as string);
            SDKBaseInfo.UserInfo.sourceRet = map;
            // The id may arrive as a number or as text, so it goes through text first: 123 and
            // "123" both give 123. Null, "abc" or a value beyond int, such as 3000000000, gives 0,
            // which charge treats as not logged in.
            SDKBaseInfo.UserInfo.userId = int.TryParse(Convert.ToString(userId, CultureInfo.InvariantCulture), NumberStyles.Integer,
                CultureInfo.InvariantCulture, out var id) ? id : 0;
        }
        if (row.Record != 0) sendBiLog(row.Record);
        // Listeners receive the decoded JSON text, not the map, and for a login they already see
        // the new UserInfo.
        SdkNotificationCenter.defaultCenter.dispatchEventLisener(row.Event, null, payload);
        if (row.LogFailure)
        {
            // The answer may carry identity data: the error line names the answer and its info only.
            var info = map.TryGetValue("info", out var i) ? Convert.ToString(i, CultureInfo.InvariantCulture) : string.Empty;
            SafeLog.Error($"{responseName} info:{info}");
        }
    }

    /// <summary>
    /// Only null and "" count as empty; a number, even 0, does not.
    /// </summary>
    private static bool IsEmpty(object? value) => value is null || value is string { Length: 0 };

    /// <summary>
    /// Unwraps simple values to plain .NET objects, so callers can test them with "is string",
    /// while nested objects and arrays stay as JSON tokens. Keys are case-sensitive.
    /// </summary>
    private static Dictionary<string, object?> ToMap(JToken token)
    {
        if (token is not JObject o) throw new InvalidCastException("the answer is not a JSON object");
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var p in o.Properties())
            map[p.Name] = p.Value is JValue v ? v.Value : p.Value;
        return map;
    }
}
