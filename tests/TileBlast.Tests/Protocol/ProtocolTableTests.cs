/*
 * Checks the protocol table, which maps each request key to a cmd, its params and the notice its
 * reply is raised under. The shipped resource is compared with a hand-kept key list, so a key
 * added to or removed from the table must be changed here too. The other tests feed small broken
 * tables to ProtocolConfig.FromText and expect an empty table plus an error in the log that
 * NetWorld captures, not an exception.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Protocol;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Protocol;

[Collection("World")]
public sealed class ProtocolTableTests : IDisposable
{
    // Every protocol key the features name, by module.
    private static readonly string[] KeysByModule =
    [
        "bind_user",
        "chat_add_team_message chat_del_team_message chat_get_team_message chat_help_lives_notice chat_new_message_notice",
        "event_open event_submit_log event_submit_result event_team_chest_detail event_team_chest_open",
        "friend_all",
        "gmcs_add_message gmcs_get_message gmcs_new_message_notice",
        "level_chest_rule level_level_fail level_set_level level_set_star",
        "match_get_result_league match_get_result_master match_get_result_team_star match_master_check match_master_submit match_receive_prize match_ticket_accept match_ticket_exchange match_ticket_exchange_log match_ticket_info",
        "notify_review_join_team",
        "profile_avatar_config profile_change_avatar profile_change_name profile_config profile_events profile_fetch_gift profile_fetch_gift_success profile_fetch_product profile_fetch_product_success profile_get_game_info profile_lives_gift profile_new_order_notice profile_rule profile_save_uuid profile_setup profile_status profile_sync",
        "redenvelope_balance redenvelope_get_config redenvelope_open redenvelope_open2 redenvelope_set_config redenvelope_status redenvelope_sync redenvelope_withdraw redenvelope_withdraw_log",
        "shop_make_order shop_products",
        "team_accept_join team_change team_create team_detail team_edit team_exit team_fire team_get_join_team team_join team_rand_list team_recommand team_request_lives team_search team_send_lives",
        "tool_ab_test_init tool_ad_count tool_get_quiz tool_review tool_save_ad_info tool_shell tool_submit_quiz",
        "top_team_all top_team_location top_user_all top_user_location",
    ];

    /// <summary>
    /// Captures the log lines that the tests of broken tables search; xUnit builds a new instance
    /// for each test case, so no lines carry over.
    /// </summary>
    private readonly NetWorld _world = new();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Keys are parted by exactly one space in each module string; a doubled space would yield an
    /// empty key and break the count and the comparison below.
    /// </summary>
    private static IEnumerable<string> AllKeys => KeysByModule.SelectMany(g => g.Split(' '));

    [Fact]
    public void The_table_resource_is_complete_and_every_entry_can_receive_its_reply()
    {
        var text = Resources.Load<TextAsset>(ProtocolConfig.ResourcePath)!.Text;
        var raw = (JObject)JsonEx.Parse(text);
        // Validation returns the problems as a list and hands back the accepted entries
        // separately, so an empty list here means that nothing was left out.
        var problems = ProtocolConfig.Validate(raw, out var valid);
        Assert.Empty(problems);
        Assert.Equal(83, AllKeys.Count());
        // Both sides are sorted ordinally, so the order in the resource does not matter, but a
        // missing, extra, renamed or repeated key fails.
        Assert.Equal(AllKeys.OrderBy(k => k, StringComparer.Ordinal), raw.Properties().Select(p => p.Name).OrderBy(k => k, StringComparer.Ordinal));
        foreach (var key in AllKeys)
        {
            var entry = (JObject)valid[key]!;
            Assert.Equal("Notice_" + key, (string?)entry["notice"]);
            if (key == "bind_user")
            {
                // The bind request's cmd is the whole key and it has no action.
                Assert.Equal("bind_user", (string?)entry["cmd"]);
                Assert.Empty((JObject)entry["params"]!);
                continue;
            }
            // Only the first underscore parts module from action: "profile_fetch_gift_success"
            // gives cmd "profile" and action "fetch_gift_success".
            var module = key[..key.IndexOf('_')];
            Assert.Equal(module, (string?)entry["cmd"]);
            Assert.Equal(key[(module.Length + 1)..], (string?)entry["params"]!["action"]);
        }
        // Demands the same object, not an equal copy, so both names give access to one table.
        Assert.Same(ProtocolConfig.Protocols, AppFacade.Protocols);
        Assert.Equal("Notice_team_change", (string?)AppFacade.Protocols["team_change"]!["notice"]);
        Assert.Equal("Notice_redenvelope_open2", (string?)AppFacade.Protocols["redenvelope_open2"]!["notice"]);
    }

    /// <summary>
    /// Each row is a table with one faulty entry and a fragment that the logged problem must
    /// contain. In the first row "team" and "chnage" do not join to the key "team_change"; in the
    /// fifth the parts do join, but the capital letter breaks the key's form.
    /// </summary>
    public static TheoryData<string, string> BadEntries => new()
    {
        { """{"team_change": {"cmd": "team", "params": {"action": "chnage"}, "notice": "Notice_team_change"}}""", "join" },
        { """{"team_change": {"params": {"action": "change"}, "notice": "Notice_team_change"}}""", "no text cmd" },
        { """{"team_change": {"cmd": "team", "params": [], "notice": "Notice_team_change"}}""", "params is not an object" },
        { """{"team_change": {"cmd": "team", "params": {"action": "change"}, "notice": ""}}""", "no notice" },
        { """{"Team_change": {"cmd": "Team", "params": {"action": "change"}, "notice": "N"}}""", "lower snake case" },
        { """{"team_change": 5}""", "not an object" },
        { """{"team_change": {"cmd": "team", "params": {"action": 3}, "notice": "N"}}""", "params.action" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void The_validator_names_what_is_wrong_and_leaves_the_entry_out(string table, string problem)
    {
        var config = ProtocolConfig.FromText(table);
        // The table holds a single entry, so being empty proves that the faulty one was left out
        // and not merely reported.
        Assert.Empty(config.Table);
        Assert.Contains(_world.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains(problem, StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers three ways to have no table: no text at all, text that does not parse, and valid JSON
    /// whose root is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("not json {")]
    [InlineData("[1, 2]")]
    public void A_missing_or_unreadable_table_is_empty_and_logged(string? text)
    {
        var config = ProtocolConfig.FromText(text);
        Assert.Empty(config.Table);
        Assert.Contains(_world.LogLines, l => l.Level == LogLevel.Error && l.Text.StartsWith("protocol table", StringComparison.Ordinal));
    }
}
