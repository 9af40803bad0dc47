/*
 * Exercises the development server from two sides: real games that play roads against it, and a
 * bare web socket client that sends hand-written requests. Host pairs a LoopbackServer with a
 * DevWorld on top of it; a test starts one, logs in through a game or with bind_user, and compares
 * what comes back with the state it reads straight from World. Until waits for a game in another
 * process, while Step drives one inside this process. Frames can arrive unasked between a request
 * and its reply, so tests that may meet such pushes pick frames by action instead of taking the
 * next one.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using Newtonsoft.Json.Linq;
using TileBlast.Hall.Frame;
using TileBlast.Hall.Leaderboard;
using TileBlast.Protocol;
using TileBlast.Startup;
using TileBlast.Tests.Boot;
using TileBlast.Tests.Road;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Server;

/// <summary>
/// The development game server (the tests' handlers with the world of many players that tools/DevServer hosts) with
/// the real desktop head playing online against it, and a client of its own that sends what a game never would.
/// </summary>
[Collection("World")]
public sealed class DevServerTests
{
    /// <summary>
    /// Owns one server and its world for the length of a test. Two hosts given the same state path
    /// and port, one after the other, act as a server that was restarted.
    /// </summary>
    private sealed class Host : IDisposable
    {
        /// <summary>
        /// Without a calendar the world gets an empty one, not null, so no event runs unless a test
        /// asks for it. The server has to exist first because the world is created on top of it.
        /// </summary>
        public Host(string? state = null, int port = 0, JObject? calendar = null)
        {
            Server = LoopbackServer.Start(port);
            // No events: their windows would open on the hall over what the roads click.
            World = DevWorld.Create(Server, DevWorld.Seed(), new DevWorld.Options { StatePath = state, Calendar = calendar ?? new JObject() }, s => { lock (Said) Said.Add(s); });
        }

        public LoopbackServer Server { get; }
        public DevWorld World { get; }
        public List<string> Said { get; } = new();

        /// <summary>The players that logged in from a game (the seed's have tokens of their own).</summary>
        public List<DevWorld.Player> Newcomers => World.Players.Where(p => p.Token is null).ToList();

        /// <summary>
        /// The server goes first, so requests stop coming in before the world behind them is
        /// disposed. The restart test calls this by hand and its using calls it again at the end,
        /// so a second call must stay harmless.
        /// </summary>
        public void Dispose()
        {
            Server.Dispose();
            World.Dispose();
        }
    }

    /// <summary>
    /// Polls every 50 ms and tests the condition before the clock, so a condition that already
    /// holds succeeds whatever the limit. The limit is looked at between polls and cannot interrupt
    /// a condition that blocks.
    /// </summary>
    private static bool Until(Func<bool> condition, double seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(50);
        }
        return true;
    }

    /// <summary>
    /// Throws when the log does not exist yet, so call it once the game is known to have started,
    /// for example after its login was seen.
    /// </summary>
    private static string[] LogOf(string data) => File.ReadAllLines(Path.Combine(data, "logs", "tileblast.log"));

    /// <summary>Warnings and errors of the online road: login, gate, socket, bind, replies.</summary>
    private static IEnumerable<string> OnlineTrouble(IEnumerable<string> log) =>
        log.Where(l => (l.Contains("[Warning]", StringComparison.Ordinal) || l.Contains("[Error]", StringComparison.Ordinal))
            && new[] { "gate", "socket", "bind_user", "login", "offline", "server", "reply", "frame" }.Any(w => l.Contains(w, StringComparison.OrdinalIgnoreCase)));

    /// <summary>
    /// Deletes the folder when the body returns or throws. Hosts and games that keep files in it
    /// belong inside the body, where their using ends before the delete.
    /// </summary>
    private static void InTemp(string name, Action<string> body)
    {
        var dir = Directory.CreateTempSubdirectory(name).FullName;
        try { body(dir); }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Web addresses keep their scheme, ws becomes http and wss becomes https, and the port is kept
    /// while the path is dropped. Another scheme, a missing scheme or an empty text gives null,
    /// which is how a caller tells that the flag is unusable.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8787", "http://127.0.0.1:8787")]
    [InlineData("ws://127.0.0.1:8787/ws", "http://127.0.0.1:8787")]
    [InlineData("wss://games.example:9443", "https://games.example:9443")]
    [InlineData("https://games.example/", "https://games.example")]
    [InlineData("ftp://127.0.0.1:21", null)]
    [InlineData("127.0.0.1:8787", null)]
    [InlineData("", null)]
    public void The_gate_flag_takes_the_host_of_a_web_or_socket_address(string address, string? host) =>
        Assert.Equal(host, SDKBaseInfo.GateHost(address));

    [Fact]
    public void The_desktop_head_refuses_a_gate_that_is_no_address()
    {
        // The bad address has to end the process with code 2 and a message that shows the expected
        // form, rather than let the game start and play offline.
        var (code, output) = DesktopProcess.Run(["--headless", "--frames", "1", "--gate", "ftp://127.0.0.1:21"], null, TimeSpan.FromSeconds(60));
        Assert.Equal(2, code);
        Assert.Contains("--gate takes an address like http://127.0.0.1:8787", output, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_game_in_a_window_logs_in_plays_a_level_and_the_server_keeps_its_result()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        using var host = new Host();
        InTemp("tb-online", dir =>
        {
            var data = Path.Combine(dir, "data");
            var (code, output) = RoadProcess.Play(RoadProcess.Script("online-level.road"), data, dir, Display.Name, "--gate", host.Server.HttpBase, "--log-level", "info");
            Assert.True(code == 0, output);

            // Seeded players carry a token and are filtered out of Newcomers, so exactly one entry
            // means the game logged in as one new player and did not create a second one on the
            // way.
            var player = Assert.Single(host.Newcomers);
            // Level counts the levels passed, not the one being played: after winning level 1 it
            // is 1, while the game itself already shows level 2.
            Assert.Equal(1, player.Level);
            Assert.Contains("player " + player.Id + " passed level 1 with", string.Join("\n", host.Said), StringComparison.Ordinal);
            var log = LogOf(data);
            Assert.Contains(log, l => l.Contains("game server: logged in as user " + player.Id, StringComparison.Ordinal));
            // A level can be won and reported despite retries and warnings, so the log is searched
            // for trouble on the online path as well.
            Assert.Empty(OnlineTrouble(log));
        });
    }

    /// <summary>In the window, where the game's clock runs at the pace of real time as the server's does.</summary>
    [SkippableFact]
    public void A_level_won_while_the_server_is_down_reaches_it_once_it_is_back_and_the_game_logs_in_again_by_itself()
    {
        Skip.If(Display.Name is null, Display.SkipReason);
        int port;
        // The game is told the server's address once, at its start, so both servers must listen on
        // the same port. The probe finds a free one and releases it before the first host takes
        // it.
        using (var probe = LoopbackServer.Start()) port = probe.Port;
        InTemp("tb-restart", dir =>
        {
            var state = Path.Combine(dir, "world.db");
            var data = Path.Combine(dir, "data");
            var road = Path.Combine(dir, "restart.road");
            // The waits leave room for this test to act: 8 seconds after the level opens to stop
            // the server before the win, and 15 seconds at the end for the game to find the new
            // server and log in untouched.
            File.WriteAllText(road, """
                wait-for consent/box/accept
                click-on accept
                wait-scene game_level_scene
                expect level 1
                wait 8                      # the server stops now
                robot win
                wait-for continueBtn 60
                click-on continueBtn
                wait-scene game_level_scene
                expect level 2
                wait 15                     # the server is back; nothing is touched: the game logs in by itself
                quit
                """);
            using var first = new Host(state, port);
            // The game runs on another thread because Play returns only when the game has quit,
            // and this thread has to stop and restart the server meanwhile.
            var game = Task.Run(() => RoadProcess.Play(road, data, dir, Display.Name, "--gate", first.Server.HttpBase, "--log-level", "info"));
            // A game that quits early also ends the wait. Without a login there is then no
            // newcomer, and Single below fails at once instead of after the full minute.
            Assert.True(Until(() => first.Newcomers.Count == 1 || game.IsCompleted), "the game never logged in");
            // The id is read before the host is disposed; it is what ties the player in the second
            // server's database to the one who logged in here.
            var id = first.Newcomers.Single().Id;
            first.Dispose();

            // The level is won offline; its report finds no server and the game plays on.
            Assert.True(Until(() => game.IsCompleted || LogOf(data).Any(l => l.Contains("gate unreachable", StringComparison.Ordinal))), "the game never noticed the server gone");
            // The second host starts only after the game has logged that the gate is unreachable.
            // Started sooner, it could take the report directly and the path for a lost server
            // would go untested.
            using var second = new Host(state, port);
            // Waits for the game to quit and rethrows what Play threw on the other thread. The
            // second host is still running at that point, as the final login needs it.
            var (code, output) = game.GetAwaiter().GetResult();
            Assert.True(code == 0, output);

            // The restarted server knows the player from its database, and the game logged in again by itself and
            // delivered the level won while the server was down.
            Assert.Equal(1, second.World.PlayerOf(id)?.Level);
            Assert.Contains(second.Said, l => l.StartsWith("player " + id + " (", StringComparison.Ordinal) && l.EndsWith("logged in", StringComparison.Ordinal));
            var log = LogOf(data);
            // One login on each server. A third would mean that the game lost its session again or
            // logged in twice after the restart.
            Assert.Equal(2, log.Count(l => l.Contains("game server: logged in as user " + id, StringComparison.Ordinal)));
            Assert.Contains(log, l => l.Contains("the game server answers again; logging in", StringComparison.Ordinal));
        });
    }

    [Fact]
    public void Two_games_on_one_server_see_each_other_on_the_world_board()
    {
        using var host = new Host();
        InTemp("tb-two", dir =>
        {
            // The first game: a new player wins level 1 in a process of its own.
            var (code, output) = RoadProcess.Play(RoadProcess.Script("online-level.road"), Path.Combine(dir, "a"), dir, null, "--headless", "--gate", host.Server.HttpBase);
            Assert.True(code == 0, output);
            var first = Assert.Single(host.Newcomers);

            // The second game: a returning player, in this process, with the gate as the desktop head's flag sets it.
            TileBlast.Tests.Startup.StartupWorld.ResetStatics();
            // The second game runs inside the test process and shares its static state, so what an
            // earlier test left there is cleared before the game boots. The first game needs none
            // of this, being a process of its own.
            TCP.ResetStatics();
            // The store mimics a returning player on level 30 with 5 lives, which brings the game
            // to the hall instead of the first launch. KEY_GUEST_INFO holds the record as a string
            // of JSON, hence the inner ToString; a nested object would be a different format.
            var store = new JObject
            {
                ["KEY_IS_FIRST_TIME"] = 0,
                ["KEY_GUEST_INFO"] = new JObject { ["server"] = new JObject { ["currentLevel"] = 30, ["heart"] = 5 }, ["game"] = new JObject() }.ToString(Newtonsoft.Json.Formatting.None),
            };
            // The data folder callback writes the saved preferences into the folder the game is
            // given, so they are in place for its start.
            using var game = new BootedGame(new GameOptions { Gate = host.Server.HttpBase },
                dataFolder: d => File.WriteAllText(Path.Combine(d, TileBlast.Engine.Content.PlayerPrefs.FileName), store.ToString()));
            game.Play("wait-scene hall_main_scene1 60");
            // The game counts as logged in once the gate answers, before the socket's bind reaches the server: the
            // server knowing the second player is the state to wait for.
            Assert.True(Step(game, () => ShellFacade.Instance.isLogined && TCP.IsConnected() && host.Newcomers.Count >= 2), "the second game did not log in");
            Assert.Equal(2, host.Newcomers.Count);

            game.Play("click-on tab0\nwait 1\n");
            var page = (HallLeaderBoardView)HallFacade.Instance.instanceScene!.HallLeaderBoardView!;
            // The board is filled by a reply from the server, so the game is stepped until the row
            // appears; reading the page straight after the click could find it empty.
            Assert.True(Step(game, () => page.RowsOf(ViewType.user_all).Any(r => (int?)r["user_id"] == first.Id)), "the first game's player is not on the second game's board");
            var row = page.RowsOf(ViewType.user_all).First(r => (int?)r["user_id"] == first.Id);
            // It passed level 1: its row shows it on level 2, as its own header does.
            Assert.Equal(2, (int?)row["level"]);
            Assert.Equal(first.Name, (string?)row["nickname"]);
        });
    }

    /// <summary>
    /// Advances the game one step at a time, since a game in this process does not move while the
    /// test merely sleeps. The 2 ms pause gives the server's threads time to answer. The condition
    /// is evaluated once more at the end, so a change made by the last step still counts.
    /// </summary>
    private static bool Step(BootedGame game, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            game.World.Step(1);
            Thread.Sleep(2);
        }
        return condition();
    }

    // ----- a client of the test's own -----

    private sealed class RawClient : IDisposable
    {
        private readonly ClientWebSocket _socket = new();

        /// <summary>
        /// Connects before the constructor returns, so a client that exists can send at once and a
        /// refused connection fails the test here. It is not logged in yet: that takes a bind_user
        /// request.
        /// </summary>
        public RawClient(LoopbackServer server) => _socket.ConnectAsync(new Uri(server.SocketUrl), CancellationToken.None).GetAwaiter().GetResult();

        public bool Open => _socket.State == WebSocketState.Open;

        public void Send(string text) => SendBytes(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text);

        /// <summary>
        /// Sends the bytes as one complete message without checking them, which lets a test send
        /// broken text, binary data or more than the server's limit.
        /// </summary>
        public void SendBytes(byte[] bytes, WebSocketMessageType type) =>
            _socket.SendAsync(bytes, type, true, CancellationToken.None).GetAwaiter().GetResult();

        /// <summary>The next frame the server sends, as JSON; none when the server closed or sent nothing in time.</summary>
        public JObject? Next(double seconds = 30)
        {
            // One receive is taken as one whole frame, so a reply has to fit the buffer of 65,536
            // bytes. When the time runs out the receive is cancelled, and a cancelled receive
            // aborts a ClientWebSocket: after a timeout this client is finished.
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
            var buffer = new byte[64 * 1024];
            try
            {
                var r = _socket.ReceiveAsync(buffer, cts.Token).GetAwaiter().GetResult();
                return r.MessageType == WebSocketMessageType.Close ? null : JObject.Parse(Encoding.UTF8.GetString(buffer, 0, r.Count));
            }
            catch (Exception e) when (e is OperationCanceledException or WebSocketException) { return null; }
        }

        /// <summary>
        /// Takes the very next frame as the reply, whatever it belongs to. Use it where no push can
        /// come first; otherwise send the request and look for the frame with the right action.
        /// </summary>
        public int Ask(string cmd, JObject parameters)
        {
            Send(new JObject { ["cmd"] = cmd, ["params"] = parameters }.ToString());
            return Code(Next());
        }

        /// <summary>
        /// Gives -1 when there is no frame or the frame has no result code, so silence or a closed
        /// connection does not pass for the success code 0.
        /// </summary>
        public static int Code(JObject? reply) => (int?)reply?["result"]?["code"] ?? -1;

        public void Dispose() => _socket.Dispose();
    }

    /// <summary>
    /// A null argument leaves its field out altogether, and FromObject keeps the type of the
    /// others: "1001" is sent as a string and 12 as a number, which the tests of bad logins rely
    /// on.
    /// </summary>
    private static JObject Bind(object? userId, object? authorCode)
    {
        var p = new JObject { ["gameId"] = 20436, ["clientId"] = "c" };
        if (userId is not null) p["userId"] = JToken.FromObject(userId);
        if (authorCode is not null) p["authorCode"] = JToken.FromObject(authorCode);
        return p;
    }

    [Fact]
    public void The_server_refuses_bad_logins_strangers_and_unknown_commands_with_the_codes_the_game_handles()
    {
        using var host = new Host();
        using var client = new RawClient(host.Server);
        // Before a login every request is a lost login: the game logs in again on it.
        Assert.Equal(DevWorld.LostLoginCode, client.Ask("profile", new JObject { ["action"] = "rule" }));

        // Each pair breaks one rule: the user id is missing, zero, negative or a string; the code
        // is missing, empty, blank, a number or 300 characters long. The last pair names a seeded
        // account with a code that is not its own.
        var refused = new (object? User, object? Code)[]
        {
            (null, "abc"), (0, "abc"), (-4, "abc"), ("1001", "abc"), (555, null), (555, ""), (555, "   "), (555, 12), (555, new string('x', 300)),
            (1001, "not-mias-code"),
        };
        foreach (var (user, code) in refused)
            Assert.True(client.Ask("bind_user", Bind(user, code)) == DevWorld.BadLoginCode, $"a login of {user} with {code} was let in");
        // After all these refusals the connection must still count as logged out. The answer is
        // the lost-login code, not the bad-login code, because this is a request and not a login.
        Assert.Equal(DevWorld.LostLoginCode, client.Ask("team", new JObject { ["action"] = "get_join_team" }));

        // A seeded account with its own code, then the session is that player's.
        Assert.Equal(0, client.Ask("bind_user", Bind(1001, "dev-mia-0001")));
        Assert.Equal(0, client.Ask("team", new JObject { ["action"] = "get_join_team" }));
        Assert.Equal(DevWorld.UnknownCommandCode, client.Ask("team", new JObject { ["action"] = "take_over_the_world" }));
        Assert.Equal(DevWorld.UnknownCommandCode, client.Ask("nonsense", new JObject()));
        // A field of the wrong kind is refused, not a dropped connection.
        Assert.Equal(LoopbackServer.BadRequestCode, client.Ask("team", new JObject { ["action"] = "detail", ["team_id"] = "one hundred" }));
        // The same connection still answers, which shows that the refusals before it did not close
        // it or end the session.
        Assert.Equal(0, client.Ask("profile", new JObject { ["action"] = "rule" }));
    }

    [Fact]
    public void Malformed_frames_an_oversized_frame_and_a_flood_leave_the_server_answering()
    {
        using var host = new Host();
        using (var client = new RawClient(host.Server))
        {
            // The bad frames of the game's own connection tests, and a few more.
            foreach (var bad in new[] { "{not json", """{"cmd": "bind_user"}""", """{"cmd": "bind_user", "result": """, "\"text\"", "[1,2]", """{"cmd": 5}""", """{"cmd": null, "params": 3}""", new string('[', 5000), "" })
                client.Send(bad);
            // These bytes are neither text nor valid UTF-8. Like the bad text frames they must be
            // passed over without a reply, or the next frame read below would not be the refusal
            // expected there.
            client.SendBytes([0xff, 0xfe, 0x00], WebSocketMessageType.Binary);
            // Only the login without parameters is answered: refused.
            Assert.Equal(DevWorld.BadLoginCode, RawClient.Code(client.Next()));
            Assert.Equal(0, client.Ask("bind_user", Bind(1002, "dev-jonas-0002")));

            // A flood: every request answered in order.
            for (var i = 0; i < 2000; i++) client.Send("""{"cmd": "profile", "params": {"action": "rule"}}""");
            // All 2000 requests are sent before the first reply is read. The count stops at the
            // first frame that is missing or carries another code than 0, so a failure shows how
            // far the server got.
            var answered = 0;
            while (answered < 2000 && RawClient.Code(client.Next()) == 0) answered++;
            Assert.Equal(2000, answered);

            // A frame over the limit ends this connection only.
            client.SendBytes(new byte[LoopbackServer.MaxFrameBytes + 10], WebSocketMessageType.Text);
            // No frame can mean a close or mere silence, so the socket's state is checked next: it
            // must no longer be open.
            Assert.Null(client.Next());
            Assert.False(client.Open);
        }
        // A new connection with another account proves that the server itself outlived the closed
        // one.
        using var again = new RawClient(host.Server);
        Assert.Equal(0, again.Ask("bind_user", Bind(1003, "dev-lena-0003")));
        Assert.Equal(0, again.Ask("team", new JObject { ["action"] = "get_join_team" }));
    }

    /// <summary>What a request of a key carries beyond its action, where the reply depends on it.</summary>
    private static JObject ParamsOf(string key, int team) => key switch
    {
        "team_detail" or "team_join" or "chat_get_team_message" or "chat_add_team_message" or "team_request_lives" or "team_edit" or "team_exit" =>
            new JObject { ["team_id"] = team, ["content"] = "hi", ["type"] = "help", ["join_type"] = "free", ["level_limit"] = 0, ["summary"] = "" },
        "team_search" => new JObject { ["word"] = "o" },
        "team_change" => new JObject { ["from_team_id"] = team, ["to_team_id"] = team + 2 },
        "team_create" => new JObject { ["name"] = "Fresh Team", ["badge"] = "Sword", ["summary"] = "", ["join_type"] = "free", ["level_limit"] = 0 },
        "team_send_lives" => new JObject { ["team_id"] = team, ["help_id"] = 1 },
        "team_fire" => new JObject { ["user_id"] = 1003 },
        "level_set_level" or "level_set_star" or "level_level_fail" => new JObject { ["level"] = 65, ["star"] = 3, ["score"] = 1000, ["pass"] = true },
        "profile_change_name" => new JObject { ["nickname"] = "Mimi" },
        "profile_change_avatar" => new JObject { ["avatar_index"] = 2, ["avatar_frame_index"] = 1 },
        "gmcs_add_message" => new JObject { ["content"] = "hello support" },
        "match_get_result_master" or "match_get_result_team_star" or "match_get_result_league" or "match_receive_prize" =>
            new JObject { ["sn"] = "x-1", ["type"] = "master" },
        _ => new JObject(),
    };

    /// <summary>
    /// Cuts a frame to 300 characters for a failure message, since a board or a team page would
    /// bury the other failures.
    /// </summary>
    private static string Shown(JObject frame) => frame.ToString(Newtonsoft.Json.Formatting.None) is var t && t.Length > 300 ? t[..300] + "…" : t;

    [Fact]
    public void The_survey_is_on_while_it_runs_until_the_player_answers_it_and_answers_that_are_no_object_are_refused()
    {
        // The survey opens at the calendar's start and runs for 30 minutes, far longer than the
        // test, so it can only go off here because it was answered.
        var calendar = JObject.Parse("""{"events":[{"type":"quiz","start":0,"minutes":30,"rest":30,"fields":{"status":1}}]}""");
        using var host = new Host(calendar: calendar);
        using var mia = new RawClient(host.Server);
        Assert.Equal(0, mia.Ask("bind_user", Bind(1001, "dev-mia-0001")));
        // Sends one action and looks through up to four frames for the reply with the same action,
        // because pushes may come in between. Returns null when none matches, and the
        // null-tolerant reads below then fail their asserts.
        JObject? Reply(string action, JObject? p = null)
        {
            p ??= new JObject();
            p["action"] = action;
            // The actions of this test belong to two commands: events goes to profile, the
            // survey's own actions go to tool.
            mia.Send(new JObject { ["cmd"] = action.StartsWith("events", StringComparison.Ordinal) ? "profile" : "tool", ["params"] = p }.ToString());
            for (var i = 0; i < 4; i++)
                if (mia.Next() is { } f && (string?)f["result"]?["action"] == action) return (JObject?)f["result"];
            return null;
        }
        Assert.True((bool?)Reply("events")?["quiz"]);
        Assert.Equal(3, (Reply("get_quiz")?["question_list"] as JArray)?.Count);
        // The answers travel as a string that must itself hold a JSON object. Refused here are an
        // empty string, an array, text that is no JSON, 30,000 characters and a bare number.
        foreach (var bad in new JToken[] { "", "[1]", "not json", new string('x', 30_000), 5 })
            Assert.Equal(LoopbackServer.BadRequestCode, (int?)Reply("submit_quiz", new JObject { ["result"] = bad })?["code"]);
        // A refused answer must not count as given: the survey is still on, so the player can try
        // again.
        Assert.True((bool?)Reply("events")?["quiz"]);
        Assert.Equal(0, (int?)Reply("submit_quiz", new JObject { ["result"] = """{"1":[["Every day"]],"3":["more levels"]}""" })?["code"]);
        Assert.False((bool?)Reply("events")?["quiz"]);
        // The server keeps the answers as parsed JSON, not as the string it was sent: question 1,
        // first list, first choice.
        Assert.Equal("Every day", (string?)host.World.Players.Single(p => p.Id == 1001).State["quiz_answers"]?["1"]?[0]?[0]);
    }

    [Fact]
    public void The_ticket_match_reports_the_pool_serial_and_times_of_the_calendars_match()
    {
        var calendar = JObject.Parse("""{"events":[{"type":"ticket","start":0,"minutes":1440,"rest":30,"fields":{"ticket_status":1,"match_ticket_amount":250000}}]}""");
        using var host = new Host(calendar: calendar);
        using var mia = new RawClient(host.Server);
        Assert.Equal(0, mia.Ask("bind_user", Bind(1001, "dev-mia-0001")));
        JObject? Reply(string cmd, string action)
        {
            mia.Send(new JObject { ["cmd"] = cmd, ["params"] = new JObject { ["action"] = action } }.ToString());
            for (var i = 0; i < 4; i++)
                if (mia.Next() is { } f && (string?)f["result"]?["action"] == action) return (JObject?)f["result"];
            return null;
        }
        // Single also guards against a ticket event listed twice. This entry from the event list
        // is the reference that the match's own reply is compared with.
        var entry = (Reply("profile", "events")?["event_list"] as JArray)?.OfType<JObject>().Single(e => (string?)e["type"] == "ticket");
        var match = Reply("match", "ticket_info");
        Assert.NotNull(entry);
        Assert.NotNull(match);
        Assert.Equal((string?)entry["sn"], (string?)match["match_sn"]);
        // The event list gives times in milliseconds and the match in seconds, hence the division
        // by 1000 here and for the end.
        Assert.Equal((long)entry["start_time"]! / 1000, (long?)match["match_begin_time"]);
        Assert.Equal((long)entry["end_time"]! / 1000, (long?)match["match_end_time"]);
        // The match runs for 1440 minutes, which is 86,400 seconds, and has just begun. The lower
        // bound leaves 400 seconds for a slow machine.
        Assert.InRange((long)match["match_end_time"]! - DateTimeOffset.UtcNow.ToUnixTimeSeconds(), 86_000, 86_400);
        Assert.Equal(250000, (int?)match["match_ticket_amount"]);
        // The match reports every player of the world as joined, so the expected number is read
        // from the world and not written down.
        Assert.Equal(host.World.Players.Count, (int?)match["join_total"]);
    }

    [Fact]
    public void Every_reply_of_the_world_reads_into_its_record()
    {
        using var host = new Host();
        using var mia = new RawClient(host.Server);
        Assert.Equal(0, mia.Ask("bind_user", Bind(1001, "dev-mia-0001")));
        // The requests need a team that exists. The lowest id is taken so that the choice does not
        // depend on the order in which the world lists its teams.
        var team = host.World.Teams.AllTeams().Select(t => (int)t["id"]!).Min();
        var unread = new List<string>();
        // The keys come from the game's own reply factory, so a reply added there is tested
        // without a change here, unless its request needs parameters from ParamsOf. bind_user is
        // moved to the end because a login has no action and its name must not be split.
        foreach (var key in PbProtocols.RespXxxFactory.Keys.Where(k => k != "bind_user").Append("bind_user"))
        {
            // The command ends at the first underscore and the rest is the action:
            // chat_get_team_message becomes chat and get_team_message. A command that has an
            // underscore itself would be split wrongly and needs a case like bind_user.
            var cut = key.IndexOf('_', StringComparison.Ordinal);
            var (cmd, action) = key == "bind_user" ? ("bind_user", "") : (key[..cut], key[(cut + 1)..]);
            var p = key == "bind_user" ? Bind(1001, "dev-mia-0001") : ParamsOf(key, team);
            if (action.Length > 0) p["action"] = action;
            mia.Send(new JObject { ["cmd"] = cmd, ["params"] = p }.ToString());
            // Pushes (a chat notice, an early board) may come first: the reply is the frame of the same command and action.
            JObject? reply = null;
            for (var i = 0; i < 4 && reply is null; i++)
                if (mia.Next() is { } f && (string?)f["cmd"] == cmd && ((string?)f["result"]?["action"] ?? "") == action) reply = f;
            if (reply is null)
            {
                // Problems are collected instead of asserted at once, so one run lists every reply
                // that is missing or cannot be read.
                unread.Add(key + ": no reply");
                continue;
            }
            try
            {
                // A reply the record cannot read gives none (the reader logs why).
                if (PbProtocols.RespXxxFactory.Create(key, reply.ToString()) is null) unread.Add(key + ": no record from " + Shown(reply));
            }
            catch (Exception e)
            {
                unread.Add(key + ": " + e.Message + " in " + Shown(reply));
            }
        }
        Assert.True(unread.Count == 0, string.Join("\n", unread));
    }

    [Fact]
    public void A_player_below_the_top_rows_of_the_world_board_gets_its_own_row_after_them_at_its_place()
    {
        var seed = DevWorld.Seed();
        var players = (JArray)seed["players"]!;
        // Adds 20 players more than the board has rows, each one level above the one before. This
        // pushes a newcomer off the top rows and makes the last one added the highest, at level
        // 500 + BoardRows + 19.
        for (var i = 0; i < DevWorld.BoardRows + 20; i++) players.Add(new JObject { ["id"] = 5000 + i, ["name"] = "p" + i, ["level"] = 500 + i });
        using var server = LoopbackServer.Start();
        using var world = DevWorld.Create(server, seed, new DevWorld.Options { Calendar = new JObject() });
        // Asks for the world board and skips frames of other actions until it comes. An empty
        // array means that the connection ended or went silent.
        JArray Board(RawClient client)
        {
            client.Send("""{"cmd": "top", "params": {"action": "user_all"}}""");
            for (var f = client.Next(); f is not null; f = client.Next())
                if ((string?)f["result"]?["action"] == "user_all") return (JArray)f["result"]!["list"]!;
            return [];
        }
        // A newcomer on no level is last of all, listed after the top rows.
        using var ann = new RawClient(server);
        Assert.Equal(0, ann.Ask("bind_user", Bind(777, "ann-code")));
        var rows = Board(ann);
        // The top rows plus one: the asker's own row is added because it is not among them.
        Assert.Equal(DevWorld.BoardRows + 1, rows.Count);
        // The extra row carries the true place, not its position in the list: last of all players,
        // so its ranking equals their number.
        Assert.Equal((777, world.Players.Count), ((int)rows[^1]!["user_id"]!, (int)rows[^1]!["ranking"]!));
        Assert.Equal(Enumerable.Range(1, DevWorld.BoardRows), rows.Take(DevWorld.BoardRows).Select(r => (int)r["ranking"]!));
        // The newcomer's record, uploaded after the boards it asked for at its login, places it: the boards come again
        // unasked, the newcomer in its new place among the top rows.
        ann.Send("""{"cmd": "profile_sync", "params": {"server": {"currentLevel": 611}}}""");
        JArray? pushed = null;
        for (var f = ann.Next(); f is not null && pushed is null; f = ann.Next())
            if ((string?)f["result"]?["action"] == "user_all") pushed = (JArray)f["result"]!["list"]!;
        Assert.NotNull(pushed);
        // The newcomer is now within the top rows, so the additional row is gone and the board has
        // its plain length again.
        Assert.Equal(DevWorld.BoardRows, pushed.Count);
        // Rank 10 follows from the levels given to the added players above; changing their number
        // or their first level moves this place.
        Assert.Equal((611, 10), ((int)pushed.Single(r => (int)r["user_id"]! == 777)["level"]!, (int)pushed.Single(r => (int)r["user_id"]! == 777)["ranking"]!));
        // A player in the top rows is listed once, in its place.
        using var top = new RawClient(server);
        // This id is the last player added, the one with the highest level. The seed entry has no
        // token, and the login with a freshly chosen code is accepted.
        Assert.Equal(0, top.Ask("bind_user", Bind(5000 + DevWorld.BoardRows + 19, "top-code")));
        rows = Board(top);
        Assert.Equal(DevWorld.BoardRows, rows.Count);
        Assert.Equal(1, (int)rows.Single(r => (int)r["user_id"]! == 5000 + DevWorld.BoardRows + 19)["ranking"]!);
    }

    [Fact]
    public async Task The_calendar_opens_the_cash_out_in_the_setup_and_puts_its_timed_sale_on_the_shop_list_and_the_setup_offers_a_level_package()
    {
        // The world's clock reads this variable through a lambda, so assigning it later moves the
        // world's time at once, without waiting.
        var now = DateTimeOffset.UtcNow;
        // From the start the cash-out runs 60 minutes and the sale 30, each followed by a rest of
        // 60. The league is there to show that ordinary events do appear in the event list.
        var calendar = JObject.Parse("""
            {"events": [{"type": "cash_out", "start": 0, "minutes": 60, "rest": 60, "fields": {"amount_max": 30}},
                        {"type": "timed_sale", "start": 0, "minutes": 30, "rest": 60},
                        {"type": "league", "start": 0, "minutes": 60, "rest": 60, "fields": {"status": 2}}]}
            """);
        using var server = LoopbackServer.Start();
        using var world = DevWorld.Create(server, DevWorld.Seed(), new DevWorld.Options { Calendar = calendar, Clock = () => now });
        using var mia = new RawClient(server);
        Assert.Equal(0, mia.Ask("bind_user", Bind(1001, "dev-mia-0001")));
        JObject Reply(string cmd, string action)
        {
            mia.Send(new JObject { ["cmd"] = cmd, ["params"] = new JObject { ["action"] = action } }.ToString());
            for (var f = mia.Next(); f is not null; f = mia.Next())
                if ((string?)f["result"]?["action"] == action) return (JObject)f["result"]!;
            return new JObject();
        }
        // The sale is recognised by its endTime, which no other product may carry. Null means that
        // no sale is on at the moment.
        JObject? Sale() => ((JArray)Reply("shop", "products")["products"]!).OfType<JObject>().FirstOrDefault(p => p["endTime"] is not null);

        var setup = Reply("profile", "setup");
        Assert.Equal((1, 30), ((int)setup["redenvelope_setting"]!["is_open"]!, (int)setup["redenvelope_setting"]!["amount_max"]!));
        // The sale began when the world was created and lasts 30 minutes, so it ends at now + 30
        // minutes, given in whole seconds.
        Assert.Equal(now.AddMinutes(30).ToUnixTimeMilliseconds() / 1000, (long)Sale()!["endTime"]!);
        // The two run in their own replies, not in the event list.
        Assert.Equal(["league"], ((JArray)Reply("profile", "events")["event_list"]!).Select(e => (string?)e["type"]));

        // The package is served where the setup says, and installs as the level download installs it.
        var package = (JObject)setup["package"]!;
        Assert.Equal(DevWorld.LevelPackageVersion, (string?)package["version"]);
        using var http = new HttpClient();
        var zip = Path.Combine(Directory.CreateTempSubdirectory("tb-world-package").FullName, "p.zip");
        File.WriteAllBytes(zip, await http.GetByteArrayAsync((string)package["url"]!));
        // The target lies beside the zip in the same temporary folder, so deleting that one folder
        // at the end removes both.
        var target = Path.Combine(Path.GetDirectoryName(zip)!, TileBlast.Framework.Downloads.Util_DownloadZip.LevelDataFolder);
        try
        {
            TileBlast.Framework.Downloads.Util_DownloadZip.InstallPackage(zip, target);
            // Counting the unpacked level files shows that the package is complete, beyond the
            // version and address the setup gives.
            Assert.Equal(DevWorld.LevelPackageLevels, Directory.GetFiles(target, "*.txt").Length);
        }
        finally { Directory.Delete(Path.GetDirectoryName(zip)!, true); }

        // Past the sale the list carries no end; past the cash-out's run the setup closes it.
        now = now.AddMinutes(45);
        // At 45 minutes the sale's 30 are over and its rest lasts until minute 90, so no product
        // has an end time.
        Assert.Null(Sale());
        // Now 75 minutes after the start: the cash-out closed at 60 and stays at rest until 120,
        // so the setup must report it as closed.
        now = now.AddMinutes(30);
        Assert.Equal(0, (int)Reply("profile", "setup")["redenvelope_setting"]!["is_open"]!);
    }

    [Fact]
    public void Support_answers_a_message_announces_it_and_lists_the_conversation_newest_first()
    {
        using var host = new Host();
        using var mia = new RawClient(host.Server);
        Assert.Equal(0, mia.Ask("bind_user", Bind(1001, "dev-mia-0001")));
        Assert.Equal(0, mia.Ask("gmcs", new JObject { ["action"] = "add_message", ["content"] = "Where are my coins?" }));
        // The announcement follows the reply that Ask has already taken, so the next frame is the
        // notice. That order is part of what is tested.
        var notice = mia.Next();
        Assert.Equal("new_message_notice", (string?)notice?["result"]?["action"]);
        mia.Send("""{"cmd": "gmcs", "params": {"action": "get_message"}}""");
        var list = (JArray)mia.Next()!["result"]!["message_list"]!;
        // Type 1 marks the player's message and type 2 the answer of support. The answer was
        // written later and therefore comes first.
        Assert.Equal([("2", DevWorld.SupportAnswer), ("1", "Where are my coins?")], list.Select(m => ((string?)m["type"], (string?)m["content"])));
    }

    [Fact]
    public void Simulated_teammates_climb_chat_and_answer_a_request_for_lives_which_reaches_the_asker_once()
    {
        using var host = new Host();
        using var mia = new RawClient(host.Server);
        Assert.Equal(0, mia.Ask("bind_user", Bind(1001, "dev-mia-0001")));
        // The team is looked up by name because its id is given by the world; it is the one user
        // 1001 belongs to.
        var team = (int)host.World.Teams.AllTeams().First(t => (string?)t["name"] == "Sweet Blasters")["id"]!;
        Assert.Equal(0, mia.Ask("team", new JObject { ["action"] = "request_lives", ["team_id"] = team, ["type"] = "help" }));
        // The asker is left out of the sum, so only progress of the simulated players can raise
        // it.
        var levels = host.World.Players.Where(p => p.Id != 1001).Sum(p => p.Level);
        // Reads the messages straight from the world: the asker's request for help must have at
        // least one life counted on it.
        bool Helped() => host.World.Teams.Messages(team).Any(m => (string?)m["type"] == "help" && (int?)m["user_info"]!["user_id"] == 1001 && (int?)m["help_info"]!["help_num"] > 0);
        // Past the seed's four messages, one a teammate wrote.
        bool Chatted() => host.World.Teams.Messages(team).Any(m => (string?)m["type"] == "text" && (int)m["message_id"]! > 4);
        // The test ticks the world by hand instead of waiting for time to pass. It stops as soon
        // as help and chat are both there, and 500 ticks bound the wait if either fails to come.
        for (var i = 0; i < 500 && !(Helped() && Chatted()); i++) host.World.Tick();
        Assert.True(Helped() && Chatted(), "no help or no chat");
        Assert.True(host.World.Players.Where(p => p.Id != 1001).Sum(p => p.Level) > levels, "nobody climbed");
        // Lena's life is in Mia's inbox, handed out once; her helps rose.
        JArray Gifts()
        {
            mia.Send("""{"cmd": "profile", "params": {"action": "lives_gift"}}""");
            for (var f = mia.Next(); f is not null; f = mia.Next())
                if ((string?)f["result"]?["action"] == "lives_gift") return (JArray)f["result"]!["list"]!;
            return [];
        }
        Assert.Equal("Lena", (string?)Assert.Single(Gifts())["from_user_info"]!["name"]);
        // The first request hands the life out and empties the inbox. Were it still there, the
        // game would credit the same life again at its next request.
        Assert.Empty(Gifts());
        // The team page shows each member as the world knows it: the level it is on and its cups as on the boards, its helps
        // counted from none (Lena's one life).
        mia.Send("""{"cmd": "team", "params": {"action": "get_join_team"}}""");
        // Ticking produced chat and other notices that may still be queued on the socket, so
        // frames are read until the one with the team page arrives.
        JObject? page = null;
        for (var f = mia.Next(); f is not null && page is null; f = mia.Next())
            if ((string?)f["result"]?["action"] == "get_join_team") page = (JObject)f["result"]!["team_info"]!;
        Assert.NotNull(page);
        foreach (var m in ((JArray)page["members"]!).OfType<JObject>())
        {
            var known = host.World.Players.Single(p => p.Id == (int)m["user_id"]!);
            // The page shows the level being played, one above the levels passed, and one cup for
            // every ten stars, rounded down: 57 stars give 5 cups.
            Assert.True(((int)m["level"]!, (int)m["cups"]!) == (known.Level + 1, known.Stars / 10), m.ToString());
        }
        Assert.Equal(1, (int)((JArray)page["members"]!).Single(m => (int?)m["user_id"] == 1003)["helps"]!);
    }

    [Fact]
    public void The_world_database_keeps_players_teams_messages_and_orders_across_a_restart_and_the_seed_fills_a_new_one()
    {
        InTemp("tb-state", dir =>
        {
            var state = Path.Combine(dir, "world.db");
            // Declared outside the block because the id is needed again after the restart, to find
            // the same team in the reopened database.
            int team;
            // The block ends with Host.Dispose, so the first world has let go of the database
            // before the second one opens it.
            using (var host = new Host(state))
            {
                // The seed: its teams and chats are there for a seeded player.
                using var mia = new RawClient(host.Server);
                Assert.Equal(0, mia.Ask("bind_user", Bind(1001, "dev-mia-0001")));
                mia.Send("""{"cmd": "team", "params": {"action": "get_join_team"}}""");
                var own = mia.Next()!;
                team = (int)own["result"]!["team_info"]!["id"]!;
                Assert.Equal("Sweet Blasters", (string?)own["result"]!["team_info"]!["name"]);

                // A newcomer joins that team and writes; the member already there hears of it.
                using var newcomer = new RawClient(host.Server);
                Assert.Equal(0, newcomer.Ask("bind_user", Bind(4242, "a-fresh-code")));
                Assert.Equal(0, newcomer.Ask("team", new JObject { ["action"] = "join", ["team_id"] = team }));
                // The writer's reply and its own copy of the notice may come in either order.
                newcomer.Send(new JObject { ["cmd"] = "chat", ["params"] = new JObject { ["action"] = "add_team_message", ["team_id"] = team, ["content"] = "hello from 4242" } }.ToString());
                // Reads exactly two frames, the reply and the notice, and the asserts below look
                // for each of them in either place.
                var frames = new[] { newcomer.Next(), newcomer.Next() };
                Assert.Contains(frames, f => (string?)f?["result"]?["action"] == "new_message_notice");
                Assert.Contains(frames, f => (string?)f?["result"]?["action"] != "new_message_notice" && RawClient.Code(f) == 0);
                Assert.Equal("new_message_notice", (string?)mia.Next()?["result"]?["action"]);
                // Places an order through the shop so that the database has one from this session
                // to keep.
                Assert.Equal(0, newcomer.Ask("shop", new JObject { ["action"] = "make_order" }));
            }

            using var restarted = new Host(state);
            Assert.Contains(restarted.World.Players, p => p.Id == 4242);
            Assert.Contains(restarted.World.Teams.Messages(team), m => (string?)m["content"] == "hello from 4242");
            // The newcomer makes the third member, beside the two the seed put there. A seed
            // applied again over the saved data would lose the newcomer.
            Assert.Equal(3, ((JArray)restarted.World.Teams.Team(team)["members"]!).Count);
            // One of the two orders is the one placed above; the other was there before it.
            Assert.Equal(2, restarted.World.Orders.Orders.Count);

            // A file that is no world database is set aside and the seed is used.
            File.WriteAllText(state, "{ torn");
            using var fresh = new Host(state);
            // The newcomer of the old database is gone, which shows that the world started from
            // the seed and not from leftovers.
            Assert.DoesNotContain(fresh.World.Players, p => p.Id == 4242);
            // The unreadable file is kept unchanged under a new name beside the database, so its
            // content is not lost when the new one is written.
            Assert.Equal("{ torn", File.ReadAllText(state + ".unreadable"));
        });
    }
}
