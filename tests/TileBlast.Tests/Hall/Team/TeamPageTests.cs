/*
 * Boots a whole game against a loopback team server and checks what the team page and chat show,
 * what the server was asked and what the player's record holds. Each test builds a TeamWorld,
 * whose setup callback fills the server before the game logs in. Replies and animations land on
 * later frames, so assertions follow an Until, Settle or Step. Sent empties the request log as it
 * reads it, so a call covers only requests since the last read or clear. Expected chat counts
 * include the empty spacer row that ends the list.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Fonts;
using TileBlast.Engine.Rendering;
using TileBlast.Engine.UI;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Notices;
using TileBlast.Framework.Sound;
using TileBlast.Hall.Chat;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Team;
using TileBlast.Startup;
using TileBlast.Tests.Support;
using Ev = TileBlast.Framework.VmConst.Event;

namespace TileBlast.Tests.Hall.Team;

/// <summary>The team page and its chat as the booted game shows them, against the loopback team server.</summary>
[Collection("World")]
public sealed class TeamPageTests
{
    /// <summary>
    /// Holds both markup and a bare ampersand, so a label that treats a team name as markup would
    /// lose the tags and fail the comparison.
    /// </summary>
    private const string RedName = "<color=red>Reds</color> & co";

    /// <summary>A team the player is in, with a teammate's message, a lives request, a join request and a message of a type the client does not know.</summary>
    private static int MemberTeam(TeamServer s)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var team = s.AddTeam(RedName, online: 3, members: [(1, "Bo"), (2, "Cy")]);
        // Enrolling the player makes three members with Bo and Cy, which is why the page is
        // expected to read 3/50.
        s.Enrol(team);
        s.Post(team, 1, "<b>Bo</b>", "text", "hi <size=90>all</size>", now - 100);
        s.Post(team, s.UserId, s.UserName, "help", at: now - 90);
        // Dee has id 9, which is not among the members, as fits someone asking to join.
        s.Post(team, 9, "Dee", "request_join_team", at: now - 80);
        s.Post(team, 2, "Cy", "poll", at: now - 70);
        return team;
    }

    /// <summary>What a reader sees of a label's text (its markup taken as markup).</summary>
    private static string Shown(Text label) => RichText.StripTags(label.text);

    /// <summary>
    /// A null in the result stands for the spacer row, which has no message behind it.
    /// </summary>
    private static List<string?> Types(HallTeamChatView chat) => chat.list_chatview.Select(r => r is null ? null : JsonEx.GetString(r, "type")).ToList();

    /// <summary>
    /// Covers only the rows now in view, so scroll first to reach others. Sorting by key gives list
    /// order, which the cell collection itself need not follow.
    /// </summary>
    private static IEnumerable<ChatCellControl> Rows(HallTeamChatView chat) =>
        chat.chatScrollView!.VisibleCells.OrderBy(c => c.Key).Select(c => c.Value.GetComponent<ChatCellControl>()!);

    [Fact]
    public void Below_the_team_level_the_page_is_locked_and_asks_for_nothing_at_the_team_level_it_loads()
    {
        using var w = new TeamWorld(level: 5);
        w.OpenTeamPage();
        Assert.Equal(TeamStatus.lowLevel, w.Page.status);
        Assert.True(w.Page.stateLayers[0]!.ActiveInHierarchy);
        Assert.DoesNotContain("team_get_join_team", w.Sent());
        Assert.Contains("5", w.Page.joinLabel!.text, StringComparison.Ordinal);

        // The team page is already current, so OpenTeamPage goes to tab2 and back, and the page
        // opens afresh with the new level. The earlier Sent emptied the log, so the request found
        // below belongs to this opening.
        TeamRecord.Server!["currentLevel"] = 6;
        w.OpenTeamPage();
        Assert.Equal(TeamStatus.noTeam, w.Page.status);
        Assert.Contains("team_get_join_team", w.Sent());
        // Exactly one layer may be on, so the locked layer must have gone when the no-team layer
        // came.
        Assert.Single(w.Page.stateLayers, l => l!.ActiveSelf);
    }

    [Fact]
    public void A_member_sees_the_team_only_when_its_chat_has_arrived_and_the_chat_lists_every_kind_oldest_first_with_names_as_typed()
    {
        var team = 0;
        using var w = new TeamWorld(setup: s =>
        {
            team = MemberTeam(s);
            // Set before boot so that the very first chat fetch is logged but left unanswered,
            // which freezes the page halfway through loading.
            s.Silent["chat_get_team_message"] = true;
        });
        // The load at login: the team record is in, the chat's list is not, so the overlay stays up.
        Assert.True(w.Until(() => w.Server.Log.Any(r => r.Key == "chat_get_team_message")));
        w.Settle();
        Assert.Equal(team, JsonEx.GetInt(w.Team, "id"));
        Assert.True(w.Page.loadingObject!.GameObject.ActiveSelf);
        Assert.True(w.Page.maskNode!.ActiveSelf);
        Assert.NotEqual(TeamStatus.hasTeam, w.Page.status);

        w.Server.Silent["chat_get_team_message"] = false;
        // The push makes the client fetch the list again, and this time the server answers.
        w.Server.PushNewMessage(team);
        Assert.True(w.Until(() => w.Page.status == TeamStatus.hasTeam));
        Assert.False(w.Page.loadingObject.GameObject.ActiveSelf);
        Assert.False(w.Page.maskNode.ActiveSelf);
        w.OpenTeamPage();
        Assert.Equal(RedName, Shown(w.Page.teamName!));
        Assert.Equal("3/50", w.Page.teamNumber!.text);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, Word.GetWord("Team_chat_online"), 3, 3), w.Chat.onLine!.text);

        Assert.Equal(["text", "help", "request_join_team", "poll", null], Types(w.Chat));
        // The unknown type "poll" came from Cy, yet it gets the same ownHeart cell as the player's
        // own lives request. OfType drops the null spacer before KindOf sees it.
        Assert.Equal([ChatCellType.otherChat, ChatCellType.ownHeart, ChatCellType.memberJoin, ChatCellType.ownHeart],
            w.Chat.list_chatview.OfType<JObject>().Select(HallTeamChatView.KindOf));
        // The first load shows the end of the list: the spacer row, 150 high and empty.
        var spacer = Rows(w.Chat).Last();
        Assert.Equal(ChatCellType.none, spacer.curChatCellType);
        Assert.Null(spacer.curChatCellBase);
        Assert.Equal(ChatCellControl.SpacerHeight, w.Chat.HeightOf(w.Chat.list_chatview.Count - 1));
        // The spacer is skipped because its cell base is null, as checked above.
        foreach (var row in Rows(w.Chat).SkipLast(1))
            Assert.IsAssignableFrom(row.curChatCellType is ChatCellType.ownHeart ? typeof(OwnHeartCell) : typeof(ChatCellBase), row.curChatCellBase);
        // The list opened at its end, so the oldest message must be scrolled into view, and given
        // two steps to be laid out, before its labels can be read.
        w.Chat.chatScrollView!.ScrollToIndex(0);
        w.Step(2);
        var first = (ChatMessageCell)Rows(w.Chat).First().curChatCellBase!;
        // Shown strips whatever counts as markup, so the tags survive here only if the cell shows
        // them as literal text.
        Assert.Equal("<b>Bo</b>", Shown(first.nameLabel!));
        Assert.Equal("hi <size=90>all</size>", Shown(first.contentLabel!));
        Assert.Contains("team_get_join_team", w.Sent());

        // Ages: the two largest units.
        foreach (var (age, key, a, b) in new[] { (59L, "TCC_chat_time3", 0, 59), (3600L, "TCC_chat_time2", 1, 0), (90061L, "TCC_chat_time", 1, 1) })
        {
            // With a blank wording, the comparison below could pass whatever the numbers were.
            Assert.NotEqual("", Word.GetWord(key));
            Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, Word.GetWord(key), a, b), ChatMessageCell.ConvertTime(age));
        }
    }

    /// <summary>Every character of the label is drawn: by a face that has it, or as the visible replacement mark.</summary>
    private static void AssertDrawn(Text label, int characters, string what)
    {
        // Spaces are left out, so callers pass the count of visible characters. An emoji counts as
        // one, although it takes two chars in a C# string.
        var glyphs = label.Layout.Glyphs.Where(g => g.Codepoint != ' ').ToList();
        Assert.True(glyphs.Count == characters, $"{what}: {glyphs.Count} of {characters} characters drawn in \"{label.text}\"");
        Assert.All(glyphs, g => Assert.True(g.Codepoint == TextScripts.ReplacementMark || g.Face.Info.HasGlyph(g.Codepoint), $"{what}: {g.Codepoint:x4} has no glyph in its face"));
    }

    [Fact]
    public void A_team_name_and_chat_lines_in_arabic_hebrew_and_emoji_are_drawn_never_as_nothing()
    {
        // Expected counts leave out the spaces: the name has 4 Arabic letters, 4 Hebrew letters
        // and 1 emoji, so 9. The messages have 5 + 3 = 8, 4 + 5 = 9 and 2 + 1 = 3.
        const string name = "فريق שלום 😀", arabic = "مرحبا بكم", hebrew = "שלום לכולם", emoji = "😀😀 🚀";
        var team = 0;
        using var w = new TeamWorld(setup: s =>
        {
            var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            team = s.AddTeam(name, online: 2, members: [(1, "שרה")]);
            s.Enrol(team);
            s.Post(team, 1, "سارة", "text", arabic, now - 30);
            s.Post(team, 1, "שרה", "text", hebrew, now - 20);
            s.Post(team, 1, "😀", "text", emoji, now - 10);
        });
        w.OpenTeamPage();
        // Three messages and the spacer row make four.
        Assert.True(w.Until(() => w.Page.status == TeamStatus.hasTeam && w.Chat.list_chatview.Count == 4));
        w.OpenTeamPage();
        w.Step(2);
        AssertDrawn(w.Page.teamName!, 9, "the team name");
        var bubbles = Rows(w.Chat).Select(r => r.curChatCellBase).OfType<ChatMessageCell>().ToList();
        foreach (var (text, characters, sender) in new[] { (arabic, 8, 4), (hebrew, 9, 3), (emoji, 3, 1) })
        {
            // Finding the bubble by its raw text works because these messages hold no markup
            // characters. Single also fails if a message is shown twice or not at all.
            var bubble = bubbles.Single(b => b.contentLabel!.text == text);
            AssertDrawn(bubble.contentLabel!, characters, text);
            AssertDrawn(bubble.nameLabel!, sender, "the sender of " + text);
        }
    }

    [Fact]
    public void New_messages_pop_in_only_when_newer_and_a_sent_message_arrives_with_the_push_and_the_chat_switch_hides_texts()
    {
        var team = 0;
        using var w = new TeamWorld(setup: s => team = MemberTeam(s));
        w.OpenTeamPage();
        Assert.True(w.Until(() => w.Page.status == TeamStatus.hasTeam && w.Chat.list_chatview.Count == 5));
        // Kept as the reference time: the repeated list must leave it unchanged, and the next
        // message is stamped five seconds after it.
        var before = w.Chat.lastChatTime;

        // The same list again: no pop-in, the view keeps its place.
        w.Server.PushNewMessage(team);
        w.AwaitReply("chat_get_team_message");
        Assert.False(w.Chat.isAddNewChat);
        Assert.Equal(before, w.Chat.lastChatTime);

        // A newer message pops in at the end.
        w.Server.Log.Clear();
        w.Server.Post(team, 2, "Cy", "text", "new one", before + 5);
        w.Server.PushNewMessage(team);
        Assert.True(w.Until(() => w.Chat.list_chatview.Count == 6));
        // One step is enough to create the new row while its pop-in is still running, so the scale
        // is caught below 1. The 40 steps further down let it finish.
        w.Step(1);
        var newest = Rows(w.Chat).Single(r => r.curChatCellBase is ChatMessageCell m && m.contentLabel!.text == "new one").curChatCellBase!;
        Assert.True(newest.Transform.LocalScale.X < 1);
        w.Step(40);
        Assert.Equal(1, newest.Transform.LocalScale.X, 3);
        Assert.Equal(before + 5, w.Chat.lastChatTime);

        // The player's own text goes out as typed; it shows once the server's push has brought the list.
        w.Chat.inputField!.text = "  hello <i>team</i>";
        w.Chat.OnClickSendBtn();
        Assert.Equal("", w.Chat.inputField.text);
        Assert.True(w.Until(() => w.Chat.list_chatview.Count == 7));
        // The last entry is the spacer, so the newest message is the second from the end.
        var mine = w.Chat.list_chatview[^2]!;
        Assert.Equal("  hello <i>team</i>", JsonEx.GetString(mine, "content"));
        Assert.Equal(ChatCellType.ownChat, HallTeamChatView.KindOf(mine));

        // A text with a sensitive word stays in the field and is not sent; an empty field (the player tapped in and
        // out) sends nothing either.
        w.Server.Log.Clear();
        w.Chat.inputField.text = "you bastard";
        w.Chat.OnClickSendBtn();
        // Gives a wrongly sent message time to reach the server, so that its absence from the log
        // means something.
        w.Settle();
        Assert.Equal(Word.GetWord("Enter_mes_invild"), w.Toast());
        Assert.Equal("you bastard", w.Chat.inputField.text);
        w.Chat.inputField.text = "";
        w.Chat.OnClickSendBtn();
        w.Settle();
        Assert.DoesNotContain("chat_add_team_message", w.Sent());

        // The settings switch the chat off: texts leave the list, requests stay, the input is covered.
        GameSetting.isChat = false;
        EventManager.Instance.DispatchNotice(Ev.NOTICE_CHANGE_CHAT_SHOW_STATUS);
        Assert.True(w.Until(() => !Types(w.Chat).Contains("text")));
        // Only rows of type "text" go, which takes out Bo's greeting, "new one" and the player's
        // own line. The unknown "poll" stays.
        Assert.Equal(["help", "request_join_team", "poll", null], Types(w.Chat));
        Assert.False(w.Chat.chatInput!.ActiveSelf);
        Assert.True(w.Chat.disableChat!.ActiveSelf);
        GameSetting.isChat = true;
    }

    [Fact]
    public void A_confirmed_delete_reloads_the_whole_list_a_refused_or_failed_one_keeps_it()
    {
        var team = 0;
        using var w = new TeamWorld(setup: s => team = MemberTeam(s));
        w.OpenTeamPage();
        Assert.True(w.Until(() => w.Page.status == TeamStatus.hasTeam && w.Chat.list_chatview.Count == 5));
        // Rows run oldest first, so index 0 is Bo's text and index 1 is the player's own lives
        // request.
        var theirs = JsonEx.GetInt(w.Chat.list_chatview[0], "message_id");
        var mine = JsonEx.GetInt(w.Chat.list_chatview[1], "message_id");

        // Only its author or the leader may delete a message: the server refuses, the list stays.
        w.Server.Log.Clear();
        HallFacade.Instance.Request("chat_del_team_message", new JObject { ["message_ids"] = new JArray(theirs) });
        w.AwaitReply("chat_del_team_message");
        // A refusal must not trigger a new fetch. The log was cleared just before the request, so
        // earlier fetches cannot be mistaken for one.
        Assert.DoesNotContain("chat_get_team_message", w.Sent());
        Assert.Equal(5, w.Chat.list_chatview.Count);

        HallFacade.Instance.Request("chat_del_team_message", new JObject { ["message_ids"] = new JArray(mine) });
        Assert.True(w.Until(() => w.Chat.list_chatview.Count == 4));
        // Shows that the list was loaded as if for the first time rather than patched by removing
        // one row.
        Assert.True(w.Chat.isFirstLoad);
        Assert.Equal(["text", "request_join_team", "poll", null], Types(w.Chat));

        // A fetch that fails keeps what the chat shows.
        w.Server.Once["chat_get_team_message"] = new JObject { ["code"] = 500 };
        w.Server.PushNewMessage(team);
        w.AwaitReply("chat_get_team_message");
        Assert.Equal(4, w.Chat.list_chatview.Count);
        // The unchanged count would also hold if no reply had been handled, so the log line proves
        // that the failure reached the chat.
        Assert.Contains(w.Game.LogLines, l => l.Text.Contains("the chat keeps its messages", StringComparison.Ordinal));
    }

    [Fact]
    public void Leaving_removes_the_team_zeroes_the_counters_saves_and_tells_the_badge_before_the_leave()
    {
        using var w = new TeamWorld(setup: s =>
        {
            MemberTeam(s);
            // The first value is the number of teammates the player can help. It must turn up both
            // as canHelpNum in the record and on the badge.
            s.Counters = (2, false, 0);
        });
        w.OpenTeamPage();
        Assert.True(w.Until(() => w.Page.status == TeamStatus.hasTeam && w.Chat.list_chatview.Count == 5));
        Assert.Equal(2, JsonEx.GetInt(w.GameTree, "canHelpNum"));
        Assert.Equal("2", BadgeCount());
        // Drops the notices heard during login and loading, so the exact comparison below sees
        // only those raised by leaving.
        w.Heard.Clear();
        var writes = w.Record.WriteCount;

        HallFacade.Instance.Request("team_exit");
        Assert.True(w.Until(() => w.Heard.Contains(Ev.NOTICE_TEAM_LEAVE)));
        Assert.False(w.GameTree.ContainsKey("team"));
        Assert.Equal((0, false), (JsonEx.GetInt(w.GameTree, "canHelpNum"), JsonEx.GetBool(w.GameTree, "canRequestHelp")));
        // Compares the whole list, so it checks the order and also that no other recorded team
        // notice was raised.
        Assert.Equal([Ev.NOTICE_TEAM_RED_CHANGE, Ev.NOTICE_TEAM_LEAVE], w.Heard);
        w.Step(2);
        Assert.True(w.Record.WriteCount > writes);
        Assert.Equal(TeamStatus.noTeam, w.Page.status);
        // With the team gone, only the spacer row remains.
        Assert.Equal([null], Types(w.Chat));
    }

    /// <summary>
    /// Gives null when the count node is hidden or the bottom bar is missing, so a hidden badge
    /// cannot pass for one that shows a number.
    /// </summary>
    private static string? BadgeCount()
    {
        var bottom = HallFacade.Instance.instanceScene!.HallBottomView as HallBottomView;
        return bottom?.teamCountNode is { ActiveSelf: true } ? bottom.teamNotificationCountRedLabel?.text : null;
    }

    [Fact]
    public void Another_page_reloads_nothing_the_team_page_reloads_silently_and_a_lost_connection_shows_the_wait_then_offline()
    {
        using var w = new TeamWorld(setup: s => MemberTeam(s));
        w.OpenTeamPage();
        Assert.True(w.Until(() => w.Page.status == TeamStatus.hasTeam));
        w.Game.Play("click-on tab0\nwait 1\n");
        w.Settle();
        // The result is thrown away on purpose: reading empties the log, so the check after tab2
        // sees only what that tap caused.
        w.Sent();
        w.Game.Play("click-on tab2\nwait 1\n");
        w.Settle();
        Assert.DoesNotContain("team_get_join_team", w.Sent());

        // Keeps the reload pending, so the overlay is inspected while the fetch is still open and
        // not after a quick reply has ended it.
        w.Server.Silent["team_get_join_team"] = true;
        w.Game.Play("click-on tab1\nwait 1\n");
        Assert.True(w.Until(() => w.Server.Log.Any(r => r.Key == "team_get_join_team")));
        Assert.False(w.Page.loadingObject!.GameObject.ActiveSelf);
        Assert.False(w.Page.maskNode!.ActiveSelf);

        // The connection drops: the wait shows for a second, then the offline layer.
        w.DropConnection();
        Assert.True(w.Until(() => w.Page.loadingObject.GameObject.ActiveSelf, 5));
        // The two steps bracket the length of the wait: it still shows after 40 and has ended by
        // 70.
        w.Step(40);
        Assert.True(w.Page.loadingObject.GameObject.ActiveSelf);
        w.Step(30);
        Assert.False(w.Page.loadingObject.GameObject.ActiveSelf);
        Assert.Equal(TeamStatus.noNet, w.Page.status);
        Assert.True(w.Page.stateLayers[(int)TeamStatus.noNet]!.ActiveSelf);
    }

    [Fact]
    public void An_accepted_join_request_pushed_by_the_server_brings_the_team_and_a_push_of_the_wrong_shape_changes_nothing()
    {
        var team = 0;
        // The player is not enrolled, so the game starts without a team and only an accepted
        // request can bring one.
        using var w = new TeamWorld(setup: s => team = s.AddTeam("Owls", joinType: "review", members: [(1, "Bo")]));
        w.OpenTeamPage();
        Assert.Equal(TeamStatus.noTeam, w.Page.status);

        // The code and action are those of a genuine acceptance; only team_info is wrong, a plain
        // string where a team object is expected.
        w.Server.PushRaw(new JObject { ["cmd"] = "team", ["result"] = new JObject { ["code"] = 0, ["action"] = "accept_join", ["team_info"] = "Owls" } });
        w.Settle();
        Assert.Equal(TeamStatus.noTeam, w.Page.status);
        Assert.Null(w.Team as JObject);
        // Proves that the push arrived and was turned down, since the unchanged status alone would
        // also fit a push that never came.
        Assert.Contains(w.Game.LogLines, l => l.Text.Contains("not a team record", StringComparison.Ordinal));

        w.Server.AcceptJoin(team);
        Assert.True(w.Until(() => w.Page.status == TeamStatus.hasTeam));
        Assert.Equal("Owls", JsonEx.GetString(w.Team, "name"));
        // Bo and the newly accepted player make two.
        Assert.Equal("2/50", w.Page.teamNumber!.text);
    }
}
