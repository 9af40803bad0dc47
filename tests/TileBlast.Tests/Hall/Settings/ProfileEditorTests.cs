/*
 * Drives the profile editor with scripted clicks and checks three places: the live window, the
 * player's record in UserInfoModel, and the requests the loopback server logged. A server test
 * registers its reply handlers first, then boots the game through SettingsRoads.Online and plays
 * ToTheEditor. The server answers on its own threads while the game moves on only when the test
 * plays or steps it, so network results are awaited with SettingsRoads.Until before they are
 * asserted. The window factory, the record and the connection are static state, which is why the
 * class belongs to the "World" collection, whose tests do not run in parallel.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using TileBlast.Framework.Localisation;
using TileBlast.Framework.Views;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Settings;
using TileBlast.Player;
using TileBlast.Player.Avatars;
using TileBlast.Protocol;
using TileBlast.Tests.Boot;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Hall.Settings;

/// <summary>The profile editor as a player reaches it: the picture of the settings popup, against a loopback game server.</summary>
[Collection("World")]
public sealed class ProfileEditorTests
{
    private const string ToTheEditor = SettingsRoads.ToTheSettings + "\n" + """
        click-on profile/head
        wait-for pupop_personal_Info 5
        wait 1
        """;

    /// <summary>
    /// Looked up anew at each use and null while the window is closed, so a test can assert that
    /// the editor closed. A test that keeps the instance in a local goes on reading that same
    /// window object.
    /// </summary>
    private static PersonalInfoWindow? Editor => ViewFactory.Instance.IsWindowOpen<PersonalInfoWindow>() ? ViewFactory.Instance.GetWindow<PersonalInfoWindow>() : null;

    /// <summary>
    /// Gives an empty string while no tip window is open, so a missing toast fails a comparison
    /// with the expected words instead of throwing.
    /// </summary>
    private static string Toast() => ViewFactory.Instance.IsWindowOpen<HallTipWindow>() ? ViewFactory.Instance.GetWindow<HallTipWindow>()!.tip!.text : "";

    /// <summary>
    /// Filters the server's whole request log by key and copies the result, so the count is a total
    /// since the server started, not since the last click.
    /// </summary>
    private static List<JObject> Asked(LoopbackServer server, string key) => server.Requests().Where(r => LoopbackServer.KeyOf(r) == key).ToList();

    /// <summary>
    /// The expected values step 139 to the right per column, and down by 134.25 per row for
    /// pictures or 147.5 for frames. Picture 7 is column 3 of row 1: -204 + 3 * 139 = 213 and
    /// 130.625 - 134.25 = -3.625. Frame 5 is column 1 of row 1: -204 + 139 = -65 and 118.75 - 147.5
    /// = -28.75.
    /// </summary>
    [Theory]
    [InlineData(0, false, -204, 130.625)]
    [InlineData(1, false, -65, 130.625)]
    [InlineData(3, false, 213, 130.625)]
    [InlineData(4, false, -204, -3.625)]
    [InlineData(7, false, 213, -3.625)]
    [InlineData(0, true, -204, 118.75)]
    [InlineData(2, true, 74, 118.75)]
    [InlineData(5, true, -65, -28.75)]
    public void Grid_cells_sit_in_four_columns_with_rows_going_down_from_the_offset(int n, bool isFrame, float x, float y)
    {
        var at = PersonalInfoWindow.CellPosition(n, isFrame, isFrame ? PersonalInfoWindow.FrameOffset : PersonalInfoWindow.PhotoOffset);
        Assert.Equal(new Vector2(x, y), at);
    }

    [Fact]
    public void The_rename_panel_takes_3_to_10_characters_without_a_sensitive_word_and_saving_nothing_new_sends_nothing()
    {
        using var server = LoopbackServer.Start();
        using var game = SettingsRoads.Online(server);
        game.Play(ToTheEditor);
        var editor = Editor!;
        Assert.Equal(UserInfoModel.Current!.GetString("name"), editor.myNameLabel!.text);
        Assert.Equal(10, editor.heads.Count);
        // The locked pictures of the catalogue show their lock, the stored picture its tick.
        Assert.True(editor.heads[5].isLock && !editor.heads[0].isLock);
        Assert.True(editor.heads[editor.headIndex].tickObj!.ActiveSelf);

        game.Play("""
            click-on ChangeNameBtn
            wait 0.5
            """);
        Assert.True(editor.changeNameObj!.ActiveSelf);
        // "Al" has 2 characters and "Elevenchars" 11, one outside each limit. "Bigshitman" has 10,
        // a valid length, so only the word check can turn it down, and it has a toast of its own.
        foreach (var (name, toast) in new[] { ("Al", "Enter_name_invild"), ("Elevenchars", "Enter_name_invild"), ("Bigshitman", "Enter_mes_invild") })
        {
            editor.changeName_input!.text = name;
            game.Play("click-on ChangeNameYesBtn\nwait 0.3");
            Assert.True(editor.changeNameObj.ActiveSelf, name);
            Assert.Equal(Word.GetWord(toast), Toast());
        }
        // Names of exactly 3 and exactly 10 characters pass, so both limits are inclusive. An
        // accepted name shows in the editor's label at once, although nothing has been sent.
        foreach (var name in new[] { "Bob", "Tenletters" })
        {
            editor.changeName_input!.text = name;
            game.Play("click-on ChangeNameYesBtn\nwait 0.3");
            Assert.False(editor.changeNameObj.ActiveSelf, name);
            Assert.Equal(name, editor.myNameLabel.text);
            // The confirmation with the renames left comes up; closed, the name waits for the save.
            Assert.True(editor.changeNameWindow!.GameObject.ActiveSelf, name);
            // Opens the rename panel again for the next name. After the last name it therefore
            // stays open, and the script that follows has to close it first.
            game.Play("click-on ChangeNameWindowCloseBtn\nwait 0.3\nclick-on ChangeNameBtn\nwait 0.3");
        }
        // Nothing was sent yet, and closing drops the new name.
        Assert.Empty(Asked(server, "profile_change_name"));
        // Reopening the editor discards the pending name, so the save finds nothing changed.
        game.Play("""
            click-on ChangeNameCloseBtn
            wait 0.3
            click-on pupop_personal_Info/Background/btnClose
            wait 1
            click-on profile/head
            wait-for pupop_personal_Info 5
            wait 1
            click-on SaveBtn
            wait 1
            """);
        // A save without changes still closes the window and shows the same success toast as a
        // real one; only the request log tells the two apart.
        Assert.Null(Editor);
        Assert.Equal(Word.GetWord("Pr_tip1"), Toast());
        Assert.Empty(Asked(server, "profile_change_name"));
        Assert.Empty(Asked(server, "profile_change_avatar"));
    }

    /// <summary>
    /// The delays are milliseconds on the server: 600 and 0 make the name's reply come last, 0 and
    /// 600 the avatar's. The last row accepts the name and refuses the avatar.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(600, 0, true)]
    [InlineData(0, 600, true)]
    [InlineData(0, 0, false)]
    public void Saving_a_new_name_and_avatar_closes_after_both_replies_in_either_order_and_a_refusal_keeps_the_window(int nameDelay, int avatarDelay, bool avatarAccepted)
    {
        using var server = LoopbackServer.Start();
        server.On("profile_change_name", async (r, _) =>
        {
            await Task.Delay(nameDelay);
            return LoopbackServer.Ok(r, new JObject { ["nickname"] = r["params"]!["nickname"]!.DeepClone(), ["re_name_chance"] = 1 });
        });
        // A refusal travels as an ordinary reply whose result holds a non-zero code, not as a
        // transport error. An accepted change echoes the two indices that were asked for.
        server.On("profile_change_avatar", async (r, _) =>
        {
            await Task.Delay(avatarDelay);
            return avatarAccepted
                ? LoopbackServer.Ok(r, new JObject { ["avatar_index"] = r["params"]!["avatar_index"]!.DeepClone(), ["avatar_frame_index"] = r["params"]!["avatar_frame_index"]!.DeepClone() })
                : LoopbackServer.Ok(r, new JObject { ["code"] = 3 });
        });
        using var game = SettingsRoads.Online(server);
        game.Play(ToTheEditor);
        var editor = Editor!;
        var record = UserInfoModel.Current!;
        var storedFrame = record.GetInt("avatar_frame_index");
        Assert.True(TCP.IsConnected());

        game.Play("""
            click-on ChangeNameBtn
            wait 0.3
            """);
        editor.changeName_input!.text = "Zoe";
        game.Play("""
            click-on ChangeNameYesBtn
            wait 0.3
            click-on ChangeNameWindowCloseBtn
            wait 0.3
            click-on headContent/item2
            wait 0.3
            click-on ChangeFrameBtn
            wait 0.5
            click-on frameContent/item1
            wait 0.3
            click-on ChangeFrameContinueBtn
            wait 0.3
            """);
        // The picks are held in nowHeadIndex and nowFrameIndex until the save, here picture 2 and
        // frame 1.
        Assert.Equal((2, 1), (editor.nowHeadIndex, editor.nowFrameIndex));
        // Nothing is written before a reply.
        Assert.NotEqual("Zoe", record.GetString("name"));
        game.Play("click-on SaveBtn");
        // Waits for exactly one request of each kind; a second one of either would make the
        // condition fail for good. Picture and frame travel together in a single request.
        Assert.True(SettingsRoads.Until(game, () => Asked(server, "profile_change_name").Count == 1 && Asked(server, "profile_change_avatar").Count == 1));
        var avatar = (JObject)Asked(server, "profile_change_avatar")[0]["params"]!;
        Assert.Equal((2, 1), ((int)avatar["avatar_index"]!, (int)avatar["avatar_frame_index"]!));
        Assert.Equal("Zoe", (string?)Asked(server, "profile_change_name")[0]["params"]!["nickname"]);

        // Holds in each of the four cases: the accepted name is written to the record even when
        // the avatar is refused.
        Assert.True(SettingsRoads.Until(game, () => record.GetString("name") == "Zoe"));
        if (avatarAccepted)
        {
            Assert.True(SettingsRoads.Until(game, () => Editor is null), "the editor did not close after both replies");
            Assert.Equal((2, 1), (record.GetInt("avatar_index"), record.GetInt("avatar_frame_index")));
            game.Play("wait 0.5");
            Assert.Equal(Word.GetWord("Pr_tip1"), Toast());
            // The settings popup shows the new picture.
            var settings = ViewFactory.Instance.GetWindow<HallSettingsWindow>()!;
            Assert.Equal(2, settings.headIndex);
        }
        else
        {
            // The refusal's toast shows once its reply is read, the window staying open.
            Assert.True(SettingsRoads.Until(game, () => Toast() == Word.GetWord("In_badinter")), "no toast for the refused picture");
            game.Play("wait 0.5");
            Assert.NotNull(Editor);
            Assert.Equal(storedFrame, record.GetInt("avatar_frame_index"));
        }
    }

    /// <summary>
    /// A case sets the chances left, whether the reply comes too late, the reply's code, whether
    /// the rename takes effect, and the number word shown. With 2 chances and a reply in time the
    /// text says "TWO" and the record ends at 1. With 0 chances the text still says "ONE".
    /// </summary>
    [Theory]
    [InlineData(2, false, 0, true, "TWO")]
    [InlineData(1, false, 0, true, "ONE")]
    [InlineData(0, false, 4, false, "ONE")]
    [InlineData(2, true, 0, false, "TWO")]
    public void The_rename_confirmation_shows_the_chances_left_and_takes_the_servers_count_only_from_a_reply_in_time(int chances, bool late, int code, bool renamed, string shown)
    {
        using var server = LoopbackServer.Start();
        // With RunContinuationsAsynchronously, SetResult does not run the waiting server handler
        // inline on the test's thread.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Stays -1 until the server is about to reply, then holds the number of frames the game's
        // socket had received by that time. The handler writes it on a server thread, hence the
        // Interlocked access on both sides.
        long framesBeforeReply = -1;
        server.On("profile_change_name", async (r, _) =>
        {
            // A late reply is held until the game has given up on it.
            if (late) await release.Task;
            Interlocked.Exchange(ref framesBeforeReply, TCP.webSocket!.ReceivedFrames);
            return code != 0 ? LoopbackServer.Ok(r, new JObject { ["code"] = code })
                : LoopbackServer.Ok(r, new JObject { ["nickname"] = r["params"]!["nickname"]!.DeepClone(), ["re_name_chance"] = chances - 1 });
        });
        using var game = SettingsRoads.Online(server);
        game.Play(ToTheEditor);
        var record = UserInfoModel.Current!;
        // The count is put into the record by hand after the login, because the bind reply of
        // SettingsRoads.Online carries none.
        record.SetDataValue(ChangeNameWindow.ChanceKey, chances);
        var before = record.GetString("name");
        var editor = Editor!;
        game.Play("click-on ChangeNameBtn\nwait 0.3");
        editor.changeName_input!.text = "Quinn";
        game.Play("click-on ChangeNameYesBtn\nwait 0.3");
        var confirm = editor.changeNameWindow!;
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, Word.GetWord("CgeNm_edit_stn"), shown), confirm.times!.text);
        Assert.Equal("Quinn", confirm.labelConfirmName!.text);
        game.Play("click-on ChangeNameConfirmBtn");
        // Here the game has to be stepped, since its own time-out closes the confirmation. Only
        // then is the reply released, which makes it late for certain.
        if (late)
        {
            Assert.True(SettingsRoads.Until(game, () => !confirm.GameObject.ActiveSelf), "the rename did not give up waiting for its reply");
            release.SetResult();
        }
        // The game's clock stands while the request and its reply travel: a reply the server gives at once is in
        // time however busy the machine is.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The reply has arrived once the socket has received more frames than at the mark: with a
        // mark of 7, the eighth frame counts. A mark of -1 means the handler has not got that far,
        // so the answer is no.
        bool Replied() => Interlocked.Read(ref framesBeforeReply) is var mark and >= 0 && TCP.webSocket!.ReceivedFrames > mark;
        while (!Replied() && clock.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(5);
        Assert.True(Replied(), "the reply to the rename did not reach the game");
        // The frame has reached the socket, but the game acts on it only when stepped.
        game.Play("wait 0.5");
        Assert.Single(Asked(server, "profile_change_name"));
        // For 2 chances a rename in time gives ("Quinn", 1). A refused or late one must leave both
        // the old name and the old count, even though the late reply itself reports success.
        Assert.Equal(renamed ? ("Quinn", chances - 1) : (before, chances), (record.GetString("name"), record.GetInt(ChangeNameWindow.ChanceKey)));
        // A refusal in time leaves the panel as it was; a late reply closes it as a failed connection.
        Assert.Equal(!renamed && !late, confirm.GameObject.ActiveSelf);
        if (late) Assert.Equal(Word.GetWord("In_badinter"), Toast());
        Assert.NotNull(Editor);
        if (!renamed) return;
        // Saved, the name taken already is not sent again.
        game.Play("click-on SaveBtn\nwait 1");
        Assert.Single(Asked(server, "profile_change_name"));
    }

    [Fact]
    public void Closing_the_frame_panel_returns_to_the_stored_frame_or_to_the_one_confirmed_and_offline_saving_sends_nothing()
    {
        using var server = LoopbackServer.Start();
        using var game = SettingsRoads.Online(server);
        game.Play(ToTheEditor);
        var editor = Editor!;
        var stored = editor.frameIndex;
        // Item 2 is picked but the panel is closed without ChangeFrameContinueBtn, so the pick is
        // dropped.
        game.Play("""
            click-on ChangeFrameBtn
            wait 0.5
            click-on frameContent/item2
            wait 0.3
            click-on ChangeFrameCloseBtn
            wait 0.3
            """);
        Assert.Equal(stored, editor.nowFrameIndex);
        // Item 1 is confirmed, then item 2 is picked and abandoned; the pick falls back to the
        // confirmed item 1.
        game.Play("""
            click-on ChangeFrameBtn
            wait 0.5
            click-on frameContent/item1
            wait 0.3
            click-on ChangeFrameContinueBtn
            wait 0.3
            click-on ChangeFrameBtn
            wait 0.5
            click-on frameContent/item2
            wait 0.3
            click-on ChangeFrameCloseBtn
            wait 0.3
            """);
        Assert.Equal(1, editor.nowFrameIndex);
        // Only the confirmed frame keeps its tick when the panel opens again.
        game.Play("click-on ChangeFrameBtn\nwait 0.5");
        // Pairs each frame cell with its index and keeps the ticked ones, so a second tick left
        // behind fails as well as a missing one.
        Assert.Equal([1], editor.frames.Select((c, i) => (c, i)).Where(t => t.c.tickObj!.ActiveSelf).Select(t => t.i));
        game.Play("click-on ChangeFrameCloseBtn\nwait 0.3");

        // A locked frame explains itself and is not chosen.
        game.Play("click-on ChangeFrameBtn\nwait 0.5\nclick-on frameContent/item5\nwait 0.3");
        Assert.Equal(1, editor.nowFrameIndex);
        Assert.Equal(Word.GetWord("Pr_tip3"), Toast());
        game.Play("click-on ChangeFrameCloseBtn\nwait 0.3");

        // New sockets are refused before the sessions are dropped; in the other order the game
        // could reconnect in between.
        server.RefuseSockets = true;
        foreach (var session in server.Sessions) session.Drop();
        Assert.True(SettingsRoads.Until(game, () => !TCP.IsConnected()));
        // Counted only after the connection is gone, so that earlier traffic is not taken for the
        // save's.
        var sent = server.Requests().Count;
        game.Play("click-on SaveBtn\nwait 0.5");
        Assert.NotNull(Editor);
        Assert.Equal(Word.GetWord("In_badinter"), Toast());
        Assert.Equal(sent, server.Requests().Count);
    }

    [Fact]
    public void A_picture_or_frame_grant_shows_its_entry_on_the_prop_icon_and_a_download_not_yet_there_shows_entry_0()
    {
        // Needs no server or hall: the game is played only as far as the consent box before icons
        // are built directly.
        using var game = new BootedGame();
        game.Play("wait-for consent/box/accept");
        // The reward popups build their icons this way.
        var catalogue = PersonalInfoModel.Instance!;
        ((JObject)catalogue.Tree!["photo"]!)["10"] = new JObject { ["path"] = "", ["download"] = false, ["url"] = "https://x.example/p.png" };
        // Prop 18 grants a picture and prop 19 a frame. Entry 10 was just added with its download
        // flag false, so asking for it must show entry 0, while 3 and 2 show themselves.
        foreach (var (prop, index, isFrame, shown) in new[] { (18, 3, false, 3), (19, 2, true, 2), (18, 10, false, 0) })
        {
            // A new holder per case, so the search among its children finds this case's picture
            // and not an earlier one.
            var holder = TileBlast.Engine.Core.GameObject.CreateUI("holder");
            TileBlast.Hall.Rewards.RewardIcon.Make(holder.Transform, prop, 1, 0, imgId: index);
            var picture = holder.GetComponentInChildren<PropHeadItem>()!;
            Assert.Equal(catalogue.SetSprites(shown, isFrame)?.Name, picture.img!.Sprite?.Name);
        }
    }
}
