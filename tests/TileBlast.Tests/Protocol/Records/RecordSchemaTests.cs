using Google.Protobuf.Reflection;
using PbProtocols;

namespace TileBlast.Tests.Protocol.Records;

/// <summary>The generated descriptors against the table of every record, field, number, JSON key and type.</summary>
public sealed class RecordSchemaTests
{
    private const string Envelope = "1 cmd string, 2 version string, 3 params Params";
    private const string Params = "1 userId int32, 2 gameId int32, 3 clientId string, 4 action string";
    private const string Reply = "1 cmd string, 2 result Result";
    private const string Common = "1 result_code string, 2 error_msg string, 3 code string, 4 action string, 5 msg string, 6 error_code string";

    /// <summary>The message files without a shared record: each a request with its parameters and a reply with its result.</summary>
    internal static readonly string[] Messages =
    [
        "ProfileSetup", "ProfileConfig", "ProfileRule", "ProfileEvents", "ProfileChangeName", "ProfileChangeAvatar", "ProfileFetchGift",
        "ProfileFetchGiftSuccess", "ProfileFetchProduct", "ProfileFetchProductSuccess", "ProfileLivesGift", "ProfileStatus",
        "ShopMakeOrder", "ShopProducts", "ToolAbTestInit", "ToolAdCount", "ToolGetQuiz", "ToolReview", "ToolShell",
        "ChatGetTeamMessage", "ChatAddTeamMessage", "ChatDelTeamMessage", "TeamRandList", "TeamRecommand", "TeamSearch", "TeamDetail", "TeamCreate",
        "TeamGetJoinTeam", "TeamJoin", "TeamChange", "TeamFire", "TeamExit", "TeamEdit", "TeamRequestLives", "TeamSendLives", "GmcsGetMessage",
        "GmcsAddMessage", "NotifyReviewJoinTeam", "LevelSetLevel", "LevelLevelFail", "LevelSetStar", "LevelChestRule", "EventOpen", "EventSubmitLog",
        "EventSubmitResult", "EventTeamChestDetail", "EventTeamChestOpen", "MatchGetResultMaster", "MatchMasterSubmit", "MatchGetResultLeague",
        "MatchGetResultTeamStar", "MatchReceivePrize", "TopUserAll", "TopTeamAll",
    ];

    /// <summary>The message files that use the shared records.</summary>
    internal static readonly string[] Sharing =
    [
        "ChatGetTeamMessage", "TeamSearch", "TeamDetail", "TeamCreate", "TeamGetJoinTeam", "EventTeamChestDetail", "MatchGetResultMaster",
        "MatchGetResultLeague", "MatchGetResultTeamStar", "MatchReceivePrize", "TopTeamAll",
    ];

    // Record path: number name type, ... ("*" a list, map<V> a map from text to V). Every JSON key is the name. The
    // envelopes of the message files, and the parameters and results without fields of their own, are added below.
    private static readonly string[] Table =
    [
        "MemberData: 1 id int32, 2 user_id int32, 3 level int32, 4 nickname string, 5 cups int32, 6 helps int32, 7 online bool, 8 ranking int32",
        "TeamData: 1 id int32, 2 user_id int32, 3 leader_id int32, 4 name string, 5 level_limit int32, 6 join_type string, 7 summary string, 8 badge string, "
            + "9 location_name string, 10 online int32, 11 member_number int32, 12 members *MemberData, 13 score int32, 14 helps_number int32, 15 ranking int32",
        "UserData: 1 user_id int32, 2 name string, 3 nickname string, 4 level int32, 5 team_id int32, 6 location_name string, 7 cups int32, 8 ranking int32, "
            + "9 team_info TeamData, 10 avatar_index string, 11 avatar_frame_index string",
        "ServerData: 1 heart int32, 2 lastRecoveryTime double, 3 infiniteStrengthEndTime double, 4 lives_list *LivesList, 5 currentLevel int32, 6 items Item, "
            + "7 freeItems map<Item>, 8 levels map<LevelValue>, 9 hasShowRedPaperGuide bool, 10 hasShowBuildBtnGuide bool, 11 teamInviteGuide TeamInviteGuide, "
            + "12 hallHuntData HallHuntData, 13 hallBoxData HallBoxData, 14 dailyCollectData DailyCollectData, 15 teamChest TeamChest, 16 monthActivity MonthActivity, "
            + "17 chapterData map<ChapterDataValue>, 18 other_count OtherCount, 19 medalMatch MedalMatch, 20 jigsaw Jigsaw, 21 hall_task HallTask",
        "ServerData.LivesList: 1 type string, 2 from_user_info string",
        "ServerData.Item: 1 id string, 2 count int32",
        "ServerData.LevelValue: 1 star int32, 2 score int32, 3 number_of_play int32",
        "ServerData.TeamInviteGuide: 1 enable bool, 2 state int32, 3 lastTime double, 4 open bool, 5 level int32",
        "ServerData.CurrentStatus: 1 sn string, 2 score int32",
        "ServerData.HallHuntData: 1 guide int32, 2 huntCount int32, 3 target int32, 4 currentStatus CurrentStatus, 5 sn string",
        "ServerData.HallBoxData: 1 starCount int32, 2 level int32",
        "ServerData.DailyCollectData: 1 guide int32, 2 hasCollectNum int32, 3 maxCollectNum int32, 4 collectType int32, 5 endTime double, 6 sn string, 7 week int32",
        "ServerData.TeamChest: 1 guide int32, 2 sn string, 3 status int32, 4 star int32, 5 target int32, 6 reward bool",
        "ServerData.MonthActivity: 1 hasWinArray *int32, 2 chestBtnStatus *int32, 3 targetCount *int32, 4 today int32, 5 endTime double, 6 hasGuideBtn int32, "
            + "7 hasGuideWindow int32, 8 playAdsTimesEnter double, 9 playAdsTimesRetry double, 10 sn string",
        "ServerData.ChapterDataValue: 1 title string, 2 type string, 3 lock bool, 4 image string, 5 bar_count int32, 6 max_count int32",
        "ServerData.OtherCount: 1 gameProp int32, 2 bugMoveByCoin int32, 3 bugMoveByAd int32, 4 shopBuyCancel int32, 5 shopBrowse int32",
        "ServerData.MedalMatch: 1 sn string, 2 league string, 3 playTimes double, 4 goldCount int32, 5 giftStatus *int32, 6 hasClaim bool, 7 currentLeague int32",
        "ServerData.Jigsaw: 1 daily_login bool, 2 has_guide bool, 3 brush_count_max *int32, 4 is_finish bool, 5 brush_collect_reward_json string, 6 current_sn string, "
            + "7 first_try_multiple int32, 8 is_open bool, 9 pass_level_max_ad int32, 10 start_time double, 11 brush_count int32, 12 current_level int32, "
            + "13 brush_add_pass_level int32, 14 puzzle *int32, 15 first_try_count int32, 16 is_first_try bool, 17 brush_daily_multiple int32, 18 pass_level_max int32, "
            + "20 sn string, 21 brush_count_last int32, 22 brush_add_daily int32, 23 pass_level_ad int32, 24 start_level int32, 25 pass_level int32, 26 end_time double, "
            + "27 brush_pass_level_multiple int32, 28 puzzle_count int32, 29 stay_time double",
        "ServerData.Task: 1 PassLevelByFirst *int32, 2 WatchAdByReIn *int32, 3 CollectStar *int32, 4 UseProp *int32, 5 PassLevelByThreeStar *int32, "
            + "10 UseCoin *int32, 11 EnterGame *int32, 12 SendHeart *int32, 13 PassLevelNormal *int32",
        "ServerData.TaskActive: 1 SendHeart *int32, 2 EnterGame *int32, 3 UseProp *int32, 4 WatchAdByReIn *int32, 5 UseCoin *int32, 6 CollectStar *int32, "
            + "7 PassLevelNormal *int32, 8 PassLevelByThreeStar *int32, 9 PassLevelByFirst *int32",
        "ServerData.CollectCount: 1 UseProp int32, 2 CollectStar int32, 3 WatchAdByReIn int32, 4 SendHeart int32, 5 WatchAdByInsert int32, 6 WatchAdByReward int32, "
            + "7 EnterGame int32, 8 PassLevelByFirst int32, 9 OpenStLvChest int32, 10 OpenLevelChest int32, 11 PassLevelNormal int32, 12 UseCoin int32, "
            + "13 OpenStartChest int32, 14 PassLevelByThreeStar int32",
        "ServerData.TaskValue: 1 count int32, 2 progress int32, 3 max_time double, 4 type string",
        "ServerData.HallTask: 1 actives *string, 2 current_day int32, 3 task_json string, 4 task_active_json string, 5 gift_state *string, 6 reward_json string, "
            + "7 temp int32, 8 collect_count CollectCount, 9 current_task map<TaskValue>, 10 today int32, 11 current_active int32",
        "MatchData: 1 id int32, 2 is_end int32, 3 begin_time double, 4 end_time double, 5 type string, 6 status int32, 7 sn string",
        "PrizeData: 1 id int32, 2 num int32",
        "UserListData: 1 user_id int32, 2 team_id int32, 3 ranking int32, 4 level int32, 5 master_level int32, 6 team_info TeamData, 7 user_info UserData, "
            + "8 cups int32, 9 star int32, 10 point int32, 11 prize_list *PrizeData",
        "ReqBindUser: 1 cmd string, 2 version string, 3 params Params",
        "ReqBindUser.Params: 1 userId int32, 2 gameId int32, 3 clientId string, 4 authorCode string, 5 old_user_id int32, 6 old_session_id string, 7 snsId string, 8 type string",
        "RespBindUser: 1 cmd string, 2 error string, 3 result Result",
        "RespBindUser.Result: 1 action string, 2 error_code string, 3 session_id string, 4 absn string, 5 product_total int32, 6 re_name_chance int32, "
            + "7 gift_total int32, 8 code string, 9 result_code string, 10 msg string, 11 error_msg string, 12 user_info UserData, 13 is_create bool",
        "ReqProfileGetGameInfo: 1 cmd string, 2 version string, 3 params Params",
        "ReqProfileGetGameInfo.Params: 1 userId int32, 2 gameId int32, 3 clientId string, 4 action string",
        "RespProfileGetGameInfo: 1 cmd string, 2 error string, 3 result Result",
        "RespProfileGetGameInfo.Result: 1 action string, 2 error_code string, 3 code string, 4 result_code string, 5 msg string, 6 error_msg string, 7 info ServerData",
        "ReqProfileSync: 1 cmd string, 2 version string, 3 params Params",
        "ReqProfileSync.Params: 1 userId int32, 2 gameId int32, 3 clientId string, 4 action string, 5 server ServerData",
        "RespProfileSync: 1 cmd string, 2 result Result",
        "RespProfileSync.Result: 1 result_code string, 2 error_msg string, 3 code string, 4 action string, 5 msg string, 6 error_code string",
        "RespProfileSetup.JigsawConfig: 1 brush_count_max *int32, 2 sn string, 3 pass_level_max_ad int32, 4 brush_add_pass_level int32, 5 start_level int32, "
            + "6 brush_add_daily int32, 7 brush_daily_multiple int32, 8 pass_level_max int32, 9 first_try_multiple int32, 10 brush_collect_reward_json string, "
            + "11 is_open bool, 12 stay_time double, 13 brush_pass_level_multiple int32, 14 first_try_count int32",
        "RespProfileSetup.TaskConfig: 1 actives *string, 2 reward_json string, 3 task_json string, 4 task_active_json string",
        "RespProfileSetup.ShopSetting: 1 status string",
        "RespProfileSetup.Package: 1 version string, 2 url string",
        "RespProfileSetup.TeamGuide: 1 level int32",
        "RespProfileSetup.Result: " + Common + ", 7 jigsaw_config JigsawConfig, 8 task_config TaskConfig, 9 shop_setting ShopSetting, 10 package Package, 11 team_guide TeamGuide",
        "RespProfileConfig.DifficultConfigContinuous: 1 success int32, 2 fail int32",
        "RespProfileConfig.AdConfigValue: 1 sideLevelOpen string, 2 sideLevelRetry string",
        "RespProfileConfig.ShopSetting: 1 status string",
        "RespProfileConfig.Result: " + Common + ", 7 difficult_group string, 8 difficult_config_continuous DifficultConfigContinuous, "
            + "9 difficult_config_base_day_version string, 10 difficult_config_version string, 11 ad_config map<AdConfigValue>, 12 difficult_config_url string, "
            + "13 shop_setting ShopSetting, 14 chest_config_version string, 15 global_ad_config_version string, 16 difficult_config_base_day_url string, "
            + "17 global_ad_config_url string, 18 user_category string",
        "ReqProfileRule.Params: " + Params + ", 5 group string",
        "RespProfileRule.Result: " + Common + ", 7 group string, 8 rule_config_json string, 9 rule_result_json string",
        "ReqProfileEvents.Params: " + Params + ", 5 game_over bool",
        "RespProfileEvents.Result: " + Common + ", 7 now_time double, 8 quiz bool, 9 event_list_json string",
        "ReqProfileChangeName.Params: " + Params + ", 5 nickname string",
        "RespProfileChangeName.Result: " + Common + ", 7 re_name_chance int32, 8 nickname string",
        "ReqProfileChangeAvatar.Params: " + Params + ", 5 avatar_index int32, 6 avatar_frame_index int32",
        "RespProfileChangeAvatar.Result: " + Common + ", 7 avatar_index string, 8 avatar_frame_index string",
        "RespProfileFetchGift.Reward: 1 count string, 2 id string, 3 seconds string",
        "RespProfileFetchGift.ConfigData: 1 new_version string, 2 reward *Reward, 3 word string",
        "RespProfileFetchGift.ListData: 1 config ConfigData, 2 id int32, 3 type string",
        "RespProfileFetchGift.Result: " + Common + ", 7 list *ListData",
        "ReqProfileFetchGiftSuccess.Params: " + Params + ", 5 id int32",
        "RespProfileFetchProduct.ListValue: ",
        "RespProfileFetchProduct.Result: " + Common + ", 7 list *ListValue",
        "ReqProfileFetchProductSuccess.Params: " + Params + ", 5 sn string",
        "ReqProfileLivesGift.Params: " + Params + ", 5 is_create int32",
        "RespProfileLivesGift.Result: " + Common + ", 9 list_json string",
        "RespProfileStatus.Result: " + Common + ", 7 have_new_cs_message bool, 8 can_help_num int32, 9 can_request_help bool, 10 latest_request_help_time double, "
            + "11 next_request_help_time double",
        "ReqShopMakeOrder.Params: " + Params + ", 5 product_id string",
        "RespShopMakeOrder.Result: " + Common + ", 7 order_sn string",
        "ReqShopProducts.Params: " + Params + ", 5 current_coin int32",
        "RespShopProducts.Product: 1 productId string, 2 productName string, 3 productPrice string",
        "RespShopProducts.Result: " + Common + ", 7 products *Product",
        "ReqToolAbTestInit.Params: " + Params + ", 5 is_create int32",
        "RespToolAbTestInit.Result: " + Common + ", 7 status bool, 8 sn string, 9 setting_json string",
        "ReqToolAdCount.Params: " + Params + ", 5 type string",
        "ReqToolGetQuiz.Params: " + Params + ", 5 sn string",
        "RespToolGetQuiz.Question: ",
        "RespToolGetQuiz.Result: " + Common + ", 7 question_list *Question",
        "ReqToolReview.Params: " + Params + ", 5 type string, 6 content string",
        "ReqToolShell.Params: " + Params + ", 5 cc string",
        "RespToolShell.Result: " + Common + ", 7 content string, 8 cc_cmd string",
        "ReqChatGetTeamMessage.Params: " + Params + ", 5 team_id int32",
        "RespChatGetTeamMessage.HelpInfo: 1 id int32, 2 help_num int32, 3 have_help bool, 4 can_help bool",
        "RespChatGetTeamMessage.Message: 1 type string, 2 user_info UserData, 3 message_id int32, 4 help_info HelpInfo, 5 add_time double",
        "RespChatGetTeamMessage.Result: " + Common + ", 7 latest_request_help_time double, 8 can_request_help bool, 9 now_time double, 10 message_list *Message",
        "ReqChatAddTeamMessage.Params: " + Params + ", 5 team_id int32, 6 content string",
        "ReqChatDelTeamMessage.Params: " + Params + ", 5 message_ids int32",
        "RespTeamRandList.TeamRand: 1 id int32, 2 name string, 3 badge string, 4 waiting bool, 5 member_number int32, 6 inreview bool",
        "RespTeamRandList.Result: " + Common + ", 7 team_list *TeamRand",
        "RespTeamRecommand.TeamInfo: 1 badge string, 2 member_number int32, 3 id int32, 4 name string",
        "RespTeamRecommand.Result: " + Common + ", 7 team_info TeamInfo",
        "ReqTeamSearch.Params: " + Params + ", 5 word string",
        "RespTeamSearch.Result: " + Common + ", 7 team_list *TeamData",
        "ReqTeamDetail.Params: " + Params + ", 5 team_id int32",
        "RespTeamDetail.Result: " + Common + ", 7 team_info TeamData",
        "ReqTeamCreate.Params: " + Params + ", 5 name string, 6 badge string, 7 summary string, 8 join_type string, 9 level_limit int32",
        "RespTeamCreate.Result: " + Common + ", 7 team_info TeamData",
        "RespTeamGetJoinTeam.Result: " + Common + ", 7 team_info TeamData",
        "ReqTeamJoin.Params: " + Params + ", 5 team_id int32",
        "RespTeamJoin.Result: " + Common + ", 7 is_first bool",
        "ReqTeamChange.Params: " + Params + ", 5 from_team_id int32, 6 to_team_id int32",
        "RespTeamChange.Result: " + Common + ", 7 is_first bool",
        "ReqTeamFire.Params: " + Params + ", 5 fire_user_id int32",
        "ReqTeamExit.Params: " + Params + ", 5 team_id int32",
        "ReqTeamEdit.Params: " + Params + ", 5 team_id int32, 6 summary string, 7 join_type string, 8 level_limit int32",
        "ReqTeamRequestLives.Params: " + Params + ", 5 team_id int32, 6 type string",
        "ReqTeamSendLives.Params: " + Params + ", 5 team_id int32, 6 help_id int32",
        "RespTeamSendLives.Result: " + Common + ", 7 countdown int32",
        "RespGmcsGetMessage.UserInfo: 1 name string, 2 user_id int32",
        "RespGmcsGetMessage.Message: 1 content string, 2 time double, 3 type string, 4 user_info UserInfo, 5 message_id int32",
        "RespGmcsGetMessage.Result: " + Common + ", 7 now_time double, 8 message_list *Message",
        "ReqGmcsAddMessage.Params: " + Params + ", 5 content string",
        "RespGmcsAddMessage.Result: " + Common + ", 7 message_id int32",
        "ReqNotifyReviewJoinTeam.Params: " + Params + ", 5 type string, 6 request_id int32",
        "ReqLevelSetLevel.Params: " + Params + ", 5 level int32, 6 lives int32, 7 star int32, 8 pass bool, 9 score double, 10 number_of_play int32",
        "ReqLevelLevelFail.Params: " + Params + ", 5 level int32, 6 lives int32, 7 star int32, 8 pass bool",
        "ReqLevelSetStar.Params: " + Params + ", 5 star int32",
        "RespLevelChestRule.Result: " + Common + ", 7 rule string",
        "ReqEventOpen.Params: " + Params + ", 5 sn string, 6 type string",
        "RespEventOpen.Prize: 1 id int32, 2 num int32",
        "RespEventOpen.Result: " + Common + ", 7 prize_list *Prize, 8 redenvelope_days *int32, 9 consecutive_days int32, 10 prizes_received_json string",
        "ReqEventSubmitLog.Result: 1 level int32, 2 star int32, 3 score double, 4 pass bool",
        "ReqEventSubmitLog.Params: " + Params + ", 5 sn string, 6 type string, 7 result Result",
        "ReqEventSubmitResult.Result: 1 coins_count string, 2 prop_id string, 3 prop_target string",
        "ReqEventSubmitResult.Params: " + Params + ", 5 sn string, 6 type string, 7 result Result",
        "ReqEventTeamChestDetail.Params: " + Params + ", 5 sn string",
        "RespEventTeamChestDetail.UserInfo: 1 user_id int32, 2 user_info UserData, 3 ranking int32, 4 star int32",
        "RespEventTeamChestDetail.Result: " + Common + ", 7 user_list *UserInfo, 8 star_total int32, 9 prop_target int32",
        "ReqEventTeamChestOpen.Params: " + Params + ", 5 sn string",
        "ReqMatchGetResultMaster.Params: " + Params + ", 5 sn string",
        "RespMatchGetResultMaster.PrizeData: 1 id int32, 2 num int32",
        "RespMatchGetResultMaster.MatchData: 1 id int32, 2 is_end int32, 3 begin_time double, 4 end_time double, 5 type string, 6 status int32, 7 sn string",
        "RespMatchGetResultMaster.TeamData: 1 id int32, 2 user_id int32, 3 leader_id int32, 4 name string, 5 level_limit int32, 6 join_type string, 7 summary string, "
            + "8 badge string, 9 location_name string, 11 member_number int32, 12 score int32, 13 helps_number int32, 14 ranking int32",
        "RespMatchGetResultMaster.TopData: 1 user_id int32, 2 team_id int32, 3 ranking int32, 4 level int32, 5 master_level int32, 6 team_info TeamData, "
            + "7 user_info UserData, 8 cups int32, 9 star int32, 10 point int32, 11 prize_list *PrizeData",
        "RespMatchGetResultMaster.Result: " + Common + ", 7 prize_list *PrizeData, 8 is_receive_prize bool, 9 match_info MatchData, 10 ranking int32, 11 top_list *TopData",
        "ReqMatchMasterSubmit.LevelValue: 1 number_of_play int32, 2 star int32",
        "ReqMatchMasterSubmit.Params: " + Params + ", 5 levels map<LevelValue>",
        "ReqMatchGetResultLeague.Params: " + Params + ", 6 sn string",
        "RespMatchGetResultLeague.Result: " + Common + ", 7 match_info MatchData, 8 result_flag string, 9 ranking int32, 10 up_list *UserListData, "
            + "11 hold_list *UserListData, 12 down_list *UserListData, 13 is_receive_prize bool, 14 prize_list *PrizeData",
        "ReqMatchGetResultTeamStar.Params: " + Params + ", 5 sn string",
        "RespMatchGetResultTeamStar.Result: " + Common + ", 7 match_info MatchData, 8 ranking int32, 9 watcher_list *UserListData, 10 user_list *UserListData, "
            + "11 is_receive_prize bool, 12 top_list *UserListData, 13 prize_list *PrizeData",
        "ReqMatchReceivePrize.Params: " + Params + ", 5 sn string, 6 type string",
        "RespMatchReceivePrize.Result: " + Common + ", 7 prize_list *PrizeData, 8 type string",
        "RespTopUserAll.TeamInfo: 1 id int32, 2 name string, 3 badge string",
        "RespTopUserAll.UserData: 1 user_id int32, 2 name string, 3 nickname string, 4 level int32, 5 cups int32, 6 ranking int32, 7 team_info TeamInfo, "
            + "8 avatar_index string, 9 avatar_frame_index string",
        "RespTopUserAll.Result: " + Common + ", 7 list *UserData",
        "RespTopTeamAll.Result: " + Common + ", 7 list *TeamData",
    ];

    private static readonly string[] AllRows = Table.Concat(Messages.SelectMany(n => new[]
    {
        $"Req{n}: {Envelope}", $"Resp{n}: {Reply}", $"Req{n}.Params: {Params}", $"Resp{n}.Result: {Common}",
    }).Where(r => !Table.Any(t => t.StartsWith(r[..(r.IndexOf(':', StringComparison.Ordinal) + 1)], StringComparison.Ordinal)))).ToArray();

    private static readonly FileDescriptor[] Shared =
        [CommonReflection.Descriptor, BindUserReflection.Descriptor, ProfileGetGameInfoReflection.Descriptor, ProfileSyncReflection.Descriptor];

    private static readonly FileDescriptor[] Files = Shared.Concat(Messages.Select(FileOf)).ToArray();

    /// <summary>The descriptor of a message file, from its holder.</summary>
    internal static FileDescriptor FileOf(string name) =>
        (FileDescriptor)typeof(ServerData).Assembly.GetType("PbProtocols." + name + "Reflection", throwOnError: true)!.GetProperty("Descriptor")!.GetValue(null)!;

    public static TheoryData<string> Rows() => new(AllRows);

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_field_has_its_number_name_json_key_and_type(string row)
    {
        var path = row[..row.IndexOf(':', StringComparison.Ordinal)];
        var expected = row[(path.Length + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var message = Find(path);
        var actual = message.Fields.InDeclarationOrder().Select(f => $"{f.FieldNumber} {f.Name} {Kind(f)}").ToArray();
        Assert.Equal(expected, actual);
        // The one field whose JSON key is not its name: the removed member of a team.
        var fireUserId = message.FullName == "ReqTeamFire.Params";
        Assert.All(message.Fields.InDeclarationOrder(), f => Assert.Equal(fireUserId && f.Name == "fire_user_id" ? "user_id" : f.Name, f.JsonName));
        Assert.All(message.Fields.InDeclarationOrder(), f => Assert.Equal(f.JsonName, f.ToProto().JsonName));
    }

    [Fact]
    public void The_files_hold_their_records_in_order_and_only_the_account_files_depend_on_the_shared_file()
    {
        Assert.Equal(["MemberData", "TeamData", "UserData", "ServerData", "MatchData", "PrizeData", "UserListData"], CommonReflection.Descriptor.MessageTypes.Select(m => m.Name));
        Assert.Empty(CommonReflection.Descriptor.Dependencies);
        foreach (var name in new[] { "BindUser", "ProfileGetGameInfo", "ProfileSync" }.Concat(Messages))
        {
            var file = FileOf(name);
            Assert.Equal(name + ".proto", file.Name);
            Assert.Equal(["Req" + name, "Resp" + name], file.MessageTypes.Select(m => m.Name));
            Assert.Equal(Messages.Contains(name) && !Sharing.Contains(name) ? Array.Empty<string>() : ["Common.proto"], file.Dependencies.Select(d => d.Name));
            Assert.Equal("", file.Package);
        }
        Assert.All(Files, f => Assert.Equal("PbProtocols", f.GetOptions().CsharpNamespace));

        // Every record of the files is in the table, and the table names nothing else.
        var all = Files.SelectMany(f => f.MessageTypes).SelectMany(Flatten).Where(m => !m.GetOptions()?.MapEntry ?? true).Select(PathOf);
        Assert.Equal(AllRows.Select(r => r[..r.IndexOf(':', StringComparison.Ordinal)]).Order(), all.Order());
    }

    [Fact]
    public void The_save_documents_nested_records_stand_at_their_positions_and_each_record_finds_its_descriptor()
    {
        Assert.Equal(
            ["LivesList", "Item", "LevelValue", "TeamInviteGuide", "CurrentStatus", "HallHuntData", "HallBoxData", "DailyCollectData", "TeamChest", "MonthActivity",
             "ChapterDataValue", "OtherCount", "MedalMatch", "Jigsaw", "Task", "TaskActive", "CollectCount", "TaskValue", "HallTask",
             "FreeItemsEntry", "LevelsEntry", "ChapterDataEntry"],
            ServerData.Descriptor.NestedTypes.Select(t => t.Name));
        Assert.Equal(["CurrentTaskEntry"], ServerData.Types.HallTask.Descriptor.NestedTypes.Select(t => t.Name));
        Assert.Same(CommonReflection.Descriptor.MessageTypes[3], ServerData.Descriptor);
        Assert.Same(ServerData.Descriptor.NestedTypes[17], ServerData.Types.TaskValue.Descriptor);
        Assert.Same(RespBindUser.Descriptor.NestedTypes[0], RespBindUser.Types.Result.Descriptor);
        Assert.Equal(typeof(ServerData.Types.Jigsaw), ServerData.Descriptor.NestedTypes[13].ClrType);
        Assert.Equal(3, ServerData.Types.LevelValue.NumberOfPlayFieldNumber);
        Assert.Equal(13, ServerData.Types.Task.PassLevelNormalFieldNumber);
        Assert.True(ServerData.Types.Jigsaw.Descriptor.FindFieldByName("puzzle").IsPacked);
    }

    private static IEnumerable<MessageDescriptor> Flatten(MessageDescriptor m) => new[] { m }.Concat(m.NestedTypes.SelectMany(Flatten));

    private static string PathOf(MessageDescriptor m) => m.ContainingType is null ? m.Name : PathOf(m.ContainingType) + "." + m.Name;

    private static MessageDescriptor Find(string path)
    {
        var parts = path.Split('.');
        var message = Files.SelectMany(f => f.MessageTypes).Single(m => m.Name == parts[0]);
        foreach (var part in parts.Skip(1)) message = message.NestedTypes.Single(m => m.Name == part);
        return message;
    }

    private static string Kind(FieldDescriptor f)
    {
        if (f.IsMap) return "map<" + Single(f.MessageType.FindFieldByNumber(2)) + ">";
        return (f.IsRepeated ? "*" : "") + Single(f);
    }

    private static string Single(FieldDescriptor f) => f.FieldType == FieldType.Message ? f.MessageType.Name : f.FieldType.ToString().ToLowerInvariant();
}
