using System.Text.RegularExpressions;
using TileBlast.Engine.Core;
using TileBlast.Startup;

namespace TileBlast.Framework;

/// <summary>
/// The game's shared vocabulary: notice names, preference keys, prop ids with their name keys and icon templates,
/// prop sources, activity, rule and ad keys, status values, the known A/B-strategy versions, skin folders, a few
/// lookup tables and the process-wide flags. Texts and numbers are compile-time constants; the tables are built
/// once and never change; the flags are plain statics set and read on the main thread.
/// </summary>
public static partial class VmConst
{
    // ----- texts -----

    public const string Version = "1.1.30";
    public const string NowVersion = "1.1.30";

    public const string KEY_USER_INFO = "KEY_USER_INFO";
    public const string KEY_GUEST_INFO = "KEY_GUEST_INFO";
    public const string KEY_SNS_ID = "KEY_SNS_ID";
    public const string KEY_TOKEN = "KEY_TOKEN";
    public const string KEY_PLATFORM_TYPE = "KEY_PLATFORM_TYPE";
    public const string KEY_IS_FIRST_TIME = "KEY_IS_FIRST_TIME";
    public const string KEY_IS_FIRST = "KEY_IS_FIRST";
    public const string KEY_IS_FIRST_CERTIFICATION = "KEY_IS_FIRST_CERTIFICATION";
    public const string KEY_GAME_SETTING = "KEY_GAME_SETTING";
    public const string ANTIADDICTION_SHOWN = "ANTIADDICTION_SHOWN";
    public const string ANTIADDICTION_PAUSE_GUIDE = "ANTIADDICTION_PAUSE_GUIDE";
    public const string ANTIADDICTION_LIMIT_TIME = "ANTIADDICTION_LIMIT_TIME";
    /// <summary>The key of the default entry in rule and ad configurations, and the default A/B serial.</summary>
    public const string NORMALABSN = "default";
    public const string BACKGROUND_MUSIC = "music/map1";
    public const string GAMEPLAY_MUSIC = "music/gameplay1";
    public const string TeamBadgePos = "images/ui/team_leader/";
    public const string MedalMatchPath = "Skin1/images/ui/medal_match/mc_league_";
    public const string NumBlackWord = "({0}/{1})";
    public const string NumRedWord = "(<color=#FF0000>{0}</color>/{1})";

    /// <summary>
    /// The live and the test server addresses (each ending in "/game_info"). They come from the game's server
    /// setting at start; empty means no server, and the game plays offline.
    /// </summary>
    public static string ServerOnLine { get; set; } = "";
    public static string ServerTest { get; set; } = "";

    /// <summary>Password of the downloaded level package: a setting of the build, filled in from its settings file.</summary>
    public static string PackPassword { get; set; } = "";

    public static class PlatformType
    {
        public const string FACEBOOK = "facebook";
    }

    public static class PersonHeadFrom
    {
        public const string Puzzle = "puzzle";
    }

    public static class PhotoType
    {
        public const string SummerBeach = "Summer Beach";
    }

    /// <summary>Openers of the lives popup.</summary>
    public static class LiveWindowFrom
    {
        public static readonly string TeamView = "TeamView";
        public static readonly string AddLiveWindow = "AddLiveWindow";
    }

    /// <summary>Preference keys of the update prompt.</summary>
    public static class UpdateWindowKey
    {
        public const string UpdateWindowLastShowTime = "UpdateWindowLastShowTime";
        public const string UpdateWindowIsForce = "UpdateWindowIsForce";
        public const string UpdateWindowUrl = "UpdateWindowUrl";
    }

    // ----- props -----

    /// <summary>Prop ids. 4096, 8192 and 12288 are the item bits of the rocket, bomb and disco ball.</summary>
    public static class PROP_ID
    {
        public const int COIN = 1;
        public const int HEART = 2;
        public const int HAMMER = 3;
        public const int GLOVE = 4;
        public const int ANVIL = 5;
        public const int SHUFFLE = 6;
        /// <summary>Unlimited lives, counted in seconds.</summary>
        public const int HEART_TIME = 7;
        public const int MOVES = 8;
        public const int REDBAG = 9;
        public const int HAMMER_FREE = 10;
        public const int GLOVE_FREE = 11;
        public const int ANVIL_FREE = 12;
        public const int SHUFFLE_FREE = 13;
        /// <summary>The timed free boosters 14 to 16 belong to the rocket, bomb and disco ball (item bit / 4096 + 13).</summary>
        public const int ROCKET_FREE = 14;
        public const int BOMB_FREE = 15;
        public const int DISCO_FREE = 16;
        public const int PROP_REDBAG = 17;
        public const int PROP_PROFILE_PHOTO = 18;
        public const int PROP_PHOTO_FRAME = 19;
        public const int GOODLUCK = 20;
        public const int PEARL = 21;
        public const int GE_FIREWORKS = 22;
        /// <summary>The mascot skill.</summary>
        public const int GE_QUILLO_SKILL = 23;
        public const int GE_HAMMER = 24;
        public const int GE_GLOVE = 25;
        public const int GE_ANVIL = 26;
        public const int GE_SHUFFLE = 27;
        public const int PROP_FIREWORKS = 28;
        public const int ROCKET = 4096;
        public const int BOMB = 8192;
        public const int DISCO = 12288;
    }

    private const string PropTemplates = "prefabs/hall_prefabs/prop/";

    /// <summary>Word-table key of each prop's name (7, 9, 18, 19 and 20 have none).</summary>
    public static readonly IReadOnlyDictionary<int, string> PROP_NAME = new Dictionary<int, string>
    {
        [PROP_ID.COIN] = "Coin",
        [PROP_ID.HEART] = "Life",
        [PROP_ID.HAMMER] = "Hammer",
        [PROP_ID.GLOVE] = "Shovel",
        [PROP_ID.ANVIL] = "Anvil",
        [PROP_ID.SHUFFLE] = "Shuffle",
        [PROP_ID.MOVES] = "Move",
        [PROP_ID.HAMMER_FREE] = "Hammer_free",
        [PROP_ID.GLOVE_FREE] = "Glove_free",
        [PROP_ID.ANVIL_FREE] = "Anvil_free",
        [PROP_ID.SHUFFLE_FREE] = "Shuffle_free",
        [PROP_ID.ROCKET_FREE] = "Rocket_free",
        [PROP_ID.BOMB_FREE] = "Bomb_free",
        [PROP_ID.DISCO_FREE] = "Disco_free",
        [PROP_ID.PROP_REDBAG] = "Prop_Redbag",
        [PROP_ID.PEARL] = "Pearl",
        [PROP_ID.GE_FIREWORKS] = "fireworks",
        [PROP_ID.GE_QUILLO_SKILL] = "quilloSkill",
        [PROP_ID.GE_HAMMER] = "Hammer",
        [PROP_ID.GE_GLOVE] = "Shovel",
        [PROP_ID.GE_ANVIL] = "Anvil",
        [PROP_ID.GE_SHUFFLE] = "Shuffle",
        [PROP_ID.PROP_FIREWORKS] = "fireworks",
        [PROP_ID.ROCKET] = "Rocket",
        [PROP_ID.BOMB] = "Bomb",
        [PROP_ID.DISCO] = "Disco",
    };

    /// <summary>Icon template of each prop (9 and 20 have none).</summary>
    public static readonly IReadOnlyDictionary<int, string> PROP_RES = new Dictionary<int, string>
    {
        [PROP_ID.COIN] = PropTemplates + "propCoin",
        [PROP_ID.HEART] = PropTemplates + "propHeart",
        [PROP_ID.HAMMER] = PropTemplates + "propHammer",
        [PROP_ID.GLOVE] = PropTemplates + "propGlove",
        [PROP_ID.ANVIL] = PropTemplates + "propAnvil",
        [PROP_ID.SHUFFLE] = PropTemplates + "propShuffle",
        [PROP_ID.HEART_TIME] = PropTemplates + "propHeartTime",
        [PROP_ID.MOVES] = PropTemplates + "propMoves",
        [PROP_ID.HAMMER_FREE] = PropTemplates + "propHammerFree",
        [PROP_ID.GLOVE_FREE] = PropTemplates + "propGloveFree",
        [PROP_ID.ANVIL_FREE] = PropTemplates + "propAnvilFree",
        [PROP_ID.SHUFFLE_FREE] = PropTemplates + "propShuffleFree",
        [PROP_ID.ROCKET_FREE] = PropTemplates + "propRocketFree",
        [PROP_ID.BOMB_FREE] = PropTemplates + "propBombFree",
        [PROP_ID.DISCO_FREE] = PropTemplates + "propDiscoFree",
        [PROP_ID.PROP_REDBAG] = PropTemplates + "propRedbag",
        [PROP_ID.PROP_PROFILE_PHOTO] = PropTemplates + "propProfilePhoto",
        [PROP_ID.PROP_PHOTO_FRAME] = PropTemplates + "propPhotoFrame",
        [PROP_ID.PEARL] = PropTemplates + "propPearl",
        [PROP_ID.GE_FIREWORKS] = PropTemplates + "propFireworks",
        [PROP_ID.GE_QUILLO_SKILL] = PropTemplates + "propQuilloBomb",
        [PROP_ID.GE_HAMMER] = PropTemplates + "propHammer",
        [PROP_ID.GE_GLOVE] = PropTemplates + "propGlove",
        [PROP_ID.GE_ANVIL] = PropTemplates + "propAnvil",
        [PROP_ID.GE_SHUFFLE] = PropTemplates + "propShuffle",
        [PROP_ID.PROP_FIREWORKS] = PropTemplates + "propFireworks",
        [PROP_ID.ROCKET] = PropTemplates + "propRocket",
        [PROP_ID.BOMB] = PropTemplates + "propBomb",
        [PROP_ID.DISCO] = PropTemplates + "propDisco",
    };

    /// <summary>The source of a prop grant. Where a source is stored as text, the member's name is written.</summary>
    public enum PROP_FROM
    {
        NULL = 0,
        STAR_CHEST = 1,
        LEVEL_CHEST = 2,
        DAILY_REWARD = 3,
        PERSONAL_MATCH = 4,
        TEAM_MATCH = 5,
        QUIZ = 6,
        help = 7,
        GM = 8,
        MASTER_MATCH = 9,
        DAILY_COLLECT = 10,
        TREARSURE_HUNT = 11,
        TEAM_CHEST = 12,
        Month_chest1 = 13,
        Month_chest2 = 14,
        Month_chest3 = 15,
        returning_gift_1 = 16,
        returning_gift_2 = 17,
        returning_gift_3 = 18,
        CUSTOMER_SERVICE = 19,
        LUCKYSPIN = 20,
        UPDATE_REWARD = 21,
        AD_DAILY_REWARD = 22,
    }

    /// <summary>Sources of piggy-bank coins.</summary>
    public enum PiggyReward
    {
        STAR_CHEST = 0,
        LEVEL_CHEST = 1,
        TEAM_MATCH = 2,
        PERSONAL_MATCH = 3,
        TEAM_CHEST = 4,
        Month_chest1 = 5,
        Month_chest2 = 6,
        Month_chest3 = 7,
        DAILY_REWARD = 8,
        DAILY_COLLECT = 9,
        TREARSURE_HUNT = 10,
    }

    public enum PiggyRewardFromChest
    {
        STAR_CHEST = 0,
        LEVEL_CHEST = 1,
        Month_chest1 = 2,
        Month_chest2 = 3,
        Month_chest3 = 4,
        TREARSURE_HUNT = 5,
        TEAM_CHEST = 6,
        DAILY_REWARD = 7,
    }

    // ----- further enumerations -----

    /// <summary>The hall pages, left to right.</summary>
    public enum PageType { leaderboard = 0, team = 1, main = 2, shop = 3, live = 4 }

    /// <summary>Result of an account operation.</summary>
    public enum AccountReturnStatus { failed = 0, success = 1, disconnected = 2, nointernet = 3, logoutFailed = 4 }

    public enum WTReturnStatus { failed = 0, success = 1, disconnected = 2, nointernet = 3, logoutFailed = 4 }

    /// <summary>How a lucky spin is paid.</summary>
    public enum LuckySpinType { none = 0, ad = 1, coin = 2 }

    public enum UpdateRewardStatus { None = 0, CanReceive = 1, Received = 2 }

    /// <summary>Why the shop opens.</summary>
    public enum TO_SHOP { OUTOFMOVE = 1, BUY_PROP = 2 }

    public enum MatchStatus { noJoin = 1, rank = 2, end = 3, receive = 4 }

    /// <summary>Treasure-hunt status.</summary>
    public enum HuntStatus { noJoin = -1, join = 0, end = 1, open = 2, receive = 3 }

    public enum TeamChestStatus { noJoin = -1, rank = 1, open = 4 }

    public enum MonthActivityStatus { locked = 0, Unlock = 1, hasOpen = 2 }

    public enum TicketInfoStatus { noJoin = 1, rank = 2, pass = 3, have_match_after = 4, no_match_after = 5, reward = 6, success = 7, fail = 8 }

    public enum DiffStatusEffect { none = 0, close = 1, open = 2 }

    /// <summary>Pickup kinds of the daily collect event.</summary>
    public enum DailyCollectType { none = 0, rocket = 1, bomb = 2, disco = 3, rocketBomb = 4, bombBomb = 5, discoDisco = 6, moveCount = 7 }

    public static readonly IReadOnlyDictionary<DailyCollectType, string> DailyCollectResName = new Dictionary<DailyCollectType, string>
    {
        [DailyCollectType.rocket] = "DC_rocket",
        [DailyCollectType.bomb] = "DC_bomb",
        [DailyCollectType.disco] = "DC_disco",
        [DailyCollectType.rocketBomb] = "DC_rocketbomb",
        [DailyCollectType.bombBomb] = "DC_bombbomb",
        [DailyCollectType.discoDisco] = "DC_discodisco",
        [DailyCollectType.moveCount] = "DC_moves",
    };

    /// <summary>The aquarium's fish.</summary>
    public enum MarivelID { xiaochouyu = 1, jinqiangyu = 2, shenxiangyu = 3, lanzaoyu = 4, yingwuyu = 5 }

    /// <summary>The 3D template name of each fish.</summary>
    public static readonly IReadOnlyDictionary<int, string> Marivel3DPrefabsName = new Dictionary<int, string>
    {
        [(int)MarivelID.xiaochouyu] = "fd_xiaochouyu",
        [(int)MarivelID.jinqiangyu] = "fd_jinqiangyu",
        [(int)MarivelID.shenxiangyu] = "fd_shenxiangyu",
        [(int)MarivelID.lanzaoyu] = "fd_lanzaoyu",
        [(int)MarivelID.yingwuyu] = "fd_yingwuyu",
    };

    /// <summary>The image template name of each fish.</summary>
    public static readonly IReadOnlyDictionary<int, string> MarivelImgPefabsName = new Dictionary<int, string>
    {
        [(int)MarivelID.xiaochouyu] = "fish_xiaochouyu",
        [(int)MarivelID.jinqiangyu] = "fish_jinqiangyu",
        [(int)MarivelID.shenxiangyu] = "fish_shenxiangyu",
        [(int)MarivelID.lanzaoyu] = "fish_lanzaoyu",
        [(int)MarivelID.yingwuyu] = "fish_yingwuyu",
    };

    /// <summary>Lives.</summary>
    public static class HeartData
    {
        /// <summary>
        /// The most lives a player can hold. The rule configuration overwrites it with its "Max_life" at every
        /// load; until then it holds the configuration's built-in cap.
        /// </summary>
        public static int MaxHeart = DefaultMaxHeart;

        public const int DefaultMaxHeart = 10;
    }

    // ----- activities, rules and ads -----

    /// <summary>Keys of the events in the event list and of their rule groups.</summary>
    public static class ActivityKey
    {
        public const string personalMatch = "personal_star";
        public const string teamMatch = "team_star";
        public const string dailyReward = "daily_reward";
        public const string crownActivity = "crown_reward";
        public const string masterMatch = "master";
        public const string quizActivity = "quiz";
        public const string dailyCollect = "daily_challenge";
        public const string treasureHunt = "treasure_hunt";
        public const string teamChest = "team_chest";
        public const string monthactivity = "month_activity";
        public const string jigsawActivity = "jigsaw_activity";
        public const string jigsawWindowActivity = "jigsaw_window_activity";
        public const string leagueMatch = "league";
        public const string buildActivity = "build_activity";
        public const string ticketMatch = "ticket";
    }

    /// <summary>Rule-group keys: the group of a rule request and the key under which its answer is kept.</summary>
    public static class ProfileRuleKeys
    {
        public const string OutOfMoves = "outofmoves";
        public const string ADTimesConfig = "ad_config";
        public const string UpdateWindow = "update";
        public const string Life_reduce = "Life_reduce";
        public const string Life_renew_time = "Life_renew_time";
        public const string Ad_add_moves = "Ad_add_moves";
        public const string Team_max_life = "Team_max_life";
        public const string Max_life = "Max_life";
        public const string Ios_Rate = "ios_rate";
        public const string Activity_Level = "Activity_Level";
        public const string Shop_Retime = "Shop_Retime";
        public const string OutOfLives = "outoflives";
        public const string Outofmoves_luckyspin = "outofmoves_luckyspin";
        public const string AdsLogSwitch = "event_track";
        public const string AdsSlotIds = "ad_slotid";
        public const string MedalMatch = "medal_match";
        public const string PiggyBank = "piggy_bank";
        public const string Package = "package";
        public const string NewPackage = "new_package";
        public const string StartPopAutoShowLevel = "StartPopAutoShowLevel";
        public const string TicketMatchConfig = "ticket_match_config";
        public const string OutOfMove_timer = "OutOfMoveTimer";
        public const string InsertADConfig = "insertADConfig";
        public const string OpenChestConfig = "open_chest_config";
        public const string DailyAdReward = "daily_ad_reward";
        public const string StartGameAd_reward = "StartGameAd_reward";
        public const string CrownAdConfig = "crown_ad_config";
        public const string IdleFishConfig = "idlefish_config";
        public const string GameFishConfig02 = "game_fish_config02";
        public const string GameEventConfig = "game_event_config";
        public const string GameEventLevelConfig = "game_event_level_config";
        public const string NOMovesAd = "noMovesAd";
        public const string NewItemConfig = "newItem";
        public const string DirectionConfig = "ControlDirection";
        public const string CrownLayer = "crown_layer";
    }

    /// <summary>Keys inside the "newItem" rule.</summary>
    public static class NewItemType
    {
        public const string NewItem = "newItem";
        public const string needRocket = "need_rocket";
        public const string needBomb = "need_bomb";
        public const string needDisco = "need_disco";
        public const string planBomb = "plan_bomb";
        public const string planRB = "plan_rb";
        public const string planBB = "plan_BB";
        public const string planMix = "plan_mix";
    }

    /// <summary>Ad placement keys.</summary>
    public static class ADBtnPos
    {
        public const string SideStartWindow_Past = "sideLevelOpen";
        public const string SideAddMovesWindow = "sideLevelRetry";
        public const string SideStartWindow_Today = "SideStartWindowToday";
        public const string SideLevelLastFive = "SideLevelLastFive";
        public const string SideLevelFirstMove = "SideLevelFirstMove";
        public const string SideLevelSurpriseBox = "SideLevelSurpriseBox";
        public const string MainStartWindow = "MainStartWindow";
        public const string MainSuccessWindow = "MainSuccessWindow";
        public const string MainFailWindow = "MainFailWindow";
        public const string MainAddMovesWindow = "MainAddMovesWindow";
        public const string MainSurpriseBox = "MainSurpriseBox";
        public const string MainLivesWindow = "MainLivesWindow";
        public const string MainDailyGift = "MainDailyGift";
        public const string MainChestDouble = "MainChestDouble";
        public const string MainDailyDouble = "MainDailyDouble";
        public const string MainLastFive = "MainLastFive";
        public const string MainFirstMove = "MainFirstMove";
        public const string MainLittlePlane = "MainLittlePlane";
        public const string SideLittlePlane = "SideLittlePlane";
        public const string MainSuccesInsert = "MainSuccesInsert";
        public const string MainFailInsert = "MainFailInsert";
        public const string OpenScreen = "OpenScreen";
        public const string MainQuilloSkill = "MainQuilloSkill";
        public const string MainBannerStart = "MainBannerStart";
        public const string MainBannerFail = "MainBannerFail";
        public const string MainBannerSuccess = "MainBannerSuccess";
        public const string SideBannerStart = "SideBannerStart";
        public const string SideBannerFail = "SideBannerFail";
        public const string SideBannerSuccess = "SideBannerSuccess";
        public const string MainBannerMoves = "MainBannerMoves";
        public const string SideBannerMoves = "SideBannerMoves";
        public const string RedpaperBannerHW = "RedpaperBannerHW";
    }

    /// <summary>Placement aliases: the placements that count as another one in the ad configuration.</summary>
    public static readonly IReadOnlyDictionary<string, string> WindowAdMap = new Dictionary<string, string>
    {
        ["RedpaperBannerHw_auto"] = ADBtnPos.RedpaperBannerHW,
        ["RedpaperBannerHw_click"] = ADBtnPos.RedpaperBannerHW,
    };

    /// <summary>Ad keys of the rule configuration.</summary>
    public static class LayerAdPos
    {
        public const string DailyAdReward = "daily_ad_reward";
        public const string StartGameAdReward = "StartGameAd_reward";
        public const string FailGameAdReward = "FailGameAd_reward";
        public const string NoMovesAd = "noMovesAd";
    }

    /// <summary>Interstitial stamps.</summary>
    public static class ADInsert
    {
        public const string InsertOpenTime = "InsertOpenTime";
        public const string successfulWindowOpenLevelTime = "successfulWindowOpenLevelTime";
    }

    /// <summary>Native-feed placements.</summary>
    public static class ADInfo
    {
        public const string MainSuccessWindowInfo = "MainSuccessWindowInfo";
        public const string SideLevelSuccessWindowInfo = "SideLevelSuccessWindowInfo";
        public const string RedBagWindowInfo = "RedBagInfo";
    }

    public static class ADSwitch
    {
        public const string MainRewardSwitch = "MainRewardSwitch";
        public const string MainInsertSwitch = "MainInsertSwitch";
        public const string MainInfoSwitch = "MainInfoSwitch";
        public const string MasterRewardSwitch = "MasterRewardSwitch";
        public const string MasterInsertSwitch = "MasterInsertSwitch";
        public const string MasterInfoSwitch = "MasterInfoSwitch";
        public const string SideRewardSwitch = "SideRewardSwitch";
        public const string SideInsertSwitch = "SideInsertSwitch";
        public const string SideInfoSwitch = "SideInfoSwitch";
        public const string OpenScreenSwitch = "OpenScreenSwitch";
        public const string SideBannerSwitch = "SideBannerSwitch";
        public const string MainBannerSwitch = "MainBannerSwitch";
    }

    /// <summary>Counters kept in the player record.</summary>
    public static class OtherCountType
    {
        public const string GameProp = "gameProp";
        public const string BugMoveByCoin = "bugMoveByCoin";
        public const string BugMoveByAd = "bugMoveByAd";
        public const string ShopBuyCancel = "shopBuyCancel";
        public const string ShopBrowse = "shopBrowse";
    }

    /// <summary>In-level event kinds.</summary>
    public static class GameEvent
    {
        public const string cube = "cube";
        public const string booster = "booster";
        public const string countdown = "countdown";
    }

    /// <summary>Operating-log roots; most are followed by a level or item number.</summary>
    public static class BIOperatingRoot
    {
        public static readonly string LEVEL_ROOT = "PASS_LEVEL_";
        public static readonly string USE_ITEM_ROOT = "USE_ITEM_";
        public static readonly string ADD_STEP_COIN = "ADD_STEP_COIN_";
        public static readonly string ADD_STEP_ADS = "ADD_STEP_ADS_";
        public static readonly string OPEN_SHOP = "OPEN_SHOP_";
        public static readonly string CHARGE_CANCEL = "CHARGE_CANCEL_";
        public static readonly string JOIN_TEAM = "JOIN_TEAM";
        public static readonly string LEVEL_AD_RNOUGH = "AD_7_LEVEL_35";
    }

    /// <summary>Top tip kinds.</summary>
    public static class TopTipWindowType
    {
        public const string TaskFinish = "taskFinish";
        public const string MedalMatchEnterGame = "medalMatchEnterGame";
        public const string MedalMatchWin = "medalMatchWin";
    }

    // ----- daily tasks -----

    public static class HallTaskType
    {
        public const string OpenStartChest = "OpenStartChest";
        public const string OpenLevelChest = "OpenLevelChest";
        public const string OpenStLvChest = "OpenStLvChest";
        public const string PassLevelNormal = "PassLevelNormal";
        public const string PassLevelByThreeStar = "PassLevelByThreeStar";
        public const string PassLevelByFirst = "PassLevelByFirst";
        public const string CollectStar = "CollectStar";
        public const string UseProps = "UseProp";
        public const string UseCoins = "UseCoin";
        public const string SendHearts = "SendHeart";
        public const string WatchAdByReward = "WatchAdByReward";
        public const string WatchAdByInsert = "WatchAdByInsert";
        public const string WatchAdByReIn = "WatchAdByReIn";
        public const string EnterGame = "EnterGame";
    }

    /// <summary>Icon index of each task type.</summary>
    public static readonly IReadOnlyDictionary<string, int> TaskToImage = new Dictionary<string, int>
    {
        [HallTaskType.OpenStartChest] = 5,
        [HallTaskType.OpenLevelChest] = 5,
        [HallTaskType.OpenStLvChest] = 5,
        [HallTaskType.PassLevelNormal] = 1,
        [HallTaskType.PassLevelByThreeStar] = 1,
        [HallTaskType.PassLevelByFirst] = 1,
        [HallTaskType.CollectStar] = 1,
        [HallTaskType.UseProps] = 2,
        [HallTaskType.UseCoins] = 3,
        [HallTaskType.SendHearts] = 0,
        [HallTaskType.WatchAdByReward] = 4,
        [HallTaskType.WatchAdByInsert] = 4,
        [HallTaskType.WatchAdByReIn] = 4,
        [HallTaskType.EnterGame] = 1,
    };

    /// <summary>The task types that show a progress text, each with the word key of its text (the type itself).</summary>
    public static readonly IReadOnlyDictionary<string, string> TaskToWord = TaskToImage.Keys.ToDictionary(k => k, k => k);

    // ----- A/B strategy and skins -----

    /// <summary>The ten asset keys whose folder the A/B strategy chooses.</summary>
    public static class ABStrategyType
    {
        public const string FirstLoadingImage0 = "FirstLoadingImage0";
        public const string HallBackgroundImage = "HallBackgroundImage";
        public const string LevelBackgroundImage = "LevelBackgroundImage";
        public const string SolidColorImageGroup = "SolidColorImageGroup";
        public const string HallBackgroundMusic = "HallBackgroundMusic";
        public const string LevelBackgroundMusic = "LevelBackgroundMusic";
        public const string LevelDifficultPrompt = "LevelDifficultPrompt";
        public const string LevelLoadingImage = "LevelLoadingImage";
        public const string BombBootsterResource = "BombBootsterResource";
        public const string ViewSkin = "ViewSkin";
    }

    /// <summary>The default folder of each A/B-controlled asset key.</summary>
    public static readonly IReadOnlyDictionary<string, string> ABStrategy = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [ABStrategyType.FirstLoadingImage0] = "Skin1/",
        [ABStrategyType.HallBackgroundImage] = "Skin1/",
        [ABStrategyType.LevelBackgroundImage] = "Skin1/",
        [ABStrategyType.SolidColorImageGroup] = "Skin1/",
        [ABStrategyType.HallBackgroundMusic] = "Skin1/",
        [ABStrategyType.LevelBackgroundMusic] = "Skin1/",
        [ABStrategyType.LevelDifficultPrompt] = "Skin1/",
        [ABStrategyType.LevelLoadingImage] = "Skin1/",
        [ABStrategyType.BombBootsterResource] = "Skin1/",
        [ABStrategyType.ViewSkin] = "Skin1/",
    };

    /// <summary>The skin folders, indexed by the player's skin number.</summary>
    public static readonly IReadOnlyList<string> Skin = new[] { "Skin0/", "Skin1/", "Skin2/", "Skin3/", "Skin4/", "Skin5/", "Skin6/" };

    /// <summary>The A/B-strategy versions the client knows: "11", then "13" to "100", ascending ("12" is not one).</summary>
    public static readonly IReadOnlyList<string> UseABVersion =
        new[] { "11" }.Concat(Enumerable.Range(13, 100 - 13 + 1).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray();

    /// <summary>Rank medal images of places 1 to 3 (under the player's skin folder).</summary>
    public static readonly IReadOnlyDictionary<int, string> RANK_ICON = new Dictionary<int, string>
    {
        [1] = "images/ui/team_leader/number1",
        [2] = "images/ui/team_leader/number2",
        [3] = "images/ui/team_leader/number3",
    };

    /// <summary>The medal-league names, rising.</summary>
    public static readonly IReadOnlyList<string> MedalMatchName = new[] { "wooden", "bronze", "silver", "gold", "diamond", "master" };

    // ----- process-wide flags (not stored; every launch starts from these values) -----

    /// <summary>The level being played is a side level of the monthly activity, and its index.</summary>
    public static bool isInSideLevel;
    public static int sideLevelIndex;
    /// <summary>The surprise box of a main or side level was already offered in this level.</summary>
    public static int MainSurprisedBoxSwitch;
    public static int SideSurprisedBoxSwitch;
    /// <summary>How often the out-of-moves offer was opened past its last price step in the current level.</summary>
    public static int OutOfMovesWindowNum;
    public static bool AutoShowQuilloSkill;
    /// <summary>The window that led to the shop, for analytics.</summary>
    public static string WindowNameForBi = "";
    /// <summary>End times (ms) of the timed free rocket, bomb and disco ball chosen on the level start popup; 0 where none.</summary>
    public static long[] boosterEndTime = new long[3];
    /// <summary>The stamp of the last level start (local-clock seconds as text).</summary>
    public static string NowTime = "-1";
    /// <summary>The folder of downloaded level data.</summary>
    public static string ServerLevelDataDir = "";
    /// <summary>Coins granted on the first binding of a social account.</summary>
    public static int FCoins = 100;
    /// <summary>The update prompt is to be shown on the next hall entry.</summary>
    public static bool NeedShowUpdateWindow;

    /// <summary>Puts every process-wide flag back to its start value (a restart, or a test).</summary>
    public static void ResetProcessFlags()
    {
        ServerClock.Reset();
        isInSideLevel = false;
        sideLevelIndex = 0;
        MainSurprisedBoxSwitch = 0;
        SideSurprisedBoxSwitch = 0;
        OutOfMovesWindowNum = 0;
        AutoShowQuilloSkill = false;
        WindowNameForBi = "";
        boosterEndTime = new long[3];
        NowTime = "-1";
        ServerLevelDataDir = "";
        FCoins = 100;
        NeedShowUpdateWindow = false;
        HeartData.MaxHeart = HeartData.DefaultMaxHeart;
    }

    // ----- paths -----

    private static readonly Regex BadgeName = new("^[A-Za-z0-9_]+$", RegexOptions.CultureInvariant);

    /// <summary>The rank medal image of places 1 to 3 under the player's skin folder.</summary>
    public static string GetRankIcon(int rank) => ShellFacade.GetSkinLocation("") + RANK_ICON[rank];

    /// <summary>
    /// The team badge image under the player's skin folder. Badge names come from other players, so only letters,
    /// digits and "_" are accepted; any other name gives the empty text (logged).
    /// </summary>
    public static string GetTeamBadge(string? badge)
    {
        if (badge is null || !BadgeName.IsMatch(badge))
        {
            Log.Warning($"GetTeamBadge: refused a badge name of {badge?.Length ?? 0} chars");
            return "";
        }
        return ShellFacade.GetSkinLocation("") + TeamBadgePos + badge;
    }
}
