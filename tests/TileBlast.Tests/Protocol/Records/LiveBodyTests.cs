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
    private readonly CapturedServer _server = new();

    public LiveBodyTests()
    {
        _w.InitShell();
        StartupWorld.UseGate(_server.Server);
        // The server keeps the device's own document, as it would after an earlier upload.
        var copy = (JObject)UserInfoModel.Current!.GetValue("server")!.DeepClone();
        _server.Answer(UserInfoSync.GameInfoKey, new JObject { ["code"] = "0", ["info"] = copy });
        _server.Answer(NetworkManager.BindUserKey, new JObject
        {
            ["code"] = "0", ["is_create"] = false, ["session_id"] = "sess-5e1d", ["gift_total"] = 0, ["is_debug"] = false, ["force_ab"] = false,
            ["user_info"] = new JObject { ["name"] = "Ann", ["user_id"] = 4242, ["avatar_index"] = "2", ["avatar_frame_index"] = "1", ["location_name"] = "DE" },
        });
        _server.Answer(UserInfoSync.SyncKey, new JObject { ["code"] = "0" });
    }

    public void Dispose()
    {
        _server.Dispose();
        _w.Dispose();
    }


    private void LogIn()
    {
        ShellFacade.Instance.Login(false);
        Assert.True(_w.Net.StepUntil(() => _server.Replied.ContainsKey(UserInfoSync.SyncKey)), "the login did not reach the upload");
        _w.Net.Step(5);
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

        var request = Pb2Json.JsonToPb<ReqBindUser>(_server.Sent[NetworkManager.BindUserKey]);
        Assert.Equal(ReqBindUser.Parse(null), request);
        Assert.NotEqual("", request!.Params.AuthorCode);

        var reply = (RespBindUser)RespXxxFactory.Create(ProtocolName.BindUser, _server.Replied[NetworkManager.BindUserKey])!;
        Assert.Equal((0, 4242, "Ann", "2"), (reply.GetCode(), reply.Result.UserInfo.UserId, reply.Result.UserInfo.Name, reply.Result.UserInfo.AvatarIndex));
        Assert.Equal("sess-5e1d", reply.Result.SessionId);
        Assert.True(Holds(JsonEx.Parse(reply.GetJsonResult())["user_info"], JsonEx.Parse(_server.Replied[NetworkManager.BindUserKey])["result"]!["user_info"]));

        // The server's default answer writes its code as a number; the record takes it as the live road does.
        var numeric = (JObject)JsonEx.Parse(_server.Replied[NetworkManager.BindUserKey]);
        numeric["result"]!["code"] = 0;
        Assert.Equal((0, "0"), (RespBindUser.Create(JsonEx.ToText(numeric))!.GetCode(), RespBindUser.Create(JsonEx.ToText(numeric))!.Result.Code));
    }

    [Fact]
    public void The_game_info_and_upload_bodies_read_into_their_records_in_the_forms_the_game_writes()
    {
        LogIn();
        Assert.DoesNotContain(_w.LogLines, l => l.Text.Contains("profile_sync not accepted", StringComparison.Ordinal));

        Assert.Equal(ReqProfileGetGameInfo.Create(), Pb2Json.JsonToPb<ReqProfileGetGameInfo>(_server.Sent[UserInfoSync.GameInfoKey]));
        var syncReply = RespXxxFactory.Create(ProtocolName.ProfileSync, _server.Replied[UserInfoSync.SyncKey])!;
        Assert.Equal((0, "profile_sync"), (syncReply.GetCode(), syncReply.GetProtocol()));

        // The player record keeps a chapter's lock as text and the task points as numbers; the records read them.
        var upload = (JObject)JsonEx.Parse(_server.Sent[UserInfoSync.SyncKey]);
        var server = (JObject)upload["params"]!["server"]!;
        Assert.Equal("true", (string?)server.SelectToken("chapterData.*.lock"));
        Assert.Equal(JTokenType.Integer, server.SelectToken("hall_task.actives[0]")!.Type);
        var made = (ReqProfileSync)ReqXxxFactory.Create(ProtocolName.ProfileSync, (JObject)upload["params"]!)!;
        Assert.Equal(("profile", "sync", SDKBaseInfo.UserInfo.userId, SDKBaseInfo.SystemInfo.clientId), (made.Cmd, made.Params.Action, made.Params.UserId, made.Params.ClientId));
        Assert.Equal(JsonEx.GetInt(server, "currentLevel"), made.Params.Server.CurrentLevel);
        Assert.True(made.Params.Server.ChapterData.Values.Single().Lock);
        Assert.Equal(JsonEx.GetIntArray(server, "hall_task", "actives").Select(a => a.ToString(System.Globalization.CultureInfo.InvariantCulture)), made.Params.Server.HallTask.Actives);
        Assert.Equal("true", (string?)server.SelectToken("chapterData.*.lock"));   // the caller's parameters stay as they were
        var written = JsonEx.Parse(ReqXxxFactory.ToJson(made))["params"]!["server"]!;
        foreach (var path in new[] { "hall_task.task", "hall_task.task_active", "hall_task.reward", "jigsaw.brush_collect_reward", "jigsaw.puzzle", "medalMatch", "teamInviteGuide", "hall_task.current_task" })
            Assert.True(Holds(written.SelectToken(path), server.SelectToken(path)), path);

        var info = (RespProfileGetGameInfo)RespXxxFactory.Create(ProtocolName.ProfileGetGameInfo, _server.Replied[UserInfoSync.GameInfoKey])!;
        Assert.Equal(0, info.GetCode());
        Assert.Equal(made.Params.Server, info.Result.Info);   // the server sent back the device's own document
        var result = JsonEx.Parse(info.GetJsonResult());
        var sentInfo = JsonEx.Parse(_server.Replied[UserInfoSync.GameInfoKey])["result"]!["info"]!;
        foreach (var path in new[] { "currentLevel", "heart", "hall_task.task", "hall_task.reward", "jigsaw.brush_collect_reward", "hallHuntData", "teamChest", "monthActivity.hasWinArray" })
            Assert.True(Holds(result["info"]!.SelectToken(path), sentInfo.SelectToken(path)), path);
    }
}
