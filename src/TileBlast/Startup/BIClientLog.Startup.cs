/*
 * Sends analytics events for start-up, login, pause, resume and quit, hall entry and a few hall
 * results, each under a fixed numeric id. Events without details pass just their id to
 * NO_PARAM_LOG. The others start from NewRecord, fill in named fields and hand id and record to
 * _SendBiLogWithUserInfo. No state is kept here between calls, so the order of events is up to the
 * callers.
 */
namespace TileBlast.Player;

/// <summary>The analytics records of start-up, login, application events and the hall entry.</summary>
public static partial class BIClientLog
{
    /// <summary>
    /// Each id is paired with the method that sends it; the numbering has gaps, so a new id can't
    /// be inferred from its neighbours.
    /// </summary>
    public const int BI_GAME_LOGIN_SCENE_ENTER = 204360001;
    public const int BI_GAME_HELLO = 204360003;
    public const int BI_GAME_START_LOAD_HALL = 204360004;
    public const int BI_GAME_ENTER_HALL = 204360005;
    public const int BI_GAME_APPLICATION_QUIT = 204360006;
    public const int BI_GAME_APPLICATION_PAUSE = 204360007;
    public const int BI_GAME_APPLICATION_RESUME = 204360008;
    public const int BI_GAME_SHELL_INIT = 204360011;
    public const int BI_GAME_START_LOGIN = 204360012;
    public const int BI_GAME_LOGIN_SUCCESS = 204360013;
    public const int BI_GAME_LOGIN_FAILURE = 204360015;
    public const int BI_GAME_BIND_USER = 204360016;
    public const int BI_REDBAG_GET_INFO = 204360046;
    public const int BI_HALL_DOWN_LEVEL_SUCCESS = 204361102;

    public static void GAME_LOGIN_SCENE_ENTER() => NO_PARAM_LOG(BI_GAME_LOGIN_SCENE_ENTER);
    public static void GAME_SHELL_INIT() => NO_PARAM_LOG(BI_GAME_SHELL_INIT);
    public static void GAME_START_LOGIN() => NO_PARAM_LOG(BI_GAME_START_LOGIN);
    public static void GAME_LOGIN_SUCCESS() => NO_PARAM_LOG(BI_GAME_LOGIN_SUCCESS);
    public static void GAME_LOGIN_FAILURE() => NO_PARAM_LOG(BI_GAME_LOGIN_FAILURE);
    public static void GAME_APPLICATION_PAUSE() => NO_PARAM_LOG(BI_GAME_APPLICATION_PAUSE);
    public static void GAME_APPLICATION_RESUME() => NO_PARAM_LOG(BI_GAME_APPLICATION_RESUME);
    public static void GAME_START_LOAD_HALL() => NO_PARAM_LOG(BI_GAME_START_LOAD_HALL);
    public static void GAME_ENTER_HALL() => NO_PARAM_LOG(BI_GAME_ENTER_HALL);

    public static void GAME_HELLO(bool success, int statusCode)
    {
        var info = NewRecord();
        info["success"] = Text(success);
        info["statusCode"] = Text(statusCode);
        _SendBiLogWithUserInfo(BI_GAME_HELLO, info);
    }

    public static void GAME_BIND_USER(bool isNewUser, string? local)
    {
        var info = NewRecord();
        info["isNewUser"] = Text(isNewUser);
        // The argument named local is sent under the key "country"; a null is stored as null, not
        // as an empty text.
        info["country"] = local;
        _SendBiLogWithUserInfo(BI_GAME_BIND_USER, info);
    }

    /// <summary>Quitting: "position" is "1" while a level runs, else "0".</summary>
    public static void GAME_APPLICATION_QUIT(bool isGaming)
    {
        var info = NewRecord();
        info["position"] = isGaming ? "1" : "0";
        _SendBiLogWithUserInfo(BI_GAME_APPLICATION_QUIT, info);
    }

    public static void REDBAG_GET_INFO(params string?[] values)
    {
        // Values are matched to these 13 names by position alone, so reordering or inserting a
        // name shifts what callers report.
        string[] names =
        [
            "is_open", "force_popup", "is_withdraw_open", "is_withdraw_type", "count_day", "count_level",
            "redbag_receive_limit_day", "redbag_open_limit_day", "levelCount", "money", "amountWithdraw", "isNewUser", "request_sn",
        ];
        var info = NewRecord();
        // Every name gets an entry: with two values, is_open and force_popup are filled and the
        // other 11 become "". A null passed inside the range stays null, and values past the
        // thirteenth are dropped.
        for (var i = 0; i < names.Length; i++) info[names[i]] = i < values.Length ? values[i] : "";
        _SendBiLogWithUserInfo(BI_REDBAG_GET_INFO, info);
    }

    public static void DOWN_LEVEL_SUCCESS(string? version)
    {
        var info = NewRecord();
        // The version goes in as given, null included.
        info["level_version"] = version;
        _SendBiLogWithUserInfo(BI_HALL_DOWN_LEVEL_SUCCESS, info);
    }
}
