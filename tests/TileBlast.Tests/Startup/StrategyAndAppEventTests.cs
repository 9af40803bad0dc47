/*
 * Checks how the shell treats its stored and served strategy settings, which local notifications
 * it schedules when the app goes away, and when device ids and attribution are touched. Each test
 * gets a fresh world with an initialised shell, edits the live strategy or player record in place,
 * drives the shell directly or through broadcast pause and quit events, then reads the outcome
 * from static state: the waiting command, the preference store, the scheduled notifications and
 * the SDK's recorded calls.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Testing;
using TileBlast.Framework;
using TileBlast.Framework.Localisation;
using TileBlast.Platform;
using TileBlast.Player;
using TileBlast.Player.ABStrategy;
using TileBlast.Player.Attribution;
using TileBlast.Player.Catalogue;
using TileBlast.Protocol;
using TileBlast.Startup;

namespace TileBlast.Tests.Startup;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// the world, the clock and the notifications are all static state.
/// </summary>
[Collection("World")]
public sealed class StrategyAndAppEventTests : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so statics are reset and the desktop
    /// SDK is installed by the time the shell is initialised.
    /// </summary>
    private readonly StartupWorld _w = new();
    private readonly ShellFacade _shell;

    public StrategyAndAppEventTests()
    {
        _shell = _w.InitShell();
        _w.Net.Listen("NOTICE_GOTO_HALLSCENE_FROM_LOGIN");
    }

    public void Dispose()
    {
        // The clock provider is static and some tests replace it through At, so it is put back
        // here or a later test would inherit the fixed time.
        DeviceClock.Provider = TimeProvider.System;
        _w.Dispose();
    }

    private static ABStrategyModel Strategy => ABStrategyModel.Current!;
    /// <summary>
    /// This is the model's own tree and not a copy: tests write can_request or sn through it and
    /// the shell then acts on the new value.
    /// </summary>
    private static JObject Tree => (JObject)Strategy.data!;
    /// <summary>
    /// Gives the key of the command now waiting, or null when there is none; tests set TCP.waitCmd
    /// to null first so that only a new request shows.
    /// </summary>
    private static string? Waiting => TCP.waitCmd is { } c ? LoopbackKey(c) : null;
    private static string LoopbackKey(JObject c) => LoopbackServer.KeyOf(c);

    /// <summary>
    /// The match runs one way: "110" stays because it begins with "11", while "1" is merely the
    /// start of a version and is replaced.
    /// </summary>
    [Theory]
    [InlineData("12", false)]
    [InlineData("", false)]
    [InlineData("1", false)]
    [InlineData("11", true)]
    [InlineData("110", true)]
    [InlineData("13b", true)]
    [InlineData("100", true)]
    [InlineData("1000", true)]
    public void A_stored_serial_stays_only_when_it_begins_with_a_known_version(string sn, bool stays)
    {
        Tree["sn"] = sn;
        Tree["hall_home"] = "Skin4/";
        ShellFacade.CheckABStrategy();
        Assert.Equal(stays ? sn : "11_default", Strategy.GetString("sn"));
        Assert.Equal(stays ? "Skin4/" : "Skin1/", Strategy.GetString("hall_home"));
        if (!stays) Assert.Equal("11_default", JsonEx.GetString(JsonEx.TryParseObject(PlayerPrefs.GetString("ABStrategy")), "sn"));
    }

    [Fact]
    public void A_strategy_reply_is_taken_whole_clears_the_request_and_asks_for_the_setup()
    {
        var setting = new JObject();
        // Folder keys arrive as numbers and are stored as folder names, 3 becoming "Skin3/"; the
        // serial 42 likewise ends up as the string "42".
        foreach (var key in ABStrategyModel.SkinKeys) setting[key] = 3;
        setting["item"] = "{\"65\": 1065}";
        _shell.UseABStrategy(new JObject { ["status"] = true, ["sn"] = 42, ["setting"] = setting });
        Assert.All(ABStrategyModel.SkinKeys, k => Assert.Equal("Skin3/", Strategy.GetString(k)));
        Assert.Equal("42", Strategy.GetString("sn"));
        Assert.Equal("{\"65\": 1065}", Strategy.GetString("item"));
        Assert.False(Tree.ContainsKey("levelDiff"));
        Assert.False(Strategy.GetBool("can_request"));
        Assert.Equal("profile_setup", Waiting);
        Assert.Contains("\"Skin3/\"", PlayerPrefs.GetString("ABStrategy"));

        // A second reply while the setup is unanswered asks for nothing more.
        TCP.waitCmd = null;
        _shell.UseABStrategy(new JObject { ["status"] = false, ["sn"] = 99 });
        Assert.Null(Waiting);

        // Once it is answered, status false: nothing taken, the request still cleared and the setup asked for.
        _shell.CheckSetUpData(new JObject());
        // The empty setup answer above ends the wait, so the next reply may ask again; can_request
        // is raised again to show that a refused reply clears it too.
        Tree["can_request"] = true;
        TCP.waitCmd = null;
        _shell.UseABStrategy(new JObject { ["status"] = false, ["sn"] = 99 });
        Assert.Equal("42", Strategy.GetString("sn"));
        Assert.False(Strategy.GetBool("can_request"));
        Assert.Equal("profile_setup", Waiting);

        // A setting without one folder key changes nothing, keeps the request due and asks for no setup.
        Tree["can_request"] = true;
        TCP.waitCmd = null;
        setting.Remove("hall_bottom");
        // One key is missing while another changes to 5, so a partial copy would show up as
        // "Skin5/"; the expected "Skin3/" proves nothing was applied.
        setting["page_team"] = 5;
        _shell.UseABStrategy(new JObject { ["status"] = true, ["sn"] = 77, ["setting"] = setting });
        Assert.Equal(("42", "Skin3/", true), (Strategy.GetString("sn"), Strategy.GetString("page_team"), Strategy.GetBool("can_request")));
        Assert.Null(TCP.waitCmd);
        Assert.Contains("\"42\"", PlayerPrefs.GetString("ABStrategy"));
    }

    [Fact]
    public void A_strategy_is_requested_only_while_a_request_is_due()
    {
        Tree["can_request"] = false;
        _shell.SendABStrategy();
        Assert.Null(TCP.waitCmd);
        Tree["can_request"] = true;
        _shell.SendABStrategy();
        Assert.Equal("tool_ab_test_init", Waiting);
    }

    /// <summary>
    /// The zone is UTC as well, so the given hour is also the local hour the shell sees.
    /// </summary>
    private void At(int hour) =>
        DeviceClock.Provider = new ManualTimeProvider(new DateTimeOffset(2026, 3, 10, hour, 0, 0, TimeSpan.Zero), TimeZoneInfo.Utc);

    /// <summary>
    /// Writes into the current player record in place. helpTime is in Unix seconds, and a null
    /// inbox becomes an empty list.
    /// </summary>
    private static void Record(int lives, JArray? inbox = null, long helpTime = 0, int starCount = 0, int chestLevel = 999)
    {
        var r = UserInfoModel.Current!;
        var server = (JObject)r.GetValue("server")!;
        server["heart"] = lives;
        server["lives_list"] = inbox ?? new JArray();
        server["hallBoxData"] = new JObject { ["level"] = chestLevel, ["starCount"] = starCount };
        ((JObject)r.GetValue("game")!)["nextRequestHelpTime"] = helpTime;
    }

    private static int[] Scheduled() => LocalNotifications.All.Keys.ToArray();

    [Fact]
    public void Going_away_in_the_evening_schedules_the_refill_and_in_the_afternoon_skips_it()
    {
        // The second key begins with the invisible character U+FE0F, which is part of the key and
        // must survive editing; notification 5 is expected to get its title from it.
        Word.data = JObject.Parse("{\"PN_refiful_title\": \"Lives are full\", \"\uFE0FPN_call2d_title\": \"We miss you\"}");
        Record(5);
        At(20);
        _shell.OnAppBackground(true);
        Assert.Equal([1, 2, 5, 6], Scheduled());
        // 43200000 ms is 12 hours, so leaving at 20:00 puts this notification at 08:00 the next
        // day.
        Assert.Equal(("Lives are full", 43200000L), (LocalNotifications.All[2].Title, LocalNotifications.All[2].DelayMs));
        Assert.Equal("We miss you", LocalNotifications.All[5].Title);
        Assert.Equal(("", "default", true, false), (LocalNotifications.All[1].Title, LocalNotifications.All[1].Channel, LocalNotifications.All[1].Sound, LocalNotifications.All[1].Vibrate));

        LocalNotifications.Reset();
        At(14);
        _shell.OnAppBackground(true);
        Assert.Equal([1, 5, 6], Scheduled());
        LocalNotifications.Reset();
        // The list was just emptied, so this shows that a return schedules nothing, not that it
        // cancels anything.
        _shell.OnAppBackground(false);
        Assert.Empty(Scheduled());
    }

    [Fact]
    public void Lives_notifications_follow_the_lives_the_inbox_and_the_level()
    {
        At(10);
        // Read after At has set the clock, because the help times below are offsets from this same
        // instant.
        var now = DeviceClock.UnixSeconds;
        Record(5, new JArray(1), helpTime: now + 3600);
        _shell.OnAppBackground(true);
        Assert.DoesNotContain(3, Scheduled());
        Assert.DoesNotContain(4, Scheduled());

        LocalNotifications.Reset();
        Record(0, new JArray(1), helpTime: now + 3600);
        _shell.OnAppBackground(true);
        // The delay is the time left until help may be asked for: 3600 s times 1000. Notification
        // 4 has a delay of one minute instead.
        Assert.Equal(3600000L, LocalNotifications.All[3].DelayMs);
        Assert.Equal(60000L, LocalNotifications.All[4].DelayMs);

        LocalNotifications.Reset();
        ShellLinks.RunningData()!.isGaming = true;
        // A running level and a help time 5 s in the past change together, so the result holds for
        // the pair and not for either alone.
        Record(0, new JArray(1), helpTime: now - 5);
        _shell.OnAppBackground(true);
        Assert.DoesNotContain(3, Scheduled());
        Assert.DoesNotContain(4, Scheduled());
    }

    [Fact]
    public void Resuming_cancels_every_notification_and_later_pauses_schedule_no_chest_notification()
    {
        At(10);
        Record(5, starCount: 25, chestLevel: 1);
        var listener = new GameObject(AppListener.ObjectName).AddComponent<AppListener>();
        _w.Net.Step();
        Runtime.BroadcastPause(true);
        Assert.Contains(7, Scheduled());
        Assert.Contains(8, Scheduled());
        Runtime.BroadcastPause(false);
        Assert.Empty(Scheduled());
        // Both flags stand at 1 after the first round, and the next pause leaves out 7 and 8
        // although the record still has the same stars and chest level.
        Assert.Equal((1, 1), (PlayerPrefs.GetInt(ShellFacade.NeedNotifyRewardStar), PlayerPrefs.GetInt(ShellFacade.NeedNotifyRewardSweet)));
        Runtime.BroadcastPause(true);
        Assert.DoesNotContain(7, Scheduled());
        Assert.DoesNotContain(8, Scheduled());
        Assert.Equal(2, _w.Bi((int)BiEventGame.BI_GAME_APPLICATION_PAUSE));
        Assert.Equal(1, _w.Bi((int)BiEventGame.BI_GAME_APPLICATION_RESUME));
        _ = listener;
    }

    [Theory]
    [InlineData(true, "1")]
    [InlineData(false, "0")]
    public void Quitting_records_whether_a_level_runs_and_schedules_as_going_away(bool gaming, string position)
    {
        At(10);
        Record(5);
        ShellLinks.RunningData()!.isGaming = gaming;
        new GameObject(AppListener.ObjectName).AddComponent<AppListener>();
        _w.Net.Step();
        Runtime.BroadcastQuit();
        // Single also fails on a second entry, so the quit must be logged exactly once.
        var quit = _w.Sdk.BiLogs.Single(b => b.Id == (int)BiEventGame.BI_GAME_APPLICATION_QUIT);
        Assert.Equal(position, JsonEx.GetString(JsonEx.TryParseObject(quit.Json), "position"));
        Assert.Contains(5, Scheduled());
    }

    [Fact]
    public void Device_ids_are_read_and_the_attribution_starts_only_after_consent()
    {
        var attribution = new TileBlast.Tests.Analytics.CapturedAttribution();
        AttributionSdk.Current = attribution;
        // The shell was already initialised in the constructor, so this covers its start as well:
        // no id may have been read by then.
        Assert.DoesNotContain(_w.Sdk.Calls, c => c.Method is "getIMEI" or "getAndroidId");
        Assert.Empty(attribution.Starts);
        // Storing 0 under this key is what counts as consent here; the two calls after it must
        // lead to one start only.
        PlayerPrefs.SetInt(VmConst.KEY_IS_FIRST_TIME, 0);
        _shell.StartAttributionIfConsented();
        _shell.StartAttributionIfConsented();
        Assert.Single(attribution.Starts);
        Assert.Equal(("", ""), (attribution.Starts[0].Imei, attribution.Starts[0].AndroidId));
        Assert.Contains(_w.Sdk.Calls, c => c.Method == "getIMEI");
    }
}
