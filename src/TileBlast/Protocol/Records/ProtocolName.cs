/*
 * Supplies the text that ties a request record to its reply. A request's Create hands one of these
 * constants to PbRecord.NewRequest, and the matching reply returns the same constant from
 * GetProtocol and passes it to PbRecord.ReadCode. The values are compile-time constants, so an
 * assembly that uses them holds its own copy and must be rebuilt after a value changes.
 */
namespace PbProtocols;

/// <summary>
/// The protocol keys of the record catalogue, in the order the factories test them. A key is the server module, "_"
/// and the action; "bind_user" alone is the whole module.
/// </summary>
public static class ProtocolName
{
    /// <summary>
    /// Must be matched whole before a key is cut into module and action: cutting at the first
    /// underscore would give "bind" and "user".
    /// </summary>
    public const string BindUser = "bind_user";
    /// <summary>
    /// The action may hold underscores itself, so the cut is at the first one: module "profile",
    /// action "get_game_info".
    /// </summary>
    public const string ProfileGetGameInfo = "profile_get_game_info";
    public const string ProfileEvents = "profile_events";
    public const string ProfileSetup = "profile_setup";
    public const string ProfileRule = "profile_rule";
    /// <summary>
    /// RespToolAbTestInit also builds its error texts from this value, so a change shows up in
    /// those messages.
    /// </summary>
    public const string ToolAbTestInit = "tool_ab_test_init";
    public const string ProfileLivesGift = "profile_lives_gift";
    public const string ProfileSync = "profile_sync";
    public const string TopUserAll = "top_user_all";
    public const string ProfileStatus = "profile_status";
    public const string TeamGetJoinTeam = "team_get_join_team";
    public const string GmcsGetMessage = "gmcs_get_message";
    public const string ShopProducts = "shop_products";
    public const string ChatGetTeamMessage = "chat_get_team_message";
    public const string TeamRecommand = "team_recommand";
    public const string ProfileConfig = "profile_config";
    public const string MatchGetResultMaster = "match_get_result_master";
    public const string EventTeamChestDetail = "event_team_chest_detail";
    public const string TopTeamAll = "top_team_all";
    public const string TeamRandList = "team_rand_list";
    public const string ProfileChangeName = "profile_change_name";
    public const string ToolShell = "tool_shell";
    public const string ProfileChangeAvatar = "profile_change_avatar";
    public const string TeamCreate = "team_create";
    public const string TeamExit = "team_exit";
    public const string TeamEdit = "team_edit";
    public const string TeamDetail = "team_detail";
    public const string TeamSearch = "team_search";
    public const string TeamJoin = "team_join";
    public const string TeamChange = "team_change";
    public const string TeamSendLives = "team_send_lives";
    public const string TeamRequestLives = "team_request_lives";
    public const string TeamFire = "team_fire";
    public const string ChatAddTeamMessage = "chat_add_team_message";
    public const string ChatDelTeamMessage = "chat_del_team_message";
    public const string LevelSetLevel = "level_set_level";
    public const string ToolAdCount = "tool_ad_count";
    /// <summary>
    /// The repeated word is meant: the module is "level" and the action is "level_fail".
    /// </summary>
    public const string LevelLevelFail = "level_level_fail";
    public const string EventOpen = "event_open";
    public const string GmcsAddMessage = "gmcs_add_message";
    public const string EventSubmitLog = "event_submit_log";
    public const string LevelChestRule = "level_chest_rule";
    public const string ToolReview = "tool_review";
    public const string MatchGetResultLeague = "match_get_result_league";
    public const string MatchGetResultTeamStar = "match_get_result_team_star";
    /// <summary>
    /// The module here is "notify", not "team", although the action ends in "join_team".
    /// </summary>
    public const string NotifyReviewJoinTeam = "notify_review_join_team";
    public const string MatchReceivePrize = "match_receive_prize";
    public const string ProfileFetchProductSuccess = "profile_fetch_product_success";
    public const string MatchMasterSubmit = "match_master_submit";
    public const string EventSubmitResult = "event_submit_result";
    public const string EventTeamChestOpen = "event_team_chest_open";
    /// <summary>
    /// Starts with the whole of "profile_fetch_gift", so keys have to be compared for equality; a
    /// prefix test for the shorter key would also accept this one.
    /// </summary>
    public const string ProfileFetchGiftSuccess = "profile_fetch_gift_success";
    public const string LevelSetStar = "level_set_star";
    public const string ShopMakeOrder = "shop_make_order";
    public const string ProfileFetchGift = "profile_fetch_gift";
}
