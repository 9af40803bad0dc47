/*
 * Follows a player from the team lists and the search through the detail window into a team, with
 * a loopback server that can be seeded, filled up or told to give one prepared reply. The usual
 * path is OpenDetail, then the join button, which shows a word, sends a join, or hands over to the
 * switch window when the player already has a team. A finished join or switch is recognised by
 * NOTICE_TEAM_SWITCH_FINISH, and what was sent is read from the server's log. Windows are reused
 * between openings, so the tests check isShown and the team id and not just that a window exists.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Fonts;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Views;
using TileBlast.Hall.Team;
using TileBlast.Platform;
using TileBlast.Player;
using TileBlast.Player.Catalogue;
using TileBlast.Startup;
using TileBlast.Tests.Support;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Tests.Hall.Team;

/// <summary>The team lists, the search, the detail window and joining, in the booted game against the loopback team server.</summary>
[Collection("World")]
public sealed class TeamJoinTests
{
    /// <summary>
    /// Sorted by key, the visible rows stand in list order, so index 0 is the top row.
    /// </summary>
    private static List<TeamJoinCell> Rows(Engine.UI.RecyclingList list) =>
        list.VisibleCells.OrderBy(c => c.Key).Select(c => c.Value.GetComponent<TeamJoinCell>()!).ToList();

    /// <summary>
    /// Counts the whole log, so a test that clicks several times expects running totals, such as 4
    /// and later 5.
    /// </summary>
    private static int Records(int id) => DesktopSdk.Current!.BiLogs.Count(b => b.Id == id);

    /// <summary>
    /// The factory can still hand back a window after it was closed, so one that is not shown
    /// counts as no window.
    /// </summary>
    private static HallTeamInfoJoinWindow? Detail => ViewFactory.Instance.GetWindow<HallTeamInfoJoinWindow>() is { isShown: true } d ? d : null;

    /// <summary>Opens a team's detail window as a row tap does and waits for the details.</summary>
    private static HallTeamInfoJoinWindow OpenDetail(TeamWorld w, int team)
    {
        // The row's own fields go in with the call and fill the heading at once, while the members
        // come later with the server's reply. The values are cloned so the window does not share
        // tokens with the server's entry.
        var entry = w.Server.Team(team);
        HallFacade.Instance.PopupWindow<HallTeamInfoJoinWindow>(new JObject
        {
            ["id"] = team, ["name"] = entry["name"]!.DeepClone(), ["badge"] = entry["badge"]!.DeepClone(), ["member_number"] = entry["member_number"]!.DeepClone(),
        });
        // Both conditions are needed: a reused window could still hold the data of the team it
        // showed before, and a matching id alone does not mean the details have come.
        Assert.True(w.Until(() => Detail is { teamData: not null } d && d.teamId == team), "the details never arrived");
        return Detail!;
    }

    [Fact]
    public void The_no_team_layer_lists_the_recommended_teams_on_each_showing_and_tab_and_marks_a_pending_request()
    {
        using var w = new TeamWorld(setup: s =>
        {
            s.AddTeam("<b>Alpha</b>", members: [(1, "Bo")]);
            s.AddTeam("Beta", joinType: "review", members: [(2, "Cy")]);
        });
        w.OpenTeamPage();
        Assert.Equal(TeamStatus.noTeam, w.Page.status);
        Assert.Contains("team_rand_list", w.Sent());
        var rows = Rows(w.NoTeam.scroll!);
        // The markup in the first name survives StripTags, so it is drawn as plain characters and
        // not obeyed.
        Assert.Equal(["<b>Alpha</b>", "Beta"], rows.Select(r => RichText.StripTags(r.teamName!.text)));
        Assert.Equal("1/50", rows[0].teamNumber!.text);

        // The pending marker follows "waiting", whatever its case.
        w.Server.Once["team_rand_list"] = new JObject
        {
            ["code"] = 0,
            ["team_list"] = new JArray(
                new JObject { ["id"] = 100, ["name"] = "Alpha", ["badge"] = "Sword", ["member_number"] = 1, ["waiting"] = "False" },
                new JObject { ["id"] = 101, ["name"] = "Beta", ["badge"] = "../../etc", ["member_number"] = 1, ["waiting"] = "TRUE" }),
        };
        // Leaving the tab and returning counts as a new showing, which asks for the list again and
        // so receives the reply prepared above.
        w.Game.Play("click-on teamTab1\nwait 0.5\nclick-on teamTab0\nwait 0.5\n");
        w.Settle();
        Assert.Contains("team_rand_list", w.Sent());
        rows = Rows(w.NoTeam.scroll!);
        // The marker arrives as a string: "False" leaves the join button on the first row, "TRUE"
        // swaps it for the pending one on the second.
        Assert.Equal((true, false), (rows[0].btn!.ActiveSelf, rows[0].peddingBtn!.ActiveSelf));
        Assert.Equal((false, true), (rows[1].btn!.ActiveSelf, rows[1].peddingBtn!.ActiveSelf));
        // A badge name that is not a badge draws the default badge.
        Assert.Same(TeamRecord.Badge(TeamRecord.DefaultBadge), rows[1].teamSign!.Sprite);
    }

    /// <summary>
    /// The checks run on the client before anything is sent: two characters fail on length, a
    /// listed word fails next, and three characters pass.
    /// </summary>
    [Fact]
    public void The_search_sends_three_characters_or_more_without_bad_words_waits_with_its_button_and_fades_in_no_result()
    {
        using var w = new TeamWorld(setup: s =>
        {
            s.AddTeam("Alpha", members: [(1, "Bo")]);
            s.AddTeam("Alpine", members: [(2, "Cy")]);
        });
        w.OpenTeamPage();
        w.Game.Play("click-on teamTab1\nwait 0.5\n");
        var search = w.Search;
        Assert.True(search.GameObject.ActiveInHierarchy);
        // The result is dropped so that the check below sees just the requests made from here on.
        w.Sent();

        search.edit!.text = "Al";
        search.OnClickSearchBtn();
        Assert.Equal(Word.GetWord("Tips_search_3limit"), w.Toast());
        // A text turned away by the length rule is not an empty result, so the notice stays
        // hidden.
        Assert.False(search.noResult!.GameObject.ActiveSelf);
        search.edit.text = "bastard";
        search.OnClickSearchBtn();
        Assert.Equal(Word.GetWord("Enter_name_invild"), w.Toast());
        w.Settle();
        Assert.DoesNotContain("team_search", w.Sent());

        search.edit.text = "Alp";
        search.OnClickSearchBtn();
        // The button is locked from the click until the reply, which keeps a second tap from
        // sending the same search twice.
        Assert.False(search.btnSearch!.Interactable);
        w.AwaitReply("team_search");
        Assert.Equal("Alp", (string?)w.Server.Log.Last(r => r.Key == "team_search").Params["word"]);
        Assert.True(search.btnSearch.Interactable);
        Assert.Equal(["Alpha", "Alpine"], Rows(search.scroll!).Select(r => r.teamName!.text));

        search.edit.text = "zzz";
        search.OnClickSearchBtn();
        Assert.True(w.Until(() => search.noResult.GameObject.ActiveSelf));
        // The wait ends as soon as the notice turns active, so its opacity is caught early in the
        // fade; forty steps later it is full, to two decimals.
        Assert.True(search.noResult.Color.A < 0.5f);
        Assert.Empty(search.scroll!.VisibleCells);
        w.Step(40);
        Assert.Equal(1f, search.noResult.Color.A, 2);

        // Asked to search again while the search page is hidden, nothing is sent.
        w.Game.Play("click-on teamTab0\nwait 0.5\n");
        w.Settle();
        // Drops what the tab change itself sent, so a search after the notice would stand out.
        w.Sent();
        EventManager.Instance.DispatchNotice(Ev.NOTICE_SEARCH_TEAM_AGAIN);
        w.Settle();
        Assert.DoesNotContain("team_search", w.Sent());
    }

    /// <summary>
    /// Teams are built so that each falls to a different rule: own team, closed team, full team,
    /// level too low. The last one passes them all and leads to the switch window.
    /// </summary>
    [Fact]
    public void The_join_button_follows_its_rules_in_order_for_a_player_who_has_a_team()
    {
        // The ids are declared outside because the setup callback assigns them while the world is
        // being built, and the test needs them afterwards.
        int own = 0, review = 0, full = 0, high = 0, open = 0;
        using var w = new TeamWorld(level: 30, setup: s =>
        {
            own = s.AddTeam("Home", members: [(1, "Bo")]);
            s.Enrol(own);
            review = s.AddTeam("Closed", joinType: "review", members: [(2, "Cy")]);
            // This team breaks two rules for a level 30 player, being full and asking for level
            // 100. The expected word is the one for a full team, which proves that fullness is
            // checked before the level.
            full = s.AddTeam("Packed", levelLimit: 100, members: [(3, "Di")]);
            s.FillTo(full, 50);
            high = s.AddTeam("Elite", levelLimit: 50, members: [(4, "Ed")]);
            open = s.AddTeam("Friends", levelLimit: 30, members: [(5, "Fa")]);
        });
        w.OpenTeamPage();
        Assert.True(w.Until(() => w.Page.status == TeamStatus.hasTeam));

        foreach (var (team, word) in new[] { (own, "Tips_team_within"), (review, "Tips_team_havehad"), (full, "Tips_team_full"), (high, "Tips_team_lvlimit") })
        {
            var window = OpenDetail(w, team);
            window.OnClickJoinBtn();
            Assert.Equal(Word.GetWord(word), w.Toast());
            // A refusal leaves the detail window open, so the loop closes it itself before the
            // next team.
            Assert.NotNull(Detail);
            window.Close();
            w.Step(30);
        }
        Assert.Equal(4, Records((int)BiEventHall.BI_HALL_CLICK_TEAMINFO_JOIN_BTN));

        // Level equal to the team's limit: the switch window takes over.
        OpenDetail(w, open).OnClickJoinBtn();
        w.Step(5);
        // The detail window gives way to the switch window, so the two are not shown together.
        Assert.Null(Detail);
        var change = ViewFactory.Instance.GetWindow<HallTeamChangeTeamWindow>()!;
        Assert.True(change.isShown);
        Assert.Equal(("Home", "Friends"), (change.currentTeamName!.text, change.newTeamName!.text));
        change.Close();
        w.Step(30);

        // Below the team level: the level word with the last level to finish, and no analytics record.
        TeamRecord.Server!["currentLevel"] = 5;
        OpenDetail(w, open).OnClickJoinBtn();
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, Word.GetWord("Tips_team_joinlow"), 5), w.Toast());
        // Four refusals and the click that opened the switch window make five; the click at level
        // 5 adds none.
        Assert.Equal(5, Records((int)BiEventHall.BI_HALL_CLICK_TEAMINFO_JOIN_BTN));
    }

    /// <summary>
    /// Follows a first join to its end: the notices, the page, the invite guide, the analytics
    /// record and the coins.
    /// </summary>
    [Fact]
    public void A_join_hands_over_to_the_team_page_which_closes_the_window_once_the_team_and_its_chat_loaded_and_pays_the_first_join_once()
    {
        var team = 0;
        using var w = new TeamWorld(setup: s => team = s.AddTeam("Alpha", summary: "<size=80>big</size>", members: [(1, "Bo")]),
            game: g => g["teamInvite"] = new JObject());
        w.OpenTeamPage();
        // Sets values that differ from the reset ones, so the check below can tell that state,
        // lastTime, open and enable were reset while level kept its 6.
        TeamRecord.Server!["teamInviteGuide"] = new JObject { ["state"] = 2, ["lastTime"] = 99, ["open"] = true, ["enable"] = true, ["level"] = 6 };
        var coins = PropHelper.GetPropCount(1);
        var window = OpenDetail(w, team);
        Assert.Equal("<size=80>big</size>", RichText.StripTags(window.teamSummary!.text));
        Assert.Equal(Word.GetWord("Team_creat_type_open"), window.teamType!.text);
        Assert.Single(window.scroll!.VisibleCells);
        w.Heard.Clear();

        window.OnClickJoinBtn();
        Assert.True(w.Until(() => w.Heard.Contains(Ev.NOTICE_TEAM_SWITCH_FINISH)));
        // Settling before the count gives a second finish notice the time to arrive and be caught.
        w.Settle();
        Assert.Equal(1, w.Heard.Count(h => h == Ev.NOTICE_TEAM_SWITCH_FINISH));
        Assert.Equal(1, w.Heard.Count(h => h == Ev.NOTICE_JOIN_TEAM_FIRST));
        Assert.Null(Detail);
        Assert.Equal(TeamStatus.hasTeam, w.Page.status);
        Assert.Equal((int)VmConst.PageType.team, HallFacade.Instance.instanceScene!.PagetView!.currentPageIndex);
        Assert.Equal(JObject.Parse("""{"state": -1, "lastTime": 0, "open": false, "enable": false, "level": 6}"""), TeamRecord.Server!["teamInviteGuide"]);
        Assert.False(JsonEx.GetBool(w.GameTree, "showCoinsLabel"));
        Assert.Equal(1, Records((int)BiEventHall.BI_TEAMINFO_JOIN_SUCCESS));

        // The server keeps reporting the first join on every status: the coins came once.
        w.Server.PushNewMessage(team);
        w.AwaitReply("profile_status");
        w.Step(200);
        // The balance was read before the join, so exactly 100 more means one payment; a repeat on
        // the later status would show as 200.
        Assert.Equal(coins + 100, PropHelper.GetPropCount(1));
    }

    [Fact]
    public void A_join_the_server_answers_with_already_in_a_team_searches_again_and_pays_nothing_and_refusals_show_their_words()
    {
        int alpha = 0, packed = 0;
        using var w = new TeamWorld(setup: s =>
        {
            alpha = s.AddTeam("Alpha", members: [(1, "Bo")]);
            packed = s.AddTeam("Packed", members: [(2, "Cy")]);
            s.FillTo(packed, 50);
        });
        w.OpenTeamPage();
        w.Game.Play("click-on teamTab1\nwait 0.5\n");
        // The search tab is left showing with a text of more than three characters, so that the
        // search repeated at the end can go out.
        w.Search.edit!.text = "Alpha";

        // The server refuses: a full team.
        var window = OpenDetail(w, packed);
        window.OnClickJoinBtn();
        // The team already has 50 members, yet the click of a player without a team still sends
        // the join, and the word follows from the reply.
        w.AwaitReply("team_join");
        Assert.Equal(Word.GetWord("Tips_team_full"), w.Toast());
        Assert.NotNull(Detail);
        window.Close();
        w.Step(30);

        // The client thought the player had no team; the server knows better.
        w.Server.Enrol(packed);
        w.Sent();
        w.Heard.Clear();
        OpenDetail(w, alpha).OnClickJoinBtn();
        Assert.True(w.Until(() => w.Heard.Contains(Ev.NOTICE_SEARCH_TEAM_AGAIN)));
        w.Settle();
        Assert.Equal(Word.GetWord("Tips_team_1havehad"), w.Toast());
        Assert.Contains(Ev.NOTICE_TEAM_SWITCH, w.Heard);
        // The player counts as having a team, so the switch notice comes and the invite guide is
        // reset, but this is no first join: no notice for it, and showCoinsLabel stays true.
        Assert.DoesNotContain(Ev.NOTICE_JOIN_TEAM_FIRST, w.Heard);
        Assert.True(JsonEx.GetBool(w.GameTree, "showCoinsLabel"));
        Assert.Equal(-1, JsonEx.GetInt(TeamRecord.Server, "teamInviteGuide", "state"));
        Assert.Contains("team_search", w.Sent());
    }

    [Fact]
    public void A_switch_is_one_request_its_refusal_closes_the_window_with_its_word_and_a_lost_connection_closes_it()
    {
        int home = 0, next = 0;
        using var w = new TeamWorld(level: 30, setup: s =>
        {
            home = s.AddTeam("Home", members: [(1, "Bo")]);
            s.Enrol(home);
            next = s.AddTeam("Next", members: [(2, "Cy")]);
        });
        w.OpenTeamPage();
        Assert.True(w.Until(() => w.Page.status == TeamStatus.hasTeam));

        // Full by the time the player confirms: the switch word for 501014.
        OpenDetail(w, next).OnClickJoinBtn();
        w.Step(5);
        // The team fills up after the switch window has opened, so the client's own check has
        // passed and the refusal must come from the server.
        w.Server.FillTo(next, 50);
        var change = ViewFactory.Instance.GetWindow<HallTeamChangeTeamWindow>()!;
        change.OnClickYesBtn();
        // The confirm button locks on the click, so a second tap cannot send another switch.
        Assert.False(change.btnYes!.Interactable);
        w.AwaitReply("team_change");
        Assert.Equal(Word.GetWord("Tips_tkicked"), w.Toast());
        Assert.False(change.isShown);

        // A second try while the connection goes: the window closes.
        var other = w.Server.AddTeam("Other", members: [(3, "Di")]);
        OpenDetail(w, other).OnClickJoinBtn();
        w.Step(5);
        change = ViewFactory.Instance.GetWindow<HallTeamChangeTeamWindow>()!;
        Assert.True(change.isShown);
        // The first try already logged a switch request, so the later check compares with this
        // count and does not expect zero.
        var from = w.Server.Log.Count(r => r.Key == "team_change");
        w.DropConnection();
        Assert.True(w.Until(() => !change.isShown, 5));
        Assert.Equal(from, w.Server.Log.Count(r => r.Key == "team_change"));
    }

    /// <summary>
    /// Covers the reused detail window first, then a switch that goes through.
    /// </summary>
    [Fact]
    public void A_switch_accepted_moves_the_player_and_the_reused_detail_window_never_joins_the_team_it_showed_before()
    {
        int home = 0, next = 0, slow = 0;
        using var w = new TeamWorld(level: 30, setup: s =>
        {
            home = s.AddTeam("Home", members: [(1, "Bo")]);
            s.Enrol(home);
            next = s.AddTeam("Next", members: [(2, "Cy")]);
            slow = s.AddTeam("Slow", members: [(3, "Di")]);
        });
        w.OpenTeamPage();
        Assert.True(w.Until(() => w.Page.status == TeamStatus.hasTeam));

        // The window showed the next team; now the details of another one fail: the button acts on nothing.
        OpenDetail(w, next).Close();
        w.Step(30);
        w.Server.Once["team_detail"] = new JObject { ["code"] = 500 };
        // OpenDetail would fail here, as it waits for details that never come; the window is
        // opened directly with the row's fields.
        HallFacade.Instance.PopupWindow<HallTeamInfoJoinWindow>(new JObject { ["id"] = slow, ["name"] = "Slow", ["badge"] = "Sword", ["member_number"] = 1 });
        w.AwaitReply("team_detail");
        var window = Detail!;
        // The heading comes from the fields passed in, so it names the new team even though the
        // details failed.
        Assert.Equal((slow, "Slow", "1/50"), (window.teamId, window.teamName!.text, window.teamNumber!.text));
        Assert.Empty(window.scroll!.VisibleCells);
        Assert.False(window.btnJoin!.Interactable);
        // The handler is called past the locked button: with no details loaded it must not fall
        // back on the team shown earlier.
        window.OnClickJoinBtn();
        w.Step(5);
        Assert.Null(ViewFactory.Instance.GetWindow<HallTeamChangeTeamWindow>() is { isShown: true } c ? c : null);
        window.Close();
        w.Step(30);

        w.Heard.Clear();
        OpenDetail(w, next).OnClickJoinBtn();
        w.Step(5);
        ViewFactory.Instance.GetWindow<HallTeamChangeTeamWindow>()!.OnClickYesBtn();
        Assert.True(w.Until(() => w.Heard.Contains(Ev.NOTICE_TEAM_SWITCH_FINISH)));
        w.Settle();
        Assert.Equal(next, w.Server.TeamOfPlayer);
        Assert.Equal("Next", JsonEx.GetString(w.Team, "name"));
        Assert.False(ViewFactory.Instance.GetWindow<HallTeamChangeTeamWindow>()?.isShown ?? false);
        Assert.DoesNotContain(Ev.NOTICE_JOIN_TEAM_FIRST, w.Heard);
        var moved = w.Server.Log.Last(r => r.Key == "team_change").Params;
        // The request names both teams, and the server's own record of the player's team agrees
        // with it above.
        Assert.Equal((home, next), ((int)moved["from_team_id"]!, (int)moved["to_team_id"]!));
    }
}
