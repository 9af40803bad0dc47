/*
 * Takes a player through the life of a team: founding it, editing it, removing a member, leaving
 * it, and deleting a chat message. Tests open the team page in a seeded game, call the windows'
 * handlers and compare the client's team record with the server's. The windows form chains, such
 * as info to edit and back, or bubble to confirmation, and Shown tells which one is open at a
 * given moment. Leadership is changed on the server and reaches the client with the next
 * team_get_join_team, so tests send that request before they check what a plain member may do.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Fonts;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Notices;
using TileBlast.Hall.Chat;
using TileBlast.Hall.Team;
using TileBlast.Player;
using TileBlast.Tests.Support;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Tests.Hall.Team;

/// <summary>Founding, editing, the member list, removing members, leaving and the member popups, in the booted game.</summary>
[Collection("World")]
public sealed class TeamLifeTests
{
    /// <summary>
    /// Sets the balance through a difference, since the helper adds to the count: from 120 coins,
    /// Coins(99) changes it by -21.
    /// </summary>
    private static void Coins(int n) => PropHelper.ChangePropCount(1, n - PropHelper.GetPropCount(1));

    private static string Format(string key, params object[] args) => string.Format(CultureInfo.InvariantCulture, Word.GetWord(key), args);

    /// <summary>
    /// Checks the pure level rules and the badge table without booting a world.
    /// </summary>
    [Fact]
    public void The_required_level_steps_by_50_up_to_the_reach_of_each_screen()
    {
        // Both rules go to the next multiple of 50 above the current level, so 30 gives 50, 50
        // gives 100 and 101 gives 150. They part at 100, where founding reaches 150 and editing
        // stays at 100.
        foreach (var (current, create, edit) in new[] { (120, 150, 150), (100, 150, 100), (50, 100, 100), (30, 50, 50), (101, 150, 150) })
        {
            Assert.Equal(create, TeamLevelRule.CreateReach(current));
            Assert.Equal(edit, TeamLevelRule.EditCap(current));
        }
        Assert.Equal(60, TeamBadges.Names.Count);
        Assert.Equal(["Sword", "Spade"], TeamBadges.Names.Take(2));
        // A name outside the table is not known, whatever it looks like; a path is the example
        // here.
        Assert.False(TeamBadges.IsKnown("../../etc"));
    }

    /// <summary>
    /// Goes through the form in the order a player would, then tries to found the team three times:
    /// with too few coins, with a taken name, and with success.
    /// </summary>
    [Fact]
    public void A_player_founds_a_team_for_exactly_100_coins_charged_after_the_servers_success()
    {
        using var w = new TeamWorld(level: 120, setup: s => s.AddTeam("Taken", members: [(1, "Bo")]));
        w.OpenTeamPage();
        w.Game.Play("click-on teamTab2\nwait 1\n");
        var create = w.NoTeam.createView!;
        Assert.Equal("social", create.badgeName);
        // With no name typed yet the button is hidden, and the chosen badge is the starting one.
        Assert.False(create.canCreateBtn!.ActiveSelf);

        // The name needs 3 characters before the button shows.
        create.teamName!.text = "Ab";
        Assert.False(create.canCreateBtn.ActiveSelf);
        create.teamName.text = "Abc";
        Assert.True(create.canCreateBtn.ActiveSelf);

        // Current level 120: 0, 50, 100, 150, then the limit tip naming 150; "-" at 0 does nothing.
        create.OnClickChangeRequiredLevel("-");
        Assert.Equal(0, create.requiredLevelNum);
        // Three presses go 0, 50, 100, 150, the reach for level 120, so the press after them
        // changes nothing but the toast.
        for (var i = 0; i < 3; i++) create.OnClickChangeRequiredLevel("+");
        Assert.Equal(150, create.requiredLevelNum);
        create.OnClickChangeRequiredLevel("+");
        Assert.Equal(150, create.requiredLevelNum);
        Assert.Equal(Format("Create_team_limit", 150), w.Toast());
        Assert.Equal("150", create.requiredLevel!.text);
        // One toggle moves the type from open to closed, which travels to the server as "review"
        // in the request checked below.
        create.OnClickChangeTeamType();
        Assert.Equal(Word.GetWord("Team_creat_type_close"), create.teamType!.text);

        // The picker lists the 60 badges in order; a tap chooses one.
        create.OnClickBrowseBtn();
        var picker = w.Shown<HallTeamSelectBadgeWindow>()!;
        // The picker names each child after its badge, so comparing the names in order checks both
        // the content and the sequence.
        Assert.Equal(TeamBadges.Names, Enumerable.Range(0, picker.layout!.ChildCount).Select(i => picker.layout.GetChild(i).GameObject.Name));
        picker.OnClickBadgeBtn("brazil");
        Assert.Equal("brazil", create.badgeName);
        Assert.Null(w.Shown<HallTeamSelectBadgeWindow>());

        // 99 coins: the tip, nothing sent.
        Coins(99);
        // Discards earlier requests, so that the check below covers just the click made with 99
        // coins.
        w.Sent();
        create.OnClickCreateBtn();
        w.Settle();
        Assert.Equal(Word.GetWord("Tips_coin_low"), w.Toast());
        Assert.DoesNotContain("team_create", w.Sent());

        // A refusal (the name is taken) takes nothing and gives the button back.
        Coins(100);
        create.teamName.text = "Taken";
        create.OnClickCreateBtn();
        w.AwaitReply("team_create");
        // The coins are untouched after the refusal, which shows that the charge waits for the
        // server's success.
        Assert.Equal(100, PropHelper.GetPropCount(1));
        Assert.True(create.canCreateBtn.ActiveSelf);
        Assert.False(TeamRecord.HasTeam);

        // The tag in the name must reach the server unchanged and later be drawn on the page as
        // plain characters.
        create.teamName.text = "Owls <b>";
        create.Description!.text = "evening play";
        // Without this, First would find the refused request for the taken name in the log.
        w.Server.Log.Clear();
        create.OnClickCreateBtn();
        Assert.True(w.Until(() => w.Page.status == TeamStatus.hasTeam));
        var sent = w.Server.Log.First(r => r.Key == "team_create").Params;
        Assert.Equal(("Owls <b>", "brazil", "evening play", "review", 150),
            ((string?)sent["name"], (string?)sent["badge"], (string?)sent["summary"], (string?)sent["join_type"], (int?)sent["level_limit"]));
        // Exactly 100 coins were there, so zero left means the full price was taken once.
        Assert.Equal(0, PropHelper.GetPropCount(1));
        Assert.Equal(w.Server.UserId, JsonEx.GetInt(w.Team, "leader_id"));
        // Founding makes the player the leader, and the client goes on to ask for the team's join
        // requests.
        Assert.Contains("team_get_join_team", w.Sent());
        Assert.Equal("Owls <b>", RichText.StripTags(w.Page.teamName!.text));
    }

    /// <summary>A team the player leads, with members of every rank kind and a cup-less member.</summary>
    private static int LedTeam(TeamServer s, string joinType = "free")
    {
        // The first member leads the team.
        return s.AddTeam("Leaders", joinType: joinType, members: [(s.UserId, s.UserName), (2, "Cy"), (3, "Dee"), (4, "Eve")]);
    }

    /// <summary>
    /// Covers the edit as leader, the way back from the edit window, and the same edit refused once
    /// another member leads.
    /// </summary>
    [Fact]
    public void The_leader_edits_the_team_and_a_member_cannot()
    {
        var team = 0;
        using var w = new TeamWorld(level: 50, setup: s => team = LedTeam(s, "review"));
        w.OpenTeamPage();
        Assert.True(w.Until(() => w.Page.status == TeamStatus.hasTeam));
        w.Page.myTeamView!.OnClickInfoBtn();
        var info = w.Shown<HallTeamInfoLeaveWindow>()!;
        Assert.Equal("close", info.teamType!.text);
        // The info window holds two sets of buttons and shows one of them: the leader's here, the
        // common one after the leader changes.
        Assert.True(info.leaderBtnNode!.ActiveSelf);
        Assert.False(info.commonBtnNode!.ActiveSelf);

        info.OnClickEditBtn();
        var edit = w.Shown<HallTeamEditWindow>()!;
        Assert.False(edit.isOpen);
        // Current level 50 reaches 100 in the edit window; "-" at 0 does nothing.
        edit.OnClickChangeRequiredLevel("-");
        Assert.Equal(0, edit._requiredLevelNum);
        // The third press has no effect: level 50 allows 100 here, reached after two.
        for (var i = 0; i < 3; i++) edit.OnClickChangeRequiredLevel("+");
        Assert.Equal(100, edit._requiredLevelNum);
        edit.OnClickChangeTeamType();
        edit.teamDescription!.text = "new words";
        w.Heard.Clear();
        edit.OnClickSaveBtn();
        // The window closes once the save has gone through, so the client's record can be read
        // right after.
        Assert.True(w.Until(() => w.Shown<HallTeamEditWindow>() is null));
        Assert.Equal(("new words", "free", 100), (JsonEx.GetString(w.Team, "summary"), JsonEx.GetString(w.Team, "join_type"), JsonEx.GetInt(w.Team, "level_limit")));
        Assert.Contains(Ev.NOTICE_TEAM_INFO_CHANGED, w.Heard);
        Assert.Equal("free", (string?)w.Server.Team(team)["join_type"]);

        // Closing the edit window leads back to the info window.
        w.Page.myTeamView.OnClickInfoBtn();
        w.Shown<HallTeamInfoLeaveWindow>()!.OnClickEditBtn();
        w.Shown<HallTeamEditWindow>()!.OnClickCloseBtn();
        Assert.NotNull(w.Shown<HallTeamInfoLeaveWindow>());
        w.Shown<HallTeamInfoLeaveWindow>()!.Close();

        // Once another member leads: only the leave button, and the server refuses the player's edit.
        w.Server.SetLeader(team, 2);
        // The client still takes the player for the leader until this request brings the change.
        HallFacade().Request("team_get_join_team");
        w.AwaitReply("team_get_join_team");
        w.Page.myTeamView.OnClickInfoBtn();
        Assert.True(w.Shown<HallTeamInfoLeaveWindow>()!.commonBtnNode!.ActiveSelf);
        w.Server.Log.Clear();
        // Sent past the windows, which no longer offer editing, to show that the server checks the
        // leader itself.
        HallFacade().Request("team_edit", new JObject { ["team_id"] = team, ["summary"] = "hijack", ["join_type"] = "free", ["level_limit"] = 0 });
        w.AwaitReply("team_edit");
        Assert.Equal("new words", (string?)w.Server.Team(team)["summary"]);
    }

    /// <summary>
    /// Inside this class the bare name means this method, so the type has to be written with its
    /// full path.
    /// </summary>
    private static global::TileBlast.Startup.HallFacade HallFacade() => global::TileBlast.Startup.HallFacade.Instance;

    /// <summary>
    /// Reads the rows' markings first, then removes a member as leader, then tries the same as a
    /// plain member.
    /// </summary>
    [Fact]
    public void The_member_list_shows_medals_and_the_own_row_and_only_the_leader_removes_another_member()
    {
        var team = 0;
        using var w = new TeamWorld(setup: s =>
        {
            team = LedTeam(s);
            // The four named members are filled up to twelve with made-up ones, which stand below
            // them in the list.
            s.FillTo(team, 12);
        });
        w.OpenTeamPage();
        Assert.True(w.Until(() => w.Page.status == TeamStatus.hasTeam));
        w.Game.Play("click-on myTeamTab1\nwait 1\n");
        var view = w.Page.myTeamView!;
        Assert.True(view.pages[1]!.ActiveInHierarchy);
        Assert.Equal(1, view.ranking);
        var rows = view.scrollView!.VisibleCells.OrderBy(c => c.Key).Select(c => (c.Key, Cell: c.Value.GetComponent<MyTeamCell>()!)).ToList();
        // Indexes 0 to 2 carry a medal and those from 3 on a number plate, so index 3 reads "4".
        // The player leads and ranks first, so index 0 is both the own row and the leader's.
        foreach (var (index, cell) in rows.Take(5))
        {
            Assert.Equal(index < 3, cell.rankingSpr!.GameObject.ActiveSelf);
            Assert.Equal(index >= 3, cell.rankingBg!.ActiveSelf);
            Assert.Equal(index == 0, cell.userContent!.ActiveSelf);
            Assert.Equal(index == 0, cell.personLeader!.ActiveSelf);
        }
        Assert.Equal("4", rows[3].Cell.rankingLab!.text);
        // Made-up members have no cups: no cups badge.
        Assert.False(rows[4].Cell.cup!.ActiveSelf);
        Assert.True(rows[1].Cell.cup!.ActiveSelf);

        // The leader's own row opens nothing; another member's row opens the removal bubble.
        rows[0].Cell.OnClickOwnBtn();
        Assert.Null(w.Shown<HallOneUserBtn>());
        // The third row belongs to user 3, the id the confirmation window must carry.
        rows[2].Cell.OnClickOwnBtn();
        var bubble = w.Shown<HallOneUserBtn>()!;
        Assert.Equal("kick", bubble.state);
        bubble.OnClickKickBtn();
        var kick = w.Shown<HallTeamKickMemberWindow>()!;
        Assert.Equal(3, kick.beKickedId);
        kick.OnClickYesBtn();
        // Twelve members less one; the record, its member list and the scroll list must all agree
        // on it.
        Assert.True(w.Until(() => JsonEx.GetInt(w.Team, "member_number") == 11));
        Assert.Null(w.Shown<HallTeamKickMemberWindow>());
        Assert.DoesNotContain(((JArray)w.Team!["members"]!).OfType<JObject>(), m => JsonEx.GetInt(m, "user_id") == 3);
        Assert.Equal(11, view.scrollView.DataCount);

        // As a member: a tap on another row opens nothing, and the server refuses a forged removal.
        w.Server.SetLeader(team, 2);
        HallFacade().Request("team_get_join_team");
        w.AwaitReply("team_get_join_team");
        view.scrollView.VisibleCells.OrderBy(c => c.Key).ElementAt(3).Value.GetComponent<MyTeamCell>()!.OnClickOwnBtn();
        Assert.Null(w.Shown<HallOneUserBtn>());
        w.Server.Log.Clear();
        // User 4 is still in the team, so a count that stays at eleven shows the removal was
        // refused and not merely aimed at nobody.
        HallFacade().Request("team_fire", new JObject { ["user_id"] = 4 });
        w.AwaitReply("team_fire");
        Assert.Equal(11, (int)w.Server.Team(team)["member_number"]!);
    }

    [Fact]
    public void A_member_leaves_through_the_info_and_confirmation_windows_and_offers_turn_on_again()
    {
        // The guide starts with enable false and non-zero state and lastTime, so leaving can be
        // seen to turn enable on and keep the other two.
        using var w = new TeamWorld(setup: s => s.Enrol(s.AddTeam("Stay", members: [(1, "Bo")])),
            server: s => s["teamInviteGuide"] = new JObject { ["state"] = 2, ["lastTime"] = 5, ["level"] = 6, ["enable"] = false, ["open"] = false });
        w.OpenTeamPage();
        Assert.True(w.Until(() => w.Page.status == TeamStatus.hasTeam));
        w.Page.myTeamView!.OnClickInfoBtn();
        w.Shown<HallTeamInfoLeaveWindow>()!.OnClickLeaveBtn();
        var confirm = w.Shown<HallTeamDelmsgWindow>()!;
        Assert.Equal(Word.GetWord("DeleteMsg_stn1"), confirm.content!.text);
        // Closing it in leave mode returns to the info window.
        confirm.OnClickCloseBtn();
        Assert.NotNull(w.Shown<HallTeamInfoLeaveWindow>());
        w.Shown<HallTeamInfoLeaveWindow>()!.OnClickLeaveBtn();
        w.Heard.Clear();
        w.Shown<HallTeamDelmsgWindow>()!.OnClickYesBtn();
        Assert.True(w.Until(() => w.Page.status == TeamStatus.noTeam));
        Assert.Null(w.Shown<HallTeamDelmsgWindow>());
        Assert.Null(w.Server.TeamOfPlayer);
        // Other notices are filtered out and the order matters: the red mark changes before the
        // leave is announced.
        Assert.Equal([Ev.NOTICE_TEAM_RED_CHANGE, Ev.NOTICE_TEAM_LEAVE], w.Heard.Where(n => n is Ev.NOTICE_TEAM_RED_CHANGE or Ev.NOTICE_TEAM_LEAVE).Take(2));
        Assert.Equal(0, w.Page.myTeamView.scrollView!.DataCount);
        var guide = (JObject)TeamRecord.Server!["teamInviteGuide"]!;
        Assert.Equal((true, 2, 5), (JsonEx.GetBool(guide, "enable"), JsonEx.GetInt(guide, "state"), JsonEx.GetInt(guide, "lastTime")));
    }

    [Fact]
    public void The_bubble_hangs_by_screen_half_and_a_message_is_offered_for_deletion_to_its_author_only()
    {
        var team = 0;
        using var w = new TeamWorld(setup: s =>
        {
            team = s.AddTeam("Chat", members: [(1, "Bo")]);
            s.Enrol(team);
            var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            s.Post(team, 1, "Bo", "text", "theirs", now - 60);
            s.Post(team, s.UserId, s.UserName, "text", "mine", now - 30);
        });
        w.OpenTeamPage();
        Assert.True(w.Until(() => w.Page.status == TeamStatus.hasTeam && w.Chat.list_chatview.Count == 3));

        // The sign of y picks the variant: above zero the bubble hangs down, and zero itself
        // already belongs to "up".
        foreach (var (y, variant) in new[] { (300f, "down"), (0f, "up"), (-300f, "up") })
        {
            var b = HallOneUserBtn.Open(new Vector3(0, y, 0), "kick", new JObject())!;
            // Index 2 holds the content for "kick"; it contains both variants, one of them active.
            var shown = b.content[2]!.Transform;
            Assert.True(shown.Find(variant)!.GameObject.ActiveSelf, y + " " + variant);
            Assert.False(shown.Find(variant == "up" ? "down" : "up")!.GameObject.ActiveSelf);
            b.Close();
        }
        // An unknown mode shows an empty bubble; a tap on its mask closes it without opening anything.
        var empty = HallOneUserBtn.Open(Vector3.Zero, "other", null)!;
        Assert.All(empty.content, c => Assert.False(c!.ActiveSelf));
        // The mask's click must close the bubble even when the mode is unknown and there is no
        // data.
        empty.button!.OnClick.Invoke();
        Assert.Null(w.Shown<HallOneUserBtn>());

        // The cells are collected once and then told apart by their text, since the visible rows
        // come in no set order.
        var cells = w.Chat.chatScrollView!.VisibleCells.Values.Select(r => r.GetComponent<ChatCellControl>()!.curChatCellBase).OfType<ChatMessageCell>().ToList();
        cells.Single(c => c.contentLabel!.text == "theirs").OnClickChatContentBtn();
        Assert.Null(w.Shown<HallOneUserBtn>());
        cells.Single(c => c.contentLabel!.text == "mine").OnClickChatContentBtn();
        var report = w.Shown<HallOneUserBtn>()!;
        Assert.Equal("report", report.state);
        report.OnClickReport();
        var confirm = w.Shown<HallTeamDelmsgWindow>()!;
        // State 1 is the deletion mode, with its own wording; the same window asks about leaving
        // with a different word.
        Assert.Equal((1, Word.GetWord("DeleteMsg_stn")), (confirm.state, confirm.content!.text));
        confirm.OnClickYesBtn();
        // Both must hold: the message has left the list of three, and the confirmation window is
        // gone.
        Assert.True(w.Until(() => w.Chat.list_chatview.Count == 2 && w.Shown<HallTeamDelmsgWindow>() is null));
        Assert.Equal("theirs", JsonEx.GetString(w.Chat.list_chatview[0], "content"));
    }
}
