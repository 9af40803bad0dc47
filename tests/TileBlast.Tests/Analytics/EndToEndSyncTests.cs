/*
 * Plays a player's offline wins, login and uploads against a LoopbackServer, with the real models,
 * sync, desktop SDK and attribution service in between. ServerCopy acts as the server's memory: it
 * answers the two profile calls and keeps what was uploaded. The tests win levels through game
 * notices, connect, log in, and then step the world until the expected state appears, since
 * replies arrive only while frames run. Static state is reset in the constructor and again in
 * Dispose, so set-up order matters: data folder and SDK first, models afterwards.
 */
using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Framework.Notices;
using TileBlast.Platform;
using TileBlast.Player;
using TileBlast.Player.ABStrategy;
using TileBlast.Player.Analytics;
using TileBlast.Player.Attribution;
using TileBlast.Player.Sync;
using TileBlast.Protocol;
using TileBlast.Protocol.Native;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Analytics;

/// <summary>What the loopback server keeps of a player: the last uploaded subtree and every level result it received.</summary>
internal sealed class ServerCopy
{
    /// <summary>
    /// Guards the copy and the results, because the server's handlers can run on other threads
    /// while a test reads them.
    /// </summary>
    private readonly object _gate = new();
    private JObject? _copy;
    /// <summary>
    /// Results gather over all uploads, unlike the copy, which each upload replaces. Sorting by
    /// level lets tests compare them with a plain ascending list.
    /// </summary>
    private readonly SortedDictionary<int, JToken> _results = new();

    /// <summary>
    /// While set, the reply to an upload waits for this task, although the data is already stored
    /// and counted. Tests use the gap to act between upload and reply; null means an immediate
    /// reply.
    /// </summary>
    public TaskCompletionSource? Hold { get; set; }
    public int Uploads { get; private set; }

    /// <summary>
    /// Reading returns a clone, so a test cannot change the server's state by editing it. Setting
    /// keeps the given object itself.
    /// </summary>
    public JObject? Copy { get { lock (_gate) return (JObject?)_copy?.DeepClone(); } set { lock (_gate) _copy = value; } }
    public List<int> Results { get { lock (_gate) return _results.Keys.ToList(); } }

    public void Serve(LoopbackServer server)
    {
        // Before any copy exists, info is sent as a JSON null.
        server.On("profile_get_game_info", (r, _) => LoopbackServer.Ok(r, new JObject { ["info"] = (JToken?)Copy ?? JValue.CreateNull() }));
        server.On("profile_sync", (LoopbackServer.Handler)(async (r, _) =>
        {
            var body = r["params"]?["server"];
            // The subtree may come as JSON text or as an object. Anything else gives null, is
            // answered with code 1 and leaves the stored state untouched.
            var copy = body is JValue { Type: JTokenType.String } text ? JsonEx.TryParseObject((string?)text) : body as JObject;
            if (copy is null) return LoopbackServer.Ok(r, new JObject { ["code"] = 1 });
            lock (_gate)
            {
                if (copy["levels"] is JObject levels)
                    foreach (var p in levels.Properties()) _results[int.Parse(p.Name, System.Globalization.CultureInfo.InvariantCulture)] = p.Value.DeepClone();
                _copy = copy;
                Uploads++;
            }
            // Waits outside the lock: C# does not allow an await inside one, and readers of Copy
            // would be blocked meanwhile.
            if (Hold is { } hold) await hold.Task.ConfigureAwait(false);
            return LoopbackServer.Ok(r);
        }));
    }
}

/// <summary>The player record, its synchronisation and the analytics road against a real loopback game server.</summary>
[Collection("World")]
public sealed class EndToEndSyncTests : IDisposable
{
    /// <summary>
    /// These three texts are distinctive enough to be searched for in the written files by the last
    /// test.
    /// </summary>
    private const string Token = "tok-5a8c1e9f2b";
    private const string AuthorCode = "auth-77d03b6e";
    private const string SessionId = "sess-c41f9a02d7";

    private readonly NetWorld _net = new();
    private readonly LoopbackServer _server = LoopbackServer.Start();
    private readonly ServerCopy _copy = new();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tb-e2e-" + Guid.NewGuid().ToString("N"));
    private readonly UserInfoModel _record;
    /// <summary>
    /// A state and not a count: 1 while a live, active loading scene was entered with the refresh
    /// type, otherwise 0.
    /// </summary>
    private static int HallReturns => TileBlast.LevelScene.GameLoadingScene.Instance is { IsAlive: true } s && s.GameObject.ActiveSelf && s.enterData.type == LoadingType.refresh ? 1 : 0;

    public EndToEndSyncTests()
    {
        FrameworkState.Reset();
        PlayerLinks.Reset();
        PropHelper.Reset();
        LayerConfigModel.ResetStatics();
        AnalyticsWorld.ResetStatics();
        SyncLinks.Reset();
        UserInfoSync.Detach();
        Directory.CreateDirectory(_dir);
        // The folder is set before the preferences are opened and the SDK is installed, so that
        // their files land in this test's own directory.
        Application.PersistentDataPath = _dir;
        PlayerPrefs.Open(_dir);
        DesktopSdk.Install(new DesktopSdkSettings { AnalyticsFile = "analytics.jsonl" });
        SDKInterface.init();
        AttributionSdk.Current = new DesktopAttributionSdk();

        // Both groups of models are provided before Init, and UserInfoModel.Current is read only
        // after it.
        var registry = ModelManager.Instance;
        PlayerModels.Provide(registry);
        SyncModels.Provide(registry);
        registry.Init();
        _record = UserInfoModel.Current!;
        _copy.Serve(_server);
    }

    public void Dispose()
    {
        // Lets a held reply go first, so a test that failed halfway does not leave a handler
        // waiting while the server shuts down. TrySetResult does nothing when the task is already
        // complete.
        _copy.Hold?.TrySetResult();
        UserInfoSync.Detach();
        SyncLinks.Reset();
        AnalyticsWorld.ResetStatics();
        PlayerLinks.Reset();
        LayerConfigModel.ResetStatics();
        FrameworkState.Reset();
        _net.Dispose();
        _server.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Looked up anew on each use, so it still points at the right object after the record's tree
    /// has been replaced.
    /// </summary>
    private JObject Levels => (JObject)_record.GetValue("server", "levels")!;

    private static void Win(int level) =>
        EventManager.Instance.DispatchNotice(VmConst.Event.NOTICE_GAME_FINISH, new LastGameData(level, 3, true) { star = 3, score = 1000 + level });

    /// <summary>
    /// Hands the login reply straight to UpdateData, without asking the loopback server for it.
    /// </summary>
    private void Login() => UserInfoSync.Current!.UpdateData(JObject.Parse(
        "{\"code\": 0, \"is_create\": false, \"session_id\": \"" + SessionId + "\", \"user_info\": {\"user_id\": 0}}"));

    private void WinOfflineOneToThree()
    {
        // The wins must happen without a connection. Each one raises the level, from 1 to 4 in the
        // end, and leaves its result under server.levels.
        Assert.False(TCP.IsConnected());
        for (var level = 1; level <= 3; level++) Win(level);
        Assert.Equal(4, _record.currentLevel);
        Assert.Equal(["1", "2", "3"], Levels.Properties().Select(p => p.Name));
    }

    [Fact]
    public void Levels_won_offline_reach_the_server_and_a_level_won_during_the_upload_goes_with_the_next_one()
    {
        WinOfflineOneToThree();
        // With this option SetResult does not run the waiting handler on the test's own thread.
        _copy.Hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _net.ConnectAndOpen(_server);

        Login();
        Assert.True(_net.StepUntil(() => _copy.Uploads == 1), "the device copy was not uploaded");
        Assert.Equal([1, 2, 3], _copy.Results);
        Assert.Equal(4, JsonEx.GetInt(_copy.Copy, "currentLevel"));

        Win(4);   // the upload's reply has not arrived yet
        _copy.Hold.SetResult();
        // The reply may clear only what was uploaded. Level 4 was won after that copy was taken,
        // so it has to survive for the next upload.
        Assert.True(_net.StepUntil(() => !Levels.ContainsKey("1")), "the upload's reply did not arrive");
        Assert.Equal(["4"], Levels.Properties().Select(p => p.Name));

        _copy.Hold = null;
        UserInfoSync.Current!.SyncLocalDataToServer();
        Assert.True(_net.StepUntil(() => Levels.Count == 0), "the second upload was not accepted");
        // The second upload carried level 4 alone; 1 to 3 are still here because the server adds
        // results up.
        Assert.Equal([1, 2, 3, 4], _copy.Results);
        Assert.Equal(5, JsonEx.GetInt(_copy.Copy, "currentLevel"));
        // Steps two frames before reading the stored record, which must then show the emptied
        // levels as well.
        _net.Step(2);
        var stored = JsonEx.TryParseObject(PlayerPrefs.GetString(VmConst.KEY_GUEST_INFO))!;
        Assert.Empty((JObject)stored["server"]!["levels"]!);
        Assert.Equal(5, JsonEx.GetInt(stored, "server", "currentLevel"));
    }

    /// <summary>
    /// After three offline wins the device stands at level 4, so 10 lies ahead of it and 2 behind.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(2, false)]
    public void A_server_copy_ahead_of_the_device_is_adopted_and_one_behind_it_takes_the_offline_wins(int serverLevel, bool adopted)
    {
        // Cloned before the wins, so the server's tree holds none of their results. The heart
        // value of 1 marks it, to show later that the whole tree was adopted and not just the
        // level.
        var serverTree = (JObject)_record.GetValue("server")!.DeepClone();
        serverTree["currentLevel"] = serverLevel;
        serverTree["heart"] = 1;
        _copy.Copy = serverTree;
        WinOfflineOneToThree();
        _net.ConnectAndOpen(_server);

        Login();

        if (adopted)
        {
            Assert.True(_net.StepUntil(() => _record.currentLevel == 10), "the server copy was not adopted");
            Assert.Equal(1, _record.GetInt("server", "heart"));
            Assert.Equal(1, HallReturns);
            // The return to the hall uploads the record again: the adopted copy, never the device's older one.
            _net.StepFor(TimeSpan.FromMilliseconds(200));
            Assert.Equal(10, JsonEx.GetInt(_copy.Copy, "currentLevel"));
        }
        else
        {
            Assert.True(_net.StepUntil(() => _copy.Uploads == 1 && Levels.Count == 0), "the device copy was not uploaded");
            Assert.Equal(4, _record.currentLevel);
            Assert.Equal(4, JsonEx.GetInt(_copy.Copy, "currentLevel"));
            // The older server copy is overwritten, the offline results arrive, and the player is
            // not sent back to the hall.
            Assert.Equal([1, 2, 3], _copy.Results);
            Assert.Equal(0, HallReturns);
        }
    }

    [Fact]
    public void Analytics_records_land_in_the_analytics_file_with_their_ids_and_fields_and_no_secret()
    {
        // Puts each secret where the game itself holds it, before anything is logged: the token in
        // the preferences and the SDK, the author code in the user info, the session id in the
        // record.
        PlayerPrefs.SetString(VmConst.KEY_TOKEN, Token);
        androidSDKInterface.loginByToken(Token, "facebook");
        SDKBaseInfo.UserInfo.authorCode = AuthorCode;
        _net.ConnectAndOpen(_server);
        Login();
        _record.data!["session_id"] = SessionId;
        _net.StepUntil(() => _copy.Uploads == 1);

        _record.GetValue("server", "medalMatch")!["playTimes"] = 1;
        Win(1);
        EventManager.Instance.DispatchNotice("Notice_profile_lives_gift", JObject.Parse("""{"code": 0, "list": [{"uid": 5}]}"""));
        // Passes the secrets openly as values, and then the whole record as text, which contains
        // the session id inside nested JSON.
        BIClientLog.BI_COMMON(204361174, Token, AuthorCode, SessionId, JsonEx.ToText(_record.data));
        BIClientLog.BIND_ATTRIBUTION_ID(AttributionSdk.Current.GetDeviceId());
        BIClientLog.SendOperatingLog("PASS_LEVEL_1");
        AttributionLog.LogLevelAchieved(1);

        var path = Path.Combine(_dir, "analytics.jsonl");
        if (!OperatingSystem.IsWindows()) Assert.Equal(AtomicFile.UserOnly, File.GetUnixFileMode(path));
        var text = File.ReadAllText(path);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(JObject.Parse).ToList();
        // The file can hold other records too, so the ids in question are picked out before their
        // order is compared.
        var ours = lines.Where(l => (int)l["id"]! is 204361146 or 204361103 or 204361057 or 204361174 or 4001)
            .Select(l => ((int)l["id"]!, JObject.Parse((string)l["data"]!))).ToList();
        // The first three come from the win and the lives notice, the last two from the direct
        // calls above, in the order they were sent.
        Assert.Equal([204361146, 204361103, 204361057, 204361174, 4001], ours.Select(o => o.Item1));
        var common = new[] { "BI_LOG_COUNTER", "level", "levelInfo", "isMaster", "masterIndex", "sn", "version", "isSideLevel", "SideLevelIndex", "shop_type", "packageType" };
        Assert.Equal(new[] { "param_0", "param_1", "param_2" }.Concat(common), ours[0].Item2.Properties().Select(p => p.Name));
        Assert.Equal(new[] { "window_name", "economy_type", "count" }.Concat(common), ours[1].Item2.Properties().Select(p => p.Name));
        Assert.Equal(new[] { "lives_count", "add_lives_count", "add_lives" }.Concat(common), ours[2].Item2.Properties().Select(p => p.Name));
        Assert.Equal(["attribution_id"], ours[4].Item2.Properties().Select(p => p.Name));
        // The win has already moved the player from level 1 to 2 when this record is written.
        Assert.Equal("2", (string?)ours[1].Item2["level"]);
        Assert.Equal(ABStrategyModel.Current!.GetString("sn"), (string?)ours[1].Item2["sn"]);

        var attribution = File.ReadAllText(Path.Combine(_dir, DesktopAttributionSdk.DefaultFileName));
        // Searches the raw text, so a secret is found at any depth. The three consist of letters,
        // digits and hyphens, which JSON does not escape.
        foreach (var secret in new[] { Token, AuthorCode, SessionId })
        {
            Assert.DoesNotContain(secret, text, StringComparison.Ordinal);
            Assert.DoesNotContain(secret, attribution, StringComparison.Ordinal);
        }
    }
}
