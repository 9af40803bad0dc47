/*
 * Runs login, gate, socket and account binding end to end, with the desktop SDK as the platform
 * and a loopback server that really answers. Login sends an SDK command, the SDK's answer leads to
 * the gate request, the gate names the socket, and the open socket sends bind_user, whose accepted
 * reply releases the session's first requests. A test calls Init first, then sets up replies or
 * failures, then logs in. Progress is read from three sides: the requests the server received, the
 * notices counted by the world, and the windows recorded by RecordingWindows. The server answers
 * independently of the engine's steps, so tests wait with StepUntil where the network takes part.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Engine.Core;
using TileBlast.Engine.Net;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Platform;
using TileBlast.Player;
using TileBlast.Player.CashOut;
using TileBlast.Player.Catalogue;
using TileBlast.Player.Jigsaw;
using TileBlast.Player.Tasks;
using TileBlast.Protocol;
using TileBlast.Protocol.Sdk;
using TileBlast.Startup;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Startup;

/// <summary>Login, gate, socket and bind against the desktop SDK and a real loopback game server.</summary>
[Collection("World")]
public sealed class SessionTests : IDisposable
{
    /// <summary>
    /// Raised when the login has ended either way, with a session or without one, so a count of it
    /// alone does not prove a connection.
    /// </summary>
    private const string GotoHall = "NOTICE_GOTO_HALLSCENE_FROM_LOGIN";

    private readonly StartupWorld _w;
    /// <summary>
    /// Field initialisers run before the constructor body, so the server is up before the world is
    /// made.
    /// </summary>
    private readonly LoopbackServer _server = LoopbackServer.Start();
    private readonly RecordingWindows _windows = new();

    /// <summary>The account status windows opened, with their status and platform.</summary>
    private List<(AccountReturnStatus Status, string Type)> _accountWindows =>
        _windows.Opened.Where(o => o.Window == typeof(TileBlast.Hall.Settings.AccountConnectWindow))
            .Select(o => ((AccountReturnStatus)o.Args[0]!, (string)o.Args[2]!)).ToList();
    /// <summary>
    /// Null until Init runs, and the null! merely silences the compiler: a test that skips Init
    /// fails at its first use of the shell.
    /// </summary>
    private ShellFacade _shell = null!;

    public SessionTests() => _w = new StartupWorld();

    public void Dispose()
    {
        // A static value that the logout test shortens to 2 seconds. Restoring it here works even
        // when that test fails halfway.
        ShellFacade.LogoutSyncTimeoutSeconds = 10f;
        _server.Dispose();
        _w.Dispose();
    }

    private NetWorld Net => _w.Net;

    /// <summary>
    /// Starts the shell and connects it to this class's server and recorder. From the settings
    /// passed in, only Login, TokenLogin and Bind are copied; another property set by a caller
    /// would have no effect until it is added here.
    /// </summary>
    private ShellFacade Init(DesktopSdkSettings? settings = null)
    {
        if (settings is not null)
        {
            var s = _w.Sdk.Settings;
            s.Login = settings.Login;
            s.TokenLogin = settings.TokenLogin;
            s.Bind = settings.Bind;
        }
        _shell = _w.InitShell();
        // Sets the gate address, so a test that wants a broken address must change it after Init,
        // or this line overwrites it.
        StartupWorld.UseGate(_server);
        AppFacade.Windows = _windows;
        // Net.Count relies on the names being listened for beforehand; a test that counts another
        // notice adds it with its own Listen call.
        Net.Listen(GotoHall, VmConst.Event.NOTICE_ON_BINDUSER_FINISH, VmConst.Event.NOTICE_ACCOUNT_LOGIN_STATUS_CHANGE);
        return _shell;
    }

    /// <summary>
    /// Sets the reply to bind_user and must run before the login that triggers it. Code 0 means
    /// accepted. The user id is a JToken, defaulting to 77, so that a caller can also send numbers
    /// that fit no int.
    /// </summary>
    private void AnswerBind(int code = 0, bool isCreate = false, JToken? userId = null) =>
        _server.On("bind_user", (r, _) => LoopbackServer.Ok(r, new JObject
        {
            ["code"] = code,
            ["is_create"] = isCreate,
            ["session_id"] = "sess-91c2d7e4",
            ["user_info"] = new JObject { ["name"] = "Ann", ["user_id"] = userId ?? 77, ["avatar_index"] = 2, ["avatar_frame_index"] = 1, ["location_name"] = "DE" },
        }));

    [Theory]
    [InlineData("77", true)]            // another account than the guest's: the local record wins
    [InlineData("1e308", false)]        // ids the record cannot hold: the reply is refused
    [InlineData("4294967296", false)]
    [InlineData("2.5", false)]
    public void A_guest_without_a_linked_account_keeps_its_progress_whatever_id_the_bind_reply_names(string id, bool accepted)
    {
        Init();
        var record = UserInfoModel.Current!;
        // The guest gets id 5 and level 30 before the login, so that there is local progress which
        // the reply could wrongly replace.
        record.Tree!["userId"] = 5;
        ((JObject)record.Tree["server"]!)["currentLevel"] = 30;
        record.Save();
        // Parsing keeps each id as JSON would deliver it: 77 is a plain integer, 2.5 and 1e308 are
        // floating-point numbers, and 4294967296 is 2 to the power 32, beyond a 32-bit integer.
        AnswerBind(userId: JToken.Parse(id));
        _shell.Login(true);
        if (accepted) Assert.True(Bound(), string.Join(",", Keys()));
        else Assert.True(Net.StepUntil(() => Net.Count(GotoHall) > 0), "the login did not give up");
        // Leaves time for a late reply or save to do its work before the state is judged.
        Net.StepFor(TimeSpan.FromMilliseconds(300));

        Assert.Equal(accepted, TCP.IsConnected());
        // The level stays 30 in both outcomes; only the id differs, becoming 77 when the reply is
        // accepted and remaining 5 when it is refused.
        Assert.Equal((30, accepted ? 77 : 5), (record.currentLevel, record.GetInt("userId")));
        // The stored guest record is checked as well as the one in memory, since a save could have
        // written the server's version.
        Assert.Equal(30, (int)JObject.Parse(PlayerPrefs.GetString(VmConst.KEY_GUEST_INFO))["server"]!["currentLevel"]!);
        Assert.Equal(accepted ? 0 : 1, _w.LogLines.Count(l => l.Text.StartsWith("bind_user refused: its user id", StringComparison.Ordinal)));
    }

    /// <summary>The requests the server received, as protocol keys with the rule group where there is one.</summary>
    private List<string> Keys() => _server.Requests().Select(r =>
    {
        // The group is appended because rule requests share one key: a profile_rule with group
        // ad_slotid becomes "profile_rule:ad_slotid".
        var key = LoopbackServer.KeyOf(r);
        var group = r["params"]?["group"];
        return group is null ? key : key + ":" + group;
    }).ToList();

    /// <summary>
    /// The new_package rule is the last of the expected opening requests, so its arrival means the
    /// bind was accepted and the sequence is out. It searches the whole history and is true at once
    /// after a first session, which is why tests that bind again count requests instead.
    /// </summary>
    private bool Bound() => Net.StepUntil(() => Keys().Contains("profile_rule:new_package"));

    [Fact]
    public void A_login_reaches_a_session_whose_first_requests_go_out_in_order_and_a_second_bind_registers_nothing_twice()
    {
        Init();
        AnswerBind();
        HallFacade.Instance.Request("profile_config");   // kept while offline
        Assert.NotNull(TCP.waitCmd);
        _shell.Login(true);
        Assert.True(Bound(), string.Join(",", Keys()));
        // One entry only: the gate was asked a single time on the way to the session.
        Assert.Equal(["4242"], _server.GateRequests);

        string[] order = ["bind_user", "profile_config", "tool_ab_test_init", "profile_events", "profile_setup",
            "profile_rule:event_track", "profile_rule:ad_slotid", "profile_rule:new_package"];
        // Other requests may come in between, so the received keys are first reduced to these
        // eight and then compared in order. The profile_config kept while offline goes out
        // directly after the bind.
        Assert.Equal(order, Keys().Where(order.Contains).Take(order.Length).ToArray());
        Assert.True(TCP.IsConnected());
        Assert.True(_shell.isLogined);
        Assert.Equal(1, Net.Count(GotoHall));   // the session is ready (not a first launch)
        var record = UserInfoModel.Current!;
        Assert.Equal(("Ann", 77, "sess-91c2d7e4", 0), (record.GetString("name"), record.GetInt("userId"), record.GetString("session_id"), record.GetInt("gift_total")));
        Assert.Equal(1, Net.Count(VmConst.Event.NOTICE_ON_BINDUSER_FINISH));
        Assert.True(Net.StepUntil(() => Keys().Contains("profile_save_uuid")), "the advertising id was not saved");
        // The bind and the strategy reply both ask for the setup: it goes out once.
        Net.StepFor(TimeSpan.FromMilliseconds(200));
        Assert.Single(Keys(), k => k == "profile_setup");

        string[] notices = ["Notice_profile_setup", "Notice_profile_rule", "Notice_tool_ab_test_init"];
        var before = notices.Select(EventManager.Instance.CountListeners).ToArray();
        // Calls the handler directly, as if a socket had opened on a shell that is already
        // running. It binds again and repeats the opening requests, while the listener counts
        // taken before must not grow.
        _shell.OnSocketOpen();
        Assert.True(Net.StepUntil(() => Keys().Count(k => k == "profile_rule:new_package") == 2));
        Assert.Equal(before, notices.Select(EventManager.Instance.CountListeners).ToArray());
        Assert.All(notices, n => Assert.True(EventManager.Instance.HasListener(n, _shell)));
    }

    [Fact]
    public void A_gate_this_process_serves_itself_is_asked_only_once_its_server_has_started()
    {
        Init();
        AnswerBind();
        // With this option SetResult does not run the waiting gate request inline on the test's
        // own thread.
        var starting = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Replaces the gate set by Init with the same server plus a task that the request has to
        // wait for.
        SDKBaseInfo.UseGate(_server.HttpBase, starting.Task);
        _shell.Login(true);
        Assert.True(Net.StepUntil(() => _shell.isLogined), "the SDK login did not answer");
        // A slow start: the gate's time-out would run out while the request waits in the port's queue.
        Net.StepFor(TimeSpan.FromMilliseconds(300));
        Assert.Empty(_server.GateRequests);
        // Waiting is no failure: the login must not give up while the server is still starting.
        Assert.Equal(0, Net.Count(GotoHall));
        starting.SetResult();
        Assert.True(Bound(), string.Join(",", Keys()));
        // Still a single request, so the wait neither lost the first one nor caused a repeat.
        Assert.Equal(["4242"], _server.GateRequests);
    }

    /// <summary>
    /// Each value breaks one stage on the way from the SDK over the gate and the socket to the
    /// bind.
    /// </summary>
    public enum Failure { SdkFails, NoGateSetting, Gate404, GateUnreachable, SocketRefused, BindRefused }

    [Theory]
    [InlineData(Failure.SdkFails)]
    [InlineData(Failure.NoGateSetting)]
    [InlineData(Failure.Gate404)]
    [InlineData(Failure.GateUnreachable)]
    [InlineData(Failure.SocketRefused)]
    [InlineData(Failure.BindRefused)]
    public void Every_failure_on_the_way_leaves_the_game_offline_without_a_message(Failure failure)
    {
        Init(new DesktopSdkSettings { Login = failure == Failure.SdkFails ? SdkOutcome.Failure : SdkOutcome.Success });
        AnswerBind(code: failure == Failure.BindRefused ? 1003 : 0);
        var windows = _windows;
        // The SDK failure and the refused bind are already set up by the two calls above, so they
        // need no case here. The cases run after Init because Init sets the gate address.
        switch (failure)
        {
            case Failure.NoGateSetting: SDKBaseInfo.SystemInfo.hello = ""; break;
            case Failure.Gate404: _server.Gate = _ => (404, "gone"); break;
            case Failure.GateUnreachable: SDKBaseInfo.SystemInfo.hello = "http://127.0.0.1:1/game_info"; break;
            case Failure.SocketRefused: _server.RefuseSockets = true; break;
        }
        _shell.Login(true);
        Assert.True(Net.StepUntil(() => Net.Count(GotoHall) > 0), "the login did not give up");
        // A window or connection that came late would show up in this extra time.
        Net.StepFor(TimeSpan.FromMilliseconds(100));
        Assert.False(TCP.IsConnected());
        Assert.Empty(windows.Popups);
        Assert.Empty(_accountWindows);
        // The setup request follows an accepted bind, so its absence proves that no session began,
        // even in the case where bind_user itself reached the server.
        Assert.DoesNotContain(Keys(), k => k == "profile_setup");
    }

    [Fact]
    public void A_server_that_starts_later_is_picked_up_by_the_next_request_through_tcp_load()
    {
        Init();
        AnswerBind();
        SDKBaseInfo.SystemInfo.hello = "http://127.0.0.1:1/game_info";
        _shell.Login(true);
        Assert.True(Net.StepUntil(() => Net.Count(GotoHall) == 1));
        Assert.False(TCP.IsConnected());

        StartupWorld.UseGate(_server);
        // 60 steps make one second, so 11 seconds pass. That clears the ten seconds within which a
        // reload request does not log in again.
        Net.Step(60 * 11);
        // Without a socket this request does two things: it sets off the new login, and it is kept
        // and sent once the session exists.
        HallFacade.Instance.Request("profile_config");
        Assert.True(Bound(), "the re-login did not reach a session");
        Assert.Contains("profile_config", Keys());
        Assert.True(TCP.IsConnected());
    }

    [Fact]
    public void The_login_time_out_fires_after_18_seconds_even_across_a_scene_switch()
    {
        Init(new DesktopSdkSettings { Login = SdkOutcome.Never });
        _shell.Login(true);
        Net.Step(60);
        // Clears the registered timers as a scene switch would; the login time-out has to survive
        // this.
        TileBlast.Framework.Timers.Timer.CancelAllRegisteredTimers();
        // One second before and 16 here make 17, still short of 18, so nothing may have fired. The
        // next two seconds and two steps pass the limit.
        Net.Step(60 * 16);
        Assert.Equal(0, Net.Count(GotoHall));
        Net.Step(60 * 2 + 2);
        Assert.Equal(1, Net.Count(GotoHall));
        Assert.Equal(1, _w.Bi((int)BiEventGame.BI_GAME_LOGIN_FAILURE));
    }

    [Fact]
    public void An_expired_token_is_forgotten_and_the_next_login_is_a_plain_one_and_no_token_reaches_the_log()
    {
        // Only the plain login is silenced. The token login keeps the answer of the default
        // settings, after which the stored token turns empty.
        Init(new DesktopSdkSettings { Login = SdkOutcome.Never });
        PlayerPrefs.SetString(VmConst.KEY_TOKEN, "tok-stale-5c1e");
        PlayerPrefs.SetString(VmConst.KEY_PLATFORM_TYPE, "facebook");
        _shell.Login(false);
        Assert.True(Net.StepUntil(() => PlayerPrefs.GetString(VmConst.KEY_TOKEN) == ""));
        _shell.Login(false);
        var commands = _w.Sdk.Commands.Select(JObject.Parse).ToList();
        // The same call gives two different commands: with a stored token it is loginByToken, and
        // once the token is gone it is a plain login. The platform type outlives the token, so the
        // second command still names it.
        Assert.Equal(["loginByToken", "login"], commands.Select(c => (string)c["cmd"]!));
        Assert.Equal("facebook", (string)commands[1]["loginType"]!);

        _shell.OnLoginFail(new SdkNotification(SdkEventType.LOGIN_FAIL, null, "{\"info\":\"NET\",\"token\":\"tok-leak-88aa\"}"));
        // This payload cannot be parsed, so the token in it has to stay out of the log without
        // there being a field to look for.
        _shell.OnLoginFail(new SdkNotification(SdkEventType.LOGIN_FAIL, null, "not json tok-leak-88aa"));
        Assert.DoesNotContain(_w.LogLines, l => l.Text.Contains("tok-leak-88aa", StringComparison.Ordinal) || l.Text.Contains("tok-stale", StringComparison.Ordinal));
        // The failure must still be logged; otherwise the check above would also pass on an empty
        // log.
        Assert.Contains(_w.LogLines, l => l.Text.StartsWith("OnLogin SDK Fail : ===>", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reload_request_logs_in_at_most_once_per_ten_seconds_unless_the_sdk_wait_is_up()
    {
        Init(new DesktopSdkSettings { Login = SdkOutcome.Never });
        // The closing quote is part of the match, so only plain login commands count and
        // loginByToken does not.
        int Logins() => _w.Sdk.Commands.Count(c => c.Contains("\"login\"", StringComparison.Ordinal));
        _shell.OnTcpReload();
        Assert.Equal(0, Logins());   // the first ten seconds after start
        Net.Step(60 * 11);
        _shell.OnTcpReload();
        // Falls within ten seconds of the call before it and is dropped, so the count stays at 1.
        _shell.OnTcpReload();
        Assert.Equal(1, Logins());
        // While the SDK wait flag is set the ten-second limit does not apply: both following calls
        // log in, giving 1 + 2 = 3.
        ShellLinks.RunningData()!.isWaittingSDK = true;
        _shell.OnTcpReload();
        _shell.OnTcpReload();
        Assert.Equal(3, Logins());
        // An unreachable network stops the reload even though the wait flag is still set.
        NetReachability.IsReachable = false;
        _shell.OnTcpReload();
        Assert.Equal(3, Logins());
    }

    [Fact]
    public void A_gate_answer_with_host_wins_and_one_with_ip_and_port_connects_to_them()
    {
        Init();
        AnswerBind();
        // The ip and port given beside the host do not lead to this server, so reaching a session
        // proves that the host was used.
        _server.Gate = _ => (200, new JObject { ["host"] = _server.SocketUrl, ["ip"] = "10.255.255.1", ["port"] = 1 }.ToString());
        _shell.Login(false);
        Assert.True(Bound());
        // Clears the static socket state so that the second login starts from no connection
        // instead of meeting the first one.
        TCP.ResetStatics();

        _server.Gate = _ => (200, new JObject { ["ip"] = "127.0.0.1", ["port"] = _server.Port }.ToString());
        _shell.Login(false);
        // Bound would be true already because of the first session, so the second bind_user is
        // counted.
        Assert.True(Net.StepUntil(() => Keys().Count(k => k == "bind_user") == 2));
        Assert.Equal($"ws://127.0.0.1:{_server.Port}", TCP.webSocket!.Url);
    }

    [Fact]
    public void Setup_sections_apply_one_by_one_and_a_cash_out_setting_without_is_open_ends_the_reply()
    {
        Init();
        var cashOut = new RedPaperConfigModel();
        ModelManager.Instance._RegisterModel(cashOut);
        var reply = JObject.Parse("""
            {"team_guide": {"level": 12}, "redenvelope_setting": {"is_open": 1, "auto_popup": {"force_popup": 0, "count_day": 1, "count_level": 2}},
             "jigsaw_config": {"is_open": true}, "task_config": {"start_level": 9}, "shop_setting": {"status": "open"}, "profile_config": {}}
            """);
        // The reply is handed straight to the shell, without login or socket, so only the
        // spreading of sections to the models is tested.
        _shell.CheckSetUpData(reply);
        // Each section reaches its model.
        Assert.Equal(1, JsonEx.GetInt(cashOut.ConfigList, "is_open"));
        Assert.True(JigsawModel.Instance.IsOpen);
        Assert.Equal(9, HallTaskModel.Instance.StartLevel);
        Assert.Equal(12, UserInfoModel.Current!.GetInt("server", "teamInviteGuide", "level"));
        Assert.True(ModelManager.Instance.GetModel<LayerConfigModel>()!.ShopType);

        // This section now lacks is_open, which ends the handling of the reply at this point. The
        // team guide is still applied and goes from 12 to 30, while the task level stays 9
        // although the reply says 40, and the cash-out model keeps its earlier configuration.
        reply["redenvelope_setting"] = new JObject { ["config"] = new JObject() };
        reply["team_guide"] = new JObject { ["level"] = 30 };
        reply["task_config"] = new JObject { ["start_level"] = 40 };
        _shell.CheckSetUpData(reply);
        Assert.Equal(1, JsonEx.GetInt(cashOut.ConfigList, "is_open"));
        Assert.Equal(9, HallTaskModel.Instance.StartLevel);
        Assert.Equal(30, UserInfoModel.Current!.GetInt("server", "teamInviteGuide", "level"));
    }

    [Fact]
    public void A_failed_binding_ends_the_binding_so_the_next_socket_open_binds_again()
    {
        Init(new DesktopSdkSettings { Bind = SdkOutcome.Failure });
        AnswerBind();
        // The notice name is taken from the protocol table, so the test follows a change made
        // there.
        var gameInfo = ProtocolConfig.Protocols["profile_get_game_info"]!["notice"]!.ToString();
        Net.Listen(gameInfo);
        _shell.Login(false);
        Assert.True(Bound());
        // The login's game information must have arrived first: its answer ends any wait the overlay shows.
        Assert.True(Net.StepUntil(() => Net.Count(gameInfo) == 1));
        _shell.BindAccount("facebook");
        // Set by the call itself, before any step; the SDK's failure only arrives while the world
        // runs.
        Assert.Equal(BindStatus.bindAccount, _shell._bindStatus);
        // The shell and the wait overlay both hear the failure; each opens the (one) result window with it.
        Assert.True(Net.StepUntil(() => _accountWindows.Count == 2));
        Assert.Equal([(AccountReturnStatus.failed, "facebook"), (AccountReturnStatus.failed, "facebook")], _accountWindows);
        Assert.False(TileBlast.Hall.Frame.SDKWaittingWindows.IsShowing);
        // Both the binding status and the SDK wait flag must be cleared, since a later socket open
        // or reload acts on them.
        Assert.Equal(BindStatus.none, _shell._bindStatus);
        Assert.False(ShellLinks.RunningData()!.isWaittingSDK);
        // Stands in for a socket that opens again; the second bind_user shows that the failed
        // binding no longer holds it back.
        _shell.OnSocketOpen();
        Assert.True(Net.StepUntil(() => Keys().Count(k => k == "bind_user") == 2));
    }

    [Fact]
    public void A_binding_links_the_old_account_and_a_logout_returns_to_a_guest_whose_bind_reports_it()
    {
        Init();
        AnswerBind();
        _shell.Login(false);
        Assert.True(Bound());
        _shell.BindAccount("facebook");
        Assert.True(Net.StepUntil(() => Net.Count(VmConst.Event.NOTICE_ACCOUNT_LOGIN_STATUS_CHANGE) == 1));
        // The last bind is the one that links the account. It names the id and session that the
        // first reply gave the guest, so the server can tell which account to link.
        var linked = _server.Requests().Where(r => LoopbackServer.KeyOf(r) == "bind_user").Last();
        Assert.Equal(77, (int)linked["params"]!["old_user_id"]!);
        Assert.Equal("sess-91c2d7e4", (string)linked["params"]!["old_session_id"]!);
        Assert.Equal("facebook", PlayerPrefs.GetString(VmConst.KEY_PLATFORM_TYPE));
        // The payload tells the direction: true after linking, false after the logout below.
        Assert.Equal(true, Net.HeardPayloads.Last(p => p.Name == VmConst.Event.NOTICE_ACCOUNT_LOGIN_STATUS_CHANGE).Payload);

        _shell.AccountLogout("facebook");
        Assert.True(Net.StepUntil(() => Net.Count(VmConst.Event.NOTICE_ACCOUNT_LOGIN_STATUS_CHANGE) == 2), "the guest was not bound again");
        // The token is exempt from the check, because a guest has logged in again by this time;
        // the other three keys must be empty.
        foreach (var key in new[] { VmConst.KEY_SNS_ID, VmConst.KEY_TOKEN, VmConst.KEY_PLATFORM_TYPE, VmConst.KEY_USER_INFO })
            Assert.True(PlayerPrefs.GetString(key) is "" || key == VmConst.KEY_TOKEN, key);
        Assert.Equal(false, Net.HeardPayloads.Last(p => p.Name == VmConst.Event.NOTICE_ACCOUNT_LOGIN_STATUS_CHANGE).Payload);
        Assert.Equal(BindStatus.none, _shell._bindStatus);
        // The flag is still set after the guest is bound, so it does not mean that no session
        // exists.
        Assert.True(ShellLinks.RunningData()!.isLogout);
    }

    [Fact]
    public void A_logout_whose_upload_is_never_answered_fails_after_its_time_out()
    {
        Init();
        AnswerBind();
        // A handler that returns null sends no answer. The cast is needed because a lambda
        // returning only null gives the compiler no type by which to choose between the
        // synchronous and asynchronous forms of On.
        _server.On("profile_sync", (Func<JObject, ServerSession, JObject?>)((_, _) => null));
        _shell.Login(false);
        Assert.True(Bound());
        ShellFacade.LogoutSyncTimeoutSeconds = 2f;
        _shell.AccountLogout("facebook");
        Assert.True(ShellLinks.RunningData()!.isWaittingSDK);
        // 125 steps are just over two seconds, enough to pass the shortened time-out but not the
        // usual ten.
        Net.Step(60 * 2 + 5);
        Assert.Equal([(AccountReturnStatus.logoutFailed, "facebook")], _accountWindows);
        Assert.False(ShellLinks.RunningData()!.isWaittingSDK);
        // A failed logout costs only the attempt: the wait flag is cleared and the running session
        // stays connected.
        Assert.True(TCP.IsConnected());
    }

    [Fact]
    public void Binding_or_logout_without_a_socket_reports_no_internet_and_an_account_switch_needs_a_developer_build()
    {
        Init();
        // No login has taken place, so there is no socket. Both calls report at once, without a
        // step of the world.
        _shell.BindAccount("facebook");
        _shell.AccountLogout("facebook");
        Assert.Equal([(AccountReturnStatus.nointernet, "facebook"), (AccountReturnStatus.nointernet, "facebook")], _accountWindows);

        _shell.SwitchUser(JObject.Parse("{\"userId\": 5, \"gameId\": 1, \"clientId\": \"c\", \"authorCode\": \"a\"}"));
        // A refused switch must not be kept for later either, or the next session would send it.
        Assert.Null(TCP.waitCmd);
        Assert.Contains(_w.LogLines, l => l.Text.StartsWith("SwitchUser refused", StringComparison.Ordinal));
    }

    [Fact]
    public void The_login_time_out_gives_the_server_its_whole_time_from_the_bind_however_late_the_game_saw_the_socket_open()
    {
        Init();
        // This clock moves only through Advance, so the socket's time-outs no longer depend on how
        // fast the test machine is.
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider();
        TCP.Clock = clock;
        // The socket opens on its worker as fast as it can; only the main thread is slow here.
        TCP.ConnectTimeout = TimeSpan.FromHours(1);
        // Holds back the bind reply for the whole test. It is completed in the finally block so
        // that the handler is not left waiting when a check fails.
        var answer = new TaskCompletionSource();
        _server.On("bind_user", async (r, _) =>
        {
            await answer.Task.ConfigureAwait(false);
            return LoopbackServer.Ok(r, new JObject { ["code"] = 0, ["is_create"] = false, ["user_info"] = new JObject { ["user_id"] = 77 } });
        });
        Net.Listen(TCPEventType.TCP_ERROR);
        try
        {
            _shell.Login(true);
            // Stops once the socket exists with a request time-out, before the test lets the clock
            // run on.
            Assert.True(Net.StepUntil(() => TCP.webSocket is { HasRequestTimeout: true }), "the gate did not name the socket");
            // The main thread is busy (a hall loading on a slow machine) for most of the time-out before it sees the
            // socket open and sends the bind.
            clock.Advance(TCP.LoginTimeout - TimeSpan.FromMilliseconds(500));
            Assert.True(Net.StepUntil(() => Keys().Contains("bind_user")), "no bind was sent");
            // Now half a second more than the time-out has passed since the socket was made, but
            // only one second since the bind. An error here would mean that the bind had not been
            // given its own full time.
            clock.Advance(TimeSpan.FromSeconds(1));
            Net.Step(5);
            Assert.Equal(0, Net.Count(TCPEventType.TCP_ERROR));

            // A server that does not answer the bind within the time-out still ends the login.
            clock.Advance(TCP.LoginTimeout);
            // A further full time-out without a reply ends the login, with exactly one error
            // notice.
            Assert.True(Net.StepUntil(() => Net.Count(TCPEventType.TCP_ERROR) == 1), "the login did not time out");
            Assert.Contains(_w.LogLines, l => l.Text == "socket error: request time-out");
        }
        finally { answer.SetResult(); }
    }

    /// <summary>Window and scene calls recorded instead of made.</summary>
    private sealed class RecordingWindows : IFacadeWindows
    {
        /// <summary>
        /// Holds calls in order with their raw arguments. The account windows are read from it by
        /// position: status at index 0, platform at index 2.
        /// </summary>
        public List<(Type Window, object?[] Args)> Opened { get; } = new();
        public IEnumerable<Type> Popups => Opened.Select(o => o.Window);
        /// <summary>
        /// Returns null because no window is made; callers in these tests have to manage without a
        /// component.
        /// </summary>
        public Component? PopupWindow(Type winClass, object?[] param) { Opened.Add((winClass, param)); return null; }
        public Component? PreLoadWindow(Type winClass) => null;
        /// <summary>
        /// Reports the scene as loaded at once, so code that waits for the callback goes on without
        /// a real scene.
        /// </summary>
        public void RunToEmptyScene(Action? loadFinish) => loadFinish?.Invoke();
        /// <summary>
        /// The callback receives null in place of the scene's component, for the same reason.
        /// </summary>
        public void RunScene(Type sceneClass, object? param, Action<Component?>? loadFinish) => loadFinish?.Invoke(null);
    }
}
