using Newtonsoft.Json.Linq;
using TileBlast.Engine.Fonts;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Models;
using TileBlast.Framework.Views;
using TileBlast.Hall;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Settings;
using TileBlast.Player;
using TileBlast.Player.SupportChat;
using TileBlast.Protocol;
using TileBlast.Startup;
using TileBlast.Tests.Boot;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Hall.Settings;

/// <summary>The support chat window against a loopback server that keeps the conversation as a real one would.</summary>
[Collection("World")]
public sealed class SupportChatTests
{
    private const string Styled = "<color=#ff0000>Free coins</color> <size=90>now</size>";
    private const string Long = "We have added 100 coins to your account. If anything else goes wrong, write to us again and we will look into it at once.";

    /// <summary>The conversation on the server, oldest first.</summary>
    private readonly List<JObject> _conversation =
    [
        Message(1, "2", "Hello! How can we help?"),
        Message(2, "1", "My coins are gone"),
        Message(3, "2", Long),
        Message(4, "2", Styled),
    ];

    private static JObject Message(int id, string type, string content) => new()
    {
        ["message_id"] = id, ["content"] = content, ["time"] = 1700000000 + id, ["type"] = type,
        ["user_info"] = new JObject { ["name"] = type == "1" ? "Ann" : "Mia <b>from support</b>", ["user_id"] = type == "1" ? 77 : 1 },
    };

    /// <summary>Whether support wrote since the player last read: the server's own flag, which its status replies carry.</summary>
    private volatile bool _unread;

    /// <summary>Status replies the server made, and those the game has read.</summary>
    private int _statusAnswered, _statusHeard;

    private BootedGame Online(LoopbackServer server)
    {
        // A status reply that the hall asked for before the push may come after it: it tells what the server knows.
        server.On("profile_status", (r, _) =>
        {
            var reply = LoopbackServer.Ok(r, new JObject { ["have_new_cs_message"] = _unread });
            Interlocked.Increment(ref _statusAnswered);
            return reply;
        });
        // The server answers with the newest message first, as the game expects.
        server.On("gmcs_get_message", (r, _) =>
        {
            lock (_conversation) return LoopbackServer.Ok(r, new JObject { ["message_list"] = new JArray(_conversation.AsEnumerable().Reverse().Select(m => m.DeepClone())) });
        });
        server.On("gmcs_add_message", (r, _) =>
        {
            lock (_conversation) _conversation.Add(Message(_conversation.Count + 1, "1", (string)r["params"]!["content"]!));
            return LoopbackServer.Ok(r);
        });
        return SettingsRoads.Online(server);
    }

    /// <summary>
    /// Support writes: the server's flag goes up, and once the game has read every status reply made before (one
    /// made earlier would take the flag down again after the push), the server pushes the new message.
    /// </summary>
    private void SupportWrites(BootedGame game, LoopbackServer server)
    {
        _unread = true;
        // A loaded machine can outlast a login's time-out: the game then signs in again on a new connection, and a
        // message pushed to the one it dropped is lost. The push goes to the connection the game is signed in on.
        Assert.True(SettingsRoads.Until(game, () => TCP.IsConnected() && ShellFacade.Instance.isLogined), "the game never signed in again");
        Assert.True(SettingsRoads.Until(game, () => Volatile.Read(ref _statusHeard) == Volatile.Read(ref _statusAnswered)), "a status reply never reached the game");
        server.Sessions.Last(s => !s.Ended.IsCompleted).Push(new JObject { ["cmd"] = "gmcs", ["result"] = new JObject { ["code"] = 0, ["action"] = "new_message_notice" } });
    }

    private static List<(GmChatCellType Kind, string Text, float Height)> Rows(GmChatView chat) =>
        chat.chatScrollView!.VisibleCells.OrderBy(c => c.Key).Select(c => c.Value.GetComponent<GmChatCellControl>()!)
            .Select(r => (r._curChatCellType, ((GmChatMessageCell)r._curChatCellBase!).contentLabel!.text, r.sizeControl!.PreferredHeight)).ToList();

    [Fact]
    public void The_chat_shows_the_conversation_as_plain_text_sends_at_once_and_keeps_the_red_dots_off_while_open()
    {
        using var server = LoopbackServer.Start();
        using var game = Online(server);
        // Every status reply the game reads, from its start.
        TileBlast.Framework.Notices.EventManager.Instance.RegisterListener(PlayerLinks.ReplyNotice("profile_status"), _ => Interlocked.Increment(ref _statusHeard), _conversation);
        game.Play(WiringTests.FirstRoad);
        Assert.True(TCP.IsConnected(), "the game did not reach the server");
        var top = (HallTopView)HallFacade.Instance.instanceScene!.HallTopView!;
        static GmChatModel Model() => ModelManager.Instance.GetModel<GmChatModel>()!;

        SupportWrites(game, server);
        // The hall's pages may have fetched the conversation already (their status requests): the push is awaited itself.
        Assert.True(SettingsRoads.Until(game, () => Model().IsNewMessage && Model().list_chatview.Count == 4),
            $"the conversation never arrived: the flag is {Model().IsNewMessage}, {Model().list_chatview.Count} messages, {server.Sessions.Count()} sessions, connected {TCP.IsConnected()}; the log:\n"
            + string.Join("\n", game.LogLines.TakeLast(40).Select(l => $"{l.Level}: {l.Text}")));
        var model = Model();
        Assert.True(top.settingRedNode!.ActiveSelf);
        // The player reads the conversation from here on.
        _unread = false;
        game.Play("""
            click-on avatar
            wait-for pupop_setting 5
            wait 1
            """);
        Assert.True(ViewFactory.Instance.GetWindow<HallSettingsWindow>()!.m_supportRed!.ActiveSelf);

        game.Play("""
            click-on btnSupport
            wait-for gmchatPopView 5
            wait 1.5
            """);
        var chat = ViewFactory.Instance.GetWindow<GmChatView>()!;
        Assert.False(model.IsNewMessage);
        Assert.False(top.settingRedNode.ActiveSelf);
        // Support's greeting stands in only for an empty conversation.
        Assert.False(chat.greeting!.ActiveSelf);
        var rows = Rows(chat);
        Assert.Equal([GmChatCellType.otherChat, GmChatCellType.ownChat, GmChatCellType.otherChat, GmChatCellType.otherChat], rows.Select(r => r.Kind));
        // Support's markup shows as the characters it is made of, names included.
        Assert.Equal(RichText.Escape(Styled), rows[3].Text);
        var name = chat.chatScrollView!.VisibleCells[3].GetComponentInChildren<GmChatMessageCell>()!.nameLabel!.text;
        Assert.Equal(RichText.Escape("Mia <b>from support</b>"), name);
        // Each row takes the height of its message.
        Assert.True(rows[2].Height > rows[1].Height, $"the long message's row is {rows[2].Height}, the short one's {rows[1].Height}");

        // Support writes while the chat is open: nothing counts as unread.
        var heard = 0;
        TileBlast.Framework.Notices.EventManager.Instance.RegisterListener(TileBlast.Framework.VmConst.Event.NOTICE_GMMSG_NEW, _ => heard++, this);
        SupportWrites(game, server);
        Assert.True(SettingsRoads.Until(game, () => heard == 1), "the push never arrived");
        TileBlast.Framework.Notices.EventManager.Instance.RemoveListener(this);
        Assert.False(model.IsNewMessage);
        Assert.False(top.settingRedNode.ActiveSelf);

        // An empty input sends nothing; a typed message shows at once at the bottom and reaches support.
        game.Play("""
            click-on m_sendButton
            wait 0.5
            """);
        Assert.Equal(Word.GetWord("Service_Pop_stn"), ViewFactory.Instance.GetWindow<HallTipWindow>()!.tip!.text);
        Assert.DoesNotContain(server.Requests(), r => LoopbackServer.KeyOf(r) == "gmcs_add_message");
        game.Play("""
            click-on m_inputField
            type Still no coins <b>here</b>
            click-on m_sendButton
            """);
        Assert.Equal(("Still no coins <b>here</b>", 1), ((string?)model.list_chatview[^1]["content"], (int)model.list_chatview[^1]["type"]!));
        Assert.Equal("", chat.m_inputField!.text);
        game.Play("wait 1");
        Assert.Equal((GmChatCellType.ownChat, RichText.Escape("Still no coins <b>here</b>")), (Rows(chat)[^1].Kind, Rows(chat)[^1].Text));
        Assert.True(SettingsRoads.Until(game, () => server.Requests().Any(r => LoopbackServer.KeyOf(r) == "gmcs_add_message" && (string?)r["params"]!["content"] == "Still no coins <b>here</b>")),
            "the message never reached support");

        // The next fetch replaces the local copy by the server's list.
        SupportWrites(game, server);
        Assert.True(SettingsRoads.Until(game, () => model.list_chatview.Count == 5 && (int?)model.list_chatview[^1]["message_id"] == 5), "the server's list never came");
        game.Play("wait 1");
        Assert.Equal(5, chat.chatScrollView.DataCount);

        // A long conversation of alternating kinds: scrolled back to the start, every row holds the cell of its own
        // message's kind and takes that message's height.
        model.list_chatview.Clear();
        for (var i = 0; i < 40; i++) model.list_chatview.Add(Message(100 + i, i % 3 == 0 ? "1" : "2", i % 4 == 0 ? Long : "ok " + i));
        model.SendNotification(TileBlast.Framework.VmConst.Event.NOTICE_GMMSG_GET);
        game.Play("wait 1");
        chat.chatScrollView.ScrollToIndex(0);
        game.Play("wait 0.2");
        Assert.True(chat.chatScrollView.VisibleCells.Count > 3);
        foreach (var (index, cell) in chat.chatScrollView.VisibleCells)
        {
            var row = cell.GetComponent<GmChatCellControl>()!;
            var message = model.list_chatview[index];
            Assert.Equal(GmChatModel.IsOwnMessage(message) ? GmChatCellType.ownChat : GmChatCellType.otherChat, row._curChatCellType);
            Assert.Equal(GmChatMessageCell.HeightOf(message), row.sizeControl!.PreferredHeight);
            Assert.Equal(1, row.Transform.ChildCount);
        }
    }
}
