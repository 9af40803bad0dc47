/*
 * Checks how the player record and the server's copy are kept in step: uploads of level results,
 * login, account switches and new accounts. A test seeds the fake record and the PlayerPrefs
 * store, then calls UserInfoSync directly. Its requests are captured, so the test decides when an
 * answer arrives, either through the captured callback or through SyncWorld.Reply. The fake record
 * counts reloads, resets, repairs and announcements, which shows the path the synchronisation
 * took.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Player;

namespace TileBlast.Tests.Analytics;

[Collection("World")]
public sealed class SyncTests : IDisposable
{
    private readonly SyncWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Builds a successful login reply. The user id decides between a plain login and an account
    /// switch when compared with the record's userId; is_create marks an account the server has
    /// just made.
    /// </summary>
    private static JObject Bind(int userId, bool isCreate = false) =>
        SyncWorld.Obj("{\"code\": 0, \"is_create\": " + (isCreate ? "true" : "false") + ", \"session_id\": \"sess-9f8e7d\", \"user_info\": {\"user_id\": " + userId + "}}");

    private void Level(int level) => _w.Record.Server["currentLevel"] = level;

    // ----- uploads -----

    [Fact]
    public void A_successful_upload_removes_only_the_results_it_carried()
    {
        _w.Record.Server["levels"] = SyncWorld.Obj("""{"1": {"star": 3, "score": 10.0, "number_of_play": 1}}""");
        Level(2);
        _w.Sync.SyncLocalDataToServer();
        var upload = _w.Last("profile_sync");
        // The captured parameters are a deep clone, so later changes to the record cannot alter
        // what the upload carried.
        Assert.Equal(_w.Record.Server["levels"]!.ToString(), upload.Params!["server"]!["levels"]!.ToString());

        _w.Win(star: 2, score: 20);   // level 2 is won while the upload is on its way
        upload.Callback!(SyncWorld.Obj("""{"code": 0}"""));

        // Result 1 was in the upload and is removed on success; result 2 was booked after the
        // snapshot and would be lost if the whole list were cleared.
        Assert.Equal(["2"], ((JObject)_w.Record.Server["levels"]!).Properties().Select(p => p.Name));
        Assert.True(_w.Record.Saves > 0);
    }

    [Fact]
    public void A_result_replaced_after_the_snapshot_is_kept()
    {
        _w.Record.Server["levels"] = SyncWorld.Obj("""{"5": {"star": 1, "score": 10.0, "number_of_play": 1}}""");
        _w.Sync.SyncLocalDataToServer();
        // The same key now holds another result than the one sent. Removing by key alone would
        // drop the 3-star result before the server had seen it.
        _w.Record.Server["levels"]!["5"] = SyncWorld.Obj("""{"star": 3, "score": 99.0, "number_of_play": 2}""");

        _w.Last("profile_sync").Callback!(SyncWorld.Obj("""{"code": 0}"""));

        Assert.Equal(3, (int)_w.Record.Server["levels"]!["5"]!["star"]!);
    }

    /// <summary>
    /// Results are removed just for an explicit code 0. A null code, a missing code and a missing
    /// reply count as failures, so the results stay for a later upload.
    /// </summary>
    [Theory]
    [InlineData("""{"code": 1}""")]
    [InlineData("""{"code": null}""")]
    [InlineData("""{}""")]
    [InlineData(null)]
    public void A_failed_or_missing_upload_reply_keeps_every_result(string? reply)
    {
        _w.Record.Server["levels"] = SyncWorld.Obj("""{"1": {"star": 3}, "2": {"star": 1}}""");
        _w.Sync.SyncLocalDataToServer();
        _w.Last("profile_sync").Callback!(reply is null ? null : SyncWorld.Obj(reply));
        Assert.Equal(2, ((JObject)_w.Record.Server["levels"]!).Count);
    }

    /// <summary>
    /// The code may be a number or a string, so "0" also succeeds. Code 2 runs the failure action,
    /// and a null reply runs neither; in both cases the result stays in the record.
    /// </summary>
    [Theory]
    [InlineData("""{"code": 0}""", "succ", 0)]
    [InlineData("""{"code": "0"}""", "succ", 0)]
    [InlineData("""{"code": 2}""", "fail", 1)]
    [InlineData(null, "", 1)]
    public void The_logout_upload_runs_one_of_its_actions_only_with_a_result(string? reply, string ran, int levelsLeft)
    {
        _w.Record.Server["levels"] = SyncWorld.Obj("""{"1": {"star": 3}}""");
        var actions = "";
        _w.Sync.LogoutToSyncData(() => actions += "succ", () => actions += "fail");
        _w.Last("profile_sync").Callback!(reply is null ? null : SyncWorld.Obj(reply));

        Assert.Equal(ran, actions);
        Assert.Equal(levelsLeft, ((JObject)_w.Record.Server["levels"]!).Count);
    }

    // ----- login and the server's copy -----

    [Fact]
    public void A_plain_login_asks_for_the_server_copy_and_keeps_the_session_out_of_logs()
    {
        _w.Record.Tree!["userId"] = 41;
        _w.Sync.UpdateData(Bind(41));

        Assert.Equal(["profile_get_game_info"], _w.Sent.Select(s => s.Key));
        Assert.Null(_w.Sent[0].Params);
        Assert.False(_w.Sync.isSwitchUser);
        // The login registered the session id with the log redaction, which is why this text comes
        // out masked.
        Assert.Equal("id ***", TileBlast.Protocol.SafeLog.Redact("id sess-9f8e7d"));
    }

    /// <summary>
    /// The server's level must be a whole number above the device's 40; a tie keeps the device
    /// copy. The string "41" and 41.0 count as 41, while 41.5, text and null do not count as a
    /// level.
    /// </summary>
    [Theory]
    [InlineData(40, "35", false)]
    [InlineData(40, "40", false)]
    [InlineData(40, "41", true)]
    [InlineData(40, "\"41\"", true)]
    [InlineData(40, "41.0", true)]
    [InlineData(40, "41.5", false)]
    [InlineData(40, "\"lots\"", false)]
    [InlineData(40, "null", false)]
    public void The_server_copy_wins_only_with_a_higher_whole_level(int device, string serverLevel, bool adopted)
    {
        Level(device);
        // User id 0 equals the built-in record's userId, so this is no account switch and the
        // levels are compared.
        _w.Sync.UpdateData(Bind(0));
        SyncWorld.Reply("profile_get_game_info", SyncWorld.Obj("{\"code\": 0, \"info\": {\"currentLevel\": " + serverLevel + ", \"heart\": 2}}"));

        if (adopted)
        {
            // Whichever form the server used, the level is stored as an integer.
            Assert.Equal(JTokenType.Integer, _w.Record.Server["currentLevel"]!.Type);
            Assert.Equal(41, (int)_w.Record.Server["currentLevel"]!);
            Assert.Equal(2, (int)_w.Record.Server["heart"]!);
            Assert.Equal((1, 1), (_w.HallReturns, _w.SubtreeReloads));
            Assert.DoesNotContain(_w.Sent, s => s.Key == "profile_sync");
        }
        else
        {
            Assert.Equal(device, (int)_w.Record.Server["currentLevel"]!);
            // When the device copy wins, it is uploaded so that the server catches up.
            Assert.Equal(device, (int)_w.Last("profile_sync").Params!["server"]!["currentLevel"]!);
            Assert.Equal(0, _w.HallReturns);
        }
        // The repair step runs whichever copy wins.
        Assert.Equal(1, _w.Record.Repairs);
    }

    [Theory]
    [InlineData("""{"code": 0}""")]
    [InlineData("""{"code": 0, "info": null}""")]
    [InlineData("""{"code": 0, "info": {"heart": 3}}""")]
    [InlineData("""{"code": 5, "info": {"currentLevel": 3}}""")]
    public void A_server_copy_without_a_usable_level_uploads_the_device_copy(string reply)
    {
        Level(4);
        SyncWorld.Reply("profile_get_game_info", SyncWorld.Obj(reply));
        Assert.Equal(4, (int)_w.Last("profile_sync").Params!["server"]!["currentLevel"]!);
    }

    [Fact]
    public void A_reply_without_payload_is_ignored()
    {
        // A null reply does not count as a server without data, so it does not trigger an upload
        // of the device copy.
        SyncWorld.Reply("profile_get_game_info", null);
        Assert.Empty(_w.Sent);
    }

    /// <summary>
    /// After a switch the levels are not compared: the server's level 2 replaces the stored 3, and
    /// a reply without info resets the record to level 1. While the running game waits for the SDK,
    /// the return to the hall is left out, but its notice is still sent.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1, 0)]
    [InlineData(false, false, 1, 1)]
    [InlineData(true, true, 0, 0)]
    public void After_an_account_switch_the_server_copy_or_a_fresh_record_replaces_the_device_record(bool hasInfo, bool sdkWaiting, int hallReturns, int resets)
    {
        ModelManager.Instance._RegisterModel(new GameRunningData { isWaittingSDK = sdkWaiting });
        // With an SNS id set, the fake record reloads from KEY_USER_INFO instead of
        // KEY_GUEST_INFO.
        PlayerPrefs.SetString(VmConst.KEY_SNS_ID, "sns-1");
        PlayerPrefs.SetString(VmConst.KEY_USER_INFO, """{"userId": 8, "game": {"team": {"id": 1}}, "server": {"currentLevel": 3}}""");
        _w.Record.Tree!["userId"] = 5;

        _w.Sync.UpdateData(Bind(8));
        Assert.True(_w.Sync.isSwitchUser);
        // The stored record belongs to user 8, the account logging in, so the reload is enough and
        // no reset follows yet.
        Assert.Equal((1, 0), (_w.Record.Reloads, _w.Record.Resets));
        Assert.Equal(3, (int)_w.Record.Server["currentLevel"]!);

        SyncWorld.Reply("profile_get_game_info", SyncWorld.Obj(hasInfo ? """{"code": 0, "info": {"currentLevel": 2}}""" : """{"code": 0}"""));

        Assert.Equal(hasInfo ? 2 : 1, (int)_w.Record.Server["currentLevel"]!);
        Assert.Equal(resets, _w.Record.Resets);
        // The team is null in the reset case too, although the reset brings back the built-in
        // team, so it has to be cleared after the reset.
        Assert.Equal(JTokenType.Null, _w.Record.Tree!["game"]!["team"]!.Type);
        Assert.Equal([VmConst.Event.NOTICE_CHANGE_USER, VmConst.Event.NOTICE_BACK_TO_HALL], _w.Notices);
        Assert.Equal(hallReturns, _w.HallReturns);
        Assert.Equal(1, _w.Record.Announced);
        Assert.False(_w.Sync.isSwitchUser);
    }

    [Fact]
    public void A_switch_to_an_account_the_store_does_not_hold_starts_from_the_built_in_record()
    {
        PlayerPrefs.SetString(VmConst.KEY_SNS_ID, "sns-1");
        // The stored userId 99 is not the account logging in, so its level 30 must not be taken
        // over; the reload is followed by a reset.
        PlayerPrefs.SetString(VmConst.KEY_USER_INFO, """{"userId": 99, "server": {"currentLevel": 30}}""");
        _w.Record.Tree!["userId"] = 5;

        _w.Sync.UpdateData(Bind(8));

        Assert.Equal((1, 1), (_w.Record.Reloads, _w.Record.Resets));
        Assert.Equal(1, (int)_w.Record.Server["currentLevel"]!);
    }

    [Fact]
    public void A_new_account_takes_the_guest_record_once()
    {
        PlayerPrefs.SetString(VmConst.KEY_SNS_ID, "sns-1");
        // Guest progress waits under its own key and moves to the first account created with a
        // bound login.
        PlayerPrefs.SetString(VmConst.KEY_GUEST_INFO, """{"userId": 0, "game": {"isFirstConnectF": true}, "server": {"currentLevel": 17, "levels": {"16": {"star": 2}}}}""");

        _w.Sync.UpdateData(Bind(8, isCreate: true));

        Assert.Equal(17, (int)_w.Record.Server["currentLevel"]!);
        Assert.False((bool)_w.Record.Tree!["game"]!["isFirstConnectF"]!);
        var upload = Assert.Single(_w.Sent);
        Assert.Equal("profile_sync", upload.Key);
        Assert.Null(upload.Callback);
        // This upload sends the server subtree as JSON text and without a callback, unlike the
        // ordinary upload checked at the end, which sends an object.
        Assert.Equal(JTokenType.String, upload.Params!["server"]!.Type);
        Assert.Equal(17, (int)JObject.Parse((string)upload.Params["server"]!)["currentLevel"]!);
        // Emptying the guest entry is what keeps a later account from receiving the same progress.
        Assert.Equal("", PlayerPrefs.GetString(VmConst.KEY_GUEST_INFO));
        Assert.Equal([VmConst.Event.NOTICE_NEWBINDUSER_DATA], _w.Notices);
        Assert.Equal((1, 1), (_w.Record.Announced, _w.SubtreeReloads));

        // A second new account finds no guest record and starts from the built-in one.
        _w.Sent.Clear();
        _w.Sync.UpdateData(Bind(9, isCreate: true));
        Assert.Equal(1, _w.Record.Resets);
        Assert.Equal(1, (int)_w.Record.Server["currentLevel"]!);
        Assert.Equal(JTokenType.Object, _w.Last("profile_sync").Params!["server"]!.Type);
        Assert.NotNull(_w.Last("profile_sync").Callback);
    }

    [Fact]
    public void A_guest_record_that_does_not_parse_is_kept_aside_and_never_logged()
    {
        PlayerPrefs.SetString(VmConst.KEY_SNS_ID, "sns-1");
        // The two opened objects are not closed, so parsing fails. The text contains a session
        // value that must not reach the log with the error.
        PlayerPrefs.SetString(VmConst.KEY_GUEST_INFO, "{\"server\": {\"currentLevel\": 17, \"session_id\": \"s3cr3t\"");

        _w.Sync.UpdateData(Bind(8, isCreate: true));

        Assert.Equal(1, _w.Record.Resets);
        // The unreadable text is copied to a backup key before the guest entry is emptied, so the
        // progress is not lost.
        Assert.StartsWith("{\"server\"", PlayerPrefs.GetString(VmConst.KEY_GUEST_INFO + "_BACKUP"), StringComparison.Ordinal);
        Assert.Equal("", PlayerPrefs.GetString(VmConst.KEY_GUEST_INFO));
        Assert.DoesNotContain(_w.A.LogLines, l => l.Text.Contains("s3cr3t", StringComparison.Ordinal));
    }

    [Fact]
    public void A_created_account_without_a_bound_login_is_marked_connected_and_asks_for_the_server_copy()
    {
        // No SNS id is set here, so the guest takeover is skipped even though is_create is true,
        // and the login continues like a plain one.
        _w.Sync.UpdateData(Bind(8, isCreate: true));

        Assert.False((bool)_w.Record.Tree!["game"]!["isFirstConnectF"]!);
        Assert.Equal(["profile_get_game_info"], _w.Sent.Select(s => s.Key));
        Assert.Empty(_w.Notices);
    }
}
