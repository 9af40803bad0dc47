/*
 * Supplies the texts that name notices, so that a sender and its listeners agree on a notice by
 * sharing one constant instead of typing the same string twice. It holds only compile-time
 * constants nested in VmConst: there is no state, no method and no order of calls to respect. The
 * section headings sort the names for readers and have no effect at run time. All the texts differ
 * from one another, and a new one must too, because two constants with equal texts would be one
 * and the same notice. C# copies a constant's value into the code that uses it, so after a text
 * changes, every assembly that uses it has to be rebuilt.
 */
namespace TileBlast.Framework;

public static partial class VmConst
{
    /// <summary>
    /// Names of the notices on the notice bus. Each is its own name except four whose texts are spelled
    /// differently; listeners must use these constants, never retyped texts.
    /// </summary>
    public static class Event
    {
        // Login, connection, application and scenes
        public const string NOTICE_ON_BINDUSER_FINISH = "NOTICE_ON_BINDUSER_FINISH";
        public const string NOTICE_ACCOUNT_LOGIN_STATUS_CHANGE = "NOTICE_ACCOUNT_LOGIN_STATUS_CHANGE";
        public const string NOTICE_NEWBINDUSER_DATA = "NOTICE_NEWBINDUSER_DATA";
        public const string NOTICE_CHANGE_USER = "NOTICE_CHANGE_USER";
        public const string NOTICE_LOGIN_FK_FIRST = "NOTICE_LOGIN_FK_FIRST";
        /// <summary>
        /// One of the four exceptions: the text is NOTICE_SDK_RESPONSE. nameof on this constant
        /// gives NOTICE_SDK_WAITTING_BACK, which is a different string, so nameof can't stand in
        /// for the value here, and a search of logged texts has to use the RESPONSE form.
        /// </summary>
        public const string NOTICE_SDK_WAITTING_BACK = "NOTICE_SDK_RESPONSE";
        public const string NOTICE_CONNECTON_CLOSE = "NOTICE_CONNECTON_CLOSE";
        public const string NOTICE_APP_PAUSE = "NOTICE_APP_PAUSE";
        public const string NOTICE_APP_QUIT = "NOTICE_APP_QUIT";
        public const string NOTICE_GOTO_HALLSCENE_FROM_LOGIN = "NOTICE_GOTO_HALLSCENE_FROM_LOGIN";
        public const string NOTICE_LOADING_FINISH = "NOTICE_LOADING_FINISH";
        public const string NOTICE_LOAD_LEVEL_DATA_SUCCESS = "NOTICE_LOAD_LEVEL_DATA_SUCCESS";
        public const string NOTICE_BACK_TO_HALL = "NOTICE_BACK_TO_HALL";
        public const string NOTICE_USERLAYER_CHANGE = "NOTICE_USERLAYER_CHANGE";
        public const string NOTICE_TODAY_TIME_CHANGE = "NOTICE_TODAY_TIME_CHANGE";
        public const string NOTICE_CERTIFICATION_SUCCESS = "NOTICE_CERTIFICATION_SUCCESS";
        public const string NOTICE_CHECK_NOTIFICATION_AUTH = "NOTICE_CHECK_NOTIFICATION_AUTH";
        public const string NOTICE_SOUND_EFFECT_SWITCH_CHANGE = "NOTICE_SOUND_EFFECT_SWITCH_CHANGE";
        public const string NOTICE_CHANGE_CHAT_SHOW_STATUS = "NOTICE_CHANGE_CHAT_SHOW_STATUS";
        public const string NOTICE_COUNT_DOWN_FINISH = "NOTICE_COUNT_DOWN_FINISH";

        // Player record, props, lives and level results
        public const string NOTICE_USER_INFO_CHANGE = "NOTICE_USER_INFO_CHANGE";
        public const string NOTICE_PROPS_CHANGE = "NOTICE_PROPS_CHANGE";
        /// <summary>
        /// Both word orders occur in this group: NOTICE_CHANGE_COIN and NOTICE_CHANGE_HEART, but
        /// NOTICE_PROPS_CHANGE and NOTICE_GIFT_LIFE_CHANGE. A name therefore can't be put together
        /// from the item it concerns; take the constant.
        /// </summary>
        public const string NOTICE_CHANGE_COIN = "NOTICE_CHANGE_COIN";
        public const string NOTICE_CHANGE_HEART = "NOTICE_CHANGE_HEART";
        public const string NOTICE_GIFT_LIFE_CHANGE = "NOTICE_GIFT_LIFE_CHANGE";
        /// <summary>
        /// An exception: the text stops at NOTICE_GET_GOLD_POS, without the _CALLBACK of the name.
        /// The heart counterpart below has no such suffix in either its name or its text, so the
        /// two don't follow one pattern.
        /// </summary>
        public const string NOTICE_GET_GOLD_POS_CALLBACK = "NOTICE_GET_GOLD_POS";
        public const string NOTICE_GET_HEART_POS = "NOTICE_GET_HEART_POS";
        public const string NOTICE_GET_HEART_ANI = "NOTICE_GET_HEART_ANI";
        /// <summary>
        /// The whole text of NOTICE_GET_HEART_ANI is a prefix of this one. The two stay apart only
        /// under whole-text comparison; a StartsWith test for the shorter one would accept both.
        /// </summary>
        public const string NOTICE_GET_HEART_ANI_END = "NOTICE_GET_HEART_ANI_END";
        public const string NOTICE_PROP_REACH_END = "NOTICE_PROP_REACH_END";
        public const string NOTICE_ALL_PROP_REACH_END = "NOTICE_ALL_PROP_REACH_END";
        public const string NOTICE_BUY_PROP = "NOTICE_BUY_PROP";
        /// <summary>
        /// Ends with the same BUY_PROP as the notice above, so a test on the ending would take a
        /// cancelled purchase for a purchase. Compare the full text.
        /// </summary>
        public const string NOTICE_CANCEL_BUY_PROP = "NOTICE_CANCEL_BUY_PROP";
        public const string NOTICE_GAME_FINISH = "NOTICE_GAME_FINISH";
        public const string NOTICE_CHANGE_LEVEL_MODEL = "NOTICE_CHANGE_LEVEL_MODEL";
        public const string NOTICE_CLICK_PLAY_GAME_SUCCESS = "NOTICE_CLICK_PLAY_GAME_SUCCESS";
        public const string NOTICE_SHOW_SUCCESS_WINDOW_UI = "NOTICE_SHOW_SUCCESS_WINDOW_UI";
        public const string NOTICE_TIPWINDOW_CLOSE = "NOTICE_TIPWINDOW_CLOSE";
        public const string NOTICE_CROWN_LEVEL_CLEAR = "NOTICE_CROWN_LEVEL_CLEAR";

        // Hall frame and hall return sequence
        public const string NOTICE_DRAG_TO_PAGE = "NOTICE_DRAG_TO_PAGE";
        public const string NOTICE_CHANGE_HOME_BOTTOM_TAB = "NOTICE_CHANGE_HOME_BOTTOM_TAB";
        /// <summary>
        /// Two underscores follow NOTICE, and the rest is in mixed case, in the name and the text
        /// alike. Splitting the text at "_" gives "NOTICE", an empty piece and
        /// "HallHomeViewTransChange", and an upper-cased copy is no longer equal under ordinal
        /// comparison.
        /// </summary>
        public const string NOTICE__HallHomeViewTransChange = "NOTICE__HallHomeViewTransChange";
        public const string NOTICE_HallHomeBG_CLICK = "NOTICE_HallHomeBG_CLICK";
        public const string NOTICE_PLAY_STAR = "NOTICE_PLAY_STAR";
        public const string NOTICE_SHOW_GUIDE = "NOTICE_SHOW_GUIDE";
        public const string NOTICE_STAR_REACH_END = "NOTICE_STAR_REACH_END";
        /// <summary>
        /// The star pair is built differently from the prop pair: NOTICE_ALL_PROP_REACH_END has ALL
        /// in front and keeps _END, while here ALL follows STAR and _END is dropped.
        /// </summary>
        public const string NOTICE_STAR_ALL_REACH = "NOTICE_STAR_ALL_REACH";
        public const string NOTICE_PLAY_LEVEL = "NOTICE_PLAY_LEVEL";
        public const string NOTICE_PLAY_LOOP = "NOTICE_PLAY_LOOP";
        public const string NOTICE_AUTO_SHOW_START_WINDOW = "NOTICE_AUTO_SHOW_START_WINDOW";
        public const string NOTICE_SHOW_RETURN_GIFT_WINDOW = "NOTICE_SHOW_RETURN_GIFT_WINDOW";
        public const string NOTICE_SHOW_FORCE_UPDATE_WINDOW = "NOTICE_SHOW_FORCE_UPDATE_WINDOW";
        public const string NOTICE_SHOW_CUSTOM_SERVICE_GIFT_WINDOW = "NOTICE_SHOW_CUSTOM_SERVICE_GIFT_WINDOW";
        public const string NOTICE_SHOW_UPDATE_REWARD_WINDOW = "NOTICE_SHOW_UPDATE_REWARD_WINDOW";
        public const string NOTICE_SHOW_DAILY_REWARD_WINDOW = "NOTICE_SHOW_DAILY_REWARD_WINDOW";
        /// <summary>
        /// Only "AD_" separates this from NOTICE_SHOW_DAILY_REWARD_WINDOW. They are separate
        /// notices, just as PROP_FROM keeps DAILY_REWARD (3) and AD_DAILY_REWARD (22) apart as
        /// sources.
        /// </summary>
        public const string NOTICE_SHOW_AD_DAILY_REWARD_WINDOW = "NOTICE_SHOW_AD_DAILY_REWARD_WINDOW";
        public const string NOTICE_SURPRISED_BOX_REWARD_ANI = "NOTICE_SURPRISED_BOX_REWARD_ANI";
        public const string NOTICE_OPEN_RATEGUIDE_WINDOW = "NOTICE_OPEN_RATEGUIDE_WINDOW";

        // Events, competitions and tasks
        public const string NOTICE_ACTIVITY_INFO_CHANGE = "NOTICE_ACTIVITY_INFO_CHANGE";
        public const string NOTICE_PLAY_DAILY_COLLECT = "NOTICE_PLAY_DAILY_COLLECT";
        public const string NOTICE_PLAY_DAILY_COLLECT_GUIDE = "NOTICE_PLAY_DAILY_COLLECT_GUIDE";
        public const string NOTICE_SHOW_WINDOW_DAILY_COLLECT_AVTIVITY = "NOTICE_SHOW_WINDOW_DAILY_COLLECT_AVTIVITY";
        /// <summary>
        /// DAILYCOLLECT is one word here, while the other daily-collect notices write
        /// DAILY_COLLECT. A search for the form with the underscore misses this one.
        /// </summary>
        public const string NOTICE_DAILYCOLLECT_FINISH = "NOTICE_DAILYCOLLECT_FINISH";
        public const string NOTICE_GM_CLOSE_DAILY_COLLECT = "NOTICE_GM_CLOSE_DAILY_COLLECT";
        public const string NOTICE_GM_RESET_DAILY_COLLECT = "NOTICE_GM_RESET_DAILY_COLLECT";
        public const string NOTICE_PLAY_SALE_ACTIVITY = "NOTICE_PLAY_SALE_ACTIVITY";
        public const string NOTICE_PLAY_MATCH = "NOTICE_PLAY_MATCH";
        /// <summary>
        /// In this group WINDOW comes before the subject (SHOW_WINDOW_x), whereas the hall group
        /// puts it last (SHOW_x_WINDOW). Swapping the order gives a string that no constant here
        /// holds.
        /// </summary>
        public const string NOTICE_SHOW_WINDOW_TEAM_MATCH = "NOTICE_SHOW_WINDOW_TEAM_MATCH";
        public const string NOTICE_SHOW_WINDOW_CROWN_AVTIVITY = "NOTICE_SHOW_WINDOW_CROWN_AVTIVITY";
        public const string NOTICE_SHOW_WINDOW_QUIZ_AVTIVITY = "NOTICE_SHOW_WINDOW_QUIZ_AVTIVITY";
        public const string NOTICE_PLAY_LEVEL_CHEST = "NOTICE_PLAY_LEVEL_CHEST";
        public const string NOTICE_PLAY_HUNT_ACTIVITY = "NOTICE_PLAY_HUNT_ACTIVITY";
        public const string NOTICE_PLAY_HUNT_ACTIVITY_GUIDE = "NOTICE_PLAY_HUNT_ACTIVITY_GUIDE";
        /// <summary>
        /// The text writes TEAMCHEST as one word, while the activity key is "team_chest", so
        /// upper-casing the key doesn't lead to this name.
        /// </summary>
        public const string NOTICE_PLAY_TEAMCHEST_ACTIVITY_GUIDE = "NOTICE_PLAY_TEAMCHEST_ACTIVITY_GUIDE";
        public const string NOTICE_MASTER_DATA_UPDATE = "NOTICE_MASTER_DATA_UPDATE";
        public const string NOTICE_SHOW_WINDOW_MASTER_START = "NOTICE_SHOW_WINDOW_MASTER_START";
        public const string NOTICE_TRY_SHOW_MONTH_ACTIVITY_WINDOW = "NOTICE_TRY_SHOW_MONTH_ACTIVITY_WINDOW";
        public const string NOTICE_MONTH_ACTIVITY_CHEST_STATUS_CHANGE = "NOTICE_MONTH_ACTIVITY_CHEST_STATUS_CHANGE";
        public const string NOTICE_MONTH_ACTIVITY_BTN_GUIDE = "NOTICE_MONTH_ACTIVITY_BTN_GUIDE";
        public const string NOTICE_MEDAL_MATCH_CONFIG_BACK = "NOTICE_MEDAL_MATCH_CONFIG_BACK";
        public const string NOTICE_MEDAL_MATCH_UPDATE_GIFT = "NOTICE_MEDAL_MATCH_UPDATE_GIFT";
        public const string NOTICE_MEDAL_MATCH_CLICK_CELL_GIFT = "NOTICE_MEDAL_MATCH_CLICK_CELL_GIFT";
        public const string NOTICE_SHOW_WINDOW_MEDAL_MATCH = "NOTICE_SHOW_WINDOW_MEDAL_MATCH";
        public const string NOTICE_SHOW_MEDAL_MATCH_COLLECT_ANI = "NOTICE_SHOW_MEDAL_MATCH_COLLECT_ANI";
        /// <summary>
        /// The ticket notices start with TICKET_MATCH, but ActivityKey.ticketMatch is only
        /// "ticket". Notice texts and activity keys are separate vocabularies, and neither can be
        /// used in place of the other.
        /// </summary>
        public const string NOTICE_TICKET_MATCH_UPDATE_UI = "NOTICE_TICKET_MATCH_UPDATE_UI";
        public const string NOTICE_TICKET_MATCH_RANK_SHOW = "NOTICE_TICKET_MATCH_RANK_SHOW";
        public const string NOTICE_TICKET_MATCH_COMPLETE_SHOW = "NOTICE_TICKET_MATCH_COMPLETE_SHOW";
        public const string NOTICE_TICKET_MATCH_REWARD_SHOW = "NOTICE_TICKET_MATCH_REWARD_SHOW";
        public const string NOTICE_TICKET_MATCH_FAIL_SHOW = "NOTICE_TICKET_MATCH_FAIL_SHOW";
        public const string NOTICE_TASK_ADD_ACTIVE = "NOTICE_TASK_ADD_ACTIVE";
        public const string NOTICE_TASK_UPDATE_GIFT = "NOTICE_TASK_UPDATE_GIFT";
        public const string NOTICE_TASK_CHANGE = "NOTICE_TASK_CHANGE";
        public const string NOTICE_MOVES_LUCKYSPIN_CONFIG_BACK = "NOTICE_MOVES_LUCKYSPIN_CONFIG_BACK";

        // Teams and support chat
        public const string NOTICE_TEAM_RELOAD_MESSAGE = "NOTICE_TEAM_RELOAD_MESSAGE";
        public const string NOTICE_TEAM_SWITCH = "NOTICE_TEAM_SWITCH";
        public const string NOTICE_TEAM_LEAVE = "NOTICE_TEAM_LEAVE";
        public const string NOTICE_TEAM_INFO_CHANGED = "NOTICE_TEAM_INFO_CHANGED";
        public const string NOTICE_TEAM_RED_CHANGE = "NOTICE_TEAM_RED_CHANGE";
        public const string NOTICE_TEAM_DEL_CHAT_MESSAGE = "NOTICE_TEAM_DEL_CHAT_MESSAGE";
        /// <summary>
        /// Extends NOTICE_TEAM_SWITCH, so a prefix test for the shorter text would match this one
        /// as well.
        /// </summary>
        public const string NOTICE_TEAM_SWITCH_FINISH = "NOTICE_TEAM_SWITCH_FINISH";
        public const string NOTICE_TEAM_INVITE_GUIDE = "NOTICE_TEAM_INVITE_GUIDE";
        public const string NOTICE_JOIN_TEAM_FIRST = "NOTICE_JOIN_TEAM_FIRST";
        public const string NOTICE_SEARCH_TEAM_AGAIN = "NOTICE_SEARCH_TEAM_AGAIN";
        /// <summary>
        /// An exception by one letter: the name ends in BAGDE, the text in BAGGE. The compiler
        /// can't notice a retyped literal that follows the name, so such a listener would simply
        /// hold another string.
        /// </summary>
        public const string NOTICE_SELECT_BAGDE = "NOTICE_SELECT_BAGGE";
        public const string NOTICE_GMMSG_NEW = "NOTICE_GMMSG_NEW";
        public const string NOTICE_GMMSG_GET = "NOTICE_GMMSG_GET";
        /// <summary>
        /// Contains all of NOTICE_GMMSG_GET as its beginning, so those two also need whole-text
        /// comparison.
        /// </summary>
        public const string NOTICE_GMMSG_GET_RED_CHANGE = "NOTICE_GMMSG_GET_RED_CHANGE";

        // Ads, purchases, piggy bank, cash-out and jigsaw
        public const string NOTICE_TAVLO_REWARD_CLOSE = "NOTICE_TAVLO_REWARD_ClOSE";
        /// <summary>
        /// An exception by case alone: the text ends in "ClOSE" with a small l. Ordinal comparison
        /// tells it from the name, while a comparison that ignores case would not, which holds for
        /// none of the other three exceptions. The interstitial CLOSE below is all capitals.
        /// </summary>
        public const string NOTICE_TAVLO_REWARD_SUCCESS = "NOTICE_TAVLO_REWARD_SUCCESS";
        public const string NOTICE_TAVLO_REWARD_FAIL = "NOTICE_TAVLO_REWARD_FAIL";
        public const string NOTICE_TAVLO_INTERSTITIAL_CLOSE = "NOTICE_TAVLO_INTERSTITIAL_CLOSE";
        public const string NOTICE_TAVLO_INTERSTITIAL_SUCCESS = "NOTICE_TAVLO_INTERSTITIAL_SUCCESS";
        public const string NOTICE_TAVLO_INTERSTITIAL_FAIL = "NOTICE_TAVLO_INTERSTITIAL_FAIL";
        /// <summary>
        /// The reward and interstitial groups each have CLOSE, SUCCESS and FAIL, but this group has
        /// only SUCCESS and FAIL. Code that treats the three kinds alike can't count on a close
        /// notice here.
        /// </summary>
        public const string NOTICE_TAVLO_INFOAD_SUCCESS = "NOTICE_TAVLO_INFOAD_SUCCESS";
        public const string NOTICE_TAVLO_INFOAD_FAIL = "NOTICE_TAVLO_INFOAD_FAIL";
        public const string NOTICE_CHAGRE_RESULT_CONFIRM = "NOTICE_CHAGRE_RESULT_CONFIRM";
        public const string NOTICE_METHOD_PAYMENT = "NOTICE_METHOD_PAYMENT";
        public const string NOTICE_PAYMENT_SUCCESS_RESULT = "NOTICE_PAYMENT_SUCCESS_RESULT";
        public const string NOTICE_CLOSE_SHOP = "NOTICE_CLOSE_SHOP";
        public const string NOTICE_AUTO_SHOW_NEW_PACKAGE_WINDOW = "NOTICE_AUTO_SHOW_NEW_PACKAGE_WINDOW";
        public const string NOTICE_OPEN_PIGGYCOLLECT_WINDOW = "NOTICE_OPEN_PIGGYCOLLECT_WINDOW";
        public const string NOTICE_SHOW_PIGGYCOLLECT_WINDOW = "NOTICE_SHOW_PIGGYCOLLECT_WINDOW";
        public const string NOTICE_CHANGE_PIGGYCOLLECT_INFO = "NOTICE_CHANGE_PIGGYCOLLECT_INFO";
        public const string NOTICE_RED_PAPER_OPEN_SUCCESS = "NOTICE_RED_PAPER_OPEN_SUCCESS";
        public const string NOTICE_RED_PAPER_WITHDRAW_SUCCESS = "NOTICE_RED_PAPER_WITHDRAW_SUCCESS";
        public const string NOTICE_RED_PAPER_WINDOW_OPEN = "NOTICE_RED_PAPER_WINDOW_OPEN";
        public const string NOTICE_SHOW_RED_PAPER_HW_WINDOW = "NOTICE_SHOW_RED_PAPER_HW_WINDOW";
        /// <summary>
        /// HW stands in the middle of the name, so this is not an extension of
        /// NOTICE_RED_PAPER_WITHDRAW_SUCCESS but a notice of its own. Code that must react to both
        /// has to name both.
        /// </summary>
        public const string NOTICE_RED_PAPER_HW_WITHDRAW_SUCCESS = "NOTICE_RED_PAPER_HW_WITHDRAW_SUCCESS";
        public const string NOTICE_PROP_EDBAG_UPDATE_UI = "NOTICE_PROP_EDBAG_UPDATE_UI";
        public const string NOTICE_COLLECT_PUZZLE = "NOTICE_COLLECT_PUZZLE";
        public const string NOTICE_TRY_COLLECT_JIGSAW = "NOTICE_TRY_COLLECT_JIGSAW";
        public const string NOTICE_JIGSAW_BTN_GUIDE = "NOTICE_JIGSAW_BTN_GUIDE";
        public const string NOTICE_TRY_SHOW_JIGSAW_WINDOW = "NOTICE_TRY_SHOW_JIGSAW_WINDOW";

        // Aquarium
        public const string NOTICE_FISH_EMIT_RAY = "NOTICE_FISH_EMIT_RAY";
        public const string NOTICE_FISH_SELECT_SUCCESS = "NOTICE_FISH_SELECT_SUCCESS";
        public const string NOTICE_FISH_SELECT_CANCEL = "NOTICE_FISH_SELECT_CANCEL";
        public const string NOTICE_FISH_SALE_SUCCESS = "NOTICE_FISH_SALE_SUCCESS";
        /// <summary>
        /// Unlike the four above, it doesn't begin with NOTICE_FISH_, so a filter on that prefix
        /// leaves it out. When adding a constant, make its text equal to its name, so that the
        /// exceptions stay at four.
        /// </summary>
        public const string NOTICE_ADD_FISH_GAME_REWARD = "NOTICE_ADD_FISH_GAME_REWARD";
    }
}
