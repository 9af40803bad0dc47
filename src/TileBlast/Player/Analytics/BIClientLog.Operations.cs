/*
 * Gives game code a typed entry point for each analytics event and forwards the arguments to Send,
 * which takes the operation name from the calling method through CallerMemberName. Send looks up
 * the catalogue event by that name and the number of values, BuildRecord pairs the values with the
 * event's value-taking fields by position, and the record goes to _SendBiLogWithUserInfo. A
 * method's name and value count therefore have to agree with the catalogue: when no event is
 * found, Send logs an error and drops the record without throwing. A wrong order with the right
 * count goes unnoticed and files values under the wrong keys.
 */
using Counts = System.Collections.Generic.IReadOnlyDictionary<int, int>;
using Ints = System.Collections.Generic.IEnumerable<int>;

namespace TileBlast.Player.Analytics;

// One line per typed logging operation. Each passes its values in the order its record writes them; the keys, the
// id and the formats are in the event catalogue.
public static partial class BIClientLog
{
    // ----- game family: start-up, login and application -----
    public static void GAME_LOGIN_SCENE_ENTER() => Send([]);
    /// <summary>
    /// Values are boxed with their own type, and for a field of the default kind Format turns them
    /// into text, so GAME_HELLO(true, 200) gives "True" and "200". Changing a parameter from bool
    /// to int would compile here but change the logged text from "True" to "1".
    /// </summary>
    public static void GAME_HELLO(bool success, int statusCode) => Send([success, statusCode]);
    /// <summary>
    /// An empty list asks for an event whose ValueCount is 0. Such a record can still carry data:
    /// if the event has State fields, ReadState fills them at the moment of the call, so moving the
    /// call across a change of coins or of isGaming can change what is logged.
    /// </summary>
    public static void GAME_START_LOAD_HALL() => Send([]);
    public static void GAME_ENTER_HALL() => Send([]);
    public static void GAME_APPLICATION_QUIT() => Send([]);
    public static void GAME_APPLICATION_PAUSE() => Send([]);
    public static void GAME_APPLICATION_RESUME() => Send([]);
    /// <summary>
    /// A null argument still counts as one of the five values, so the lookup is unaffected. The
    /// field's kind decides what is written: Optional leaves the key out for null or "", while the
    /// default kind keeps the key with a null value.
    /// </summary>
    public static void GAME_ENTER_LEVEL(string? crownLevel, string? crownReward, string? fromName, string? levelVersion, string? levelCount) => Send([crownLevel, crownReward, fromName, levelVersion, levelCount]);
    public static void GAME_SHELL_INIT() => Send([]);
    public static void GAME_START_LOGIN() => Send([]);
    public static void GAME_LOGIN_SUCCESS() => Send([]);
    public static void GAME_LOGIN_FAILURE() => Send([]);
    public static void GAME_BIND_USER(bool isNewUser, string? local) => Send([isNewUser, local]);
    public static void GAME_IGNORE_NOTIFICATION() => Send([]);
    /// <summary>
    /// The last two values are swapped against the parameters: the record takes from before
    /// finalCount. GAME_PROERTY_CHANGE(1, 5, 105, 3) sends 1, 5, 3, 105. All four are ints, so the
    /// compiler cannot catch a mix-up. The method name is the lookup key exactly as spelled, so it
    /// can only change together with the catalogue.
    /// </summary>
    public static void GAME_PROERTY_CHANGE(int propId, int count, int finalCount, int from) => Send([propId, count, from, finalCount]);
    /// <summary>
    /// How money is written depends on the kind of its catalogue field: the default kind goes
    /// through Format, and OneDecimal converts it to double first. Both ignore the device's
    /// culture, so the text does not vary with the player's language settings.
    /// </summary>
    public static void GAME_CHARGE_CALLBACK(string? windowName, string? status, string? prodId, float money, string? sn) => Send([windowName, status, prodId, money, sn]);
    public static void CHANGE_LANGUAGE(string? old_language, string? new_language) => Send([old_language, new_language]);
    public static void INIT_LANGUAGE(string? language) => Send([language]);

    // ----- game family: ads -----
    public static void PLAY_AD_SUCCESS(string? playWindowName, Counts? reward, string? count) => Send([playWindowName, count, reward]);
    public static void PLAY_AD_FAIL(string? playWindowName, string? count) => Send([playWindowName, count]);
    public static void LOAD_REWARD_AD_SUCCESS() => Send([]);
    public static void LOAD_REWARD_AD_FAIL() => Send([]);
    /// <summary>
    /// isGaming is text supplied by the caller here and passes through Format unchanged. It is
    /// separate from the "gaming" state source, which writes "1" or "0" from GameRunningData, so
    /// the caller decides which spelling ends up in the record.
    /// </summary>
    public static void PLAY_REWARD_AD_SUCCESS(string? window, string? isGaming, string? fromName, string? levelVersion) => Send([window, isGaming, fromName, levelVersion]);
    public static void PLAY_REWARD_AD_FAIL(string? window, string? isGaming) => Send([window, isGaming]);
    public static void REWARD_AD_CLICK(string? window) => Send([window]);
    public static void REWARD_AD_CLOSE(string? window) => Send([window]);
    public static void REWARD_AD_BUTTON_SHOW(string? window, string? count) => Send([window, count]);
    public static void REWARD_AD_BUTTON_CLICK(string? window, string? time, string? count) => Send([window, time, count]);
    public static void REWARD_WINDOW_SHOW(string? window, string? count) => Send([window, count]);
    public static void REWARD_NOAD_BUTTON_CLICK(string? window, string? btnName, string? count) => Send([window, btnName, count]);
    public static void PLAY_REWARD_RECEIVED(string? window, string? count) => Send([window, count]);
    public static void PLAY_INSERT_SUCCESS() => Send([]);
    public static void PLAY_INSERT_CLOSE(string? playWindowName) => Send([playWindowName]);
    /// <summary>
    /// The mixed case belongs to the key: LastFound compares names ordinally, so a method renamed
    /// to LOAD_AD_INFO would count as a different operation there.
    /// </summary>
    public static void Load_AD_Info(string? slotId, string? provider, string? adType) => Send([slotId, provider, adType]);
    public static void PLAY_InfoAD_SUCCESS(string? playInfoWindowName) => Send([playInfoWindowName]);
    public static void PLAY_InfoAD_Fail(string? playInfoWindowName) => Send([playInfoWindowName]);
    public static void PLAY_INSERT_LOAD_FAIL() => Send([]);
    public static void PLAY_INSERT_PLAY_FAIL(string? errorMsg, string? detail) => Send([errorMsg, detail]);
    public static void GOTO_PLAY_INSERT(string? playWindowName) => Send([playWindowName]);
    public static void LOAD_BANNER_AD_SUCCESS() => Send([]);
    public static void LOAD_BANNER_AD_FAIL() => Send([]);
    public static void SHOW_BANNER_AD(string? windowName) => Send([windowName]);
    public static void HIDE_BANNER_AD(string? windowName) => Send([windowName]);
    public static void CLICK_BANNER_AD(string? windowName) => Send([windowName]);
    public static void LOAD_NATIVEFEED_AD_SUCCESS() => Send([]);
    public static void LOAD_NATIVEFEED_AD_FAIL() => Send([]);
    public static void SHOW_NATIVEFEED_AD() => Send([]);
    public static void HIDE_NATIVEFEED_AD() => Send([]);
    public static void GAME_AD_LAYER_CHANGE(string? sn) => Send([sn]);

    // ----- game family: cash-out and red bag -----
    public static void REDBAG_CLICK_BTN(string? pos, string? canReceive) => Send([pos, canReceive]);
    public static void GAME_REDPAPER_CLICK_RECORD_BTN() => Send([]);
    public static void GAME_REDPAPER_WITHDRAW_SUCCESS(string? amountWithdraw, string? amountTotal) => Send([amountWithdraw, amountTotal]);
    public static void GAME_REDPAPER_WITHDRAW_FAIL(string? amountWithdraw, string? amountTotal) => Send([amountWithdraw, amountTotal]);
    /// <summary>
    /// All 13 values are strings in parameter order, so neither the compiler nor the count check
    /// notices two swapped arguments; named arguments at the call site help. Flags such as is_open
    /// and isNewUser are written as the caller spells them, unlike the bool in GAME_BIND_USER,
    /// which becomes "True" or "False".
    /// </summary>
    public static void REDBAG_GET_INFO(string? is_open, string? force_popup, string? is_withdraw_open, string? is_withdraw_type, string? count_day, string? count_level,
        string? redbag_receive_limit_day, string? redbag_open_limit_day, string? levelCount, string? money, string? amountWithdraw, string? isNewUser, string? request_sn) =>
        Send([is_open, force_popup, is_withdraw_open, is_withdraw_type, count_day, count_level, redbag_receive_limit_day, redbag_open_limit_day, levelCount, money, amountWithdraw, isNewUser, request_sn]);
    /// <summary>
    /// The total comes before this time's amount here, while GAME_REDPAPER_OPEN_SUCCESS takes them
    /// the other way round. Both are strings, so arguments copied from one call to the other would
    /// be swapped silently.
    /// </summary>
    public static void HW_REDPAPER_OPEN_WINDOW_DATA_BACK(string? amountTotal, string? amountThisTime, string? from) => Send([amountTotal, amountThisTime, from]);
    public static void HW_REDPAPER_CLICK_BTN(string? window, string? btn, string? totalAmount) => Send([window, btn, totalAmount]);
    public static void REDBAG_SHOW() => Send([]);
    public static void REDBAG_BLAST() => Send([]);
    public static void REDBAG_WINDOW_SHOW(string? pos, string? state) => Send([pos, state]);
    public static void GAME_REDPAPER_CLICK_OPEN_BTN(string? isGaming) => Send([isGaming]);
    public static void GAME_REDPAPER_CLICK_CLOSE_BTN(string? isGaming, string? isAutoShow) => Send([isGaming, isAutoShow]);
    public static void GAME_REDPAPER_OPEN_SUCCESS(string? isGaming, string? amountThisTime, string? amountTotal) => Send([isGaming, amountThisTime, amountTotal]);
    public static void GAME_REDPAPER_CLICK_WITHDRAW_BTN(string? isGaming, string? status, string? amountTotal) => Send([isGaming, status, amountTotal]);
    public static void GAME_REDPAPER_CLICK_NOW_WITHDRAW_BTN(string? status, string? amountWithdraw, string? amountTotal) => Send([status, amountWithdraw, amountTotal]);
    public static void GAME_REDPAPER_CLICK_WT_BTN(string? amountWithdraw, string? amountTotal) => Send([amountWithdraw, amountTotal]);
    public static void GAME_REDPAPER_WT_SUCCESS(string? amountWithdraw, string? amountTotal) => Send([amountWithdraw, amountTotal]);
    public static void GAME_REDPAPER_CLICK_REALNAME_BTN(string? amountWithdraw, string? amountTotal) => Send([amountWithdraw, amountTotal]);
    public static void GAME_REDPAPER_REALNAME_SUCCESS(string? amountWithdraw, string? amountTotal) => Send([amountWithdraw, amountTotal]);

    // ----- level family: play -----
    public static void LEVEL_SLOT_CLICK(int slotX, int slotY, int shapeBit, int leftMoves, Counts? remainGoals, int score, string? fromName, string? levelVersion) =>
        Send([slotX, slotY, shapeBit, leftMoves, score, fromName, levelVersion, remainGoals]);
    /// <summary>
    /// Two things move: type goes ahead of cost, and the goals go last. A call with ("3", null, 2,
    /// 4, 1, 10, goals, 1.5f, "x") sends "3", null, 2, 4, 1, 10, "x", 1.5, goals, which makes nine
    /// values.
    /// </summary>
    public static void HALL_LEVEL_TRIGGER_BOOSTER(string? crownLevel, string? crownReward, int slotX, int slotY, int shapeBit, int leftMoves, Counts? remainGoals, float cost, string? type) =>
        Send([crownLevel, crownReward, slotX, slotY, shapeBit, leftMoves, type, cost, remainGoals]);
    /// <summary>
    /// A dictionary counts as one value however many entries it has. It is expanded only when its
    /// catalogue field is of kind Map; under the default kind Format would fall back to ToString,
    /// which for a Dictionary gives the type name instead of the counts.
    /// </summary>
    public static void HALL_LEVEL_GENERATE_BOOSTER(int slotX, int slotY, int shapeBit, int leftMoves, Counts? remainGoals) => Send([slotX, slotY, shapeBit, leftMoves, remainGoals]);
    /// <summary>
    /// leftMoves is sent before type although the parameters run the other way, and the goals close
    /// the list.
    /// </summary>
    public static void LEVEL_REALLY_MOVE(string? type, int leftMoves, Counts? remainGoals, string? fromName, string? levelVersion) => Send([leftMoves, type, fromName, levelVersion, remainGoals]);
    /// <summary>
    /// Ten values: the scalars first in parameter order, then the booster map, then the two
    /// sequences, which the parameters put in front. slots and states have the same type, so only
    /// their position tells them apart. BuildRecord turns its values into strings before Send
    /// returns, so the caller may change its collections afterwards without altering the record.
    /// </summary>
    public static void HALL_LEVEL_STATUS(Ints? slots, Ints? states, int leftMoves, Counts? boostersOwned, string? fromName, string? levelVersion, int stepLeft, string? levelScore, string? crownLevel, string? crownReward) =>
        Send([leftMoves, fromName, levelVersion, stepLeft, levelScore, crownLevel, crownReward, boostersOwned, slots, states]);
    public static void LEVEL_AUTO_SHUFFLE() => Send([]);
    public static void LEVEL_TAP_TO_SKIP(int leftMoves) => Send([leftMoves]);

    // ----- level family: boosters -----
    public static void LEVEL_BOOSTER_BTN_CLICK(int boosterType, int leftMoves, Counts? remainGoals, int score) => Send([boosterType, leftMoves, score, remainGoals]);
    /// <summary>
    /// score is the last parameter but goes ahead of the goals, so the map ends the record as it
    /// does in LEVEL_BOOSTER_BTN_CLICK.
    /// </summary>
    public static void LEVEL_BOOSTER_USE_SLOT_CLICK(int boosterType, int slotX, int slotY, int shapeBit, int leftMoves, Counts? remainGoals, int score) =>
        Send([boosterType, slotX, slotY, shapeBit, leftMoves, score, remainGoals]);
    public static void LEVEL_BOOSTER_BTN_CANCEL(int boosterType) => Send([boosterType]);
    /// <summary>
    /// crownLevel is an int here and a string in operations such as HALL_LEVEL_STATUS. For a
    /// default field the text is the same, since 12 and "12" both give "12", but the int cannot
    /// express a missing level.
    /// </summary>
    public static void LEVEL_BOOSTER_INFO(int crownLevel, Counts? boosters) => Send([crownLevel, boosters]);
    /// <summary>
    /// remainCoin comes from the caller and is not the "coin" state source, so the caller decides
    /// whether it is the balance before or after the purchase. The goals move from first parameter
    /// to last value; the OUTLEVEL variant has no goals and sends three values.
    /// </summary>
    public static void LEVEL_BUY_BOOSTER_INLEVEL_SUCCESS(Counts? remainGoals, int cost, int remainCoin, int boosterType) => Send([cost, remainCoin, boosterType, remainGoals]);
    public static void LEVEL_BUY_BOOSTER_OUTLEVEL_SUCCESS(int cost, int remainCoin, int boosterType) => Send([cost, remainCoin, boosterType]);

    // ----- level family: end of level and continue offers -----
    public static void LEVEL_PASS_LEVEL(int leftMoves, int score, int heart, double infiniteStrengthEndTime, string? first_try, string? crownLevel, string? crownReward, int status,
        string? fromName, string? levelVersion, string? allProp, int stepLeft, string? levelScore) =>
        Send([leftMoves, score, heart, infiniteStrengthEndTime, first_try, crownLevel, crownReward, status, fromName, levelVersion, allProp, stepLeft, levelScore]);
    /// <summary>
    /// Only remainGoals changes place, from first parameter to last of ten values. nomoves_times is
    /// text here and may be null, whereas LEVEL_GAME_FAIL takes its nomovesTimes as an int, which
    /// is always written as a number by a default field.
    /// </summary>
    public static void LEVEL_FAILED_LEVEL(Counts? remainGoals, int score, string? nomoves_times, string? fromName, int keyCount, string? levelScore, string? levelVersion, int stepLeft,
        string? crownLevel, string? crownReward) =>
        Send([score, nomoves_times, fromName, keyCount, levelScore, levelVersion, stepLeft, crownLevel, crownReward, remainGoals]);
    /// <summary>
    /// Thirteen values, with remainGoals again moved from first to last. keyCount, nomovesTimes,
    /// coinBuyMoves and luckyBuyMoves are four neighbouring ints, so swapping any of them still
    /// compiles and still matches the event by count.
    /// </summary>
    public static void LEVEL_GAME_FAIL(Counts? remainGoals, int heart, double infiniteStrengthEndTime, string? fromName, int keyCount, int nomovesTimes, int coinBuyMoves, int luckyBuyMoves,
        string? levelScore, string? levelVersion, int stepLeft, string? crownLevel, string? crownReward) =>
        Send([heart, infiniteStrengthEndTime, fromName, keyCount, nomovesTimes, coinBuyMoves, luckyBuyMoves, levelScore, levelVersion, stepLeft, crownLevel, crownReward, remainGoals]);
    public static void LEVEL_FINISH_WINDOW_SHOW(int score) => Send([score]);
    /// <summary>
    /// hasBundle stays a bool and reads "True" or "False" in a default field. The goals follow it,
    /// so a value added to this event has to be placed where its catalogue field stands, not simply
    /// appended after the map.
    /// </summary>
    public static void LEVEL_OUT_OF_MOVES_WINDOW_SHOW(Counts? remainGoals, int crownLevel, int cost, string? from, bool hasBundle) => Send([crownLevel, cost, from, hasBundle, remainGoals]);
    public static void LEVEL_OUT_OF_MOVES_WINDOW_CLOSE(Counts? remainGoals, int cost) => Send([cost, remainGoals]);
    public static void LEVEL_OUT_OF_MOVES_WINDOW_CONTINUE(Counts? remainGoals, int cost) => Send([cost, remainGoals]);
    public static void LEVEL_LOSE_CROWN_WINDOW_SHOW(Counts? remainGoals, int crownLevel, int cost) => Send([crownLevel, cost, remainGoals]);
    public static void LEVEL_LOSE_CROWN_WINDOW_CLOSE(Counts? remainGoals, int crownLevel, int cost) => Send([crownLevel, cost, remainGoals]);
    public static void LEVEL_LOSE_CROWN_WINDOW_CONTINUE(Counts? remainGoals, int crownLevel, int cost) => Send([crownLevel, cost, remainGoals]);
    public static void LEVEL_OUTOFMOVES_RETRY_SUCCESS(string? btnName) => Send([btnName]);
    /// <summary>
    /// Sends cost, fromName, levelVersion and then the goals. The catalogue entry must have exactly
    /// four value-taking fields; a fifth value added here alone would make the lookup fail, and the
    /// event would be dropped with an error in the log.
    /// </summary>
    public static void LEVEL_BUY_STEPS_SUCCESS(Counts? remainGoals, int cost, string? fromName, string? levelVersion) => Send([cost, fromName, levelVersion, remainGoals]);
    public static void LEVEL_OUTOFMOVES_SALE_CLICK(string? btnName) => Send([btnName]);
    public static void LEVEL_OUTOFMOVES_SALE_REQUEST(string? result, string? sn) => Send([result, sn]);
    /// <summary>
    /// The values run in exactly the reverse order of the parameters, with the map in the middle
    /// and not at the end: HALL_QUIT_BTN_CLICK(12, goals, 2) sends 2, goals, 12. leftMoves and
    /// scene are both ints, so tidying this line to parameter order would swap them without any
    /// error.
    /// </summary>
    public static void HALL_QUIT_BTN_CLICK(int leftMoves, Counts? remainGoals, int scene) => Send([scene, remainGoals, leftMoves]);

    // ----- level family: difficulty, mascot skill and side levels -----
    public static void LEVEL_ENTER_GAME_DIFF(string? userLayer, string? abilityGroup, string? diffScore, string? dayScore, string? levelScore, string? recurScore, bool daySwitch,
        int abilityStatus, int passLevelStatus, string? levelVer, string? dayVer, string? fromName, int totalScore, int difflevel, string? levelVersion) =>
        Send([userLayer, abilityGroup, diffScore, dayScore, levelScore, recurScore, daySwitch, abilityStatus, passLevelStatus, levelVer, dayVer, fromName, totalScore, difflevel, levelVersion]);
    /// <summary>
    /// The last four parameters are sent in two swapped pairs: boosterCount and isWin go before
    /// lastMoveCount and lastGoalCount. With "9", "2", "1", "0" as the final arguments, the record
    /// receives "1", "0", "9", "2". All eight are strings, so nothing else guards this order.
    /// </summary>
    public static void LEVEL_EXIT_GAME_DIFF(string? ABgroup, string? userLayer, string? onceScore, string? diffScore, string? lastMoveCount, string? lastGoalCount, string? boosterCount, string? isWin) =>
        Send([ABgroup, userLayer, onceScore, diffScore, boosterCount, isWin, lastMoveCount, lastGoalCount]);
    public static void QUILLO_SKILL_BLAST_BEFORE(int slotX, int slotY, int leftMoves, Counts? remainGoals) => Send([slotX, slotY, leftMoves, remainGoals]);
    public static void QUILLO_SKILL_BLAST_LATER(int slotX, int slotY, int leftMoves, Counts? remainGoals) => Send([slotX, slotY, leftMoves, remainGoals]);
    public static void QUILLO_SKILL_BLAST_SLOT(int stepSet, int stepLeft, string? shapeName) => Send([stepSet, stepLeft, shapeName]);
    public static void SIDELEVEL_SUCCESS_WINDOW_SHOW() => Send([]);
    public static void SIDELEVEL_FAIL_WINDOW_SHOW() => Send([]);

    // ----- hall family: level start popup and home page -----
    public static void HALL_LEVEL_BTN_CLICK() => Send([]);
    public static void HALL_START_WINDOW_SHOW() => Send([]);
    public static void HALL_START_WINDOW_CLOSE() => Send([]);
    public static void AUTO_START_WINDOW_SHOW() => Send([]);
    public static void CLICK_START_WINDOW_CLOSE_BTN() => Send([]);
    public static void START_WINDOW_BOOSTER_GUIDE_SHOW() => Send([]);
    /// <summary>
    /// isGuide and isClick are ints, so a default field writes them as digits and not as "True" or
    /// "False". No range is checked, and any int is passed on.
    /// </summary>
    public static void CLICK_START_WINDOW_BOOSTER(int isGuide, int isClick, int propId) => Send([isGuide, isClick, propId]);
    public static void AUTO_START_WINDOW_BOOSTER(int propId) => Send([propId]);
    /// <summary>
    /// Both maps move behind the four scalar values, carried before owned. They share the type
    /// Counts, so exchanging them would compile and report one set of boosters under the other's
    /// key.
    /// </summary>
    public static void HALL_START_WINDOW_PLAY(Counts? boostersCarried, Counts? boostersOwned, int from, int crownLevel, string? fromName, string? levelVersion) =>
        Send([from, crownLevel, fromName, levelVersion, boostersCarried, boostersOwned]);
    public static void HALL_USER_LAYER_INFO(string? nowslice, string? startslice, int changeLevel, int levelCount) => Send([nowslice, startslice, changeLevel, levelCount]);
    public static void HALL_BTN_CLICK(string? btnName, string? param) => Send([btnName, param]);
    public static void HALL_WINDOW_SHOW(string? windowName) => Send([windowName]);
    public static void DOWN_LEVEL_SUCCESS(string? version) => Send([version]);
    public static void HALL_HOME_TAB_CLICK() => Send([]);
    public static void HALL_RANKING_TAB_CLICK() => Send([]);
    public static void HALL_TEAM_TAB_CLICK(int lives) => Send([lives]);
    public static void HALL_LIVES_TAB_CLICK(int lives) => Send([lives]);
    public static void HALL_SETTINGS_TAB_CLICK() => Send([]);
    public static void BI_HALL_GUIDE_SHOW(string? levelDescription) => Send([levelDescription]);
    public static void BI_HALL_GUIDE_CLOSE(string? levelDescription) => Send([levelDescription]);
    public static void BI_OUTOFLEVEL_GUIDE_SHOW(string? levelDescription) => Send([levelDescription]);
    public static void BI_OUTOFLEVEL_GUIDE_CLOSE(string? levelDescription) => Send([levelDescription]);

    // ----- hall family: shop, purchases and coins -----
    public static void HALL_ADD_COIN_BTN_CLICK(int coin, Counts? boostersOwned) => Send([coin, boostersOwned]);
    public static void HALL_SHOP_BTN_CLICK(int coin, Counts? boostersOwned) => Send([coin, boostersOwned]);
    public static void HALL_SHOP_CLOSE(int coin, Counts? boostersOwned) => Send([coin, boostersOwned]);
    public static void HALL_SHOP_MORE_ITEM_BTN_CLICK(int coin, Counts? boostersOwned) => Send([coin, boostersOwned]);
    public static void HALL_SHOP_ITEM_BTN_CLICK(int itemIdx, int coin, Counts? boostersOwned) => Send([itemIdx, coin, boostersOwned]);
    /// <summary>
    /// coin is sent before heart although heart is the first parameter: HALL_SHOP_OPEN(5, 900,
    /// owned) sends 900, 5, owned. HALL_ADD_HEART_BTN_CLICK takes the same two figures but keeps
    /// heart first, so the two lines cannot be copied from each other.
    /// </summary>
    public static void HALL_SHOP_OPEN(int heart, int coin, Counts? boostersOwned) => Send([coin, heart, boostersOwned]);
    /// <summary>
    /// Has the same coin and heart exchange as HALL_SHOP_OPEN, but its own method name makes it a
    /// separate event.
    /// </summary>
    public static void HALL_SHOP_SHOW(int heart, int coin, Counts? boostersOwned) => Send([coin, heart, boostersOwned]);
    /// <summary>
    /// Returns nothing and fetches no list: despite its name it only logs, with priceType as the
    /// single value.
    /// </summary>
    public static void GetShopInfoList(string? priceType) => Send([priceType]);
    public static void PIGGYBANK_BUY_BTN(string? productId, int buyTime) => Send([productId, buyTime]);
    public static void HALL_SALE_ACTIVITY_SHOW(string? productId) => Send([productId]);
    public static void READY_SHOW_SHOP(string? window, string? type) => Send([window, type]);
    /// <summary>
    /// win is sent ahead of type, the reverse of the parameters. Both are strings, so
    /// LIVE_COIN_DETAIL("a", "b", 3) gives "b", "a", 3.
    /// </summary>
    public static void LIVE_COIN_DETAIL(string? type, string? win, int count) => Send([win, type, count]);

    // ----- hall family: lives -----
    public static void HALL_ADD_HEART_BTN_CLICK(int heart, int coin) => Send([heart, coin]);
    public static void HALL_REFILL_CLICK(string? type, int heart) => Send([type, heart]);
    public static void ASK_LIVES() => Send([]);
    public static void GET_LIVES(string? type, string? fromName) => Send([type, fromName]);
    public static void SEND_LIVES(string? teamId, string? helpName) => Send([teamId, helpName]);
    /// <summary>
    /// jsondata is handled like any other string: Format returns it as it is, without parsing or
    /// checking it, so null or malformed text reaches the record builder unchanged.
    /// </summary>
    public static void ADD_LIVES(string? livesCount, string? count, string? jsondata) => Send([livesCount, count, jsondata]);
    public static void ADD_UNLIMITLIVES(string? time) => Send([time]);

    // ----- hall family: chests and rewards -----
    public static void BOX_CHEST_OPEN(string? win) => Send([win]);
    /// <summary>
    /// Both overloads give Send the same operation name, so the value count, 1 or 2, selects the
    /// event. They also share one LastFound entry: after a call with one value, this call sees
    /// ValueCount 1 against 2 values, searches the catalogue again and replaces the entry.
    /// Alternating calls stay correct but repeat the search.
    /// </summary>
    public static void BOX_CHEST_OPEN(string? win, int goal) => Send([win, goal]);
    public static void BOX_CHEST_BUTTON_CLICK(string? win, string? type) => Send([win, type]);
    /// <summary>
    /// Told apart from the two-value overload by its third value. Dropping goal from the list would
    /// not fail but would silently log the other event.
    /// </summary>
    public static void BOX_CHEST_BUTTON_CLICK(string? win, string? type, int goal) => Send([win, type, goal]);
    /// <summary>
    /// A null reward yields a list holding one null, not an empty list, so the count stays 1 and
    /// the event is still found. The map must stay a single element; spreading its entries into the
    /// list would change the count.
    /// </summary>
    public static void HALL_STAR_CHEST_GET_REWARD(Counts? reward) => Send([reward]);
    /// <summary>
    /// Here the map is followed by another value, so goals-last or map-last is no general rule; the
    /// catalogue's field order decides.
    /// </summary>
    public static void HALL_STAR_CHEST_GET_REWARD(Counts? reward, int goal) => Send([reward, goal]);
    public static void HALL_LEVEL_CHEST_GET_REWARD(Counts? reward) => Send([reward]);
    public static void HALL_LEVEL_CHEST_GET_REWARD(Counts? reward, int goal) => Send([reward, goal]);
    public static void HALL_STAR_TOURNAMENT_GET_REWARD(int propId, int propCount) => Send([propId, propCount]);
    public static void HALL_DAYLIBONUS_GET_REWARD(int propId, int propCount, int days) => Send([propId, propCount, days]);
    public static void HALL_TEAMTOURNAMENT_GET_REWARD(int propId, int propCount) => Send([propId, propCount]);
    public static void HALL_RETURN_GIFT_SHOW(int giftId, string? giftSn) => Send([giftId, giftSn]);
    public static void HALL_RETURN_GIFT_GET(int giftId, string? giftSn) => Send([giftId, giftSn]);
    public static void HALL_CS_GIFT_SHOW(int giftId) => Send([giftId]);
    public static void HALL_CS_GIFT_GET(int giftId) => Send([giftId]);

    // ----- hall family: daily challenge, treasure hunt, team chest -----
    public static void BI_HALL_DAILYCHALLENGE_BTN_CLICK(int propID, string? propCount, string? sn) => Send([sn, propID, propCount]);
    /// <summary>
    /// sn is the last parameter but the first value, as in the other daily challenge operations:
    /// BI_HALL_DAILYCHALLENGE_JOIN(7, 20, "s") sends "s", 7, 20.
    /// </summary>
    public static void BI_HALL_DAILYCHALLENGE_JOIN(int propID, int propCount, string? sn) => Send([sn, propID, propCount]);
    public static void BI_HALL_DAILYCHALLENGE_SUCCESS(int propID, int propCount, string? sn) => Send([sn, propID, propCount]);
    /// <summary>
    /// hasCollectCount is added at the end, while sn still jumps to the front: (7, 20, 5, "s")
    /// becomes "s", 7, 20, 5.
    /// </summary>
    public static void BI_HALL_DAILYCHALLENGE_FAIL(int propID, int propCount, int hasCollectCount, string? sn) => Send([sn, propID, propCount, hasCollectCount]);
    public static void BI_HALL_DAILYCHALLENGE_GET_REWARD(int propID, int propCount, int rewardCount, string? sn) => Send([sn, propID, propCount, rewardCount]);
    public static void BI_HALL_TREASUREHUNT_BTN_CLICK(string? huntSn, string? propCount) => Send([huntSn, propCount]);
    public static void BI_HALL_TREASUREHUNT_DETAIL(string? huntSn, int propCount) => Send([huntSn, propCount]);
    public static void HALL_TREASUREHUNT_SHOW(string? huntSn, int propCount) => Send([huntSn, propCount]);
    public static void BI_HALL_TREASUREHUNT_SUCCESS(string? huntSn, int propCount, string? time) => Send([huntSn, propCount, time]);
    /// <summary>
    /// Shares huntSn and propCount with BI_HALL_TREASUREHUNT_SUCCESS, and both send three values,
    /// but the third is a map here and text there. Only the name separates the two events.
    /// </summary>
    public static void BI_HALL_TREASUREHUNT_GET_REWARD(string? huntSn, int propCount, Counts? reward) => Send([huntSn, propCount, reward]);
    public static void BI_HALL_TEAMCHEST_ICON_APPEAR(string? teamNameAndID, string? propCount) => Send([teamNameAndID, propCount]);
    public static void BI_HALL_TEAMCHEST_BTN_CLICK(string? teamNameAndID, string? propCount) => Send([teamNameAndID, propCount]);
    public static void BI_HALL_TEAMCHEST_GET_REWARD(string? teamNameAndID, Counts? reward) => Send([teamNameAndID, reward]);

    // ----- hall family: teams -----
    public static void HALL_TEAM_INVITE_JOIN(string? teamNameAndID) => Send([teamNameAndID]);
    public static void HALL_TEAM_INVITE_REFUSE(string? teamNameAndID) => Send([teamNameAndID]);
    public static void HALL_TEAM_INVITE_SUCCESS(string? teamNameAndID) => Send([teamNameAndID]);
    public static void HALL_TEAM_INVITE_SHOW(string? state) => Send([state]);
    /// <summary>
    /// state is an int here and text in TEAMINFO_JOIN_SUCCESS; both put it before the team.
    /// </summary>
    public static void TEAM_INVITE_GUIDE_SHOW(int state, string? teamNameAndID) => Send([state, teamNameAndID]);
    public static void TEAM_INVITE_GUIDE_JOIN_BTN(string? teamNameAndID) => Send([teamNameAndID]);
    public static void TEAM_INVITE_GUIDE_REFUSE_BTN(string? teamNameAndID) => Send([teamNameAndID]);
    public static void TEAM_INVITE_GUIDE_JOIN_SUCCESS(string? teamNameAndID) => Send([teamNameAndID]);
    public static void HALL_CLICK_PAGELIVE_JOIN_BTN(int state) => Send([state]);
    public static void HALL_CLICK_PAGETEAM_JOIN_BTN(string? teamNameAndID) => Send([teamNameAndID]);
    public static void HALL_CLICK_TEAMINFO_JOIN_BTN(string? teamNameAndID) => Send([teamNameAndID]);
    public static void TEAMINFO_JOIN_SUCCESS(string? state, string? teamNameAndID) => Send([state, teamNameAndID]);
    public static void HALL_TEAM_CREATE_SUCCESS(string? heart, string? coin, string? teamName) => Send([heart, coin, teamName]);

    // ----- hall family: support, rating, update window, 30-day activity, connection -----
    public static void SUPPORT_BTN_CLICK() => Send([]);
    public static void BI_SEND_MSG_TO_GM_BTN_CLICK() => Send([]);
    public static void HALL_RATE_CLICK(string? form) => Send([form]);
    public static void HALL_RATE_WINDOW_SHOW() => Send([]);
    public static void HALL_RATE_COMPLAIN_CLICK() => Send([]);
    public static void HALL_UPDATEWINDOW_REQUEST(string? result, string? sn) => Send([result, sn]);
    public static void HALL_UPDATEWINDOW_CLICK(string? btnName, string? url) => Send([btnName, url]);
    public static void HALL_UPDATEWINDOW_SHOW(string? state, string? isForce, string? url) => Send([state, isForce, url]);
    public static void MONTH_ACTIVITY_START(int level, int day, string? monthSN) => Send([level, day, monthSN]);
    public static void MONTH_ACTIVITY_GUIDE_SHOW(string? guideName, string? monthSN) => Send([guideName, monthSN]);
    public static void MONTH_ACTIVITY_UNLOCK_LEVEL(string? day) => Send([day]);
    public static void MONTH_ACTIVITY_GAME_START_WINDOW(string? btn) => Send([btn]);
    /// <summary>
    /// Parameter names such as Chest never reach the record, because its keys come from the
    /// catalogue. Renaming a parameter affects only callers that use named arguments, while
    /// renaming the method breaks the lookup.
    /// </summary>
    public static void MONTH_ACTIVITY_CHEST_OPEN(string? Chest, string? keyCount, string? today) => Send([Chest, keyCount, today]);
    public static void MONTH_ACTIVITY_CHEST_REWARD(string? Chest, string? keyCount, string? today, string? monthSN) => Send([Chest, keyCount, today, monthSN]);
    public static void MONTH_ACTIVITY_CHEST_CLICK(string? Chest, string? status, string? keyCount, string? day) => Send([Chest, status, keyCount, day]);
    public static void MONTH_ACTIVITY_FINISH(string? keyCount, string? monthSn) => Send([keyCount, monthSn]);
    public static void HALL_START_WINDOW_CONNECT_FK() => Send([]);
    public static void HALL_CONNECTED_FK_FAILED() => Send([]);
    public static void HALL_ENTER_GAME_DIFF() => Send([]);

    // ----- idle family (positional values) -----
    public static void IDLE_HALL_ENTER(int levelid, float percent, string? result) => Send([levelid, percent, result]);
    public static void IDLE_LOADING(int levelid) => Send([levelid]);
    public static void IDLE_DOWNLOAD(string? state, int levelid, int groupid) => Send([state, levelid, groupid]);
    /// <summary>
    /// The three upgrade operations share one layout of six values and differ in the type of the
    /// third and last: float here, int for WORKER, long for BENIFIT. A default field writes the
    /// float in its shortest form, so 2.5f reads "2.5".
    /// </summary>
    public static void IDLE_UPGRADE_SPEED(bool isenough, int lb, float vb, long cost, int la, float va) => Send([isenough, lb, vb, cost, la, va]);
    public static void IDLE_UPGRADE_WORKER(bool isenough, int lb, int vb, long cost, int la, int va) => Send([isenough, lb, vb, cost, la, va]);
    public static void IDLE_UPGRADE_BENIFIT(bool isenough, int lb, long vb, long cost, int la, long va) => Send([isenough, lb, vb, cost, la, va]);
    public static void IDLE_HOME_BTN(string? button) => Send([button]);
    public static void IDLE_LEVELUPCHEST_SHOW(float money, float adValue) => Send([money, adValue]);
    /// <summary>
    /// money, time and adValue are three floats in a row, so their order rests on the call site
    /// alone; percent closes the list after levelid.
    /// </summary>
    public static void IDLE_OFFLINE_SHOW(float money, float time, float adValue, int levelid, float percent) => Send([money, time, adValue, levelid, percent]);
    public static void IDLE_PASSLEVEL_SHOW(float money, float adValue) => Send([money, adValue]);
    public static void IDLE_MAP_BTN(string? button, string? state) => Send([button, state]);
    public static void IDLE_VIEW_SHOW(string? view, int levelid) => Send([view, levelid]);
    public static void IDLE_VIEW_BTN(string? view, int levelid, string? button) => Send([view, levelid, button]);
    /// <summary>
    /// Amounts are long, so values beyond the int range are kept in full: 3000000000 is written as
    /// "3000000000", without group separators. num, total and after have the same type and are told
    /// apart by position only.
    /// </summary>
    public static void IDLE_DIAMOND_CHANGE(long num, long total, long after, string? eventname) => Send([num, total, after, eventname]);
    public static void IDLE_COIN_CHANGE(long num, long total, long after, string? eventname) => Send([num, total, after, eventname]);
    public static void IDLE_SPEEDBUFF_SHOW(int levelid, long diamond, int times) => Send([levelid, diamond, times]);
    /// <summary>
    /// Sends the same five values in the same order as IDLE_SPEEDBUFF_VIEW_SHOW; the method name
    /// alone decides which event is logged.
    /// </summary>
    public static void IDLE_SPEEDBUFF_CLICK(int levelid, long diamond, int showtimes, int clicktimes, int remaintime) => Send([levelid, diamond, showtimes, clicktimes, remaintime]);
    public static void IDLE_SPEEDBUFF_VIEW_SHOW(int levelid, long diamond, int showtimes, int clicktimes, int remaintime) => Send([levelid, diamond, showtimes, clicktimes, remaintime]);
    public static void IDLE_SPEEDBUFF_VIEW_CLICK(string? button, float value, string? result) => Send([button, value, result]);
    public static void IDLE_EXCHANGE_BTN(string? reason, int levelid, long diamond, long coin) => Send([reason, levelid, diamond, coin]);
    /// <summary>
    /// Eight values in parameter order. gamecoin is an int among longs, so passing a long there
    /// needs a cast, while an int passed for diamond, coin, canexchange or btnnum widens silently.
    /// </summary>
    public static void IDLE_EXCHANGE_VIEW_SHOW(string? name, string? reason, long diamond, long coin, int gamecoin, long canexchange, long btnnum, float rate) =>
        Send([name, reason, diamond, coin, gamecoin, canexchange, btnnum, rate]);
    public static void IDLE_EXCHANGE_VIEW_CLICK(string? name, string? result) => Send([name, result]);
}
