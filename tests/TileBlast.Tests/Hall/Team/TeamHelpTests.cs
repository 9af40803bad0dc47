/*
 * Seeds a team server with teams, members and posted chat records, boots the game against it and
 * opens the team page, then calls the handlers of the chat's buttons and rows directly. Each test
 * waits for the page to report a team before it reads the chat, because the list fills only from
 * the server's replies. Results are checked on several sides: the cells on screen, the client's
 * own records, the toast and, for join requests, the server's state. Rows are found through Cells,
 * and Lit reads a request's progress from its hearts.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Hall.Chat;
using TileBlast.Hall.Team;
using TileBlast.Player;
using TileBlast.Tests.Support;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Tests.Hall.Team;

/// <summary>Lives asked, sent and completed, and join requests answered, in the team chat of the booted game.</summary>
[Collection("World")]
public sealed class TeamHelpTests
{
    /// <summary>
    /// Expected texts come from the same word table the game reads, and the invariant culture keeps
    /// the machine's locale out of the digits.
    /// </summary>
    private static string Format(string key, params object[] args) => string.Format(CultureInfo.InvariantCulture, Word.GetWord(key), args);

    /// <summary>
    /// Sorting by key gives list order, so index 0 is the first visible row. Rows without a chat
    /// cell drop out, and the query is deferred, so callers that index it or keep it take a list
    /// first.
    /// </summary>
    private static IEnumerable<ChatCellBase> Cells(TeamWorld w) =>
        w.Chat.chatScrollView!.VisibleCells.OrderBy(c => c.Key).Select(c => c.Value.GetComponent<ChatCellControl>()!.curChatCellBase).OfType<ChatCellBase>();

    private static int Lit(HeartRequestCell cell) => cell.heart.Count(h => h!.ActiveSelf);

    /// <summary>
    /// Entries get ids 0 to n-1; the tests rely on how many there are, not on what they hold.
    /// </summary>
    private static JArray Inbox(int n) => new(Enumerable.Range(0, n).Select(i => new JObject { ["id"] = i, ["name"] = "m" + i }));

    /// <summary>
    /// Walks the limit from both sides: a box of ten blocks the request on the client, and taking
    /// one entry out lets the same click through.
    /// </summary>
    [Fact]
    public void The_player_asks_for_lives_only_with_room_in_the_inbox_and_waits_out_the_servers_time()
    {
        var team = 0;
        using var w = new TeamWorld(setup: s =>
        {
            team = s.AddTeam("Helpers", members: [(1, "Bo")]);
            s.Enrol(team);
        }, server: s => s["lives_list"] = Inbox(10));
        w.OpenTeamPage();
        Assert.True(w.Until(() => w.Page.status == TeamStatus.hasTeam));
        Assert.True(w.Chat.askLives!.ActiveSelf);
        Assert.Equal(10, HallTeamChatView.MaxLifeBox);

        // Ten lives waiting with a box of ten: the tip names the limit and nothing is sent.
        w.Sent();
        // The click handler is called although the box is full; the tip and the missing request
        // show that the check runs before sending.
        w.Chat.OnClickAskLivesBtn();
        w.Settle();
        Assert.Equal(Format("Tips_livesbox_full", 10), w.Toast());
        Assert.DoesNotContain("team_request_lives", w.Sent());

        // Nine: the request goes out; it shows in the chat and the server's next time greys the button with its wait.
        ((JArray)w.Record.GetValue("server", "lives_list")!).RemoveAt(0);
        w.Chat.OnClickAskLivesBtn();
        // Checked with no step in between: the button goes away on the click itself, before the
        // wait for the chat record starts.
        Assert.False(w.Chat.askLives.ActiveSelf);
        Assert.True(w.Until(() => w.Chat.list_chatview.Any(r => r is not null && JsonEx.GetString(r, "type") == "help")));
        Assert.True(w.Until(() => w.Chat.nextAskLiveTimeLabel!.text.Length > 0));
        Assert.True(w.Chat.askLivesGray!.ActiveSelf);
        Assert.True(w.Chat.nextAskLiveControl!.Enabled);
        var own = Cells(w).OfType<OwnHeartCell>().Single();
        // A new request starts with no helper, so no heart is lit.
        Assert.Equal(0, Lit(own));

        // The wait label: hours and minutes from an hour, minutes and seconds below.
        Assert.Equal(Format("Team_chat_btn_graytime", 1L, 2L), HallTeamChatView.WaitText(3_725_000));
        // The argument is in milliseconds: 125,000 is 125 s, or 2 min 5 s, while 3,725,000 above
        // is 1 h 2 min with the last 5 s dropped.
        Assert.Equal(Format("Team_chat_btn_graytime2", 2L, 5L), HallTeamChatView.WaitText(125_000));

        // A refused request shows its tip.
        w.Server.Once["team_request_lives"] = new JObject { ["code"] = 500 };
        // Calling the handler bypasses the greyed button, so a request goes out during the wait
        // and meets the refusal prepared above.
        w.Chat.OnClickAskLivesBtn();
        w.AwaitReply("team_request_lives");
        Assert.Equal(Word.GetWord("Tips_wrongcnt"), w.Toast());
    }

    [Fact]
    public void A_life_sent_lights_the_next_heart_pays_one_coin_and_a_fifth_life_folds_the_request_away()
    {
        var team = 0;
        using var w = new TeamWorld(setup: s =>
        {
            team = s.AddTeam("Helpers", members: [(1, "Bo"), (2, "Cy")]);
            s.Enrol(team);
            var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            // The ages of 60, 50 and 40 seconds fix the row order, oldest first, which the indexes
            // 0 to 2 below depend on.
            s.Post(team, 1, "Bo", "help", at: now - 60, helps: 4);
            s.Post(team, 2, "Cy", "help", at: now - 50, helps: 3);
            s.Post(team, s.UserId, s.UserName, "help", at: now - 40, helps: 2);
            s.Counters = (3, true, 0);
        });
        w.OpenTeamPage();
        // Four is one more than the three requests posted in the setup.
        Assert.True(w.Until(() => w.Page.status == TeamStatus.hasTeam && w.Chat.list_chatview.Count == 4));
        Assert.True(w.Until(() => JsonEx.GetInt(w.GameTree, "canHelpNum") == 3));
        var cells = Cells(w).ToList();
        var four = (OtherHeartCell)cells[0];
        var three = (OtherHeartCell)cells[1];
        Assert.Equal((4, 3, 2), (Lit(four), Lit(three), Lit((OwnHeartCell)cells[2])));
        var coins = PropHelper.GetPropCount(1);

        // Three lives: a fourth lights, the button greys, the request stays.
        w.Heard.Clear();
        three.OnClickHelpBtn();
        Assert.False(three.helpBtn!.ActiveSelf);
        w.AwaitReply("team_send_lives");
        Assert.Equal(4, Lit(three));
        Assert.True(three.helpBtnGray!.ActiveSelf);
        Assert.Equal(coins + 1, PropHelper.GetPropCount(1));
        // The gift uses up one of the three helps the server granted at the start.
        Assert.Equal(2, JsonEx.GetInt(w.GameTree, "canHelpNum"));
        Assert.Contains(Ev.NOTICE_TEAM_RED_CHANGE, w.Heard);

        // Four lives: the fifth lights, then the row folds away and the record leaves the list.
        var record = four.data;
        four.OnClickHelpBtn();
        w.AwaitReply("team_send_lives");
        Assert.Equal(5, four.nowProgress);
        Assert.Equal(coins + 2, PropHelper.GetPropCount(1));
        Assert.True(w.Until(() => !w.Chat.list_chatview.Contains(record)));
        // Four records less the completed request.
        Assert.Equal(3, w.Chat.list_chatview.Count);

        // A refused gift names the minutes left (whole minutes plus one) and changes nothing.
        foreach (var (countdown, minutes) in new[] { (0, 1), (59, 1), (60, 2) })
        {
            // The log still holds the gifts sent earlier; clearing it leaves just this round's
            // request. The tip's number is countdown / 60 + 1 in whole minutes: 59 gives 0 + 1 = 1
            // and 60 gives 1 + 1 = 2.
            w.Server.Log.Clear();
            w.Server.Once["team_send_lives"] = new JObject { ["code"] = 501020, ["countdown"] = countdown };
            var other = Cells(w).OfType<OtherHeartCell>().Single();
            // This row was already helped above, so its record is set back by hand and redrawn to
            // offer the help button again.
            JsonEx.Get(other.data, "help_info")!["have_help"] = false;
            other.SetInformation(other.data!, false);
            other.OnClickHelpBtn();
            w.AwaitReply("team_send_lives");
            Assert.Equal(Format("Tips_life_send", minutes.ToString(CultureInfo.InvariantCulture)), w.Toast());
            Assert.True(other.helpBtn!.ActiveSelf);
        }
        Assert.Equal(coins + 2, PropHelper.GetPropCount(1));
    }

    [Fact]
    public void Only_the_leader_answers_a_join_request_and_an_accepted_one_joins_and_leaves_the_chat()
    {
        var team = 0;
        using var w = new TeamWorld(setup: s =>
        {
            // The player is listed first and so leads the team, which makes the answer buttons
            // show.
            team = s.AddTeam("Gate", joinType: "review", members: [(s.UserId, s.UserName), (1, "Bo")]);
            var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            s.Post(team, 9, "<i>Dee</i>", "request_join_team", at: now - 20);
            s.Post(team, 8, "Fay", "request_join_team", at: now - 10);
        });
        w.OpenTeamPage();
        Assert.True(w.Until(() => w.Page.status == TeamStatus.hasTeam && w.Chat.list_chatview.Count == 3));
        var requests = Cells(w).OfType<RequireJoinTeamCell>().ToList();
        Assert.All(requests, r => Assert.True(r.answers!.ActiveSelf));
        // The name must survive tag stripping whole: its tags are drawn as plain characters, where
        // a name taken as markup would come out as "Dee".
        Assert.Equal("<i>Dee</i>", Engine.Fonts.RichText.StripTags(requests[0].nickName!.text));

        requests[0].OnClickAgree();
        Assert.True(w.Until(() => w.Chat.list_chatview.Count == 2));
        // Two members plus the accepted one; the refusal below leaves it at three.
        Assert.Equal(3, (int)w.Server.Team(team)["member_number"]!);
        requests = Cells(w).OfType<RequireJoinTeamCell>().ToList();
        requests.Single().OnClickRefuse();
        Assert.True(w.Until(() => w.Chat.list_chatview.Count == 1));
        Assert.Equal(3, (int)w.Server.Team(team)["member_number"]!);

        // A member sees no answers, and the server refuses an answer from a member.
        w.Server.Post(team, 7, "Gus", "request_join_team");
        w.Server.SetLeader(team, 1);
        // The leader changed on the server alone, so the client has to ask before it learns of
        // that and of the new request.
        global::TileBlast.Startup.HallFacade.Instance.Request("team_get_join_team");
        Assert.True(w.Until(() => w.Chat.list_chatview.Count == 2));
        w.Step(2);
        var request = Cells(w).OfType<RequireJoinTeamCell>().Single();
        Assert.False(request.answers!.ActiveSelf);
        w.Server.Log.Clear();
        // The hidden buttons are bypassed here, so the answer does reach the server; the request
        // still standing afterwards shows it was not carried out.
        request.OnClickAgree();
        w.AwaitReply("notify_review_join_team");
        Assert.Single(w.Server.Messages(team), m => (string?)m["type"] == "request_join_team");
    }
}
