/*
 * Holds the expected names and values of VmConst as raw text tables, which VmConstTests splits
 * into lines and cells and reads with regular expressions. The layout is therefore part of the
 * contract: names stand in backticks, values in double quotes right after them, and cells between
 * pipes. A name without a value stands for itself, while "-" in the prop table means that no entry
 * may exist. In the notice text the first line lists the exceptions and the lines starting with "-
 * " list the names. Several tests also check totals, so adding a row means changing a count there
 * too.
 */
namespace TileBlast.Tests.Framework;

/// <summary>
/// The shared constants as the design tables give them, copied once as text. The constant tests parse these
/// tables and compare the code's constants to them by reflection, so a retyped or missing value shows up.
/// </summary>
internal static class VmConstReference
{
    /// <summary>Notice names: the four odd spellings, then the names by area.</summary>
    public const string Notices = """
text constants, each equal to its name except four: `NOTICE_GET_GOLD_POS_CALLBACK` is "NOTICE_GET_GOLD_POS", `NOTICE_SELECT_BAGDE` is "NOTICE_SELECT_BAGGE", `NOTICE_SDK_WAITTING_BACK` is "NOTICE_SDK_RESPONSE" and `NOTICE_TAVLO_REWARD_CLOSE` is "NOTICE_TAVLO_REWARD_ClOSE". The 138 names, by area:
- Login, connection, application and scenes: `NOTICE_ON_BINDUSER_FINISH`, `NOTICE_ACCOUNT_LOGIN_STATUS_CHANGE`, `NOTICE_NEWBINDUSER_DATA`, `NOTICE_CHANGE_USER`, `NOTICE_LOGIN_FK_FIRST`, `NOTICE_SDK_WAITTING_BACK`, `NOTICE_CONNECTON_CLOSE`, `NOTICE_APP_PAUSE`, `NOTICE_APP_QUIT`, `NOTICE_GOTO_HALLSCENE_FROM_LOGIN`, `NOTICE_LOADING_FINISH`, `NOTICE_LOAD_LEVEL_DATA_SUCCESS`, `NOTICE_BACK_TO_HALL`, `NOTICE_USERLAYER_CHANGE`, `NOTICE_TODAY_TIME_CHANGE`, `NOTICE_CERTIFICATION_SUCCESS`, `NOTICE_CHECK_NOTIFICATION_AUTH`, `NOTICE_SOUND_EFFECT_SWITCH_CHANGE`, `NOTICE_CHANGE_CHAT_SHOW_STATUS`, `NOTICE_COUNT_DOWN_FINISH`.
- Player record, props, lives and level results: `NOTICE_USER_INFO_CHANGE`, `NOTICE_PROPS_CHANGE`, `NOTICE_CHANGE_COIN`, `NOTICE_CHANGE_HEART`, `NOTICE_GIFT_LIFE_CHANGE`, `NOTICE_GET_GOLD_POS_CALLBACK`, `NOTICE_GET_HEART_POS`, `NOTICE_GET_HEART_ANI`, `NOTICE_GET_HEART_ANI_END`, `NOTICE_PROP_REACH_END`, `NOTICE_ALL_PROP_REACH_END`, `NOTICE_BUY_PROP`, `NOTICE_CANCEL_BUY_PROP`, `NOTICE_GAME_FINISH`, `NOTICE_CHANGE_LEVEL_MODEL`, `NOTICE_CLICK_PLAY_GAME_SUCCESS`, `NOTICE_SHOW_SUCCESS_WINDOW_UI`, `NOTICE_TIPWINDOW_CLOSE`, `NOTICE_CROWN_LEVEL_CLEAR`.
- Hall frame and hall return sequence: `NOTICE_DRAG_TO_PAGE`, `NOTICE_CHANGE_HOME_BOTTOM_TAB`, `NOTICE__HallHomeViewTransChange`, `NOTICE_HallHomeBG_CLICK`, `NOTICE_PLAY_STAR`, `NOTICE_SHOW_GUIDE`, `NOTICE_STAR_REACH_END`, `NOTICE_STAR_ALL_REACH`, `NOTICE_PLAY_LEVEL`, `NOTICE_PLAY_LOOP`, `NOTICE_AUTO_SHOW_START_WINDOW`, `NOTICE_SHOW_RETURN_GIFT_WINDOW`, `NOTICE_SHOW_FORCE_UPDATE_WINDOW`, `NOTICE_SHOW_CUSTOM_SERVICE_GIFT_WINDOW`, `NOTICE_SHOW_UPDATE_REWARD_WINDOW`, `NOTICE_SHOW_DAILY_REWARD_WINDOW`, `NOTICE_SHOW_AD_DAILY_REWARD_WINDOW`, `NOTICE_SURPRISED_BOX_REWARD_ANI`, `NOTICE_OPEN_RATEGUIDE_WINDOW`.
- Events, competitions and tasks: `NOTICE_ACTIVITY_INFO_CHANGE`, `NOTICE_PLAY_DAILY_COLLECT`, `NOTICE_PLAY_DAILY_COLLECT_GUIDE`, `NOTICE_SHOW_WINDOW_DAILY_COLLECT_AVTIVITY`, `NOTICE_DAILYCOLLECT_FINISH`, `NOTICE_GM_CLOSE_DAILY_COLLECT`, `NOTICE_GM_RESET_DAILY_COLLECT`, `NOTICE_PLAY_SALE_ACTIVITY`, `NOTICE_PLAY_MATCH`, `NOTICE_SHOW_WINDOW_TEAM_MATCH`, `NOTICE_SHOW_WINDOW_CROWN_AVTIVITY`, `NOTICE_SHOW_WINDOW_QUIZ_AVTIVITY`, `NOTICE_PLAY_LEVEL_CHEST`, `NOTICE_PLAY_HUNT_ACTIVITY`, `NOTICE_PLAY_HUNT_ACTIVITY_GUIDE`, `NOTICE_PLAY_TEAMCHEST_ACTIVITY_GUIDE`, `NOTICE_MASTER_DATA_UPDATE`, `NOTICE_SHOW_WINDOW_MASTER_START`, `NOTICE_TRY_SHOW_MONTH_ACTIVITY_WINDOW`, `NOTICE_MONTH_ACTIVITY_CHEST_STATUS_CHANGE`, `NOTICE_MONTH_ACTIVITY_BTN_GUIDE`, `NOTICE_MEDAL_MATCH_CONFIG_BACK`, `NOTICE_MEDAL_MATCH_UPDATE_GIFT`, `NOTICE_MEDAL_MATCH_CLICK_CELL_GIFT`, `NOTICE_SHOW_WINDOW_MEDAL_MATCH`, `NOTICE_SHOW_MEDAL_MATCH_COLLECT_ANI`, `NOTICE_TICKET_MATCH_UPDATE_UI`, `NOTICE_TICKET_MATCH_RANK_SHOW`, `NOTICE_TICKET_MATCH_COMPLETE_SHOW`, `NOTICE_TICKET_MATCH_REWARD_SHOW`, `NOTICE_TICKET_MATCH_FAIL_SHOW`, `NOTICE_TASK_ADD_ACTIVE`, `NOTICE_TASK_UPDATE_GIFT`, `NOTICE_TASK_CHANGE`, `NOTICE_MOVES_LUCKYSPIN_CONFIG_BACK`.
- Teams and support chat: `NOTICE_TEAM_RELOAD_MESSAGE`, `NOTICE_TEAM_SWITCH`, `NOTICE_TEAM_LEAVE`, `NOTICE_TEAM_INFO_CHANGED`, `NOTICE_TEAM_RED_CHANGE`, `NOTICE_TEAM_DEL_CHAT_MESSAGE`, `NOTICE_TEAM_SWITCH_FINISH`, `NOTICE_TEAM_INVITE_GUIDE`, `NOTICE_JOIN_TEAM_FIRST`, `NOTICE_SEARCH_TEAM_AGAIN`, `NOTICE_SELECT_BAGDE`, `NOTICE_GMMSG_NEW`, `NOTICE_GMMSG_GET`, `NOTICE_GMMSG_GET_RED_CHANGE`.
- Ads, purchases, piggy bank, cash-out and jigsaw: `NOTICE_TAVLO_REWARD_CLOSE`, `NOTICE_TAVLO_REWARD_SUCCESS`, `NOTICE_TAVLO_REWARD_FAIL`, `NOTICE_TAVLO_INTERSTITIAL_CLOSE`, `NOTICE_TAVLO_INTERSTITIAL_SUCCESS`, `NOTICE_TAVLO_INTERSTITIAL_FAIL`, `NOTICE_TAVLO_INFOAD_SUCCESS`, `NOTICE_TAVLO_INFOAD_FAIL`, `NOTICE_CHAGRE_RESULT_CONFIRM`, `NOTICE_METHOD_PAYMENT`, `NOTICE_PAYMENT_SUCCESS_RESULT`, `NOTICE_CLOSE_SHOP`, `NOTICE_AUTO_SHOW_NEW_PACKAGE_WINDOW`, `NOTICE_OPEN_PIGGYCOLLECT_WINDOW`, `NOTICE_SHOW_PIGGYCOLLECT_WINDOW`, `NOTICE_CHANGE_PIGGYCOLLECT_INFO`, `NOTICE_RED_PAPER_OPEN_SUCCESS`, `NOTICE_RED_PAPER_WITHDRAW_SUCCESS`, `NOTICE_RED_PAPER_WINDOW_OPEN`, `NOTICE_SHOW_RED_PAPER_HW_WINDOW`, `NOTICE_RED_PAPER_HW_WITHDRAW_SUCCESS`, `NOTICE_PROP_EDBAG_UPDATE_UI`, `NOTICE_COLLECT_PUZZLE`, `NOTICE_TRY_COLLECT_JIGSAW`, `NOTICE_JIGSAW_BTN_GUIDE`, `NOTICE_TRY_SHOW_JIGSAW_WINDOW`.
- Aquarium: `NOTICE_FISH_EMIT_RAY`, `NOTICE_FISH_SELECT_SUCCESS`, `NOTICE_FISH_SELECT_CANCEL`, `NOTICE_FISH_SALE_SUCCESS`, `NOTICE_ADD_FISH_GAME_REWARD`.
""";

    /// <summary>Text constants: names, then the value (an empty cell means the name itself).</summary>
    public const string Texts = """
| `Version`, `NowVersion` | "1.1.30" |
| `KEY_USER_INFO`, `KEY_GUEST_INFO` | |
| `KEY_SNS_ID`, `KEY_TOKEN`, `KEY_PLATFORM_TYPE` | |
| `KEY_IS_FIRST_TIME`, `KEY_IS_FIRST` | |
| `KEY_IS_FIRST_CERTIFICATION` | |
| `KEY_GAME_SETTING` | |
| `ANTIADDICTION_SHOWN`, `ANTIADDICTION_PAUSE_GUIDE`, `ANTIADDICTION_LIMIT_TIME` | |
| `NORMALABSN` | "default" |
| `BACKGROUND_MUSIC` | "music/map1" |
| `GAMEPLAY_MUSIC` | "music/gameplay1" |
| `TeamBadgePos` | "images/ui/team_leader/" |
| `MedalMatchPath` | "Skin1/images/ui/medal_match/mc_league_" |
| `NumBlackWord` | "({0}/{1})" |
| `NumRedWord` | "(<color=#FF0000>{0}</color>/{1})" |
""";

    /// <summary>Text groups of nested classes: each member with its value, or alone when it is its own value.</summary>
    public const string TextGroups = """
PlatformType: `FACEBOOK` "facebook"
PersonHeadFrom: `Puzzle` "puzzle"
PhotoType: `SummerBeach` "Summer Beach"
LiveWindowFrom: `TeamView` "TeamView" and `AddLiveWindow` "AddLiveWindow"
UpdateWindowKey: `UpdateWindowLastShowTime`, `UpdateWindowIsForce` and `UpdateWindowUrl`
ActivityKey: `personalMatch` "personal_star", `teamMatch` "team_star", `dailyReward` "daily_reward", `crownActivity` "crown_reward", `masterMatch` "master", `quizActivity` "quiz", `dailyCollect` "daily_challenge", `treasureHunt` "treasure_hunt", `teamChest` "team_chest", `monthactivity` "month_activity", `jigsawActivity` "jigsaw_activity", `jigsawWindowActivity` "jigsaw_window_activity", `leagueMatch` "league", `buildActivity` "build_activity", `ticketMatch` "ticket".
ProfileRuleKeys: `OutOfMoves` "outofmoves", `ADTimesConfig` "ad_config", `UpdateWindow` "update", `Life_reduce`, `Life_renew_time`, `Ad_add_moves`, `Team_max_life`, `Max_life`, `Ios_Rate` "ios_rate", `Activity_Level`, `Shop_Retime`, `OutOfLives` "outoflives", `Outofmoves_luckyspin` "outofmoves_luckyspin", `AdsLogSwitch` "event_track", `AdsSlotIds` "ad_slotid", `MedalMatch` "medal_match", `PiggyBank` "piggy_bank", `Package` "package", `NewPackage` "new_package", `StartPopAutoShowLevel`, `TicketMatchConfig` "ticket_match_config", `OutOfMove_timer` "OutOfMoveTimer", `InsertADConfig` "insertADConfig", `OpenChestConfig` "open_chest_config", `DailyAdReward` "daily_ad_reward", `StartGameAd_reward`, `CrownAdConfig` "crown_ad_config", `IdleFishConfig` "idlefish_config", `GameFishConfig02` "game_fish_config02", `GameEventConfig` "game_event_config", `GameEventLevelConfig` "game_event_level_config", `NOMovesAd` "noMovesAd", `NewItemConfig` "newItem", `DirectionConfig` "ControlDirection", `CrownLayer` "crown_layer"
NewItemType: `NewItem` "newItem", `needRocket` "need_rocket", `needBomb` "need_bomb", `needDisco` "need_disco", `planBomb` "plan_bomb", `planRB` "plan_rb", `planBB` "plan_BB", `planMix` "plan_mix".
ADBtnPos: `SideStartWindow_Past` "sideLevelOpen", `SideAddMovesWindow` "sideLevelRetry", `SideStartWindow_Today` "SideStartWindowToday"; and `SideLevelLastFive`, `SideLevelFirstMove`, `SideLevelSurpriseBox`, `MainStartWindow`, `MainSuccessWindow`, `MainFailWindow`, `MainAddMovesWindow`, `MainSurpriseBox`, `MainLivesWindow`, `MainDailyGift`, `MainChestDouble`, `MainDailyDouble`, `MainLastFive`, `MainFirstMove`, `MainLittlePlane`, `SideLittlePlane`, `MainSuccesInsert`, `MainFailInsert`, `OpenScreen`, `MainQuilloSkill`, `MainBannerStart`, `MainBannerFail`, `MainBannerSuccess`, `SideBannerStart`, `SideBannerFail`, `SideBannerSuccess`, `MainBannerMoves`, `SideBannerMoves`, `RedpaperBannerHW`.
LayerAdPos: `DailyAdReward` "daily_ad_reward", `StartGameAdReward` "StartGameAd_reward", `FailGameAdReward` "FailGameAd_reward", `NoMovesAd` "noMovesAd".
ADInsert: `InsertOpenTime`, `successfulWindowOpenLevelTime`.
ADInfo: `MainSuccessWindowInfo`, `SideLevelSuccessWindowInfo`, `RedBagWindowInfo` "RedBagInfo".
ADSwitch: `MainRewardSwitch`, `MainInsertSwitch`, `MainInfoSwitch`, `MasterRewardSwitch`, `MasterInsertSwitch`, `MasterInfoSwitch`, `SideRewardSwitch`, `SideInsertSwitch`, `SideInfoSwitch`, `OpenScreenSwitch`, `SideBannerSwitch`, `MainBannerSwitch`.
OtherCountType: `GameProp` "gameProp", `BugMoveByCoin` "bugMoveByCoin", `BugMoveByAd` "bugMoveByAd", `ShopBuyCancel` "shopBuyCancel", `ShopBrowse` "shopBrowse".
GameEvent: `cube` "cube", `booster` "booster", `countdown` "countdown".
BIOperatingRoot: `LEVEL_ROOT` "PASS_LEVEL_", `USE_ITEM_ROOT` "USE_ITEM_", `ADD_STEP_COIN` "ADD_STEP_COIN_", `ADD_STEP_ADS` "ADD_STEP_ADS_", `OPEN_SHOP` "OPEN_SHOP_", `CHARGE_CANCEL` "CHARGE_CANCEL_", `JOIN_TEAM` "JOIN_TEAM", `LEVEL_AD_RNOUGH` "AD_7_LEVEL_35"
TopTipWindowType: `TaskFinish` "taskFinish", `MedalMatchEnterGame` "medalMatchEnterGame", `MedalMatchWin` "medalMatchWin".
ABStrategyType: `FirstLoadingImage0`, `HallBackgroundImage`, `LevelBackgroundImage`, `SolidColorImageGroup`, `HallBackgroundMusic`, `LevelBackgroundMusic`, `LevelDifficultPrompt`, `LevelLoadingImage`, `BombBootsterResource`, `ViewSkin`.
""";

    /// <summary>Props: id, id constant, name key ("-": none), icon template without its folder ("-": none).</summary>
    public const string PropFolder = "prefabs/hall_prefabs/prop/";
    /// <summary>
    /// Of a row's second cell, the test reads just the first name in backticks, so a note in
    /// brackets is ignored. Several ids may share a name key and an icon, as 3 and 24 do. The table
    /// has 31 rows; five have no name key (7, 9, 18, 19, 20) and two have no icon (9, 20), so the
    /// dictionaries must hold 26 and 29 entries. The last three ids are multiples of 4096 and tie
    /// in with the free boosters: 4096 / 4096 + 13 = 14 is `ROCKET_FREE`, and 8192 gives 15,
    /// `BOMB_FREE`.
    /// </summary>
    public const string Props = """
| 1 | `COIN` | "Coin" | "propCoin" |
| 2 | `HEART` | "Life" | "propHeart" |
| 3 | `HAMMER` | "Hammer" | "propHammer" |
| 4 | `GLOVE` | "Shovel" | "propGlove" |
| 5 | `ANVIL` | "Anvil" | "propAnvil" |
| 6 | `SHUFFLE` | "Shuffle" | "propShuffle" |
| 7 | `HEART_TIME` (unlimited lives, in seconds) | - | "propHeartTime" |
| 8 | `MOVES` | "Move" | "propMoves" |
| 9 | `REDBAG` | - | - |
| 10 | `HAMMER_FREE` | "Hammer_free" | "propHammerFree" |
| 11 | `GLOVE_FREE` | "Glove_free" | "propGloveFree" |
| 12 | `ANVIL_FREE` | "Anvil_free" | "propAnvilFree" |
| 13 | `SHUFFLE_FREE` | "Shuffle_free" | "propShuffleFree" |
| 14 | `ROCKET_FREE` | "Rocket_free" | "propRocketFree" |
| 15 | `BOMB_FREE` | "Bomb_free" | "propBombFree" |
| 16 | `DISCO_FREE` | "Disco_free" | "propDiscoFree" |
| 17 | `PROP_REDBAG` | "Prop_Redbag" | "propRedbag" |
| 18 | `PROP_PROFILE_PHOTO` | - | "propProfilePhoto" |
| 19 | `PROP_PHOTO_FRAME` | - | "propPhotoFrame" |
| 20 | `GOODLUCK` | - | - |
| 21 | `PEARL` | "Pearl" | "propPearl" |
| 22 | `GE_FIREWORKS` | "fireworks" | "propFireworks" |
| 23 | `GE_QUILLO_SKILL` (mascot skill) | "quilloSkill" | "propQuilloBomb" |
| 24 | `GE_HAMMER` | "Hammer" | "propHammer" |
| 25 | `GE_GLOVE` | "Shovel" | "propGlove" |
| 26 | `GE_ANVIL` | "Anvil" | "propAnvil" |
| 27 | `GE_SHUFFLE` | "Shuffle" | "propShuffle" |
| 28 | `PROP_FIREWORKS` | "fireworks" | "propFireworks" |
| 4096 | `ROCKET` | "Rocket" | "propRocket" |
| 8192 | `BOMB` | "Bomb" | "propBomb" |
| 12288 | `DISCO` | "Disco" | "propDisco" |
""";

    /// <summary>Enumerations: the type(s), then value and member (with the resource names of some members).</summary>
    public const string Enums = """
| `PROP_FROM` | 0 `NULL`, 1 `STAR_CHEST`, 2 `LEVEL_CHEST`, 3 `DAILY_REWARD`, 4 `PERSONAL_MATCH`, 5 `TEAM_MATCH`, 6 `QUIZ`, 7 `help`, 8 `GM`, 9 `MASTER_MATCH`, 10 `DAILY_COLLECT`, 11 `TREARSURE_HUNT`, 12 `TEAM_CHEST`, 13 `Month_chest1`, 14 `Month_chest2`, 15 `Month_chest3`, 16 `returning_gift_1`, 17 `returning_gift_2`, 18 `returning_gift_3`, 19 `CUSTOMER_SERVICE`, 20 `LUCKYSPIN`, 21 `UPDATE_REWARD`, 22 `AD_DAILY_REWARD` |
| `PiggyReward` | 0 `STAR_CHEST`, 1 `LEVEL_CHEST`, 2 `TEAM_MATCH`, 3 `PERSONAL_MATCH`, 4 `TEAM_CHEST`, 5 `Month_chest1`, 6 `Month_chest2`, 7 `Month_chest3`, 8 `DAILY_REWARD`, 9 `DAILY_COLLECT`, 10 `TREARSURE_HUNT` |
| `PiggyRewardFromChest` | 0 `STAR_CHEST`, 1 `LEVEL_CHEST`, 2 `Month_chest1`, 3 `Month_chest2`, 4 `Month_chest3`, 5 `TREARSURE_HUNT`, 6 `TEAM_CHEST`, 7 `DAILY_REWARD` |
| `PageType` (hall pages, left to right) | 0 `leaderboard`, 1 `team`, 2 `main`, 3 `shop`, 4 `live` |
| `AccountReturnStatus`, `WTReturnStatus` (result of an account operation) | 0 `failed`, 1 `success`, 2 `disconnected`, 3 `nointernet`, 4 `logoutFailed` |
| `LuckySpinType` (how a lucky spin is paid) | 0 `none`, 1 `ad`, 2 `coin` |
| `UpdateRewardStatus` | 0 `None`, 1 `CanReceive`, 2 `Received` |
| `TO_SHOP` (why the shop opens) | 1 `OUTOFMOVE`, 2 `BUY_PROP` |
| `MatchStatus` | 1 `noJoin`, 2 `rank`, 3 `end`, 4 `receive` |
| `HuntStatus` (treasure hunt) | -1 `noJoin`, 0 `join`, 1 `end`, 2 `open`, 3 `receive` |
| `TeamChestStatus` | -1 `noJoin`, 1 `rank`, 4 `open` |
| `MonthActivityStatus` | 0 `locked`, 1 `Unlock`, 2 `hasOpen` |
| `TicketInfoStatus` | 1 `noJoin`, 2 `rank`, 3 `pass`, 4 `have_match_after`, 5 `no_match_after`, 6 `reward`, 7 `success`, 8 `fail` |
| `DiffStatusEffect` | 0 `none`, 1 `close`, 2 `open` |
| `DailyCollectType` (pickup kinds, with the resource name from `DailyCollectResName`) | 0 `none`; 1 `rocket` "DC_rocket", 2 `bomb` "DC_bomb", 3 `disco` "DC_disco", 4 `rocketBomb` "DC_rocketbomb", 5 `bombBomb` "DC_bombbomb", 6 `discoDisco` "DC_discodisco", 7 `moveCount` "DC_moves" |
| `MarivelID` (aquarium fish, with the 3D template name from `Marivel3DPrefabsName` and the image template name from `MarivelImgPefabsName`) | 1 `xiaochouyu` "fd_xiaochouyu" / "fish_xiaochouyu", 2 `jinqiangyu` "fd_jinqiangyu" / "fish_jinqiangyu", 3 `shenxiangyu` "fd_shenxiangyu" / "fish_shenxiangyu", 4 `lanzaoyu` "fd_lanzaoyu" / "fish_lanzaoyu", 5 `yingwuyu` "fd_yingwuyu" / "fish_yingwuyu" |
""";

    /// <summary>Daily task types: constant, value, icon index.</summary>
    public const string Tasks = """
| `OpenStartChest` | "OpenStartChest" | 5 |
| `OpenLevelChest` | "OpenLevelChest" | 5 |
| `OpenStLvChest` | "OpenStLvChest" | 5 |
| `PassLevelNormal` | "PassLevelNormal" | 1 |
| `PassLevelByThreeStar` | "PassLevelByThreeStar" | 1 |
| `PassLevelByFirst` | "PassLevelByFirst" | 1 |
| `CollectStar` | "CollectStar" | 1 |
| `UseProps` | "UseProp" | 2 |
| `UseCoins` | "UseCoin" | 3 |
| `SendHearts` | "SendHeart" | 0 |
| `WatchAdByReward` | "WatchAdByReward" | 4 |
| `WatchAdByInsert` | "WatchAdByInsert" | 4 |
| `WatchAdByReIn` | "WatchAdByReIn" | 4 |
| `EnterGame` | "EnterGame" | 1 |
""";
}
