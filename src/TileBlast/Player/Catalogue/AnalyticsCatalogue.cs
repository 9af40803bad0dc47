/*
 * Turns a compact text table of analytics operations into typed event records and finds the record
 * that fits a call by operation name and number of values. All the work happens once, when the
 * static fields of the catalogue are set: the table rows are built first, then the sets of ids
 * logged in other ways, then the rows are parsed into events, and last the events are grouped by
 * name. Static initialisers run in the order they are written, so that order of declarations has
 * to stay. After that a lookup only reads the finished index. An exception in any of these steps,
 * such as an id that does not fit an int, surfaces as a type initialisation failure and leaves the
 * whole catalogue unusable.
 */
using System.Globalization;

namespace TileBlast.Player.Catalogue;

/// <summary>How one key of a record gets its value.</summary>
public enum AnalyticsFieldKind
{
    /// <summary>The next value, formatted by its type (integers decimal, booleans "True"/"False", lists comma-joined).</summary>
    Value,
    /// <summary>The next value, left out when it is null or empty.</summary>
    Optional,
    /// <summary>The next value as a number in the "#0.0" form.</summary>
    OneDecimal,
    /// <summary>The next value is a map of id to count, spread as the key (a prefix) followed by each id.</summary>
    Map,
    /// <summary>The next value is a list of integers, written comma-joined; the key is left out when the list is absent.</summary>
    List,
    /// <summary>A value the logger reads itself when the record is made; consumes no argument.</summary>
    State,
    /// <summary>The next value is taken and not written.</summary>
    Unused,
}

/// <summary>One key of a record: its name (or map prefix), its kind and, for a state field, where it is read.</summary>
public sealed record AnalyticsField(string Key, AnalyticsFieldKind Kind, string? Source = null)
{
    /// <summary>
    /// Only a state field is left out of the argument count, because the logger reads it itself. An
    /// unused field still counts, since the caller hands over a value that is then dropped, and so
    /// does an optional one whose key may end up unwritten. A map or a list counts as one value
    /// however many entries it holds. For example "scene goal* -" takes three values, while
    /// "position@gaming" takes none. ValueCount is the sum of these answers, so a change here
    /// alters which overload a lookup picks.
    /// </summary>
    public bool TakesValue => Kind != AnalyticsFieldKind.State;
}

/// <summary>A typed logging operation: its name, the id it sends and the keys it writes, in order.</summary>
public sealed record AnalyticsEvent(string Operation, int Id, IReadOnlyList<AnalyticsField> Fields)
{
    /// <summary>How many values the operation hands over (its overloads differ in this).</summary>
    public int ValueCount { get; } = Fields.Count(f => f.TakesValue);
}

/// <summary>
/// The analytics event catalogue: every typed logging operation with its id and its keys in the order written, and
/// the ids that are logged another way (positional values, the SDK bridge) or not at all. The logger builds every
/// typed record from this one table.
/// <para>
/// Field notation, one token per key, separated by blanks: <c>key</c> takes the next value; <c>key?</c> leaves the
/// key out when the value is empty; <c>key#</c> writes the value in the "#0.0" form; <c>prefix*</c> spreads a map of
/// id to count as prefix + id (a bare <c>*</c> uses the id alone); <c>key[]</c> writes a list of integers
/// comma-joined (nothing when the list is absent); <c>key@source</c> is read by the logger (sources:
/// coin, gaming, maxheart, adsn, shop); <c>-</c> takes a value and writes nothing.
/// </para>
/// </summary>
public static class AnalyticsCatalogue
{
    /// <summary>
    /// Builds the field text for operations whose values are known only by position. P(3) gives
    /// "param_0 param_1 param_2", which the parser reads back as three plain value fields, so the
    /// number passed here is also the number of values a caller must hand over to find the row.
    /// Numbering starts at zero.
    /// </summary>
    private static string P(int count)
    {
        // One slot for each name. A count of zero would give an empty array and so an empty text,
        // which parses to no fields; a negative count throws here.
        var names = new string[count];
        // The invariant culture keeps the digits and sign independent of the player's language
        // settings, as these names are keys in the sent record and must be the same on every
        // device.
        for (var i = 0; i < count; i++) names[i] = "param_" + i.ToString(CultureInfo.InvariantCulture);
        // The blank is the same separator the parser splits on, so each name becomes a token of
        // its own.
        return string.Join(' ', names);
    }

    /// <summary>
    /// Makes one table row. Taking the id as the base Enum type lets rows from the game, level,
    /// hall and idle enumerations share one table, and turning it into an int at once means the
    /// rest of the class no longer needs to know which enumeration it came from. The field text is
    /// only carried along here; it is parsed later, when the events are made.
    /// </summary>
    private static (string, int, string) E(string operation, Enum id, string fields) => (operation, Id(id), fields);

    /// <summary>
    /// The field text fixes both the keys and their order, so callers must hand values over in the
    /// order of the tokens, skipping those with "@". LEVEL_PASS_LEVEL has 15 tokens, two of them
    /// state fields, and so takes 13 values. Rows may share an operation name only if their value
    /// counts differ, as that count is all that tells them apart. A text split over several string
    /// pieces needs a blank at each join, or two keys run together. This field must stay above
    /// Events, whose initialiser reads it.
    /// </summary>
    private static readonly (string Operation, int Id, string Fields)[] Table =
    [
        // ----- game family: start-up, login and application -----
        E("GAME_LOGIN_SCENE_ENTER", BiEventGame.BI_GAME_LOGIN_SCENE_ENTER, ""),
        E("GAME_HELLO", BiEventGame.BI_GAME_HELLO, "success statusCode"),
        E("GAME_START_LOAD_HALL", BiEventGame.BI_GAME_START_LOAD_HALL, ""),
        E("GAME_ENTER_HALL", BiEventGame.BI_GAME_ENTER_HALL, ""),
        E("GAME_APPLICATION_QUIT", BiEventGame.BI_GAME_APPLICATION_QUIT, "position@gaming"),
        E("GAME_APPLICATION_PAUSE", BiEventGame.BI_GAME_APPLICATION_PAUSE, ""),
        E("GAME_APPLICATION_RESUME", BiEventGame.BI_GAME_APPLICATION_RESUME, ""),
        E("GAME_ENTER_LEVEL", BiEventGame.BI_GAME_ENTER_LEVEL, "crownLevel crownReward from_name level_version levelCount"),
        E("GAME_SHELL_INIT", BiEventGame.BI_GAME_SHELL_INIT, ""),
        E("GAME_START_LOGIN", BiEventGame.BI_GAME_START_LOGIN, ""),
        E("GAME_LOGIN_SUCCESS", BiEventGame.BI_GAME_LOGIN_SUCCESS, ""),
        E("GAME_LOGIN_FAILURE", BiEventGame.BI_GAME_LOGIN_FAILURE, ""),
        E("GAME_BIND_USER", BiEventGame.BI_GAME_BIND_USER, "isNewUser country"),
        E("GAME_IGNORE_NOTIFICATION", BiEventGame.BI_GAME_IGNORE_NOTIFICATION, ""),
        E("GAME_PROERTY_CHANGE", BiEventGame.BI_GAME_PROERTY_CHANGE, "propId count from finalCount"),
        E("GAME_CHARGE_CALLBACK", BiEventGame.BI_GAME_CHARGE_CALLBACK, "windowName status prodId money chrage_n"),
        E("CHANGE_LANGUAGE", BiEventGame.BI_CHANGE_LANGUAGE, P(2)),
        E("INIT_LANGUAGE", BiEventGame.BI_INIT_LANGUAGE, P(1)),

        // ----- game family: ads -----
        E("PLAY_AD_SUCCESS", BiEventGame.BI_GAME_PLAY_AD_SUCCESS, "playWindowName count? *"),
        E("PLAY_AD_FAIL", BiEventGame.BI_GAME_PLAY_AD_FAIL, "playWindowName count?"),
        E("LOAD_REWARD_AD_SUCCESS", BiEventGame.BI_GAME_LOAD_REWARD_AD_SUCCESS, ""),
        E("LOAD_REWARD_AD_FAIL", BiEventGame.BI_GAME_LOAD_REWARD_AD_FAIL, ""),
        E("PLAY_REWARD_AD_SUCCESS", BiEventGame.BI_GAME_PLAY_REWARD_AD_SUCCESS, "WindowName position from_name level_version"),
        E("PLAY_REWARD_AD_FAIL", BiEventGame.BI_GAME_PLAY_REWARD_AD_FAIL, "WindowName position"),
        E("REWARD_AD_CLICK", BiEventGame.BI_GAME_REWARD_AD_CLICK, "WindowName"),
        E("REWARD_AD_CLOSE", BiEventGame.BI_GAME_REWARD_AD_CLOSE, "WindowName"),
        E("REWARD_AD_BUTTON_SHOW", BiEventGame.BI_GAME_REWARD_AD_BUTTON_SHOW, "WindowName count?"),
        E("REWARD_AD_BUTTON_CLICK", BiEventGame.BI_GAME_REWARD_AD_BUTTON_CLICK, "WindowName time count?"),
        E("REWARD_WINDOW_SHOW", BiEventGame.BI_GAME_REWARD_WINDOW_SHOW, "WindowName count?"),
        E("REWARD_NOAD_BUTTON_CLICK", BiEventGame.BI_GAME_REWARD_NOAD_BUTTON_CLICK, "WindowName ButtonName count?"),
        E("PLAY_REWARD_RECEIVED", BiEventGame.BI_GAME_PLAY_REWARD_RECEIVED, P(2)),
        E("PLAY_INSERT_SUCCESS", BiEventGame.BI_GAME_PLAY_INSERT_SUCCESS, ""),
        E("PLAY_INSERT_CLOSE", BiEventGame.BI_GAME_PLAY_INSERT_CLOSE, "playWindowName"),
        E("Load_AD_Info", BiEventGame.BI_LOAD_TAVLO_INFO, "ad_slotId ad_provider ad_load_type"),
        E("PLAY_InfoAD_SUCCESS", BiEventGame.BI_GAME_LOAD_INFO_AD_SUCCESS, "playInfoWindowName"),
        E("PLAY_InfoAD_Fail", BiEventGame.BI_GAME_LOAD_INFO_AD_FAIL, "playInfoWindowName"),
        E("PLAY_INSERT_LOAD_FAIL", BiEventGame.BI_GAME_PLAY_INSERT_LOAD_FAIL, ""),
        E("PLAY_INSERT_PLAY_FAIL", BiEventGame.BI_GAME_PLAY_INSERT_PLAY_FAIL, "error ad_sn@adsn detail"),
        E("GOTO_PLAY_INSERT", BiEventGame.BI_GAME_GOTO_PLAY_INSERT, "playWindowName"),
        E("LOAD_BANNER_AD_SUCCESS", BiEventGame.BI_GAME_LOAD_BANNER_AD_SUCCESS, ""),
        E("LOAD_BANNER_AD_FAIL", BiEventGame.BI_GAME_LOAD_BANNER_AD_FAIL, ""),
        E("SHOW_BANNER_AD", BiEventGame.BI_GAME_SHOW_BANNER_AD, "window_name"),
        E("HIDE_BANNER_AD", BiEventGame.BI_GAME_HIDE_BANNER_AD, "window_name"),
        E("CLICK_BANNER_AD", BiEventGame.BI_GAME_CLICK_BANNER_AD, "window_name"),
        E("LOAD_NATIVEFEED_AD_SUCCESS", BiEventGame.BI_GAME_LOAD_NATIVEFEED_AD_SUCCESS, ""),
        E("LOAD_NATIVEFEED_AD_FAIL", BiEventGame.BI_GAME_LOAD_NATIVEFEED_AD_FAIL, ""),
        E("SHOW_NATIVEFEED_AD", BiEventGame.BI_GAME_SHOW_NATIVEFEED_AD, ""),
        E("HIDE_NATIVEFEED_AD", BiEventGame.BI_GAME_HIDE_NATIVEFEED_AD, ""),
        E("GAME_AD_LAYER_CHANGE", BiEventGame.BI_GAME_AD_LAYER_CHANGE, "ad_sn"),

        // ----- game family: cash-out and red bag -----
        E("REDBAG_CLICK_BTN", BiEventGame.BI_GAME_REDBAG_CLICK_BTN, "position state"),
        E("GAME_REDPAPER_CLICK_RECORD_BTN", BiEventGame.BI_GAME_REDPAPER_CLICK_RECORD_BTN, ""),
        E("GAME_REDPAPER_WITHDRAW_SUCCESS", BiEventGame.BI_GAME_REDPAPER_WITHDRAW_SUCCESS, "amountWithdraw amountTotal"),
        E("GAME_REDPAPER_WITHDRAW_FAIL", BiEventGame.BI_GAME_REDPAPER_WITHDRAW_FAIL, "amountWithdraw amountTotal"),
        E("REDBAG_GET_INFO", BiEventGame.BI_GAME_REDBAG_GET_INFO,
            "is_open force_popup is_withdraw_open is_withdraw_type count_day count_level redbag_receive_limit_day " +
            "redbag_open_limit_day levelCount money amountWithdraw isNewUser request_sn"),
        E("HW_REDPAPER_OPEN_WINDOW_DATA_BACK", BiEventGame.BI_GAME_HW_REDPAPER_OPEN_WINDOW_DATA_BACK, "amount_total amount_thistime from"),
        E("HW_REDPAPER_CLICK_BTN", BiEventGame.BI_GAME_HW_REDPAPER_CLICK_BTN, "window_name btn_name amount_total"),
        E("REDBAG_SHOW", BiEventGame.BI_GAME_REDBAG_SHOW, ""),
        E("REDBAG_BLAST", BiEventGame.BI_GAME_REDBAG_BLAST, ""),
        E("REDBAG_WINDOW_SHOW", BiEventGame.BI_GAME_REDBAG_WINDOW_SHOW, "position state"),
        E("GAME_REDPAPER_CLICK_OPEN_BTN", BiEventGame.BI_GAME_REDPAPER_CLICK_OPEN_BTN, "position"),
        E("GAME_REDPAPER_CLICK_CLOSE_BTN", BiEventGame.BI_GAME_REDPAPER_CLICK_CLOSE_BTN, "position is_auto_show"),
        E("GAME_REDPAPER_OPEN_SUCCESS", BiEventGame.BI_GAME_REDPAPER_OPEN_SUCCESS, "position amountThisTime amountTotal"),
        E("GAME_REDPAPER_CLICK_WITHDRAW_BTN", BiEventGame.BI_GAME_REDPAPER_CLICK_WITHDRAW_BTN, "position status amountTotal"),
        E("GAME_REDPAPER_CLICK_NOW_WITHDRAW_BTN", BiEventGame.BI_GAME_REDPAPER_CLICK_NOW_WITHDRAW_BTN, "status amountWithdraw amountTotal"),
        E("GAME_REDPAPER_CLICK_WT_BTN", BiEventGame.BI_GAME_REDPAPER_CLICK_WT_BTN, "amountWithdraw amountTotal"),
        E("GAME_REDPAPER_WT_SUCCESS", BiEventGame.BI_GAME_REDPAPER_WT_SUCCESS, "amountWithdraw amountTotal"),
        E("GAME_REDPAPER_CLICK_REALNAME_BTN", BiEventGame.BI_GAME_REDPAPER_CLICK_REALNAME_BTN, "amountWithdraw amountTotal"),
        E("GAME_REDPAPER_REALNAME_SUCCESS", BiEventGame.BI_GAME_REDPAPER_REALNAME_SUCCESS, "amountWithdraw amountTotal"),

        // ----- level family: play -----
        E("LEVEL_SLOT_CLICK", BiEventLevel.BI_LEVEL_SLOT_CLICK, "slotX slotY shapeBit leftMoves score from_name level_version goal*"),
        E("HALL_LEVEL_TRIGGER_BOOSTER", BiEventLevel.BI_LEVEL_TRIGGER_BOOSTER, "crownLevel crownReward slotX slotY shapeBit leftMoves type cost# goal*"),
        E("HALL_LEVEL_GENERATE_BOOSTER", BiEventLevel.BI_LEVEL_GENERATE_BOOSTER, "slotX slotY shapeBit leftMoves goal*"),
        E("LEVEL_REALLY_MOVE", BiEventLevel.BI_LEVEL_REALLY_COLLECT_GOAL, "leftMoves type from_name level_version goal*"),
        E("HALL_LEVEL_STATUS", BiEventLevel.BI_LEVEL_STATUS,
            "leftMoves from_name level_version stepLeft levelScore crownLevel crownReward boostersOwned* slots[] shapeStates[]"),
        E("LEVEL_AUTO_SHUFFLE", BiEventLevel.BI_LEVEL_AUTO_SHUFFLE, ""),
        E("LEVEL_TAP_TO_SKIP", BiEventLevel.BI_LEVEL_TAP_TO_SKIP, "leftMoves"),

        // ----- level family: boosters -----
        E("LEVEL_BOOSTER_BTN_CLICK", BiEventLevel.BI_LEVEL_BOOSTER_BTN_CLICK, "boosterType leftMoves score goal*"),
        E("LEVEL_BOOSTER_USE_SLOT_CLICK", BiEventLevel.BI_LEVEL_BOOSTER_USE_SLOT_CLICK, "boosterType slotX slotY shapeBit leftMoves score goal*"),
        E("LEVEL_BOOSTER_BTN_CANCEL", BiEventLevel.BI_LEVEL_BOOSTER_BTN_CANCEL, "boosterType"),
        E("LEVEL_BOOSTER_INFO", BiEventLevel.BI_LEVEL_BOOSTER_INFO, "crownLevel booster*"),
        E("LEVEL_BUY_BOOSTER_INLEVEL_SUCCESS", BiEventLevel.BI_LEVEL_BUY_BOOSTER_INLEVEL_SUCCESS, "cost remainCoin boosterType goal*"),
        E("LEVEL_BUY_BOOSTER_OUTLEVEL_SUCCESS", BiEventLevel.BI_LEVEL_BUY_BOOSTER_OUTLEVEL_SUCCESS, "cost remainCoin boosterType"),

        // ----- level family: end of level and continue offers -----
        E("LEVEL_PASS_LEVEL", BiEventLevel.BI_LEVEL_PASS_LEVEL,
            "leftMoves score coin@coin heart infiniteStrengthEndTime max_heart@maxheart first_try crownLevel crownReward status " +
            "from_name level_version allProp stepLeft levelScore"),
        E("LEVEL_FAILED_LEVEL", BiEventLevel.BI_LEVEL_FAILED_LEVEL,
            "score coin@coin nomoves_times from_name keyCount levelScore level_version stepLeft crownLevel crownReward goal*"),
        E("LEVEL_GAME_FAIL", BiEventLevel.BI_GAME_FAIL,
            "heart infiniteStrengthEndTime max_heart@maxheart from_name keyCount param_0 param_1 param_2 levelScore level_version " +
            "stepLeft crownLevel crownReward goal*"),
        E("LEVEL_FINISH_WINDOW_SHOW", BiEventLevel.BI_LEVEL_FINISH_WINDOW_SHOW, "score"),
        E("LEVEL_OUT_OF_MOVES_WINDOW_SHOW", BiEventLevel.BI_LEVEL_OUT_OF_MOVES_WINDOW_SHOW, "crownLevel cost from hasBundle goal*"),
        E("LEVEL_OUT_OF_MOVES_WINDOW_CLOSE", BiEventLevel.BI_LEVEL_OUT_OF_MOVES_WINDOW_CLOSE, "cost goal*"),
        E("LEVEL_OUT_OF_MOVES_WINDOW_CONTINUE", BiEventLevel.BI_LEVEL_OUT_OF_MOVES_WINDOW_CONTINUE, "cost goal*"),
        E("LEVEL_LOSE_CROWN_WINDOW_SHOW", BiEventLevel.BI_LEVEL_LOSE_CROWN_WINDOW_SHOW, "crownLevel cost goal*"),
        E("LEVEL_LOSE_CROWN_WINDOW_CLOSE", BiEventLevel.BI_LEVEL_LOSE_CROWN_WINDOW_CLOSE, "crownLevel cost goal*"),
        E("LEVEL_LOSE_CROWN_WINDOW_CONTINUE", BiEventLevel.BI_LEVEL_LOSE_CROWN_WINDOW_CONTINUE, "crownLevel cost goal*"),
        E("LEVEL_OUTOFMOVES_RETRY_SUCCESS", BiEventLevel.BI_LEVEL_OUTOFMOVES_RETRY_SUCCESS, "btnName"),
        E("LEVEL_BUY_STEPS_SUCCESS", BiEventLevel.BI_LEVEL_BUY_STEPS_SUCCESS, "cost from_name level_version goal*"),
        E("LEVEL_OUTOFMOVES_SALE_CLICK", BiEventLevel.BI_LEVEL_OUTOFMOVES_SALE_CLICK, "btnName"),
        E("LEVEL_OUTOFMOVES_SALE_REQUEST", BiEventLevel.BI_LEVEL_OUTOFMOVES_SALE_REQUEST, "result request_sn"),
        E("HALL_QUIT_BTN_CLICK", BiEventLevel.BI_LEVEL_QUIT_BTN_CLICK, "scene goal* -"),

        // ----- level family: difficulty, mascot skill and side levels -----
        E("LEVEL_ENTER_GAME_DIFF", BiEventLevel.BI_ENTER_LEVEL_DIFF,
            "userLayer abilityGroup diffScore dayScore levelScore recurScore daySwitch abilityStatus passLevelStatus levelVersion " +
            "dayVersion from_name totalScore difflevel level_version"),
        E("LEVEL_EXIT_GAME_DIFF", BiEventLevel.BI_EXIT_LEVEL_DIFF, "ABgroup userLayer onceScore diffScore boosterCount isWin - -"),
        E("QUILLO_SKILL_BLAST_BEFORE", BiEventLevel.BI_GAME_QUILLO_SKILL_BLAST_BEFORE, "slotX slotY leftMoves goal*"),
        E("QUILLO_SKILL_BLAST_LATER", BiEventLevel.BI_GAME_QUILLO_SKILL_BLAST_LATER, "slotX slotY leftMoves goal*"),
        E("QUILLO_SKILL_BLAST_SLOT", BiEventLevel.BI_GAME_QUILLO_SKILL_NLAST_SLOT, "stepSet stepLeft shapeName"),
        E("SIDELEVEL_SUCCESS_WINDOW_SHOW", BiEventLevel.BI_GAME_SIDELEVEL_SUCCESS_WINDOW_SHOW, ""),
        E("SIDELEVEL_FAIL_WINDOW_SHOW", BiEventLevel.BI_GAME_SIDELEVEL_FAIL_WINDOW_SHOW, ""),

        // ----- hall family: level start popup and home page -----
        E("HALL_LEVEL_BTN_CLICK", BiEventHall.BI_HALL_LEVEL_BTN_CLICK, ""),
        E("HALL_START_WINDOW_SHOW", BiEventHall.BI_HALL_START_WINDOW_SHOW, ""),
        E("HALL_START_WINDOW_CLOSE", BiEventHall.BI_HALL_START_WINDOW_CLOSE, ""),
        E("AUTO_START_WINDOW_SHOW", BiEventHall.BI_AUTO_START_WINDOW_SHOW, ""),
        E("CLICK_START_WINDOW_CLOSE_BTN", BiEventHall.BI_CLICK_START_WINDOW_CLOSE_BTN, ""),
        E("START_WINDOW_BOOSTER_GUIDE_SHOW", BiEventHall.BI_START_WINDOW_BOOSTER_GUIDE_SHOW, ""),
        E("CLICK_START_WINDOW_BOOSTER", BiEventHall.BI_CLICK_START_WINDOW_BOOSTER, "isGuide isClick propId"),
        E("AUTO_START_WINDOW_BOOSTER", BiEventHall.BI_AUTO_START_WINDOW_BOOSTER, "propId"),
        E("HALL_START_WINDOW_PLAY", BiEventHall.BI_HALL_START_WINDOW_PLAY, "from crownLevel coin@coin from_name level_version boostersCarried* boostersOwned*"),
        E("HALL_USER_LAYER_INFO", BiEventHall.BI_USER_LAYER_INFO, "nowslice startslice changeLevel levelCount"),
        E("HALL_BTN_CLICK", BiEventHall.BI_HALL_BTN_CLICK, "btnName param"),
        E("HALL_WINDOW_SHOW", BiEventHall.BI_HALL_OPEN_WINDOW, "window_name"),
        E("DOWN_LEVEL_SUCCESS", BiEventHall.BI_HALL_DOWN_LEVEL_SUCCESS, "level_version"),
        E("HALL_HOME_TAB_CLICK", BiEventHall.BI_HALL_HOME_TAB_CLICK, ""),
        E("HALL_RANKING_TAB_CLICK", BiEventHall.BI_HALL_RANKING_TAB_CLICK, ""),
        E("HALL_TEAM_TAB_CLICK", BiEventHall.BI_HALL_TEAM_TAB_CLICK, "lives"),
        E("HALL_LIVES_TAB_CLICK", BiEventHall.BI_HALL_LIVES_TAB_CLICK, "lives"),
        E("HALL_SETTINGS_TAB_CLICK", BiEventHall.BI_HALL_SETTINGS_TAB_CLICK, ""),
        E("BI_HALL_GUIDE_SHOW", BiEventHall.BI_HALL_GUIDE_SHOW, "levelDescription"),
        E("BI_HALL_GUIDE_CLOSE", BiEventHall.BI_HALL_GUIDE_CLOSE, "levelDescription"),
        E("BI_OUTOFLEVEL_GUIDE_SHOW", BiEventHall.BI_OUTOFLEVEL_GUIDE_SHOW, "levelDescription"),
        E("BI_OUTOFLEVEL_GUIDE_CLOSE", BiEventHall.BI_OUTOFLEVEL_GUIDE_CLOSE, "levelDescription"),

        // ----- hall family: shop, purchases and coins -----
        E("HALL_ADD_COIN_BTN_CLICK", BiEventHall.BI_HALL_ADD_COIN_BTN_CLICK, "coin boostersOwned*"),
        E("HALL_SHOP_BTN_CLICK", BiEventHall.BI_HALL_SHOP_BTN_CLICK, "coin type@shop boostersOwned*"),
        E("HALL_SHOP_CLOSE", BiEventHall.BI_HALL_SHOP_CLOSE, "coin boostersOwned*"),
        E("HALL_SHOP_MORE_ITEM_BTN_CLICK", BiEventHall.BI_HALL_SHOP_MORE_ITEM_BTN_CLICK, "coin boostersOwned*"),
        E("HALL_SHOP_ITEM_BTN_CLICK", BiEventHall.BI_HALL_SHOP_ITEM_BTN_CLICK, "itemIdx coin boostersOwned*"),
        E("HALL_SHOP_OPEN", BiEventHall.BI_HALL_SHOP_OPEN, "coin heart boostersOwned*"),
        E("HALL_SHOP_SHOW", BiEventHall.BI_HALL_SHOP_SHOW, "coin heart boostersOwned*"),
        E("GetShopInfoList", BiEventHall.BI_GET_SHOP_INOFLIST, "priceType"),
        E("PIGGYBANK_BUY_BTN", BiEventHall.BI_PIGGYBANK_BUY_BTN, "productId buyTime"),
        E("HALL_SALE_ACTIVITY_SHOW", BiEventHall.BI_HALL_SALE_ACTIVITY_SHOW, "productId"),
        E("READY_SHOW_SHOP", BiEventHall.BI_READY_SHOW_SHOP, "window type"),
        E("LIVE_COIN_DETAIL", BiEventHall.BI_LIVE_COIN_DETAIL, "window_name economy_type count"),

        // ----- hall family: lives -----
        E("HALL_ADD_HEART_BTN_CLICK", BiEventHall.BI_HALL_ADD_HEART_BTN_CLICK, "heart coin"),
        E("HALL_REFILL_CLICK", BiEventHall.BI_NOLIVE_WINDOW_REFILL_CLICK, "type heart"),
        E("ASK_LIVES", BiEventHall.BI_HALL_TEAM_ASKLIVES, ""),
        E("GET_LIVES", BiEventHall.BI_HALL_PAGELIVES_GET, "heart_type from_name"),
        E("SEND_LIVES", BiEventHall.BI_HALL_PAGELIVES_SEND, "team_id help_name"),
        E("ADD_LIVES", BiEventHall.BI_HALL_TEAM_ADDLIVES, "lives_count add_lives_count add_lives"),
        E("ADD_UNLIMITLIVES", BiEventHall.BI_HALL_UNLIMITLIVES, "unlimit_time"),

        // ----- hall family: chests and rewards -----
        E("BOX_CHEST_OPEN", BiEventHall.BI_HALL_BOX_CHEST_OPEN, "window_name"),
        E("BOX_CHEST_OPEN", BiEventHall.BI_HALL_BOX_CHEST_OPEN, "window_name open_goal"),
        E("BOX_CHEST_BUTTON_CLICK", BiEventHall.BI_HALL_BOX_CHEST_BUTTON_CLICK, "window_name button_type"),
        E("BOX_CHEST_BUTTON_CLICK", BiEventHall.BI_HALL_BOX_CHEST_BUTTON_CLICK, "window_name button_type open_chest_goal"),
        E("HALL_STAR_CHEST_GET_REWARD", BiEventHall.BI_HALL_STAR_CHEST_GET_REWARD, "reward*"),
        E("HALL_STAR_CHEST_GET_REWARD", BiEventHall.BI_HALL_STAR_CHEST_GET_REWARD, "reward* open_chest_goal"),
        E("HALL_LEVEL_CHEST_GET_REWARD", BiEventHall.BI_HALL_LEVEL_CHEST_GET_REWARD, "reward*"),
        E("HALL_LEVEL_CHEST_GET_REWARD", BiEventHall.BI_HALL_LEVEL_CHEST_GET_REWARD, "reward* open_chest_goal"),
        E("HALL_STAR_TOURNAMENT_GET_REWARD", BiEventHall.BI_HALL_STAR_TOURNAMENT_GET_REWARD, "propId propCount"),
        E("HALL_DAYLIBONUS_GET_REWARD", BiEventHall.BI_HALL_DAYLIBONUS_GET_REWARD, "propId propCount days"),
        E("HALL_TEAMTOURNAMENT_GET_REWARD", BiEventHall.BI_HALL_TEAMTOURNAMENT_GET_REWARD, "propId propCount"),
        E("HALL_RETURN_GIFT_SHOW", BiEventHall.BI_HALL_RETURN_GIFT_SHOW, "giftId giftSn"),
        E("HALL_RETURN_GIFT_GET", BiEventHall.BI_HALL_RETURN_GIFT_GET, "giftId giftSn"),
        E("HALL_CS_GIFT_SHOW", BiEventHall.BI_HALL_CS_GIFT_SHOW, "giftId"),
        E("HALL_CS_GIFT_GET", BiEventHall.BI_HALL_CS_GIFT_GET, "giftId"),

        // ----- hall family: daily challenge, treasure hunt, team chest -----
        E("BI_HALL_DAILYCHALLENGE_BTN_CLICK", BiEventHall.BI_HALL_DAILYCHALLENGE_BTN_CLICK, "dailyCollect_sn propID propCount"),
        E("BI_HALL_DAILYCHALLENGE_JOIN", BiEventHall.BI_HALL_DAILYCHALLENGE_JOIN, "dailyCollect_sn propID propCount"),
        E("BI_HALL_DAILYCHALLENGE_SUCCESS", BiEventHall.BI_HALL_DAILYCHALLENGE_SUCCESS, "dailyCollect_sn propID propCount"),
        E("BI_HALL_DAILYCHALLENGE_FAIL", BiEventHall.BI_HALL_DAILYCHALLENGE_FAIL, "dailyCollect_sn propID propCount hasCollectCount"),
        E("BI_HALL_DAILYCHALLENGE_GET_REWARD", BiEventHall.BI_HALL_DAILYCHALLENGE_GET_REWARD, "dailyCollect_sn propID propCount rewardCount"),
        E("BI_HALL_TREASUREHUNT_BTN_CLICK", BiEventHall.BI_HALL_TREASUREHUNT_BTN_CLICK, "huntSn propCount"),
        E("BI_HALL_TREASUREHUNT_DETAIL", BiEventHall.BI_HALL_TREASUREHUNT_DETAIL, "huntSn propCount"),
        E("HALL_TREASUREHUNT_SHOW", BiEventHall.BI_HALL_TREASUREHUNT_SHOW, "huntSn propCount"),
        E("BI_HALL_TREASUREHUNT_SUCCESS", BiEventHall.BI_HALL_TREASUREHUNT_SUCCESS, "huntSn propCount time"),
        E("BI_HALL_TREASUREHUNT_GET_REWARD", BiEventHall.BI_HALL_TREASUREHUNT_GET_REWARD, "huntSn propCount reward*"),
        E("BI_HALL_TEAMCHEST_ICON_APPEAR", BiEventHall.BI_HALL_TEAMCHEST_ICON_APPEAR, "teamNameAndID propCount"),
        E("BI_HALL_TEAMCHEST_BTN_CLICK", BiEventHall.BI_HALL_TEAMCHEST_BTN_CLICK, "teamNameAndID propCount"),
        E("BI_HALL_TEAMCHEST_GET_REWARD", BiEventHall.BI_HALL_TEAMCHEST_GET_REWARD, "teamNameAndID reward*"),

        // ----- hall family: teams -----
        E("HALL_TEAM_INVITE_JOIN", BiEventHall.BI_HALL_TEAM_INVITE_JOIN, "teamNameAndID"),
        E("HALL_TEAM_INVITE_REFUSE", BiEventHall.BI_HALL_TEAM_INVITE_REFUSE, "teamNameAndID"),
        E("HALL_TEAM_INVITE_SUCCESS", BiEventHall.BI_HALL_TEAM_INVITE_SUCCESS, "teamNameAndID"),
        E("HALL_TEAM_INVITE_SHOW", BiEventHall.BI_HALL_TEAM_INVITE_SHOW, "state"),
        E("TEAM_INVITE_GUIDE_SHOW", BiEventHall.BI_TEAM_INVITE_GUIDE_SHOW, "state teamNameAndID"),
        E("TEAM_INVITE_GUIDE_JOIN_BTN", BiEventHall.BI_TEAM_INVITE_GUIDE_JOIN_BTN, "teamNameAndID"),
        E("TEAM_INVITE_GUIDE_REFUSE_BTN", BiEventHall.BI_TEAM_INVITE_GUIDE_REFUSE_BTN, "teamNameAndID"),
        E("TEAM_INVITE_GUIDE_JOIN_SUCCESS", BiEventHall.BI_TEAM_INVITE_GUIDE_JOIN_SUCCESS, "teamNameAndID"),
        E("HALL_CLICK_PAGELIVE_JOIN_BTN", BiEventHall.BI_HALL_CLICK_PAGELIVE_JOIN_BTN, "state"),
        E("HALL_CLICK_PAGETEAM_JOIN_BTN", BiEventHall.BI_HALL_CLICK_PAGETEAM_JOIN_BTN, "teamNameAndID"),
        E("HALL_CLICK_TEAMINFO_JOIN_BTN", BiEventHall.BI_HALL_CLICK_TEAMINFO_JOIN_BTN, "teamNameAndID"),
        E("TEAMINFO_JOIN_SUCCESS", BiEventHall.BI_TEAMINFO_JOIN_SUCCESS, "state teamNameAndID"),
        E("HALL_TEAM_CREATE_SUCCESS", BiEventHall.BI_HALL_CREATE_TEAM_SUCCESS, "heart_count coin_count team_name"),

        // ----- hall family: support, rating, update window, 30-day activity, connection -----
        E("SUPPORT_BTN_CLICK", BiEventHall.BI_SUPPORT_BTN_CLICK, ""),
        E("BI_SEND_MSG_TO_GM_BTN_CLICK", BiEventHall.BI_SEND_MSG_TO_GM_BTN_CLICK, ""),
        E("HALL_RATE_CLICK", BiEventHall.BI_HALL_RATE_CLICK, "form"),
        E("HALL_RATE_WINDOW_SHOW", BiEventHall.BI_HALL_RATE_WINDOW_SHOW, ""),
        E("HALL_RATE_COMPLAIN_CLICK", BiEventHall.BI_HALL_RATE_COMPLAIN_CLICK, ""),
        E("HALL_UPDATEWINDOW_REQUEST", BiEventHall.BI_HALL_UPDATEWINDOW_REQUEST, "result request_sn"),
        E("HALL_UPDATEWINDOW_CLICK", BiEventHall.BI_HALL_UPDATEWINDOW_CLICK, "btnName url"),
        E("HALL_UPDATEWINDOW_SHOW", BiEventHall.BI_HALL_UPDATEWINDOW_SHOW, "state is_force -"),
        E("MONTH_ACTIVITY_START", BiEventHall.BI_HALL_MONTH_ACTIVITY_START, "level day month_Sn"),
        E("MONTH_ACTIVITY_GUIDE_SHOW", BiEventHall.BI_HALL_MONTH_ACTIVITY_GUIDE_SHOW, "GuideName month_Sn"),
        E("MONTH_ACTIVITY_UNLOCK_LEVEL", BiEventHall.BI_HALL_MONTH_ACTIVITY_UNLOCK_LEVEL, "unlockDay"),
        E("MONTH_ACTIVITY_GAME_START_WINDOW", BiEventHall.BI_HALL_MONTH_ACTIVITY_GAME_START_WINDOW, "ClickBtn"),
        E("MONTH_ACTIVITY_CHEST_OPEN", BiEventHall.BI_HALL_MONTH_ACTIVITY_CHEST_CAN_OPEN, "Chest keyCount today"),
        E("MONTH_ACTIVITY_CHEST_REWARD", BiEventHall.BI_HALL_MONTH_ACTIVITY_CHEST_GET_REWARD, "Chest keyCount today month_Sn"),
        E("MONTH_ACTIVITY_CHEST_CLICK", BiEventHall.BI_HALL_MONTH_ACTIVITY_CHEST_CLICK, "Chest status keyCount day"),
        E("MONTH_ACTIVITY_FINISH", BiEventHall.BI_HALL_MONTH_ACTIVITY_FINISH, "keyCount monthSn"),
        E("HALL_START_WINDOW_CONNECT_FK", BiEventHall.BI_HALL_START_WINDOW_CONNECT_FK, ""),
        E("HALL_CONNECTED_FK_FAILED", BiEventHall.BI_HALL_CONNECTED_FK_DISCONNECTED, ""),
        E("HALL_ENTER_GAME_DIFF", BiEventHall.BI_HALL_GUIDE_SHOW, ""),

        // ----- idle family (positional values) -----
        E("IDLE_HALL_ENTER", BiEventIdle.BI_IDLE_HALL_ENTER_BTN, P(3)),
        E("IDLE_LOADING", BiEventIdle.BI_IDLE_LOADING, P(1)),
        E("IDLE_DOWNLOAD", BiEventIdle.BI_IDLE_RESOURCE, P(3)),
        E("IDLE_UPGRADE_SPEED", BiEventIdle.BI_IDLE_UPGRADE_SPEED, P(6)),
        E("IDLE_UPGRADE_WORKER", BiEventIdle.BI_IDLE_UPGRADE_WORKER, P(6)),
        E("IDLE_UPGRADE_BENIFIT", BiEventIdle.BI_IDLE_UPGRADE_BENIFIT, P(6)),
        E("IDLE_HOME_BTN", BiEventIdle.BI_IDLE_HOME_BTN, P(1)),
        E("IDLE_LEVELUPCHEST_SHOW", BiEventIdle.BI_IDLE_LEVELUPCHEST_SHOW, P(2)),
        E("IDLE_OFFLINE_SHOW", BiEventIdle.BI_IDLE_OFFLINE_SHOW, P(5)),
        E("IDLE_PASSLEVEL_SHOW", BiEventIdle.BI_IDLE_PASSLEVEL_SHOW, P(2)),
        E("IDLE_MAP_BTN", BiEventIdle.BI_IDLE_MAP_BTN, P(2)),
        E("IDLE_VIEW_SHOW", BiEventIdle.BI_IDLE_VIEW_SHOW, P(2)),
        E("IDLE_VIEW_BTN", BiEventIdle.BI_IDLE_VIEW_BTN, P(3)),
        E("IDLE_DIAMOND_CHANGE", BiEventIdle.BI_IDLE_DIAMOND_CHANGE, P(4)),
        E("IDLE_COIN_CHANGE", BiEventIdle.BI_IDLE_COIN_CHANGE, P(4)),
        E("IDLE_SPEEDBUFF_SHOW", BiEventIdle.BI_IDLE_SPEEDBUFF_SHOW, P(3)),
        E("IDLE_SPEEDBUFF_CLICK", BiEventIdle.BI_IDLE_SPEEDBUFF_CLICK, P(5)),
        E("IDLE_SPEEDBUFF_VIEW_SHOW", BiEventIdle.BI_IDLE_SPEEDBUFF_VIEW_SHOW, P(5)),
        E("IDLE_SPEEDBUFF_VIEW_CLICK", BiEventIdle.BI_IDLE_SPEEDBUFF_VIEW_CLICK, P(3)),
        E("IDLE_EXCHANGE_BTN", BiEventIdle.BI_IDLE_EXCHANGE_BTN, P(4)),
        E("IDLE_EXCHANGE_VIEW_SHOW", BiEventIdle.BI_IDLE_EXCHANGE_VIEW_SHOW, P(8)),
        E("IDLE_EXCHANGE_VIEW_CLICK", BiEventIdle.BI_IDLE_IDLE_EXCHANGE_VIEW_CLICK, P(2)),
    ];

    /// <summary>Ids that other parts of the game log through the positional record ("param_0", "param_1", ...).</summary>
    public static readonly IReadOnlySet<int> PositionalIds = Ids(
        BiEventGame.BI_GAME_REDPAPER_HW_REQUEST, BiEventGame.BI_GAME_REDPAPER_HW_RECEIVE, BiEventGame.BI_GAME_REDPAPER_HW_OPEN_WINDOW_SHOW,
        BiEventGame.BI_PROP_REDPAPER_HW_ANI_FINISH, BiEventGame.BI_PROP_REDPAPER_HW_CLICK_ICON,
        Range(BiEventHall.BI_PERSONALINFO_BTN, BiEventHall.BI_PERSONALINFO_CLICk_PHOTO),
        Range(BiEventHall.BI_START_LEVEL_PROP_COUNT, BiEventHall.BI_JIGSAW_CLICK_ICON),
        Range(BiEventHall.BI_PUSH_IS_OPEN, BiEventHall.BI_TASK_CLICK_NORMAL),
        BiEventHall.BI_DAILY_REWARD_SHOW, BiEventHall.BIDAILY_REWARD_CLICK, BiEventHall.BI_JIGSAW_WINDOW_SHOW,
        Range(BiEventHall.BI_MEDAL_MATCH_START, BiEventHall.BI_GET_GOOGLE_ID_SUCCESS),
        BiEventHall.BI_SEND_GOOGLE_ID_SUCCESS,
        Range(BiEventHall.BI_DAILY_AD_REWARD_WINDOW_SHOW, BiEventHall.BI_DAILY_AD_REWARD_WINDOW_GET_REWARD),
        Range(BiEventHall.BI_SHOP_BTN_CLICK, BiEventHall.BI_MARIVEL_PEARL_WINDOW_SHOW),
        Range(BiEventFish.BI_FISH_SHOW, BiEventFish.BI_FISH_REWARD),
        Range(BiEventLevel.BI_LEVEL_OUTOFMOVES_LUCKYSPIN_BTN_SHOW, BiEventLevel.BI_LEVEL_FALL_DIFF_DETAILS),
        Range(BiEventLevel.BI_LEVEL_OUTOFMOVES_COUNTDOWN, BiEventLevel.BI_NEW_ITEM_START_GAME));

    /// <summary>Ids the SDK bridge and the attribution device id send themselves, without the common fields.</summary>
    public static readonly IReadOnlySet<int> BridgeIds = Ids(
        BiEventTypeCommon.BI_ATTRIBUTION_BIND_ID, BiEventTypeCommon.BI_INIT_SDK, BiEventTypeCommon.BI_LOGIN_START,
        BiEventTypeCommon.BI_LOGIN_FAIL, BiEventTypeCommon.BI_FK_ACCOUNT_BIND_START, BiEventTypeCommon.BI_FK_ACCOUNT_BIND_CANCEL,
        BiEventTypeCommon.BI_CHARGE_START, BiEventTypeCommon.BI_CHARGE_SUCCESS, BiEventTypeCommon.BI_CHARGE_FAIL);

    /// <summary>Ids that are defined and never sent.</summary>
    public static readonly IReadOnlySet<int> UnsentIds = Ids(
        BiEventGame.BI_GAME_TCP, BiEventGame.BI_GAME_USER_AGREEMENT_OK, BiEventHall.BI_HALL_CONNECTED_FK_FAILED,
        Range(BiEventHall.BI_HALL_START_WINDOW_TAKE_BOOSTER, BiEventHall.BI_HALL_BUY_BOOSTER_WINDOW_CLOSE),
        BiEventHall.BI_HALL_STAR_TOURNAMENT_OPEN, BiEventHall.BI_HALL_ASK_HEART_BTN_CLICK, BiEventHall.BI_JIGSAW_REWARD_SHOW,
        Range(BiEventHall.BI_REDPAPER_SPIN_WINDOW_SHOW, BiEventHall.BI_REDPAPER_SPIN_REWARD_CLAIM),
        BiEventTypeCommon.BI_LOGIN_SUCCESS, BiEventTypeCommon.BI_FK_ACCOUNT_BIND_SUCCESS, BiEventTypeCommon.BI_FK_ACCOUNT_BIND_FAIL,
        BiEventTypeCommon.BI_LOAD_IOS_PRODUCTS, Range(BiEventTypeCommon.BI_REPAIR_START, BiEventTypeCommon.BI_REQUEST_TRACK_6));

    /// <summary>Every typed operation, in the order of the table.</summary>
    // The tables are made with plain loops and collections of the runtime's own shapes: generic queries and frozen
    // collections over the game's enumerations and tuples are code no image holds, compiled when the class is first
    // used (a player's first taps log).
    public static readonly IReadOnlyList<AnalyticsEvent> Events = MakeEvents();

    // Operation name to its overloads (a few at most, told apart by their number of values).
    private static readonly Dictionary<string, AnalyticsEvent[]> ByOperation = MakeIndex();

    /// <summary>
    /// Runs once, from the initialiser of Events, and needs the table to be filled already. It
    /// parses all rows at that point rather than on demand, so each later lookup hands back the
    /// same ready-made record instead of parsing the text again.
    /// </summary>
    private static AnalyticsEvent[] MakeEvents()
    {
        // The length is known in advance, so a plain array is enough and the position of an event
        // equals the position of its row.
        var events = new AnalyticsEvent[Table.Length];
        // The text is parsed before the record is built, because the record counts its
        // value-taking fields while it is being constructed. "WindowName time count?" thus becomes
        // three fields and a ValueCount of 3. Rows with the same name stay separate events here;
        // they are brought together only in the index.
        for (var i = 0; i < Table.Length; i++) events[i] = new AnalyticsEvent(Table[i].Operation, Table[i].Id, ParseFields(Table[i].Fields));
        // The array is returned in table order, which the index step relies on to keep overloads
        // in the order they were written.
        return events;
    }

    /// <summary>
    /// Groups the events by operation name so that a lookup goes straight to the few overloads of
    /// one name and does not have to scan the whole table. It reads Events, so ByOperation has to
    /// be declared after it; the other way round Events would still be null here.
    /// </summary>
    private static Dictionary<string, AnalyticsEvent[]> MakeIndex()
    {
        // The number of events is an upper bound for the number of names, since overloads share an
        // entry, so the dictionary does not have to grow while it is filled. Ordinal comparison
        // makes names match exactly, including case: "Load_AD_Info" is not found as
        // "LOAD_AD_INFO".
        var index = new Dictionary<string, AnalyticsEvent[]>(Events.Count, StringComparer.Ordinal);
        // The first event of a name gets an array of one; a further one replaces that array with a
        // copy that has the new event at its end. HALL_STAR_CHEST_GET_REWARD goes this way: first
        // the "reward*" row with one value, then a second array that also holds "reward*
        // open_chest_goal" with two. Copying is cheap because names have very few overloads.
        // Plainly assigning the event without looking for earlier ones would lose all but the last
        // overload.
        foreach (var e in Events)
            index[e.Operation] = index.TryGetValue(e.Operation, out var others) ? [.. others, e] : [e];
        // Nothing adds to the dictionary or replaces an entry after this point; the class only
        // reads it.
        return index;
    }

    /// <summary>The operation of that name that takes that many values; null when the table has none.</summary>
    public static AnalyticsEvent? Find(string operation, int valueCount)
    {
        // An unknown name is an ordinary outcome and gives null, so a caller has to test the
        // result before using its id or fields. A null name is different: the dictionary throws an
        // ArgumentNullException for it.
        if (!ByOperation.TryGetValue(operation, out var overloads)) return null;
        // The count must match exactly, with dropped values included and state fields left out.
        // Find("BOX_CHEST_OPEN", 2) passes over the row with only window_name and returns the one
        // that also has open_goal. The scan follows table order, so if two rows of one name had
        // the same count, the first would win and the later one could not be reached.
        foreach (var e in overloads)
            if (e.ValueCount == valueCount) return e;
        // The name exists but no overload takes that many values, as with Find("BOX_CHEST_OPEN",
        // 3). The caller gets the same null as for an unknown name and cannot tell the two cases
        // apart from the result alone.
        return null;
    }

    /// <summary>Reads the field notation of the table.</summary>
    public static IReadOnlyList<AnalyticsField> ParseFields(string fields)
    {
        // The method is public and can be called with text from outside the table, so null is
        // refused at the door with a clear argument error. An empty text is valid and means a
        // record with no fields of its own.
        ArgumentNullException.ThrowIfNull(fields);
        // A new list for each call, so events with the same field text do not share one. Its order
        // is the order of the tokens, which is the order in which values are taken and keys
        // written.
        var result = new List<AnalyticsField>();
        // Dropping empty entries matters for rows with an empty text: without it the split would
        // return one empty token, and the event would seem to take one value under an empty key,
        // so a lookup with zero values would miss it. It also makes doubled or trailing blanks
        // harmless. Only the blank separates; a tab or line break would become part of a key.
        foreach (var token in fields.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Gives the index of the first "@", or -1 when there is none. In "ad_sn@adsn" it is 5,
            // so the text before it, "ad_sn", is the key and the text after it, "adsn", is the
            // source.
            var at = token.IndexOf('@', StringComparison.Ordinal);
            // The first arm that matches decides, so order counts. "-" must come before the last
            // arm, which would otherwise write a key named "-". "@" is tested before the suffixes,
            // so anything after it belongs to the source name and is kept as written, without a
            // check against the known sources. One suffix is removed and no more: "cost#" gives
            // key "cost", "slots[]" loses two characters, and a bare "*" leaves an empty prefix. A
            // token starting with "@" has no key before it and falls through to the later arms.
            result.Add(token switch
            {
                "-" => new AnalyticsField("", AnalyticsFieldKind.Unused),
                _ when at > 0 => new AnalyticsField(token[..at], AnalyticsFieldKind.State, token[(at + 1)..]),
                _ when token.EndsWith("[]", StringComparison.Ordinal) => new AnalyticsField(token[..^2], AnalyticsFieldKind.List),
                _ when token.EndsWith('*') => new AnalyticsField(token[..^1], AnalyticsFieldKind.Map),
                _ when token.EndsWith('?') => new AnalyticsField(token[..^1], AnalyticsFieldKind.Optional),
                _ when token.EndsWith('#') => new AnalyticsField(token[..^1], AnalyticsFieldKind.OneDecimal),
                _ => new AnalyticsField(token, AnalyticsFieldKind.Value),
            });
        }
        // The list can be empty but is not null, so the event record can count its fields without
        // a test.
        return result;
    }

    /// <summary>
    /// Gives the number behind an enumeration member, whatever its enumeration type. The conversion
    /// is checked: a value outside the int range throws an OverflowException instead of wrapping
    /// round to some other id. The table rows, the single set entries and both ends of a range all
    /// come through here.
    /// </summary>
    private static int Id(Enum id) => Convert.ToInt32(id, CultureInfo.InvariantCulture);

    // The members of one enumeration from first to last (gaps in the ids are not members).
    private static int[] Range(Enum first, Enum last)
    {
        // Both ends are included and are compared by number, not by their place in the source of
        // the enumeration. They should be given in ascending order, as a first id above the last
        // one gives an empty result and no error. Both are expected to be of one enumeration,
        // because only the type of the first is listed below.
        var (a, b) = (Id(first), Id(last));
        // Collected in a list because the number of matches is not known until the whole
        // enumeration has been read.
        var members = new List<int>();
        // Lists the numeric values of the defined members, without making an array of the
        // enumeration type itself. Walking the members rather than counting from first to last is
        // what keeps gaps out: with members 10, 11 and 15, a range from 10 to 15 gives those three
        // and not 12, 13 or 14.
        foreach (var v in Enum.GetValuesAsUnderlyingType(first.GetType()))
        {
            // The array is typed only as Array, so each value arrives as a boxed number of the
            // underlying type. Convert accepts any integer type here, where a direct cast to int
            // would fail for anything but a boxed int.
            var id = Convert.ToInt32(v, CultureInfo.InvariantCulture);
            // A member added later to the enumeration with a number between the two ends joins the
            // set by itself. Check the ranges that surround a new id, as it may already be counted
            // as positional or unsent without being named there.
            if (id >= a && id <= b) members.Add(id);
        }
        // The result has to be an int array, because that exact type is how Ids tells a range from
        // a single member.
        return members.ToArray();
    }

    /// <summary>
    /// Builds one id set from a mixed list, which is why the parameter is an array of objects: a
    /// single member comes in as a boxed enumeration value, a range as an int array. An int array
    /// cannot be converted to an object array, so a range is always passed as one item and not
    /// spread into the arguments.
    /// </summary>
    private static HashSet<int> Ids(params object[] items)
    {
        // A set takes care of repeats: an id named singly that also lies inside a range, or two
        // members with the same number, is stored once. Ids from different enumerations are
        // compared by number only.
        var set = new HashSet<int>();
        // The order of the items makes no difference to the result, so the lists above can be
        // regrouped freely.
        foreach (var item in items)
        {
            // Ranges are merged in as a whole. Anything else has to be an enumeration member: a
            // plain int passed by mistake compiles, as the parameter is only object, but the cast
            // then throws when the class is first used. Pass the named member, not its number.
            if (item is int[] range) set.UnionWith(range);
            else set.Add(Id((Enum)item));
        }
        // The callers store the set as IReadOnlySet, so users of the public fields get membership
        // tests and no method to add or remove ids.
        return set;
    }
}
