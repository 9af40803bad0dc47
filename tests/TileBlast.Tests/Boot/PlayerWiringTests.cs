/*
 * Boots the real game inside the test process and checks that player models, analytics, server
 * rules, avatars and cash-out work together there. Each test takes a reset game, plays the consent
 * script so that login and the first screen are done, then acts on a model or static helper and
 * reads the effect elsewhere: a log record, a board constant or a saved file. Network tests start
 * a loopback server first and step the game until the reply shows. The game lives in process-wide
 * statics, so the class joins the "World" collection, whose tests do not run in parallel with each
 * other.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Board;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Platform;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Avatars;
using TileBlast.Player.CashOut;
using TileBlast.Player.Catalogue;
using TileBlast.Player.Events;
using TileBlast.Protocol;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Boot;

/// <summary>The player data and the feature models as the booted game runs them.</summary>
[Collection("World")]
public sealed class PlayerWiringTests
{
    /// <summary>A new player accepts the consent; the game then logs in (or plays offline) and opens its first screen.</summary>
    private const string PastTheConsent = """
        wait-for consent/box/accept
        click-on accept
        wait 3
        """;

    /// <summary>A game booted before in this process left its shell logged in: each game here starts as a fresh install.</summary>
    private static BootedGame FreshGame()
    {
        // Both resets must come before the constructor, or the boot would find the login and
        // connection state of an earlier game.
        TileBlast.Tests.Startup.StartupWorld.ResetStatics();
        TCP.ResetStatics();
        return new BootedGame();
    }

    /// <summary>
    /// The query is lazy and reads the log anew each time it is enumerated, so call it after the
    /// action under test. A record without JSON becomes an empty object, whose fields read as null
    /// and fail an assertion instead of throwing in the parser.
    /// </summary>
    private static IEnumerable<JObject> Records(int id) =>
        DesktopSdk.Current!.BiLogs.Where(b => b.Id == id).Select(b => JObject.Parse(b.Json ?? "{}"));

    [Fact]
    public void A_prop_change_in_the_running_game_sends_its_analytics_record()
    {
        using var game = FreshGame();
        game.Play(PastTheConsent);
        // Read after the consent, so the expected total does not depend on what a new player
        // starts with.
        var before = PropHelper.GetPropCount(3);

        PropHelper.ChangePropCount(3, 2, VmConst.PROP_FROM.LEVEL_CHEST);

        // The log may already hold records of this id from the boot; the last one belongs to the
        // change just made.
        var record = Records((int)BiEventGame.BI_GAME_PROERTY_CHANGE).Last();
        // All four fields are compared as invariant text. With 3 props before the change,
        // finalCount must read "5".
        Assert.Equal(new[] { "3", "2", ((int)VmConst.PROP_FROM.LEVEL_CHEST).ToString(System.Globalization.CultureInfo.InvariantCulture), (before + 2).ToString(System.Globalization.CultureInfo.InvariantCulture) },
            new[] { "propId", "count", "from", "finalCount" }.Select(k => (string?)record[k]));
    }

    [Fact]
    public void A_newItem_rule_from_the_server_sets_the_special_thresholds_of_the_next_level()
    {
        using var server = LoopbackServer.Start();
        // Both handlers are registered before the game boots, so the login and the rule requests
        // that follow it find an answer.
        server.On("bind_user", (r, _) => LoopbackServer.Ok(r, new JObject
        {
            ["code"] = 0, ["is_create"] = false, ["session_id"] = "sess-5e1f",
            ["user_info"] = new JObject { ["name"] = "Ann", ["user_id"] = 77, ["avatar_index"] = 1, ["avatar_frame_index"] = 1, ["location_name"] = "DE" },
        }));
        // Every rule the game asks for is answered with the special-item rule: a bomb takes 8 tiles, a disco ball 11.
        server.On("profile_rule", (r, _) => LoopbackServer.Ok(r, new JObject
        {
            ["group"] = "newItem",
            ["rule_result"] = new JObject { ["seg_3"] = true },
            ["rule_config"] = new JObject { ["seg_3"] = new JObject { ["need_rocket"] = 5, ["need_bomb"] = 8, ["need_disco"] = 11 } },
        }));
        using var game = FreshGame();
        _ = SDKBaseInfo.Instance;
        // The gate address has to point at the loopback server before the script accepts the
        // consent, because that click starts the login.
        StartupWorldGate(server);
        game.Play(PastTheConsent);
        // ITEM_ACT_NUM shows that the reply has arrived; ITEM_NEED_NUM is checked only after a
        // level has been entered.
        Assert.True(Wait(game, () => Const.ITEM_ACT_NUM.BOMB == 8), "the rule reply did not reach the board's sizes; gate " + server.GateRequests.Count + ", requests " + string.Join(",", server.Requests().Select(LoopbackServer.KeyOf)) + " hello " + SDKBaseInfo.SystemInfo.hello);

        GameBoot.EnterLevel(5);
        game.Play("""
            wait-scene game_level_scene
            wait 1
            """);
        Assert.Equal((5, 8, 11), (Const.ITEM_NEED_NUM.ROCKET, Const.ITEM_NEED_NUM.BOMB, Const.ITEM_NEED_NUM.DISCO));
    }

    [Fact]
    public void The_master_match_fields_of_a_record_come_from_the_master_match_model()
    {
        using var game = FreshGame();
        game.Play(PastTheConsent);
        // The values are set straight on the shared model, so the record can show "True" and "6"
        // only if the logger reads that same instance.
        var match = MasterMatchModel.Instance;
        match.data.isEnter = true;
        match.data.stage = 6;

        BIClientLog.NO_PARAM_LOG(5);

        var record = Records(5).Last();
        Assert.Equal(("True", "6"), ((string?)record["isMaster"], (string?)record["masterIndex"]));
        // The second half of the wiring: cash-out must pick its level through the match too.
        // CashOutKey returns this same text only when it does.
        Assert.Equal(match.GetStageLevelIndex().ToString(System.Globalization.CultureInfo.InvariantCulture),
            CashOutKey(match));
    }

    [Fact]
    public void A_downloaded_avatar_saved_with_an_extension_the_catalogue_never_reads_was_lost_now_it_keeps_its_own_name_and_reads_back()
    {
        using var server = LoopbackServer.Start();
        // A 4 by 2 picture at four bytes a pixel. The unequal sides let the last assertion
        // recognise this image by its size.
        server.Serve("p97.png", TileBlast.Engine.Content.Png.Encode(4, 2, new byte[4 * 2 * 4]));
        using var game = FreshGame();
        game.Play(PastTheConsent);
        var avatars = PersonalInfoModel.Instance!;
        // Picture 97 is not in the built-in catalogue: its sprite is the downloaded file.
        var entries = new JObject { ["97"] = new JObject { ["url"] = server.FileUrl("p97.png"), ["download"] = false } };

        avatars.DownLoadSprite(entries, "97", "photo");

        // The download finishes in the background and sets the entry's flag, so the file is looked
        // for only after that.
        Assert.True(Wait(game, () => (bool?)entries["97"]!["download"] == true), "the image was not downloaded");
        // The file name is the prefix and the id joined, "photo" and "97", with no extension.
        Assert.True(File.Exists(Path.Combine(game.DataDir, "photo97")));
        // A missing sprite becomes (0, 0), so it fails as a size mismatch and not as a null
        // reference.
        Assert.Equal((4, 2), avatars.SetSprites(97, false) is { } sprite ? ((int)sprite.Rect.Width, (int)sprite.Rect.Height) : (0, 0));
    }

    /// <summary>The level whose cash-out counters a level start reads while the match is played.</summary>
    private static string CashOutKey(MasterMatchModel match)
    {
        var model = ModelManager.Instance.GetModel<RedPaperConfigModel>()!;
        var key = match.GetStageLevelIndex().ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Only the match's own level has an entry. SetLevelTimes is then handed 999, which has
        // none, so reading back 42 proves that the model looked up the match's level and ignored
        // its argument.
        model.LevelConfig = new JObject { [key] = new JObject { ["levelOnceTimes"] = 42, ["levelTotalTimes"] = 43 } };
        model.SetLevelTimes(999);
        return model.GetInt("times", "levelOnceTimes") == 42 ? key : "the handed-in level";
    }

    private static void StartupWorldGate(LoopbackServer server) => SDKBaseInfo.SystemInfo.hello = server.HttpBase + SDKBaseInfo.GatePath;

    /// <summary>
    /// Steps the game one frame at a time until the condition holds or 15 seconds of real time
    /// pass. The short sleep gives the server and download threads time to run between frames. The
    /// condition is read once more at the end, so a change made by the last step still counts.
    /// </summary>
    private static bool Wait(BootedGame game, Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            game.World.Step(1);
            Thread.Sleep(1);
        }
        return condition();
    }
}
