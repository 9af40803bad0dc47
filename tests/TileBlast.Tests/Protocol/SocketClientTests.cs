/*
 * Checks the static TCP client by its effects: the notices NetWorld has recorded, the commands
 * left in TCP.waitCmds, the log lines and what the loopback server received. A test connects, then
 * lets frames run with Step, StepFor or StepUntil, because replies and closings travel over a real
 * socket and are seen some frames later. Waits for something expected use StepUntil, while checks
 * that nothing happened first let some time pass with StepFor. TCP, HallFacade and NetReachability
 * are shared by the whole process, so the class sits in the "World" collection, whose tests xUnit
 * does not run side by side.
 */
using System.Net.WebSockets;
using Microsoft.Extensions.Time.Testing;
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Core;
using TileBlast.Engine.Net;
using TileBlast.Framework.Notices;
using TileBlast.Protocol;
using TileBlast.Startup;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Protocol;

/// <summary>The socket client against a real WebSocket server on 127.0.0.1.</summary>
[Collection("World")]
public sealed class SocketClientTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees the notices or
    /// requests of another through these two fields.
    /// </summary>
    private readonly NetWorld _world = new();
    private readonly LoopbackServer _server = LoopbackServer.Start();

    /// <summary>
    /// Field initialisers run before this body, so the world and the server already exist when the
    /// manager is created.
    /// </summary>
    public SocketClientTests() => TCP.CreateManager();

    public void Dispose()
    {
        // The client's world goes first, while the server it may still be talking to is up.
        _world.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Two tests compare Heard with an exact sequence after listening to this list, so a name added
    /// here can change what they must expect.
    /// </summary>
    private static readonly string[] SocketNotices =
        [TCPEventType.TCP_OPENED, TCPEventType.TCP_RELOAD, TCPEventType.TCP_CLOSE, TCPEventType.TCP_ERROR, TCPEventType.NOTICE_CONNECTON_CLOSE];

    private bool Received(Func<JObject, bool> match) => _server.Requests().Any(match);

    [Fact]
    public void Heartbeats_go_out_with_their_own_game_id_every_ten_seconds_of_real_time_while_the_socket_is_up()
    {
        _ = SDKBaseInfo.Instance;
        // The 42 has to come back as userId in the heartbeat text compared below.
        SDKBaseInfo.UserInfo.userId = 42;
        _world.ConnectAndOpen(_server);
        var session = _server.NextSession();

        // First check: more than 10 s since start-up is needed, so no heartbeat in the first 10 s.
        _world.Engine.Step(1, 9.9f - Time.realtimeSinceStartup);
        // A frame sent too early would need a moment to cross the socket. Without this wait the
        // check for an empty list could pass just because nothing had arrived yet.
        _world.StepFor(TimeSpan.FromMilliseconds(150));
        Assert.Empty(session.Received);
        // 9.9 s and 0.2 s make 10.1 s, just past the limit.
        _world.Engine.Step(1, 0.2f);
        // The zero delta lets frames run while the socket delivers, without moving the engine's
        // time, so the waiting cannot bring on the next heartbeat.
        Assert.True(_world.StepUntil(() => session.Received.Count == 1, delta: 0));
        // The whole text is compared, so the order of the keys and the heartbeat's own gameId of
        // 9999 are fixed too.
        Assert.Equal("""{"cmd":"heart_beat","params":{"userId":42,"gameId":9999,"clientId":"Android_5.0_vmGuest,facebook.googleplay.0-hall20436.googleplay.Plumvex"}}""",
            session.Received.Single());

        _world.Engine.Step(1, 9.5f); // 9.5 s later: not yet
        _world.StepFor(TimeSpan.FromMilliseconds(150));
        Assert.Single(session.Received);
        // 9.5 s and 0.6 s make 10.1 s since the step that brought the first heartbeat.
        _world.Engine.Step(1, 0.6f);
        Assert.True(_world.StepUntil(() => session.Received.Count == 2, delta: 0));

        // Game pauses do not count: real time moves the check even with the time scale at 0.
        Time.TimeScale = 0;
        _world.Engine.Step(1, 10.1f);
        Assert.True(_world.StepUntil(() => session.Received.Count == 3, delta: 0));
    }

    [Fact]
    public void While_closed_every_command_is_kept_in_order_and_each_send_asks_for_a_login_heartbeats_and_logins_are_dropped()
    {
        _world.Listen(SocketNotices);
        HallFacade.Instance.Request("level_set_star", new JObject { ["level"] = 3 });
        HallFacade.Instance.Request("profile_sync", null);
        HallFacade.Instance.Request("level_set_star", new JObject { ["level"] = 3 });
        TCP.SendHeartBeat();
        TCP.SendMsg(new JObject { ["cmd"] = "bind_user", ["params"] = new JObject() });
        // Five sends give four notices. A request made while closed raises one, so the three
        // requests account for three, and just one of the heartbeat and the bind_user adds the
        // fourth.
        Assert.Equal(4, _world.Count(TCPEventType.TCP_RELOAD));
        // The same command twice is kept once, in its newest place; a login is never kept.
        Assert.Equal(["profile", "level"], TCP.waitCmds.Select(c => (string?)c["cmd"]));

        // While opening: kept, and no "tcp_load".
        TCP.Connect(_server.SocketUrl);
        // Connect returns before the socket is open, and this flag marks the time between. The
        // request below falls into it, so the count of reload notices stays at four.
        Assert.True(TCP.isConnecting);
        HallFacade.Instance.Request("team_detail", null);
        Assert.Equal(4, _world.Count(TCPEventType.TCP_RELOAD));
        Assert.True(_world.StepUntil(() => _world.Count(TCPEventType.TCP_OPENED) == 1));

        // Opening does not send the kept commands; the bind does (CheckUnfinished), once, oldest first.
        _world.StepFor(TimeSpan.FromMilliseconds(200));
        Assert.Empty(_server.Requests());
        TCP.CheckUnfinished();
        Assert.Empty(TCP.waitCmds);
        // The first call empties the list at once, before the server has the commands, so this one
        // finds nothing to send and the server's total stays at three.
        TCP.CheckUnfinished();
        Assert.True(_world.StepUntil(() => _server.Requests().Count == 3));
        Assert.Equal(["profile_sync", "level_set_star", "team_detail"], _server.Requests().Select(LoopbackServer.KeyOf));
        // StepUntil stops at the third request, so a fourth one sent by mistake needs this extra
        // time to show up.
        _world.StepFor(TimeSpan.FromMilliseconds(100));
        Assert.Equal(3, _server.Requests().Count);
    }

    [Fact]
    public void A_request_and_its_reply_make_the_round_trip_to_the_callback()
    {
        // The handler sends back the team_id it was given, so the 77 checked below proves that the
        // parameters went up and the result came down.
        _server.On("team_detail", (req, _) => LoopbackServer.Ok(req, new JObject { ["team_id"] = req["params"]!["team_id"] }));
        _world.ConnectAndOpen(_server);
        JToken? result = null;
        HallFacade.Instance.Request("team_detail", new JObject { ["team_id"] = 77 }, r => result = (JToken?)r, this);
        Assert.True(_world.StepUntil(() => result is not null));
        Assert.Equal(77, (int)result!["team_id"]!);
        // The callback is held as a listener under "Notice_" and the command's name. It is gone
        // after the reply, so a later reply to the same command does not run it again.
        Assert.Equal(0, EventManager.Instance.CountListeners("Notice_team_detail"));
    }

    [Fact]
    public void Code_500001_closes_and_asks_for_a_login_instead_of_dispatching()
    {
        _world.Listen(SocketNotices);
        // Listening to both dispatch names gives the exact list below its force: had the reply
        // been dispatched, one of them would stand in Heard.
        _world.Listen("team_change", "Notice_team_change");
        // The cmd "team" and the action "change" join to "team_change", the name a reply with code
        // 0 is dispatched under.
        _server.On("team_change", (req, _) => JObject.Parse("""{"cmd": "team", "result": {"code": 500001, "action": "change"}}"""));
        _world.ConnectAndOpen(_server);
        HallFacade.Instance.Request("team_change", null);
        Assert.True(_world.StepUntil(() => _world.Count(TCPEventType.TCP_RELOAD) == 1));
        // The order counts: the closing is announced before the login is asked for.
        Assert.Equal(new[] { TCPEventType.TCP_OPENED, TCPEventType.NOTICE_CONNECTON_CLOSE, TCPEventType.TCP_RELOAD }, _world.Heard);
        Assert.False(TCP.IsConnected());
        Assert.NotNull(TCP.webSocket); // the closed socket is kept until the next Connect
    }

    [Fact]
    public void Bad_frames_are_dropped_and_the_connection_stays_for_the_next_ones()
    {
        _world.Listen("team", "team_change", "Notice_team_change");
        _world.ConnectAndOpen(_server);
        var session = _server.NextSession();
        // Registered after the recorder, so a frame is counted under "team_change" before this
        // listener throws.
        EventManager.Instance.RegisterListener("team_change", _ => throw new InvalidOperationException("listener fault"), new object());
        _world.ExpectHookFailures();
        session.SendText("this is not json");
        session.SendText("[1,2,3]");
        session.SendText("""{"cmd": "team"}""");
        session.SendText("""{"cmd": "team", "result": {"code": 0, "action": "change"}}"""); // its listener throws
        session.SendText("""{"cmd": "team", "result": {"code": 0, "action": "change"}}""");
        // Frames are handled in the order they were sent, so the second count also means that the
        // three malformed ones are done with. It shows as well that the first throw did not stop
        // the next frame.
        Assert.True(_world.StepUntil(() => _world.Count("team_change") == 2));
        // The throwing listener ran after the recorder, and ended each frame before the table notice.
        Assert.Equal(0, _world.Count("Notice_team_change"));
        // The frame without a "result" must not be dispatched under its bare cmd.
        Assert.Equal(0, _world.Count("team"));
        Assert.True(TCP.IsConnected());
        Assert.Contains(_world.LogLines, l => l.Text.StartsWith("frame dropped: not JSON", StringComparison.Ordinal));
        Assert.Contains(_world.LogLines, l => l.Text.StartsWith("frame dropped: not a JSON object", StringComparison.Ordinal));
        Assert.Contains(_world.LogLines, l => l.Level == LogLevel.Error && l.Text.StartsWith("reply handling ended: team_change", StringComparison.Ordinal));
    }

    [Fact]
    public void A_flood_of_distinct_junk_frames_writes_a_few_lines_a_second_and_counts_the_rest()
    {
        _world.Listen("team", "team_change", "Notice_team_change");
        _world.ConnectAndOpen(_server);
        var session = _server.NextSession();
        session.SendBinary([1, 2, 3]);
        session.SendText("""{"cmd": "team"}""");
        // Both lines have to be written before the flood starts, because they are taken off the
        // total as a fixed 2 further down.
        Assert.True(_world.StepUntil(() => _world.LogLines.Count(l => l.Text.StartsWith("frame dropped", StringComparison.Ordinal)) == 2));
        Assert.Contains(_world.LogLines, l => l.Text.StartsWith("frame dropped: a binary frame (3 bytes)", StringComparison.Ordinal));
        Assert.Contains(_world.LogLines, l => l.Text.StartsWith("frame dropped: no \"result\"", StringComparison.Ordinal));

        // The limit on log lines goes by real seconds, so this sleep keeps the two lines above
        // from using up part of the flood's allowance.
        Thread.Sleep(1100);
        var started = Environment.TickCount64;
        // Lengths run from 1 to 300, so no two frames are alike and the limit has to hold without
        // help from repeated texts.
        for (var i = 0; i < 300; i++) session.SendText(new string('x', i + 1));
        // A good frame after the flood: once it is handled, so is every junk frame before it.
        session.SendText("""{"cmd": "team", "result": {"code": 0, "action": "change"}}""");
        Assert.True(_world.StepUntil(() => _world.Count("team_change") == 1));
        // Rounded up to whole seconds begun: 2500 ms gives 2 + 1 = 3.
        var seconds = (Environment.TickCount64 - started) / 1000 + 1;
        Thread.Sleep(1100);
        // A junk frame in a later second brings out the count held for the flood's last second; its length is
        // unlike any flood frame's, so its line shows that the count before it has been written.
        session.SendText(new string('y', 500));
        Assert.True(_world.StepUntil(() => _world.LogLines.Any(l => l.Text.Contains("(500 chars)", StringComparison.Ordinal))));
        Assert.Contains(_world.LogLines, l => l.Text.Contains("more refused in the last second", StringComparison.Ordinal));

        // Every junk frame is either written or counted; a few lines a second are written.
        var written = _world.LogLines.Count(l => l.Text.StartsWith("frame dropped", StringComparison.Ordinal)) - 2;
        // The held count is the third word of the line, hence index 2. A change to the wording of
        // that log line breaks this parse.
        var counted = _world.LogLines.Where(l => l.Text.Contains("more refused in the last second", StringComparison.Ordinal))
            .Sum(l => int.Parse(l.Text.Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture));
        // 300 flood frames and the one of 500 characters. The two early frames are left out by the
        // 2 subtracted above.
        Assert.Equal(301, written + counted);
        // At least one flood line and the late frame's line are written. The added second is the
        // late frame's own: a flood over within one second allows 2 * RefusalsPerSecond lines.
        Assert.InRange(written, 2, (seconds + 1) * Log.RefusalsPerSecond);
        Assert.True(TCP.IsConnected());
    }

    [Fact]
    public void Close_sends_its_notice_at_once_and_again_when_the_closing_is_reported_then_tcp_close()
    {
        _world.Listen(SocketNotices);
        TCP.Close(); // no socket yet: the notice still goes out
        _world.ConnectAndOpen(_server);
        TCP.Close();
        // Checked before any frame has run: the client counts as disconnected from the call on,
        // not from the reported closing.
        Assert.False(TCP.IsConnected());
        Assert.True(_world.StepUntil(() => _world.Count(TCPEventType.TCP_CLOSE) == 1));
        // The first notice is from the Close without a socket. After the opening, the second Close
        // gives one notice at once and another when the closing is reported, followed by
        // TCP_CLOSE.
        Assert.Equal(new[]
        {
            TCPEventType.NOTICE_CONNECTON_CLOSE, TCPEventType.TCP_OPENED,
            TCPEventType.NOTICE_CONNECTON_CLOSE, TCPEventType.NOTICE_CONNECTON_CLOSE, TCPEventType.TCP_CLOSE,
        }, _world.Heard);
        Assert.False(TCP.heartBeatSwitch);
    }

    [Fact]
    public void Connecting_again_detaches_the_old_socket_so_its_closing_reports_nothing()
    {
        _world.ConnectAndOpen(_server);
        // Kept here because Connect puts a new socket in TCP.webSocket, and the old one's state is
        // needed below.
        var first = TCP.webSocket!;
        _world.Listen(SocketNotices);
        TCP.Connect(_server.SocketUrl);
        Assert.NotSame(first, TCP.webSocket);
        // Both conditions are needed: the old socket can only report its closing once it is
        // closed, so checking earlier would prove nothing.
        Assert.True(_world.StepUntil(() => _world.Count(TCPEventType.TCP_OPENED) == 2 && first.State == TileBlast.Engine.Net.WebSocketState.Closed));
        _world.StepFor(TimeSpan.FromMilliseconds(100));
        Assert.Equal(0, _world.Count(TCPEventType.TCP_CLOSE) + _world.Count(TCPEventType.TCP_ERROR) + _world.Count(TCPEventType.NOTICE_CONNECTON_CLOSE));
        Assert.True(TCP.IsConnected());
    }

    [Fact]
    public void Without_a_network_an_open_socket_is_not_connected_and_requests_wait()
    {
        _world.ConnectAndOpen(_server);
        _world.Listen(TCPEventType.TCP_RELOAD);
        NetReachability.IsReachable = false;
        // The socket itself is still open, so the false below comes from the network state alone.
        Assert.Equal(TileBlast.Engine.Net.WebSocketState.Open, TCP.webSocket!.State);
        Assert.False(TCP.IsConnected());
        HallFacade.Instance.Request("profile_status", null);
        Assert.NotEmpty(TCP.waitCmds);
        Assert.Equal(1, _world.Count(TCPEventType.TCP_RELOAD));
    }

    [Fact]
    public void A_server_close_reports_tcp_close_and_a_refused_upgrade_reports_tcp_error_with_its_text()
    {
        _world.Listen(SocketNotices);
        _world.ConnectAndOpen(_server);
        _server.NextSession().Close(WebSocketCloseStatus.PolicyViolation, "bye");
        Assert.True(_world.StepUntil(() => _world.Count(TCPEventType.TCP_CLOSE) == 1));

        // Set only now, so that the first connection could open and the next upgrade is refused.
        _server.RefuseSockets = true;
        TCP.Connect(_server.SocketUrl);
        Assert.True(_world.StepUntil(() => _world.Count(TCPEventType.TCP_ERROR) == 1));
        var error = _world.HeardPayloads.Last(p => p.Name == TCPEventType.TCP_ERROR).Payload as string;
        Assert.False(string.IsNullOrEmpty(error));
        // A failed attempt has to clear the flag, since requests made while it is set ask for no
        // login.
        Assert.False(TCP.isConnecting);
        Assert.Contains(_world.LogLines, l => l.Text.StartsWith("webScoket error:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each address ends in a TCP_ERROR notice and not in an exception out of Connect, so callers
    /// need to handle a bad address only in one place.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:1/ws")]
    [InlineData("file:///etc/passwd")]
    [InlineData("127.0.0.1:8080")]
    [InlineData("")]
    public void A_socket_address_that_is_not_ws_or_wss_is_never_opened(string url)
    {
        _world.Listen(SocketNotices);
        TCP.Connect(url);
        Assert.True(_world.StepUntil(() => _world.Count(TCPEventType.TCP_ERROR) == 1));
        Assert.DoesNotContain(TCPEventType.TCP_OPENED, _world.Heard);
    }

    [Fact]
    public void The_login_time_out_runs_from_connect_until_the_bind_and_then_no_longer_applies()
    {
        _world.Listen(SocketNotices);
        var clock = new FakeTimeProvider();
        // Set before Connect so that the limit is measured on this clock. It moves only with
        // Advance, so the real time spent waiting for the socket does not count.
        TCP.Clock = clock;
        TCP.LoginTimeout = TimeSpan.FromMilliseconds(400);
        TCP.Connect(_server.SocketUrl);
        TCP.SetTimeOutState(true);
        clock.Advance(TimeSpan.FromMilliseconds(399));
        _world.Step(3);
        Assert.Equal(0, _world.Count(TCPEventType.TCP_ERROR));
        // An open socket still times out while no bind came.
        Assert.True(_world.StepUntil(() => _world.Count(TCPEventType.TCP_OPENED) == 1));
        // 399 ms and 1 ms make exactly the 400 ms allowed, so the limit falls due on reaching it,
        // not after it.
        clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.True(_world.StepUntil(() => _world.Count(TCPEventType.TCP_ERROR) == 1));
        Assert.Contains("time-out", (string?)_world.HeardPayloads.Last().Payload);

        TCP.Connect(_server.SocketUrl);
        TCP.SetTimeOutState(true);
        Assert.True(_world.StepUntil(() => _world.Count(TCPEventType.TCP_OPENED) == 2));
        TCP.SetTimeOutState(false); // the bind succeeded
        // 700 ms is well over the 400 ms limit, so a limit still running would raise a second
        // TCP_ERROR. The count stays at the one from the first half.
        clock.Advance(TimeSpan.FromMilliseconds(700));
        _world.Step(3);
        Assert.Equal(1, _world.Count(TCPEventType.TCP_ERROR));
        Assert.True(TCP.IsConnected());
    }

    [Fact]
    public void The_connect_time_out_ends_in_tcp_error()
    {
        // A listener that accepts the connection but never answers the upgrade.
        var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port, which is read back from LocalEndpoint. The
        // system completes the TCP connection by itself, with no accept call.
        silent.Start();
        try
        {
            _world.Listen(SocketNotices);
            var clock = new FakeTimeProvider();
            TCP.Clock = clock;
            TCP.ConnectTimeout = TimeSpan.FromMilliseconds(300);
            TCP.Connect($"ws://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}/ws");
            // No frame has run since Connect, so the limit has to start with the call itself for
            // these 300 ms to use it up.
            clock.Advance(TimeSpan.FromMilliseconds(300));
            Assert.True(_world.StepUntil(() => _world.Count(TCPEventType.TCP_ERROR) == 1));
            // The word "connect" tells this limit from the login one, whose text also holds
            // "time-out".
            Assert.Contains("connect time-out", (string?)_world.HeardPayloads.Last().Payload);
        }
        finally { silent.Stop(); }
    }
}
