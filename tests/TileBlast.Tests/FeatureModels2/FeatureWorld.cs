using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Avatars;
using TileBlast.Player.LuckySpin;
using TileBlast.Tests.Player;
using TileBlast.Tests.Support;

namespace TileBlast.Tests.FeatureModels2;

/// <summary>
/// The player world with what these feature models need besides: replies from the loopback server, a temporary
/// persistent data folder, files it serves over HTTP to the game's download component, the analytics records captured
/// and the feature links unwired.
/// </summary>
public sealed class FeatureWorld : IDisposable
{
    public PlayerWorld Player { get; } = new();
    public string DataDir { get; }
    public List<(string Key, JObject? Params)> Requests => Player.Requests;
    public List<(int Id, string? Text)> Records => Player.Sdk.Bi;

    /// <summary>Serves a text at the address of the name, which it returns (see <see cref="PlayerWorld.Serve(string, string)"/>).</summary>
    public string Serve(string name, string text) => Player.Serve(name, text);

    public FeatureWorld()
    {
        ResetShared();
        DataDir = Path.Combine(Path.GetTempPath(), "tb-features2-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Application.PersistentDataPath = DataDir;
        Player.Downloads();
    }

    private static void ResetShared()
    {
        PlayerLinks.Reset();
        BIClientLog.ResetStatics();
        LuckySpinMovesModel.ResetStatics();
        PersonalInfoModel.ResetStatics();
    }

    public List<string> Logged => Player.Logged.ToList();

    /// <summary>The player record at a level, registered.</summary>
    public UserInfoModel Record(int level = 1)
    {
        var record = Player.Record();
        JsonEx.Set(record.data, level, "server", "currentLevel");
        return record;
    }

    public T Register<T>(T model) where T : BaseModel
    {
        ModelManager.Instance._RegisterModel(model);
        return model;
    }

    public List<string> Keys => Requests.Select(r => r.Key).ToList();

    /// <summary>The server answers the request of that key, whose callback waits, with the result.</summary>
    public void Reply(string key, string result)
    {
        Assert.Contains(Requests, r => r.Key == key);
        Assert.True(ServerRoad.Waits(key), "no callback waits for " + key);
        Player.Road.Reply(key, JObject.Parse(result));
    }

    public static JObject Stored(string key) => JObject.Parse(PlayerPrefs.GetString(key));

    public void Dispose()
    {
        ResetShared();
        Player.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
