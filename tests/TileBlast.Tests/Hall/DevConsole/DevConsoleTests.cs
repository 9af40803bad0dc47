/*
 * Boots the game against a loopback server and checks who may use the developer console, what each
 * command changes and which lines travel to the server. Boot prepares the settings, the saved
 * record and the server's handlers before the game plays, then waits for the account's bind reply.
 * Send types a line, clicks the button and, for a server line, waits first for the request and
 * then for its answer. The request list is shared with the server's handler and is read and
 * written under its own lock. Dispose puts back the static flags that Boot and the commands
 * change.
 */
using System.Diagnostics;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Hall.DevConsole;
using TileBlast.Player;
using TileBlast.Player.Tasks;
using TileBlast.Protocol;
using TileBlast.Startup;
using TileBlast.Tests.Boot;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Hall.DevConsole;

/// <summary>
/// The developer console in the booted game against a loopback server: every hall has it, it shows and answers only
/// for a developer (a debug build, a debug account, or a build with the developer setting), runs its local commands
/// here and sends every other line to the server; a player's release build refuses every command.
/// </summary>
[Collection("World")]
public sealed class DevConsoleTests : IDisposable
{
    private readonly LoopbackServer _server = LoopbackServer.Start();
    private readonly List<JObject> _shell = new();
    private BootedGame? _game;
    /// <summary>What the server answers a console line.</summary>
    private Func<JObject, JObject> _answer = _ => new JObject { ["code"] = 0 };

    /// <summary>
    /// The two flags are separate ways to be a developer: developer goes into the build settings,
    /// debug into the server's bind reply. The third way, DeveloperMode.DebugBuild, is set by the
    /// tests before they call this.
    /// </summary>
    private void Boot(bool developer, bool debug, int coins = 500)
    {
        // Static state outlives a test, so it is cleared before anything of the new game is
        // created.
        TileBlast.Tests.Startup.StartupWorld.ResetStatics();
        TCP.ResetStatics();
        var settings = JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Configs", "BuildSettings.json")));
        if (developer) settings["developer"] = "true";
        _server.On("bind_user", (r, _) => LoopbackServer.Ok(r, new JObject
        {
            ["is_create"] = false, ["session_id"] = "sess-gm", ["is_debug"] = debug,
            ["user_info"] = new JObject { ["name"] = "Dev", ["user_id"] = 5, ["avatar_index"] = 1, ["avatar_frame_index"] = 1 },
        }));
        // The request is stored before the answer is returned, so ShellCount has risen by the time
        // the game can read the reply. The clone keeps the stored copy apart from the live
        // request.
        _server.On("tool_shell", (r, _) =>
        {
            lock (_shell) _shell.Add((JObject)r["params"]!.DeepClone());
            return LoopbackServer.Ok(r, _answer(r));
        });
        // The saved guest starts at level 10 with 500 of item 1 unless told otherwise; later
        // checks compare against these numbers.
        var record = new JObject { ["server"] = new JObject { ["currentLevel"] = 10, ["heart"] = 5, ["items"] = new JObject { ["1"] = coins } }, ["game"] = new JObject() };
        var store = new JObject { ["KEY_IS_FIRST_TIME"] = 0, ["KEY_GUEST_INFO"] = record.ToString(Newtonsoft.Json.Formatting.None) };
        // The callback writes the preferences file into the game's data folder, so the saved
        // record is there when the game loads.
        _game = new BootedGame(dataFolder: d => File.WriteAllText(Path.Combine(d, PlayerPrefs.FileName), store.ToString()));
        BuildSettings.Current = BuildSettings.Parse(settings.ToString());
        _ = SDKBaseInfo.Instance;
        // Points the gate address at the loopback server; this has to happen before Play, which
        // runs the sign-in.
        SDKBaseInfo.SystemInfo.hello = _server.HttpBase + SDKBaseInfo.GatePath;
        _game.Play("wait-scene hall_main_scene1 30");
        // The developer flag of the account comes with the game server's bind reply (and its session), after the sign-in.
        EventManager.Instance.RegisterListener(ReplyNotice, _ => _replies++, this);
        // Both conditions are needed: the session key shows that the bind reply was read, and the
        // connection shows that console lines can be sent.
        Assert.True(Until(() => UserInfoModel.Current?.GetString(UserInfoModel.SessionKey) == "sess-gm" && TCP.IsConnected()), "the game server's bind reply was never read");
        _game.World.Step(30);
    }

    /// <summary>The notice a console line's answer arrives as.</summary>
    private static string ReplyNotice => JsonEx.GetString(ProtocolConfig.Protocols["tool_shell"] as JObject, "notice");

    /// <summary>The console answers read so far.</summary>
    private int _replies;

    // Generous: a loaded machine may take long to answer, and the wait ends as soon as the answer is in.
    private bool Until(Func<bool> condition, double seconds = 60)
    {
        // Measures real time, because the server answers outside the game's frames. Each pass
        // steps one frame so the game can read replies, and sleeps briefly to let the server run.
        // The condition is tested once more at the end, so one met on the last pass still counts.
        var clock = Stopwatch.StartNew();
        while (!condition() && clock.Elapsed.TotalSeconds < seconds)
        {
            _game!.World.Step(1);
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>
    /// Searches inactive objects too, so the console is found even while it is hidden; null means
    /// no hall root holds one.
    /// </summary>
    private static GmTool? Console => SceneManager.AllRoots().SelectMany(r => r.GetComponentsInChildren<GmTool>(true)).FirstOrDefault();

    private int ShellCount
    {
        get { lock (_shell) return _shell.Count; }
    }

    /// <summary>Types a line into the console and sends it; waits for the server's answer when the line goes there.</summary>
    private GmTool Send(string line, bool toServer)
    {
        var tool = Console!;
        // Both counters are read before the click; read later, they could already include this
        // line's own request or answer and the waits would run out.
        var before = ShellCount;
        var replies = _replies;
        tool.edit!.Text = line;
        tool.OnClickSendBtn();
        if (toServer)
        {
            // The two waits tell a line that never left the game from an answer that the game
            // never read.
            Assert.True(Until(() => ShellCount > before), "the line never reached the server: " + line);
            Assert.True(Until(() => _replies > replies), "the server's answer to the line was never read: " + line);
        }
        _game!.World.Step(10);
        return tool;
    }

    public void Dispose()
    {
        // The game is closed before the server it talks to, and the static flags go back to the
        // values other tests start from.
        _game?.Dispose();
        _server.Dispose();
        BuildSettings.Reset();
        ShellFacade.IsDebug = false;
        DeveloperMode.DebugBuild = false;
        TileBlast.Player.MonthActivityHelper.isGm = false;
        TileBlast.Monetisation.Purchase.HallShopView.testWinflag = true;
    }

    /// <summary>
    /// Columns are the build setting, the debug build, the debug account and the expected result.
    /// Each flag is tried alone, so any one of them must be enough, and with none the console stays
    /// shut.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(false, false, true, true)]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, false, true)]
    public void Every_hall_has_the_console_and_it_opens_only_for_a_developer(bool developer, bool debugBuild, bool debug, bool opens)
    {
        DeveloperMode.DebugBuild = debugBuild;
        Boot(developer, debug);
        Assert.NotNull(Console);
        _game!.World.Step(2);
        Assert.Equal(opens, Console!.showBtn!.ActiveSelf);
        // Calls the click handler even when the button is hidden, so the handler itself must
        // refuse to open the content. The command list is filled either way.
        Console.OnClickShowBtn();
        Assert.Equal(opens, Console.content!.ActiveSelf);
        Assert.Equal(GmToolConfig.toolsText.Length, Console.cmdList!.DataCount);
    }

    /// <summary>Every command of the list and every local command, with arguments where it takes them.</summary>
    private static IEnumerable<string> EveryCommand() => GmToolConfig.toolsText.Select(t => t.EndsWith(' ') ? t + "3 50" : t).Distinct();

    [Fact]
    public void A_players_release_build_refuses_every_console_command_and_the_record_stays_as_it_was()
    {
        Boot(developer: false, debug: false);
        RefusesEveryCommand();
    }

    [Fact]
    public void The_build_kind_sets_the_developer_flag_so_a_release_build_hides_and_refuses_the_console_and_a_debug_build_answers()
    {
        // Reads the configuration name the game's assembly was built with, so the expected flag
        // comes from the build itself and the test holds for both kinds.
        var kind = System.Reflection.CustomAttributeExtensions.GetCustomAttribute<System.Reflection.AssemblyConfigurationAttribute>(typeof(DeveloperMode).Assembly)!.Configuration;
        Assert.Equal(kind == "Debug", DeveloperMode.CompiledDebugBuild);
        // The game as compiled, with its shipped settings, for an account the server does not mark as a developer's.
        DeveloperMode.DebugBuild = DeveloperMode.CompiledDebugBuild;
        Boot(developer: false, debug: false);
        Assert.Equal(DeveloperMode.CompiledDebugBuild, Console!.showBtn!.ActiveSelf);
        Console.OnClickShowBtn();
        Assert.Equal(DeveloperMode.CompiledDebugBuild, Console.content!.ActiveSelf);
        if (!DeveloperMode.CompiledDebugBuild)
        {
            RefusesEveryCommand();
            return;
        }
        // Only a debug build gets this far: item 1 must rise by exactly 50, from Boot's 500 to
        // 550.
        var coins = PropHelper.GetPropCount(1);
        Console.Run("changeself 1 50");
        _game!.World.Step(2);
        Assert.Equal(GmTool.Done, Console.lab!.text);
        Assert.Equal(coins + 50, PropHelper.GetPropCount(1));
    }

    /// <summary>Every console command, run in the booted game, is refused and changes nothing.</summary>
    private void RefusesEveryCommand()
    {
        var tool = Console!;
        var record = UserInfoModel.Current!;
        // The whole record is kept as text, so a change to any field shows up in the comparison at
        // the end.
        var before = record.Tree!.ToString(Newtonsoft.Json.Formatting.None);
        var brushes = TileBlast.Player.Jigsaw.JigsawModel.Instance.BrushCount;
        // The listed commands are joined by lines with fixed arguments. A list entry ending in a
        // blank takes arguments, so EveryCommand appends "3 50" to it.
        var lines = EveryCommand().Concat(["reset", "changeself 1 500", "switch 1 test", "setUserCertification 0", "fishborn 2"]).ToList();
        foreach (var line in lines)
        {
            // Runs the line directly instead of through the send button, so the refusal has to
            // come from Run.
            tool.Run(line);
            _game!.World.Step(2);
            Assert.Equal(GmTool.Refused, tool.lab!.text);
        }
        // The extra frames give a delayed effect time to appear before the record, the brushes and
        // the server's list are compared.
        _game!.World.Step(30);
        Assert.Equal(before, record.Tree!.ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal(brushes, TileBlast.Player.Jigsaw.JigsawModel.Instance.BrushCount);
        Assert.Equal(0, ShellCount);
        Assert.False(TileBlast.Player.MonthActivityHelper.isGm);
        Assert.True(TileBlast.Monetisation.Purchase.HallShopView.testWinflag);
    }

    /// <summary>
    /// The label tells only how the line was handled, not whether anything changed: "changeself 1
    /// fifty" ends as Done although the count stays put. Lines for the server show Succeeded
    /// because the default answer has code 0.
    /// </summary>
    public static TheoryData<string, bool, string> Lines => new()
    {
        // line, goes to the server, what the label shows (null: the server's answer)
        { "changeself 1 50", false, GmTool.Done },
        { "changeself 1 fifty", false, GmTool.Done },
        { "changeCrownLevel 7", false, GmTool.Done },
        { "switch 1", false, GmTool.BadCommand },
        { "switch 1 nowhere", false, GmTool.BadCommand },
        { "show server", true, GmTool.Succeeded },
        { "testBIButtonShowAddiction", true, GmTool.Succeeded },
        { "reset", true, GmTool.Succeeded },
        { "addJigsawBrush 3", false, GmTool.Done },
        { "JigsawResetAll", false, GmTool.Done },
        { "fishborn 2", false, GmTool.Done },
        { "clearliveList", false, GmTool.Done },
        { "changeShopTest", false, GmTool.Done },
        { "addJigsawPuzzle 2", false, GmTool.Done },
        { "JigsawResetDaily", false, GmTool.Done },
        { "resetDaily_challenge 2 30", false, GmTool.Done },
        { "play_side_level", false, GmTool.Done },
        { "taskOnceFinish", false, GmTool.Done },
        { "popwindow HallSettingsWindow", false, GmTool.Done },
        { "popwindow NoSuchWindow", false, GmTool.Done },
        { "load_nativefeed_ad 0 0 300 200", false, GmTool.Done },
        { "hide_banner_ad", false, GmTool.Done },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_local_command_runs_here_and_any_other_line_goes_to_the_server_as_typed(string line, bool toServer, string label)
    {
        Boot(developer: true, debug: true);
        // These starting values are read before the line is sent, since the checks below compare
        // the change and not a fixed number.
        var coins = PropHelper.GetPropCount(1);
        var brushes = TileBlast.Player.Jigsaw.JigsawModel.Instance.BrushCount;
        var fish = TileBlast.Minigames.Aquarium.MarivelConfigModel.Instance.GetFishCount(2);
        var jigsaw = TileBlast.Player.Jigsaw.JigsawModel.Instance;
        var pieces = (jigsaw.PuzzleCount, jigsaw.PuzzleState.Count(p => p == 1));
        var tasks = HallTaskModel.Instance;
        // The first kind has reached its target today (its stage record still says 0): the command passes it over.
        if (line == "taskOnceFinish" && tasks.CurrentTask.Keys.FirstOrDefault() is { } first) tasks.AddTaskCount(first, tasks.GetTaskMaxCount(first));
        var tasksDone = TasksAtTarget(tasks);
        // Puts one entry into the list so that clearliveList has something to remove.
        if (UserInfoModel.Current!.Tree!["server"] is JObject server) server["lives_list"] = new JArray { new JObject { ["uid"] = 4 } };
        var windows = OpenWindows();
        var tool = Send(line, toServer);
        Assert.Equal(label, tool.lab!.text);
        // A server line must arrive exactly once and word for word under "cc"; a local one must
        // send nothing.
        lock (_shell) Assert.Equal(toServer ? [new JObject { ["cc"] = line }] : Array.Empty<JObject>(), _shell.Select(Own).ToList());
        var record = UserInfoModel.Current!;
        // Checks the effect of each line that has one to see here. The two refused switch lines,
        // "show server" and "testBIButtonShowAddiction" have no case, so the label and the request
        // above are their whole test.
        switch (line)
        {
            case "changeself 1 50": Assert.Equal(coins + 50, PropHelper.GetPropCount(1)); break;
            case "changeself 1 fifty": Assert.Equal(coins, PropHelper.GetPropCount(1)); break;
            // The crown level is capped: asking for 7 stores 3.
            case "changeCrownLevel 7": Assert.Equal(3, record.GetInt("game", "crownData", "level")); break;
            // The record is back at its built-in start before the server hears of it.
            case "reset": Assert.NotEqual(10, record.GetInt("server", "currentLevel")); break;
            case "addJigsawBrush 3": Assert.Equal(brushes + 3, TileBlast.Player.Jigsaw.JigsawModel.Instance.BrushCount); break;
            // The argument is the kind of fish, not an amount, so kind 2 grows by one.
            case "fishborn 2": Assert.Equal(fish + 1, TileBlast.Minigames.Aquarium.MarivelConfigModel.Instance.GetFishCount(2)); break;
            case "clearliveList": Assert.Empty((JArray)record.Tree!["server"]!["lives_list"]!); break;
            case "changeShopTest": Assert.False(TileBlast.Monetisation.Purchase.HallShopView.testWinflag); break;
            // The puzzle count grows by the full 2, while the pieces in state 1 cannot outnumber
            // the slots, hence the Math.Min.
            case "addJigsawPuzzle 2": Assert.Equal((pieces.PuzzleCount + 2, Math.Min(pieces.Item2 + 2, jigsaw.PuzzleState.Length)), (jigsaw.PuzzleCount, jigsaw.PuzzleState.Count(p => p == 1))); break;
            case "JigsawResetDaily": Assert.True(jigsaw.DailyLogin); break;
            // No challenge runs in this world, so the button's refresh ends the restarted one at once: its kind goes back to 0.
            case "resetDaily_challenge 2 30": Assert.Equal((30, 0), (record.GetInt("server", "dailyCollectData", "maxCollectNum"), record.GetInt("server", "dailyCollectData", "hasCollectNum"))); break;
            case "play_side_level": Assert.True(TileBlast.Player.MonthActivityHelper.isGm); break;
            // One short task kind reaches its stage's target.
            case "taskOnceFinish": Assert.True(tasks.CurrentTask.Count > 1); Assert.Equal(Math.Min(tasksDone + 1, tasks.CurrentTask.Count(t => t.Value.progress != -1)), TasksAtTarget(tasks)); break;
            case "popwindow HallSettingsWindow": Assert.Contains("HallSettingsWindow", OpenWindows().Except(windows)); break;
            case "load_nativefeed_ad 0 0 300 200": Assert.NotEqual(TileBlast.Platform.Ads.TavloController.TavLoLoadState.None, TileBlast.Platform.Ads.TavloController.Instance.NativeFeedState); break;
            case "hide_banner_ad": Assert.False(TileBlast.Platform.Ads.TavloController.Instance.BannerIsShow); break;
            // An unknown window name still ends as Done and must open nothing.
            case "popwindow NoSuchWindow": Assert.Empty(OpenWindows().Except(windows)); break;
            case "JigsawResetAll": Assert.Equal(("", 0d), (TileBlast.Player.Jigsaw.JigsawModel.Instance.CurrentSn, TileBlast.Player.Jigsaw.JigsawModel.Instance.EndTime)); break;
        }
    }

    /// <summary>
    /// Kinds with a progress of -1 are left out, and a kind without a collected count is taken as
    /// 0.
    /// </summary>
    private static int TasksAtTarget(HallTaskModel tasks) =>
        tasks.CurrentTask.Count(t => t.Value.progress != -1 && tasks.CollectCount.GetValueOrDefault(t.Key) >= tasks.GetTaskMaxCount(t.Key));

    /// <summary>
    /// Takes active windows only and lists them by type name. Callers compare two lists with
    /// Except, so a second window of a type already open would not be noticed.
    /// </summary>
    private static List<string> OpenWindows() =>
        SceneManager.AllRoots().SelectMany(r => r.GetComponentsInChildren<TileBlast.Framework.Views.BaseWindow>(false)).Select(w => w.GetType().Name).ToList();

    /// <summary>The caller's part of a request: the envelope's identity taken off.</summary>
    private static JObject Own(JObject p)
    {
        // Works on a clone so the recorded request keeps its envelope; without those four names
        // only the typed line is left to compare.
        var own = (JObject)p.DeepClone();
        foreach (var name in new[] { "action", "gameId", "userId", "clientId" }) own.Remove(name);
        return own;
    }

    [Fact]
    public void Chest_statistics_show_three_blocks_of_totals_and_grant_nothing()
    {
        Boot(developer: true, debug: true);
        var coins = PropHelper.GetPropCount(1);
        var tool = Send("getChestReward star 10", toServer: false);
        // Blank lines between the blocks are dropped, and each remaining line must read as a name,
        // " : " and a whole number.
        var lines = tool.lab!.text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.Matches(@"^.+ : \d+$", l));
        // The chests are only counted up: the coins stay the same and the server hears nothing.
        Assert.Equal(coins, PropHelper.GetPropCount(1));
        Assert.Equal(0, ShellCount);
    }

    [Fact]
    public void A_reply_shows_its_content_or_the_error_and_switches_the_account_only_for_a_line_the_console_sent()
    {
        Boot(developer: true, debug: true);
        // The handler reads _answer at each request, so a test can change the reply between two
        // lines. A code other than 0 without content shows as Failed.
        _answer = _ => new JObject { ["code"] = 3 };
        Assert.Equal(GmTool.Failed, Send("show user 9", toServer: true).lab!.text);

        // This reply has no code: its content goes to the label, and its switch command with
        // auth_info must make the game bind again as user 9.
        _answer = _ => new JObject { ["content"] = "user 9: level 40", ["cc_cmd"] = "switch", ["auth_info"] = new JObject { ["userId"] = 9, ["gameId"] = 1, ["clientId"] = "c", ["authorCode"] = "a9" } };
        // Counted before the line is sent, because the new bind may arrive while Send is still
        // waiting.
        var binds = Binds();
        Assert.Equal("user 9: level 40", Send("login as 9", toServer: true).lab!.text);
        Assert.True(Until(() => Binds() > binds), "the console's switch was not taken");
        Assert.Contains(_server.Requests(), r => LoopbackServer.KeyOf(r) == "bind_user" && (int?)r["params"]?["userId"] == 9);

        // A switch the console never asked for is refused.
        binds = Binds();
        // Dispatches the same kind of reply straight to the game with no line sent before it. The
        // bind count must be unchanged after 30 frames.
        EventManager.Instance.DispatchNotice(ReplyNotice, new JObject { ["code"] = 0, ["cc_cmd"] = "switch", ["auth_info"] = new JObject { ["userId"] = 11 } });
        _game!.World.Step(30);
        Assert.Equal(binds, Binds());
    }

    private int Binds() => _server.Requests().Count(r => LoopbackServer.KeyOf(r) == "bind_user");

    [Fact]
    public void The_test_record_of_the_age_check_carries_its_arguments_as_text()
    {
        // The arguments fill isLimited, isAdult and remainTime in that order: "0" becomes the text
        // "false" and "42" is kept as it is. With no arguments the defaults are "true", "true" and
        // "600000".
        var record = GmTool.AntiAddictionRecord(["0", "0", "42"]);
        Assert.Equal(18, record.Count);
        Assert.All(record.Properties(), p => Assert.Equal(JTokenType.String, p.Value.Type));
        Assert.Equal(("false", "false", "42"), ((string?)record["isLimited"], (string?)record["isAdult"], (string?)record["remainTime"]));
        var defaults = GmTool.AntiAddictionRecord([]);
        Assert.Equal(("true", "true", "600000"), ((string?)defaults["isLimited"], (string?)defaults["isAdult"], (string?)defaults["remainTime"]));
    }
}
