using Newtonsoft.Json.Linq;
using TileBlast.Engine.Content;
using TileBlast.Framework;
using TileBlast.Framework.Models;
using TileBlast.Player;
using TileBlast.Player.Analytics;
using TileBlast.Player.Avatars;
using TileBlast.Player.LuckySpin;
using TileBlast.Tests.Player;

namespace TileBlast.Tests.FeatureModels2;

/// <summary>
/// The player world with what these feature models need besides: each request keeps its reply callback, a
/// temporary persistent data folder, scripted downloads, the analytics records captured and the feature links unwired.
/// </summary>
public sealed class FeatureWorld : IDisposable
{
    public PlayerWorld Player { get; } = new();
    public string DataDir { get; }
    public List<(string Key, JObject? Params, Action<JObject?>? Reply)> Requests { get; } = new();
    public List<(int Id, string? Text)> Records => Player.Sdk.Bi;

    /// <summary>Texts the configuration download answers with, by address (absent: the download fails).</summary>
    public Dictionary<string, string> Downloads { get; } = new(StringComparer.Ordinal);
    public List<string> Downloaded { get; } = new();

    public FeatureWorld()
    {
        ResetShared();
        DataDir = Path.Combine(Path.GetTempPath(), "tb-features2-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Application.PersistentDataPath = DataDir;
        PlayerLinks.Request = (key, p, reply) => Requests.Add((key, p, reply));
        PlayerLinks.DownConfigData = (url, done) =>
        {
            Downloaded.Add(url);
            done(Downloads.TryGetValue(url, out var text) ? text : null);
        };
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

    /// <summary>Answers the last request of that key through its callback.</summary>
    public void Reply(string key, string result)
    {
        var request = Requests.FindLast(r => r.Key == key);
        Assert.NotNull(request.Reply);
        request.Reply!(JObject.Parse(result));
    }

    public static JObject Stored(string key) => JObject.Parse(PlayerPrefs.GetString(key));

    public void Dispose()
    {
        ResetShared();
        Player.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
