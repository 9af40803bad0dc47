using System.Collections.Concurrent;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using PbProtocols;
using TileBlast.Framework;
using TileBlast.Player;
using TileBlast.Player.Sync;
using TileBlast.Protocol;
using TileBlast.Startup;
using TileBlast.Tests.Startup;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.Protocol.Records;

/// <summary>
/// The records against the bodies of the live road: a real login against the loopback server records what the game
/// sends (bind, game info, upload) and the replies it acts on, and each body is read through its record.
/// </summary>
[Collection("World")]
public sealed class LiveBodyTests : IDisposable
{
    private readonly StartupWorld _w = new();
    private readonly LoopbackServer _server = LoopbackServer.Start();
    private readonly ConcurrentDictionary<string, string> _sent = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string> _replied = new(StringComparer.Ordinal);

    public LiveBodyTests()
    {
        _w.InitShell();
        StartupWorld.UseGate(_server);
        // The server keeps the device's own document, as it would after an earlier upload.
        var copy = (JObject)UserInfoModel.Current!.GetValue("server")!.DeepClone();
        Answer(UserInfoSync.GameInfoKey, new JObject { ["code"] = "0", ["info"] = copy });
        Answer(NetworkManager.BindUserKey, new JObject
        {
            ["code"] = "0", ["is_create"] = false, ["session_id"] = "sess-5e1d", ["gift_total"] = 0, ["is_debug"] = false, ["force_ab"] = false,
            ["user_info"] = new JObject { ["name"] = "Ann", ["user_id"] = 4242, ["avatar_index"] = "2", ["avatar_frame_index"] = "1", ["location_name"] = "DE" },
        });
        Answer(UserInfoSync.SyncKey, new JObject { ["code"] = "0" });
    }

    public void Dispose()
    {
        _server.Dispose();
        _w.Dispose();
    }

    private void Answer(string key, JObject result) => _server.On(key, (request, _) =>
    {
        _sent[key] = request.ToString(Formatting.None);
        var reply = LoopbackServer.Ok(request, result);
        _replied[key] = reply.ToString(Formatting.None);
        return reply;
    });

    private void LogIn()
    {
        ShellFacade.Instance.Login(false);
        Assert.True(_w.Net.StepUntil(() => _replied.ContainsKey(UserInfoSync.SyncKey)), "the login did not reach the upload");
        _w.Net.Step(5);
    }

    // The two forms of a new player's record that the save document cannot read: a chapter's lock stored as text,
    // and the daily tasks' chest points stored as numbers.
    private static string InDeclaredForms(string body)
    {
        var tree = (JObject)JsonEx.Parse(body);
        foreach (var chapter in tree.SelectTokens("$..chapterData.*").OfType<JObject>())
            chapter["lock"] = string.Equals((string?)chapter["lock"], "true", StringComparison.Ordinal);
        foreach (var actives in tree.SelectTokens("$..hall_task.actives").OfType<JArray>())
            foreach (var point in actives.ToList()) point.Replace(JsonEx.GetString(point));
        return JsonEx.ToText(tree);
    }

    /// <summary>Whether a written value holds the live one: the same value, an object with at least its members (a record writes its defaults too).</summary>
    private static bool Holds(JToken? written, JToken? live) => (written, live) switch
    {
        (JObject w, JObject l) => l.Properties().All(p => Holds(w[p.Name], p.Value)),
        (JArray w, JArray l) => w.Count == l.Count && w.Zip(l).All(e => Holds(e.First, e.Second)),
        _ => JToken.DeepEquals(written, live),
    };

    [Fact]
    public void The_bind_bodies_read_into_their_records_as_the_game_sent_and_took_them()
    {
        LogIn();
        Assert.Equal(("Ann", "sess-5e1d"), (UserInfoModel.Current!.GetString("name"), UserInfoModel.Current.GetString("session_id")));

        var request = Pb2Json.JsonToPb<ReqBindUser>(_sent[NetworkManager.BindUserKey]);
        Assert.Equal(ReqBindUser.Parse(null), request);
        Assert.NotEqual("", request!.Params.AuthorCode);

        var reply = (RespBindUser)RespXxxFactory.Create(ProtocolName.BindUser, _replied[NetworkManager.BindUserKey])!;
        Assert.Equal((0, 4242, "Ann", "2"), (reply.GetCode(), reply.Result.UserInfo.UserId, reply.Result.UserInfo.Name, reply.Result.UserInfo.AvatarIndex));
        Assert.Equal("sess-5e1d", reply.Result.SessionId);
        Assert.True(Holds(JsonEx.Parse(reply.GetJsonResult())["user_info"], JsonEx.Parse(_replied[NetworkManager.BindUserKey])["result"]!["user_info"]));

        // The server's default answer writes its code as a number, which the live road takes and the record does not.
        var numeric = (JObject)JsonEx.Parse(_replied[NetworkManager.BindUserKey]);
        numeric["result"]!["code"] = 0;
        Assert.Null(RespBindUser.Create(JsonEx.ToText(numeric)));
    }

    [Fact]
    public void The_game_info_and_upload_bodies_read_into_their_records_once_the_record_forms_they_cannot_take_are_mended()
    {
        LogIn();
        Assert.DoesNotContain(_w.LogLines, l => l.Text.Contains("profile_sync not accepted", StringComparison.Ordinal));

        Assert.Equal(ReqProfileGetGameInfo.Create(), Pb2Json.JsonToPb<ReqProfileGetGameInfo>(_sent[UserInfoSync.GameInfoKey]));
        var syncReply = RespXxxFactory.Create(ProtocolName.ProfileSync, _replied[UserInfoSync.SyncKey])!;
        Assert.Equal((0, "profile_sync"), (syncReply.GetCode(), syncReply.GetProtocol()));

        // As the player record keeps it, the document does not read into the record.
        var liveParams = (JObject)JsonEx.Parse(_sent[UserInfoSync.SyncKey])["params"]!;
        Assert.Equal("true", (string?)liveParams.SelectToken("server.chapterData.*.lock"));
        Assert.Equal(JTokenType.Integer, liveParams.SelectToken("server.hall_task.actives[0]")!.Type);
        Assert.Null(Pb2Json.JsonToPb<ReqProfileSync>(_sent[UserInfoSync.SyncKey]));
        Assert.ThrowsAny<Exception>(() => ReqXxxFactory.Create(ProtocolName.ProfileSync, liveParams));
        Assert.ThrowsAny<Exception>(() => RespXxxFactory.Create(ProtocolName.ProfileGetGameInfo, _replied[UserInfoSync.GameInfoKey]));

        var upload = (JObject)JsonEx.Parse(InDeclaredForms(_sent[UserInfoSync.SyncKey]));
        var read = Pb2Json.JsonToPb<ReqProfileSync>(JsonEx.ToText(upload));
        Assert.NotNull(read);
        Assert.Equal(("profile", "sync", SDKBaseInfo.UserInfo.userId, SDKBaseInfo.SystemInfo.clientId), (read.Cmd, read.Params.Action, read.Params.UserId, read.Params.ClientId));
        var made = (ReqProfileSync)ReqXxxFactory.Create(ProtocolName.ProfileSync, (JObject)upload["params"]!)!;
        var server = (JObject)upload["params"]!["server"]!;
        Assert.Equal(JsonEx.GetInt(server, "currentLevel"), made.Params.Server.CurrentLevel);
        var written = JsonEx.Parse(ReqXxxFactory.ToJson(made))["params"]!["server"]!;
        foreach (var path in new[] { "hall_task.task", "hall_task.task_active", "hall_task.reward", "jigsaw.brush_collect_reward", "jigsaw.puzzle", "medalMatch", "teamInviteGuide", "hall_task.current_task" })
            Assert.True(Holds(written.SelectToken(path), server.SelectToken(path)), path);

        var info = RespProfileGetGameInfo.Create(InDeclaredForms(_replied[UserInfoSync.GameInfoKey]));
        Assert.Equal(0, info.GetCode());
        var result = JsonEx.Parse(info.GetJsonResult());
        var sentInfo = JsonEx.Parse(InDeclaredForms(_replied[UserInfoSync.GameInfoKey]))["result"]!["info"]!;
        foreach (var path in new[] { "currentLevel", "heart", "hall_task.task", "hall_task.reward", "jigsaw.brush_collect_reward", "hallHuntData", "teamChest", "monthActivity.hasWinArray" })
            Assert.True(Holds(result["info"]!.SelectToken(path), sentInfo.SelectToken(path)), path);
    }
}
